/*
 * Starts the game as a separate process and judges it by exit code, output and saved pictures. The
 * window tests check that a preview and a match really draw something, using colour counts and the
 * difference between two shots. The failure tests give it a bad data folder, screenshot path or
 * display, and expect exit code 1 with a readable message.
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
        Assert.True(GameProcess.DistinctColours(shot) > 8, "the screenshot looks blank");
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
        string[] match = { "--data-dir", dir, "--role", "civilian", "--map", "1", "--seed", "3", "--autoplay" };
        // Both runs use the same seed and options and stop at 15 and 150 frames, so the two
        // pictures come from different moments of the same setup.
        var (exit1, out1) = GameProcess.Run(TimeSpan.FromSeconds(120), [.. match, "--screenshot", early, "--frames", "15"]);
        var (exit2, out2) = GameProcess.Run(TimeSpan.FromSeconds(120), [.. match, "--screenshot", later, "--frames", "150"]);
        Assert.True(exit1 == 0, out1);
        Assert.True(exit2 == 0, out2);
        Assert.Contains("scene OfflineGame loaded", out2);
        Assert.True(GameProcess.DistinctColours(early) > 8, "the match picture looks blank");
        // Five seconds in, the bot has walked off and the clock has moved on: the picture is not the opening one.
        Assert.True(GameProcess.Difference(early, later) > 0.02, "the match picture did not change while playing");
    }
}

public class StartFailureTests
{
    [Fact]
    public void An_unusable_data_folder_ends_the_program_with_a_clear_message_and_no_trace()
    {
        // On Linux, /proc is a kernel file system where ordinary folders cannot be created, even
        // by root, so the failure does not depend on the user's rights.
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", "/proc/hideaway-cannot-be-here", "--role", "killer", "--autoplay", "--headless");
        Assert.Equal(1, exit);
        Assert.Contains("the data folder cannot be used", output);
        // A .NET stack trace prints its frames with this prefix, so its absence shows that no
        // trace reached the user.
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/proc/hideaway-no-shots/x.png")]
    public void A_screenshot_that_cannot_be_written_ends_the_program_with_one_clear_line(string where)
    {
        var dir = GameProcess.TempDir();
        var shot = where;
        // The word "file" selects a case built at run time: a regular file named taken stands
        // where the path needs a folder. Other values are used as the path itself.
        if (where == "file")
        {
            File.WriteAllText(Path.Combine(dir, "taken"), "not a folder");
            shot = Path.Combine(dir, "taken", "x.png");
        }
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--preview", "--screenshot", shot, "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains("the screenshot cannot be saved to", output);
        Assert.DoesNotContain("   at ", output);
        // Single fails on zero matches as well as on two, so the message must appear on exactly
        // one line.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":987", "cannot be reached")]
    public void Without_a_reachable_display_the_window_says_so_and_exits_instead_of_crashing(string? display, string expected)
    {
        // WAYLAND_DISPLAY is null in both cases, leaving DISPLAY to decide: null expects the
        // missing display message, and :987 the unreachable one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), env, "--data-dir", GameProcess.TempDir(), "--screenshot", Path.Combine(GameProcess.TempDir(), "x.png"), "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains(expected, output);
    }
}
