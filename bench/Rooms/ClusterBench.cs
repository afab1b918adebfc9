/*
 * Measures whether splitting the same number of server cores over three cluster nodes changes
 * latency and loss compared with a single node. Execute reads the options and runs both set-ups in
 * each round; Measure starts the nodes one after another, runs the load tool against them and
 * turns its JSON line into a Result; Markdown tabulates the rounds and their medians. Every child
 * process goes through Start into the shared Children list, and KillAll empties that list after
 * each run, on Ctrl+C and at exit. It relies on taskset and /proc, so it runs on Linux, and it
 * depends on the exact wording of lines the child programs print.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Hideaway.Bench.Rooms;

/// <summary>
/// One cluster node on N cores against three nodes on N/3 cores each, under the same load, interleaved in rounds.
/// The nodes are the room server program and the load is the load tool, each a process of its own pinned with taskset.
/// </summary>
public static partial class ClusterBench
{
    /// <summary>
    /// SetupSeconds is NaN when the load tool never reported its clients ready. GeneratorBound
    /// marks a run in which the tool called itself the bottleneck, so its figures say little about
    /// the nodes.
    /// </summary>
    sealed record Result(string Setup, int Round, int Ready, int NotReady, long Lost, double P50, double P99, double Max, double SetupSeconds, string Load, bool GeneratorBound = false);

    /// <summary>
    /// Touched by the main thread, the Ctrl+C handler and the exit handler, so each access holds
    /// the lock on the list itself.
    /// </summary>
    static readonly List<Process> Children = [];
    /// <summary>
    /// Set before the children are killed, so that the failure this causes on the main thread is
    /// recognised as a stop by the exception filter in Execute.
    /// </summary>
    static volatile bool s_cancelled;

    public static int Execute(string[] args)
    {
        int clients = 2000, rounds = 2, cores = 6;
        double seconds = 10, warmup = 3;
        string? loadCores = null, outFile = null;
        var root = FindRoot();
        string server = Path.Combine(root, "src/Hideaway.RoomServer/bin/Release/net10.0/Hideaway.RoomServer.dll");
        string load = Path.Combine(root, "tools/RoomLoad/bin/Release/net10.0/RoomLoad.dll");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--cores": cores = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--load-cores": loadCores = args[++i]; break;
                case "--server-dll": server = args[++i]; break;
                case "--load-dll": load = args[++i]; break;
                case "--out": outFile = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}\nusage: RoomsBench cluster [--clients 2000] [--seconds 10] [--warmup 3] [--rounds 2] [--cores 6 (a multiple of 3)] [--load-cores LIST (default the 8 after the nodes')] [--server-dll PATH] [--load-dll PATH] [--out FILE]");
                    return 2;
            }
        }
        var machine = Environment.ProcessorCount;
        // Three nodes must share exactly the cores the single node gets, or the two set-ups would
        // not be comparable.
        if (cores < 3 || cores % 3 != 0) { Console.Error.WriteLine("--cores must be a multiple of 3"); return 2; }
        // With 6 node cores on a 16-processor machine this gives 6-13; on 12 processors it is cut
        // to 6-11.
        loadCores ??= $"{cores}-{Math.Min(machine - 1, cores + 7)}";
        foreach (var f in new[] { server, load })
            if (!File.Exists(f)) { Console.Error.WriteLine($"{f} not found: dotnet build -c Release src/Hideaway.RoomServer tools/RoomLoad"); return 2; }

        // a fresh key per run, handed to the nodes through their environment only
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        // Cancelling the default action keeps this process alive to clean up. Killing the children
        // closes their output, so a main thread blocked in ReadLine gets null, Measure throws, and
        // Execute returns 130.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; s_cancelled = true; KillAll(); };
        // Covers exits that bypass the finally blocks; a second call finds the list empty and does
        // nothing.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        var runs = new List<Result>();
        try
        {
            Console.WriteLine($"{machine} processors, load {LoadAverage()}; {clients} clients ({clients / 2} pairs), {warmup} s warm-up, {seconds} s measured, {rounds} rounds interleaved; nodes on cores 0-{cores - 1}, load on {loadCores}");
            for (int round = 0; round < rounds; round++)
            {
                // alternate which goes first, so that a drift in the machine's load falls on both
                foreach (var three in round % 2 == 0 ? new[] { false, true } : new[] { true, false })
                {
                    // Rounds are numbered from 1, and Markdown takes the highest number as the
                    // count of rounds.
                    var run = Measure(three, round + 1, cores, loadCores, clients, seconds, warmup, server, load, key);
                    runs.Add(run);
                    Console.WriteLine($"   ready {run.Ready}, not ready {run.NotReady}, lost {run.Lost}, p50 {run.P50} ms, p99 {run.P99} ms, max {run.Max} ms, set-up {run.SetupSeconds} s, load {run.Load}{(run.GeneratorBound ? ", generator-bound" : "")}");
                }
            }
        }
        catch (Exception) when (s_cancelled)
        {
            Console.WriteLine("stopped");
            return 130;
        }
        finally
        {
            KillAll();
        }
        // Reached only when every run succeeded: any failure other than a stop leaves through the
        // exception, without a report.
        var md = Markdown(runs, cores, clients, seconds);
        Console.WriteLine();
        Console.WriteLine(md);
        if (outFile != null) File.WriteAllText(outFile, md);
        return 0;
    }

    static Result Measure(bool three, int round, int cores, string loadCores, int clients, double seconds, double warmup, string server, string load, string key)
    {
        // A new id for each run keeps its nodes from joining a cluster of another run.
        var cluster = "bench-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        var each = three ? cores / 3 : cores;
        var nodes = new List<(Process p, int port)>();
        var setup = three ? $"three nodes on {each} cores each" : $"one node on {cores} cores";
        Console.WriteLine($"-- round {round}: {setup}");
        try
        {
            // Stays null for the first node, which therefore starts without a seed; the later ones
            // are told to join the first.
            string? seed = null;
            for (int n = 0; n < (three ? 3 : 1); n++)
            {
                // Picked here and not by the node, because the seed address given to later nodes
                // contains it. The client port is left at 0 and read from the node's output
                // instead.
                var silo = FreeTcpPort();
                var args = new List<string> { server, "--port", "0", "--bind", "127.0.0.1", "--max-per-address", "0", "--max-clients", "20000",
                    "--silo-port", silo.ToString(CultureInfo.InvariantCulture), "--gateway-port", FreeTcpPort().ToString(CultureInfo.InvariantCulture), "--cluster-id", cluster };
                if (seed != null) { args.Add("--seed-node"); args.Add(seed); }
                // With 6 cores, three nodes get 0-1, 2-3 and 4-5, while a single node gets 0-5.
                var node = Start($"{n * each}-{n * each + each - 1}", args, key);
                // Waiting before the next start means the seed node is already up when another one
                // tries to join it.
                var port = WaitForNode(node);
                seed ??= $"127.0.0.1:{silo}";
                nodes.Add((node, port));
            }
            var servers = string.Join(",", nodes.Select(x => $"127.0.0.1:{x.port}"));
            // Clients come in pairs, so an odd number loses one: 2001 clients make 1000 pairs.
            var loadArgs = new List<string> { load, "--servers", servers, "--pairs", (clients / 2).ToString(CultureInfo.InvariantCulture),
                "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture), "--setup", "60", "--json" };
            if (three) loadArgs.Add("--cross-node");
            var bots = Start(loadCores, loadArgs, null);
            string? last = null;
            double setupSeconds = double.NaN;
            var bound = false;
            // Reads until the tool closes its output, which also keeps the pipe from filling up
            // and blocking it. The last line that opens with a brace is taken as the result.
            while (bots.StandardOutput.ReadLine() is { } line)
            {
                if (line.EndsWith("the load generator is the bottleneck here", StringComparison.Ordinal)) bound = true;
                // A line ending in "clients ready after 1.8 s" gives 1.8.
                if (ReadyAfter().Match(line) is { Success: true } m) setupSeconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                if (line.StartsWith('{')) last = line;
            }
            // ExitCode in the next line may only be read once the process has ended.
            bots.WaitForExit();
            if (last == null) throw new InvalidOperationException($"the load tool printed no result (exit code {bots.ExitCode})");
            using var doc = JsonDocument.Parse(last);
            var r = doc.RootElement;
            // The property names must match the load tool's JSON; a missing one throws and ends
            // the bench. The load average is taken while the nodes are still running.
            return new Result(setup, round, r.GetProperty("ready").GetInt32(), r.GetProperty("notReady").GetInt32(), r.GetProperty("lost").GetInt64(),
                r.GetProperty("p50Ms").GetDouble(), r.GetProperty("p99Ms").GetDouble(), r.GetProperty("maxMs").GetDouble(), setupSeconds, LoadAverage(), bound);
        }
        finally
        {
            // The nodes would otherwise run on and take cores from the next set-up.
            KillAll();
        }
    }

    [GeneratedRegex(@"clients ready after ([0-9.]+) s")]
    private static partial Regex ReadyAfter();

    /// <summary>
    /// Runs a .NET program pinned to the given cores and registers it for KillAll. Standard error
    /// is not redirected, so a child's errors show on this console, while its output must be read
    /// by the caller.
    /// </summary>
    static Process Start(string cores, List<string> args, string? key)
    {
        var psi = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
        psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(cores);
        // Uses the host that runs this bench if there is one; when the bench was started through
        // its own executable, dotnet is looked up on the path.
        psi.ArgumentList.Add(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath! : "dotnet");
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A child inherits this process's environment, so without a key the variable is removed
        // explicitly and the load tool cannot pick up one set in the shell.
        if (key != null) psi.Environment["HIDEAWAY_TICKET_KEY"] = key;
        else psi.Environment.Remove("HIDEAWAY_TICKET_KEY");
        var p = Process.Start(psi)!;
        lock (Children) Children.Add(p);
        return p;
    }

    /// <summary>The node's UDP port once it is a cluster member; its later output is drained so it never blocks.</summary>
    static int WaitForNode(Process node)
    {
        int port = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // A node that exits early closes its output, so ReadLine returns null and the method ends
        // in the exception below.
        while (DateTime.UtcNow < deadline && node.StandardOutput.ReadLine() is { } line)
        {
            var at = line.IndexOf("listening on 127.0.0.1:", StringComparison.Ordinal);
            if (at >= 0) Console.WriteLine($"   node {node.Id}: {line[at..]}");
            if (at >= 0) port = int.Parse(line[(at + 23)..].Split(' ')[0], CultureInfo.InvariantCulture);
            // The port must have been seen by the time the cluster line arrives, so the node has
            // to print it earlier or in the same line.
            if (line.Contains("cluster node", StringComparison.Ordinal) && port > 0)
            {
                var output = node.StandardOutput;
                // A background thread does not keep the bench alive, and it ends when the node's
                // output closes.
                new Thread(() => { while (output.ReadLine() != null) { } }) { IsBackground = true }.Start();
                return port;
            }
        }
        // An exit code of -1 here means the node was still running.
        throw new InvalidOperationException($"node {node.Id} did not start (exit code {(node.HasExited ? node.ExitCode : -1)})");
    }

    static void KillAll()
    {
        // Holding the lock throughout makes a second caller wait until the children are gone, and
        // it then finds an empty list.
        lock (Children)
        {
            foreach (var p in Children)
            {
                // Kills the whole process tree and waits up to five seconds, so ports and cores
                // are free for the next run. The exception is swallowed so that one process in an
                // unexpected state does not keep the others from being killed.
                try { if (!p.HasExited) { p.Kill(true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
                p.Dispose();
            }
            Children.Clear();
        }
    }

    static int FreeTcpPort()
    {
        // Port 0 lets the system choose. The number is read before the listener is disposed on
        // return, which frees the port for the node.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes; the rest of the line is
    /// dropped.
    /// </summary>
    static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    /// <summary>
    /// Climbs from the folder of the binary to the first one that holds the server's sources, so
    /// the default paths work from any working directory; failing that, the working directory is
    /// used.
    /// </summary>
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src/Hideaway.RoomServer"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    static double Median(IEnumerable<double> xs)
    {
        var a = xs.Order().ToArray();
        // 3, 1, 2 give 2, and 1, 2, 3, 4 give 2.5. With the default two rounds the median is thus
        // the mean of both.
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    static string Markdown(List<Result> runs, int cores, int clients, double seconds)
    {
        var sb = new StringBuilder();
        // NaN becomes an empty cell, as for a set-up time that was never reported.
        string F(double v) => double.IsNaN(v) ? "" : v.ToString("0.##", CultureInfo.InvariantCulture);
        void Header(string title)
        {
            sb.AppendLine(title).AppendLine();
            sb.AppendLine("| | clients ready | not ready | lost | p50 ms | p99 ms | max ms | set-up s | load average | generator-bound |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---|---|");
        }
        // Groups keep the order in which the runs were made, so the first row of a round is the
        // set-up that went first.
        foreach (var round in runs.GroupBy(r => r.Round))
        {
            Header($"#### Round {round.Key}: {clients} clients, {seconds:0.#} s measured");
            foreach (var r in round)
                sb.AppendLine($"| {r.Setup} | {r.Ready} | {r.NotReady} | {r.Lost} | {F(r.P50)} | {F(r.P99)} | {F(r.Max)} | {F(r.SetupSeconds)} | {r.Load} | {(r.GeneratorBound ? "yes" : "no")} |");
            sb.AppendLine();
        }
        Header($"#### Medians over {runs.Max(r => r.Round)} rounds ({cores} server cores in each set-up)");
        // The set-up text is the grouping key, so it must read the same in every round. Load
        // averages are text without a median, which is why their cell stays empty, and the last
        // cell counts the generator-bound runs, such as 1 of 2.
        foreach (var g in runs.GroupBy(r => r.Setup))
            sb.AppendLine($"| {g.Key} | {F(Median(g.Select(r => (double)r.Ready)))} | {F(Median(g.Select(r => (double)r.NotReady)))} | {F(Median(g.Select(r => (double)r.Lost)))} | " +
                $"{F(Median(g.Select(r => r.P50)))} | {F(Median(g.Select(r => r.P99)))} | {F(Median(g.Select(r => r.Max)))} | {F(Median(g.Select(r => r.SetupSeconds)))} | | {g.Count(r => r.GeneratorBound)} of {g.Count()} |");
        return sb.ToString();
    }
}
