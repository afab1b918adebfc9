using Hideaway.Game;
using Hideaway.Rooms.Server;

namespace Hideaway;

/// <summary>The room server the game runs inside itself when nothing serves the room service on this machine.</summary>
internal sealed class EmbeddedServer(RoomServer server) : IRunningRoomServer
{
    public int Port => server.Port;
    public int ClientCount => server.ClientCount;
    public void Stop(bool graceful) => server.Stop(graceful);

    public static IRunningRoomServer Start(RoomServiceSettings settings, Action<string> log)
    {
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
            // other games on the local network that look for one find this one
            AnswerDiscovery = settings.AnswerLan,
        };
        var server = new RoomServer(s, log);
        server.Start();
        return new EmbeddedServer(server);
    }
}
