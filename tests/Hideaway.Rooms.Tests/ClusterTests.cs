using System.Diagnostics;
using System.Security.Cryptography;
using Hideaway.Rooms;
using Hideaway.Rooms.Server;
using LiteNetLib.Utils;
using Xunit.Abstractions;

namespace Hideaway.Rooms.Tests;

/// <summary>Join tickets at the node that hosts the room, in process.</summary>
public class TicketTests
{
    private const string Key = "ticket-test-key-0123456789";

    /// <summary>A ticket join as the client sends it, with the proof it makes for its own connection unless given another.</summary>
    private static byte[] TicketJoin(TestClient from, string room, byte[] ticket, byte[]? proof = null)
    {
        var w = new NetDataWriter();
        w.Put(Op.TicketJoin);
        Wire.PutString(w, room);
        Wire.PutBlob(w, ticket);
        w.Put(false);
        Wire.PutBlob(w, proof ?? from.C.TicketProof(ticket));
        return w.CopyData();
    }

    private static byte[] KeyOf(TestClient c) => ClientKey.Hash(c.C.PublicKey);

    private static string RoomOf(Harness h, out TestClient a)
    {
        a = h.Connected("a");
        a.C.CreateRoom(null, new RoomSetup { Seats = 4 });
        var creator = a;
        h.Until(() => creator.C.InRoom, "a creates");
        return a.C.CurrentRoom!.Name;
    }

    private static void Refused(Harness h, TestClient c, byte[] join, string cause)
    {
        var fails = c.Events.Count(e => e.StartsWith("randomfail"));
        c.C.SendRaw(join);
        h.Until(() => c.Events.Count(e => e.StartsWith("randomfail")) == fails + 1, $"{cause}: refused");
        Assert.Equal($"randomfail:{FailureCode.InvalidTicket}", c.Events.Last());
        Assert.Contains(h.ServerLog, l => l.Contains($"refused a join to room") && l.Contains(cause));
    }

    [Fact]
    public void A_node_admits_a_sent_client_only_with_a_valid_ticket_for_that_room_and_only_once()
    {
        using var h = new Harness(s => s.TicketKey = Key);
        var room = RoomOf(h, out var a);
        var b = h.Connected("b");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var good = new TicketSigner(Key);
        var bs = KeyOf(b);
        var refused = new (string Case, byte[] Ticket, string Cause)[]
        {
            ("forged", new TicketSigner("some-other-key-0123456789").Issue(new JoinTicket(room, "x/1", bs, now + 60_000, false)), "ticket signature does not match"),
            ("expired", good.Issue(new JoinTicket(room, "x/2", bs, now - 1, false)), "ticket expired"),
            ("another room", good.Issue(new JoinTicket("elsewhere-1", "x/3", bs, now + 60_000, false)), "ticket is for another room"),
            ("a creation ticket", good.Issue(new JoinTicket(room, "x/4", bs, now + 60_000, true)), "ticket is for another room"),
            // one flipped bit in the player of a ticket signed with the right key
            ("tampered", Flip(good.Issue(new JoinTicket(room, "x/5", bs, now + 60_000, false)), 3 + room.Length), "ticket signature does not match"),
            ("issued for another client's key", good.Issue(new JoinTicket(room, "x/6", ClientKey.Hash(new byte[64]), now + 60_000, false)), "ticket was issued to another client"),
        };
        foreach (var (name, ticket, cause) in refused) Refused(h, b, TicketJoin(b, room, ticket), cause);
        Assert.False(b.C.InRoom);
        Assert.Equal(1, a.C.CurrentRoom!.PlayerCount);

        // a valid one gets in, and only once
        var valid = good.Issue(new JoinTicket(room, "x/7", bs, now + 60_000, false));
        b.C.SendRaw(TicketJoin(b, room, valid));
        h.Until(() => a.Has("entered:2") && b.Events.Contains("joined:2"), "b joins with the ticket");
        b.C.LeaveRoom();
        h.Until(() => a.Has("playerleft:2"), "b leaves");
        Refused(h, b, TicketJoin(b, room, valid), "ticket already used");

        static byte[] Flip(byte[] t, int at) { var x = t.ToArray(); x[at] ^= 1; return x; }
    }

