namespace Hideaway.Game.Offline;

/// <summary>Root of the offline match interface.</summary>
public class OffineUiControll : MatchUiRoot<OfflineGameUi, OfflineKillUi, OffMemberUi, OfflineCloseUi>
{
    protected override GameControllBase? Referee => OfflineGameControll.Instance;
}

/// <summary>Sits on the joystick: sets its speed from each move report so the character stops at the ends of the walkway.</summary>
public class JoystickMove : Component
{
    private Joystick Joystick = null!;

    protected override void OnCreate()
    {
        Joystick = Get<Joystick>()!;
        Joystick.Move += OnMove;
    }

    public void OnMove(Vector2 vector)
    {
        var target = Joystick.Target;
        var x = target == null ? 0.0 : (double)target.Position.X;
        if (vector.X == -1f && x <= -5.6) Joystick.HorizontalSpeed = 0;
        else if (vector.X == 1f && x >= 90) Joystick.HorizontalSpeed = 0;
        else Joystick.HorizontalSpeed = MatchConstants.WalkSpeed;
    }
}

/// <summary>The clock digits and the participants row.</summary>
public class OfflineGameUi : MatchGameUi
{
    protected override GameControllBase Ref => OfflineGameControll.Instance!;
}

/// <summary>The killer's buttons: kill and laugh.</summary>
public class OfflineKillUi : MatchKillUi
{
    protected override GameControllBase Ref => OfflineGameControll.Instance!;

    protected override void Struck()
    {
        killbtncount += 1;
        if (killbtncount % 3 == 0) SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.RankBtn);
    }

    protected override void Laugh(IKillerActor kill)
    {
        kill.KillAnimator.SetBool("Stack", true);
        Ref.MatchUi.Joystick.Entity.SetOn(false);
    }
}

/// <summary>The civilian's buttons: hide and the free-camera pans.</summary>
public class OffMemberUi : MatchMemberUi
{
    protected override GameControllBase Ref => OfflineGameControll.Instance!;

    protected override bool HideHere() => OfflineGameControll.Instance!.Member?.HideBtnOn() == true;
}

/// <summary>One results row.</summary>
public class Item : Component
{
    public UiImage HeadID = null!;
    public UiText Name = null!;
    public UiText Shenfen = null!;
    public UiText Fenshu = null!;
    public UiText Gold = null!;

    public void item(ItemData itemData)
    {
        GameControllBase? referee = MulGameControll.Instance.Alive() ? MulGameControll.Instance : OfflineGameControll.Instance;
        HeadID.Sprite = referee?.MemberHeadSprList[itemData.H];
        Name.Text = itemData.N;
        Shenfen.Text = itemData.S;
        Fenshu.Text = itemData.F.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Gold.Text = itemData.G.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The closing panel: banner and ten results rows, most gold on top.</summary>
public class OfflineCloseUi : MatchCloseUi
{
    protected override GameControllBase Ref => OfflineGameControll.Instance!;
}
