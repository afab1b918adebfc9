/*
 * Keeps the views of networked objects and carries their messages, ownership and positions. Scene
 * views are registered by the game under fixed ids and outlast a room; spawned ones sit in _views
 * until the room is reset. Game calls send their packet and then take effect here without waiting
 * for an answer, while SendSyncs pulls positions from the views this client owns. Packets are
 * built in the shared writer _w, so no game callback may run between its Reset and the send.
 */
using Hideaway.Rooms.Transport;

namespace Hideaway.Rooms;

/// <summary>Network views: scene views, instantiation, room messages, ownership and position updates.</summary>
public sealed partial class RoomClient
{
    /// <summary>Registers a scene object's view under a number every device uses for the same object (1..9999).</summary>
    public RoomView RegisterSceneView(int viewId)
    {
        if (!ViewIds.IsScene(viewId)) throw new ArgumentOutOfRangeException(nameof(viewId), $"scene view ids are 1..{ViewIds.MaxSceneViewId}");
        var v = new RoomView(this, viewId, 0, null, default);
        // Registering an id again replaces the earlier view.
        _sceneViews[viewId] = v;
        return v;
    }

    /// <summary>
    /// Removes the entry only if it still holds this very view: when a second view has taken over
    /// id 5, unregistering the first leaves the second in place.
    /// </summary>
    public void UnregisterSceneView(RoomView view) { if (_sceneViews.TryGetValue(view.ViewId, out var v) && v == view) _sceneViews.Remove(view.ViewId); }

    public RoomView? GetView(int viewId) =>
        _views.TryGetValue(viewId, out var v) ? v : _sceneViews.TryGetValue(viewId, out v) ? v : null;

    /// <summary>Instantiated objects of the current room.</summary>
    public IReadOnlyCollection<RoomView> SpawnedViews => _views.Values;

    /// <summary>Creates <paramref name="templatePath"/> on every device of the room, owned by this one. <see cref="OnSpawned"/> runs here at once.</summary>
    public RoomView Spawn(string templatePath, float x, float y, float z)
    {
        if (!InRoom) throw new InvalidOperationException("not in a room");
        if (templatePath.Length == 0 || templatePath.Length > _lim.MaxPathLength) throw new ArgumentException("bad template path", nameof(templatePath));
        // _nextSequence is the last number used, so the highest one handed out is PerCreator - 1.
        // Were PerCreator 1000, 998 would pass and become 999, and the next call would throw.
        // Numbers of destroyed objects are not used again within a room.
        if (_nextSequence >= ViewIds.PerCreator - 1) throw new InvalidOperationException("too many instantiated objects");
        // Built from our own player number, so the id is known at once without asking the server.
        var id = ViewIds.Make(Self!.Number, ++_nextSequence);
        var spawn = new SyncState(x, y, z, 0);
        _w.Reset();
        _w.Put(Op.Spawn);
        _w.Put(id);
        Wire.PutString(_w, templatePath);
        _w.Put(x); _w.Put(y); _w.Put(z);
        SendWriter(Delivery.Reliable);
        // Comes after the send because OnSpawned may send messages through the new view: they have
        // to follow the spawn, and they reuse _w.
        return CreateView(id, Self.Number, templatePath, spawn);
    }

    /// <summary>
    /// Shared by Spawn and incoming spawns. The view is stored before OnSpawned runs, so a handler
    /// already finds it with GetView.
    /// </summary>
    private RoomView CreateView(int id, int owner, string path, SyncState spawn)
    {
        var v = new RoomView(this, id, owner, path, spawn);
        _views[id] = v;
        Safe(() => OnSpawned?.Invoke(v));
        return v;
    }

    /// <summary>
    /// Arguments are converted only after the room check; From then throws on too many, on overlong
    /// strings and on types other than int and string.
    /// </summary>
    internal void SendRpc(RoomView view, string name, Recipients target, object[] args)
    {
        if (!MaySendRpc(name, target)) return;
        SendRpcChecked(view, name, target, RpcArgs.From(args, _lim));
    }

