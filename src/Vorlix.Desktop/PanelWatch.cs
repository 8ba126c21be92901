using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// The window's scenes when the start panel can show a best game: the game, until R asks for a
/// mode's best game; then that recording in a scene of its own (see <see cref="ReplayWatch"/>)
/// while the game's scene waits as it stood, its run, name field, scores and toggles untouched;
/// then, on Escape, the game again. Keys released while watching are released in the game when
/// it comes back, and the window turns back the way the game stood. Closing the window while
/// watching leaves the game as ever.
/// </summary>
public sealed class PanelWatch : IFrameDriver
{
    /// <summary>What the notice at the end of a watched best game says about leaving it.</summary>
    public const string LeaveHint = "Escape returns to the game";

    /// <summary>The same, for a board entry's run watched from the boards.</summary>
    public const string BoardLeaveHint = "Escape returns to the boards";

    private readonly Scene game;
    private readonly ReplayShelf shelf;
    private readonly DesktopHost host;
    private readonly ILog log;
    private ReplayWatch? watching;
    private GameMode? asked;
    private Recording? askedRecording;
    private bool back;
    private ScreenOrientation orientation;

    public PanelWatch(Scene game, ReplayShelf shelf, DesktopHost host, ILog log)
    {
        this.game = game;
        this.shelf = shelf;
        this.host = host;
        this.log = log;
    }

    public Scene Scene => watching?.Scene ?? game;

    public InputState Controls => watching?.Controls ?? game.Input;

    public bool IsWatching => watching is not null;

    public void Step(float realDeltaSeconds, bool leaving)
    {
        if (watching is not null)
        {
            watching.Step(realDeltaSeconds, leaving: false);
            if (back || leaving)
            {
                Return();
                if (leaving)
                {
                    Step(realDeltaSeconds, leaving: true);
                }
            }
            return;
        }
        if (leaving)
        {
            // Escape closes the boards rather than leaving: leaving starts from the start panel.
            using (game.Enter())
            {
                BoardPanel.Of(game)?.Close();
            }
            game.Input.KeyDown(Key.Escape);
        }
        game.Step(realDeltaSeconds);
        if (leaving)
        {
            game.Input.KeyUp(Key.Escape);
        }
        if (asked is { } mode)
        {
            asked = null;
            Watch(mode);
        }
        else if (askedRecording is { } recording)
        {
            askedRecording = null;
            Show(recording, BoardLeaveHint);
        }
    }

    /// <summary>The board panel checked a board entry's run: it is shown after this frame, and Escape comes back to the boards.</summary>
    public void Watch(Recording recording) => askedRecording = recording;

    /// <summary>R was pressed on the start panel: the mode's best game is shown after this frame.</summary>
    public void Ask(GameMode mode) => asked = mode;

    private void Watch(GameMode mode)
    {
        var path = shelf.BestPath(mode);
        Recording recording;
        try
        {
            recording = Recording.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            log.Debug($"no best game to show for {mode}: {e.Message}");
            return;
        }
        Show(recording, LeaveHint);
    }

    private void Show(Recording recording, string hint)
    {
        orientation = host.Screen.Orientation;
        var run = ReplayRun.Create(recording, ReplayServices.Shown(host.Audio, host.Screen, log, game.Settings));
        var badge = ReplayBadge.Add(run.Scene);
        run.Prepare();
        back = false;
        watching = new ReplayWatch(run, badge, hint, () => back = true);
    }

    private void Return()
    {
        watching = null;
        host.Screen.Orientation = orientation;
        // The game heard the presses of keys whose releases went to the watched game.
        var (keys, pointer) = game.Input.Held();
        foreach (var key in keys)
        {
            game.Input.KeyUp(key);
        }
        if (pointer)
        {
            game.Input.PointerUp(game.Input.PointerPosition);
        }
    }
}
