/*
 * Drives one simulated player through connecting, entering a two-player room and sending timed
 * traffic, over a UDP socket and a LiteLink that holds the transport state. Open sends the first
 * connect request; from then on Pump reads the socket, and the link calls back Opened, Message and
 * Closed, which send the next step or reconnect. Handlers only queue bytes in the link; Flush
 * moves them to the socket. The writer and the receive buffers belong to the thread, so each
 * message must be finished before another starts. The joiner also reads its partner's _inRoom to
 * time its join.
 */
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad.Lean;

/// <summary>
/// A bot that speaks the room protocol itself on a plain socket, with no client library and no engine of its own:
/// the same handshake (address cookie, hello with its key), the same room set-up (the creator makes its pair's room,
/// the joiner joins it at random by the pair's property, a redirected bot presents its ticket on the room's node), and
/// the same traffic as the game client bot: "Tick" to the room with a sequence number and the send time, and the
/// position of an object it made, stamped with its send time. What falls due at once leaves in one datagram, the
/// acknowledgements of what was just read included.
/// </summary>
internal sealed class LeanBot(LoadRun run, int pair, bool creator) : Bot(run, pair, creator), LiteLink.IReceiver
{
    private const string TickName = "Tick", BallPath = "Bot/Ball";
    private readonly LiteLink _link = new();
    private readonly NetDataReader _r = new();
    private Socket? _socket;
    private int _fd;
    private byte[] _serverAddress = [];
    private System.Security.Cryptography.ECDsa? _key;
    private byte[] _publicKey = [];
    /// <summary>
    /// The cookie of the latest connect request, kept to repeat that request and to make the ticket
    /// proof.
    /// </summary>
    private byte[] _cookie = [];
    private int _cookieRetries, _handshakeRetries;
    private bool _welcomed;
    /// <summary>
    /// Set by a redirect and cleared by JoinedRoom or OpFailed. While it is set, Welcome is
    /// answered with the ticket instead of a create or join.
    /// </summary>
    private (string Room, byte[] Ticket, bool Create)? _switch;
    private Dictionary<string, int> _props = null!;

    /// <summary>
    /// Volatile because the partner bot's Pump reads it as well.
    /// </summary>
    private volatile bool _inRoom;
    private bool _wantJoin;
    private long _joinAt;
    private int _me, _players, _ballId;
    private float _x;
    private long _nextPos = long.MaxValue, _posInterval;
    private bool _positionsOn;

    [ThreadStatic] private static NetDataWriter? t_w;
    /// <summary>
    /// Each read resets the thread's one writer, so take it once per message and send before
    /// anything else takes it. Reuse is harmless after a send because the link copies the bytes.
    /// </summary>
    private static NetDataWriter W { get { var w = t_w ??= new NetDataWriter(true, 256); w.Reset(); return w; } }

    public override Socket? Socket => _socket;

    public override void Open()
    {
        var o = Run.Options;
        _props = new Dictionary<string, int> { ["Pair"] = Pair };
        _key = ClientKey.Make();
        _publicKey = ClientKey.Public(_key);
        var (host, port) = o.ServerFor(Pair, Creator);
        // On failure _socket stays null, which turns Pump and Flush into no-ops.
        if (!Point(host, port, out var ep)) { LastCause = $"cannot resolve {host}"; return; }
        _socket = Datagrams.Open(ep);
        _fd = (int)_socket.Handle;
        // The first request carries no cookie; if the server refuses with one, Closed connects
        // again using it.
        Connect([]);
    }

