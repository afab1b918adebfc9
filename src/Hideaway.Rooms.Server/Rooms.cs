/*
 * Takes each packet from a listener's receive thread to its sender's room and on to the other
 * members. OnReceive holds the session lock while it checks size and rate, then passes the reader
 * to the handler for the op. Leaving and changing flags take the directory lock and then the room
 * lock, since they touch what the lobby lists; calls, spawns, handovers and positions take the
 * room lock alone. What a late joiner must know is kept in room.Cache, filled by Rpc and Spawn,
 * thinned by LeaveRoomLocked and replayed by JoinLocked. Outgoing messages are built in W, one
 * writer per thread that is cleared each time it is read, so a message must be sent before
 * anything else asks for W.
 */
using System.Runtime.CompilerServices;
using Hideaway.Rooms;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>Rooms: joining and leaving, the master, the relay and the checks on every message.</summary>
public sealed partial class RoomServer
{
    internal void OnReceive(IListener shard, IPeerLink peer, NetDataReader r, Delivery method)
    {
        var s = SessionOf(shard, peer);
        if (s == null) return;
        lock (s)
        {
            // A packet can still arrive after the session has ended; it is dropped without
            // counting as a rejection.
            if (s.Gone || s.State == SessionState.Out) return;
            if (r.AvailableBytes > _lim.MaxPacketBytes) { Reject(s, "oversized", $"{r.AvailableBytes} bytes", malformed: true); return; }
            // Must stand before GetByte below, which needs at least one byte.
            if (r.AvailableBytes == 0) { Reject(s, "malformed", "empty packet", malformed: true); return; }
            var now = Now;
            // Counted before a token is asked for, so that packets over the rate still add to
            // thisSecond, the figure the flood test below compares.
            var ended = s.CountPacket(now, out var thisSecond);
            if (ended > 0) Stats.NoteClientSecond(ended);
            if (!s.TakeToken(now))
            {
                Reject(s, "rate", "too many messages");
                if (thisSecond > FloodDisconnectAt) DisconnectFlooder(s, thisSecond);
                return;
            }
            var op = r.GetByte();
            try
            {
                if (s.State == SessionState.Pending)
                {
                    // nothing but the hello before the handshake is complete
                    if (op != Op.Hello) { Reject(s, "handshake", $"op {op} before the hello", malformed: true); return; }
                    var key = Wire.Blob(r, Rooms.ClientKey.PublicBytes);
                    Wire.End(r);
                    // The key is stored only once Wire.End has passed, so a hello that fails to
                    // parse leaves the session as it was.
                    s.Key = key;
                    s.KeyHash = Rooms.ClientKey.Hash(key);
                    CompleteHandshake(s);
                    return;
                }
                switch (op)
                {
                    case Op.JoinLobby: Wire.End(r); JoinLobby(s); break;
                    case Op.LeaveLobby: Wire.End(r); LeaveLobby(s); break;
                    case Op.CreateRoom: CreateRoom(s, r); break;
                    case Op.JoinAny: JoinRandom(s, r); break;
                    case Op.TicketJoin: TicketJoin(s, r); break;
                    case Op.LeaveRoom:
                        Wire.End(r);
                        // LeaveRoomLocked expects the directory lock and a room that is not null;
                        // both are seen to here.
                        lock (_directory)
                        {
                            if (s.Room == null) { RejectLocked(s, "not-in-room", "leave"); return; }
                            LeaveRoomLocked(s, notifyLeaver: true);
                        }
                        break;
                    case Op.SetRoomFlags: SetRoomFlags(s, r); break;
                    case Op.Rpc: Rpc(s, r); break;
                    case Op.Spawn: Spawn(s, r); break;
                    case Op.HandOver: Transfer(s, r); break;
                    case Op.Position: Position(s, r, method); break;
                    default: Reject(s, "unknown-op", $"op {op}", malformed: true); break;
                }
            }
            catch (MalformedPacketException e)
            {
                // The room handlers below read their whole packet before they lock or change a
                // room, so a parse error leaves no half-made change behind. Keep that order in new
                // handlers. Other exceptions are not caught here.
                Reject(s, "malformed", $"op {op}: {e.Message}", malformed: true);
            }
        }
    }

