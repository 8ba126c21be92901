using System.Numerics;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>
/// The real scene in the headless host. Each game is a run of its own, so game tests run side
/// by side. Its calls enter the scene for the call; a test reads the run between frames within
/// <see cref="Enter"/> (see <see cref="HeadlessHost"/>).
/// </summary>
public sealed class Game : IDisposable
{
    public const float Frame = 1f / 60f;

    public Game(ISettingsStore? settings = null, int seed = 7, GameSceneOptions? options = null, HttpMessageHandler? http = null)
    {
        Host = new HeadlessHost(settings, http, seed, services => GameScene.Create(services, options));
        Host.Step();
        using var entered = Enter();
        Gm = GameManager.instance!;
        Recorder = GameRecorder.instance!;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>The game's manager, kept: an awaiting test may go on on another thread, which has no run.</summary>
    public GameManager Gm { get; }

    public GameRecorder Recorder { get; }

    /// <summary>
    /// Makes the game's run current on this thread for reads and calls into the game from outside
    /// its frames. Not held across an await: the test may go on on another thread, and leaving
    /// there throws.
    /// </summary>
    public Scene.Entered Enter() => Scene.Enter();

    public SceneObject P0 => Gm.player0!;

    public SceneObject P1 => Gm.player1!;

    public void Step(float seconds = Frame) => Host.Step(seconds);

    public void Run(double seconds, float frame = Frame) => Host.Run(seconds, frame);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, letting real time pass too: web
    /// answers arrive on other threads, however fast the frames run.
    /// </summary>
    /// <param name="condition">checked before each frame</param>
    /// <param name="wallSeconds">real time to give up after</param>
    /// <param name="atPlayersPace">each frame also waits its own length, so the game's deadlines
    /// are as long in real time as a player's, for a service process that answers in real time</param>
    public bool Await(Func<bool> condition, double wallSeconds = 5, bool atPlayersPace = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Step();
            Thread.Sleep(atPlayersPace ? (int)(Frame * 1000) : 1);
        }
        return true;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames after the web client has nothing in flight.</summary>
    public void Settle(double seconds = 0.3)
    {
        Assert.True(Await(() => Host.Web.Pending == 0), $"{Host.Web.Pending} web requests were still in flight after 5 s");
        Run(seconds);
    }

    /// <summary>Presses Start and waits out the 0.3 s before the players are placed.</summary>
    public void StartGame(bool dual = false)
    {
        using var entered = Enter();
        if (Gm.Toggle_DualPlay.IsOn != dual)
        {
            Gm.Toggle_DualPlay.IsOn = dual;
        }
        Gm.btnStart();
        Run(0.32);
    }

    /// <summary>Keeps a player in the middle of the view by cancelling its fall.</summary>
    public static void Hover(SceneObject player, float y = 1f)
    {
        player.Position = player.Position with { Y = y };
        player.GetComponent<Body2D>()!.Velocity = Vector2.Zero;
    }

    public IEnumerable<SceneObject> ActiveObstacles()
    {
        var s = SpawnManager.instance!;
        return new[] { s.enemies1, s.enemies2, s.enemies3, s.enemies4, s.enemies5, s.enemies6 }.SelectMany(l => l).Where(o => o.ActiveSelf);
    }

    public void Dispose() => Host.Dispose();
}
