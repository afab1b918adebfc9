namespace Hideaway.Game.Match;

/// <summary>Base of every civilian: character, slot, name, life state and the two steps of hiding.
/// Reports to the online referee; <see cref="OfflineBaseMember"/> reports to the offline one.</summary>
public class BaseMember : Component, IMember
{
    private int _memberId;
    private Site? _mySite;
    private SpriteDrawer _memberSprRen = null!;
    private FramePlayer _memberAni = null!;

    public virtual int MemberId { get => _memberId; set => _memberId = value; }
    public virtual Site? MySite { get => _mySite; set => _mySite = value; }
    public virtual SpriteDrawer MemberSprRen { get => _memberSprRen; set => _memberSprRen = value; }
    public virtual FramePlayer MemberAni { get => _memberAni; set => _memberAni = value; }

    public HitBox Box = null!;
    public Sprite? DieSprite;
    public int InsId;
    public string MemberName = "";
    public LifeType lifeType = LifeType.存活;
    /// <summary>The spot a computer civilian is walking to, until it arrives.</summary>
    public Site? WalkingTo;

    protected override void OnCreate() => TakeParts();

    protected void TakeParts()
    {
        MemberSprRen = Get<SpriteDrawer>()!;
        MemberAni = Get<FramePlayer>()!;
        Box = Get<HitBox>()!;
    }

    /// <summary>The referee this hider reports to.</summary>
    protected virtual GameControllBase? Referee => MulGameControll.Instance.Alive() ? MulGameControll.Instance : null;

    /// <summary>Gives the hider character <paramref name="id"/> and slot <paramref name="Insid"/>.</summary>
    public virtual void MemberID(int id, int Insid) => SetUp(Referee!, id, Insid);

    protected void SetUp(GameControllBase referee, int id, int Insid)
    {
        MemberId = id;
        MatchArt.Expect(id);
        MemberSprRen.Sprite = referee.MemberSprList[id];
        DieSprite = referee.MemberDieSprList[id];
        InsId = Insid;
        referee.mulBase[Insid] = this;
        MemberAni.Controller = referee.MemberAniList[id];
    }

    public virtual void HideOn(int siteID) => BeginHide(Referee!, siteID, useSiteUpdate: true);

    public virtual void HideOk() => FinishHide(Referee!);

    protected void BeginHide(GameControllBase referee, int siteID, bool useSiteUpdate)
    {
        // The last hider of the phase stops the clock, so no time-out falls during its animation.
        if (referee.AllMemberCount == referee.AtMemberCount + 1) referee.StopRoutine("IeTime");
        var site = referee.MyMap.sites[siteID];
        MemberAni.SetBool("Hide", true);
        MySite = site;
        if (useSiteUpdate) site.SiteTypeUpdate(this);
        else
        {
            site.MyHideMember = this;
            site.hideType = HideType.有人;
        }
    }

    protected void FinishHide(GameControllBase referee)
    {
        MySite?.SiteSprUpdate();
        MemberAni.SetBool("Hide", false);
        Entity.SetOn(false);
        referee.MemberHideOk();
    }
}
