/*
 * Builds the game's pictures, animation charts and sounds and measures them against what the match
 * and menus ask for. Sets turns a short name into the charts it covers, and the flag and
 * closing-call theories look up states and clips in them. Pictures are judged by their RGBA bytes,
 * through Difference, FigureDifference and AlphaLevels, and themes by their samples. The playback
 * tests install new GameServices, write a profile switch, then read what a NullAudioDevice
 * recorded.
 */
using System.Reflection;
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Content.Audio;
using Hideaway.Content.Maps;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Content;

/// <summary>What the match and the front end name must exist, and the clips must reach the calls they name.</summary>
public class ContentTests
{
    // flags the match code sets on each animation set
    public static IEnumerable<object[]> FlagSets() =>
    [
        ["civilian", new[] { "Move", "Hide" }],
        ["killer", new[] { "Move", "Kill", "Stack", "Die0", "Die1", "Die2", "Die3", "Die4", "DoctorMove", "DaiMove", "Fuhuo" }],
        ["cop0", new[] { "Move", "Kill" }],
        ["cop1", new[] { "Move", "Kill" }],
        ["yeren", new[] { "Die2", "Fuhuo" }],
        ["preview", Enumerable.Range(0, 17).Select(i => i.ToString()).ToArray()],
    ];

    /// <summary>
    /// The names are those used in FlagSets and Closings. "civilian" gives one chart per character,
    /// so a flag missing from a single character still fails. A name not listed falls through to
    /// the preview chart instead of throwing, so a new set needs its own arm here.
    /// </summary>
    private static IEnumerable<FrameChart> Sets(string who) => who switch
    {
        "civilian" => Enumerable.Range(0, MatchConstants.CharacterCount).Select(MatchArt.Civilian),
        "killer" => [MatchArt.Killer()],
        "cop0" => [MatchArt.Cop(0)],
        "cop1" => [MatchArt.Cop(1)],
        "yeren" => [MatchArt.YeRen()],
        _ => [GameArt.Ui.CharacterPreview],
    };

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_sound_toggles_show_a_whole_plate(bool on, bool music)
    {
        var image = GameArt.Ui.Toggle(on, music).FrameImage();
        int w = image.Width, h = image.Height;
        // The plate is a disc of radius 44 of 96 about (48, 49), y up: nothing inside it may be see-through.
        var holes = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Maps the pixel's centre to the 96-unit plate and flips y, because row 0 is the
                // top. In a 96 by 96 image pixel (0, 0) becomes (0.5, 95.5).
                float ux = (x + 0.5f) * 96f / w, uy = 96f - (y + 0.5f) * 96f / h;
                // Testing to radius 40 instead of 44 leaves a 4-unit rim out, where soft edge
                // pixels may be partly clear.
                if ((ux - 48) * (ux - 48) + (uy - 49) * (uy - 49) > 40 * 40) continue;
                // The fourth byte of each pixel is alpha; 250 of 255 allows for slight rounding.
                if (image.Pixels[(y * w + x) * 4 + 3] < 250) holes++;
            }
        Assert.Equal(0, holes);
    }

    [Theory]
    [MemberData(nameof(FlagSets))]
    public void Every_flag_the_game_sets_has_a_clip_of_its_own(string who, string[] flags)
    {
        foreach (var ctl in Sets(who))
            foreach (var flag in flags)
            {
                Assert.True(ctl.HasBool(flag), $"{ctl.Name} lacks {flag}");
                // Single demands exactly one state of that name, so a missing state and a
                // duplicated one both fail.
                var state = Assert.Single(ctl.States, s => s.Name == flag);
                Assert.NotEmpty(state.Clip.Frames);
                Assert.All(state.Clip.Frames, f => Assert.NotNull(f));
            }
    }

    /// <summary>Clips that end a step name a method; the component the animator sits beside must offer it.</summary>
    public static IEnumerable<object[]> Closings() =>
    [
        ["Member/OfflineKill", "killer", new[] { "Kill:KillOk", "Stack:StackOk", "Fuhuo:DieToMain" }],
        ["Member/OfflineKillAi", "killer", new[] { "Kill:KillOk", "Stack:StackOk", "Fuhuo:DieToMain" }],
        ["Member/OfflinePlayer", "civilian", new[] { "Hide:HideOk" }],
        ["Member/OfflinePlayerAi", "civilian", new[] { "Hide:HideOk" }],
        ["Member/OfflineAi", "civilian", new[] { "Hide:HideOk" }],
        ["WinObj/2/YeRen", "yeren", new[] { "Fuhuo:DieToMain" }],
    ];

    /// <summary>
    /// A clip names its receiver only by a string, so renaming a component method breaks the link
    /// without a compile error. The last check looks through the spawned object's components by
    /// reflection for an instance method of that name without parameters, public or not. A private
    /// method declared on a base class is not found this way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void Every_closing_call_of_a_clip_exists_on_the_object_it_plays_on(string template, string who, string[] expected)
    {
        var world = new World(new VirtualClock(), new MemoryLog(), 1);
        OfflineTemplates.Register(world);
        var proto = world.Templates.Load(template);
        Assert.NotNull(proto);
        var obj = world.Spawn(proto!, System.Numerics.Vector3.Zero);
        // An object without a player, or whose player has no chart, is checked against the first
        // chart of its set; for "civilian" that is character 0.
        var ctl = obj.Get<FramePlayer>()?.Controller ?? Sets(who).First();
        foreach (var pair in expected)
        {
            // "Kill:KillOk" splits into the state Kill and the end event KillOk.
            var (flag, call) = (pair.Split(':')[0], pair.Split(':')[1]);
            Assert.Equal(call, ctl.States.Single(s => s.Name == flag).Clip.EndEvent);
        }
        // and any end event of any clip in the set has a receiver here
        foreach (var clip in ctl.Clips.Where(c => c.EndEvent != null))
            Assert.True(obj.Components.Any(c => c.GetType().GetMethod(clip.EndEvent!, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) != null),
                $"{template}: clip {clip.Name} calls {clip.EndEvent}, which nothing offers");
    }

    [Fact]
    public void Finale_deaths_finish_within_the_wait_that_follows_them_and_the_rise_is_not_a_loop()
    {
        var killer = MatchArt.Killer();
        // Each value is the longest a clip may last under its flag. A Die3 of 3 seconds passes,
        // while a Die0 of the same length fails. The lower bound of 0.3 catches clips too short to
        // be seen.
        var waits = new Dictionary<string, float> { ["Die0"] = 2, ["Die1"] = 2, ["Die2"] = 2, ["Die3"] = 4, ["Die4"] = 4, ["Stack"] = 2 };
        foreach (var (flag, wait) in waits)
        {
            var clip = killer.States.Single(s => s.Name == flag).Clip;
            Assert.False(clip.Loop, flag);
            Assert.InRange(clip.Duration, 0.3f, wait);
        }
        // Fuhuo closes with the DieToMain call, so it has to come to an end, whereas Move repeats.
        Assert.False(killer.States.Single(s => s.Name == "Fuhuo").Clip.Loop);
        Assert.True(killer.States.Single(s => s.Name == "Move").Clip.Loop);
    }

    [Fact]
    public void Every_map_has_nine_spots_with_three_pictures_that_differ_and_its_walls_and_finale_object()
    {
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            for (var k = 0; k < MatchConstants.SpotCount; k++)
            {
                var spot = MatchArt.Spot(m, k);
                Assert.Equal(3, spot.Length);
                // Starting b at a + 1 compares each pair once: 0 with 1, 0 with 2 and 1 with 2.
                for (var a = 0; a < 3; a++)
                    for (var b = a + 1; b < 3; b++)
                        Assert.True(Difference(spot[a].FrameImage(), spot[b].FrameImage()) > 0.02, $"map {m} spot {k}: states {a} and {b} look alike");
            }
            // The wall positions of the layout set the count, so adding an x there calls for a
            // picture at the same index.
            for (var w = 0; w < BoardLayout.WallX(m).Length; w++) Assert.NotNull(MatchArt.Wall(m, w));
            // The equality works both ways: maps 1, 2 and 4 must have a finale object and the rest
            // must return null.
            Assert.Equal(m is 1 or 2 or 4, MatchArt.WinObj(m) != null);
            Assert.NotEmpty(GameArt.Backgrounds(m));
        }
    }

    [Fact]
    public void The_catalogue_and_interface_pictures_exist_and_figures_are_drawn_anti_aliased()
    {
        for (var i = 0; i < MatchConstants.CharacterCount; i++)
        {
            Assert.NotNull(MatchArt.Standing(i));
            Assert.NotNull(MatchArt.Body(i));
            Assert.NotNull(MatchArt.Head(i));
            // Counts distinct alpha values in the image, of at most 256; a hard-edged figure would
            // give about two.
            Assert.True(AlphaLevels(MatchArt.Standing(i).Image) >= 32, $"character {i} has hard edges");
        }
        Assert.NotNull(MatchArt.Head(MatchConstants.KillerHead));
        Assert.NotNull(GameArt.Ui.Head(GameArt.UnknownHead));
        for (var d = 0; d < 10; d++) Assert.NotNull(MatchArt.Digit(d));
        // two banners per language, each saying its own words
        var words = new[] { true, false }.SelectMany(zh => new[] { true, false }.Select(k => MatchArt.Banner(zh, k).Caption!.Text)).ToList();
        // Four distinct texts for two languages and two banners mean that no banner falls back on
        // another's words.
        Assert.Equal(4, words.Distinct().Count());
        Assert.Contains("屠夫胜利", words);
    }

    [Fact]
    public void Distinct_characters_stand_apart_even_in_silhouette_and_colour()
    {
        var pictures = Enumerable.Range(0, MatchConstants.CharacterCount).Select(i => MatchArt.Standing(i).FrameImage()).ToArray();
        for (var a = 0; a < pictures.Length; a++)
            for (var b = a + 1; b < pictures.Length; b++)
                Assert.True(FigureDifference(pictures[a], pictures[b]) > 0.08, $"characters {a} and {b} look alike");
    }

    /// <summary>Mean RGBA difference (0..1) over the pixels either figure covers.</summary>
    private static double FigureDifference(Image a, Image b)
    {
        // The loop indexes both arrays by the length of a, so the sizes must agree first.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0, covered = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            // Pixels clear in both are skipped, so that a wide empty frame does not dilute the
            // result. An opaque white pixel against a clear black one adds 4 * 255 and alone gives
            // 1.
            if (a.Pixels[i + 3] == 0 && b.Pixels[i + 3] == 0) continue;
            covered++;
            for (var k = 0; k < 4; k++) sum += Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]);
        }
        // Two blank pictures return 0 and so count as alike, and the division by zero is avoided.
        return covered == 0 ? 0 : sum / (255.0 * 4 * covered);
    }

    /// <summary>Mean per-pixel RGBA difference (0..1) of two same-sized pictures.</summary>
    private static double Difference(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // A long is used because an int overflows after about 8.4 million bytes that differ by
        // 255.
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (255.0 * a.Pixels.Length);
    }

    /// <summary>How many different coverage values a picture uses: hard-edged shapes use two, anti-aliased ones many.</summary>
    private static int AlphaLevels(Image img)
    {
        var levels = new HashSet<byte>();
        for (var i = 3; i < img.Pixels.Length; i += 4) levels.Add(img.Pixels[i]);
        return levels.Count;
    }
}

