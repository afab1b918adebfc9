/*
 * Builds the match's sprites and animator controllers on first request and hands the same objects
 * back afterwards. Get stores each one in a dictionary under a string key made from the arguments.
 * That dictionary is static, so its objects are shared across the whole process: changing one, or
 * an element of the array from Spot, changes it for every holder. Colours are computed on each
 * call, and the Configure methods write into the particle effect they are given.
 */
namespace Hideaway.Game;

/// <summary>The pictures, animations and sounds the match templates and interfaces use, in one place.</summary>
public static partial class MatchArt
{
    private static readonly Dictionary<string, object> Cache = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Runs make inside the lock, so two threads asking for one key cannot both build it. A factory
    /// may call Get again, as Civilian does through Standing, because the lock is reentrant on its
    /// own thread. A key must belong to a single type, or the cast throws. If make throws, nothing
    /// is stored and the next call tries again.
    /// </summary>
    private static T Get<T>(string key, Func<T> make) where T : class
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var v)) return (T)v;
            var made = make();
            Cache[key] = made;
            return made;
        }
    }

    public static Sprite Standing(int i) => Get("stand" + i, () => StandIns.Figure(StandIns.CharacterColor(i)));
    public static Sprite Body(int i) => Get("body" + i, () => StandIns.Box(1.8f, 0.6f, StandIns.CharacterColor(i), new Vector2(0.5f, 0)));
    public static Sprite Head(int i) => Get("head" + i, () => StandIns.Box(1, 1, StandIns.CharacterColor(i), new Vector2(0.5f, 0.5f)));
    public static Sprite KillerStanding => Get("killer", () => StandIns.Figure(Color.FromRgb(0x1A1A1A), 0.3f));

    public static AnimatorController Civilian(int i) => Get("civ" + i, () =>
        StandIns.Walker("civilian" + i, Standing(i), ("Hide", 0.6f, "HideOk"), ("Move", 0.5f, null)));

    /// <summary>
    /// The killer components set Stack and Move through SetBool by these same strings, and StackOk
    /// is also the name of their method, so a rename has to cover both sides.
    /// </summary>
    public static AnimatorController Killer() => Get("killerAnim", () => StandIns.Walker("killer", KillerStanding,
        ("Fuhuo", 1.5f, "DieToMain"), ("Die0", 1f, null), ("Die1", 1f, null), ("Die2", 1f, null), ("Die3", 1f, null), ("Die4", 1f, null),
        ("DoctorMove", 0.6f, null), ("DaiMove", 0.6f, null), ("Kill", 0.8f, "KillOk"), ("Stack", 1.2f, "StackOk"), ("Move", 0.5f, null)));

    public static AnimatorController Cop(int k) => Get("cop" + k, () =>
        StandIns.Walker("cop" + k, StandIns.Figure(Color.FromRgb(0x1F3A93)), ("Kill", 1f, null), ("Move", 0.5f, null)));

    public static AnimatorController YeRen() => Get("yeren", () =>
        StandIns.Walker("yeren", StandIns.Figure(Color.FromRgb(0x6B4226)), ("Fuhuo", 1f, "DieToMain"), ("Die2", 1f, null)));

    public static AnimatorController Doctor() => Get("doctor", () =>
        StandIns.Walker("doctor", StandIns.Figure(Color.FromRgb(0xF5F5F5)), ("Move", 0.5f, null)));

    /// <summary>The three pictures of spot <paramref name="k"/> of map <paramref name="map"/>: empty, occupied, wrecked.</summary>
    public static Sprite[] Spot(int map, int k) => Get($"spot{map}.{k}", () => new[]
    {
        StandIns.Box(1.6f, 2.6f, Color.FromRgb(0xA0522D)),
        StandIns.Box(1.6f, 2.6f, Color.FromRgb(0xD2B48C)),
        StandIns.Box(1.6f, 1.0f, Color.FromRgb(0x4A4A4A)),
    });

    /// <summary>
    /// The dot keeps the two numbers apart: map 1 with k 11 gives wall1.11, while map 11 with k 1
    /// gives wall11.1.
    /// </summary>
    public static Sprite Wall(int map, int k) => Get($"wall{map}.{k}", () => StandIns.Box(1.4f, 3.2f, Color.White));
    public static Sprite Ground(int map) => Get("ground" + map, () => StandIns.Box(160, 3, MapTint(map), new Vector2(0.5f, 1)));
    /// <summary>
    /// Null for any map other than 1, 2 and 4, so callers must handle its absence. Each key serves
    /// a single map and needs no number.
    /// </summary>
    public static Sprite? WinObj(int map) => map switch
    {
        1 => Get("pillar", () => StandIns.Box(1f, 4f, Color.FromRgb(0x9E9E9E), new Vector2(0.5f, 0.5f))),
        2 => Get("stone", () => StandIns.Box(1.2f, 1.0f, Color.FromRgb(0x777777), new Vector2(0.5f, 0f))),
        4 => Get("frame", () => StandIns.Box(2f, 1.5f, Color.FromRgb(0xC9A227), new Vector2(0.5f, 0.5f))),
        _ => null,
    };

    /// <summary>
    /// Map 4 and any number outside 0..3 take the last colour, so an unknown map still gets a
    /// ground instead of an exception.
    /// </summary>
    private static Color MapTint(int map) => map switch
    {
        0 => Color.FromRgb(0x7A7A7A),
        1 => Color.FromRgb(0xB08D57),
        2 => Color.FromRgb(0x4E7F3A),
        3 => Color.FromRgb(0xD9E4EC),
        _ => Color.FromRgb(0x6D3B3B),
    };

    public static Color Sky(int map) => map switch
    {
        0 => Color.FromRgb(0x9FC7E8),
        1 => Color.FromRgb(0xF2D7A7),
        2 => Color.FromRgb(0xA7D8A0),
        3 => Color.FromRgb(0xE8F1F5),
        _ => Color.FromRgb(0x3B2A3F),
    };

    public static Sprite Digit(int d) => Get("digit" + d, () => new Sprite(Image.Solid(40, 56, new Color(0, 0, 0, 0.35f)))
        { Caption = new Caption(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, 0.85f) });

    public static Sprite DeadMark => Get("dead", () => new Sprite(Image.Solid(8, 8, new Color(0.8f, 0, 0, 0.55f)))
        { Caption = new Caption("✕", Color.White, 0.9f) });

    /// <summary>
    /// Both flags are part of the key, as in bannerTrueFalse, so a change of language cannot bring
    /// back a caption in the old one.
    /// </summary>
    public static Sprite Banner(bool chinese, bool killerWon) => Get($"banner{chinese}{killerWon}", () =>
        new Sprite(Image.Solid(16, 4, killerWon ? Color.FromRgb(0x8B0000) : Color.FromRgb(0x1E6B3A)))
        {
            Caption = new Caption(chinese ? (killerWon ? "屠夫胜利" : "平民胜利") : (killerWon ? "The butcher wins" : "The civilians win"), Color.White, 0.6f),
        });

    public static AudioClip? HidingTheme(int map) => null;
    public static AudioClip? HuntingTheme(int map) => null;

    public static void ConfigureStrike(ParticleEffect fx)
    {
        fx.StartColor = new Color(0.9f, 0.1f, 0.1f);
        fx.EndColor = new Color(0.5f, 0, 0, 0);
        fx.Burst = 30;
        fx.Duration = 0.6f;
    }

    /// <summary>
    /// A steady stream, unlike the strike's burst of 30: no burst, but a rate and a loop. Nothing
    /// here ends it.
    /// </summary>
    public static void ConfigureCarry(ParticleEffect fx)
    {
        fx.StartColor = new Color(0.6f, 0.05f, 0.05f);
        fx.EndColor = new Color(0.3f, 0, 0, 0);
        fx.Burst = 0;
        fx.EmitRate = 12;
        fx.Loop = true;
        fx.Speed = 0.6f;
    }
}
