using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms.Server;
using StackExchange.Redis;

namespace Hideaway.Rooms.Cluster;

/// <summary>
/// Membership kept in a Redis every node reaches ("redis://HOST[:PORT]"): no node is special, any may die or start.
/// The connection retries by itself for as long as the node runs; losing it and getting it back are one line each.
/// </summary>
internal static class RedisMembership
{
    public const int DefaultPort = 6379;

    public static bool IsRedis(string membership) => membership.StartsWith("redis://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The Redis endpoint of a "redis://HOST[:PORT]" membership, or why it is not one.</summary>
    public static (string Host, int Port)? Parse(string membership, out string problem)
    {
        problem = "";
        var rest = membership["redis://".Length..].TrimEnd('/');
        if (rest.Contains('@'))
        {
            // a password in the address would sit on the command line, where every user of the machine sees it
            problem = "put the Redis password in the settings file (redisPassword) or HIDEAWAY_REDIS_PASSWORD, not in the membership address";
            return null;
        }
        string host = rest;
        int port = DefaultPort;
        var colon = rest.LastIndexOf(':');
        if (rest.StartsWith('['))
        {
            var close = rest.IndexOf(']');
            if (close < 0) { problem = $"membership '{membership}': unclosed ["; return null; }
            host = rest[1..close];
            if (close + 1 < rest.Length && (rest[close + 1] != ':' || !int.TryParse(rest[(close + 2)..], out port))) host = "";
        }
        else if (colon >= 0)
        {
            host = rest[..colon];
            if (!int.TryParse(rest[(colon + 1)..], out port)) host = "";
        }
        if (host.Length == 0 || host.Contains('/') || port is < 1 or > 65535)
        {
            problem = $"membership '{membership}' is not redis://HOST[:PORT]";
            return null;
        }
        return (host, port);
    }

    /// <summary>Whether this failure (to start a silo, say) comes from a Redis that does not answer.</summary>
    public static bool Unreachable(Exception e) => e switch
    {
        RedisConnectionException or RedisTimeoutException => true,
        AggregateException a => a.InnerExceptions.Any(Unreachable),
        _ => e.InnerException is { } inner && Unreachable(inner),
    };

    public static ConfigurationOptions Options(ServerSettings s, string nodeName)
    {
        var (host, port) = Parse(s.Membership, out var problem) ?? throw new ArgumentException(problem);
        var o = new ConfigurationOptions
        {
            EndPoints = { { host, port } },
            // a Redis that is down at start or goes away later is waited for, not a reason to stop
            AbortOnConnectFail = false,
            ConnectTimeout = 3000,
            SyncTimeout = 3000,
            AsyncTimeout = 3000,
            KeepAlive = 5,
            ReconnectRetryPolicy = new ExponentialRetry(500, 5000),
            ClientName = nodeName,
        };
        if (s.RedisPassword.Length > 0) o.Password = s.RedisPassword;
        return o;
    }

    /// <summary>Connects and reports the connection's losses and returns, once each, to the node's log.</summary>
    public static async Task<IConnectionMultiplexer> Connect(ConfigurationOptions options, Action<string> log)
    {
        var where = string.Join(",", options.EndPoints.Select(Show));
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        redis.ConnectionFailed += (_, e) =>
        {
            if (e.ConnectionType != ConnectionType.Interactive || Interlocked.Exchange(ref _away, 1) == 1) return;
            log($"cluster: lost the membership's Redis at {where} ({e.FailureType}); retrying");
        };
        redis.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType != ConnectionType.Interactive || Interlocked.Exchange(ref _away, 0) == 0) return;
            log($"cluster: the membership's Redis at {where} answers again");
        };
        if (!redis.IsConnected && Interlocked.Exchange(ref _away, 1) == 0)
            log($"cluster: the membership's Redis at {where} does not answer yet; retrying");
        return redis;
    }

    // for the whole process, across the connections of the silos it starts: it says once that Redis is away
    private static int _away;

    private static string Show(EndPoint e) => e switch
    {
        DnsEndPoint d => $"{d.Host}:{d.Port}",
        IPEndPoint i => i.ToString(),
        _ => e.ToString() ?? "",
    };

    /// <summary>The address other nodes reach this node's silo on: the advertised host, resolved when it is a name.</summary>
    public static IPAddress SiloAddress(string advertisedHost)
    {
        if (IPAddress.TryParse(advertisedHost, out var ip)) return ip;
        var all = Dns.GetHostAddresses(advertisedHost);
        return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault()
            ?? throw new ArgumentException($"the advertised address '{advertisedHost}' does not resolve");
    }
}
