using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// One running game: its clock, time, objects, scenes and systems. There are no engine singletons, so
/// several worlds can run side by side in one process.
/// </summary>
public sealed class World
{
    private int _nextId;
    private double _lastClock;
    private double _fixedAccumulator;
    private readonly List<Entity> _destroyQueue = new();

    /// <summary>Upper bound on physics steps per frame, so a long stall does not spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public World(IClock? clock = null, ILog? log = null, int seed = 0)
    {
        Clock = clock ?? new VirtualClock();
        Log = log ?? NullLog.Instance;
        Random = new Random(seed);
        Lifecycle = new Lifecycle(this);
        Registry = new Registry();
        Scheduler = new Scheduler(this);
        Messages = new Messages(this);
        Scenes = new SceneSwitcher(this);
        Templates = new TemplateLibrary(this);
        HitBoxes = new HitBoxes(this);
        Tweens = new TweenService(this);
        Camera = new CameraRig();
        Input = new InputState();
        Ui = new UiSystem(this);
        _lastClock = Clock.Now;
    }

    public IClock Clock { get; }
    public ILog Log { get; set; }
    public Random Random { get; set; }
    public GameTime Time { get; } = new();
    public Lifecycle Lifecycle { get; }
    public Registry Registry { get; }
    public Scheduler Scheduler { get; }
    public Messages Messages { get; }
    public SceneSwitcher Scenes { get; }
    public TemplateLibrary Templates { get; }
    public HitBoxes HitBoxes { get; }
    public TweenService Tweens { get; }
    public CameraRig Camera { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();
    public ScreenSettings Screen { get; } = new();

    /// <summary>
    /// False when nothing of this world is drawn or heard (a headless run): the engine then skips work whose
    /// only effect is what would be shown (animation frames, the camera's glide, presentation-only components),
    /// and everything the rules see runs as before.
    /// </summary>
    public bool Presenting { get; set; } = true;

    /// <summary>Bumped whenever an object's activity, parent or components change, so walks over the
    /// hierarchy can be reused until it does.</summary>
    internal int HierarchyVersion;

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Bumped whenever anything moves or is resized: a local position or scale is set, or a trigger
    /// area changes its box (parents change the hierarchy version).</summary>
    internal long PlacementVersion;

    /// <summary>Bumped whenever an interface element's rectangle or click blocking changes.</summary>
    internal int LayoutVersion;

    internal FramePlayer[] AnimatorBuffer = new FramePlayer[8];

    /// <summary>Work off the game thread that a virtual-clock frame waits for before it starts.</summary>
    public OutsideWork Outside { get; } = new();

    /// <summary>Opens an address with the system's handler (the window backend sets this).</summary>
    public Action<string> OpenUrl { get; set; } = _ => { };

    /// <summary>Asked to close (a quit button, the window's close box, a signal from another thread).</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested);
    public void Quit() => Volatile.Write(ref _quitRequested, true);
    private bool _quitRequested;

    internal int NextObjectId() => ++_nextId;

    public Entity CreateEntity(string name) => CreateEntity(name, Scenes.Current);

    internal Entity CreateEntity(string name, Scene? scene)
    {
        var o = new Entity(this, name, scene);
        Scenes.Track(o);
        return o;
    }

    /// <summary>Places a template: builds its hierarchy, then wakes its components (so OnCreate sees the whole object).</summary>
    public Entity Spawn(Template template, Vector3 position, float rotation = 0)
    {
        Lifecycle.BeginDefer();
        try
        {
            var o = CreateEntity(template.Path);
            o.Placement.LocalPosition = position;
            o.Placement.LocalRotation = rotation;
            template.Build(o);
            o.Placement.LocalPosition = position;
            return o;
        }
        finally { Lifecycle.EndDefer(); }
    }

    /// <summary>Builds an object through a recipe, with OnCreate held back until it is complete.</summary>
    public Entity Build(string name, Action<Entity> build)
    {
        Lifecycle.BeginDefer();
        try
        {
            var o = CreateEntity(name);
            build(o);
            return o;
        }
        finally { Lifecycle.EndDefer(); }
    }

    /// <summary>Destroys the object: it tests as not alive at once and leaves the world at the end of the frame.</summary>
    public void Remove(Entity obj)
    {
        if (obj.IsRemoved) return;
        obj.MarkRemoved();
        _destroyQueue.Add(obj);
    }

    internal void RemoveNow(Entity obj)
    {
        obj.MarkRemoved();
        Detach(obj);
    }

    private static void Detach(Entity obj)
    {
        obj.World.HierarchyChanged();
        obj.Placement.SetParent(null);
        obj.Scene?.Objects.Remove(obj);
        foreach (var c in obj.Placement.Children.ToArray()) Detach(c.Entity);
    }

    /// <summary>Runs one frame, taking the real time elapsed from the clock.</summary>
    public void Frame()
    {
        if (Clock is VirtualClock) Outside.WaitForAll();
        var now = Clock.Now;
        var dt = now - _lastClock;
        _lastClock = now;
        RunFrame(dt);
    }

    /// <summary>Advances a virtual clock by <paramref name="dt"/> and runs one frame.</summary>
    public void Step(double dt)
    {
        if (Clock is VirtualClock vc) vc.Advance(dt);
        Frame();
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed on a virtual clock.</summary>
    public void RunFor(double seconds, double dt = 1.0 / 30)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end) Step(dt);
    }

    /// <summary>Runs frames until the condition holds or the limit of real seconds passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double dt = 1.0 / 30)
    {
        var end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end) return false;
            Step(dt);
        }
        return true;
    }

    private void RunFrame(double realDelta)
    {
        Time.BeginFrame(realDelta);
        Ui.ProcessInput();
        Lifecycle.RunFirstFrames();
        Scheduler.Tick();

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + 1e-9 >= GameTime.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            Time.FixedTime += GameTime.FixedDeltaTime;
            Lifecycle.RunEachStep();
            HitBoxes.Step();
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, GameTime.FixedDeltaTime);

        Lifecycle.RunEachFrame();
        Tweens.Tick();
        AnimatorSystem.Tick(this);
        ParticleEffect.TickAll(this);
        Lifecycle.RunAfterFrame();
        if (Presenting) Camera.Tick(Time.DeltaTime);
        Scenes.TickAsync();

        if (_destroyQueue.Count > 0)
        {
            foreach (var o in _destroyQueue) Detach(o);
            _destroyQueue.Clear();
        }
        Scenes.EndOfFrame();
        Input.EndFrame();
    }
}
