namespace Hideaway.Game.Profile;

/// <summary>The name an offline match shows for the player. An online match sends the profile's own name: "You"
/// would stand for the wrong player on the other device.</summary>
public static class PlayerName
{
    /// <summary>
    /// The profile's name; a quick match started from the command line on a fresh profile skips the name entry,
    /// so its row reads "You" rather than nothing. Nothing is stored: the front end still asks for a name.
    /// </summary>
    public static string Shown()
    {
        var name = ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault);
        return name != "" ? name : Ui.L("You", "你");
    }

    /// <summary>
    /// The name an online match sends for the player: the profile's, or on a profile without one the name the
    /// name entry would offer (a random one in the device's language). Nothing is stored.
    /// </summary>
    public static string Online(GameControllBase referee)
    {
        var name = ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault);
        if (name != "") return name;
        var language = Names.NameLibrarySystem.IsChinese(DeviceLanguage.Code) ? Names.NameLanguage.China : Names.NameLanguage.English;
        var library = referee.NameSystem ?? Names.NameLibrarySystem.Instance;
        return library?.GetName(language).TrimEnd('\r') ?? Ui.L("Player", "玩家");
    }
}
