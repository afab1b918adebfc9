/*
 * Runs the game as a headless match and as its own room server, and fails if DynamicCode.Emitted
 * returns any method, each prefixed with the run that compiled it.
 */
namespace Hideaway.Program.Tests;

/// <summary>No dynamic methods without a window (see <see cref="DynamicCode"/>).</summary>
public class DynamicCodeTests
{
    [Fact]
    public void The_game_emits_no_dynamic_methods_in_a_headless_match_or_serving_a_room()
    {
        var found = DynamicCode.Emitted(new()
        {
            ["headless"] = ["--headless", "--role", "civilian", "--map", "4", "--seed", "5", "--autoplay"],
            // alone online: it serves the room itself, waits, and plays offline
            ["serving a room"] = ["--headless", "--online", "--role", "killer", "--map", "2", "--autoplay", "--speed", "8", "--room-server", $"127.0.0.1:{FreeUdpPort()}"],
        });
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port; the probe closes on return, which
    /// frees that port for the game.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
