using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The "REPLAY" badge a watched game wears, added after every other widget so it draws on top.</summary>
public static class ReplayBadge
{
    public static Label Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateObject("ReplayBadge");
        var label = UiKit.Label(scene, canvas, "txtReplay", "REPLAY", UiKit.TopRight, new Vector2(-20, 110), new Vector2(200, 48), 36, TextAlign.Right);
        label.Color = UiKit.Accent;
        return label;
    }
}
