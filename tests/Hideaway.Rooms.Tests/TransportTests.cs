using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Rooms.Tests;

public class TransportTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_receive_thread_carries_a_room_again_after_its_sockets_went_quiet(bool blocking)
    {
        using var h = new Harness(s => s.BlockingReceive = blocking);
        Assert.Equal(blocking, h.Server.BlockingReceive);
        var (a, b) = h.Pair();
        var seen = new List<int>();
        a.C.RegisterSceneView(3);
        b.C.RegisterSceneView(3).On("N", (int i) => seen.Add(i));
        a.C.GetView(3)!.Rpc("N", Recipients.All, -1);
        h.Until(() => seen.Count == 1, "the first message");

        // longer than a socket's receive time-out (500 ms) with nothing but the clients' pings: the blocking read
        // times out and waits for data; the next messages must still be read, all of them and in order
        Thread.Sleep(1600);
        for (int i = 0; i < 40; i++) a.C.GetView(3)!.Rpc("N", Recipients.All, i);
        h.Until(() => seen.Count == 41, "the messages after the quiet");
        Assert.Equal([-1, .. Enumerable.Range(0, 40)], seen);
    }

    [Fact]
    public void The_packet_pool_is_stocked_as_clients_connect()
    {
        using var h = new Harness(s => s.Shards = 1);
        var before = h.Server.PooledPackets;
        for (var i = 0; i < 6; i++) h.Connected("c" + i);
        h.Settle();
        // four packets a client are handed to the pool; how many are still in it depends on what is out carrying
        // replies and the address cookies' refusals, but unstocked it holds only the two or three the handshakes
        // hand back
        Assert.Equal(24, h.Server.StockedPackets);
        Assert.True(h.Server.PooledPackets - before > 3, $"{before} pooled before, {h.Server.PooledPackets} after");
    }
}

/// <summary>Runs alone: a server started by a test running beside it may take the port the first server just let go.</summary>
[CollectionDefinition(nameof(PortTests), DisableParallelization = true)]
public class PortTestsRunAlone;

[Collection(nameof(PortTests))]
public class PortTests
{
    /// <summary>Sockets of one server share its port; a second server must not join them and take half the players.</summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_second_server_on_a_port_already_served_refuses_to_start(int firstSockets, int secondSockets)
    {
        using var first = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = firstSockets });
        first.Start();
        using var second = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = first.Port, Shards = secondSockets });
        var e = Assert.Throws<InvalidOperationException>(second.Start);
        Assert.Equal($"127.0.0.1:{first.Port} is already served by another server on this machine; choose another port with --port", e.Message);
        Assert.Equal(0, second.ShardCount);

        // Once the first has gone, the port is free again.
        first.Stop();
        second.Start();
        Assert.Equal(first.Port, second.Port);
    }
}
