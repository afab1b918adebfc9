/*
 * Runs one load test from the command line: parses the options, announces the setup, runs LoadRun
 * and prints the report, with optional JSON to a file or as a last output line.
 */
using System.Text.Json;
using Hideaway.Tools.RoomLoad;

LoadOptions options;
bool jsonLine;
string? jsonFile;
try
{
    (options, jsonLine, jsonFile) = LoadOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

var servers = string.Join(", ", options.Servers.Select(s => $"{s.Host}:{s.Port}"));
Console.WriteLine($"{options.Clients} room clients against {servers}{(options.CrossNode ? " (pairs across servers)" : "")} on {options.EffectiveThreads} threads, " +
                  $"{options.Rate} messages and {options.PositionRate} positions per client per second, {options.Seconds} s measured");
var result = new LoadRun(options).Run();
Console.WriteLine(Report.Describe(result));
if (jsonFile != null) File.WriteAllText(jsonFile, JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
if (jsonLine) Console.WriteLine(Report.JsonLine(result));
// Exit code 0 needs both no lost messages and every client ready; 1 means the run finished short
// of that, and 2 above means bad options.
return result.MessagesLost == 0 && result.Ready == result.Clients ? 0 : 1;
