using System.Numerics;

namespace Hideaway.Engine;

/// <summary>A picture placed in the world: an image, how many pixels make one world unit, and the pivot
/// (0..1 from the bottom-left) that sits on the object's position.</summary>
public sealed class Sprite(Image image, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = "")
{
    public Image Image { get; } = image;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);
    public string Name { get; } = name.Length > 0 ? name : image.Name;

    /// <summary>Where <see cref="Image"/> lies in the picture's frame when it was cut down to what is drawn on it;
    /// size, pivot and placement always refer to the whole frame.</summary>
    public SpriteTrim Trim { get; init; } = SpriteTrim.Whole(image);

    /// <summary>Words drawn over the picture, if any.</summary>
    public Caption? Caption { get; init; }

    /// <summary>Width and height of the whole frame, in pixels.</summary>
    public int FrameWidth => Trim.FrameWidth;
    public int FrameHeight => Trim.FrameHeight;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Trim.FrameWidth / PixelsPerUnit, Trim.FrameHeight / PixelsPerUnit);

    /// <summary>The whole frame as one image (the cut-off border clear); the image itself when nothing was cut.
    /// Needs the pixels, so not after the window has let go of them.</summary>
    public Image FrameImage()
    {
        if (Trim.IsWhole(Image) || !Image.HasPixels) return Image;
        var full = new Image(Trim.FrameWidth, Trim.FrameHeight) { Name = Image.Name };
        var rowBytes = Image.Width * 4;
        for (var y = 0; y < Image.Height; y++)
            Buffer.BlockCopy(Image.Pixels, y * rowBytes, full.Pixels, ((Trim.Y + y) * Trim.FrameWidth + Trim.X) * 4, rowBytes);
        return full;
    }

    public override string ToString() => Name;
}

/// <summary>The place of a cut-down image in its frame: its top-left corner (pixels from the frame's top-left)
/// and the frame's size.</summary>
public readonly record struct SpriteTrim(int X, int Y, int FrameWidth, int FrameHeight)
{
    public static SpriteTrim Whole(Image image) => new(0, 0, image.Width, image.Height);
    public bool IsWhole(Image image) => X == 0 && Y == 0 && FrameWidth == image.Width && FrameHeight == image.Height;
}

/// <summary>Text that belongs to a picture (a banner's words, a button's label). The renderer draws it
/// centred over the picture with the system's fonts, so words in any language stay crisp.</summary>
/// <param name="SizeFraction">Text height as a fraction of the picture's height.</param>
/// <param name="CenterY">Vertical centre of the text, 0 top .. 1 bottom of the picture.</param>
public sealed record Caption(string Text, Color Color, float SizeFraction = 0.4f, float CenterY = 0.5f, Color? Outline = null);

/// <summary>Turns text into a picture with the fonts the platform has (used to compose sheets offline).</summary>
public interface ITextRasterizer
{
    Image? Render(string text, float pixelHeight, Color color);
}