    [Fact]
    public void A_ticket_caught_in_flight_is_no_use_to_another_client_and_stays_good_for_its_own()
    {
        using var h = new Harness(s => s.TicketKey = Key);
        var room = RoomOf(h, out var a);
        var owner = h.Connected("owner");
        var ticket = new TicketSigner(Key).Issue(new JoinTicket(room, "x/1", KeyOf(owner), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000, false));
        var ownersProof = owner.C.TicketProof(ticket);

        // a thief with a key of its own
        var thief = h.Connected("thief");
        Refused(h, thief, TicketJoin(thief, room, ticket), "ticket was issued to another client");
        // one that says hello with the owner's public key and replays the owner's proof, made for the owner's connection
        var mimic = h.Client("mimic");
        mimic.C.Key = ECDsa.Create(owner.C.Key!.ExportParameters(includePrivateParameters: false));
        mimic.C.Connect();
        h.Until(() => mimic.C.State == ClientState.ConnectedToMaster, "mimic connects");
        Refused(h, mimic, TicketJoin(mimic, room, ticket, ownersProof), "ticket was issued to another client");
        Assert.Equal(1, a.C.CurrentRoom!.PlayerCount);

        // neither spent it
        owner.C.SendRaw(TicketJoin(owner, room, ticket));
        h.Until(() => owner.Has("joined:2") && a.Has("entered:2"), "its own client joins with it");
    }

    [Fact]
    public void A_server_without_a_key_takes_no_tickets()
    {
        using var h = new Harness();
        var b = h.Connected("b");
        Refused(h, b, TicketJoin(b, "r-1", new TicketSigner(Key).Issue(new JoinTicket("r-1", "x/1", KeyOf(b), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000, false))), "this server takes no tickets");
    }
}

/// <summary>Nodes as processes on loopback, sharing one lobby through Orleans.</summary>
public class ClusterTests(ITestOutputHelper output)
{
    private static RoomSetup TwoPlayer(int member, int map) => new()
    {
        Seats = 2,
        Properties = { ["Member"] = member, ["Map"] = map },
        ListedProperties = ["Member", "Map"],
    };

    private static Dictionary<string, int> Wants(int member, int map) => new() { ["Member"] = member, ["Map"] = map };

    [Fact]
    public void A_room_made_through_one_node_is_listed_and_joined_through_another_and_the_client_switches_by_itself()
    {
        using var c = new ClusterHarness(2);
        // node 1 carries more clients, so new rooms go to node 0
        var watcher = c.Connected("watcher", 1);
        for (int i = 0; i < 3; i++) c.Connected($"idle{i}", 1);
        watcher.C.JoinLobby();
        c.Settle(2500); // a refresh or two: the lobby knows the loads

        var killer = c.Connected("killer", 0);
        killer.C.CreateRoom("", TwoPlayer(0, 2));
        c.Until(() => killer.C.InRoom, "killer creates");
        var room = killer.C.CurrentRoom!.Name;
        Assert.Equal(0, c.HostOf(room));
        c.Until(() => watcher.C.RoomList.Any(r => r.Name == room && r.PlayerCount == 1), "listed through node 1");
        Assert.Equal(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, watcher.C.RoomList.Single(r => r.Name == room).Properties);

        // a civilian on node 1 finds it, and goes over to node 0 with the ticket
        var civilian = c.Connected("civilian", 1);
        civilian.C.JoinAnyRoom(Wants(0, 3), 2);
        c.Until(() => civilian.Has($"randomfail:{FailureCode.NoMatchFound}"), "another map finds nothing");
        civilian.C.JoinAnyRoom(Wants(0, 2), 2);
        c.Until(() => civilian.C.InRoom && killer.Has("entered:2"), "civilian joins through node 1");
        Assert.Equal(room, civilian.C.CurrentRoom!.Name);
        Assert.Equal(["connected", $"randomfail:{FailureCode.NoMatchFound}", "joined:2"], civilian.Events);
        Assert.Equal(1, civilian.C.NodeSwitches);
        Assert.False(civilian.C.IsMaster);
        c.Until(() => watcher.C.RoomList.Any(r => r.Name == room && r.PlayerCount == 2), "the listing shows it full");

        // the room is whole on node 0: messages both ways, the master's departure hands over
        var gotK = new List<int>();
        var gotC = new List<int>();
        killer.C.RegisterSceneView(1).On("N", (int n) => gotK.Add(n));
        civilian.C.RegisterSceneView(1).On("N", (int n) => gotC.Add(n));
        for (int i = 0; i < 20; i++) { killer.C.GetView(1)!.Rpc("N", Recipients.All, i); civilian.C.GetView(1)!.Rpc("N", Recipients.All, 100 + i); }
        c.Until(() => gotK.Count == 40 && gotC.Count == 40, "messages both ways");
        killer.C.LeaveRoom();
        c.Until(() => civilian.Has("master:2") && civilian.Has("playerleft:1"), "master switches");

        // a room created through the busy node goes to the quiet one: the creator sees what one server would show
        c.Settle(1500);
        var maker = c.Connected("maker", 1);
        maker.C.CreateRoom("", TwoPlayer(1, 4));
        c.Until(() => maker.C.InRoom, "maker creates");
        Assert.Equal(["connected", "created", "joined:1"], maker.Events);
        Assert.True(maker.C.IsMaster);
        Assert.Equal(1, maker.C.NodeSwitches);
        Assert.Equal(0, c.HostOf(maker.C.CurrentRoom!.Name));

        // names are unique across the cluster
        var twin = c.Connected("twin", 0);
        twin.C.CreateRoom(maker.C.CurrentRoom.Name, TwoPlayer(1, 4));
        c.Until(() => twin.Has($"createfail:{FailureCode.RoomNameTaken}"), "the name is taken on another node");
    }

