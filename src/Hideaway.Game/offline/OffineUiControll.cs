namespace Hideaway.Game;

/// <summary>Root of the offline match interface.</summary>
public class OffineUiControll : Component, IMatchUi
{
    public Joystick joystick = null!;
    public OfflineGameUi gameUi = null!;
    public OfflineKillUi killUi = null!;
    public OffMemberUi memberUi = null!;
    public OfflineCloseUi closeUi = null!;

    protected override void Awake()
    {
        joystick.MoveStart += () => MyMoveAni(true);
        joystick.MoveEnd += () => MyMoveAni(false);
    }

    public void MyMoveAni(bool bl)
    {
        var referee = OfflineGameControll.Instance;
        if (referee == null) return;
        var animator = referee.MyAct == Act.藏匿者 ? referee.Member?.MemberAni : referee.Kill?.KillAnimator;
        animator?.SetBool("Move", bl);
    }

    Joystick IMatchUi.Joystick => joystick;
    UiButton IMatchUi.HideButton => memberUi.HideBtn;
    UiButton? IMatchUi.KillButton => killUi.KillUIobj.Count > 0 ? killUi.KillUIobj[0].GetComponent<UiButton>() : null;
    void IMatchUi.TimeOn(int time) => gameUi.TimeOn(time);
    void IMatchUi.MemberImaOn(int i, int id) => gameUi.MemberImaOn(i, id);
    void IMatchUi.MarkDead(int slot) => MatchUiParts.MarkDead(gameUi.MemberIma, slot);
    void IMatchUi.ShowRoleControls(Act act) => (act == Act.藏匿者 ? memberUi.GameObject : killUi.GameObject).SetActive(true);
    void IMatchUi.HideRoleControls()
    {
        memberUi.GameObject.SetActive(false);
        killUi.GameObject.SetActive(false);
    }
    void IMatchUi.HideBtnOff(bool bl) => memberUi.HideBtnOff(bl);
    void IMatchUi.HideBtnSetActive(bool bl) => memberUi.HideBtn.GameObject.SetActive(bl);
    void IMatchUi.MemberTime(int TimeiD) => memberUi.MemberTime(TimeiD);
    void IMatchUi.KillTime(bool bl) => killUi.KillTime(bl);
    void IMatchUi.BtnKillOff(bool bl) => killUi.BtnKillOff(bl);
    void IMatchUi.GameOverUi() => closeUi.GameOverUi();
}

/// <summary>Steps the offline and the online interface share.</summary>
internal static class MatchUiParts
{
    public static void MarkDead(List<UiImage> images, int slot)
    {
        var mark = images[slot].Transform;
        if (mark.ChildCount > 0) mark.GetChild(0).GameObject.SetActive(true);
    }

    public static void TimeOn(List<UiImage> digits, List<Sprite?> sprites, int time)
    {
        digits[0].Sprite = sprites[time / 10];
        digits[1].Sprite = sprites[time % 10];
    }

    public static void ShowButtons(List<GameObject> buttons, Joystick joystick, bool bl)
    {
        joystick.GameObject.SetActive(bl);
        foreach (var o in buttons) o.SetActive(bl);
    }

    public static void EnableButtons(List<GameObject> buttons, bool bl)
    {
        foreach (var o in buttons)
        {
            var b = o.GetComponent<UiButton>();
            if (b != null) b.Interactable = bl;
        }
    }

    /// <summary>The civilian's panel in each phase: 0 hiding, 1 hidden (free camera), 2 hunting.</summary>
    public static void MemberTime(GameControllBase referee, UiButton hideBtn, GameObject freeCamBtn, int TimeiD)
    {
        switch (TimeiD)
        {
            case 0:
                hideBtn.GameObject.SetActive(true);
                freeCamBtn.SetActive(false);
                break;
            case 1:
                referee.Camdir = 0;
                if (referee.MainMember != null) referee.Transform.Position = referee.MainMember.Transform.Position;
                hideBtn.GameObject.SetActive(false);
                freeCamBtn.SetActive(true);
                break;
            case 2:
                hideBtn.GameObject.SetActive(false);
                freeCamBtn.SetActive(false);
                break;
        }
    }

    /// <summary>Shows the closing banner of the winning side, in the profile's language.</summary>
    public static void SelectOverLogo(List<ItemData> records, UiImage overLogo, List<Sprite?> chinese, List<Sprite?> english)
    {
        if (records.Count < 10) return;
        var picture = records[9].H == MatchConstants.KillerHead ? 0 : 1;
        var logos = PlayerPrefs.GetString(ProfileKeys.Language) == "Chinese" ? chinese : english;
        overLogo.Sprite = logos[picture];
    }

    /// <summary>Fills the ten rows, most gold on top, and marks the player's own row.</summary>
    public static void FillRows(GameControllBase referee, List<Item> items)
    {
        var records = referee.itemDatas;
        for (var k = 0; k < 10 && k < records.Count; k++) items[9 - k].item(records[k]);
        // The player finds their own row at a glance: it is the only record with the player's head
        // (the killer's head 17, or the player's character, which no computer civilian wears).
        var head = referee.MyAct == Act.杀手 ? MatchConstants.KillerHead : referee.MemberID;
        for (var k = 0; k < 10 && k < records.Count; k++)
        {
            var panel = items[9 - k].GetComponent<UiPanel>();
            if (panel == null) continue;
            if (records[k].H == head) panel.Fill = new Color(1f, 0.84f, 0.42f, 0.9f);
        }
    }
}

