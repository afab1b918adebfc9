/*
 * Checks how a frame treats work that goes on outside the world, such as tasks and begun work
 * items. On the default clock a step blocks until the pending work has ended or the wall limit
 * passes, while a stopwatch clock does not wait. The tests use short real delays, so the work is
 * still open when the step begins.
 */
using System.Collections;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class OutsideWorkTests
{
    private sealed class Awaiting : Component
    {
        /// <summary>
        /// Stays -1 until the sequence gets past its task, so a real time here proves it resumed.
        /// </summary>
        public double ResumedAt = -1;

        public IEnumerator AwaitTask(Task t)
        {
            yield return t;
            ResumedAt = World.Time.Time;
        }
    }

    [Fact]
    public void A_virtual_clock_frame_waits_for_a_task_that_a_sequence_awaits()
    {
        var w = new World();
        var c = w.CreateEntity("c").Attach<Awaiting>();
        var slow = Task.Run(() => Thread.Sleep(300));
        c.StartRoutine(c.AwaitTask(slow));
        w.Step(1.0 / 30);
        // However long the task took in wall time, the sequence resumed in the very next frame.
        Assert.True(slow.IsCompleted);
        Assert.Equal(1.0 / 30, c.ResumedAt, 6);
    }

    [Fact]
    public void Begun_work_holds_frames_until_it_is_completed_from_another_thread()
    {
        var w = new World();
        var work = w.Outside.Begin("an answer");
        var answered = false;
        // The flag is written before Complete, so a frame that waited for Complete has to see it
        // set. Volatile is used because two threads share it.
        _ = Task.Run(async () => { await Task.Delay(200); Volatile.Write(ref answered, true); work.Complete(); });
        w.Step(1.0 / 30);
        Assert.True(Volatile.Read(ref answered));
        Assert.Equal(0, w.Outside.PendingCount);
    }

    [Fact]
    public void Work_that_never_ends_fails_the_frame_with_its_name_after_the_wall_limit()
    {
        var w = new World();
        w.Outside.WallLimit = TimeSpan.FromMilliseconds(50);
        w.Outside.Begin("the promotion list");
        var e = Assert.Throws<TimeoutException>(() => w.Step(1.0 / 30));
        Assert.Contains("the promotion list", e.Message);
    }

    [Fact]
    public void A_real_clock_does_not_wait_and_a_faulted_task_counts_as_finished()
    {
        var real = new World(new StopwatchClock());
        real.Outside.Begin("never");
        real.Frame(); // returns at once

        var w = new World();
        w.Outside.Track(Task.FromException(new InvalidOperationException()), "failed");
        // Fails only after 50 ms, so finding it faulted after the step shows that the frame waited
        // for it and that its exception did not come out of Step.
        var failing = Task.Run(async () => { await Task.Delay(50); throw new InvalidOperationException(); });
        w.Outside.Track(failing, "failing");
        w.Step(1.0 / 30);
        Assert.True(failing.IsFaulted);
    }
}
