using Hideaway.Rooms;

namespace Hideaway.Rooms.Server;

/// <summary>A room as the lobby lists it. <see cref="Props"/> holds every property (random join matches on them); the listing shows the <see cref="LobbyKeys"/>.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool Open, bool Visible, IReadOnlyDictionary<string, int> Props, string[] LobbyKeys)
{
    public bool Joinable(int maxPlayers, IReadOnlyDictionary<string, int> expected)
    {
        if (!Open || !Visible || PlayerCount >= MaxPlayers) return false;
        if (maxPlayers != 0 && MaxPlayers != maxPlayers) return false;
        foreach (var e in expected) if (!Props.TryGetValue(e.Key, out var v) || v != e.Value) return false;
        return true;
    }
}

/// <summary>A room a client asks for.</summary>
public sealed record RoomRequest(string Name, int MaxPlayers, bool Open, bool Visible, Dictionary<string, int> Props, string[] LobbyKeys);

/// <summary>The client asking for a room: its name on this node, and the hash of its key, which a ticket for it is bound to.</summary>
public readonly record struct Asker(string Player, byte[] KeyHash);

public enum PlacementKind { Here, There, Failed }

/// <summary>
/// Where a new room goes or which room a random join found: on this node, on another one (its address and a join
/// ticket for it), or nowhere (a failure code and its message).
/// </summary>
public readonly record struct Placement(PlacementKind Kind, string Room, string Host, int Port, byte[]? Ticket, short Code, string Message)
{
    public static Placement Here(string room) => new(PlacementKind.Here, room, "", 0, null, 0, "");
    public static Placement There(string room, string host, int port, byte[] ticket) => new(PlacementKind.There, room, host, port, ticket, 0, "");
    public static Placement Failed(short code, string message) => new(PlacementKind.Failed, "", "", 0, null, code, message);
}

/// <summary>What a directory may ask of the node it serves.</summary>
public interface IDirectoryHost
{
    /// <summary>The rooms this node hosts, in creation order.</summary>
    IReadOnlyList<RoomListing> LocalRooms();
    int ClientCount { get; }
    /// <summary>The UDP port clients reach this node on.</summary>
    int Port { get; }
    int RoomCount { get; }
    /// <summary>A draining node takes no new rooms.</summary>
    bool Draining { get; }
    /// <summary>Listing changes are waiting to go out to the lobby.</summary>
    void ListingChanged();
    void Log(string line);
}

/// <summary>
/// The global part of the lobby: where new rooms go and their unique names, random join, the listing lobby clients
/// see, and the limit of concurrent users. The default keeps all of it in this process; a cluster shares it between
/// nodes. Calls come with the lobby lock held; an answer may come at once (on the calling thread) or later from
/// another thread.
/// </summary>
public interface IRoomDirectory
{
    void Start(IDirectoryHost host);
    void Stop();
    /// <summary>Whether one more client may take a slot, beyond this node's own limit.</summary>
    bool MayAdmit(out string why);
    /// <summary>Decides where a new room goes and what it is called. <paramref name="asker"/> is who a ticket would be for.</summary>
    void Place(Asker asker, RoomRequest request, Action<Placement> answer);
    /// <summary>Finds the first open, visible, non-full room whose properties match.</summary>
    void FindRandom(Asker asker, int maxPlayers, IReadOnlyDictionary<string, int> expected, Action<Placement> answer);
    /// <summary>A room hosted here was created, changed or ended.</summary>
    void Changed(RoomListing room, bool gone);
    /// <summary>What the lobby lists now, at most <paramref name="max"/> rooms.</summary>
    IReadOnlyList<RoomListing> Listing(int max);
    bool HasChanges { get; }
    /// <summary>Rooms whose listing changed since the last call, each with whether it left the listing.</summary>
    List<(RoomListing Room, bool Removed)> TakeChanges();
}

/// <summary>The lobby of one server: every room, every name and every client are here.</summary>
internal sealed class LocalDirectory(RoomServer server) : IRoomDirectory
{
    private readonly Dictionary<string, (RoomListing Room, bool Gone)> _changed = new(StringComparer.Ordinal);
    private readonly string _roomPrefix = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.Next())).ToLowerInvariant();
    private long _roomCounter;
    private IDirectoryHost? _host;

    public void Start(IDirectoryHost host) => _host = host;
    public void Stop() { }

    public bool MayAdmit(out string why) { why = ""; return true; }

    public void Place(Asker asker, RoomRequest request, Action<Placement> answer)
    {
        if (_host!.Draining) { answer(Placement.Failed(FailureCode.RoomClosed, "the server is draining and takes no new rooms")); return; }
        var name = request.Name;
        if (name.Length == 0)
        {
            do name = $"{_roomPrefix}-{Interlocked.Increment(ref _roomCounter)}"; while (server.HostsRoom(name));
        }
        else if (server.HostsRoom(name)) { answer(Placement.Failed(FailureCode.RoomNameTaken, $"room {name} exists")); return; }
        answer(Placement.Here(name));
    }

    public void FindRandom(Asker asker, int maxPlayers, IReadOnlyDictionary<string, int> expected, Action<Placement> answer)
    {
        var found = server.FirstJoinable(maxPlayers, expected);
        answer(found != null ? Placement.Here(found) : Placement.Failed(FailureCode.NoMatchFound, "no match found"));
    }

    public void Changed(RoomListing room, bool gone)
    {
        _changed[room.Name] = (room, gone);
        if (_changed.Count == 1) _host!.ListingChanged();
    }

    public IReadOnlyList<RoomListing> Listing(int max) => server.LocalRooms().Where(r => r.Visible).Take(max).ToList();

    public bool HasChanges => _changed.Count > 0;

    public List<(RoomListing Room, bool Removed)> TakeChanges()
    {
        var list = _changed.Values.Select(c => (c.Room, c.Gone || !c.Room.Visible)).ToList();
        _changed.Clear();
        return list;
    }
}
