/*
 * Runs the built program as a child process on data folders put into awkward states, and judges it
 * by its exit code, its two output streams and what is left on disk. Most tests take a folder from
 * PlayedFolder, which plays one whole match, spoil or lock it, start the program again through
 * Run, and compare the folder with what was there before. LockHolder stands in for a rival game by
 * holding the lock from another process. Where the platform, the user or a missing tool rules a
 * set-up out, the test returns early. VersionTests checks the version on the command line and in
 * the log.
 */
using System.Diagnostics;
using Hideaway.Game.Profile;

namespace Hideaway.Window.Tests;

/// <summary>The built program on data folders that are in use, damaged around the profile, or read-only.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Headless and on autoplay, so the match ends without input and Run can wait for it. Run adds
    /// the data folder itself.
    /// </summary>
    private static readonly string[] Match = { "--headless", "--role", "killer", "--map", "0", "--seed", "4", "--autoplay" };

    /// <summary>
    /// The prefix goes in front of "dotnet", so a wrapper such as unshare becomes the program
    /// started and the game's command line its last arguments. With no prefix, "dotnet" is started
    /// directly.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(string dir, IEnumerable<string> args, params string[] prefix)
    {
        var all = prefix.Concat(new[] { "dotnet", GameProcess.ProgramPath }).Concat(args).Concat(new[] { "--data-dir", dir }).ToList();
        var psi = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in all.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs; a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree, as under a prefix the game may be a descendant, and the reads below
            // complete only once nothing holds the pipes open.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("game did not finish: " + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A folder a game has played in: profile, settings and log are there.</summary>
    private static string PlayedFolder()
    {
        var dir = GameProcess.TempDir();
        var (exit, o, e) = Run(dir, Match);
        Assert.True(exit == 0, o + e);
        Assert.True(File.Exists(Path.Combine(dir, SqliteProfileStore.FileName)));
        return dir;
    }

    /// <summary>
    /// Maps each relative path to length, write time and content in hex, so even a rewrite with the
    /// same bytes counts as a change. Folders get a fixed -1 entry: only their presence is
    /// compared. The lock file's content is left out, but its length and time still count.
    /// </summary>
    private static Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(dir, p),
            p => File.Exists(p)
                // The lock file cannot be read while it is held.
                ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p), p.EndsWith(DataFolderLock.FileName) ? "" : Convert.ToHexString(File.ReadAllBytes(p)))
                : (-1L, DateTime.MinValue, ""));

    /// <summary>Another process holding the folder's lock, as a running game does; killed when disposed.</summary>
    private sealed class LockHolder : IDisposable
    {
        private readonly Process _p;

        private LockHolder(Process p) => _p = p;

        /// <summary>
        /// Returns only once the lock is seen to be held, or null where flock(1) is missing;
        /// callers must then end their test.
        /// </summary>
        public static LockHolder? Start(string dir)
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return null;
            // Without its -n option flock waits for the lock, so the probes below, which may take
            // it for an instant, delay it but do not make it fail.
            var p = Process.Start(new ProcessStartInfo("/usr/bin/flock", [Path.Combine(dir, DataFolderLock.FileName), "sleep", "300"]) { UseShellExecute = false })!;
            var h = new LockHolder(p);
            for (var i = 0; i < 200; i++)
            {
                // A null means someone else has the lock. A lock won here is released at once,
                // before the pause; 200 tries 25 ms apart give the holder about 5 s.
                using (var mine = DataFolderLock.TryAcquire(dir)) if (mine == null) return h;
                Thread.Sleep(25);
            }
            h.Dispose();
            throw new TimeoutException("the lock holder never took the lock");
        }

        /// <summary>Ends the holder the hard way: nothing of it runs to let the lock go.</summary>
        public void Dispose()
        {
            // The sleep child inherits the locked file, so killing flock alone would leave the
            // lock held.
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            _p.Dispose();
        }
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_touches_nothing_until_the_first_dies()
    {
        var dir = PlayedFolder();
        // Taken before the holder starts, so the comparison covers all that happens to the folder
        // while it is locked.
        var before = Snapshot(dir);
        using (var holder = LockHolder.Start(dir))
        {
            if (holder == null) return; // needs flock(1)
            var (exit, stdout, stderr) = Run(dir, Match);
            Assert.Equal(1, exit);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(DataFolderLock.InUseMessage(dir), line);
            Assert.Equal(before, Snapshot(dir));
        }
        // The holder was killed; the system let its lock go.
        var (exit2, out2, err2) = Run(dir, Match);
        Assert.True(exit2 == 0, out2 + err2);
        Assert.Contains("\"winner\":", out2);
    }

    [WindowFact]
    public void A_second_game_in_the_window_shows_why_it_cannot_start()
    {
        var dir = PlayedFolder();
        // Kept out of the data folder, where the picture itself would break the snapshot
        // comparison.
        var shot = Path.Combine(GameProcess.TempDir(), "in-use.png");
        var before = Snapshot(dir);
        using var holder = LockHolder.Start(dir);
        if (holder == null) return;
        var (exit, stdout, stderr) = Run(dir, ["--screenshot", shot, "--frames", "10"]);
        Assert.True(exit == 1, stdout + stderr);
        Assert.Contains(DataFolderLock.InUseMessage(dir), stderr);
        Assert.True(File.Exists(shot), stdout + stderr);
        Assert.True(GameProcess.DistinctColours(shot) > 3, "the message screen looks blank");
        Assert.Equal(before, Snapshot(dir));
    }

    [WindowFact]
    public void A_running_game_holds_its_folder_until_it_ends()
    {
        var dir = GameProcess.TempDir();
        // Started by hand because Run returns only after the game has ended, and this one must be
        // running while the second is tried.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.ProgramPath, "--data-dir", dir, "--preview", "--screenshot", Path.Combine(GameProcess.TempDir(), "a.png"), "--frames", "240" })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        var drain = Task.WhenAll(first.StandardOutput.ReadToEndAsync(), first.StandardError.ReadToEndAsync());
        // The log is opened only once the lock is held.
        var log = Path.Combine(dir, "hideaway.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(log) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(log) && !first.HasExited, "the first game did not get going");

        var (exit, stdout, stderr) = Run(dir, Match);
        // Read straight after the second run and before the wait, which would make it false every
        // time; it proves the two overlapped.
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

    [Theory]
    [InlineData("profile.db-journal")]
    [InlineData("hideaway.lock")] // no lock could be taken: two games would share the folder
    public void A_journal_or_lock_that_is_a_folder_is_reported_and_the_profile_kept(string name)
    {
        var dir = PlayedFolder();
        var profile = Path.Combine(dir, SqliteProfileStore.FileName);
        var bytes = File.ReadAllBytes(profile);
        // Deleting a file that is not there does nothing; one that is there must go, or the folder
        // of the same name could not be made.
        File.Delete(Path.Combine(dir, name));
        Directory.CreateDirectory(Path.Combine(dir, name));

        // Twice, so that a first refusal which moved or removed the obstacle would show in the
        // second run.
        for (var run = 0; run < 2; run++)
        {
            var (exit, stdout, stderr) = Run(dir, Match);
            Assert.Equal(1, exit);
            // the log's lines share standard error: one says what is wrong, and nothing else warns
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains(" INFO ", StringComparison.Ordinal));
            Assert.Contains($"{name} is a folder", line);
            Assert.DoesNotContain("   at ", stdout + stderr);
        }
        Assert.Equal(bytes, File.ReadAllBytes(profile));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*damaged*"));
    }

    [Fact]
    public void On_a_full_disk_the_log_gives_up_its_file_in_one_line_and_the_match_is_played()
    {
        if (!File.Exists("/dev/full")) return;
        var dir = GameProcess.TempDir();
        // Writes to /dev/full fail with "no space left", so the log can be opened but not written,
        // while the rest of the folder works normally.
        File.CreateSymbolicLink(Path.Combine(dir, "hideaway.log"), "/dev/full");
        var (exit, stdout, stderr) = Run(dir, Match);
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("\"winner\":", stdout);
        Assert.Single(stderr.Split('\n'), l => l.Contains("hideaway.log cannot be written"));
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void On_a_full_disk_a_new_player_plays_the_match_and_is_told_nothing_is_saved()
    {
        // A small file system of its own, filled before the game starts; mounting needs the super-user.
        if (OperatingSystem.IsWindows() || Environment.UserName != "root" || !File.Exists("/usr/bin/unshare")) return;
        var dir = GameProcess.TempDir();
        // The shell takes dir as $0 and the game's command line as $@. cat is meant to fail once
        // the 1 MB is used up, hence the semicolon before exec; exec makes the game's exit code
        // the one Run sees. The mount is private to this process tree and goes with it.
        var r = Run(dir, Match, "/usr/bin/unshare", "-m", "sh", "-c",
            "mount -t tmpfs -o size=1m tmpfs \"$0\" && { cat /dev/zero > \"$0/filler\" 2>/dev/null; exec \"$@\"; }", dir);
        if (r.Err.Contains("mount:") || r.Err.Contains("unshare:")) return; // not allowed here
        Assert.True(r.Exit == 0, r.Out + r.Err);
        Assert.Contains("\"winner\":", r.Out);
        Assert.Contains("progress is not saved", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void On_a_read_only_data_folder_the_match_ends_with_its_results_and_warns_that_nothing_is_saved()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = PlayedFolder();
        var before = Snapshot(dir);
        (int Exit, string Out, string Err) r;
        if (Environment.UserName == "root")
        {
            // The super-user writes through file modes; a read-only mount of its own holds even for it.
            if (!File.Exists("/usr/bin/unshare")) return;
            // Binds the folder onto itself read-only, in a mount namespace of its own, so the
            // snapshot afterwards reads the same files from outside.
            r = Run(dir, Match, "/usr/bin/unshare", "-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", dir);
            if (r.Err.Contains("mount:") || r.Err.Contains("unshare:")) return; // not allowed here
        }
        else
        {
            // Without write permission on the folder no entry can be created, renamed or deleted
            // in it; the files keep their own modes. The finally gives the permission back even
            // when Run throws.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try { r = Run(dir, Match); }
            finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
        Assert.True(r.Exit == 0, r.Out + r.Err);
        Assert.Contains("\"winner\":", r.Out);
        Assert.Contains("progress is not saved", r.Err);
        Assert.Equal(before, Snapshot(dir));
    }
}

public class VersionTests
{
    [Fact]
    public void The_version_is_printed_and_opens_the_log()
    {
        var dir = GameProcess.TempDir();
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, exit);
        Assert.Equal($"Hideaway {Hideaway.Game.GameVersion.Current}", output.Trim());
        // The pattern has no end anchor: 1.2.3 passes, and so does 1.2.3 with a suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+", Hideaway.Game.GameVersion.Current);

        Assert.Equal(0, GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--headless", "--role", "killer", "--autoplay").Exit);
        // Only the first line is looked at: the version must open the log, not merely occur in it.
        var first = File.ReadLines(Path.Combine(dir, "hideaway.log")).First();
        Assert.Contains($"Hideaway {Hideaway.Game.GameVersion.Current} starting", first);
    }
}
