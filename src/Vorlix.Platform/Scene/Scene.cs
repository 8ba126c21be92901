namespace Vorlix.Platform;

/// <summary>
/// The scene: its objects and behaviours, and the loop that steps them. One frame, in order:
/// <list type="number">
/// <item>time advances (clamped frame time, smoothed frame time);</item>
/// <item>input events go to the widgets, whose callbacks run;</item>
/// <item>zero or more fixed physics steps, each followed by its overlap and contact notifications;</item>
/// <item>first-frame notifications of behaviours that have not had theirs;</item>
/// <item>frame ticks of active behaviours, in creation order;</item>
/// <item>timed routines whose wait is over resume, then due delayed calls run;</item>
/// <item>left-view notifications;</item>
/// <item>animations advance (the window then draws).</item>
/// </list>
/// A behaviour that becomes active during the frame ticks first ticks on the next frame, whether
/// it is a new copy or a reused one, so where an object stands never depends on its history.
/// Everything a frame does follows from the scene's state, the frame's length and its input
/// events: <see cref="Behaviour"/> lists what a behaviour may not do to keep it so.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> ticking = [];
    private readonly List<Behaviour> awaitingFirstFrame = [];
    private int firstFramesVersion = -1;
    private int firstFramesLeft = -1;
    private int firstFramesRun;
    // The ticking behaviours a pass can run, worked out again when one may have joined them.
    private readonly List<Behaviour> tickList = [];
    private int tickListVersion = -1;
    private int tickListCount = -1;
    private int tickListFirstFrames = -1;
    private readonly List<Behaviour> pendingCreation = [];
    private readonly VisibilityPass visibility;
    private int buildDepth;
    private int tickPass;

    /// <param name="services">what the scene reaches outside itself; defaults for a bare scene</param>
    /// <param name="runState">what the scene's behaviours share (see <see cref="RunState{T}"/>)</param>
    public Scene(SceneServices? services = null, object? runState = null)
    {
        this.runState = runState;
        Services = services ?? new SceneServices();
        Physics = new PhysicsWorld(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Ui = new UiSystem(this);
        visibility = new VisibilityPass(this);
    }

    public SceneServices Services { get; }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public PhysicsWorld Physics { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    public UiSystem Ui { get; }

    public Camera? MainCamera { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>Where in its frame the scene is; <see cref="ScenePhase.BetweenFrames"/> outside <see cref="Step(float)"/>.</summary>
    public ScenePhase Phase { get; private set; }

    /// <summary>Told of every frame before it runs, with its length and the input fed for it.</summary>
    public IFrameListener? FrameListener { get; set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public IAudioDevice Audio => Services.Audio;

    public ISettingsStore Settings => Services.Settings;

    public IWebClient Web => Services.Web;

    public ILog Log => Services.Log;

    public IScreen Screen => Services.Screen;

    public IApplication Application => Services.Application;

    public GameRandom Random => Services.Random;

    internal List<SpriteRenderer> Renderers { get; } = [];

    internal List<Animator> Animators { get; } = [];

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => Renderers;

    /// <summary>An elapsed-time clock over this scene's running time.</summary>
    public ElapsedClock NewClock() => new(() => Time.RunningTime);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent is not null)
        {
            obj.SetParent(parent);
        }
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="template"/>; its behaviours are created once the whole tree is built.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var entered = Enter();
        SceneObject root;
        buildDepth++;
        try
        {
            root = template.Build(this, parent);
            if (parent is not null && root.Parent != parent)
            {
                root.SetParent(parent);
            }
        }
        finally
        {
            buildDepth--;
        }
        FlushCreations();
        return root;
    }

    /// <summary>Runs <paramref name="build"/> with creation notifications held until it returns.</summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        using var entered = Enter();
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
        }
        FlushCreations();
    }

    /// <summary>Sends the creation notifications of everything authored so far.</summary>
    public void Start()
    {
        if (IsStarted)
        {
            return;
        }
        using var entered = Enter();
        IsStarted = true;
        FlushCreations();
    }

    private static bool OverridesFrame(Behaviour behaviour) =>
        behaviour.GetType().GetMethod(nameof(Behaviour.OnFrame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Behaviour);
}
