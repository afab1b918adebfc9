namespace Hideaway.Window.Tests;

/// <summary>
/// The Windows build runs on the JIT, and under Wine the runtime cannot free the code of a dynamic method (one that
/// reflection, compiled expressions or emitting serialisers make at run time) once the collector drops it: the process
/// dies in a finalizer. So the game makes none, in the window or without, nor the room server it runs inside itself;
/// the runtime lists every method it compiles.
/// </summary>
public class DynamicCodeTests
{
    [WindowFact]
    public void The_game_emits_no_dynamic_methods_in_the_menus_a_match_headless_or_serving_a_room()
    {
        var dir = GameProcess.TempDir();
        var runs = new Dictionary<string, string[]>
        {
            ["menus"] = ["--screenshot", Path.Combine(dir, "menu.png"), "--frames", "120"],
            ["match"] = ["--role", "killer", "--map", "2", "--seed", "5", "--autoplay", "--screenshot", Path.Combine(dir, "match.png"), "--frames", "150"],
            ["headless"] = ["--headless", "--role", "civilian", "--map", "4", "--seed", "5", "--autoplay"],
            // alone online: it serves the room itself, waits, and plays offline
            ["serving a room"] = ["--headless", "--online", "--role", "killer", "--map", "2", "--autoplay", "--speed", "8", "--room-server", $"127.0.0.1:{FreeUdpPort()}"],
        };
        var found = new List<string>();
        foreach (var (name, args) in runs)
        {
            // The listing goes to the program's output: written to a file of its own, the runtime sometimes
            // crashes at exit while closing it.
            var env = new Dictionary<string, string?> { ["DOTNET_JitDisasmSummary"] = "1", ["DOTNET_JitStdOutFile"] = null };
            var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), env, [.. args, "--data-dir", Path.Combine(dir, name)]);
            var lines = output.Split('\n');
            var compiled = lines.Where(l => l.Contains("JIT compiled")).ToArray();
            Assert.True(exit == 0, string.Join("\n", lines.Except(compiled)));
            Assert.Contains(compiled, l => l.Contains("Hideaway.")); // the listing is the game's
            // The runtime's own marshalling stubs (IL_STUB_…) are kept for the process's life; anything else in the
            // dynamic class was emitted by managed code.
            found.AddRange(compiled.Where(l => l.Contains("(dynamicClass):") && !l.Contains(":IL_STUB_")).Select(l => $"{name}: {l.Trim()}"));
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
