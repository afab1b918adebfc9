/*
 * Starts the room server from its command line and keeps the process alive until it should end.
 * The arguments become settings, which choose between a lone server and a cluster node, and both
 * paths then block in WaitForStopOrDrained. Ctrl+C and SIGTERM only set the stop event, so the
 * shutdown itself runs on the main thread. A cluster node can also wake because its silo was lost;
 * it then rejoins and waits again. The exit code is 0 after a normal end, 1 when starting failed
 * and 2 for unusable settings.
 */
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
    Console.Error.WriteLine("  cluster node: --silo-port N [--seed-node HOST:PORT] [--gateway-port N] [--advertised-address HOST[:PORT]] [--ticket-lifetime-ms N] [--cluster-max-clients N] [--cluster-id ID] [--membership localhost|redis://HOST:PORT]; the ticket key comes from the settings file (ticketKey) or HIDEAWAY_TICKET_KEY, a Redis password from redisPassword or HIDEAWAY_REDIS_PASSWORD");
    return 2;
}

var logLock = new object();
void Log(string line) { lock (logLock) Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"); }

using var stop = new ManualResetEventSlim();
// Cancelling the default action keeps the process alive long enough to leave the wait and stop the
// server in order.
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

// Not inlined because the JIT may load the types a method uses when it compiles that method;
// inside the caller, the cluster's types could be needed even by a lone server.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunNode(ServerSettings settings, Action<string> log, ManualResetEventSlim stop)
{
    if (Hideaway.Rooms.Cluster.ClusterNode.Problem(settings) is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 2;
    }
    Hideaway.Rooms.Cluster.ClusterNode node;
    var stopping = new CancellationTokenSource(); // not disposed: the wait below may cancel it at any time
    // Turns the stop event into a cancellation, since StartAsync retries for as long as the
    // membership's Redis is out of reach and watches only a token.
    ThreadPool.RegisterWaitForSingleObject(stop.WaitHandle, (_, _) => stopping.Cancel(), null, Timeout.Infinite, executeOnlyOnce: true);
    try
    {
        node = Hideaway.Rooms.Cluster.ClusterNode.StartAsync(settings, log, stopping.Token).GetAwaiter().GetResult();
    }
    catch (OperationCanceledException)
    {
        log("stopped before the node started");
        return 0;
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"cannot start the cluster node: {e.Message}");
        return 1;
    }
    while (true)
    {
        // Read anew on each pass: RejoinAsync replaces Lost, and the handle of the old, completed
        // task would end the wait at once.
        var lost = ((IAsyncResult)node.Lost).AsyncWaitHandle;
        if (WaitForStopOrDrained(node.Server, log, stop, lost) != 2) break;
        // cut off for longer than the others wait: they declared its silo dead, so a new one joins; rooms and clients stay
        log($"cluster: the others declared this node dead ({node.Lost.Result}); joining again");
        if (!Rejoin(node, log, stop)) break;
    }
    log("shutting down");
    node.DisposeAsync().AsTask().GetAwaiter().GetResult();
    return 0;
}

// tries until a new silo is in (the membership store may still be out of reach), one line per distinct failure
static bool Rejoin(Hideaway.Rooms.Cluster.ClusterNode node, Action<string> log, ManualResetEventSlim stop)
{
    var last = "";
    while (!stop.IsSet)
    {
        try
        {
            node.RejoinAsync().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            // Compared with the previous message only, so failures A, A, B, A give three lines.
            if (e.Message != last) log($"cluster: the node cannot join again yet ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); retrying");
            last = e.Message;
        }
        // Pauses 2 s between tries but returns at once when stop is set, which ends the loop with
        // false.
        stop.Wait(2000);
    }
    return false;
}

// "drain" on the console, or SIGQUIT: no new rooms, and the server stops once its last room has ended.
// The console is read once for the whole run, however often the node comes back here.
static int WaitForStopOrDrained(RoomServer server, Action<string> log, ManualResetEventSlim stop, WaitHandle? also = null)
{
    lock (Current.Gate)
    {
        Current.Server = server;
        if (Current.Console == null)
        {
            // The handler looks up Current.Server when the signal arrives. The static field keeps
            // the registration reachable; once collected, it would no longer handle the signal.
            Current.Quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c => { c.Cancel = true; Current.Server?.Drain(); });
            Current.Console = new Thread(() =>
            {
                try
                {
                    // Null means the input has ended; the thread then finishes, and SIGQUIT can
                    // still start a drain.
                    while (Console.In.ReadLine() is { } line)
                    {
                        if (line.Trim() == "drain") Current.Server?.Drain();
                        else if (line.Trim().Length > 0) log($"console: unknown command '{line.Trim()}' (there is: drain)");
                    }
                }
                catch (IOException) { }
            }) { IsBackground = true, Name = "console" };
            Current.Console.Start();
        }
    }
    var drained = ((IAsyncResult)server.Drained).AsyncWaitHandle;
    // The result is an index into this array: 0 for stop, 1 for drained, 2 for the extra handle.
    // If several are set WaitAny gives the smallest, so a stop wins over a lost silo.
    return WaitHandle.WaitAny(also == null ? [stop.WaitHandle, drained] : [stop.WaitHandle, drained, also]);
}

static class Current
{
    public static readonly object Gate = new();
    public static volatile RoomServer? Server;
    public static Thread? Console;
    public static PosixSignalRegistration? Quit;
}
