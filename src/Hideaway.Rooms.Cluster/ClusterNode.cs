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
    private readonly IHost _host;
    public RoomServer Server { get; }
    public ClusterDirectory Directory { get; }

    private ClusterNode(IHost host, RoomServer server, ClusterDirectory directory) { _host = host; Server = server; Directory = directory; }

    /// <summary>Why these settings cannot make a node, or null.</summary>
    public static string? Problem(ServerSettings s)
    {
        if (s.TicketKey.Length == 0) return "cluster mode needs a ticket key (the same on every node): set ticketKey in the settings file or HIDEAWAY_TICKET_KEY";
        if (System.Text.Encoding.UTF8.GetByteCount(s.TicketKey) < TicketSigner.MinKeyBytes) return $"the ticket key needs at least {TicketSigner.MinKeyBytes} bytes";
        if (!string.Equals(s.Membership, "localhost", StringComparison.OrdinalIgnoreCase))
            return $"membership '{s.Membership}' is not built into this program; it has localhost clustering (see the README for a production membership)";
        if (s.SeedNode.Length > 0 && !IPEndPoint.TryParse(s.SeedNode, out _)) return $"--seed-node '{s.SeedNode}' is not HOST:PORT with a numeric address";
        if (s.TicketLifetimeMs < 1000) return "the ticket lifetime must be at least 1000 ms";
        return null;
    }

    /// <summary>The host clients are sent to: the advertised address, else the bind address, else loopback.</summary>
    public static (string Host, int? Port) Advertised(ServerSettings s)
    {
        var a = s.AdvertisedAddress;
        if (a.Length == 0) return (s.BindAddress is "0.0.0.0" or "" ? "127.0.0.1" : s.BindAddress, null);
        var colon = a.LastIndexOf(':');
        if (colon > 0 && int.TryParse(a[(colon + 1)..], out var port)) return (a[..colon], port);
        return (a, null);
    }

    public static async Task<ClusterNode> StartAsync(ServerSettings s, Action<string> log)
    {
        if (Problem(s) is { } problem) throw new InvalidOperationException(problem);
        LobbyGrain.NodeLog = log;
        var gateway = s.GatewayPort > 0 ? s.GatewayPort : s.SiloPort + 1;
        IPEndPoint? primary = s.SeedNode.Length > 0 ? IPEndPoint.Parse(s.SeedNode) : null;
        var host = new HostBuilder()
            .ConfigureLogging(l => l.ClearProviders().AddProvider(new LineLoggerProvider(log)).SetMinimumLevel(LogLevel.Warning))
            .UseOrleans(silo =>
            {
                silo.UseLocalhostClustering(s.SiloPort, gateway, primary, serviceId: s.ClusterId, clusterId: s.ClusterId);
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
            })
            .Build();
        await host.StartAsync();
        var (advertisedHost, advertisedPort) = Advertised(s);
        var directory = new ClusterDirectory(host.Services.GetRequiredService<IGrainFactory>(), s, advertisedHost, advertisedPort);
        var server = new RoomServer(s, log, directory);
        try { server.Start(); }
        catch { await host.StopAsync(); host.Dispose(); throw; }
        log($"cluster node {directory.NodeId}: silo on port {s.SiloPort}{(primary != null ? $", joined through {primary}" : ", first node (membership primary)")}");
        return new ClusterNode(host, server, directory);
    }

    /// <summary>Graceful: clients are told, the silo leaves the cluster. Not graceful: as a crash, as far as a process can.</summary>
    public async Task StopAsync(bool graceful = true)
    {
        Server.Stop(graceful);
        using var cts = new CancellationTokenSource(graceful ? TimeSpan.FromSeconds(10) : TimeSpan.Zero);
        try { await _host.StopAsync(cts.Token); } catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _host.Dispose();
    }

    /// <summary>Orleans' warnings and errors go to the server's log as one line each.</summary>
    private sealed class LineLoggerProvider(Action<string> log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new LineLogger(log, categoryName);
        public void Dispose() { }
    }

    private sealed class LineLogger(Action<string> log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var msg = formatter(state, exception).ReplaceLineEndings(" ");
            if (msg.StartsWith("Note: ", StringComparison.Ordinal)) return; // advice about the GC mode, not a fault
            if (msg.Length > 300) msg = msg[..300] + "…";
            log($"orleans {logLevel.ToString().ToLowerInvariant()} ({category[(category.LastIndexOf('.') + 1)..]}): {msg}");
        }
    }
}
