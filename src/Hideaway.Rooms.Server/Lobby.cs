using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.RoomServer;

/// <summary>The lobby: who watches the listings, the listing itself, room creation and random join.</summary>
public sealed partial class RoomServer
{
    private readonly object _directory = new();
    private readonly Dictionary<string, ServerRoom> _roomsByName = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _rooms = new(); // creation order: listing order and random-join order
    private readonly HashSet<Session> _lobby = new();
    private readonly HashSet<ServerRoom> _dirty = new();
    private double _nextListAt;
    private long _roomCounter;
    private readonly string _roomPrefix = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.Next())).ToLowerInvariant();

    // directory lock held
    private void MarkDirty(ServerRoom room)
    {
        if (_dirty.Add(room) && _dirty.Count == 1) _wake.Set();
    }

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
            var listed = _rooms.Where(x => x.Visible).Take(_settings.MaxListedRooms).ToList();
            w.Put((ushort)listed.Count);
            foreach (var room in listed) WriteRoomInfo(w, room, null);
            s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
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

    private static void WriteRoomInfo(NetDataWriter w, ServerRoom room, bool? removed)
    {
        Wire.PutString(w, room.Name);
        w.Put((byte)room.Members.Count);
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
            if (_dirty.Count == 0) return double.MaxValue;
            if (now < _nextListAt) return _nextListAt;
            _nextListAt = now + _settings.RoomListIntervalMs / 1000.0;
            if (_lobby.Count == 0) { _dirty.Clear(); return double.MaxValue; }
            var changed = _dirty.ToList();
            _dirty.Clear();
            for (int start = 0; start < changed.Count; start += 200)
            {
                var w = W;
                w.Put(Op.RoomListDelta);
                var part = changed.Skip(start).Take(200).ToList();
                w.Put((ushort)part.Count);
                foreach (var room in part) WriteRoomInfo(w, room, room.Dead || !room.Visible);
                foreach (var s in _lobby) s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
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
            if (s.Room != null) { Reject(s, "in-room", "create while in a room"); Fail(s, Op.CreateRoom, ErrorCode.InvalidOperation, "already in a room"); return; }
            // its creator could not enter it, and a room nobody is in does not exist
            if (!open) { Fail(s, Op.CreateRoom, ErrorCode.GameClosed, "a room created closed could not be entered"); return; }
            if (max > _lim.MaxPlayersPerRoom) { Fail(s, Op.CreateRoom, ErrorCode.InvalidArguments, $"at most {_lim.MaxPlayersPerRoom} players"); return; }
            if (name.Length == 0)
            {
                do name = $"{_roomPrefix}-{Interlocked.Increment(ref _roomCounter)}"; while (_roomsByName.ContainsKey(name));
            }
            else if (_roomsByName.ContainsKey(name)) { Fail(s, Op.CreateRoom, ErrorCode.GameIdAlreadyExists, $"room {name} exists"); return; }
            var room = new ServerRoom(name, max, open, visible, props, keys);
            _roomsByName[name] = room;
            _rooms.Add(room);
            Stats.RoomCreated();
            Log(LogKind.Room, $"room {name} created by client {s.Id} (max {max}, {(open ? "open" : "closed")}, {(visible ? "visible" : "hidden")}, {string.Join(",", props.Select(p => $"{p.Key}={p.Value}"))})");
            JoinLocked(s, room, created: true);
        }
    }

    private void JoinRandom(Session s, NetDataReader r)
    {
        int max = Wire.Byte(r);
        var expected = Wire.Props(r, _lim);
        Wire.End(r);
        lock (_directory)
        {
            if (s.Room != null) { Reject(s, "in-room", "join while in a room"); Fail(s, Op.JoinRandom, ErrorCode.InvalidOperation, "already in a room"); return; }
            foreach (var room in _rooms)
            {
                if (!room.Open || !room.Visible || room.Members.Count >= room.MaxPlayers) continue;
                if (max != 0 && room.MaxPlayers != max) continue;
                if (!expected.All(e => room.Props.TryGetValue(e.Key, out var v) && v == e.Value)) continue;
                JoinLocked(s, room, created: false);
                return;
            }
            Fail(s, Op.JoinRandom, ErrorCode.NoMatchFound, "no match found");
        }
    }

    private void Fail(Session s, byte op, short code, string message)
    {
        var w = W;
        w.Put(Op.OpFailed);
        w.Put(op);
        w.Put(code);
        Wire.PutString(w, message);
        s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }

}
