namespace Hideaway.Game.Match;

/// <summary>The phase rules both referees follow: the clock values, the phase switches, the hide and kill
/// counts, the free camera and the two ends of a match.</summary>
public abstract partial class GameControllBase
{
    public Act MyAct;
    public int MemberID;
    public int Camdir;
    private int IntTime;

    /// <summary>The interface this referee drives.</summary>
    public abstract IMatchUi MatchUi { get; }

    /// <summary>Starts the clock sequence "IeTime" for a new phase (online only the master runs it).</summary>
    protected abstract void RestartClock();

    /// <summary>Gold paid to the player by <see cref="GameOver(Act)"/> with <paramref name="n"/> civilians alive.</summary>
    protected abstract int DeclaredEndAward(int n);

    /// <summary>Runs once the results are shown.</summary>
    protected virtual void OnMatchEnded() { }

    /// <summary>Seconds of game time when the match started and ended, for reports.</summary>
    public double StartedAt { get; protected set; }
    public double EndedAt { get; private set; }

    /// <summary>Gold paid to the player by this match (0 until it ends).</summary>
    public int GoldAwarded { get; private set; }

    /// <summary>The side that won, once the match is over.</summary>
    public Act? Winner { get; private set; }

    /// <summary>Why the match ended, once it is over.</summary>
    public MatchEnd? EndKind { get; private set; }

    /// <summary>Which results row the gold award matches, once the match is over.</summary>
    public AwardReason AwardWhy { get; private set; }

    public int Inttime
    {
        get => IntTime;
        set
        {
            IntTime = value;
            MatchUi.TimeOn(value);
            if (IntTime == 1) MinTimeout();
            if (IntTime == 0) Timeout();
        }
    }

    /// <summary>Draws eight distinct characters for the computer civilians, none equal to <paramref name="excluded"/>.</summary>
    protected List<int> DrawCivilians(int excluded)
    {
        var chosen = new List<int>(8);
        while (chosen.Count < 8)
        {
            var id = World.Random.Next(0, MatchConstants.CharacterCount);
            if (id == excluded || chosen.Contains(id)) continue;
            chosen.Add(id);
        }
        return chosen;
    }

    public void MemberListIma(int i, int id) => MatchUi.MemberImaOn(i, id);

    /// <summary>Binds the joystick and the camera to the participants and starts the first hiding phase.</summary>
    protected void BeginPlay()
    {
        MatchUi.Joystick.Target = MyAct == Act.藏匿者 ? MainMember?.Placement : KillerActor?.Placement;
        CameraTarget.Targets[0].Target = KillerActor?.Placement;
        CameraTarget.Targets[1].Target = MainMember?.Placement;
        HideTheTime(GameType.玩家时间);
        CameraTarget.Snap();
    }

    public void MinTimeout()
    {
        if (MyAct == Act.藏匿者 && gameType == GameType.玩家时间) MatchUi.HideBtnOff(false);
        else if (MyAct == Act.杀手 && gameType == GameType.杀手时间) MatchUi.BtnKillOff(false);
    }

    public void Timeout()
    {
        if (gameType == GameType.玩家时间) GameOver(Act.杀手, MatchEnd.HidingTimeUp);
        else if (gameType == GameType.杀手时间) GameOver(Act.藏匿者, MatchEnd.HuntingTimeUp);
    }

    public void HideTheTime(GameType type)
    {
        // The first end is final: a hide or a kill finishing behind the closing panel starts nothing.
        if (GameOverBl) return;
        gameType = type;
        var civilian = MyAct == Act.藏匿者;
        var ui = MatchUi;
        switch (type)
        {
            case GameType.玩家时间:
                MyMap.aniAudio.PlayAudio(0);
                RestartClock();
                if (civilian)
                {
                    SetWeights(0, 1);
                    ui.Joystick.Entity.SetOn(true);
                    ui.MemberTime(0);
                    // A last-second lock of the previous hiding phase must not outlive it.
                    ui.HideBtnOff(true);
                }
                else
                {
                    SetWeights(1, 0);
                    ui.Joystick.Entity.SetOn(false);
                    ui.KillTime(false);
                }
                break;
            case GameType.杀手时间:
                MyMap.aniAudio.PlayAudio(1);
                RestartClock();
                if (civilian)
                {
                    FreeCamOn(false);
                    SetWeights(1, 0);
                    ui.Joystick.Entity.SetOn(false);
                    ui.MemberTime(2);
                }
                else SetWeights(1, 0);
                break;
            case GameType.胜利时间:
                GameWinTween();
                break;
        }
    }

