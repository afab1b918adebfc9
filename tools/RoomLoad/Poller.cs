using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hideaway.Tools.RoomLoad;

/// <summary>Waits for incoming datagrams on many sockets in one call (poll(2); thousands of descriptors are fine).</summary>
internal static partial class Poller
{
    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short REvents; }

    private const short PollIn = 1;

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);

    [ThreadStatic] private static PollFd[]? t_fds;

    /// <summary>Leaves in <paramref name="sockets"/> only those with something to read, waiting up to <paramref name="timeoutMs"/>.</summary>
    public static void WaitReadable(List<Socket> sockets, int timeoutMs)
    {
        var n = sockets.Count;
        var fds = t_fds is { } a && a.Length >= n ? a : t_fds = new PollFd[Math.Max(n, 64)];
        for (int i = 0; i < n; i++) fds[i] = new PollFd { Fd = (int)sockets[i].Handle, Events = PollIn };
        var ready = Poll(fds, (nuint)n, timeoutMs);
        if (ready <= 0) { sockets.Clear(); return; }
        int kept = 0;
        for (int i = 0; i < n; i++) if ((fds[i].REvents & PollIn) != 0) sockets[kept++] = sockets[i];
        sockets.RemoveRange(kept, n - kept);
    }
}
