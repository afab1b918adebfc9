using System.Collections;
using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>The online referee, one on each device of a two-player room. The master device places the map and
/// the computer civilians and runs the phase clock; both referees follow the same messages and count hides
/// and kills themselves.</summary>
public class MulGameControll : GameControllBase
{
    public static MulGameControll? Instance { get => InstanceOfWorld.Value; set => InstanceOfWorld.Value = value; }
    private static readonly PerWorld<MulGameControll?> InstanceOfWorld = new();

    public MulGameUi MulGameui = null!;
    public MulKill? Kill;
    public MulMember? Member;
    public RoomView? netView;
    private bool _noMulPlayerSent;

    public override IKillerActor? KillerActor => Kill;
    public override BaseMember? MainMember => Member;
    public override IMatchUi MatchUi => MulGameui;

    private static RoomClient? Client => RoomConnection.Instance.Alive() ? RoomConnection.Instance!.Client : null;
    public bool IsMaster => Client?.IsMaster == true;
    public Room? Room => Client?.CurrentRoom;

    /// <summary>How often this device sent "InstanS" and "NoMulPlayer" (reports and tests).</summary>
    public int InstanSSent { get; private set; }
    public int NoMulPlayerSent { get; private set; }
    /// <summary>Whether this device was the room's master when the match began.</summary>
    public bool WasMaster { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        var client = Client;
        if (client == null) return;
        netView = client.RegisterSceneView(MessageNames.RefereeView);
        MessageRules.BindReferee(netView, this);
    }

    /// <summary>Whether the first hiding phase has begun ("NoMulPlayer" handled).</summary>
    public bool Playing { get; private set; }

    /// <summary>Whether the master has placed the computer civilians; it does so once.</summary>
    public bool CiviliansPlaced { get; private set; }

    /// <summary>Objects of the other device built here, by template.</summary>
    public readonly Dictionary<string, int> PeerObjects = new(StringComparer.Ordinal);

    /// <summary>Set when this device leaves the room itself: its own leaving is not a lost service.</summary>
    public bool Leaving { get; set; }

    protected override void OnRemove()
    {
        if (netView != null) Client?.UnregisterSceneView(netView);
    }

    protected override void OnFirstFrame()
    {
        StartedAt = World.Time.Time;
        AdvertTiming.HoldForOnlinePlay();
        MyAct = UIContorll.ThisIdentityID != 0 ? Act.藏匿者 : Act.杀手;
        MatchUi.ShowRoleControls(MyAct);
        MemberID = UIContorll.ThisMemberID;
        MapID = UIContorll.ThisMapID;
        var client = Client;
        if (client == null || !client.InRoom || netView == null)
        {
            NoOpponent();
            return;
        }
        WasMaster = IsMaster;
        CallLater(nameof(CheckStarted), StartLimitSeconds);
        World.Log.Info($"online match: map {MapID}, {(MyAct == Act.杀手 ? "killer" : "civilian")}, {(WasMaster ? "master" : "not master")}");
        if (IsMaster) client.Spawn(MatchConstants.SitePath(MapID), MatchConstants.MapPlace.X, MatchConstants.MapPlace.Y, MatchConstants.MapPlace.Z);
        else
        {
            InstanSSent++;
            World.Log.Info($"online match: sent InstanS {MemberID}");
            netView.Rpc(MessageNames.InstanS, Recipients.Master, MemberID);
        }
        if (MyAct == Act.藏匿者)
        {
            var v = client.Spawn("Member/MulPlayer", MatchConstants.MainPlace.X, MatchConstants.MainPlace.Y, MatchConstants.MainPlace.Z);
            v.Rpc(MessageNames.MemberID, Recipients.AllAndLater, MemberID, MatchConstants.MainSlot);
            netView.Rpc(MessageNames.MemberListIma, Recipients.All, MatchConstants.MainSlot, MemberID);
        }
        else client.Spawn("Member/MulKill", MatchConstants.KillerPlace.X, MatchConstants.KillerPlace.Y, MatchConstants.KillerPlace.Z);
        if (RoomConnection.Instance is { ServesItself: true }) netView.Rpc(MessageNames.RoomServerHost, Recipients.All);
    }

    /// <summary>The player whose game runs the room server of this match (0: neither game, or not said).</summary>
    public int ServerHost { get; private set; }

    public void RoomServerHost(int player)
    {
        ServerHost = player;
        World.Log.Info($"online match: the room server runs in the game of player {player}{(player == Devices.Local ? " (this one)" : "")}");
    }

    /// <summary>On the master device: places the eight computer civilians on every device.</summary>
    public void InstanS(int PlayerID)
    {
        var client = Client;
        if (client == null || !IsMaster || netView == null || CiviliansPlaced) return;
        CiviliansPlaced = true;
        World.Log.Info("online match: placing the computer civilians");
        var chosen = DrawCivilians(MyAct == Act.藏匿者 ? MemberID : PlayerID);
        for (var i = 0; i < 8; i++)
        {
            var at = MatchConstants.SlotPlace(i);
            var v = client.Spawn("Member/MulAi", at.X, at.Y, at.Z);
            v.Rpc(MessageNames.MemberID, Recipients.All, chosen[i], i);
            netView.Rpc(MessageNames.MemberListIma, Recipients.All, i, chosen[i]);
        }
    }

