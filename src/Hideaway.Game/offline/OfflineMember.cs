namespace Hideaway.Game;

/// <summary>The player's civilian (slot 8, the main civilian); also the base of the computer main civilian.</summary>
public class OfflineMember : OfflineBaseMember
{
    public float FDirX { get; set; }

    protected OfflineGameControll Ref => OfflineGameControll.Instance!;
    protected bool PlayerIsCivilian => Ref.MyAct == Act.藏匿者;

    protected override void Start()
    {
        Ref.Member = this;
        if (PlayerIsCivilian) Ref.NoMulPlayer();
        MemberName = PlayerPrefs.GetString(ProfileKeys.Name);
    }

    protected override void Update() => FDirX = Facing.Apply(Transform, FDirX);

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        var site = other.GetComponent<Site>();
        if (site == null) return;
        MySite = site;
        if (site.hideType == HideType.没有人) HideBtnSetActive(true);
    }

    protected override void OnTriggerExit2D(BoxCollider2D other)
    {
        if (other.GetComponent<Site>() == null) return;
        MySite = null;
        HideBtnSetActive(false);
    }

    /// <summary>Hides in the spot at hand if it is empty; true when it did.</summary>
    public bool HideBtnOn()
    {
        if (MySite == null || MySite.hideType != HideType.没有人) return false;
        HideOn(MySite.SiteId);
        return true;
    }

    public void HideBtnSetActive(bool bl) => Ref.MulGameui.memberUi.HideBtn.GameObject.SetActive(bl);

    public override void HideOn(int site) => base.HideOn(site);

    public override void HideOk()
    {
        base.HideOk();
        if (PlayerIsCivilian && Ref.gameType == GameType.玩家时间) Ref.FreeCamOn(true);
        if (PlayerIsCivilian) Ref.MulGameui.memberUi.HideBtnOff(true);
    }

    public void RpcName(string Rpcname) => MemberName = Rpcname;
}
