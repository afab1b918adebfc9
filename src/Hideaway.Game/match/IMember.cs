/*
 * Gives callers a hider's identity, visuals and current spot, null when at none.
 */
namespace Hideaway.Game.Match;

/// <summary>What every hider offers.</summary>
public interface IMember
{
    int MemberId { get; set; }
    SpriteDrawer MemberSprRen { get; set; }
    FramePlayer MemberAni { get; set; }
    Site? MySite { get; set; }
    void HideOn(int siteID);
}
