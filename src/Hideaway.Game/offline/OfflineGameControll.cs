using System.Collections;

namespace Hideaway.Game;

/// <summary>The offline referee: one single-player match in the scene "OfflineGame". It places the board and
/// the participants, runs the phase clock, switches phases, counts hides and kills and ends the match.</summary>
public partial class OfflineGameControll : GameControllBase
{
    public static OfflineGameControll? Instance;

    public OffineUiControll MulGameui = null!;
    public Act MyAct;
    public int MemberID;
    public OfflineKill? Kill;
    public OfflineMember? Member;
    public int Camdir;
    private int IntTime;

    public override IKillerActor? KillerActor => Kill;
    public override BaseMember? MainMember => Member;

    /// <summary>Seconds of the hunting and hiding phases so far, for reports.</summary>
    public double StartedAt { get; private set; }

    protected override void Awake() => Instance = this;

    public int Inttime
    {
        get => IntTime;
        set
        {
            IntTime = value;
            MulGameui.gameUi.TimeOn(value);
            if (IntTime == 1) MinTimeout();
            if (IntTime == 0) Timeout();
        }
    }

    protected override void Start()
    {
        StartedAt = World.Time.Time;
        if (UIContorll.ThisIdentityID != 0)
        {
            MyAct = Act.藏匿者;
            MulGameui.memberUi.GameObject.SetActive(true);
            MemberID = UIContorll.ThisMemberID;
        }
        else
        {
            MyAct = Act.杀手;
            MulGameui.killUi.GameObject.SetActive(true);
            MemberID = World.Random.Next(0, MatchConstants.CharacterCount);
        }

        MapID = UIContorll.ThisMapID;
        Place(MatchConstants.SitePath(MapID), MatchConstants.MapPlace);
        Place(MyAct == Act.藏匿者 ? "Member/OfflineKillAi" : "Member/OfflineKill", MatchConstants.KillerPlace);
        var main = Place(MyAct == Act.藏匿者 ? "Member/OfflinePlayer" : "Member/OfflinePlayerAi", MatchConstants.MainPlace);
        main?.GetComponent<OfflineBaseMember>()?.MemberID(MemberID, MatchConstants.MainSlot);
        MemberListIma(MatchConstants.MainSlot, MemberID);
        InstanS(MemberID);
    }

    private GameObject? Place(string path, Vector3 at)
    {
        var template = World.Templates.Load(path);
        return template == null ? null : Instantiate(template, at);
    }

    /// <summary>Places the eight computer civilians with distinct characters, none equal to the main civilian's.</summary>
    public void InstanS(int PlayerID)
    {
        var main = MyAct == Act.藏匿者 ? MemberID : PlayerID;
        var chosen = new List<int>(8);
        while (chosen.Count < 8)
        {
            var id = World.Random.Next(0, MatchConstants.CharacterCount);
            if (id == main || chosen.Contains(id)) continue;
            chosen.Add(id);
        }
        for (var i = 0; i < 8; i++)
        {
            var ai = Place("Member/OfflineAi", MatchConstants.SlotPlace(i));
            ai?.GetComponent<OfflineBaseMember>()?.MemberID(chosen[i], i);
            MemberListIma(i, chosen[i]);
        }
    }

    public void MemberListIma(int i, int id) => MulGameui.gameUi.MemberImaOn(i, id);

    public void NoMulPlayer() => Invoke(nameof(InvekPlayer), 0.2f);

    public void InvekPlayer()
    {
        var joystick = MulGameui.joystick;
        joystick.Target = MyAct == Act.藏匿者 ? Member?.Transform : Kill?.Transform;
        CameraTarget.Targets[0].Target = Kill?.Transform;
        CameraTarget.Targets[1].Target = Member?.Transform;
        HideTheTime(GameType.玩家时间);
        CameraTarget.Snap();
    }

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
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private void RestartClock() => StartCoroutine("IeTime", IeTime());

    public void MinTimeout()
    {
        if (MyAct == Act.藏匿者 && gameType == GameType.玩家时间) MulGameui.memberUi.HideBtnOff(false);
        else if (MyAct == Act.杀手 && gameType == GameType.杀手时间) MulGameui.killUi.BtnKillOff(false);
    }

    public void Timeout()
    {
        if (gameType == GameType.玩家时间) GameOver(Act.杀手);
        else if (gameType == GameType.杀手时间) GameOver(Act.藏匿者);
    }

