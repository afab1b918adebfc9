using System.Text.Json;
using Hideaway.Rooms;

namespace Hideaway.RoomServer;

public sealed class ServerSettings
{
    public string BindAddress { get; set; } = "0.0.0.0";
    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; set; } = 5055;
    /// <summary>Sockets sharing the port, each with its own receive thread; 0 = chosen from the core count.</summary>
    public int Shards { get; set; }
    public int MaxClients { get; set; } = 5000;
    /// <summary>Connections still in their handshake hold no client slot; they have a bound of their own.</summary>
    public int MaxPendingHandshakes { get; set; } = 500;
    /// <summary>A connection that has not finished its handshake by then is dropped.</summary>
    public int HandshakeTimeoutMs { get; set; } = 2000;
    /// <summary>Clients, and separately handshakes, one address may hold at once; 0 = no limit. Enough for a household behind one router.</summary>
    public int MaxClientsPerAddress { get; set; } = 16;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Sustained packets per second a client may send, and the burst above it.</summary>
    public int MessagesPerSecond { get; set; } = 60;
    public int MessageBurst { get; set; } = 120;
    /// <summary>How often room-list changes go to clients in the lobby.</summary>
    public int RoomListIntervalMs { get; set; } = 50;
    /// <summary>Most rooms in a lobby snapshot.</summary>
    public int MaxListedRooms { get; set; } = 500;
    /// <summary>Kept messages plus instantiations one room may hold.</summary>
    public int MaxCachedPerRoom { get; set; } = 1000;
    public int MaxViewsPerRoom { get; set; } = 1000;
    public string AppId { get; set; } = "hideaway";
    public string AppVersion { get; set; } = ReleaseVersion.Current;
    /// <summary>Rejection log lines per client per second; the rest are only counted.</summary>
    public int RejectLogsPerSecond { get; set; } = 5;
    /// <summary>Log lines per kind (connections, refusals, rooms, rejections...) per second; a line says how many more were left out.</summary>
    public int LogLinesPerSecond { get; set; } = 20;
    // size limits start from the ones the client library checks before it sends
    public int MaxPacketBytes { get; set; } = ProtocolLimits.Default.MaxPacketBytes;
    public int MaxStringLength { get; set; } = ProtocolLimits.Default.MaxStringLength;
    public int MaxArgs { get; set; } = ProtocolLimits.Default.MaxArgs;
    public int MaxPlayersPerRoom { get; set; } = ProtocolLimits.Default.MaxPlayersPerRoom;

    /// <summary>The protocol's limits with this server's settings over them.</summary>
    internal ProtocolLimits Limits
    {
        get
        {
            var d = ProtocolLimits.Default;
            return new()
            {
                MaxPacketBytes = MaxPacketBytes,
                MaxStringLength = MaxStringLength,
                MaxArgs = MaxArgs,
                MaxPlayersPerRoom = MaxPlayersPerRoom,
                MaxNameLength = d.MaxNameLength,
                MaxPathLength = d.MaxPathLength,
                MaxRoomNameLength = d.MaxRoomNameLength,
                MaxProperties = d.MaxProperties,
            };
        }
    }

    // one socket per core: under load a socket's receive thread stalls in a collection, and the fewer clients each
    // socket has, the less arrives meanwhile
    internal int EffectiveShards => Shards > 0 ? Shards : OperatingSystem.IsLinux() ? Math.Clamp(Environment.ProcessorCount, 1, 8) : 1;

    /// <summary>Reads <c>--settings file.json</c> first, then the other flags over it.</summary>
    public static ServerSettings Parse(string[] args)
    {
        var s = new ServerSettings();
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--settings")
            {
                var json = File.ReadAllText(args[i + 1]);
                s = JsonSerializer.Deserialize<ServerSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
                    ?? throw new FormatException("empty settings file");
            }
        }
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            int NextInt() { var a = args[i]; var v = Next(); return int.TryParse(v, out var n) && n >= 0 ? n : throw new FormatException($"{a}: '{v}' is not a number"); }
            switch (args[i])
            {
                case "--settings": Next(); break;
                case "--bind": s.BindAddress = Next(); break;
                case "--port": s.Port = NextInt(); break;
                case "--shards": s.Shards = NextInt(); break;
                case "--max-clients": s.MaxClients = NextInt(); break;
                case "--timeout-ms": s.DisconnectTimeoutMs = NextInt(); break;
                case "--max-pending": s.MaxPendingHandshakes = NextInt(); break;
                case "--handshake-ms": s.HandshakeTimeoutMs = NextInt(); break;
                case "--max-per-address": s.MaxClientsPerAddress = NextInt(); break;
                case "--rate": s.MessagesPerSecond = NextInt(); break;
                case "--burst": s.MessageBurst = NextInt(); break;
                case "--app-id": s.AppId = Next(); break;
                case "--app-version": s.AppVersion = Next(); break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        if (s.Port > 65535) throw new FormatException("port out of range");
        return s;
    }
}
