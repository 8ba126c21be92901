using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vorlix.Content;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>What one presented frame cost, for the test hook and measurements.</summary>
public readonly record struct FrameReport(int Frame, float DeltaSeconds, long DrawAllocatedBytes, bool Paused, double WorkMilliseconds);

/// <summary>
/// The desktop window: opens it, then runs a scene in it, one frame per display refresh. The
/// scene draws into a canvas of its own logical size that is letterboxed into the window. P or
/// losing the focus pauses (the scene is not stepped, so its clock stops); closing the window runs
/// the game's own way out (an Escape) instead of ending the process under it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly ILog log;
    private readonly TextureStore textures = new();
    private readonly FontAtlas font;
    private readonly Task<IReadOnlyDictionary<string, Picture>> pictures;
    private readonly Task<IReadOnlyDictionary<string, Vorlix.Content.SoundData>> sounds;
    private readonly SpritePainter sprites;
    private readonly WidgetPainter widgets;
    private readonly WindowInput input = new();
    private readonly CanvasTarget canvas = new();
    private double clock;
    private int presented;
    private bool paused;
    private bool pausedByFocus;
    private bool wasFocused = true;
    private volatile bool closeRequested;

    /// <summary>Past the game's own 3 s cap: a game that never quits is closed anyway.</summary>
    private const double LeaveLimitSeconds = 5.0;

    /// <summary>Starts painting the art, making the sounds and rasterising the font on worker threads; no window yet.</summary>
    public DesktopHost(ILog log, StartupTimeline? startup = null)
    {
        this.log = log;
        Startup = startup ?? new StartupTimeline();
        Audio = new RaylibAudioDevice(log);
        pictures = Task.Run(() => Marked("art painted", TextureStore.Paint(ArtBook.Ids, log)));
        sounds = Task.Run(() => Marked("sounds made", ClipBank.Synthesise(SoundBook.Ids, log)));
        font = new FontAtlas(FontFiles.NanumGothicPath);
        font.Prewarm();
        var text = new TextPainter(font, new TextCache(font));
        sprites = new SpritePainter(textures);
        widgets = new WidgetPainter(textures, text, new FieldPainter(font, text));
    }

    public RaylibAudioDevice Audio { get; }

    public DesktopScreen Screen { get; } = new();

    public DesktopApplication Application { get; } = new();

    public bool IsPaused => paused;

    public StartupTimeline Startup { get; }

    /// <summary>Called after each presented frame.</summary>
    public event Action<FrameReport>? FrameEnded;

    /// <summary>Opens the window, then takes in the art as it finishes (the sounds come after the first frame); call on the thread that will run the frames.</summary>
    public void Open(string title = "Vorlix")
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var (w, h) = WindowLayout.WindowSize(Screen.Orientation);
        Startup.Mark("window opening");
        RL.InitWindow(w, h, title);
        Startup.Mark("window open");
        RL.SetExitKey(KeyboardKey.Null);
        var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        RL.SetTargetFPS(refresh > 0 ? refresh : 60);
        Screen.WindowOpen = true;
        Screen.ApplyWindowSize();
        textures.Upload(pictures.Result);
        SetIcon(pictures.Result);
        Startup.Mark("textures uploaded");
    }

    /// <summary>Runs frames until the game quits; returns the process exit code. A <paramref name="driver"/> steps the scenes instead.</summary>
    public int Run(Scene scene, IFrameDriver? driver = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Ui.Clipboard = () => RL.GetClipboardText_();
        var work = new Stopwatch();
        Stopwatch? leaving = null;
        while (!Application.QuitRequested)
        {
            var leaveNow = leaving is null && (RL.WindowShouldClose() || closeRequested);
            if (leaveNow)
            {
                leaving = Stopwatch.StartNew();
                if (paused)
                {
                    SetPaused(false, byFocus: false);
                }
            }
            else if (leaving is not null && leaving.Elapsed.TotalSeconds > LeaveLimitSeconds)
            {
                log.Warn($"the game did not finish its exit sequence within {LeaveLimitSeconds} s; closing anyway");
                break;
            }
            work.Restart();
            var dt = RL.GetFrameTime();
            clock += dt;
            if (leaving is null)
            {
                FollowFocus();
            }
            scene = driver?.Scene ?? scene;
            var target = driver?.Controls ?? scene.Input;
            var box = WindowLayout.Fit(scene.Ui.CanvasSize, new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()));
            var keys = input.Read(target, box, typing: scene.Ui.Focused is not null, deliverText: !paused);
            if (keys.ToggleFullscreen)
            {
                RL.ToggleBorderlessWindowed();
                Screen.Fullscreen = !Screen.Fullscreen;
            }
            if (keys.TogglePause && leaving is null)
            {
                SetPaused(!paused, byFocus: false);
            }
            if (paused)
            {
                // Nothing reaches a paused game; held keys are still tracked, so none sticks on resume.
                target.BeginFrame();
            }
            else if (driver is not null)
            {
                driver.Step(dt, leaving: leaveNow);
            }
            else
            {
                StepFrame(scene, dt, pressEscape: leaveNow);
            }
            Audio.Update(clock);
            MarkFirst("first step");
            var allocated = Draw(scene, work);
            MarkFirst("first frame presented");
            if (presented == 0)
            {
                OpenAudio();
            }
            presented++;
            FrameEnded?.Invoke(new FrameReport(scene.Time.FrameCount, dt, allocated, paused, work.Elapsed.TotalMilliseconds));
        }
        return 0;
    }

    /// <summary>
    /// After the first frame is on screen: opening the device and loading the clips cost ~25 ms that
    /// the player would otherwise wait for, and nothing sounds before the first step's input anyway.
    /// </summary>
    private void OpenAudio()
    {
        Audio.Open(sounds.Result);
        Startup.Mark("audio open");
    }

    private void MarkFirst(string name)
    {
        if (presented == 0)
        {
            Startup.Mark(name);
        }
    }

    private T Marked<T>(string name, T value)
    {
        Startup.Mark(name);
        return value;
    }

    /// <summary>Closes the window as its close button would; safe from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    public void Dispose()
    {
        Audio.Dispose();
        font.Dispose();
        canvas.Dispose();
        textures.Dispose();
        if (RL.IsWindowReady())
        {
            RL.CloseWindow();
        }
    }

    private void FollowFocus()
    {
        var focused = RL.IsWindowFocused();
        if (focused != wasFocused)
        {
            if (!focused && !paused)
            {
                SetPaused(true, byFocus: true);
            }
            else if (focused && pausedByFocus)
            {
                SetPaused(false, byFocus: false);
            }
            wasFocused = focused;
        }
    }

    private void SetPaused(bool value, bool byFocus)
    {
        paused = value;
        pausedByFocus = value && byFocus;
        if (paused)
        {
            Audio.PauseAll();
        }
        else
        {
            Audio.ResumeAll();
        }
    }

    /// <summary>
    /// The window's close button (or a signal) is the player's Escape: pressed for one frame of the
    /// ordinary loop, so the game leaves through the very exit sequence and timing of the key,
    /// drawn and paced by the display as ever, its wait for the score service's answers included.
    /// </summary>
    private static void StepFrame(Scene scene, float dt, bool pressEscape)
    {
        if (pressEscape)
        {
            scene.Input.KeyDown(Key.Escape);
        }
        scene.Step(dt);
        if (pressEscape)
        {
            scene.Input.KeyUp(Key.Escape);
        }
    }

    private long Draw(Scene scene, Stopwatch work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var size = scene.Ui.CanvasSize;
        widgets.Prepare(scene.Ui);
        font.Refresh();
        MarkFirst("font ready");
        var target = canvas.Ensure(size);
        RL.BeginTextureMode(target);
        RL.ClearBackground(UiStyle.Letterbox);
        sprites.Draw(scene);
        widgets.Draw(scene.Ui, clock);
        if (paused)
        {
            widgets.DrawPaused(size);
        }
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(UiStyle.Letterbox);
        var fb = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        var box = WindowLayout.Fit(size, fb);
        // Render textures are stored bottom-up: a negative source height turns it the right way.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(box.X, box.Y, size.X * box.Scale, size.Y * box.Scale);
        // Copied as it is: alpha blending left the canvas's alpha below 1 wherever something translucent
        // was drawn, and blending it again here would mix the letterbox colour into those places.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
        work.Stop();
        RL.EndDrawing();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private unsafe void SetIcon(IReadOnlyDictionary<string, Picture> pictures)
    {
        if (!pictures.TryGetValue(TextureStore.IconId, out var icon))
        {
            return;
        }
        fixed (byte* data = icon.Rgba)
        {
            RL.SetWindowIcon(new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
