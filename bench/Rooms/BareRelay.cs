using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Hideaway.Bench.Rooms;

/// <summary>
/// The baseline: plain LiteNetLib on one socket, no rooms and no checks. Clients name their pair in the connect data;
/// every packet goes on to the pair's other client with the delivery it came with.
/// </summary>
public sealed class BareRelay : INetEventListener
{
    private readonly NetManager _net;
    private readonly Dictionary<int, NetPeer?[]> _pairs = new();

    public BareRelay()
    {
        // same engine settings as the room server's sockets, events straight from the receive thread
        _net = new NetManager(this) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false, DisconnectTimeout = 5000 };
    }

    public int Port => _net.LocalPort;
    public bool Start(int port) => _net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port);
    public void Stop() => _net.Stop(true);

    public void OnConnectionRequest(ConnectionRequest request)
    {
        if (!request.Data.TryGetInt(out var pair) || !request.Data.TryGetBool(out var creator)) { request.Reject(); return; }
        var peer = request.Accept();
        if (peer == null) return;
        peer.Tag = (pair, creator);
        lock (_pairs)
        {
            if (!_pairs.TryGetValue(pair, out var two)) _pairs[pair] = two = new NetPeer?[2];
            two[creator ? 0 : 1] = peer;
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not (int pair, bool creator)) return;
        NetPeer? other;
        lock (_pairs) other = _pairs.TryGetValue(pair, out var two) ? two[creator ? 1 : 0] : null;
        other?.Send(reader.RawData, reader.Position, reader.AvailableBytes, channel, method);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not (int pair, bool creator)) return;
        lock (_pairs) if (_pairs.TryGetValue(pair, out var two) && two[creator ? 0 : 1] == peer) two[creator ? 0 : 1] = null;
    }

    public void OnPeerConnected(NetPeer peer) { }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
