using System.Text.RegularExpressions;

namespace Hideaway.Program.Tests;

/// <summary>Script runs through the menus: a quiet data folder and the profile lines a run prints.</summary>
internal static class FrontEnd
{
    /// <summary>A data folder whose adverts never fill, so no advert covers the screens the script presses.</summary>
    public static string QuietDataDir()
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            """{ "adverts": { "firstNetwork": { "fillRate": 0 }, "secondNetwork": { "fillRate": 0 } } }""");
        return dir;
    }

    public static List<(int Gold, string Name, string Entry, string Maps)> Profiles(string output)
    {
        var all = Regex.Matches(output, @"profile: gold (-?\d+), name '([^']*)', name entry (\w+), maps ([\d ]*)");
        Assert.True(all.Count > 0, output);
        return all.Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value.Trim())).ToList();
    }

    /// <summary>A new player's first session: the name entry, one match, back to the menu, the first map bought.</summary>
    public const string NewPlayer =
        "scene:Main,wait:5,profile,Enter,wait:5,1,wait:5,Enter,wait:30,Enter,scene:OfflineGame," +
        "show:OfflineCloseUi,wait:10,Enter,scene:Main,wait:10,profile,S,wait:5,1,wait:5,profile,quit";
}
