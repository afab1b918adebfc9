/*
 * Checks motion over time: tweens on a placement, frame clips with an end event, and the camera
 * following weighted targets. Each test sets up one motion, runs the world for a known span and
 * compares positions or callback counts. Completion is counted rather than flagged, so a callback
 * that fires twice fails as surely as one that never does.
 */
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class MotionTests
{
    private sealed class Listener : Component
    {
        public int Ends;
        /// <summary>
        /// Reached by its name, which the clip's endEvent gives as a string, so renaming the method
        /// means changing that string too.
        /// </summary>
        public void HideOk() => Ends++;
    }

    [Fact]
    public void A_linear_move_ends_at_its_time_with_its_callback()
    {
        var w = new World();
        var o = w.CreateEntity("o");
        double doneAt = -1;
        o.Placement.MoveAlongX(10, 1f).Easing(Ease.Linear).Then(() => doneAt = w.Time.Time);
        w.RunFor(0.5);
        // Linear easing makes the halfway value exact: 10 units in 1 second is 5 after 0.5.
        Assert.Equal(5, o.Placement.Position.X, 1);
        w.RunFor(0.6);
        Assert.Equal(10, o.Placement.Position.X, 4);
        Assert.Equal(1.0, doneAt, 2);
    }

    [Fact]
    public void A_zero_length_move_completes_on_the_next_tween_update()
    {
        var w = new World();
        var o = w.CreateEntity("o");
        o.Placement.LocalPosition = new Vector3(17, 0, 0);
        var done = 0;
        o.Placement.MoveAlongX(17, 0).Then(() => done++);
        // The object already stands at 17 and the duration is 0, yet the callback waits for the
        // step and does not run inside the call that starts the move.
        Assert.Equal(0, done);
        w.Step(1 / 30.0);
        Assert.Equal(1, done);
        w.RunFor(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_killed_or_orphaned_tween_never_completes()
    {
        var w = new World();
        var a = w.CreateEntity("a");
        var b = w.CreateEntity("b");
        var done = 0;
        // Stopping drops the callback as well; it does not finish the move early.
        a.Placement.MoveAlongX(5, 0.5f).Then(() => done++).Stop();
        b.Placement.MoveAlongY(5, 0.5f).Then(() => done++);
        w.Remove(b);
        w.RunFor(1);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_clip_end_event_calls_the_named_method_once_per_entry()
    {
        var w = new World();
        var o = w.CreateEntity("hider");
        o.Attach<SpriteDrawer>();
        var anim = o.Attach<FramePlayer>();
        var l = o.Attach<Listener>();
        var frame = new Sprite(Image.Solid(2, 2, Color.White));
        anim.Controller = new FrameChart("c")
            .WhenBool("Hide", new FrameClip("hide", 0.5f, new[] { frame }, endEvent: "HideOk"))
            .Otherwise("idle", new FrameClip("idle", 1f, new[] { frame }, loop: true));
        anim.SetBool("Hide", true);
        // The clip lasts 0.5 seconds, so 0.4 is just short of its end. The next full second passes
        // the clip's length again, and the event must still have come once.
        w.RunFor(0.4);
        Assert.Equal(0, l.Ends);
        w.RunFor(1);
        Assert.Equal(1, l.Ends);
        anim.SetBool("Hide", false);
        // The step with the flag off lets the chart go back to idle, so setting it again counts as
        // a new entry.
        w.Step(1 / 30.0);
        anim.SetBool("Hide", true);
        w.RunFor(1);
        Assert.Equal(2, l.Ends);

        // Put away at the end of the clip and brought back in one frame, with the same parameter set again before
        // the animator ticks: still a new entry.
        anim.SetBool("Hide", false);
        o.SetOn(false);
        o.SetOn(true);
        anim.SetBool("Hide", true);
        w.RunFor(1);
        Assert.Equal(3, l.Ends);
    }

    [Fact]
    public void Camera_centres_on_the_weighted_targets_and_holds_without_any()
    {
        var w = new World();
        var a = w.CreateEntity("a"); a.Placement.LocalPosition = new Vector3(0, 0, 0);
        var b = w.CreateEntity("b"); b.Placement.LocalPosition = new Vector3(10, 0, 0);
        var cam = w.Camera;
        cam.OffsetY = 0;
        // Equal weights at x = 0 and x = 10 centre on 5. With the first weight at 0, only the
        // second target counts and the centre is 10.
        cam.Targets[0].Target = a.Placement; cam.Targets[0].Weight = 1;
        cam.Targets[1].Target = b.Placement; cam.Targets[1].Weight = 1;
        w.RunFor(3);
        Assert.Equal(5, cam.Position.X, 1);
        cam.Targets[0].Weight = 0;
        w.RunFor(3);
        Assert.Equal(10, cam.Position.X, 1);
        cam.Targets[1].Weight = 0;
        // Moved while both weights are 0, so a camera still following it would leave 10.
        b.Placement.LocalPosition = new Vector3(50, 0, 0);
        w.RunFor(1);
        Assert.Equal(10, cam.Position.X, 1);
    }
}