    internal void SendRpc(RoomView view, string name, Recipients target, in RpcArgs args)
    {
        if (MaySendRpc(name, target)) SendRpcChecked(view, name, target, args);
    }

    /// <summary>
    /// Being outside a room gives a warning and false, while a bad name or target is a caller's
    /// error and throws. The room check is first, so outside a room nothing throws. The target test
    /// relies on Master being the highest valid value.
    /// </summary>
    private bool MaySendRpc(string name, Recipients target)
    {
        if (!InRoom) { Warn($"{name}: not in a room, not sent"); return false; }
        if (name.Length == 0 || name.Length > _lim.MaxNameLength) throw new ArgumentException("bad message name", nameof(name));
        if (target > Recipients.Master) throw new ArgumentOutOfRangeException(nameof(target));
        return true;
    }

    private void SendRpcChecked(RoomView view, string name, Recipients target, in RpcArgs args)
    {
        // For target Master, the master itself runs the message here and sends nothing, while
        // another client only sends it. Other targets do both.
        var local = target != Recipients.Master || IsMaster;
        var remote = !(target == Recipients.Master && IsMaster);
        if (remote)
        {
            _w.Reset();
            _w.Put(Op.Rpc);
            _w.Put(view.ViewId);
            _w.Put((byte)target);
            Wire.PutString(_w, name);
            Wire.PutArgs(_w, args);
            // Checked before sending and before the local handler, so an oversized message has no
            // effect on any device.
            if (_w.Length > _lim.MaxPacketBytes) throw new ArgumentException($"message larger than {_lim.MaxPacketBytes} bytes");
            SendWriter(Delivery.Reliable);
        }
        if (!local) return;
        // Runs after the send, since the handler may send messages of its own through _w.
        if (view.TryGetHandler(name, out var h)) Dispatch(view, h, name, Self!.Number, args);
        else NoHandler(view, name);
    }

    internal bool HandOver(RoomView view, int playerNumber)
    {
        if (!InRoom || view.IsSceneView || view.IsDestroyed) return false;
        if (!RoomRules.MayHandOver(view.OwnerNumber, Self!.Number, CurrentRoom!.MasterNumber)) { Warn($"view {view.ViewId}: only its owner or the master may hand it over"); return false; }
        if (CurrentRoom!.GetPlayer(playerNumber) == null) { Warn($"view {view.ViewId}: player {playerNumber} is not in the room"); return false; }
        _w.Reset();
        _w.Put(Op.HandOver);
        _w.Put(view.ViewId);
        _w.Put(playerNumber);
        SendWriter(Delivery.Reliable);
        // Ownership changes here at once, without waiting for a HandOverEvent.
        Safe(() => view.SetOwner(playerNumber));
        return true;
    }

    /// <summary>
    /// One clock reading serves all views. Sync sources run inside these loops, so they must not
    /// spawn or register views, which would break the enumeration.
    /// </summary>
    private void SendSyncs()
    {
        var now = Time;
        foreach (var v in _views.Values) TrySendSync(v, now);
        foreach (var v in _sceneViews.Values) TrySendSync(v, now);
    }

    private void TrySendSync(RoomView v, double now)
    {
        if (v.SyncSource == null || !v.IsOurs || now < v.NextSyncAt) return;
        // Set before the source runs, so one that throws is tried again after the interval and not
        // on the next pass. Counting from now avoids a burst after a long frame.
        v.NextSyncAt = now + v.SyncInterval;
        SyncState s;
        try { s = v.SyncSource(); }
        catch (Exception e) { Warn($"view {v.ViewId} sync source threw: {e.Message}"); return; }
        // An unchanged state is repeated about once a second: with an interval of 0.1 s, a resting
        // object sends roughly one update in ten.
        if (v.LastSent == s && now - v.LastSentAt < 1.0) return;
        v.LastSent = s;
        v.LastSentAt = now;
        _w.Reset();
        _w.Put(Op.Position);
        _w.Put(v.ViewId);
        _w.Put(s.X); _w.Put(s.Y); _w.Put(s.Z);
        _w.Put(s.Flags);
        SendWriter(Delivery.Latest);
    }
}
