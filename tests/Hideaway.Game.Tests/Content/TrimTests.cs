/*
 * Checks how drawn canvases become sprites, and how finished pictures are shared, released and
 * kept on disk. The tests draw small shapes or ask MatchArt and GameArt for pictures, then compare
 * pixels, object identity or a count of draws. The classes belong to one xUnit collection, so they
 * do not run in parallel with one another while they change static state. Presentation.Enabled is
 * put back in a finally block, and PictureCache.Folder is set to null in Dispose.
 */
using System.Numerics;
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Content.Raster;
using Color = Hideaway.Engine.Color;

namespace Hideaway.Game.Tests.Content;

[Collection(StaticStateCollection.Name)]
public class TrimTests
{
    /// <summary>
    /// The view puts 10 pixels to a unit, so 120 by 90 pixels is 12 by 9 units. Equal arguments
    /// give equal pixels, which the comparisons below depend on. The half-clear box brings partial
    /// alpha into them.
    /// </summary>
    private static Canvas Drawn(int w, int h, Vector2 at)
    {
        var c = new Canvas(w, h).View(10, 0, h);
        c.Circle(at, 1.2f, Color.FromRgb(0xc04020), 0.2f);
        c.Box(at.X - 0.5f, at.Y - 2.5f, at.X + 0.7f, at.Y - 1f, 0.1f, new Color(0.2f, 0.6f, 0.9f, 0.5f));
        return c;
    }

    [Theory]
    [InlineData(120, 90, 3f, 5f)]   // clear all round
    [InlineData(120, 90, 0.1f, 0.8f)]     // touching the left and bottom edges
    [InlineData(33, 31, 1.6f, 1.6f)] // filling an odd-sized frame
    public void A_cut_down_picture_keeps_its_frame_and_pixels_and_holds_only_what_was_drawn(int w, int h, float x, float y)
    {
        var whole = Drawn(w, h, new Vector2(x, y)).ToImage("whole");
        var cut = Drawn(w, h, new Vector2(x, y)).ToSprite("cut", 10, new Vector2(0.25f, 0.1f));
        Assert.Equal((w, h), (cut.FrameWidth, cut.FrameHeight));
        // World size follows the full frame, not the cut image, so trimming must not change how
        // large the sprite appears.
        Assert.Equal(new Vector2(w / 10f, h / 10f), cut.WorldSize);
        Assert.Equal(new Vector2(0.25f, 0.1f), cut.Pivot);
        // FrameImage has to put the cut piece back at its place in the clear frame, byte for byte.
        Assert.Equal(whole.Pixels, cut.FrameImage().Pixels);
        Assert.True(cut.Image.Width <= w && cut.Image.Height <= h);
        Assert.True(cut.Trim.X % 4 == 0 && cut.Trim.Y % 4 == 0, "the cut lies on the sampling grid");
        // At (3, 5) the shapes span about 24 by 37 pixels, and three times that is roughly 2,700
        // against a frame of 10,800. The small frame is nearly filled, so it is left out.
        if (w > 100) Assert.True(cut.Image.Width * cut.Image.Height * 3 < w * h, "most of the clear frame is cut away");
    }

    [Fact]
    public void Pictures_drawn_alike_share_one_image_and_different_ones_do_not()
    {
        var a = Drawn(120, 90, new Vector2(3, 5)).ToSprite("a", 10, new Vector2(0.5f, 0));
        // Only the name and pivot differ from a. The pivot belongs to the sprite, so it must not
        // stop the image being shared.
        var b = Drawn(120, 90, new Vector2(3, 5)).ToSprite("b", 10, new Vector2(0.5f, 0.5f));
        // A shift of 0.1 units is one pixel, enough to need an image of its own.
        var moved = Drawn(120, 90, new Vector2(3.1f, 5)).ToSprite("c", 10, new Vector2(0.5f, 0));
        Assert.Same(a.Image, b.Image);
        Assert.Equal(new Vector2(0.5f, 0.5f), b.Pivot);
        Assert.NotSame(a.Image, moved.Image);
        // still shared once the window has let go of the first one's pixels
        a.Image.DropPixels();
        Assert.Same(a.Image, Drawn(120, 90, new Vector2(3, 5)).ToSprite("d", 10, Vector2.Zero).Image);
    }
}

[Collection(StaticStateCollection.Name)]
public class SceneArtTests
{
    [Fact]
    public void A_match_keeps_its_own_map_and_lets_go_of_the_others_and_the_menus_let_go_of_every_map()
    {
        GameArt.PrepareMenus(); // from the menus, whichever match an earlier test played last
        // The locals hold on to the first objects, so the later identity checks can tell a rebuilt
        // picture from a cached one.
        var other = MatchArt.Spot(1, 0);
        var card = GameArt.Ui.CharacterCard(0, false);
        GameArt.PrepareMatch(2);
        var own = MatchArt.Spot(2, 0);
        // Preparing the same map a second time must not throw away its pictures.
        GameArt.PrepareMatch(2);
        Assert.Same(own, MatchArt.Spot(2, 0));
        Assert.NotSame(other, MatchArt.Spot(1, 0));
        Assert.NotSame(card, GameArt.Ui.CharacterCard(0, false));
        // drawn again while the old one is still held: the same image, so the window keeps one texture
        Assert.Same(other[0].Image, MatchArt.Spot(1, 0)[0].Image);
        GameArt.PrepareMenus();
        Assert.NotSame(own, MatchArt.Spot(2, 0));
        Assert.Same(MatchArt.Standing(3), MatchArt.Standing(3));
    }
}

