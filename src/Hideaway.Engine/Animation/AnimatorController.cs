namespace Hideaway.Engine;

/// <summary>Animation data: declared parameters and states in priority order; the first state whose
/// condition holds plays, else the default state.</summary>
public sealed class FrameChart(string name)
{
    private readonly List<FrameState> _states = new();
    private readonly HashSet<string> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ints = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Changes with every state added, so an animator knows its last pick is stale.</summary>
    internal int Version { get; private set; }

    /// <summary>True while every state's condition reads only the animator's parameters, so the pick can
    /// only change when a parameter does.</summary>
    internal bool ReadsOnlyParameters { get; private set; } = true;
    public IReadOnlyList<FrameState> States => _states;
    public FrameState? Default { get; private set; }
    public IReadOnlyCollection<string> BoolParameters => _bools;
    public IReadOnlyCollection<string> IntParameters => _ints;

    public FrameChart Bool(params string[] names) { foreach (var n in names) _bools.Add(n); return this; }
    public FrameChart Int(params string[] names) { foreach (var n in names) _ints.Add(n); return this; }

    /// <summary>Adds a state that plays while the bool parameter is true (checked in the order added).</summary>
    public FrameChart WhenBool(string flag, FrameClip clip)
    {
        _bools.Add(flag);
        _states.Add(new FrameState(flag, clip, a => a.GetBool(flag)));
        Version++;
        return this;
    }

    public FrameChart When(string stateName, FrameClip clip, Func<FramePlayer, bool> condition)
    {
        _states.Add(new FrameState(stateName, clip, condition));
        ReadsOnlyParameters = false;
        Version++;
        return this;
    }

    public FrameChart Otherwise(string stateName, FrameClip clip)
    {
        Default = new FrameState(stateName, clip, static _ => true);
        Version++;
        return this;
    }

    public bool HasBool(string name) => _bools.Contains(name);
    public bool HasInt(string name) => _ints.Contains(name);

    public IEnumerable<FrameClip> Clips =>
        _states.Select(s => s.Clip).Concat(Default != null ? new[] { Default.Clip } : Array.Empty<FrameClip>()).Distinct();

    internal FrameState? Pick(FramePlayer a)
    {
        foreach (var s in _states)
            if (s.Condition(a)) return s;
        return Default;
    }
}

public sealed record FrameState(string Name, FrameClip Clip, Func<FramePlayer, bool> Condition);
