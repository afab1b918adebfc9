using System.Collections.Concurrent;

namespace Hideaway.Content.Audio;

/// <summary>The game's sound effects.</summary>
public enum Sfx { Footstep, HeavyStep, Hide, Strike, Laugh, Click, Tick, LastTick, Win, Lose, Zap, Thud, Crash, Rise }

/// <summary>
/// Every sound of the game, synthesised on first use and cached: a calm hiding theme and a tense hunting
/// theme per map, a menu theme, and the effects. Music follows the profile's "Volume" switch, effects its
/// "Sound" switch; both are read when a sound starts, so a toggle takes effect at once.
/// </summary>
public static class GameAudio
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Cache = new(), SilentCache = new();

    // Silent stand-ins, made while presentation is off, are kept apart from the real sounds.
    private static SoundClip Get(string key, Func<SoundClip> make) => Presentation.Enabled
        ? Cache.GetOrAdd(key, _ => new Lazy<SoundClip>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value
        : SilentCache.GetOrAdd(key, _ => new Lazy<SoundClip>(() => Silent(key), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static SoundClip Silent(string name) => new(name, []);

    /// <summary>Map audio clip 0: the hiding phase (looping).</summary>
    public static SoundClip HidingTheme(int map) => Get($"Music/Hide{map}", () => Music.Theme(map, hunting: false));

    /// <summary>Map audio clip 1: the hunting phase (looping).</summary>
    public static SoundClip HuntingTheme(int map) => Get($"Music/Hunt{map}", () => Music.Theme(map, hunting: true));

    /// <summary>The front end's looping theme.</summary>
    public static SoundClip MenuTheme => Get("Music/Menu", Music.Menu);

    public static SoundClip Effect(Sfx kind) => (Presentation.Enabled ? EffectClips : SilentEffects)[(int)kind].Value;

    // By index rather than by name: effects are asked for on every footstep, and a lookup by name allocates.
    private static readonly Lazy<SoundClip>[] EffectClips = PerEffect(Effects.Make);
    private static readonly Lazy<SoundClip>[] SilentEffects = PerEffect(k => Silent(k.ToString()));

    // a loop, not Linq: this runs at every start, and Linq over an enumeration is compiled at run time, not ahead
    private static Lazy<SoundClip>[] PerEffect(Func<Sfx, SoundClip> make)
    {
        var kinds = Enum.GetValues<Sfx>();
        var all = new Lazy<SoundClip>[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            all[i] = new Lazy<SoundClip>(() => make(k), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return all;
    }

    /// <summary>Plays an effect once on the world's audio device (nothing while presentation is off).</summary>
    public static void Play(World world, Sfx kind, float volume = 1f)
    {
        if (!Presentation.Enabled || volume <= 0.01f) return;
        world.Audio.Play(Effect(kind), Math.Clamp(volume, 0, 1), loop: false);
    }

    /// <summary>Synthesises everything now (for a loading screen or a background thread).</summary>
    public static void WarmUp()
    {
        Parallel.For(0, 11 + Enum.GetValues<Sfx>().Length, i =>
        {
            if (i < 5) HidingTheme(i);
            else if (i < 10) HuntingTheme(i - 5);
            else if (i == 10) _ = MenuTheme;
            else Effect((Sfx)(i - 11));
        });
    }
}
