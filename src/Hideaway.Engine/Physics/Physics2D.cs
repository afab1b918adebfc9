using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// Trigger contacts, computed after every physics step by comparing this step's overlapping pairs with
/// the last. A contact starts when two enabled areas of active objects begin to overlap (also when an
/// area is switched on over another). When an area is switched off, hidden or destroyed, its contacts end
/// without calling its own object's exit handlers; the other party's exit handlers are called.
/// </summary>
public sealed class HitBoxes
{
    private readonly World _world;
    // this step's and the last step's contacts, each in the order they were found (so contacts end and start
    // in a fixed order); a handful at a time, so a linear search beats hashing
    private Contacts _previous = new();
    private Contacts _current = new();
    private readonly Contacts _ended = new();
    private readonly Contacts _started = new();
    private readonly List<Component> _handlers = new();
    private int _nextId;

    internal HitBoxes(World world) => _world = world;

    public int ContactCount => _previous.Count;

    private struct Contact
    {
        public long Key;
        public HitBox A, B;
    }

    /// <summary>A plain growable array (a list of a struct of ours would be compiled at run time, not ahead).</summary>
    private sealed class Contacts
    {
        public Contact[] Items = new Contact[16];
        public int Count;

        public void Add(in Contact c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
        }

        public bool Has(long key)
        {
            for (var i = 0; i < Count; i++)
                if (Items[i].Key == key) return true;
            return false;
        }
    }

    private struct Area
    {
        public HitBox Collider;
        public Entity Owner;
        public Vector2 Min, Max;
        public bool Static;
    }

    private Area[] _areas = new Area[32];
    private int[] _moving = new int[32];
    private long _placement = -1;
    private int _hierarchy = -1;
    // which areas take part, in list order; the same until the hierarchy changes (areas switched, added, removed)
    private int _count, _movers, _areasHierarchy = -1;

    internal void Step()
    {
        // Nothing moved, resized, appeared or switched since the last step: its contacts stand, none start or end.
        if (_placement == _world.PlacementVersion && _hierarchy == _world.HierarchyVersion) return;
        _placement = _world.PlacementVersion;
        _hierarchy = _world.HierarchyVersion;
        _current.Clear();
        if (_areasHierarchy != _hierarchy) TakeAreas();
        // the enabled areas in list order (so contacts start in the same order), with their bounds as of this step
        int n = _count, moving = _movers;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref _areas[i];
            a.Collider.GetBounds(out a.Min, out a.Max);
        }
        // every pair in list order, but a static area is only compared with the moving ones after it
        for (var i = 0; i < n; i++)
        {
            ref var a = ref _areas[i];
            if (a.Static)
                for (var m = 0; m < moving; m++)
                {
                    var j = _moving[m];
                    if (j > i) Compare(ref a, ref _areas[j]);
                }
            else
                for (var j = i + 1; j < n; j++) Compare(ref a, ref _areas[j]);
        }

        _ended.Clear();
        _started.Clear();
        for (var i = 0; i < _previous.Count; i++)
            if (!_current.Has(_previous.Items[i].Key)) _ended.Add(_previous.Items[i]);
        for (var i = 0; i < _current.Count; i++)
            if (!_previous.Has(_current.Items[i].Key)) _started.Add(_current.Items[i]);
        (_previous, _current) = (_current, _previous);

        for (var i = 0; i < _ended.Count; i++)
        {
            var (a, b) = (_ended.Items[i].A, _ended.Items[i].B);
            var aOn = a.IsLive;
            var bOn = b.IsLive;
            if (aOn) Dispatch(a, b, enter: false);
            if (bOn) Dispatch(b, a, enter: false);
        }
        for (var i = 0; i < _started.Count; i++)
        {
            var (a, b) = (_started.Items[i].A, _started.Items[i].B);
            if (a.IsLive && b.IsLive) Dispatch(a, b, enter: true);
            if (a.IsLive && b.IsLive) Dispatch(b, a, enter: true);
        }
    }

    private void TakeAreas()
    {
        var list = _world.Registry.Colliders;
        Array.Clear(_areas, 0, _count);
        int n = 0, moving = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.PhysicsId == 0) c.PhysicsId = ++_nextId;
            if (!c.IsLive) continue;
            if (n == _areas.Length)
            {
                Array.Resize(ref _areas, n * 2);
                Array.Resize(ref _moving, n * 2);
            }
            _areas[n] = new Area { Collider = c, Owner = c.Entity, Static = c.IsStatic };
            if (!c.IsStatic) _moving[moving++] = n;
            n++;
        }
        (_count, _movers, _areasHierarchy) = (n, moving, _hierarchy);
    }

    private void Compare(ref Area a, ref Area b)
    {
        if ((a.Static && b.Static) || a.Owner == b.Owner) return;
        if (!(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y)) return;
        var (x, y) = a.Collider.PhysicsId < b.Collider.PhysicsId ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
        _current.Add(new Contact { Key = Key(x, y), A = x, B = y });
    }

    /// <summary>True while the two areas are in contact (as of the last physics step).</summary>
    public bool InContact(HitBox a, HitBox b)
    {
        if (a.PhysicsId == 0 || b.PhysicsId == 0) return false;
        var (x, y) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
        return _previous.Has(Key(x, y));
    }

    private static long Key(HitBox a, HitBox b) => ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;

    private void Dispatch(HitBox self, HitBox other, bool enter)
    {
        _handlers.Clear();
        _handlers.AddRange(self.Entity.Components);
        foreach (var c in _handlers)
        {
            if (!c.IsAlive || !c.Awoken) continue;
            try
            {
                if (enter) c.OnTouchBegin(other); else c.OnTouchEnd(other);
            }
            catch (Exception e) { _world.Log.Error($"trigger handler of {c.GetType().Name} failed: {e}"); }
        }
        _handlers.Clear();
    }
}
