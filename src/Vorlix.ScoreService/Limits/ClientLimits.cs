using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Vorlix.ScoreService;

/// <summary>
/// ASP.NET Core's rate limiter over <see cref="AbuseLimits"/>, keyed by the client address (the
/// forwarded one only when the proxy is trusted). Over a limit: 429 with Retry-After, nothing stored.
/// </summary>
internal sealed class ClientLimits : IDisposable
{
    public const string WritesPolicy = "writes";
    public const string RecordingsPolicy = "recordings";

    private readonly PartitionedRateLimiter<string>? _newIds;

    public ClientLimits(AbuseLimits? limits)
    {
        Limits = limits;
        if (limits is not null)
        {
            // A bucket of a whole hour's worth that refills one id at a time.
            _newIds = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetTokenBucketLimiter(client, _ =>
                new TokenBucketRateLimiterOptions
                {
                    TokenLimit = limits.NewIdsPerHour,
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromHours(1) / limits.NewIdsPerHour,
                    QueueLimit = 0,
                }));
        }
    }

    public AbuseLimits? Limits { get; }

    public static string ClientOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";

    /// <summary>
    /// Whom a limit counts: an IPv4 address (an IPv4 address in IPv6 clothing too), or an IPv6
    /// address's /64, which is what one subscriber gets: keyed on the whole address, one line could
    /// take a fresh address per request.
    /// </summary>
    public static string LimitKeyOf(HttpContext context) => LimitKeyOf(context.Connection.RemoteIpAddress);

    public static string LimitKeyOf(System.Net.IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new System.Net.IPAddress(bytes).ToString() + "/64";
    }

    public void AddTo(IServiceCollection services, ServiceMetrics metrics)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (rejected, _) =>
            {
                metrics.Rejected(ServiceMetrics.RateLimitRule);
                return new ValueTask(TooMany(rejected.HttpContext.Response, rejected.Lease));
            };
            o.AddPolicy(WritesPolicy, context => Limits is null
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(LimitKeyOf(context), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Limits.WriteBurst,
                    TokensPerPeriod = Limits.WritesPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                }));
            o.AddPolicy(RecordingsPolicy, context => Limits is null
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(LimitKeyOf(context), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Limits.RecordingBurst,
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromMinutes(1) / Limits.RecordingsPerMinute,
                    QueueLimit = 0,
                }));
        });
    }

    /// <summary>Null when the client may create one more player, else the lease to refuse with.</summary>
    public RateLimitLease? TryCreatePlayer(HttpContext context)
    {
        if (_newIds is null)
        {
            return null;
        }
        var lease = _newIds.AttemptAcquire(LimitKeyOf(context));
        if (lease.IsAcquired)
        {
            lease.Dispose();
            return null;
        }
        return lease;
    }

    public static Task TooMany(HttpResponse response, RateLimitLease lease)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
        response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Refusal.WriteAsync(response, StatusCodes.Status429TooManyRequests, RecordingRefusal.TooMany, "too many requests from this address; try again later");
    }

    public void Dispose() => _newIds?.Dispose();
}
