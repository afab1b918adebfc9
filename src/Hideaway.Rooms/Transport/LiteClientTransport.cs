using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Transport;

/// <summary>The client over UDP with LiteNetLib: what the game and the shipped server speak.</summary>
public sealed class LiteClientTransport : IClientTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly Engine _net;
    private readonly bool _manual;
    private double _lastTick = double.NaN;

    public event Action<ILink>? Opened;
    public event Action<ILink, LinkEnd, NetDataReader?>? Closed;
    public event Action<ILink, NetDataReader, Delivery>? Received;

    /// <param name="manual">all network work happens in <see cref="Tick"/> rather than on the engine's own threads</param>
    public LiteClientTransport(int disconnectTimeoutMs, bool manual)
    {
        _manual = manual;
        _net = new Engine(_listener)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            // a quiet link is kept up by pings; several must fit in the time-out, or a short one ends by a late ping
            PingInterval = Math.Clamp(disconnectTimeoutMs / 4, 50, 1000),
            UpdateTime = 5,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        // a connection attempt gives up after about the same time-out as a silent connection
        _net.MaxConnectAttempts = Math.Max(2, disconnectTimeoutMs / _net.ReconnectDelay);
        _listener.PeerConnectedEvent += p => Opened?.Invoke(Link(p));
        _listener.PeerDisconnectedEvent += (p, info) => Closed?.Invoke(Link(p), EndOf(info.Reason), info.AdditionalData);
        _listener.NetworkReceiveEvent += (p, r, _, m) => Received?.Invoke(Link(p), r, m == DeliveryMethod.ReliableOrdered ? Delivery.Reliable : Delivery.Latest);
    }

    public bool IsRunning => _net.IsRunning;

    /// <summary>The socket, for tools that wait on many clients at once; null before the start.</summary>
    public Socket? Socket => _net.Udp;

    public bool Start()
    {
        _lastTick = double.NaN;
        return _manual ? _net.StartInManualMode(0) : _net.Start();
    }

    public ILink? Connect(string host, int port, byte[] request)
    {
        System.Net.IPEndPoint ep;
        try { ep = NetUtils.MakeEndPoint(host, port); }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException) { return null; }
        var peer = _net.Connect(ep, request);
        return peer == null ? null : Link(peer);
    }

    public void Tick(double now)
    {
        if (!_manual || !_net.IsRunning) return;
        if (!double.IsNaN(_lastTick)) _net.ManualUpdate((float)((now - _lastTick) * 1000));
        _lastTick = now;
    }

    public void Flush() { if (_manual && _net.IsRunning) _net.ManualUpdate(0); }

    public void Deliver() => _net.PollEvents();

    public void Stop(bool sayGoodbye) { if (_net.IsRunning) _net.Stop(sayGoodbye); }

    public void Dispose() => Stop(true);

    public static LinkEnd EndOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionFailed => LinkEnd.NeverAnswered,
        DisconnectReason.Timeout => LinkEnd.Silent,
        DisconnectReason.PeerNotFound => LinkEnd.Unknown,
        DisconnectReason.DisconnectPeerCalled => LinkEnd.ClosedHere,
        DisconnectReason.ConnectionRejected => LinkEnd.Refused,
        DisconnectReason.RemoteConnectionClose => LinkEnd.ClosedThere,
        _ => LinkEnd.Other,
    };

    private static PeerLink Link(NetPeer p) => PeerLink.Of(p);

    private sealed class Engine(INetEventListener listener) : NetManager(listener)
    {
        internal Socket? Udp => _udpSocketv4;
    }
}

/// <summary>A LiteNetLib peer as a link (either end).</summary>
public sealed class PeerLink : IPeerLink
{
    private readonly NetPeer _peer;
    internal PeerLink(NetPeer peer) => _peer = peer;

    /// <summary>The link of a peer, made on first sight (the engine may report a peer on two threads at once).</summary>
    public static PeerLink Of(NetPeer p)
    {
        if (p.Tag is PeerLink l) return l;
        lock (p) return p.Tag as PeerLink ?? (PeerLink)(p.Tag = new PeerLink(p));
    }

    public bool IsOpen => _peer.ConnectionState == ConnectionState.Connected;
    public bool IsGone => _peer.ConnectionState == ConnectionState.Disconnected;
    public int RoundTripMs => _peer.RoundTripTime;
    public System.Net.IPEndPoint Remote => _peer;
    public object? Tag { get; set; }

    public void Send(ReadOnlySpan<byte> data, Delivery how) =>
        _peer.Send(data, how == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    public void Close(byte[]? reason = null)
    {
        if (reason == null) _peer.Disconnect();
        else _peer.Disconnect(reason);
    }

    public override string ToString() => _peer.ToString();
}
