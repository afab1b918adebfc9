using System.Numerics;

namespace Hideaway.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack }

/// <summary>One running interpolation. Configure with the fluent setters right after creating it.</summary>
public sealed class Tween
{
    internal Entity? Owner;
    internal Action<float>? Apply;
    internal Action? Begin;
    internal float Elapsed;
    internal bool Began;
    internal long CreatedFrame;

    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public bool UnscaledTime { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    internal Action? CompleteCallback;

    public Tween Easing(Ease ease) { EaseType = ease; return this; }
    public Tween After(float delay) { Delay = delay; return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween OnRealTime(bool unscaled) { UnscaledTime = unscaled; return this; }
    public Tween Then(Action callback) { CompleteCallback = callback; return this; }

    /// <summary>Stops the tween where it is; the completion callback is not called.</summary>
    public void Stop() => IsActive = false;

    internal static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>Tween factory methods in the style the game uses: <c>transform.MoveAlongX(5, 1)</c>.</summary>
public static class TweenExtensions
{
    public static Tween MoveAlongX(this Placement t, float to, float duration) => t.Entity.World.Tweens.Move(t, new Vector3(to, 0, 0), duration, axis: 0);
    public static Tween MoveAlongY(this Placement t, float to, float duration) => t.Entity.World.Tweens.Move(t, new Vector3(0, to, 0), duration, axis: 1);
    public static Tween MoveTo(this Placement t, Vector3 to, float duration) => t.Entity.World.Tweens.Move(t, to, duration, axis: -1);
    public static Tween ScaleTo(this Placement t, Vector3 to, float duration) => t.Entity.World.Tweens.Scale(t, to, duration);
    public static Tween ScaleTo(this Placement t, float to, float duration) => t.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>Fades the alpha of a UI image or a sprite renderer.</summary>
    public static Tween FadeTo(this UiImage image, float to, float duration) =>
        image.World.Tweens.Float(image.Entity, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), to, duration);

    public static Tween FadeTo(this SpriteDrawer r, float to, float duration) =>
        r.World.Tweens.Float(r.Entity, () => r.Color.A, a => r.Color = r.Color.WithAlpha(a), to, duration);
}
