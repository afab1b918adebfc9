using System.Reflection;
using Hideaway.RoomServer;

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
    Console.Error.WriteLine("usage: Hideaway.RoomServer [--settings file.json] [--port N] [--bind ADDR] [--shards N] [--max-clients N] [--max-pending N] [--handshake-ms N] [--max-per-address N] [--timeout-ms N] [--rate N] [--burst N] [--app-id ID] [--app-version V]");
    return 2;
}

var logLock = new object();
void Log(string line) { lock (logLock) Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"); }

using var server = new RoomServer(settings, Log);
try
{
    server.Start();
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
stop.Wait();
Log("shutting down");
server.Stop();
return 0;
