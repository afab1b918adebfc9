namespace Hideaway.Game.Match;

/// <summary>
/// Root of a match interface, offline or online: the joystick, the four panels and what the referee asks of
/// them. The two sides differ only in their referee and in what a press does.
/// </summary>
public abstract class MatchUiRoot<TGame, TKill, TMember, TClose> : Component, IMatchUi
    where TGame : MatchGameUi, new()
    where TKill : MatchKillUi, new()
    where TMember : MatchMemberUi, new()
    where TClose : MatchCloseUi, new()
{
    public Joystick joystick = null!;
    public TGame gameUi = null!;
    public TKill killUi = null!;
    public TMember memberUi = null!;
    public TClose closeUi = null!;

    /// <summary>The referee of this interface's match, or null once it is gone.</summary>
    protected abstract GameControllBase? Referee { get; }

    protected override void OnCreate()
    {
        joystick.MoveStart += () => MyMoveAni(true);
        joystick.MoveEnd += () => MyMoveAni(false);
    }

    /// <summary>"Move" on the local player's own participant (online on this device only; the other sees it through sync).</summary>
    public void MyMoveAni(bool bl)
    {
        var referee = Referee;
        if (referee == null) return;
        var animator = referee.MyAct == Act.藏匿者 ? referee.MainMember?.MemberAni : referee.KillerActor?.KillAnimator;
        animator?.SetBool("Move", bl);
    }

    // OnCreate waits until the scene is built, so the panels are wired before anything uses them.
    internal void Attach(MatchWidgets w)
    {
        joystick = w.Joystick;
        gameUi = w.GameUiObject.Attach<TGame>();
        gameUi.MemberIma = w.MemberIma;
        gameUi.TimeImas = w.TimeImas;
        gameUi.TimeSprs = w.TimeSprs;
        killUi = w.KillUiObject.Attach<TKill>();
        killUi.KillUIobj = w.KillButtons;
        memberUi = w.MemberUiObject.Attach<TMember>();
        memberUi.HideBtn = w.HideBtn;
        memberUi.FreeCamBtn = w.FreeCamBtn;
        closeUi = w.CloseObject.Attach<TClose>();
        closeUi.OverLogo = w.OverLogo;
        closeUi.items = w.Items;
        closeUi.ChineseLogo = w.ChineseLogo;
        closeUi.EnglishLogo = w.EnglishLogo;
        closeUi.AwardText = w.AwardText;
        closeUi.EndText = w.EndText;
    }

    Joystick IMatchUi.Joystick => joystick;
    UiButton IMatchUi.HideButton => memberUi.HideBtn;
    UiButton? IMatchUi.KillButton => killUi.KillUIobj.Count > 0 ? killUi.KillUIobj[0].Get<UiButton>() : null;
    void IMatchUi.TimeOn(int time) => gameUi.TimeOn(time);
    void IMatchUi.MemberImaOn(int i, int id) => gameUi.MemberImaOn(i, id);
    void IMatchUi.MarkDead(int slot) => gameUi.MarkDead(slot);
    void IMatchUi.ShowRoleControls(Act act) => (act == Act.藏匿者 ? memberUi.Entity : killUi.Entity).SetOn(true);
    void IMatchUi.HideRoleControls()
    {
        memberUi.Entity.SetOn(false);
        killUi.Entity.SetOn(false);
    }
    void IMatchUi.HideBtnOff(bool bl) => memberUi.HideBtnOff(bl);
    void IMatchUi.HideBtnSetActive(bool bl) => memberUi.HideBtn.Entity.SetOn(bl);
    void IMatchUi.MemberTime(int TimeiD) => memberUi.MemberTime(TimeiD);
    void IMatchUi.KillTime(bool bl) => killUi.KillTime(bl);
    void IMatchUi.BtnKillOff(bool bl) => killUi.BtnKillOff(bl);
    void IMatchUi.GameOverUi() => closeUi.GameOverUi();
}

/// <summary>The clock digits and the participants row.</summary>
public abstract class MatchGameUi : Component
{
    public List<UiImage> MemberIma = new();
    public List<UiImage> TimeImas = new();
    public List<Sprite?> TimeSprs = new();

    protected abstract GameControllBase Ref { get; }

    public void TimeOn(int time)
    {
        TimeImas[0].Sprite = TimeSprs[time / 10];
        TimeImas[1].Sprite = TimeSprs[time % 10];
    }

    public void MemberImaOn(int i, int id) => MemberIma[i].Sprite = Ref.MemberSprList[id];

    /// <summary>Shows the dead mark over the participant picture of a slot.</summary>
    public void MarkDead(int slot)
    {
        var mark = MemberIma[slot].Placement;
        if (mark.ChildCount > 0) mark.GetChild(0).Entity.SetOn(true);
    }
}

/// <summary>The killer's buttons: kill and laugh.</summary>
public abstract class MatchKillUi : Component
{
    public List<Entity> KillUIobj = new();
    public int killbtncount;

    protected abstract GameControllBase Ref { get; }

