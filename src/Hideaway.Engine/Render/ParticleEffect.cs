/*
 * Simulates particles in a fixed pool whose first Count slots are the living ones. Play emits the
 * burst, and Tick then emits at EmitRate while playing, ages and moves the particles and closes
 * the gaps left by expired ones. TickAll drives this from the registry, so the particles of a
 * switched-off emitter stand still.
 */
using System.Numerics;

namespace Hideaway.Engine;

/// <summary>A simple burst emitter: while playing it emits small coloured particles that fly, fall and fade.</summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private readonly Particle[] _pool = new Particle[128];
    /// <summary>
    /// The fraction of a particle still owed, carried between ticks so that the rate holds at any
    /// frame time.
    /// </summary>
    private float _emitCarry;
    private float _playedFor;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float EmitRate { get; set; } = 60;
    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 20;
    public float Speed { get; set; } = 3;
    public float Lifetime { get; set; } = 0.6f;
    public float Gravity { get; set; } = -6;
    public float ParticleSize { get; set; } = 0.12f;
    /// <summary>How long a play lasts; 0 means until stopped.</summary>
    public float Duration { get; set; } = 0.3f;
    public bool Loop { get; set; }
    public int SortingOrder { get; set; } = 50;

    public bool IsPlaying { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, Count);

    public void Play()
    {
        // Particles still in flight from an earlier play are kept; the burst is added to them.
        IsPlaying = true;
        _playedFor = 0;
        for (var i = 0; i < Burst; i++) Emit();
    }

    /// <summary>
    /// Ends emission only; living particles fly on until they expire, whereas Clear drops them at
    /// once.
    /// </summary>
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        IsPlaying = false;
        Count = 0;
    }

    private void Emit()
    {
        // With the pool full the new particle is dropped, not an old one replaced.
        if (Count >= _pool.Length) return;
        var r = World.Random;
        // Between 0 and half a turn, so particles start out sideways or upwards. Speed varies from
        // 0.5 to 1.5 times the setting: 3 gives 1.5 to 4.5.
        var angle = (float)(r.NextDouble() * Math.PI);
        var speed = Speed * (0.5f + (float)r.NextDouble());
        var p = Placement.Position;
        _pool[Count++] = new Particle
        {
            Position = new Vector2(p.X, p.Y + 0.5f),
            Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
            Life = Lifetime * (0.7f + 0.6f * (float)r.NextDouble()),
            Size = ParticleSize * (0.7f + 0.6f * (float)r.NextDouble()),
        };
    }

    internal void Tick(float dt)
    {
        if (IsPlaying)
        {
            _playedFor += dt;
            _emitCarry += EmitRate * dt;
            // At 60 a second and a tick of 0.02 s, 1.2 are owed: one is emitted and 0.2 carried
            // over.
            while (_emitCarry >= 1) { _emitCarry -= 1; Emit(); }
            if (!Loop && Duration > 0 && _playedFor >= Duration) IsPlaying = false;
        }
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var q = _pool[i];
            q.Age += dt;
            if (q.Age >= q.Life) continue;
            q.Velocity.Y += Gravity * dt;
            q.Position += q.Velocity * dt;
            // n never passes i, so survivors move down in order without overwriting unread slots.
            _pool[n++] = q;
        }
        Count = n;
    }

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, Math.Clamp(p.Age / p.Life, 0, 1));

    internal static void TickAll(World world)
    {
        var list = world.Registry.Particles;
        var dt = world.Time.DeltaTime;
        for (var i = 0; i < list.Count; i++) list[i].Tick(dt);
    }
}
