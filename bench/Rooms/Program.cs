using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hideaway.Bench.Rooms;
using Hideaway.Rooms.Server;
using Hideaway.Tools.RoomLoad;

// Subcommands run the servers in child processes so that their CPU and memory can be read on their own.
if (args.Length > 0 && args[0] == "serve-rooms") return ServeRooms(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 0, args.Length > 3 ? int.Parse(args[3]) : 0);
// The socket count has no default here as it has for serve-rooms; StartSelf passes it to both.
if (args.Length > 0 && args[0] == "serve-relay") return ServeRelay(int.Parse(args[1]), int.Parse(args[2]));
if (args.Length > 0 && args[0] == "flood") return Flood(args[1..]);
if (args.Length > 0 && args[0] == "cluster") return ClusterBench.Execute(args[1..]);

var counts = new List<int> { 1000, 4000 };
double seconds = 15;
string? outFile = null;
// the socket count the server picks by itself on the 8-core machine the goals are set for (0 = this machine's pick)
var shards = 8;
var rounds = 2;
var botThreads = 0; // 0: the load tool's own choice, one per 500 clients, 2 to 8
var allocTypes = false; // sample the server's allocations by type over the window (it allocates a little itself)
var bots = BotKind.Lean;
string serverCores = "0-3", botCores = "4-11";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clients": counts = args[++i].Split(',').Select(int.Parse).ToList(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--out": outFile = args[++i]; break;
        case "--shards": shards = int.Parse(args[++i]); break;
        case "--rounds": rounds = int.Parse(args[++i]); break;
        case "--server-cores": serverCores = args[++i]; break;
        case "--bot-cores": botCores = args[++i]; break;
        case "--bot-threads": botThreads = int.Parse(args[++i]); break;
        case "--alloc-types": allocTypes = true; break;
        case "--bots": bots = args[++i] == "client" ? BotKind.Client : BotKind.Lean; break;
        case "--server-gc": Environment.SetEnvironmentVariable("ROOMSBENCH_SERVER_GC", "1"); break;
        case "--engine-receive": Environment.SetEnvironmentVariable("ROOMSBENCH_ENGINE_RECEIVE", "1"); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}\nusage: RoomsBench [--clients 1000,4000] [--seconds 15] [--rounds 2] [--shards N (default 8, 0 = the server's own pick)] [--server-cores 0-3] [--bot-cores 4-11] [--bot-threads N] [--bots lean|client] [--alloc-types] [--server-gc] [--engine-receive] [--out FILE]\n       RoomsBench flood [--pid P --port N] [--protocol V]\n       RoomsBench cluster [--clients N] [--seconds S] [--rounds R] [--cores N]");
            return 2;
    }
}

// the load generator runs pinned to its own cores, the server and the relay to theirs
if (Environment.GetEnvironmentVariable("ROOMSBENCH_PINNED") == null)
{
    // taskset sets the affinity before the runtime starts, so the thread pool and the collector
    // size themselves to the pinned cores.
    var psi = new ProcessStartInfo("taskset") { UseShellExecute = false };
    psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(botCores);
    foreach (var a in SelfCommand()) psi.ArgumentList.Add(a);
    foreach (var a in args) psi.ArgumentList.Add(a);
    // Marks the copy as pinned. Without it the copy would take this branch again and start yet
    // another process.
    psi.Environment["ROOMSBENCH_PINNED"] = "1";
    using var pinned = Process.Start(psi)!;
    pinned.WaitForExit();
    return pinned.ExitCode;
}

var sockets = shards > 0 ? shards : Math.Clamp(Environment.ProcessorCount, 1, 8); // 0: what the server picks by itself
var machine = File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal));
Console.WriteLine($"{machine} processors, load {File.ReadAllText("/proc/loadavg").Trim()}; server and relay with {sockets} sockets on cores {serverCores}, load generator ({(bots == BotKind.Lean ? "lean bots" : "game clients")}) on cores {botCores}; {rounds} rounds, interleaved");
var results = new List<(List<Point> relay, List<Point> rooms)>();
foreach (var clients in counts)
{
    var relay = new List<Point>();
    var rooms = new List<Point>();
    for (int round = 0; round < rounds; round++)
    {
        // alternate which goes first, so that a drift in the machine's load falls on both
        foreach (var serve in round % 2 == 0 ? new[] { "serve-relay", "serve-rooms" } : new[] { "serve-rooms", "serve-relay" })
        {
            var p = Measure(serve, sockets, clients, seconds, serverCores, botThreads, bots, allocTypes);
            (serve == "serve-relay" ? relay : rooms).Add(p);
        }
    }
    results.Add((relay, rooms));
}

