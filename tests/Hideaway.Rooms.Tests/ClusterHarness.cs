using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

/// <summary>A cluster of room-server nodes, each its own process on loopback, and clients pumped from the test thread.</summary>
public sealed class ClusterHarness : IDisposable
{
    /// <summary>
    /// Handed to each node through its environment. The nodes must share it, or a ticket signed by
    /// one would be refused by another.
    /// </summary>
    public const string Key = "cluster-test-key-0123456789";
    public readonly List<Node> Nodes = new();
    /// <summary>
    /// New for each harness, so that clusters of different tests on the same machine keep apart.
    /// </summary>
    public readonly string ClusterId = $"test-{Guid.NewGuid():N}";
    private readonly List<TestClient> _clients = new();

    public sealed class Node(Process process, List<string> args)
    {
        public readonly Process Process = process;
        /// <summary>What it was started with, so that it can start again on the same ports.</summary>
        public readonly List<string> Args = args;
        public int Port;
        public readonly ConcurrentQueue<string> Log = new();
        public bool Hosts(string room) => Log.Any(l => l.Contains($"room {room} created by"));
    }

    private readonly string? _membership;
    private readonly Func<int, string[]>? _extra;
    private int _seedSilo;

    /// <summary>With <paramref name="membership"/> (a redis:// address) the nodes keep their membership there and none is special; else the first is the localhost membership's primary.</summary>
    public ClusterHarness(int nodes, Func<int, string[]>? extra = null, string? membership = null)
    {
        _membership = membership;
        _extra = extra;
        try
        {
            for (int i = 0; i < nodes; i++) Add();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Starts one more node and waits until it serves.</summary>
    public Node Add()
    {
        var i = Nodes.Count;
        // ports are picked free and may be taken before the node binds them: a node that cannot listen is started again
        for (int attempt = 1; ; attempt++)
        {
            var silo = FreeTcpPort();
            var args = new List<string> { "--port", "0", "--bind", "127.0.0.1", "--shards", "1", "--silo-port", silo.ToString(),
                "--gateway-port", FreeTcpPort().ToString(), "--max-per-address", "0", "--timeout-ms", "3000", "--cluster-id", ClusterId };
            if (_membership != null) args.AddRange(["--membership", _membership]);
            else if (i > 0) args.AddRange(["--seed-node", $"127.0.0.1:{_seedSilo}"]);
            if (_extra != null) args.AddRange(_extra(i));
            var n = StartNode(args);
            if (Started(n, i))
            {
                Nodes.Add(n);
                if (i == 0) _seedSilo = silo;
                return n;
            }
            if (attempt == 3) { Nodes.Add(n); throw new InvalidOperationException($"node {i} did not start:\n" + Logs()); }
            n.Process.Dispose();
        }
    }

    /// <summary>
    /// Starts node <paramref name="i"/> again (after it was killed) on the ports it had, as an operator would. Those
    /// came from the machine's ephemeral range, so another process may have one of them by now: then on fresh ones.
    /// </summary>
    public Node Restart(int i)
    {
        var old = Nodes[i];
        old.Process.Dispose();
        var args = old.Args.ToList();
        args[args.IndexOf("--port") + 1] = old.Port.ToString();
        for (int attempt = 1; ; attempt++)
        {
            var n = StartNode(args);
            Nodes[i] = n;
            if (Started(n, i)) return n;
            if (attempt == 3) throw new InvalidOperationException($"node {i} did not start again:\n" + Logs());
            n.Process.Dispose();
            args[args.IndexOf("--port") + 1] = "0";
            args[args.IndexOf("--silo-port") + 1] = FreeTcpPort().ToString();
            args[args.IndexOf("--gateway-port") + 1] = FreeTcpPort().ToString();
        }
    }

    // one at a time, as an operator would: the first must be up before the others join through it
    private bool Started(Node n, int i)
    {
        var deadline = Environment.TickCount64 + 90_000;
        while (!n.Log.Any(l => l.Contains("cluster node ")) && !n.Process.HasExited)
        {
            if (Environment.TickCount64 > deadline) { if (!Nodes.Contains(n)) Nodes.Add(n); throw new TimeoutException($"node {i} did not start:\n" + Logs()); }
            Thread.Sleep(20);
        }
        if (n.Process.HasExited) return false;
        n.Port = int.Parse(n.Log.First(l => l.Contains("listening on 127.0.0.1:")).Split("listening on 127.0.0.1:")[1].Split(' ')[0]);
        return true;
    }

    private string Logs() => string.Join("\n", Nodes.Select((x, k) => $"node {k}:\n  " + string.Join("\n  ", x.Log.TakeLast(15))));

    /// <summary>
    /// Finds the server built with the same configuration and framework as the tests: from
    /// bin/Debug/net10.0 it takes Debug and net10.0, climbs to the folder holding Hideaway.slnx and
    /// goes down into the server's own bin folder.
    /// </summary>
    public static string ServerDll()
    {
        var here = AppContext.BaseDirectory; // tests/Hideaway.Rooms.Tests/bin/<config>/net10.0/
        var config = new DirectoryInfo(here).Parent!.Name;
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hideaway.slnx"))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException("repository root not found");
        var tfm = new DirectoryInfo(here).Name;
        return Path.Combine(dir.FullName, "src", "Hideaway.RoomServer", "bin", config, tfm, "Hideaway.RoomServer.dll");
    }

    private static Node StartNode(List<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HIDEAWAY_TICKET_KEY"] = Key;
        var p = Process.Start(psi)!;
        var node = new Node(p, args);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) node.Log.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) node.Log.Enqueue("stderr: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return node;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. It is released before the node takes
    /// it, so another process can get in between.
    /// </summary>
    public static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>The time-out of the clients made from now on.</summary>
    public int ClientTimeoutMs = 3000;

    public TestClient Client(string name, int node, string? appVersion = null)
    {
        var s = new RoomClientSettings { Port = Nodes[node].Port, DisconnectTimeoutMs = ClientTimeoutMs };
        if (appVersion != null) s.AppVersion = appVersion;
        var c = new TestClient(name, new RoomClient(s));
        c.C.OnWarning += w => c.Events.Add("warning: " + w);
        _clients.Add(c);
        return c;
    }

    public TestClient Connected(string name, int node, string? appVersion = null)
    {
        var c = Client(name, node, appVersion);
        c.C.Connect();
        Until(() => c.C.State == ClientState.ConnectedToMaster, $"{name} connects to node {node}");
        return c;
    }

    /// <summary>The node whose log says it made the room; a node's output reaches the test on its own time, so this waits for it.</summary>
    public int HostOf(string room)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (true)
        {
            // FindIndex gives -1 when no log names the room, and that is what the caller gets once
            // the ten seconds are over.
            var i = Nodes.FindIndex(n => n.Hosts(room));
            if (i >= 0 || Environment.TickCount64 > deadline) return i;
            PollAll();
            Thread.Sleep(5);
        }
    }

    public void PollAll() { foreach (var c in _clients) c.C.Poll(); }

    /// <summary>Generous by default: on a loaded machine a cluster takes its time.</summary>
    public void Until(Func<bool> condition, string what, int timeoutMs = 30_000, Action? each = null)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            PollAll();
            each?.Invoke();
            if (condition()) return;
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException($"timed out waiting: {what}\n{string.Join("\n", _clients.Select(c => c.Name + ": " + string.Join(", ", c.Events)))}\n"
                    + string.Join("\n", Nodes.Select((n, i) => $"node {i}:\n  " + string.Join("\n  ", n.Log.TakeLast(25)))));
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Waits a fixed time for things that show no condition to test. Polling goes on meanwhile, so
    /// the clients keep handling their traffic.
    /// </summary>
    public void Settle(int ms)
    {
        var end = Environment.TickCount64 + ms;
        while (Environment.TickCount64 < end) { PollAll(); Thread.Sleep(2); }
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.C.Dispose();
        foreach (var n in Nodes)
        {
            // The wait after the kill lets the process really end before its handle is released.
            // The exception is ignored so that one node's failed clean-up doesn't leave the others
            // running.
            try { if (!n.Process.HasExited) n.Process.Kill(entireProcessTree: true); n.Process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            n.Process.Dispose();
        }
    }
}
