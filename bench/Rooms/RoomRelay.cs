using System.Collections.Concurrent;
using System.Net;
using Hideaway.Rooms;
using Hideaway.Rooms.Server;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Bench.Rooms;

/// <summary>
/// The baseline: just enough of the room protocol for the load tool's game clients, on as many sockets as the room
/// server, handled on the receive threads as the server handles them. Two clients naming the same "Pair" property
/// are partners; everything one sends goes on to the other, stamped with the sender's number, with no checks, no
/// room state and no kept messages beyond the one object each bot makes.
/// </summary>
public sealed class RoomRelay : INetEventListener
{
    private readonly List<SocketEngine> _sockets = new();
    /// <summary>
    /// Clients that created a room and have no partner yet, keyed by property value. Touched only
    /// under its own lock, since creator and joiner may be handled on different threads.
    /// </summary>
    private readonly Dictionary<int, Client> _waiting = new();
    /// <summary>
    /// At is the tick count in milliseconds at which the request may be accepted.
    /// </summary>
    private readonly ConcurrentQueue<(ConnectionRequest Request, long At)> _toAccept = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _acceptor;
    private volatile bool _running;
    private long _relayed;
    /// <summary>
    /// One writer per thread, reused for each message, so that sending needs neither a lock nor a
    /// new buffer.
    /// </summary>
    [ThreadStatic] private static NetDataWriter? t_w;

    public int Port { get; private set; }
    public long Relayed => Interlocked.Read(ref _relayed);

    /// <summary>
    /// What the relay knows of a connection, kept in the peer's Tag. Partner is volatile because
    /// the thread that links or unlinks a pair is often not the one that forwards.
    /// </summary>
    private sealed class Client(NetPeer peer)
    {
        public readonly NetPeer Peer = peer;
        public int Number;
        public volatile Client? Partner;
        public byte[]? Made; // this client's instantiation, for a partner who comes later
    }

    /// <summary>Whether the sockets are read by blocking receive threads (as the room server's setting), not the library's.</summary>
    public bool BlockingReceive => _sockets.Count > 0 && _sockets.All(s => s.LeanReceive);

    /// <summary>The kernel receive buffer of the last socket, in bytes.</summary>
    public int ReceiveBuffer { get; private set; }

