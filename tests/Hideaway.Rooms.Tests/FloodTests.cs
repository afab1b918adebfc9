using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Hideaway.Rooms;
using LiteNetLib.Utils;
using Hideaway.Rooms.Server;

namespace Hideaway.Rooms.Tests;

/// <summary>Bounded floods on loopback: fake handshakes, refusals and room churn, against slots, log and memory.</summary>
public class FloodTests
{
    /// <summary>A real client's connect request as it goes on the wire, caught by a socket that never answers.</summary>
    private static byte[] CaptureConnectRequest(string appId = "hideaway")
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        probe.ReceiveTimeout = 3000;
        using var c = new RoomClient(new RoomClientSettings { Port = ((IPEndPoint)probe.LocalEndPoint!).Port, AppId = appId });
        // Connect alone puts the request on the wire; the client is never polled. Receive blocks
        // until it arrives and throws a SocketException after 3 seconds without one.
        c.Connect();
        var buf = new byte[2048];
        var n = probe.Receive(buf);
        return buf[..n];
    }

    /// <summary>Sockets on other loopback addresses (127.0.0.2 and up, or 127.1.0.1 and up), so the test's real clients keep their own address.</summary>
    private sealed class Flood : IDisposable
    {
        private readonly List<Socket> _sockets = new();

        public Flood(int addresses, int socketsPerAddress, bool wide = false)
        {
            for (int a = 0; a < addresses; a++)
                for (int i = 0; i < socketsPerAddress; i++)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 3000 };
                    s.Bind(new IPEndPoint(IPAddress.Parse(wide ? $"127.1.{a / 250}.{1 + a % 250}" : $"127.0.0.{2 + a}"), 0));
                    _sockets.Add(s);
                }
        }

        /// <summary>Every socket sends the packet once: a replay from a new source port each.</summary>
        public void Send(byte[] packet, int port)
        {
            var to = new IPEndPoint(IPAddress.Loopback, port);
            for (int i = 0; i < _sockets.Count; i++)
            {
                _sockets[i].SendTo(packet, to);
                // Pauses after the 50th, 100th and so on. A Flood with a single socket never
                // pauses, however often Send is called.
                if (i % 50 == 49) Thread.Sleep(1); // bounded: stay inside the server's receive buffer
            }
        }

        /// <summary>
        /// Every socket does what a client that receives at its address can: sends the request, reads the cookie the
        /// server answers with, and sends the request again with it. Returns the last socket's request with its cookie.
        /// </summary>
        public byte[] SendWithCookies(byte[] request, int port)
        {
            Send(request, port);
            var buf = new byte[2048];
            var answers = _sockets.Select(s => { var n = s.Receive(buf); return buf[..n]; }).ToList();
            byte[] last = [];
            for (int i = 0; i < _sockets.Count; i++)
            {
                last = WithCookie(request, CookieOf(answers[i]));
                _sockets[i].SendTo(last, new IPEndPoint(IPAddress.Loopback, port));
                if (i % 50 == 49) Thread.Sleep(1);
            }
            return last;
        }

        public void Dispose() { foreach (var s in _sockets) s.Dispose(); }
    }

    /// <summary>The cookie at the end of the server's answer to a request without one.</summary>
    private static byte[] CookieOf(byte[] answer)
    {
        var at = answer.Length - Handshake.CookieBytes;
        Assert.Equal([Handshake.RetryMarker, Handshake.CookieBytes, 0], answer[(at - 3)..at]);
        return answer[at..];
    }

    /// <summary>A captured request (its cookie empty, the last field) with this cookie instead.</summary>
    private static byte[] WithCookie(byte[] request, byte[] cookie) => [.. request[..^2], Handshake.CookieBytes, 0, .. cookie];

    public static TheoryData<string, int, int, int, int, int> HandshakeFloods => new()
    {
        // what, addresses, sockets per address, pending bound, per-address limit, most pending at once
        { "one address, a new port each time", 1, 300, 500, 16, 16 },
        { "many addresses past the pending bound", 12, 25, 40, 16, 40 },
        { "per-address limit off, pending bound holds", 1, 200, 60, 0, 60 },
    };

    [Theory]
    [MemberData(nameof(HandshakeFloods))]
    public void Fake_handshakes_take_no_slots_stay_bounded_and_leave_nothing_behind(string what, int addresses, int perAddressSockets, int maxPending, int perAddress, int peak)
    {
        // the fakes prove their address and then never say hello
        using var h = new Harness(s => { s.MaxClients = 5; s.MaxPendingHandshakes = maxPending; s.MaxClientsPerAddress = perAddress; s.HandshakeTimeoutMs = 1000; });
        var request = CaptureConnectRequest();
        using var flood = new Flood(addresses, perAddressSockets);

        flood.SendWithCookies(request, h.Server.Port);
        var total = addresses * perAddressSockets;
        h.Until(() => h.Server.Stats.RefusedConnections + h.Server.Stats.Handshakes == total, $"{what}: every request refused or in a handshake");
        Assert.Equal(0, h.Server.ClientCount);
        Assert.InRange(h.Server.Stats.PeakPendingHandshakes, 1, peak);

        // the fakes never answer: their handshakes end, and with them whatever the server kept for them
        h.Until(() => h.Server.Stats.PendingHandshakes == 0, "fake handshakes time out");
        h.Until(() => h.Server.PeerObjects == 0, "the sockets let go of every fake peer", timeoutMs: 6000);
        Assert.Equal(0, h.Server.ClientCount);
        Assert.Equal(0, h.Server.Stats.Connections);

        // five real players still fit, as many as the server has slots
        var real = Enumerable.Range(0, 5).Select(i => h.Connected($"real{i}")).ToList();
        Assert.Equal(5, h.Server.ClientCount);
        var sixth = h.Client("sixth");
        sixth.C.Connect();
        h.Until(() => sixth.Cause != null, "sixth refused");
        Assert.Equal(DisconnectCause.ServiceFull, sixth.Cause);
    }

    [Fact]
    public void A_real_player_gets_in_while_one_address_floods()
    {
        using var h = new Harness(s => s.HandshakeTimeoutMs = 5000);
        var request = CaptureConnectRequest();
        using var flood = new Flood(1, 400);
        flood.SendWithCookies(request, h.Server.Port);
        h.Until(() => h.Server.Stats.PeakPendingHandshakes == 16 && h.Server.Stats.RefusedConnections > 300, "flood handled");
        var real = h.Connected("real");
        Assert.Equal(1, h.Server.ClientCount);
        Assert.Equal(16, h.Server.Stats.PendingHandshakes); // the fakes are still waiting, holding no slot
    }

    [Fact]
    public void A_spoofed_connect_flood_from_hundreds_of_addresses_holds_nothing_and_a_real_player_gets_in_at_once()
    {
        using var h = new Harness(s => { s.MaxPendingHandshakes = 8; s.HandshakeTimeoutMs = 5000; });
        var plain = CaptureConnectRequest();
        // one request with a cookie good for the address that fetched it, caught and replayed from everywhere else
        using var source = new Flood(1, 1);
        var caught = source.SendWithCookies(plain, h.Server.Port);
        h.Until(() => h.Server.Stats.Handshakes == 1, "the request with its own cookie starts a handshake");

        using var flood = new Flood(300, 2, wide: true);
        using var stop = new CancellationTokenSource(3000); // bounded in time and count
        var sent = 0;
        var flooding = new Thread(() =>
        {
            for (int round = 0; round < 30 && !stop.IsCancellationRequested; round++)
            {
                flood.Send(round % 2 == 0 ? plain : caught, h.Server.Port);
                sent += 600;
                Thread.Sleep(50);
            }
        });
        flooding.Start();
        h.Until(() => h.Server.Stats.CookieChallenges > 1200, "the flood is under way");
        var real = h.Connected("real");
        Assert.Equal(1, h.Server.ClientCount);
        stop.Cancel();
        flooding.Join();

        // nothing of the flood was held or counted as a handshake: only the source's own and the real player's
        h.Until(() => h.Server.Stats.CookieChallenges >= sent, "every flood packet answered");
        Assert.Equal(2, h.Server.Stats.Handshakes);
        Assert.InRange(h.Server.Stats.PeakPendingHandshakes, 1, 2);
        Assert.Equal(0, h.Server.Stats.RefusedConnections);
        Assert.True(h.Server.Stats.BadCookies >= sent / 2 - 600, $"{h.Server.Stats.BadCookies} replays of the caught cookie seen");
    }

    [Fact]
    public void A_household_behind_one_address_plays_up_to_the_per_address_limit()
    {
        using var h = new Harness(s => s.MaxClientsPerAddress = 3);
        for (int i = 0; i < 3; i++) h.Connected($"p{i}");
        var fourth = h.Client("fourth");
        fourth.C.Connect();
        h.Until(() => fourth.Cause != null, "fourth refused");
        // The per-address limit has a different cause from a full server, which gives
        // MaxConcurrentUsersReached; the log line carries the actual reason.
        Assert.Equal(DisconnectCause.ConnectionRefused, fourth.Cause);
        Assert.Contains(h.ServerLog, l => l.Contains("3 clients from this address"));
    }

    /// <summary>
    /// Group 1 is the number of lines cut, group 2 their kind: "log: 7 refuse line(s) left out"
    /// counts 7 towards "refuse".
    /// </summary>
    private static readonly Regex LeftOut = new(@"^log: (\d+) (\w+) line\(s\) left out");

    /// <summary>Lines of one kind written plus those reported left out.</summary>
    private static long Accounted(Harness h, string kind, Func<string, bool> isLine) =>
        h.ServerLog.Count(isLine) + h.ServerLog.Select(l => LeftOut.Match(l)).Where(m => m.Success && m.Groups[2].Value == kind).Sum(m => long.Parse(m.Groups[1].Value));

    [Fact]
    public void Refusals_flooding_the_log_are_cut_and_what_was_cut_is_reported()
    {
        using var h = new Harness(s => s.LogLinesPerSecond = 10);
        var wrong = CaptureConnectRequest(appId: "another-game");
        using var flood = new Flood(1, 1);
        for (int i = 0; i < 40; i++) flood.Send(wrong, h.Server.Port); // one source, again and again
        using var many = new Flood(2, 300);
        many.Send(wrong, h.Server.Port);
        // 40 from the single socket plus 2 × 300 from the others.
        const int sent = 640;
        h.Until(() => h.Server.Stats.RefusedConnections == sent, "every refusal counted");
        h.Until(() => Accounted(h, "refuse", l => l.StartsWith("refused ")) == sent, "every refusal written or reported left out", timeoutMs: 5000);
        
        // At 10 lines a second, at least one second's allowance must be written; the upper bound
        // leaves room for the flood to span a few seconds.
        Assert.InRange(h.ServerLog.Count(l => l.StartsWith("refused ")), 10, 40);
        // If 20 lines were written, the counter must read exactly 620, so no other kind of line
        // may have been cut here.
        Assert.Equal(sent - h.ServerLog.Count(l => l.StartsWith("refused ")), h.Server.Stats.LogLinesLeftOut);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Garbage_datagrams_reach_the_log_only_through_its_limit(bool blocking)
    {
        using var h = new Harness(s => { s.LogLinesPerSecond = 10; s.BlockingReceive = blocking; });
        using var other = new Harness(s => s.BlockingReceive = blocking); // another server of the process hears none of it
        using var junk = new Flood(1, 1);
        for (int i = 0; i < 10_000; i++)
        {
            junk.Send([(byte)(i % 251)], h.Server.Port);
            if (i % 100 == 99) Thread.Sleep(1);
        }
        const string bad = "network library";
        h.Until(() => h.ServerLog.Any(l => l.StartsWith(bad)), "the library's complaint reaches the server log");
        h.Until(() => h.ServerLog.Any(l => LeftOut.Match(l) is { Success: true } m && m.Groups[2].Value == "library"), "what was cut is reported", timeoutMs: 5000);
        Assert.InRange(h.ServerLog.Count(l => l.StartsWith(bad)), 1, 40);
        Assert.DoesNotContain(other.ServerLog, l => l.StartsWith(bad));
        // the server still serves
        h.Connected("after");
    }

    [Fact]
    public void After_a_flood_the_server_collects_what_it_left_and_gives_the_memory_back()
    {
        using var h = new Harness();
        var wrong = CaptureConnectRequest(appId: "another-game");
        using var flood = new Flood(4, 300);
        flood.Send(wrong, h.Server.Port);
        h.Until(() => h.Server.Stats.RefusedConnections == 1200, "flood refused");
        // The collection is announced only in the log, so the test waits for that line, with a
        // longer limit because it comes after a quiet spell.
        h.Until(() => h.ServerLog.Any(l => l.Contains("connections that never played: heap")), "the flood's garbage is collected once it is quiet", timeoutMs: 8000);
        Assert.Equal(0, h.Server.PeerObjects);
    }

    [Fact]
    public void Room_churn_from_one_client_is_cut_in_the_log_and_counted_in_full()
    {
        // The message limits are raised far above the 300 messages sent, so that only the log
        // limit comes into play.
        using var h = new Harness(s => { s.LogLinesPerSecond = 10; s.MessagesPerSecond = 100_000; s.MessageBurst = 100_000; });
        var c = h.Connected("churn");
        var create = new NetDataWriter();
        create.Put(Op.CreateRoom); Wire.PutString(create, ""); create.Put((byte)2); create.Put(true); create.Put(true); create.Put((byte)0); create.Put((byte)0);
        // Requests go out back to back without waiting for answers. Each create must precede its
        // leave, since leaving is what closes the one-player room.
        for (int i = 0; i < 150; i++) { c.C.SendRaw(create.CopyData()); c.C.SendRaw([Op.LeaveRoom]); }
        h.Until(() => h.Server.Stats.RoomsClosed == 150, "every room made and closed");
        Assert.Equal(150, h.Server.Stats.RoomsCreated);
        // Each of the 150 rooms accounts for two lines, one for its making and one for its
        // closing.
        h.Until(() => Accounted(h, "room", l => l.StartsWith("room ")) == 300, "every room line written or reported left out", timeoutMs: 5000);
        Assert.InRange(h.ServerLog.Count(l => l.StartsWith("room ")), 10, 40);
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void A_room_created_closed_is_refused_and_leaves_nothing_on_the_server()
    {
        using var h = new Harness();
        var c = h.Connected("c");
        for (int i = 0; i < 30; i++)
        {
            c.C.CreateRoom(null, new RoomSetup { Joinable = false });
            h.Until(() => c.Events.Count(e => e == $"createfail:{FailureCode.RoomClosed}") == i + 1, "create refused");
        }
        Assert.Equal(0, h.Server.RoomCount);
        Assert.Equal(0, h.Server.Stats.RoomsCreated);
        c.C.CreateRoom("open", new RoomSetup());
        h.Until(() => c.C.InRoom, "an open room still works");
        Assert.Equal(1, h.Server.RoomCount);
    }

    [Fact]
    public void An_idle_server_sleeps_until_there_is_work()
    {
        using var h = new Harness(s => s.Shards = 3);
        var (a, b) = h.Pair();
        a.C.Disconnect();
        b.C.Disconnect();
        // Idleness is counted per shard socket, and the clients must be gone first, so the
        // measurement starts only once all three sockets are idle.
        h.Until(() => h.Server.ClientCount == 0 && h.Server.IdleSockets == h.Server.ShardCount, "every socket goes idle");
        var turns = h.Server.HousekeepingTurns;
        Thread.Sleep(1500);
        // A loop that kept polling would turn far more often than three times in 1.5 seconds.
        Assert.InRange(h.Server.HousekeepingTurns - turns, 0, 3);
        // and wakes at once for the next player
        h.Connected("next");
        Assert.True(h.Server.IdleSockets < h.Server.ShardCount);
    }
}

public class AddressCookieTests
{
    private static readonly IPEndPoint Client = new(IPAddress.Parse("127.0.0.5"), 40000);

    public static TheoryData<string, IPEndPoint, double, bool> Cases => new()
    {
        // what, presented from, seconds after it was made, valid
        { "fresh", Client, 0, true },
        { "made late in a window, used early in the next", Client, 9.5, true },
        { "another port of the same address", new IPEndPoint(Client.Address, 40001), 0, false },
        { "another address, same port", new IPEndPoint(IPAddress.Parse("127.0.0.6"), 40000), 0, false },
        { "two windows on", Client, 2 * 10 + 0.5, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cookie_is_good_only_for_its_address_and_port_and_only_while_fresh(string what, IPEndPoint from, double later, bool valid)
    {
        var now = 100.2;
        var cookies = new AddressCookies(() => now);
        var cookie = cookies.Issue(Client);
        now += later;
        Assert.True(valid == cookies.Valid(from, cookie), what);
    }

    [Fact]
    public void A_cookie_from_another_server_process_or_tampered_is_not_valid()
    {
        var cookie = new AddressCookies(() => 0).Issue(Client);
        Assert.False(new AddressCookies(() => 0).Valid(Client, cookie));
        var mine = new AddressCookies(() => 0);
        var good = mine.Issue(Client);
        Assert.True(mine.Valid(Client, good));
        good[3] ^= 1;
        Assert.False(mine.Valid(Client, good));
        Assert.False(mine.Valid(Client, []));
    }
}
