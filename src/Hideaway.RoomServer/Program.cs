using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hideaway.Rooms.Server;

if (args is ["--version"])
{
    Console.WriteLine($"Hideaway.RoomServer {typeof(ServerSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion}");
    return 0;
}

ServerSettings settings;
try
{
    settings = ServerSettings.Parse(args);
}
catch (Exception e) when (e is FormatException or IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"bad settings: {e.Message}");
    Console.Error.WriteLine("usage: Hideaway.RoomServer [--settings file.json] [--port N] [--bind ADDR] [--shards N] [--blocking-receive on|off] [--max-clients N] [--max-pending N] [--handshake-ms N] [--max-per-address N] [--timeout-ms N] [--rate N] [--burst N] [--flood-factor N] [--app-id ID] [--app-version V]");
    Console.Error.WriteLine("  cluster node: --silo-port N [--seed-node HOST:PORT] [--gateway-port N] [--advertised-address HOST[:PORT]] [--ticket-lifetime-ms N] [--cluster-max-clients N] [--cluster-id ID] [--membership localhost]; the ticket key comes from the settings file (ticketKey) or HIDEAWAY_TICKET_KEY");
    return 2;
}

var logLock = new object();
void Log(string line) { lock (logLock) Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"); }

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });

// a one-node server never loads the cluster's assemblies
return settings.Clustered ? RunNode(settings, Log, stop) : RunAlone(settings, Log, stop);

static int RunAlone(ServerSettings settings, Action<string> log, ManualResetEventSlim stop)
{
    using var server = new RoomServer(settings, log);
    try
    {
        server.Start();
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    WaitForStopOrDrained(server, log, stop);
    log("shutting down");
    server.Stop();
    return 0;
}

[MethodImpl(MethodImplOptions.NoInlining)]
static int RunNode(ServerSettings settings, Action<string> log, ManualResetEventSlim stop)
{
    if (Hideaway.Rooms.Cluster.ClusterNode.Problem(settings) is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 2;
    }
    Hideaway.Rooms.Cluster.ClusterNode node;
    try
    {
        node = Hideaway.Rooms.Cluster.ClusterNode.StartAsync(settings, log).GetAwaiter().GetResult();
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"cannot start the cluster node: {e.Message}");
        return 1;
    }
    WaitForStopOrDrained(node.Server, log, stop);
    log("shutting down");
    node.DisposeAsync().AsTask().GetAwaiter().GetResult();
    return 0;
}

// "drain" on the console, or SIGQUIT: no new rooms, and the server stops once its last room has ended
static void WaitForStopOrDrained(RoomServer server, Action<string> log, ManualResetEventSlim stop)
{
    using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c => { c.Cancel = true; server.Drain(); });
    var console = new Thread(() =>
    {
        try
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (line.Trim() == "drain") server.Drain();
                else if (line.Trim().Length > 0) log($"console: unknown command '{line.Trim()}' (there is: drain)");
            }
        }
        catch (IOException) { }
    }) { IsBackground = true, Name = "console" };
    console.Start();
    WaitHandle.WaitAny([stop.WaitHandle, ((IAsyncResult)server.Drained).AsyncWaitHandle]);
}