var md = Markdown(results);
Console.WriteLine();
Console.WriteLine(md);
if (outFile != null)
{
    File.WriteAllText(outFile, md);
    // The tuples are projected to an anonymous type because the serializer skips fields by
    // default, and tuple elements are fields.
    File.WriteAllText(Path.ChangeExtension(outFile, ".json"), JsonSerializer.Serialize(results.Select(r => new { r.relay, r.rooms }), new JsonSerializerOptions { WriteIndented = true }));
}
return 0;

static Point Measure(string serve, int sockets, int clients, double seconds, string serverCores, int botThreads, BotKind bots, bool allocTypes)
{
    using var child = StartSelf(serve, 0, sockets, serverCores);
    var tail = new Queue<string>();
    var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
    using var stats = new System.Collections.Concurrent.BlockingCollection<string>();
    child.OutputDataReceived += (_, e) =>
    {
        if (e.Data == null) return;
        if (e.Data.StartsWith("stats ", StringComparison.Ordinal)) { stats.Add(e.Data); return; }
        if (e.Data.StartsWith("allocated ", StringComparison.Ordinal)) { Console.WriteLine("   " + e.Data); return; }
        if (!listening.Task.IsCompleted && ListeningPort(e.Data) is { } at) listening.TrySetResult(at);
        lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 20) tail.Dequeue(); }
    };
    child.BeginOutputReadLine();
    if (!listening.Task.Wait(30_000)) throw new InvalidOperationException($"{serve} did not say its port");
    var port = listening.Task.Result;
    Thread.Sleep(1000); // let it warm up
    var target = serve == "serve-relay" ? "relay" : "room server";
    var options = new LoadOptions { Port = port, Pairs = clients / 2, Seconds = seconds, Target = target, ServerPid = child.Id, Threads = botThreads, Bots = bots };
    Console.WriteLine($"-- {target} with {clients} clients (pid {child.Id})");
    long[] Read() { child.StandardInput.WriteLine("stats"); return stats.Take().Split(' ').Skip(1).Select(long.Parse).ToArray(); }
    long[] a = [], b = [];
    long drops0 = 0, drops1 = 0, machine0 = 0, machine1 = 0;
    // with --alloc-types the generator's own allocations are sampled too (its byte count then includes the sampler's)
    using var botSampler = allocTypes ? new AllocationSampler() : null;
    var run = new LoadRun(options, l => Console.WriteLine("   " + l))
    {
        WindowStarted = () => { a = Read(); drops0 = UdpDrops.OnPort(port); machine0 = UdpDrops.Machine(); if (allocTypes) child.StandardInput.WriteLine("allocs-on"); botSampler?.Start(); },
        WindowEnded = () => { b = Read(); drops1 = UdpDrops.OnPort(port); machine1 = UdpDrops.Machine(); if (allocTypes) child.StandardInput.WriteLine("allocs"); },
    };
    var result = run.Run();
    if (botSampler != null) foreach (var (type, bytes) in botSampler.Stop().Take(8)) Console.WriteLine($"   generator allocated {bytes} {type}");
    var dropsAll = UdpDrops.OnPort(port); // since the server's sockets opened: set-up and drain included
    Console.WriteLine("   " + Report.Describe(result));
    child.StandardInput.Close(); // the child stops when its input ends
    if (!child.WaitForExit(10_000)) child.Kill();
    lock (tail) foreach (var line in tail.TakeLast(3)) Console.WriteLine("   | " + line);
    var relayed = b[1] - a[1];
    var point = new Point(result, relayed > 0 ? Math.Round((double)(b[0] - a[0]) / relayed, 2) : 0, (b[0] - a[0]) / 1e6 / result.WindowSeconds, b[2] - a[2], b[4] - a[4], result.GeneratorBound, b[5] < 0 || relayed == 0 ? -1 : Math.Round((double)(b[5] - a[5]) / relayed, 3),
        drops1 - drops0, dropsAll, machine1 - machine0, (b[6] - a[6]) / 1000.0);
    Console.WriteLine($"   server allocated {point.AllocatedMbPerSecond:F2} MB/s, {point.BytesPerRelayed} B per relayed message, {point.Gen0} gen0 and {point.Gen2} gen2 collections pausing {point.ServerGcPauseMs:F1} ms{(point.HandlerBytesPerRelayed >= 0 ? $", packet handling {point.HandlerBytesPerRelayed} B per relayed message" : "")}; kernel drops on the server's sockets {point.ServerDrops} in the window, {point.ServerDropsAll} in all, on every socket of the machine {point.MachineDrops} in the window{(point.GeneratorBound ? "; the load generator is the bottleneck here" : "")}");
    return point;
}

