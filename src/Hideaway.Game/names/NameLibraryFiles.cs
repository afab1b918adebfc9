using Hideaway.Engine;

namespace Hideaway.Game.Names;

/// <summary>The four name files as shipped beside the game in content/names/.</summary>
public sealed record NameLibraryFiles(string China, string English, string Korea, string Japan)
{
    public const string ChinaFileName = "ChinaNameLibrary.txt";
    public const string EnglishFileName = "EnglishNameLibrary.txt";
    public const string KoreaFileName = "KoreaNameLibrary.txt";
    public const string JapanFileName = "JapanNameLibrary.txt";

    public static string FileName(NameLanguage language) => language switch
    {
        NameLanguage.China => ChinaFileName,
        NameLanguage.English => EnglishFileName,
        NameLanguage.Korea => KoreaFileName,
        NameLanguage.Japan => JapanFileName,
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, null),
    };

    /// <summary>content/names next to the game's binaries.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "names");

    /// <summary>
    /// Reads the four files from <paramref name="folder"/> (default <see cref="ShippedFolder"/>).
    /// A missing or unreadable file is logged and reads as empty, which yields empty names.
    /// </summary>
    private static NameLibraryFiles? _shipped;

    /// <summary>The shipped files, read once per process (the menu and both match scenes share them).</summary>
    public static NameLibraryFiles Shipped(ILog? log = null) => Volatile.Read(ref _shipped) ?? Interlocked.CompareExchange(ref _shipped, LoadShipped(log), null) ?? _shipped!;

    public static NameLibraryFiles LoadShipped(ILog? log = null, string? folder = null)
    {
        folder ??= ShippedFolder;
        string Read(string name)
        {
            var path = Path.Combine(folder, name);
            try
            {
                return ReadUtf8(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warn($"name file {path} cannot be read ({e.Message}); its names will be empty");
                return "";
            }
        }
        return new NameLibraryFiles(Read(ChinaFileName), Read(EnglishFileName), Read(KoreaFileName), Read(JapanFileName));
    }

    /// <summary>As <see cref="File.ReadAllText(string, System.Text.Encoding)"/> with UTF-8 reads it, in one decode
    /// rather than through a stream reader; a file marked as UTF-16 or UTF-32 is still read as that.</summary>
    internal static string ReadUtf8(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return System.Text.Encoding.UTF8.GetString(b[3..]);
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
            return File.ReadAllText(path, System.Text.Encoding.UTF8);
        return System.Text.Encoding.UTF8.GetString(b);
    }
}
