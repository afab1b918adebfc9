using System.Collections;

namespace Hideaway.Game.Offline;

/// <summary>The offline referee: one single-player match in the scene "OfflineGame". It places the board and
/// the participants and runs the phase clock; the phase rules are the shared ones.</summary>
public partial class OfflineGameControll : GameControllBase
{
    public static OfflineGameControll? Instance { get => InstanceOfWorld.Value; set => InstanceOfWorld.Value = value; }
    private static readonly PerWorld<OfflineGameControll?> InstanceOfWorld = new();

    public OffineUiControll MulGameui = null!;
    public OfflineKill? Kill;
    public OfflineMember? Member;

    public override IKillerActor? KillerActor => Kill;
    public override BaseMember? MainMember => Member;
    public override IMatchUi MatchUi => MulGameui;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        StartedAt = World.Time.Time;
        if (UIContorll.ThisIdentityID != 0)
        {
            MyAct = Act.藏匿者;
            MemberID = UIContorll.ThisMemberID;
        }
        else
        {
            MyAct = Act.杀手;
            MemberID = World.Random.Next(0, MatchConstants.CharacterCount);
        }
        MatchUi.ShowRoleControls(MyAct);

        MapID = UIContorll.ThisMapID;
        Place(MatchConstants.SitePath(MapID), MatchConstants.MapPlace);
        Place(MyAct == Act.藏匿者 ? "Member/OfflineKillAi" : "Member/OfflineKill", MatchConstants.KillerPlace);
        var main = Place(MyAct == Act.藏匿者 ? "Member/OfflinePlayer" : "Member/OfflinePlayerAi", MatchConstants.MainPlace);
        main?.Get<OfflineBaseMember>()?.MemberID(MemberID, MatchConstants.MainSlot);
        MemberListIma(MatchConstants.MainSlot, MemberID);
        InstanS(MemberID);
    }

    private Entity? Place(string path, Vector3 at)
    {
        var template = World.Templates.Load(path);
        return template == null ? null : Spawn(template, at);
    }

    /// <summary>Places the eight computer civilians with distinct characters, none equal to the main civilian's.</summary>
    public void InstanS(int PlayerID)
    {
        var chosen = DrawCivilians(MyAct == Act.藏匿者 ? MemberID : PlayerID);
        for (var i = 0; i < 8; i++)
        {
            var ai = Place("Member/OfflineAi", MatchConstants.SlotPlace(i));
            ai?.Get<OfflineBaseMember>()?.MemberID(chosen[i], i);
            MemberListIma(i, chosen[i]);
        }
    }

    public void NoMulPlayer() => CallLater(nameof(InvekPlayer), 0.2f);

    public void InvekPlayer() => BeginPlay();

    /// <summary>The phase clock: 30 … 0, one value per real second, then one more second.</summary>
    public IEnumerator IeTime()
    {
        for (var v = MatchConstants.PhaseSeconds; v >= 0; v--)
        {
            Inttime = v;
            yield return OneSecond;
        }
    }

    // Waits are immutable, so the clock's tick can reuse one.
    private static readonly WaitRealSeconds OneSecond = new(1f);

    protected override void RestartClock() => StartRoutine("IeTime", IeTime());

    protected override int DeclaredEndAward(int n) => RoleAward(n);

    protected override void OnMatchEnded() => MatchEndedOfWorld.Value?.Invoke(this);

    /// <summary>Raised once when the results are shown.</summary>
    public static event Action<OfflineGameControll>? MatchEnded { add => MatchEndedOfWorld.Value += value; remove => MatchEndedOfWorld.Value -= value; }
    private static readonly PerWorld<Action<OfflineGameControll>?> MatchEndedOfWorld = new();
}
