namespace Hideaway.Game;

/// <summary>The online referee. Only its presence matters until online play is built: hiders and the map
/// report to it when it is alive.</summary>
public class MulGameControll : GameControllBase
{
    public static MulGameControll? Instance;

    public override IKillerActor? KillerActor => null;
    public override BaseMember? MainMember => mulBase[MatchConstants.MainSlot];

    protected override void Awake() => Instance = this;

    public override void MemberHideOk() => AtMemberCount++;

    public override void GameOver()
    {
        if (GameOverBl) return;
        GameOverBl = true;
    }

    protected override void HideControls() { }
}
