/*
 * Sorts switched-on components into one list per kind. Lifecycle registers a component just before
 * OnSwitchOn and unregisters it before OnSwitchOff, so a list holds no switched-off ones.
 * Components of other kinds are ignored.
 */
namespace Hideaway.Engine;

/// <summary>Active components by kind, kept for the systems and the renderer that walk them each frame.</summary>
public sealed class Registry
{
    public List<SpriteDrawer> Sprites { get; } = new();
    public List<HitBox> Colliders { get; } = new();
    public List<FramePlayer> Animators { get; } = new();
    public List<ParticleEffect> Particles { get; } = new();
    public List<SoundPlayer> AudioSources { get; } = new();
    public List<UiRoot> Canvases { get; } = new();

    internal void Register(Component c)
    {
        switch (c)
        {
            case SpriteDrawer s: Sprites.Add(s); break;
            case HitBox b: Colliders.Add(b); break;
            case FramePlayer a: Animators.Add(a); break;
            case ParticleEffect p: Particles.Add(p); break;
            case SoundPlayer au: AudioSources.Add(au); break;
            // Sorted only when a root is added, so a later change of SortOrder does not move it
            // until another registration. The sort is not stable: roots with equal SortOrder may
            // come out in either order.
            case UiRoot cv: Canvases.Add(cv); Canvases.Sort(static (x, y) => x.SortOrder.CompareTo(y.SortOrder)); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case SpriteDrawer s: Sprites.Remove(s); break;
            case HitBox b: Colliders.Remove(b); break;
            case FramePlayer a: Animators.Remove(a); break;
            case ParticleEffect p: Particles.Remove(p); break;
            case SoundPlayer au: AudioSources.Remove(au); break;
            case UiRoot cv: Canvases.Remove(cv); break;
        }
    }
}
