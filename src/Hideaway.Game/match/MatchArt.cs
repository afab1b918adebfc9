using Hideaway.Content;
using Hideaway.Content.Audio;
using Hideaway.Content.Maps;

namespace Hideaway.Game.Match;

/// <summary>The pictures, animations and sounds the match templates and interfaces use, in one place.
/// Everything comes from <see cref="GameArt"/> and <see cref="GameAudio"/>, drawn or synthesised on first use.</summary>
public static partial class MatchArt
{
    public static Sprite Standing(int i) => GameArt.Standing(i);
    public static Sprite Body(int i) => GameArt.Body(i);
    public static Sprite Head(int i) => GameArt.Head(i);
    public static Sprite KillerStanding => GameArt.KillerStanding;

    /// <summary>Character i takes part in this match: its pictures are drawn ahead (the others only if shown).</summary>
    public static void Expect(int i) => GameArt.Expect(i);

    /// <summary>Civilian set: "Move" walks, "Hide" steps into the spot and calls HideOk.</summary>
    public static FrameChart Civilian(int i) => GameArt.CivilianController(i);

    /// <summary>Killer set: "Move", "Kill" (→ KillOk), "Stack" (→ StackOk), "Die0".."Die4", "DoctorMove", "DaiMove", "Fuhuo" (→ DieToMain).</summary>
    public static FrameChart Killer() => GameArt.KillerController();

    public static FrameChart Cop(int k) => GameArt.CopController(k);
    public static FrameChart YeRen() => GameArt.YeRenController();
    public static FrameChart Doctor() => GameArt.DoctorController();

    /// <summary>The three pictures of spot <paramref name="k"/> of map <paramref name="map"/>: empty, occupied, wrecked.</summary>
    public static Sprite[] Spot(int map, int k) => GameArt.Spot(map, k);

    public static Sprite Wall(int map, int k) => GameArt.Wall(map, k);

    /// <summary>The floor and scenery are background layers (<see cref="DressMap"/>); the old single ground strip is empty.</summary>
    public static Sprite Ground(int map) => GameArt.Get("Ground/none", () => new Sprite(new Image(1, 1), 100, new Vector2(0.5f, 1), "Ground/none"));

    public static Sprite? WinObj(int map) => GameArt.WinObj(map);

    /// <summary>The camera's clear colour: the top of the map's sky.</summary>
    public static Color Sky(int map) => GameArt.SkyTop(map);

    /// <summary>Adds the map's parallax background layers and its sound director under the map object.</summary>
    public static void DressMap(Entity map, int m)
    {
        ParallaxLayer.Build(map, m);
        map.Attach<MatchSounds>();
    }

    /// <summary>Lets a character's animations make their sounds (footsteps, strike, laugh, hide …).</summary>
    public static void Voice(Entity actor) => actor.Attach<AnimationSounds>();

    public static Sprite Digit(int d) => GameArt.Digit(d);
    public static Sprite DeadMark => GameArt.DeadMark;
    public static Sprite Button(Content.Interface.UiIcon icon) => GameArt.Button(icon);
    public static Sprite Banner(bool chinese, bool killerWon) => GameArt.Banner(killerWon, chinese);

    public static SoundClip? HidingTheme(int map) => GameAudio.HidingTheme(map);
    public static SoundClip? HuntingTheme(int map) => GameAudio.HuntingTheme(map);

    public static void ConfigureStrike(ParticleEffect fx)
    {
        fx.StartColor = new Color(0.85f, 0.05f, 0.08f);
        fx.EndColor = new Color(0.35f, 0, 0, 0);
        fx.Burst = 40;
        fx.EmitRate = 30;
        fx.Duration = 0.25f;
        fx.Speed = 4.5f;
        fx.Lifetime = 0.7f;
        fx.Gravity = -9;
        fx.ParticleSize = 0.13f;
    }

    public static void ConfigureCarry(ParticleEffect fx)
    {
        fx.StartColor = new Color(0.6f, 0.02f, 0.04f);
        fx.EndColor = new Color(0.3f, 0, 0, 0);
        fx.Burst = 0;
        fx.EmitRate = 14;
        fx.Loop = true;
        fx.Speed = 0.5f;
        fx.Lifetime = 0.9f;
        fx.Gravity = -7;
        fx.ParticleSize = 0.09f;
    }
}
