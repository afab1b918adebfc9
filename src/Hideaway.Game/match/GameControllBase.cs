namespace Hideaway.Game.Match;

/// <summary>The killer as the finale and the results see it, offline or online.</summary>
public interface IKillerActor
{
    FramePlayer KillAnimator { get; }
    SpriteDrawer KillSprite { get; }
    Placement Placement { get; }
    string KillName { get; }
    /// <summary>The spot the killer stands at, if any.</summary>
    Site? StandingAt { get; }
    /// <summary>The walk-in at the start of the hunting phase.</summary>
    void KillCome();
    /// <summary>Strikes the spot it stands at.</summary>
    void KillBtnOn();
}

/// <summary>
/// What the offline and the online referee share: the board and the civilians, the phase counters, the
/// camera group, the results rules and the finale's prelude.
/// </summary>
public abstract partial class GameControllBase : Component
{
    public Map MyMap = null!;
    public Sprite?[] MemberSprList = new Sprite?[MatchConstants.CharacterCount];
    public Sprite?[] MemberDieSprList = new Sprite?[MatchConstants.CharacterCount];
    public Sprite?[] MemberHeadSprList = new Sprite?[MatchConstants.CharacterCount + 1];
    public FrameChart?[] MemberAniList = new FrameChart?[MatchConstants.CharacterCount];
    public int MapID;
    public BaseMember?[] mulBase = new BaseMember?[MatchConstants.CivilianCount];
    public GameType gameType = GameType.玩家时间;
    public int AllMemberCount = MatchConstants.CivilianCount;
    public int AtMemberCount;
    public List<ItemData> itemDatas = new();
    public Names.NameLibrarySystem? NameSystem;
    public bool GameOverBl;

    /// <summary>The camera group: target 0 the killer, 1 the main civilian, 2 the free camera's anchor.</summary>
    public CameraRig CameraTarget => World.Camera;

    /// <summary>The killer actor of this match.</summary>
    public abstract IKillerActor? KillerActor { get; }

    /// <summary>The main civilian (slot 8).</summary>
    public abstract BaseMember? MainMember { get; }

    /// <summary>Hides the civilian and killer controls (the finale runs without them).</summary>
    protected void HideControls() => MatchUi.HideRoleControls();

    public void SetWeights(float killer, float main, float? anchor = null)
    {
        CameraTarget.Targets[0].Weight = killer;
        CameraTarget.Targets[1].Weight = main;
        if (anchor != null) CameraTarget.Targets[2].Weight = anchor.Value;
    }

    // ---- results ----

    /// <summary>Gold for a place number.</summary>
    public int AddSwitch(int ID) => ID switch
    {
        1 => 1,
        2 => 1,
        3 => 2,
        4 => 4,
        5 => 7,
        6 => 11,
        7 => 15,
        8 => 20,
        9 => 20,
        _ => 0,
    };

    public ItemData itemDatasOn(int head, string MemberName, int S, int ID)
    {
        var chinese = ProfileValues.GetString(ProfileKeys.Language) == "Chinese";
        var g = AddSwitch(ID);
        return new ItemData
        {
            H = head,
            N = MemberName,
            S = S != 0 ? (chinese ? "屠夫" : "butcher") : (chinese ? "平民" : "civilian"),
            G = g,
            F = 3 * g,
        };
    }

    /// <summary>Stable ascending bubble sort by gold: equal gold keeps the order of appending.</summary>
    public void Sort()
    {
        var list = itemDatas;
        for (var i = 0; i < list.Count - 1; i++)
            for (var j = 1; j < list.Count - i; j++)
                if (list[j - 1].G > list[j].G) (list[j - 1], list[j]) = (list[j], list[j - 1]);
    }

    /// <summary>Appends the killer's record and each living civilian's, by slot.</summary>
    protected void AppendEndRecords(int killerPlace, int survivorPlace)
    {
        itemDatas.Add(itemDatasOn(MatchConstants.KillerHead, KillerActor?.KillName ?? "", 1, killerPlace));
        foreach (var m in mulBase)
            if (m != null && m.lifeType == LifeType.存活)
                itemDatas.Add(itemDatasOn(m.MemberId, m.MemberName, 0, survivorPlace));
    }

    protected static void AwardGold(int gold) => ProfileKeys.AddGold(ProfileValues.Store, gold);

    // ---- finale prelude ----

    private Tween MoveX(Placement t, float x, float seconds) => t.MoveAlongX(x, seconds).Easing(Ease.Linear);

    /// <summary>A timer: tweens this object's horizontal scale, which nothing reads.</summary>
    internal Tween WaitScale(float seconds, float scaleX)
    {
        var s = Placement.LocalScale;
        return Placement.ScaleTo(new Vector3(scaleX, s.Y, s.Z), seconds).Easing(Ease.Linear);
    }

    public void GameWinTween()
    {
        HideControls();
        var main = MainMember!;
        main.Entity.SetOn(true);
        SetWeights(0, 1);
        main.MemberAni.SetBool("Move", true);
        var distance = MathF.Abs(main.Placement.Position.X - 17f);
        MoveX(main.Placement, 17f, 0.2f * distance).Then(Win1);
    }

    public void Win1()
    {
        var main = MainMember!;
        var kill = KillerActor!;
        main.Placement.LocalScale = new Vector3(-1.3f, 1, 1);
        main.MemberAni.SetBool("Move", false);
        kill.KillAnimator.SetBool("Move", true);
        SetWeights(1, 1);
        MoveX(kill.Placement, 0f, 2f).Then(Win2);
    }

    public void Win2()
    {
        var kill = KillerActor!;
        kill.Placement.LocalScale = new Vector3(1.3f, 1, 1);
        kill.KillAnimator.SetBool("Move", false);
        kill.KillAnimator.SetBool("Stack", true);
        WaitScale(2f, 2f).Then(Win3);
    }

    public void Win3()
    {
        var kill = KillerActor!;
        kill.KillAnimator.SetBool("Move", true);
        kill.KillAnimator.SetBool("Stack", false);
        MoveX(kill.Placement, 12f, 2f).Then(Win4);
    }

    public void Win4()
    {
        var kill = KillerActor!;
        kill.KillAnimator.SetBool("Move", false);
        kill.KillAnimator.SetBool("Stack", true);
        WaitScale(2f, 3f).Then(SlelctWin);
    }

    /// <summary>The closing act running now, if any (kept for inspection).</summary>
    public object? ClosingAct { get; private set; }

    public void SlelctWin()
    {
        switch (MapID)
        {
            case 0: { var w = new SonMapWin0(this); ClosingAct = w; w.Win0(); break; }
            case 1: { var w = new SonMapWin1(this); ClosingAct = w; w.Win0(); break; }
            case 2: { var w = new SonMapWin2(this); ClosingAct = w; w.Win0(); break; }
            case 3: { var w = new SonMapWin3(this); ClosingAct = w; w.Win0(); break; }
            case 4: { var w = new SonMapWin4(this); ClosingAct = w; w.Win0(); break; }
        }
    }
}
