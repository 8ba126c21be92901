using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>The desktop game: options, the checks before a window, the window, and the crash log.</summary>
public static class AppMain
{
    private static readonly TimeSpan ServiceSettles = TimeSpan.FromSeconds(1);

    public static int Run(string[] args)
    {
        var startup = new StartupTimeline();
        startup.Mark("main");
        using var leave = LeaveRequest.Register();
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var (options, code) = Startup.Parse(args, env, LazyConsole.Out, LazyConsole.Error);
        if (options is null)
        {
            return code;
        }
        if (options.VerifyFile is { } recording)
        {
            return ReplayCommands.Verify(recording, Console.Out, Console.Error);
        }
        // Read once, before the window: a file that cannot be played is told without opening one.
        var watched = options.ReplayFile is { } file ? ReplayCommands.ReadToWatch(file, Console.Error) : null;
        if (options.ReplayFile is not null && watched is null)
        {
            return ReplayVerdict.ExitUnreadable;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            CrashLog.Write(options.CrashLogPath, e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), TimeProvider.System);
            Environment.Exit(CrashLog.ExitCrash);
        };
        if (!Display.IsAvailable(env))
        {
            Console.Error.WriteLine(Display.Missing);
            return Display.ExitNoDisplay;
        }
        try
        {
            return Play(options, watched, env, startup, leave);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(Display.Unreachable(e.Message));
            return Display.ExitNoDisplay;
        }
        catch (Exception e)
        {
            CrashLog.Write(options.CrashLogPath, e, TimeProvider.System);
            return CrashLog.ExitCrash;
        }
    }

    private static int Play(GameOptions options, Recording? watched, Func<string, string?> env, StartupTimeline startup, LeaveRequest leave)
    {
        // Started once the options are read: beside the command-line parser, both ran at half speed.
        var rehearsal = Rehearsal.Start();
        var log = new ConsoleLog(debug: env("VORLIX_DEBUG") is "1");
        using var data = DataFolder.Open(options, log, LazyConsole.Error);
        options = data.Options;
        var service = new DeferredScoreService(options, log);
        try
        {
            return Play(options, watched, env, log, data.Settings, service, startup, leave, rehearsal);
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Play(GameOptions options, Recording? watched, Func<string, string?> env, ConsoleLog log, ISettingsStore settings, DeferredScoreService service, StartupTimeline startup, LeaveRequest leave, Task<IReadOnlyCollection<string>> rehearsal)
    {
        startup.Mark("options read");
        if (int.TryParse(env("VORLIX_TEST_HOLD_BEFORE_WINDOW_MS"), out var holdMs))
        {
            // Lets a test signal the game at a known point before the window.
            Console.Error.WriteLine("vorlix: holding before the window");
            leave.Wait(TimeSpan.FromMilliseconds(holdMs));
        }
        if (leave.Asked)
        {
            return 0;
        }
        using var web = new HttpWebClient();
        var kept = new AssetCache(ArtCacheFolder.Of(env), log);
        using var host = new DesktopHost(GameCatalogue.Make(kept), log, startup);
        leave.Follow(host);
        if (watched is not null)
        {
            host.PaintFirst(rehearsal.GetAwaiter().GetResult());
            host.Open();
            return ReplayCommands.Watch(watched, host, log, env, settings);
        }
        startup.Mark("host made");
        var services = new SceneServices
        {
            Audio = host.Audio,
            Settings = settings,
            Web = web,
            Log = log,
            Screen = host.Screen,
            Application = host.Application,
            Random = new GameRandom(options.Seed ?? Environment.TickCount),
        };
        // The scene is authored on a worker while the window opens: neither waits for the other.
        var replays = new ReplayShelf(options.ReplaysPath, log);
        PanelWatch? panel = null;
        var sceneOptions = new GameSceneOptions { Demo = options.Demo, ScoreService = service.BaseAddress, Replays = replays, WatchBest = m => panel?.Ask(m), WatchRecording = r => panel?.Watch(r) };
        service.BaseAddress.ContinueWith(
            _ =>
            {
                startup.Mark("score service up");
            },
            TaskScheduler.Default);
        var painted = Task.Run(async () =>
        {
            host.PaintFirst(await rehearsal.ConfigureAwait(false));
            startup.Mark("rehearsed");
        });
        var authored = Task.Run(() =>
        {
            var made = GameScene.Create(services, sceneOptions);
            startup.Mark("scene authored");
            return made;
        });
        host.Open();
        var scene = authored.GetAwaiter().GetResult();
        painted.GetAwaiter().GetResult();
        panel = new PanelWatch(scene, replays, host, log);
        host.PlayState = new GamePlayState(() => panel.Scene, () => panel.IsWatching);
        TestProbe.Attach(env, () => panel.Scene, host);
        RenderingProbe.Attach(env, host);
        BenchStamp.Attach(env, host);
        if (env("VORLIX_DEBUG") is "1")
        {
            StartupLog.Attach(host, log);
        }
        using var frameTimes = FrameTimes.Attach(env, host);
        using var latency = LatencyLog.Attach(env, () => panel.Scene, host);
        // The embedded service (ASP.NET, SQLite) starts on a thread of its own once start-up has
        // settled, about a second after the first frame: beside the window's start its work was a
        // third of the CPU to the first frame, and started with the first frame its code's pages
        // and heap came on top of the rest of the art's and the sounds'. Requests made before wait
        // for its address (it answers ~60 ms after its start). A remote one costs nothing to start.
        var serviceStart = options.ScoreServiceUrl is null ? startup.Settled : Task.CompletedTask;
        _ = serviceStart.ContinueWith(_ => service.StartOnce(), TaskScheduler.Default);
        // What its start touched and left (its code's pages, its builders) goes back as start-up's
        // did, once its first answers are done too: released as soon as it was up, a third of those
        // pages came back within 50 ms.
        _ = service.BaseAddress.ContinueWith(
            async _ =>
            {
                await Task.Delay(ServiceSettles).ConfigureAwait(false);
                StartupMemory.Release();
                startup.Mark("score service's start released");
            },
            TaskScheduler.Default);
        _ = Task.Run(() => ArtCacheFolder.RemoveOthers(kept.Folder));
        var exit = host.Run(scene, panel);
        ReplayCommands.AwaitKept(replays, log);
        return exit;
    }
}
