using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using Hideaway.Rooms.Lan;

namespace Hideaway.Game.Online;

/// <summary>Where this device plays through: the configured room service, a game found on the local network, or itself.</summary>
public enum ServiceKind { Configured, Lan, Itself }

/// <summary>
/// Which room service to connect to. The configured one comes first; when it does not answer (nothing serves it on
/// this machine, or a connection to it timed out) the game looks for another game on the local network, and only
/// when none answers does it start a room server of its own. One line says which it came to.
/// </summary>
internal sealed class ServiceLookup
{
    private LanFinder? _finder;
    private Action<LanGame?>? _then;

    public ServiceKind Kind { get; private set; } = ServiceKind.Configured;
    public bool Looking => _finder != null;
    /// <summary>Whether the local network was looked at before this connection.</summary>
    public bool Looked { get; private set; }

    /// <summary>Looks on the local network only in the program, which brings the room server (never in tests).</summary>
    public static bool MayLook(RoomServiceSettings s) => s.LanSearchMs > 0 && EmbeddedRoomServer.Starter != null;

    /// <summary>The configured service is this machine and nothing serves it: looking elsewhere first costs no time-out.</summary>
    public static bool NothingServesHere(RoomServiceSettings s) =>
        EmbeddedRoomServer.Running == null && EmbeddedRoomServer.IsThisMachine(s.Address) && PortFree(s.Port);

    public void Look(RoomServiceSettings s, ILog log, Action<LanGame?> then)
    {
        Stop();
        log.Info($"room service: nothing answers at {s.Address}:{s.Port}; looking for a game on the local network");
        _then = then;
        Looked = true;
        _finder = new LanFinder(s.AppId, s.EffectiveAppVersion, s.Port, s.LanSearchMs / 1000.0);
        _finder.Start();
    }

    /// <summary>Once a frame: hands over the first game found, or null once the search time is over.</summary>
    public void Poll()
    {
        var f = _finder;
        if (f == null) return;
        f.Poll();
        if (f.Found.Count == 0 && !f.Done) return;
        var found = f.Found.Count > 0 ? f.Found[0] : null;
        var then = _then;
        Stop();
        then?.Invoke(found);
    }

    public void Stop()
    {
        _finder?.Dispose();
        _finder = null;
        _then = null;
    }

    public void Chose(ServiceKind kind) => Kind = kind;

    /// <summary>A new connection attempt: nothing looked at yet.</summary>
    public void Reset() { Stop(); Looked = false; Kind = ServiceKind.Configured; }

    /// <summary>The one line that says where this device plays through.</summary>
    public static string Line(ServiceKind kind, string address, int port, string name = "", bool looked = true) => kind switch
    {
        ServiceKind.Itself when !looked => Ui.L($"No room service answered: this game serves rooms itself (port {port}).",
            $"房间服务没有应答：本游戏自己提供房间（端口 {port}）。"),
        ServiceKind.Lan => Ui.L($"Found a game on this network at {address}:{port}{(name.Length > 0 ? $" ({name})" : "")}: playing through it.",
            $"在本地网络上找到了 {address}:{port}{(name.Length > 0 ? $"（{name}）" : "")} 的游戏，通过它联机。"),
        ServiceKind.Itself => Ui.L($"No room service answered and no game was found on this network: this game serves rooms itself (port {port}).",
            $"房间服务没有应答，本地网络上也没有游戏：本游戏自己提供房间（端口 {port}）。"),
        _ => Ui.L($"Playing through the room service at {address}:{port}.", $"通过 {address}:{port} 的房间服务联机。"),
    };

    private static bool PortFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ExclusiveAddressUse = true };
            probe.Bind(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
