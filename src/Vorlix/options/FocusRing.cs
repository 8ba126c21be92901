using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>A gold frame round the widget that the keys or a pad have chosen on a panel; hidden when none is.</summary>
public sealed class FocusRing
{
    private const float Width = 3f;
    private const float Margin = 4f;
    private readonly SceneObject[] sides;

    private FocusRing(SceneObject[] sides) => this.sides = sides;

    /// <summary>Made after every widget it goes round, so it draws over them.</summary>
    public static FocusRing Build(Scene scene, string name)
    {
        var sides = new SceneObject[4];
        for (var i = 0; i < sides.Length; i++)
        {
            sides[i] = UiKit.Panel(scene, null, $"{name}{i}", UiKit.TopLeft, default, default, UiKit.Gold).Owner;
            sides[i].SetActive(false);
        }
        return new FocusRing(sides);
    }

    public Widget? Around { get; private set; }

    public void Show(Widget? widget)
    {
        Around = widget;
        if (widget is null || !widget.IsShown)
        {
            foreach (var s in sides)
            {
                s.SetActive(false);
            }
            return;
        }
        var b = widget.Rect.Box;
        var (x, y, w, h) = (b.X - Margin, b.Y - Margin, b.Width + (2 * Margin), b.Height + (2 * Margin));
        Place(0, x, y, w, Width);
        Place(1, x, y + h - Width, w, Width);
        Place(2, x, y, Width, h);
        Place(3, x + w - Width, y, Width, h);
    }

    private void Place(int i, float x, float y, float w, float h)
    {
        var rect = sides[i].GetComponent<UiRect>()!;
        rect.Offset = new Vector2(x, y);
        rect.Size = new Vector2(w, h);
        sides[i].SetActive(true);
    }
}
