using Hideaway.Rooms;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>
/// The lobby: who watches the listings, and room creation and random join. Where a new room goes, which room a random
/// join finds and what the listing shows are the directory's to say; the rooms this node hosts are kept here.
/// </summary>
public sealed partial class RoomServer : IDirectoryHost
{
    private readonly object _directory = new();
    private readonly Dictionary<string, ServerRoom> _roomsByName = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _rooms = new(); // creation order: listing order and random-join order
    // the rooms a random join may take (alive, open, visible, not full), in creation order
    private readonly List<ServerRoom> _joinable = new();
    private static readonly Comparer<ServerRoom> ByCreation = Comparer<ServerRoom>.Create((a, b) => a.Seq.CompareTo(b.Seq));
    private long _roomSeq;
    private readonly HashSet<Session> _lobby = new();
    private readonly IRoomDirectory _dir;
    private double _nextListAt;

    private static RoomListing ListingOf(ServerRoom room) =>
        new(room.Name, room.Members.Count, room.MaxPlayers, room.Open, room.Visible, room.Props, room.LobbyKeys);

    // directory lock held
    private void MarkDirty(ServerRoom room)
    {
        Reindex(room);
        _dir.Changed(ListingOf(room), room.Dead);
    }

    // directory lock held; after every change of a room's members, flags or life
    private void Reindex(ServerRoom room)
    {
        var joinable = !room.Dead && room.Open && room.Visible && room.Members.Count < room.MaxPlayers;
        if (joinable == room.Joinable) return;
        room.Joinable = joinable;
        var i = _joinable.BinarySearch(room, ByCreation);
        if (joinable) _joinable.Insert(~i, room);
        else _joinable.RemoveAt(i);
    }

    // directory lock held
    internal bool HostsRoom(string name) => _roomsByName.ContainsKey(name);

    // directory lock held
    internal string? FirstJoinable(int maxPlayers, IReadOnlyDictionary<string, int> expected)
    {
        // full and closed rooms are not looked at: at a few thousand rooms most are full
        foreach (var room in _joinable)
        {
            if (!room.Open || !room.Visible || room.Members.Count >= room.MaxPlayers) continue;
            if (maxPlayers != 0 && room.MaxPlayers != maxPlayers) continue;
            if (!HasAll(room.Props, expected)) continue;
            return room.Name;
        }
        return null;
    }

    // runs for every room a random join looks at, under the directory lock: no closure, no boxed enumerator
    private static bool HasAll(Dictionary<string, int> props, IReadOnlyDictionary<string, int> expected)
    {
        if (expected.Count == 0) return true;
        if (expected.Count > props.Count) return false; // keys are unique, so some expected key is missing
        if (expected is Dictionary<string, int> d)
        {
            foreach (var e in d)
                if (!props.TryGetValue(e.Key, out var v) || v != e.Value) return false;
            return true;
        }
        foreach (var e in expected)
            if (!props.TryGetValue(e.Key, out var v) || v != e.Value) return false;
        return true;
    }

    public IReadOnlyList<RoomListing> LocalRooms() { lock (_directory) return _rooms.ConvertAll(ListingOf); }
    void IDirectoryHost.ListingChanged() => _wake.Set();
    void IDirectoryHost.Log(string line) => Log(LogKind.Server, $"{line}");

    private void JoinLobby(Session s)
    {
        lock (_directory)
        {
            if (s.Room != null) { Reject(s, "in-room", "join lobby while in a room"); return; }
            s.InLobby = true;
            _lobby.Add(s);
            Send(s, Op.JoinedLobby);
            var w = W;
            w.Put(Op.RoomListFull);
            var listed = _dir.Listing(_settings.MaxListedRooms);
            w.Put((ushort)listed.Count);
            foreach (var room in listed) WriteRoomInfo(w, room, null);
            s.Peer.Send(w, Delivery.Reliable);
        }
    }

    private void LeaveLobby(Session s)
    {
        lock (_directory)
        {
            if (!s.InLobby) { Reject(s, "not-in-lobby", "leave lobby"); return; }
            s.InLobby = false;
            _lobby.Remove(s);
            Send(s, Op.LeftLobby);
        }
    }

    private static void WriteRoomInfo(NetDataWriter w, RoomListing room, bool? removed)
    {
        Wire.PutString(w, room.Name);
        w.Put((byte)room.PlayerCount);
        w.Put((byte)room.MaxPlayers);
        w.Put(room.Open);
        var listed = room.LobbyKeys.Where(room.Props.ContainsKey).ToList();
        w.Put((byte)listed.Count);
        foreach (var k in listed) { Wire.PutString(w, k); w.Put(room.Props[k]); }
        if (removed.HasValue) w.Put(removed.Value);
    }

