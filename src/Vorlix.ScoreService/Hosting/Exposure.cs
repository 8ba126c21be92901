using System.Net;

namespace Vorlix.ScoreService;

/// <summary>
/// The service listens on loopback unless the operator says <c>--public</c>; a server that finds
/// itself on any other address, from the options, the configuration or the environment, refuses to
/// run. The Host header is held to known names, which stops a DNS-rebinding page in a browser.
/// </summary>
public static class Exposure
{
    private static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "[::1]"];

    public static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    /// <summary>Why the server may not listen on <paramref name="url"/>, or null.</summary>
    public static string? CheckListen(string url, bool isPublic)
    {
        var host = HostOf(url);
        // A socket can't listen on an IPv4 address written as IPv6; named the usual way it can.
        if (IPAddress.TryParse(host.Trim('[', ']'), out var address) && address.IsIPv4MappedToIPv6)
        {
            return $"{url} names the IPv4 address {address.MapToIPv4()} written as IPv6, which cannot be listened on; write http://{address.MapToIPv4()}:port";
        }
        return isPublic || IsLoopback(host)
            ? null
            : $"{url} is not a loopback address; listening there needs --public";
    }

    /// <summary>
    /// The Host names to accept: the operator's list, else the name in the URL (plus the loopback
    /// names when the server is not public). A public wildcard address has no name to default to.
    /// </summary>
    public static string? AllowedHosts(string url, bool isPublic, IReadOnlyList<string>? given, out IReadOnlyList<string> hosts)
    {
        var host = HostOf(url);
        if (given is { Count: > 0 })
        {
            hosts = given;
            return null;
        }
        hosts = [];
        if (isPublic && IsWildcard(host))
        {
            return $"{url} listens on every address, so it has no host name to accept; name them with --allowed-hosts";
        }
        hosts = isPublic ? [host] : [.. LoopbackNames.Append(host).Distinct(StringComparer.OrdinalIgnoreCase)];
        return null;
    }

    private static bool IsWildcard(string host) =>
        host is "*" or "+" or "0.0.0.0" or "[::]" or "::";

    private static string HostOf(string url)
    {
        // Kestrel's wildcards are not valid URI hosts.
        var rest = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..];
        if (rest.StartsWith('['))
        {
            return rest[..(rest.IndexOf(']', StringComparison.Ordinal) + 1)];
        }
        var end = rest.IndexOfAny([':', '/']);
        return end < 0 ? rest : rest[..end];
    }
}
