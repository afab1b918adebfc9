using LiteNetLib;

namespace Hideaway.RoomServer;

/// <summary>
/// The network library writes its own warnings and errors (a datagram it cannot read, a failing thread) to the
/// console unless given a logger, one for the whole process. This one hands each line to the server whose socket
/// thread wrote it, through that server's log limit; a line from any other thread goes to every running server.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    private static readonly LibraryLog Instance = new();
    private static readonly object Gate = new();
    private static RoomServer[] _servers = [];
    private static INetLogger? _before;

    /// <summary>The server whose socket this thread serves.</summary>
    [ThreadStatic] internal static RoomServer? t_server;

    public static void Attach(RoomServer server)
    {
        lock (Gate)
        {
            if (_servers.Length == 0)
            {
                _before = NetDebug.Logger;
                NetDebug.Logger = Instance;
            }
            _servers = [.. _servers, server];
        }
    }

    public static void Detach(RoomServer server)
    {
        lock (Gate)
        {
            if (!_servers.Contains(server)) return;
            _servers = _servers.Where(s => s != server).ToArray();
            if (_servers.Length == 0 && NetDebug.Logger == Instance) NetDebug.Logger = _before;
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (t_server is { } mine) { mine.LibraryLine(level, str, args); return; }
        foreach (var s in Volatile.Read(ref _servers)) s.LibraryLine(level, str, args);
    }
}
