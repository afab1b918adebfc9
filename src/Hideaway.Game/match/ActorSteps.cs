namespace Hideaway.Game.Match;

/// <summary>The killer's strike and carry, as every killer actor runs them on its own device.</summary>
internal static class KillerSteps
{
    public static Tween MoveX(Placement t, float x, float seconds) => t.MoveAlongX(x, seconds).Easing(Ease.Linear);

    /// <summary>The walk-in to x = 5 over 2 seconds.</summary>
    public static void WalkIn(Placement t, FramePlayer a, Action arrived)
    {
        a.SetBool("Move", true);
        MoveX(t, 5f, 2f).Then(arrived);
    }

    /// <summary>The strike at spot <paramref name="id"/>: the clock stops, "Kill" rises, the effect shows; returns the spot.</summary>
    public static Site Strike(GameControllBase referee, FramePlayer a, List<ParticleEffect> effects, int id)
    {
        referee.StopRoutine("IeTime");
        var site = referee.MyMap.sites[id];
        a.SetBool("Kill", true);
        if (effects.Count > 0) { effects[0].Entity.SetOn(true); effects[0].Play(); }
        return site;
    }

    /// <summary>The end of the strike animation.</summary>
    public static void StrikeDone(FramePlayer a, List<ParticleEffect> effects)
    {
        a.SetBool("Kill", false);
        if (effects.Count > 0) { effects[0].Stop(); effects[0].Entity.SetOn(false); }
    }

    /// <summary>The spot is wrecked for the rest of the match.</summary>
    public static void Wreck(Site site)
    {
        site.hideType = HideType.被损坏;
        site.SiteSprUpdate();
    }

    /// <summary>The victim is carried: "Move" rises, the body shows, the carry effect plays.</summary>
    public static void Carry(FramePlayer a, SpriteDrawer body, List<ParticleEffect> effects)
    {
        a.SetBool("Move", true);
        body.Entity.SetOn(true);
        if (effects.Count > 1) effects[1].Play();
    }

    /// <summary>The walk home to x = −20 at the walking speed.</summary>
    public static void WalkHome(Placement t, Action home)
    {
        var x = t.Position.X;
        MoveX(t, MatchConstants.KillerHomeX, (x + 20f) * 0.1f).Then(home);
    }

    /// <summary>Home with the victim: the carry ends and the referee counts the kill.</summary>
    public static void Home(GameControllBase referee, FramePlayer a, SpriteDrawer body, List<ParticleEffect> effects, BaseMember? victim)
    {
        a.SetBool("Move", false);
        if (effects.Count > 1) effects[1].Stop();
        body.Entity.SetOn(false);
        if (victim != null) referee.KillMemberOk(victim);
    }
}

/// <summary>Shared walking and hiding of the computer civilians.</summary>
internal static class ComputerCivilian
{
    /// <summary>A display name from the referee's name library, in Chinese when the profile says so.</summary>
    public static string DrawName(GameControllBase referee)
    {
        var chinese = ProfileValues.GetString(ProfileKeys.Language) == "Chinese";
        return referee.NameSystem?.GetName(chinese ? Names.NameLanguage.China : Names.NameLanguage.English) ?? "";
    }

    /// <summary>Draws among all nine spots until an empty one comes up.</summary>
    public static int PickEmpty(World world, Map map)
    {
        int id;
        do id = world.Random.Next(0, MatchConstants.SpotCount);
        while (map.sites[id].hideType != HideType.没有人);
        return id;
    }

    public static void Walk(BaseMember m, Site site, Action moveEnd)
    {
        m.MemberAni.SetBool("Move", true);
        m.Box.Enabled = false;
        m.WalkingTo = site;
        var target = site.DirX();
        var x = m.Placement.Position.X;
        m.Placement.MoveAlongX(target, MathF.Abs(x - target) * 0.1f).Easing(Ease.Linear).Then(moveEnd);
    }

    public static void Arrive(BaseMember m)
    {
        m.WalkingTo = null;
        m.Box.Enabled = true;
        m.MemberAni.SetBool("Move", false);
    }

    /// <summary>The spot met on arrival, when it is one; the civilian's own area is switched off.</summary>
    public static Site? Reach(BaseMember m, HitBox other)
    {
        var site = other.Get<Site>();
        if (site == null) return null;
        m.Box.Enabled = false;
        return site;
    }

    /// <summary>Hides in the spot reached when it is free for this civilian, or draws again.</summary>
    public static void Decide(BaseMember m, Site site, Action<int> hide, Action rangeMove)
    {
        if (site.MyHideMember != m && site.hideType == HideType.没有人) hide(site.SiteId);
        else rangeMove();
    }

    /// <summary>After its own hide: when the player civilian stands at the same spot, its hide button goes.</summary>
    public static bool SharesPlayersSpot(BaseMember m, GameControllBase referee)
    {
        var player = referee.MainMember;
        return referee.MyAct == Act.藏匿者 && player != null && player != m && player.MySite == m.MySite;
    }
}

/// <summary>The player civilian's spot handling: the hide button follows the spot it stands at.</summary>
internal static class PlayerCivilian
{
    public static void Enter(BaseMember m, HitBox other, Action<bool> hideBtnSetActive)
    {
        var site = other.Get<Site>();
        if (site == null) return;
        m.MySite = site;
        if (site.hideType == HideType.没有人) hideBtnSetActive(true);
    }

    public static void Exit(BaseMember m, HitBox other, Action<bool> hideBtnSetActive)
    {
        if (other.Get<Site>() == null) return;
        m.MySite = null;
        hideBtnSetActive(false);
    }

    /// <summary>The spot at hand, when it is empty.</summary>
    public static Site? FreeSpot(BaseMember m) => m.MySite == null || m.MySite.hideType != HideType.没有人 ? null : m.MySite;

    /// <summary>After the player's own hide: the free camera in the hiding phase, and the button usable again.</summary>
    public static void Hidden(GameControllBase referee)
    {
        if (referee.MyAct != Act.藏匿者) return;
        if (referee.gameType == GameType.玩家时间) referee.FreeCamOn(true);
        referee.MatchUi.HideBtnOff(true);
    }
}
