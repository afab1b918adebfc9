using System.Net.Sockets;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

/// <summary>Connecting, the handshake, disconnecting and what each disconnect means.</summary>
public sealed partial class RoomClient
{
    /// <summary>Connects with the stored settings. Answer: <see cref="OnConnected"/> or <see cref="OnDisconnected"/>.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected) return false;
        if (!_net.IsRunning)
        {
            if (!_net.Start()) { Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused)); return false; }
            _net.Tick(Time);
        }
        var handshake = HandshakeData([]);
        var peer = _net.Connect(Settings.Address, Settings.Port, handshake);
        if (peer == null)
        {
            Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused));
            return false;
        }
        _localDisconnect = DisconnectCause.None;
        State = ClientState.Connecting;
        _host = Settings.Address;
        _port = Settings.Port;
        _handshake = handshake;
        _handshakeRetries = _cookieRetries = 0;
        _peer = peer;
        return true;
    }

    private string? _host;
    private int _port;
    private byte[] _handshake = [];
    private int _handshakeRetries, _cookieRetries;
    /// <summary>The server's cookie this connection was made with: it proves this client receives at its address.</summary>
    private byte[] _cookie = [];

    private System.Security.Cryptography.ECDsa? _key;
    private bool _keyMade;
    private byte[]? _publicKey;

    /// <summary>This client's own key, made on first use (null where the platform cannot); tests may put another in before connecting.</summary>
    internal System.Security.Cryptography.ECDsa? Key
    {
        get
        {
            if (!_keyMade) { _key = ClientKey.Make(); _keyMade = true; }
            return _key;
        }
        set { _key = value; _keyMade = true; _publicKey = null; }
    }

    internal byte[] PublicKey => _publicKey ??= ClientKey.Public(Key);

    /// <summary>What shows the node of this connection that a ticket is this client's.</summary>
    internal byte[] TicketProof(byte[] ticket) => Key is { } k && _cookie.Length > 0 ? ClientKey.Prove(k, ticket, _cookie) : [];

    private byte[] HandshakeData(byte[] cookie)
    {
        _cookie = cookie;
        _w.Reset();
        Handshake.Write(_w, Settings.AppId, Settings.AppVersion, cookie);
        return _w.CopyData();
    }

    /// <summary>
    /// Leaves everything and tells the server, so others see this player leave rather than time out. A client in a
    /// room leaves it first and closes once the server has answered, or after <see cref="LeaveWaitSeconds"/>: the
    /// server takes reliable messages in order, so its answer means that everything sent before reached it. Closing
    /// at once would throw away what a slow or lossy link still holds (the last clock step of a match, say), and the
    /// others would see this device go without it.
    /// </summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected || State == ClientState.Disconnecting) return;
        var inRoom = State is ClientState.InRoom or ClientState.Leaving;
        if (State == ClientState.InRoom) Send(Op.LeaveRoom);
        _localDisconnect = DisconnectCause.LeftByThisDevice;
        State = ClientState.Disconnecting;
        if (inRoom && _peer is { IsOpen: true }) { _closeBy = Time + LeaveWaitSeconds; _net.Flush(); return; }
        ClosePeer();
    }

    /// <summary>The longest a disconnect waits for the server to confirm that this client left its room.</summary>
    public const double LeaveWaitSeconds = 2;
    private double _closeBy = double.NaN;
    private bool Draining => !double.IsNaN(_closeBy);

    private void ClosePeer()
    {
        _closeBy = double.NaN;
        _peer?.Close();
        _net.Flush();
    }

    /// <summary>
    /// For a process about to end: disconnects, waits up to <paramref name="wait"/> in all for the server to confirm
    /// that this client left its room and then the goodbye (a lost one is sent again meanwhile), then stops the
    /// network. Delivers no callbacks.
    /// </summary>
    public void Close(TimeSpan wait)
    {
        var peer = _peer;
        _closing = true;
        Disconnect();
        var until = DateTime.UtcNow + wait;
        if (!Settings.PollByCaller)
        {
            // the room's answer first, read here with every callback held back
            while (Draining && peer is { IsOpen: true } && DateTime.UtcNow < until) { _net.Deliver(); Thread.Sleep(5); }
        }
        if (Draining) ClosePeer();
        if (peer != null && !Settings.PollByCaller)
            while (!peer.IsGone && DateTime.UtcNow < until) Thread.Sleep(5);
        Dispose();
    }

    private bool _closing;

    /// <summary>Runs the network and delivers every callback on the calling thread.</summary>
    public void Poll()
    {
        _net.Tick(Time);
        if (Draining && (Time >= _closeBy || _peer is not { IsOpen: true })) ClosePeer();
        while (_pending.Count > 0) Safe(_pending.Dequeue());
        if (DeliversMessages) DrainHeld();
        _net.Deliver();
        if (InRoom) SendSyncs();
    }

    public void Dispose()
    {
        _key?.Dispose();
        if (_net.IsRunning)
        {
            _peer?.Close();
            _net.Stop(true);
        }
    }

    /// <summary>The client's socket, for tools that wait on many clients at once; null before <see cref="Connect"/>.</summary>
    internal Socket? Socket => (_net as LiteClientTransport)?.Socket;

    /// <summary>Drops the socket without a word to the server, as a crashed process would.</summary>
    internal void Abandon() => _net.Stop(false);

    /// <summary>Sends raw bytes, bypassing every client-side check.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, Delivery method = Delivery.Reliable) => _peer?.Send(data, method);

    // the connection is up; the server gives this client a slot once its hello comes back over it
    private void OnPeerConnected(ILink peer)
    {
        if (peer != _peer || (State != ClientState.Connecting && _switch == null)) return;
        _w.Reset();
        _w.Put(Op.Hello);
        Wire.PutBlob(_w, PublicKey);
        peer.Send(_w, Delivery.Reliable);
    }

    private void OnPeerDisconnected(ILink peer, LinkEnd end, NetDataReader? data)
    {
        if (peer != _peer) return; // the node this client just left for another one
        var setting = State == ClientState.Connecting || _switch != null;
        // The server keeps nothing for a connection until the client shows that it receives at its address: the
        // first request is answered with a cookie for it, and the request again with that cookie gets in.
        if (setting && end == LinkEnd.Refused && _localDisconnect == DisconnectCause.None && _host != null
            && Handshake.ReadRetry(data) is { } cookie && _cookieRetries++ < 3)
        {
            _handshake = HandshakeData(cookie);
            _peer = _net.Connect(_host, _port, _handshake);
            return;
        }
        // A busy server can see our first packets before it has filed the connection it just accepted, and then
        // says it does not know us. Before the handshake is complete nobody has seen this connection: try again.
        if (setting && end == LinkEnd.Unknown && _localDisconnect == DisconnectCause.None
            && _host != null && _handshakeRetries++ < 2)
        {
            _peer = _net.Connect(_host, _port, _handshake);
            return;
        }
        var cause = _localDisconnect != DisconnectCause.None ? _localDisconnect : MapCause(end, data);
        _switch = null;
        _closeBy = double.NaN;
        var wasInRoom = CurrentRoom != null;
        ResetRoom();
        _roomList.Clear();
        _peer = null;
        State = ClientState.Disconnected;
        if (wasInRoom) Safe(() => OnOutOfRoom?.Invoke());
        Safe(() => OnDisconnected?.Invoke(cause));
    }

    private static DisconnectCause MapCause(LinkEnd end, NetDataReader? data)
    {
        switch (end)
        {
            case LinkEnd.NeverAnswered:
                return DisconnectCause.ServerTimeout;
            // an established connection went silent, whichever side noticed first: the game treats both as this
            // device having lost the service
            case LinkEnd.Silent:
            case LinkEnd.Unknown:
                return DisconnectCause.ClientTimeout;
            case LinkEnd.ClosedHere:
                return DisconnectCause.LeftByThisDevice;
            case LinkEnd.Refused:
                return Handshake.ReadRefusal(data)?.Item1 ?? DisconnectCause.ConnectionRefused;
            case LinkEnd.ClosedThere:
                return Handshake.ReadRefusal(data)?.Item1 ?? DisconnectCause.SentAwayByServer;
            default:
                return DisconnectCause.ConnectionRefused;
        }
    }
}
