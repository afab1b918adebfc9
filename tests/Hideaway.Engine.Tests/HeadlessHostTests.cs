using System.Diagnostics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class HeadlessHostTests
{
    // Quits in the update of the frame whose game time reaches the given second.
    private sealed class QuitAt : Component
    {
        public double At;
        public readonly List<double> Updates = new();

        protected override void EachFrame()
        {
            Updates.Add(World.Time.Time);
            if (World.Time.Time >= At - 1e-9) World.Quit();
        }
    }

    [Fact]
    public void On_a_virtual_clock_it_steps_fixed_frames_with_the_outside_hook_first_until_the_world_quits()
    {
        var w = new World(new VirtualClock());
        var q = w.CreateEntity("q").Attach<QuitAt>();
        q.At = 0.5;
        var seen = new List<(string, double)>();
        var host = new HeadlessHost { FrameSeconds = 0.1 };
        host.FrameEnded += world => seen.Add(("after", world.Time.Time));
        host.Run(w, world => seen.Add(("before", world.Time.Time)));

        Assert.Equal(5, host.Frames);
        Assert.Equal(new[] { 0.1, 0.2, 0.3, 0.4, 0.5 }, q.Updates.Select(t => Math.Round(t, 6)));
        // the hook runs before each frame and never once the world has quit
        var expected = Enumerable.Range(0, 5).SelectMany(i => new[] { ("before", i * 0.1), ("after", (i + 1) * 0.1) });
        Assert.Equal(expected.Select(e => (e.Item1, Math.Round(e.Item2, 6))), seen.Select(e => (e.Item1, Math.Round(e.Item2, 6))));
    }

    [Theory]
    [InlineData(1.0, 0, false, 4)] // the game-time limit ends a world that never quits
    [InlineData(900, 3, false, 3)] // the condition ends it before the next frame
    [InlineData(0.5, 40, false, 2)] // whichever comes first
    [InlineData(900, 0, true, 0)] // nothing runs for a world that already quit
    public void The_run_ends_at_the_limit_or_the_condition_whichever_comes_first(double limit, int untilFrames, bool quit, int frames)
    {
        var w = new World(new VirtualClock());
        if (quit) w.Quit();
        var host = new HeadlessHost { FrameSeconds = 0.25, GameTimeLimit = limit, Until = untilFrames > 0 ? () => w.Time.FrameCount >= untilFrames : null };
        host.Run(w);
        Assert.Equal(frames, host.Frames);
    }

    [Fact]
    public void On_a_real_clock_frames_follow_real_time_and_the_host_sleeps_between_them()
    {
        var w = new World(new StopwatchClock());
        var host = new HeadlessHost { RealFrameSeconds = 0.02, Until = () => w.Time.FrameCount >= 6 };
        var wall = Stopwatch.StartNew();
        host.Run(w);
        Assert.True(wall.Elapsed.TotalSeconds >= 0.1, $"six paced frames took {wall.Elapsed.TotalMilliseconds:F0} ms");
        // game time is the clock's, not the frame length times the frames
        Assert.True(w.Time.Time >= 0.08, $"{w.Time.Time:F3} s of game time");
    }
}
