using System.Diagnostics;
using Hideaway.Game;
using Hideaway.Content;
using Hideaway.Content.Audio;

// Cold cost of the content a match needs, and of everything. Run in a fresh process each time:
//   dotnet run -c Release --project bench/Hideaway.Content.Bench -- [match|headless|prepare [map]|all|parallel|cost|pieces|micro]
//   headless: what "match" makes, with presentation off (a headless run);
//   prepare: GameArt.PrepareMatch cold; parallel: the background warm-up; cost: the warm-up piece by piece on one thread;
//   dump DIR / diff DIR1 DIR2: every picture and sound of a build, compared pixel by pixel with another build's.
// Reports wall and CPU milliseconds; compare runs on the same machine (the baseline is the sequential match run).
var mode = args.Length > 0 ? args[0] : "match";
var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
var sw = Stopwatch.StartNew();
switch (mode)
{
    case "match":
        // what the offline scene asks for when it is built: the catalogue, the killer, one map, its two themes
        for (var i = 0; i < MatchConstants.CharacterCount; i++) { MatchArt.Standing(i); MatchArt.Civilian(i); }
        MatchArt.Killer();
        for (var k = 0; k < 9; k++) MatchArt.Spot(0, k);
        GameArt.Backgrounds(0);
        MatchArt.HidingTheme(0);
        MatchArt.HuntingTheme(0);
        break;
    case "headless":
        // the same as "match" in a run that shows nothing: pictures keep their sizes but are not painted, sounds are silent
        Presentation.Enabled = false;
        GameArt.PrepareMatch(0);
        for (var i = 0; i < MatchConstants.CharacterCount; i++) { MatchArt.Standing(i); MatchArt.Body(i); MatchArt.Head(i); MatchArt.Civilian(i); }
        MatchArt.Killer();
        for (var k = 0; k < 9; k++) MatchArt.Spot(0, k);
        GameArt.Backgrounds(0);
        MatchArt.HidingTheme(0);
        MatchArt.HuntingTheme(0);
        break;
    case "prepare":
        // what the match scene draws when it is built, on every core
        GameArt.PrepareMatch(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
        break;
    case "dump":
        // every picture, frame and sound as raw files, for comparing two builds pixel by pixel
        Dump.All(args[1]);
        break;
    case "diff":
        Dump.Diff(args[1], args[2]);
        break;
    case "launch":
    case "launch-cold":
    {
        // the program's start: warm-up on the pool (unless cold), then a quick match up to its first two frames
        if (mode == "launch") _ = GameArt.StartBackgroundWarmUp();
        var services = new GameServices();
        GameServices.UseForProcess(services);
        var world = services.CreateWorld(new Hideaway.Engine.VirtualClock(), new Hideaway.Engine.MemoryLog(), 1);
        GameBoot.RegisterScenes(world);
        GameBoot.StartQuickMatch(world, LaunchOptions.Parse(["--role", "civilian", "--map", "1", "--seed", "1"]));
        world.Step(1.0 / 30);
        world.Step(1.0 / 30);
        break;
    }
    case "match-parallel":
        Parallel.For(0, MatchConstants.CharacterCount + 3, i =>
        {
            if (i < MatchConstants.CharacterCount) { MatchArt.Standing(i); MatchArt.Civilian(i); }
            else if (i == MatchConstants.CharacterCount) MatchArt.Killer();
            else if (i == MatchConstants.CharacterCount + 1) { for (var k = 0; k < 9; k++) MatchArt.Spot(0, k); GameArt.Backgrounds(0); }
            else { MatchArt.HidingTheme(0); MatchArt.HuntingTheme(0); }
        });
        break;
    case "pieces":
        void T(string what, Action a) { var t = Stopwatch.StartNew(); a(); Console.WriteLine($"  {what}: {t.Elapsed.TotalMilliseconds:0} ms"); }
        T("civilian 0", () => { MatchArt.Standing(0); MatchArt.Civilian(0); });
        T("civilian 1", () => { MatchArt.Standing(1); MatchArt.Civilian(1); });
        T("killer", () => MatchArt.Killer());
        T("spots map 0", () => { for (var k = 0; k < 9; k++) MatchArt.Spot(0, k); });
        T("backgrounds map 0", () => GameArt.Backgrounds(0));
        T("hiding theme", () => MatchArt.HidingTheme(0));
        T("hunting theme", () => MatchArt.HuntingTheme(0));
        T("cops", () => { MatchArt.Cop(0); MatchArt.Cop(1); });
        T("wild man", () => MatchArt.YeRen());
        T("doctor", () => MatchArt.Doctor());
        break;
    case "cost":
    {
        // the whole warm-up piece by piece on this thread: where the CPU goes
        void C(string what, Action a) { var t = Stopwatch.StartNew(); var m0 = GC.GetAllocatedBytesForCurrentThread(); a(); Console.WriteLine($"  {what}: {t.Elapsed.TotalMilliseconds:0} ms, {(GC.GetAllocatedBytesForCurrentThread() - m0) >> 20} MiB allocated"); }
        static void Frames(Hideaway.Engine.FrameChart c) { foreach (var clip in c.Clips) _ = clip.Frames.ToArray(); }
        C("civilians (pictures and clips)", () => { for (var i = 0; i < GameArt.CharacterCount; i++) Frames(GameArt.CivilianController(i)); });
        C("killer clips", () => Frames(GameArt.KillerController()));
        C("finale figures", () => { Frames(GameArt.CopController(0)); Frames(GameArt.CopController(1)); Frames(GameArt.YeRenController()); Frames(GameArt.DoctorController()); });
        C("heads", () => { for (var i = 0; i <= GameArt.UnknownHead; i++) GameArt.Head(i); });
        C("spots", () => { for (var m = 0; m < GameArt.MapCount; m++) for (var k = 0; k < 9; k++) GameArt.Spot(m, k); });
        C("backgrounds", () => { for (var m = 0; m < GameArt.MapCount; m++) GameArt.Backgrounds(m); });
        C("walls and finale objects", () => { for (var m = 0; m < GameArt.MapCount; m++) { GameArt.WinObj(m); for (var w = 0; w < GameArt.Layout(m).Walls.Count; w++) GameArt.Wall(m, w); } });
        C("themes", () => { for (var m = 0; m < GameArt.MapCount; m++) { GameAudio.HidingTheme(m); GameAudio.HuntingTheme(m); } _ = GameAudio.MenuTheme; });
        C("effects", () => { foreach (var e in Enum.GetValues<Sfx>()) GameAudio.Effect(e); });
        C("front end", () => { foreach (var _ in GameArt.WarmUp()) { } });
        break;
    }
    case "micro":
    {
        var f = Hideaway.Content.Figures.Catalogue.Civilians[3];
        for (var rep = 0; rep < 3; rep++)
        {
            var t = Stopwatch.StartNew();
            for (var n = 0; n < 200; n++) Hideaway.Content.Figures.Frames.Figure("x", f, Hideaway.Content.Figures.Pose.Stand);
            Console.WriteLine($"figure: {t.Elapsed.TotalMilliseconds / 200:0.00} ms");
            t.Restart();
            for (var n = 0; n < 200; n++) { var c = new Hideaway.Content.Raster.Canvas(170, 290); c.ToImage(); }
            Console.WriteLine($"empty canvas + ToImage: {t.Elapsed.TotalMilliseconds / 200:0.00} ms");
            t.Restart();
            for (var n = 0; n < 200; n++) { var c = new Hideaway.Content.Raster.Canvas(170, 290).View(100, 85, 276, 1 / 1.3f); c.Circle(new(0, 1.4f), 0.6f, Hideaway.Engine.Color.White, 0.03f); }
            Console.WriteLine($"one circle: {t.Elapsed.TotalMilliseconds / 200:0.00} ms");
        }
        break;
    }
    case "parallel":
        GameArt.StartBackgroundWarmUp().Wait();
        break;
    default:
        foreach (var _ in GameArt.WarmUp()) { }
        GameArt.WarmUpFinales();
        GameAudio.WarmUp();
        break;
}
var wall = sw.Elapsed.TotalMilliseconds;
var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
Console.WriteLine($"{mode}: {wall:0} ms wall, {cpu:0} ms CPU on {Environment.ProcessorCount} cores, {GC.GetTotalMemory(true) / (1 << 20)} MiB kept, GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms, {GC.GetTotalAllocatedBytes() >> 20} MiB allocated");
