using System.Diagnostics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The desktop window: opens it (<see cref="SdlWindow"/>), then runs a scene in it, one frame per
/// display refresh (<see cref="FrameLoop"/>, paused by <see cref="PauseState"/>). The scene draws
/// into a canvas of its own logical size that is letterboxed into the window (<see cref="DrawPaths"/>).
/// What it shows and plays comes from the launcher's <see cref="Catalogue"/>, in the order of the
/// <see cref="StartupPlan"/>.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly ILog log;
    private readonly Catalogue catalogue;
    private readonly TextureStore textures;
    private readonly FontAtlas font;
    private readonly TextCache texts;
    private readonly StartupPlan plan;
    private readonly FramePacer pacer = new();
    private SdlWindow? window;
    private Painter? painter;
    private DrawPaths? paths;
    private WidgetPainter? widgets;
    private FieldPainter? fields;
    private EventInput? input;
    private PauseState? pause;
    private RenderingComparison? comparing;
    private readonly Dictionary<int, string> frameShots = [];
    private int framesEnded;
    private volatile bool closeRequested;

    /// <summary>
    /// Starts rasterising the font on a worker thread; no window yet. The art and the sounds wait
    /// (see <see cref="StartupPlan"/>): while the window opens only what the first frame shows is painted.
    /// </summary>
    public DesktopHost(Catalogue catalogue, ILog log, StartupTimeline? startup = null)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        this.log = log;
        this.catalogue = catalogue;
        Startup = startup ?? new StartupTimeline();
        Audio = new SdlAudioDevice(log);
        textures = new TextureStore(catalogue, log);
        font = new FontAtlas(catalogue.FontPath, catalogue.FallbackFontPaths, catalogue.Kept);
        font.Prewarm();
        texts = new TextCache(font);
        plan = new StartupPlan(catalogue, textures, Audio, log, Startup);
    }

    public SdlAudioDevice Audio { get; }

    public DesktopScreen Screen { get; } = new();

    public DesktopApplication Application { get; } = new();

    public bool IsPaused => pause?.IsOn ?? false;

    public StartupTimeline Startup { get; }

    /// <summary>What the launcher says about the game each frame: whether it is in play, still.</summary>
    public IPlayState PlayState { get; set; } = new NoGame();

    /// <summary>The renderer SDL chose (opengl, direct3d11, metal...); empty before the window opens.</summary>
    public string RendererName => window?.RendererName ?? "";

    internal bool CloseRequested => closeRequested;

    /// <summary>Called after each frame, presented or not (see <see cref="FrameReport.Shown"/>); the report's lists are reused by the next frame.</summary>
    public event Action<FrameReport>? FrameEnded;

    /// <summary>Starts painting <paramref name="ids"/> (what the first frame will show, see <see cref="ShownPictures"/>); safe from any thread, before the window opens.</summary>
    public void PaintFirst(IReadOnlyCollection<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        plan.PaintFirst(ids);
    }

    /// <summary>Opens the window; the art and the sounds come in as they finish. Call on the thread that will run the frames.</summary>
    /// <exception cref="WindowUnavailableException">No display answered, or the window cannot draw.</exception>
    public void Open(string title = "Vorlix")
    {
        var (w, h) = WindowLayout.WindowSize(Screen.Orientation);
        Startup.Mark("window opening");
        window = SdlWindow.Open(title, w, h, Startup.Mark);
        Startup.Mark("window open");
        var refresh = window.RefreshRate;
        pacer.SetRate(refresh > 0 ? refresh : 60f);
        textures.Renderer = window.Renderer;
        textures.IconPainted = window.SetIcon;
        font.Renderer = window.Renderer;
        painter = new Painter(window.Renderer);
        var text = new TextPainter(font, texts, painter);
        fields = new FieldPainter(font, text, painter);
        widgets = new WidgetPainter(textures, text, fields, painter);
        paths = new DrawPaths(window, painter, new SpritePainter(textures, painter), widgets, text);
        input = new EventInput(new Gamepads(), Audio, Screen);
        pause = new PauseState(Audio);
        Screen.Window = window;
        Screen.ApplyWindowSize();
        log.Debug($"window: SDL {SDL.SDL3.SDL_GetVersion()}, {SDL.SDL3.SDL_GetCurrentVideoDriver()}, renderer {window.RendererName}");
    }

    /// <summary>Runs frames until the game quits; returns the process exit code. A <paramref name="driver"/> steps the scenes instead.</summary>
    public int Run(Scene scene, IFrameDriver? driver = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (window is null || input is null || pause is null)
        {
            throw new InvalidOperationException("the window is not open");
        }
        return new FrameLoop(this, window, input, pause, pacer, plan, log).Run(scene, driver);
    }

    /// <summary>Closes the window as its close button would; safe from any thread (a signal handler).</summary>
    public void RequestClose()
    {
        closeRequested = true;
        WakeUp();
    }

    /// <summary>Ends a rest of the frames at once (see <see cref="FramePacer"/>), as input would; safe from any thread.</summary>
    public void WakeUp()
    {
        if (window is not null)
        {
            var wake = new SDL.SDL_Event { type = (uint)SDL.SDL_EventType.SDL_EVENT_USER };
            SDL.SDL3.SDL_PushEvent(&wake);
        }
    }

    /// <summary>
    /// Asks for the window's frame number <paramref name="frame"/> (from 1) to be saved as a PPM
    /// file at <paramref name="path"/>, as it goes to the screen; that frame is presented even if it
    /// draws what the screen shows already. Call before <see cref="Run"/> to have the first frame.
    /// </summary>
    public void SaveFrame(int frame, string path) => frameShots[frame] = path;

    /// <summary>Asks for the next frame to be drawn both ways and saved (see <see cref="RenderingComparison"/>); from the window's thread.</summary>
    public void CompareNextFrame(RenderingComparison comparison) => comparing = comparison;

    internal void MarkFirst(string name)
    {
        if (framesEnded == 0)
        {
            Startup.Mark(name);
        }
    }

    /// <summary>
    /// Uploads what finished painting, then builds the frame the straight way (both ways when a
    /// comparison is asked for). It is handed to the renderer only when it draws something other
    /// than what the screen shows, or when <paramref name="mustShow"/> (the first frames, input, an
    /// expose or a resize): the result says whether it was, and so is to be presented.
    /// </summary>
    internal (long Allocated, bool Show) Draw(Scene scene, int frame, double now, bool paused, bool mustShow, Stopwatch work)
    {
        frameShots.Remove(frame, out var shot);
        mustShow |= shot is not null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        textures.UploadFinished();
        MarkFirst("first pictures uploaded");
        widgets!.Prepare(scene.Ui);
        MarkFirst("widgets prepared");
        font.Refresh();
        MarkFirst("font ready");
        paths!.Straight(scene, now, paused);
        if (scene.Ui.Focused is not null)
        {
            var caret = painter!.Box.ToFramebuffer(new(fields!.CaretBox.X, fields.CaretBox.Y));
            input!.PlaceCandidates(window!.Handle, new RectF(caret.X, caret.Y, fields.CaretBox.Width * painter.Box.Scale, fields.CaretBox.Height * painter.Box.Scale));
        }
        var show = mustShow || comparing is not null || !painter!.SameAsShown();
        if (mustShow)
        {
            painter!.ForgetShown();
        }
        if (show && comparing is null)
        {
            painter!.Submit();
            if (shot is not null)
            {
                RenderingComparison.Save(window!.Renderer, shot);
            }
        }
        else
        {
            painter!.Drop();
        }
        work.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (comparing is { } compare)
        {
            comparing = null;
            paths.Compare(scene, now, paused, compare);
        }
        return (allocated, show);
    }

    internal void EndFrame(FrameReport report)
    {
        framesEnded++;
        FrameEnded?.Invoke(report);
    }

    public void Dispose()
    {
        Audio.Dispose();
        font.Dispose();
        paths?.Dispose();
        textures.Dispose();
        input?.Dispose();
        window?.Dispose();
    }
}