    /// <summary>On the master device, once the other player's participant has started here.</summary>
    public void SendNoMulPlayer()
    {
        if (_noMulPlayerSent || !IsMaster || netView == null) return;
        _noMulPlayerSent = true;
        NoMulPlayerSent++;
        World.Log.Info("online match: sent NoMulPlayer");
        netView.Rpc(MessageNames.NoMulPlayer, Recipients.All);
    }

    public void NoMulPlayer()
    {
        if (Playing) return;
        Playing = true;
        World.Log.Info("online match: both players are here, the first hiding phase begins; civilians " + Roster());
        BeginPlay();
    }

    /// <summary>The phase clock on the master device: each step goes to both devices, one real second apart.</summary>
    public IEnumerator IeTime()
    {
        for (var i = 0; i <= MatchConstants.PhaseSeconds; i++)
        {
            netView?.Rpc(MessageNames.RpcTime, Recipients.All, i);
            yield return OneSecond;
        }
    }

    private static readonly WaitRealSeconds OneSecond = new(1f);

    public void RpcTime(int time)
    {
        Inttime = MatchConstants.PhaseSeconds - time;
        if (time == 0 || time == MatchConstants.PhaseSeconds) World.Log.Info($"online match: RpcTime {time} shows {Inttime}");
    }

    /// <summary>slot:character@x/owner for each civilian, for the log.</summary>
    private string Roster() => string.Join(" ", mulBase.Select((m, i) =>
    {
        var view = m is MulAi ai ? ai.netView : (m as MulMember)?.netView;
        return m == null || view == null ? $"{i}:-"
            : $"{i}:{m.MemberId}@{view.SpawnState.X.ToString("0", System.Globalization.CultureInfo.InvariantCulture)}/{view.OwnerNumber}";
    }));

    protected override void RestartClock()
    {
        if (IsMaster) StartRoutine("IeTime", IeTime());
    }

    /// <summary>Online a declared end pays the table's value for the living count to either side.</summary>
    protected override int DeclaredEndAward(int n) => AddSwitch(n);

    /// <summary>The other player left: the local side wins.</summary>
    public void OnPlayerLeftRoom(Player player)
    {
        if (GameOverBl) return;
        OtherPlayerLeft();
    }

    private void OtherPlayerLeft()
    {
        World.Log.Info("online match: the other player left");
        GameOver(MyAct, MatchEnd.OtherLeft);
    }

    /// <summary>The other device broke the rules of the match too often: it is left, and the local side wins.</summary>
    public void RejectPeer() => RejectPeer(MatchEnd.PeerMisbehaved);

    private void RejectPeer(MatchEnd why)
    {
        if (!GameOverBl)
        {
            World.Log.Info(why == MatchEnd.PeerNeverStarted
                ? "online match: the other player never started the match; leaving it"
                : "online match: the other player sent too much that does not belong to the match; leaving it");
            GameOver(MyAct, why);
        }
        Leaving = true;
        if (Client?.InRoom == true) Client.LeaveRoom();
    }

    /// <summary>This device lost the room service, whatever the cause: the other side wins, as on a client time-out.
    /// A server that ran in the other player's game went with that game: the other player left.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.LeftByThisDevice) return;
        if (ServerHost != 0 && ServerHost != Devices.Local && !GameOverBl && !Leaving)
        {
            World.Log.Info($"online match: connection lost ({cause}) with the room server the other player's game ran");
            OtherPlayerLeft();
            return;
        }
        LostService($"connection lost ({cause})", MatchEnd.ConnectionLost);
    }

    /// <summary>Out of the room without having left it (the server closed it or took this device out).</summary>
    public void OnOutOfRoom() => LostService("out of the room", MatchEnd.OutOfRoom);

    private void LostService(string what, MatchEnd why)
    {
        if (GameOverBl || Leaving) return;
        World.Log.Info("online match: " + what);
        GameOver(MyAct == Act.藏匿者 ? Act.杀手 : Act.藏匿者, why);
    }

    /// <summary>Seconds the reason shows before a match with nobody to play against turns into an offline one.</summary>
    public const float NoOpponentSeconds = 2f;

    /// <summary>A match with nobody to play against ends nothing and pays nothing: the player is told why and plays offline.</summary>
    private void NoOpponent()
    {
        World.Log.Warn("online match without a room: nobody to play against, playing offline");
        FallbackNotice.NoOpponent();
        MulGameui.ShowNotice(FallbackNotice.Reason!);
        Leaving = true;
        Connectivity.Service.Disconnect();
        CallLater(nameof(PlayOffline), NoOpponentSeconds);
    }

    /// <summary>Game seconds the other device has to start the match once this one is in it.</summary>
    public const float StartLimitSeconds = 30f;

    /// <summary>A peer that is in the room but never starts the match is left, as one that breaks its rules.</summary>
    public void CheckStarted()
    {
        if (Playing || GameOverBl) return;
        World.Log.Info($"online match: not started {StartLimitSeconds} s after this device was ready");
        RejectPeer(MatchEnd.PeerNeverStarted);
    }

    public void PlayOffline() => World.Scenes.SwitchTo(OfflineScene.Name);

    protected override void OnMatchEnded() => MatchEndedOfWorld.Value?.Invoke(this);

    /// <summary>Raised once when the results are shown.</summary>
    public static event Action<MulGameControll>? MatchEnded { add => MatchEndedOfWorld.Value += value; remove => MatchEndedOfWorld.Value -= value; }
    private static readonly PerWorld<Action<MulGameControll>?> MatchEndedOfWorld = new();
}
