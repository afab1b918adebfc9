using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Game.Tests.Online;

/// <summary>
/// A real game in this process on the virtual clock, playing a quick online match on map 2 through a room
/// server in this process against a peer built on the room library, which does what a hostile client can.
/// The peer plays its part of the set-up honestly unless told otherwise; the test then makes it misbehave.
/// </summary>
public sealed class HostilePeer : IDisposable
{
    public const int MapId = 2;
    public const int PeerCharacter = 11;
    public const string ProfileName = "Tester";

    public readonly MemoryLog Log = new();
    public readonly MemoryProfileStore Store = new();
    public readonly World World;
    public readonly RoomClient Peer;
    public readonly bool PeerIsMaster;
    public readonly int GameRole;

    public RoomView PeerReferee = null!;
    public RoomView? PeerActor;
    /// <summary>The peer saw the first hiding phase begin (as non-master) or the game's "InstanS" (as master).</summary>
    public bool Started;
    public int Ended;
    public MulGameControll? Referee;
    public string? Report;

    private readonly RoomServer _server;
    public RoomServer Server => _server;
    public readonly GameServices Services;
    private readonly IRoomConnection _previousService = Connectivity.Service;
    private readonly OnlineQuickMatch _quick;
    private double _nextSearch;
    private bool _setUp;

