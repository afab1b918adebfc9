using System.Text.RegularExpressions;

namespace Hideaway.Program.Tests;

// It loads every core on purpose, so it runs alone: tests at real pace beside it would starve.
[CollectionDefinition(nameof(HeadlessScriptTests), DisableParallelization = true)]
public sealed class LoadsEveryCore;

[Collection(nameof(HeadlessScriptTests))]
public class HeadlessScriptTests
{
    // The new-player run from docs/frontend.md: name, One player, a character, a map, the match, the results, back to the menu.
    private const string NewPlayerRun =
        "scene:Main,Enter,1,Enter,wait:30,Enter,show:OfflineCloseUi,profile,Escape,Enter,scene:Main,profile,quit";

    [Fact]
    public async Task The_documented_new_player_script_finishes_the_same_way_on_a_loaded_machine()
    {
        // Every core busy while three runs go at once: the course may not depend on how quickly the pictures are drawn.
        using var stop = new CancellationTokenSource();
        var hogs = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => Task.Factory.StartNew(() =>
        {
            while (!stop.IsCancellationRequested) Thread.SpinWait(1000);
        }, TaskCreationOptions.LongRunning)).ToArray();
        try
        {
            var runs = Enumerable.Range(0, 3).Select(_ => Task.Run(() => GameProcess.Run(TimeSpan.FromSeconds(240),
                "--data-dir", GameProcess.TempDir(), "--headless", "--autoplay", "--seed", "3", "--script", NewPlayerRun))).ToArray();
            var profiles = (await Task.WhenAll(runs)).Select(r =>
            {
                var (exit, output) = r;
                Assert.True(exit == 0, output);
                var lines = Regex.Matches(output, "profile: .*").Select(m => m.Value.TrimEnd()).ToArray();
                Assert.Equal(2, lines.Length);
                Assert.Contains("name entry hidden", lines[1]);
                Assert.Contains("scene OfflineGame loaded", output);
                return string.Join("\n", lines);
            }).ToArray();
            Assert.Single(profiles.Distinct());
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(hogs);
        }
    }
}
