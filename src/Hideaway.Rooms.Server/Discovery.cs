using System.Net;
using Hideaway.Rooms.Lan;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>Answers the local network's look for room servers (when the settings allow) with this server's port.</summary>
public sealed partial class RoomServer
{
    private const int DiscoveryAnswersPerSecond = 20;
    private readonly object _discoveryGate = new();
    private double _discoverySecond;
    private int _discoveryAnswers;
    private byte[]? _discoveryAnswer;

    /// <summary>Discovery requests answered so far.</summary>
    public long DiscoveryAnswers => Interlocked.Read(ref _answered);
    private long _answered;

    // receive thread of a socket: the answer to send back, or null for a datagram that gets none
    internal byte[]? DiscoveryAnswer(IPEndPoint from, NetDataReader r)
    {
        if (!_settings.AnswerDiscovery || !_running || _draining) return null;
        if (!LanDiscovery.TryReadRequest(r, out var appId, out var version)) return null;
        if (appId != _settings.AppId || version != _settings.AppVersion) return null;
        lock (_discoveryGate)
        {
            // a flood of requests gets a few answers a second, not one each
            var now = Now;
            if (now - _discoverySecond >= 1) { _discoverySecond = now; _discoveryAnswers = 0; }
            if (++_discoveryAnswers > DiscoveryAnswersPerSecond) return null;
            _discoveryAnswer ??= LanDiscovery.Answer(_settings.AppId, _settings.AppVersion, Port, MachineName());
        }
        if (_discoveryAnswer == null) return null;
        Interlocked.Increment(ref _answered);
        return _discoveryAnswer;
    }

    private static string MachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return ""; }
    }
}
