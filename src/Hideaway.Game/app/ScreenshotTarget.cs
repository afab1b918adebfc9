namespace Hideaway.Game.App;

/// <summary>Checks, before anything is drawn, that a screenshot can be written where it was asked for.</summary>
public static class ScreenshotTarget
{
    /// <summary>Null when a file can be written at <paramref name="path"/>; otherwise what stands in the way.
    /// Creates the missing folders, as saving would.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"the screenshot cannot be saved to {full}: it is a folder";
            var folder = Path.GetDirectoryName(full)!;
            for (var up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"the screenshot cannot be saved to {full}: {up} is a file, not a folder";
                if (Directory.Exists(up)) break;
            }
            Directory.CreateDirectory(folder);
            // A probe beside the picture, gone when closed: the folder takes new files.
            using (new FileStream(Path.Combine(folder, $".hideaway-shot-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot cannot be saved to {path}: {e.Message}";
        }
    }
}
