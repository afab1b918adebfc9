using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Hideaway.Rooms.Transport;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>Engine tick of a socket with clients (resends, acknowledgements, time-outs) and of one without.</summary>
    private const int BusyUpdateMs = 5, IdleUpdateMs = 500;

    /// <summary>
    /// Kernel receive buffer asked for each socket: what arrives while its receive thread is busy waits here
    /// rather than being dropped. The network library asks for 1 MiB; the kernel caps the request at
    /// net.core.rmem_max.
    /// </summary>
    private const int ReceiveBufferBytes = 8 << 20;

    /// <summary>Whether every socket is read by a blocking receive thread (the setting on, and an engine that allows it).</summary>
    public bool BlockingReceive => Sockets.Any() && Sockets.All(s => s.Net.LeanReceive);

    /// <summary>The smallest kernel receive buffer of the sockets, in bytes, as the kernel reports it (0 before start).</summary>
    public int SocketReceiveBufferBytes => Sockets.Any() ? Sockets.Min(s => s.ReceiveBuffer) : 0;

    /// <summary>Packets waiting in the sockets' pools.</summary>
    internal int PooledPackets => Sockets.Sum(s => s.Net.PoolCount);
    /// <summary>Packets handed to the sockets' pools as clients arrived.</summary>
    internal int StockedPackets => Sockets.Sum(s => s.Stocked);

    private IEnumerable<Shard> Sockets => _shards.OfType<Shard>();

    /// <summary>
    /// One UDP socket of the shared port. Its packets are handled right on its receive thread, so a client's packets
    /// are handled one at a time and in order; time-outs come from the engine's tick thread.
    /// </summary>
    private sealed class Shard : INetEventListener, IListener
    {
        private readonly RoomServer _server;
        public readonly SocketEngine Net;
        public readonly int Index;
        public int ReceiveBuffer { get; private set; }
        int IListener.Index => Index;
        public int ConnectedCount => Net.ConnectedPeersCount;
        public void CloseAll(byte[] bye) => Net.DisconnectAll(bye);
        public void Halt(bool graceful) => Net.Halt(graceful);

        public Shard(RoomServer server, int index)
        {
            _server = server;
            Index = index;
            Net = new SocketEngine(this)
            {
                UnsyncedEvents = true,
                AutoRecycle = true,
                UpdateTime = IdleUpdateMs,
                DisconnectTimeout = server._settings.DisconnectTimeoutMs,
                PingInterval = Math.Clamp(server._settings.DisconnectTimeoutMs / 4, 50, 1000),
                // the receive thread blocks in a poll this long between packets; it only bounds how long Stop takes
                ReceivePollingTime = 250_000,
                // packets come from and go back to this pool; one that runs dry allocates, and one that is full lets
                // the returned packets go to the collector. Reliable packets stay out until acknowledged, so a lagging
                // socket holds several per client: room for 16 per client of this socket, and never under 8,192.
                PacketPoolSize = PoolSize(server._settings),
                ThreadStarted = () => LibraryLog.t_server = server,
                UnconnectedMessagesEnabled = server._settings.AnswerDiscovery,
                BroadcastReceiveEnabled = server._settings.AnswerDiscovery,
            };
        }

        private static int PoolSize(ServerSettings settings) =>
            (int)Math.Clamp(16L * settings.MaxClients / Math.Max(1, settings.EffectiveShards), 8192, 1 << 20);

        public bool Start(IPAddress bind, int port, bool shared)
        {
            Net.ReuseAddress = shared;
            if (!Net.Start(bind, port, _server._settings.BlockingReceive)) return false;
            if (Net.Udp is { } udp)
            {
                try { udp.ReceiveBufferSize = ReceiveBufferBytes; }
                catch (SocketException) { } // a kernel that refuses keeps the engine's size
                ReceiveBuffer = udp.ReceiveBufferSize;
            }
            return true;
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

        public void OnConnectionRequest(ConnectionRequest request) => _server.OnConnectionRequest(this, new Request(request));
        public void OnPeerConnected(NetPeer peer)
        {
            _server.SessionOf(this, PeerLink.Of(peer));
            StockPool();
        }

        // Reliable packets stay out of the pool until the client acknowledges them, so under lag a socket has several
        // per client out at once, and each one past what the pool holds is a new packet (and later a bigger array).
        // The pool is stocked as clients arrive, so that relaying does not allocate when the clients fall behind.
        private const int StockPerClient = 4;
        internal int Stocked => Net.Stocked;

        private void StockPool() => Net.StockPool(StockPerClient * Net.ConnectedPeersCount);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => _server.OnPeerDisconnected(this, PeerLink.Of(peer), LiteClientTransport.EndOf(info.Reason));
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            // what handling a packet allocates, sends included: nothing, once a room is under way
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                _server.OnReceive(this, PeerLink.Of(peer), reader, method == DeliveryMethod.ReliableOrdered ? Delivery.Reliable : Delivery.Latest);
                _server.Stats.AddHandlerAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            catch (Exception e)
            {
                // a fault in one handler must not stop every client on this socket
                _server.Log(LogKind.Error, $"socket {Index}: error handling a packet: {e}");
            }
        }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            if (_server.DiscoveryAnswer(remoteEndPoint, reader) is { } answer) Net.SendUnconnectedMessage(answer, remoteEndPoint);
        }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }

    private sealed class Request(ConnectionRequest r) : IConnectRequest
    {
        public NetDataReader Data => r.Data;
        public IPEndPoint Remote => r.RemoteEndPoint;
        public IPeerLink? Accept() => r.Accept() is { } p ? PeerLink.Of(p) : null;
        public void Refuse(byte[] reason) => r.RejectForce(reason);
    }
}
