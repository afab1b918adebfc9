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

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
