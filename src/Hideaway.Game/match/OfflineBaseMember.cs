namespace Hideaway.Game.Match;

/// <summary>Base of the offline civilians: the same steps as <see cref="BaseMember"/>, reporting to the offline referee.</summary>
public class OfflineBaseMember : BaseMember
{
    protected override void OnCreate() => TakeParts();

    protected override GameControllBase? Referee => OfflineGameControll.Instance.Alive() ? OfflineGameControll.Instance : null;

    public override void MemberID(int id, int Insid) => SetUp(OfflineGameControll.Instance!, id, Insid);

    public new virtual void HideOn(int siteID) => BeginHide(OfflineGameControll.Instance!, siteID, useSiteUpdate: false);

    public new virtual void HideOk() => FinishHide(OfflineGameControll.Instance!);
}