    /// <summary>
    /// Packets within one second above which a client is sent away. A factor of 10 at 50 messages a
    /// second gives 500; a rate of zero or less counts as 1. The product is made as a long and
    /// capped, so large settings do not overflow. A factor of zero or less gives int.MaxValue,
    /// which no int count exceeds, and so turns the disconnect off.
    /// </summary>
    private int FloodDisconnectAt => _settings.FloodDisconnectFactor > 0 ? (int)Math.Min(int.MaxValue, (long)_settings.FloodDisconnectFactor * Math.Max(1, _settings.MessagesPerSecond)) : int.MaxValue;

    // session locked: a client far over its rate is not slowed but sent away, and its room goes on without it
    private void DisconnectFlooder(Session s, int inSecond)
    {
        // More packets may come in after the close is asked for; the flag keeps the count, the log
        // line and the goodbye to one per session.
        if (s.Flooded) return;
        s.Flooded = true;
        Stats.Flooded();
        Log(LogKind.Disconnect, $"client {s.Id} sent {inSecond} packets within a second (its rate is {_settings.MessagesPerSecond}): disconnected");
        s.Peer.Close(Handshake.Refusal(DisconnectCause.SentAwayByServer, "too many messages"));
    }

    /// <summary>
    /// For details that are fixed text. The statistics count the rejection even when the log limit
    /// drops its line.
    /// </summary>
    private void Reject(Session s, string reason, string detail, bool malformed = false)
    {
        Stats.Reject(reason, malformed);
        if (WillLogReject(s)) WriteReject(s, reason, detail);
    }

    /// <summary>
    /// Interpolated details bind to this overload. Its handler is given the server and the session
    /// at the call, so detail.Enabled is already settled here and the log limit must not be asked
    /// again.
    /// </summary>
    private void Reject(Session s, string reason, [InterpolatedStringHandlerArgument("", "s")] ref LogLine detail, bool malformed = false)
    {
        Stats.Reject(reason, malformed);
        if (detail.Enabled) WriteReject(s, reason, detail.Text());
    }

    /// <summary>
    /// Writes straight to _log, as both callers have been through the limit already.
    /// </summary>
    private void WriteReject(Session s, string reason, string detail) =>
        _log($"rejected from client {s.Id}{(s.Room != null ? $" (player {s.Number} in {s.Room.Name})" : "")}: {reason}: {detail}");

    private void RejectLocked(Session s, string reason, string detail) => Reject(s, reason, detail);

    // directory lock held
    private void JoinLocked(Session s, ServerRoom room, bool created)
    {
        lock (room)
        {
            if (room.Dead || !room.Open || room.Members.Count >= room.MaxPlayers)
            {
                Fail(s, created ? Op.CreateRoom : Op.JoinAny, room.Open ? FailureCode.RoomFull : FailureCode.RoomClosed, "room not joinable");
                // An empty room has no last player whose leaving would close it, so a new room
                // that its own maker cannot enter is taken out of the directory here.
                if (created && room.Members.Count == 0) { room.Dead = true; _roomsByName.Remove(room.Name); _rooms.Remove(room); Reindex(room); }
                return;
            }
            // Leaving does not lower the counter: after players 1, 2 and 3 the next gets 4, even
            // if 3 has left. View ids are built from this number, so a reused one would collide
            // with ids given out before.
            s.Number = room.NextNumber++;
            s.Room = room;
            room.Members.Add(s);
            if (room.Members.Count == 1) room.Master = s.Number;
            if (s.InLobby) { s.InLobby = false; _lobby.Remove(s); }

            var w = W;
            w.Put(Op.JoinedRoom);
            Wire.PutString(w, room.Name);
            w.Put(s.Number);
            w.Put(room.Master);
            w.Put((byte)room.MaxPlayers);
            w.Put(room.Open);
            w.Put(room.Visible);
            Wire.PutProps(w, room.Props);
            Wire.PutNames(w, room.LobbyKeys);
            w.Put(created);
            // The newcomer is in Members by now, so its own number is in the list.
            w.Put((ushort)room.Members.Count);
            foreach (var m in room.Members) w.Put(m.Number);
            s.Peer.Send(w, Delivery.Reliable);

            // replay what the room keeps, in the order it happened
            foreach (var item in room.Cache)
            {
                // A cached spawn is written from the live ViewState and so names the present
                // owner, even after a handover; a cached call goes out as the bytes stored by Rpc.
                // Both come after JoinedRoom, which tells the client what room they belong to.
                if (item.View != null) SendInstantiate(s, item.View);
                else s.Peer.Send(item.Event!, Delivery.Reliable);
            }

            // W is read afresh because the replay may have used the same writer.
            var e = W;
            e.Put(Op.PlayerEntered);
            e.Put(s.Number);
            foreach (var m in room.Members) if (m != s) m.Peer.Send(e, Delivery.Reliable);
            MarkDirty(room);
        }
    }

