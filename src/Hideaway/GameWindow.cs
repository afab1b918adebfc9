using Hideaway.Engine;
using Hideaway.Engine.Raylib;
using Hideaway.Game;
using Hideaway.Game.Profile;

namespace Hideaway;

/// <summary>
/// The game's window, kept apart from the program's start so that a headless run never loads the window
/// library or the code that drives it.
/// </summary>
internal sealed class GameWindow : IFrameHost, IDisposable
{
    private readonly RaylibHost _host;

    public GameWindow(LaunchOptions options, ILog log, string dataDir)
    {
        // what the boot screen shows at once is kept between starts, so the window opens beside less drawing
        Hideaway.Content.PictureCache.Folder = Path.Combine(dataDir, "pictures");
        _host = new RaylibHost(Options(options, uncapped: options.Fast), log);
        _host.FirstFrame += shown =>
        {
            log.Info($"first frame shown {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
            // Pictures and sounds are drawn on the thread pool once something is on screen; anything needed sooner is drawn on demand.
            _ = Hideaway.Content.GameArt.StartBackgroundWarmUp();
        };
    }

    /// <exception cref="InvalidOperationException">The window cannot be opened.</exception>
    public void Open() => _host.Open();

    public void Run(World world, Action<World>? beforeFrame = null) => _host.Run(world, beforeFrame);

    public void SaveScreenshot(string path) => _host.SaveScreenshot(path);

    public bool ScreenshotFailed => _host.ScreenshotFailed;

    public void Dispose() => _host.Dispose();

    private static WindowOptions Options(LaunchOptions options, bool uncapped) => new()
    {
        WindowWidth = options.Width ?? 1024,
        WindowHeight = options.Height ?? 576,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFrames = options.Frames,
        Uncapped = uncapped,
    };

    public static void WriteContactSheets(string folder)
    {
        foreach (var sheet in Hideaway.Tools.Sheets.ContactSheet.Write(folder, new GlyphRasterizer())) Console.WriteLine(sheet);
    }

    /// <summary>The same words as on the console, on screen until the window is closed.</summary>
    public static void ShowStartProblem(LaunchOptions options, ILog log, string message)
    {
        using var window = new RaylibHost(Options(options, uncapped: false), log);
        try { window.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return;
        }
        var notice = new World(new StopwatchClock(), log, 0);
        ProfileNotices.ShowStartProblem(notice, message);
        window.Run(() => notice);
    }
}
