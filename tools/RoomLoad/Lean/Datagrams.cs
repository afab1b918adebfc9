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

    [LibraryImport("libc", EntryPoint = "send", SetLastError = true)]
    private static partial nint Send(int fd, byte* buffer, nuint length, int flags);

    /// <summary>One thread's receive buffers.</summary>
    public sealed class Buffers
    {
        public readonly byte[][] Data = new byte[Batch][];
        internal readonly MMsgHdr* Headers;
        internal readonly IoVec* Vectors;

        public Buffers()
        {
            Headers = (MMsgHdr*)NativeMemory.AllocZeroed((nuint)(Batch * sizeof(MMsgHdr)));
            Vectors = (IoVec*)NativeMemory.AllocZeroed((nuint)(Batch * sizeof(IoVec)));
            for (int i = 0; i < Batch; i++)
            {
                // pinned for good: the kernel writes into them, and the link reads them as arrays
                Data[i] = GC.AllocateUninitializedArray<byte>(BufferBytes, pinned: true);
                Vectors[i].Base = System.Runtime.CompilerServices.Unsafe.AsPointer(ref Data[i][0]);
                Vectors[i].Length = BufferBytes;
                Headers[i].Header.Iov = &Vectors[i];
                Headers[i].Header.IovLength = 1;
            }
        }

        public int Length(int i) => (int)Headers[i].Length;
    }

    [ThreadStatic] private static Buffers? t_buffers;
    public static Buffers ThreadBuffers => t_buffers ??= new Buffers();

    /// <summary>Reads what the socket holds, up to <see cref="Batch"/> datagrams, without waiting; 0 when none.</summary>
    public static int Receive(int fd, Buffers b)
    {
        for (int i = 0; i < Batch; i++) b.Headers[i].Header.Flags = 0;
        var n = RecvMMsg(fd, b.Headers, Batch, DontWait, null);
        return n < 0 ? 0 : n;
    }

    /// <summary>Sends one datagram; false when the kernel would not take it (full buffer, nobody listening).</summary>
    public static bool SendTo(int fd, ReadOnlySpan<byte> datagram)
    {
        fixed (byte* p = datagram) return Send(fd, p, (nuint)datagram.Length, DontWait) == datagram.Length;
    }

    /// <summary>A UDP socket on an ephemeral port of the loopback or any address, connected to <paramref name="server"/>.</summary>
    public static Socket Open(IPEndPoint server)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try { s.ReceiveBufferSize = 1 << 20; } catch (SocketException) { } // as the game client's transport asks
        s.Bind(new IPEndPoint(IPAddress.Any, 0));
        s.Connect(server);
        return s;
    }
}
