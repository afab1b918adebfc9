using System.Diagnostics;
using Hideaway.Rooms;
using Xunit.Abstractions;

namespace Hideaway.Rooms.Tests;

/// <summary>Nodes as processes on loopback with their membership in a real Redis: no node is special. Each case is a
/// class of its own, so the slow ones run side by side, each with its own Redis and nodes.</summary>
public abstract class RedisClusterTests(ITestOutputHelper output)
{
    protected ITestOutputHelper Output { get; } = output;

    protected static RoomSetup TwoPlayer(int map) => new()
    {
        Seats = 2,
        Properties = { ["Member"] = 0, ["Map"] = map },
        ListedProperties = ["Member", "Map"],
    };

    /// <summary>
    /// A room made through one node and joined through another. While the lobby grain moves after a death, creation and
    /// join may be refused for a moment ("try again"), as players' games would retry; the tries are counted in the output.
    /// </summary>
    protected (TestClient A, TestClient B, string Room) Pair(ClusterHarness c, int via, int joinVia, int map)
    {
        var a = c.Connected($"a{map}", via);
        var b = c.Connected($"b{map}", joinVia);
        int tries = 0;
        var deadline = Environment.TickCount64 + 20_000;
        while (true)
        {
            var before = a.Events.Count;
            a.C.CreateRoom("", TwoPlayer(map));
            tries++;
            c.Until(() => a.C.InRoom || a.Events.Skip(before).Any(e => e.StartsWith("createfail")), $"a{map} creates");
            if (a.C.InRoom) break;
            Assert.True(Environment.TickCount64 < deadline, $"a{map} could not create a room: {string.Join(", ", a.Events)}");
            c.Settle(250);
        }
        while (true)
        {
            var before = b.Events.Count;
            b.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = map }, 2);
            tries++;
            c.Until(() => (b.C.InRoom && a.Has("entered:2")) || b.Events.Skip(before).Any(e => e.StartsWith("randomfail")), $"b{map} joins");
            if (b.C.InRoom) break;
            Assert.True(Environment.TickCount64 < deadline, $"b{map} could not join: {string.Join(", ", b.Events)}");
            c.Settle(250);
        }
        if (tries > 2) Output.WriteLine($"pair {map}: {tries - 2} refused tr(ies) before it met");
        return (a, b, a.C.CurrentRoom!.Name);
    }

    // nodes other than the one named carry more clients, so the next room goes to that one
    protected static void Unload(ClusterHarness c, int target)
    {
        for (int n = 0; n < c.Nodes.Count; n++)
            if (n != target) for (int i = 0; i < 3; i++) c.Connected($"idle{n}.{i}.{Environment.TickCount64}", n);
        c.Settle(2500); // a refresh or two: the lobby knows the loads
    }
}

