using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Vorlix.ScoreService;

/// <summary>
/// ASP.NET Core's rate limiter over <see cref="AbuseLimits"/>, keyed by the client address (the
/// forwarded one only when the proxy is trusted). Over a limit: 429 with Retry-After, nothing stored.
/// New players, recordings and verification time are limited per client and per block of
/// addresses around it too (<see cref="AddressBlocks"/>).
/// </summary>
internal sealed class ClientLimits : IDisposable
{
    public const string WritesPolicy = "writes";

    private readonly BlockLimiter? _newIds;
    private readonly BlockLimiter? _recordings;

    public ClientLimits(AbuseLimits? limits, TimeProvider? clock = null)
    {
        Limits = limits;
        if (limits is not null)
        {
            // A bucket of a whole hour's worth that refills one id at a time.
            _newIds = new BlockLimiter(limits.NewIdsPerHour, TimeSpan.FromHours(1) / limits.NewIdsPerHour, ipv4Networks: true);
            _recordings = new BlockLimiter(limits.RecordingBurst, TimeSpan.FromMinutes(1) / limits.RecordingsPerMinute, ipv4Networks: false);
            Verification = new VerificationAllowance(limits.VerificationPerMinute, clock ?? TimeProvider.System);
        }
    }

    public AbuseLimits? Limits { get; }

    /// <summary>Each client's processor time for verifying its recordings; null without limits.</summary>
    public VerificationAllowance? Verification { get; }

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
        });
    }

    /// <summary>Null when the client may create one more player, else the lease to refuse with.</summary>
    public RateLimitLease? TryCreatePlayer(HttpContext context)
    {
        if (_newIds is null)
        {
            return null;
        }
        return _newIds.TryAcquire(ClientAddress(context));
    }

    /// <summary>Null when the client may post one more recorded game, else the lease to refuse with.</summary>
    public RateLimitLease? TryRecording(HttpContext context) => _recordings?.TryAcquire(ClientAddress(context));

    public static System.Net.IPAddress? ClientAddress(HttpContext context) => context.Connection.RemoteIpAddress;

    public static Task TooMany(HttpResponse response, RateLimitLease lease) =>
        TooMany(response, lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1));

    public static Task TooMany(HttpResponse response, TimeSpan wait, string text = "too many requests from this address; try again later")
    {
        response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Refusal.WriteAsync(response, StatusCodes.Status429TooManyRequests, RecordingRefusal.TooMany, text);
    }

    public void Dispose()
    {
        _newIds?.Dispose();
        _recordings?.Dispose();
    }
}
