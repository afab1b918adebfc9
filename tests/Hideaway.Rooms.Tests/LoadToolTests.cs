using System.Text.Json;
using Hideaway.Rooms.Server;
using Hideaway.Tools.RoomLoad;

namespace Hideaway.Rooms.Tests;

/// <summary>The load tool's server list, cross-node pairing and summary line, against real in-process servers.</summary>
public sealed class LoadToolTests
{
    [Theory]
    [InlineData("--servers a:1,b:2", "a:1 b:2", false, false, null)]
    [InlineData("--servers a:1,b:2,c:3 --cross-node --json", "a:1 b:2 c:3", true, true, null)]
    [InlineData("--server h:5055 --json out.json --pairs 3", "h:5055", false, true, "out.json")]
    [InlineData("--json --pairs 3", "127.0.0.1:5055", false, true, null)]
    public void Options_name_the_servers_and_the_summary(string args, string servers, bool crossNode, bool jsonLine, string? file)
    {
        var (o, line, json) = LoadOptions.Parse(args.Split(' '));
        Assert.Equal(servers, string.Join(" ", o.Servers.Select(s => $"{s.Host}:{s.Port}")));
        Assert.Equal(crossNode, o.CrossNode);
        Assert.Equal(jsonLine, line);
        Assert.Equal(file, json);
    }

    /// <summary>
    /// The rows are a missing port, a port that is not a number, a list with no entries and a port
    /// above 65535.
    /// </summary>
    [Theory]
    [InlineData("--servers a")]
    [InlineData("--servers a:1,b:x")]
    [InlineData("--servers ,")]
    [InlineData("--server a:70000")]
    public void Bad_server_lists_are_refused(string args) => Assert.Throws<FormatException>(() => LoadOptions.Parse(args.Split(' ')));

    [Fact]
    public void Pairs_spread_over_the_servers_and_cross_node_partners_never_share_one()
    {
        var (o, _, _) = LoadOptions.Parse(["--servers", "a:1,b:2,c:3", "--pairs", "9"]);
        // The flag picks one of the pair's two partners. Nine pairs over three servers must give
        // three each; without cross-node both partners get the same server, with it they never do.
        var used = Enumerable.Range(0, 9).Select(p => o.ServerFor(p, true)).ToList();
        Assert.All(o.Servers, s => Assert.Equal(3, used.Count(u => u == s)));
        Assert.All(Enumerable.Range(0, 9), p => Assert.Equal(o.ServerFor(p, true), o.ServerFor(p, false)));
        o.CrossNode = true;
        Assert.All(Enumerable.Range(0, 9), p => Assert.NotEqual(o.ServerFor(p, true), o.ServerFor(p, false)));
    }

    [Theory]
    [InlineData("lean")]
    [InlineData("client")]
    public void Bots_spread_over_two_servers_meet_there_but_not_across_independent_ones(string bots)
    {
        using var a = Server();
        using var b = Server();
        var servers = $"127.0.0.1:{a.Port},127.0.0.1:{b.Port}";

        var together = Run(servers, "--pairs", "4", "--bots", bots);
        Assert.Equal(bots, together.Bots);
        Assert.Equal(0, together.MessagesLost);
        Assert.Equal(0, a.Stats.Malformed + b.Stats.Malformed);
        Assert.Equal(8, together.Ready);
        Assert.True(together.MessagesDelivered > 0);
        Assert.Equal(2, a.Stats.RoomsCreated); // two pairs on each
        Assert.Equal(2, b.Stats.RoomsCreated);
        var line = JsonDocument.Parse(Report.JsonLine(together)).RootElement;
        Assert.Equal(["pairs", "ready", "lost", "p50Ms", "p99Ms", "maxMs", "notReady"], line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(4, line.GetProperty("pairs").GetInt32());
        Assert.Equal(8, line.GetProperty("ready").GetInt32());
        Assert.Equal(0, line.GetProperty("notReady").GetInt32());
        Assert.Equal(together.MessagesLost, line.GetProperty("lost").GetInt64());

        // two servers that share no lobby: each joiner looks for its partner's room where it is not
        var apart = Run(servers, "--pairs", "2", "--cross-node", "--setup", "1.5", "--bots", bots);
        Assert.Equal(0, apart.Ready);
        Assert.Equal(4, JsonDocument.Parse(Report.JsonLine(apart)).RootElement.GetProperty("notReady").GetInt32());
    }

    /// <summary>Busy cores alone do not make the generator the limit; its own lateness, a full machine or long collections do.</summary>
    [Theory]
    [InlineData(560, 8, 0.5, 1.0, 12.0, 0, false)]   // most of its cores busy, but it keeps up: the old mark fired here
    [InlineData(50, 2, 0.2, 1.1, 5.4, 0, false)]
    [InlineData(50, 2, 1.9, 1.1, 6.0, 0, false)]     // under 2 ms of its own is noise at any latency
    [InlineData(300, 8, 40.0, 5.0, 60.0, 0, true)]   // datagrams waited in its sockets for most of the p99
    [InlineData(300, 8, 1.0, 20.0, 60.0, 0, true)]   // it sends a third of an interval late: it cannot keep the rate
    [InlineData(690, 7, 1.0, 1.0, 60.0, 0, true)]    // every core it may run on
    [InlineData(100, 8, 1.0, 1.0, 60.0, 150, true)]  // collections stopped it for 1.5 % of the window
    public void The_generator_limits_a_run_by_its_own_lag_or_a_full_machine(double cpu, int cores, double ownLag, double sendLag, double p99, double gcMs, bool bound) =>
        Assert.Equal(bound, LoadRun.IsGeneratorBound(cpu, cores, ownLag, sendLag, 50, p99, gcMs, 10));

    private static RoomServer Server()
    {
        var s = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1, RoomListIntervalMs = 20 });
        s.Start();
        return s;
    }

    /// <summary>
    /// Puts the test's own options after short default times, runs the load to its end and returns
    /// the result. The drain time is set on the parsed options directly, and the callback throws
    /// its input away.
    /// </summary>
    private static LoadResult Run(string servers, params string[] more)
    {
        var (o, _, _) = LoadOptions.Parse(["--servers", servers, "--warmup", "0.2", "--seconds", "0.5", .. more]);
        o.DrainSeconds = 0.3;
        return new LoadRun(o, _ => { }).Run();
    }
}
