namespace Hideaway.Game.Profile;

/// <summary>
/// The game's one profile store, reached statically the way the game's classes expect.
/// Set <see cref="Store"/> at start-up to the on-disk store; tests leave it in memory.
/// </summary>
public static class PlayerPrefs
{
    private static IProfileStore _store = new MemoryProfileStore();

    public static IProfileStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
}
