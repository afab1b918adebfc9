/*
 * Runs UI controls through simulated input and checks what their events and state report. Canvas
 * gives each test its own world with one UiRoot entity, and the controls are attached to children
 * placed under that root. Input is put on w.Input first and the world is stepped afterwards, so
 * the asserts read the outcome of finished frames.
 */
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public class UiTests
{
    private static (World, Entity) Canvas()
    {
        var w = new World();
        var root = w.CreateEntity("canvas");
        root.Attach<UiRoot>();
        return (w, root);
    }

    [Fact]
    public void Joystick_keys_give_full_deflection_and_report_start_moves_end()
    {
        var (w, root) = Canvas();
        var j = root.CreateChild("stick").Attach<Joystick>();
        j.Rect = new UiRect(40, 440, 200, 100);
        var target = w.CreateEntity("hero");
        j.Target = target.Placement;
        var log = new List<string>();
        j.MoveStart += () => log.Add("start");
        j.Move += v => log.Add("move " + v.X);
        j.MoveEnd += () => log.Add("end");

        w.Input.KeyDown(Key.D);
        w.RunFor(1);
        w.Input.KeyUp(Key.D);
        w.Step(1 / 30.0);
        Assert.Equal("start", log[0]);
        // Skip(1).Take(Count - 2) leaves out the first and last entries, so each move between them
        // must be full deflection.
        Assert.All(log.Skip(1).Take(log.Count - 2), e => Assert.Equal("move 1", e));
        Assert.Equal("end", log[^1]);
        // Precision 0 rounds to whole numbers: one second of full deflection must carry the target
        // about 10 units.
        Assert.Equal(10, target.Placement.Position.X, 0);

        log.Clear();
        w.Input.MouseDown(j.ScreenRect.Center);
        w.Step(1 / 30.0);
        w.Input.MousePosition = j.ScreenRect.Center + new Vector2(-500, 0); // dragged far past the rim
        w.Step(1 / 30.0);
        // The press at the centre reports 0, and the drag of 500 to the left is clamped to -1
        // instead of growing with distance.
        Assert.Equal(new[] { "start", "move 0", "move -1" }, log);
        w.Input.MouseUp(j.ScreenRect.Center);
        w.Step(1 / 30.0);
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void Buttons_fire_by_click_and_by_key_only_while_usable()
    {
        var (w, root) = Canvas();
        var b = root.CreateChild("hide").Attach<UiButton>();
        b.Rect = new UiRect(800, 400, 120, 60);
        b.Key = Key.Space;
        var pressed = 0;
        b.AddListener(() => pressed++);

        w.Input.MouseDown(new Vector2(850, 420)); w.Step(0.03);
        w.Input.MouseUp(new Vector2(850, 420)); w.Step(0.03);
        w.Input.Tap(Key.Space); w.Step(0.03);
        Assert.Equal(2, pressed);

        b.Interactable = false;
        w.Input.Tap(Key.Space); w.Step(0.03);
        Assert.False(b.Press());
        // Interactable goes back on so that the switched-off entity alone can stop the next tap.
        b.Interactable = true;
        b.Entity.SetOn(false);
        w.Input.Tap(Key.Space); w.Step(0.03);
        Assert.Equal(2, pressed);
        Assert.Equal("Space", b.KeyText);
    }

    [Fact]
    public void Typing_goes_to_the_focused_entry_and_keys_do_not_leak_to_buttons()
    {
        var (w, root) = Canvas();
        var input = root.CreateChild("name").Attach<UiTextInput>();
        input.Rect = new UiRect(300, 200, 300, 50);
        input.MaxLength = 5;
        var b = root.CreateChild("ok").Attach<UiButton>();
        b.Key = Key.A;
        var pressed = 0;
        b.AddListener(() => pressed++);
        string? ended = null;
        input.EndEdit += t => ended = t;

        input.Focus();
        // MaxLength 5 keeps 小明abc and drops def. Key.A is also the button's key, so the focused
        // entry must hold it back or pressed would become 1.
        w.Input.Type("小明abcdef"); w.Input.Tap(Key.A); w.Step(0.03);
        Assert.Equal("小明abc", input.Text);
        Assert.Equal(0, pressed);
        w.Input.Tap(Key.Backspace); w.Step(0.03);
        w.Input.Tap(Key.Enter); w.Step(0.03);
        Assert.Equal("小明ab", ended);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void Keys_reach_exactly_the_buttons_shown_at_that_frame_as_the_interface_changes()
    {
        var (w, root) = Canvas();
        var panel = root.CreateChild("panel");
        panel.SetOn(false);
        var pressed = new List<string>();
        // Each button logs its own name, so the list shows both which button fired and in what
        // order.
        UiButton Make(Entity parent, string name, Key key)
        {
            var b = parent.CreateChild(name).Attach<UiButton>();
            b.Key = key;
            b.AddListener(() => pressed.Add(name));
            return b;
        }
        var ok = Make(panel, "ok", Key.Enter);
        void Tap(Key k) { w.Input.Tap(k); w.Step(1 / 30.0); }

        Tap(Key.Enter);
        panel.SetOn(true);
        Tap(Key.Enter);
        ok.Enabled = false;
        Tap(Key.Enter);
        ok.Enabled = true;
        var late = Make(panel, "late", Key.L); // added while shown
        Tap(Key.L);
        late.Placement.SetParent(null); // out of the interface
        Tap(Key.L);
        Component.Remove(ok.Entity);
        w.Step(1 / 30.0);
        Tap(Key.Enter);
        // Of the six taps only the second and fourth count: the others meet a hidden panel, a
        // disabled button, a detached one and a removed one.
        Assert.Equal(new[] { "ok", "late" }, pressed);
    }
}
