using System.Diagnostics;
using Hideaway.Game.Profile;

namespace Hideaway.Program.Tests;

/// <summary>The built program on a data folder of its own: a played one, what is in it, a lock another process holds.</summary>
internal static class DataFolder
{
    public static readonly string[] Match = { "--headless", "--role", "killer", "--map", "0", "--seed", "4", "--autoplay" };

    public static (int Exit, string Out, string Err) Run(string dir, IEnumerable<string> args, params string[] prefix)
    {
        var all = prefix.Concat(new[] { "dotnet", GameProcess.ProgramPath }).Concat(args).Concat(new[] { "--data-dir", dir }).ToList();
        var psi = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in all.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("game did not finish: " + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A folder a game has played in: profile, settings and log are there.</summary>
    public static string Played()
    {
        var dir = GameProcess.TempDir();
        var (exit, o, e) = Run(dir, Match);
        Assert.True(exit == 0, o + e);
        Assert.True(File.Exists(Path.Combine(dir, SqliteProfileStore.FileName)));
        return dir;
    }

    public static Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(dir, p),
            p => File.Exists(p)
                // The lock file cannot be read while it is held.
                ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p), p.EndsWith(DataFolderLock.FileName) ? "" : Convert.ToHexString(File.ReadAllBytes(p)))
                : (-1L, DateTime.MinValue, ""));

    /// <summary>Another process holding the folder's lock, as a running game does; killed when disposed.</summary>
    public sealed class LockHolder : IDisposable
    {
        private readonly Process _p;

        private LockHolder(Process p) => _p = p;

        public static LockHolder? Start(string dir)
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return null;
            var p = Process.Start(new ProcessStartInfo("/usr/bin/flock", [Path.Combine(dir, DataFolderLock.FileName), "sleep", "300"]) { UseShellExecute = false })!;
            var h = new LockHolder(p);
            for (var i = 0; i < 200; i++)
            {
                using (var mine = DataFolderLock.TryAcquire(dir)) if (mine == null) return h;
                Thread.Sleep(25);
            }
            h.Dispose();
            throw new TimeoutException("the lock holder never took the lock");
        }

        /// <summary>Ends the holder the hard way: nothing of it runs to let the lock go.</summary>
        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            _p.Dispose();
        }
    }
}
