using Vorlix.Platform;

namespace Vorlix;

/// <summary>Adds the board panel and the race ghost's label to a game scene, after everything else: both draw on top.</summary>
internal static class BoardScene
{
    public static void Add(Scene scene, GameManager gm, Ghost ghost, Action<Recording>? watch)
    {
        // A canvas of their own: the panel stands in the start panel's place, which the HUD keeps clear of.
        var canvas = scene.CreateObject("BoardCanvas");
        var view = BoardView.Build(scene, canvas, gm);
        var labelNode = UiKit.Node(scene, canvas, "txtGhostName", UiKit.TopLeft, default, new System.Numerics.Vector2(300, 30));
        var label = labelNode.AddComponent<Label>();
        label.FontSize = 22;
        label.Color = new Color(1f, 1f, 1f, 0.75f);
        labelNode.SetActive(false);
        var tag = scene.CreateObject("GhostLabel").AddComponent<GhostLabel>();
        (tag.ghost, tag.label) = (ghost, label);

        var panel = scene.CreateObject(BoardPanel.Name).AddComponent<BoardPanel>();
        (panel.gm, panel.view, panel.ghost) = (gm, view, ghost);
        panel.WatchAsked = watch;
    }
}
