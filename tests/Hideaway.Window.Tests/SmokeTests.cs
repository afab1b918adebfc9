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
