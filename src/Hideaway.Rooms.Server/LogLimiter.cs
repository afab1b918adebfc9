namespace Hideaway.Rooms.Server;

internal enum LogKind { Server, Connect, Disconnect, Refuse, Handshake, Room, Reject, Error, Library }

/// <summary>
/// Caps each kind of log line at so many a second. What is cut is counted, and one line per kind and window says how
/// many were left out; the events themselves are still counted in <see cref="ServerStats"/>.
/// </summary>
internal sealed class LogLimiter
{
    private static readonly int Kinds = Enum.GetValues<LogKind>().Length;
    private readonly Action<string> _sink;
    private readonly int _perSecond;
    private readonly Func<double> _now;
    private readonly double[] _windowStart = new double[Kinds];
    private readonly int[] _used = new int[Kinds];
    private readonly long[] _leftOut = new long[Kinds];
    private long _totalLeftOut;

    /// <summary>Called when a kind starts leaving lines out, so that somebody reports them once the window is over.</summary>
    public Action? Cutting;

    public LogLimiter(Action<string> sink, int perSecond, Func<double> now)
    {
        _sink = sink;
        _perSecond = Math.Max(1, perSecond);
        _now = now;
    }

    public long TotalLeftOut => Interlocked.Read(ref _totalLeftOut);

    /// <summary>True when a line of this kind may be written now; false counts it as left out.</summary>
    public bool Allow(LogKind kind)
    {
        if (kind == LogKind.Server) return true;
        var k = (int)kind;
        string? report = null;
        bool allowed, first = false;
        lock (this)
        {
            var now = _now();
            if (now - _windowStart[k] >= 1) report = Roll(k, now);
            allowed = _used[k]++ < _perSecond;
            first = !allowed && _leftOut[k] == 0;
            if (!allowed) { _leftOut[k]++; _totalLeftOut++; }
        }
        if (report != null) _sink(report);
        if (!allowed && first) Cutting?.Invoke();
        return allowed;
    }

    /// <summary>Counts a line cut by a stricter limit elsewhere (per client) as left out of this kind.</summary>
    public void LeftOut(LogKind kind)
    {
        bool first;
        lock (this) { first = _leftOut[(int)kind]++ == 0; _totalLeftOut++; }
        if (first) Cutting?.Invoke();
    }

    public bool HasLeftOut { get { lock (this) return _leftOut.Any(n => n > 0); } }

    /// <summary>Reports what was cut in windows that are over; called now and then from the housekeeping thread.</summary>
    public void Flush()
    {
        List<string>? reports = null;
        lock (this)
        {
            var now = _now();
            for (int k = 0; k < Kinds; k++)
            {
                if (_leftOut[k] == 0 || now - _windowStart[k] < 1) continue;
                var r = Roll(k, now);
                if (r != null) (reports ??= new()).Add(r);
            }
        }
        if (reports != null) foreach (var r in reports) _sink(r);
    }

    private string? Roll(int k, double now)
    {
        var span = now - _windowStart[k];
        var n = _leftOut[k];
        _windowStart[k] = now;
        _used[k] = 0;
        _leftOut[k] = 0;
        return n == 0 ? null : $"log: {n} {((LogKind)k).ToString().ToLowerInvariant()} line(s) left out in the last {Math.Min(span, 999):F1} s (every event is still counted)";
    }
}
