namespace Hideaway.Game.Profile;

/// <summary>
/// The game's one profile store, reached statically the way the game's classes expect.
/// Set <see cref="Store"/> at start-up to the on-disk store; tests leave it in memory.
/// </summary>
public static class ProfileValues
{
    /// <summary>The current world's profile.</summary>
    public static IProfileStore Store
    {
        get => GameServices.Current.Profile;
        set => GameServices.Current.Profile = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
}
