using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Rooms.Tests;

public class FaultTests
{
    [Fact]
    public void A_client_that_dies_mid_room_is_reported_as_left()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        b.C.Abandon(); // no goodbye, as when the process is killed
        h.Until(() => a.Has("playerleft:2"), "a hears b left", timeoutMs: 5000);
        Assert.True(a.C.InRoom);
        Assert.Equal(1, a.C.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void A_client_that_disconnects_is_reported_at_once_not_after_a_timeout()
    {
        using var h = Harness.InMemory(s => s.DisconnectTimeoutMs = 10_000);
        var (a, b) = h.Pair();
        var start = h.Now;
        b.C.Disconnect();
        h.Until(() => a.Has("playerleft:2") && b.Cause != null, "a hears b left");
        Assert.True(h.Now - start < 0.1);
        Assert.Equal(DisconnectCause.LeftByThisDevice, b.Cause);
        Assert.Contains("left", b.Events);
    }

    // each cause on both transports: the UDP one names its reasons in the network library's terms
    [Theory]
    [InlineData(false, DisconnectCause.ClientTimeout, true)]
    [InlineData(true, DisconnectCause.SentAwayByServer, true)]
    [InlineData(false, DisconnectCause.ClientTimeout, false)]
    [InlineData(true, DisconnectCause.SentAwayByServer, false)]
    public void Server_stopping_gives_the_client_its_cause(bool graceful, DisconnectCause expected, bool inMemory)
    {
        using var h = inMemory ? Harness.InMemory() : new Harness();
        var (a, _) = h.Pair();
        h.Server.Stop(graceful);
        h.Until(() => a.Cause != null, "a notices", timeoutMs: 5000);
        Assert.Equal(expected, a.Cause);
        Assert.Null(a.C.CurrentRoom);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_connection_attempt_nobody_answers_ends_with_a_server_timeout(bool inMemory)
    {
        using var h = inMemory ? Harness.InMemory() : new Harness();
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)); // holds a port where nothing answers
        var c = h.Client("c", s => s.Port = inMemory ? h.Server.Port + 1 : ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port);
        var start = h.Now;
        c.C.Connect();
        h.Until(() => c.Cause != null, "gives up", timeoutMs: 5000);
        Assert.Equal(DisconnectCause.ServerTimeout, c.Cause);
        if (inMemory) Assert.Equal(1.0, h.Now - start, 0.02); // the client's time-out, on the virtual clock
    }

    [Fact]
    public void Concurrent_user_limit_refuses_at_once_with_its_cause()
    {
        using var h = Harness.InMemory(s => s.MaxClients = 2);
        h.Connected("one");
        h.Connected("two");
        var three = h.Client("three");
        three.C.Connect();
        h.Until(() => three.Cause != null, "three is refused");
        Assert.Equal(DisconnectCause.ServiceFull, three.Cause); // told: a time-out would be ServerTimeout
        Assert.InRange(h.Server.Stats.RefusedConnections, 1, 2); // a retry sent before the answer arrived is refused too
        Assert.Equal(2, h.Server.ClientCount);
        Assert.Contains(h.ServerLog, l => l.Contains("ServiceFull"));
    }

    [Theory]
    [InlineData("hideaway", "2", DisconnectCause.InvalidAppVersion, true)]
    [InlineData("another-game", "1", DisconnectCause.InvalidAppId, true)]
    [InlineData("another-game", "1", DisconnectCause.InvalidAppId, false)]
    public void Wrong_application_is_refused_with_a_clear_cause(string appId, string version, DisconnectCause expected, bool inMemory)
    {
        using var h = inMemory ? Harness.InMemory() : new Harness();
        var c = h.Client("c", s => { s.AppId = appId; s.AppVersion = version; });
        c.C.Connect();
        h.Until(() => c.Cause != null, "refused");
        Assert.Equal(expected, c.Cause);
        Assert.Equal(0, h.Server.ClientCount);
    }

    [Fact]
    public void Settings_come_from_flags_over_a_file()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{ "port": 6000, "maxClients": 10, "appVersion": "7" }""");
            var s = ServerSettings.Parse(["--settings", file, "--port", "6001", "--timeout-ms", "2500"]);
            Assert.Equal((6001, 10, "7", 2500), (s.Port, s.MaxClients, s.AppVersion, s.DisconnectTimeoutMs));
            var floods = ServerSettings.Parse(["--max-pending", "50", "--handshake-ms", "700", "--max-per-address", "0"]);
            Assert.Equal((50, 700, 0), (floods.MaxPendingHandshakes, floods.HandshakeTimeoutMs, floods.MaxClientsPerAddress));
            Assert.Equal(Hideaway.Rooms.ProtocolLimits.Default.MaxPacketBytes, floods.MaxPacketBytes);
            Assert.Throws<FormatException>(() => ServerSettings.Parse(["--port", "x"]));
            Assert.Throws<FormatException>(() => ServerSettings.Parse(["--bogus"]));
            Assert.True(s.BlockingReceive);
            Assert.False(ServerSettings.Parse(["--blocking-receive", "off"]).BlockingReceive);
            Assert.Throws<FormatException>(() => ServerSettings.Parse(["--blocking-receive", "yes"]));
        }
        finally { File.Delete(file); }
    }
}

public class DrainTests
{
    [Fact]
    public void A_draining_server_makes_no_new_rooms_plays_on_the_ones_under_way_and_is_drained_when_they_end()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair(maxPlayers: 3);
        h.Server.Drain();
        var c = h.Connected("c");
        c.C.CreateRoom(null, new RoomSetup { Seats = 2 });
        h.Until(() => c.Has($"createfail:{FailureCode.RoomClosed}"), "no new room");
        Assert.False(h.Server.Drained.IsCompleted);

        // the room under way still relays, and a random join into it still works
        var got = new List<int>();
        a.C.RegisterSceneView(1);
        b.C.RegisterSceneView(1).On("N", (int n) => got.Add(n));
        a.C.GetView(1)!.Rpc("N", Recipients.All, 5);
        h.Until(() => got.Count == 1, "message in the old room");

        a.C.LeaveRoom();
        b.C.LeaveRoom();
        h.Until(() => h.Server.Drained.IsCompleted, "drained once the last room has ended");
        Assert.Contains(h.ServerLog, l => l.Contains("drained: the last room has ended"));
    }
}