    /// <summary>
    /// Three nodes, one killed with SIGKILL. With <paramref name="lobbyOnVictim"/> the first node (the membership's
    /// primary, which cannot die in localhost clustering) serves another version, so the lobby grain of the version
    /// played lives on the node that dies and must come back elsewhere from the others' reports.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_node_ends_its_rooms_only_they_leave_the_listings_and_the_cluster_serves_on(bool lobbyOnVictim)
    {
        const string Played = "cluster-test";
        using var c = new ClusterHarness(3, i => lobbyOnVictim && i > 0 ? ["--app-version", Played] : []);
        int[] serving = lobbyOnVictim ? [1, 2] : [0, 1, 2];
        var version = lobbyOnVictim ? Played : null;
        var watcher = c.Connected("watcher", serving[^1], version);
        watcher.C.JoinLobby();

        // pairs through different nodes until one room is on a node other than the first and one elsewhere
        var pairs = new List<(TestClient A, TestClient B, string Room, int Node)>();
        for (int i = 0; i < 9 && !(pairs.Any(p => p.Node > 0) && pairs.Select(p => p.Node).Distinct().Count() > 1); i++)
        {
            var a = c.Connected($"a{i}", serving[i % serving.Length], version);
            var b = c.Connected($"b{i}", serving[(i + 1) % serving.Length], version);
            a.C.CreateRoom("", TwoPlayer(0, i));
            c.Until(() => a.C.InRoom, $"a{i} creates");
            b.C.JoinAnyRoom(Wants(0, i), 2);
            c.Until(() => b.C.InRoom && a.Has("entered:2"), $"b{i} joins");
            var room = a.C.CurrentRoom!.Name;
            pairs.Add((a, b, room, c.HostOf(room)));
            c.Settle(1200); // the loads reach the lobby, so the next room may go elsewhere
        }
        var victim = lobbyOnVictim ? c.Nodes.FindIndex(n => n.Log.Any(l => l.Contains($"lobby of hideaway/{Played} is active"))) : pairs.First(p => p.Node > 0).Node;
        Assert.True(victim > 0, "the lobby grain of the played version is on node 1 or 2");
        if (pairs.All(p => p.Node != victim)) return; // every room landed on the other node: nothing to see here
        var doomed = pairs.Where(p => p.Node == victim).ToList();
        var survivors = pairs.Where(p => p.Node != victim).ToList();
        Assert.NotEmpty(survivors);
        c.Until(() => pairs.All(p => watcher.C.RoomList.Any(r => r.Name == p.Room)), "every room listed");

        // a steady stream in every surviving room, before, while and after the node dies
        var sent = survivors.Select(_ => 0).ToArray();
        var got = survivors.Select(_ => new List<int>()).ToArray();
        for (int k = 0; k < survivors.Count; k++)
        {
            var j = k;
            survivors[j].A.C.RegisterSceneView(1);
            survivors[j].B.C.RegisterSceneView(1).On("Seq", (int n) => got[j].Add(n));
        }
        var nextSend = 0L;
        void Stream()
        {
            // 20 a second, well inside the server's rate
            if (Environment.TickCount64 < nextSend) return;
            nextSend = Environment.TickCount64 + 50;
            for (int k = 0; k < survivors.Count; k++) survivors[k].A.C.GetView(1)!.Rpc("Seq", Recipients.All, sent[k]++);
        }
        c.Settle(300);

        c.Nodes[victim].Process.Kill(); // SIGKILL: no goodbye to anyone
        var clock = Stopwatch.StartNew();
        c.Until(() => doomed.All(p => p.A.Cause == DisconnectCause.ClientTimeout && p.B.Cause == DisconnectCause.ClientTimeout), "the dead node's clients time out", each: Stream);
        var timedOut = clock.Elapsed;
        c.Until(() => doomed.All(p => watcher.C.RoomList.All(r => r.Name != p.Room)), "its rooms leave the listing", each: Stream);
        var dropped = clock.Elapsed;
        var hadLobby = c.Nodes[victim].Log.Any(l => l.Contains("is active on this node") && (!lobbyOnVictim || l.Contains(Played)));
        output.WriteLine($"node {victim} killed{(hadLobby ? " (it held the lobby grain)" : "")}: its clients timed out after {timedOut.TotalSeconds:F1} s, its {doomed.Count} room(s) left the listing after {dropped.TotalSeconds:F1} s; {survivors.Count} room(s) on the other nodes played on");
        foreach (var (n, i) in c.Nodes.Select((n, i) => (n, i))) foreach (var l in n.Log.Where(l => l.Contains("cluster"))) output.WriteLine($"node {i}: {l}");
        Assert.True(dropped < TimeSpan.FromSeconds(20), $"listing kept the dead node's rooms for {dropped.TotalSeconds:F1} s");
        Assert.All(survivors, p => Assert.Contains(watcher.C.RoomList, r => r.Name == p.Room));

        // nothing lost, nobody else disconnected
        c.Until(() => Enumerable.Range(0, survivors.Count).All(k => got[k].Count == sent[k]), "every message of the surviving rooms arrives");
        for (int k = 0; k < survivors.Count; k++) Assert.Equal(Enumerable.Range(0, sent[k]), got[k]);
        Assert.All(survivors, p => { Assert.Null(p.A.Cause); Assert.Null(p.B.Cause); Assert.True(p.A.C.InRoom && p.B.C.InRoom); });
        Assert.Null(watcher.Cause);

        // and the cluster still pairs players across the nodes that are left
        var left = serving.Where(n => n != victim).ToArray();
        var x = c.Connected("x", left[0], version);
        var y = c.Connected("y", left[^1], version);
        x.C.CreateRoom("", TwoPlayer(1, 9));
        c.Until(() => x.C.InRoom, "x creates after the death");
        y.C.JoinAnyRoom(Wants(1, 9), 2);
        c.Until(() => y.C.InRoom && x.Has("entered:2"), "y joins after the death");
    }

