/*
 * Starts the game under conditions it cannot work with: a bad data folder, an unwritable
 * screenshot path or no reachable display. Each run must end with exit code 1 and a readable
 * message.
 */
namespace Hideaway.Program.Tests;

public class StartFailureTests
{
    [Fact]
    public void An_unusable_data_folder_ends_the_program_with_a_clear_message_and_no_trace()
    {
        // Linux does not let ordinary folders be made under /proc, even by root, so this path
        // fails whoever runs the test.
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", "/proc/hideaway-cannot-be-here", "--role", "killer", "--autoplay", "--headless");
        Assert.Equal(1, exit);
        Assert.Contains("the data folder cannot be used", output);
        // .NET stack trace frames start with this text, so its absence means no trace was printed.
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/proc/hideaway-no-shots/x.png")]
    public void A_screenshot_that_cannot_be_written_ends_the_program_with_one_clear_line(string where)
    {
        var dir = GameProcess.TempDir();
        var shot = where;
        // Here a plain file named "taken" sits where the path needs a folder, so taken/x.png
        // cannot be created.
        if (where == "file")
        {
            File.WriteAllText(Path.Combine(dir, "taken"), "not a folder");
            shot = Path.Combine(dir, "taken", "x.png");
        }
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--preview", "--screenshot", shot, "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains("the screenshot cannot be saved to", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":987", "cannot be reached")]
    public void Without_a_reachable_display_the_window_says_so_and_exits_instead_of_crashing(string? display, string expected)
    {
        // WAYLAND_DISPLAY is null in both cases, leaving DISPLAY to decide which message is
        // expected.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), env, "--data-dir", GameProcess.TempDir(), "--screenshot", Path.Combine(GameProcess.TempDir(), "x.png"), "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains(expected, output);
    }
}
