using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>Root of the online match interface; each device shows only its own player's controls.</summary>
public class MulGameUi : MatchUiRoot<GameUi, KillUi, MemberUi, CloseUi>
{
    protected override GameControllBase? Referee => MulGameControll.Instance.Alive() ? MulGameControll.Instance : null;

    public void ShowNotice(string text) => MatchInterface.Notice(Entity, text);
}

/// <summary>The clock digits and the participants row.</summary>
public class GameUi : MatchGameUi
{
    protected override GameControllBase Ref => MulGameControll.Instance!;
}

/// <summary>The killer's buttons: kill and laugh; the laugh is a message, so both devices see it.</summary>
public class KillUi : MatchKillUi
{
    protected override GameControllBase Ref => MulGameControll.Instance!;

    protected override void Laugh(IKillerActor kill) => (kill as MulKill)?.netView?.Rpc(MessageNames.RpcKillLaugh, Recipients.All);
}

/// <summary>The civilian's buttons: hide and the free-camera pans.</summary>
public class MemberUi : MatchMemberUi
{
    protected override GameControllBase Ref => MulGameControll.Instance!;

    protected override bool HideHere() => MulGameControll.Instance!.Member?.HideBtnOn() == true;
}

/// <summary>The closing panel: banner and ten results rows, most gold on top; its button leaves the room.</summary>
public class CloseUi : MatchCloseUi
{
    protected override GameControllBase Ref => MulGameControll.Instance!;

    /// <summary>Leaves the room and the service, whatever is left of them, and goes back to the menu.</summary>
    public override void ReturnMenu()
    {
        if (MulGameControll.Instance.Alive()) MulGameControll.Instance!.Leaving = true;
        var service = Connectivity.Service;
        if (service.InRoom) service.LeaveRoom();
        service.Disconnect();
        base.ReturnMenu();
    }
}