    private bool Point(string host, int port, out IPEndPoint ep)
    {
        // An out parameter needs a value on the failure path too; callers may use it only when the
        // result is true.
        ep = null!;
        try { ep = LiteNetLib.NetUtils.MakeEndPoint(host, port); }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException) { return false; }
        // The raw socket address goes into the connect request, so it must be rebuilt whenever the
        // target changes.
        var sa = ep.Serialize();
        _serverAddress = new byte[sa.Size];
        for (int i = 0; i < sa.Size; i++) _serverAddress[i] = sa[i];
        return true;
    }

    private void Connect(byte[] cookie)
    {
        _cookie = cookie;
        _welcomed = false;
        var w = W;
        Handshake.Write(w, Run.Options.AppId, Run.Options.AppVersion, cookie);
        _link.Connect(w.AsReadOnlySpan(), _serverAddress, LoadRun.NowUs());
        Flush();
    }

    public override void Flush()
    {
        if (_socket == null) return;
        // One call may yield a lone connect request first and merged packets next, hence the loop.
        // The span can point into the link's own buffer, so it is sent before the next take.
        for (var d = _link.TakeDatagram(); !d.IsEmpty; d = _link.TakeDatagram())
        {
            Datagrams.SendTo(_fd, d);
            if (Run.Measuring) Worker.DatagramsOut++;
        }
    }

    public override void Pump()
    {
        if (_socket == null) return;
        var now = LoadRun.NowUs();
        var b = Datagrams.ThreadBuffers;
        var measure = Run.InWindow(now);
        // A full batch may mean more is waiting. With 20 datagrams held, the reads give 16 and 4,
        // and the short one ends the loop; with exactly 16, a second read gives 0.
        while (true)
        {
            var n = Datagrams.Receive(_fd, b);
            if (n > 0 && measure)
            {
                Worker.DatagramsIn += n;
                // how long each datagram waited in the socket for this thread: the generator's own part of its latency
                var read = Datagrams.NowNs();
                // Datagrams without a kernel stamp give 0 and are left out; dividing by 1000 turns
                // nanoseconds into microseconds.
                for (int i = 0; i < n; i++) if (b.ArrivedNs(i) is var at and > 0) Worker.ReceiveLag.Add((read - at) / 1000);
            }
            // Handlers run inside this call and must finish with the data here, since the next
            // read overwrites the buffers.
            for (int i = 0; i < n; i++) _link.Receive(b.Data[i], b.Length(i), now, this);
            if (n < Datagrams.Batch) break;
        }
        // A random join can only find the pair's room once the partner is in it. The link must be
        // open because SendReliable drops messages otherwise, and _wantJoin would already be
        // cleared.
        if (_wantJoin && Partner is LeanBot p && p._inRoom && now >= _joinAt && _link.Current == LiteLink.State.Open)
        {
            _wantJoin = false;
            var w = W;
            w.Put(Op.JoinAny);
            w.Put((byte)2);
            Wire.PutProps(w, _props);
            _link.SendReliable(w.AsReadOnlySpan());
        }
        // Fallback for a position no tick carried: it goes once half an interval late, so 50,000
        // µs late at 10 positions a second.
        if (_positionsOn && now >= _nextPos + _posInterval / 2 && now < Run.StopSendingAt) Position(now);
        if (_link.Service(now) is { } how) Closed(how);
        LastPumpUs = now;
        // Flushing last lets acknowledgements, join, position and resends share a datagram.
        Flush();
    }

    // ---------------------------------------------------------------- what the server says

    public void Opened()
    {
        var w = W;
        w.Put(Op.Hello);
        Wire.PutBlob(w, _publicKey);
        _link.SendReliable(w.AsReadOnlySpan());
    }

    public void Closed(LinkClose how)
    {
        // The counter moves only when a cookie was read: counts 0, 1 and 2 reconnect, and a fourth
        // cookie falls through to be reported as a refusal.
        if (_link.Current == LiteLink.State.Closed && how == LinkClose.Refused && Handshake.ReadRetry(_link.CloseData) is { } cookie && _cookieRetries++ < 3)
        {
            Connect(cookie);
            return;
        }
        // a busy server can hear the hello before it has filed the connection: nobody has seen this one yet
        if (how == LinkClose.Unknown && !_welcomed && _handshakeRetries++ < 2) { Connect(_cookie); return; }
        // A refusal the server explained gives its own cause; the generic one applies when the
        // close data holds none.
        var cause = how switch
        {
            LinkClose.NeverAnswered => DisconnectCause.ServerTimeout,
            LinkClose.Silent or LinkClose.Unknown => DisconnectCause.ClientTimeout,
            LinkClose.Refused => Handshake.ReadRefusal(_link.CloseData)?.Item1 ?? DisconnectCause.ConnectionRefused,
            _ => Handshake.ReadRefusal(_link.CloseData)?.Item1 ?? DisconnectCause.SentAwayByServer,
        };
        LastCause = cause.ToString();
        _inRoom = false;
        Lost();
    }

    public void Message(byte[] data, int offset, int length, bool reliable)
    {
        var r = _r;
        // The third argument is the end position in the array, not a length.
        r.SetSource(data, offset, offset + length);
        if (r.AvailableBytes == 0) return;
        var op = r.GetByte();
        try
        {
            switch (op)
            {
                case Op.RpcEvent:
                    {
                        var sender = Wire.Int(r);
                        // Fields are read by position, so even unused ones must be consumed in
                        // order.
                        Wire.Int(r); // view
                        Wire.Byte(r); // target
                        Wire.SkipString(r, ProtocolLimits.Default.MaxNameLength);
                        var count = Wire.Byte(r);
                        int second = 0;
                        for (int i = 0; i < count; i++)
                        {
                            if (Wire.Byte(r) != Op.ArgInt) return;
                            var v = Wire.Int(r);
                            // The second argument is the send time, matching the order SendTick
                            // writes; the first, the sequence number, is not used.
                            if (i == 1) second = v;
                        }
                        if (sender != _me && count >= 2) GotTick(second);
                        break;
                    }
                case Op.PositionEvent:
                    {
                        Wire.Int(r);
                        var view = Wire.Int(r);
                        // Skips the three 4-byte floats of the position; the integer after them is
                        // the send time that Position wrote.
                        r.SkipBytes(12);
                        var flags = Wire.Int(r);
                        if (ViewIds.CreatorOf(view) != _me) GotPosition(flags);
                        break;
                    }
                case Op.Welcome:
                    _welcomed = true;
                    // _switch is left set here, so a reconnect before the room answers presents
                    // the ticket again.
                    if (_switch is { } sw) { PresentTicket(sw.Room, sw.Ticket, sw.Create); return; }
                    if (Creator)
                    {
                        var w = W;
                        w.Put(Op.CreateRoom);
                        Wire.PutString(w, "");
                        w.Put((byte)2);
                        w.Put(true); w.Put(true);
                        Wire.PutProps(w, _props);
                        Wire.PutNames(w, []);
                        _link.SendReliable(w.AsReadOnlySpan());
                    }
                    else { _wantJoin = true; _joinAt = 0; }
                    break;
                case Op.JoinedRoom:
                    {
                        Wire.String(r, 256);
                        _me = Wire.Int(r);
                        Wire.Int(r); Wire.Byte(r); Wire.Bool(r); Wire.Bool(r);
                        Wire.Props(r, ProtocolLimits.Default);
                        Wire.Names(r, ProtocolLimits.Default);
                        Wire.Bool(r);
                        // Sets the count that PlayerEntered and PlayerLeft then adjust: a creator
                        // told 1 becomes ready when one player enters.
                        _players = Wire.UShort(r);
                        _switch = null;
                        // The id derives from the player number just read, so it must be made anew
                        // for each room joined.
                        _ballId = ViewIds.Make(_me, 1);
                        var w = W;
                        w.Put(Op.Spawn);
                        w.Put(_ballId);
                        Wire.PutString(w, BallPath);
                        w.Put(0f); w.Put(0f); w.Put(0f);
                        _link.SendReliable(w.AsReadOnlySpan());
                        // From here the partner's Pump may send its join; Check below also needs
                        // it set.
                        _inRoom = true;
                        Check();
                        break;
                    }
                case Op.PlayerEntered: _players++; Check(); break;
                case Op.PlayerLeft: _players--; break;
                case Op.OpFailed:
                    {
                        var failed = Wire.Byte(r);
                        var code = Wire.Short(r);
                        _switch = null;
                        // A failed random join is not final: Pump tries again after 100,000 µs, a
                        // tenth of a second.
                        if (failed == Op.JoinAny) { _wantJoin = true; _joinAt = LoadRun.NowUs() + 100_000; }
                        else LastCause = $"operation {failed} failed {code} {Wire.String(r, 256)}";
                        break;
                    }
                case Op.Redirect: FollowRedirect(r); break;
            }
        }
        catch (MalformedPacketException e) { LastCause = $"bad packet {op}: {e.Message}"; }
    }

    private void Check() => Ready = _inRoom && _players == 2;

    // the room lives on another node: leave this one, connect there with a fresh handshake, and present the ticket
    private void FollowRedirect(NetDataReader r)
    {
        var forOp = Wire.Byte(r);
        var room = Wire.String(r, ProtocolLimits.Default.MaxRoomNameLength);
        var host = Wire.String(r, 256);
        var port = Wire.Int(r);
        var ticket = Wire.Blob(r, 1024);
        _link.Close();
        // The goodbye must leave while the socket still points at the old node; connecting the
        // link again would discard it.
        Flush();
        if (!Point(host, port, out var ep)) { LastCause = $"redirect to {host}:{port} does not resolve"; Lost(); return; }
        // Connecting a UDP socket again only changes its peer, so the same socket and _fd stay in
        // use.
        _socket!.Connect(ep);
        _switch = (room, ticket, forOp == Op.CreateRoom);
        // The new node gets its own full set of retries.
        _cookieRetries = _handshakeRetries = 0;
        Connect([]);
    }

    private void PresentTicket(string room, byte[] ticket, bool create)
    {
        // The proof covers the ticket and the cookie this connection was opened with. Without a
        // cookie an empty blob is sent, so the field is still present.
        var proof = _key != null && _cookie.Length > 0 ? ClientKey.Prove(_key, ticket, _cookie) : [];
        var w = W;
        w.Put(Op.TicketJoin);
        Wire.PutString(w, room);
        Wire.PutBlob(w, ticket);
        w.Put(create);
        if (create)
        {
            w.Put((byte)2);
            w.Put(true); w.Put(true);
            Wire.PutProps(w, _props);
            Wire.PutNames(w, []);
        }
        Wire.PutBlob(w, proof);
        _link.SendReliable(w.AsReadOnlySpan());
    }

    // ---------------------------------------------------------------- the load

    protected override bool OwnPositionClock => true;

    // called once as sending starts: positions then ride along with the ticks that fall nearest to them
    protected override void SendPosition(int sentUs)
    {
        var rate = Run.Options.PositionRate;
        if (rate <= 0) return;
        _posInterval = 1_000_000 / rate;
        // The random offset, less than one interval past the next tick, spreads the bots'
        // positions over time.
        _nextPos = NextTick + Random.Shared.Next((int)_posInterval);
        _positionsOn = true;
    }

    protected override void StopPositions() => _positionsOn = false;

    protected override void SendTick(int seq, int sentUs)
    {
        var w = W;
        w.Put(Op.Rpc);
        w.Put(1); // the scene view every bot registers
        w.Put((byte)Recipients.All);
        Wire.PutString(w, TickName);
        w.Put((byte)2);
        w.Put(Op.ArgInt); w.Put(seq);
        w.Put(Op.ArgInt); w.Put(sentUs);
        _link.SendReliable(w.AsReadOnlySpan());
        // a position falling due before the next tick leaves with this one
        if (_positionsOn && sentUs + 500_000 / Run.Options.Rate >= _nextPos) Position(sentUs);
    }

    private void Position(long now)
    {
        // The stamp is read afresh so that latency counts from the real send; the passed time
        // serves only the schedule.
        var t = LoadRun.NowUs();
        _x += 0.01f;
        var w = W;
        w.Put(Op.Position);
        w.Put(_ballId);
        w.Put(_x); w.Put(0f); w.Put(0f);
        w.Put((int)t);
        _link.SendSequenced(w.AsReadOnlySpan());
        if (Run.InWindow(t)) Worker.PosSent++;
        // Steps from the due time rather than from now, so small delays do not lower the rate. Due
        // at 5,000,000 with a 100,000 interval but sent at 7,000,000, the next would be 1,900,000
        // behind, so it restarts at 7,000,000.
        _nextPos += _posInterval;
        if (now - _nextPos > 1_000_000) _nextPos = now; // fell far behind: do not burst
    }

    public override string Describe() => base.Describe() + $", link {_link.Current}, welcomed {_welcomed}, in room {_inRoom}, players {_players}, want join {_wantJoin}";

    public override void Close()
    {
        // Replaces anything still queued with the goodbye, which Flush must send before the socket
        // is disposed.
        _link.Close();
        Flush();
        _socket?.Dispose();
        _key?.Dispose();
    }
}
