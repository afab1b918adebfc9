/*
 * Counts latencies in fixed buckets, so percentiles need no stored samples; nothing here locks, so
 * each Worker fills its own histograms.
 */
namespace Hideaway.Tools.RoomLoad;

/// <summary>Latencies in 50 µs steps up to 2 s; anything slower lands in the last bucket.</summary>
public sealed class Histogram
{
    private const int StepUs = 50;
    /// <summary>
    /// The last index, 40,000, takes 2 s (2,000,000 / 50) and over.
    /// </summary>
    private readonly long[] _buckets = new long[40_001];
    private long _count, _maxUs;

    public void Add(long us)
    {
        if (us < 0) us = 0;
        _buckets[Math.Min(us / StepUs, _buckets.Length - 1)]++;
        _count++;
        if (us > _maxUs) _maxUs = us;
    }

    public void Add(Histogram other)
    {
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] += other._buckets[i];
        _count += other._count;
        _maxUs = Math.Max(_maxUs, other._maxUs);
    }

    public long Count => _count;
    public double MaxMs => Math.Round(_maxUs / 1000.0, 2);

    public double PercentileMs(double p)
    {
        if (_count == 0) return 0;
        // The rank-th smallest sample decides: with five samples, p = 0.5 gives rank 3. The result
        // is the middle of that sample's bucket, not its exact value.
        var rank = (long)Math.Ceiling(p * _count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Round((i + 0.5) * StepUs / 1000.0, 2);
        }
        return MaxMs;
    }
}
