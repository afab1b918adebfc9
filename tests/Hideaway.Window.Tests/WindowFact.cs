namespace Hideaway.Window.Tests;

/// <summary>A test that needs a display (run under Xvfb); skipped where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under Xvfb (see .ci/run)";
    }
}
