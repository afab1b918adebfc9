using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class MessagingTests
{
    /// <summary>Registers a recorder for the given names on a view.</summary>
    private static List<string> Record(RoomView v, params string[] names)
    {
        var got = new List<string>();
        foreach (var n in names)
            v.OnCall(n, c => got.Add($"{c.Name}({string.Join(",", c.Args)})@{c.Sender}"));
        return got;
    }

    [Fact]
    public void Messages_reach_each_target_with_the_server_stamped_sender()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        var gotA = Record(a.C.RegisterSceneView(1), "Hit", "ToMaster");
        var gotB = Record(b.C.RegisterSceneView(1), "Hit", "ToMaster");

        // all: the sender runs it at once, before any poll
        a.C.GetView(1)!.Rpc("Hit", Recipients.All, 7, "seven");
        Assert.Equal(["Hit(7,seven)@1"], gotA);
        h.Until(() => gotB.Count == 1, "b gets Hit");
        Assert.Equal(["Hit(7,seven)@1"], gotB);

        // master only: from the other device it goes to the master alone; from the master it stays local
        b.C.GetView(1)!.Rpc("ToMaster", Recipients.Master, -3);
        h.Until(() => gotA.Count == 2, "master gets ToMaster");
        a.C.GetView(1)!.Rpc("ToMaster", Recipients.Master, 4);
        h.Settle();
        Assert.Equal(["Hit(7,seven)@1", "ToMaster(-3)@2", "ToMaster(4)@1"], gotA);
        Assert.Equal(["Hit(7,seven)@1"], gotB);
    }

    [Fact]
    public void Typed_handlers_and_order_of_one_senders_messages()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        a.C.RegisterSceneView(2);
        var seen = new List<int>();
        string? name = null;
        var vb = b.C.RegisterSceneView(2).On("RpcTime", (int i) => seen.Add(i)).On("RpcName", (string s) => name = s);
        for (int i = 0; i <= 30; i++) a.C.GetView(2)!.Rpc("RpcTime", Recipients.All, i);
        a.C.GetView(2)!.Rpc("RpcName", Recipients.All, "名字");
        h.Until(() => name != null, "all arrive");
        Assert.Equal(Enumerable.Range(0, 31), seen);
        Assert.Equal("名字", name);
    }

    [Fact]
    public void In_place_handlers_read_the_arguments_as_the_call_form_does()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        static string Read(in RpcMessage m)
        {
            string Try(Func<object> f) { try { return f().ToString()!; } catch (InvalidCastException) { return "cast"; } catch (IndexOutOfRangeException) { return "range"; } }
            var copy = m; // a value: safe to keep
            return string.Join(" ", $"{copy.Name}@{copy.Sender}", copy.Count, copy.GetInt(0), copy.GetString(1), copy.Get<object>(0), copy.Get<int?>(0),
                Try(() => copy.Get<string>(0)), Try(() => copy.GetInt(1)), Try(() => copy.GetString(0)), Try(() => copy.Get<long>(0)), Try(() => copy.GetInt(2)));
        }
        var got = new List<string>();
        foreach (var t in new[] { a, b }) t.C.RegisterSceneView(1).OnMessage("M", (in RpcMessage m) => got.Add(Read(m)));
        a.C.GetView(1)!.Rpc("M", Recipients.All, 7, "x");
        h.Until(() => got.Count == 2, "both run it");
        Assert.All(got, g => Assert.Equal("M@1 2 7 x 7 7 cast cast cast cast range", g));
        Assert.Throws<ArgumentException>(() => a.C.GetView(1)!.Rpc("M", Recipients.Master, 1L)); // only ints and strings, even to itself
    }

    [Fact]
    public void Kept_messages_and_instantiations_replay_in_order_to_a_late_joiner_and_go_with_their_owner()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair(maxPlayers: 4);
        foreach (var t in new[] { a, b }) t.C.RegisterSceneView(1);

        var player = a.C.Spawn("Member/MulPlayer", 0, 0, 0);
        player.Rpc("MemberID", Recipients.AllAndLater, 5, 8);
        var ai = a.C.Spawn("Member/MulAi", 10, 0, 0);
        ai.HandOver(2);
        a.C.GetView(1)!.Rpc("NotKept", Recipients.All, 1);
        h.Until(() => b.C.SpawnedViews.Count == 2 && b.C.GetView(ai.ViewId)!.IsOurs, "b sees both objects and owns the ai");
        var aNotes = 0;
        a.C.GetView(1)!.On("Note", (string _) => aNotes++);
        b.C.GetView(1)!.Rpc("Note", Recipients.AllAndLater, "from b"); // after a's, as the room saw them
        h.Until(() => aNotes == 1, "the room has b's note");

        // a late joiner builds both objects (the ai already with its new owner), then the kept messages, in order
        var c = h.Client("c");
        var log = new List<string>();
        c.C.OnSpawned += v =>
        {
            log.Add($"new {v.TemplatePath} {v.ViewId} owner {v.OwnerNumber} at {v.SpawnState.X}");
            v.OnCall("MemberID", call => log.Add($"MemberID({call.GetInt(0)},{call.GetInt(1)})@{call.Sender}"));
        };
        c.C.OnInRoom += () => c.C.RegisterSceneView(1).OnCall("Note", call => log.Add($"Note({call.GetString(0)})@{call.Sender}"));
        c.C.Connect();
        h.Until(() => c.C.State == ClientState.ConnectedToMaster, "c connects");
        c.C.JoinAnyRoom(null, 0);
        h.Until(() => log.Count == 4, "c replays");
        Assert.Equal([
            $"new Member/MulPlayer {player.ViewId} owner 1 at 0",
            "MemberID(5,8)@1",
            $"new Member/MulAi {ai.ViewId} owner 2 at 10",
            "Note(from b)@2",
        ], log);
        Assert.Equal(10_001, player.ViewId);
        Assert.Equal(player.ViewId, c.C.GetView(player.ViewId)!.ViewId);

        // b leaves: its kept message goes, the ai it was handed returns to its creator
        b.C.LeaveRoom();
        h.Until(() => c.Has("playerleft:2") && a.Has("playerleft:2"), "a and c hear b leave");
        Assert.Equal(1, c.C.GetView(ai.ViewId)!.OwnerNumber);
        Assert.True(ai.IsOurs);

        // a leaves: its objects go from every device and from the room's memory
        var destroyed = new List<int>();
        foreach (var v in c.C.SpawnedViews) v.Destroyed += x => destroyed.Add(x.ViewId);
        a.C.LeaveRoom();
        h.Until(() => c.Has("playerleft:1"), "c hears a leave");
        Assert.Equal([player.ViewId, ai.ViewId], destroyed.Order());
        Assert.Empty(c.C.SpawnedViews);
        var d = h.Connected("d");
        var dLog = new List<string>();
        d.C.OnSpawned += v => dLog.Add(v.TemplatePath!);
        d.C.OnInRoom += () => d.C.RegisterSceneView(1).OnCall("Note", _ => dLog.Add("Note"));
        d.C.JoinAnyRoom(null, 0);
        h.Until(() => d.C.InRoom, "d joins");
        h.Settle();
        Assert.Empty(dLog);
    }

    [Fact]
    public void Ownership_transfer_moves_the_right_to_act_through_the_view()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        var changes = new List<string>();
        b.C.OnSpawned += v => v.OwnershipChanged += (_, from, to) => changes.Add($"{from}->{to}");
        var aView = a.C.Spawn("Member/MulAi", 10, 0, 0);
        var got = new List<int>();
        aView.On("DoMoveHide", (int i) => got.Add(i));
        h.Until(() => b.C.GetView(aView.ViewId) != null, "b sees it");
        var bView = b.C.GetView(aView.ViewId)!;
        bView.On("DoMoveHide", (int i) => { });
        Assert.False(bView.IsOurs);
        Assert.False(bView.HandOver(2)); // not b's to give

        Assert.True(aView.HandOver(2));
        Assert.False(aView.IsOurs);
        h.Until(() => bView.IsOurs, "b owns it");
        Assert.Equal(["1->2"], changes);

        bView.Rpc("DoMoveHide", Recipients.All, 4);
        h.Until(() => got.Count == 1, "a follows b's decision");
        Assert.Equal(0, h.Server.Stats.Rejected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // on sockets, the network's own threads keep the connection up while the game does not poll
    public void Held_messages_wait_for_the_scene_load_and_the_connection_survives_a_long_one(bool inMemory)
    {
        using var h = inMemory ? Harness.InMemory() : new Harness();
        var (a, b) = h.Pair();
        a.C.RegisterSceneView(3);
        var aObj = a.C.Spawn("Member/MulKill", -20, 0, 0);
        h.Until(() => b.C.GetView(aObj.ViewId) != null, "b has the killer");

        b.C.DeliversMessages = false; // scene load starts
        var bScene = b.C.RegisterSceneView(3);
        var order = new List<string>();
        bScene.On("RpcTime", (int i) => order.Add($"t{i}"));
        for (int i = 0; i < 20; i++) a.C.GetView(3)!.Rpc("RpcTime", Recipients.All, i);
        a.C.Spawn("Member/MulAi", 10, 0, 0);
        a.C.GetView(3)!.Rpc("RpcTime", Recipients.All, 99);
        var x = 0f;
        aObj.EnableSync(() => new SyncState(x, 0, 0, 1), 30);
        b.C.OnSpawned += v => order.Add(v.TemplatePath!);

        // the load takes longer than the disconnect time-out, with no polling at all
        var until = h.Now + 1.5;
        while (h.Now < until) { a.C.Poll(); x += 0.5f; h.Pass(); if (h.Network == null) Thread.Sleep(4); }
        h.Settle(400); // on a loaded machine the last positions can take a while
        Assert.Empty(order);
        Assert.True(b.C.HeldMessageCount >= 22);
        Assert.True(b.C.InRoom);
        Assert.Null(b.C.GetView(aObj.ViewId)!.RemoteState);

        b.C.DeliversMessages = true;
        b.C.Poll();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"t{i}").Append("Member/MulAi").Append("t99"), order);
        // positions were merged: only the newest one is delivered
        Assert.Equal(x, b.C.GetView(aObj.ViewId)!.RemoteState!.Value.X, 1.0f);
    }

    [Fact]
    public void Held_queue_is_bounded()
    {
        using var h = Harness.InMemory(s => s.MessagesPerSecond = 1000);
        var a = h.Connected("a");
        var b = h.Client("b", s => s.MaxHeldMessages = 10);
        b.C.Connect();
        h.Until(() => b.C.IsConnected, "b connects");
        a.C.CreateRoom(null, new RoomSetup());
        h.Until(() => a.C.InRoom, "a in room");
        b.C.JoinAnyRoom(null, 0);
        h.Until(() => b.C.InRoom, "b in room");
        a.C.RegisterSceneView(1);
        b.C.DeliversMessages = false;
        for (int i = 0; i < 20; i++) a.C.GetView(1)!.Rpc("X", Recipients.All, i);
        h.Until(() => b.Cause != null, "b gives up");
        Assert.Equal(DisconnectCause.HeldQueueOverflow, b.Cause);
    }

    [Fact]
    public void Owner_position_reaches_the_other_device_and_is_smoothed()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        var v = a.C.Spawn("Member/MulPlayer", 0, 0, 0);
        h.Until(() => b.C.GetView(v.ViewId) != null, "b has it");
        var x = 0f;
        v.EnableSync(() => new SyncState(x, 0, 0, x > 0 ? 1 : 0), 10);
        var remote = b.C.GetView(v.ViewId)!;
        var samples = 0;
        remote.SyncReceived += (_, _) => samples++;
        var end = h.Now + 0.7;
        while (h.Now < end) { x += 0.1f; h.PollAll(); h.Pass(); h.Pass(); }
        h.Until(() => remote.RemoteState?.X == x, "latest position arrives");
        Assert.InRange(samples, 3, 12); // a few times a second, not every frame
        Assert.True(remote.RemoteState!.Value.Flag(0));
        var shown = remote.Smoothed();
        Assert.InRange(shown.X, 0.5f, x);
    }

    [Fact]
    public void Interpolator_blends_between_samples_a_little_in_the_past()
    {
        var p = new PositionInterpolator { Delay = 0.1 };
        p.Add(1.0, new SyncState(0, 0, 0, 0));
        p.Add(1.1, new SyncState(1, 2, 0, 1));
        p.Add(1.2, new SyncState(2, 4, 0, 1));
        Assert.Equal(new SyncState(0, 0, 0, 0), p.Sample(1.0));       // before the first sample: hold it
        Assert.Equal(new SyncState(0.5f, 1, 0, 0), p.Sample(1.15));   // half way, flags of the older sample
        Assert.Equal(new SyncState(1.5f, 3, 0, 1), p.Sample(1.25));
        Assert.Equal(new SyncState(2, 4, 0, 1), p.Sample(5));         // past the newest: stay there
        p.Add(1.3, new SyncState(100, 0, 0, 0));                      // a teleport snaps
        Assert.Equal(new SyncState(100, 0, 0, 0), p.Sample(1.35));
    }
}

