/*
 * Replaces the current scene with a registered definition, at the end of a frame or at once.
 * SwitchTo and SwitchInBackground only leave a request; TickAsync advances the background one by a
 * preparation step, and EndOfFrame carries out what is ready. The routes meet in Activate, which
 * removes the old scene's roots, makes the new scene current and then builds it. EndOfFrame has to
 * follow TickAsync for a prepared load to activate in the same frame.
 */
namespace Hideaway.Engine;

/// <summary>Loads scenes by name. A load replaces the current scene at the end of the frame; objects
/// kept with <see cref="KeepAcrossScenes"/> survive.</summary>
public sealed class SceneSwitcher
{
    private readonly World _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new();
    private readonly List<Entity> _persistent = new();
    private SceneDefinition? _pending;
    private SceneSwitch? _async;

    internal SceneSwitcher(World world) => _world = world;

    public Scene? Current { get; private set; }
    public event Action<Scene>? Switched;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;
    public void Register(string name, Action<World, Scene> build) => Register(new SceneDefinition(name, build));
    public bool Has(string name) => _definitions.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void SwitchTo(string name)
    {
        if (!_definitions.TryGetValue(name, out var def))
        {
            _world.Log.Error($"scene {name} is not registered");
            return;
        }
        // Only the last request before EndOfFrame counts, since a second call overwrites the
        // first.
        _pending = def;
    }

    /// <summary>Loads immediately, outside the frame loop (start-up and tests).</summary>
    public Scene SwitchNow(string name)
    {
        if (!_definitions.TryGetValue(name, out var def)) throw new ArgumentException($"scene {name} is not registered");
        if (def.Prepare != null) foreach (var _ in def.Prepare(_world)) { }
        return Activate(def);
    }

    public SceneSwitch SwitchInBackground(string name)
    {
        if (!_definitions.TryGetValue(name, out var def)) throw new ArgumentException($"scene {name} is not registered");
        var op = new SceneSwitch(def);
        op.PrepareSteps = def.Prepare?.Invoke(_world).GetEnumerator();
        _async = op;
        return op;
    }

    public void KeepAcrossScenes(Entity obj)
    {
        // Whole hierarchies are kept, so passing a child keeps its root and everything under it.
        var root = obj.Placement;
        while (root.Parent != null) root = root.Parent;
        MarkPersistent(root.Entity);
        if (!_persistent.Contains(root.Entity)) _persistent.Add(root.Entity);
    }

    private static void MarkPersistent(Entity o)
    {
        // Leaving the scene's list is what keeps the object, because Activate removes only what it
        // finds there.
        o.Scene?.Objects.Remove(o);
        o.Scene = null;
        foreach (var c in o.Placement.Children) MarkPersistent(c.Entity);
    }

    internal void Track(Entity obj) => obj.Scene?.Objects.Add(obj);

    /// <summary>One slice of background preparation per frame, so a progress bar can be drawn.</summary>
    internal void TickAsync()
    {
        var op = _async;
        if (op == null) return;
        if (op.PrepareSteps != null)
        {
            // A step that yields 0.5 shows as 0.45, and 1 as 0.9. When the steps run out, control
            // falls through to the activation check in the same frame.
            if (op.PrepareSteps.MoveNext()) { op.Progress = Math.Min(0.9f, op.PrepareSteps.Current * 0.9f); return; }
            op.PrepareSteps = null;
        }
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return;
        _async = null;
        _pendingAsync = op;
    }

    private SceneSwitch? _pendingAsync;

    internal void EndOfFrame()
    {
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            _pendingAsync = null;
            Activate(op.Definition);
            op.Complete();
        }
        // Checked second, so a SwitchTo made while the background scene activates runs in this
        // same call and replaces that scene.
        if (_pending != null)
        {
            var def = _pending;
            // Cleared before Activate, so a SwitchTo made during the build stays queued for the
            // next EndOfFrame.
            _pending = null;
            Activate(def);
        }
    }

    private Scene Activate(SceneDefinition def)
    {
        if (Current != null)
            foreach (var o in Current.Objects.ToArray())
                if (o.Placement.Parent == null) _world.RemoveNow(o);
        _persistent.RemoveAll(static o => o.IsRemoved);
        var scene = new Scene(def.Name);
        Current = scene;
        _world.Log.Info($"scene {def.Name} loaded");
        _world.Lifecycle.BeginDefer();
        // The finally ends the deferral even when Build throws; Switched is then not raised,
        // though Current already holds the new scene.
        try { def.Build(_world, scene); }
        finally { _world.Lifecycle.EndDefer(); }
        Switched?.Invoke(scene);
        return scene;
    }
}
