using System.Globalization;

namespace Hideaway.Game.Profile;

/// <summary>In-memory store with the same typed reading rules as the SQLite one.</summary>
public sealed class MemoryProfileStore : IProfileStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? ProfileValue.AsInt(v, defaultValue) : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = (long)value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? ProfileValue.AsString(v, defaultValue) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        var next = ProfileValue.AddTo(Stored(key), defaultValue, delta);
        _values[key] = next;
        return ProfileValue.AsInt(next, defaultValue);
    }

    internal object? Stored(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>A value as the database holds it (integer, real, text, blob or null).</summary>
    internal void SetStored(string key, object? stored)
    {
        if (stored == null || stored is DBNull) _values.Remove(key);
        else _values[key] = stored;
    }
}

/// <summary>
/// How a stored value reads as the other type. A number, however it is stored (an integer, a real, or a text such as
/// "12" or "100.0"), reads as an integer: its whole part, saturated at the 32-bit range, so gold written by another
/// tool or grown past the range is never read as nothing. An integer reads as its decimal text. Anything else
/// (blobs, other text, null) reads as the default.
/// </summary>
internal static class ProfileValue
{
    public static int AsInt(object? stored, int defaultValue) => Number(stored) is { } n ? Saturate(n) : defaultValue;

    public static int Add(int value, long delta) => (int)Math.Clamp(value + delta, int.MinValue, int.MaxValue);

    /// <summary>
    /// What adding <paramref name="delta"/> leaves stored: the sum as an integer, or the stored value as it was
    /// where the saturated sum would move it against the delta (a payment never lowers gold held above the range).
    /// </summary>
    public static object AddTo(object? stored, int defaultValue, long delta)
    {
        var sum = Add(AsInt(stored, defaultValue), delta);
        if (Number(stored) is { } n && (delta >= 0 ? sum < n : sum > n)) return stored!;
        return (long)sum;
    }

    public static string AsString(object? stored, string defaultValue) => stored switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => defaultValue,
    };

    private static double? Number(object? stored) => stored switch
    {
        long l => l,
        double d when !double.IsNaN(d) => d,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
        _ => null,
    };

    // Every int is exact as a double, so in-range values come back unchanged.
    private static int Saturate(double n) =>
        n >= int.MaxValue ? int.MaxValue : n <= int.MinValue ? int.MinValue : (int)Math.Truncate(n);
}
