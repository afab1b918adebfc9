using System.Numerics;

namespace Hideaway.Engine;

/// <summary>A box-shaped trigger area in world units, centred on the object plus <see cref="Offset"/>.
/// Two static areas never report contact with each other (scenery does not trigger scenery).</summary>
public sealed class HitBox : Component
{
    internal int PhysicsId;

    private Vector2 _size = Vector2.One, _offset;
    private bool _static;

    public Vector2 Size { get => _size; set { _size = value; Moved(); } }
    public Vector2 Offset { get => _offset; set { _offset = value; Moved(); } }
    public bool IsSensor { get; set; } = true;
    public bool IsStatic
    {
        get => _static;
        set
        {
            _static = value;
            Moved();
            if (IsBound) World.HierarchyChanged(); // which pairs are compared
        }
    }

    private void Moved()
    {
        _boundsAt = -1;
        if (IsBound) World.PlacementVersion++;
    }

    // the bounds as last worked out, and the placement and hierarchy versions they were worked out at
    private Vector2 _min, _max;
    private long _boundsAt = -1;
    private int _boundsHierarchy = -1;

    /// <summary><see cref="Bounds"/>, worked out again only when this object or one above it has moved or been
    /// rescaled, or the hierarchy changed, since the last time (scenery then costs a few comparisons a step).</summary>
    internal void GetBounds(out Vector2 min, out Vector2 max)
    {
        var world = World;
        if (_boundsAt >= 0 && _boundsHierarchy == world.HierarchyVersion && Unmoved(Placement, _boundsAt))
        {
            min = _min;
            max = _max;
            return;
        }
        ComputeBounds(out min, out max);
        (_min, _max, _boundsAt, _boundsHierarchy) = (min, max, world.PlacementVersion, world.HierarchyVersion);
    }

    private static bool Unmoved(Placement? t, long since)
    {
        for (; t != null; t = t.Parent)
            if (t.Stamp > since) return false;
        return true;
    }

    /// <summary>World-space bounds; the size follows the absolute scale of the object.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            ComputeBounds(out var min, out var max);
            return (min, max);
        }
    }

    // Out parameters rather than a tuple: a tuple of two vectors is not precompiled, and the physics step asks often.
    private void ComputeBounds(out Vector2 min, out Vector2 max)
    {
        Placement.GetWorld(out var p, out var s);
        var half = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
        var c = new Vector2(p.X + _offset.X * s.X, p.Y + _offset.Y * s.Y);
        min = c - half;
        max = c + half;
    }

    public bool Overlaps(HitBox other)
    {
        var (a0, a1) = Bounds;
        var (b0, b1) = other.Bounds;
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
    }
}
