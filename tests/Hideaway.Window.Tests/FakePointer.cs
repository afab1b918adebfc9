using System.Runtime.InteropServices;

namespace Hideaway.Window.Tests;

/// <summary>Moves and clicks the X server's pointer (XTest), as a player's mouse or touchpad would.</summary>
internal sealed class FakePointer : IDisposable
{
    private readonly IntPtr _display;

    private FakePointer(IntPtr display) => _display = display;

    /// <summary>Null where the X test extension is not there.</summary>
    public static FakePointer? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new FakePointer(d);
        }
        catch (DllNotFoundException) { return null; }
    }

    public (int Width, int Height) Screen => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    /// <summary>Down and up with nothing in between: both reach the window in one batch of events.</summary>
    public void QuickClick(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
}
