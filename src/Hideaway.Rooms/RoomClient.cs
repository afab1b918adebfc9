using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

public enum ClientState { Disconnected, Connecting, ConnectedToMaster, JoiningLobby, InLobby, Joining, InRoom, Leaving, Disconnecting }

/// <summary>
/// The game's side of the room service. Call <see cref="Poll"/> once per frame: every callback runs inside it, on the
/// calling thread. Operations may be called any time between polls; their answers come as callbacks.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly ClientNetManager _net;
    private readonly NetDataWriter _w = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ProtocolLimits _lim = ProtocolLimits.Default;
    private readonly Queue<Action> _pending = new();
    private readonly Queue<byte[]> _held = new();
    private readonly Dictionary<int, SyncState> _heldPositions = new(); // viewId -> latest, positions merged while held
    private readonly Dictionary<int, NetworkView> _sceneViews = new();
    private readonly Dictionary<int, NetworkView> _views = new(); // instantiated, current room only
    private readonly Dictionary<string, RoomInfo> _roomList = new();
    private NetPeer? _peer;
    private DisconnectCause _localDisconnect;
    private int _nextSequence;
    private double _lastManualUpdate;

    public RoomClientSettings Settings { get; }
    public ClientState State { get; private set; }
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Disconnecting);
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => State == ClientState.InRoom;
    public Room? CurrentRoom { get; private set; }
    public Player? LocalPlayer { get; private set; }
    public bool IsMasterClient => CurrentRoom != null && LocalPlayer != null && CurrentRoom.MasterClientNumber == LocalPlayer.Number;
    /// <summary>Rooms currently listed in the lobby, in listing order.</summary>
    public IReadOnlyCollection<RoomInfo> RoomList => _roomList.Values;
    /// <summary>Seconds since this client was made; the clock the smoothing runs on.</summary>
    public double Time => _clock.Elapsed.TotalSeconds;
    /// <summary>Round trip to the server in milliseconds.</summary>
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;
    /// <summary>Incoming room messages that could not be delivered (no such view, no such handler).</summary>
    public int DroppedMessages { get; private set; }

    public event Action? OnConnectedToMaster;
    public event Action? OnJoinedLobby;
    public event Action? OnLeftLobby;
    /// <summary>The whole listing on joining the lobby, then only the rooms that changed (gone ones flagged <see cref="RoomInfo.RemovedFromList"/>). The full list is in <see cref="RoomList"/>.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? OnRoomListUpdate;
    public event Action? OnCreatedRoom;
    public event Action<short, string>? OnCreateRoomFailed;
    public event Action? OnJoinedRoom;
    public event Action<short, string>? OnJoinRandomFailed;
    public event Action? OnLeftRoom;
    public event Action<Player>? OnPlayerEntered;
    public event Action<Player>? OnPlayerLeft;
    public event Action<Player>? OnMasterClientSwitched;
    public event Action<bool, bool>? OnRoomFlagsChanged;
    public event Action<DisconnectCause>? OnDisconnected;
    /// <summary>An object was network-instantiated (here or elsewhere); build the game object and register its handlers.</summary>
    public event Action<NetworkView>? OnInstantiate;
    /// <summary>Warnings: undeliverable messages, exceptions thrown by handlers.</summary>
    public event Action<string>? OnWarning;

    public RoomClient(RoomClientSettings settings)
    {
        Settings = settings;
        _net = new ClientNetManager(_listener)
        {
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = 5,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        // a connection attempt gives up after about the same time-out as a silent connection
        _net.MaxConnectAttempts = Math.Max(2, settings.DisconnectTimeoutMs / _net.ReconnectDelay);
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnNetworkReceive;
    }

    // ---------------------------------------------------------------- connection

    /// <summary>Connects with the stored settings. Answer: <see cref="OnConnectedToMaster"/> or <see cref="OnDisconnected"/>.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected) return false;
        if (!_net.IsRunning)
        {
            var ok = Settings.ManualNetworkUpdate ? _net.StartInManualMode(0) : _net.Start();
            if (!ok) { Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused)); return false; }
            _lastManualUpdate = Time;
        }
        IPEndPoint ep;
        try
        {
            ep = NetUtils.MakeEndPoint(Settings.Address, Settings.Port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            Defer(() => OnDisconnected?.Invoke(DisconnectCause.ConnectionRefused));
            return false;
        }
        _w.Reset();
        Handshake.Write(_w, Settings.AppId, Settings.AppVersion);
        _localDisconnect = DisconnectCause.None;
        State = ClientState.Connecting;
        _endPoint = ep;
        _handshake = _w.CopyData();
        _handshakeRetries = 0;
        _peer = _net.Connect(ep, _w);
        return true;
    }

    private IPEndPoint? _endPoint;
    private byte[] _handshake = [];
    private int _handshakeRetries;

    /// <summary>Leaves everything and tells the server, so others see this player leave rather than time out.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected || State == ClientState.Disconnecting) return;
        _localDisconnect = DisconnectCause.DisconnectByClientLogic;
        State = ClientState.Disconnecting;
        _peer?.Disconnect();
        if (Settings.ManualNetworkUpdate) _net.ManualUpdate(0);
    }

    /// <summary>Runs the network and delivers every callback on the calling thread.</summary>
    public void Poll()
    {
        if (Settings.ManualNetworkUpdate && _net.IsRunning)
        {
            var now = Time;
            _net.ManualUpdate((float)((now - _lastManualUpdate) * 1000));
            _lastManualUpdate = now;
        }
        while (_pending.Count > 0) Safe(_pending.Dequeue());
        if (IsMessageQueueRunning) DrainHeld();
        _net.PollEvents();
        if (InRoom) SendSyncs();
    }

    public void Dispose()
    {
        if (_net.IsRunning)
        {
            _peer?.Disconnect();
            _net.Stop(true);
        }
    }

    /// <summary>The client's socket, for tools that wait on many clients at once; null before <see cref="Connect"/>.</summary>
    internal Socket? Socket => _net.Udp;

    /// <summary>Drops the socket without a word to the server, as a crashed process would.</summary>
    internal void Abandon() => _net.Stop(false);

    /// <summary>Sends raw bytes, bypassing every client-side check.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => _peer?.Send(data, method);

    // the connection is up; the server gives this client a slot once its hello comes back over it
    private void OnPeerConnected(NetPeer peer)
    {
        if (State != ClientState.Connecting) return;
        _w.Reset();
        _w.Put(Op.Hello);
        peer.Send(_w, DeliveryMethod.ReliableOrdered);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A busy server can see our first packets before it has filed the connection it just accepted, and then
        // says it does not know us. Before the handshake is complete nobody has seen this connection: try again.
        if (State == ClientState.Connecting && info.Reason == DisconnectReason.PeerNotFound && _localDisconnect == DisconnectCause.None
            && _endPoint != null && _handshakeRetries++ < 2)
        {
            _peer = _net.Connect(_endPoint, _handshake);
            return;
        }
        var cause = _localDisconnect != DisconnectCause.None ? _localDisconnect : MapCause(info);
        var wasInRoom = CurrentRoom != null;
        ResetRoom();
        _roomList.Clear();
        _peer = null;
        State = ClientState.Disconnected;
        if (wasInRoom) Safe(() => OnLeftRoom?.Invoke());
        Safe(() => OnDisconnected?.Invoke(cause));
    }

    private static DisconnectCause MapCause(DisconnectInfo info)
    {
        switch (info.Reason)
        {
            case DisconnectReason.ConnectionFailed:
                return DisconnectCause.ServerTimeout;
            // an established connection went silent, whichever side noticed first: the game treats both as this
            // device having lost the service
            case DisconnectReason.Timeout:
            case DisconnectReason.PeerNotFound:
                return DisconnectCause.ClientTimeout;
            case DisconnectReason.DisconnectPeerCalled:
                return DisconnectCause.DisconnectByClientLogic;
            case DisconnectReason.ConnectionRejected:
                return Handshake.ReadRefusal(info.AdditionalData)?.Item1 ?? DisconnectCause.ConnectionRefused;
            case DisconnectReason.RemoteConnectionClose:
                return Handshake.ReadRefusal(info.AdditionalData)?.Item1 ?? DisconnectCause.DisconnectByServerLogic;
            default:
                return DisconnectCause.ConnectionRefused;
        }
    }

    // ---------------------------------------------------------------- lobby and rooms

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return false;
        State = ClientState.JoiningLobby;
        return Send(Op.JoinLobby);
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby) return false;
        return Send(Op.LeaveLobby);
    }

    /// <summary>Creates a room; an empty or null name lets the server choose a unique one. Answer: <see cref="OnJoinedRoom"/> (after <see cref="OnCreatedRoom"/>) or <see cref="OnCreateRoomFailed"/>.</summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        if (options.CustomRoomProperties.Count > _lim.MaxProperties || options.CustomRoomPropertiesForLobby.Length > _lim.MaxProperties)
            throw new ArgumentException($"at most {_lim.MaxProperties} properties");
        if (options.MaxPlayers < 0 || options.MaxPlayers > _lim.MaxPlayersPerRoom) throw new ArgumentOutOfRangeException(nameof(options), "MaxPlayers");
        _w.Reset();
        _w.Put(Op.CreateRoom);
        Wire.PutString(_w, name ?? "");
        _w.Put((byte)options.MaxPlayers);
        _w.Put(options.IsOpen);
        _w.Put(options.IsVisible);
        Wire.PutProps(_w, options.CustomRoomProperties);
        Wire.PutNames(_w, options.CustomRoomPropertiesForLobby);
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        return SendWriter(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Joins the first open, visible, non-full room whose properties equal <paramref name="expectedProperties"/> (and whose player limit is <paramref name="expectedMaxPlayers"/>, unless 0). Answer: <see cref="OnJoinedRoom"/> or <see cref="OnJoinRandomFailed"/>.</summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, int>? expectedProperties, int expectedMaxPlayers)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        expectedProperties ??= new Dictionary<string, int>();
        if (expectedProperties.Count > _lim.MaxProperties) throw new ArgumentException($"at most {_lim.MaxProperties} properties");
        _w.Reset();
        _w.Put(Op.JoinRandom);
        _w.Put((byte)Math.Clamp(expectedMaxPlayers, 0, 255));
        Wire.PutProps(_w, expectedProperties);
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        return SendWriter(DeliveryMethod.ReliableOrdered);
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        return Send(Op.LeaveRoom);
    }

    internal void SetRoomFlags(bool open, bool visible)
    {
        if (!InRoom) return;
        if (!IsMasterClient) { Warn("only the master client may open, close, show or hide the room"); return; }
        CurrentRoom!.SetFlags(open, visible);
        _w.Reset();
        _w.Put(Op.SetRoomFlags);
        _w.Put(open);
        _w.Put(visible);
        SendWriter(DeliveryMethod.ReliableOrdered);
    }

    // ---------------------------------------------------------------- views

    /// <summary>Registers a scene object's view under a number every device uses for the same object (1..9999).</summary>
    public NetworkView RegisterSceneView(int viewId)
    {
        if (!ViewIds.IsScene(viewId)) throw new ArgumentOutOfRangeException(nameof(viewId), $"scene view ids are 1..{ViewIds.MaxSceneViewId}");
        var v = new NetworkView(this, viewId, 0, null, default);
        _sceneViews[viewId] = v;
        return v;
    }

    public void UnregisterSceneView(NetworkView view) { if (_sceneViews.TryGetValue(view.ViewId, out var v) && v == view) _sceneViews.Remove(view.ViewId); }

    public NetworkView? GetView(int viewId) =>
        _views.TryGetValue(viewId, out var v) ? v : _sceneViews.TryGetValue(viewId, out v) ? v : null;

    /// <summary>Instantiated objects of the current room.</summary>
    public IReadOnlyCollection<NetworkView> InstantiatedViews => _views.Values;

    /// <summary>Creates <paramref name="templatePath"/> on every device of the room, owned by this one. <see cref="OnInstantiate"/> runs here at once.</summary>
    public NetworkView Instantiate(string templatePath, float x, float y, float z)
    {
        if (!InRoom) throw new InvalidOperationException("not in a room");
        if (templatePath.Length == 0 || templatePath.Length > _lim.MaxPathLength) throw new ArgumentException("bad template path", nameof(templatePath));
        if (_nextSequence >= ViewIds.PerCreator - 1) throw new InvalidOperationException("too many instantiated objects");
        var id = ViewIds.Make(LocalPlayer!.Number, ++_nextSequence);
        var spawn = new SyncState(x, y, z, 0);
        _w.Reset();
        _w.Put(Op.Instantiate);
        _w.Put(id);
        Wire.PutString(_w, templatePath);
        _w.Put(x); _w.Put(y); _w.Put(z);
        SendWriter(DeliveryMethod.ReliableOrdered);
        return CreateView(id, LocalPlayer.Number, templatePath, spawn);
    }

    private NetworkView CreateView(int id, int owner, string path, SyncState spawn)
    {
        var v = new NetworkView(this, id, owner, path, spawn);
        _views[id] = v;
        Safe(() => OnInstantiate?.Invoke(v));
        return v;
    }

    internal void SendRpc(NetworkView view, string name, RpcTarget target, object[] args)
    {
        if (!InRoom) { Warn($"{name}: not in a room, not sent"); return; }
        if (name.Length == 0 || name.Length > _lim.MaxNameLength) throw new ArgumentException("bad message name", nameof(name));
        if (target > RpcTarget.MasterClient) throw new ArgumentOutOfRangeException(nameof(target));
        var local = target != RpcTarget.MasterClient || IsMasterClient;
        var remote = !(target == RpcTarget.MasterClient && IsMasterClient);
        if (remote)
        {
            _w.Reset();
            _w.Put(Op.Rpc);
            _w.Put(view.ViewId);
            _w.Put((byte)target);
            Wire.PutString(_w, name);
            Wire.PutArgs(_w, args, _lim);
            if (_w.Length > _lim.MaxPacketBytes) throw new ArgumentException($"message larger than {_lim.MaxPacketBytes} bytes");
            SendWriter(DeliveryMethod.ReliableOrdered);
        }
        if (local) Dispatch(view, name, LocalPlayer!.Number, (object[])args.Clone());
    }

    internal bool TransferOwnership(NetworkView view, int playerNumber)
    {
        if (!InRoom || view.IsSceneView || view.IsDestroyed) return false;
        if (!RoomRules.MayHandOver(view.OwnerNumber, LocalPlayer!.Number, CurrentRoom!.MasterClientNumber)) { Warn($"view {view.ViewId}: only its owner or the master may hand it over"); return false; }
        if (CurrentRoom!.GetPlayer(playerNumber) == null) { Warn($"view {view.ViewId}: player {playerNumber} is not in the room"); return false; }
        _w.Reset();
        _w.Put(Op.TransferOwnership);
        _w.Put(view.ViewId);
        _w.Put(playerNumber);
        SendWriter(DeliveryMethod.ReliableOrdered);
        Safe(() => view.SetOwner(playerNumber));
        return true;
    }

    private void SendSyncs()
    {
        var now = Time;
        foreach (var v in _views.Values) TrySendSync(v, now);
        foreach (var v in _sceneViews.Values) TrySendSync(v, now);
    }

    private void TrySendSync(NetworkView v, double now)
    {
        if (v.SyncSource == null || !v.IsMine || now < v.NextSyncAt) return;
        v.NextSyncAt = now + v.SyncInterval;
        SyncState s;
        try { s = v.SyncSource(); }
        catch (Exception e) { Warn($"view {v.ViewId} sync source threw: {e.Message}"); return; }
        if (v.LastSent == s && now - v.LastSentAt < 1.0) return;
        v.LastSent = s;
        v.LastSentAt = now;
        _w.Reset();
        _w.Put(Op.Position);
        _w.Put(v.ViewId);
        _w.Put(s.X); _w.Put(s.Y); _w.Put(s.Z);
        _w.Put(s.Flags);
        SendWriter(DeliveryMethod.Sequenced);
    }

    // ---------------------------------------------------------------- message hold

    private bool _queueRunning = true;

    /// <summary>
    /// Off while the game loads a scene: room messages are kept (in order, bounded) and delivered once it is back on.
    /// The connection goes on meanwhile.
    /// </summary>
    public bool IsMessageQueueRunning
    {
        get => _queueRunning;
        set => _queueRunning = value;
    }

    public int HeldMessageCount => _held.Count;

    private void DrainHeld()
    {
        while (_queueRunning && _held.Count > 0)
        {
            var data = _held.Dequeue();
            if (data.Length == 5 && data[0] == Op.PositionEvent)
            {
                // placeholder for a merged position: deliver the latest state of that view
                var viewId = BitConverter.ToInt32(data, 1);
                if (_heldPositions.Remove(viewId, out var s)) DeliverPosition(viewId, s);
                continue;
            }
            HandleRoomMessage(new NetDataReader(data));
        }
    }

    private void Hold(NetPacketReader r, byte op)
    {
        if (op == Op.PositionEvent)
        {
            // keep only the newest state per view, in the place of the first one held
            var pr = new NetDataReader(r.RawData, r.Position, r.Position + r.AvailableBytes); // third argument is the end index
            try
            {
                Wire.Int(pr); // sender
                var viewId = Wire.Int(pr);
                var s = new SyncState(Wire.Float(pr), Wire.Float(pr), Wire.Float(pr), Wire.Int(pr));
                if (!_heldPositions.ContainsKey(viewId))
                {
                    var marker = new byte[5];
                    marker[0] = Op.PositionEvent;
                    BitConverter.TryWriteBytes(marker.AsSpan(1), viewId);
                    _held.Enqueue(marker);
                }
                _heldPositions[viewId] = s;
            }
            catch (MalformedPacketException) { DroppedMessages++; }
            return;
        }
        if (_held.Count >= Settings.MaxHeldMessages)
        {
            Warn($"more than {Settings.MaxHeldMessages} room messages held during a scene load; disconnecting");
            _localDisconnect = DisconnectCause.HeldQueueOverflow;
            _held.Clear();
            _heldPositions.Clear();
            _peer?.Disconnect();
            return;
        }
        var copy = new byte[r.AvailableBytes + 1];
        copy[0] = op;
        Buffer.BlockCopy(r.RawData, r.Position, copy, 1, r.AvailableBytes);
        _held.Enqueue(copy);
    }

    // ---------------------------------------------------------------- incoming

    private void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (reader.AvailableBytes == 0) return;
        var op = reader.PeekByte();
        try
        {
            if (IsRoomMessage(op))
            {
                if (CurrentRoom == null) return; // left meanwhile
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
            DroppedMessages++;
            Warn($"bad packet from server (op {op}): {e.Message}");
        }
    }

    private static bool IsRoomMessage(byte op) => op is Op.RpcEvent or Op.InstantiateEvent or Op.OwnershipEvent or Op.PositionEvent
        or Op.PlayerEntered or Op.PlayerLeft or Op.RoomFlags;

    private void HandleControl(byte op, NetDataReader r)
    {
        switch (op)
        {
            case Op.Welcome:
                if (State != ClientState.Connecting) return;
                State = ClientState.ConnectedToMaster;
                Safe(() => OnConnectedToMaster?.Invoke());
                break;
            case Op.JoinedLobby:
                State = ClientState.InLobby;
                _roomList.Clear();
                Safe(() => OnJoinedLobby?.Invoke());
                break;
            case Op.LeftLobby:
                if (State == ClientState.InLobby) State = ClientState.ConnectedToMaster;
                _roomList.Clear();
                Safe(() => OnLeftLobby?.Invoke());
                break;
            case Op.RoomListFull:
            case Op.RoomListDelta:
                {
                    if (State != ClientState.InLobby) return;
                    var full = op == Op.RoomListFull;
                    int n = Wire.UShort(r);
                    var list = new List<RoomInfo>(n);
                    if (full) _roomList.Clear();
                    for (int i = 0; i < n; i++)
                    {
                        var info = ReadRoomInfo(r, !full);
                        list.Add(info);
                        if (info.RemovedFromList) _roomList.Remove(info.Name); else _roomList[info.Name] = info;
                    }
                    Safe(() => OnRoomListUpdate?.Invoke(list));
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
                    ResetRoom();
                    var room = new Room(this, name, max, open, visible, props, keys) { MasterClientNumber = master };
                    for (int i = 0; i < count; i++)
                    {
                        var n = Wire.Int(r);
                        var p = new Player(this, n, n == me);
                        room.AddPlayer(p);
                        if (n == me) LocalPlayer = p;
                    }
                    LocalPlayer ??= new Player(this, me, true);
                    CurrentRoom = room;
                    _roomList.Clear();
                    _nextSequence = 0;
                    State = ClientState.InRoom;
                    if (created) Safe(() => OnCreatedRoom?.Invoke());
                    Safe(() => OnJoinedRoom?.Invoke());
                    break;
                }
            case Op.OpFailed:
                {
                    var failedOp = Wire.Byte(r);
                    var code = Wire.Short(r);
                    var msg = Wire.String(r, 256);
                    if (State == ClientState.Joining) State = _stateBeforeJoin;
                    if (failedOp == Op.JoinRandom) Safe(() => OnJoinRandomFailed?.Invoke(code, msg));
                    else if (failedOp == Op.CreateRoom) Safe(() => OnCreateRoomFailed?.Invoke(code, msg));
                    else Warn($"operation {failedOp} failed: {code} {msg}");
                    break;
                }
            case Op.LeftRoom:
                {
                    var had = CurrentRoom != null;
                    ResetRoom();
                    if (State is ClientState.InRoom or ClientState.Leaving) State = ClientState.ConnectedToMaster;
                    if (had) Safe(() => OnLeftRoom?.Invoke());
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
        var removed = delta && Wire.Bool(r);
        return new RoomInfo(name, count, max, open, props, removed);
    }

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
                    var name = Wire.String(r, _lim.MaxNameLength);
                    var args = Wire.Args(r, _lim);
                    var view = GetView(viewId);
                    if (view == null) { DroppedMessages++; Warn($"{name}: no view {viewId} here"); return; }
                    Dispatch(view, name, sender, args);
                    break;
                }
            case Op.InstantiateEvent:
                {
                    var owner = Wire.Int(r);
                    var viewId = Wire.Int(r);
                    var path = Wire.String(r, _lim.MaxPathLength);
                    var s = new SyncState(Wire.Float(r), Wire.Float(r), Wire.Float(r), 0);
                    if (_views.ContainsKey(viewId)) return;
                    CreateView(viewId, owner, path, s);
                    break;
                }
            case Op.OwnershipEvent:
                {
                    var viewId = Wire.Int(r);
                    var owner = Wire.Int(r);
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
                    var p = room.GetPlayer(n) ?? new Player(this, n, false);
                    room.RemovePlayer(n);
                    var oldMaster = room.MasterClientNumber;
                    room.MasterClientNumber = master;
                    foreach (var v in _views.Values.ToList())
                    {
                        switch (RoomRules.ObjectOnLeave(v.CreatorNumber, v.RawOwner, n))
                        {
                            case RoomRules.Leaving.Destroyed: _views.Remove(v.ViewId); Safe(v.RaiseDestroyed); break;
                            case RoomRules.Leaving.BackToCreator: Safe(() => v.SetOwner(v.CreatorNumber)); break;
                        }
                    }
                    Safe(() => OnPlayerLeft?.Invoke(p));
                    if (master != oldMaster)
                    {
                        var m = room.GetPlayer(master);
                        if (m != null) Safe(() => OnMasterClientSwitched?.Invoke(m));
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

    private void DeliverPosition(int viewId, SyncState s)
    {
        var v = GetView(viewId);
        if (v == null || v.IsMine) return;
        Safe(() => v.ReceiveSync(Time, s));
    }

    private void Dispatch(NetworkView view, string name, int sender, object[] args)
    {
        try
        {
            if (!view.TryDispatch(name, sender, args)) { DroppedMessages++; Warn($"view {view.ViewId} has no handler {name}"); }
        }
        catch (Exception e) { Warn($"handler {name} on view {view.ViewId} threw: {e}"); }
    }

    private void ResetRoom()
    {
        foreach (var v in _views.Values) Safe(v.RaiseDestroyed);
        _views.Clear();
        _held.Clear();
        _heldPositions.Clear();
        CurrentRoom = null;
        LocalPlayer = null;
    }

    // ---------------------------------------------------------------- plumbing

    private bool Send(byte op)
    {
        _w.Reset();
        _w.Put(op);
        return SendWriter(DeliveryMethod.ReliableOrdered);
    }

    private bool SendWriter(DeliveryMethod method)
    {
        if (_peer == null || _peer.ConnectionState != ConnectionState.Connected) return false;
        _peer.Send(_w, method);
        return true;
    }

    private void Defer(Action a) => _pending.Enqueue(a);

    private void Warn(string msg)
    {
        var h = OnWarning;
        if (h == null) return;
        try { h(msg); } catch { /* a broken log sink must not break the network */ }
    }

    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Warn($"callback threw: {e}"); }
    }
}

/// <summary>Lets tools reach the socket, to wait for traffic on many clients in one call.</summary>
internal sealed class ClientNetManager(INetEventListener listener) : NetManager(listener)
{
    internal Socket? Udp => _udpSocketv4;
}
