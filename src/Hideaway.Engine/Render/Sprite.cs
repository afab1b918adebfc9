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

    /// <summary>Words drawn over the picture, if any.</summary>
    public Caption? Caption { get; init; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);

    public override string ToString() => Name;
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
