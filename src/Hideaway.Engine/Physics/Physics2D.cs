using System.Numerics;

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

    private struct Area
    {
        public BoxCollider2D Collider;
        public GameObject Owner;
        public Vector2 Min, Max;
        public bool Static;
    }

    private Area[] _areas = new Area[32];

    internal void Step()
    {
        var list = _world.Registry.Colliders;
        _current.Clear();
        // the enabled areas with their bounds, once per step, in list order (so contacts start in the same order)
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.PhysicsId == 0) c.PhysicsId = ++_nextId;
            if (!c.IsActiveAndEnabled) continue;
            if (n == _areas.Length) Array.Resize(ref _areas, n * 2);
            var (min, max) = c.Bounds;
            _areas[n++] = new Area { Collider = c, Owner = c.GameObject, Min = min, Max = max, Static = c.IsStatic };
        }
        for (var i = 0; i < n; i++)
        {
            ref var a = ref _areas[i];
            for (var j = i + 1; j < n; j++)
            {
                ref var b = ref _areas[j];
                if ((a.Static && b.Static) || a.Owner == b.Owner) continue;
                if (!(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y)) continue;
                var (x, y) = a.Collider.PhysicsId < b.Collider.PhysicsId ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
                _current[Key(x, y)] = (x, y);
            }
        }
        Array.Clear(_areas, 0, n);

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
