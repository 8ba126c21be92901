using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// A run drawn inline: the flyer's height over the game clock as one line, each item taken a
/// small mark on it (a burger a circle, a carrot a triangle, a rock a square, each titled with
/// what and when), its end a red dot. Made of numbers and fixed words only (no text of the
/// player's), so nothing in it needs escaping. Colours and strokes come from the page's style
/// (classes <c>run</c>, <c>end</c>, <c>mark</c> and the item's kind), so a row carries only its
/// shape: whole numbers on a grid of half pixels, the line as steps from one point to the next.
/// </summary>
internal static class RunSvg
{
    /// <summary>Drawn 96 by 24 pixels (the page's style sizes it); the grid is two units a pixel.</summary>
    private const int Width = 192;
    private const int Height = 48;
    private const int Top = 4;
    private const int Span = Height - (2 * Top);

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
        html.Append(inv, $"<svg class=\"run\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{label}\">");
        if (heights.Count > 0)
        {
            var (x, y) = (X(0, heights.Count), Y(heights[0]));
            html.Append(inv, $"<path d=\"M{x} {y}");
            for (var i = 1; i < heights.Count; i++)
            {
                var (nextX, nextY) = (X(i, heights.Count), Y(heights[i]));
                // A minus sign parts two numbers as well as a space does.
                html.Append(i == 1 ? 'l' : ' ').Append(inv, $"{nextX - x}{(nextY < y ? "" : " ")}{nextY - y}");
                (x, y) = (nextX, nextY);
            }
            html.Append("\"/>");
            foreach (var mark in marks)
            {
                AppendMark(html, mark, heights, seconds);
            }
            html.Append(inv, $"<circle class=\"end\" cx=\"{x}\" cy=\"{y}\" r=\"5\"/>");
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
        var x = heights.Count == 1 ? Width / 2 : (int)Math.Round(2 + (along * (Width - 4.0) / (heights.Count - 1)));
        var y = Y(heights[before] + ((heights[after] - heights[before]) * (along - before)));
        var (kind, element, shape) = mark.Kind switch
        {
            PickupKind.Burger => ("burger", "circle", string.Create(inv, $"cx=\"{x}\" cy=\"{y}\" r=\"4\"")),
            PickupKind.Carrot => ("carrot", "polygon", string.Create(inv, $"points=\"{x},{y - 5} {x + 5},{y + 4} {x - 5},{y + 4}\"")),
            _ => ("rock", "rect", string.Create(inv, $"x=\"{x - 4}\" y=\"{y - 4}\" width=\"8\" height=\"8\"")),
        };
        var who = mark.Flyer == 2 ? "flyer 2: " : "";
        html.Append(inv, $"<{element} class=\"mark {kind}\" {shape}><title>{who}{kind} at {mark.Seconds:0.0} s</title></{element}>");
    }

    private static int X(int i, int count) => count == 1 ? Width / 2 : (int)Math.Round(2 + (i * (Width - 4.0) / (count - 1)));

    private static int Y(double height) => (int)Math.Round(Top + ((1 - height) * Span));
}
