using Microsoft.Extensions.Logging;

namespace Hideaway.Rooms.Cluster;

/// <summary>
/// Orleans' warnings and errors in the server's log, one line each and without stack traces. A fault that lasts
/// (a dead node's address, a Redis that is away) makes Orleans say the same thing many times a second: each kind of
/// line (category and event) is written once, then held back for <see cref="WindowMs"/>, and one line a window says
/// how many like it were left out.
/// </summary>
internal sealed class OrleansLog : ILoggerProvider
{
    public const int WindowMs = 30_000;
    private readonly Action<string> _log;
    private readonly Func<long> _nowMs;
    private readonly Dictionary<(string, int), Kind> _kinds = new();
    private readonly Timer? _flush;

    private sealed class Kind
    {
        public long WrittenAt;
        public int LeftOut;
        public string Sample = "";
    }

    public OrleansLog(Action<string> log, Func<long>? nowMs = null)
    {
        _log = log;
        _nowMs = nowMs ?? (() => Environment.TickCount64);
        if (nowMs == null) _flush = new Timer(_ => Flush(), null, 5000, 5000);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName[(categoryName.LastIndexOf('.') + 1)..]);

    // the node's silos come and go and each one's logging disposes its providers: this one outlives them
    public void Dispose() { }

    public void Close() => _flush?.Dispose();

    internal void Write(LogLevel level, string category, int eventId, string message)
    {
        if (message.StartsWith("Note: ", StringComparison.Ordinal)) return; // advice about the GC mode, not a fault
        message = message.ReplaceLineEndings(" ");
        // Orleans puts whole exceptions into some messages: their stack adds nothing to a line
        var stack = message.IndexOf("   at ", StringComparison.Ordinal);
        if (stack > 0) message = message[..stack].TrimEnd();
        if (message.Length > 300) message = message[..300] + "…";
        var line = $"orleans {level.ToString().ToLowerInvariant()} ({category}): {message}";
        lock (_kinds)
        {
            var now = _nowMs();
            if (!_kinds.TryGetValue((category, eventId), out var k)) _kinds[(category, eventId)] = k = new Kind { WrittenAt = long.MinValue / 2 };
            if (now - k.WrittenAt < WindowMs)
            {
                k.LeftOut++;
                k.Sample = line;
                return;
            }
            if (k.LeftOut > 0) line += $" ({k.LeftOut} more of this kind left out in the last {(now - k.WrittenAt) / 1000} s)";
            k.LeftOut = 0;
            k.WrittenAt = now;
        }
        _log(line);
    }

    /// <summary>Reports the kinds whose window is over with lines left out; each starts a new window with its report.</summary>
    internal void Flush()
    {
        List<string>? reports = null;
        lock (_kinds)
        {
            var now = _nowMs();
            foreach (var k in _kinds.Values)
            {
                if (k.LeftOut == 0 || now - k.WrittenAt < WindowMs) continue;
                (reports ??= new()).Add($"{k.Sample} (the last of {k.LeftOut} of this kind left out in the last {(now - k.WrittenAt) / 1000} s)");
                k.LeftOut = 0;
                k.WrittenAt = now;
            }
        }
        if (reports != null) foreach (var r in reports) _log(r);
    }

    private sealed class Logger(OrleansLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var msg = formatter(state, exception);
            if (exception != null) msg += $" ({exception.GetType().Name}: {exception.Message})";
            owner.Write(logLevel, category, eventId.Id, msg);
        }
    }
}
