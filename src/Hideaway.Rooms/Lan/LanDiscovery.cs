using System.Net;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Lan;

/// <summary>
/// The two datagrams of a look for room servers on the local network: a request, broadcast to the room port, and the
/// answer of each server that takes part, sent back to the asker. A request is padded so that no answer is larger than
/// what it answers: nobody can use an answering server to send more at a third party than they sent.
/// </summary>
public static class LanDiscovery
{
    public const int RequestBytes = 128;
    private const int MaxName = 40;
    private static readonly byte[] AskMagic = "HDWY-ASK"u8.ToArray();
    private static readonly byte[] AnswerMagic = "HDWY-HRE"u8.ToArray();

    public static byte[] Request(string appId, string appVersion)
    {
        var w = new NetDataWriter();
        w.Put(AskMagic);
        w.Put(appId);
        w.Put(appVersion);
        if (w.Length > RequestBytes) throw new ArgumentException("application id and version too long for a discovery request");
        var data = new byte[RequestBytes];
        Array.Copy(w.Data, data, w.Length);
        return data;
    }

    /// <summary>Reads a request; false for anything else.</summary>
    public static bool TryReadRequest(NetDataReader r, out string appId, out string appVersion)
    {
        appId = appVersion = "";
        if (r.AvailableBytes != RequestBytes || !StartsWith(r, AskMagic)) return false;
        return r.TryGetString(out appId) && r.TryGetString(out appVersion);
    }

    /// <summary>An answer naming the port to connect to and a short name of the answering machine; null if it would not fit.</summary>
    public static byte[]? Answer(string appId, string appVersion, int port, string name)
    {
        if (name.Length > MaxName) name = name[..MaxName];
        var w = new NetDataWriter();
        w.Put(AnswerMagic);
        w.Put(appId);
        w.Put(appVersion);
        w.Put(port);
        w.Put(name);
        return w.Length <= RequestBytes ? w.CopyData() : null;
    }

    public static bool TryReadAnswer(NetDataReader r, string appId, string appVersion, out int port, out string name)
    {
        port = 0;
        name = "";
        if (r.AvailableBytes > RequestBytes || !StartsWith(r, AnswerMagic)) return false;
        if (!r.TryGetString(out var id) || !r.TryGetString(out var version) || !r.TryGetInt(out port) || !r.TryGetString(out name)) return false;
        return id == appId && version == appVersion && port is > 0 and <= 65535;
    }

    private static bool StartsWith(NetDataReader r, byte[] magic)
    {
        if (r.AvailableBytes < magic.Length) return false;
        for (var i = 0; i < magic.Length; i++)
            if (r.GetByte() != magic[i]) return false;
        return true;
    }
}

/// <summary>A room server on the local network that answered.</summary>
public sealed record LanGame(IPEndPoint Endpoint, string Name);

/// <summary>
/// Looks for room servers on the local network: broadcasts a request to the room port a few times over the search and
/// collects the answers. Polled from the caller's thread; nothing blocks.
/// </summary>
public sealed class LanFinder : IDisposable
{
    private readonly NetManager _net;
    private readonly byte[] _request;
    private readonly int _port;
    private readonly IReadOnlyList<IPEndPoint> _alsoAsk;
    private readonly List<LanGame> _found = new();
    private readonly string _appId, _appVersion;
    private readonly double _searchSeconds;
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private double _nextAsk;

    /// <param name="alsoAsk">addresses asked directly as well as by broadcast (a network where broadcasts do not reach)</param>
    public LanFinder(string appId, string appVersion, int port, double searchSeconds, IEnumerable<IPEndPoint>? alsoAsk = null)
    {
        _appId = appId;
        _appVersion = appVersion;
        _port = port;
        _searchSeconds = searchSeconds;
        // 255.255.255.255 leaves by one interface only: each network's own broadcast address reaches the others
        _alsoAsk = (alsoAsk ?? []).Concat(SubnetBroadcasts().Select(a => new IPEndPoint(a, port))).Distinct().ToList();
        _request = LanDiscovery.Request(appId, appVersion);
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += OnAnswer;
        _net = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
    }

    public IReadOnlyList<LanGame> Found => _found;

    /// <summary>The search time is over, or it could not start.</summary>
    public bool Done { get; private set; }

    public void Start()
    {
        if (!_net.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) { Done = true; return; }
        _clock.Start();
        Ask();
    }

    public void Poll()
    {
        if (Done) return;
        _net.PollEvents();
        var now = _clock.Elapsed.TotalSeconds;
        if (now >= _searchSeconds) { Done = true; return; }
        if (now >= _nextAsk) Ask();
    }

    // asked a few times: one broadcast may be lost
    private void Ask()
    {
        _nextAsk = _clock.Elapsed.TotalSeconds + Math.Max(0.1, _searchSeconds / 4);
        _net.SendBroadcast(_request, _port);
        foreach (var e in _alsoAsk) _net.SendUnconnectedMessage(_request, e);
    }

    private void OnAnswer(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (!LanDiscovery.TryReadAnswer(reader, _appId, _appVersion, out var port, out var name)) return;
        var at = new IPEndPoint(from.Address, port);
        if (_found.Any(f => f.Endpoint.Equals(at))) return;
        _found.Add(new LanGame(at, name));
    }

    public void Dispose() => _net.Stop();

    /// <summary>The broadcast address of every IPv4 network this machine is on (not loopback).</summary>
    public static IEnumerable<IPAddress> SubnetBroadcasts()
    {
        var list = new List<IPAddress>();
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                foreach (var u in nic.GetIPProperties().UnicastAddresses)
                {
                    if (u.Address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || IPAddress.IsLoopback(u.Address)) continue;
                    var ip = u.Address.GetAddressBytes();
                    var mask = u.IPv4Mask.GetAddressBytes();
                    if (mask.Length != 4 || mask.All(b => b == 0)) continue;
                    for (var i = 0; i < 4; i++) ip[i] = (byte)(ip[i] | ~mask[i]);
                    list.Add(new IPAddress(ip));
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return list;
    }
}
