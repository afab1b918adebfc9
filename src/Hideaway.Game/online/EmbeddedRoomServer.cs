using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Hideaway.RoomServer;

namespace Hideaway.Game;

/// <summary>The room server the game starts inside itself when the configured room service is this machine
/// and nobody serves its port yet; a second game on the machine then finds this one.</summary>
public static class EmbeddedRoomServer
{
    private static RoomServer.RoomServer? _server;
    private static readonly object Gate = new();

    /// <summary>The server this process runs, if any.</summary>
    public static RoomServer.RoomServer? Running => _server;

    /// <summary>Starts a server on the configured port when the address is this machine and the port is free.
    /// True when this process serves it (now or already).</summary>
    public static bool EnsureFor(RoomServiceSettings settings, ILog log)
    {
        lock (Gate)
        {
            if (_server != null) return true;
            if (!IsThisMachine(settings.Address)) return false;
            var s = new ServerSettings
            {
                BindAddress = settings.EmbeddedBind,
                Port = settings.Port,
                // one socket without port sharing: a port someone already serves cannot be taken twice
                Shards = 1,
                MaxClients = 64,
                AppId = settings.AppId,
                AppVersion = settings.EffectiveAppVersion,
                DisconnectTimeoutMs = settings.DisconnectTimeoutMs,
            };
            var server = new RoomServer.RoomServer(s, line => log.Info("room server: " + line));
            try { server.Start(); }
            catch (Exception e) when (e is InvalidOperationException or SocketException)
            {
                log.Info($"room service: {settings.Address}:{settings.Port} is already served on this machine");
                return false;
            }
            _server = server;
            log.Info($"room service: nothing served {settings.Address}:{settings.Port}, so this game runs a room server on {s.BindAddress}:{server.Port}");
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
