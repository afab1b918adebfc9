namespace Hideaway.Game;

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
        var name = PlayerPrefs.GetString(ProfileKeys.Name, ProfileKeys.NameDefault);
        return name != "" ? name : Ui.L("You", "你");
    }
}