/// <summary>The room rules both sides apply, on their own: numbers in, decisions out.</summary>
public class RoomRulesTests
{
    [Theory]
    // creator, owner, leaver -> what becomes of the object
    [InlineData(1, 1, 1, "Destroyed")]
    [InlineData(1, 2, 1, "Destroyed")]      // made by the leaver, even if handed on
    [InlineData(1, 2, 2, "BackToCreator")]  // handed to the leaver
    [InlineData(1, 2, 3, "Stays")]
    public void A_leavers_objects(int creator, int owner, int leaver, string expected) =>
        Assert.Equal(expected, RoomRules.ObjectOnLeave(creator, owner, leaver).ToString());

    [Fact]
    public void Master_hand_over_and_kept_messages_on_leave()
    {
        Assert.Equal(1, RoomRules.MasterAfterLeave(1, 2, [1, 3]));
        Assert.Equal(3, RoomRules.MasterAfterLeave(1, 1, [3, 2]));
        Assert.Equal(0, RoomRules.MasterAfterLeave(1, 1, []));
        Assert.True(RoomRules.KeptMessageGoes(2, 0, 2));
        Assert.True(RoomRules.KeptMessageGoes(1, ViewIds.Make(2, 1), 2)); // through the leaver's object
        Assert.False(RoomRules.KeptMessageGoes(1, 5, 2));                 // through a scene object
    }

