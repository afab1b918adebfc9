/*
 * Takes components from creation to removal and calls the per-frame callbacks of those switched
 * on. Created leads to Activate, at once or when the outermost EndDefer runs; Activate runs
 * OnCreate once, registers the component, calls OnSwitchOn, then adds it to the call lists and the
 * first-frame queue. Deactivate undoes the registration and the lists, and Destroyed finishes with
 * OnRemove. The per-frame runs pass over a component until RunFirstFrames has called its
 * OnFirstFrame.
 */
namespace Hideaway.Engine;

/// <summary>Drives component callbacks and keeps the per-frame call lists.</summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly CallList _update = new();
    private readonly CallList _fixed = new();
    private readonly CallList _late = new();
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<Component> _pendingCreate = new();
    private Component[] _startBuffer = new Component[64];
    private int _deferDepth;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Holds back OnCreate while a template builds its whole hierarchy, so OnCreate sees every sibling.</summary>
    internal void BeginDefer() => _deferDepth++;

    internal void EndDefer()
    {
        // Deferrals nest: with two open, the first EndDefer only lowers the depth to 1 and the
        // second releases the queue.
        if (--_deferDepth > 0) return;
        // Copied and emptied before any callback runs, so a callback that defers again starts with
        // an empty queue.
        var list = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in list) CreateAndSwitchOn(c);
    }

    internal void Created(Component c)
    {
        c.CreatedFrame = _world.Time.FrameCount;
        if (_deferDepth > 0) _pendingCreate.Add(c);
        else CreateAndSwitchOn(c);
    }

    private void CreateAndSwitchOn(Component c)
    {
        if (c.IsRemoved || !c.Entity.IsOnInTree) return; // woken on first activation
        Activate(c);
    }

    internal void Activate(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Awoken)
        {
            // Set before the call, so that an Activate from inside OnCreate cannot run it a second
            // time.
            c.Awoken = true;
            c.OnCreate();
            // OnCreate may have removed the component or switched its entity off; it then counts
            // as created but is not switched on.
            if (c.IsRemoved || !c.Entity.IsOnInTree) return;
        }
        // EnabledState records that the switch-on has been carried out, whereas Enabled is the
        // wish. Activating twice therefore registers once.
        if (!c.Enabled || c.EnabledState) return;
        c.EnabledState = true;
        _world.HierarchyChanged();
        _world.Registry.Register(c);
        c.OnSwitchOn();
        // OnSwitchOn may have switched the component off again. Deactivate has then already
        // cleared the lists, and adding it now would leave a stale entry.
        if (!c.EnabledState) return;
        Add(c);
        // The queue entry survives being switched off, so FirstFrameQueued stops an off-and-on
        // cycle from queueing the component twice.
        if (!c.HadFirstFrame && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            _pendingFirstFrame.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.EnabledState) return;
        c.EnabledState = false;
        _world.HierarchyChanged();
        Remove(c);
        _world.Registry.Unregister(c);
        // Disabling just the component leaves its scheduled work alone; StopAll is called here
        // only when the entity itself is off in the tree.
        if (!c.Entity.IsOnInTree) _world.Scheduler.StopAll(c);
        c.OnSwitchOff();
    }

    internal void Destroyed(Component c)
    {
        if (c.IsRemoved) return;
        // Comes before IsRemoved is set, so OnSwitchOff precedes OnRemove. A component that never
        // woke gets neither.
        if (c.EnabledState) Deactivate(c);
        c.IsRemoved = true;
        _world.Scheduler.StopAll(c);
        _world.Scheduler.CancelCall(c, null);
        _world.Tweens.StopAllOf(c.Entity);
        if (c.Awoken) c.OnRemove();
    }

    private void Add(Component c)
    {
        var k = ComponentKinds.Of(c);
        // Remove has no such test, because removing an item that is not in a list does nothing.
        if (k.PresentationOnly && !_world.Presenting) return;
        if (k.HasEachFrame) _update.Add(c);
        if (k.HasEachStep) _fixed.Add(c);
        if (k.HasAfterFrame) _late.Add(c);
    }

    private void Remove(Component c)
    {
        var k = ComponentKinds.Of(c);
        if (k.HasEachFrame) _update.Remove(c);
        if (k.HasEachStep) _fixed.Remove(c);
        if (k.HasAfterFrame) _late.Remove(c);
    }

    internal void RunFirstFrames()
    {
        var count = _pendingFirstFrame.Count;
        if (count == 0) return;
        var frame = _world.Time.FrameCount;
        if (_startBuffer.Length < count) _startBuffer = new Component[count * 2];
        int keep = 0, ready = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (c.IsRemoved) { c.FirstFrameQueued = false; continue; }
            // A component created in frame 10 waits until frame 11, and one that is switched off
            // waits until it is on again. Those kept are packed to the front in order; keep never
            // passes i, so no unread entry is overwritten.
            if (c.CreatedFrame >= frame || !c.EnabledState) _pendingFirstFrame[keep++] = c;
            else _startBuffer[ready++] = c;
        }
        // With 5 queued and 2 kept, the last 3 go. This happens before any callback, so components
        // queued by OnFirstFrame wait for the next call.
        _pendingFirstFrame.RemoveRange(keep, count - keep);
        for (var i = 0; i < ready; i++)
        {
            var c = _startBuffer[i];
            c.FirstFrameQueued = false;
            // Checked again because an OnFirstFrame earlier in this loop may have removed this
            // component.
            if (c.HadFirstFrame || c.IsRemoved) continue;
            c.HadFirstFrame = true;
            c.OnFirstFrame();
        }
        Array.Clear(_startBuffer, 0, ready);
    }

    internal void RunEachFrame() => _update.Run(static c => c.EachFrame(), true);
    internal void RunEachStep() => _fixed.Run(static c => c.EachStep(), true);
    internal void RunAfterFrame() => _late.Run(static c => c.AfterFrame(), true);

    /// <summary>A list that tolerates changes while it is being walked, without allocating per frame.</summary>
    private sealed class CallList
    {
        private readonly List<Component> _items = new();
        private Component[] _buffer = new Component[64];

        public void Add(Component c) => _items.Add(c);
        public void Remove(Component c) => _items.Remove(c);

        public void Run(Action<Component> call, bool requireStarted)
        {
            var count = _items.Count;
            if (_buffer.Length < count) _buffer = new Component[count * 2];
            // Walks a snapshot: components added during the run wait for the next one, and those
            // switched off during it are caught by the EnabledState test below.
            _items.CopyTo(_buffer);
            for (var i = 0; i < count; i++)
            {
                var c = _buffer[i];
                // Drops the reference so the buffer does not keep a removed component alive.
                _buffer[i] = null!;
                if (!c.EnabledState || (requireStarted && !c.HadFirstFrame)) continue;
                call(c);
            }
        }
    }
}

/// <summary>Which per-frame callbacks a component type overrides, looked up once per type.</summary>
internal sealed record ComponentKinds(bool HasEachFrame, bool HasEachStep, bool HasAfterFrame, bool PresentationOnly)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentKinds> Cache = new();

    public static ComponentKinds Of(Component c)
    {
        if (Cache.TryGetValue(c.GetType(), out var k)) return k;
        var (update, fixedUpdate, lateUpdate) = c.OverriddenCallbacks();
        // If two threads get here for the same type, GetOrAdd gives both the entry that was stored
        // first.
        return Cache.GetOrAdd(c.GetType(), new ComponentKinds(update, fixedUpdate, lateUpdate, c is IPresentationOnly));
    }
}
