using System.Collections.Concurrent;
using Hideaway.Content.Figures;
using Hideaway.Content.Maps;
using Hideaway.Content.Interface;

namespace Hideaway.Content;

/// <summary>
/// Every picture and animation set of the game, drawn on first use and cached (thread-safe).
/// Character pictures face right, pivot at the feet, 100 px per world unit, and are drawn
/// <see cref="FigureScaleX"/> times narrower because the game stands characters at that x scale.
/// </summary>
public static class GameArt
{
    public const int CharacterCount = 17;
    /// <summary>Head index of the killer; 18 is the unknown opponent of the waiting room.</summary>
    public const int KillerHead = 17, UnknownHead = 18;
    /// <summary>Characters, policemen, the doctor and the wild man are meant to stand at this x scale (±).</summary>
    public const float FigureScaleX = 1.3f;
    /// <summary>Local position of the carried body under the killer (child of the killer's object, at scale 1).</summary>
    public static readonly Vector2 CarriedBodyOffset = new(-0.1f, 2.05f);

    // What is made while presentation is off (pixel-less pictures) is kept apart from the real pictures,
    // so switching it back on never shows a blank.
    private static readonly Lazy<CivilianArt>[] Civ = NewCivilians(), UnpaintedCiv = NewCivilians();
    private static readonly ConcurrentDictionary<string, Lazy<object>> Cache = new(), UnpaintedCache = new();

