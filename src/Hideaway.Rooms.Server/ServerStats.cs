using System.Collections.Concurrent;

namespace Hideaway.Rooms.Server;

/// <summary>Counters of a running server; safe to read from any thread.</summary>
public sealed class ServerStats
{
    private long _connections, _refused, _roomsCreated, _roomsClosed, _relayed, _rejected, _malformed, _handshakes, _handshakeTimeouts, _disconnects, _challenges, _badCookies, _flooders;
    private int _pending, _peakPending, _peakClientSecond;
    private long _handlerBytes;
    private readonly ConcurrentDictionary<string, long> _byReason = new();

    public long Connections => Interlocked.Read(ref _connections);
    public long RefusedConnections => Interlocked.Read(ref _refused);
    public long RoomsCreated => Interlocked.Read(ref _roomsCreated);
    public long RoomsClosed => Interlocked.Read(ref _roomsClosed);
    /// <summary>Messages handed on to other clients (one per receiving client).</summary>
    public long Relayed => Interlocked.Read(ref _relayed);
    /// <summary>Packets dropped by a check, malformed ones included.</summary>
    public long Rejected => Interlocked.Read(ref _rejected);
    public long Malformed => Interlocked.Read(ref _malformed);
    /// <summary>Connections accepted into the handshake; <see cref="Connections"/> counts those that completed it.</summary>
    public long Handshakes => Interlocked.Read(ref _handshakes);
    public long HandshakeTimeouts => Interlocked.Read(ref _handshakeTimeouts);
    /// <summary>Connect requests answered with a cookie rather than acted on, and those among them that carried one not valid for their address.</summary>
    public long CookieChallenges => Interlocked.Read(ref _challenges);
    public long BadCookies => Interlocked.Read(ref _badCookies);
    public long Disconnections => Interlocked.Read(ref _disconnects);
    /// <summary>Clients disconnected for sending far over their rate.</summary>
    public long FloodDisconnects => Interlocked.Read(ref _flooders);
    /// <summary>The most packets one client sent within one of its one-second windows (a window counts once it is over).</summary>
    public int PeakClientPacketsPerSecond => Volatile.Read(ref _peakClientSecond);
    /// <summary>Handshakes under way now, and the most there ever were at once.</summary>
    public int PendingHandshakes => Volatile.Read(ref _pending);
    public int PeakPendingHandshakes => Volatile.Read(ref _peakPending);
    /// <summary>Log lines cut by the per-kind and per-client limits.</summary>
    public long LogLinesLeftOut => LeftOutSource?.Invoke() ?? 0;
    internal Func<long>? LeftOutSource;
    public IReadOnlyDictionary<string, long> RejectedByReason => _byReason;

    public long RejectedFor(string reason) => _byReason.TryGetValue(reason, out var n) ? n : 0;

    internal void Connected() => Interlocked.Increment(ref _connections);
    internal void Refused() => Interlocked.Increment(ref _refused);
    /// <summary>Bytes allocated on the receive threads while handling packets (relaying them included).</summary>
    public long HandlerAllocatedBytes => Interlocked.Read(ref _handlerBytes);
    internal void AddHandlerAllocation(long bytes) { if (bytes > 0) Interlocked.Add(ref _handlerBytes, bytes); }
    internal void HandshakeStarted() => Interlocked.Increment(ref _handshakes);
    internal void Challenged(bool badCookie)
    {
        Interlocked.Increment(ref _challenges);
        if (badCookie) Interlocked.Increment(ref _badCookies);
    }
    internal void Flooded() => Interlocked.Increment(ref _flooders);
    internal void NoteClientSecond(int packets)
    {
        var peak = Volatile.Read(ref _peakClientSecond);
        while (packets > peak)
        {
            var was = Interlocked.CompareExchange(ref _peakClientSecond, packets, peak);
            if (was == peak) return;
            peak = was;
        }
    }
    internal void HandshakeTimedOut() => Interlocked.Increment(ref _handshakeTimeouts);
    internal void Disconnected() => Interlocked.Increment(ref _disconnects);
    /// <summary>Called under the server's admission lock.</summary>
    internal void SetPending(int n) { Volatile.Write(ref _pending, n); if (n > _peakPending) Volatile.Write(ref _peakPending, n); }
    internal void RoomCreated() => Interlocked.Increment(ref _roomsCreated);
    internal void RoomClosed() => Interlocked.Increment(ref _roomsClosed);
    internal void AddRelayed(int n) => Interlocked.Add(ref _relayed, n);

    internal void Reject(string reason, bool malformed)
    {
        Interlocked.Increment(ref _rejected);
        if (malformed) Interlocked.Increment(ref _malformed);
        _byReason.AddOrUpdate(reason, 1, (_, n) => n + 1);
    }
}