    /// <param name="blockingReceive">as the room server's setting of that name</param>
    public bool Start(int port, int sockets, int maxClients = 10_000, bool blockingReceive = true)
    {
        // The packet pool is 16 packets per client shared among the sockets: 10,000 clients on 8
        // sockets give 20,000 each. The clamp keeps it between 8192 and 1,048,576.
        for (int i = 0; i < sockets; i++)
        {
            // the room server's transport: its packet pool, receive buffer and polling
            var net = new SocketEngine(this)
            {
                UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5, DisconnectTimeout = 5000, ReuseAddress = sockets > 1,
                ReceivePollingTime = 250_000, PacketPoolSize = (int)Math.Clamp(16L * maxClients / sockets, 8192, 1 << 20),
            };
            if (!net.Start(IPAddress.Loopback, port, blockingReceive)) return false;
            // Asks for 8 MiB and reads the size back, because the kernel may grant less or refuse;
            // the refusal is swallowed and the old size reported.
            if (net.Udp is { } udp) { try { udp.ReceiveBufferSize = 8 << 20; } catch (System.Net.Sockets.SocketException) { } ReceiveBuffer = udp.ReceiveBufferSize; }
            // With port 0 the first socket gets a free port from the system, and the following
            // ones then join it there.
            port = net.LocalPort;
            _sockets.Add(net);
        }
        Port = port;
        // Set before the thread starts, or AcceptLoop could see false and end at once.
        _running = true;
        _acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "relay-accept" };
        _acceptor.Start();
        return true;
    }

    public void Stop()
    {
        // The flag goes first, then the wake-up, because the acceptor may be waiting without a
        // timeout. Joining it before the sockets halt means that no request is accepted on a
        // halted one.
        _running = false;
        _wake.Set();
        _acceptor?.Join();
        foreach (var s in _sockets) s.Halt(true);
    }

    // answered a couple of milliseconds on, as the room server does, so that the client has registered its connection
    private void AcceptLoop()
    {
        while (_running)
        {
            // Peeking before removing works because this thread alone dequeues. A request queued
            // between the peek and the wait is not missed, as the event stays set until someone
            // waits on it.
            if (!_toAccept.TryPeek(out var item)) { _wake.WaitOne(); continue; }
            var wait = item.At - Environment.TickCount64;
            // All requests get the same 2 ms delay, so the head of the queue is the first one due,
            // or very nearly.
            if (wait > 0) { Thread.Sleep((int)wait); continue; }
            _toAccept.TryDequeue(out _);
            var peer = item.Request.Accept();
            if (peer != null) peer.Tag ??= new Client(peer);
        }
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        _toAccept.Enqueue((request, Environment.TickCount64 + 2));
        _wake.Set();
    }

    /// <summary>
    /// A client's first message may be handled before AcceptLoop has set the tag, so the Client is
    /// made here on demand.
    /// </summary>
    private static Client Of(NetPeer peer)
    {
        if (peer.Tag is Client c) return c;
        lock (peer) return (Client)(peer.Tag ??= new Client(peer));
    }

    /// <summary>
    /// Each use clears the thread's writer. A message must therefore be sent or copied before W is
    /// used again.
    /// </summary>
    private static NetDataWriter W { get { var w = t_w ??= new NetDataWriter(true, 256); w.Reset(); return w; } }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader r, byte channel, DeliveryMethod method)
    {
        if (r.AvailableBytes == 0) return;
        var c = Of(peer);
        var op = r.GetByte();
        try
        {
            switch (op)
            {
                case Op.Hello: Send(c, W.Also(Op.Welcome), DeliveryMethod.ReliableOrdered); break;
                case Op.CreateRoom:
                    {
                        Wire.String(r, 64); Wire.Byte(r); Wire.Bool(r); Wire.Bool(r);
                        var props = Wire.Props(r, ProtocolLimits.Default);
                        c.Number = 1;
                        lock (_waiting) _waiting[props.Values.FirstOrDefault()] = c;
                        Joined(c, props, created: true, 1);
                        break;
                    }
                case Op.JoinAny:
                    {
                        Wire.Byte(r);
                        var props = Wire.Props(r, ProtocolLimits.Default);
                        Client? first;
                        lock (_waiting) _waiting.Remove(props.Values.FirstOrDefault(), out first);
                        if (first == null)
                        {
                            var f = W.Also(Op.OpFailed);
                            f.Put(Op.JoinAny); f.Put(FailureCode.NoMatchFound); Wire.PutString(f, "no match");
                            Send(c, f, DeliveryMethod.ReliableOrdered);
                            break;
                        }
                        c.Number = 2;
                        c.Partner = first;
                        first.Partner = c;
                        Joined(c, props, created: false, 1, 2);
                        if (first.Made is { } made) c.Peer.Send(made, DeliveryMethod.ReliableOrdered);
                        var e = W.Also(Op.PlayerEntered);
                        e.Put(2);
                        Send(first, e, DeliveryMethod.ReliableOrdered);
                        break;
                    }
                case Op.Rpc: Forward(c, Op.RpcEvent, r, DeliveryMethod.ReliableOrdered); break;
                case Op.Position: Forward(c, Op.PositionEvent, r, method == DeliveryMethod.ReliableOrdered ? method : DeliveryMethod.Sequenced); break;
                case Op.Spawn:
                    {
                        var w = W.Also(Op.SpawnEvent);
                        w.Put(c.Number);
                        w.Put(r.RawData, r.Position, r.AvailableBytes);
                        c.Made = w.CopyData();
                        if (c.Partner is { } p) { p.Peer.Send(w, DeliveryMethod.ReliableOrdered); Interlocked.Increment(ref _relayed); }
                        break;
                    }
            }
        }
        catch (MalformedPacketException) { }
    }

    /// <summary>
    /// Sends the operation byte, the sender's number and then the unread rest of the packet
    /// unchanged. Without a partner the message is dropped and not counted.
    /// </summary>
    private void Forward(Client c, byte op, NetPacketReader r, DeliveryMethod method)
    {
        if (c.Partner is not { } p) return;
        var w = W.Also(op);
        w.Put(c.Number);
        w.Put(r.RawData, r.Position, r.AvailableBytes);
        p.Peer.Send(w, method);
        Interlocked.Increment(ref _relayed);
    }

    /// <summary>
    /// The order and width of these fields are the wire format the client reads, so they must
    /// change on both sides together. The member numbers follow their count, as in 2, 1, 2 for a
    /// joiner.
    /// </summary>
    private static void Joined(Client c, Dictionary<string, int> props, bool created, params int[] members)
    {
        var w = W.Also(Op.JoinedRoom);
        Wire.PutString(w, "relay");
        w.Put(c.Number); w.Put(1); w.Put((byte)2); w.Put(true); w.Put(true);
        Wire.PutProps(w, props);
        Wire.PutNames(w, []);
        w.Put(created);
        w.Put((ushort)members.Length);
        foreach (var m in members) w.Put(m);
        Send(c, w, DeliveryMethod.ReliableOrdered);
    }

    private static void Send(Client c, NetDataWriter w, DeliveryMethod method) => c.Peer.Send(w, method);

    /// <summary>
    /// Unlinking the partner makes its later messages stop in Forward. A creator still waiting is
    /// searched by value, since the client does not keep its key.
    /// </summary>
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Client c) return;
        if (c.Partner is { } p) p.Partner = null;
        lock (_waiting) foreach (var (k, v) in _waiting) if (v == c) { _waiting.Remove(k); break; }
    }

    /// <summary>
    /// The interface demands these callbacks, but the relay needs none of them: a Client is
    /// attached on accepting or on the first message.
    /// </summary>
    public void OnPeerConnected(NetPeer peer) { }
    public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}

internal static class WriterExtensions
{
    /// <summary>
    /// Returns the writer so that a message can be opened in one expression, as in W.Also(op).
    /// </summary>
    public static NetDataWriter Also(this NetDataWriter w, byte op) { w.Put(op); return w; }
}
