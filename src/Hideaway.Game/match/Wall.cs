namespace Hideaway.Game.Match;

/// <summary>Scenery in front of the walkway: see-through while anything overlaps it. The last event
/// decides, so the first of two characters to step out makes it opaque again.</summary>
public class Wall : Component
{
    public SpriteDrawer? Sprite { get; set; }

    protected override void OnFirstFrame() => Sprite ??= Get<SpriteDrawer>();

    protected override void OnTouchBegin(HitBox other)
    {
        if (Sprite != null) Sprite.Color = new Color(0, 0, 0, 0.5f);
    }

    protected override void OnTouchEnd(HitBox other)
    {
        if (Sprite != null) Sprite.Color = new Color(0, 0, 0, 1);
    }
}
