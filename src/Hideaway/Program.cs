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

if (options.Headless && !options.QuickMatch && options.Script == null)
{
    Console.Error.WriteLine("--headless needs a quick match (--role, --map, --character or --autoplay) or a --script");
    return 2;
}

var dataDir = DataDirectory.Resolve(options.DataDir);
using var log = new ConsoleFileLog(Path.Combine(dataDir, "hideaway.log"));
log.Info($"Hideaway starting; data in {dataDir}");
// The profile opens beside the window: both take a while the first time in a process.
var opening = Task.Run(() => new SqliteProfileStore(dataDir, log));
RaylibHost? host = null;
if (!options.Headless)
{
    host = new RaylibHost(new WindowOptions
    {
        WindowWidth = options.Width ?? 1024,
        WindowHeight = options.Height ?? 576,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFrames = options.Frames,
        Uncapped = options.Fast,
    }, log);
    host.FirstFrame += shown =>
    {
        log.Info($"first frame shown {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
        // Pictures and sounds are drawn on the thread pool once something is on screen; anything needed sooner is drawn on demand.
        _ = Hideaway.Game.Content.GameArt.StartBackgroundWarmUp();
    };
    try { host.Open(); }
    catch (InvalidOperationException e)
    {
        log.Error(e.Message);
        host.Dispose();
        opening.Wait();
        opening.Result.Dispose();
        return 1;
    }
}
using var windowHost = host;
using var store = opening.GetAwaiter().GetResult();
PlayerPrefs.Store = store;
SendToAndroid.Host = new LoggingHost(log);
BootScene.Settings = GameSettings.Load(dataDir, log);
DeviceLanguage.Code = DeviceLanguage.Detect(options.Lang, Environment.GetEnvironmentVariable);
log.Info($"device language {DeviceLanguage.Code}");

var clock = options.Headless || options.Fast ? (IClock)new VirtualClock() : new StopwatchClock();
var world = new World(clock, log, options.Seed ?? Environment.TickCount);
GameBoot.RegisterScenes(world);

string? report = null;
var script = options.Script != null ? new ScriptRunner(options.Script) : null;
OfflineGameControll.MatchEnded += referee =>
{
    report = GameBoot.ReportJson(referee);
    if (options.Headless && script == null) world.Quit();
};
if (options.GameMode != null) HostGameMode.Create(world, options.GameMode);
if (options.Autoplay && script != null)
    world.Scenes.SceneLoaded += s => { if (s.Name == OfflineScene.Name) world.CreateObject("Autoplay").AddComponent<Autoplay>(); };

if (options.QuickMatch) GameBoot.StartQuickMatch(world, options);
else if (options.Preview) world.Scenes.LoadSceneNow(PreviewScene.Name);
else world.Scenes.LoadSceneNow(BootScene.Name);

if (options.Headless)
{
    var limit = options.MaxSeconds ?? 900;
    while (!world.QuitRequested && world.Time.Time < limit)
    {
        script?.BeforeFrame(world);
        world.Step(1.0 / 30);
    }
    if (script != null)
    {
        if (world.QuitRequested) return 0;
        log.Error($"the script did not finish within {limit} s of game time");
        return 1;
    }
    if (report == null)
    {
        log.Error($"the match did not end within {limit} s of game time");
        return 1;
    }
    Console.Out.WriteLine(report);
    return 0;
}

if (script != null) script.Screenshot = path => host!.SaveScreenshot(path);
host!.Run(() =>
{
    script?.BeforeFrame(world);
    if (options.Fast) ((VirtualClock)clock).Advance(1.0 / 30);
    return world;
});
if (report != null) Console.Out.WriteLine(report);
return 0;