/// <summary>Sits on the joystick: sets its speed from each move report so the character stops at the ends of the walkway.</summary>
public class JoystickMove : Component
{
    private Joystick Joystick = null!;

    protected override void Awake()
    {
        Joystick = GetComponent<Joystick>()!;
        Joystick.Move += OnMove;
    }

    public void OnMove(Vector2 vector)
    {
        var target = Joystick.Target;
        var x = target == null ? 0.0 : (double)target.Position.X;
        if (vector.X == -1f && x <= -5.6) Joystick.HorizontalSpeed = 0;
        else if (vector.X == 1f && x >= 90) Joystick.HorizontalSpeed = 0;
        else Joystick.HorizontalSpeed = MatchConstants.WalkSpeed;
    }
}

/// <summary>The clock digits and the participants row.</summary>
public class OfflineGameUi : Component
{
    public List<UiImage> MemberIma = new();
    public List<UiImage> TimeImas = new();
    public List<Sprite?> TimeSprs = new();

    public void TimeOn(int time) => MatchUiParts.TimeOn(TimeImas, TimeSprs, time);

    public void MemberImaOn(int i, int id) => MemberIma[i].Sprite = OfflineGameControll.Instance!.MemberSprList[id];
}

/// <summary>The killer's buttons: kill and laugh.</summary>
public class OfflineKillUi : Component
{
    public List<GameObject> KillUIobj = new();
    public int killbtncount;

    private static OfflineGameControll Ref => OfflineGameControll.Instance!;

    public void KillTime(bool bl) => MatchUiParts.ShowButtons(KillUIobj, Ref.MulGameui.joystick, bl);

    public void BtnKillOff(bool bl) => MatchUiParts.EnableButtons(KillUIobj, bl);

    public void KillMember()
    {
        var kill = Ref.Kill;
        if (Ref.MyAct != Act.杀手 || kill?.MySite == null || kill.MySite.hideType != HideType.有人) return;
        kill.KillBtnOn();
        killbtncount += 1;
        if (killbtncount % 3 == 0) SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.RankBtn);
    }

    public void LaughMember()
    {
        var kill = Ref.Kill;
        if (Ref.MyAct != Act.杀手 || kill == null || kill.KillAnimator.GetBool("Stack")) return;
        kill.KillAnimator.SetBool("Stack", true);
        Ref.MulGameui.joystick.GameObject.SetActive(false);
    }
}

/// <summary>The civilian's buttons: hide and the free-camera pans.</summary>
public class OffMemberUi : Component
{
    public UiButton HideBtn = null!;
    public GameObject FreeCamBtn = null!;

    private static OfflineGameControll Ref => OfflineGameControll.Instance!;

    public void MemberBtn()
    {
        var member = Ref.Member;
        if (member == null || !member.HideBtnOn()) return;
        Ref.MulGameui.joystick.GameObject.SetActive(false);
        HideBtn.GameObject.SetActive(false);
    }

    public void MemberTime(int TimeiD) => MatchUiParts.MemberTime(Ref, HideBtn, FreeCamBtn, TimeiD);

    public void ObjMove(int Dir) => Ref.Camdir = Dir;

    public void HideBtnOff(bool bl) => HideBtn.Interactable = bl;
}

/// <summary>One results row.</summary>
public class Item : Component
{
    public UiImage HeadID = null!;
    public UiText Name = null!;
    public UiText Shenfen = null!;
    public UiText Fenshu = null!;
    public UiText Gold = null!;

    public void item(ItemData itemData)
    {
        GameControllBase? referee = MulGameControll.Instance.Alive() ? MulGameControll.Instance : OfflineGameControll.Instance;
        HeadID.Sprite = referee?.MemberHeadSprList[itemData.H];
        Name.Text = itemData.N;
        Shenfen.Text = itemData.S;
        Fenshu.Text = itemData.F.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Gold.Text = itemData.G.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The closing panel: banner and ten results rows, most gold on top.</summary>
public class OfflineCloseUi : Component
{
    public UiImage OverLogo = null!;
    public List<Item> items = new();
    public List<Sprite?> ChineseLogo = new();
    public List<Sprite?> EnglishLogo = new();
    /// <summary>The gold this match added to the purse ("+20").</summary>
    public UiText? AwardText;

    private static OfflineGameControll Ref => OfflineGameControll.Instance!;

    public void GameOverUi()
    {
        SelectOverLogo();
        MatchUiParts.FillRows(Ref, items);
        if (AwardText != null) AwardText.Text = "+" + Ref.GoldAwarded.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.MissionCompleteScene);
        AdvertSeam.ShowInterstitial();
    }

    public void SelectOverLogo() => MatchUiParts.SelectOverLogo(Ref.itemDatas, OverLogo, ChineseLogo, EnglishLogo);

    public void ReturnMenu()
    {
        var scenes = Ref.World.Scenes;
        scenes.LoadScene(scenes.Has("Main") ? "Main" : OfflineScene.Name);
    }
}
