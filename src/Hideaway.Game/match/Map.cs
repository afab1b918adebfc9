namespace Hideaway.Game.Match;

/// <summary>A map in a match: nine hiding spots, its finale object and its audio player.</summary>
public class Map : Component
{
    public Site[] sites = new Site[MatchConstants.SpotCount];
    public Entity? WinObj;
    public AniAudio aniAudio = null!;

    protected override void OnFirstFrame()
    {
        if (MulGameControll.Instance.Alive()) MulGameControll.Instance!.MyMap = this;
        else if (OfflineGameControll.Instance.Alive()) OfflineGameControll.Instance!.MyMap = this;
    }

    /// <summary>After a kill: every occupied spot opens again and its occupant steps out.</summary>
    public void SiteStart()
    {
        foreach (var site in sites)
        {
            if (site.hideType != HideType.有人) continue;
            site.hideType = HideType.没有人;
            site.MyHideMember?.Entity.SetOn(true);
            site.SiteSprUpdate();
        }
    }

    /// <summary>After a kill: computer civilians pick new spots and their former spots forget them.</summary>
    public void MemberMove()
    {
        foreach (var site in sites)
        {
            if (site.hideType == HideType.被损坏) continue;
            if (site.MyHideMember is IComputerCivilian ai)
            {
                ai.RangeMove();
                site.MyHideMember = null;
            }
        }
    }
}

/// <summary>A computer-controlled civilian that walks to a random empty spot when told to.</summary>
public interface IComputerCivilian
{
    void RangeMove();
}
