using System.Numerics;

namespace Hideaway.Engine;

/// <summary>One weighted target of the camera rig.</summary>
public sealed class CameraTarget
{
    public Placement? Target { get; set; }
    public float Weight { get; set; }
}

/// <summary>
/// Keeps a weighted group of up to three targets in frame: the view centres on the weighted mean of the
/// targets with weight above 0, approached smoothly; with no such target the view stays where it is.
/// </summary>
public sealed class CameraRig
{
    public CameraTarget[] Targets { get; } = { new(), new(), new() };

    /// <summary>Where the view is centred, in world units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5.4f;

    /// <summary>Vertical offset from the targets' mean to the view centre.</summary>
    public float OffsetY { get; set; } = 3.2f;

    /// <summary>Colour behind everything.</summary>
    public Color Background { get; set; } = Color.FromRgb(0x9FC7E8);

    /// <summary>Seconds for the view to cover most of the distance to the mean.</summary>
    public float SmoothTime { get; set; } = 0.35f;

    private Vector2 _velocity;

    public Vector2? Goal()
    {
        float w = 0, x = 0, y = 0;
        foreach (var t in Targets)
        {
            if (t.Weight <= 0 || t.Target == null || t.Target.Entity.IsRemoved) continue;
            var p = t.Target.Position;
            x += p.X * t.Weight;
            y += p.Y * t.Weight;
            w += t.Weight;
        }
        return w <= 0 ? null : new Vector2(x / w, y / w + OffsetY);
    }

    /// <summary>Jumps straight to the goal (scene start).</summary>
    public void Snap()
    {
        var g = Goal();
        if (g != null) Position = g.Value;
        _velocity = Vector2.Zero;
    }

    internal void Tick(float dt)
    {
        var goal = Goal();
        if (goal == null || dt <= 0) return;
        Position = SmoothDamp(Position, goal.Value, ref _velocity, SmoothTime, dt);
    }

    private static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
