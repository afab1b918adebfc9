using System.Runtime.InteropServices;
using Hideaway;
using Hideaway.Engine;
using Hideaway.Game;
using Hideaway.Game.Profile;

WindowsConsole.AttachToParent();
LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Version)
{
    Console.WriteLine($"Hideaway {GameVersion.Current}");
    return 0;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText());
    return 0;
}

if (options.ContactSheetDir != null)
{
    GameWindow.WriteContactSheets(options.ContactSheetDir);
    return 0;
}

if (options.Headless && !options.QuickMatch && options.Script == null)
{
    Console.Error.WriteLine("--headless needs a quick match (--role, --map, --character or --autoplay) or a --script");
    return 2;
}

// The log's first line and the database library take a while to set up: under way while the data folder is found
// and locked.
_ = Task.Run(ConsoleFileLog.Preload);
_ = Task.Run(SqliteProfileStore.Preload);

if (options.ScreenshotPath != null && ScreenshotTarget.Problem(options.ScreenshotPath) is { } shotProblem)
{
    Console.Error.WriteLine(shotProblem);
    return 1;
}

string dataDir;
try { dataDir = DataDirectory.Resolve(options.DataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"the data folder cannot be used ({e.Message}); choose another with --data-dir DIR");
    return 1;
}
// One game per data folder: a second one says so and touches nothing there.
DataFolderLock? folderLock;
try { folderLock = DataFolderLock.TryAcquire(dataDir); }
catch (ProfileUnusableException e) { return CannotStart(e.Message, new ConsoleFileLog(null)); }
if (folderLock == null) return CannotStart(DataFolderLock.InUseMessage(dataDir), new ConsoleFileLog(null));
using var heldLock = folderLock;
using var log = new ConsoleFileLog(Path.Combine(dataDir, "hideaway.log"));
log.Info($"Hideaway {GameVersion.Current} starting; data in {dataDir}");
var opening = Task.Run(() => new SqliteProfileStore(dataDir, log));
var readingSettings = Task.Run(() => GameSettings.Load(dataDir, log));
// Headless nothing is shown or heard: pictures keep their sizes but are not painted, sounds are not synthesised.
var services = new GameServices(presenting: !options.Headless);
GameServices.UseForProcess(services);
// Online the other device is another process, so the clock runs at its real pace.
var clock = (options.Headless && !options.Online) || options.Fast ? (IClock)new VirtualClock()
    : options.Speed > 1 ? new ScaledClock(new StopwatchClock(), options.Speed) : new StopwatchClock();
var script = options.Script != null ? new ScriptRunner(options.Script) : null;
SqliteProfileStore? store = null;
World world = null!;
string? report = null;
string? startProblem = null;

// Everything up to the first scene touches no window, so in the window it runs beside the window opening.
World SetUp()
{
    // While the profile opens on the pool: the name files every match draws from (read once per process).
    Hideaway.Game.Names.NameLibraryFiles.Shipped(log);
    try { store = opening.GetAwaiter().GetResult(); }
    catch (ProfileUnusableException e)
    {
        startProblem = e.Message;
        log.Error(e.Message);
        world = services.CreateWorld(clock, log, 0);
        ProfileNotices.ShowStartProblem(world, e.Message);
        return world;
    }
    services.Profile = store;
    if (options.Name != null) store.SetString(ProfileKeys.Name, options.Name);
    GameBoot.Equip(services, options, readingSettings.GetAwaiter().GetResult(), dataDir, new LoggingHost(log), Environment.GetEnvironmentVariable);
    log.Info($"device language {services.Language}");

    var w = services.CreateWorld(clock, log, options.Seed ?? Environment.TickCount);
    world = w;
    GameBoot.RegisterScenes(w);
    EmbeddedRoomServer.Starter = EmbeddedServer.Start;
    ProfileNotices.Create(w, store);
    if (!options.Online)
        OfflineGameControll.MatchEnded += referee =>
        {
            report = GameBoot.ReportJson(referee);
            if (options.Headless && script == null) w.Quit();
        };
    HostGameMode.Create(w, options.GameMode ?? "multiple");
    if (options.Autoplay && script != null)
        w.Scenes.Switched += s => { if (s.Name is OfflineScene.Name or MulGameScene.Name) w.CreateEntity("Autoplay").Attach<Autoplay>(); };

    if (options.QuickMatch) GameBoot.StartQuickMatch(w, options);
    else if (options.Preview) w.Scenes.SwitchNow(PreviewScene.Name);
    else w.Scenes.SwitchNow(BootScene.Name);
    // Online the report waits two seconds, so the last messages reach the other device before this one leaves.
    if (options.Online && OnlineQuickMatch.Instance is { } online) online.Reported += json => { report = json; if (options.Headless) online.QuitSoon(); };
    return w;
}

// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed; the console window closed on Windows) end the game as
// its quit does, so the room is left first; a second one ends the process at once.
string? stopSignal = null;
void OnStopSignal(PosixSignalContext c)
{
    if (stopSignal != null) return;
    c.Cancel = true;
    stopSignal = c.Signal.ToString();
    log.Info($"{stopSignal}: quitting");
    world?.Quit();
}
PosixSignalRegistration? OnSignal(PosixSignal signal)
{
    try { return PosixSignalRegistration.Create(signal, OnStopSignal); }
    catch (PlatformNotSupportedException) { return null; }
}
using var onTerm = OnSignal(PosixSignal.SIGTERM);
using var onInt = OnSignal(PosixSignal.SIGINT);
using var onHup = OnSignal(PosixSignal.SIGHUP);

// The window's code (and the window library) is only loaded when there is a window.
GameWindow? host = null;
if (options.Headless) SetUp();
else
{
    host = new GameWindow(options, log, dataDir);
    var settingUp = Task.Run(SetUp);
    try { host.Open(); }
    catch (InvalidOperationException e)
    {
        log.Error(e.Message);
        host.Dispose();
        try { settingUp.Wait(); } catch (AggregateException) { }
        store?.Dispose();
        return 1;
    }
    settingUp.GetAwaiter().GetResult();
}
using var windowHost = host;
using var profile = store;
if (stopSignal != null) world.Quit(); // a signal during the set-up

if (startProblem != null && options.Headless) return 1;

if (options.Headless)
{
    var limit = options.MaxSeconds ?? 900;
    new HeadlessHost { GameTimeLimit = limit }.Run(world, script == null ? null : script.BeforeFrame);
    RoomConnection.CloseForExit(log);
    if (stopSignal != null && report == null)
    {
        log.Error($"stopped by {stopSignal} before the {(script != null ? "script" : "match")} ended");
        return 1;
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
host!.Run(world, w =>
{
    script?.BeforeFrame(w);
    if (options.Fast) ((VirtualClock)clock).Advance(1.0 / 30);
});
RoomConnection.CloseForExit(log);
if (report != null) Console.Out.WriteLine(report);
return host.ScreenshotFailed || startProblem != null ? 1 : 0;

// Headless: the one line on stderr. In the window: the same words on screen until it is closed.
int CannotStart(string message, ConsoleFileLog console)
{
    Console.Error.WriteLine(message);
    if (options.Headless) return 1;
    GameWindow.ShowStartProblem(options, console, message);
    return 1;
}
