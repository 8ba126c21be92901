/*
 * Starts the desktop game and turns its end into an exit code. Run parses the options, installs
 * crash logging and checks for a display before anything opens a window. The outer Play creates
 * the settings and the score service and disposes the service last; the inner one builds the
 * scene, opens the window and runs the game until it closes.
 */
using System.Runtime.InteropServices;
using Vorlix.Platform;
using Vorlix.Platform.Raylib;

namespace Vorlix.App;

/// <summary>The desktop game: options, the checks before a window, the window, and the crash log.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        var startup = new StartupTimeline();
        startup.Mark("main");
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var (options, code) = Startup.Parse(args, env, Console.Out, Console.Error);
        // No options means parsing has already settled the outcome, and its code becomes the exit
        // code.
        if (options is null)
        {
            return code;
        }
        // Catches what escapes on other threads, which the try below cannot see. Exiting here
        // gives those crashes the same exit code.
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
            return Play(options, env, startup);
        }
        catch (Exception e)
        {
            CrashLog.Write(options.CrashLogPath, e, TimeProvider.System);
            return CrashLog.ExitCrash;
        }
    }

    private static int Play(GameOptions options, Func<string, string?> env, StartupTimeline startup)
    {
        var log = new ConsoleLog(debug: env("VORLIX_DEBUG") is "1");
        Directory.CreateDirectory(options.DataDir);
        var settings = new JsonFileSettings(options.SettingsPath, log);
        var service = new DeferredScoreService(options);
        try
        {
            return Play(options, env, log, settings, service, startup);
        }
        finally
        {
            // Runs after the inner Play has released the window and web client, even when it
            // throws. It blocks because Run is synchronous.
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Play(GameOptions options, Func<string, string?> env, ConsoleLog log, JsonFileSettings settings, DeferredScoreService service, StartupTimeline startup)
    {
        startup.Mark("options read");
        using var web = new HttpWebClient();
        using var host = new DesktopHost(log, startup);
        startup.Mark("host made");
        // Without a seed option the tick count is used, so runs differ; a given seed repeats the
        // same random sequence.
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
        var authored = Task.Run(() =>
        {
            // The service's address is read here, before the service starts at the end of a frame.
            var made = GameScene.Create(services, new GameSceneOptions { Demo = options.Demo, ScoreService = service.BaseAddress });
            startup.Mark("scene authored");
            return made;
        });
        host.Open();
        // Waits for the worker and rethrows its own exception, not an AggregateException, so the
        // crash log shows the real cause.
        var scene = authored.GetAwaiter().GetResult();
        TestProbe.Attach(env, scene, host);
        if (env("VORLIX_DEBUG") is "1")
        {
            StartupLog.Attach(host, log);
        }
        // Raised after each frame, so StartOnce is called again and again and must act only the
        // first time.
        using var frameTimes = FrameTimes.Attach(env, host);
        // The embedded service's start-up (ASP.NET, SQLite) would compete with the first frame for the CPU.
        host.FrameEnded += service.StartOnce;
        // A session ending or `kill` asks politely: leave through the game's exit sequence, like the close button.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        void Close(PosixSignalContext context)
        {
            // Without this the runtime would end the process after the handler, skipping the
            // disposals that follow host.Run.
            context.Cancel = true;
            host.RequestClose();
        }
        return host.Run(scene);
    }
}
