namespace Hideaway.Game.Match;

/// <summary>A hiding spot: empty, occupied or wrecked, with one picture per state.</summary>
public class Site : Component
{
    public Sprite?[] SiteSpr = new Sprite?[3];
    public SpriteDrawer MySpRender = null!;
    public BaseMember? MyHideMember;
    public int SiteId;
    public HideType hideType = HideType.没有人;

    protected override void OnFirstFrame()
    {
        MySpRender = Get<SpriteDrawer>()!;
        MySpRender.Sprite = SiteSpr[0];
    }

    /// <summary>Where a hider stands to enter the spot.</summary>
    public float DirX() => Placement.Position.X + 0.05f;

    /// <summary>Records the hider; the picture changes only when its hiding animation ends.</summary>
    public void SiteTypeUpdate(BaseMember member)
    {
        MyHideMember = member;
        hideType = HideType.有人;
    }

    public void SiteSprUpdate()
    {
        MySpRender ??= Get<SpriteDrawer>()!;
        MySpRender.Sprite = SiteSpr[(int)hideType];
    }

    public void SiteKill()
    {
        hideType = HideType.被损坏;
        SiteSprUpdate();
    }
}