public class RedisNodeLossTests(ITestOutputHelper output) : RedisClusterTests(output)
{
    /// <summary>Any node may die, the first (which holds the lobby grain here, having asked for it first) included.</summary>
    [RedisTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_killed_node_leaves_the_others_pairing_players_and_serves_again_when_started_again(int victim)
    {
        using var redis = new RedisServer();
        using var c = new ClusterHarness(3, membership: redis.Membership);
        var (p, q) = victim == 0 ? (1, 2) : (0, 1);
        var watcher = c.Connected("watcher", q);
        watcher.C.JoinLobby();
        Unload(c, victim);
        var (a, b, room) = Pair(c, p, q, map: 0);
        Assert.Equal(victim, c.HostOf(room));
        c.Until(() => watcher.C.RoomList.Any(r => r.Name == room), "the room is listed");

        c.Nodes[victim].Process.Kill(); // SIGKILL: no goodbye to anyone
        var clock = Stopwatch.StartNew();
        c.Until(() => a.Cause == DisconnectCause.ClientTimeout && b.Cause == DisconnectCause.ClientTimeout, "its clients time out");
        var timedOut = clock.Elapsed;
        c.Until(() => watcher.C.RoomList.All(r => r.Name != room), "its room leaves the listing");
        var unlisted = clock.Elapsed;
        var hadLobby = c.Nodes[victim].Log.Any(l => l.Contains("is active on this node"));

        // the others pair players across themselves, the lobby grain made again elsewhere if it was on the dead node
        var (_, _, after) = Pair(c, p, q, map: 1);
        Assert.NotEqual(victim, c.HostOf(after));
        var served = clock.Elapsed;
        Assert.Null(watcher.Cause);

        // started again on its ports it rejoins, and as the least loaded node it gets the next room
        var restart = Stopwatch.StartNew();
        c.Restart(victim);
        var up = restart.Elapsed;
        c.Settle(1500); // its first report reaches the lobby
        var (x, y, again) = Pair(c, p, q, map: 2);
        Assert.Equal(victim, c.HostOf(again));
        Assert.True(x.C.InRoom && y.C.InRoom);
        Output.WriteLine($"node {victim} killed{(hadLobby ? " (it held the lobby grain)" : "")}: its clients timed out after {timedOut.TotalSeconds:F1} s, " +
            $"its room left the listing after {unlisted.TotalSeconds:F1} s, a pair met on the others {served.TotalSeconds:F1} s after the kill; " +
            $"started again it was up in {up.TotalSeconds:F1} s and hosted a room {restart.Elapsed.TotalSeconds:F1} s after its start");
        foreach (var (n, i) in c.Nodes.Select((n, i) => (n, i))) foreach (var l in n.Log.Where(l => l.Contains("cluster") || l.Contains("orleans"))) Output.WriteLine($"node {i}: {l}");
    }
}

public class RedisFrozenNodeTests(ITestOutputHelper output) : RedisClusterTests(output)
{
    /// <summary>
    /// A node that stops answering for longer than the others wait (frozen here, as a partition or a stalled machine
    /// would leave it) is declared dead; when it runs again it learns so and joins with a new silo, and the room it
    /// hosts plays on with its players, who waited longer than that (their time-out, and the node's, is 20 s here).
    /// </summary>
    [RedisFact]
    public void A_node_declared_dead_while_frozen_joins_again_with_a_new_silo_and_keeps_its_room()
    {
        using var redis = new RedisServer();
        using var c = new ClusterHarness(3, _ => ["--timeout-ms", "20000"], redis.Membership) { ClientTimeoutMs = 20_000 };
        Unload(c, 1);
        var (a, b, room) = Pair(c, 0, 2, map: 0);
        Assert.Equal(1, c.HostOf(room));
        var got = new List<int>();
        a.C.RegisterSceneView(1);
        b.C.RegisterSceneView(1).On("N", (int n) => got.Add(n));

        Signal("STOP", c.Nodes[1].Process.Id);
        try { c.Settle(12_000); } // probes, a vote, and the death written to Redis
        finally { Signal("CONT", c.Nodes[1].Process.Id); }
        c.Until(() => c.Nodes[1].Log.Any(l => l.Contains("a new silo on port")), "node 1 joins again", 20_000);
        Assert.Contains(c.Nodes[1].Log, l => l.Contains("the others declared this node dead"));

        for (int i = 0; i < 10; i++) a.C.GetView(1)!.Rpc("N", Recipients.All, i);
        c.Until(() => got.Count == 10, "the room on it plays on");
        Assert.Equal(Enumerable.Range(0, 10), got);
        Assert.Null(a.Cause);
        Assert.Null(b.Cause);
        // and the cluster sends it rooms again: it is still the least loaded
        c.Settle(1500);
        var (_, _, next) = Pair(c, 0, 2, map: 1);
        Assert.Equal(1, c.HostOf(next));

        static void Signal(string signal, int pid)
        {
            using var kill = Process.Start("kill", [$"-{signal}", pid.ToString()])!;
            kill.WaitForExit();
        }
    }
}

public class RedisLossTests(ITestOutputHelper output) : RedisClusterTests(output)
{
    [RedisFact]
    public void A_lost_Redis_is_one_line_per_node_the_members_serve_on_and_a_new_node_joins_once_it_is_back()
    {
        using var redis = new RedisServer();
        using var c = new ClusterHarness(2, membership: redis.Membership);
        var marks = c.Nodes.Select(n => n.Log.Count).ToArray();
        redis.Kill();
        c.Until(() => c.Nodes.All(n => n.Log.Any(l => l.Contains("lost the membership's Redis at 127.0.0.1"))), "each node says it lost Redis");

        // the members know each other without the store: rooms are still made and joined across them
        var (a, b, _) = Pair(c, 0, 1, map: 0);
        c.Settle(6000); // Orleans tries the store every couple of seconds meanwhile
        for (int i = 0; i < c.Nodes.Count; i++)
        {
            var lines = c.Nodes[i].Log.Skip(marks[i]).Where(l => l.Contains("orleans") || l.Contains("cluster:") || l.Contains("stderr") || l.TrimStart().StartsWith("at ")).ToList();
            foreach (var l in lines) Output.WriteLine($"node {i}: {l}");
            Assert.Single(lines, l => l.Contains("lost the membership's Redis"));
            Assert.DoesNotContain(lines, l => l.Contains(" at Orleans.") || l.Contains(" at StackExchange.") || l.TrimStart().StartsWith("at "));
            Assert.True(lines.Count <= 12, $"node {i} wrote {lines.Count} lines about the lost Redis in 8 s");
        }

        redis.Start();
        c.Until(() => c.Nodes.All(n => n.Log.Any(l => l.Contains("Redis at 127.0.0.1") && l.Contains("answers again"))), "each node has Redis back", timeoutMs: 20_000);
        // joining needs the store: a third node comes in and, the least loaded, takes the next room
        c.Add();
        Unload(c, 2);
        var (_, _, room) = Pair(c, 0, 1, map: 1);
        Assert.Equal(2, c.HostOf(room));
        Assert.True(a.C.InRoom && b.C.InRoom);
    }
}

public class RedisMembershipSettingsTests(ITestOutputHelper output) : RedisClusterTests(output)
{
    [Theory]
    [InlineData("redis://", "is not redis://HOST[:PORT]")]
    [InlineData("redis://127.0.0.1:99999", "is not redis://HOST[:PORT]")]
    [InlineData("redis://:secret@127.0.0.1:6379", "HIDEAWAY_REDIS_PASSWORD, not in the membership address")]
    [InlineData("zookeeper://127.0.0.1", "neither localhost nor redis://HOST[:PORT]")]
    public void A_node_with_a_membership_it_cannot_use_refuses_to_start_with_a_clear_line(string membership, string says)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ClusterHarness.ServerDll(), "--port", "0", "--silo-port", ClusterHarness.FreeTcpPort().ToString(), "--membership", membership })
            psi.ArgumentList.Add(a);
        psi.Environment["HIDEAWAY_TICKET_KEY"] = ClusterHarness.Key;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(says, err);
    }
}
