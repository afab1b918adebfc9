/*
 * Drives the computer civilians: 0.3 seconds after their first frame they pick an empty spot and
 * walk to it. Touching a spot on the way leads to ComputerCivilian.Decide, which is handed HideOn
 * for hiding there and RangeMove for picking another. Both classes share those steps and differ in
 * their base class and in what they report to the referee.
 */
namespace Hideaway.Game.Offline;

/// <summary>A computer civilian of slots 0..7.</summary>
public class OfflineAi : OfflineBaseMember, IComputerCivilian
{
    private float FDirX;

    private OfflineGameControll Ref => OfflineGameControll.Instance!;

    protected override void OnFirstFrame()
    {
        MemberAni.SetBool("Move", true);
        MemberName = ComputerCivilian.DrawName(Ref);
        CallLater(nameof(RangeMove), 0.3f);
    }

    /// <summary>
    /// The result is fed back in on the next frame, so the field carries the facing state between
    /// frames.
    /// </summary>
    protected override void EachFrame() => FDirX = Facing.Apply(Placement, FDirX);

    public void RangeMove() => DoMoveHide(ComputerCivilian.PickEmpty(World, Ref.MyMap));

    public void DoMoveHide(int HideId) => ComputerCivilian.Walk(this, Ref.MyMap.sites[HideId], MoveEnd);

    public void MoveEnd() => ComputerCivilian.Arrive(this);

    protected override void OnTouchBegin(HitBox other)
    {
        var site = ComputerCivilian.Reach(this, other);
        if (site != null) ComputerCivilian.Decide(this, site, HideOn, RangeMove);
    }

    public override void HideOn(int site) => base.HideOn(site);

    /// <summary>
    /// Once this civilian is hidden in the player's spot, that spot is no longer free, so the
    /// player's hide button goes off.
    /// </summary>
    public override void HideOk()
    {
        base.HideOk();
        if (ComputerCivilian.SharesPlayersSpot(this, Ref)) InFormMember();
    }

    public void InFormMember() => Ref.Member?.HideBtnSetActive(false);

    public void RpcName(string Rpcname) => MemberName = Rpcname;
}

/// <summary>The computer main civilian (slot 8) when the player is the killer.</summary>
public class OfflineMemberAi : OfflineMember, IComputerCivilian
{
    /// <summary>
    /// Replaces the base version without calling it, so it must register itself as Ref.Member; the
    /// name is drawn instead of being the player's.
    /// </summary>
    protected override void OnFirstFrame()
    {
        MemberAni.SetBool("Move", true);
        MemberName = ComputerCivilian.DrawName(Ref);
        Ref.Member = this;
        CallLater(nameof(RangeMove), 0.3f);
    }

    public void RangeMove() => DoMoveHide(ComputerCivilian.PickEmpty(World, Ref.MyMap));

    public void DoMoveHide(int HideId) => ComputerCivilian.Walk(this, Ref.MyMap.sites[HideId], MoveEnd);

    public void MoveEnd() => ComputerCivilian.Arrive(this);

    /// <summary>
    /// Replaces the base handler that works the player's hide button; the base OnTouchEnd still
    /// applies.
    /// </summary>
    protected override void OnTouchBegin(HitBox other)
    {
        var site = ComputerCivilian.Reach(this, other);
        if (site != null) ComputerCivilian.Decide(this, site, HideOn, RangeMove);
    }
}
