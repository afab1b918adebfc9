using Hideaway.Rooms;

namespace Hideaway.Rooms.Cluster;

/// <summary>A room as a node reports it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] int Players,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool Open,
    [property: Id(4)] bool Visible,
    [property: Id(5)] Dictionary<string, int> Props,
    [property: Id(6)] string[] LobbyKeys);

/// <summary>Everything a node tells the lobby, every refresh: where clients reach it, its load, and all its rooms.</summary>
[GenerateSerializer, Immutable]
public sealed record NodeReport(
    [property: Id(0)] string Node,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] int Clients,
    [property: Id(4)] bool Draining,
    [property: Id(5)] List<RoomEntry> Rooms,
    [property: Id(6)] int LeaseMs);

[GenerateSerializer, Immutable]
public sealed record ClusterLoad([property: Id(0)] int Clients, [property: Id(1)] int Nodes);

/// <summary>A room's place: its name and node, or why there is none.</summary>
[GenerateSerializer, Immutable]
public sealed record PlaceAnswer(
    [property: Id(0)] string Room,
    [property: Id(1)] string Node,
    [property: Id(2)] string Host,
    [property: Id(3)] int Port,
    [property: Id(4)] short Code,
    [property: Id(5)] string Message)
{
    public bool Ok => Code == 0;
    public static PlaceAnswer Fail(short code, string message) => new("", "", "", 0, code, message);
}

[GenerateSerializer, Immutable]
public sealed record ListingAnswer([property: Id(0)] long Version, [property: Id(1)] List<RoomEntry> Rooms);

/// <summary>
/// The lobby of one application id and version across the cluster (the grain's key is "id/version"): listings,
/// unique names, placement of new rooms, random join and the count of clients. Its state is only what the nodes
/// report, so a fresh activation (after its silo died) is whole again after one round of reports.
/// </summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    Task<ClusterLoad> Report(NodeReport report);
    /// <summary>Names a new room (<paramref name="room"/>'s name, or a fresh one when empty) and picks the least loaded node that takes rooms.</summary>
    Task<PlaceAnswer> Place(string askingNode, RoomEntry room, int reserveMs);
    Task<PlaceAnswer> FindRandom(int maxPlayers, Dictionary<string, int> expected, int reserveMs);
    /// <summary>The listing, or null when it has not changed since <paramref name="knownVersion"/>.</summary>
    Task<ListingAnswer?> Listing(long knownVersion, int max);
}

// made on the node that asks first: the lobby needs no particular place, and its state comes back from the reports wherever it is made again
[Orleans.Placement.PreferLocalPlacement]
public sealed class LobbyGrain : Grain, ILobbyGrain
{
    private sealed class NodeState
    {
        public required string Host;
        public int Port, Clients, LeaseMs;
        public bool Draining;
        public DateTime Seen;
        public int Placed; // rooms sent here since its last report
    }

    private sealed class RoomState
    {
        public required RoomEntry Entry;
        public required string Node;
        public long Order;
        public DateTime PendingUntil; // placed, not reported yet
        public readonly List<DateTime> Reserved = new(); // random joins on their way
    }

