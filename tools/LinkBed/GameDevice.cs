/*
 * Runs one game as a child dotnet process and turns its output into something a test run can wait
 * on and measure. The constructor starts the process and two background reads, which stamp each
 * line from the caller's clock and queue it. While the game plays, the caller polls the standard
 * error queue through WaitFor and LogAt. Finish then waits for the exit and sorts standard output
 * into rows and a summary. Dispose ends whatever still runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Hideaway.Tools.LinkBed;

/// <summary>One headless game process playing online, every line it writes stamped with when it came.</summary>
public sealed class GameDevice : IDisposable
{
    public readonly string Role;
    public readonly string DataDir;
    private readonly Process _p;
    /// <summary>
    /// Supplied by the caller: MatchRun gives both devices the same clock, so their times can be
    /// compared with each other and with the moment of a cut.
    /// </summary>
    private readonly Stopwatch _clock;
    private readonly ConcurrentQueue<(double At, string Line)> _out = new(), _log = new();
    private readonly Task _reading;

    public GameDevice(string gameDll, string role, int character, string server, double speed, string dataRoot, Stopwatch clock, params string[] extra)
    {
        Role = role;
        _clock = clock;
        // The random suffix gives a second attempt with the same role its own data directory under
        // the same root.
        DataDir = Path.Combine(dataRoot, role + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(DataDir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(gameDll);
        foreach (var a in new[] { "--data-dir", DataDir, "--headless", "--online", "--autoplay", "--room-server", server, "--role", role,
                     "--map", "2", "--character", character.ToString(), "--speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--max-seconds", "3000", "--lang", "en-US" })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        _p = Process.Start(psi)!;
        _p.StandardInput.Close();
        // Both pipes are drained at once, because a full pipe would block the game in mid-match.
        _reading = Task.WhenAll(Read(_p.StandardOutput, _out), Read(_p.StandardError, _log));
    }

    private async Task Read(StreamReader r, ConcurrentQueue<(double, string)> into)
    {
        while (await r.ReadLineAsync() is { } line) into.Enqueue((_clock.Elapsed.TotalSeconds, line));
    }

    /// <summary>The log (standard error) so far.</summary>
    public string Log => string.Join("\n", _log.Select(l => l.Line));

    /// <summary>When the first log line containing <paramref name="text"/> came, if it has.</summary>
    public double? LogAt(string text) { foreach (var (at, l) in _log) if (l.Contains(text)) return at; return null; }

    /// <summary>
    /// Looks through the whole log at each poll, so text written before the call counts too. The
    /// wanted text is tested before the unless text and wins if both are there.
    /// </summary>
    public bool WaitFor(string text, TimeSpan limit, string? unless = null)
    {
        var end = _clock.Elapsed + limit;
        while (_clock.Elapsed < end)
        {
            if (LogAt(text) != null) return true;
            if (unless != null && LogAt(unless) != null) return false;
            // The last lines may still be in the pipe when the process is gone, so the reads get
            // up to 2 s before the final look.
            if (_p.HasExited) { _reading.Wait(2000); return LogAt(text) != null; }
            Thread.Sleep(50);
        }
        return false;
    }

    public sealed record Outcome(int Exit, string[] Rows, string Summary, double? SummaryAt);

    public Outcome Finish(TimeSpan limit)
    {
        if (!_p.WaitForExit(limit))
        {
            Kill();
            throw new TimeoutException($"the {Role} did not end within {limit}:\n{Log}");
        }
        _reading.Wait(5000);
        var lines = _out.Where(l => l.Line.TrimStart().StartsWith('{')).ToArray();
        // With no winner line this is the default tuple, whose Line is null; the null tests below
        // turn that into an empty Summary and a null SummaryAt.
        var summary = lines.LastOrDefault(l => l.Line.Contains("\"winner\""));
        return new Outcome(_p.ExitCode, lines.Where(l => !l.Line.Contains("\"winner\"")).Select(l => l.Line.Trim()).ToArray(),
            summary.Line?.Trim() ?? "", summary.Line == null ? null : summary.At);
    }

    public void Kill() { try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }

    public void Dispose()
    {
        Kill();
        _p.Dispose();
    }

    /// <summary>
    /// Takes the text after the key up to a comma, quote or closing brace: "living":3} gives 3. A
    /// missing key gives an empty string.
    /// </summary>
    public static string Field(string summary, string key) =>
        System.Text.RegularExpressions.Regex.Match(summary, $"\"{key}\":\"?([^,\"}}]*)").Groups[1].Value;
}
