/*
 * Checks when hit boxes report touching and parting, and to whom. Components log the callbacks,
 * and the tests change a position, size, offset, parent or flag and then run the world, since
 * contacts are worked out during a step. Two static boxes do not report each other, so a pair
 * needs at least one that is not static. Lists are compared whole, so a repeated or extra event
 * fails too.
 */
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class TriggerTests
{
    private sealed class Log : Component
    {
        public readonly List<string> Events = new();
        protected override void OnTouchBegin(HitBox other) => Events.Add("enter " + other.Entity.Name);
        protected override void OnTouchEnd(HitBox other) => Events.Add("exit " + other.Entity.Name);
    }

    /// <summary>
    /// The boxes lie on one line, so x alone decides whether two of them overlap. The logger sits
    /// on the same entity as its box, which is how it hears that box's contacts.
    /// </summary>
    private static (World W, HitBox Box, Log Log) Body(World w, string name, float x, bool isStatic = false)
    {
        var o = w.CreateEntity(name);
        o.Placement.LocalPosition = new Vector3(x, 0, 0);
        var box = o.Attach<HitBox>();
        box.IsStatic = isStatic;
        return (w, box, o.Attach<Log>());
    }

    [Fact]
    public void Walking_in_and_out_reports_to_both_parties()
    {
        var w = new World();
        var (_, walker, walkerLog) = Body(w, "walker", -5);
        var (_, _, spotLog) = Body(w, "spot", 0, isStatic: true);
        w.RunFor(0.1);
        // Five units apart there is no contact, so the later events come from the moves alone.
        Assert.Empty(walkerLog.Events);
        walker.Placement.LocalPosition = new Vector3(0.3f, 0, 0);
        w.RunFor(0.1);
        walker.Placement.LocalPosition = new Vector3(5, 0, 0);
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter spot", "exit spot" }, walkerLog.Events);
        Assert.Equal(new[] { "enter walker", "exit walker" }, spotLog.Events);
    }

    [Fact]
    public void Switching_an_area_on_over_another_starts_contact_and_switching_it_off_ends_it_silently_for_itself()
    {
        var w = new World();
        var (_, box, selfLog) = Body(w, "ai", 0);
        var (_, _, spotLog) = Body(w, "spot", 0, isStatic: true);
        // Switched off before the first step, so the two never touch although they share a
        // position.
        box.Enabled = false;
        w.RunFor(0.1);
        Assert.Empty(spotLog.Events);
        box.Enabled = true;
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter spot" }, selfLog.Events);
        Assert.Equal(new[] { "enter ai" }, spotLog.Events);

        box.Enabled = false;
        w.RunFor(0.1);
        // The box that was switched off hears no exit of its own, while the other party, checked
        // next, does. Code that must react to its own switching off cannot rely on OnTouchEnd.
        Assert.Equal(new[] { "enter spot" }, selfLog.Events);
        Assert.Equal(new[] { "enter ai", "exit ai" }, spotLog.Events);

        box.Enabled = true;
        w.RunFor(0.1);
        // Switching the whole entity off ends the contact for the spot just as disabling the box
        // did.
        box.Entity.SetOn(false);
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter ai", "exit ai", "enter ai", "exit ai" }, spotLog.Events);
    }

    [Fact]
    public void Scenery_does_not_trigger_scenery()
    {
        var w = new World();
        var (_, _, a) = Body(w, "wall", 0, isStatic: true);
        // At 0.2 apart the two boxes overlap, so it is their both being static that keeps the logs
        // empty.
        var (_, _, b) = Body(w, "spot", 0.2f, isStatic: true);
        w.RunFor(0.1);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    /// <summary>
    /// Writes into one list shared by several boxes, which shows the order between them as separate
    /// logs could not. The listener's name comes first, then "&lt;" for a start or "&gt;" for an
    /// end, then the other party.
    /// </summary>
    private sealed class Shared : Component
    {
        /// <summary>
        /// Has to be set before the first step, as the callbacks add to it without a check.
        /// </summary>
        public List<string> Into = null!;
        protected override void OnTouchBegin(HitBox other) => Into.Add($"{Entity.Name}<{other.Entity.Name}");
        protected override void OnTouchEnd(HitBox other) => Into.Add($"{Entity.Name}>{other.Entity.Name}");
    }

    [Fact]
    public void Contacts_start_and_end_in_the_order_the_areas_were_made_whatever_mix_of_scenery_and_movers()
    {
        var w = new World();
        var log = new List<string>();
        var boxes = new List<HitBox>();
        // Static and moving boxes alternate, so an order that took all of one kind first would
        // show up in the list.
        foreach (var (name, isStatic) in new[] { ("s1", true), ("m1", false), ("s2", true), ("m2", false) })
        {
            var o = w.CreateEntity(name);
            var box = o.Attach<HitBox>();
            box.IsStatic = isStatic;
            o.Attach<Shared>().Into = log;
            boxes.Add(box);
        }
        w.Step(1 / 30.0);
        // Pairs go by the earlier-made box, then by the later-made one, and within a pair the
        // earlier-made hears first. The four boxes form six pairs; s1 with s2 is missing as both
        // are static, which leaves five pairs and ten entries.
        Assert.Equal(new[]
        {
            "s1<m1", "m1<s1", "s1<m2", "m2<s1", "m1<s2", "s2<m1", "m1<m2", "m2<m1", "s2<m2", "m2<s2",
        }, log);
        // Asked with the later-made box first, so the answer does not hang on the order of the
        // arguments.
        Assert.True(w.HitBoxes.InContact(boxes[3], boxes[1]));
        Assert.False(w.HitBoxes.InContact(boxes[0], boxes[2]));

        log.Clear();
        boxes[1].Placement.LocalPosition = new Vector3(9, 0, 0);
        w.Step(1 / 30.0);
        Assert.Equal(new[] { "s1>m1", "m1>s1", "m1>s2", "s2>m1", "m1>m2", "m2>m1" }, log);
        // With m1 gone, s1 with m2 and s2 with m2 remain.
        Assert.Equal(2, w.HitBoxes.ContactCount);
    }

    [Fact]
    public void An_area_that_grows_or_shifts_over_another_without_its_object_moving_starts_contact()
    {
        var w = new World();
        var (_, walker, walkerLog) = Body(w, "walker", -3);
        Body(w, "spot", 0, isStatic: true);
        w.RunFor(0.1);
        // A width of 8 around x = -3 reaches from -7 to 1, which takes in the spot at 0.
        walker.Size = new Vector2(8, 1);
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter spot" }, walkerLog.Events);
        walker.Size = Vector2.One;
        w.RunFor(0.1);
        // The entity stays at -3 and the offset of 3 puts the box on the spot.
        walker.Offset = new Vector2(3, 0);
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter spot", "exit spot", "enter spot" }, walkerLog.Events);
    }

    [Fact]
    public void Scenery_follows_its_parent_when_the_parent_moves_or_grows()
    {
        var w = new World();
        var (_, _, walkerLog) = Body(w, "walker", 0);
        var map = w.CreateEntity("map");
        map.Placement.LocalPosition = new Vector3(10, 0, 0);
        // The position given is relative to the map, so the spot starts at 10 + 2 = 12, far from
        // the walker at 0.
        var spot = map.CreateChild("spot", new Vector3(2, 0, 0)).Attach<HitBox>();
        spot.IsStatic = true;
        w.RunFor(0.1);
        Assert.Empty(walkerLog.Events);
        map.Placement.LocalPosition = new Vector3(-2, 0, 0); // the spot now sits on the walker
        w.RunFor(0.1);
        // Scaling the parent stretches the child's distance from it: -2 + 3 * 2 = 4. The static
        // box has to follow although its own placement was not touched.
        map.Placement.LocalScale = new Vector3(3, 1, 1); // and now at x = 4, past it
        w.RunFor(0.1);
        spot.Placement.SetParent(null); // back at its own x = 2 ... still clear
        w.RunFor(0.1);
        spot.Placement.LocalPosition = Vector3.Zero;
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter spot", "exit spot", "enter spot" }, walkerLog.Events);
    }

    [Fact]
    public void An_area_that_becomes_scenery_stops_meeting_scenery_and_one_that_stops_being_scenery_meets_it()
    {
        var w = new World();
        var (_, box, log) = Body(w, "crate", 0, isStatic: true);
        Body(w, "wall", 0.3f, isStatic: true);
        w.RunFor(0.1);
        Assert.Empty(log.Events);
        // The boxes overlap at 0.3 apart all through the test and neither moves, so changing the
        // flag alone must start the contact, and changing it back must end it.
        box.IsStatic = false;
        w.RunFor(0.1);
        box.IsStatic = true;
        w.RunFor(0.1);
        Assert.Equal(new[] { "enter wall", "exit wall" }, log.Events);
    }
}