    // a loop, not Linq: these run at every start, and Linq over ints is compiled at run time, not ahead
    private static Lazy<CivilianArt>[] NewCivilians()
    {
        var all = new Lazy<CivilianArt>[CharacterCount];
        for (var i = 0; i < all.Length; i++)
        {
            var k = i;
            all[i] = new Lazy<CivilianArt>(() => CivilianArt.Build(k), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return all;
    }

    internal static T Get<T>(string key, Func<T> make) where T : class =>
        (T)(Presentation.Enabled ? Cache : UnpaintedCache).GetOrAdd(key, _ => new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static CivilianArt C(int i) => (Presentation.Enabled ? Civ : UnpaintedCiv)[Check(i, CharacterCount)].Value;

    private static int Check(int i, int count) =>
        (uint)i < (uint)count ? i : throw new ArgumentOutOfRangeException(nameof(i), i, $"expected 0..{count - 1}");

    // ---- characters ----

    /// <summary>Standing picture of character i (0..16).</summary>
    public static Sprite Standing(int i) => C(i).Standing;

    /// <summary>The body the killer carries after killing character i (pivot in the middle; see <see cref="CarriedBodyOffset"/>).</summary>
    public static Sprite Body(int i) => C(i).Body;

    /// <summary>Head of character i (0..16), the killer (17) or the unknown opponent (18).</summary>
    public static Sprite Head(int i) => i switch
    {
        KillerHead => Get("Head/17", () => Presentation.Later("Head/17", () => CivilianArt.HeadPicture(Catalogue.Killer, "Head/17"))),
        UnknownHead => Get("Head/18", UiArt.UnknownHead),
        _ => C(i).Head,
    };

    /// <summary>Animation set of civilian i: "Move" walks (loop), "Hide" steps into the spot and calls HideOk; idle otherwise.</summary>
    public static FrameChart CivilianController(int i) => Get($"Ctl/Member{Check(i, CharacterCount)}", () =>
    {
        var a = C(i);
        return new FrameChart($"Member{i}")
            .WhenBool("Hide", a.Hide)
            .WhenBool("Move", a.Walk)
            .Otherwise("Idle", a.Idle);
    });

    public static Sprite KillerStanding => Get("Killer/Stand", KillerArt.Standing);

    /// <summary>The killer's set. Priority: Fuhuo, the deaths, DoctorMove, DaiMove, Kill, Stack, Move, idle.</summary>
    public static FrameChart KillerController() => Get("Ctl/Killer", () =>
    {
        var ctl = new FrameChart("Killer");
        ctl.WhenBool("Fuhuo", Get("Clip/Killer/Fuhuo", KillerArt.Rise))
            .WhenBool("Die0", Get("Clip/Killer/Die0", KillerArt.Arrested))
            .WhenBool("Die1", Get("Clip/Killer/Die1", KillerArt.Crushed))
            .WhenBool("Die2", Get("Clip/Killer/Die2", KillerArt.Struck))
            .WhenBool("Die3", Get("Clip/Killer/Die3", KillerArt.Stricken))
            .WhenBool("Die4", Get("Clip/Killer/Die4", KillerArt.Framed))
            .WhenBool("DoctorMove", Get("Clip/Killer/DoctorMove", KillerArt.OnGurney))
            .WhenBool("DaiMove", Get("Clip/Killer/DaiMove", KillerArt.Dazed))
            .WhenBool("Kill", Get("Clip/Killer/Kill", KillerArt.Strike))
            .WhenBool("Stack", Get("Clip/Killer/Stack", KillerArt.Laugh))
            .WhenBool("Move", Get("Clip/Killer/Move", KillerArt.Walk))
            .Otherwise("Idle", Get("Clip/Killer/Idle", () => KillerArt.IdleClip(() => KillerStanding)));
        return ctl;
    });

    /// <summary>Policeman 0 or 1: "Move" walks, "Kill" fires the taser.</summary>
    public static FrameChart CopController(int i) => Get($"Ctl/Cop{Check(i, 2)}", () =>
    {
        var (idle, walk, aim) = FinaleArt.Cop(i);
        return new FrameChart($"Cop{i}").WhenBool("Kill", aim).WhenBool("Move", walk).Otherwise("Idle", idle);
    });

    /// <summary>The wild man, placed 3.91 above the ground: swings on his vine, "Die2" drops the stone on the killer,
    /// "Fuhuo" shows the killer climbing out (and calls DieToMain, which the wild man ignores).</summary>
    public static FrameChart YeRenController() => Get("Ctl/YeRen", () =>
        new FrameChart("YeRen")
            .WhenBool("Fuhuo", FinaleArt.Rise())
            .WhenBool("Die2", FinaleArt.Die2())
            .Otherwise("Swing", FinaleArt.Swing()));

    /// <summary>The doctor pushing his trolley (no flags). Placed 0.8 below the ground; his picture makes up for it.</summary>
    public static FrameChart DoctorController() => Get("Ctl/Doctor", () =>
        new FrameChart("Doctor").Otherwise("Push", FinaleArt.DoctorPush()));

    /// <summary>The character choice's preview: flag "0".."16" shows that character walking (lower numbers win when several are up).</summary>
    public static FrameChart PreviewController() => Get("Ctl/Preview", () =>
    {
        var ctl = new FrameChart("Preview");
        for (var i = 0; i < CharacterCount; i++)
        {
            var a = C(i);
            ctl.WhenBool(i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new FrameClip($"Preview{i}", 1.8f, [.. a.Walk.Frames, .. a.Walk.Frames, a.Standing, a.Standing], loop: true));
        }
        return ctl.Otherwise("Idle", new FrameClip("Preview/None", 1, [UiArt.Blank()], loop: true));
    });

    // ---- maps ----

    public const int MapCount = 5;

    public static MapLayout Layout(int m) => MapLayouts.All[Check(m, MapCount)];

    /// <summary>Spot k of map m: [0] empty, [1] occupied, [2] wrecked (the last two drawn when first shown).</summary>
    public static Sprite[] Spot(int m, int k) =>
        Get($"Spot/{Check(m, MapCount)}/{Check(k, 9)}", () => SpotArt.Build(m, k, k < 3 ? null : Spot(m, k % 3)));

    public static Sprite Wall(int m, int w) => Get($"Wall/{Check(m, MapCount)}/{w}", () => MapArt.Wall(m, w));

    /// <summary>The finale object of maps 1 (pillar), 2 (stone) and 4 (picture frame); null on maps 0 and 3.</summary>
    public static Sprite? WinObj(int m) => Check(m, MapCount) switch
    {
        1 => Get("WinObj/1", MapArt.Pillar),
        2 => Get("WinObj/2", MapArt.Boulder),
        4 => Get("WinObj/4", MapArt.PictureFrame),
        _ => null,
    };

    /// <summary>Back-to-front background layers of map m.</summary>
    public static IReadOnlyList<BackgroundLayer> Backgrounds(int m) => Get($"Bg/{Check(m, MapCount)}", () => MapArt.Backgrounds(m));

    /// <summary>The colour at the top of map m's sky (the camera's clear colour).</summary>
    public static Color SkyTop(int m) => MapArt.SkyTop(Check(m, MapCount));

    public static string MapName(int m, bool chinese) => MapLayouts.Names[Check(m, MapCount)][chinese ? 1 : 0];

    
    /// <summary>The map's name on a ribbon, as a caption.</summary>
    public static Sprite MapNamePicture(int m, bool chinese) => Get($"MapName/{Check(m, MapCount)}/{chinese}", () => UiArt.Ribbon(MapName(m, chinese)));

    // ---- match interface ----

    public static Sprite Digit(int d) => Get($"Digit/{Check(d, 10)}", () => UiArt.Digit(d));
    public static Sprite ParticipantFrame => Get("Ui/ParticipantFrame", UiArt.ParticipantFrame);
    public static Sprite DeadMark => Get("Ui/DeadMark", UiArt.DeadMark);

    /// <summary>A button plate with its icon; the window draws the button's key hint as a badge on it.</summary>
    public static Sprite Button(UiIcon icon) => Get($"Ui/Button/{icon}", () => UiArt.Button(icon));
    public static Sprite JoystickBase => Get("Ui/JoyBase", UiArt.JoystickBase);
    public static Sprite JoystickKnob => Get("Ui/JoyKnob", UiArt.JoystickKnob);
    public static Sprite ClosingPanel => Get("Ui/Closing", UiArt.ClosingPanel);
    public static Sprite ResultRow(bool even) => Get($"Ui/Row/{even}", () => UiArt.ResultRow(even));

    /// <summary>Closing banner of the side that won, with its words as a caption in the given language.</summary>
    public static Sprite Banner(bool killerWon, bool chinese) => Get($"Ui/Banner/{killerWon}/{chinese}", () => UiArt.Banner(killerWon, chinese));

    /// <summary>Front-end pictures. Words (map names) come as captions, drawn by the window in either language.</summary>
    public static class Ui
    {
        /// <summary>Map picture for the map choice (384×216): dimmed with a padlock when locked, the map's name on a strip.</summary>
        public static Sprite MapPreview(int map, bool unlocked, bool chinese) =>
            Get($"Ui/MapPreview/{Check(map, MapCount)}/{unlocked}/{chinese}", () => MapArt.Preview(map, unlocked, GameArt.MapName(map, chinese)));

        /// <summary>Character card (160×200) of character 0..16, with the lock overlay baked in when locked.</summary>
        public static Sprite CharacterCard(int index, bool locked) =>
            Get($"Ui/Card/{Check(index, CharacterCount)}/{locked}", () => UiArt.CharacterCard(index, locked));

        /// <summary>The padlock overlay on its own (160×200), for laying over any card.</summary>
        public static Sprite LockOverlay => Get("Ui/Lock", UiArt.LockOverlay);

        /// <summary>Head of character 0..16, the killer (17) or the unknown opponent (18).</summary>
        public static Sprite Head(int index) => GameArt.Head(index);

        /// <summary>Shop entry (220×150) of map 1..4 or character 11..16: picture above a strip for the price.</summary>
        public static Sprite ShopMap(int map) => Get($"Ui/Shop/map/{Check(map, MapCount)}", () => UiArt.ShopEntry(true, map));
        public static Sprite ShopCharacter(int index) => Get($"Ui/Shop/char/{Check(index, CharacterCount)}", () => UiArt.ShopEntry(false, index));

        public static Sprite Gold => Get("Ui/Gold", UiArt.GoldIcon);

        /// <summary>Settings toggle: music (note) or sound effects (speaker), on or off.</summary>
        public static Sprite Toggle(bool on, bool music = true) => Get($"Ui/Toggle/{on}/{music}", () => UiArt.Toggle(on, music));

        /// <summary>The toggle pair as the settings widget wants it: index 0 off, 1 on.</summary>
        public static Sprite[] TogglePair(bool music) => [Toggle(false, music), Toggle(true, music)];

        /// <summary>Plain black; tween its alpha for the cross-fade.</summary>
        public static Sprite FadeOverlay => Get("Ui/Fade", UiArt.FadeOverlay);

        public static Sprite Banner(bool killerWon, bool chinese) => GameArt.Banner(killerWon, chinese);
        public static Sprite Button(UiIcon icon) => GameArt.Button(icon);
        // the boot screen's two pictures are kept between starts (see PictureCache)
        public static Sprite Logo => Get("Ui/Logo", () => PictureCache.Fetch("Ui/Logo", UiArt.Logo));
        public static Sprite MenuBackground => Get("Ui/MenuBg", () => PictureCache.Fetch("Ui/MenuBg", UiArt.MenuBackground));
        public static Sprite Panel => Get("Ui/Panel", UiArt.Panel);
        public static Sprite MapName(int map, bool chinese) => GameArt.MapNamePicture(map, chinese);

        /// <summary>The character choice's preview animation set: flag "0".."16" walks that character.</summary>
        public static FrameChart CharacterPreview => PreviewController();

        internal static void WarmUp()
        {
            for (var m = 0; m < MapCount; m++)
                foreach (var open in new[] { false, true })
                    foreach (var zh in new[] { false, true })
                        MapPreview(m, open, zh);
            for (var i = 0; i < CharacterCount; i++) { CharacterCard(i, false); CharacterCard(i, true); ShopCharacter(i); }
            for (var m = 0; m < MapCount; m++) ShopMap(m);
            _ = Gold; _ = LockOverlay; _ = FadeOverlay; _ = Logo; _ = Panel;
            foreach (var on in new[] { false, true }) { Toggle(on, true); Toggle(on, false); }
        }
    }

    /// <summary>
    /// Draws everything in slices, for a boot progress bar: yields the finished fraction (0..1).
    /// Each slice runs several pictures in parallel.
    /// </summary>
    public static IEnumerable<float> WarmUp()
    {
        var jobs = new List<Action>();
        for (var i = 0; i < CharacterCount; i++) { var k = i; jobs.Add(() => { C(k).Body.Draw(); C(k).Head.Draw(); foreach (var clip in CivilianController(k).Clips) _ = clip.Frames.ToArray(); }); }
        jobs.Add(() => { foreach (var clip in KillerController().Clips) _ = clip.Frames.ToArray(); });
        jobs.Add(() => { Head(17).Draw(); _ = Head(18); });
        for (var m = 0; m < MapCount; m++)
        {
            var mm = m;
            jobs.Add(() => { for (var k = 0; k < 9; k++) Spot(mm, k); });
            jobs.Add(() => { Backgrounds(mm); WinObj(mm); for (var w = 0; w < Layout(mm).Walls.Count; w++) Wall(mm, w); });
        }
        jobs.AddRange(UiJobs());
        const int slice = 8;
        for (var s = 0; s < jobs.Count; s += slice)
        {
            Parallel.For(s, Math.Min(jobs.Count, s + slice), i => jobs[i]());
            yield return Math.Min(1f, (s + slice) / (float)jobs.Count);
        }
    }

    private static IEnumerable<Action> UiJobs() =>
    [
        Ui.WarmUp,
        () => { for (var d = 0; d < 10; d++) Digit(d); _ = DeadMark; foreach (var icon in Enum.GetValues<UiIcon>()) Button(icon); },
    ];

    /// <summary>
    /// Draws what a match on map m shows in its first frames, on every core: the map's empty spots, scenery and themes,
    /// the killer standing. Returns when done. The characters are drawn once the match has chosen them
    /// (<see cref="Expect"/>), and the rest of the match's pictures on the thread pool once it is on screen
    /// (see <see cref="StartBackgroundWarmUp"/>), the walks first.
    /// </summary>
    public static void PrepareMatch(int m)
    {
        Check(m, MapCount);
        if (!Presentation.Enabled) return;
        Enter(m);
        // the longest jobs first, then many small ones so the work spreads evenly over the cores
        var jobs = new List<Action>
        {
            () => Audio.GameAudio.HidingTheme(m),
            () => Audio.GameAudio.HuntingTheme(m),
            () => Backgrounds(m),
            () => { WinObj(m); for (var w = 0; w < Layout(m).Walls.Count; w++) Wall(m, w); },
            () => { for (var d = 0; d < 10; d++) Digit(d); _ = DeadMark; },
        };
        // spots 3..8 start as 0..2 do
        for (var k = 0; k < 3; k++) { var kk = k; jobs.Add(() => Spot(m, kk)); }
        jobs.Add(() => _ = KillerStanding);
        var killer = KillerController();
        AddFrames(jobs, killer.Default!.Clip);
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(jobs, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), job => job());
        for (var k = 3; k < 9; k++) Spot(m, k);
    }

    // walk frames drawn as soon as a character is placed (the first 0.2 s of a walk); the rest follow from the warm-up
    private const int FirstSteps = 2;

    /// <summary>
    /// Character i takes part in the match on screen: what its first frames show (standing, the first steps) is drawn
    /// on the thread pool now, and the match's warm-up draws the rest of its pictures; characters nobody plays are
    /// drawn only if something shows them.
    /// </summary>
    public static void Expect(int i)
    {
        if (!Presentation.Enabled) return;
        var a = C(i);
        lock (Gate)
        {
            if (_scope >= 0)
            {
                if (_cast[i]) return;
                _cast[i] = true;
                // a warm-up that has already listed the cast gets this one after it
                if (_castListed) _background = WarmCharacters(_background ?? Task.CompletedTask, [i], _generation);
            }
        }
        if (a.Standing.IsDrawn) return;
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            a.Standing.Draw();
            for (var f = 0; f < FirstSteps; f++) _ = a.Walk.Frames[f];
        }, a, preferLocal: false);
    }

