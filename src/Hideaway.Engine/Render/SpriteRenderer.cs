namespace Hideaway.Engine;

/// <summary>Draws a sprite at its object's position, tinted by <see cref="Color"/>, mirrored by a negative x scale.</summary>
public sealed class SpriteDrawer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }
}
