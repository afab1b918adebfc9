/*
 * Runs the killer's strike at the spot in MySite, then wrecks that spot and carries the victim
 * home. MySite must be set before KillBtnOn or GoHome is called.
 */
namespace Hideaway.Game.Offline;

/// <summary>The player's killer in an offline match; also the base of the computer killer.</summary>
public class OfflineKill : KillerBase
{
    protected OfflineGameControll Referee => OfflineGameControll.Instance!;
    protected override GameControllBase Ref => Referee;

    protected override void OnFirstFrame()
    {
        Referee.Kill = this;
        // Starts the match 0.2 seconds later; when the player is a civilian, OfflineMember makes
        // this call instead.
        if (PlayerIsKiller) Referee.NoMulPlayer();
        KillName = PlayerName.Shown();
    }

    public override void KillBtnOn()
    {
        Referee.MatchUi.KillTime(false);
        RPCKillBtnOn(MySite!.SiteId);
    }

    public override void GoHome() => CarryHome(requirePlayer: true);

    /// <summary>
    /// The spot is wrecked in either case; requirePlayer only skips the carrying and the walk when
    /// the player is not the killer.
    /// </summary>
    protected void CarryHome(bool requirePlayer)
    {
        KillerSteps.Wreck(MySite!);
        if (requirePlayer && !PlayerIsKiller) return;
        KillerSteps.Carry(KillAnimator, MemberDie, particleSystems);
        KillerSteps.WalkHome(Placement, RpcGoHome);
    }

    public override void StackOk()
    {
        KillAnimator.SetBool("Stack", false);
        Referee.MatchUi.Joystick.Entity.SetOn(true);
    }
}
