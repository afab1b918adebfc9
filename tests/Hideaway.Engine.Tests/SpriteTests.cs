/*
 * Checks that Sprite.Later puts off its drawing function until the picture is needed, then runs it
 * once and passes on the drawn sprite's values. The first test counts draws under parallel access;
 * the second makes the function throw first and succeed later. Name and IsDrawn can be read
 * without causing a draw.
 */
using System.Numerics;
using Hideaway.Engine;

namespace Hideaway.Engine.Tests;

/// <summary>A picture promised with Sprite.Later is drawn once, when first looked at, whichever thread asks.</summary>
public class SpriteTests
{
    [Fact]
    public void A_later_picture_is_drawn_once_on_first_look_and_then_reads_as_the_drawn_one()
    {
        var draws = 0;
        var image = Image.Solid(8, 4, Color.White);
        var later = Sprite.Later("wall", () =>
        {
            Interlocked.Increment(ref draws);
            // Holds the draw open for a while, so that other threads are likely to ask while it is
            // still running.
            Thread.Sleep(20);
            return new Sprite(image, 4, new Vector2(0.5f, 0), "drawn") { Trim = new SpriteTrim(2, 1, 12, 6) };
        });
        Assert.Equal("wall", later.Name);
        Assert.False(later.IsDrawn);
        Assert.Equal(0, draws);

        // many lookers at once: one draws, the others wait for it
        var seen = new Image[8];
        Parallel.For(0, seen.Length, i =>
        {
            // Odd indices draw explicitly before reading and even ones rely on the property, so
            // both routes compete.
            if (i % 2 == 1) later.Draw();
            seen[i] = later.Image;
        });
        Assert.Equal(1, draws);
        Assert.True(later.IsDrawn);
        Assert.All(seen, s => Assert.Same(image, s));
        Assert.Equal((4f, new Vector2(0.5f, 0), new SpriteTrim(2, 1, 12, 6)), (later.PixelsPerUnit, later.Pivot, later.Trim));
        // The size comes from the trim's 12 by 6 at 4 pixels per unit, giving 3 by 1.5; the 8 by 4
        // image alone would give 2 by 1.
        Assert.Equal(new Vector2(3, 1.5f), later.WorldSize);
    }

    [Fact]
    public void Any_property_of_the_picture_draws_it_and_a_failed_draw_is_tried_again()
    {
        var fail = true;
        var later = Sprite.Later("x", () => fail ? throw new InvalidOperationException("no paint") : new Sprite(Image.Solid(2, 2, Color.Black)));
        Assert.Throws<InvalidOperationException>(() => later.WorldSize);
        Assert.False(later.IsDrawn);
        fail = false;
        // Two pixels give 0.02 units, so a sprite made without a scale uses 100 pixels per unit.
        Assert.Equal(new Vector2(0.02f, 0.02f), later.WorldSize);
        Assert.True(later.IsDrawn);
    }
}
