using System.Runtime.InteropServices;

namespace Hideaway;

/// <summary>
/// The Windows build is a windowed program, so double-clicking it opens no console beside the game. Started from a
/// terminal, it writes its help, version, errors and headless results to that terminal; output sent to a file or a
/// pipe goes there as before.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    /// <summary>Call before anything is written: the console streams take their handles on first use.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Valid(GetStdHandle(StdOutputHandle))) return; // redirected, or started as a console program
        AttachConsole(AttachParentProcess); // fails quietly when started from Explorer: nothing to write to then
    }

    private static bool Valid(nint handle) => handle != 0 && handle != -1;
}
