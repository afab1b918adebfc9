using LiteNetLib;

namespace Hideaway.Rooms.Server;

/// <summary>
/// The network library writes its own warnings and errors (a datagram it cannot read, a failing thread) to the
/// console unless given a logger, one for the whole process. This one hands each line to the server whose socket
/// thread wrote it (marked, or named after the server's port as the library names its own threads), through that
/// server's log limit; a line from any other thread goes to every running server.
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
        var servers = Volatile.Read(ref _servers);
        var mine = t_server ?? ByThreadName(servers);
        if (mine != null) { mine.LibraryLine(level, str, args); return; }
        foreach (var s in servers) s.LibraryLine(level, str, args);
    }

    // "ReceiveThread(5055)": the library's own threads carry their socket's port
    private static RoomServer? ByThreadName(RoomServer[] servers)
    {
        var name = Thread.CurrentThread.Name;
        if (name == null || !name.EndsWith(')')) return null;
        var open = name.LastIndexOf('(');
        if (open < 0 || !int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), out var port)) return null;
        foreach (var s in servers) if (s.Port == port) return s;
        return null;
    }
}
