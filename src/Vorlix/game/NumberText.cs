using System.Globalization;

namespace Vorlix;

/// <summary>Plain decimal texts of small whole numbers, made once, so that clock ticks allocate nothing.</summary>
internal static class NumberText
{
    private const int CachedCount = 10_000;
    private static readonly string?[] Cache = new string?[CachedCount];

    public static string Of(long value)
    {
        if (value is < 0 or >= CachedCount)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
