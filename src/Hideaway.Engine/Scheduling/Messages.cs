/*
 * Looks up a method by name on each live component of an entity through Scheduler.Resolve and
 * calls it, returning how many components had it.
 */
namespace Hideaway.Engine;

/// <summary>Calls named parameterless methods on an object's components (animation events use this).</summary>
public sealed class Messages
{
    private readonly World _world;
    private readonly List<Component> _targets = new();
    internal Messages(World world) => _world = world;

    public int Send(Entity target, string methodName)
    {
        _targets.Clear();
        _targets.AddRange(target.Components);
        var calls = 0;
        foreach (var c in _targets)
        {
            if (!c.IsAlive) continue;
            var call = Scheduler.Resolve(c.GetType(), methodName);
            if (call == null) continue;
            // Counted before the call, so a method that throws is logged but still included in the
            // result.
            calls++;
            try { call(c); }
            catch (Exception e) { _world.Log.Error($"{methodName} on {c.GetType().Name} failed: {e}"); }
        }
        _targets.Clear();
        return calls;
    }
}
