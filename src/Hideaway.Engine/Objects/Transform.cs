using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object, relative to its parent.
/// World position composes parent position and scale (rotation is not inherited: the game places
/// everything unrotated and uses rotation only to tilt a picture).
/// </summary>
public sealed class Placement
{
    private readonly List<Placement> _children = new();

    internal Placement(Entity owner) => Entity = owner;

    public Entity Entity { get; }
    public Placement? Parent { get; private set; }
    public IReadOnlyList<Placement> Children => _children;
    public int ChildCount => _children.Count;

    private Vector3 _localPosition, _localScale = Vector3.One;

    /// <summary>The world's placement version when this transform's own position or scale last changed.</summary>
    internal long Stamp;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value) Stamp = ++Entity.World.PlacementVersion;
            _localPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value) Stamp = ++Entity.World.PlacementVersion;
            _localScale = value;
        }
    }
    public float LocalRotation { get; set; }

    public Placement GetChild(int index) => _children[index];

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.Position + Parent.WorldScale * LocalPosition;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var s = Parent.WorldScale;
            var d = value - Parent.Position;
            LocalPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
        }
    }

    public Vector3 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary><see cref="Position"/> and <see cref="WorldScale"/> in one walk up the parents, with the same arithmetic.</summary>
    internal void GetWorld(out Vector3 position, out Vector3 scale)
    {
        if (Parent == null)
        {
            position = _localPosition;
            scale = _localScale;
            return;
        }
        Parent.GetWorld(out var p, out var s);
        position = p + s * _localPosition;
        scale = s * _localScale;
    }

    public float Rotation => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;

    /// <summary>The object's right axis in world space (x flips with a negative scale).</summary>
    public Vector3 Right => Vector3.UnitX;

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void SetParent(Placement? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var world = Position;
        var wasActive = Entity.IsOnInTree;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Entity.World.HierarchyChanged();
        if (worldPositionStays) Position = world;
        Entity.OnTreeSwitched(wasActive);
    }

    /// <summary>Depth-first search by object name below this transform.</summary>
    public Placement? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Entity.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => $"{Entity.Name} @ {Position}";
}