public class AudioTests
{
    [Fact]
    public void Each_map_has_a_hiding_and_a_hunting_theme_that_loop_cleanly()
    {
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            var hide = MatchArt.HidingTheme(m)!;
            var hunt = MatchArt.HuntingTheme(m)!;
            Assert.NotSame(hide, hunt);
            foreach (var clip in new[] { hide, hunt })
            {
                Assert.InRange(clip.Length, 8, 40);
                Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
                // the seam: last and first samples are close, so the loop does not click
                Assert.InRange(Math.Abs(clip.Samples[^1] - clip.Samples[0]), 0, 0.2f);
                // Max(Math.Abs) takes the peak in either direction, which must pass 0.3 of a full
                // scale of 1.
                Assert.True(clip.Samples.Max(Math.Abs) > 0.3f, $"{clip.Name} is nearly silent");
            }
        }
        Assert.NotNull(GameAudio.MenuTheme);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Effects_play_only_while_the_sound_switch_is_on(int sound, bool heard)
    {
        // New services go in before the switch is written, and the switch is written before
        // anything is played.
        GameServices.UseHere(new GameServices());
        ProfileValues.SetInt(ProfileKeys.Sound, sound);
        var device = new NullAudioDevice();
        var world = new World(new VirtualClock(), new MemoryLog(), 1) { Audio = device };
        foreach (var kind in Enum.GetValues<Sfx>()) SoundSwitches.Play(world, kind);
        // The count comes from the enum, so a new Sfx value that plays nothing fails here. With
        // the switch off the device must have recorded no call at all.
        Assert.Equal(heard ? Enum.GetValues<Sfx>().Length : 0, device.Played.Count);
        Assert.All(device.Played, p => Assert.NotEmpty(p.Clip.Samples));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_menu_theme_starts_at_the_volume_the_music_switch_says(int volume, float expected)
    {
        GameServices.UseHere(new GameServices());
        ProfileValues.SetInt(ProfileKeys.Volume, volume);
        var device = new NullAudioDevice();
        var world = new World(new VirtualClock(), new MemoryLog(), 1) { Audio = device };
        var source = world.CreateEntity("music").Attach<SoundPlayer>();
        SoundSwitches.StartMenuMusic(source);
        // Unlike the effects, the theme is started even with the switch at 0: exactly one play is
        // recorded, at volume 0.
        var (clip, vol) = Assert.Single(device.Played);
        Assert.Same(GameAudio.MenuTheme, clip);
        Assert.Equal(expected, vol);
        Assert.True(source.Loop);
    }
}
