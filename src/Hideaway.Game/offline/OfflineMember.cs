namespace Hideaway.Game.Offline;

/// <summary>The player's civilian (slot 8, the main civilian); also the base of the computer main civilian.</summary>
public class OfflineMember : OfflineBaseMember
{
    public float FDirX { get; set; }

    protected OfflineGameControll Ref => OfflineGameControll.Instance!;
    protected bool PlayerIsCivilian => Ref.MyAct == Act.藏匿者;

    protected override void OnFirstFrame()
    {
        Ref.Member = this;
        if (PlayerIsCivilian) Ref.NoMulPlayer();
        MemberName = PlayerName.Shown();
    }

    protected override void EachFrame() => FDirX = Facing.Apply(Placement, FDirX);

    protected override void OnTouchBegin(HitBox other) => PlayerCivilian.Enter(this, other, HideBtnSetActive);

    protected override void OnTouchEnd(HitBox other) => PlayerCivilian.Exit(this, other, HideBtnSetActive);

    /// <summary>Hides in the spot at hand if it is empty; true when it did.</summary>
    public bool HideBtnOn()
    {
        var site = PlayerCivilian.FreeSpot(this);
        if (site == null) return false;
        HideOn(site.SiteId);
        return true;
    }

    public void HideBtnSetActive(bool bl) => Ref.MatchUi.HideBtnSetActive(bl);

    public override void HideOn(int site) => base.HideOn(site);

    public override void HideOk()
    {
        base.HideOk();
        PlayerCivilian.Hidden(Ref);
    }

    public void RpcName(string Rpcname) => MemberName = Rpcname;
}