    public void HideTheTime(GameType type)
    {
        gameType = type;
        var civilian = MyAct == Act.藏匿者;
        switch (type)
        {
            case GameType.玩家时间:
                MyMap.aniAudio.PlayAudio(0);
                RestartClock();
                if (civilian)
                {
                    SetWeights(0, 1);
                    MulGameui.joystick.GameObject.SetActive(true);
                    MulGameui.memberUi.MemberTime(0);
                }
                else
                {
                    SetWeights(1, 0);
                    MulGameui.joystick.GameObject.SetActive(false);
                    MulGameui.killUi.KillTime(false);
                }
                break;
            case GameType.杀手时间:
                MyMap.aniAudio.PlayAudio(1);
                RestartClock();
                if (civilian)
                {
                    FreeCamOn(false);
                    SetWeights(1, 0);
                    MulGameui.joystick.GameObject.SetActive(false);
                    MulGameui.memberUi.MemberTime(2);
                }
                else SetWeights(1, 0);
                break;
            case GameType.胜利时间:
                GameWinTween();
                break;
        }
    }

    public override void MemberHideOk()
    {
        AtMemberCount += 1;
        if (AtMemberCount != AllMemberCount) return;
        HideTheTime(GameType.杀手时间);
        Kill?.KillCome();
    }

    public void KillMemberOk(BaseMember baseMember)
    {
        AllMemberCount -= 1;
        baseMember.lifeType = LifeType.死亡;
        itemDatas.Add(itemDatasOn(baseMember.MemberId, baseMember.MemberName, 0, 8 - AllMemberCount));
        var mark = MulGameui.gameUi.MemberIma[baseMember.InsId].Transform;
        if (mark.ChildCount > 0) mark.GetChild(0).GameObject.SetActive(true);
        if (baseMember is OfflineMember)
        {
            GameOver();
            return;
        }
        if (AllMemberCount == 1)
        {
            HideTheTime(GameType.胜利时间);
            return;
        }
        HideTheTime(GameType.玩家时间);
        AtMemberCount = 0;
        MyMap.SiteStart();
        MyMap.MemberMove();
    }

    public void FreeCamOn(bool bl)
    {
        if (MyAct != Act.藏匿者) return;
        if (bl)
        {
            SetWeights(0, 0, 1);
            MulGameui.memberUi.MemberTime(1);
        }
        else CameraTarget.Targets[2].Weight = 0;
    }

    protected override void FixedUpdate()
    {
        var x = Transform.Position.X;
        if ((Camdir == -1 && x >= -5.5f) || (Camdir == 1 && x <= 90f))
            Transform.Translate(Transform.Right * (Camdir * GameTime.FixedDeltaTime * 10f));
    }

    // ---- end of the match ----

    public void GameOver(Act act)
    {
        if (GameOverBl) return;
        GameOverBl = true;
        var n = AllMemberCount;
        var civiliansWin = act == Act.藏匿者;
        Winner = act;
        AppendEndRecords(civiliansWin ? 9 - n : n, civiliansWin ? n : 9 - n);
        AwardGold(OfflineAward(n));
        Finish();
    }

    public override void GameOver()
    {
        if (GameOverBl) return;
        GameOverBl = true;
        var n = AllMemberCount;
        Winner = Member != null && Member.lifeType == LifeType.死亡 ? Act.杀手 : Act.藏匿者;
        AppendEndRecords(n == 9 ? 8 : n, 9 - n);
        AwardGold(OfflineAward(n));
        Finish();
    }

    /// <summary>Offline gold: a civilian gets the table's value for 9 − n, the killer for n (9 counted as 8).</summary>
    private int OfflineAward(int n)
    {
        var gold = MyAct == Act.藏匿者 ? AddSwitch(9 - n) : AddSwitch(n == 9 ? 8 : n);
        GoldAwarded = gold;
        return gold;
    }

    /// <summary>Gold paid to the player by this match (0 until it ends).</summary>
    public int GoldAwarded { get; private set; }
    public double EndedAt { get; private set; }

    /// <summary>The side that won, once the match is over.</summary>
    public Act? Winner { get; private set; }

    private void Finish()
    {
        EndedAt = World.Time.Time;
        Sort();
        MulGameui.closeUi.GameOverUi();
        MatchEnded?.Invoke(this);
    }

    /// <summary>Raised once when the results are shown.</summary>
    public static event Action<OfflineGameControll>? MatchEnded;

    protected override void HideControls()
    {
        MulGameui.memberUi.GameObject.SetActive(false);
        MulGameui.killUi.GameObject.SetActive(false);
    }
}
