using System.Net;
using Hideaway.Rooms.Transport;

namespace Hideaway.Rooms.Server;

/// <summary>Where a connection stands: handshaking (no client slot yet), a client holding a slot, or out.</summary>
internal enum SessionState { Pending, Client, Out }

internal sealed class Session
{
    public readonly IPeerLink Peer;
    public readonly long Id;
    public readonly IPAddress Address;
    public readonly int ShardIndex;
    /// <summary>Written under the admission lock.</summary>
    public SessionState State = SessionState.Pending;
    public readonly double HandshakeDeadline;
    public ServerRoom? Room;
    public int Number;
    public bool InLobby;
    /// <summary>A create or random join is with the directory.</summary>
    public bool LobbyBusy;
    public bool Gone;
    public int LastSequence;
    /// <summary>The client's public key, from its hello; tickets issued for it are bound to it.</summary>
    public byte[] Key = [], KeyHash = [];
    private double _tokens, _lastRefill;
    private readonly double _rate, _burst;
    private double _logWindow;
    private int _logCount;
    private double _secondStart;
    private int _inSecond;
    /// <summary>Told to go for sending far over its rate.</summary>
    public bool Flooded;

    public Session(IPeerLink peer, long id, int shard, ServerSettings s, double now)
    {
        Peer = peer; Id = id; ShardIndex = shard; Address = peer.Remote.Address;
        _rate = s.MessagesPerSecond; _burst = Math.Max(s.MessageBurst, 1); _tokens = _burst; _lastRefill = now;
        HandshakeDeadline = now + s.HandshakeTimeoutMs / 1000.0;
    }

    public bool TakeToken(double now)
    {
        _tokens = Math.Min(_burst, _tokens + (now - _lastRefill) * _rate);
        _lastRefill = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }

    /// <summary>Counts a packet in the current one-second window; returns the count of a window that just ended, else -1.</summary>
    public int CountPacket(double now, out int inThisSecond)
    {
        var ended = -1;
        if (now - _secondStart >= 1) { ended = _inSecond; _secondStart = now; _inSecond = 0; }
        inThisSecond = ++_inSecond;
        return ended;
    }

    public bool MayLog(double now, int perSecond)
    {
        if (now - _logWindow >= 1) { _logWindow = now; _logCount = 0; }
        return _logCount++ < perSecond;
    }
}

internal sealed class ServerRoom(string name, int maxPlayers, bool open, bool visible, Dictionary<string, int> props, string[] lobbyKeys)
{
    public readonly string Name = name;
    public readonly int MaxPlayers = maxPlayers;
    public bool Open = open;
    public bool Visible = visible;
    public readonly Dictionary<string, int> Props = props;
    public readonly string[] LobbyKeys = lobbyKeys;
    public readonly List<Session> Members = new(); // joining order
    public int Master;
    public int NextNumber = 1; // never reused, so late messages from a leaver cannot hit a newcomer's objects
    public readonly Dictionary<int, ViewState> Views = new();
    public readonly List<CacheItem> Cache = new();
    public bool Dead;
    /// <summary>Creation order, and whether the room is in the random-join index.</summary>
    public long Seq;
    public bool Joinable;
}

internal sealed class ViewState(int id, int creator, int owner, string path, float x, float y, float z)
{
    public readonly int Id = id;
    public readonly int Creator = creator;
    public int Owner = owner;
    public readonly string Path = path;
    public readonly float X = x, Y = y, Z = z;
}

/// <summary>A kept message (Event set) or an instantiation (View set, sent with its current owner).</summary>
internal sealed record CacheItem(int Sender, int ViewId, byte[]? Event, ViewState? View);
