namespace Hideaway.Game;

/// <summary>The online referee. Only its presence matters until online play is built: hiders and the map
/// report to it when it is alive.</summary>
public class MulGameControll : GameControllBase
{
    public static MulGameControll? Instance;

    public override IKillerActor? KillerActor => null;
    public override BaseMember? MainMember => mulBase[MatchConstants.MainSlot];
    public override IMatchUi MatchUi => throw new InvalidOperationException("no online interface yet");

    protected override void Awake() => Instance = this;

    protected override void RestartClock() { }

    protected override int DeclaredEndAward(int n) => AddSwitch(n);
}
