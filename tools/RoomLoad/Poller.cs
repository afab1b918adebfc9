using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hideaway.Tools.RoomLoad;

/// <summary>
/// Waits for incoming datagrams on many sockets at once with epoll(7): registered once, each wait costs only what is
/// ready, so a thread can serve hundreds of clients without asking each socket in turn.
/// </summary>
internal sealed partial class Poller : IDisposable
{
    // x86-64 packs epoll_event to 12 bytes; elsewhere the 64-bit field is aligned
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct EpollEventPacked { public uint Events; public ulong Data; }

    [StructLayout(LayoutKind.Sequential)]
    private struct EpollEventAligned { public uint Events; public ulong Data; }

    private const uint EpollIn = 1;
    private const int EpollCtlAdd = 1;
    private static readonly bool Packed = RuntimeInformation.ProcessArchitecture == Architecture.X64;

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static partial int EpollCreate(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int EpollCtlPacked(int epfd, int op, int fd, ref EpollEventPacked ev);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int EpollCtlAligned(int epfd, int op, int fd, ref EpollEventAligned ev);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static partial int EpollWaitPackedRaw(int epfd, [Out] EpollEventPacked[] events, int max, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static partial int EpollWaitAlignedRaw(int epfd, [Out] EpollEventAligned[] events, int max, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    private readonly int _epfd;
    private readonly EpollEventPacked[] _packed = new EpollEventPacked[1024];
    private readonly EpollEventAligned[] _aligned = new EpollEventAligned[1024];

    public Poller()
    {
        _epfd = EpollCreate(0);
        if (_epfd < 0) throw new InvalidOperationException($"epoll_create1 failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Watches <paramref name="socket"/>; its readiness is reported as <paramref name="id"/>.</summary>
    public void Add(Socket socket, int id)
    {
        var fd = (int)socket.Handle;
        int rc;
        if (Packed)
        {
            var ev = new EpollEventPacked { Events = EpollIn, Data = (ulong)id };
            rc = EpollCtlPacked(_epfd, EpollCtlAdd, fd, ref ev);
        }
        else
        {
            var ev = new EpollEventAligned { Events = EpollIn, Data = (ulong)id };
            rc = EpollCtlAligned(_epfd, EpollCtlAdd, fd, ref ev);
        }
        if (rc < 0) throw new InvalidOperationException($"epoll_ctl failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Puts the ids of sockets with something to read into <paramref name="ready"/>, waiting up to <paramref name="timeoutMs"/>.</summary>
    public void Wait(List<int> ready, int timeoutMs)
    {
        ready.Clear();
        if (Packed)
        {
            var n = EpollWaitPackedRaw(_epfd, _packed, _packed.Length, timeoutMs);
            for (int i = 0; i < n; i++) ready.Add((int)_packed[i].Data);
        }
        else
        {
            var n = EpollWaitAlignedRaw(_epfd, _aligned, _aligned.Length, timeoutMs);
            for (int i = 0; i < n; i++) ready.Add((int)_aligned[i].Data);
        }
    }

    public void Dispose() => Close(_epfd);
}
