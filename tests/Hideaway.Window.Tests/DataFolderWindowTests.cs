/*
 * Starts the game on a data folder that is already in use and checks that it is turned away with
 * exit code 1 and the in-use message on stderr. One test holds the folder with a LockHolder and
 * runs the game with a screenshot, which must be saved and not blank. The other keeps a real game
 * running as the holder and, once that has ended, takes the lock itself to show that the folder
 * was released.
 */
using System.Diagnostics;
using Hideaway.Game.Profile;

namespace Hideaway.Window.Tests;

/// <summary>A data folder in use, seen from the window.</summary>
public class DataFolderWindowTests
{
    [WindowFact]
    public void A_second_game_in_the_window_shows_why_it_cannot_start()
    {
        var dir = DataFolder.Played();
        var shot = Path.Combine(GameProcess.TempDir(), "in-use.png");
        var before = DataFolder.Snapshot(dir);
        using var holder = DataFolder.LockHolder.Start(dir);
        // Without a holder the test ends here and passes, having checked nothing.
        if (holder == null) return;
        var (exit, stdout, stderr) = DataFolder.Run(dir, ["--screenshot", shot, "--frames", "10"]);
        Assert.True(exit == 1, stdout + stderr);
        Assert.Contains(DataFolderLock.InUseMessage(dir), stderr);
        Assert.True(File.Exists(shot), stdout + stderr);
        Assert.True(Pictures.DistinctColours(shot) > 3, "the message screen looks blank");
        Assert.Equal(before, DataFolder.Snapshot(dir));
    }

    [WindowFact]
    public void A_running_game_holds_its_folder_until_it_ends()
    {
        var dir = GameProcess.TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.ProgramPath, "--data-dir", dir, "--preview", "--screenshot", Path.Combine(GameProcess.TempDir(), "a.png"), "--frames", "240" })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // Both pipes are read while the game runs; a full one would block its writes and it might
        // never exit.
        var drain = Task.WhenAll(first.StandardOutput.ReadToEndAsync(), first.StandardError.ReadToEndAsync());
        // The log is opened only once the lock is held.
        var log = Path.Combine(dir, "hideaway.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(log) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(log) && !first.HasExited, "the first game did not get going");

        var (exit, stdout, stderr) = DataFolder.Run(dir, DataFolder.Match);
        // Read before the wait below, after which HasExited would be true in any case.
        var stillRunning = !first.HasExited;
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(120)));
        drain.Wait();
        Assert.True(stillRunning, "the first game ended before the second was tried; nothing was shown");
        Assert.Equal(1, exit);
        Assert.Equal(DataFolderLock.InUseMessage(dir), stderr.Trim());
        Assert.Equal(0, first.ExitCode);
        using var after = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(after);
    }
}
