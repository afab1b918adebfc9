using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>A computer civilian of an online match (slots 0..7), on both devices. Only its owner device,
/// always the civilian's, decides its walks and hides; both devices run them from the messages.</summary>
public class MulAi : BaseMember, IComputerCivilian, INetworked
{
    private float FDirX;
    public RoomView? netView;
    /// <summary>
    /// Set when the first walk came due on a device that did not own this civilian; a later
    /// hand-over reads and clears it.
    /// </summary>
    private bool _firstWalkMissed;

    private static MulGameControll Ref => MulGameControll.Instance!;
    private bool Owner => netView != null && netView.IsOurs;

    public void NetworkCreated(RoomView view)
    {
        netView = view;
        MessageRules.BindComputerCivilian(view, this);
        view.OwnershipChanged += OnOwnershipChanged;
    }

    /// <summary>Whether its character and slot have arrived; they arrive once.</summary>
    public bool HasCharacter { get; private set; }

    public override void MemberID(int id, int Insid)
    {
        base.MemberID(id, Insid);
        HasCharacter = true;
    }

    protected override void OnFirstFrame()
    {
        MemberAni.SetBool("Move", true);
        var room = Ref.Room;
        if (Ref.IsMaster && Ref.MyAct == Act.杀手 && room != null && room.Players.Count > 1)
            netView!.HandOver(room.Players[1].Number);
        if (Ref.IsMaster) netView!.Rpc(MessageNames.RpcName, Recipients.All, ComputerCivilian.DrawName(Ref));
        CallLater(nameof(FirstWalk), 0.1f);
    }

    protected override void EachFrame() => FDirX = Facing.Apply(Placement, FDirX);

    public void FirstWalk()
    {
        if (!Owner) { _firstWalkMissed = true; return; }
        RangeMove();
    }

    // A hand-over that arrives after the first walk was due starts that walk, so no civilian stands still all phase.
    private void OnOwnershipChanged(RoomView view, int from, int to)
    {
        if (!_firstWalkMissed || !view.IsOurs) return;
        _firstWalkMissed = false;
        if (!Ref.GameOverBl && MySite == null && Entity.IsOn) RangeMove();
    }

    public void RangeMove()
    {
        if (!Owner) return;
        netView!.Rpc(MessageNames.DoMoveHide, Recipients.All, ComputerCivilian.PickEmpty(World, Ref.MyMap));
    }

    public void DoMoveHide(int HideId) => ComputerCivilian.Walk(this, Ref.MyMap.sites[HideId], MoveEnd);

    public void MoveEnd() => ComputerCivilian.Arrive(this);

    protected override void OnTouchBegin(HitBox other)
    {
        var site = ComputerCivilian.Reach(this, other);
        if (site == null || !Owner) return;
        ComputerCivilian.Decide(this, site, id => netView!.Rpc(MessageNames.HideOn, Recipients.All, id), RangeMove);
    }

    public override void HideOn(int site) => base.HideOn(site);

    public override void HideOk()
    {
        base.HideOk();
        if (ComputerCivilian.SharesPlayersSpot(this, Ref)) InFormMember();
    }

    public void InFormMember() => Ref.Member?.HideBtnSetActive(false);

    public void RpcName(string Rpcname) => MemberName = Rpcname;
}
