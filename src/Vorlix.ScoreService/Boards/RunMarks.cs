using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The items a run took, kept after its outline's heights: <c>~</c>, then one mark per item
/// separated by commas, each a letter for the kind (<c>b</c> burger, <c>c</c> carrot, <c>r</c>
/// rock; upper case for the second flyer) and the game clock in tenths of a second:
/// <c>~b125,c200,R331</c>.
/// </summary>
public static partial class RunOutline
{
    public const char MarksStart = '~';

    /// <summary>Marks beyond these are not kept: more than a drawing 96 points wide can show apart.</summary>
    public const int MaxMarks = 300;

    public static string WithMarks(string outline, IReadOnlyList<Pickup> pickups)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(pickups);
        if (pickups.Count == 0)
        {
            return outline;
        }
        var text = new StringBuilder(outline).Append(MarksStart);
        foreach (var p in pickups.Take(MaxMarks))
        {
            var letter = p.Kind switch
            {
                PickupKind.Burger => 'b',
                PickupKind.Carrot => 'c',
                _ => 'r',
            };
            text.Append(p.Flyer == 2 ? char.ToUpperInvariant(letter) : letter)
                .Append(((long)Math.Round(Math.Max(0, p.Seconds) * 10)).ToString(CultureInfo.InvariantCulture))
                .Append(',');
        }
        text.Length--;
        return text.ToString();
    }

    /// <summary>The marks an outline keeps, in order; a mark that does not read is left out.</summary>
    public static IEnumerable<Pickup> Marks(string outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var at = outline.IndexOf(MarksStart, StringComparison.Ordinal);
        if (at < 0)
        {
            yield break;
        }
        foreach (var mark in outline[(at + 1)..].Split(','))
        {
            PickupKind? kind = mark.Length < 2 ? null : char.ToLowerInvariant(mark[0]) switch
            {
                'b' => PickupKind.Burger,
                'c' => PickupKind.Carrot,
                'r' => PickupKind.Rock,
                _ => null,
            };
            if (kind is { } k && long.TryParse(mark.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var tenths))
            {
                yield return new Pickup(tenths / 10.0, k, char.IsUpper(mark[0]) ? 2 : 1);
            }
        }
    }
}
