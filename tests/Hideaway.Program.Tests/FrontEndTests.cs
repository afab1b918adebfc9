/*
 * Plays a scripted first session, then restarts the game on the same data folder to check that
 * gold, name and maps were kept. The script prints the profile three times: at the name entry,
 * after the match and after the purchase.
 */
namespace Hideaway.Program.Tests;

public class FrontEndTests
{
    [Fact]
    public void A_new_player_goes_from_the_name_entry_through_a_match_back_to_the_menu_and_finds_it_all_after_a_restart()
    {
        var dir = FrontEnd.QuietDataDir();
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--seed", "4", "--headless", "--autoplay", "--script", FrontEnd.NewPlayer);
        Assert.True(exit == 0, output);
        var profiles = FrontEnd.Profiles(output);
        Assert.Equal("shown", profiles[0].Entry);
        var (won, name, entry, _) = profiles[1];
        Assert.True(won > 0, output);
        Assert.NotEqual("", name);
        Assert.Equal("hidden", entry);
        // the first map on sale costs 20: bought when the match paid enough, refused otherwise
        var (gold, _, _, maps) = profiles[2];
        // Winning 35 leaves 15 gold and maps 0 and 1; winning 12 leaves 12 and map 0.
        Assert.Equal(won >= 20 ? (won - 20, "0 1") : (won, "0"), (gold, maps));

        (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--headless", "--script", "scene:Main,wait:5,profile,quit");
        Assert.True(exit == 0, output);
        Assert.Equal((gold, name, "hidden", maps), FrontEnd.Profiles(output)[^1]);
    }
}
