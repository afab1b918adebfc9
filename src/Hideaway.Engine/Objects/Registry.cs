/*
 * Sorts enabled components into one list per kind, so that code such as Physics2D and
 * ParticleEffect.TickAll can walk them without searching objects. Lifecycle calls Register when it
 * enables a component and Unregister when it disables one; a component of any other kind passes
 * through both without effect.
 */
namespace Hideaway.Engine;

/// <summary>Active components by kind, kept for the systems and the renderer that walk them each frame.</summary>
public sealed class Registry
{
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<BoxCollider2D> Colliders { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<ParticleEffect> Particles { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();
    public List<UiCanvas> Canvases { get; } = new();

    internal void Register(Component c)
    {
        switch (c)
        {
            case SpriteRenderer s: Sprites.Add(s); break;
            case BoxCollider2D b: Colliders.Add(b); break;
            case Animator a: Animators.Add(a); break;
            case ParticleEffect p: Particles.Add(p); break;
            case AudioSource au: AudioSources.Add(au); break;
            // Canvases are kept in ascending SortOrder by sorting at each registration, so 5, 1, 3
            // is walked as 1, 3, 5; removal leaves that order intact.
            case UiCanvas cv: Canvases.Add(cv); Canvases.Sort(static (x, y) => x.SortOrder.CompareTo(y.SortOrder)); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case SpriteRenderer s: Sprites.Remove(s); break;
            case BoxCollider2D b: Colliders.Remove(b); break;
            case Animator a: Animators.Remove(a); break;
            case ParticleEffect p: Particles.Remove(p); break;
            case AudioSource au: AudioSources.Remove(au); break;
            case UiCanvas cv: Canvases.Remove(cv); break;
        }
    }
}
