using System.Numerics;

namespace Vorlix.Platform.Headless;

/// <summary>
/// Runs a scene without a window: frames of chosen lengths, injected keys, pointer presses
/// and typed text, in-memory settings, a recording audio device and a chosen HTTP handler.
/// From its making to its disposal its scene is current on the thread that made it (see
/// <see cref="Scene.Current"/>), so a test reads and drives the scene between frames as its
/// behaviours do inside them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly HttpWebClient web;
    private readonly Scene.Entered entered;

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
        entered = scene.Enter();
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

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> more have passed.</summary>
    public void Run(double seconds, float frameSeconds = DefaultFrameSeconds)
    {
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float frameSeconds = DefaultFrameSeconds)
    {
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
        entered.Dispose();
        web.Dispose();
    }
}
