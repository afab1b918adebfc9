/*
 * Ties each asset path to a builder that assembles the entity from components, so the rest of the
 * match asks only for a path. Register must run before any of these paths is loaded. The map
 * builder fills a Map with its sites, finale object and music player; killers and civilians share
 * AddBody and differ in the behaviour type attached last. Finale figures get no hit box, but carry
 * FacingRule, which turns them as tweens move them.
 */
using Hideaway.Content.Maps;

namespace Hideaway.Game.Match;

/// <summary>Registers the object templates of the offline match under their asset paths.</summary>
public static class OfflineTemplates
{
    public static void Register(World world)
    {
        var t = world.Templates;
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            // A for loop has one variable for all its passes, so a lambda that captured m would
            // see MapCount once the loop had ended. The copy gives each builder its own map
            // number.
            var map = m;
            t.Register(MatchConstants.SitePath(map), o => BuildMap(o, map));
        }
        t.Register("Member/OfflineKill", o => BuildKiller<OfflineKill>(o, boxOn: true));
        t.Register("Member/OfflineKillAi", o => BuildKiller<OfflineKillAi>(o, boxOn: false));
        t.Register("Member/OfflinePlayer", o => BuildCivilian<OfflineMember>(o));
        t.Register("Member/OfflinePlayerAi", o => BuildCivilian<OfflineMemberAi>(o));
        t.Register("Member/OfflineAi", o => BuildCivilian<OfflineAi>(o));
        t.Register("WinObj/0/Cop0", o => BuildFigure(o, MatchArt.Cop(0)));
        t.Register("WinObj/0/Cop1", o => BuildFigure(o, MatchArt.Cop(1)));
        t.Register("WinObj/2/YeRen", o => { BuildFigure(o, MatchArt.YeRen()); o.Attach<YeRen>(); });
        t.Register("WinObj/3/Doctor", o => BuildFigure(o, MatchArt.Doctor()));
    }

    private static void BuildMap(Entity o, int m)
    {
        var map = o.Attach<Map>();
        var ground = o.CreateChild("ground", new Vector3(40, -1, 0)).Attach<SpriteDrawer>();
        ground.Sprite = MatchArt.Ground(m);
        ground.SortingOrder = -100;
        o.World.Camera.Background = MatchArt.Sky(m);
        MatchArt.DressMap(o, m);

        for (var k = 0; k < MatchConstants.SpotCount; k++)
        {
            var s = o.CreateChild("site" + k, new Vector3(BoardLayout.SpotX(m, k), -1, 0));
            s.Attach<SpriteDrawer>().SortingOrder = -10;
            var area = s.Attach<HitBox>();
            area.Size = BoardLayout.SpotArea;
            // Half the height as offset puts the lower edge of a box centred on it at the spot's
            // origin, level with the ground.
            area.Offset = new Vector2(0, BoardLayout.SpotArea.Y / 2);
            area.IsStatic = true;
            var site = s.Attach<Site>();
            // The id equals the index in map.sites, so either one finds the other. No sprite is
            // set on the drawer here, because Site shows SiteSpr[0] on its first frame.
            site.SiteId = k;
            site.SiteSpr = MatchArt.Spot(m, k);
            map.sites[k] = site;
        }

        var walls = BoardLayout.WallX(m);
        for (var k = 0; k < walls.Length; k++)
        {
            var w = o.CreateChild("wall" + k, new Vector3(walls[k], -1, 0));
            var r = w.Attach<SpriteDrawer>();
            r.Sprite = MatchArt.Wall(m, k);
            r.Color = Color.Black;
            // Order 40 draws walls over civilians (10), killers (20 and 21), finale figures (25)
            // and the finale object (30); Wall then halves the alpha while something touches it.
            r.SortingOrder = 40;
            var area = w.Attach<HitBox>();
            area.Size = new Vector2(1.4f, 3f);
            area.Offset = new Vector2(0, 1.5f);
            area.IsStatic = true;
            w.Attach<Wall>();
        }

        // Both a position and a picture are needed; otherwise map.WinObj is left unset, and the
        // finales that read it must cope with null. Subtracting MapPlace turns the position into
        // an offset from the map, as children are placed relative to their parent.
        if (BoardLayout.WinObjAt(m) is { } at && MatchArt.WinObj(m) is { } picture)
        {
            var win = o.CreateChild("winobj", at - MatchConstants.MapPlace);
            var r = win.Attach<SpriteDrawer>();
            r.Sprite = picture;
            r.SortingOrder = 30;
            map.WinObj = win;
        }

        var audio = o.CreateChild("audio");
        var source = audio.Attach<SoundPlayer>();
        source.Loop = true;
        source.Volume = 0.6f;
        var player = audio.Attach<AniAudio>();
        player.Audio = source;
        player.audioType = AudioType.音乐;
        player.audioClips = new[] { MatchArt.HidingTheme(m), MatchArt.HuntingTheme(m) };
        map.aniAudio = player;
    }

    internal static void AddBody(Entity o, FrameChart? controller, int order)
    {
        o.Attach<SpriteDrawer>().SortingOrder = order;
        var anim = o.Attach<FramePlayer>();
        anim.Controller = controller;
        var box = o.Attach<HitBox>();
        box.Size = BoardLayout.CharacterArea;
        box.Offset = new Vector2(0, BoardLayout.CharacterArea.Y / 2);
        MatchArt.Voice(o);
    }

    private static void BuildKiller<T>(Entity o, bool boxOn) where T : OfflineKill, new()
    {
        var (die, effects) = KillerBody(o, boxOn);
        var kill = o.Attach<T>();
        // These two are assigned only after Attach returns, so T cannot count on them in its
        // constructor.
        kill.MemberDie = die;
        kill.particleSystems = effects;
    }

    /// <summary>The killer's figure: picture, animation set, area, the carried body and the two effects.</summary>
    internal static (SpriteDrawer Die, List<ParticleEffect> Effects) KillerBody(Entity o, bool boxOn)
    {
        AddBody(o, MatchArt.Killer(), 20);
        o.Get<SpriteDrawer>()!.Sprite = MatchArt.KillerStanding;
        o.Get<HitBox>()!.Enabled = boxOn;

        var carried = o.CreateChild("body", new Vector3(0, 1.3f, 0));
        var die = carried.Attach<SpriteDrawer>();
        die.SortingOrder = 21;
        // The carried body and both effects start switched off and must be switched on when
        // needed.
        carried.SetOn(false);

        var strike = o.CreateChild("strike", new Vector3(0.6f, 0.6f, 0)).Attach<ParticleEffect>();
        MatchArt.ConfigureStrike(strike);
        strike.Entity.SetOn(false);
        var carry = o.CreateChild("carry", new Vector3(0, 1.0f, 0)).Attach<ParticleEffect>();
        MatchArt.ConfigureCarry(carry);
        // Order matters to code that picks by index: strike is 0, carry is 1.
        return (die, new List<ParticleEffect> { strike, carry });
    }

    internal static void BuildCivilian<T>(Entity o) where T : BaseMember, new()
    {
        AddBody(o, null, 10);
        o.Attach<T>();
    }

    private static void BuildFigure(Entity o, FrameChart controller)
    {
        o.Attach<SpriteDrawer>().SortingOrder = 25;
        o.Attach<FramePlayer>().Controller = controller;
        o.Attach<FacingRule>();
        MatchArt.Voice(o);
        o.Placement.LocalScale = new Vector3(1.3f, 1, 1);
    }
}

/// <summary>Applies the facing rule to a finale figure as it moves.</summary>
public sealed class FacingRule : Component
{
    /// <summary>
    /// NaN means no position has been seen yet. The first frame only records x, since comparing
    /// with a made-up start such as 0 could turn a figure spawned at -20 the wrong way.
    /// </summary>
    private float _lastX = float.NaN;
    protected override void EachFrame()
    {
        if (float.IsNaN(_lastX)) { _lastX = Placement.Position.X; return; }
        _lastX = Facing.Apply(Placement, _lastX);
    }
}
