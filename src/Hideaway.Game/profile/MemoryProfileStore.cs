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

    internal object? Stored(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>A value as the database holds it (integer, real, text, blob or null).</summary>
    internal void SetStored(string key, object? stored)
    {
        if (stored == null || stored is DBNull) _values.Remove(key);
        else _values[key] = stored;
    }
}

/// <summary>
/// How a stored value reads as the other type. An integer reads as its decimal text; a text that
/// parses as a 32-bit integer reads as that integer. Anything else (reals, blobs, out-of-range
/// integers, null) reads as the default.
/// </summary>
internal static class ProfileValue
{
    public static int AsInt(object? stored, int defaultValue) => stored switch
    {
        long l when l >= int.MinValue && l <= int.MaxValue => (int)l,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => defaultValue,
    };

    public static int Add(int value, long delta) => (int)Math.Clamp(value + delta, int.MinValue, int.MaxValue);

    public static string AsString(object? stored, string defaultValue) => stored switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => defaultValue,
    };
}
