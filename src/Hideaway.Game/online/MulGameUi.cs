using Hideaway.Rooms;

namespace Hideaway.Game;

/// <summary>Root of the online match interface; each device shows only its own player's controls.</summary>
public class MulGameUi : Component, IMatchUi
{
    public Joystick joystick = null!;
    public GameUi gameUi = null!;
    public KillUi killUi = null!;
    public MemberUi memberUi = null!;
    public CloseUi closeUi = null!;

    protected override void Awake()
    {
        joystick.MoveStart += () => MyMoveAni(true);
        joystick.MoveEnd += () => MyMoveAni(false);
    }

    /// <summary>"Move" on the local player's own participant, on this device only (the other sees it through sync).</summary>
    public void MyMoveAni(bool bl)
    {
        var referee = MulGameControll.Instance;
        if (!referee.Alive()) return;
        var animator = referee!.MyAct == Act.藏匿者 ? referee.Member?.MemberAni : referee.Kill?.KillAnimator;
        animator?.SetBool("Move", bl);
    }

    public void ShowNotice(string text) => MatchInterface.Notice(GameObject, text);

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

/// <summary>The clock digits and the participants row.</summary>
public class GameUi : Component
{
    public List<UiImage> MemberIma = new();
    public List<UiImage> TimeImas = new();
    public List<Sprite?> TimeSprs = new();

    public void TimeOn(int time) => MatchUiParts.TimeOn(TimeImas, TimeSprs, time);

    public void MemberImaOn(int i, int id) => MemberIma[i].Sprite = MulGameControll.Instance!.MemberSprList[id];
}

/// <summary>The killer's buttons: kill and laugh.</summary>
public class KillUi : Component
{
    public List<GameObject> KillUIobj = new();
    public int killbtncount;

    private static MulGameControll Ref => MulGameControll.Instance!;

    public void KillTime(bool bl) => MatchUiParts.ShowButtons(KillUIobj, Ref.MulGameui.joystick, bl);

    public void BtnKillOff(bool bl) => MatchUiParts.EnableButtons(KillUIobj, bl);

    public void KillMember()
    {
        var kill = Ref.Kill;
        if (Ref.MyAct != Act.杀手 || kill?.MySite == null || kill.MySite.hideType != HideType.有人) return;
        kill.KillBtnOn();
    }

    public void LaughMember()
    {
        var kill = Ref.Kill;
        if (Ref.MyAct != Act.杀手 || kill == null || kill.KillAnimator.GetBool("Stack")) return;
        kill.netView?.Rpc(MessageNames.RpcKillLaugh, RpcTarget.All);
    }
}

/// <summary>The civilian's buttons: hide and the free-camera pans.</summary>
public class MemberUi : Component
{
    public UiButton HideBtn = null!;
    public GameObject FreeCamBtn = null!;

    private static MulGameControll Ref => MulGameControll.Instance!;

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

/// <summary>The closing panel: banner and ten results rows, most gold on top; its button leaves the room.</summary>
public class CloseUi : Component
{
    public UiImage OverLogo = null!;
    public List<Item> items = new();
    public List<Sprite?> ChineseLogo = new();
    public List<Sprite?> EnglishLogo = new();
    /// <summary>The gold this match added to the purse ("+20").</summary>
    public UiText? AwardText;

    private static MulGameControll Ref => MulGameControll.Instance!;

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

    /// <summary>Leaves the room and the service, whatever is left of them, and goes back to the menu.</summary>
    public void ReturnMenu()
    {
        var service = Connectivity.Service;
        if (service.InRoom) service.LeaveRoom();
        service.Disconnect();
        var scenes = Ref.World.Scenes;
        scenes.LoadScene(scenes.Has("Main") ? "Main" : OfflineScene.Name);
    }
}
