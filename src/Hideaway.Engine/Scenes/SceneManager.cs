/*
 * Keeps scene definitions by name and replaces the active scene by three routes that all end in
 * Activate. LoadScene notes a request for EndOfFrame, LoadSceneAsync returns an operation that
 * TickAsync advances and then hands to EndOfFrame, and LoadSceneNow does everything within the
 * call. Activate tears down the old scene before it builds the next, so a builder starts without
 * the old scene's objects.
 */
namespace Hideaway.Engine;

/// <summary>Loads scenes by name. A load replaces the current scene at the end of the frame; objects
/// kept with <see cref="DontDestroyOnLoad"/> survive.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new();
    /// <summary>
    /// Roots kept across loads. Their objects belong to no scene, so the teardown in Activate does
    /// not reach them.
    /// </summary>
    private readonly List<GameObject> _persistent = new();
    /// <summary>
    /// Holds one request: a later LoadScene before the end of the frame overwrites it.
    /// </summary>
    private SceneDefinition? _pending;
    private SceneLoadOperation? _async;

    internal SceneManager(World world) => _world = world;

    public Scene? ActiveScene { get; private set; }
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;
    public void Register(string name, Action<World, Scene> build) => Register(new SceneDefinition(name, build));
    public bool Has(string name) => _definitions.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_definitions.TryGetValue(name, out var def))
        {
            _world.Log.Error($"scene {name} is not registered");
            return;
        }
        _pending = def;
    }

    /// <summary>Loads immediately, outside the frame loop (start-up and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_definitions.TryGetValue(name, out var def)) throw new ArgumentException($"scene {name} is not registered");
        if (def.Prepare != null) foreach (var _ in def.Prepare(_world)) { }
        return Activate(def);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_definitions.TryGetValue(name, out var def)) throw new ArgumentException($"scene {name} is not registered");
        var op = new SceneLoadOperation(def);
        op.PrepareSteps = def.Prepare?.Invoke(_world).GetEnumerator();
        _async = op;
        return op;
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        // The whole hierarchy is kept, since a child kept alone would still hang under a root that
        // Activate destroys.
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        MarkPersistent(root.GameObject);
        if (!_persistent.Contains(root.GameObject)) _persistent.Add(root.GameObject);
    }

    private static void MarkPersistent(GameObject o)
    {
        o.Scene?.Objects.Remove(o);
        o.Scene = null;
        foreach (var c in o.Transform.Children) MarkPersistent(c.GameObject);
    }

    internal void Track(GameObject obj) => obj.Scene?.Objects.Add(obj);

    /// <summary>One slice of background preparation per frame, so a progress bar can be drawn.</summary>
    internal void TickAsync()
    {
        var op = _async;
        if (op == null) return;
        if (op.PrepareSteps != null)
        {
            // A yielded 0.5 shows as 0.45 and 1 as 0.9. When the steps run out, the same tick goes
            // on to the activation check.
            if (op.PrepareSteps.MoveNext()) { op.Progress = Math.Min(0.9f, op.PrepareSteps.Current * 0.9f); return; }
            op.PrepareSteps = null;
        }
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return;
        _async = null;
        _pendingAsync = op;
    }

    private SceneLoadOperation? _pendingAsync;

    internal void EndOfFrame()
    {
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            _pendingAsync = null;
            Activate(op.Definition);
            op.Complete();
        }
        // Comes after the background load, so if both are due the scene from LoadScene ends up
        // active.
        if (_pending != null)
        {
            var def = _pending;
            // Cleared before activation, so a LoadScene made by the builder or a SceneLoaded
            // handler is kept for the next EndOfFrame.
            _pending = null;
            Activate(def);
        }
    }

    private Scene Activate(SceneDefinition def)
    {
        // Goes over a copy, so that Objects may change while its roots are destroyed.
        if (ActiveScene != null)
            foreach (var o in ActiveScene.Objects.ToArray())
                if (o.Transform.Parent == null) _world.DestroyImmediate(o);
        _persistent.RemoveAll(static o => o.IsDestroyed);
        var scene = new Scene(def.Name);
        ActiveScene = scene;
        _world.Log.Info($"scene {def.Name} loaded");
        _world.Lifecycle.BeginDefer();
        // The finally ends the deferral even when the builder throws.
        try { def.Build(_world, scene); }
        finally { _world.Lifecycle.EndDefer(); }
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
