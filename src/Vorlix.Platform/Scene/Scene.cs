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
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> ticking = [];
    private readonly List<Behaviour> awaitingFirstFrame = [];
    private readonly List<Behaviour> pendingCreation = [];
    private readonly VisibilityPass visibility;
    private int buildDepth;
    private int tickPass;

    public Scene(SceneServices? services = null)
    {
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
        IsStarted = true;
        FlushCreations();
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>, with the input fed since the last frame.</summary>
    public void Step(float realDeltaSeconds) => Step(realDeltaSeconds, null);

    /// <summary>
    /// Runs one frame; <paramref name="beforeInput"/> runs after time has advanced and before the
    /// frame's input events reach the widgets, where a widget's callback would run.
    /// </summary>
    public void Step(float realDeltaSeconds, Action? beforeInput)
    {
        Start();
        FrameListener?.FrameStarting(this, realDeltaSeconds);
        Time.Advance(realDeltaSeconds);
        Phase = ScenePhase.Input;
        beforeInput?.Invoke();
        Ui.Dispatch(Input);
        Phase = ScenePhase.Physics;
        Physics.Simulate(Time.DeltaTime);
        Phase = ScenePhase.FirstFrames;
        RunFirstFrames();
        Phase = ScenePhase.Ticks;
        RunTicks();
        Phase = ScenePhase.Routines;
        Routines.Resume();
        DelayedCalls.RunDue();
        Phase = ScenePhase.Visibility;
        visibility.Run();
        Phase = ScenePhase.Animation;
        for (var i = 0; i < Animators.Count; i++)
        {
            if (Animators[i].Owner.ActiveInHierarchy)
            {
                Animators[i].Advance(Time.DeltaTime);
            }
        }
        Input.BeginFrame();
        Phase = ScenePhase.BetweenFrames;
    }

    /// <summary>
    /// Returns what the engine keeps out of the behaviours' sight to a fixed point, so that what
    /// follows depends only on the scene's objects, <paramref name="seed"/> and the frames to come:
    /// the random numbers start again from the seed, and the physics world is built anew from the
    /// objects as they stand (no contacts, no leftover part of a step).
    /// </summary>
    public void StartOver(int seed)
    {
        Services.Random.Reseed(seed);
        Physics.StartOver();
    }

    internal void OnComponentAdded(Component component)
    {
        component.OnAttached();
        if (component is Camera camera && MainCamera is null)
        {
            MainCamera = camera;
        }
        if (component is not Behaviour b)
        {
            return;
        }
        b.Order = behaviours.Count;
        behaviours.Add(b);
        if (OverridesFrame(b.GetType()))
        {
            ticking.Add(b);
        }
        pendingCreation.Add(b);
        if (buildDepth == 0)
        {
            FlushCreations();
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool isActive)
    {
        if (!IsStarted)
        {
            return;
        }
        if (!isActive)
        {
            Routines.StopAllOn(obj);
        }
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b)
            {
                continue;
            }
            if (isActive)
            {
                if (Phase == ScenePhase.Ticks)
                {
                    b.EnabledInTickPass = tickPass;
                }
                if (!b.Created)
                {
                    Create(b);
                }
                else
                {
                    b.OnEnabled();
                }
            }
            else if (b.Created)
            {
                b.OnDisabled();
            }
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf)
            {
                OnActiveInHierarchyChanged(child, isActive);
            }
        }
    }

    internal void NotifyLeftView(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { Created: true } b && obj.ActiveInHierarchy)
            {
                b.OnLeftView();
            }
        }
    }

    internal void NotifyPointer(SceneObject obj, bool press)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { Created: true } b && obj.ActiveInHierarchy)
            {
                if (press)
                {
                    b.OnPointerPress();
                }
                else
                {
                    b.OnPointerRelease();
                }
            }
        }
    }

    private void FlushCreations()
    {
        if (!IsStarted || buildDepth > 0)
        {
            return;
        }
        for (var i = 0; i < pendingCreation.Count; i++)
        {
            var b = pendingCreation[i];
            if (!b.Created && b.IsActive)
            {
                Create(b);
            }
        }
        pendingCreation.Clear();
    }

    private void Create(Behaviour b)
    {
        SceneReferences.Check(b);
        if (Phase == ScenePhase.Ticks)
        {
            b.EnabledInTickPass = tickPass;
        }
        b.Created = true;
        awaitingFirstFrame.Add(b);
        b.OnCreated();
        if (b.IsActive)
        {
            b.OnEnabled();
        }
    }

    private void RunFirstFrames()
    {
        var kept = 0;
        for (var i = 0; i < awaitingFirstFrame.Count; i++)
        {
            var b = awaitingFirstFrame[i];
            if (b.IsActive)
            {
                b.HadFirstFrame = true;
                b.OnFirstFrame();
            }
            else
            {
                awaitingFirstFrame[kept++] = b;
            }
        }
        awaitingFirstFrame.RemoveRange(kept, awaitingFirstFrame.Count - kept);
    }

    private void RunTicks()
    {
        tickPass++;
        var count = ticking.Count;
        for (var i = 0; i < count; i++)
        {
            var b = ticking[i];
            if (b.HadFirstFrame && b.IsActive && b.EnabledInTickPass != tickPass)
            {
                b.OnFrame();
            }
        }
    }

    private static bool OverridesFrame(Type type) =>
        type.GetMethod(nameof(Behaviour.OnFrame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Behaviour);
}