    /// <summary>
    /// Shared by Spawn and the replay in JoinLocked, so both send the same layout. The coordinates
    /// are those of the spawn, as Position relays movement without storing it.
    /// </summary>
    private void SendInstantiate(Session to, ViewState v)
    {
        var w = W;
        w.Put(Op.SpawnEvent);
        w.Put(v.Owner);
        w.Put(v.Id);
        Wire.PutString(w, v.Path);
        w.Put(v.X); w.Put(v.Y); w.Put(v.Z);
        to.Peer.Send(w, Delivery.Reliable);
    }

    // directory lock held
    private void LeaveRoomLocked(Session s, bool notifyLeaver)
    {
        var room = s.Room!;
        lock (room)
        {
            room.Members.Remove(s);
            s.Room = null;
            var n = s.Number;
            if (notifyLeaver) Send(s, Op.LeftRoom);
            if (room.Members.Count == 0)
            {
                // Marks the room for whoever still holds a reference to it: JoinLocked refuses a
                // dead room.
                room.Dead = true;
                _roomsByName.Remove(room.Name);
                _rooms.Remove(room);
                MarkDirty(room);
                Stats.RoomClosed();
                Log(LogKind.Room, $"room {room.Name} closed (last player left)");
                return;
            }
            // Runs after the leaver is out of Members, so the new master is chosen among those who
            // stay, and before PlayerLeft is built, which carries the result.
            room.Master = RoomRules.MasterAfterLeave(room.Master, n, room.Members.ConvertAll(m => m.Number));
            room.Cache.RemoveAll(c => RoomRules.KeptMessageGoes(c.Sender, c.ViewId, n));
            // Goes over a copy, since views are removed from the dictionary on the way.
            foreach (var v in room.Views.Values.ToList())
            {
                switch (RoomRules.ObjectOnLeave(v.Creator, v.Owner, n))
                {
                    case RoomRules.Leaving.Destroyed: room.Views.Remove(v.Id); break;
                    case RoomRules.Leaving.BackToCreator: v.Owner = v.Creator; break;
                }
            }
            // Names only the leaver and the master. The views removed or given back above are not
            // listed, so clients have to reach the same result by themselves; a change to those
            // rules concerns them too.
            var w = W;
            w.Put(Op.PlayerLeft);
            w.Put(n);
            w.Put(room.Master);
            foreach (var m in room.Members) m.Peer.Send(w, Delivery.Reliable);
            MarkDirty(room);
        }
    }

    private void SetRoomFlags(Session s, NetDataReader r)
    {
        var open = Wire.Bool(r);
        var visible = Wire.Bool(r);
        Wire.End(r);
        // Needed besides the room lock because MarkDirty touches what the lobby shows; taken first
        // to keep the lock order.
        lock (_directory)
        {
            var room = s.Room;
            if (room == null) { Reject(s, "not-in-room", "set room flags"); return; }
            lock (room)
            {
                if (room.Master != s.Number) { Reject(s, "not-master", "open/close or show/hide the room"); return; }
                room.Open = open;
                room.Visible = visible;
                var w = W;
                w.Put(Op.RoomFlags);
                w.Put(open);
                w.Put(visible);
                // The sender gets no echo of its own change.
                foreach (var m in room.Members) if (m != s) m.Peer.Send(w, Delivery.Reliable);
                MarkDirty(room);
                Log(LogKind.Room, $"room {room.Name} now {(open ? "open" : "closed")}, {(visible ? "visible" : "hidden")}");
            }
        }
    }

    // ------------------------------------------------------------------ relay

