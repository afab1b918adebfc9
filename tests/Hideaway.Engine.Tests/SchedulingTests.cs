/*
 * Checks sequences and delayed calls against game time and real time. A counting sequence notes
 * its value and the unscaled time before each wait, so the ticks show how far it got and when. The
 * virtual clock makes RunFor cover long spans without waiting for them.
 */
using System.Collections;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class SchedulingTests
{
    private sealed class Clocked : Component
    {
        public readonly List<(int Value, double Real)> Ticks = new();
        public int Fired;
        public long FiredFrame;

        /// <summary>
        /// The value is noted before the wait and zero is included, so counting from 30 gives 31
        /// ticks over 30 seconds.
        /// </summary>
        public IEnumerator Count(int from, bool realTime)
        {
            for (var i = from; i >= 0; i--)
            {
                Ticks.Add((i, World.Time.UnscaledTime));
                yield return realTime ? new WaitRealSeconds(1) : new WaitSeconds(1);
            }
        }

        public void Later() { Fired++; FiredFrame = Time.FrameCount; }
    }

    private static (World, Clocked) Make()
    {
        var w = new World();
        var c = w.CreateEntity("c").Attach<Clocked>();
        return (w, c);
    }

    [Fact]
    public void Restarting_a_named_sequence_leaves_exactly_one_running()
    {
        var (w, c) = Make();
        c.StartRoutine("IeTime", c.Count(30, true));
        w.RunFor(2.5);
        c.StartRoutine("IeTime", c.Count(30, true));
        // The new run noted its first value inside StartRoutine, with no step between.
        Assert.Equal(30, c.Ticks[^1].Value);
        w.RunFor(3.0);
        // The first run ticks at 0, 1 and 2 seconds and is cut off at 2.5. The second gives 30 at
        // once and three more in 3 seconds, so an extra value would mean the first was still
        // going.
        Assert.Equal(new[] { 30, 29, 28, 30, 29, 28, 27 }, c.Ticks.Select(t => t.Value));
        c.StopRoutine("IeTime");
        c.StopRoutine("IeTime"); // stopping what no longer runs does nothing
        w.RunFor(3);
        Assert.Equal(7, c.Ticks.Count);
        Assert.False(c.IsRoutineRunning("IeTime"));
    }

    [Theory]
    [InlineData(true, 0f, 5)]   // real time: paused game time does not matter
    [InlineData(false, 0f, 1)]  // game time: frozen at the first value
    [InlineData(false, 1f, 5)]
    public void Waits_follow_their_own_clock(bool realTime, float timeScale, int expectedTicks)
    {
        var (w, c) = Make();
        w.Time.TimeScale = timeScale;
        c.StartRoutine(c.Count(10, realTime));
        // Waits of one second end at 1, 2, 3 and 4, which with the first tick makes 5. At a time
        // scale of 0 the game-time wait never ends, leaving 1.
        w.RunFor(4.5);
        Assert.Equal(expectedTicks, c.Ticks.Count);
    }

    [Fact]
    public void A_thirty_second_real_time_clock_takes_thirty_seconds()
    {
        var (w, c) = Make();
        c.StartRoutine("IeTime", c.Count(30, true));
        w.RunFor(31.5);
        Assert.Equal(31, c.Ticks.Count);
        Assert.Equal(30.0, c.Ticks[^1].Real - c.Ticks[0].Real, 1);
    }

    [Fact]
    public void A_delayed_call_by_name_fires_once_at_its_frame()
    {
        var (w, c) = Make();
        w.Step(1 / 30.0);
        c.CallLater(nameof(Clocked.Later), 0.2f);
        var start = w.Time.FrameCount;
        w.RunFor(1);
        Assert.Equal(1, c.Fired);
        // 0.2 seconds at 30 frames a second is 6 frames.
        Assert.Equal(start + 6, c.FiredFrame);

        // The first call comes after 0.1 and the next 0.5 later, at 0.6. The one due at 1.1 falls
        // outside the 1.05 run, so Fired goes from 1 to 3.
        c.CallEvery(nameof(Clocked.Later), 0.1f, 0.5f);
        w.RunFor(1.05);
        Assert.Equal(3, c.Fired);
        c.CancelCall(nameof(Clocked.Later));
        w.RunFor(2);
        Assert.Equal(3, c.Fired);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_hidden()
    {
        var (w, c) = Make();
        c.StartRoutine(c.Count(5, false));
        c.Entity.SetOn(false);
        w.RunFor(3);
        // The one tick was noted at the start, before the entity was switched off.
        Assert.Single(c.Ticks);
    }
}
