/*
 * Turns packets from the current server link into state changes and game callbacks. The op in the
 * first byte splits them: room messages act on CurrentRoom and its views, and go to Hold while the
 * queue is stopped or older ones are still waiting; control answers are handled on arrival and
 * drive State, the lobby list, the joined room and a running node switch. ResetRoom drops the
 * views, held messages and Self together, both before a new room is built and on leaving.
 * Exceptions thrown by game callbacks end as warnings, so one bad handler does not stop the rest.
 */
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

/// <summary>Packets from the server: control answers and room messages.</summary>
public sealed partial class RoomClient
{
    private void OnNetworkReceive(ILink peer, NetDataReader reader, Delivery method)
    {
        // A redirect puts the new link into _peer before closing the old one, so late packets from
        // the previous node stop here.
        if (peer != _peer) return;
        if (reader.AvailableBytes == 0) return;
        // Peeked, not read: HandleRoomMessage reads the op itself, while the hold and control
        // branches consume it first.
        var op = reader.PeekByte();
        try
        {
            if (IsRoomMessage(op))
            {
                if (CurrentRoom == null || State == ClientState.Disconnecting) return; // left meanwhile
                // A backlog counts even when the queue runs again: a new message must wait behind
                // the held ones, or an RPC could overtake the spawn of the view it is meant for.
                if (!_queueRunning || _held.Count > 0)
                {
                    reader.GetByte();
                    Hold(reader, op);
                    return;
                }
                HandleRoomMessage(reader);
                return;
            }
            reader.GetByte();
            HandleControl(op, reader);
        }
        catch (MalformedPacketException e)
        {
            // A packet that cannot be parsed is counted and skipped, and the link stays open. The
            // op was read before the try so that the warning can name it.
            DroppedMessages++;
            Warn($"bad packet from server (op {op}): {e.Message}");
        }
    }

    /// <summary>
    /// Each op listed here needs a case in HandleRoomMessage; its switch has no default, so one
    /// without a case would vanish without a warning.
    /// </summary>
    private static bool IsRoomMessage(byte op) => op is Op.RpcEvent or Op.SpawnEvent or Op.HandOverEvent or Op.PositionEvent
        or Op.PlayerEntered or Op.PlayerLeft or Op.RoomFlags;

    private void HandleControl(byte op, NetDataReader r)
    {
        switch (op)
        {
            case Op.Redirect:
                FollowRedirect(r);
                break;
            case Op.Welcome:
                // During a node switch this welcome comes from the new node. State stays as it is
                // and the ticket goes out, so the game gets no second OnConnected.
                if (_switch != null) { PresentTicket(); return; }
                if (State != ClientState.Connecting) return;
                State = ClientState.ConnectedToMaster;
                Safe(() => OnConnected?.Invoke());
                break;
            case Op.JoinedLobby:
                State = ClientState.InLobby;
                _roomList.Clear();
                Safe(() => OnInLobby?.Invoke());
                break;
            case Op.LeftLobby:
                // Only InLobby falls back. If the game called LeaveLobby and then CreateRoom
                // before this answer came, State is Joining and has to stay so.
                if (State == ClientState.InLobby) State = ClientState.ConnectedToMaster;
                _roomList.Clear();
                Safe(() => OnOutOfLobby?.Invoke());
                break;
            case Op.RoomListFull:
            case Op.RoomListDelta:
                {
                    // Lists still under way when a join has moved State on to Joining are dropped
                    // before they touch _roomList.
                    if (State != ClientState.InLobby) return;
                    var full = op == Op.RoomListFull;
                    int n = Wire.UShort(r);
                    // Holds just the entries of this packet, for the callback; _roomList is the
                    // merged listing, emptied first when the packet is a full one.
                    var list = new List<RoomInfo>(n);
                    if (full) _roomList.Clear();
                    for (int i = 0; i < n; i++)
                    {
                        var info = ReadRoomInfo(r, !full);
                        list.Add(info);
                        if (info.RemovedFromList) _roomList.Remove(info.Name); else _roomList[info.Name] = info;
                    }
                    Safe(() => OnRoomListChanged?.Invoke(list));
                    break;
                }
            case Op.JoinedRoom:
                {
                    var name = Wire.String(r, 256);
                    var me = Wire.Int(r);
                    var master = Wire.Int(r);
                    var max = Wire.Byte(r);
                    var open = Wire.Bool(r);
                    var visible = Wire.Bool(r);
                    var props = Wire.Props(r, _lim);
                    var keys = Wire.Names(r, _lim);
                    var created = Wire.Bool(r);
                    int count = Wire.UShort(r);
                    // The reads above only fill locals, so a header that fails to parse leaves the
                    // present room alone. The reset has to come before the loop below, which sets
                    // Self.
                    ResetRoom();
                    var room = new Room(this, name, max, open, visible, props, keys) { MasterNumber = master };
                    for (int i = 0; i < count; i++)
                    {
                        var n = Wire.Int(r);
                        var p = new Player(this, n, n == me);
                        room.AddPlayer(p);
                        if (n == me) Self = p;
                    }
                    // If the player list lacks our own number, Self is still filled, because code
                    // that runs in a room uses it without a null check.
                    Self ??= new Player(this, me, true);
                    CurrentRoom = room;
                    // Ends the node switch; a later OpFailed is then judged by its own op and not
                    // by the one that led to the redirect.
                    _switch = null;
                    _roomList.Clear();
                    // Spawn numbers restart with each room: the old views are gone, and the first
                    // Spawn here takes sequence 1.
                    _nextSequence = 0;
                    State = ClientState.InRoom;
                    // Room, Self and State are complete by now, so a handler may already call
                    // Spawn or send messages.
                    if (created) Safe(() => OnRoomCreated?.Invoke());
                    Safe(() => OnInRoom?.Invoke());
                    break;
                }
            case Op.OpFailed:
                {
                    var failedOp = Wire.Byte(r);
                    var code = Wire.Short(r);
                    var msg = Wire.String(r, 256);
                    // Without a switch the client returns to where the join began: JoinAnyRoom
                    // from the lobby ends in InLobby again. After a switch it is on a node whose
                    // lobby it never entered, so it can only be ConnectedToMaster.
                    if (State == ClientState.Joining) State = _switch != null ? ClientState.ConnectedToMaster : _stateBeforeJoin;
                    // the node a named join was sent to answers it as a ticket join
                    if (_switch?.ForOp == Op.JoinNamed) failedOp = Op.JoinNamed;
                    // Cleared only now, because the state and the op above are both worked out
                    // from it.
                    _switch = null;
                    if (failedOp == Op.JoinNamed) Safe(() => OnRoomNotJoined?.Invoke(code, msg));
                    else if (failedOp == Op.JoinAny) Safe(() => OnNoRoomToJoin?.Invoke(code, msg));
                    else if (failedOp == Op.CreateRoom) Safe(() => OnRoomNotCreated?.Invoke(code, msg));
                    else Warn($"operation {failedOp} failed: {code} {msg}");
                    break;
                }
            case Op.LeftRoom:
                {
                    // the answer a disconnect waits for: everything sent before has reached the server
                    if (Draining) { ClosePeer(); break; }
                    // Noted before ResetRoom clears CurrentRoom, so OnOutOfRoom is raised only if
                    // there was a room to leave.
                    var had = CurrentRoom != null;
                    ResetRoom();
                    if (State is ClientState.InRoom or ClientState.Leaving) State = ClientState.ConnectedToMaster;
                    if (had) Safe(() => OnOutOfRoom?.Invoke());
                    break;
                }
            default:
                DroppedMessages++;
                Warn($"unknown packet {op} from server");
                break;
        }
    }

