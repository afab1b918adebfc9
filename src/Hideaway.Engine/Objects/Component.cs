using System.Collections;
using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> when
/// created (or first activated), <see cref="OnEnable"/> each time it becomes active, <see cref="Start"/>
/// once before its first <see cref="Update"/> on the frame after it was created, then
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/> per
/// frame; <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Component : ComponentBase
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState;
    internal long CreatedFrame;
    internal bool StartQueued;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameTime Time => GameObject.World.Time;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _gameObject != null && !IsDestroyed && !_gameObject.IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.HierarchyChanged();
            if (_gameObject == null || IsDestroyed || !_gameObject.ActiveInHierarchy) return;
            if (value) World.Lifecycle.Activate(this); else World.Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledState;

    internal void Bind(GameObject go) => _gameObject = go;
    internal bool IsBound => _gameObject != null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(BoxCollider2D other) { }
    protected internal virtual void OnTriggerExit2D(BoxCollider2D other) { }

    /// <summary>
    /// Whether this object's type overrides each per-frame callback. A delegate to a virtual method binds the
    /// most-derived override, so it equals one bound to the empty base method only when nothing overrides it;
    /// unlike asking reflection, this costs a few delegates in every build.
    /// </summary>
    internal (bool Update, bool FixedUpdate, bool LateUpdate) OverriddenCallbacks()
    {
        Action update = Update, fixedUpdate = FixedUpdate, lateUpdate = LateUpdate;
        Action baseUpdate = base.Update, baseFixedUpdate = base.FixedUpdate, baseLateUpdate = base.LateUpdate;
        return (!update.Equals(baseUpdate), !fixedUpdate.Equals(baseFixedUpdate), !lateUpdate.Equals(baseLateUpdate));
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ---- timed sequences ----

    /// <summary>Starts a sequence; runs it at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, null, routine);

    /// <summary>Starts a sequence under a name, stopping any sequence of this component running under that name.</summary>
    public Coroutine StartCoroutine(string name, IEnumerator routine)
    {
        World.Scheduler.Stop(this, name);
        return World.Scheduler.Start(this, name, routine);
    }

    /// <summary>Stops the sequence of this component running under the name; nothing happens when none runs.</summary>
    public void StopCoroutine(string name) => World.Scheduler.Stop(this, name);
    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();
    public void StopAllCoroutines() => World.Scheduler.StopAll(this);
    public bool IsCoroutineRunning(string name) => World.Scheduler.IsRunning(this, name);

    // ---- delayed calls by method name (game time) ----

    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Scheduler.Invoke(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    // ---- objects ----

    public GameObject Spawn(Template template, Vector3 position, float rotation = 0) =>
        World.Spawn(template, position, rotation);

    public static void Destroy(GameObject? obj) => obj?.World.Destroy(obj);
    public void DontDestroyOnLoad(GameObject obj) => World.Scenes.DontDestroyOnLoad(obj);

    /// <summary>Calls the parameterless method of that name on every component of this object that has one.</summary>
    public void SendMessage(string methodName) => World.Messages.Send(GameObject, methodName);
}

/// <summary>Liveness test that treats null and destroyed alike.</summary>
public static class ComponentExtensions
{
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
    public static bool Alive(this GameObject? o) => o != null && o.IsAlive;
}
