using System.Net;
using System.Net.Sockets;

namespace Vorlix.ScoreService;

/// <summary>
/// The blocks a client address belongs to, each with its share: how many clients' allowance the
/// whole block gets. An IPv6 subscriber is a /64, but one holder of a /56 (a home or a small
/// office) has 256 of them and of a /48 (a site) 65,536: limited by /64 alone, such a holder
/// takes a fresh bucket per /64. So a /56 gets <see cref="Share56"/> buckets' worth and a /48
/// <see cref="Share48"/>, whichever of its /64s spends them; an IPv4 address is a client, and its
/// /24 gets <see cref="Share24"/> clients' worth of new players (one network's addresses are cheap
/// to hold many of, players behind one address are many already).
/// </summary>
internal static class AddressBlocks
{
    public const int Share56 = 4;
    public const int Share48 = 8;
    public const int Share24 = 8;

    /// <summary>A block's key (address or network in CIDR form) and its share.</summary>
    public readonly record struct Block(string Key, int Share);

    /// <summary>Narrowest first: the client itself, then the blocks around it.</summary>
    public static Block[] Of(IPAddress? address, bool ipv4Network)
    {
        if (address is null)
        {
            return [new Block("", 1)];
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return ipv4Network
                ? [new Block(address.ToString(), 1), new Block(Network(address, 24), Share24)]
                : [new Block(address.ToString(), 1)];
        }
        return [new Block(Network(address, 64), 1), new Block(Network(address, 56), Share56), new Block(Network(address, 48), Share48)];
    }

    /// <summary>The network of the first <paramref name="bits"/> bits of the address, as <c>address/bits</c>.</summary>
    public static string Network(IPAddress address, int bits)
    {
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out var length);
        bytes = bytes[..length];
        for (var i = 0; i < bytes.Length; i++)
        {
            var keep = Math.Clamp(bits - (i * 8), 0, 8);
            bytes[i] &= (byte)(0xFF << (8 - keep));
        }
        return new IPAddress(bytes).ToString() + "/" + bits.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
