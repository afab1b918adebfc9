using System.Text.Json;
using Hideaway.Rooms;

namespace Hideaway.Rooms.Server;

public sealed class ServerSettings
{
    public string BindAddress { get; set; } = "0.0.0.0";
    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; set; } = 5055;
    /// <summary>Sockets sharing the port, each with its own receive thread; 0 = chosen from the core count.</summary>
    public int Shards { get; set; }
    public int MaxClients { get; set; } = 5000;
    /// <summary>Each socket's receive thread blocks in the read rather than asking the socket for its queue length before every datagram (one system call per datagram instead of two). Off: the network library's own receive thread.</summary>
    public bool BlockingReceive { get; set; } = true;
    /// <summary>Connections still in their handshake hold no client slot; they have a bound of their own.</summary>
    public int MaxPendingHandshakes { get; set; } = 500;
    /// <summary>A connection that has not finished its handshake by then is dropped.</summary>
    public int HandshakeTimeoutMs { get; set; } = 2000;
    /// <summary>Clients, and separately handshakes, one address may hold at once; 0 = no limit. Enough for a household behind one router.</summary>
    public int MaxClientsPerAddress { get; set; } = 16;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>
    /// Sustained packets per second a client may send, and the burst above it; the rest are dropped and counted. A
    /// whole online match sends about 10 a second on average, and at most about 55 in its busiest second (the start).
    /// </summary>
    public int MessagesPerSecond { get; set; } = 120;
    public int MessageBurst { get; set; } = 240;
    /// <summary>A client that sends more than this many times its rate within one second is disconnected; 0 = never, only cut.</summary>
    public int FloodDisconnectFactor { get; set; } = 5;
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
    /// <summary>Joins by a room name that is not there one address may make at once, and how many more it earns a minute.
    /// Hidden rooms are found only by their name, so guessing names must stay slow.</summary>
    public int WrongNamesBurst { get; set; } = 8;
    public int WrongNamesPerMinute { get; set; } = 6;
    /// <summary>How long the name of an ended hidden room is remembered, so a join by it says it ended rather than that it never was.</summary>
    public int EndedRoomMemorySeconds { get; set; } = 900;
    /// <summary>Answers discovery requests from the local network (broadcasts on this port) with this server's port.</summary>
    public bool AnswerDiscovery { get; set; }
    // size limits start from the ones the client library checks before it sends
    public int MaxPacketBytes { get; set; } = ProtocolLimits.Default.MaxPacketBytes;
    public int MaxStringLength { get; set; } = ProtocolLimits.Default.MaxStringLength;
    public int MaxArgs { get; set; } = ProtocolLimits.Default.MaxArgs;
    public int MaxPlayersPerRoom { get; set; } = ProtocolLimits.Default.MaxPlayersPerRoom;

    // ---- cluster: all off unless a silo port is given
    /// <summary>Makes this server a node of a cluster, its silo on this TCP port; 0 = one server on its own.</summary>
    public int SiloPort { get; set; }
    /// <summary>The silo's gateway port for outside cluster clients; 0 = the silo port + 1.</summary>
    public int GatewayPort { get; set; }
    /// <summary>HOST:PORT of a running node's silo, the membership's primary in localhost clustering; empty on the first node.</summary>
    public string SeedNode { get; set; } = "";
    /// <summary>Membership: "localhost" (one machine; the first node keeps the table) or "redis://HOST[:PORT]" (a Redis every node reaches; no node is special).</summary>
    public string Membership { get; set; } = "localhost";
    /// <summary>Nodes of one cluster share its id; two clusters on one network need different ones.</summary>
    public string ClusterId { get; set; } = "hideaway";
    /// <summary>The address clients are sent to for rooms on this node, HOST or HOST:PORT; empty = the bind address, or 127.0.0.1 when that is 0.0.0.0. With Redis membership the other nodes reach its silo on HOST too.</summary>
    public string AdvertisedAddress { get; set; } = "";
    /// <summary>The key that signs join tickets, the same on every node (at least 16 bytes). No default: a cluster without one does not start. The environment variable HIDEAWAY_TICKET_KEY overrides the file.</summary>
    public string TicketKey { get; set; } = "";
    /// <summary>The password of the membership's Redis, if it has one. A secret like the ticket key: HIDEAWAY_REDIS_PASSWORD overrides the file, and there is no flag.</summary>
    public string RedisPassword { get; set; } = "";
    /// <summary>How long a join ticket stays valid.</summary>
    public int TicketLifetimeMs { get; set; } = 15000;
    /// <summary>Concurrent clients across the whole cluster; 0 = only each node's own <see cref="MaxClients"/>.</summary>
    public int ClusterMaxClients { get; set; }
    /// <summary>How often a node tells the cluster its rooms and load, and how long an entry lives without that.</summary>
    public int NodeRefreshMs { get; set; } = 1000;
    public int NodeLeaseMs { get; set; } = 6000;

    public bool Clustered => SiloPort > 0;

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
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the room server program is not trimmed; the game never reads a server settings file")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "as above")]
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
                case "--blocking-receive": s.BlockingReceive = Next() switch { "on" => true, "off" => false, var v => throw new FormatException($"--blocking-receive: '{v}' is not on or off") }; break;
                case "--max-clients": s.MaxClients = NextInt(); break;
                case "--timeout-ms": s.DisconnectTimeoutMs = NextInt(); break;
                case "--max-pending": s.MaxPendingHandshakes = NextInt(); break;
                case "--handshake-ms": s.HandshakeTimeoutMs = NextInt(); break;
                case "--max-per-address": s.MaxClientsPerAddress = NextInt(); break;
                case "--rate": s.MessagesPerSecond = NextInt(); break;
                case "--burst": s.MessageBurst = NextInt(); break;
                case "--flood-factor": s.FloodDisconnectFactor = NextInt(); break;
                case "--answer-discovery": s.AnswerDiscovery = Next() switch { "on" => true, "off" => false, var v => throw new FormatException($"--answer-discovery: '{v}' is not on or off") }; break;
                case "--app-id": s.AppId = Next(); break;
                case "--app-version": s.AppVersion = Next(); break;
                case "--silo-port": s.SiloPort = NextInt(); break;
                case "--gateway-port": s.GatewayPort = NextInt(); break;
                case "--seed-node": s.SeedNode = Next(); break;
                case "--membership": s.Membership = Next(); break;
                case "--cluster-id": s.ClusterId = Next(); break;
                case "--advertised-address": s.AdvertisedAddress = Next(); break;
                case "--ticket-lifetime-ms": s.TicketLifetimeMs = NextInt(); break;
                case "--cluster-max-clients": s.ClusterMaxClients = NextInt(); break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        if (s.Port > 65535 || s.SiloPort > 65535 || s.GatewayPort > 65535) throw new FormatException("port out of range");
        // the key is a secret: from the environment or the settings file, never from the command line (other users see it there)
        var key = Environment.GetEnvironmentVariable("HIDEAWAY_TICKET_KEY");
        if (!string.IsNullOrEmpty(key)) s.TicketKey = key;
        var redisPassword = Environment.GetEnvironmentVariable("HIDEAWAY_REDIS_PASSWORD");
        if (!string.IsNullOrEmpty(redisPassword)) s.RedisPassword = redisPassword;
        return s;
    }
}
