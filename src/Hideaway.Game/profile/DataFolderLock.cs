namespace Hideaway.Game.Profile;

/// <summary>
/// Keeps a second game off a data folder that one game is using: an exclusive lock on
/// "hideaway.lock" in the folder, held while the process lives. The operating system drops it
/// when the process ends, however it ends, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hideaway.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>False when nothing could be locked because the folder cannot be written (nothing will be saved either).</summary>
    public bool Held => _file != null;

    /// <summary>The lock, or null when another process holds it.</summary>
    /// <exception cref="ProfileUnusableException">The lock's place holds a folder, so no game could lock this data
    /// folder and two could play on it at once.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            throw new ProfileUnusableException(
                $"{path} is a folder, not a file, so the data folder {folder} cannot be kept from a second game; it was left as it is. Move that folder away and start the game again");
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: an existing lock file can still be locked for reading.
            if (!File.Exists(path)) return new DataFolderLock(null);
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException e2) when (IsHeldElsewhere(e2)) { return null; }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
        }
    }

    /// <summary>The message a second game gives.</summary>
    public static string InUseMessage(string folder) =>
        $"another Hideaway is already using the data folder {folder}; close it first, or start this one with its own --data-dir DIR";

    // A sharing violation (Windows) or a file another process has locked (EWOULDBLOCK from flock elsewhere).
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException &&
        (e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) ||
         (!OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsLinux() ? 11 : 35)));

    public void Dispose() => _file?.Dispose();
}
