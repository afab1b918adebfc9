using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Hideaway.RoomServer;

public sealed partial class RoomServer
{
    /// <summary>Engine tick of a socket with clients (resends, acknowledgements, time-outs) and of one without.</summary>
    private const int BusyUpdateMs = 5, IdleUpdateMs = 500;

    /// <summary>
    /// One UDP socket of the shared port. Its packets are handled right on its receive thread, so a client's packets
    /// are handled one at a time and in order; time-outs come from the engine's tick thread.
    /// </summary>
    private sealed class Shard : INetEventListener
    {
        private readonly RoomServer _server;
        public readonly NetManager Net;
        public readonly int Index;

        public Shard(RoomServer server, int index)
        {
            _server = server;
            Index = index;
            Net = new NetManager(this)
            {
                UnsyncedEvents = true,
                AutoRecycle = true,
                UpdateTime = IdleUpdateMs,
                DisconnectTimeout = server._settings.DisconnectTimeoutMs,
                IPv6Enabled = false,
                // the receive thread blocks in a poll this long between packets; it only bounds how long Stop takes
                ReceivePollingTime = 250_000,
                // packets come from and go back to this pool; a pool that runs dry under a burst allocates
                PacketPoolSize = 8192,
            };
        }

        public bool Start(IPAddress bind, int port, bool shared)
        {
            Net.ReuseAddress = shared;
            return Net.Start(bind, IPAddress.IPv6Any, port);
        }

        public bool Idle => Net.UpdateTime == IdleUpdateMs;
        public int PeerObjects => Net.GetPeersCount(ConnectionState.Any);

        /// <summary>Before an accept: tick at the busy rate at once. Only the housekeeping thread changes the rate.</summary>
        public void Wake()
        {
            if (Net.UpdateTime == BusyUpdateMs) return;
            Net.UpdateTime = BusyUpdateMs;
            Net.TriggerUpdate();
        }

        /// <summary>Drops to the idle tick when nobody is connected; true when idle.</summary>
        public bool SetIdleIfEmpty()
        {
            if (Net.ConnectedPeersCount > 0) return false;
            Net.UpdateTime = IdleUpdateMs;
            return true;
        }

        public void OnConnectionRequest(ConnectionRequest request) => _server.OnConnectionRequest(this, request);
        public void OnPeerConnected(NetPeer peer) => _server.SessionOf(this, peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => _server.OnPeerDisconnected(this, peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            // what handling a packet allocates, sends included: nothing, once a room is under way
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                _server.OnReceive(this, peer, reader, method);
                _server.Stats.AddHandlerAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            catch (Exception e)
            {
                // a fault in one handler must not stop every client on this socket
                _server.Log(LogKind.Error, $"socket {Index}: error handling a packet: {e}");
            }
        }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
