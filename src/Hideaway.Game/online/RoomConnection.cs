using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>
/// Owns the room client for the whole run: polls it once a frame from an object that survives scene loads,
/// holds room messages back while "MulGame" loads, builds network-instantiated objects, and passes the room
/// service's callbacks to the launcher of the menu and the referee of the match.
/// </summary>
public sealed class RoomConnection : Component, IRoomConnection
{
    public static RoomConnection? Instance { get => InstanceOfWorld.Value; set => InstanceOfWorld.Value = value; }
    private static readonly PerWorld<RoomConnection?> InstanceOfWorld = new();

    /// <summary>The room service settings (settings.json, overridden by --room-server).</summary>
    public static RoomServiceSettings Settings => GameServices.Current.Settings.RoomService;

    /// <summary>Whether the two-player button reaches a room service at all (the program turns it on; tests choose).</summary>
    public static bool Offered { get => GameServices.Current.RoomOffered; set => GameServices.Current.RoomOffered = value; }

    public RoomClient Client { get; private set; } = null!;

    /// <summary>The cause of the last disconnect, for reports.</summary>
    public DisconnectCause LastCause { get; private set; }

    /// <summary>What the other device sent that was not acted on.</summary>
    public PeerGuard Guard { get; private set; } = null!;

    /// <summary>Whether "MulGame" is loading with the room messages held.</summary>
    public bool LoadingMatch => _loadingMatch;

    private Launcher? _launcher;
    private RoomClient? _watcher;
    private bool _loadingMatch;
    private int _clientDrops;

    /// <summary>The connection of this world, made on first use.</summary>
    public static RoomConnection Ensure(World world)
    {
        if (Instance.Alive() && Instance!.World == world) return Instance;
        var o = world.CreateEntity("RoomConnection");
        world.Scenes.KeepAcrossScenes(o);
        return o.Attach<RoomConnection>();
    }

    protected override void OnCreate()
    {
        Instance = this;
        Guard = new PeerGuard(World.Log);
        Guard.PeerRejected += RejectPeer;
        Connectivity.Service = this;
        Client = new RoomClient(new RoomClientSettings
        {
            Address = Settings.Address,
            Port = Settings.Port,
            AppId = Settings.AppId,
            AppVersion = Settings.EffectiveAppVersion,
            DisconnectTimeoutMs = Settings.DisconnectTimeoutMs,
        });
        Client.OnConnected += () => { World.Log.Info("room service: connected"); Launcher?.OnConnected(); };
        Client.OnRoomListChanged += _ => Launcher?.OnRoomListChanged(Client.RoomList);
        Client.OnNoRoomToJoin += (code, msg) => Launcher?.OnNoRoomToJoin(code, msg);
        Client.OnInRoom += () => { Guard.Reset(); World.Log.Info($"room service: in room {Client.CurrentRoom?.Name} as player {Client.Self?.Number}{(Client.IsMaster ? " (master)" : "")}"); Launcher?.OnInRoom(); };
        Client.OnPlayerEntered += p => Launcher?.OnPlayerEnteredRoom(p);
        Client.OnPlayerLeft += p => Referee?.OnPlayerLeftRoom(p);
        // Out of the room while still connected: the server closed it. A lost connection reports its own cause.
        Client.OnOutOfRoom += () =>
        {
            if (!Client.IsConnected) return;
            if (Referee != null) Referee.OnOutOfRoom();
            // Back from the waiting room: into the lobby again, so the role choice sees who waits.
            else if (Launcher != null && Client.State == ClientState.ConnectedToMaster) Client.JoinLobby();
        };
        Client.OnDisconnected += OnDisconnected;
        Client.OnSpawned += Spawn;
        Client.OnWarning += Guard.Warning;
        World.Scenes.Switched += OnSceneLoaded;
    }

    protected override void OnRemove()
    {
        World.Scenes.Switched -= OnSceneLoaded;
        WatchLobby(false);
        Client.Dispose();
        if (ReferenceEquals(Connectivity.Service, this)) Connectivity.Service = new NoRoomConnection();
    }

    protected override void EachFrame()
    {
        Client.Poll();
        _watcher?.Poll();
        // What the client itself threw away (messages for no object, or for no handler) counts against the peer.
        var drops = Client.DroppedMessages;
        if (drops > _clientDrops && Client.InRoom) Guard.Drop($"{drops - _clientDrops} messages the room client could not deliver", drops - _clientDrops);
        _clientDrops = drops;
    }

    /// <summary>The peer passed the limit: the match, if any, is won here, and the room is left.</summary>
    private void RejectPeer()
    {
        if (Referee != null) Referee.RejectPeer();
        else if (Client.InRoom) Client.LeaveRoom();
    }

    private Launcher? Launcher => _launcher.Alive() ? _launcher : UIContorll.Instance.Alive() ? UIContorll.Instance!.launcher : null;

    private static MulGameControll? Referee => MulGameControll.Instance.Alive() ? MulGameControll.Instance : null;

    internal void Register(Launcher launcher) => _launcher = launcher;

    // ---- IRoomConnection

    public bool IsConnected => Client.IsConnected;
    public bool InRoom => Client.InRoom;
    public bool InLobby => Client.InLobby;

    /// <summary>Whether the room service this device uses is the server its own game runs.</summary>
    public bool ServesItself { get; private set; }

    public void Connect(Launcher launcher)
    {
        _launcher = launcher;
        launcher.Bind(Client);
        // Still connected from an earlier try (back out of the waiting room to the menu): straight on to the role choice.
        if (Client.State is ClientState.ConnectedToMaster or ClientState.InLobby) { launcher.OnConnected(); return; }
        if (Client.State != ClientState.Disconnected) return;
        if (Settings.Embedded) ServesItself = EmbeddedRoomServer.EnsureFor(Settings, World.Log);
        World.Log.Info($"room service: connecting to {Settings.Address}:{Settings.Port}");
        Client.Connect();
    }

