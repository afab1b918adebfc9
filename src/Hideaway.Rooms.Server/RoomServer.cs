using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.RoomServer;

/// <summary>
/// Lobby, rooms and relay. Several sockets share the port (the kernel spreads clients over them); each has its own
/// receive thread and its own thread handling its clients' events. Rooms are guarded by their own lock, lobby and
/// room directory by one shared lock.
/// Lock order: session, then directory, then room.
/// </summary>
public sealed class RoomServer : IDisposable
{
    private readonly ServerSettings _settings;
    private readonly ProtocolLimits _lim;
    private readonly Action<string> _log;
    private readonly List<Shard> _shards = new();
    private readonly object _directory = new();
    private readonly Dictionary<string, ServerRoom> _roomsByName = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _rooms = new(); // creation order: listing order and random-join order
    private readonly HashSet<Session> _lobby = new();
    private readonly HashSet<ServerRoom> _dirty = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _listThread;
    private volatile bool _running;
    private int _clients;
    private long _roomCounter;
    private long _sessionCounter;
    private readonly string _roomPrefix = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.Next())).ToLowerInvariant();

    [ThreadStatic] private static NetDataWriter? t_writer;
    private static NetDataWriter W { get { var w = t_writer ??= new NetDataWriter(true, 256); w.Reset(); return w; } }

    public ServerStats Stats { get; } = new();
    public int Port { get; private set; }
    public int ClientCount => Volatile.Read(ref _clients);
    public int RoomCount { get { lock (_directory) return _rooms.Count; } }
    public int ShardCount => _shards.Count;

    public RoomServer(ServerSettings settings, Action<string>? log = null)
    {
        _settings = settings;
        _lim = settings.Limits;
        _log = log ?? (_ => { });
    }

    public void Start()
    {
        var n = _settings.EffectiveShards;
        var bind = IPAddress.Parse(_settings.BindAddress);
        var port = _settings.Port;
        if (port == 0 && n > 1) port = FreeUdpPort(bind);
        for (int i = 0; i < n; i++)
        {
            var shard = new Shard(this, i);
            shard.Net.ReuseAddress = n > 1;
            if (!shard.Net.Start(bind, IPAddress.IPv6Any, port))
            {
                foreach (var s in _shards) s.Net.Stop(false);
                throw new InvalidOperationException($"cannot listen on {bind}:{port}");
            }
            port = shard.Net.LocalPort;
            _shards.Add(shard);
        }
        Port = port;
        _running = true;
        foreach (var s in _shards) s.StartPolling();
        _listThread = new Thread(RoomListLoop) { IsBackground = true, Name = "room-list" };
        _listThread.Start();
        _log($"listening on {bind}:{Port} with {n} socket(s), app {_settings.AppId} v{_settings.AppVersion}, max {_settings.MaxClients} clients");
    }

    // Port 0 with port sharing on can hand out a port another sharing server already holds; ask for an unshared one first.
    private static int FreeUdpPort(IPAddress bind)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(bind, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Graceful: clients are told the server is going. Not graceful: the sockets just close, as in a crash.</summary>
    public void Stop(bool graceful = true)
    {
        if (!_running) return;
        _running = false;
        if (graceful)
        {
            var bye = Handshake.Refusal(DisconnectCause.DisconnectByServerLogic, "server shutting down");
            foreach (var s in _shards) s.Net.DisconnectAll(bye);
        }
        foreach (var s in _shards) s.JoinPolling();
        foreach (var s in _shards) s.Net.Stop(graceful);
        _listThread?.Join();
        _log($"stopped ({Stats.Connections} connections served, {Stats.RoomsCreated} rooms, {Stats.Relayed} messages relayed, {Stats.Rejected} rejected)");
    }

    public void Dispose() => Stop();

    // ------------------------------------------------------------------ connections

    private sealed class Shard : INetEventListener
    {
        private readonly RoomServer _server;
        public readonly NetManager Net;
        public readonly int Index;

        public Shard(RoomServer server, int index)
        {
            _server = server;
            Index = index;
            Net = new NetManager(this)
            {
                // every event of this socket is handled on the shard's own thread, in arrival order
                UnsyncedEvents = false,
                AutoRecycle = true,
                UpdateTime = 5,
                DisconnectTimeout = server._settings.DisconnectTimeoutMs,
                IPv6Enabled = false,
            };
        }

        private Thread? _thread;
        private readonly List<(ConnectionRequest Request, long At)> _pendingAccepts = new();

        // LiteNetLib clients send their connect request before they register the connection; an accept that comes
        // back sooner is dropped and the client only gets in on its retry, half a second later, often with a
        // connection that never recovers. Answering from this thread, a couple of milliseconds on, avoids that.
        private const long AcceptDelayMs = 2;

        public void Defer(ConnectionRequest request) => _pendingAccepts.Add((request, Environment.TickCount64));

        public void StartPolling()
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = $"room-shard-{Index}" };
            _thread.Start();
        }

        private void Loop()
        {
            while (_server._running)
            {
                try
                {
                    Net.PollEvents();
                    AcceptDue();
                }
                catch (Exception e)
                {
                    // a fault in one handler must not stop every client on this socket
                    _server._log($"socket {Index}: error handling an event: {e}");
                }
                Thread.Sleep(1);
            }
        }

        private void AcceptDue()
        {
            if (_pendingAccepts.Count == 0) return;
            var now = Environment.TickCount64;
            var due = 0;
            while (due < _pendingAccepts.Count && now - _pendingAccepts[due].At >= AcceptDelayMs) due++;
            if (due == 0) return;
            var batch = _pendingAccepts.GetRange(0, due);
            _pendingAccepts.RemoveRange(0, due);
            foreach (var (request, _) in batch) _server.Accept(this, request);
        }

        public void JoinPolling() { if (_thread != Thread.CurrentThread) _thread?.Join(); }

        public void OnConnectionRequest(ConnectionRequest request) => _server.OnConnectionRequest(this, request);
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => _server.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => _server.OnReceive(peer, reader, method);
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }

    private void OnConnectionRequest(Shard shard, ConnectionRequest request)
    {
        if (!Handshake.TryRead(request.Data, out var protocol, out var appId, out var version) || protocol != Op.ProtocolVersion)
        {
            Refuse(request, DisconnectCause.ConnectionRefused, "unknown protocol");
            return;
        }
        if (appId != _settings.AppId) { Refuse(request, DisconnectCause.InvalidAppId, $"this server runs {_settings.AppId}"); return; }
        if (version != _settings.AppVersion) { Refuse(request, DisconnectCause.InvalidAppVersion, $"this server runs version {_settings.AppVersion}"); return; }
        if (Interlocked.Increment(ref _clients) > _settings.MaxClients)
        {
            Interlocked.Decrement(ref _clients);
            Refuse(request, DisconnectCause.MaxConcurrentUsersReached, $"server full ({_settings.MaxClients} clients)");
            return;
        }
        shard.Defer(request);
    }

    // on the shard's thread, a little after the request came in
    private void Accept(Shard shard, ConnectionRequest request)
    {
        var peer = request.Accept();
        if (peer == null) { Interlocked.Decrement(ref _clients); return; }
        var session = new Session(peer, Interlocked.Increment(ref _sessionCounter), _settings, _clock.Elapsed.TotalSeconds);
        peer.Tag = session;
        Stats.Connected();
        _log($"client {session.Id} connected from {request.RemoteEndPoint} (socket {shard.Index}, {ClientCount} online)");
    }

    private void Refuse(ConnectionRequest request, DisconnectCause cause, string message)
    {
        Stats.Refused();
        _log($"refused {request.RemoteEndPoint}: {cause} ({message})");
        request.Reject(Handshake.Refusal(cause, message));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Session s) return;
        lock (s)
        {
            if (s.Gone) return;
            s.Gone = true;
            Interlocked.Decrement(ref _clients);
            var timedOut = info.Reason == DisconnectReason.Timeout;
            lock (_directory)
            {
                _lobby.Remove(s);
                if (s.Room != null) LeaveRoomLocked(s, notifyLeaver: false);
            }
            _log($"client {s.Id} disconnected: {(timedOut ? "timed out" : info.Reason.ToString())} ({ClientCount} online)");
        }
    }

    // ------------------------------------------------------------------ receiving

    private void OnReceive(NetPeer peer, NetPacketReader r, DeliveryMethod method)
    {
        if (peer.Tag is not Session s) return;
        lock (s)
        {
            if (s.Gone) return;
            if (r.AvailableBytes > _lim.MaxPacketBytes) { Reject(s, "oversized", $"{r.AvailableBytes} bytes", malformed: true); return; }
            if (r.AvailableBytes == 0) { Reject(s, "malformed", "empty packet", malformed: true); return; }
            if (!s.TakeToken(_clock.Elapsed.TotalSeconds)) { Reject(s, "rate", "too many messages"); return; }
            var op = r.GetByte();
            try
            {
                switch (op)
                {
                    case Op.JoinLobby: Wire.End(r); JoinLobby(s); break;
                    case Op.LeaveLobby: Wire.End(r); LeaveLobby(s); break;
                    case Op.CreateRoom: CreateRoom(s, r); break;
                    case Op.JoinRandom: JoinRandom(s, r); break;
                    case Op.LeaveRoom:
                        Wire.End(r);
                        lock (_directory)
                        {
                            if (s.Room == null) { RejectLocked(s, "not-in-room", "leave"); return; }
                            LeaveRoomLocked(s, notifyLeaver: true);
                        }
                        break;
                    case Op.SetRoomFlags: SetRoomFlags(s, r); break;
                    case Op.Rpc: Rpc(s, r); break;
                    case Op.Instantiate: Instantiate(s, r); break;
                    case Op.TransferOwnership: Transfer(s, r); break;
                    case Op.Position: Position(s, r, method); break;
                    default: Reject(s, "unknown-op", $"op {op}", malformed: true); break;
                }
            }
            catch (MalformedPacketException e)
            {
                Reject(s, "malformed", $"op {op}: {e.Message}", malformed: true);
            }
        }
    }

    private void Reject(Session s, string reason, string detail, bool malformed = false)
    {
        Stats.Reject(reason, malformed);
        if (s.MayLog(_clock.Elapsed.TotalSeconds, _settings.RejectLogsPerSecond))
            _log($"rejected from client {s.Id}{(s.Room != null ? $" (player {s.Number} in {s.Room.Name})" : "")}: {reason}: {detail}");
    }

    private void RejectLocked(Session s, string reason, string detail) => Reject(s, reason, detail);

    // ------------------------------------------------------------------ lobby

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

    private void RoomListLoop()
    {
        while (_running)
        {
            Thread.Sleep(_settings.RoomListIntervalMs);
            lock (_directory)
            {
                if (_dirty.Count == 0) continue;
                if (_lobby.Count == 0) { _dirty.Clear(); continue; }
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
            }
        }
    }

    // ------------------------------------------------------------------ rooms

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
            _log($"room {name} created by client {s.Id} (max {max}, {(open ? "open" : "closed")}, {(visible ? "visible" : "hidden")}, {string.Join(",", props.Select(p => $"{p.Key}={p.Value}"))})");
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

    // directory lock held
    private void JoinLocked(Session s, ServerRoom room, bool created)
    {
        lock (room)
        {
            if (room.Dead || !room.Open || room.Members.Count >= room.MaxPlayers)
            {
                Fail(s, created ? Op.CreateRoom : Op.JoinRandom, room.Open ? ErrorCode.GameFull : ErrorCode.GameClosed, "room not joinable");
                return;
            }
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
            w.Put((ushort)room.Members.Count);
            foreach (var m in room.Members) w.Put(m.Number);
            s.Peer.Send(w, DeliveryMethod.ReliableOrdered);

            // replay what the room keeps, in the order it happened
            foreach (var item in room.Cache)
            {
                if (item.View != null) SendInstantiate(s, item.View);
                else s.Peer.Send(item.Event!, DeliveryMethod.ReliableOrdered);
            }

            var e = W;
            e.Put(Op.PlayerEntered);
            e.Put(s.Number);
            foreach (var m in room.Members) if (m != s) m.Peer.Send(e, DeliveryMethod.ReliableOrdered);
            _dirty.Add(room);
        }
    }

    private void SendInstantiate(Session to, ViewState v)
    {
        var w = W;
        w.Put(Op.InstantiateEvent);
        w.Put(v.Owner);
        w.Put(v.Id);
        Wire.PutString(w, v.Path);
        w.Put(v.X); w.Put(v.Y); w.Put(v.Z);
        to.Peer.Send(w, DeliveryMethod.ReliableOrdered);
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
                room.Dead = true;
                _roomsByName.Remove(room.Name);
                _rooms.Remove(room);
                _dirty.Add(room);
                Stats.RoomClosed();
                _log($"room {room.Name} closed (last player left)");
                return;
            }
            if (room.Master == n) room.Master = room.Members[0].Number;
            // the leaver's objects and kept messages go; objects handed to it return to their creators
            room.Cache.RemoveAll(c => c.Sender == n || (c.ViewId != 0 && ViewIds.CreatorOf(c.ViewId) == n));
            foreach (var v in room.Views.Values.ToList())
            {
                if (v.Creator == n) room.Views.Remove(v.Id);
                else if (v.Owner == n) v.Owner = v.Creator;
            }
            var w = W;
            w.Put(Op.PlayerLeft);
            w.Put(n);
            w.Put(room.Master);
            foreach (var m in room.Members) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
            _dirty.Add(room);
        }
    }

    private void SetRoomFlags(Session s, NetDataReader r)
    {
        var open = Wire.Bool(r);
        var visible = Wire.Bool(r);
        Wire.End(r);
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
                foreach (var m in room.Members) if (m != s) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                _dirty.Add(room);
                _log($"room {room.Name} now {(open ? "open" : "closed")}, {(visible ? "visible" : "hidden")}");
            }
        }
    }

    // ------------------------------------------------------------------ relay

    /// <summary>Scene views are anyone's; other views act only for their owner, or for the master on views it created (hand-overs).</summary>
    private static bool MayActThrough(ServerRoom room, Session s, int viewId, out string why)
    {
        why = "";
        if (ViewIds.IsScene(viewId)) return true;
        if (!room.Views.TryGetValue(viewId, out var v)) { why = $"no view {viewId}"; return false; }
        if (v.Owner == s.Number) return true;
        if (v.Creator == s.Number && room.Master == s.Number) return true;
        why = $"view {viewId} belongs to player {v.Owner}";
        return false;
    }

    private void Rpc(Session s, NetPacketReader r)
    {
        var start = r.Position; // forwarded as is from here: view, target, name, args
        var viewId = Wire.Int(r);
        var target = Wire.Byte(r);
        var name = Wire.String(r, _lim.MaxNameLength);
        if (name.Length == 0) throw new MalformedPacketException("empty message name");
        if (target > (byte)RpcTarget.MasterClient) throw new MalformedPacketException($"target {target}");
        Wire.SkipArgs(r, _lim);
        Wire.End(r);
        var room = s.Room;
        if (room == null) { Reject(s, "not-in-room", name); return; }
        lock (room)
        {
            if (s.Room != room) { Reject(s, "not-in-room", name); return; }
            if (!MayActThrough(room, s, viewId, out var why)) { Reject(s, "not-owner", $"{name}: {why}"); return; }
            var w = W;
            w.Put(Op.RpcEvent);
            w.Put(s.Number);
            w.Put(r.RawData, start, r.Position - start);
            if (target == (byte)RpcTarget.MasterClient)
            {
                if (room.Master == s.Number) return;
                var master = room.Members.Find(m => m.Number == room.Master);
                master?.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                Stats.AddRelayed(1);
                return;
            }
            if (target == (byte)RpcTarget.AllBuffered)
            {
                if (room.Cache.Count >= _settings.MaxCachedPerRoom) { Reject(s, "cache-full", name); return; }
                room.Cache.Add(new CacheItem(s.Number, ViewIds.IsScene(viewId) ? 0 : viewId, w.CopyData(), null));
            }
            int sent = 0;
            foreach (var m in room.Members)
            {
                if (m == s) continue;
                m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                sent++;
            }
            Stats.AddRelayed(sent);
        }
    }

    private void Instantiate(Session s, NetDataReader r)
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
            var seq = viewId - ViewIds.Make(s.Number, 0);
            if (seq <= 0 || seq >= ViewIds.PerCreator || room.Views.ContainsKey(viewId) || seq <= s.LastSequence)
            {
                Reject(s, "bad-view-id", $"instantiate {path} as {viewId}");
                return;
            }
            if (room.Views.Count >= _settings.MaxViewsPerRoom || room.Cache.Count >= _settings.MaxCachedPerRoom) { Reject(s, "cache-full", $"instantiate {path}"); return; }
            s.LastSequence = seq;
            var v = new ViewState(viewId, s.Number, s.Number, path, x, y, z);
            room.Views[viewId] = v;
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
            if (v.Owner != s.Number && room.Master != s.Number) why = $"view {viewId} belongs to player {v.Owner}";
            else if (!room.Members.Exists(m => m.Number == newOwner)) why = $"player {newOwner} is not in the room";
            var w = W;
            w.Put(Op.OwnershipEvent);
            w.Put(viewId);
            if (why != null)
            {
                Reject(s, "not-owner", $"transfer: {why}");
                w.Put(v.Owner); // put the sender's copy right again
                s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                return;
            }
            v.Owner = newOwner;
            w.Put(newOwner);
            foreach (var m in room.Members) if (m != s) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
            Stats.AddRelayed(room.Members.Count - 1);
        }
    }

    private void Position(Session s, NetPacketReader r, DeliveryMethod method)
    {
        var start = r.Position;
        var viewId = Wire.Int(r);
        Wire.Float(r); Wire.Float(r); Wire.Float(r);
        Wire.Int(r);
        Wire.End(r);
        var room = s.Room;
        if (room == null) { Reject(s, "not-in-room", "position"); return; }
        lock (room)
        {
            if (s.Room != room) { Reject(s, "not-in-room", "position"); return; }
            var owned = ViewIds.IsScene(viewId) ? room.Master == s.Number : room.Views.TryGetValue(viewId, out var v) && v.Owner == s.Number;
            if (!owned) { Reject(s, "not-owner", $"position of view {viewId}"); return; }
            var w = W;
            w.Put(Op.PositionEvent);
            w.Put(s.Number);
            w.Put(r.RawData, start, r.Position - start);
            var dm = method == DeliveryMethod.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
            foreach (var m in room.Members) if (m != s) m.Peer.Send(w, dm);
            Stats.AddRelayed(room.Members.Count - 1);
        }
    }

    private static void Send(Session s, byte op)
    {
        var w = W;
        w.Put(op);
        s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }
}

internal sealed class Session
{
    public readonly NetPeer Peer;
    public readonly long Id;
    public ServerRoom? Room;
    public int Number;
    public bool InLobby;
    public bool Gone;
    public int LastSequence;
    private double _tokens, _lastRefill;
    private readonly double _rate, _burst;
    private double _logWindow;
    private int _logCount;

    public Session(NetPeer peer, long id, ServerSettings s, double now)
    {
        Peer = peer; Id = id; _rate = s.MessagesPerSecond; _burst = Math.Max(s.MessageBurst, 1); _tokens = _burst; _lastRefill = now;
    }

    public bool TakeToken(double now)
    {
        _tokens = Math.Min(_burst, _tokens + (now - _lastRefill) * _rate);
        _lastRefill = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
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
