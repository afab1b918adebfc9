namespace Hideaway.Game.Profile;

/// <summary>The per-user folder that holds the profile, the log and the caches.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "hideaway";

    /// <summary>Folder name where the system's convention is a capitalised one (Windows, macOS).</summary>
    public const string AppFolderTitle = "Hideaway";

    /// <summary>
    /// <paramref name="overrideDir"/> (the --data-dir option) when given, else where this system keeps
    /// per-user data: %APPDATA%\Hideaway on Windows, ~/Library/Application Support/Hideaway on macOS,
    /// $XDG_DATA_HOME/hideaway or ~/.local/share/hideaway elsewhere. The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix");

    internal static string Resolve(string? overrideDir, Func<string, string?> getEnv, string home, string system = "unix")
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir)) dir = Path.GetFullPath(overrideDir);
        else if (system == "windows")
        {
            var appData = getEnv("APPDATA");
            dir = Path.Combine(!string.IsNullOrEmpty(appData) && Path.IsPathFullyQualified(appData) ? appData : Path.Combine(home, "AppData", "Roaming"), AppFolderTitle);
        }
        else if (system == "macos") dir = Path.Combine(home, "Library", "Application Support", AppFolderTitle);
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