    public void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) => Client.JoinAnyRoom(expected, maxPlayers);
    public void LeaveRoom() => Client.LeaveRoom();
    public void LeaveLobby() => Client.LeaveLobby();
    public void Disconnect()
    {
        WatchLobby(false);
        Client.Disconnect();
    }

    public IReadOnlyList<WaitingRoom> WaitingRooms
    {
        get
        {
            var list = _watcher is { InLobby: true } ? _watcher.RoomList : Client.RoomList;
            var own = Client.CurrentRoom?.Name;
            var rooms = new List<WaitingRoom>();
            foreach (var r in list)
            {
                if (r.Name == own || !r.Joinable || r.RemovedFromList || r.PlayerCount >= r.Seats) continue;
                if (r.Properties.TryGetValue(MessageNames.MemberKey, out var role) && r.Properties.TryGetValue(MessageNames.MapKey, out var map)
                    && map >= 0 && map < MatchConstants.MapCount)
                    rooms.Add(new WaitingRoom(role == 0 ? 0 : 1, map));
            }
            return rooms;
        }
    }

    /// <summary>A second, listing-only connection: the server takes a room's members out of the lobby.</summary>
    public void WatchLobby(bool on)
    {
        if (!on)
        {
            var w = _watcher;
            _watcher = null;
            if (w != null) { w.Disconnect(); w.Dispose(); }
            return;
        }
        if (_watcher != null || !Client.IsConnected) return;
        var s = Client.Settings;
        _watcher = new RoomClient(new RoomClientSettings { Address = s.Address, Port = s.Port, AppId = s.AppId, AppVersion = s.AppVersion, DisconnectTimeoutMs = s.DisconnectTimeoutMs });
        var watcher = _watcher;
        watcher.OnConnected += () => watcher.JoinLobby();
        watcher.Connect();
    }

    /// <summary>
    /// The game is closing: it leaves the room and the service, so the other device is told at once rather than at
    /// its time-out; then the room server this game runs stops, telling whoever is still on it.
    /// </summary>
    public static void CloseForExit(ILog log)
    {
        var server = EmbeddedRoomServer.Running;
        var clients = server?.ClientCount ?? 0;
        var onItsOwn = false;
        if (Instance.Alive() && Instance!.Client.State != ClientState.Disconnected)
        {
            onItsOwn = Instance.ServesItself;
            log.Info(Instance.Client.InRoom ? "room service: the game is closing, leaving the room" : "room service: the game is closing, disconnecting");
            if (Referee != null) Referee.Leaving = true;
            Instance.Client.Close(TimeSpan.FromMilliseconds(500));
        }
        if (server == null) return;
        // Its own goodbye is handled, and the word to the other player sent, before the server goes.
        var until = DateTime.UtcNow.AddMilliseconds(500);
        while (onItsOwn && server.ClientCount >= clients && DateTime.UtcNow < until) Thread.Sleep(5);
        if (server.ClientCount > 0) Thread.Sleep(50);
        EmbeddedRoomServer.Stop(graceful: true);
    }

    // ---- the match scene

    /// <summary>Loads "MulGame" with room messages held until it has loaded.</summary>
    public void LoadMatchScene()
    {
        Client.DeliversMessages = false;
        _loadingMatch = true;
        World.Scenes.SwitchTo(MulGameScene.Name);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!_loadingMatch || scene.Name != MulGameScene.Name) return;
        _loadingMatch = false;
        Client.DeliversMessages = true;
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        LastCause = cause;
        World.Log.Info($"room service: disconnected ({cause})");
        Launcher?.OnDisconnected(cause);
        Referee?.OnDisconnected(cause);
    }

    /// <summary>Builds an object created on every device and lets it bind its handlers before any later message is handled.</summary>
    private void Spawn(RoomView view)
    {
        if (!MessageRules.MayCreate(view, out var why))
        {
            Guard.Drop($"{PeerGuard.Clip(view.TemplatePath ?? "")} created by player {view.CreatorNumber}: {why}");
            return;
        }
        var template = view.TemplatePath == null ? null : World.Templates.Load(view.TemplatePath);
        if (template == null)
        {
            Guard.Drop($"no template {PeerGuard.Clip(view.TemplatePath ?? "")}");
            return;
        }
        World.Log.Info($"room service: {view.TemplatePath} created for player {view.OwnerNumber}");
        // The room library reads only finite numbers: a point that is not one never gets this far.
        var s = view.SpawnState;
        var o = World.Spawn(template, new Vector3(s.X, s.Y, s.Z));
        view.OwnershipChanged += (v, from, to) =>
        {
            // A leaver's objects go back to their creators; that is the server's doing, not the peer's.
            var leaverGone = to == v.CreatorNumber && Client.CurrentRoom?.GetPlayer(from) == null;
            if (!leaverGone && !MessageRules.MayHandOver(v, to) && Referee is { GameOverBl: false })
                Guard.Drop($"{v.TemplatePath} handed from player {from} to player {to}", PeerGuard.Limit + 1);
        };
        // The map is the referee's as soon as it exists: the messages of the same poll may start the match.
        var map = o.Get<Map>();
        if (map != null && Referee != null) Referee.MyMap = map;
        // A leaver's objects stay on screen until the scene ends: the match closes over them.
        view.Tag = o;
        var parts = new List<INetworked>();
        o.GetAll(parts);
        foreach (var n in parts) n.NetworkCreated(view);
    }
}

/// <summary>A component of a network-instantiated object: told its view as soon as the object exists.</summary>
public interface INetworked
{
    void NetworkCreated(RoomView view);
}
