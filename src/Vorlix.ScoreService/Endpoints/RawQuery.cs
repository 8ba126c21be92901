using System.Text;

namespace Vorlix.ScoreService;

/// <summary>
/// ASP.NET keeps a %-escape that does not decode to UTF-8 as the literal text "%FF", so a broken
/// name would be stored as something the player never typed. The raw query is checked first.
/// </summary>
internal static class RawQuery
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The reason for a 400 when some parameter's escapes are not UTF-8, else null.</summary>
    public static string? CheckEscapes(string? query)
    {
        if (string.IsNullOrEmpty(query))
        {
            return null;
        }
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            var name = part.Split('=', 2)[0];
            try
            {
                Strict.GetString(Decode(part));
            }
            catch (DecoderFallbackException)
            {
                return $"{Uri.UnescapeDataString(name)} is not UTF-8 once its %-escapes are decoded";
            }
        }
        return null;
    }

    // A '%' without two hex digits after it stays as it is, as ASP.NET reads it.
    private static byte[] Decode(string part)
    {
        var bytes = new List<byte>(part.Length);
        for (var i = 0; i < part.Length; i++)
        {
            if (part[i] == '%' && i + 2 < part.Length && Uri.IsHexDigit(part[i + 1]) && Uri.IsHexDigit(part[i + 2]))
            {
                bytes.Add(Convert.ToByte(part.Substring(i + 1, 2), 16));
                i += 2;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(part[i].ToString()));
            }
        }
        return [.. bytes];
    }
}
