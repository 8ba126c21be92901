using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The name and score of the board entry the ghost is, drawn above its flyer while it races.</summary>
public sealed class GhostLabel : Behaviour
{
    public Ghost ghost = null!;
    public Label label = null!;

    protected override void OnFrame()
    {
        var show = ghost.Racing is { } racing && ghost.flyer.ActiveSelf && Scene.MainCamera is not null;
        if (show)
        {
            var at = Scene.MainCamera!.WorldToCanvas(new Vector2(ghost.flyer.Position.X, ghost.flyer.Position.Y + 1.1f));
            label.Rect.Offset = at - (label.Rect.Size / 2f);
            var text = ghost.Racing!.Label;
            if (label.Text != text)
            {
                label.Text = text;
            }
        }
        if (label.Owner.ActiveSelf != show)
        {
            label.Owner.SetActive(show);
        }
    }
}
