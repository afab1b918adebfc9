namespace Hideaway.Game.Profile;

/// <summary>
/// Persistent map from string keys to 32-bit integers or strings. Reads of an absent key
/// (or of a value that cannot be read as the asked type) give the caller's default.
/// </summary>
public interface IProfileStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>
    /// Adds <paramref name="delta"/> to an integer (absent or unreadable reads as
    /// <paramref name="defaultValue"/>), saturating at the integer range; returns the new value.
    /// A store shared with other writers does this as one atomic step.
    /// </summary>
    int AddInt(string key, int delta, int defaultValue = 0)
    {
        var value = ProfileValue.Add(GetInt(key, defaultValue), delta);
        SetInt(key, value);
        return value;
    }
}
