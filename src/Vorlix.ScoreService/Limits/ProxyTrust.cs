using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Vorlix.ScoreService;

/// <summary>
/// X-Forwarded-For names the client only when the connection comes from a proxy the operator
/// named; from anyone else the header is ignored, so a client can't pick its own rate-limit key.
/// </summary>
internal static class ProxyTrust
{
    /// <summary>Null when no proxy is trusted. Each entry is an address or a CIDR network.</summary>
    public static ForwardedHeadersOptions? Parse(IReadOnlyList<string> proxies)
    {
        if (proxies.Count == 0)
        {
            return null;
        }
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The defaults trust loopback; only what the operator named counts here.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            if (proxy.Contains('/', StringComparison.Ordinal))
            {
                options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
            }
            else
            {
                options.KnownProxies.Add(IPAddress.Parse(proxy));
            }
        }
        return options;
    }
}
