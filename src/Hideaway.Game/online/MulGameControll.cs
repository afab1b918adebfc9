using System.Collections;
using Hideaway.Rooms;

namespace Hideaway.Game;

/// <summary>The online referee, one on each device of a two-player room. The master device places the map and
/// the computer civilians and runs the phase clock; both referees follow the same messages and count hides
/// and kills themselves.</summary>
public class MulGameControll : GameControllBase
{
    public static MulGameControll? Instance;

    public MulGameUi MulGameui = null!;
    public MulKill? Kill;
    public MulMember? Member;
    public NetworkView? netView;
    private bool _noMulPlayerSent;

    public override IKillerActor? KillerActor => Kill;
    public override BaseMember? MainMember => Member;
    public override IMatchUi MatchUi => MulGameui;

    private static RoomClient? Client => RoomConnection.Instance.Alive() ? RoomConnection.Instance!.Client : null;
    public bool IsMaster => Client?.IsMasterClient == true;
    public Room? Room => Client?.CurrentRoom;

    /// <summary>How often this device sent "InstanS" and "NoMulPlayer" (reports and tests).</summary>
    public int InstanSSent { get; private set; }
    public int NoMulPlayerSent { get; private set; }
    /// <summary>Whether this device was the room's master when the match began.</summary>
    public bool WasMaster { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        var client = Client;
        if (client == null) return;
        netView = client.RegisterSceneView(MessageNames.RefereeView);
        netView.On<int>(MessageNames.InstanS, InstanS)
            .On<int, int>(MessageNames.MemberListIma, MemberListIma)
            .On(MessageNames.NoMulPlayer, NoMulPlayer)
            .On<int>(MessageNames.RpcTime, RpcTime);
    }

    protected override void OnDestroy()
    {
        if (netView != null) Client?.UnregisterSceneView(netView);
    }

    protected override void Start()
    {
        StartedAt = World.Time.Time;
        MyAct = UIContorll.ThisIdentityID != 0 ? Act.藏匿者 : Act.杀手;
        MatchUi.ShowRoleControls(MyAct);
        MemberID = UIContorll.ThisMemberID;
        MapID = UIContorll.ThisMapID;
        var client = Client;
        if (client == null || !client.InRoom || netView == null)
        {
            World.Log.Warn("online match without a room: back to the menu");
            GameOver(MyAct);
            return;
        }
        WasMaster = IsMaster;
        World.Log.Info($"online match: map {MapID}, {(MyAct == Act.杀手 ? "killer" : "civilian")}, {(WasMaster ? "master" : "not master")}");
        if (IsMaster) client.Instantiate(MatchConstants.SitePath(MapID), MatchConstants.MapPlace.X, MatchConstants.MapPlace.Y, MatchConstants.MapPlace.Z);
        else
        {
            InstanSSent++;
            World.Log.Info($"online match: sent InstanS {MemberID}");
            netView.Rpc(MessageNames.InstanS, RpcTarget.MasterClient, MemberID);
        }
        if (MyAct == Act.藏匿者)
        {
            var v = client.Instantiate("Member/MulPlayer", MatchConstants.MainPlace.X, MatchConstants.MainPlace.Y, MatchConstants.MainPlace.Z);
            v.Rpc(MessageNames.MemberID, RpcTarget.AllBuffered, MemberID, MatchConstants.MainSlot);
            netView.Rpc(MessageNames.MemberListIma, RpcTarget.All, MatchConstants.MainSlot, MemberID);
        }
        else client.Instantiate("Member/MulKill", MatchConstants.KillerPlace.X, MatchConstants.KillerPlace.Y, MatchConstants.KillerPlace.Z);
    }

    /// <summary>On the master device: places the eight computer civilians on every device.</summary>
    public void InstanS(int PlayerID)
    {
        var client = Client;
        if (client == null || !IsMaster || netView == null) return;
        World.Log.Info("online match: placing the computer civilians");
        var chosen = DrawCivilians(MyAct == Act.藏匿者 ? MemberID : PlayerID);
        for (var i = 0; i < 8; i++)
        {
            var at = MatchConstants.SlotPlace(i);
            var v = client.Instantiate("Member/MulAi", at.X, at.Y, at.Z);
            v.Rpc(MessageNames.MemberID, RpcTarget.All, chosen[i], i);
            netView.Rpc(MessageNames.MemberListIma, RpcTarget.All, i, chosen[i]);
        }
    }

    /// <summary>On the master device, once the other player's participant has started here.</summary>
    public void SendNoMulPlayer()
    {
        if (_noMulPlayerSent || !IsMaster || netView == null) return;
        _noMulPlayerSent = true;
        NoMulPlayerSent++;
        World.Log.Info("online match: sent NoMulPlayer");
        netView.Rpc(MessageNames.NoMulPlayer, RpcTarget.All);
    }

    public void NoMulPlayer()
    {
        World.Log.Info("online match: both players are here, the first hiding phase begins; civilians " + Roster());
        BeginPlay();
    }

    /// <summary>The phase clock on the master device: each step goes to both devices, one real second apart.</summary>
    public IEnumerator IeTime()
    {
        for (var i = 0; i <= MatchConstants.PhaseSeconds; i++)
        {
            netView?.Rpc(MessageNames.RpcTime, RpcTarget.All, i);
            yield return OneSecond;
        }
    }

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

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
        if (IsMaster) StartCoroutine("IeTime", IeTime());
    }

    /// <summary>Online a declared end pays the table's value for the living count to either side.</summary>
    protected override int DeclaredEndAward(int n) => AddSwitch(n);

    /// <summary>The other player left: the local side wins.</summary>
    public void OnPlayerLeftRoom(Player player)
    {
        if (GameOverBl) return;
        World.Log.Info("online match: the other player left");
        MulGameui.ShowNotice(Ui.L("The other player left.", "对方已离开。"));
        GameOver(MyAct);
    }

    /// <summary>This device lost the room service: on a client time-out the other side wins.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.ClientTimeout || GameOverBl) return;
        World.Log.Info("online match: connection lost");
        MulGameui.ShowNotice(Ui.L("The connection to the room service was lost.", "与房间服务的连接已断开。"));
        GameOver(MyAct == Act.藏匿者 ? Act.杀手 : Act.藏匿者);
    }

    protected override void OnMatchEnded() => MatchEnded?.Invoke(this);

    /// <summary>Raised once when the results are shown.</summary>
    public static event Action<MulGameControll>? MatchEnded;
}