[Collection(StaticStateCollection.Name)]
public class LaterPictureTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_picture_promised_with_presentation_on_or_off_is_drawn_so_whenever_it_is_drawn(bool promisedShown, bool drawnShown)
    {
        var was = Presentation.Enabled;
        try
        {
            Presentation.Enabled = promisedShown;
            var later = Presentation.Later("dot", () => Drawn(40, 40, new Vector2(2, 2)).ToSprite("dot", 10, Vector2.Zero));
            var clip = Hideaway.Content.Figures.Frames.Clip("blink", 1, true, null, 2, k => Drawn(40, 40, new Vector2(2 + k, 2)).ToSprite($"blink{k}", 10, Vector2.Zero));
            // The setting is flipped after the promise and before the first use. Both asserts
            // expect the earlier value, so Later and Clip must remember it and apply it when they
            // draw.
            Presentation.Enabled = drawnShown;
            Assert.Equal(promisedShown, later.Image.HasPixels);
            Assert.Equal(promisedShown, clip.Frames[1].Image.HasPixels);
        }
        finally { Presentation.Enabled = was; }
    }

    private static Canvas Drawn(int w, int h, Vector2 at)
    {
        var c = new Canvas(w, h).View(10, 0, h);
        // Drawing depends on the switch here, so the picture shows which setting was in force when
        // it was made.
        if (Presentation.Enabled) c.Circle(at, 1.2f, Color.FromRgb(0xc04020), 0.2f);
        return c;
    }
}

[Collection(StaticStateCollection.Name)]
public class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder name and the draw count start
    /// afresh each time.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hideaway-pictures-" + Guid.NewGuid().ToString("N"));
    private int _draws;

    public PictureCacheTests() => PictureCache.Folder = _folder;

    public void Dispose()
    {
        PictureCache.Folder = null;
        // The folder may not exist, as when nothing was kept, and that must not fail the clean-up.
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Counts its calls: an unchanged _draws after a Fetch proves that the picture came from the
    /// file. The caption mixes scripts, so its text must survive the round trip too.
    /// </summary>
    private Sprite Draw()
    {
        _draws++;
        var c = new Canvas(64, 48).View(10, 0, 48);
        c.Circle(new Vector2(3, 2), 1.2f, Color.FromRgb(0xc04020), 0.2f);
        return c.ToSprite("Ui/Test", 10, new Vector2(0.25f, 0.5f), new Caption("Hideaway 躲", Color.White, 0.3f, 0.6f, Color.Black));
    }

    [Fact]
    public void A_kept_picture_comes_back_as_drawn_without_drawing_and_a_damaged_file_is_drawn_again()
    {
        var drawn = PictureCache.Fetch("Ui/Test", Draw);
        // The copy keeps the expected bytes apart from whatever later happens to the drawn image.
        var expected = drawn.FrameImage().Pixels.ToArray();
        var kept = PictureCache.Fetch("Ui/Test", Draw);
        Assert.Equal(1, _draws);
        Assert.Equal(expected, kept.FrameImage().Pixels);
        Assert.Equal((drawn.Trim, drawn.Pivot, drawn.PixelsPerUnit, drawn.Caption), (kept.Trim, kept.Pivot, kept.PixelsPerUnit, kept.Caption));
        Assert.True(kept.Image.ReleaseAfterUpload);

        // cut short, or from another build: drawn afresh and kept again
        var file = Directory.GetFiles(_folder).Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..^10]);
        Assert.Equal(expected, PictureCache.Fetch("Ui/Test", Draw).FrameImage().Pixels);
        Assert.Equal(2, _draws);
        // bytes was read before the file was shortened, so this damages a file of full length in
        // one byte only.
        bytes[5] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        PictureCache.Fetch("Ui/Test", Draw);
        Assert.Equal(3, _draws);
        // The count stays at 3, which shows that the redraw also replaced the damaged file.
        PictureCache.Fetch("Ui/Test", Draw);
        Assert.Equal(3, _draws);
    }

    [Fact]
    public void Without_a_folder_or_with_presentation_off_nothing_is_kept()
    {
        PictureCache.Folder = null;
        PictureCache.Fetch("Ui/Test", Draw);
        PictureCache.Fetch("Ui/Test", Draw);
        Assert.Equal(2, _draws);
        PictureCache.Folder = _folder;
        var was = Presentation.Enabled;
        // The folder is set again, so presentation being off is all that can keep it from being
        // created.
        Presentation.Enabled = false;
        try { PictureCache.Fetch("Ui/Test", Draw); }
        finally { Presentation.Enabled = was; }
        Assert.False(Directory.Exists(_folder));
    }
}