// the port a child serves on, from its first line ("room server on 41234 with ...", "relay on 41234 with ...")
static int? ListeningPort(string line)
{
    foreach (var lead in new[] { "room server on ", "relay on " })
        if (line.StartsWith(lead, StringComparison.Ordinal) && int.TryParse(line[lead.Length..].Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var p)) return p;
    return null;
}

// Gives the command line that starts this program again. Under the dotnet host the process path is
// the host itself and the assembly has to follow as its first argument; a native launcher is
// enough alone.
static IEnumerable<string> SelfCommand()
{
    var self = typeof(RoomRelay).Assembly.Location;
    var host = Environment.ProcessPath!;
    if (Path.GetFileNameWithoutExtension(host) == "dotnet") return [host, self];
    return [host];
}

// flood [--pid P --port N --protocol V]: against a running server, or a room server child with the server's own socket count
static int Flood(string[] args)
{
    int pid = 0, port = 0; ushort protocol = Hideaway.Rooms.Op.ProtocolVersion;
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--pid": pid = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--port": port = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--protocol": protocol = ushort.Parse(args[++i], CultureInfo.InvariantCulture); break;
            default: Console.Error.WriteLine("usage: RoomsBench flood [--pid P --port N] [--protocol V]"); return 2;
        }
    }
    Process? child = null;
    if (pid == 0)
    {
        child = StartSelf("serve-rooms", 0, 0, null, "16"); // the default per-address limit
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            Console.WriteLine("   | " + e.Data);
            if (ListeningPort(e.Data) is { } at) listening.TrySetResult(at);
        };
        child.BeginOutputReadLine();
        if (!listening.Task.Wait(30_000)) { Console.Error.WriteLine("the server did not say its port"); return 1; }
        port = listening.Task.Result;
        pid = child.Id;
    }
    Console.WriteLine($"{Environment.ProcessorCount} processors, load {File.ReadAllText("/proc/loadavg").Trim()}, server pid {pid} on port {port}");
    Floods.Run(pid, port, protocol, l => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss} {l}"));
    if (child != null)
    {
        child.StandardInput.Close();
        if (!child.WaitForExit(10_000)) child.Kill();
        child.Dispose();
    }
    return 0;
}

// Starts this program in a server role, as in "taskset -c 0-3 host serve-rooms 27100 8". The
// arguments are positional, so their order here must match the indexes read by the subcommands at
// the top.
static Process StartSelf(string serve, int port, int shards, string? cores = null, params string[] more)
{
    var psi = new ProcessStartInfo(cores != null ? "taskset" : SelfCommand().First());
    if (cores != null) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(cores); foreach (var a in SelfCommand()) psi.ArgumentList.Add(a); }
    else foreach (var a in SelfCommand().Skip(1)) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add(serve);
    psi.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
    psi.ArgumentList.Add(shards.ToString(CultureInfo.InvariantCulture));
    foreach (var m in more) psi.ArgumentList.Add(m);
    // --server-gc: the relay and the server collect with the server collector (one heap per core, in parallel)
    if (Environment.GetEnvironmentVariable("ROOMSBENCH_SERVER_GC") == "1") psi.Environment["DOTNET_gcServer"] = "1";
    // This environment belongs to the child's start info, so the removal leaves the parent's
    // switch in place for the next child.
    psi.Environment.Remove("ROOMSBENCH_SERVER_GC");
    // --engine-receive: both read their sockets on the network library's own receive threads (blocking receive off);
    // the child sees the variable, which it inherits
    psi.RedirectStandardInput = true;
    // Both streams are the control channel: commands go in, answers and log lines come out.
    // Whoever calls this has to read the output.
    psi.RedirectStandardOutput = true;
    psi.UseShellExecute = false;
    return Process.Start(psi)!;
}

