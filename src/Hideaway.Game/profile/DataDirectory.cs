namespace Hideaway.Game.Profile;

/// <summary>The per-user folder that holds the profile, the log and the caches.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "hideaway";

    /// <summary>
    /// <paramref name="overrideDir"/> (the --data-dir option) when given, else
    /// $XDG_DATA_HOME/hideaway, else ~/.local/share/hideaway. The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, Func<string, string?> getEnv, string home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
            var xdg = getEnv("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? Path.Combine(xdg, AppFolderName)
                : Path.Combine(home, ".local", "share", AppFolderName);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
