using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The labels and buttons over the playfield: scores, clock, levels, results, jump buttons. In
/// landscape they move into the bands beside the view, where neither the start panel covers them
/// nor they a flyer; in portrait the jump buttons sit on the ground, below where a flyer can go.
/// </summary>
internal static class Hud
{
    private static readonly Vector2 LeftBand = new(Layout.LandscapeBandWidth / 2f, 0f);
    private static readonly Vector2 RightBand = new(-Layout.LandscapeBandWidth / 2f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>The designed bands beside the landscape view, under the HUD; hidden in portrait.</summary>
    public static SceneObject[] SideBands(Scene scene, SceneObject canvas)
    {
        var size = new Vector2(Layout.LandscapeBandWidth, UiSystem.LandscapeCanvas.Y);
        var left = UiKit.Node(scene, canvas, "SideLeft", UiKit.TopLeft, Vector2.Zero, size).AddComponent<UiImage>();
        var right = UiKit.Node(scene, canvas, "SideRight", UiKit.TopRight, Vector2.Zero, size).AddComponent<UiImage>();
        left.SpriteId = right.SpriteId = "side_band";
        return [left.Owner, right.Owner];
    }

    public static void Build(Scene scene, SceneObject canvas, GameManager gm, ScreenLayout layout)
    {
        gm.scoreText = UiKit.Label(scene, canvas, "scoreText", "Score : 0", UiKit.TopLeft, new Vector2(20, 14), new Vector2(240, 44), 34, TextAlign.Left);
        Place(layout, gm.scoreText, new(UiKit.TopLeft, new(20, 14)), new(UiKit.TopLeft, new(24, 24)));
        gm.scoreBest = UiKit.Label(scene, canvas, "scoreBest", "BestScore: 0", UiKit.TopLeft, new Vector2(20, 58), new Vector2(240, 34), 24, TextAlign.Left);
        Place(layout, gm.scoreBest, new(UiKit.TopLeft, new(20, 58)), new(UiKit.TopLeft, new(24, 68)));
        gm.txtTime = UiKit.Label(scene, canvas, "txtTime", "0", UiKit.TopCentre, new Vector2(0, 8), new Vector2(160, 56), 46);
        Place(layout, gm.txtTime, new(UiKit.TopCentre, new(0, 8)), new(UiKit.TopLeft, LeftBand + new Vector2(0, 130), Pivot: UiKit.TopCentre));
        // Says what the big number is; the game itself only ever writes the seconds.
        var caption = UiKit.Label(scene, canvas, "txtTimeCaption", "TIME", UiKit.TopCentre, new Vector2(0, 62), new Vector2(160, 26), 20, color: UiKit.Accent);
        Place(layout, caption, new(UiKit.TopCentre, new(0, 62)), new(UiKit.TopLeft, LeftBand + new Vector2(0, 184), Pivot: UiKit.TopCentre));
        gm.txtLevel = UiKit.Label(scene, canvas, "txtLevel", "L: 0", UiKit.TopRight, new Vector2(-20, 14), new Vector2(220, 44), 32, TextAlign.Right);
        Place(layout, gm.txtLevel, new(UiKit.TopRight, new(-20, 14)), new(UiKit.TopRight, new(-24, 24)));

        var score2 = UiKit.Panel(scene, canvas, "pnlScore2", UiKit.TopRight, new Vector2(-12, 66), new Vector2(236, 132)).Owner;
        Place(layout, score2.GetComponent<UiRect>()!, new(UiKit.TopRight, new(-12, 66)), new(UiKit.TopRight, new(-36, 80)));
        gm.pnlScore2 = score2;
        gm.scoreText2 = UiKit.Label(scene, score2, "scoreText2", "Score : 0", UiKit.TopRight, new Vector2(-14, 8), new Vector2(210, 40), 30, TextAlign.Right);
        gm.scoreBest2 = UiKit.Label(scene, score2, "scoreBest2", "BestScore: 0", UiKit.TopRight, new Vector2(-14, 50), new Vector2(210, 32), 22, TextAlign.Right);
        gm.txtLevel2 = UiKit.Label(scene, score2, "txtLevel2", "L: 0", UiKit.TopRight, new Vector2(-14, 88), new Vector2(210, 34), 26, TextAlign.Right);
        score2.SetActive(false);

        gm.txtGameOver = UiKit.Label(scene, canvas, "txtGameOver", "GAME OVER", UiKit.Centre, new Vector2(0, -220), new Vector2(640, 120), 92, color: UiKit.Accent);
        gm.txtGameOver.Owner.SetActive(false);

        gm.btnPlayer0 = JumpButton<ButtonListener, btnResize0>(scene, canvas, "btnPlayer0", "panel_jump0", UiKit.BottomLeft, new Vector2(28, -28));
        Place(layout, gm.btnPlayer0.Rect, new(UiKit.BottomLeft, new(28, -28)), new(UiKit.BottomLeft, LeftBand + new Vector2(0, -40), Pivot: BottomCentre));
        gm.btnPlayer1 = JumpButton<ButtonListener2, btnResize1>(scene, canvas, "btnPlayer1", "panel_jump1", UiKit.BottomRight, new Vector2(-28, -28));
        Place(layout, gm.btnPlayer1.Rect, new(UiKit.BottomRight, new(-28, -28)), new(UiKit.BottomRight, RightBand + new Vector2(0, -40), Pivot: BottomCentre));
    }

    /// <summary>
    /// What a game's end says, built after the start panel so that it draws over it: the two-player
    /// results (shown in the HUD's palette, outlined) and the one-player "NEW BEST".
    /// </summary>
    public static Label Results(Scene scene, SceneObject canvas, GameManager gm, ScreenLayout layout)
    {
        gm.txtGameOver1 = Result(scene, canvas, layout, "txtGameOver1", new(new(0.25f, 0f), new(0, 186), Pivot: UiKit.TopCentre), new(UiKit.TopLeft, LeftBand + new Vector2(0, 330), Pivot: UiKit.TopCentre));
        gm.txtGameOver2 = Result(scene, canvas, layout, "txtGameOver2", new(new(0.75f, 0f), new(0, 186), Pivot: UiKit.TopCentre), new(UiKit.TopRight, RightBand + new Vector2(0, 330), Pivot: UiKit.TopCentre));
        var best = UiKit.Label(scene, canvas, "txtNewBest", "NEW BEST", UiKit.TopCentre, new Vector2(0, 206), new Vector2(300, 72), 56, color: UiKit.Accent);
        Place(layout, best, new(UiKit.TopCentre, new(0, 206)), new(UiKit.TopLeft, LeftBand + new Vector2(0, 236), Pivot: UiKit.TopCentre));
        best.Owner.SetActive(false);
        return best;
    }

    /// <summary>The game writes pure red, black or yellow for win, lose and draw; on screen they take the HUD's warm, light and gold.</summary>
    public static Color ResultTone(Color game) =>
        game == Color.Red ? UiKit.Accent
        : game == Color.Black ? UiKit.Paper
        : game == Color.Yellow ? UiKit.Gold
        : game;

    private static Label Result(Scene scene, SceneObject canvas, ScreenLayout layout, string name, UiPlace portrait, UiPlace landscape)
    {
        var label = UiKit.Label(scene, canvas, name, "", portrait.Anchor, portrait.Offset, new Vector2(320, 110), 80);
        label.Tone = ResultTone;
        Place(layout, label, portrait, landscape);
        label.Owner.SetActive(false);
        return label;
    }

    private static void Place(ScreenLayout layout, Widget widget, UiPlace portrait, UiPlace landscape) => Place(layout, widget.Rect, portrait, landscape);

    private static void Place(ScreenLayout layout, UiRect rect, UiPlace portrait, UiPlace landscape)
    {
        layout.placements.Add((rect, portrait, landscape));
        rect.Anchor = portrait.Anchor;
        rect.Pivot = portrait.Pivot ?? portrait.Anchor;
        rect.Offset = portrait.Offset;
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
