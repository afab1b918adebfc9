using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hideaway.Bench.Rooms;
using Hideaway.RoomServer;
using Hideaway.Tools.RoomLoad;

// Subcommands run the servers in child processes so that their CPU and memory can be read on their own.
if (args.Length > 0 && args[0] == "serve-rooms") return ServeRooms(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 0, args.Length > 3 ? int.Parse(args[3]) : 0);
if (args.Length > 0 && args[0] == "serve-relay") return ServeRelay(int.Parse(args[1]));
if (args.Length > 0 && args[0] == "flood") return Flood(args[1..]);

var counts = new List<int> { 1000, 4000 };
double seconds = 15;
string? outFile = null;
// the socket count the server picks by itself on the 8-core machine the goals are set for (0 = this machine's pick)
var shards = 4;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clients": counts = args[++i].Split(',').Select(int.Parse).ToList(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--out": outFile = args[++i]; break;
        case "--shards": shards = int.Parse(args[++i]); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}\nusage: RoomsBench [--clients 1000,4000] [--seconds 15] [--shards N (default 4, 0 = the server's own pick)] [--out FILE]");
            return 2;
    }
}

Console.WriteLine($"{Environment.ProcessorCount} processors, load {File.ReadAllText("/proc/loadavg").Trim()}, room server with {(shards > 0 ? shards.ToString(CultureInfo.InvariantCulture) : "its own count of")} sockets");
var results = new List<(LoadResult bare, LoadResult rooms)>();
var port = 27100;
foreach (var clients in counts)
{
    // the baseline first, then the room server, under the same load
    var bare = Measure("serve-relay", port++, 0, clients, seconds, bareBots: true);
    var rooms = Measure("serve-rooms", port++, shards, clients, seconds, bareBots: false);
    results.Add((bare, rooms));
}

var md = Markdown(results);
Console.WriteLine();
Console.WriteLine(md);
if (outFile != null)
{
    File.WriteAllText(outFile, md);
    File.WriteAllText(Path.ChangeExtension(outFile, ".json"), JsonSerializer.Serialize(results.Select(r => new { r.bare, r.rooms }), new JsonSerializerOptions { WriteIndented = true }));
}
return 0;

static LoadResult Measure(string serve, int port, int shards, int clients, double seconds, bool bareBots)
{
    using var child = StartSelf(serve, port, shards);
    var tail = new Queue<string>();
    child.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 20) tail.Dequeue(); } };
    child.BeginOutputReadLine();
    Thread.Sleep(1500); // let it bind and warm up
    var options = new LoadOptions { Port = port, Pairs = clients / 2, Seconds = seconds, Bare = bareBots, ServerPid = child.Id };
    Console.WriteLine($"-- {serve} with {clients} clients (pid {child.Id})");
    var result = new LoadRun(options, l => Console.WriteLine("   " + l)).Run();
    Console.WriteLine("   " + Report.Describe(result));
    child.StandardInput.Close(); // the child stops when its input ends
    if (!child.WaitForExit(10_000)) child.Kill();
    lock (tail) foreach (var line in tail.TakeLast(3)) Console.WriteLine("   | " + line);
    return result;
}

