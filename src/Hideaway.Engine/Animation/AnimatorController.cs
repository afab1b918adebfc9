namespace Hideaway.Engine;

/// <summary>Animation data: declared parameters and states in priority order; the first state whose
/// condition holds plays, else the default state.</summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorState> _states = new();
    private readonly HashSet<string> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ints = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Changes with every state added, so an animator knows its last pick is stale.</summary>
    internal int Version { get; private set; }

    /// <summary>True while every state's condition reads only the animator's parameters, so the pick can
    /// only change when a parameter does.</summary>
    internal bool ReadsOnlyParameters { get; private set; } = true;
    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState? Default { get; private set; }
    public IReadOnlyCollection<string> BoolParameters => _bools;
    public IReadOnlyCollection<string> IntParameters => _ints;

    public AnimatorController Bool(params string[] names) { foreach (var n in names) _bools.Add(n); return this; }
    public AnimatorController Int(params string[] names) { foreach (var n in names) _ints.Add(n); return this; }

    /// <summary>Adds a state that plays while the bool parameter is true (checked in the order added).</summary>
    public AnimatorController WhenBool(string flag, AnimationClip clip)
    {
        _bools.Add(flag);
        _states.Add(new AnimatorState(flag, clip, a => a.GetBool(flag)));
        Version++;
        return this;
    }

    public AnimatorController When(string stateName, AnimationClip clip, Func<Animator, bool> condition)
    {
        _states.Add(new AnimatorState(stateName, clip, condition));
        ReadsOnlyParameters = false;
        Version++;
        return this;
    }

    public AnimatorController Otherwise(string stateName, AnimationClip clip)
    {
        Default = new AnimatorState(stateName, clip, static _ => true);
        Version++;
        return this;
    }

    public bool HasBool(string name) => _bools.Contains(name);
    public bool HasInt(string name) => _ints.Contains(name);

    public IEnumerable<AnimationClip> Clips =>
        _states.Select(s => s.Clip).Concat(Default != null ? new[] { Default.Clip } : Array.Empty<AnimationClip>()).Distinct();

    internal AnimatorState? Pick(Animator a)
    {
        foreach (var s in _states)
            if (s.Condition(a)) return s;
        return Default;
    }
}

public sealed record AnimatorState(string Name, AnimationClip Clip, Func<Animator, bool> Condition);
