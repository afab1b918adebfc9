// READ FIRST: team working rules (also in /work/main/CONTRIBUTING.md):
// ## House rules (apply to everything you write)
// - The project is Hideaway, a 2D hide-and-seek game in C# (.NET 10), repository /work/main (git, branch main). The full system description is /work/shared/spec.md and the code organisation is /work/shared/DESIGN.md (read-only; never edit /work/shared).
// - Names in backticks in spec.md are the names to use in code (misspellings included). Texts in double quotes are used exactly as they stand.
// - Only the issues mention the specification or its Parts. Code, comments, tests, commit messages and file names NEVER do (no "per Part 2.1", no "spec", no "specification"). Write comments as this game's own developer would: short, about intent and the non-obvious.
// - This game re-implements an existing product whose names were replaced. Do not look for, fetch, install, run or read any existing implementation of it, nor its assets, headers, libraries or sample files; if you think you recognise it, keep that to yourself.
// - Platform interfaces (engine, room service, etc.) are our own code; copy no header or source of any platform.
// - Where the description asks for something plainly unsafe (outside input changing SQL/command/path, an unchecked sender/peer, a secret in the clear, a built-in password) build the standard safe form and tell me in your final report. Where it describes an obvious fault (crash, lost data, wrong result), build the sound behaviour, test it and tell me. Harden nothing else on a guess.
// - Warnings are errors (Directory.Build.props at the repo root: net10.0, nullable on). `dotnet build` must stay clean.
// - Tests (xunit 2.9.3): Write tests that catch real faults, group related cases, and skip tests that restate the code. Keep tests lean as you write them and put building the Parts first: a few strong tests for each behaviour, a table of cases in place of near-copies, a small fixture wherever it shows the fault, and no further tests for a Part once its main paths, its errors and the edge cases that matter are covered. The edge cases listed in the specification are suggestions, not a mandate. There is no target for the amount of tests: set no ratio or line cap, add no hook or check that counts them, and never remove or squeeze a working test to make a figure smaller.
// - Speed and memory goals are measured by benchmarks in bench/ (ratios against a baseline run in the same process or run), never by timed assertions in tests.
// - Other engineers work in the same checkout at the same time, in other folders. Touch ONLY the folders your brief gives you (plus adding your projects to Hideaway.slnx with `dotnet sln add` if your brief says so). Commit often with `git add <your folders> && git commit -m "..."` (honest, short messages; never `git add -A`, never commit other people's files, never rewrite history, never push/reset/stash/checkout others' files). If a commit fails because of a concurrent commit, just retry. Never leave the build broken in a commit: run `dotnet build` (and your tests) before committing.
// - Do not use the `issues` command to say anything (no `issues resolved/blocked/note`); you may read with `issues show N`.
// - The network: only loopback (127.0.0.1) for any traffic you generate; NuGet works for packages (LiteNetLib 2.1.5, Microsoft.Data.Sqlite 10.0.1 restore here). Keep any load test bounded in count and time.
// - One shell command may run at most 5 minutes in the foreground.
// - When done, reply with a concise report: what you built (files, public API), what you measured, what you changed from the description and why, and anything the integrator must know.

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

/// <summary>Console and optional file, one line per message with a time stamp.</summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly object _gate = new();

    public ConsoleFileLog(string? filePath)
    {
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " }} {message}";
        lock (_gate)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose() => _file?.Dispose();
}
