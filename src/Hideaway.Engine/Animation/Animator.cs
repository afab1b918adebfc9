namespace Hideaway.Engine;

/// <summary>Plays the clip its controller picks from the parameters, drives the object's sprite renderer,
/// and fires a clip's end event once per entry into its state.</summary>
public sealed class FramePlayer : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private FrameChart? _controller;
    private SpriteDrawer? _renderer;
    private bool _endFired;
    // the last pick, reused while neither the parameters nor the controller changed
    private FrameState? _picked;
    private int _parameters, _pickedParameters = -1, _pickedController = -1;

    public FrameChart? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _pickedParameters = -1;
            State = null;
            StateTime = 0;
        }
    }

    public FrameState? State { get; private set; }
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1;

    /// <summary>Optional renderer to drive; defaults to the one on the same object.</summary>
    public SpriteDrawer? Target { get => _renderer; set => _renderer = value; }

    protected internal override void OnCreate() => _renderer ??= Get<SpriteDrawer>();

    // An inactive animator does not tick, so it never sees parameters that change back and forth while it is
    // off: a civilian hidden at the end of "Hide" and shown again, then told to hide in that same frame, would
    // stay in the finished state and its end event would never come. It starts its state afresh instead.
    protected internal override void OnSwitchOff()
    {
        State = null;
        StateTime = 0;
    }

    public void SetBool(string name, bool value)
    {
        Check(name, isInt: false);
        if (_bools.TryGetValue(name, out var was) && was == value) return;
        _bools[name] = value;
        _parameters++;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value)
    {
        Check(name, isInt: true);
        if (_ints.TryGetValue(name, out var was) && was == value) return;
        _ints[name] = value;
        _parameters++;
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    private void Check(string name, bool isInt)
    {
        if (_controller == null) return;
        var known = isInt ? _controller.HasInt(name) : _controller.HasBool(name);
        if (!known && _warned.Add(name))
            World.Log.Warn($"animator {_controller.Name} on {Entity.Name} has no parameter {name}");
    }

    internal void Tick(float dt)
    {
        if (_controller == null) return;
        var next = Pick(_controller);
        if (next != State)
        {
            State = next;
            StateTime = 0;
            _endFired = false;
        }
        else StateTime += dt * Speed;
        if (State == null) return;
        var clip = State.Clip;
        // the picture only matters to whoever looks; the clip's timing and its end event are the rules'
        if (World.Presenting && _renderer != null && _renderer.IsAlive)
        {
            var frame = clip.FrameAt(StateTime);
            if (frame != null) _renderer.Sprite = frame;
        }
        if (!clip.Loop && !_endFired && StateTime + 1e-6 >= clip.Duration)
        {
            _endFired = true;
            if (clip.EndEvent != null && World.Messages.Send(Entity, clip.EndEvent) == 0)
                World.Log.Warn($"clip {clip.Name} calls {clip.EndEvent}, which nothing on {Entity.Name} offers");
        }
    }

    private FrameState? Pick(FrameChart controller)
    {
        if (controller.ReadsOnlyParameters && _pickedParameters == _parameters && _pickedController == controller.Version) return _picked;
        _picked = controller.Pick(this);
        _pickedParameters = _parameters;
        _pickedController = controller.Version;
        return _picked;
    }
}

internal static class AnimatorSystem
{
    public static void Tick(World world)
    {
        var dt = world.Time.DeltaTime;
        var list = world.Registry.Animators;
        var n = list.Count;
        if (n == 0) return;
        // a copy, as an end event may add or remove animators
        var buf = world.AnimatorBuffer;
        if (buf.Length < n) world.AnimatorBuffer = buf = new FramePlayer[n * 2];
        list.CopyTo(buf);
        for (var i = 0; i < n; i++)
        {
            var a = buf[i];
            buf[i] = null!;
            if (a.IsLive) a.Tick(dt);
        }
    }
}
