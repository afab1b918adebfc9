/*
 * Counts hidden civilians, marks the match over only once, and reads the main civilian from its
 * slot in mulBase.
 */
namespace Hideaway.Game;

public partial class OfflineGameControll
{
    public override IKillerActor? KillerActor => null;
    public override BaseMember? MainMember => mulBase[MatchConstants.MainSlot];
    public override void MemberHideOk() => AtMemberCount++;
    public override void GameOver() { if (GameOverBl) return; GameOverBl = true; }
    protected override void HideControls() { }
}
