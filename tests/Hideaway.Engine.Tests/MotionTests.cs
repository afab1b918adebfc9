using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class MotionTests
{
    private sealed class Listener : Component
    {
        public int Ends;
        public void HideOk() => Ends++;
    }

    [Fact]
    public void A_linear_move_ends_at_its_time_with_its_callback()
    {
        var w = new World();
        var o = w.CreateObject("o");
        double doneAt = -1;
        o.Transform.MoveAlongX(10, 1f).SetEase(Ease.Linear).OnComplete(() => doneAt = w.Time.Time);
        w.RunFor(0.5);
        Assert.Equal(5, o.Transform.Position.X, 1);
        w.RunFor(0.6);
        Assert.Equal(10, o.Transform.Position.X, 4);
        Assert.Equal(1.0, doneAt, 2);
    }

    [Fact]
    public void A_zero_length_move_completes_on_the_next_tween_update()
    {
        var w = new World();
        var o = w.CreateObject("o");
        o.Transform.LocalPosition = new Vector3(17, 0, 0);
        var done = 0;
        o.Transform.MoveAlongX(17, 0).OnComplete(() => done++);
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
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        var done = 0;
        a.Transform.MoveAlongX(5, 0.5f).OnComplete(() => done++).Kill();
        b.Transform.MoveAlongY(5, 0.5f).OnComplete(() => done++);
        w.Destroy(b);
        w.RunFor(1);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_clip_end_event_calls_the_named_method_once_per_entry()
    {
        var w = new World();
        var o = w.CreateObject("hider");
        o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        var l = o.AddComponent<Listener>();
        var frame = new Sprite(Image.Solid(2, 2, Color.White));
        anim.Controller = new AnimatorController("c")
            .WhenBool("Hide", new AnimationClip("hide", 0.5f, new[] { frame }, endEvent: "HideOk"))
            .Otherwise("idle", new AnimationClip("idle", 1f, new[] { frame }, loop: true));
        anim.SetBool("Hide", true);
        w.RunFor(0.4);
        Assert.Equal(0, l.Ends);
        w.RunFor(1);
        Assert.Equal(1, l.Ends);
        anim.SetBool("Hide", false);
        w.Step(1 / 30.0);
        anim.SetBool("Hide", true);
        w.RunFor(1);
        Assert.Equal(2, l.Ends);

        // Put away at the end of the clip and brought back in one frame, with the same parameter set again before
        // the animator ticks: still a new entry.
        anim.SetBool("Hide", false);
        o.SetActive(false);
        o.SetActive(true);
        anim.SetBool("Hide", true);
        w.RunFor(1);
        Assert.Equal(3, l.Ends);
    }

    [Fact]
    public void Camera_centres_on_the_weighted_targets_and_holds_without_any()
    {
        var w = new World();
        var a = w.CreateObject("a"); a.Transform.LocalPosition = new Vector3(0, 0, 0);
        var b = w.CreateObject("b"); b.Transform.LocalPosition = new Vector3(10, 0, 0);
        var cam = w.Camera;
        cam.OffsetY = 0;
        cam.Targets[0].Target = a.Transform; cam.Targets[0].Weight = 1;
        cam.Targets[1].Target = b.Transform; cam.Targets[1].Weight = 1;
        w.RunFor(3);
        Assert.Equal(5, cam.Position.X, 1);
        cam.Targets[0].Weight = 0;
        w.RunFor(3);
        Assert.Equal(10, cam.Position.X, 1);
        cam.Targets[1].Weight = 0;
        b.Transform.LocalPosition = new Vector3(50, 0, 0);
        w.RunFor(1);
        Assert.Equal(10, cam.Position.X, 1);
    }
}
