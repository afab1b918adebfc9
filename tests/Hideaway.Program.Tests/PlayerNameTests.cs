/*
 * Runs the game as a separate process and reads the player names from the JSON rows it prints. One
 * test chains three runs over a single data folder, so a name given to the second run must still
 * show in the third, which is given none. The other passes unacceptable names and expects exit
 * code 2.
 */
using System.Text.Json;

namespace Hideaway.Program.Tests;

/// <summary>The player's row in a quick match started from the command line, with and without a name.</summary>
public class PlayerNameTests
{
    private static readonly string[] Match = { "--headless", "--role", "civilian", "--map", "1", "--seed", "7", "--autoplay", "--lang", "en-US" };

    /// <summary>
    /// Keeps only the output lines that open with an "H" property and takes "N" from each, so other
    /// output between the rows is never parsed as JSON.
    /// </summary>
    private static List<string> RowNames(string output) =>
        output.Split('\n').Where(l => l.StartsWith("{\"H\"")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("N").GetString()!).ToList();

    [Fact]
    public void A_fresh_profile_shows_a_stand_in_and_a_given_name_is_kept_for_later_runs()
    {
        // Shared by all three runs; a new folder per run would lose the stored name.
        var dir = GameProcess.TempDir();
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), Match.Concat(new[] { "--data-dir", dir }).ToArray());
        Assert.True(exit == 0, output);
        var names = RowNames(output);
        Assert.Equal(10, names.Count);
        Assert.DoesNotContain("", names);
        Assert.Contains("You", names);

        (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), Match.Concat(new[] { "--data-dir", dir, "--name", "Ann" }).ToArray());
        Assert.True(exit == 0, output);
        Assert.Contains("Ann", RowNames(output));

        // The name went into the profile, as the name entry would have put it.
        (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), Match.Concat(new[] { "--data-dir", dir }).ToArray());
        Assert.True(exit == 0, output);
        Assert.Contains("Ann", RowNames(output));
        Assert.DoesNotContain("You", RowNames(output));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a name far longer than twenty")]
    public void A_name_the_name_entry_would_refuse_ends_the_program_before_it_starts(string name)
    {
        var dir = GameProcess.TempDir();
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), Match.Concat(new[] { "--data-dir", dir, "--name", name }).ToArray());
        Assert.Equal(2, exit);
        Assert.Contains("--name takes", output);
        // No profile database may exist, which shows the name was refused before one was created.
        Assert.False(File.Exists(Path.Combine(dir, "profile.db")));
    }
}
