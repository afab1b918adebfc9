/*
 * Pins down when component callbacks run, how long objects live across scenes, and how a
 * background load advances. Components write what they hear into lists, and the tests step the
 * world by hand and compare those lists. Creation callbacks run inside the attaching call, while
 * the first-frame and per-frame ones wait for a step, so the place of each Step call matters.
 */
using System.Collections;
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Keeps callbacks in the order they came, with the frame number on the per-frame ones, so one
    /// list proves both order and timing.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Seen = "";
        /// <summary>
        /// Looks for a sibling during OnCreate itself, so Seen tells whether the other component
        /// was already attached at that moment.
        /// </summary>
        protected override void OnCreate() { Calls.Add("OnCreate"); Seen = Get<Other>() != null ? "sibling" : "alone"; }
        protected override void OnSwitchOn() => Calls.Add("OnSwitchOn");
        protected override void OnFirstFrame() => Calls.Add("Start@" + Time.FrameCount);
        protected override void EachFrame() => Calls.Add("Update@" + Time.FrameCount);
        protected override void OnSwitchOff() => Calls.Add("OnSwitchOff");
        protected override void OnRemove() => Calls.Add("OnRemove");
    }

    private sealed class Other : Component { }

    [Fact]
    public void Awake_and_OnEnable_at_creation_Start_on_the_next_frame_before_Update()
    {
        var w = new World();
        // Uses up frame 1, so the component made next has its first frame as number 2.
        w.Step(1 / 30.0);
        var r = w.CreateEntity("o").Attach<Recorder>();
        // Both callbacks are there before any further step, so they ran within Attach.
        Assert.Equal(new[] { "OnCreate", "OnSwitchOn" }, r.Calls);
        w.Step(1 / 30.0);
        w.Step(1 / 30.0);
        Assert.Equal(new[] { "OnCreate", "OnSwitchOn", "Start@2", "Update@2", "Update@3" }, r.Calls);

        r.Entity.SetOn(false);
        Assert.Equal("OnSwitchOff", r.Calls[^1]);
        w.Step(1 / 30.0);
        // A frame has passed with the entity off, and no Update entry followed the OnSwitchOff.
        Assert.Equal("OnSwitchOff", r.Calls[^1]);
        w.Remove(r.Entity);
        Assert.Equal("OnRemove", r.Calls[^1]);
        Assert.False(r.IsAlive);
        Assert.False(r.Alive());
    }

    [Fact]
    public void A_template_builds_its_whole_object_before_any_Awake()
    {
        var w = new World();
        // Recorder is attached before Other, so it can see its sibling only if OnCreate waits
        // until the whole builder has run. With OnCreate inside the first Attach, Seen would be
        // "alone".
        w.Templates.Register("T/1", o => { o.Attach<Recorder>(); o.Attach<Other>(); });
        var placed = w.Spawn(w.Templates.Load("T/1")!, new Vector3(3, 4, 0));
        Assert.Equal("sibling", placed.Get<Recorder>()!.Seen);
        Assert.Equal(new Vector3(3, 4, 0), placed.Placement.Position);
        Assert.Null(new World().Templates.Load("missing"));
    }

    [Fact]
    public void Objects_of_a_scene_die_with_it_and_kept_objects_survive()
    {
        var w = new World();
        Recorder? fromFirst = null;
        Entity? kept = null;
        w.Scenes.Register("A", (world, _) =>
        {
            fromFirst = world.CreateEntity("a").Attach<Recorder>();
            kept = world.CreateEntity("keep");
            kept.Attach<Other>();
            // Called on a component of one entity but given another: the entity passed in is the
            // one kept, and the caller's own still dies with the scene.
            fromFirst.KeepAcrossScenes(kept);
        });
        w.Scenes.Register("B", (world, _) => world.CreateEntity("b"));
        w.Scenes.SwitchNow("A");
        // SwitchTo only asks for the change, which the next step carries out. SwitchNow above had
        // already run its builder on return, which is why fromFirst is set and alive here.
        w.Scenes.SwitchTo("B");
        Assert.True(fromFirst.Alive());
        w.Step(0.02);
        Assert.Equal("B", w.Scenes.Current!.Name);
        Assert.False(fromFirst.Alive());
        Assert.True(kept.Alive());
    }

    [Fact]
    public void Background_load_holds_activation_and_reports_progress()
    {
        var w = new World();
        w.Scenes.Register(new SceneDefinition("Main", (world, _) => world.CreateEntity("m"), _ => Steps()));
        var op = w.Scenes.SwitchInBackground("Main");
        // With activation held back, progress stops at 0.9 even after the loading steps have
        // reached 1, and IsDone stays false. Ten frames are far more than the three steps need, so
        // the last value seen is the held one.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++) { w.Step(0.03); seen.Add(op.Progress); }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.True(seen[0] < 0.9f);
        op.AllowSceneActivation = true;
        w.Step(0.03);
        Assert.True(op.IsDone);
        Assert.Equal("Main", w.Scenes.Current!.Name);

        static IEnumerable<float> Steps() { yield return 0.25f; yield return 0.5f; yield return 1f; }
    }

    // Callback detection must follow overrides through inheritance and generic types, and an override that
    // calls the empty base method still counts as an override.
    private static readonly List<string> Heard = new();
    /// <summary>
    /// GetType gives the runtime type, so the same inherited method reports "Walker.Update" or
    /// "Runner.Update" depending on the object.
    /// </summary>
    private class Walker : Component { protected override void EachFrame() => Heard.Add(GetType().Name + ".Update"); }
    private sealed class Runner : Walker { }
    private sealed class Settler : Component { protected override void AfterFrame() { base.AfterFrame(); Heard.Add("Settler.Late"); } }
    private sealed class Stepper<T> : Component { protected override void EachStep() => Heard.Add($"Stepper<{typeof(T).Name}>.Fixed"); }
    private sealed class Still : Component { }

    [Fact]
    public void Per_frame_callbacks_reach_exactly_the_types_that_override_them()
    {
        // The list is static and outlives a world, so it starts out cleared.
        Heard.Clear();
        var w = new World();
        var o = w.CreateEntity("o");
        o.Attach<Walker>(); o.Attach<Runner>(); o.Attach<Settler>();
        o.Attach<Stepper<int>>(); o.Attach<Stepper<string>>(); o.Attach<Still>();
        w.Step(1 / 30.0);
        // Drops what the first frame added, so the comparison covers one later frame alone.
        Heard.Clear();
        w.Step(1 / 30.0);
        // Distinct folds repeats of a callback within the frame, and sorting both sides leaves the
        // order between callbacks out of the check.
        Assert.Equal(new[] { "Settler.Late", "Stepper<Int32>.Fixed", "Stepper<String>.Fixed", "Walker.Update", "Runner.Update" }.Order(), Heard.Distinct().Order());
    }
}
