/*
 * Runs one scenario twice, with presenting on and off, and compares the outcomes. Run builds the
 * world, plays the hide clip twice and hands back the components, whose counters and state the
 * test then reads. An ordinary component must match in both runs, while one marked as presentation
 * only may lose its per-frame calls.
 */
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

/// <summary>A world that presents nothing skips what only shows, and nothing the rules see.</summary>
public class PresentingTests
{
    /// <summary>
    /// Stands for the game rules: it lacks the IPresentationOnly mark, so its counts may not depend
    /// on presenting.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Starts, Updates, Lates, Ends;
        protected override void OnFirstFrame() => Starts++;
        protected override void EachFrame() => Updates++;
        protected override void AfterFrame() => Lates++;
        public void HideOk() => Ends++;
    }

    /// <summary>
    /// Does the same counting as Counter; the interface alone makes the world treat it differently.
    /// </summary>
    private sealed class Scenery : Component, IPresentationOnly
    {
        public int Starts, Updates, Lates;
        protected override void OnFirstFrame() => Starts++;
        protected override void EachFrame() => Updates++;
        protected override void AfterFrame() => Lates++;
    }

    private static (Counter Rules, Scenery Scenery, FramePlayer Anim, SpriteDrawer Renderer, Sprite Idle) Run(bool presenting)
    {
        // Presenting is set before anything is created, so the whole run happens in one mode.
        var w = new World { Presenting = presenting };
        var o = w.CreateEntity("hider");
        o.Placement.LocalPosition = new Vector3(4, 0, 0);
        var renderer = o.Attach<SpriteDrawer>();
        var anim = o.Attach<FramePlayer>();
        var rules = o.Attach<Counter>();
        var scenery = w.CreateEntity("layer").Attach<Scenery>();
        Sprite hide = new(Image.Solid(2, 2, Color.White)), idle = new(Image.Solid(2, 2, Color.Black));
        anim.Controller = new FrameChart("c")
            .WhenBool("Hide", new FrameClip("hide", 0.5f, new[] { hide }, endEvent: "HideOk"))
            .Otherwise("idle", new FrameClip("idle", 1f, new[] { idle }, loop: true));
        w.Camera.Targets[0].Target = o.Placement;
        w.Camera.Targets[0].Weight = 1;
        w.RunFor(0.3);
        anim.SetBool("Hide", true);
        // One second is twice the clip's length, so each of the two hide entries reaches its end
        // event, giving the 2 expected of Ends.
        w.RunFor(1);
        anim.SetBool("Hide", false);
        anim.SetBool("Hide", false); // setting a flag to what it is changes nothing
        // Lets the chart return to idle, without which the second hide would not be a new entry.
        w.Step(1 / 30.0);
        anim.SetBool("Hide", true);
        w.RunFor(1);
        // The only target stands at x = 4, so a working camera has left the origin, and one that
        // is skipped is still there.
        Assert.Equal(presenting, w.Camera.Position != Vector2.Zero);
        return (rules, scenery, anim, renderer, idle);
    }

    [Fact]
    public void Without_presentation_the_rules_run_the_same_and_only_the_shown_work_is_skipped()
    {
        var shown = Run(presenting: true);
        var blind = Run(presenting: false);

        Assert.Equal((shown.Rules.Starts, shown.Rules.Updates, shown.Rules.Lates, shown.Rules.Ends),
            (blind.Rules.Starts, blind.Rules.Updates, blind.Rules.Lates, blind.Rules.Ends));
        Assert.Equal(2, blind.Rules.Ends);
        // The clip state and its time advance without presenting too, since the end event depends
        // on them.
        Assert.Equal((shown.Anim.State?.Name, shown.Anim.StateTime), (blind.Anim.State?.Name, blind.Anim.StateTime));

        Assert.True(shown.Scenery.Updates > 0 && shown.Scenery.Lates > 0);
        // OnFirstFrame still runs once in a world that presents nothing; only the two per-frame
        // callbacks are skipped.
        Assert.Equal((1, 0, 0), (blind.Scenery.Starts, blind.Scenery.Updates, blind.Scenery.Lates));
        Assert.NotNull(shown.Renderer.Sprite);
        Assert.Null(blind.Renderer.Sprite); // the animator never set a picture nobody sees
    }
}