    private static bool MayActThrough(ServerRoom room, Session s, int viewId, out string why)
    {
        why = "";
        ViewState? v = null;
        if (!ViewIds.IsScene(viewId) && !room.Views.TryGetValue(viewId, out v)) { why = $"no view {viewId}"; return false; }
        // After the test above, v is null only for a scene view, which has no owner to check: any
        // member may send through it.
        if (v == null || RoomRules.MaySendThrough(viewId, v.Creator, v.Owner, s.Number, room.Master)) return true;
        why = $"view {viewId} belongs to player {v.Owner}";
        return false;
    }

    private void Rpc(Session s, NetDataReader r)
    {
        var start = r.Position; // forwarded as is from here: view, target, name, args
        var viewId = Wire.Int(r);
        var target = Wire.Byte(r);
        // The name's bytes begin two past the start of the string, after its length: a string at 6
        // has its text from 8.
        var nameAt = r.Position + 2;
        var nameBytes = Wire.SkipString(r, _lim.MaxNameLength);
        if (nameBytes == 0) throw new MalformedPacketException("empty message name");
        if (target > (byte)Recipients.Master) throw new MalformedPacketException($"target {target}");
        Wire.SkipArgs(r, _lim);
        // With the whole packet read, r.Position marks its end, and the copy below takes
        // everything from start up to there.
        Wire.End(r);
        // the name is made into text only for a log line
        string Name() => System.Text.Encoding.UTF8.GetString(r.RawData, nameAt, nameBytes);
        var room = s.Room;
        // Name() is wrapped in an interpolated string to reach the Reject overload with the
        // handler; passed bare, it would be decoded whether or not a line is written.
        if (room == null) { Reject(s, "not-in-room", $"{Name()}"); return; }
        lock (room)
        {
            // s.Room was read before the room lock was taken, so it is compared again under it.
            if (s.Room != room) { Reject(s, "not-in-room", $"{Name()}"); return; }
            if (!MayActThrough(room, s, viewId, out var why)) { Reject(s, "not-owner", $"{Name()}: {why}"); return; }
            var w = W;
            w.Put(Op.RpcEvent);
            // The sender's number comes from the session, not from the packet, so receivers can
            // rely on who sent it.
            w.Put(s.Number);
            w.Put(r.RawData, start, r.Position - start);
            if (target == (byte)Recipients.Master)
            {
                if (room.Master == s.Number) return;
                foreach (var m in room.Members) if (m.Number == room.Master) m.Peer.Send(w, Delivery.Reliable);
                Stats.AddRelayed(1);
                return;
            }
            if (target == (byte)Recipients.AllAndLater)
            {
                // A full cache refuses the call altogether: present members do not get it either,
                // so they and later joiners do not drift apart.
                if (room.Cache.Count >= _settings.MaxCachedPerRoom) { Reject(s, "cache-full", $"{Name()}"); return; }
                // CopyData is needed because W is used again for the next message. The copy
                // includes op and sender number, ready to be replayed as it is. Calls through
                // scene views are filed under view 0.
                room.Cache.Add(new CacheItem(s.Number, ViewIds.IsScene(viewId) ? 0 : viewId, w.CopyData(), null));
            }
            int sent = 0;
            foreach (var m in room.Members)
            {
                if (m == s) continue;
                m.Peer.Send(w, Delivery.Reliable);
                sent++;
            }
            Stats.AddRelayed(sent);
        }
    }

