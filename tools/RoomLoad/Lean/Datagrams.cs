using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hideaway.Tools.RoomLoad.Lean;

/// <summary>
/// Datagrams on connected UDP sockets straight through the C library: one <c>send</c> per datagram, and every
/// datagram a socket holds read with one <c>recvmmsg</c>. The receive buffers belong to the thread, so a thread
/// serving a thousand bots holds one set.
/// </summary>
internal static unsafe partial class Datagrams
{
    private const int DontWait = 0x40; // MSG_DONTWAIT
    public const int Batch = 16, BufferBytes = 1500;
    private const int SolSocket = 1, TimestampNs = 35, ControlBytes = 64; // SO_TIMESTAMPNS: the kernel's arrival time of each datagram

    [StructLayout(LayoutKind.Sequential)]
    internal struct IoVec { public void* Base; public nuint Length; }

    [StructLayout(LayoutKind.Sequential)]
    internal struct MsgHdr
    {
        public void* Name; public uint NameLength;
        public IoVec* Iov; public nuint IovLength;
        public void* Control; public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct MMsgHdr { public MsgHdr Header; public uint Length; }

    [LibraryImport("libc", EntryPoint = "recvmmsg", SetLastError = true)]
    private static partial int RecvMMsg(int fd, MMsgHdr* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", EntryPoint = "setsockopt")]
    private static partial int SetSockOpt(int fd, int level, int name, void* value, uint length);

    [LibraryImport("libc", EntryPoint = "send", SetLastError = true)]
    private static partial nint Send(int fd, byte* buffer, nuint length, int flags);

    /// <summary>One thread's receive buffers.</summary>
    public sealed class Buffers
    {
        public readonly byte[][] Data = new byte[Batch][];
        internal readonly MMsgHdr* Headers;
        internal readonly IoVec* Vectors;
        private readonly byte* _control;

        public Buffers()
        {
            Headers = (MMsgHdr*)NativeMemory.AllocZeroed((nuint)(Batch * sizeof(MMsgHdr)));
            Vectors = (IoVec*)NativeMemory.AllocZeroed((nuint)(Batch * sizeof(IoVec)));
            _control = (byte*)NativeMemory.AllocZeroed((nuint)(Batch * ControlBytes));
            for (int i = 0; i < Batch; i++)
            {
                // pinned for good: the kernel writes into them, and the link reads them as arrays
                Data[i] = GC.AllocateUninitializedArray<byte>(BufferBytes, pinned: true);
                Vectors[i].Base = System.Runtime.CompilerServices.Unsafe.AsPointer(ref Data[i][0]);
                Vectors[i].Length = BufferBytes;
                Headers[i].Header.Iov = &Vectors[i];
                Headers[i].Header.IovLength = 1;
                Headers[i].Header.Control = _control + i * ControlBytes;
            }
        }

        public int Length(int i) => (int)Headers[i].Length;

        /// <summary>When datagram <paramref name="i"/> reached the socket, in nanoseconds of the system clock since 1970; 0 when not told.</summary>
        public long ArrivedNs(int i)
        {
            ref var h = ref Headers[i].Header;
            if (h.ControlLength < 32) return 0;
            var c = (byte*)h.Control;
            if (*(int*)(c + 8) != SolSocket || *(int*)(c + 12) != TimestampNs) return 0;
            return *(long*)(c + 16) * 1_000_000_000 + *(long*)(c + 24);
        }

        internal void Prepare()
        {
            for (int i = 0; i < Batch; i++)
            {
                Headers[i].Header.Flags = 0;
                Headers[i].Header.ControlLength = ControlBytes; // the kernel sets it to what it wrote
            }
        }
    }

    /// <summary>The system clock in nanoseconds since 1970, as the arrival times are given.</summary>
    public static long NowNs() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) * 100;

    [ThreadStatic] private static Buffers? t_buffers;
    public static Buffers ThreadBuffers => t_buffers ??= new Buffers();

    /// <summary>Reads what the socket holds, up to <see cref="Batch"/> datagrams, without waiting; 0 when none.</summary>
    public static int Receive(int fd, Buffers b)
    {
        b.Prepare();
        var n = RecvMMsg(fd, b.Headers, Batch, DontWait, null);
        return n < 0 ? 0 : n;
    }

    /// <summary>Sends one datagram; false when the kernel would not take it (full buffer, nobody listening).</summary>
    public static bool SendTo(int fd, ReadOnlySpan<byte> datagram)
    {
        fixed (byte* p = datagram) return Send(fd, p, (nuint)datagram.Length, DontWait) == datagram.Length;
    }

    /// <summary>A UDP socket on an ephemeral port, connected to <paramref name="server"/>, with the kernel stamping each arrival.</summary>
    public static Socket Open(IPEndPoint server)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try { s.ReceiveBufferSize = 1 << 20; } catch (SocketException) { } // as the game client's transport asks
        int on = 1;
        SetSockOpt((int)s.Handle, SolSocket, TimestampNs, &on, sizeof(int));
        s.Bind(new IPEndPoint(IPAddress.Any, 0));
        s.Connect(server);
        return s;
    }
}
