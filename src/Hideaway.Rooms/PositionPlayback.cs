namespace Hideaway.Rooms;

/// <summary>
/// Smoothing of received positions for display that follows the link. Arrivals are restamped onto the sender's
/// steady cadence (a datagram that comes early after a late one is placed one interval after it), shown a little in
/// the past, and played on a clock of its own that runs at most <see cref="CatchUp"/> faster or slower than real
/// time to keep <see cref="Delay"/> behind the newest sample. The delay follows the longest recent gap between
/// arrivals, so jitter and lost datagrams lengthen it and a clean link shortens it again. When nothing new has come
/// the figure waits where it is rather than guessing, and when samples come again it walks on from there: the
/// figure slows or pauses on a bad link but never jumps, except on a move longer than <see cref="SnapDistance"/>.
/// </summary>
public sealed class PositionPlayback
{
    private readonly (double T, SyncState S)[] _buf = new (double, SyncState)[32];
    private int _count, _head; // _head = index of the oldest
    private readonly RecentValues _gaps = new(32);
    private readonly RecentValues _paces = new(15);
    private double _pace;
    private double _lastArrival = double.NaN, _play = double.NaN, _lastNow = double.NaN;

    /// <summary>Arrivals further apart than this are a figure that stood still (it is resent once a second) or a link
    /// that was down, not the cadence of a moving one.</summary>
    public double IdleGap { get; set; } = 0.5;
    public double MinDelay { get; set; } = 0.1;
    public double MaxDelay { get; set; } = 0.6;
    /// <summary>How much faster or slower than real time the playback may run to reach its delay.</summary>
    public double CatchUp { get; set; } = 0.08;
    /// <summary>A move longer than this snaps instead of gliding (teleports, respawns).</summary>
    public float SnapDistance { get; set; } = 10f;

    /// <summary>How far behind real time the display aims to run now.</summary>
    public double Delay { get; private set; } = 0.15;
    /// <summary>The sender's cadence as seen here: the median gap between recent arrivals.</summary>
    public double Interval { get; private set; } = 1 / 15.0;
    public int Count => _count;

    private (double T, SyncState S) Newest => _buf[(_head + _count - 1) % _buf.Length];
    private (double T, SyncState S) At(int i) => _buf[(_head + i) % _buf.Length];

    public void Add(double now, SyncState s)
    {
        var gap = now - _lastArrival;
        _lastArrival = now;
        if (_count == 0) { Push(now, s); return; }
        var last = Newest;
        var dx = s.X - last.S.X; var dy = s.Y - last.S.Y; var dz = s.Z - last.S.Z;
        if (dx * dx + dy * dy + dz * dz > SnapDistance * SnapDistance)
        {
            _count = 0; _head = 0;
            Push(now, s);
            _play = now;
            return;
        }
        double stamp;
        var d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        if (!(gap <= IdleGap))
        {
            // after a standstill or an outage: the figure stood where it was until it set off at its recent pace
            var walk = Math.Max(Interval, _pace > 0 ? d / _pace : 0);
            stamp = Math.Max(now, last.T + walk);
            if (stamp - walk > last.T) Push(stamp - walk, last.S);
        }
        else
        {
            RecordGap(gap);
            // A segment lasts as long as the sender took to walk it, at its recent pace, so a datagram that comes
            // early after a late one, or after a lost one, keeps the figure's speed; held near the arrival times.
            var span = 0.9 * Interval;
            if (d > 0)
            {
                RecordPace(d / Math.Max(gap, 1e-3));
                // until the pace is known, the arrivals' own spacing
                span = Math.Max(span, _pace > 0 ? d / _pace : gap);
            }
            // drawn back a little towards the arrival time each step, never shortening a segment by much
            var at = last.T + span;
            stamp = Math.Max(at - 0.1 * (at - now), last.T + 0.9 * span);
        }
        Push(stamp, s);
    }

    private void Push(double t, SyncState s)
    {
        if (_count == _buf.Length) { _head = (_head + 1) % _buf.Length; _count--; }
        _buf[(_head + _count) % _buf.Length] = (t, s);
        _count++;
    }

    private void RecordGap(double gap)
    {
        _gaps.Add(gap);
        if (_gaps.Count >= 4) Interval = Math.Clamp(_gaps.Median(), 1 / 60.0, IdleGap);
        // long enough to bridge the longest recent wait for a sample, plus a frame
        Delay = Math.Clamp(_gaps.Max() + 0.02, MinDelay, MaxDelay);
    }

    private void RecordPace(double v)
    {
        _paces.Add(v);
        if (_paces.Count >= 3) _pace = _paces.Median();
    }

    public void Clear() { _count = 0; _head = 0; _play = double.NaN; _lastArrival = double.NaN; }

    /// <summary>The position to show at <paramref name="now"/>; advances the playback, so call it once a frame.</summary>
    public SyncState Sample(double now)
    {
        if (_count == 0) return default;
        var newest = Newest.T;
        if (double.IsNaN(_play)) { _play = Math.Min(now - Delay, newest); _lastNow = now; }
        var dt = Math.Max(0, now - _lastNow);
        _lastNow = now;
        var behind = now - Delay - _play;
        _play += dt * (1 + Math.Clamp(behind / 0.5, -CatchUp, CatchUp));
        // waiting out a stretch where the figure stood still shows nothing: skip what is behind
        if (behind > 0) _play = SkipStill(_play, now - Delay);
        if (_play > newest) _play = newest;
        if (_play < At(0).T) _play = At(0).T;
        return Line(_play);
    }

    private double SkipStill(double t, double upTo)
    {
        for (var i = 0; i < _count - 1; i++)
        {
            var a = At(i); var b = At(i + 1);
            if (b.T <= t) continue;
            if (a.T > t || a.S != b.S) return t;
            t = Math.Min(b.T, upTo);
            if (t >= upTo) return t;
        }
        return t;
    }

    private SyncState Line(double t)
    {
        var first = At(0);
        if (_count == 1 || t <= first.T) return first.S;
        for (var i = 0; i < _count - 1; i++)
        {
            var a = At(i); var b = At(i + 1);
            if (t > b.T) continue;
            var span = b.T - a.T;
            var k = span <= 0 ? 1f : (float)((t - a.T) / span);
            return new SyncState(a.S.X + (b.S.X - a.S.X) * k, a.S.Y + (b.S.Y - a.S.Y) * k, a.S.Z + (b.S.Z - a.S.Z) * k, k >= 1f ? b.S.Flags : a.S.Flags);
        }
        return Newest.S;
    }
}

/// <summary>The last few values of a measure, the oldest giving way: their median and largest.</summary>
internal sealed class RecentValues(int size)
{
    private readonly double[] _values = new double[size];
    private int _next;

    public int Count { get; private set; }

    public void Add(double v)
    {
        _values[_next] = v;
        _next = (_next + 1) % _values.Length;
        if (Count < _values.Length) Count++;
    }

    public double Median()
    {
        Span<double> sorted = stackalloc double[Count];
        _values.AsSpan(0, Count).CopyTo(sorted);
        sorted.Sort();
        return sorted[Count / 2];
    }

    public double Max()
    {
        var max = double.NegativeInfinity;
        foreach (var v in _values.AsSpan(0, Count)) max = Math.Max(max, v);
        return max;
    }
}
