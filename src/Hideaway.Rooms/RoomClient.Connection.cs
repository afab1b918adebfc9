using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Hideaway.Rooms;

/// <summary>Connecting, the handshake, disconnecting and what each disconnect means.</summary>
public sealed partial class RoomClient
{
    /// <summary>Connects with the stored settings. Answer: <see cref="OnConnectedToMaster"/> or <see cref="OnDisconnected"/>.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected) return false;
        if (!_net.IsRunning)
        {
            var ok = Settings.ManualNetworkUpdate ? _net.StartInManualMode(0) : _net.Start();
            if (!ok) { Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused)); return false; }
            _lastManualUpdate = Time;
        }
        IPEndPoint ep;
        try
        {
            ep = NetUtils.MakeEndPoint(Settings.Address, Settings.Port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused));
            return false;
        }
        _localDisconnect = DisconnectCause.None;
        State = ClientState.Connecting;
        _endPoint = ep;
        _handshake = HandshakeData([]);
        _handshakeRetries = _cookieRetries = 0;
        _peer = _net.Connect(ep, _handshake);
        return true;
    }

    private IPEndPoint? _endPoint;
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

    /// <summary>Leaves everything and tells the server, so others see this player leave rather than time out.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected || State == ClientState.Disconnecting) return;
        _localDisconnect = DisconnectCause.DisconnectByClientLogic;
        State = ClientState.Disconnecting;
        _peer?.Disconnect();
        if (Settings.ManualNetworkUpdate) _net.ManualUpdate(0);
    }

    /// <summary>
    /// For a process about to end: disconnects, waits up to <paramref name="wait"/> for the server to confirm the
    /// goodbye (a lost one is sent again meanwhile), then stops the network. Delivers no callbacks.
    /// </summary>
    public void Close(TimeSpan wait)
    {
        var peer = _peer;
        Disconnect();
        if (peer != null && !Settings.ManualNetworkUpdate)
        {
            var until = DateTime.UtcNow + wait;
            while (peer.ConnectionState != ConnectionState.Disconnected && DateTime.UtcNow < until) Thread.Sleep(5);
        }
        Dispose();
    }

    /// <summary>Runs the network and delivers every callback on the calling thread.</summary>
    public void Poll()
    {
        if (Settings.ManualNetworkUpdate && _net.IsRunning)
        {
            var now = Time;
            _net.ManualUpdate((float)((now - _lastManualUpdate) * 1000));
            _lastManualUpdate = now;
        }
        while (_pending.Count > 0) Safe(_pending.Dequeue());
        if (IsMessageQueueRunning) DrainHeld();
        _net.PollEvents();
        if (InRoom) SendSyncs();
    }

    public void Dispose()
    {
        _key?.Dispose();
        if (_net.IsRunning)
        {
            _peer?.Disconnect();
            _net.Stop(true);
        }
    }

    /// <summary>The client's socket, for tools that wait on many clients at once; null before <see cref="Connect"/>.</summary>
    internal Socket? Socket => _net.Udp;

    /// <summary>Drops the socket without a word to the server, as a crashed process would.</summary>
    internal void Abandon() => _net.Stop(false);

    /// <summary>Sends raw bytes, bypassing every client-side check.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => _peer?.Send(data, method);

    // the connection is up; the server gives this client a slot once its hello comes back over it
    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != _peer || (State != ClientState.Connecting && _switch == null)) return;
        _w.Reset();
        _w.Put(Op.Hello);
        Wire.PutBlob(_w, PublicKey);
        peer.Send(_w, DeliveryMethod.ReliableOrdered);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return; // the node this client just left for another one
        var setting = State == ClientState.Connecting || _switch != null;
        // The server keeps nothing for a connection until the client shows that it receives at its address: the
        // first request is answered with a cookie for it, and the request again with that cookie gets in.
        if (setting && info.Reason == DisconnectReason.ConnectionRejected && _localDisconnect == DisconnectCause.None && _endPoint != null
            && Handshake.ReadRetry(info.AdditionalData) is { } cookie && _cookieRetries++ < 3)
        {
            _handshake = HandshakeData(cookie);
            _peer = _net.Connect(_endPoint, _handshake);
            return;
        }
        // A busy server can see our first packets before it has filed the connection it just accepted, and then
        // says it does not know us. Before the handshake is complete nobody has seen this connection: try again.
        if (setting && info.Reason == DisconnectReason.PeerNotFound && _localDisconnect == DisconnectCause.None
            && _endPoint != null && _handshakeRetries++ < 2)
        {
            _peer = _net.Connect(_endPoint, _handshake);
            return;
        }
        var cause = _localDisconnect != DisconnectCause.None ? _localDisconnect : MapCause(info);
        _switch = null;
        var wasInRoom = CurrentRoom != null;
        ResetRoom();
        _roomList.Clear();
        _peer = null;
        State = ClientState.Disconnected;
        if (wasInRoom) Safe(() => OnLeftRoom?.Invoke());
        Safe(() => OnDisconnected?.Invoke(cause));
    }

    private static DisconnectCause MapCause(DisconnectInfo info)
    {
        switch (info.Reason)
        {
            case DisconnectReason.ConnectionFailed:
                return DisconnectCause.ServerTimeout;
            // an established connection went silent, whichever side noticed first: the game treats both as this
            // device having lost the service
            case DisconnectReason.Timeout:
            case DisconnectReason.PeerNotFound:
                return DisconnectCause.ClientTimeout;
            case DisconnectReason.DisconnectPeerCalled:
                return DisconnectCause.DisconnectByClientLogic;
            case DisconnectReason.ConnectionRejected:
                return Handshake.ReadRefusal(info.AdditionalData)?.Item1 ?? DisconnectCause.ConnectionRefused;
            case DisconnectReason.RemoteConnectionClose:
                return Handshake.ReadRefusal(info.AdditionalData)?.Item1 ?? DisconnectCause.DisconnectByServerLogic;
            default:
                return DisconnectCause.ConnectionRefused;
        }
    }
}
