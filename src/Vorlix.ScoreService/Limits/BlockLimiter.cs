using System.Net;
using System.Threading.RateLimiting;

namespace Vorlix.ScoreService;

/// <summary>
/// A token bucket per client and per block around it (<see cref="AddressBlocks"/>), each block's
/// bucket its share times the client's: a request goes on only when every one of them has a
/// token. The client's own bucket is asked first, so a client over its own limit spends nothing
/// of its neighbours'.
/// </summary>
internal sealed class BlockLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<AddressBlocks.Block> _buckets;
    private readonly bool _ipv4Networks;

    /// <param name="burst">tokens a client holds at most</param>
    /// <param name="every">how often a client gets one back</param>
    /// <param name="ipv4Networks">IPv4 /24s are limited as blocks too</param>
    public BlockLimiter(int burst, TimeSpan every, bool ipv4Networks)
    {
        _ipv4Networks = ipv4Networks;
        _buckets = PartitionedRateLimiter.Create<AddressBlocks.Block, string>(block => RateLimitPartition.GetTokenBucketLimiter(block.Key, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = burst * block.Share,
                TokensPerPeriod = 1,
                ReplenishmentPeriod = every / block.Share,
                QueueLimit = 0,
            }));
    }

    /// <summary>Null when the client may go on (a token of each bucket taken), else the refused lease, its Retry-After the longest.</summary>
    public RateLimitLease? TryAcquire(IPAddress? address)
    {
        foreach (var block in AddressBlocks.Of(address, _ipv4Networks))
        {
            var lease = _buckets.AttemptAcquire(block);
            if (!lease.IsAcquired)
            {
                return lease;
            }
            lease.Dispose();
        }
        return null;
    }

    public void Dispose() => _buckets.Dispose();
}
