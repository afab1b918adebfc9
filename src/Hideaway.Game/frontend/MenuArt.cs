using Hideaway.Content;

namespace Hideaway.Game.Frontend;

/// <summary>Every picture the menus show, in one place: the game's interface art, and plain drawings
/// for the few pieces it has no picture for.</summary>
public static class MenuArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    static MenuArt() => GameArt.FrontEndLetGo += Forget;

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            return Cache[key] = make();
        }
    }

    /// <summary>Lets go of the pictures made here (a match is on; the window keeps any still shown).</summary>
    internal static void Forget()
    {
        lock (Gate) Cache.Clear();
    }

    public static string MapName(int map, bool chinese) => GameArt.MapName(Math.Clamp(map, 0, 4), chinese);

    public static readonly Color Ink = Color.FromRgb(0x2B2118);
    public static readonly Color Paper = Color.FromRgb(0xF4EBDD);
    public static readonly Color GoldColour = Color.FromRgb(0xE0A526);

    /// <summary>The full-screen backdrop behind every menu panel.</summary>
    public static Sprite Backdrop => GameArt.Ui.MenuBackground;

    /// <summary>The game's title, in the language of the widget that shows it.</summary>
    public static Sprite Logo(bool chinese)
    {
        var logo = GameArt.Ui.Logo;
        if (!chinese || logo.Caption == null) return logo;
        return Get("logo-zh", () => new Sprite(logo.Image, logo.PixelsPerUnit, logo.Pivot, logo.Name) { Trim = logo.Trim, Caption = logo.Caption with { Text = "躲猫猫大作战" } });
    }

    /// <summary>A map's preview, locked or not, with its name strip left empty for the name picture.</summary>
    public static Sprite MapPicture(int map, bool unlocked) => Get($"map{map}{unlocked}", () =>
    {
        var p = GameArt.Ui.MapPreview(map, unlocked, false);
        return new Sprite(p.Image, p.PixelsPerUnit, p.Pivot, p.Name) { Trim = p.Trim };
    });

    /// <summary>Share of a map preview's height taken by the name strip at its bottom.</summary>
    public const float MapNameStrip = 40f / 216f;

    public static Sprite MapTitle(int map, bool chinese) => GameArt.Ui.MapName(map, chinese);

    /// <summary>A character's standing picture.</summary>
    public static Sprite Character(int i) => MatchArt.Standing(i);

    /// <summary>A character's card for the choice and the shop.</summary>
    public static Sprite Card(int i) => GameArt.Ui.CharacterCard(i, false);

    /// <summary>The character preview's animations: flag "0".."16" shows that character.</summary>
    public static FrameChart Preview => GameArt.Ui.CharacterPreview;

    /// <summary>Heads 0..16 are the characters, 17 the butcher, 18 the opponent not yet known.</summary>
    public static Sprite Head(int i) => GameArt.Ui.Head(Math.Clamp(i, 0, 18));

    public static Sprite Digit(int d) => MatchArt.Digit(Math.Clamp(d, 0, 9));

    /// <summary>A card's frame, shown on the chosen character.</summary>
    public static Sprite Selection => Get("selection", () =>
        new Paint(60, 80).Frame(4, Color.FromRgb(0xFFD54F)).Sprite(name: "selection"));

    /// <summary>The keyboard cursor's ring around a card.</summary>
    public static Sprite Cursor => Get("cursor", () =>
        new Paint(60, 80).Frame(3, Color.White).Sprite(name: "cursor"));

    public static Sprite CardBack => Get("cardback", () =>
        new Paint(60, 80).RoundRect(0, 0, 60, 80, 8, Color.FromRgb(0xEFE3CF)).RoundRect(3, 3, 54, 74, 6, Color.FromRgb(0xD8C7AA)).Sprite(name: "card"));

    /// <summary>Covers a locked card or shop entry.</summary>
    public static Sprite Lock => GameArt.Ui.LockOverlay;

    public static Sprite GoldIcon => GameArt.Ui.Gold;

    /// <summary>Toggle pictures: index 0 off, 1 on.</summary>
    public static Sprite Toggle(bool music, bool on) => GameArt.Ui.Toggle(on, music);

    public static Sprite RoleCard(bool killer) => Get("role" + killer, () =>
    {
        var p = new Paint(200, 260).RoundRect(0, 0, 200, 260, 16, killer ? Color.FromRgb(0x5B1A18) : Color.FromRgb(0x1E4D6B));
        p.RoundRect(8, 8, 184, 244, 12, new Color(1, 1, 1, 0.08f));
        return p.Sprite(name: killer ? "butcher card" : "civilian card");
    });

    public static Sprite ButcherFigure => MatchArt.KillerStanding;

    /// <summary>The cross-fade overlay: one black pixel stretched over the screen.</summary>
    public static Sprite Overlay => GameArt.Ui.FadeOverlay;

    public static Sprite TabPicture => Get("tab", () =>
        new Paint(68, 20).RoundRect(0, 0, 68, 20, 6, Color.FromRgb(0xFFE0A0)).Sprite(name: "tab"));

    /// <summary>A transparent picture, for buttons that only carry a label over another picture.</summary>
    public static Sprite Clear => Get("clear", () => new Paint(1, 1).Sprite(name: "clear"));
}
