namespace Hideaway.Game.Content;

/// <summary>
/// Whether pictures are painted and sounds synthesised at all. A run that shows nothing and plays nothing
/// (headless) turns it off before the game starts: pictures then keep their names, sizes and pivots but hold
/// no pixels, and every sound is silent. The game's rules never look at pixels or samples, so a match plays
/// the same either way.
/// </summary>
public static class Presentation
{
    private static volatile bool _enabled = true;

    public static bool Enabled { get => _enabled; set => _enabled = value; }
}