    // a failed join leaves us where we were (the server takes us out of the lobby only on success)
    private ClientState _stateBeforeJoin = ClientState.ConnectedToMaster;

    private RoomInfo ReadRoomInfo(NetDataReader r, bool delta)
    {
        var name = Wire.String(r, 256);
        var count = Wire.Byte(r);
        var max = Wire.Byte(r);
        var open = Wire.Bool(r);
        var props = Wire.Props(r, _lim);
        // The order of the operands matters: a full listing carries no removed flag, so nothing
        // may be read for it and the result is false.
        var removed = delta && Wire.Bool(r);
        return new RoomInfo(name, count, max, open, props, removed);
    }

    /// <summary>
    /// Expects the reader at the op byte, unlike HandleControl, which gets it just past the op.
    /// </summary>
    private void HandleRoomMessage(NetDataReader r)
    {
        var op = Wire.Byte(r);
        var room = CurrentRoom;
        if (room == null) return;
        switch (op)
        {
            case Op.RpcEvent:
                {
                    var sender = Wire.Int(r);
                    var viewId = Wire.Int(r);
                    Wire.Byte(r); // target
                    // the name is looked up without making a string of it
                    var name = Wire.Chars(r, _lim.MaxNameLength, _nameChars);
                    var args = default(RpcArgs);
                    Wire.Args(r, _lim, ref args);
                    var view = GetView(viewId);
                    if (view == null) { DroppedMessages++; Warn($"{name}: no view {viewId} here"); return; }
                    // The lookup yields the handler's name as a ready string in key; only the
                    // failing branch makes a new one.
                    if (view.TryGetHandler(name, out var key, out var h)) Dispatch(view, h, key, sender, args);
                    else NoHandler(view, name.ToString());
                    break;
                }
            case Op.SpawnEvent:
                {
                    var owner = Wire.Int(r);
                    var viewId = Wire.Int(r);
                    var path = Wire.String(r, _lim.MaxPathLength);
                    // Arguments are evaluated from left to right, so the three reads give X, Y and
                    // Z in wire order. A spawn carries no flags, hence 0.
                    var s = new SyncState(Wire.Float(r), Wire.Float(r), Wire.Float(r), 0);
                    // The first spawn of an id wins; a repeat neither replaces the view nor raises
                    // OnSpawned again.
                    if (_views.ContainsKey(viewId)) return;
                    CreateView(viewId, owner, path, s);
                    break;
                }
            case Op.HandOverEvent:
                {
                    var viewId = Wire.Int(r);
                    var owner = Wire.Int(r);
                    // Looks in _views alone, so scene views keep their owner and an unknown id is
                    // ignored.
                    if (_views.TryGetValue(viewId, out var v)) Safe(() => v.SetOwner(owner));
                    break;
                }
            case Op.PositionEvent:
                {
                    Wire.Int(r);
                    var viewId = Wire.Int(r);
                    var s = new SyncState(Wire.Float(r), Wire.Float(r), Wire.Float(r), Wire.Int(r));
                    DeliverPosition(viewId, s);
                    break;
                }
            case Op.PlayerEntered:
                {
                    var n = Wire.Int(r);
                    // A player already in the room is not announced twice.
                    if (room.GetPlayer(n) != null) return;
                    var p = new Player(this, n, false);
                    room.AddPlayer(p);
                    Safe(() => OnPlayerEntered?.Invoke(p));
                    break;
                }
            case Op.PlayerLeft:
                {
                    var n = Wire.Int(r);
                    var master = Wire.Int(r);
                    // An unknown leaver gets a temporary Player, so that OnPlayerLeft has one to
                    // pass.
                    var p = room.GetPlayer(n) ?? new Player(this, n, false);
                    room.RemovePlayer(n);
                    var oldMaster = room.MasterNumber;
                    // Set ahead of the callbacks below, so IsMaster already gives the new answer
                    // inside them.
                    room.MasterNumber = master;
                    // Iterates over a copy, as the loop removes views and its callbacks may spawn
                    // new ones.
                    foreach (var v in _views.Values.ToList())
                    {
                        // If player 2 leaves, a view created by 2 is destroyed even when 3 owns
                        // it, one created by 1 and owned by 2 goes back to 1, and one created by 1
                        // and owned by 3 stays.
                        switch (RoomRules.ObjectOnLeave(v.CreatorNumber, v.RawOwner, n))
                        {
                            case RoomRules.Leaving.Destroyed: _views.Remove(v.ViewId); Safe(v.RaiseDestroyed); break;
                            case RoomRules.Leaving.BackToCreator: Safe(() => v.SetOwner(v.CreatorNumber)); break;
                        }
                    }
                    Safe(() => OnPlayerLeft?.Invoke(p));
                    // Comes after OnPlayerLeft and only on a real change; a master number without
                    // a player in the room raises nothing.
                    if (master != oldMaster)
                    {
                        var m = room.GetPlayer(master);
                        if (m != null) Safe(() => OnMasterSwitched?.Invoke(m));
                    }
                    break;
                }
            case Op.RoomFlags:
                {
                    var open = Wire.Bool(r);
                    var visible = Wire.Bool(r);
                    room.SetFlags(open, visible);
                    Safe(() => OnRoomFlagsChanged?.Invoke(open, visible));
                    break;
                }
        }
    }

