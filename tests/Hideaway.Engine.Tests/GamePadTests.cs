/*
 * Feeds pad readings into a world and checks what comes out as button clicks, walking, key state
 * and badge texts. The tests share one small screen, and a reading goes in through the input
 * before the step that acts on it. Each reading is the whole state of the pad, so letting go is
 * written as a reading without the button.
 */
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class GamePadTests
{
    /// <summary>
    /// The result of With is assigned back, so the buttons add up over the loop. With no arguments
    /// this gives a connected pad with nothing down, which the tests use as a release.
    /// </summary>
    private static PadState Pad(params PadButton[] down)
    {
        var p = new PadState { Connected = true };
        foreach (var b in down) p = p.With(b);
        return p;
    }

    /// <summary>
    /// The two buttons carry the keyboard keys Enter and Escape and no pad setting, so a click from
    /// the pad has to come through those keys. The stick moves the hero only because its Target is
    /// set here.
    /// </summary>
    private static (World, UiButton, UiButton, Joystick, Entity) Screen()
    {
        var w = new World();
        var root = w.CreateEntity("canvas");
        root.Attach<UiRoot>();
        var ok = root.CreateChild("ok").Attach<UiButton>();
        ok.Rect = new UiRect(0, 0, 100, 50);
        ok.Key = Key.Enter;
        var back = root.CreateChild("back").Attach<UiButton>();
        back.Rect = new UiRect(0, 60, 100, 50);
        back.Key = Key.Escape;
        var stick = root.CreateChild("stick").Attach<Joystick>();
        stick.Rect = new UiRect(40, 440, 200, 100);
        var hero = w.CreateEntity("hero");
        stick.Target = hero.Placement;
        return (w, ok, back, stick, hero);
    }

    /// <summary>One frame with this pad reading, as the backend feeds it before the frame runs.</summary>
    private static void Frame(World w, PadState pad)
    {
        w.Input.Pad(pad);
        w.Step(1 / 30.0);
    }

    [Fact]
    public void The_south_button_confirms_the_east_button_goes_back_and_each_press_fires_once()
    {
        var (w, ok, back, _, _) = Screen();
        var none = Pad();
        Frame(w, Pad(PadButton.South));
        Frame(w, Pad(PadButton.South)); // held: no second press
        Frame(w, none);
        Assert.Equal(1, ok.Clicks);
        Frame(w, Pad(PadButton.East));
        Frame(w, none);
        Assert.Equal(1, back.Clicks);
        Assert.Equal(1, ok.Clicks);
    }

    [Fact]
    public void The_stick_and_the_dpad_walk_and_letting_go_stops()
    {
        var (w, _, _, _, hero) = Screen();
        var right = new PadState { Connected = true, LeftX = 0.9f };
        for (var i = 0; i < 30; i++) Frame(w, right);
        var walked = hero.Placement.Position.X;
        // Thirty frames of 1/30 make one second, so the range reads as 8 to 12 units per second.
        Assert.InRange(walked, 8, 12);
        Frame(w, new PadState { Connected = true, LeftX = 0.2f }); // inside the dead zone
        for (var i = 0; i < 10; i++) Frame(w, new PadState { Connected = true });
        // The upper slack lets the hero coast up to 0.7 on after the stick is let go.
        Assert.InRange(hero.Placement.Position.X, walked - 0.01, walked + 0.7);
        // Half a second at the speed measured above covers at least 4 units, which passes the 3
        // asked for even after a coast of 0.7.
        for (var i = 0; i < 15; i++) Frame(w, Pad(PadButton.DpadLeft));
        Assert.True(hero.Placement.Position.X < walked - 3);
    }

    [Fact]
    public void The_shoulders_are_keys_of_their_own()
    {
        var (w, _, _, _, _) = Screen();
        Frame(w, Pad(PadButton.LeftShoulder));
        Assert.True(w.Input.IsHeld(Key.PadLeftShoulder));
        Assert.False(w.Input.IsHeld(Key.Q));
        // No step follows, because the release is readable as soon as the new reading is in.
        w.Input.Pad(Pad());
        Assert.True(w.Input.WasReleased(Key.PadLeftShoulder));
    }

    [Fact]
    public void Badges_show_the_pad_buttons_while_the_pad_was_used_last()
    {
        var (w, ok, back, _, _) = Screen();
        Assert.Equal("Enter", ok.KeyText);
        Frame(w, Pad(PadButton.North)); // any button counts as using the pad
        Assert.Equal("A", ok.KeyText);
        Assert.Equal("B", back.KeyText);
        Frame(w, Pad());
        w.Input.KeyDown(Key.Tab);
        w.Step(1 / 30.0);
        Assert.Equal("Enter", ok.KeyText);
        // Moving the stick counts as using the pad too, with no button down.
        Frame(w, new PadState { Connected = true, LeftX = -1 });
        Assert.Equal("A", ok.KeyText);
        w.Input.MouseDown(new System.Numerics.Vector2(500, 300));
        w.Step(1 / 30.0);
        Assert.Equal("Enter", ok.KeyText);
    }
}
