using System.Globalization;

namespace Hideaway.Game.Profile;

/// <summary>
/// Every key the game keeps in the profile, with the default a reader gets when it is absent.
/// Composed keys are built only here.
/// </summary>
public static class ProfileKeys
{
    public const string Gold = "Gold";
    public const int GoldDefault = 0;

    /// <summary>Map 0 unlock flag; written as 1 every time the front end starts.</summary>
    public const string Map0 = "Map0";

    public const string Name = "Name";
    public const string NameDefault = "";

    /// <summary>"Chinese" or "English", rewritten at every boot from the device language.</summary>
    public const string Language = "Language";
    public const string LanguageDefault = "";

    public const string Volume = "Volume";
    public const int VolumeDefault = 1;

    public const string Sound = "Sound";
    public const int SoundDefault = 1;

    public const string AdsType = "AdsType";
    public const string AdsTypeDefault = "";

    public const string AdsCount = "AdsCount";
    public const string AdsCountDefault = "";

    public const string LanguageType = "LanguageType";
    public const string LanguageTypeDefault = "English";

    public const string PlayerName = "PlayerName";
    public const string PlayerNameDefault = "";

    /// <summary>Characters below this index have no key and are always available.</summary>
    public const int FirstLockableMember = 11;

    public static string Map(int n) => "Map" + Index(n);
    public static string Member(int n) => "Member" + Index(n);
    public static string Pic(int n) => "Pic" + Index(n);
    public static string Link(int n) => "Link" + Index(n);
    public static string Pro(int n) => "Pro" + Index(n);

    private static string Index(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Default of an integer key: 1 for the two sound toggles, 0 for everything else.</summary>
    public static int IntDefault(string key) => key switch
    {
        Volume => VolumeDefault,
        Sound => SoundDefault,
        _ => 0,
    };

    /// <summary>Default of a string key: "English" for LanguageType, "" for everything else.</summary>
    public static string StringDefault(string key) => key == LanguageType ? LanguageTypeDefault : "";

    /// <summary>The stored unlock value of map <paramref name="n"/> (absent reads 0).</summary>
    public static int MapValue(IProfileStore store, int n) => store.GetInt(Map(n));

    /// <summary>A match on the map may start: any value other than 0.</summary>
    public static bool IsMapUnlocked(IProfileStore store, int n) => MapValue(store, n) != 0;

    /// <summary>The map choice shows the unlocked picture only for exactly 1.</summary>
    public static bool IsMapPictureUnlocked(IProfileStore store, int n) => MapValue(store, n) == 1;

    /// <summary>Characters 0 to 10 are always available without a key; the others need a non-zero flag.</summary>
    public static bool IsMemberUnlocked(IProfileStore store, int n) =>
        n is >= 0 and < FirstLockableMember || store.GetInt(Member(n)) != 0;

    /// <summary>Flips an integer toggle (Volume, Sound): 1 when it reads 0, else 0. Returns the new value.</summary>
    public static int Flip(IProfileStore store, string key)
    {
        var next = store.GetInt(key, IntDefault(key)) == 0 ? 1 : 0;
        store.SetInt(key, next);
        return next;
    }

    /// <summary>Adds to the gold, saturating at the integer range, in one step of the store; returns the new amount.</summary>
    public static int AddGold(IProfileStore store, int delta) => store.AddInt(Gold, delta, GoldDefault);
}
