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
    private readonly TextureStore textures;
    private readonly FontAtlas font;
    private Task<IReadOnlyDictionary<string, Vorlix.Content.SoundData>>? sounds;
    private Task? restOfTheArt;
    private bool settled;
    private readonly SpritePainter sprites;
    private readonly WidgetPainter widgets;
    private readonly WindowInput input = new();
    private readonly CanvasTarget canvas = new();
    private readonly ScreenClip clip = new();
    private readonly TextPainter text;
    private RenderingComparison? comparing;
    private double clock;
    private int presented;
    private bool paused;
    private bool pausedByFocus;
    private bool wasFocused = true;
    private volatile bool closeRequested;

    /// <summary>Past the game's own 3 s cap: a game that never quits is closed anyway.</summary>
    private const double LeaveLimitSeconds = 5.0;

    /// <summary>
    /// Starts rasterising the font on a worker thread; no window yet. The art and the sounds wait:
    /// while the window opens only what the first frame shows is painted (<see cref="PaintFirst"/>),
    /// and the rest after the first frame, since InitWindow's software GL needs the cores as much.
    /// </summary>
    public DesktopHost(ILog log, StartupTimeline? startup = null)
    {
        this.log = log;
        Startup = startup ?? new StartupTimeline();
        Audio = new RaylibAudioDevice(log);
        textures = new TextureStore(log) { IconPainted = SetIcon };
        ArtBook.MaxThreadsPerPicture = Workers.FirstFrameParallelism;
        font = new FontAtlas(FontFiles.NanumGothicPath);
        font.Prewarm();
        text = new TextPainter(font, new TextCache(font));
        sprites = new SpritePainter(textures, clip);
        widgets = new WidgetPainter(textures, text, new FieldPainter(font, text, clip));
    }

    public RaylibAudioDevice Audio { get; }

    public DesktopScreen Screen { get; } = new();

    public DesktopApplication Application { get; } = new();

    public bool IsPaused => paused;

    public StartupTimeline Startup { get; }

    /// <summary>Called after each presented frame.</summary>
    public event Action<FrameReport>? FrameEnded;

    /// <summary>Starts painting <paramref name="ids"/> (what the first frame will show, see <see cref="ShownPictures"/>); safe from any thread, before the window opens.</summary>
    public void PaintFirst(IReadOnlyCollection<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        textures.Painting.Start(ids, Workers.FirstFrameParallelism).ContinueWith(_ => Startup.Mark($"first frame's art painted ({string.Join(", ", ids)})"), TaskScheduler.Default);
    }

    /// <summary>Opens the window; the art and the sounds come in as they finish. Call on the thread that will run the frames.</summary>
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
            textures.UploadFinished();
            var allocated = Draw(scene, work);
            MarkFirst("first frame presented");
            if (presented == 0)
            {
                MakeTheRest();
            }
            OpenAudioWhenMade();
            presented++;
            SettleOnce();
            FrameEnded?.Invoke(new FrameReport(scene.Time.FrameCount, dt, allocated, paused, work.Elapsed.TotalMilliseconds));
        }
        return 0;
    }

    /// <summary>
    /// After the first frame is on screen: the pictures it did not show (those of one way of playing
    /// shelved, see <see cref="TextureStore.Shelved"/>), and the sounds (making
    /// them, opening the device and loading the clips cost ~50 ms that the player would otherwise
    /// wait for; what the game plays before the device is open starts once it is).
    /// </summary>
    private void MakeTheRest()
    {
        ArtBook.MaxThreadsPerPicture = Workers.AfterFirstFrameParallelism;
        var common = textures.Painting.Start(ArtBook.Common, Workers.AfterFirstFrameParallelism);
        var oneMode = textures.Shelved.Start(ArtBook.OneModeOnly.Where(id => !textures.Painting.WasStarted(id)), Workers.AfterFirstFrameParallelism);
        restOfTheArt = Task.WhenAll(common, oneMode).ContinueWith(_ => Startup.Mark("art painted"), TaskScheduler.Default);
        sounds = Task.Run(() => Marked("sounds made", ClipBank.Synthesise(SoundBook.Ids, log)));
    }

    /// <summary>
    /// A second after the first frame, once the art is on the GPU (or shelved) and the sounds are in
    /// the device: the painters' scratch memory and what start-up left on the heaps (managed and
    /// native, see <see cref="NativeHeap"/>) go back to the system, on a worker, so the frames
    /// barely notice (the window's thread waits in native code most of a frame).
    /// </summary>
    private void SettleOnce()
    {
        const int SettleFrames = 60;
        if (settled || presented < SettleFrames || restOfTheArt is not { IsCompleted: true } || sounds is not null || !textures.Painting.IsEmpty)
        {
            return;
        }
        settled = true;
        ArtBook.ReleaseScratch();
        _ = Task.Run(() =>
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.ReleaseFree();
            Startup.Mark("start-up memory released");
        });
    }

    private void OpenAudioWhenMade()
    {
        if (sounds is { IsCompleted: true })
        {
            Audio.Open(sounds.Result);
            sounds = null;
            Startup.Mark("audio open");
        }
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
        widgets.Prepare(scene.Ui);
        font.Refresh();
        MarkFirst("font ready");
        RL.BeginDrawing();
        DrawStraight(scene);
        work.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (comparing is { } compare)
        {
            comparing = null;
            CompareRenderings(scene, compare);
        }
        RL.EndDrawing();
        return allocated;
    }

    /// <summary>
    /// Draws the canvas straight into the window at the letterbox's scale, so each window pixel is
    /// drawn once (through an off-screen canvas of the logical size, a portrait window drew 1.78
    /// times its pixels and then copied them). The window is cleared only where the view leaves
    /// some of it uncovered: the camera's view is always opaque.
    /// </summary>
    private void DrawStraight(Scene scene)
    {
        var size = scene.Ui.CanvasSize;
        var fb = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        var box = WindowLayout.Fit(size, fb);
        var covered = box.X <= 0 && box.Y <= 0 && size.X * box.Scale >= fb.X && size.Y * box.Scale >= fb.Y
            && scene.MainCamera is { } camera && camera.Owner.ActiveInHierarchy
            && camera.Viewport is { X: <= 0, Y: <= 0 } vp && vp.Width >= size.X && vp.Height >= size.Y;
        if (!covered)
        {
            RL.ClearBackground(UiStyle.Letterbox);
        }
        clip.IntoWindow(box);
        font.SampleAsCanvas(box.Scale);
        RL.BeginMode2D(new Camera2D { Offset = new Vector2(box.X, box.Y), Zoom = box.Scale });
        DrawCanvas(scene, size);
        RL.EndMode2D();
    }

    /// <summary>
    /// The plain way, kept as the reference the window's drawing is compared with: every layer
    /// into an off-screen canvas of the scene's logical size, then scaled into the window.
    /// </summary>
    private void DrawThroughCanvas(Scene scene)
    {
        var size = scene.Ui.CanvasSize;
        var target = canvas.Ensure(size);
        RL.BeginTextureMode(target);
        RL.ClearBackground(UiStyle.Letterbox);
        clip.IntoCanvas();
        font.SampleAsCanvas(1f);
        DrawCanvas(scene, size);
        RL.EndTextureMode();

        RL.ClearBackground(UiStyle.Letterbox);
        var box = WindowLayout.Fit(size, new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()));
        // Render textures are stored bottom-up: a negative source height turns it the right way.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(box.X, box.Y, size.X * box.Scale, size.Y * box.Scale);
        // Copied as it is: alpha blending left the canvas's alpha below 1 wherever something translucent
        // was drawn, and blending it again here would mix the letterbox colour into those places.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    private void DrawCanvas(Scene scene, Vector2 size)
    {
        sprites.Draw(scene);
        widgets.Draw(scene.Ui, clock);
        if (paused)
        {
            widgets.DrawPaused(size);
        }
    }

    /// <summary>Asks for the next frame to be drawn both ways and saved (see <see cref="RenderingComparison"/>); from the window's thread.</summary>
    public void CompareNextFrame(RenderingComparison comparison) => comparing = comparison;

    /// <summary>The frame as the window shows it, and the same frame the plain way; then the window's again, to present.</summary>
    private void CompareRenderings(Scene scene, RenderingComparison compare)
    {
        // Magenta under each: whatever either way leaves undrawn shows.
        RL.ClearBackground(Raylib_cs.Color.Magenta);
        DrawStraight(scene);
        compare.Save(compare.WindowPath);
        RL.ClearBackground(Raylib_cs.Color.Magenta);
        sprites.Straightforward = text.Straightforward = true;
        DrawThroughCanvas(scene);
        sprites.Straightforward = text.Straightforward = false;
        compare.Save(compare.ReferencePath);
        RL.ClearBackground(Raylib_cs.Color.Magenta);
        DrawStraight(scene);
        compare.Done();
    }

    private unsafe void SetIcon(Picture icon)
    {
        fixed (byte* data = icon.Rgba)
        {
            RL.SetWindowIcon(new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
