/*
 * Declares the hider contract that BaseMember implements with virtual members, so subclasses can
 * override them.
 */
namespace Hideaway.Game;

/// <summary>What every hider offers.</summary>
public interface IMember
{
    int MemberId { get; set; }
    SpriteRenderer MemberSprRen { get; set; }
    Animator MemberAni { get; set; }
    Site? MySite { get; set; }
    void HideOn(int siteID);
}