    [Theory]
    // view, creator, owner, sender, master -> message / position / hand-over allowed
    [InlineData(5, 0, 0, 2, 1, true, false, false)]        // scene object: anyone speaks, only the master moves it
    [InlineData(5, 0, 0, 1, 1, true, true, true)]
    [InlineData(10_001, 1, 1, 1, 1, true, true, true)]
    [InlineData(10_001, 1, 2, 1, 1, true, false, true)]    // the master still speaks through what it made and handed over
    [InlineData(20_001, 2, 3, 2, 1, false, false, false)]  // a non-master creator that handed it over does not
    [InlineData(20_001, 2, 3, 3, 1, true, true, true)]
    public void Who_may_act_through_an_object(int view, int creator, int owner, int sender, int master, bool send, bool sync, bool handOver)
    {
        Assert.Equal(send, RoomRules.MaySendThrough(view, creator, owner, sender, master));
        Assert.Equal(sync, RoomRules.MaySync(view, owner, sender, master));
        if (!ViewIds.IsScene(view)) Assert.Equal(handOver, RoomRules.MayHandOver(owner, sender, master)); // scene objects are never handed over
    }
}

public class RelayAllocationTests
{
    [Fact]
    public void Relaying_messages_and_positions_allocates_nothing_once_the_room_is_under_way()
    {
        using var h = new Harness(s => { s.MessagesPerSecond = 10_000; s.MessageBurst = 10_000; });
        var (a, b) = h.Pair();
        var got = 0;
        a.C.RegisterSceneView(1).On("Tick", (int _, string _) => got++);
        var scene = b.C.RegisterSceneView(1);
        var ball = b.C.Spawn("Bot/Ball", 0, 0, 0);
        h.Until(() => a.C.GetView(ball.ViewId) != null, "a sees the ball");
        var x = 0f;
        ball.EnableSync(() => new SyncState(x += 1, 0, 0, 0), 30);
        void Burst(int n)
        {
            var target = got + n;
            for (int i = 0; i < n; i++) { scene.Rpc("Tick", Recipients.All, i, "ünïcode"); if (i % 20 == 0) h.PollAll(); }
            h.Until(() => got >= target, "the burst arrives");
            h.Settle(150); // acknowledgements come back, packets return to the pool
        }
        Burst(600);
        Burst(600); // warm: channels made, pools and queues grown
        // A per-message allocation shows in every burst; a one-off growth of a queue or pool on a loaded machine in one
        // of them at most.
        var perBurst = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            var relayed = h.Server.Stats.Relayed;
            var before = h.Server.Stats.HandlerAllocatedBytes;
            Burst(200);
            Assert.True(h.Server.Stats.Relayed - relayed >= 200);
            perBurst.Add(h.Server.Stats.HandlerAllocatedBytes - before);
            if (perBurst[^1] == 0) break;
        }
        Assert.True(perBurst.Contains(0), $"bytes allocated per burst of 200 messages: {string.Join(", ", perBurst)}");
    }
}
