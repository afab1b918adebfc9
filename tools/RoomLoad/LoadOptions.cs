using System.Globalization;

namespace Hideaway.Tools.RoomLoad;

public enum BotKind { Lean, Client }

public sealed class LoadOptions
{
    public string Host { get => Servers[0].Host; set => Servers = [(value, Servers[0].Port)]; }
    public int Port { get => Servers[0].Port; set => Servers = [(Servers[0].Host, value)]; }
    /// <summary>The servers the bots enter through; pairs are spread over them in turn.</summary>
    public IReadOnlyList<(string Host, int Port)> Servers { get; set; } = [("127.0.0.1", 5055)];
    /// <summary>The two bots of a pair enter through different servers, so they meet only through a shared lobby.</summary>
    public bool CrossNode { get; set; }
    public int Pairs { get; set; } = 50;
    /// <summary>Room messages per client per second.</summary>
    public int Rate { get; set; } = 20;
    /// <summary>Position updates per client per second.</summary>
    public int PositionRate { get; set; } = 10;
    public double WarmupSeconds { get; set; } = 3;
    public double Seconds { get; set; } = 15;
    public double DrainSeconds { get; set; } = 2;
    /// <summary>How long to wait for every pair to meet before the run goes on with those that did.</summary>
    public double SetupSeconds { get; set; } = 60;
    /// <summary>What the bots talk to, for the report.</summary>
    public string Target { get; set; } = "room server";
    /// <summary>Bot threads; 0 = one per 500 game clients or per 2,000 lean bots, 2 to 8.</summary>
    public int Threads { get; set; }
    /// <summary>What each bot is: a lean bot speaking the protocol on a plain socket, or a whole game client.</summary>
    public BotKind Bots { get; set; } = BotKind.Lean;
    /// <summary>Server process whose CPU and memory are read during the measured window (0 = none).</summary>
    public int ServerPid { get; set; }
    public string AppId { get; set; } = "hideaway";
    public string AppVersion { get; set; } = Hideaway.Rooms.ReleaseVersion.Current;

    public int Clients => Pairs * 2;
    public int EffectiveThreads => Threads > 0 ? Threads : Math.Clamp(Clients / (Bots == BotKind.Lean ? 2000 : 500), 2, 8);

    /// <summary>Where a bot enters: pair by pair over the servers; a cross-node joiner through the next one.</summary>
    public (string Host, int Port) ServerFor(int pair, bool creator)
    {
        var i = pair % Servers.Count;
        if (!creator && CrossNode) i = (i + 1) % Servers.Count;
        return Servers[i];
    }

    public const string Usage =
        "usage: RoomLoad [--server HOST:PORT | --servers HOST:PORT,HOST:PORT,...] [--cross-node] [--pairs K] [--rate N] [--pos-rate N]\n" +
        "                [--warmup S] [--seconds S] [--setup S] [--threads N] [--bots lean|client] [--server-pid PID] [--json [FILE]]\n" +
        "  --bots        lean (default): bots speak the protocol on plain sockets, many per thread; client: each bot is a RoomClient\n" +
        "  --servers     pairs are spread over the servers in turn\n" +
        "  --cross-node  the two bots of a pair enter through different servers (they meet only through a shared lobby)\n" +
        "  --json        the last line of the output is {\"pairs\":..,\"ready\":..,\"lost\":..,\"p50Ms\":..,\"p99Ms\":..,\"maxMs\":..,\"notReady\":..}\n" +
        "                (ready and notReady count clients); with FILE the whole result is also written there";

    /// <summary>The options, whether the summary line is wanted, and the file for the whole result (if any).</summary>
    public static (LoadOptions, bool jsonLine, string? jsonFile) Parse(string[] args)
    {
        var o = new LoadOptions();
        string? json = null;
        var jsonLine = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            double Num() { var a = args[i]; var v = Next(); return double.TryParse(v, CultureInfo.InvariantCulture, out var d) && d >= 0 ? d : throw new FormatException($"{a}: '{v}' is not a number"); }
            switch (args[i])
            {
                case "--server": o.Servers = [Endpoint("--server", Next())]; break;
                case "--servers":
                    {
                        var v = Next();
                        o.Servers = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(s => Endpoint("--servers", s)).ToArray();
                        if (o.Servers.Count == 0) throw new FormatException("--servers: no server given");
                        break;
                    }
                case "--cross-node": o.CrossNode = true; break;
                case "--pairs": o.Pairs = (int)Num(); break;
                case "--rate": o.Rate = (int)Num(); break;
                case "--pos-rate": o.PositionRate = (int)Num(); break;
                case "--warmup": o.WarmupSeconds = Num(); break;
                case "--seconds": o.Seconds = Num(); break;
                case "--setup": o.SetupSeconds = Num(); break;
                case "--threads": o.Threads = (int)Num(); break;
                case "--server-pid": o.ServerPid = (int)Num(); break;
                case "--bots":
                    {
                        var v = Next();
                        o.Bots = v switch { "lean" => BotKind.Lean, "client" => BotKind.Client, _ => throw new FormatException($"--bots: '{v}' is neither lean nor client") };
                        break;
                    }
                case "--json":
                    jsonLine = true;
                    // an argument that is not an option names the file for the whole result
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) json = args[++i];
                    break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        if (o.Pairs < 1) throw new FormatException("--pairs must be at least 1");
        if (o.Rate < 1 || o.Rate > 50) throw new FormatException("--rate must be 1..50");
        if (o.PositionRate > 30) throw new FormatException("--pos-rate must be 0..30");
        return (o, jsonLine, json);
    }

    private static (string Host, int Port) Endpoint(string option, string v)
    {
        var colon = v.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new FormatException($"{option}: '{v}' is not HOST:PORT");
        return (v[..colon], port);
    }
}