    /// <param name="gameRole">0 the game plays the killer, 1 the civilian; the peer plays the other.</param>
    /// <param name="peerIsMaster">The peer opens the room (and can act before the game joins) or joins the game's.</param>
    /// <param name="beforeJoin">What a master peer does alone in its room, before the game comes.</param>
    public HostilePeer(int gameRole, bool peerIsMaster, Action<HostilePeer>? beforeJoin = null, string? name = ProfileName, int perAddress = 16,
        bool playsItsPart = true)
    {
        GameRole = gameRole;
        PeerIsMaster = peerIsMaster;
        _setUp = !playsItsPart;
        _server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1, DisconnectTimeoutMs = 4000, MaxClientsPerAddress = perAddress });
        _server.Start();

        var rooms = new RoomServiceSettings { Address = "127.0.0.1", Port = _server.Port, Embedded = false, DisconnectTimeoutMs = 4000 };
        Services = GameServices.UseHere(new GameServices
        {
            Profile = Store, Host = new RecordingHost(), RoomOffered = true, Settings = new GameSettings { RoomService = rooms },
        });
        Store.SetString(ProfileKeys.Language, "English");
        if (name != null) Store.SetString(ProfileKeys.Name, name);
        MulGameControll.MatchEnded += OnEnded;

        Peer = new RoomClient(new RoomClientSettings { Address = "127.0.0.1", Port = _server.Port, AppId = RoomConnection.Settings.AppId, AppVersion = RoomConnection.Settings.EffectiveAppVersion });
        Peer.RegisterSceneView(MessageNames.LauncherView).OnCall(MessageNames.PlayGame, _ => SetUp());
        PeerReferee = Peer.RegisterSceneView(MessageNames.RefereeView)
            .OnCall(MessageNames.NoMulPlayer, _ => Started = true)
            .OnCall(MessageNames.InstanS, _ => Started = true);
        Peer.OnPlayerEntered += _ => Peer.GetView(MessageNames.LauncherView)!.Rpc(MessageNames.PlayGame, Recipients.All);
        Peer.OnNoRoomToJoin += (_, _) => _nextSearch = World!.Clock.Now + 0.3;
        Peer.Connect();
        World = Services.CreateWorld(new VirtualClock(), Log, 7);
        GameBoot.RegisterScenes(World);
        Assert.True(Pump(() => Peer.IsConnected, 10), "the peer did not reach the server");
        if (peerIsMaster)
        {
            Peer.CreateRoom("", new RoomSetup
            {
                Seats = 2, Joinable = true, Listed = true,
                Properties = new Dictionary<string, int> { [MessageNames.MemberKey] = 1 - gameRole, [MessageNames.MapKey] = MapId },
                ListedProperties = [MessageNames.MemberKey, MessageNames.MapKey],
            });
            Assert.True(Pump(() => Peer.InRoom, 10), "the peer opened no room");
            beforeJoin?.Invoke(this);
        }

        var o = LaunchOptions.Parse(["--online", "--role", gameRole == 0 ? "killer" : "civilian", "--map", MapId.ToString(), "--character", "3", "--autoplay"]);
        GameBoot.ApplyQuickMatch(o, World.Random);
        _quick = OnlineQuickMatch.Start(World, o);
        _quick.Reported += json => Report = json;
    }

    public bool PeerIsCivilian => GameRole == 0;

    /// <summary>The honest part of the peer's set-up, as the match scene starts.</summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (PeerIsMaster) Peer.Spawn(MatchConstants.SitePath(MapId), 0, 1, 0);
        else PeerReferee.Rpc(MessageNames.InstanS, Recipients.Master, PeerCharacter);
        if (PeerIsCivilian)
        {
            PeerActor = Peer.Spawn("Member/MulPlayer", 0, 0, 0);
            PeerActor.Rpc(MessageNames.MemberID, Recipients.AllAndLater, PeerCharacter, MatchConstants.MainSlot);
            PeerReferee.Rpc(MessageNames.MemberListIma, Recipients.All, MatchConstants.MainSlot, PeerCharacter);
        }
        else PeerActor = Peer.Spawn("Member/MulKill", -20, 0, 0);
        PeerActor.Rpc(MessageNames.RpcName, Recipients.All, "Peer");
    }

    private void OnEnded(MulGameControll r)
    {
        Ended++;
        Referee = r;
    }

    /// <summary>Runs the game and the peer together until <paramref name="until"/> holds; false after the limit of game seconds.</summary>
    public bool Pump(Func<bool> until, double gameSeconds)
    {
        var end = World.Clock.Now + gameSeconds;
        while (!until())
        {
            if (World.Clock.Now >= end) return false;
            Frame();
        }
        return true;
    }

    public void Frame()
    {
        if (!PeerIsMaster && !Peer.InRoom && Peer.State == ClientState.ConnectedToMaster && World.Clock.Now >= _nextSearch && MulGameControll.Instance == null)
        {
            _nextSearch = double.MaxValue;
            Peer.JoinAnyRoom(new Dictionary<string, int> { [MessageNames.MemberKey] = GameRole, [MessageNames.MapKey] = MapId }, 2);
        }
        Peer.Poll();
        World.Step(1.0 / 30);
        Thread.Sleep(1);
    }

    /// <summary>The match on the game's side, once it is running.</summary>
    public MulGameControll Game => MulGameControll.Instance!;

    public bool InMatch => MulGameControll.Instance.Alive() && World.Scenes.Current?.Name == MulGameScene.Name;

    /// <summary>Plays until the peer's trigger, so the test can act; fails if it never comes.</summary>
    public void UntilStarted()
    {
        Assert.True(Pump(() => Started && InMatch, 60), "the match never started:\n" + LogText);
    }

    /// <summary>Plays until the game's match ends, and a little beyond; fails if it does not end.</summary>
    public void UntilEnded(double gameSeconds = 150)
    {
        Assert.True(Pump(() => Ended > 0, gameSeconds), "the match did not end:\n" + LogText);
        Pump(() => false, 1);
    }

    /// <summary>Every component of a kind in the scene, hidden ones too.</summary>
    public List<T> Find<T>() where T : class =>
        [.. World.Scenes.Current!.RootObjects.SelectMany(o => o.GetComponentsInChildren<T>(true))];

    public string LogText => string.Join("\n", Log.Lines.TakeLast(60).Select(l => $"{l.Level}: {l.Message}"));

    public void Dispose()
    {
        MulGameControll.MatchEnded -= OnEnded;
        foreach (var root in World.Scenes.Current?.RootObjects.ToList() ?? []) World.Remove(root);
        if (RoomConnection.Instance.Alive()) World.Remove(RoomConnection.Instance!.Entity);
        World.Remove(_quick.Entity);
        World.Step(1.0 / 30);
        Peer.Dispose();
        _server.Stop(graceful: false);
        Connectivity.Service = _previousService;
        MulGameControll.Instance = null;
        OfflineGameControll.Instance = null;
        FallbackNotice.Take();
    }
}