    private static Task? _background;
    private static readonly object Gate = new();
    // the map of the match on screen, or -1 for the menus; the generation moves on each change, which stops
    // the background work begun for the scene before
    private static int _scope = -1, _generation;
    private static bool _warming;
    // the characters the match on screen has placed, and whether its warm-up has listed them yet
    private static readonly bool[] _cast = new bool[CharacterCount];
    private static bool _castListed;

    /// <summary>
    /// Starts drawing and synthesising on the thread pool what the scene on screen may need later and returns at
    /// once: in the menus the characters, the front end and the effects; in a match the killer's clips for that
    /// map's finale, its finale figures and the match interface. Anything asked for meanwhile is drawn on demand or
    /// waited for, never drawn twice. It runs beside the scene, so it takes a quarter of the cores: the window stays
    /// smooth, and the same work costs far less CPU than spread over every core (which share caches, memory and the
    /// page-fault path). Later scene changes start their own warm-up (<see cref="PrepareMatch"/>, <see cref="PrepareMenus"/>).
    /// </summary>
    public static Task StartBackgroundWarmUp()
    {
        if (!Presentation.Enabled) return Task.CompletedTask;
        lock (Gate)
        {
            if (_warming) return _background!;
            _warming = true;
            return _background = WarmScope(Task.CompletedTask);
        }
    }

