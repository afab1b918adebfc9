using System.Text.Json;
using Hideaway.Tools.RoomLoad;

LoadOptions options;
string? json;
try
{
    (options, json) = LoadOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

Console.WriteLine($"{options.Clients} room clients against {options.Host}:{options.Port} on {options.EffectiveThreads} threads, " +
                  $"{options.Rate} messages and {options.PositionRate} positions per client per second, {options.Seconds} s measured");
var result = new LoadRun(options).Run();
Console.WriteLine(Report.Describe(result));
if (json != null) File.WriteAllText(json, JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
return result.MessagesLost == 0 && result.Ready == result.Clients ? 0 : 1;
