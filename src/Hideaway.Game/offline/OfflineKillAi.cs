/*
 * Plays the killer without input: KillCome walks in, KillComeOk calls RangeMove to choose a spot,
 * and DoMoveHide walks there. Switching the hit box on at arrival lets OnTouchBegin find the spot
 * and strike at once.
 */
namespace Hideaway.Game.Offline;

/// <summary>The computer killer: walks in, picks a random occupied spot, strikes it and carries the victim home.</summary>
public class OfflineKillAi : OfflineKill
{
    public HitBox Box = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Box ??= Get<HitBox>()!;
    }

    protected override void OnFirstFrame()
    {
        Referee.Kill = this;
        KillName = ComputerCivilian.DrawName(Referee);
    }

    public override void KillCome() => KillerSteps.WalkIn(Placement, KillAnimator, KillComeOk);

    public override void KillComeOk()
    {
        KillAnimator.SetBool("Move", false);
        RangeMove();
    }

    /// <summary>
    /// Draws again until the spot is occupied, so at least one occupied spot must exist when this
    /// is called.
    /// </summary>
    public void RangeMove()
    {
        var sites = Referee.MyMap.sites;
        int id;
        do id = World.Random.Next(0, MatchConstants.SpotCount);
        while (sites[id].hideType != HideType.有人);
        DoMoveHide(id);
    }

    public void DoMoveHide(int HideId)
    {
        KillAnimator.SetBool("Move", true);
        // With the box off, spots passed on the way cannot set off a strike; MoveEnd turns it on
        // again.
        Box.Enabled = false;
        var target = Referee.MyMap.sites[HideId].DirX();
        var x = Placement.Position.X;
        // The last argument grows with the distance: from x 5 to 25 it is 2.
        KillerSteps.MoveX(Placement, target, MathF.Abs(x - target) * 0.1f).Then(MoveEnd);
    }

    public void MoveEnd()
    {
        Box.Enabled = true;
        KillAnimator.SetBool("Move", false);
    }

    protected override void OnTouchBegin(HitBox other)
    {
        var site = other.Get<Site>();
        if (site == null) return;
        MySite = site;
        KillBtnOn();
    }

    protected override void OnTouchEnd(HitBox other) => MySite = null;

    public override void KillBtnOn()
    {
        Box.Enabled = false;
        Referee.MatchUi.KillTime(false);
        RPCKillBtnOn(MySite!.SiteId);
    }

    public override void GoHome() => CarryHome(requirePlayer: false);

    /// <summary>
    /// Leaves out the base version's joystick call, since the player does not steer this killer.
    /// </summary>
    public override void StackOk() => KillAnimator.SetBool("Stack", false);
}
