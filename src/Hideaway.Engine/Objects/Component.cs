using System.Collections;
using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="Entity"/>. Lifecycle: <see cref="OnCreate"/> when
/// created (or first activated), <see cref="OnSwitchOn"/> each time it becomes active, <see cref="OnFirstFrame"/>
/// once before its first <see cref="EachFrame"/> on the frame after it was created, then
/// <see cref="EachStep"/> per physics step, <see cref="EachFrame"/> and <see cref="AfterFrame"/> per
/// frame; <see cref="OnSwitchOff"/> and <see cref="OnRemove"/> on the way out.
/// </summary>
public abstract class Component : ComponentBase
{
    private bool _enabled = true;
    private Entity? _gameObject;

    internal bool Awoken;
    internal bool HadFirstFrame;
    internal bool EnabledState;
    internal long CreatedFrame;
    internal bool FirstFrameQueued;

    public Entity Entity => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Placement Placement => Entity.Placement;
    public World World => Entity.World;
    public GameTime Time => Entity.World.Time;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _gameObject != null && !IsRemoved && !_gameObject.IsRemoved;
    public bool IsRemoved { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.HierarchyChanged();
            if (_gameObject == null || IsRemoved || !_gameObject.IsOnInTree) return;
            if (value) World.Lifecycle.Activate(this); else World.Lifecycle.Deactivate(this);
        }
    }

    public bool IsLive => EnabledState;

    internal void Bind(Entity go) => _gameObject = go;
    internal bool IsBound => _gameObject != null;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnSwitchOn() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnSwitchOff() { }
    protected internal virtual void OnRemove() { }
    protected internal virtual void OnTouchBegin(HitBox other) { }
    protected internal virtual void OnTouchEnd(HitBox other) { }

    /// <summary>
    /// Whether this object's type overrides each per-frame callback. A delegate to a virtual method binds the
    /// most-derived override, so it equals one bound to the empty base method only when nothing overrides it;
    /// unlike asking reflection, this costs a few delegates in every build.
    /// </summary>
    internal (bool EachFrame, bool EachStep, bool AfterFrame) OverriddenCallbacks()
    {
        Action update = EachFrame, fixedUpdate = EachStep, lateUpdate = AfterFrame;
        Action baseUpdate = base.EachFrame, baseFixedUpdate = base.EachStep, baseLateUpdate = base.AfterFrame;
        return (!update.Equals(baseUpdate), !fixedUpdate.Equals(baseFixedUpdate), !lateUpdate.Equals(baseLateUpdate));
    }

    public T? Get<T>() where T : class => Entity.Get<T>();
    public T? GetInTree<T>(bool includeInactive = false) where T : class => Entity.GetInTree<T>(includeInactive);

    // ---- timed sequences ----

    /// <summary>Starts a sequence; runs it at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, null, routine);

    /// <summary>Starts a sequence under a name, stopping any sequence of this component running under that name.</summary>
    public Routine StartRoutine(string name, IEnumerator routine)
    {
        World.Scheduler.Stop(this, name);
        return World.Scheduler.Start(this, name, routine);
    }

    /// <summary>Stops the sequence of this component running under the name; nothing happens when none runs.</summary>
    public void StopRoutine(string name) => World.Scheduler.Stop(this, name);
    public void StopRoutine(Routine? coroutine) => coroutine?.Stop();
    public void StopAllRoutines() => World.Scheduler.StopAll(this);
    public bool IsRoutineRunning(string name) => World.Scheduler.IsRunning(this, name);

    // ---- delayed calls by method name (game time) ----

    public void CallLater(string methodName, float delay) => World.Scheduler.CallLater(this, methodName, delay, -1);
    public void CallEvery(string methodName, float delay, float rate) => World.Scheduler.CallLater(this, methodName, delay, rate);
    public void CancelCall(string methodName) => World.Scheduler.CancelCall(this, methodName);
    public void CancelCall() => World.Scheduler.CancelCall(this, null);
    public bool IsCallPending(string methodName) => World.Scheduler.IsCallPending(this, methodName);

    // ---- objects ----

    public Entity Spawn(Template template, Vector3 position, float rotation = 0) =>
        World.Spawn(template, position, rotation);

    public static void Remove(Entity? obj) => obj?.World.Remove(obj);
    public void KeepAcrossScenes(Entity obj) => World.Scenes.KeepAcrossScenes(obj);

    /// <summary>Calls the parameterless method of that name on every component of this object that has one.</summary>
    public void Notify(string methodName) => World.Messages.Send(Entity, methodName);
}

/// <summary>Liveness test that treats null and destroyed alike.</summary>
public static class ComponentExtensions
{
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
    public static bool Alive(this Entity? o) => o != null && o.IsAlive;
}
