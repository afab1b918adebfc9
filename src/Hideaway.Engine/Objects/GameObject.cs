/*
 * Models one node of a world's object tree: its own active flag, its components and, through its
 * transform, its children. Whether a node is active is worked out by walking up the parents, not
 * stored. Code that changes the state reads it before and after, and a real difference is pushed
 * down the tree as Activate or Deactivate calls on the world's lifecycle. Destruction has two
 * stages: MarkDestroyed here, then the world detaches the object from its parent and scene.
 */
using System.Numerics;

namespace Hideaway.Engine;

/// <summary>An object in a world: a name, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>
    /// Does not enter the object in a scene; World.CreateObject does that with Scenes.Track, so
    /// create objects through the world.
    /// </summary>
    internal GameObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Id { get; }

    /// <summary>The scene that owns this object; null once it has been made to survive scene changes.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Free-form label (for example "Player").</summary>
    public string Tag { get; set; } = "";

    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // Starts at this object's own flag, so one switched-off ancestor is enough to make the
            // result false.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so only the flag is stored and no component is notified.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        World.HierarchyChanged();
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        // Loops over copies, so a callback that adds or removes components or children cannot
        // break the enumeration.
        foreach (var c in _components.ToArray())
            if (now) World.Lifecycle.Activate(c); else World.Lifecycle.Deactivate(c);
        // A child whose own flag is off was inactive before and stays so, hence its whole subtree
        // is skipped.
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject._activeSelf) child.GameObject.PropagateActive(now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        if (c.IsBound) throw new InvalidOperationException("component already attached");
        // Bound and listed before Created runs, so the lifecycle sees a component that already
        // knows its object.
        c.Bind(this);
        _components.Add(c);
        World.HierarchyChanged();
        World.Lifecycle.Created(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    /// <summary>
    /// Appends to the list without clearing it, which lets Collect gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>
    /// Depth first: own components, then each child's subtree in order.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> list, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            o.GetComponents(list);
            foreach (var c in o.Transform.Children) Collect(c.GameObject, list, inactive);
        }
    }

    /// <summary>Creates a child object at the given local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        // Passes this object's scene, even when null, instead of defaulting to the active one.
        var child = World.CreateObject(name, Scene);
        child.Transform.SetParent(Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.MarkDestroyed();
        // Children are already marked by now, while this object still tests as alive until its
        // components have been told.
        foreach (var c in _components.ToArray())
        {
            if (wasActive) World.Lifecycle.Deactivate(c);
            World.Lifecycle.Destroyed(c);
        }
        IsDestroyed = true;
        World.HierarchyChanged();
    }

    /// <summary>
    /// Only unlists the component; no lifecycle call is made here.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        World.HierarchyChanged();
    }

    public override string ToString() => Name;
}