    private readonly Dictionary<string, NodeState> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomState> _rooms = new(StringComparer.Ordinal);
    private readonly SortedDictionary<long, RoomState> _byOrder = new(); // listing and random-join order
    private readonly string _prefix = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.Next())).ToLowerInvariant();
    private long _order, _counter;
    // a fresh activation starts its versions far from any earlier one's, so no node mistakes its listing for one it has
    private long _version = Random.Shared.NextInt64(1, long.MaxValue / 2);
    private readonly DateTime _activatedAt = DateTime.UtcNow;
    // until every node has reported once, a fresh activation's listing is partial: nodes keep the one they have
    private const int WarmUpMs = 2500;

    /// <summary>Where this process's node writes its log; a line says when the lobby comes alive here.</summary>
    internal static Action<string>? NodeLog;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        NodeLog?.Invoke($"cluster: the lobby of {this.GetPrimaryKeyString()} is active on this node");
        return Task.CompletedTask;
    }

    public Task<ClusterLoad> Report(NodeReport r)
    {
        var now = DateTime.UtcNow;
        if (!_nodes.TryGetValue(r.Node, out var n)) _nodes[r.Node] = n = new NodeState { Host = r.Host };
        n.Host = r.Host; n.Port = r.Port; n.Clients = r.Clients; n.Draining = r.Draining; n.Seen = now; n.LeaseMs = r.LeaseMs; n.Placed = 0;
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in r.Rooms)
        {
            reported.Add(e.Name);
            if (_rooms.TryGetValue(e.Name, out var room))
            {
                if (room.Node != r.Node) continue; // the name is another node's: the first one keeps it
                var joined = e.Players - room.Entry.Players;
                if (room.PendingUntil == default && joined > 0) room.Reserved.RemoveRange(0, Math.Min(joined, room.Reserved.Count));
                room.PendingUntil = default;
                if (!Same(room.Entry, e)) { room.Entry = e; _version++; }
            }
            else
            {
                Add(new RoomState { Entry = e, Node = r.Node, Order = ++_order });
            }
        }
        foreach (var gone in _rooms.Values.Where(x => x.Node == r.Node && !reported.Contains(x.Entry.Name) && x.PendingUntil < now).ToList()) Remove(gone);
        Expire(now);
        return Task.FromResult(new ClusterLoad(_nodes.Values.Sum(x => x.Clients), _nodes.Count));
    }

    public Task<PlaceAnswer> Place(string askingNode, RoomEntry room, int reserveMs)
    {
        var now = DateTime.UtcNow;
        Expire(now);
        var name = room.Name;
        if (name.Length == 0)
        {
            do name = $"{_prefix}-{++_counter}"; while (_rooms.ContainsKey(name));
        }
        else if (_rooms.ContainsKey(name)) return Task.FromResult(PlaceAnswer.Fail(FailureCode.RoomNameTaken, $"room {name} exists"));
        // least loaded by clients, with the rooms just sent there counted until the node reports again; the asking node wins a tie
        string? best = null;
        var bestLoad = int.MaxValue;
        foreach (var (id, n) in _nodes)
        {
            if (n.Draining) continue;
            var load = n.Clients + 2 * n.Placed;
            if (load < bestLoad || (load == bestLoad && id == askingNode)) { best = id; bestLoad = load; }
        }
        if (best == null) return Task.FromResult(PlaceAnswer.Fail(FailureCode.RoomClosed, "no node takes new rooms"));
        var node = _nodes[best];
        node.Placed++;
        Add(new RoomState { Entry = room with { Name = name, Players = 1 }, Node = best, Order = ++_order, PendingUntil = now.AddMilliseconds(reserveMs) });
        return Task.FromResult(new PlaceAnswer(name, best, node.Host, node.Port, 0, ""));
    }

    public Task<PlaceAnswer> FindRandom(int maxPlayers, Dictionary<string, int> expected, int reserveMs)
    {
        var now = DateTime.UtcNow;
        Expire(now);
        foreach (var room in _byOrder.Values)
        {
            var n = _nodes[room.Node];
            if (n.Draining) continue;
            room.Reserved.RemoveAll(t => t <= now);
            var e = room.Entry;
            if (!e.Open || !e.Visible || e.Players + room.Reserved.Count >= e.MaxPlayers) continue;
            if (maxPlayers != 0 && e.MaxPlayers != maxPlayers) continue;
            if (!expected.All(x => e.Props.TryGetValue(x.Key, out var v) && v == x.Value)) continue;
            room.Reserved.Add(now.AddMilliseconds(reserveMs));
            return Task.FromResult(new PlaceAnswer(e.Name, room.Node, n.Host, n.Port, 0, ""));
        }
        return Task.FromResult(PlaceAnswer.Fail(FailureCode.NoMatchFound, "no match found"));
    }

    public Task<ListingAnswer?> Listing(long knownVersion, int max)
    {
        var now = DateTime.UtcNow;
        Expire(now);
        if (knownVersion == _version || now < _activatedAt.AddMilliseconds(WarmUpMs)) return Task.FromResult<ListingAnswer?>(null);
        var list = _byOrder.Values.Where(x => x.Entry.Visible).Take(max).Select(x => x.Entry).ToList();
        return Task.FromResult<ListingAnswer?>(new ListingAnswer(_version, list));
    }

    // a node that has not reported within its lease is gone, and its rooms with it
    private void Expire(DateTime now)
    {
        foreach (var (id, n) in _nodes.Where(x => x.Value.Seen.AddMilliseconds(x.Value.LeaseMs) < now).ToList())
        {
            _nodes.Remove(id);
            foreach (var room in _rooms.Values.Where(x => x.Node == id).ToList()) Remove(room);
            _version++;
        }
        foreach (var room in _rooms.Values.Where(x => x.PendingUntil != default && x.PendingUntil < now).ToList()) Remove(room);
    }

    private void Add(RoomState room)
    {
        _rooms[room.Entry.Name] = room;
        _byOrder[room.Order] = room;
        _version++;
    }

    private void Remove(RoomState room)
    {
        _rooms.Remove(room.Entry.Name);
        _byOrder.Remove(room.Order);
        _version++;
    }

    private static bool Same(RoomEntry a, RoomEntry b) =>
        a.Players == b.Players && a.MaxPlayers == b.MaxPlayers && a.Open == b.Open && a.Visible == b.Visible;
}
