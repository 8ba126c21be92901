using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// A run drawn inline: the flyer's height over the game clock as one line, each item taken a
/// small mark on it (a burger a circle, a carrot a triangle, a rock a square, each titled with
/// what and when), its end a red dot. Made of numbers and fixed words only (no text of the
/// player's), so nothing in it needs escaping.
/// </summary>
internal static class RunSvg
{
    private const int Width = 96;
    private const int Height = 24;
    private const double Top = 2;
    private const double Span = Height - 4;

    public static void Append(StringBuilder html, string outline, double seconds)
    {
        var heights = RunOutline.Heights(outline).ToList();
        var marks = RunOutline.Marks(outline).ToList();
        var inv = CultureInfo.InvariantCulture;
        var taken = marks.Count switch
        {
            0 => "",
            1 => ", 1 item taken marked",
            _ => string.Create(inv, $", {marks.Count} items taken marked"),
        };
        var label = heights.Count == 0
            ? "no track kept"
            : string.Create(inv, $"the flyer's height over {seconds:0.#} s of play{taken}; the dot is the end");
        html.Append(inv, $"<svg class=\"run\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{label}\">");
        if (heights.Count > 0)
        {
            html.Append("<polyline fill=\"none\" stroke=\"#1f5fa8\" stroke-width=\"1.5\" stroke-linejoin=\"round\" points=\"");
            for (var i = 0; i < heights.Count; i++)
            {
                html.Append(inv, $"{X(i, heights.Count):0.#},{Y(heights[i]):0.#} ");
            }
            html.Length--;
            html.Append("\"/>");
            foreach (var mark in marks)
            {
                AppendMark(html, mark, heights, seconds);
            }
            html.Append(inv, $"<circle class=\"end\" cx=\"{X(heights.Count - 1, heights.Count):0.#}\" cy=\"{Y(heights[^1]):0.#}\" r=\"2.5\" fill=\"#b3261e\"/>");
        }
        html.Append("</svg>");
    }

    private static void AppendMark(StringBuilder html, Pickup mark, List<double> heights, double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        // Where on the line the game clock stood when the item was taken.
        var along = seconds > 0 ? Math.Clamp(mark.Seconds / seconds, 0, 1) * (heights.Count - 1) : 0;
        var before = (int)Math.Floor(along);
        var after = Math.Min(before + 1, heights.Count - 1);
        var x = heights.Count == 1 ? Width / 2.0 : 1 + (along * (Width - 3.0) / (heights.Count - 1));
        var y = Y(heights[before] + ((heights[after] - heights[before]) * (along - before)));
        var (kind, element, shape) = mark.Kind switch
        {
            PickupKind.Burger => ("burger", "circle", string.Create(inv, $"cx=\"{x:0.#}\" cy=\"{y:0.#}\" r=\"2\" fill=\"#8a4b00\"")),
            PickupKind.Carrot => ("carrot", "polygon", string.Create(inv, $"points=\"{x:0.#},{y - 2.5:0.#} {x + 2.5:0.#},{y + 2:0.#} {x - 2.5:0.#},{y + 2:0.#}\" fill=\"#c2410c\"")),
            _ => ("rock", "rect", string.Create(inv, $"x=\"{x - 2:0.#}\" y=\"{y - 2:0.#}\" width=\"4\" height=\"4\" fill=\"#3f4349\"")),
        };
        var who = mark.Flyer == 2 ? "flyer 2: " : "";
        html.Append(inv, $"<{element} class=\"mark {kind}\" {shape}><title>{who}{kind} at {mark.Seconds:0.0} s</title></{element}>");
    }

    private static double X(int i, int count) => count == 1 ? Width / 2.0 : 1 + (i * (Width - 3.0) / (count - 1));

    private static double Y(double height) => Top + ((1 - height) * Span);
}