    /// <summary>Counts a finished hide; the last one starts the hunting phase.</summary>
    public void MemberHideOk()
    {
        if (GameOverBl) return;
        AtMemberCount += 1;
        if (AtMemberCount != AllMemberCount) return;
        HideTheTime(GameType.杀手时间);
        KillerActor?.KillCome();
    }

    /// <summary>Counts a carried-off victim: its record, its dead mark, then the next phase, the finale or the end.</summary>
    public void KillMemberOk(BaseMember baseMember)
    {
        if (GameOverBl) return;
        AllMemberCount -= 1;
        baseMember.lifeType = LifeType.死亡;
        itemDatas.Add(itemDatasOn(baseMember.MemberId, baseMember.MemberName, 0, 8 - AllMemberCount));
        MatchUi.MarkDead(baseMember.InsId);
        if (baseMember == MainMember)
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
            MatchUi.MemberTime(1);
        }
        else CameraTarget.Targets[2].Weight = 0;
    }

    protected override void EachStep()
    {
        var x = Placement.Position.X;
        if ((Camdir == -1 && x >= -5.5f) || (Camdir == 1 && x <= 90f))
            Placement.Translate(Placement.Right * (Camdir * GameTime.FixedDeltaTime * 10f));
    }

    // ---- end of the match ----

    /// <summary>Ends the match for a declared side; without a reason, the phase's time-out is the reason.</summary>
    public void GameOver(Act act) =>
        GameOver(act, act == Act.杀手 ? MatchEnd.HidingTimeUp : MatchEnd.HuntingTimeUp);

    public void GameOver(Act act, MatchEnd why)
    {
        if (GameOverBl) return;
        GameOverBl = true;
        EndKind = why;
        var n = AllMemberCount;
        var civiliansWin = act == Act.藏匿者;
        Winner = act;
        AppendEndRecords(civiliansWin ? 9 - n : n, civiliansWin ? n : 9 - n);
        Finish(DeclaredEndAward(n));
    }

    public void GameOver()
    {
        if (GameOverBl) return;
        GameOverBl = true;
        var n = AllMemberCount;
        var main = MainMember;
        var caught = main != null && main.lifeType == LifeType.死亡;
        Winner = caught ? Act.杀手 : Act.藏匿者;
        EndKind = caught ? MatchEnd.MainCaught : MatchEnd.Finale;
        AppendEndRecords(n == 9 ? 8 : n, 9 - n);
        Finish(RoleAward(n));
    }

    /// <summary>A civilian gets the table's value for 9 − n, the killer for n (9 counted as 8).</summary>
    protected int RoleAward(int n) => MyAct == Act.藏匿者 ? AddSwitch(9 - n) : AddSwitch(n == 9 ? 8 : n);

    private void Finish(int gold)
    {
        GoldAwarded = gold;
        AwardWhy = WhichRowPays(gold);
        AwardGold(gold);
        EndedAt = World.Time.Time;
        Sort();
        MatchUi.GameOverUi();
        OnMatchEnded();
    }

    // Before sorting: the killer's record is followed by the survivors', so each side's gold is at hand.
    private AwardReason WhichRowPays(int gold)
    {
        var k = itemDatas.FindLastIndex(r => r.H == MatchConstants.KillerHead);
        if (k < 0) return AwardReason.Other;
        int? killerGold = itemDatas[k].G;
        int? survivorGold = k + 1 < itemDatas.Count ? itemDatas[k + 1].G : null;
        if (MyAct == Act.杀手) return ClosingLines.ReasonFor(gold, killerGold, killerGold, survivorGold);
        int? own = itemDatas.FirstOrDefault(r => r.H == MemberID)?.G;
        return ClosingLines.ReasonFor(gold, own, survivorGold, killerGold);
    }
}
