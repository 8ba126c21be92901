using System.Numerics;

namespace Vorlix.Platform.Headless;

/// <summary>
/// Runs a scene without a window: frames of chosen lengths, injected keys, pointer presses
/// and typed text, in-memory settings, a recording audio device and a chosen HTTP handler.
/// Each call enters its scene for the call (see <see cref="Scene.Current"/>), on whatever thread
/// makes it, so a test that goes on on another thread after an await drives the same scene; code
/// that reads the scene's run between frames enters it with <see cref="Enter"/>. Disposing the
/// host disposes the scene: a later read of its run throws.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly HttpWebClient web;

    public HeadlessHost(ISettingsStore? settings = null, HttpMessageHandler? http = null, int seed = 1, Func<SceneServices, Scene>? build = null)
    {
        Log = new MemoryLog();
        Screen = new HeadlessScreen();
        Application = new HeadlessApplication();
        web = new HttpWebClient(http);
        Scene? scene = null;
        Audio = new RecordingAudioDevice(() => scene?.Time.FrameCount ?? 0);
        Settings = settings ?? new MemorySettings();
        var services = new SceneServices
        {
            Audio = Audio,
            Settings = Settings,
            Web = web,
            Log = Log,
            Screen = Screen,
            Application = Application,
            Random = new GameRandom(seed),
        };
        scene = build is null ? new Scene(services) : build(services);
        Scene = scene;
    }

    public Scene Scene { get; }

    public RecordingAudioDevice Audio { get; }

    public ISettingsStore Settings { get; }

    public MemoryLog Log { get; }

    public HeadlessScreen Screen { get; }

    public HeadlessApplication Application { get; }

    public HttpWebClient Web => web;

    public InputState Input => Scene.Input;

    /// <summary>Seconds of frames run so far.</summary>
    public double Now => Scene.Time.RunningTime;

    public void Step(float seconds = DefaultFrameSeconds) => Scene.Step(seconds);

    /// <summary>Makes the scene current on this thread until the result is disposed, for reads of its run between frames.</summary>
    public Scene.Entered Enter() => Scene.Enter();

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> more have passed.</summary>
    public void Run(double seconds, float frameSeconds = DefaultFrameSeconds)
    {
        using var entered = Scene.Enter();
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float frameSeconds = DefaultFrameSeconds)
    {
        using var entered = Scene.Enter();
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }
            Step(frameSeconds);
        }
        return true;
    }

    /// <summary>Presses a key in the next frame and releases it in the one after.</summary>
    public void TapKey(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public void PointerDown(Vector2 canvasPoint) => Input.PointerDown(canvasPoint);

    public void PointerUp(Vector2 canvasPoint) => Input.PointerUp(canvasPoint);

    public void PointerDown(Widget widget) => Input.PointerDown(widget.Rect.Box.Centre);

    public void PointerUp(Widget widget) => Input.PointerUp(widget.Rect.Box.Centre);

    /// <summary>Presses and releases the pointer on a widget, one frame each.</summary>
    public void Click(Widget widget)
    {
        PointerDown(widget);
        Step();
        PointerUp(widget);
        Step();
    }

    /// <summary>Text typed before the next frame.</summary>
    public void Type(string text) => Input.Type(text);

    public void Dispose()
    {
        Scene.Dispose();
        web.Dispose();
    }
}
