using System.Diagnostics;

namespace Hideaway.Engine;

/// <summary>What runs a world's frames: a window, or nothing at all. The program, the benches and the tests hand a
/// world to one of these rather than writing their own loop.</summary>
public interface IFrameHost
{
    /// <summary>Runs frames of <paramref name="world"/> until it asks to quit or the host ends the run.</summary>
    /// <param name="beforeFrame">Runs at the start of every frame, before the world's own (a script, a bot).</param>
    void Run(World world, Action<World>? beforeFrame = null);
}

/// <summary>Runs a world with no window. On a virtual clock it steps fixed frames as fast as the world's outside work
/// allows, so a run takes the same course on any machine; on a real clock it runs frames at real pace, sleeping
/// between them.</summary>
public sealed class HeadlessHost : IFrameHost
{
    /// <summary>What a virtual clock is moved by each frame.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 30;

    /// <summary>The beat on a real clock, where a frame lasts as long as the real time since the last one. Finer than
    /// the window's: a sped-up clock then still fits a frame's time in the fixed steps one frame may run.</summary>
    public double RealFrameSeconds { get; init; } = 1.0 / 60;

    /// <summary>The run ends once this much game time has passed, whether or not the world quit.</summary>
    public double GameTimeLimit { get; init; } = double.PositiveInfinity;

    /// <summary>Ends the run before the next frame once it holds.</summary>
    public Func<bool>? Until { get; init; }

    /// <summary>Raised after every frame.</summary>
    public event Action<World>? FrameEnded;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    public void Run(World world, Action<World>? beforeFrame = null)
    {
        var pace = world.Clock is VirtualClock ? null : Stopwatch.StartNew();
        var next = 0.0;
        while (!world.QuitRequested && world.Time.Time < GameTimeLimit && Until?.Invoke() != true)
        {
            beforeFrame?.Invoke(world);
            world.Step(FrameSeconds);
            Frames++;
            FrameEnded?.Invoke(world);
            if (pace == null) continue;
            // Sleep to the next frame's start; a frame that ran late moves the beat rather than being caught up.
            next += RealFrameSeconds;
            var wait = next - pace.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = pace.Elapsed.TotalSeconds;
        }
    }
}