    private void Spawn(Session s, NetDataReader r)
    {
        var viewId = Wire.Int(r);
        var path = Wire.String(r, _lim.MaxPathLength);
        var x = Wire.Float(r); var y = Wire.Float(r); var z = Wire.Float(r);
        Wire.End(r);
        if (path.Length == 0) throw new MalformedPacketException("empty template path");
        var room = s.Room;
        if (room == null) { Reject(s, "not-in-room", "instantiate"); return; }
        lock (room)
        {
            if (s.Room != room) { Reject(s, "not-in-room", "instantiate"); return; }
            // The place of the id within the sender's own range. If Make gave 3000 for this player
            // and PerCreator were 1000, ids 3001 to 3999 would pass. It must also exceed the last
            // one used: after 5 comes 6 or 9, but not 4 or 5, even if that view is gone.
            var seq = viewId - ViewIds.Make(s.Number, 0);
            if (seq <= 0 || seq >= ViewIds.PerCreator || room.Views.ContainsKey(viewId) || seq <= s.LastSequence)
            {
                Reject(s, "bad-view-id", $"instantiate {path} as {viewId}");
                return;
            }
            // A spawn adds to both collections, so both need space. LastSequence moves only after
            // this, and a refused spawn does not use up its id.
            if (room.Views.Count >= _settings.MaxViewsPerRoom || room.Cache.Count >= _settings.MaxCachedPerRoom) { Reject(s, "cache-full", $"instantiate {path}"); return; }
            s.LastSequence = seq;
            var v = new ViewState(viewId, s.Number, s.Number, path, x, y, z);
            room.Views[viewId] = v;
            // Views and Cache share one ViewState object, which is how a handover shows up in the
            // replay.
            room.Cache.Add(new CacheItem(s.Number, viewId, null, v));
            foreach (var m in room.Members) if (m != s) SendInstantiate(m, v);
            Stats.AddRelayed(room.Members.Count - 1);
        }
    }

    private void Transfer(Session s, NetDataReader r)
    {
        var viewId = Wire.Int(r);
        var newOwner = Wire.Int(r);
        Wire.End(r);
        var room = s.Room;
        if (room == null) { Reject(s, "not-in-room", "transfer"); return; }
        lock (room)
        {
            if (s.Room != room) { Reject(s, "not-in-room", "transfer"); return; }
            if (!room.Views.TryGetValue(viewId, out var v)) { Reject(s, "no-such-view", $"transfer {viewId}"); return; }
            string? why = null;
            if (!RoomRules.MayHandOver(v.Owner, s.Number, room.Master)) why = $"view {viewId} belongs to player {v.Owner}";
            else if (!room.Members.Exists(m => m.Number == newOwner)) why = $"player {newOwner} is not in the room";
            // Both outcomes send the same message, differing in the owner at its end: a refusal
            // goes to the sender alone with the present owner, a success to everyone else with the
            // new one.
            var w = W;
            w.Put(Op.HandOverEvent);
            w.Put(viewId);
            if (why != null)
            {
                Reject(s, "not-owner", $"transfer: {why}");
                w.Put(v.Owner); // put the sender's copy right again
                s.Peer.Send(w, Delivery.Reliable);
                return;
            }
            v.Owner = newOwner;
            w.Put(newOwner);
            foreach (var m in room.Members) if (m != s) m.Peer.Send(w, Delivery.Reliable);
            Stats.AddRelayed(room.Members.Count - 1);
        }
    }

    private void Position(Session s, NetDataReader r, Delivery method)
    {
        var start = r.Position;
        var viewId = Wire.Int(r);
        // Read only to check the layout; the values are forwarded as bytes and not kept.
        Wire.Float(r); Wire.Float(r); Wire.Float(r);
        Wire.Int(r);
        Wire.End(r);
        var room = s.Room;
        if (room == null) { Reject(s, "not-in-room", "position"); return; }
        lock (room)
        {
            if (s.Room != room) { Reject(s, "not-in-room", "position"); return; }
            // Scene views have no ViewState, so 0 stands in as their owner; any other view must
            // exist in the room.
            var owned = ViewIds.IsScene(viewId) ? RoomRules.MaySync(viewId, 0, s.Number, room.Master)
                : room.Views.TryGetValue(viewId, out var v) && RoomRules.MaySync(viewId, v.Owner, s.Number, room.Master);
            if (!owned) { Reject(s, "not-owner", $"position of view {viewId}"); return; }
            var w = W;
            w.Put(Op.PositionEvent);
            w.Put(s.Number);
            w.Put(r.RawData, start, r.Position - start);
            // Whatever did not come in as Reliable goes out as Latest.
            var dm = method == Delivery.Reliable ? Delivery.Reliable : Delivery.Latest;
            foreach (var m in room.Members) if (m != s) m.Peer.Send(w, dm);
            Stats.AddRelayed(room.Members.Count - 1);
        }
    }

    /// <summary>
    /// For messages that are an op alone. It takes W, so call it before starting a message of your
    /// own, as LeaveRoomLocked does.
    /// </summary>
    private static void Send(Session s, byte op)
    {
        var w = W;
        w.Put(op);
        s.Peer.Send(w, Delivery.Reliable);
    }
}
