using System.Net;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>One place the server takes connections: a UDP socket of its port, or a memory network.</summary>
internal interface IListener
{
    int Index { get; }
    int ConnectedCount { get; }
    /// <summary>Links kept in any state: connections, handshakes and goodbyes.</summary>
    int PeerObjects { get; }
    bool Idle { get; }
    /// <summary>Before an accept: run at the busy rate at once.</summary>
    void Wake();
    /// <summary>Drops to the idle rate when nobody is connected; true when idle.</summary>
    bool SetIdleIfEmpty();
    void CloseAll(byte[] bye);
    /// <summary>Stops; not graceful, the clients only hear silence.</summary>
    void Halt(bool graceful);
}

internal interface IConnectRequest
{
    NetDataReader Data { get; }
    IPEndPoint Remote { get; }
    /// <summary>The new link; null when the client is gone meanwhile.</summary>
    IPeerLink? Accept();
    void Refuse(byte[] reason);
}

public sealed partial class RoomServer
{
    /// <summary>The server on a <see cref="MemoryNetwork"/>: everything runs inside the network's run, on its clock.</summary>
    private sealed class MemoryListener(RoomServer server) : IListener, IMemoryServer
    {
        private readonly HashSet<MemoryEnd> _links = new();

        public int Index => 0;
        public int ConnectedCount => _links.Count(l => l.IsOpen);
        public int PeerObjects => _links.Count;
        public bool Idle => ConnectedCount == 0;
        public void Wake() { }
        public bool SetIdleIfEmpty() => Idle;

        public void CloseAll(byte[] bye)
        {
            foreach (var l in _links.ToArray()) l.Close(bye);
        }

        public void Halt(bool graceful)
        {
            foreach (var l in _links.ToArray())
            {
                if (graceful) l.Close();
                else l.GoSilent();
            }
            _links.Clear();
        }

        public void OnRequest(MemoryRequest request) => server.OnConnectionRequest(this, new Request(request, this));
        public void OnOpened(MemoryEnd link) => server.SessionOf(this, link);

        public void OnReceived(MemoryEnd link, NetDataReader data, Delivery how)
        {
            try { server.OnReceive(this, link, data, how); }
            catch (Exception e) { server.Log(LogKind.Error, $"socket 0: error handling a packet: {e}"); }
        }

        public void OnClosed(MemoryEnd link, LinkEnd why)
        {
            _links.Remove(link);
            server.OnPeerDisconnected(this, link, why);
        }

        public void Turn()
        {
            if (server._running) server.HousekeepingTurn();
        }

        private sealed class Request(MemoryRequest r, MemoryListener owner) : IConnectRequest
        {
            public NetDataReader Data => r.Data;
            public IPEndPoint Remote => r.Remote;
            public IPeerLink? Accept()
            {
                var link = r.Accept();
                if (link != null) owner._links.Add(link);
                return link;
            }
            public void Refuse(byte[] reason) => r.Refuse(reason);
        }
    }
}
