using Hideaway.Engine;
using Hideaway.Engine.Raylib;
using Hideaway.Game;
using Hideaway.Game.Profile;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText());
    return 0;
}

if (options.ContactSheetDir != null)
{
    foreach (var sheet in Hideaway.Game.Content.ContactSheet.Write(options.ContactSheetDir, new GlyphRasterizer())) Console.WriteLine(sheet);
    return 0;
}

// pictures and sounds are drawn on the thread pool while the game starts; anything needed sooner is drawn on demand
_ = Hideaway.Game.Content.GameArt.StartBackgroundWarmUp();

var dataDir = DataDirectory.Resolve(options.DataDir);
using var log = new ConsoleFileLog(Path.Combine(dataDir, "hideaway.log"));
log.Info($"Hideaway starting; data in {dataDir}");
using var store = new SqliteProfileStore(dataDir, log);
PlayerPrefs.Store = store;
SendToAndroid.Host = new LoggingHost(log);

var clock = options.Headless ? (IClock)new VirtualClock() : new StopwatchClock();
var world = new World(clock, log, options.Seed ?? Environment.TickCount);
GameBoot.RegisterScenes(world);

string? report = null;
OfflineGameControll.MatchEnded += referee =>
{
    report = GameBoot.ReportJson(referee);
    if (options.Headless) world.Quit();
};

if (options.QuickMatch) GameBoot.StartQuickMatch(world, options);
else world.Scenes.LoadSceneNow(PreviewScene.Name);

if (options.Headless)
{
    var limit = options.MaxSeconds ?? 900;
    while (!world.QuitRequested && world.Time.Time < limit) world.Step(1.0 / 30);
    if (report == null)
    {
        log.Error($"the match did not end within {limit} s of game time");
        return 1;
    }
    Console.Out.WriteLine(report);
    return 0;
}

var window = new WindowOptions
{
    WindowWidth = options.Width ?? 1024,
    WindowHeight = options.Height ?? 576,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotFrames = options.Frames,
};
using var host = new RaylibHost(window, log);
try { host.Open(); }
catch (InvalidOperationException e)
{
    log.Error(e.Message);
    return 1;
}
host.Run(() => world);
if (report != null) Console.Out.WriteLine(report);
return 0;