// flood [--pid P --port N --protocol V]: against a running server, or a room server child with the server's own socket count
static int Flood(string[] args)
{
    int pid = 0, port = 27090; ushort protocol = 2;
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
        child = StartSelf("serve-rooms", port, 0, "16"); // the default per-address limit
        child.OutputDataReceived += (_, e) => { if (e.Data != null) Console.WriteLine("   | " + e.Data); };
        child.BeginOutputReadLine();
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

static Process StartSelf(string serve, int port, int shards, params string[] more)
{
    var self = typeof(BareRelay).Assembly.Location;
    var host = Environment.ProcessPath!;
    var psi = Path.GetFileNameWithoutExtension(host) == "dotnet"
        ? new ProcessStartInfo(host) { ArgumentList = { self, serve, port.ToString(CultureInfo.InvariantCulture), shards.ToString(CultureInfo.InvariantCulture) } }
        : new ProcessStartInfo(host) { ArgumentList = { serve, port.ToString(CultureInfo.InvariantCulture), shards.ToString(CultureInfo.InvariantCulture) } };
    foreach (var m in more) psi.ArgumentList.Add(m);
    psi.RedirectStandardInput = true;
    psi.RedirectStandardOutput = true;
    psi.UseShellExecute = false;
    return Process.Start(psi)!;
}

static int ServeRooms(int port, int shards, int perAddress)
{
    var settings = new ServerSettings { BindAddress = "127.0.0.1", Port = port, Shards = shards, MaxClients = 10_000, MaxClientsPerAddress = perAddress };
    long lines = 0;
    using var server = new RoomServer(settings, _ => Interlocked.Increment(ref lines)); // logging counted, not printed
    server.Start();
    Console.WriteLine($"room server on {server.Port} with {server.ShardCount} sockets");
    while (Console.ReadLine() != null) { }
    Console.WriteLine($"rooms {server.RoomCount}, relayed {server.Stats.Relayed}, rejected {server.Stats.Rejected}, malformed {server.Stats.Malformed}, log lines {Interlocked.Read(ref lines)}");
    server.Stop();
    return 0;
}

static int ServeRelay(int port)
{
    var relay = new BareRelay();
    if (!relay.Start(port)) { Console.WriteLine($"cannot listen on {port}"); return 1; }
    Console.WriteLine($"bare relay on {relay.Port}");
    while (Console.ReadLine() != null) { }
    relay.Stop();
    return 0;
}

static string Markdown(List<(LoadResult bare, LoadResult rooms)> results)
{
    var sb = new StringBuilder();
    foreach (var (bare, rooms) in results)
    {
        sb.AppendLine($"#### {bare.Clients} clients ({bare.Clients / 2} pairs), {bare.WindowSeconds:F0} s measured");
        sb.AppendLine();
        sb.AppendLine("| | bare relay | room server | room / bare |");
        sb.AppendLine("|---|---:|---:|---:|");
        // latencies past the histogram's range show as "> 2000"
        string Cell(double v, string fmt) => fmt == "ms" ? (v > 2000 ? "> 2000" : v.ToString("F2", CultureInfo.InvariantCulture)) : v.ToString(fmt, CultureInfo.InvariantCulture);
        void Row(string name, Func<LoadResult, double> f, string fmt, bool ratio = false) =>
            sb.AppendLine($"| {name} | {Cell(f(bare), fmt)} | {Cell(f(rooms), fmt)} | {(ratio && f(bare) > 0 ? (f(rooms) / f(bare)).ToString("F2", CultureInfo.InvariantCulture) : "")} |");
        Row("rooms (pairs) held", r => r.RoomsHeld, "F0");
        Row("messages delivered per second (reliable + positions)", r => r.DeliveredPerSecond, "F0");
        Row("reliable messages sent", r => r.MessagesSent, "F0");
        Row("reliable messages lost", r => r.MessagesLost, "F0");
        Row("positions delivered / sent, %", r => r.PositionsSent > 0 ? 100.0 * r.PositionsDelivered / r.PositionsSent : 0, "F2");
        Row("latency p50, ms", r => r.P50Ms,"ms");
        Row("latency p99, ms", r => r.P99Ms,"ms");
        Row("latency max, ms", r => r.MaxMs,"ms");
        Row("server CPU, % of one core", r => r.ServerCpuPercent, "F1", ratio: true);
        Row("server CPU per delivered message, µs", r => r.ServerCpuMicrosPerMessage, "F2", ratio: true);
        Row("server memory (RSS), MB", r => r.ServerRssMb, "F1");
        Row("server peak memory, MB", r => r.ServerPeakRssMb, "F1");
        Row("bot process CPU, % of one core", r => r.BotCpuPercent, "F1");
        Row("bot thread loop p50, ms", r => r.BotLoopP50Ms, "F2");
        Row("bot thread loop p99, ms", r => r.BotLoopP99Ms, "F2");
        Row("disconnects", r => r.Disconnects, "F0");
        sb.AppendLine();
        sb.AppendLine($"Load average at the end of the windows: bare {bare.LoadAverage}; rooms {rooms.LoadAverage}.");
        sb.AppendLine();
    }
    return sb.ToString();
}
