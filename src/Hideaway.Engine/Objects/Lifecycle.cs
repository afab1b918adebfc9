/*
 * Takes components through waking, enabling, starting, per-frame calls, disabling and destruction.
 * Created leads to Activate, which wakes the component, registers it, adds it to the call lists
 * its type needs and queues its start; Deactivate undoes the registration and the listing.
 * RunStarts works off that queue, and the per-frame runs skip a component until its Started flag
 * is set. The flags on the component are set before the matching callback runs, so a nested call
 * finds the step already taken.
 */
namespace Hideaway.Engine;

/// <summary>Drives component callbacks and keeps the per-frame call lists.</summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly UpdateList _update = new();
    private readonly UpdateList _fixed = new();
    private readonly UpdateList _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private Component[] _startBuffer = new Component[64];
    private int _deferDepth;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Holds back Awake while a template builds its whole hierarchy, so Awake sees every sibling.</summary>
    internal void BeginDefer() => _deferDepth++;

    internal void EndDefer()
    {
        // Only the outermost EndDefer goes on. The queue is copied and cleared before the walk
        // because an Awake may open another deferral that fills it again.
        if (--_deferDepth > 0) return;
        var list = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in list) AwakeAndEnable(c);
    }

    internal void Created(Component c)
    {
        c.CreatedFrame = _world.Time.FrameCount;
        if (_deferDepth > 0) _pendingAwake.Add(c);
        else AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return; // woken on first activation
        Activate(c);
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call so that a nested Activate from inside Awake does not wake it
            // again. Awake may also destroy or hide its own object, hence the check that follows.
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledState) return;
        c.EnabledState = true;
        _world.HierarchyChanged();
        _world.Registry.Register(c);
        c.OnEnable();
        // OnEnable may have switched the component off again; Deactivate has then already undone
        // the registration, so it must not enter the call lists.
        if (!c.EnabledState) return;
        Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.EnabledState) return;
        c.EnabledState = false;
        _world.HierarchyChanged();
        Remove(c);
        _world.Registry.Unregister(c);
        if (!c.GameObject.ActiveInHierarchy) _world.Scheduler.StopAll(c);
        c.OnDisable();
    }

    internal void Destroyed(Component c)
    {
        if (c.IsDestroyed) return;
        // Deactivate runs while IsDestroyed is still false, so OnDisable comes before OnDestroy
        // and sees a component not yet marked.
        if (c.EnabledState) Deactivate(c);
        c.IsDestroyed = true;
        _world.Scheduler.StopAll(c);
        _world.Scheduler.CancelInvoke(c, null);
        _world.Tweens.KillOwner(c.GameObject);
        if (c.Awoken) c.OnDestroy();
    }

    private void Add(Component c)
    {
        var k = ComponentKinds.Of(c);
        if (k.PresentationOnly && !_world.Presenting) return;
        if (k.HasUpdate) _update.Add(c);
        if (k.HasFixedUpdate) _fixed.Add(c);
        if (k.HasLateUpdate) _late.Add(c);
    }

    private void Remove(Component c)
    {
        var k = ComponentKinds.Of(c);
        if (k.HasUpdate) _update.Remove(c);
        if (k.HasFixedUpdate) _fixed.Remove(c);
        if (k.HasLateUpdate) _late.Remove(c);
    }

    internal void RunStarts()
    {
        var count = _pendingStart.Count;
        if (count == 0) return;
        var frame = _world.Time.FrameCount;
        if (_startBuffer.Length < count) _startBuffer = new Component[count * 2];
        int keep = 0, ready = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { c.StartQueued = false; continue; }
            // A component created in frame 10 starts in frame 11 at the earliest. One that is
            // switched off stays queued with StartQueued set, so enabling it again does not queue
            // it twice.
            if (c.CreatedFrame >= frame || !c.EnabledState) _pendingStart[keep++] = c;
            else _startBuffer[ready++] = c;
        }
        // Waiting entries were moved to the front in their order. The cut happens before any Start
        // runs, so what a Start queues is left for the next call.
        _pendingStart.RemoveRange(keep, count - keep);
        for (var i = 0; i < ready; i++)
        {
            var c = _startBuffer[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            c.Started = true;
            c.Start();
        }
        Array.Clear(_startBuffer, 0, ready);
    }

    internal void RunUpdate() => _update.Run(static c => c.Update(), true);
    internal void RunFixedUpdate() => _fixed.Run(static c => c.FixedUpdate(), true);
    internal void RunLateUpdate() => _late.Run(static c => c.LateUpdate(), true);

    /// <summary>A list that tolerates changes while it is being walked, without allocating per frame.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component> _items = new();
        private Component[] _buffer = new Component[64];

        public void Add(Component c) => _items.Add(c);
        public void Remove(Component c) => _items.Remove(c);

        public void Run(Action<Component> call, bool requireStarted)
        {
            var count = _items.Count;
            if (_buffer.Length < count) _buffer = new Component[count * 2];
            // The walk uses a copy, so a callback may add or remove components: additions wait for
            // the next Run, and removals are skipped through EnabledState.
            _items.CopyTo(_buffer);
            for (var i = 0; i < count; i++)
            {
                var c = _buffer[i];
                _buffer[i] = null!;
                if (!c.EnabledState || (requireStarted && !c.Started)) continue;
                call(c);
            }
        }
    }
}

/// <summary>Which per-frame callbacks a component type overrides, looked up once per type.</summary>
internal sealed record ComponentKinds(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate, bool PresentationOnly)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentKinds> Cache = new();

    public static ComponentKinds Of(Component c)
    {
        if (Cache.TryGetValue(c.GetType(), out var k)) return k;
        var (update, fixedUpdate, lateUpdate) = c.OverriddenCallbacks();
        // Two threads may both build the value for a type; GetOrAdd keeps one and hands it to
        // both.
        return Cache.GetOrAdd(c.GetType(), new ComponentKinds(update, fixedUpdate, lateUpdate, c is IPresentationOnly));
    }
}
