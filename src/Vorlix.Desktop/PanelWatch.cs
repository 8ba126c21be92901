using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// The window's scenes when the start panel can show a best game: the game, until R asks for a
/// mode's best game; then that recording (see <see cref="ReplayWatch"/>); then, on Escape, a
/// new run of the game with the toggles as they stood. The game's statics allow one scene at a
/// time, so the replay ends the game's scene and the return makes a new one: the panel comes back
/// as the settings and toggles make it. Closing the window while watching leaves the game as ever.
/// </summary>
public sealed class PanelWatch : IFrameDriver
{
    private readonly Func<Scene> newGame;
    private readonly ReplayShelf shelf;
    private readonly DesktopHost host;
    private readonly ILog log;
    private Scene game;
    private ReplayWatch? watching;
    private GameMode? asked;
    private bool back;
    private (bool Dual, bool Landscape) toggles;

    /// <summary><paramref name="game"/> is the game's scene; <paramref name="newGame"/> makes another, whose R calls <see cref="Ask"/>.</summary>
    public PanelWatch(Scene game, Func<Scene> newGame, ReplayShelf shelf, DesktopHost host, ILog log)
    {
        this.game = game;
        this.newGame = newGame;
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
                Return(leaving);
            }
            return;
        }
        if (leaving)
        {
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
    }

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
        var gm = GameManager.instance!;
        toggles = (gm.Toggle_DualPlay.IsOn, gm.Toggle_direction.IsOn);
        var run = ReplayRun.Create(recording, ReplayServices.Shown(host.Audio, host.Screen, log));
        ReplayBadge.Add(run.Scene);
        run.Prepare();
        back = false;
        watching = new ReplayWatch(run, () => back = true);
    }

    private void Return(bool leaving)
    {
        watching = null;
        game = newGame();
        game.Step(1f / 60f);
        var gm = GameManager.instance!;
        if (gm.Toggle_DualPlay.IsOn != toggles.Dual)
        {
            gm.Toggle_DualPlay.IsOn = toggles.Dual;
        }
        if (gm.Toggle_direction.IsOn != toggles.Landscape)
        {
            gm.Toggle_direction.IsOn = toggles.Landscape;
        }
        if (leaving)
        {
            Step(1f / 60f, leaving: true);
        }
    }
}
