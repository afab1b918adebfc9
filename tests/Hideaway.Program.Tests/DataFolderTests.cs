/*
 * Runs the built program as a child process on data folders in awkward states, and checks its exit
 * code, both output streams and what is left in the folder. Tests that need an existing profile
 * start from DataFolder.Played; the full-disk and version tests start from a new temporary folder.
 * Where a case needs a Unix device, a tool or a right to mount that the machine lacks, the test
 * returns early and so passes without checking anything.
 */
using System.Diagnostics;
using Hideaway.Game.Profile;

namespace Hideaway.Program.Tests;

/// <summary>The built program on data folders that are in use, damaged around the profile, or read-only.</summary>
public class DataFolderTests
{
    private static readonly string[] Match = DataFolder.Match;

    /// <summary>
    /// The mount tests rely on the game's own command line following prefix, because their shell
    /// script ends by running its remaining arguments.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(string dir, IEnumerable<string> args, params string[] prefix) => DataFolder.Run(dir, args, prefix);

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_touches_nothing_until_the_first_dies()
    {
        var dir = DataFolder.Played();
        // Taken before the holder starts, so the comparison below covers the holder's time as well
        // as the refused run.
        var before = DataFolder.Snapshot(dir);
        using (var holder = DataFolder.LockHolder.Start(dir))
        {
            if (holder == null) return; // needs flock(1)
            var (exit, stdout, stderr) = Run(dir, Match);
            Assert.Equal(1, exit);
            Assert.Equal("", stdout);
            // Dropping empty entries removes the piece after the final newline, so Single means
            // exactly one line of text.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(DataFolderLock.InUseMessage(dir), line);
            Assert.Equal(before, DataFolder.Snapshot(dir));
        }
        // The holder was killed; the system let its lock go.
        var (exit2, out2, err2) = Run(dir, Match);
        Assert.True(exit2 == 0, out2 + err2);
        Assert.Contains("\"winner\":", out2);
    }

    [Theory]
    [InlineData("profile.db-journal")]
    [InlineData("hideaway.lock")] // no lock could be taken: two games would share the folder
    public void A_journal_or_lock_that_is_a_folder_is_reported_and_the_profile_kept(string name)
    {
        var dir = DataFolder.Played();
        var profile = Path.Combine(dir, SqliteProfileStore.FileName);
        var bytes = File.ReadAllBytes(profile);
        // CreateDirectory throws where a file has the same name, so the file goes first;
        // File.Delete accepts a file that is not there.
        File.Delete(Path.Combine(dir, name));
        Directory.CreateDirectory(Path.Combine(dir, name));

        // The second run shows whether the first one changed the folder in a way that alters the
        // outcome.
        for (var run = 0; run < 2; run++)
        {
            var (exit, stdout, stderr) = Run(dir, Match);
            Assert.Equal(1, exit);
            // the log's lines share standard error: one says what is wrong, and nothing else warns
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains(" INFO ", StringComparison.Ordinal));
            Assert.Contains($"{name} is a folder", line);
            // Stack trace lines in .NET begin this way, so this rules out a printed exception
            // trace.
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
        // /dev/full opens normally but fails each write with "no space left", so only the log
        // meets a full disk; the rest of the folder stays writable.
        File.CreateSymbolicLink(Path.Combine(dir, "hideaway.log"), "/dev/full");
        var (exit, stdout, stderr) = Run(dir, Match);
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("\"winner\":", stdout);
        // Exactly one match: the warning must not come back for each later log line.
        Assert.Single(stderr.Split('\n'), l => l.Contains("hideaway.log cannot be written"));
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void On_a_full_disk_a_new_player_plays_the_match_and_is_told_nothing_is_saved()
    {
        // A small file system of its own, filled before the game starts; mounting needs the super-user.
        if (OperatingSystem.IsWindows() || Environment.UserName != "root" || !File.Exists("/usr/bin/unshare")) return;
        var dir = GameProcess.TempDir();
        // With sh -c the first argument after the script becomes $0, here the folder, and the rest
        // become $@, the game's command. unshare -m keeps the mount private to this process. cat
        // stops with an error once the 1 MB is full, which the semicolon lets pass, and exec makes
        // the exit code the game's own.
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
        var dir = DataFolder.Played();
        var before = DataFolder.Snapshot(dir);
        (int Exit, string Out, string Err) r;
        if (Environment.UserName == "root")
        {
            // The super-user writes through file modes; a read-only mount of its own holds even for it.
            if (!File.Exists("/usr/bin/unshare")) return;
            // Binds the folder onto itself read-only inside a private mount namespace, so this
            // test process still sees it as before. The && keeps the game from starting when the
            // mount fails.
            r = Run(dir, Match, "/usr/bin/unshare", "-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", dir);
            if (r.Err.Contains("mount:") || r.Err.Contains("unshare:")) return; // not allowed here
        }
        else
        {
            // Without the write bit, entries can be neither created, renamed nor deleted; files
            // already there keep their own modes.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try { r = Run(dir, Match); }
            finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
        Assert.True(r.Exit == 0, r.Out + r.Err);
        Assert.Contains("\"winner\":", r.Out);
        Assert.Contains("progress is not saved", r.Err);
        Assert.Equal(before, DataFolder.Snapshot(dir));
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
        // GameProcess.Run returns standard output followed by standard error, so equality also
        // demands that nothing was written to standard error.
        Assert.Equal($"Hideaway {Hideaway.Game.GameVersion.Current}", output.Trim());
        // Three numeric parts must open the version; a suffix such as in 1.2.3-beta passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", Hideaway.Game.GameVersion.Current);

        // The version run was given no data folder, so this match is what writes the log read
        // next.
        Assert.Equal(0, GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--headless", "--role", "killer", "--autoplay").Exit);
        var first = File.ReadLines(Path.Combine(dir, "hideaway.log")).First();
        Assert.Contains($"Hideaway {Hideaway.Game.GameVersion.Current} starting", first);
    }
}
