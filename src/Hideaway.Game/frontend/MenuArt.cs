namespace Hideaway.Game;

/// <summary>Every picture the menus show, in one place, so finished art replaces the stand-ins here alone.</summary>
public static class MenuArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            return Cache[key] = make();
        }
    }

    private static readonly string[] MapNamesEn = { "Old Town", "Temple", "Forest", "Snowfield", "Manor" };
    private static readonly string[] MapNamesZh = { "老城区", "古庙", "密林", "雪原", "庄园" };

    public static string MapName(int map, bool chinese) => (chinese ? MapNamesZh : MapNamesEn)[Math.Clamp(map, 0, 4)];

    public static readonly Color Ink = Color.FromRgb(0x2B2118);
    public static readonly Color Paper = Color.FromRgb(0xF4EBDD);
    public static readonly Color GoldColour = Color.FromRgb(0xE0A526);

    /// <summary>The full-screen backdrop behind every menu panel.</summary>
    public static Sprite Backdrop => Get("backdrop", () =>
    {
        var p = new Paint(256, 144).Gradient(Color.FromRgb(0x1D2B3A), Color.FromRgb(0x4A3A52));
        for (var i = 0; i < 9; i++)
            p.Rect(8 + i * 28, 96 - (i % 3) * 6, 18, 48 + (i % 3) * 6, new Color(0, 0, 0, 0.25f));
        p.Rect(0, 130, 256, 14, new Color(0, 0, 0, 0.35f));
        p.Circle(210, 30, 14, new Color(1, 0.95f, 0.8f, 0.85f));
        return p.Sprite(name: "menu backdrop");
    });

    /// <summary>The game's title, in the language of the widget that shows it.</summary>
    public static Sprite Logo(bool chinese) => Get("logo" + chinese, () =>
        new Paint(8, 2).Sprite(new Caption(chinese ? "躲猫猫大作战" : "HIDEAWAY", Color.FromRgb(0xFFE9B0), 0.8f, 0.5f, Color.FromRgb(0x5A1E12)), "logo"));

    public static Sprite MapPicture(int map, bool unlocked) => Get($"map{map}{unlocked}", () =>
    {
        var sky = MatchArt.Sky(map);
        var p = new Paint(320, 180).Gradient(sky, Color.Lerp(sky, Color.White, 0.3f));
        var ground = Color.Lerp(sky, Color.FromRgb(0x3A2E22), 0.65f);
        p.Rect(0, 140, 320, 40, ground);
        for (var k = 0; k < 9; k++)
            p.RoundRect(10 + k * 34, 98 - (k * 7 + map * 3) % 16, 24, 42 + (k * 7 + map * 3) % 16, 4, Color.FromRgb(0xA0522D));
        if (!unlocked)
        {
            p.Rect(0, 0, 320, 180, new Color(0.05f, 0.05f, 0.08f, 0.62f));
            DrawPadlock(p, 160, 86, 1.6f);
        }
        p.Frame(4, new Color(0, 0, 0, 0.5f));
        return p.Sprite(name: $"map {map} {(unlocked ? "open" : "locked")}");
    });

    public static Sprite MapTitle(int map, bool chinese) => Get($"mapname{map}{chinese}", () =>
        new Paint(10, 2).Rect(0, 0, 10, 2, new Color(0, 0, 0, 0.45f))
            .Sprite(new Caption(MapName(map, chinese), Color.White, 0.7f), "map name"));

    /// <summary>A character's card picture (its standing picture from the match art).</summary>
    public static Sprite Character(int i) => MatchArt.Standing(i);

    /// <summary>Heads 0..16 are the characters, 17 the butcher, 18 the opponent not yet known.</summary>
    public static Sprite Head(int i) => i == 18
        ? Get("head18", () => new Paint(40, 40).Circle(20, 20, 19, Color.FromRgb(0x555555)).Sprite(new Caption("?", Color.White, 0.8f)))
        : MatchArt.Head(Math.Clamp(i, 0, 17));

    public static Sprite Digit(int d) => MatchArt.Digit(Math.Clamp(d, 0, 9));

    /// <summary>A card's frame, shown on the chosen character.</summary>
    public static Sprite Selection => Get("selection", () =>
        new Paint(60, 80).Frame(4, Color.FromRgb(0xFFD54F)).Sprite(name: "selection"));

    public static Sprite CardBack => Get("cardback", () =>
        new Paint(60, 80).RoundRect(0, 0, 60, 80, 8, Color.FromRgb(0xEFE3CF)).RoundRect(3, 3, 54, 74, 6, Color.FromRgb(0xD8C7AA)).Sprite(name: "card"));

    /// <summary>Covers a locked card or shop entry.</summary>
    public static Sprite Lock => Get("lock", () =>
    {
        var p = new Paint(60, 80).RoundRect(0, 0, 60, 80, 8, new Color(0.05f, 0.05f, 0.08f, 0.55f));
        DrawPadlock(p, 30, 40, 0.6f);
        return p.Sprite(name: "lock");
    });

    public static Sprite GoldIcon => Get("gold", () =>
        new Paint(32, 32).Circle(16, 16, 15, Color.FromRgb(0xB8860B)).Circle(16, 16, 12, GoldColour)
            .Ring(16, 16, 9, 2, Color.FromRgb(0xFFF1A8)).Sprite(name: "gold"));

    /// <summary>Toggle pictures: index 0 off, 1 on.</summary>
    public static Sprite Toggle(bool music, bool on) => Get($"toggle{music}{on}", () =>
    {
        var p = new Paint(48, 48).Circle(24, 24, 23, on ? Color.FromRgb(0x2E7D32) : Color.FromRgb(0x616161));
        if (!on) p.Ring(24, 24, 20, 3, Color.FromRgb(0xE53935));
        return p.Sprite(new Caption(music ? "♪" : "FX", Color.White, music ? 0.62f : 0.38f), music ? "music" : "sound");
    });

    public static Sprite RoleCard(bool killer) => Get("role" + killer, () =>
    {
        var p = new Paint(200, 260).RoundRect(0, 0, 200, 260, 16, killer ? Color.FromRgb(0x5B1A18) : Color.FromRgb(0x1E4D6B));
        p.RoundRect(8, 8, 184, 244, 12, new Color(1, 1, 1, 0.08f));
        return p.Sprite(name: killer ? "butcher card" : "civilian card");
    });

    public static Sprite ButcherFigure => MatchArt.KillerStanding;

    /// <summary>The cross-fade overlay: one black pixel stretched over the screen.</summary>
    public static Sprite Overlay => Get("overlay", () => new Paint(1, 1).Rect(0, 0, 1, 1, Color.White).Sprite(name: "overlay"));

    public static Sprite TabPicture => Get("tab", () =>
        new Paint(68, 20).RoundRect(0, 0, 68, 20, 6, Color.FromRgb(0xFFE0A0)).Sprite(name: "tab"));

    /// <summary>A transparent picture, for buttons that only carry a label over another picture.</summary>
    public static Sprite Clear => Get("clear", () => new Paint(1, 1).Sprite(name: "clear"));

    private static void DrawPadlock(Paint p, int cx, int cy, float s)
    {
        var body = Color.FromRgb(0xE0B33A);
        p.Ring(cx, cy - 10 * s, 14 * s, 5 * s, Color.FromRgb(0xBDBDBD));
        p.RoundRect((int)(cx - 18 * s), (int)(cy - 8 * s), (int)(36 * s), (int)(28 * s), (int)(5 * s), body);
        p.Circle(cx, cy + 4 * s, 4 * s, Ink);
    }
}
