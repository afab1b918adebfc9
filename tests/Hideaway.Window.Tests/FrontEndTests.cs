/*
 * Drives the game's menus through its --script option and judges them by the process output and by
 * the pictures it saves. FrontEndTests compares the profile printed by two runs on one data
 * folder, and checks a start in Chinese. QuickClickTests clicks on the real display while the game
 * runs as a separate process, so it sits in a collection that runs with nothing beside it.
 */
namespace Hideaway.Window.Tests;

public class FrontEndTests
{
    [WindowFact]
    public void A_played_profile_shows_in_the_menu_after_a_restart()
    {
        // The match is played headless (the same course as in the window with --fast); only the menu is drawn.
        var dir = FrontEnd.QuietDataDir();
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--seed", "4", "--headless", "--autoplay", "--script", FrontEnd.NewPlayer);
        Assert.True(exit == 0, output);
        // The last profile printed is the state the first run ended with; the second run, given
        // the same folder, must print it again.
        var played = FrontEnd.Profiles(output)[^1];

        var menu = Path.Combine(dir, "menu.png");
        (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--script", $"scene:Main,wait:5,profile,shot:{menu},quit");
        Assert.True(exit == 0, output);
        Assert.Equal(played, FrontEnd.Profiles(output)[^1]);
        Assert.True(Pictures.DistinctColours(menu) > 8, "the menu looks blank");
    }

    [WindowFact]
    public void The_menu_boots_in_Chinese_with_lang_zh_CN()
    {
        var dir = FrontEnd.QuietDataDir();
        var shot = Path.Combine(dir, "menu-zh.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--lang", "zh-CN", "--script", $"scene:Main,wait:10,shot:{shot},quit");
        Assert.True(exit == 0, output);
        Assert.Contains("device language zh-CN", output);
        Assert.True(Pictures.DistinctColours(shot) > 8);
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
        // The click is in screen coordinates, so the window's offset is added: on a 1280 × 800
        // screen it lands at (640, 482).
        var (sw, sh) = pointer!.Screen;
        // The window opens centred at 1024 × 576; the name entry's OK button sits at (512, 370) of it.
        var (x, y) = ((sw - 1024) / 2 + 512, (sh - 576) / 2 + 370);
        var dir = GameProcess.TempDir();
        var game = Task.Run(() => GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--script", "scene:Main,show:NameUi,wait:150,profile,quit"));
        // When the name entry appears is not known here, so the click repeats four times a second
        // until the game ends. The script's profile step then reports whether the entry closed.
        while (!game.IsCompleted)
        {
            pointer.QuickClick(x, y);
            Thread.Sleep(250);
        }
        var (exit, output) = game.Result;
        Assert.True(exit == 0, output);
        Assert.Contains("name entry hidden", output);
        Assert.DoesNotContain("name ''", output);
    }
}
