namespace Hideaway.Content;

/// <summary>
/// Whether pictures are painted and sounds synthesised at all. A run that shows nothing and plays nothing
/// (headless) turns it off before the game starts: pictures then keep their names, sizes and pivots but hold
/// no pixels, and every sound is silent. The game's rules never look at pixels or samples, so a match plays
/// the same either way.
/// </summary>
public static class Presentation
{
    private static volatile bool _enabled = true;
    // while a picture promised earlier is drawn: the setting of the moment it was promised (0: none, 1 on, 2 off)
    [ThreadStatic] private static int _held;
    // the setting of one flow of work and what it starts (a test's world), over the process's (0: none, 1 on, 2 off)
    private static readonly AsyncLocal<int> Here = new();

    /// <summary>The setting of the moment; setting it sets the process's.</summary>
    public static bool Enabled
    {
        get => _held != 0 ? _held == 1 : Here.Value is var h && h != 0 ? h == 1 : _enabled;
        set => _enabled = value;
    }

    /// <summary>Sets it for the calling flow of work and the work it starts, not for the rest of the process.</summary>
    public static bool EnabledHere { set => Here.Value = value ? 1 : 2; }

    /// <summary>A picture drawn when first looked at, painted or not as it would have been now.</summary>
    internal static Sprite Later(string name, Func<Sprite> draw)
    {
        var shown = Enabled;
        return Sprite.Later(name, () => As(shown, draw));
    }

    /// <summary>Runs <paramref name="make"/> as if presentation were set to <paramref name="shown"/>.</summary>
    internal static T As<T>(bool shown, Func<T> make)
    {
        var was = _held;
        _held = shown ? 1 : 2;
        try { return make(); }
        finally { _held = was; }
    }
}
