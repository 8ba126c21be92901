using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What a watched game wears, added after every other widget so it draws on top: the "REPLAY"
/// badge with the speed and whether it is paused, and once the recording has run out a notice
/// that says so and how to leave, over the start panel the recorded game came back to (which
/// would otherwise look like one to play on).
/// </summary>
public sealed class ReplayBadge
{
    private readonly Label badge;
    private readonly SceneObject notice;
    private readonly Label noticeHint;

    private ReplayBadge(Label badge, SceneObject notice, Label noticeHint)
    {
        this.badge = badge;
        this.notice = notice;
        this.noticeHint = noticeHint;
    }

    public string Text => badge.Text;

    public bool ShowsEnd => notice.ActiveSelf;

    public static ReplayBadge Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateObject("ReplayBadge");
        var label = UiKit.Label(scene, canvas, "txtReplay", "REPLAY", UiKit.TopRight, new Vector2(-20, 110), new Vector2(520, 48), 36, TextAlign.Right);
        label.Color = UiKit.Accent;
        var notice = UiKit.Panel(scene, canvas, "pnlReplayEnd", UiKit.Centre, Vector2.Zero, new Vector2(600, 260), UiKit.PanelTint).Owner;
        UiKit.Label(scene, notice, "txtReplayEnd", "Replay over", UiKit.Centre, new Vector2(0, -50), new Vector2(560, 90), 64, color: UiKit.Accent);
        var hint = UiKit.Label(scene, notice, "txtReplayLeave", "", UiKit.Centre, new Vector2(0, 55), new Vector2(560, 60), 34);
        notice.SetActive(false);
        return new ReplayBadge(label, notice, hint);
    }

    /// <summary>The badge for the speed (1, 2 or 4 times) and the pause.</summary>
    public void Show(int speed, bool paused)
    {
        var text = (speed, paused) switch
        {
            (1, false) => "REPLAY",
            (1, true) => "REPLAY paused",
            (_, false) => $"REPLAY x{speed}",
            _ => $"REPLAY x{speed} paused",
        };
        if (badge.Text != text)
        {
            badge.Text = text;
        }
    }

    /// <summary>The recording has run out: the start panel it came back to goes, the notice says how to leave.</summary>
    public void ShowEnd(GameManager gm, string leaveHint)
    {
        ArgumentNullException.ThrowIfNull(gm);
        gm.pnlStart.SetActive(false);
        noticeHint.Text = leaveHint;
        notice.SetActive(true);
    }
}
