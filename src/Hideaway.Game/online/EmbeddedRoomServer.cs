using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Hideaway.Game.Online;

/// <summary>A room server running inside this process.</summary>
public interface IRunningRoomServer
{
    int Port { get; }
    int ClientCount { get; }
    void Stop(bool graceful);
}

/// <summary>Starts a room server inside this process on the settings' embedded address and port, its lines going to
/// <paramref name="log"/>. Throws <see cref="InvalidOperationException"/> or <see cref="SocketException"/> when that
/// port is served already.</summary>
public delegate IRunningRoomServer RoomServerStarter(RoomServiceSettings settings, Action<string> log);

/// <summary>The room server the game starts inside itself when the configured room service is this machine
/// and nobody serves its port yet; a second game on the machine then finds this one.</summary>
public static class EmbeddedRoomServer
{
    private static IRunningRoomServer? _server;
    private static readonly object Gate = new();

    /// <summary>How this program starts a room server: the program brings the server, the game library does not
    /// carry it. Without one (tests, benches, tools) the game never serves itself.</summary>
    public static RoomServerStarter? Starter { get; set; }

    /// <summary>The server this process runs, if any.</summary>
    public static IRunningRoomServer? Running => _server;

    /// <summary>Starts a server on the configured port when the address is this machine and the port is free.
    /// True when this process serves it (now or already).</summary>
    public static bool EnsureFor(RoomServiceSettings settings, ILog log)
    {
        lock (Gate)
        {
            if (_server != null) return true;
            if (Starter is not { } start || !IsThisMachine(settings.Address)) return false;
            IRunningRoomServer server;
            try { server = start(settings, line => log.Info("room server: " + line)); }
            catch (Exception e) when (e is InvalidOperationException or SocketException)
            {
                log.Info($"room service: {settings.Address}:{settings.Port} is already served on this machine");
                return false;
            }
            _server = server;
            log.Info($"room service: nothing served {settings.Address}:{settings.Port}, so this game runs a room server on {settings.EmbeddedBind}:{server.Port}");
            return true;
        }
    }

    /// <summary>Stops the server this process runs: gracefully when the game closes, at once in tests.</summary>
    public static void Stop(bool graceful = false)
    {
        lock (Gate)
        {
            _server?.Stop(graceful);
            _server = null;
        }
    }

    public static bool IsThisMachine(string address)
    {
        if (string.Equals(address, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(address, out var ip)) return false;
        if (IPAddress.IsLoopback(ip)) return true;
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.Equals(ip)) return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }
}
