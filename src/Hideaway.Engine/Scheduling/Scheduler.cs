/*
 * Advances routines and named delayed calls from Tick, which runs posted actions first, then the
 * routines that are due, then the calls that are due. Both lists are walked through a copy in a
 * reused buffer, so work started during a pass does not disturb it. Stopping or cancelling only
 * sets a flag, and flagged entries leave the list at the end of a pass. Resolve turns method names
 * into delegates and caches them for all schedulers; apart from that cache and the posted queue,
 * the state has no lock and belongs to the game thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hideaway.Engine;

/// <summary>Runs timed sequences and delayed calls by name, once per frame, on the game thread.</summary>
public sealed class Scheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private Routine[] _buffer = new Routine[64];
    private readonly List<PendingCall> _calls = new();
    private PendingCall[] _callBuffer = new PendingCall[16];
    private readonly ConcurrentQueue<Action> _posted = new();

    internal Scheduler(World world) => _world = world;

    public int RunningCount => _running.Count(c => !c.IsDone);

    internal Routine Start(Component owner, string? name, IEnumerator routine)
    {
        var co = new Routine(owner, name, routine);
        if (!owner.IsAlive) { co.Stop(); return co; }
        try { co.Step(_world.Time); }
        catch (Exception e) { _world.Log.Error($"sequence {name ?? "(unnamed)"} of {owner.GetType().Name} failed: {e}"); }
        // The first slice has already run inside the caller, so a routine that ended there never
        // enters the list. While that slice runs, Stop and IsRunning by name do not see the
        // routine.
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    internal void Stop(Component owner, string name)
    {
        // Flags without removing, so a routine may stop itself or others in the middle of a pass.
        foreach (var c in _running)
            if (c.Owner == owner && c.Name == name) c.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Stop();
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var c in _running)
            if (!c.IsDone && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Queues work from any thread to run on the game thread at the next tick.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    internal void Tick()
    {
        while (_posted.TryDequeue(out var a)) a();

        var time = _world.Time;
        var n = _running.Count;
        if (_buffer.Length < n) _buffer = new Routine[n * 2];
        _running.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var c = _buffer[i];
            // Cleared so the buffer does not keep finished routines and their owners alive.
            _buffer[i] = null!;
            // IsDone is read at this moment, so a routine stopped by an earlier one in the same
            // pass is skipped and its wait condition is not called.
            if (c.IsDone || c.WaitingForNextFrame(time.FrameCount) || !c.Due(time)) continue;
            try { c.Step(time); }
            catch (Exception e) { _world.Log.Error($"sequence {c.Name ?? "(unnamed)"} of {c.Owner.GetType().Name} failed: {e}"); }
        }
        _running.RemoveAll(static c => c.IsDone);

        // Runs last, so a call that a routine above scheduled with zero delay still fires in this
        // Tick.
        TickCalls();
    }

    // ---- delayed calls ----

    private sealed class PendingCall
    {
        public required Component Owner;
        public required string Name;
        public required Action<Component> Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    // by type, then by name; looked up from any world's thread, so behind a lock
    private static readonly Dictionary<Type, Dictionary<string, Action<Component>?>> Methods = new();

    /// <summary>Finds the parameterless instance method by name once per type and binds a delegate to it
    /// (no code generation and no reflective call, so the first call costs next to nothing).</summary>
    internal static Action<Component>? Resolve(Type type, string name)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue(type, out var byName)) Methods[type] = byName = new Dictionary<string, Action<Component>?>(StringComparer.Ordinal);
            // A miss is stored as null too, so an unknown name is searched for only once per type.
            if (!byName.TryGetValue(name, out var call)) byName[name] = call = Find(type, name);
            return call;
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types are in the game's assemblies, which a trimmed build keeps whole")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "as above, for their base types")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "only used where code can be generated; a natively compiled build calls the method through reflection")]
    private static Action<Component>? Find(Type type, string name)
    {
        // Climbs from the most derived type with DeclaredOnly, so a derived method wins over a
        // base one of the same name, and private methods of base classes are found as well.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            if (!typeof(Component).IsAssignableFrom(t)) continue;
            if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
            {
                var method = m;
                return c => method.Invoke(c, null);
            }
            // An Action cannot bind to a method that returns a value, so such a method gets a Func
            // whose result the binder drops. The delegate takes the component as its first
            // parameter, so one serves all instances of the type.
            var (delegateType, binderType) = m.ReturnType == typeof(void)
                ? (typeof(Action<>).MakeGenericType(t), typeof(ActionBinder<>).MakeGenericType(t))
                : (typeof(Func<,>).MakeGenericType(t, m.ReturnType), typeof(FuncBinder<,>).MakeGenericType(t, m.ReturnType));
            return ((IBinder)Activator.CreateInstance(binderType)!).Bind(m.CreateDelegate(delegateType));
        }
        return null;
    }

    private interface IBinder
    {
        Action<Component> Bind(Delegate method);
    }

    private sealed class ActionBinder<T> : IBinder where T : Component
    {
        public Action<Component> Bind(Delegate method)
        {
            var call = (Action<T>)method;
            return c => call((T)c);
        }
    }

    private sealed class FuncBinder<T, TResult> : IBinder where T : Component
    {
        public Action<Component> Bind(Delegate method)
        {
            var call = (Func<T, TResult>)method;
            return c => call((T)c);
        }
    }

    internal void CallLater(Component owner, string name, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), name);
        if (call == null)
        {
            _world.Log.Warn($"{owner.GetType().Name} has no method {name} to invoke");
            return;
        }
        // Due is in scaled game time. Made at 10 with delay 2 and rate 0.5, the call is due at 12,
        // 12.5, 13 and so on; a rate of zero or less gives a single call.
        _calls.Add(new PendingCall { Owner = owner, Name = name, Call = call, Due = _world.Time.Time + delay, Rate = rate });
    }

    internal void CancelCall(Component owner, string? name)
    {
        foreach (var e in _calls)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsCallPending(Component owner, string name)
    {
        foreach (var e in _calls)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    private void TickCalls()
    {
        if (_calls.Count == 0) return;
        var now = _world.Time.Time;
        var n = _calls.Count;
        if (_callBuffer.Length < n) _callBuffer = new PendingCall[n * 2];
        _calls.CopyTo(_callBuffer);
        for (var i = 0; i < n; i++)
        {
            var e = _callBuffer[i];
            _callBuffer[i] = null!;
            if (e.Cancelled || now + 1e-6 < e.Due) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            // Settled before the call, so a one-shot is no longer pending while its method runs.
            // Repeats count on from Due, not from now: if 12 is served at 13.2, the next is due at
            // 12.5 and runs on the following Tick, one per Tick until caught up.
            if (e.Rate > 0) e.Due += e.Rate; else e.Cancelled = true;
            try { e.Call(e.Owner); }
            catch (Exception ex) { _world.Log.Error($"invoke {e.Name} of {e.Owner.GetType().Name} failed: {ex}"); }
        }
        _calls.RemoveAll(static e => e.Cancelled);
    }
}