    public void KillTime(bool bl)
    {
        Ref.MatchUi.Joystick.Entity.SetOn(bl);
        foreach (var o in KillUIobj) o.SetOn(bl);
    }

    public void BtnKillOff(bool bl)
    {
        foreach (var o in KillUIobj)
        {
            var b = o.Get<UiButton>();
            if (b != null) b.Interactable = bl;
        }
    }

    public void KillMember()
    {
        var kill = Ref.KillerActor;
        if (Ref.MyAct != Act.杀手 || kill?.StandingAt == null || kill.StandingAt.hideType != HideType.有人) return;
        kill.KillBtnOn();
        Struck();
    }

    /// <summary>After an accepted strike press.</summary>
    protected virtual void Struck() { }

    public void LaughMember()
    {
        var kill = Ref.KillerActor;
        if (Ref.MyAct != Act.杀手 || kill == null || kill.KillAnimator.GetBool("Stack")) return;
        Laugh(kill);
    }

    protected abstract void Laugh(IKillerActor kill);
}

/// <summary>The civilian's buttons: hide and the free-camera pans.</summary>
public abstract class MatchMemberUi : Component
{
    public UiButton HideBtn = null!;
    public Entity FreeCamBtn = null!;

    protected abstract GameControllBase Ref { get; }

    /// <summary>Hides the player's civilian in the spot at hand; true when it did.</summary>
    protected abstract bool HideHere();

    public void MemberBtn()
    {
        if (!HideHere()) return;
        Ref.MatchUi.Joystick.Entity.SetOn(false);
        HideBtn.Entity.SetOn(false);
    }

    /// <summary>The civilian's panel in each phase: 0 hiding, 1 hidden (free camera), 2 hunting.</summary>
    public void MemberTime(int TimeiD)
    {
        switch (TimeiD)
        {
            case 0:
                HideBtn.Entity.SetOn(true);
                FreeCamBtn.SetOn(false);
                break;
            case 1:
                Ref.Camdir = 0;
                if (Ref.MainMember != null) Ref.Placement.Position = Ref.MainMember.Placement.Position;
                HideBtn.Entity.SetOn(false);
                FreeCamBtn.SetOn(true);
                break;
            case 2:
                HideBtn.Entity.SetOn(false);
                FreeCamBtn.SetOn(false);
                break;
        }
    }

    public void ObjMove(int Dir) => Ref.Camdir = Dir;

    public void HideBtnOff(bool bl) => HideBtn.Interactable = bl;
}

/// <summary>The closing panel: banner and ten results rows, most gold on top.</summary>
public abstract class MatchCloseUi : Component
{
    public UiImage OverLogo = null!;
    public List<Item> items = new();
    public List<Sprite?> ChineseLogo = new();
    public List<Sprite?> EnglishLogo = new();
    /// <summary>The gold this match added to the purse and which row it follows ("+20 for your side's place").</summary>
    public UiText? AwardText;
    /// <summary>Why the match ended.</summary>
    public UiText? EndText;

    protected abstract GameControllBase Ref { get; }

    public void GameOverUi()
    {
        SelectOverLogo();
        FillRows();
        var r = Ref;
        if (AwardText != null) AwardText.Text = ClosingLines.Award(r.GoldAwarded, r.AwardWhy, r.MyAct);
        if (EndText != null && r.EndKind is { } end) EndText.Text = ClosingLines.Why(end, r.MyAct, r.Winner ?? r.MyAct);
        Entity.SetOn(true);
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.MissionCompleteScene);
        AdvertTiming.Release();
        AdvertSeam.ShowInterstitial();
    }

    /// <summary>Shows the closing banner of the winning side, in the profile's language.</summary>
    public void SelectOverLogo()
    {
        var records = Ref.itemDatas;
        if (records.Count < 10) return;
        var picture = records[9].H == MatchConstants.KillerHead ? 0 : 1;
        var logos = ProfileValues.GetString(ProfileKeys.Language) == "Chinese" ? ChineseLogo : EnglishLogo;
        OverLogo.Sprite = logos[picture];
    }

    // The ten rows, most gold on top, the player's own row marked.
    private void FillRows()
    {
        var records = Ref.itemDatas;
        for (var k = 0; k < 10 && k < records.Count; k++) items[9 - k].item(records[k]);
        // The player finds their own row at a glance: it is the only record with the player's head
        // (the killer's head 17, or the player's character, which no computer civilian wears).
        var head = Ref.MyAct == Act.杀手 ? MatchConstants.KillerHead : Ref.MemberID;
        for (var k = 0; k < 10 && k < records.Count; k++)
        {
            var panel = items[9 - k].Get<UiPanel>();
            if (panel == null) continue;
            if (records[k].H == head) panel.Fill = new Color(1f, 0.84f, 0.42f, 0.9f);
        }
    }

    /// <summary>Back to the menu.</summary>
    public virtual void ReturnMenu()
    {
        var scenes = Ref.World.Scenes;
        scenes.SwitchTo(scenes.Has("Main") ? "Main" : OfflineScene.Name);
    }
}
