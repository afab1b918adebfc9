/*
 * Runs the game as a separate process in a window and checks its exit code and the pictures it
 * saves. SmokeTests covers a bare start that draws 20 frames and writes a log. MatchWindowTests
 * plays one seeded match twice, stopping at different frames, and compares the two pictures.
 */
namespace Hideaway.Window.Tests;

public class SmokeTests
{
    [WindowFact]
    public void The_window_opens_renders_and_saves_a_picture_that_is_not_blank()
    {
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "first.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--preview", "--screenshot", shot, "--frames", "20");
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), output);
        Assert.True(Pictures.DistinctColours(shot) > 8, "the screenshot looks blank");
        Assert.True(File.Exists(Path.Combine(dir, "hideaway.log")));
    }
}

public class MatchWindowTests
{
    [WindowFact]
    public void A_match_plays_in_the_window_and_its_picture_changes_as_it_goes()
    {
        var dir = GameProcess.TempDir();
        var early = Path.Combine(dir, "early.png");
        var later = Path.Combine(dir, "later.png");
        // Both runs share the role, map and seed, so the frame count is what sets the pictures
        // apart.
        string[] match = { "--data-dir", dir, "--role", "civilian", "--map", "1", "--seed", "3", "--autoplay" };
        var (exit1, out1) = GameProcess.Run(TimeSpan.FromSeconds(120), [.. match, "--screenshot", early, "--frames", "15"]);
        // Ten times as many frames as the first run, which gives the match time to move on.
        var (exit2, out2) = GameProcess.Run(TimeSpan.FromSeconds(120), [.. match, "--screenshot", later, "--frames", "150"]);
        Assert.True(exit1 == 0, out1);
        Assert.True(exit2 == 0, out2);
        Assert.Contains("scene OfflineGame loaded", out2);
        Assert.True(Pictures.DistinctColours(early) > 8, "the match picture looks blank");
        // Five seconds in, the bot has walked off and the clock has moved on: the picture is not the opening one.
        Assert.True(Pictures.Difference(early, later) > 0.02, "the match picture did not change while playing");
    }
}
