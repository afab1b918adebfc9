using System.Runtime.CompilerServices;

namespace Hideaway.Rooms.Server;

/// <summary>
/// A log line that is only put together when it will be written: under a flood most lines are cut, and their text
/// (and whatever goes into it) is then never made.
/// </summary>
[InterpolatedStringHandler]
internal ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;
    public readonly bool Enabled;

    public LogLine(int literalLength, int formattedCount, RoomServer server, LogKind kind, out bool enabled)
    {
        Enabled = enabled = server.WillLog(kind);
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public LogLine(int literalLength, int formattedCount, RoomServer server, Session session, out bool enabled)
    {
        Enabled = enabled = server.WillLogReject(session);
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public string Text() => _text.ToStringAndClear();
}
