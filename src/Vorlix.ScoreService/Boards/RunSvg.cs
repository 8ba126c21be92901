using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// A run drawn inline: the flyer's height over the game clock as one line, its end a red dot.
/// Made of numbers only (no text of the player's), so nothing in it needs escaping.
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
        var inv = CultureInfo.InvariantCulture;
        var label = heights.Count == 0
            ? "no track kept"
            : string.Create(inv, $"the flyer's height over {seconds:0.#} s of play; the dot is the end");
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
            html.Append(inv, $"<circle class=\"end\" cx=\"{X(heights.Count - 1, heights.Count):0.#}\" cy=\"{Y(heights[^1]):0.#}\" r=\"2.5\" fill=\"#b3261e\"/>");
        }
        html.Append("</svg>");
    }

    private static double X(int i, int count) => count == 1 ? Width / 2.0 : 1 + (i * (Width - 3.0) / (count - 1));

    private static double Y(double height) => Top + ((1 - height) * Span);
}
