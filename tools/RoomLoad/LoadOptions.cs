namespace Hideaway.Tools.RoomLoad;

public sealed class LoadOptions
{
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 5055;
    public int Pairs { get; set; } = 50;
    /// <summary>Room messages per client per second.</summary>
    public int Rate { get; set; } = 20;
    /// <summary>Position updates per client per second.</summary>
    public int PositionRate { get; set; } = 10;
    public double WarmupSeconds { get; set; } = 3;
    public double Seconds { get; set; } = 15;
    public double DrainSeconds { get; set; } = 2;
    /// <summary>What the bots talk to, for the report.</summary>
    public string Target { get; set; } = "room server";
    /// <summary>Bot threads; 0 = one per 500 clients, 2 to 8.</summary>
    public int Threads { get; set; }
    /// <summary>Server process whose CPU and memory are read during the measured window (0 = none).</summary>
    public int ServerPid { get; set; }
    public string AppId { get; set; } = "hideaway";
    public string AppVersion { get; set; } = Hideaway.Rooms.ReleaseVersion.Current;

    public int Clients => Pairs * 2;
    public int EffectiveThreads => Threads > 0 ? Threads : Math.Clamp(Clients / 500, 2, 8);

    public const string Usage = "usage: RoomLoad [--server HOST:PORT] [--pairs K] [--rate N] [--pos-rate N] [--warmup S] [--seconds S] [--threads N] [--server-pid PID] [--json FILE]";

    public static (LoadOptions, string? json) Parse(string[] args)
    {
        var o = new LoadOptions();
        string? json = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            double Num() { var a = args[i]; var v = Next(); return double.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var d) && d >= 0 ? d : throw new FormatException($"{a}: '{v}' is not a number"); }
            switch (args[i])
            {
                case "--server":
                    {
                        var v = Next();
                        var colon = v.LastIndexOf(':');
                        if (colon <= 0 || !int.TryParse(v[(colon + 1)..], out var port)) throw new FormatException($"--server: '{v}' is not HOST:PORT");
                        o.Host = v[..colon]; o.Port = port;
                        break;
                    }
                case "--pairs": o.Pairs = (int)Num(); break;
                case "--rate": o.Rate = (int)Num(); break;
                case "--pos-rate": o.PositionRate = (int)Num(); break;
                case "--warmup": o.WarmupSeconds = Num(); break;
                case "--seconds": o.Seconds = Num(); break;
                case "--threads": o.Threads = (int)Num(); break;
                case "--server-pid": o.ServerPid = (int)Num(); break;
                case "--json": json = Next(); break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        if (o.Pairs < 1) throw new FormatException("--pairs must be at least 1");
        if (o.Rate < 1 || o.Rate > 50) throw new FormatException("--rate must be 1..50");
        if (o.PositionRate > 30) throw new FormatException("--pos-rate must be 0..30");
        return (o, json);
    }
}