    [Fact]
    public void A_draining_node_sends_new_rooms_elsewhere_and_exits_once_its_rooms_have_ended()
    {
        using var c = new ClusterHarness(2);
        var a = c.Connected("a", 1);
        var b = c.Connected("b", 0);
        // node 0 carries more clients, so the first room goes to node 1
        for (int i = 0; i < 3; i++) c.Connected($"idle{i}", 0);
        c.Settle(2500);
        a.C.CreateRoom("", TwoPlayer(0, 1));
        c.Until(() => a.C.InRoom, "a creates");
        Assert.Equal(1, c.HostOf(a.C.CurrentRoom!.Name));
        b.C.JoinAnyRoom(Wants(0, 1), 2);
        c.Until(() => b.C.InRoom && a.Has("entered:2"), "b joins on node 1");

        c.Nodes[1].Process.StandardInput.WriteLine("drain");
        c.Until(() => c.Nodes[1].Log.Any(l => l.Contains("draining: no new rooms")), "node 1 drains");
        c.Settle(1500);
        var d = c.Connected("d", 1);
        d.C.CreateRoom("", TwoPlayer(1, 1));
        c.Until(() => d.C.InRoom, "d creates through the draining node");
        Assert.Equal(0, c.HostOf(d.C.CurrentRoom!.Name));
        Assert.Equal(["connected", "created", "joined:1"], d.Events);

        // the room under way plays on; when it ends the node stops
        var got = new List<int>();
        a.C.RegisterSceneView(1);
        b.C.RegisterSceneView(1).On("N", (int n) => got.Add(n));
        a.C.GetView(1)!.Rpc("N", Recipients.All, 1);
        c.Until(() => got.Count == 1, "the old room relays");
        Assert.False(c.Nodes[1].Process.HasExited);
        a.C.LeaveRoom();
        b.C.LeaveRoom();
        c.Until(() => c.Nodes[1].Process.HasExited, "node 1 exits");
        Assert.Equal(0, c.Nodes[1].Process.ExitCode);
        Assert.True(d.C.InRoom);
    }

    [Fact]
    public void The_user_limit_holds_across_the_cluster()
    {
        using var c = new ClusterHarness(2, _ => ["--cluster-max-clients", "3"]);
        c.Connected("a", 0);
        c.Connected("b", 0);
        c.Connected("c", 1);
        c.Settle(2500); // every node's count has reached the lobby and come back
        var d = c.Client("d", 1);
        d.C.Connect();
        c.Until(() => d.Cause != null, "d is refused");
        Assert.Equal(DisconnectCause.ServiceFull, d.Cause);
        c.Until(() => c.Nodes[1].Log.Any(l => l.Contains("cluster full (3 clients)")), "the node says why"); // its output arrives on its own
    }

    [Theory]
    [InlineData("", "needs a ticket key")]
    [InlineData("short", "at least 16 bytes")]
    public void A_node_without_a_proper_ticket_key_refuses_to_start_with_a_clear_line(string key, string says)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ClusterHarness.ServerDll(), "--port", "0", "--silo-port", ClusterHarness.FreeTcpPort().ToString() }) psi.ArgumentList.Add(a);
        psi.Environment["HIDEAWAY_TICKET_KEY"] = key;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(says, err);
    }
}