    // housekeeping thread: sends what changed since the last round, at most once per interval; returns when the next round may go
    private double SendRoomListChanges(double now)
    {
        lock (_directory)
        {
            if (!_dir.HasChanges) return double.MaxValue;
            if (now < _nextListAt) return _nextListAt;
            _nextListAt = now + _settings.RoomListIntervalMs / 1000.0;
            var changed = _dir.TakeChanges();
            if (_lobby.Count == 0) return double.MaxValue;
            for (int start = 0; start < changed.Count; start += 200)
            {
                var w = W;
                w.Put(Op.RoomListDelta);
                var part = changed.Skip(start).Take(200).ToList();
                w.Put((ushort)part.Count);
                foreach (var (room, removed) in part) WriteRoomInfo(w, room, removed);
                foreach (var s in _lobby) s.Peer.Send(w, Delivery.Reliable);
            }
            return double.MaxValue;
        }
    }

    private void CreateRoom(Session s, NetDataReader r)
    {
        var name = Wire.String(r, _lim.MaxRoomNameLength);
        int max = Wire.Byte(r);
        var open = Wire.Bool(r);
        var visible = Wire.Bool(r);
        var props = Wire.Props(r, _lim);
        var keys = Wire.Names(r, _lim);
        Wire.End(r);
        if (max == 0) max = _lim.MaxPlayersPerRoom;
        lock (_directory)
        {
            if (s.Room != null || s.LobbyBusy) { Reject(s, "in-room", "create while in a room"); Fail(s, Op.CreateRoom, FailureCode.InvalidOperation, "already in a room"); return; }
            // its creator could not enter it, and a room nobody is in does not exist
            if (!open) { Fail(s, Op.CreateRoom, FailureCode.RoomClosed, "a room created closed could not be entered"); return; }
            if (max > _lim.MaxPlayersPerRoom) { Fail(s, Op.CreateRoom, FailureCode.InvalidArguments, $"at most {_lim.MaxPlayersPerRoom} players"); return; }
            var request = new RoomRequest(name, max, open, visible, props, keys);
            s.LobbyBusy = true;
            _dir.Place(PlayerOf(s), request, p => Placed(s, request, p));
        }
    }

    private Asker PlayerOf(Session s) => new($"{_nodeId}/{s.Id}", s.KeyHash);

    // the directory's answer: at once under the caller's locks, or later from another thread
    private void Placed(Session s, RoomRequest request, Placement p) => Answered(s, Op.CreateRoom, p, () =>
    {
        if (_roomsByName.ContainsKey(p.Room)) { Fail(s, Op.CreateRoom, FailureCode.RoomNameTaken, $"room {p.Room} exists"); return; }
        CreateHere(s, p.Room, request);
    });

    private void Answered(Session s, byte op, Placement p, Action here)
    {
        lock (s)
        lock (_directory)
        {
            s.LobbyBusy = false;
            if (s.Gone || s.State != SessionState.Client) return;
            switch (p.Kind)
            {
                case PlacementKind.Failed: Fail(s, op, p.Code, p.Message); break;
                case PlacementKind.There: Redirect(s, op, p); break;
                default: here(); break;
            }
        }
    }

    // session and directory locks held
    private void CreateHere(Session s, string name, RoomRequest q)
    {
        var room = new ServerRoom(name, q.MaxPlayers, q.Open, q.Visible, q.Props, q.LobbyKeys) { Seq = ++_roomSeq };
        _roomsByName[name] = room;
        _rooms.Add(room);
        Stats.RoomCreated();
        Log(LogKind.Room, $"room {name} created by client {s.Id} (max {q.MaxPlayers}, {(q.Open ? "open" : "closed")}, {(q.Visible ? "visible" : "hidden")}, {string.Join(",", q.Props.Select(p => $"{p.Key}={p.Value}"))})");
        JoinLocked(s, room, created: true);
    }

    private void JoinRandom(Session s, NetDataReader r)
    {
        int max = Wire.Byte(r);
        var expected = Wire.Props(r, _lim);
        Wire.End(r);
        lock (_directory)
        {
            if (s.Room != null || s.LobbyBusy) { Reject(s, "in-room", "join while in a room"); Fail(s, Op.JoinAny, FailureCode.InvalidOperation, "already in a room"); return; }
            s.LobbyBusy = true;
            _dir.FindRandom(PlayerOf(s), max, expected, p => Found(s, p));
        }
    }

    private void Found(Session s, Placement p) => Answered(s, Op.JoinAny, p, () =>
    {
        // the room may have filled or ended since the directory last heard of it
        if (!_roomsByName.TryGetValue(p.Room, out var room)) { Fail(s, Op.JoinAny, FailureCode.NoMatchFound, "no match found"); return; }
        JoinLocked(s, room, created: false);
    });

    private void Fail(Session s, byte op, short code, string message)
    {
        var w = W;
        w.Put(Op.OpFailed);
        w.Put(op);
        w.Put(code);
        Wire.PutString(w, message);
        s.Peer.Send(w, Delivery.Reliable);
    }

    // the room is on another node: the client goes there with the ticket
    private void Redirect(Session s, byte op, Placement p)
    {
        var w = W;
        w.Put(Op.Redirect);
        w.Put(op);
        Wire.PutString(w, p.Room);
        Wire.PutString(w, p.Host);
        w.Put(p.Port);
        Wire.PutBlob(w, p.Ticket!);
        s.Peer.Send(w, Delivery.Reliable);
        Log(LogKind.Room, $"client {s.Id} sent to {p.Host}:{p.Port} for room {p.Room}");
    }
}
