using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>The human civilian of an online match (slot 8), on both devices. The civilian's device moves it
/// and sends its hides; every device runs the hide from the message.</summary>
public class MulMember : BaseMember, INetworked
{
    public float FDirX { get; set; }
    public RoomView? netView;

    private static MulGameControll Ref => MulGameControll.Instance!;

    public void NetworkCreated(RoomView view)
    {
        netView = view;
        MessageRules.BindCivilian(view, this, (id, slot) => { MemberID(id, slot); _hasCharacter = true; SignalReady(); });
        Get<SyncedMotion>()?.Attach(view, MemberAni);
        Ref.Member = this;
    }

    private bool _started, _hasCharacter;

    /// <summary>Whether its character has arrived; it arrives once.</summary>
    public bool HasCharacter => _hasCharacter;

    protected override void OnFirstFrame()
    {
        Ref.Member = this;
        _started = true;
        SignalReady();
        if (netView != null && netView.IsOurs) netView.Rpc(MessageNames.RpcName, Recipients.All, PlayerName.Online(Ref));
    }

    // The master starts play once the other player's civilian has started here and knows its character, which
    // may arrive a poll after the civilian was created.
    private void SignalReady()
    {
        if (_started && _hasCharacter && Ref.IsMaster && Ref.MyAct == Act.杀手) Ref.SendNoMulPlayer();
    }

    protected override void EachFrame() => FDirX = Facing.Apply(Placement, FDirX);

    protected override void OnTouchBegin(HitBox other) => PlayerCivilian.Enter(this, other, HideBtnSetActive);

    protected override void OnTouchEnd(HitBox other) => PlayerCivilian.Exit(this, other, HideBtnSetActive);

    /// <summary>Sends the hide in the spot at hand if it is empty; true when it did.</summary>
    public bool HideBtnOn()
    {
        var site = PlayerCivilian.FreeSpot(this);
        if (site == null || netView == null) return false;
        netView.Rpc(MessageNames.HideOn, Recipients.All, site.SiteId);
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
