using System.Collections.Concurrent;

namespace Hideaway.RoomServer;

/// <summary>Counters of a running server; safe to read from any thread.</summary>
public sealed class ServerStats
{
    private long _connections, _refused, _roomsCreated, _roomsClosed, _relayed, _rejected, _malformed;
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
    public IReadOnlyDictionary<string, long> RejectedByReason => _byReason;

    public long RejectedFor(string reason) => _byReason.TryGetValue(reason, out var n) ? n : 0;

    internal void Connected() => Interlocked.Increment(ref _connections);
    internal void Refused() => Interlocked.Increment(ref _refused);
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
