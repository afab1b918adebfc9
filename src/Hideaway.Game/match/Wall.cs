namespace Hideaway.Game;

/// <summary>Scenery in front of the walkway: see-through while anything overlaps it. The last event
/// decides, so the first of two characters to step out makes it opaque again.</summary>
public class Wall : Component
{
    public SpriteRenderer? Sprite { get; set; }

    protected override void Start() => Sprite ??= GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (Sprite != null) Sprite.Color = new Color(0, 0, 0, 0.5f);
    }

    protected override void OnTriggerExit2D(BoxCollider2D other)
    {
        if (Sprite != null) Sprite.Color = new Color(0, 0, 0, 1);
    }
}