// "stats" on the input: bytes allocated, messages relayed, collections so far, and what packet handling allocated (-1: not counted)
// "allocs-on" starts sampling what is allocated by type, "allocs" stops it and prints the types
static void AnswerStats(Func<long> relayed, Func<long>? handlerBytes = null)
{
    // Keeps a server role alive: it blocks the main thread while the server's own threads work,
    // and returns when the input ends.
    string? line;
    using var sampler = new AllocationSampler();
    // ReadLine gives null once the parent closes the pipe or exits, so a server does not outlive
    // its benchmark.
    while ((line = Console.ReadLine()) != null)
    {
        // The order of the numbers is a contract with the indexes in Measure; new ones belong at
        // the end. Pauses go out in microseconds, so 12500 here becomes 12.5 ms there.
        if (line == "stats")
            Console.WriteLine($"stats {GC.GetTotalAllocatedBytes(true)} {relayed()} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {handlerBytes?.Invoke() ?? -1} {(long)GC.GetTotalPauseDuration().TotalMicroseconds}");
        else if (line == "allocs-on") sampler.Start();
        else if (line == "allocs")
        {
            // Measure recognises these lines by their first word and prints them as they come.
            foreach (var (type, bytes) in sampler.Stop().Take(12)) Console.WriteLine($"allocated {bytes} {type}");
        }
    }
}

