using System.Diagnostics;
using Hideaway.Game;
using Hideaway.Game.Content;
using Hideaway.Game.Content.Audio;

// Cold cost of the content a match needs, and of everything. Run in a fresh process each time:
//   dotnet run -c Release --project bench/Hideaway.Content.Bench -- [match|all|parallel]
// Reports wall milliseconds; compare runs on the same machine (the baseline is the sequential match run).
var mode = args.Length > 0 ? args[0] : "match";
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
    case "launch":
    case "launch-cold":
    {
        // the program's start: warm-up on the pool (unless cold), then a quick match up to its first two frames
        if (mode == "launch") _ = GameArt.StartBackgroundWarmUp();
        Hideaway.Game.Profile.PlayerPrefs.Store = new Hideaway.Game.Profile.MemoryProfileStore();
        var world = new Hideaway.Engine.World(new Hideaway.Engine.VirtualClock(), new Hideaway.Engine.MemoryLog(), 1);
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
    case "parallel":
        GameArt.StartBackgroundWarmUp().Wait();
        break;
    default:
        foreach (var _ in GameArt.WarmUp()) { }
        GameArt.WarmUpFinales();
        GameAudio.WarmUp();
        break;
}
Console.WriteLine($"{mode}: {sw.Elapsed.TotalMilliseconds:0} ms on {Environment.ProcessorCount} cores, {GC.GetTotalMemory(true) / (1 << 20)} MiB kept");
