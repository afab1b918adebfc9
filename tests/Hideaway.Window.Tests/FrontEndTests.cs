/*
 * Drives the game's real window through its menus and judges the result by the printed profile
 * lines and by saved pictures. Most input comes from a --script list of steps, run by
 * GameProcess.Run in a child process; Profiles turns the output of the profile steps into tuples
 * to compare. QuickClickTests instead clicks through the X server while the game runs, and its
 * collection keeps other tests from running beside it.
 */
using System.Text.RegularExpressions;

namespace Hideaway.Window.Tests;

public class FrontEndTests
{
    /// <summary>A data folder whose adverts never fill, so no advert covers the screens the script presses.</summary>
    private static string QuietDataDir()
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            """{ "adverts": { "firstNetwork": { "fillRate": 0 }, "secondNetwork": { "fillRate": 0 } } }""");
        return dir;
    }

    /// <summary>
    /// One entry per profile step, in script order, so callers can index by step. "profile: gold
    /// 25, name 'Ann', name entry hidden, maps 0 1" gives (25, "Ann", "hidden", "0 1"). No match at
    /// all fails with the whole output.
    /// </summary>
    private static List<(int Gold, string Name, string Entry, string Maps)> Profiles(string output)
    {
        var all = Regex.Matches(output, @"profile: gold (-?\d+), name '([^']*)', name entry (\w+), maps ([\d ]*)");
        Assert.True(all.Count > 0, output);
        return all.Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value.Trim())).ToList();
    }

    [WindowFact]
    public void A_new_player_goes_from_the_name_entry_through_a_match_back_to_the_menu_and_finds_it_all_after_a_restart()
    {
        var dir = QuietDataDir();
        var menu = Path.Combine(dir, "menu.png");
        var results = Path.Combine(dir, "results.png");
        var back = Path.Combine(dir, "back.png");
        // The three profile steps are what the asserts index: 0 at the name entry, 1 back in the
        // menu after the match, 2 after trying to buy a map.
        var script = string.Join(",",
            "scene:Main", "wait:5", "profile", "Enter", "wait:5", "shot:" + menu,
            "1", "wait:5", "Enter", "wait:30", "Enter", "scene:OfflineGame",
            "show:OfflineCloseUi", "wait:10", "shot:" + results, "Enter", "scene:Main", "wait:10", "shot:" + back, "profile",
            "S", "wait:5", "1", "wait:5", "profile", "quit");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(8), "--data-dir", dir, "--seed", "4", "--fast", "--autoplay", "--script", script);
        Assert.True(exit == 0, output);
        var profiles = Profiles(output);
        Assert.Equal("shown", profiles[0].Entry);
        var (won, name, entry, _) = profiles[1];
        Assert.True(won > 0, output);
        Assert.NotEqual("", name);
        Assert.Equal("hidden", entry);
        // the first map on sale costs 20: bought when the match paid enough, refused otherwise
        var (gold, _, _, maps) = profiles[2];
        // A match that paid 25 must leave 5 gold and maps "0 1"; one that paid 12 leaves 12 and
        // "0".
        Assert.Equal(won >= 20 ? (won - 20, "0 1") : (won, "0"), (gold, maps));
        foreach (var shot in new[] { menu, results, back })
            Assert.True(GameProcess.DistinctColours(shot) > 8, $"{shot} looks blank");

        var again = Path.Combine(dir, "again.png");
        (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--script", $"scene:Main,wait:5,profile,shot:{again},quit");
        Assert.True(exit == 0, output);
        // The second process shares nothing with the first but the data folder, so equality here
        // proves that gold, name and maps were saved.
        Assert.Equal((gold, name, "hidden", maps), Profiles(output)[^1]);
    }

    [WindowFact]
    public void The_menu_boots_in_Chinese_with_lang_zh_CN()
    {
        var dir = QuietDataDir();
        var shot = Path.Combine(dir, "menu-zh.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--lang", "zh-CN", "--script", $"scene:Main,wait:10,shot:{shot},quit");
        Assert.True(exit == 0, output);
        Assert.Contains("device language zh-CN", output);
        Assert.True(GameProcess.DistinctColours(shot) > 8);
    }
}

// It moves the display's one pointer, so no other window may be open meanwhile.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointerCollection
{
    public const string Name = "the display's pointer";
}

[Collection(PointerCollection.Name)]
public class QuickClickTests
{
    [WindowFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_still_presses_the_button()
    {
        using var pointer = FakePointer.Open();
        Assert.True(pointer != null, "the X test extension is needed");
        // On a 1920 × 1080 screen the window's corner is at (448, 252), so the click goes to (960,
        // 622).
        var (sw, sh) = pointer!.Screen;
        // The window opens centred at 1024 × 576; the name entry's OK button sits at (512, 370) of it.
        var (x, y) = ((sw - 1024) / 2 + 512, (sh - 576) / 2 + 370);
        var dir = GameProcess.TempDir();
        var game = Task.Run(() => GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--script", "scene:Main,show:NameUi,wait:150,profile,quit"));
        // Clicking starts before the window exists and repeats until the game exits, so no
        // start-up timing is needed. Run's 90 second limit also ends this loop, and Result then
        // throws.
        while (!game.IsCompleted)
        {
            pointer.QuickClick(x, y);
            Thread.Sleep(250);
        }
        var (exit, output) = game.Result;
        Assert.True(exit == 0, output);
        // The script presses no key, so a closed name entry with a name set must come from the
        // pointer.
        Assert.Contains("name entry hidden", output);
        Assert.DoesNotContain("name ''", output);
    }
}