static int ServeRooms(int port, int shards, int perAddress)
{
    var settings = new ServerSettings { BindAddress = "127.0.0.1", Port = port, Shards = shards, MaxClients = 40_000, MaxClientsPerAddress = perAddress, BlockingReceive = Environment.GetEnvironmentVariable("ROOMSBENCH_ENGINE_RECEIVE") != "1" };
    long lines = 0;
    using var server = new RoomServer(settings, _ => Interlocked.Increment(ref lines)); // logging counted, not printed
    server.Start();
    Console.WriteLine($"room server on {server.Port} with {server.ShardCount} sockets, receive buffers {server.SocketReceiveBufferBytes / 1024} KiB, {(server.BlockingReceive ? "blocking receive" : "the library's receive threads")}");
    AnswerStats(() => server.Stats.Relayed, () => server.Stats.HandlerAllocatedBytes);
    Console.WriteLine($"rooms {server.RoomCount}, relayed {server.Stats.Relayed}, rejected {server.Stats.Rejected}, malformed {server.Stats.Malformed}, log lines {Interlocked.Read(ref lines)}");
    server.Stop();
    return 0;
}

static int ServeRelay(int port, int sockets)
{
    var relay = new RoomRelay();
    // The relay has no pick of its own, so 0 sockets becomes 1. A port that cannot be bound ends
    // the child with code 1.
    if (!relay.Start(port, Math.Max(1, sockets), blockingReceive: Environment.GetEnvironmentVariable("ROOMSBENCH_ENGINE_RECEIVE") != "1")) { Console.WriteLine($"cannot listen on {port}"); return 1; }
    Console.WriteLine($"relay on {relay.Port} with {Math.Max(1, sockets)} sockets, receive buffers {relay.ReceiveBuffer / 1024} KiB, {(relay.BlockingReceive ? "blocking receive" : "the library's receive threads")}");
    // No handler count is passed, so the sixth number is -1 and the relay's cell for it stays
    // blank in the table.
    AnswerStats(() => relay.Relayed);
    relay.Stop();
    return 0;
}

static string Markdown(List<(List<Point> relay, List<Point> rooms)> results)
{
    var sb = new StringBuilder();
    foreach (var (relayRuns, roomRuns) in results)
    {
        var first = relayRuns[0].Load;
        sb.AppendLine($"#### {first.Clients} clients ({first.Clients / 2} pairs), {first.WindowSeconds:F0} s measured, mean of {relayRuns.Count} interleaved rounds");
        sb.AppendLine();
        sb.AppendLine("| | relay | room server | room / relay |");
        sb.AppendLine("|---|---:|---:|---:|");
        // latencies past the histogram's range show as "> 2000"
        string Cell(double v, string fmt) => fmt == "ms" ? (v > 2000 ? "> 2000" : v.ToString("F2", CultureInfo.InvariantCulture)) : v.ToString(fmt, CultureInfo.InvariantCulture);
        void Row(string name, Func<Point, double> f, string fmt, bool ratio = false)
        {
            var a = relayRuns.Average(f);
            var b = roomRuns.Average(f);
            sb.AppendLine($"| {name} | {Cell(a, fmt)} | {Cell(b, fmt)} | {(ratio && a > 0 ? (b / a).ToString("F2", CultureInfo.InvariantCulture) : "")} |");
        }
        Row("clients ready", p => p.Load.Ready, "F0");
        Row("pairs ready", p => p.Load.RoomsHeld, "F0");
        Row("messages delivered per second (reliable + positions)", p => p.Load.DeliveredPerSecond, "F0");
        Row("reliable messages lost", p => p.Load.MessagesLost, "F0");
        Row("positions delivered / sent, %", p => p.Load.PositionsSent > 0 ? 100.0 * p.Load.PositionsDelivered / p.Load.PositionsSent : 0, "F2");
        Row("latency p50, ms", p => p.Load.P50Ms, "ms");
        Row("latency p99, ms", p => p.Load.P99Ms, "ms", ratio: true);
        Row("latency max, ms", p => p.Load.MaxMs, "ms");
        Row("server CPU, % of one core", p => p.Load.ServerCpuPercent, "F1", ratio: true);
        Row("server CPU per delivered message, µs", p => p.Load.ServerCpuMicrosPerMessage, "F2", ratio: true);
        Row("server bytes allocated per relayed message", p => p.BytesPerRelayed, "F2");
        Row("server allocation, MB/s", p => p.AllocatedMbPerSecond, "F2");
        sb.AppendLine($"| of which packet handling (receive threads), B per relayed message | | {(roomRuns.All(p => p.HandlerBytesPerRelayed >= 0) ? roomRuns.Average(p => p.HandlerBytesPerRelayed).ToString("F3", CultureInfo.InvariantCulture) : "")} | |");
        Row("server gen0 collections in the window", p => p.Gen0, "F0");
        Row("server GC pauses in the window, ms", p => p.ServerGcPauseMs, "F1");
        Row("server memory (RSS), MB", p => p.Load.ServerRssMb, "F1");
        Row("generator CPU, % of one core", p => p.Load.BotCpuPercent, "F1");
        Row("generator cores per 1,000 clients", p => p.Load.BotCoresPerThousandClients, "F3");
        Row("generator loop turn p50, ms", p => p.Load.BotLoopP50Ms, "F2");
        Row("generator loop turn p99, ms", p => p.Load.BotLoopP99Ms, "F2");
        Row("datagrams waiting in the generator's sockets, p99, ms", p => p.Load.BotReceiveLagP99Ms, "F2");
        Row("generator sends late, p99, ms", p => p.Load.BotSendLagP99Ms, "F2");
        Row("each generator thread waiting for a core, ms per second", p => p.Load.BotRunQueueWaitMsPerSecond, "F1");
        Row("generator GC pauses in the window, ms", p => p.Load.BotGcPauseMs, "F1");
        Row("generator bytes allocated per delivered message", p => p.Load.BotBytesPerMessage, "F2");
        Row("disconnects", p => p.Load.Disconnects, "F0");
        Row("kernel receive drops on the server's sockets, window", p => p.ServerDrops, "F0");
        Row("kernel receive drops on the server's sockets, whole run", p => p.ServerDropsAll, "F0");
        Row("kernel receive drops on all the machine's sockets, window", p => p.MachineDrops, "F0");
        var bound = relayRuns.Concat(roomRuns).Count(p => p.GeneratorBound);
        sb.AppendLine();
        if (bound > 0) sb.AppendLine($"**The load generator is the bottleneck at this point** in {bound} of {relayRuns.Count + roomRuns.Count} runs (datagrams waited in its sockets for a quarter of the latency p99 or more, it sent a quarter of an interval late, it used every core it had, or its collections stopped it for 1 % of the window or more): the latencies here are partly the generator's.");
        sb.AppendLine($"Load average at the end of the windows: relay {string.Join("; ", relayRuns.Select(p => p.Load.LoadAverage))}; rooms {string.Join("; ", roomRuns.Select(p => p.Load.LoadAverage))}.");
        sb.AppendLine();
    }
    return sb.ToString();
}

/// <summary>One load run and what the server process said of its own allocations over the window.</summary>
public sealed record Point(LoadResult Load, double BytesPerRelayed, double AllocatedMbPerSecond, long Gen0, long Gen2, bool GeneratorBound, double HandlerBytesPerRelayed,
    long ServerDrops, long ServerDropsAll, long MachineDrops, double ServerGcPauseMs);