    /// <summary>
    /// Finds spawned and scene views alike. Updates for unknown views are dropped without being
    /// counted, and those for our own are ignored because this device is their source.
    /// </summary>
    private void DeliverPosition(int viewId, SyncState s)
    {
        var v = GetView(viewId);
        if (v == null || v.IsOurs) return;
        try { v.ReceiveSync(Time, s); }
        catch (Exception e) { Warn($"callback threw: {e}"); }
    }

    /// <summary>
    /// Scratch space for the name of an incoming RPC, reused by each one, so its content lasts only
    /// until the next is read.
    /// </summary>
    private readonly char[] _nameChars;

    /// <summary>
    /// Runs a handler for received messages and for our own local ones. A handler has one of two
    /// forms: Message takes the value in place, otherwise Call must be set and gets its arguments
    /// as a new object array.
    /// </summary>
    private void Dispatch(RoomView view, RoomView.Handler h, string name, int sender, in RpcArgs args)
    {
        try
        {
            var m = new RpcMessage(view, name, sender, args);
            if (h.Message != null) h.Message(m);
            else h.Call!(m.ToCall());
        }
        catch (Exception e) { Warn($"handler {name} on view {view.ViewId} threw: {e}"); }
    }

    /// <summary>
    /// Also reached from SendRpcChecked, so a message of our own without a local handler counts as
    /// dropped too.
    /// </summary>
    private void NoHandler(RoomView view, string name)
    {
        DroppedMessages++;
        Warn($"view {view.ViewId} has no handler {name}");
    }

    /// <summary>
    /// Leaves State, the lobby list and the scene views alone; callers set State themselves.
    /// </summary>
    private void ResetRoom()
    {
        // Handlers run while _views, CurrentRoom and Self are still in place, so they can look at
        // the room they are losing.
        foreach (var v in _views.Values) Safe(v.RaiseDestroyed);
        _views.Clear();
        // Held messages belong to the room being left; kept, they would be played into the next
        // one.
        _held.Clear();
        _heldPositions.Clear();
        CurrentRoom = null;
        Self = null;
    }
}