    /// <summary>The menus are coming: the maps' pictures and the finale figures are let go (the window keeps the
    /// textures of any still on screen), and, once the game is showing, what the menus need is drawn ahead.</summary>
    public static void PrepareMenus()
    {
        if (Presentation.Enabled) Enter(-1);
    }

    private static void Enter(int scope)
    {
        lock (Gate)
        {
            if (scope == _scope && _generation > 0) return;
            _scope = scope;
            _generation++;
            Array.Clear(_cast);
            _castListed = false;
            Forget(scope);
            if (_warming) _background = WarmScope(_background ?? Task.CompletedTask);
        }
    }

    /// <summary>A match lets go of the front end's pictures: caches of menu pictures kept elsewhere empty themselves.</summary>
    public static event Action? FrontEndLetGo;

    // What one scene does not show: the other maps' pictures and finale figures, and in a match the front end's.
    private static void Forget(int scope)
    {
        foreach (var key in Cache.Keys)
            if (!Keeps(scope, key)) Cache.TryRemove(key, out _);
        if (scope >= 0) FrontEndLetGo?.Invoke();
    }

    private static bool Keeps(int scope, string key)
    {
        static bool Of(string key, string prefix, out int map)
        {
            map = -1;
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || key.Length <= prefix.Length) return false;
            map = key[prefix.Length] - '0';
            return true;
        }
        foreach (var prefix in (ReadOnlySpan<string>)["Spot/", "Wall/", "WinObj/", "Bg/"])
            if (Of(key, prefix, out var map)) return map == scope;
        if (key is "Ctl/Cop0" or "Ctl/Cop1") return scope == 0;
        if (key == "Ctl/YeRen") return scope == 2;
        if (key == "Ctl/Doctor") return scope == 3;
        if (scope >= 0 && (key.StartsWith("Ui/MapPreview/", StringComparison.Ordinal) || key.StartsWith("Ui/Card/", StringComparison.Ordinal)
                || key.StartsWith("Ui/Shop/", StringComparison.Ordinal) || key is "Ui/MenuBg" or "Ctl/Preview" or "Ui/Logo"))
            return false;
        return true;
    }

    private static Task WarmScope(Task after)
    {
        var (scope, generation) = (_scope, _generation);
        return after.ContinueWith(_ =>
        {
            List<Action> jobs;
            if (scope < 0) jobs = MenuJobs();
            else
            {
                int[] cast;
                lock (Gate)
                {
                    if (_generation != generation) return;
                    cast = Cast();
                    _castListed = true;
                }
                jobs = MatchJobs(scope, cast);
            }
            Run(jobs, generation);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static Task WarmCharacters(Task after, int[] cast, int generation) =>
        after.ContinueWith(_ => Run(CharacterJobs(cast), generation), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void Run(List<Action> jobs, int generation)
    {
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(jobs, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 4) },
            job => { if (Volatile.Read(ref _generation) == generation) job(); });
        Raster.Canvas.ReleaseSpares();
    }

    private static int[] Cast()
    {
        var cast = new List<int>(10);
        for (var i = 0; i < CharacterCount; i++) if (_cast[i]) cast.Add(i);
        return [.. cast];
    }

    private static void AddFrames(List<Action> jobs, FrameClip clip)
    {
        for (var f = 0; f < clip.Frames.Count; f++) { var (c, ff) = (clip, f); jobs.Add(() => _ = c.Frames[ff]); }
    }

    private static List<Action> MenuJobs()
    {
        var jobs = new List<Action>();
        for (var i = 0; i < CharacterCount; i++)
        {
            var a = C(i);
            jobs.Add(a.Standing.Draw);
            jobs.Add(a.Body.Draw);
            jobs.Add(a.Head.Draw);
        }
        jobs.Add(() => { _ = KillerStanding; Head(KillerHead).Draw(); _ = Head(UnknownHead); });
        for (var i = 0; i < CharacterCount; i++) foreach (var clip in CivilianController(i).Clips) AddFrames(jobs, clip);
        jobs.Add(() => { foreach (var kind in Enum.GetValues<Audio.Sfx>()) Audio.GameAudio.Effect(kind); _ = Audio.GameAudio.MenuTheme; });
        jobs.AddRange(UiJobs());
        jobs.Add(() => PreviewController());
        return jobs;
    }

    // What a match on map m shows after its first frame: its characters' clips and pictures, the spots as they change,
    // its finale (the killer's part and the figures) and the rest of its interface.
    private static List<Action> MatchJobs(int m, int[] cast)
    {
        var jobs = CharacterJobs(cast);
        for (var k = 0; k < 9; k++) { var spot = Spot(m, k); jobs.Add(spot[1].Draw); jobs.Add(spot[2].Draw); }
        jobs.Add(() => Head(KillerHead).Draw());
        var killer = new[] { "Move", "Kill", "Stack", "Fuhuo", $"Die{m}" }.Concat(m switch { 3 => ["DoctorMove"], 4 => ["DaiMove"], _ => Array.Empty<string>() });
        foreach (var state in KillerController().States.Where(s => killer.Contains(s.Name))) AddFrames(jobs, state.Clip);
        jobs.Add(() => { foreach (var kind in Enum.GetValues<Audio.Sfx>()) Audio.GameAudio.Effect(kind); });
        jobs.Add(() => { for (var d = 0; d < 10; d++) Digit(d); _ = DeadMark; foreach (var icon in Enum.GetValues<Interface.UiIcon>()) Button(icon); });
        var figures = m switch { 0 => new[] { CopController(0), CopController(1) }, 2 => [YeRenController()], 3 => [DoctorController()], _ => [] };
        foreach (var ctl in figures) foreach (var clip in ctl.Clips) AddFrames(jobs, clip);
        return jobs;
    }

    // The cast's walks first, then what they show standing, then what hiding and being carried off show.
    private static List<Action> CharacterJobs(int[] cast)
    {
        var jobs = new List<Action>();
        foreach (var i in cast) AddFrames(jobs, C(i).Walk);
        foreach (var i in cast) { var a = C(i); AddFrames(jobs, a.Idle); jobs.Add(a.Head.Draw); }
        foreach (var i in cast) { var a = C(i); AddFrames(jobs, a.Hide); jobs.Add(a.Body.Draw); }
        return jobs;
    }

    /// <summary>Draws the finale figures too (they are otherwise drawn when a finale first needs them).</summary>
    public static void WarmUpFinales()
    {
        Parallel.ForEach(new[] { CopController(0), CopController(1), YeRenController(), DoctorController(), PreviewController() }.SelectMany(c => c.Clips),
            clip => _ = clip.Frames.ToArray());
    }
}
