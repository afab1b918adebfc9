namespace Hideaway.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Every subsystem writes through one of these.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; used by tests and as a fan-out target.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public void Write(LogLevel level, string message) => _lines.Add((level, message));
    public bool Contains(string text) => _lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>Writes nowhere.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Write(LogLevel level, string message) { }
}

/// <summary>
/// The standard error stream and an optional file, one line per message with a time stamp. Standard output is left
/// to what the program reports (a match's rows and summary), so a script reads it without sorting out the log.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly TextWriter _err;
    private readonly string? _filePath;
    private StreamWriter? _file;
    private readonly object _gate = new();

    public ConsoleFileLog(string? filePath)
    {
        _err = Console.Error;
        if (filePath == null) return;
        _filePath = filePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _err.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
        }
    }

    /// <summary>A log whose file lines go to <paramref name="file"/> and console lines to <paramref name="console"/>.</summary>
    public ConsoleFileLog(Stream file, string filePath, TextWriter console)
    {
        _err = console;
        _filePath = filePath;
        _file = new StreamWriter(file) { AutoFlush = true };
    }

    /// <summary>
    /// Sets up what the first line needs (the local time zone, the time format, the console's writer), which takes
    /// a few milliseconds the first time: a start can do it on the pool while it does other work.
    /// </summary>
    public static void Preload()
    {
        _ = Line(LogLevel.Info, "");
        _ = Console.Error;
    }

    private static string Line(LogLevel level, string message) =>
        $"{DateTime.Now:HH:mm:ss.fff} {level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " }} {message}";

    public void Write(LogLevel level, string message)
    {
        var line = Line(level, message);
        lock (_gate)
        {
            _err.WriteLine(line);
            if (_file == null) return;
            try { _file.WriteLine(line); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk (or a file gone bad) must not end the game: the console keeps the log.
                _err.WriteLine($"log file {_filePath} cannot be written ({e.Message.TrimEnd('.')}); the log goes on here only");
                CloseFile();
            }
        }
    }

    // Closing flushes what the failed write left buffered, which fails the same way.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
