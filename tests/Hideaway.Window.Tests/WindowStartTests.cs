using System.Diagnostics;

namespace Hideaway.Window.Tests;

/// <summary>Window starts on a display server that is slow to answer and resets whenever its last client leaves.</summary>
public class WindowStartTests
{
    /// <summary>
    /// Its own Xvfb, sharing one processor with a busy loop that outranks it, so a reset after the last client
    /// leaves takes long enough for the next connection to land in it. Null where the tools are missing.
    /// </summary>
    private sealed class SlowDisplay : IDisposable
    {
        private readonly Process _server;
        private readonly Process _spinner;

        public string Name { get; }

        private SlowDisplay(Process server, Process spinner, string name) => (_server, _spinner, Name) = (server, spinner, name);

        public static SlowDisplay? Start()
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset") || !File.Exists("/usr/bin/Xvfb")) return null;
            // The last processor this process may run on.
            var allowed = (ulong)(long)Process.GetCurrentProcess().ProcessorAffinity;
            if (allowed == 0) return null;
            var cpu = (63 - System.Numerics.BitOperations.LeadingZeroCount(allowed)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var spinner = Start("/usr/bin/taskset", "-c", cpu, "sh", "-c", "while :; do :; done");
            var server = Start("/usr/bin/taskset", "-c", cpu, "nice", "-n", "19", "Xvfb", "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp");
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } n)
            {
                new SlowDisplay(server, spinner, "").Dispose();
                throw new TimeoutException("Xvfb did not start");
            }
            return new SlowDisplay(server, spinner, ":" + n.Trim());
        }

        private static Process Start(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            return p;
        }

        public void Dispose()
        {
            foreach (var p in new[] { _server, _spinner })
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                p.Dispose();
            }
        }
    }

    [Fact]
    public void Starts_on_a_display_that_resets_between_clients_all_open_their_window()
    {
        using var display = SlowDisplay.Start();
        if (display == null) return; // needs Linux, taskset and Xvfb
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        // Before the display check held its connection, about a third of these starts crashed.
        for (var i = 0; i < 12; i++)
        {
            var shot = Path.Combine(GameProcess.TempDir(), "f.png");
            var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(60), env, "--data-dir", GameProcess.TempDir(), "--screenshot", shot, "--frames", "2");
            Assert.True(exit == 0 && File.Exists(shot), $"start {i}: exit {exit}\n{output}");
        }
    }
}
