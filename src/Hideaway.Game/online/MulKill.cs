using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>The killer of an online match, on both devices. The killer's device moves it and turns its
/// presses into messages; every device runs the strike, the carry and the laugh from those messages.</summary>
public class MulKill : KillerBase, INetworked
{
    public RoomView? netView;

    private static MulGameControll Referee => MulGameControll.Instance!;
    protected override GameControllBase Ref => Referee;

    public void NetworkCreated(RoomView view)
    {
        netView = view;
        MessageRules.BindKiller(view, this);
        Get<SyncedMotion>()?.Attach(view, KillAnimator);
        Referee.Kill = this;
    }

    protected override void OnFirstFrame()
    {
        Referee.Kill = this;
        if (Referee.IsMaster && Referee.MyAct == Act.藏匿者) Referee.SendNoMulPlayer();
        if (netView != null && netView.IsOurs) netView.Rpc(MessageNames.RpcName, Recipients.All, PlayerName.Online(Referee));
    }

    public override void KillBtnOn()
    {
        Referee.MatchUi.KillTime(false);
        netView?.Rpc(MessageNames.RPCKillBtnOn, Recipients.All, MySite!.SiteId);
    }

    // The carry plays on both devices; the killer's device walks it home and tells both when it is there.
    public override void GoHome()
    {
        KillerSteps.Wreck(MySite!);
        KillerSteps.Carry(KillAnimator, MemberDie, particleSystems);
        if (PlayerIsKiller) KillerSteps.WalkHome(Placement, SendGoHome);
    }

    private void SendGoHome() => netView?.Rpc(MessageNames.RpcGoHome, Recipients.All);

    public void RpcKillLaugh()
    {
        KillAnimator.SetBool("Stack", true);
        if (PlayerIsKiller) Referee.MatchUi.Joystick.Entity.SetOn(false);
    }

    public override void StackOk()
    {
        KillAnimator.SetBool("Stack", false);
        if (PlayerIsKiller) Referee.MatchUi.Joystick.Entity.SetOn(true);
    }
}
