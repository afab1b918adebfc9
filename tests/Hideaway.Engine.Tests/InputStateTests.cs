/*
 * Runs the input state against a simple model for 400 frames of random events and compares the two
 * before each step, then checks that the step has cleared presses and releases while held keys
 * carry over.
 */
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

public sealed class InputStateTests
{
    [Fact]
    public void Keys_held_pressed_and_released_follow_the_key_events_over_frames()
    {
        // A model of sets beside the real input: random downs, ups and taps, named keys and odd values alike.
        var world = new World(new VirtualClock(), NullLog.Instance, 0);
        var input = world.Input;
        Key[] keys = [Key.None, Key.A, Key.Space, Key.Escape, Key.PadRightShoulder, (Key)63, (Key)64, (Key)255, (Key)256, (Key)300, (Key)(-5)];
        HashSet<Key> held = [], pressed = [], released = [];
        // The fixed seed repeats the same events on each run, so a failure can be reproduced.
        var random = new Random(3);
        for (var frame = 0; frame < 400; frame++)
        {
            for (var n = random.Next(4); n > 0; n--)
            {
                var k = keys[random.Next(keys.Length)];
                switch (random.Next(3))
                {
                    // Add returns false for a key already held, so a repeated down counts as no
                    // new press; KeyUp mirrors this for keys not held.
                    case 0: input.KeyDown(k); if (held.Add(k)) pressed.Add(k); break;
                    case 1: input.KeyUp(k); if (held.Remove(k)) released.Add(k); break;
                    // A tap reports both a press and a release but leaves held alone, so a key
                    // that was down stays down.
                    default: input.Tap(k); pressed.Add(k); released.Add(k); break;
                }
            }
            foreach (var k in keys)
            {
                Assert.Equal(held.Contains(k), input.IsHeld(k));
                Assert.Equal(pressed.Contains(k), input.WasPressed(k));
                Assert.Equal(released.Contains(k), input.WasReleased(k));
            }
            world.Step(1.0 / 30);
            pressed.Clear();
            released.Clear();
            foreach (var k in keys) Assert.False(input.WasPressed(k) || input.WasReleased(k));
        }
    }
}
