using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The labels and buttons over the playfield: scores, clock, levels, results, jump buttons.</summary>
internal static class Hud
{
    public static readonly Color SideColor = new(0.09f, 0.13f, 0.27f, 1f);

    /// <summary>The bands beside the square landscape view, where the HUD sits; hidden in portrait.</summary>
    public static SceneObject[] SideBands(Scene scene, SceneObject canvas)
    {
        var width = (UiSystem.LandscapeCanvas.X - Layout.Landscape.Viewport.Width) / 2f;
        var size = new Vector2(width, UiSystem.LandscapeCanvas.Y);
        var left = UiKit.Panel(scene, canvas, "SideLeft", UiKit.TopLeft, Vector2.Zero, size, SideColor);
        var right = UiKit.Panel(scene, canvas, "SideRight", UiKit.TopRight, Vector2.Zero, size, SideColor);
        left.CornerRadius = right.CornerRadius = 0f;
        return [left.Owner, right.Owner];
    }

    public static void Build(Scene scene, SceneObject canvas, GameManager gm)
    {
        gm.scoreText = UiKit.Label(scene, canvas, "scoreText", "Score : 0", UiKit.TopLeft, new Vector2(20, 14), new Vector2(240, 44), 34, TextAlign.Left);
        gm.scoreBest = UiKit.Label(scene, canvas, "scoreBest", "BestScore: 0", UiKit.TopLeft, new Vector2(20, 58), new Vector2(240, 34), 24, TextAlign.Left);
        gm.txtTime = UiKit.Label(scene, canvas, "txtTime", "0", UiKit.TopCentre, new Vector2(0, 12), new Vector2(160, 56), 46);
        gm.txtLevel = UiKit.Label(scene, canvas, "txtLevel", "L: 0", UiKit.TopRight, new Vector2(-20, 14), new Vector2(220, 44), 32, TextAlign.Right);

        var score2 = UiKit.Panel(scene, canvas, "pnlScore2", UiKit.TopRight, new Vector2(-12, 66), new Vector2(236, 132)).Owner;
        gm.pnlScore2 = score2;
        gm.scoreText2 = UiKit.Label(scene, score2, "scoreText2", "Score : 0", UiKit.TopRight, new Vector2(-14, 8), new Vector2(210, 40), 30, TextAlign.Right);
        gm.scoreBest2 = UiKit.Label(scene, score2, "scoreBest2", "BestScore: 0", UiKit.TopRight, new Vector2(-14, 50), new Vector2(210, 32), 22, TextAlign.Right);
        gm.txtLevel2 = UiKit.Label(scene, score2, "txtLevel2", "L: 0", UiKit.TopRight, new Vector2(-14, 88), new Vector2(210, 34), 26, TextAlign.Right);
        score2.SetActive(false);

        gm.txtGameOver = UiKit.Label(scene, canvas, "txtGameOver", "GAME OVER", UiKit.Centre, new Vector2(0, -220), new Vector2(640, 120), 92, color: UiKit.Accent);
        gm.txtGameOver.Owner.SetActive(false);
        gm.txtGameOver1 = UiKit.Label(scene, canvas, "txtGameOver1", "", new Vector2(0.25f, 0.3f), Vector2.Zero, new Vector2(320, 110), 80);
        gm.txtGameOver1.Outline = false;
        gm.txtGameOver1.Owner.SetActive(false);
        gm.txtGameOver2 = UiKit.Label(scene, canvas, "txtGameOver2", "", new Vector2(0.75f, 0.3f), Vector2.Zero, new Vector2(320, 110), 80);
        gm.txtGameOver2.Outline = false;
        gm.txtGameOver2.Owner.SetActive(false);

        gm.btnPlayer0 = JumpButton<ButtonListener, btnResize0>(scene, canvas, "btnPlayer0", "panel_jump0", UiKit.BottomLeft, new Vector2(28, -28));
        gm.btnPlayer1 = JumpButton<ButtonListener2, btnResize1>(scene, canvas, "btnPlayer1", "panel_jump1", UiKit.BottomRight, new Vector2(-28, -28));
    }

    private static Button JumpButton<TListener, TResize>(Scene scene, SceneObject canvas, string name, string face, Vector2 corner, Vector2 offset)
        where TListener : Behaviour, new()
        where TResize : Behaviour, new()
    {
        var button = UiKit.Button(scene, canvas, name, "", corner, offset, new Vector2(100, 100), UiKit.Sea);
        button.SpriteId = face;
        button.Owner.AddComponent<TListener>();
        button.Owner.AddComponent<TResize>();
        return button;
    }
}
