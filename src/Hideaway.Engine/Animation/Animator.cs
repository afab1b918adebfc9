namespace Hideaway.Engine;

/// <summary>Plays the clip its controller picks from the parameters, drives the object's sprite renderer,
/// and fires a clip's end event once per entry into its state.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private SpriteRenderer? _renderer;
    private bool _endFired;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            State = null;
            StateTime = 0;
        }
    }

    public AnimatorState? State { get; private set; }
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1;

    /// <summary>Optional renderer to drive; defaults to the one on the same object.</summary>
    public SpriteRenderer? Target { get => _renderer; set => _renderer = value; }

    protected internal override void Awake() => _renderer ??= GetComponent<SpriteRenderer>();

    public void SetBool(string name, bool value)
    {
        Check(name, isInt: false);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value)
    {
        Check(name, isInt: true);
        _ints[name] = value;
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    private void Check(string name, bool isInt)
    {
        if (_controller == null) return;
        var known = isInt ? _controller.HasInt(name) : _controller.HasBool(name);
        if (!known && _warned.Add(name))
            World.Log.Warn($"animator {_controller.Name} on {GameObject.Name} has no parameter {name}");
    }

    internal void Tick(float dt)
    {
        if (_controller == null) return;
        var next = _controller.Pick(this);
        if (next != State)
        {
            State = next;
            StateTime = 0;
            _endFired = false;
        }
        else StateTime += dt * Speed;
        if (State == null) return;
        var clip = State.Clip;
        if (_renderer != null && _renderer.IsAlive)
        {
            var frame = clip.FrameAt(StateTime);
            if (frame != null) _renderer.Sprite = frame;
        }
        if (!clip.Loop && !_endFired && StateTime + 1e-6 >= clip.Duration)
        {
            _endFired = true;
            if (clip.EndEvent != null && World.Messages.Send(GameObject, clip.EndEvent) == 0)
                World.Log.Warn($"clip {clip.Name} calls {clip.EndEvent}, which nothing on {GameObject.Name} offers");
        }
    }
}

internal static class AnimatorSystem
{
    private static readonly ThreadLocal<List<Animator>> Buffer = new(() => new List<Animator>());

    public static void Tick(World world)
    {
        var dt = world.Time.DeltaTime;
        var buf = Buffer.Value!;
        buf.Clear();
        buf.AddRange(world.Registry.Animators);
        foreach (var a in buf)
            if (a.IsActiveAndEnabled) a.Tick(dt);
        buf.Clear();
    }
}
