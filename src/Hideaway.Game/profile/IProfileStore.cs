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
}
