using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Hideaway.Rooms.Server;

/// <summary>
/// The network engine of one server socket, with its socket in reach for options the engine does not set, and
/// optionally with a leaner receive thread: the engine's own asks the socket how much is queued (a system call)
/// before every datagram it reads; this one blocks in the read itself, and only polls once the socket has gone
/// quiet. The engine's native-socket mode does the same but makes an address object per datagram; this one reads
/// through the engine's own allocation-free receive. The logic thread is the engine's own loop, run on a thread of
/// ours because the engine starts both threads or neither.
/// </summary>
public class SocketEngine(INetEventListener listener) : NetManager(listener)
{
    private Thread? _receive, _logic;

    public Socket? Udp => _udpSocketv4;

    /// <summary>Run first on each thread of this class (the engine's own threads do not call it).</summary>
    public Action? ThreadStarted;

    /// <summary>True when the receive thread is this class's own rather than the engine's.</summary>
    public bool LeanReceive { get; private set; }

    // the engine's private receive step (pooled packet, read, peer lookup, handling) and its logic loop
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ReceiveFrom")]
    private static extern int EngineReceiveFrom(LiteNetManager engine, Socket socket, ref EndPoint endPoint);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateLogic")]
    private static extern void EngineUpdateLogic(LiteNetManager engine);

    /// <summary>Whether this engine version has both members (another version falls back to its own threads).</summary>
    internal static readonly bool LeanSupported =
        typeof(LiteNetManager).GetMethod("UpdateLogic", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is { ReturnType: var r } && r == typeof(void)
        && typeof(LiteNetManager).GetMethod("ReceiveFrom", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Socket), typeof(EndPoint).MakeByRefType()]) is { ReturnType: var t } && t == typeof(int);

    /// <summary>Starts on IPv4 only; with <paramref name="lean"/> (and an engine that allows it) on the threads of this class.</summary>
    public bool Start(IPAddress bind, int port, bool lean)
    {
        IPv6Enabled = false;
        LeanReceive = lean && LeanSupported;
        if (!LeanReceive) return Start(bind, IPAddress.IPv6Any, port);
        if (!Start(bind, IPAddress.IPv6Any, port, manualMode: true)) return false;
        _logic = new Thread(() => { ThreadStarted?.Invoke(); EngineUpdateLogic(this); }) { IsBackground = true, Name = $"LogicThread({LocalPort})" };
        _receive = new Thread(ReceiveLoop) { IsBackground = true, Name = $"ReceiveThread({LocalPort})" };
        _logic.Start();
        _receive.Start();
        return true;
    }

    // Bound at compile time, not called through reflection, which would emit code for the calls. Another engine
    // version without either: its pool fills by itself.
    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    [return: UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")]
    private static extern object NewPacket(int size);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolRecycle")]
    private static extern void Recycle(LiteNetManager net, [UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")] object packet);
    private static bool s_noStocking;
    private int _stocked;

    /// <summary>Full-size packets handed to the pool so far.</summary>
    public int Stocked => Volatile.Read(ref _stocked);

    /// <summary>
    /// Hands the pool new full-size packets until it has been given <paramref name="count"/> in all (at most its size),
    /// so that sending does not allocate while acknowledgements lag: a reliable packet stays out of the pool until the
    /// other side acknowledges it.
    /// </summary>
    public void StockPool(int count)
    {
        if (s_noStocking) return;
        lock (this)
        {
            var want = Math.Min(PacketPoolSize, count);
            try
            {
                for (; _stocked < want; _stocked++) Recycle(this, NewPacket(NetConstants.MaxPacketSize));
            }
            catch (Exception e) when (e is MissingMemberException or TypeLoadException) { s_noStocking = true; }
        }
    }

    /// <summary>Stops the engine, then waits for this class's threads.</summary>
    public void Halt(bool sendDisconnectMessages)
    {
        Stop(sendDisconnectMessages);
        _receive?.Join(2000);
        _logic?.Join(2000);
        _receive = _logic = null;
    }

    private void ReceiveLoop()
    {
        ThreadStarted?.Invoke();
        var socket = _udpSocketv4;
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (IsRunning)
        {
            try
            {
                EngineReceiveFrom(this, socket, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
            {
                // quiet for the socket's receive time-out: the packet the engine took for the read is left to the
                // collector, so wait for data before the next read rather than timing out again and again
                try
                {
                    while (IsRunning && !socket.Poll(ReceivePollingTime, SelectMode.SelectRead)) { }
                }
                catch (Exception x) when (x is SocketException or ObjectDisposedException) { return; }
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize or SocketError.NetworkReset) { }
            catch (SocketException) { if (!IsRunning) return; }
            catch (ObjectDisposedException) { return; }
            catch (Exception)
            {
                // a fault in one datagram's handling must not stop the socket (the server's handlers log their own)
            }
        }
    }
}
