/*
 * Checks the renderer by drawing scenes into a hidden window, saving each frame and reading its
 * pixels back. Whole and Cut make the same picture with and without its clear margin, Scene places
 * a sprite in the world and in the interface, and Draw turns one frame into an array of colours.
 * The first test compares the full and the trimmed sprite; the second checks that a sweep frees a
 * forgotten texture and leaves the one still held.
 */
using System.Numerics;
using Hideaway.Engine;
using Hideaway.Engine.Raylib;
using Raylib_cs;
using EColor = Hideaway.Engine.Color;
using EImage = Hideaway.Engine.Image;

namespace Hideaway.Window.Tests;

/// <summary>The real renderer, in this process (one window, so these run one after another).</summary>
public class RendererTests
{
    /// <summary>
    /// The cut covers columns 16 to 43 and rows 8 to 39 of the 64 × 48 frame. Cut and the
    /// SpriteTrim must use the same numbers, or the trimmed picture would be drawn shifted.
    /// </summary>
    private const int FrameW = 64, FrameH = 48, CutX = 16, CutY = 8, CutW = 28, CutH = 32;

    // a frame clear but for a block of stripes and soft edges inside the cut
    private static EImage Whole()
    {
        var img = new EImage(FrameW, FrameH);
        // Two clear pixels stay inside each side of the cut, so the colour fills columns 18 to 41
        // and rows 10 to 37 and Cut loses none of it.
        for (var y = CutY + 2; y < CutY + CutH - 2; y++)
            for (var x = CutX + 2; x < CutX + CutW - 2; x++)
            {
                // Four bytes a pixel, row by row: (18, 10) starts at (10 * 64 + 18) * 4 = 2632.
                var o = (y * FrameW + x) * 4;
                img.Pixels[o] = (byte)(x * 9);
                img.Pixels[o + 1] = (byte)(y * 7);
                img.Pixels[o + 2] = (byte)((x + y) % 3 * 120);
                img.Pixels[o + 3] = (byte)(x == CutX + 2 || y == CutY + 2 ? 120 : 255);
            }
        return img;
    }

    private static EImage Cut(EImage whole)
    {
        var img = new EImage(CutW, CutH);
        // Copies one row at a time, since the rows differ in length: row 0 starts at byte (8 * 64
        // + 16) * 4 = 2112 and is 112 bytes long.
        for (var y = 0; y < CutH; y++)
            Buffer.BlockCopy(whole.Pixels, ((CutY + y) * FrameW + CutX) * 4, img.Pixels, y * CutW * 4, CutW * 4);
        return img;
    }

    private static World Scene(Sprite picture)
    {
        var world = new World(new VirtualClock(), new MemoryLog(), 1);
        world.Camera.Position = Vector2.Zero;
        void Put(float x, float y, Vector3 scale, float rotation)
        {
            var r = world.CreateEntity("picture").Attach<SpriteDrawer>();
            r.Sprite = picture;
            r.Placement.LocalPosition = new Vector3(x, y, 0);
            r.Placement.LocalScale = scale;
            r.Placement.LocalRotation = rotation;
        }
        Put(-6, 1, Vector3.One, 0);
        Put(0, 1, new Vector3(-1.3f, 1, 1), 0);   // mirrored
        Put(6, 1, new Vector3(1.2f, 0.8f, 1), 30); // turned
        var canvas = world.CreateEntity("ui");
        canvas.Attach<UiRoot>();
        UiImage Image(UiRect rect, bool aspect, float fill)
        {
            var i = canvas.CreateChild("image").Attach<UiImage>();
            (i.Rect, i.Sprite, i.PreserveAspect, i.FillAmount) = (rect, picture, aspect, fill);
            return i;
        }
        Image(new UiRect(40, 400, 300, 150), true, 1);
        Image(new UiRect(400, 400, 200, 150), false, 1);
        // At 256 wide each picture column takes 4 units, so 0.45 of the width ends at column 28.8,
        // between 16 and 44.
        Image(new UiRect(650, 400, 256, 150), false, 0.45f); // the fill ends inside the cut
        return world;
    }

    private static Raylib_cs.Color[] Draw(RaylibHost host, World world, string dir, string name)
    {
        // The screenshot is taken from the frame just run, so this order matters.
        host.RunFrame(world);
        var path = Path.Combine(dir, name + ".png");
        Assert.True(host.SaveScreenshot(path));
        var img = Raylib.LoadImage(path);
        try
        {
            var px = new Raylib_cs.Color[img.Width * img.Height];
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++) px[y * img.Width + x] = Raylib.GetImageColor(img, x, y);
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_cut_down_picture_draws_the_same_pixels_in_the_same_places_in_the_world_and_the_interface()
    {
        var dir = GameProcess.TempDir();
        using var host = new RaylibHost(new WindowOptions { Hidden = true, Title = "trim" }, new MemoryLog());
        host.Open();
        var whole = Whole();
        var pivot = new Vector2(0.3f, 0.2f);
        var a = Draw(host, Scene(new Sprite(whole, 10, pivot)), dir, "whole");
        var b = Draw(host, Scene(new Sprite(Cut(whole), 10, pivot) { Trim = new SpriteTrim(CutX, CutY, FrameW, FrameH) }), dir, "cut");
        Assert.Equal(a.Length, b.Length);
        // The top left corner serves as the background colour, so no picture in the scene may
        // reach it.
        var background = a[0];
        int drawn = 0, off = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (!a[i].Equals(background)) drawn++;
            // The three channel differences are added up, and a sum of up to 6 passes as rounding.
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 6) off++;
        }
        Assert.True(drawn > 20000, $"only {drawn} pixels drawn");
        // One drawn pixel in 500 may differ: 40 of 20,001, the fewest that pass the check above.
        Assert.True(off <= drawn / 500, $"{off} of {drawn} drawn pixels differ");
    }

    [WindowFact]
    public void Letting_go_of_textures_keeps_every_picture_still_held_and_drawable()
    {
        var dir = GameProcess.TempDir();
        using var host = new RaylibHost(new WindowOptions { Hidden = true, Title = "textures" }, new MemoryLog());
        host.Open();
        var renderer = host.Renderer!;
        var kept = new Sprite(new EImage(FrameW, FrameH, Whole().Pixels) { ReleaseAfterUpload = true }, 10, new Vector2(0.3f, 0.2f));
        var first = Draw(host, Scene(kept), dir, "kept");
        var before = renderer.TextureCount;
        UploadAndForget(host, dir);
        Assert.Equal(before + 1, renderer.TextureCount);
        Draw(host, Scene(kept), dir, "after"); // the window holds on to the world it drew last
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The collection above must come first: the count of 1 expects the forgotten image to be
        // gone, while kept is still used below and so stays alive.
        Assert.Equal(1, renderer.Sweep());
        Assert.Equal(before, renderer.TextureCount);
        // its pixels went with the upload, so only the kept texture can still draw it
        Assert.False(kept.Image.HasPixels);
        Assert.Equal(first, Draw(host, Scene(kept), dir, "again"));
    }

    /// <summary>
    /// Kept out of line so that no temporary in the caller's frame still refers to the sprite when
    /// the collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void UploadAndForget(RaylibHost host, string dir) =>
        Draw(host, Scene(new Sprite(new EImage(8, 8) { ReleaseAfterUpload = true }, 10)), dir, "gone");
}
