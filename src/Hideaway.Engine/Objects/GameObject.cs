/*
 * Keeps an entity's components and its own on/off flag, and turns changes of either into lifecycle
 * callbacks. SetOn and Placement.SetParent both note IsOnInTree, make their change, then call
 * OnTreeSwitched, which walks the subtree only if the effective state flipped. Attach binds a
 * component and hands it to Lifecycle.Created, which may run its callbacks before Attach returns.
 * MarkRemoved tears the subtree down children first and sets IsRemoved last, so callbacks still
 * meet a living entity.
 */
using System.Numerics;

namespace Hideaway.Engine;

/// <summary>An object in a world: a name, an active flag, a transform and components.</summary>
public sealed class Entity
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal Entity(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Placement = new Placement(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public string Name { get; set; }
    public Placement Placement { get; }
    public int Id { get; }

    /// <summary>The scene that owns this object; null once it has been made to survive scene changes.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Free-form label (for example "Player").</summary>
    public string Tag { get; set; } = "";

    public bool IsRemoved { get; private set; }
    public bool IsAlive => !IsRemoved;

    public IReadOnlyList<Component> Components => _components;

    public bool IsOn => _activeSelf;

    /// <summary>
    /// Worked out on each read by walking up to the root, so one switched-off ancestor makes the
    /// whole branch off while the flags below it stay as they were.
    /// </summary>
    public bool IsOnInTree
    {
        get
        {
            if (IsRemoved) return false;
            for (var t = Placement; t != null; t = t.Parent)
                if (!t.Entity._activeSelf) return false;
            return true;
        }
    }

    public void SetOn(bool active)
    {
        if (_activeSelf == active || IsRemoved) return;
        // Must be read before the flag changes. Under a switched-off parent it is false before and
        // after, so only the flag is stored and no callback runs.
        var was = IsOnInTree;
        _activeSelf = active;
        World.HierarchyChanged();
        OnTreeSwitched(was);
    }

    internal void OnTreeSwitched(bool wasActive)
    {
        var now = IsOnInTree;
        if (now == wasActive) return;
        PropagateOn(now);
    }

    private void PropagateOn(bool now)
    {
        // Walks copies, here and for the children, because the callbacks may attach components or
        // reparent objects.
        foreach (var c in _components.ToArray())
            if (now) World.Lifecycle.Activate(c); else World.Lifecycle.Deactivate(c);
        // A child whose own flag is off was off before and stays off, so its whole branch is
        // skipped.
        foreach (var child in Placement.Children.ToArray())
            if (child.Entity._activeSelf) child.Entity.PropagateOn(now);
    }

    public T Attach<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T Attach<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsRemoved) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        if (c.IsBound) throw new InvalidOperationException("component already attached");
        // Binding and listing come before Created, so that OnCreate can already reach its entity
        // and find itself among the components.
        c.Bind(this);
        _components.Add(c);
        World.HierarchyChanged();
        World.Lifecycle.Created(c);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    /// <summary>
    /// Appends in attachment order and does not clear the list, which lets Collect gather a whole
    /// subtree into one.
    /// </summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public T? GetInTree<T>(bool includeInactive = false) where T : class
    {
        // Depth first: an entity's own match wins over its children's, and an earlier child's
        // branch over a later one's.
        if (includeInactive || IsOnInTree)
        {
            var own = Get<T>();
            if (own != null) return own;
        }
        var children = Placement.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetInTree<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Entity o, List<T> list, bool inactive)
        {
            if (!inactive && !o.IsOnInTree) return;
            o.GetAll(list);
            foreach (var c in o.Placement.Children) Collect(c.Entity, list, inactive);
        }
    }

    /// <summary>Creates a child object at the given local position.</summary>
    public Entity CreateChild(string name, Vector3 localPosition = default)
    {
        var child = World.CreateEntity(name, Scene);
        child.Placement.SetParent(Placement);
        child.Placement.LocalPosition = localPosition;
        return child;
    }

    internal void MarkRemoved()
    {
        if (IsRemoved) return;
        // Taken before anything is torn down, since IsOnInTree turns false once IsRemoved is set.
        // Components of an entity that was already off skip Deactivate and only get Destroyed.
        var wasActive = IsOnInTree;
        foreach (var child in Placement.Children.ToArray()) child.Entity.MarkRemoved();
        foreach (var c in _components.ToArray())
        {
            if (wasActive) World.Lifecycle.Deactivate(c);
            World.Lifecycle.Destroyed(c);
        }
        IsRemoved = true;
        World.HierarchyChanged();
    }

    internal void Detach(Component c)
    {
        // Only takes the component off the list; no lifecycle callback is run from here.
        _components.Remove(c);
        World.HierarchyChanged();
    }

    public override string ToString() => Name;
}
