/*
 * Sends raw packets and message floods from player b to a real server over loopback sockets, and
 * checks what the server counts, what it logs and what player a notices. The helpers P, Rpc and
 * RandomBytes build packets byte by byte; Packets pairs them with the rejection reason expected,
 * and the theory runs once per row. The other tests cover a forged hand-over and two floods, one
 * that the sender survives and one that ends its connection. In each test Pair makes a player 1
 * and master, and b player 2. Callbacks run while the harness polls on the test thread, so the
 * plain lists and counters need no lock.
 */
using Hideaway.Rooms;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Tests;

/// <summary>Forged and broken packets from a player in the room: each is dropped, counted, and the other player sees nothing.</summary>
public class HostileInputTests
{
    private const int Victim = 10_001; // the first object the master instantiates

    private static byte[] P(Action<NetDataWriter> write) { var w = new NetDataWriter(); write(w); return w.CopyData(); }

    /// <summary>
    /// Writes the opcode, the view id, the recipients, the name, an argument count and then a type
    /// byte before each argument. An argument that is not an int must be a string, or the cast
    /// throws.
    /// </summary>
    private static byte[] Rpc(int view, string name, params object[] args) => P(w =>
    {
        w.Put(Op.Rpc); w.Put(view); w.Put((byte)Recipients.All); Wire.PutString(w, name);
        w.Put((byte)args.Length);
        foreach (var a in args)
            if (a is int i) { w.Put(Op.ArgInt); w.Put(i); }
            else { w.Put(Op.ArgString); Wire.PutString(w, (string)a); }
    });

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing row can be repeated. The
    /// first byte is overwritten last, to steer the packet to a chosen opcode; n must be at least
    /// 1.
    /// </summary>
    private static byte[] RandomBytes(int seed, byte first, int n)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        b[0] = first;
        return b;
    }

    /// <summary>
    /// Each row holds a description, the packet and the reason it must be counted under. Rows that
    /// break one rule keep the rest valid, so that the intended check is the one that refuses them:
    /// the trailing-bytes row is a complete message plus a single zero byte. These packets are
    /// built before any room exists, which is why they name the victim by a constant id.
    /// </summary>
    public static TheoryData<string, byte[], string> Packets => new()
    {
        { "message through another player's object", Rpc(Victim, "DoMoveHide", 3), "not-owner" },
        { "message through an object that does not exist", Rpc(10_099, "DoMoveHide", 3), "not-owner" },
        { "position of another player's object", P(w => { w.Put(Op.Position); w.Put(Victim); w.Put(1f); w.Put(2f); w.Put(3f); w.Put(0); }), "not-owner" },
        { "position of a scene object by non-master", P(w => { w.Put(Op.Position); w.Put(1); w.Put(1f); w.Put(2f); w.Put(3f); w.Put(0); }), "not-owner" },
        { "taking another player's object", P(w => { w.Put(Op.HandOver); w.Put(Victim); w.Put(2); }), "not-owner" },
        { "closing the room as non-master", P(w => { w.Put(Op.SetRoomFlags); w.Put(false); w.Put(true); }), "not-master" },
        { "instantiating under the master's number", P(w => { w.Put(Op.Spawn); w.Put(10_050); Wire.PutString(w, "Member/MulKill"); w.Put(0f); w.Put(0f); w.Put(0f); }), "bad-view-id" },
        { "oversized string argument", Rpc(1, "RpcName", new string('x', 300)), "malformed" },
        { "oversized multi-byte string", Rpc(1, "RpcName", new string('名', 257)), "malformed" },
        { "too many arguments", Rpc(1, "RpcTime", 1, 2, 3, 4, 5, 6, 7, 8, 9), "malformed" },
        { "overlong message name", Rpc(1, new string('n', 40)), "malformed" },
        { "empty message name", Rpc(1, ""), "malformed" },
        { "unknown argument type", P(w => { w.Put(Op.Rpc); w.Put(1); w.Put((byte)0); Wire.PutString(w, "X"); w.Put((byte)1); w.Put((byte)9); w.Put(5); }), "malformed" },
        { "unknown target", P(w => { w.Put(Op.Rpc); w.Put(1); w.Put((byte)7); Wire.PutString(w, "X"); w.Put((byte)0); }), "malformed" },
        { "string length past the end", P(w => { w.Put(Op.Rpc); w.Put(1); w.Put((byte)0); w.Put((ushort)200); w.Put((byte)'X'); }), "malformed" },
        { "truncated message", Rpc(1, "RpcTime", 5)[..9], "malformed" },
        { "trailing bytes", Rpc(1, "RpcTime", 5).Append((byte)0).ToArray(), "malformed" },
        { "not-a-number position", P(w => { w.Put(Op.Position); w.Put(1); w.Put(float.NaN); w.Put(0f); w.Put(0f); w.Put(0); }), "malformed" },
        { "invalid utf-8", P(w => { w.Put(Op.Rpc); w.Put(1); w.Put((byte)0); w.Put((ushort)3); w.Put((byte)0xC3); w.Put((byte)0x28); w.Put((byte)0); }), "malformed" },
        { "leave with trailing bytes", [Op.LeaveRoom, 1, 2], "malformed" },
        { "random bytes, unknown op", RandomBytes(1, 200, 64), "unknown-op" },
        { "random bytes after a message op", RandomBytes(2, Op.Rpc, 64), "malformed" },
        { "random bytes after a create op", RandomBytes(3, Op.CreateRoom, 64), "malformed" },
        { "oversized packet", RandomBytes(4, Op.Rpc, 3000), "oversized" },
        { "lobby while in a room", [Op.JoinLobby], "in-room" },
        { "server-side opcode", [Op.PlayerLeft, 1, 0, 0, 0, 1, 0, 0, 0], "unknown-op" },
    };

    [Theory]
    [MemberData(nameof(Packets))]
    public void Rejected_counted_logged_and_harmless(string what, byte[] packet, string reason)
    {
        using var h = new Harness();
        var (a, b) = h.Pair();
        var aGot = new List<string>();
        var aScene = a.C.RegisterSceneView(1);
        aScene.OnCall("Fine", c => aGot.Add($"Fine@{c.Sender}"));
        // Handlers for the names used in the forged messages, so that one that slipped through
        // would show up in aGot.
        foreach (var n in new[] { "DoMoveHide", "RpcName", "RpcTime", "X" }) aScene.OnCall(n, c => aGot.Add(c.Name));
        var victim = a.C.Spawn("Member/MulAi", 10, 0, 0);
        // Guards the constant: if the first id changed, the rows aimed at the victim would name an
        // object that does not exist.
        Assert.Equal(Victim, victim.ViewId);
        victim.OnCall("DoMoveHide", c => aGot.Add("victim moved"));
        b.C.RegisterSceneView(1);
        // Once b sees the object, the server has handled the spawn, so the forgery meets an
        // existing object that belongs to a.
        h.Until(() => b.C.GetView(Victim) != null, "b sees the victim");
        var aEvents = a.Events.Count;
        // Read after the setup, so that only the packet sent below can account for the rise by
        // one.
        var before = h.Server.Stats.RejectedFor(reason);

        b.C.SendRaw(packet);
        h.Until(() => h.Server.Stats.RejectedFor(reason) == before + 1, $"{what} rejected as {reason}");

        // b is still there and can still talk; a saw nothing of the forgery
        b.C.GetView(1)!.Rpc("Fine", Recipients.All);
        // The honest call goes out after the forged packet, so its arrival marks the point by
        // which a leaked forgery should have shown as well.
        h.Until(() => aGot.Count > 0, "the next honest message arrives");
        // A single entry, sent by player 2: none of the other handlers on a ran.
        Assert.Equal(["Fine@2"], aGot);
        Assert.Equal(aEvents, a.Events.Count);
        Assert.Equal(1, victim.OwnerNumber);
        Assert.True(a.C.CurrentRoom!.Joinable);
        Assert.Equal(0, a.C.DroppedMessages);
        Assert.Equal(2, a.C.CurrentRoom.PlayerCount);
        Assert.Contains(h.ServerLog, l => l.Contains("rejected from client") && l.Contains(reason));
    }

    [Fact]
    public void A_forged_transfer_is_put_right_on_the_senders_device()
    {
        using var h = new Harness();
        var (a, b) = h.Pair();
        var victim = a.C.Spawn("Member/MulAi", 10, 0, 0);
        h.Until(() => b.C.GetView(victim.ViewId) != null, "b sees it");
        b.C.SendRaw(P(w => { w.Put(Op.HandOver); w.Put(victim.ViewId); w.Put(2); }));
        // Waits a fixed time, because the expected owner is also the one b started with and a wait
        // for it would end at once.
        h.Settle();
        Assert.Equal(1, b.C.GetView(victim.ViewId)!.OwnerNumber);
    }

    [Fact]
    public void A_flood_is_cut_to_the_rate_limit_and_the_room_goes_on()
    {
        // 400 messages are eight times the burst of 50. With a factor of 0 the sender keeps its
        // place in the room, which the test checks at the end.
        using var h = new Harness(s => { s.MessagesPerSecond = 50; s.MessageBurst = 50; s.FloodDisconnectFactor = 0; });
        var (a, b) = h.Pair();
        var got = 0;
        a.C.RegisterSceneView(1).On("Spam", (int _) => got++);
        b.C.RegisterSceneView(1);
        for (int i = 0; i < 400; i++) b.C.GetView(1)!.Rpc("Spam", Recipients.All, i);
        // A message ends up either refused for its rate or delivered to a, so the two counts
        // together reach 400 when the flood is over. Only a has a handler for it, so b's own local
        // call adds nothing.
        h.Until(() => h.Server.Stats.RejectedFor("rate") + got >= 400, "flood handled");
        // The burst of 50 plus what the rate of 50 a second lets through while the flood is
        // handled; the margin allows for real time. At most 120 delivered leaves at least 280
        // refused, the bound below.
        Assert.InRange(got, 40, 120);
        Assert.True(h.Server.Stats.RejectedFor("rate") >= 280);
        Assert.True(a.C.InRoom && b.C.InRoom);
        // rejection logging is capped per client, the counter is not
        Assert.True(h.ServerLog.Count(l => l.Contains(": rate:")) <= 15);
    }

    [Fact]
    public void A_client_far_over_its_rate_is_sent_away_and_the_other_plays_on()
    {
        // The same flood, but with a factor of 4 on a rate of 50, which is 200, and 400 messages
        // go well past that.
        using var h = new Harness(s => { s.MessagesPerSecond = 50; s.MessageBurst = 50; s.FloodDisconnectFactor = 4; });
        var (a, b) = h.Pair();
        var got = 0;
        a.C.RegisterSceneView(1).On("Spam", (int _) => got++);
        b.C.RegisterSceneView(1);
        for (int i = 0; i < 400; i++) b.C.GetView(1)!.Rpc("Spam", Recipients.All, i);
        h.Until(() => b.Cause != null && a.Has("playerleft:2"), "the flooder is disconnected and leaves the room");
        Assert.Equal(DisconnectCause.SentAwayByServer, b.Cause);
        Assert.Equal(1, h.Server.Stats.FloodDisconnects);
        Assert.InRange(got, 40, 120); // no more reached the other device than the rate lets through
        Assert.True(a.C.InRoom);
        Assert.Contains(h.ServerLog, l => l.Contains("packets within a second") && l.Contains("disconnected"));
    }
}
