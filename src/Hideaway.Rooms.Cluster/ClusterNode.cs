using System.Net;
using Hideaway.Rooms.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Hideaway.Rooms.Cluster;

/// <summary>One node of a cluster: an Orleans silo, and the room server whose lobby is the cluster's.</summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private IHost _host;
    private readonly ServerSettings _settings;
    private readonly Action<string> _log;
    private readonly OrleansLog _orleansLog; // one for every silo this node runs, so that a repeated fault stays one line
    public RoomServer Server { get; }
    public ClusterDirectory Directory { get; }

    private ClusterNode(IHost host, Task<string> lost, ServerSettings settings, Action<string> log, OrleansLog orleansLog, RoomServer server, ClusterDirectory directory)
    {
        _host = host; Lost = lost; _settings = settings; _log = log; _orleansLog = orleansLog; Server = server; Directory = directory;
    }

    /// <summary>Why these settings cannot make a node, or null.</summary>
    public static string? Problem(ServerSettings s)
    {
        if (s.TicketKey.Length == 0) return "cluster mode needs a ticket key (the same on every node): set ticketKey in the settings file or HIDEAWAY_TICKET_KEY";
        if (System.Text.Encoding.UTF8.GetByteCount(s.TicketKey) < TicketSigner.MinKeyBytes) return $"the ticket key needs at least {TicketSigner.MinKeyBytes} bytes";
        if (RedisMembership.IsRedis(s.Membership))
        {
            if (RedisMembership.Parse(s.Membership, out var why) == null) return why;
        }
        else if (!string.Equals(s.Membership, "localhost", StringComparison.OrdinalIgnoreCase))
            return $"membership '{s.Membership}' is neither localhost nor redis://HOST[:PORT]";
        if (s.SeedNode.Length > 0 && !IPEndPoint.TryParse(s.SeedNode, out _)) return $"--seed-node '{s.SeedNode}' is not HOST:PORT with a numeric address";
        if (s.TicketLifetimeMs < 1000) return "the ticket lifetime must be at least 1000 ms";
        return null;
    }

    /// <summary>The host clients are sent to: the advertised address, else the bind address, else loopback.</summary>
    public static (string Host, int? Port) Advertised(ServerSettings s)
    {
        var a = s.AdvertisedAddress;
        // A wildcard bind address is nothing a client could connect to, so loopback stands in. A
        // null port makes the directory use the server's own.
        if (a.Length == 0) return (s.BindAddress is "0.0.0.0" or "" ? "127.0.0.1" : s.BindAddress, null);
        var colon = a.LastIndexOf(':');
        // "host:5056" gives host and 5056. When the text after the last colon is not a number, the
        // whole string is taken as the host.
        if (colon > 0 && int.TryParse(a[(colon + 1)..], out var port)) return (a[..colon], port);
        return (a, null);
    }

    /// <summary>Starts the silo and then the room server. A membership Redis that does not answer yet is waited for, until <paramref name="cancel"/>.</summary>
    public static async Task<ClusterNode> StartAsync(ServerSettings s, Action<string> log, CancellationToken cancel = default)
    {
        if (Problem(s) is { } problem) throw new InvalidOperationException(problem);
        LobbyGrain.NodeLog = log;
        var orleansLog = new OrleansLog(log);
        IHost host;
        Task<string> lost;
        for (var waited = false; ; waited = true)
        {
            try
            {
                (host, lost) = await StartSilo(s, log, orleansLog);
                break;
            }
            catch (Exception e) when (RedisMembership.Unreachable(e) && !cancel.IsCancellationRequested)
            {
                if (!waited) log("cluster: the node starts once the membership's Redis answers");
                await Task.Delay(2000, cancel);
            }
        }
        var (advertisedHost, advertisedPort) = Advertised(s);
        var directory = new ClusterDirectory(host.Services.GetRequiredService<IGrainFactory>(), s, advertisedHost, advertisedPort);
        var server = new RoomServer(s, log, directory);
        try { server.Start(); }
        catch { await host.StopAsync(); host.Dispose(); throw; }
        var how = RedisMembership.IsRedis(s.Membership) ? $", membership in Redis at {s.Membership["redis://".Length..]}"
            : s.SeedNode.Length > 0 ? $", joined through {s.SeedNode}" : ", first node (membership primary)";
        log($"cluster node {directory.NodeId}: silo on port {s.SiloPort}{how}");
        if (RedisMembership.IsRedis(s.Membership) && IsLoopback(advertisedHost) && RedisMembership.Parse(s.Membership, out _) is { } r && !IsLoopback(r.Host))
            log($"cluster: this node advertises {advertisedHost} while Redis is on another machine; other machines cannot reach it: set --advertised-address");
        return new ClusterNode(host, lost, s, log, orleansLog, server, directory);
    }

    private static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Ends when the cluster has declared this node's silo dead (it was cut off for longer than the others wait): it can
    /// no longer reach the lobby, and the node has to <see cref="RejoinAsync"/> as a new member to be part of the cluster again.
    /// </summary>
    public Task<string> Lost { get; private set; }

    /// <summary>
    /// A new silo in place of one the cluster declared dead, on the same ports. The room server and its rooms stay as
    /// they are: the node's lobby talks to the cluster through the new silo, and its next report lists its rooms again.
    /// </summary>
    public async Task RejoinAsync()
    {
        var old = _host;
        using (var now = new CancellationTokenSource(TimeSpan.Zero))
        {
            try { await old.StopAsync(now.Token); } catch (Exception e) when (e is OperationCanceledException or OrleansException) { }
        }
        old.Dispose();
        var (host, lost) = await StartSilo(_settings, _log, _orleansLog);
        _host = host;
        Lost = lost;
        Directory.Rebind(host.Services.GetRequiredService<IGrainFactory>());
        _log($"cluster node {Directory.NodeId}: a new silo on port {_settings.SiloPort} has joined the cluster");
    }

    private static async Task<(IHost, Task<string>)> StartSilo(ServerSettings s, Action<string> log, OrleansLog orleansLog)
    {
        var gateway = s.GatewayPort > 0 ? s.GatewayPort : s.SiloPort + 1;
        var redis = RedisMembership.IsRedis(s.Membership);
        IPEndPoint? primary = !redis && s.SeedNode.Length > 0 ? IPEndPoint.Parse(s.SeedNode) : null;
        var (advertisedHost, _) = Advertised(s);
        var lost = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var host = new HostBuilder()
            .ConfigureLogging(l => l.ClearProviders().AddProvider(orleansLog).SetMinimumLevel(LogLevel.Warning))
            .UseOrleans(silo =>
            {
                if (redis)
                {
                    var options = RedisMembership.Options(s, $"{advertisedHost}:{s.SiloPort}");
                    silo.UseRedisClustering(o =>
                    {
                        o.ConfigurationOptions = options;
                        o.CreateMultiplexer = async o => (await RedisMembership.Connect(o.ConfigurationOptions!, log), false);
                    });
                    silo.Configure<ClusterOptions>(o => { o.ClusterId = s.ClusterId; o.ServiceId = s.ClusterId; });
                    // other nodes reach this silo on the advertised address; it listens on the bind address
                    var listen = IPAddress.Parse(s.BindAddress is "" ? "0.0.0.0" : s.BindAddress);
                    silo.Configure<EndpointOptions>(o =>
                    {
                        o.AdvertisedIPAddress = RedisMembership.SiloAddress(advertisedHost);
                        o.SiloPort = s.SiloPort;
                        o.GatewayPort = gateway;
                        o.SiloListeningEndpoint = new IPEndPoint(listen, s.SiloPort);
                        o.GatewayListeningEndpoint = new IPEndPoint(listen, gateway);
                    });
                }
                else silo.UseLocalhostClustering(s.SiloPort, gateway, primary, serviceId: s.ClusterId, clusterId: s.ClusterId);
                // a node that stops answering is declared dead in a few seconds, so its grains move on soon
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                    o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                    o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
                });
                silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
                silo.Services.AddSingleton<IFatalErrorHandler>(new DeclaredDead(lost));
            })
            .Build();
        try { await host.StartAsync(); }
        catch { host.Dispose(); throw; }
        return (host, lost.Task);
    }

    /// <summary>Graceful: clients are told, the silo leaves the cluster. Not graceful: as a crash, as far as a process can.</summary>
    public async Task StopAsync(bool graceful = true)
    {
        // The server goes first, while the silo is still up and grain calls can get through.
        Server.Stop(graceful);
        // Zero cancels the token at once, so the host skips an orderly wind-down; the resulting
        // cancellation is expected and swallowed.
        using var cts = new CancellationTokenSource(graceful ? TimeSpan.FromSeconds(10) : TimeSpan.Zero);
        try { await _host.StopAsync(cts.Token); } catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _host.Dispose();
        _orleansLog.Close();
    }

    // Orleans' own answer to being declared dead ends the process; a node instead starts its silo again
    private sealed class DeclaredDead(TaskCompletionSource<string> lost) : IFatalErrorHandler
    {
        public bool IsUnexpected(Exception exception) => true;
        public void OnFatalException(object? sender = null, string? context = null, Exception? exception = null)
        {
            // the reason without the membership table Orleans appends to it
            var why = (context ?? exception?.Message ?? "fatal error in the silo").ReplaceLineEndings(" ");
            var table = why.IndexOf(" Membership:", StringComparison.Ordinal);
            if (table > 0) why = why[..table];
            lost.TrySetResult(why.Length > 200 ? why[..200] + "…" : why);
        }
    }
}
