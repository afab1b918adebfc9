using System.Numerics;

namespace Hideaway.Engine;

/// <summary>Runs tweens once per frame after EachFrame. Start values are taken when a tween begins (after
/// its delay). A zero-length tween completes on the next tween update. A tween whose object is destroyed
/// dies silently.</summary>
public sealed class TweenService
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private Tween[] _buffer = new Tween[32];

    internal TweenService(World world) => _world = world;

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public Tween Move(Placement t, Vector3 to, float duration, int axis)
    {
        Vector3 from = default;
        var tw = Add(t.Entity, duration);
        tw.Begin = () => from = t.Position;
        tw.Apply = k =>
        {
            var p = t.Position;
            t.Position = axis switch
            {
                0 => p with { X = from.X + (to.X - from.X) * k },
                1 => p with { Y = from.Y + (to.Y - from.Y) * k },
                _ => Vector3.Lerp(from, to, k),
            };
        };
        return tw;
    }

    public Tween Scale(Placement t, Vector3 to, float duration)
    {
        Vector3 from = default;
        var tw = Add(t.Entity, duration);
        tw.Begin = () => from = t.LocalScale;
        tw.Apply = k => t.LocalScale = Vector3.Lerp(from, to, k);
        return tw;
    }

    public Tween Float(Entity owner, Func<float> get, Action<float> set, float to, float duration)
    {
        float from = 0;
        var tw = Add(owner, duration);
        tw.Begin = () => from = get();
        tw.Apply = k => set(from + (to - from) * k);
        return tw;
    }

    /// <summary>A tween that only waits; useful as a timer whose completion starts the next step.</summary>
    public Tween Delay(Entity owner, float seconds) => Add(owner, seconds);

    private Tween Add(Entity owner, float duration)
    {
        var tw = new Tween { Owner = owner, Duration = Math.Max(0, duration), CreatedFrame = _world.Time.FrameCount };
        _tweens.Add(tw);
        return tw;
    }

    public void StopAllOf(Entity owner)
    {
        foreach (var t in _tweens)
            if (t.Owner == owner) t.IsActive = false;
    }

    /// <summary>Kills every tween of the object's transform (moves and scales).</summary>
    public void StopAllOn(Placement t) => StopAllOf(t.Entity);

    internal void Tick()
    {
        var n = _tweens.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Tween[n * 2];
        _tweens.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var t = _buffer[i];
            _buffer[i] = null!;
            if (!t.IsActive) continue;
            if (t.Owner != null && t.Owner.IsRemoved) { t.IsActive = false; continue; }
            // Time counts from the frame after creation, so a 1 s move created now ends 1 s from now.
            if (t.CreatedFrame == _world.Time.FrameCount && (t.Duration > 0 || t.Delay > 0)) continue;
            var dt = t.UnscaledTime ? _world.Time.UnscaledDeltaTime : _world.Time.DeltaTime;
            t.Elapsed += dt;
            if (t.Elapsed + 1e-6 < t.Delay && t.Delay > 0) continue;
            if (!t.Began)
            {
                t.Began = true;
                t.Begin?.Invoke();
                t.Elapsed = Math.Max(0, t.Elapsed - t.Delay);
            }
            var k = t.Duration <= 0 ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            t.Apply?.Invoke(Tween.Evaluate(t.EaseType, k));
            if (k >= 1f)
            {
                t.IsActive = false;
                t.IsComplete = true;
                try { t.CompleteCallback?.Invoke(); }
                catch (Exception e) { _world.Log.Error($"tween completion failed: {e}"); }
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
