namespace Hideaway.Engine;

/// <summary>Display settings the game asks for; the window backend applies them (a headless world just keeps them).</summary>
public sealed class ScreenSettings
{
    /// <summary>The monitor's resolution (filled in by the window backend).</summary>
    public int MonitorWidth { get; set; } = 1920;
    public int MonitorHeight { get; set; } = 1080;

    /// <summary>Size of the picture the game draws into; the window shows it scaled and letterboxed.</summary>
    public int RenderWidth { get; private set; } = 1024;
    public int RenderHeight { get; private set; } = 576;

    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Settings the desktop has no use for, kept where the game can read them back.</summary>
    public int QualityLevel { get; set; }
    public int VSyncCount { get; set; }
    public int AntiAliasing { get; set; }
    public bool MultiTouchEnabled { get; set; }
    public int SleepTimeout { get; set; }

    /// <summary>Changes whenever the render resolution changes.</summary>
    public int Version { get; private set; }

    public void SetResolution(int width, int height)
    {
        RenderWidth = Math.Max(64, width);
        RenderHeight = Math.Max(36, height);
        Version++;
    }
}
