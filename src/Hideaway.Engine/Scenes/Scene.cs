namespace Hideaway.Engine;

/// <summary>A loaded scene: a name and the objects it owns.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;
    public string Name { get; }
    internal readonly List<Entity> Objects = new();
    public IEnumerable<Entity> RootObjects => Objects.Where(o => o.Placement.Parent == null && o.IsAlive);
}

/// <summary>How a scene is built: a builder that creates its objects, and optional preparation work
/// done in slices during a background load (each yielded value is the progress so far, 0..1).</summary>
public sealed record SceneDefinition(string Name, Action<World, Scene> Build, Func<World, IEnumerable<float>>? Prepare = null);

/// <summary>A background scene load. Activation waits while <see cref="AllowSceneActivation"/> is false;
/// <see cref="Progress"/> stops at 0.9 until then, as in the engine the game was written for.</summary>
public sealed class SceneSwitch
{
    internal IEnumerator<float>? PrepareSteps;
    internal SceneSwitch(SceneDefinition def) => Definition = def;
    internal SceneDefinition Definition { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action? Completed;
    internal void Complete() { IsDone = true; Progress = 1; Completed?.Invoke(); }
}
