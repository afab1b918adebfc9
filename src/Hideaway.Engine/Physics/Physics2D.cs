namespace Hideaway.Engine;

/// <summary>
/// Trigger contacts, computed after every physics step by comparing this step's overlapping pairs with
/// the last. A contact starts when two enabled areas of active objects begin to overlap (also when an
/// area is switched on over another). When an area is switched off, hidden or destroyed, its contacts end
/// without calling its own object's exit handlers; the other party's exit handlers are called.
/// </summary>
public sealed class Physics2D
{
    private readonly World _world;
    private Dictionary<long, (BoxCollider2D A, BoxCollider2D B)> _previous = new();
    private Dictionary<long, (BoxCollider2D A, BoxCollider2D B)> _current = new();
    private readonly List<(BoxCollider2D A, BoxCollider2D B)> _ended = new();
    private readonly List<(BoxCollider2D A, BoxCollider2D B)> _started = new();
    private readonly List<Component> _handlers = new();
    private int _nextId;

    internal Physics2D(World world) => _world = world;

    public int ContactCount => _previous.Count;

    internal void Step()
    {
        var list = _world.Registry.Colliders;
        _current.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.PhysicsId == 0) a.PhysicsId = ++_nextId;
            if (!a.IsActiveAndEnabled) continue;
            for (var j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (b.PhysicsId == 0) b.PhysicsId = ++_nextId;
                if (!b.IsActiveAndEnabled || (a.IsStatic && b.IsStatic) || a.GameObject == b.GameObject) continue;
                if (!a.Overlaps(b)) continue;
                var (x, y) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
                _current[Key(x, y)] = (x, y);
            }
        }

        _ended.Clear();
        _started.Clear();
        foreach (var (k, pair) in _previous)
            if (!_current.ContainsKey(k)) _ended.Add(pair);
        foreach (var (k, pair) in _current)
            if (!_previous.ContainsKey(k)) _started.Add(pair);
        (_previous, _current) = (_current, _previous);

        foreach (var (a, b) in _ended)
        {
            var aOn = a.IsActiveAndEnabled;
            var bOn = b.IsActiveAndEnabled;
            if (aOn) Dispatch(a, b, enter: false);
            if (bOn) Dispatch(b, a, enter: false);
        }
        foreach (var (a, b) in _started)
        {
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled) Dispatch(a, b, enter: true);
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled) Dispatch(b, a, enter: true);
        }
    }

    /// <summary>True while the two areas are in contact (as of the last physics step).</summary>
    public bool InContact(BoxCollider2D a, BoxCollider2D b)
    {
        if (a.PhysicsId == 0 || b.PhysicsId == 0) return false;
        var (x, y) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
        return _previous.ContainsKey(Key(x, y));
    }

    private static long Key(BoxCollider2D a, BoxCollider2D b) => ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;

    private void Dispatch(BoxCollider2D self, BoxCollider2D other, bool enter)
    {
        _handlers.Clear();
        _handlers.AddRange(self.GameObject.Components);
        foreach (var c in _handlers)
        {
            if (!c.IsAlive || !c.Awoken) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other); else c.OnTriggerExit2D(other);
            }
            catch (Exception e) { _world.Log.Error($"trigger handler of {c.GetType().Name} failed: {e}"); }
        }
        _handlers.Clear();
    }
}
