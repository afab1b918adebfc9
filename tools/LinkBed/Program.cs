/*
 * Command line entry of the link test bed: the first argument picks a command, and the local
 * functions at the end read the remaining options straight from args. The figure and match
 * commands run a measurement and print it as text, and table hands its options to Table. The relay
 * command instead stays up as a process that others can send through, steered over standard input.
 * Numbers are parsed and result lines formatted with the invariant culture, so a decimal point
 * works on any machine.
 */
using System.Globalization;
using Hideaway.Tools.LinkBed;

var inv = CultureInfo.InvariantCulture;
var command = args.Length > 0 ? args[0] : "";
switch (command)
{
    case "figure":
        // Nine links run one after another, so the default of 30 s a link takes about four and a
        // half minutes.
        foreach (var (rtt, loss) in Rows())
            Console.WriteLine(FigureLine(FigureRun.Run(new LinkProfile(rtt, 0.2, loss), Arg("--seconds", 30), (int)Arg("--seed", 1))));
        return 0;
    case "match":
        {
            // One option both asks for the cut and gives its length: "--cut 5 --one" cuts the
            // civilian's link alone for 5 s, starting 6 s after both devices began.
            MatchRun.Cut? cut = Has("--cut") ? new MatchRun.Cut(Arg("--cut-after", 6), Arg("--cut", 3), !Has("--one")) : null;
            var r = MatchRun.Play(new MatchRun.Options(GameDll(), new LinkProfile(Arg("--rtt", 150), Arg("--jitter", 0.2), Arg("--loss", 0.03), Arg("--dup", 0)),
                Arg("--speed", 4), (int)Arg("--seed", 1), cut, Has("--start-only")));
            Console.WriteLine(MatchLine(r));
            if (!r.Agree && Has("--show"))
                foreach (var d in new[] { r.Killer, r.Civilian })
                    Console.WriteLine($"---- {d.Role}\n{string.Join("\n", d.Outcome?.Rows ?? [])}\n{d.Log}");
            // Zero means the match was played to a result, not that the devices agreed; that is in
            // the printed line.
            return 0;
        }
    case "relay":
        {
            var to = Text("--to") ?? throw new ArgumentException("relay needs --to HOST:PORT");
            var colon = to.LastIndexOf(':');
            var server = new System.Net.IPEndPoint(System.Net.IPAddress.Parse(to[..colon]), int.Parse(to[(colon + 1)..], inv));
            using var relay = new ImpairedRelay(server, new LinkProfile(Arg("--rtt", 150), Arg("--jitter", 0.2), Arg("--loss", 0), Arg("--dup", 0)), (int)Arg("--seed", 1),
                Text("--bind") is { } b ? System.Net.IPAddress.Parse(b) : null);
            // The system picks the relay's port, so it is printed first, as JSON, for whoever
            // started the relay to read.
            Console.WriteLine($"{{\"port\":{relay.Port}}}");
            // until standard input closes: "cut SECONDS", "cut", "mend" on it steer the link
            while (Console.ReadLine() is { } line)
            {
                var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w.Length == 0) continue;
                // A timed cut mends itself, while a bare "cut" holds until "mend"; "mend" also
                // ends a timed cut early.
                if (w[0] == "cut" && w.Length > 1) relay.CutFor(TimeSpan.FromSeconds(double.Parse(w[1], inv)));
                else if (w[0] == "cut") relay.Cut = true;
                else if (w[0] == "mend") relay.Cut = false;
            }
            return 0;
        }
    case "table":
        return Table.Run(GameDll(), Arg("--speed", 4), Arg("--seconds", 30), (int)Arg("--seed", 1), Text("--out"), Text("--parts") ?? "figure,matches,cuts,search");
}
// Reached for a missing or unknown command, as every case above returns.
Console.Error.WriteLine("""
    usage: LinkBed table [--speed N] [--seconds N] [--seed N] [--out FILE] [--game PATH] [--parts figure,matches,cuts,search]
           LinkBed figure [--seconds N] [--seed N]
           LinkBed match [--rtt MS] [--jitter F] [--loss F] [--dup F] [--speed N] [--seed N] [--cut S --cut-after S [--one]] [--start-only] [--show]
           LinkBed relay --to HOST:PORT [--rtt MS] [--jitter F] [--loss F] [--dup F] [--seed N] [--bind ADDR]
    """);
return 2;

IEnumerable<(double, double)> Rows()
{
    foreach (var rtt in new[] { 50.0, 150, 300 })
        foreach (var loss in new[] { 0, 0.03, 0.10 })
            yield return (rtt, loss);
}

string FigureLine(FigureRun.Result r) => string.Create(inv,
    $"{r.Link}: largest jump {r.MaxJumpPixels:0.0} px (plain 0.15 s blend {r.FixedDelayJumpPixels:0.0} px), trails by at most {r.MaxTrailUnits:0.00} units, {r.StuttersPerMinute:0.0} short pauses a minute, delay at the end {r.FinalDelay * 1000:0} ms");

string MatchLine(MatchRun.Result r) => string.Create(inv,
    $"agree {r.Agree}, attempts {r.Attempts}, lost {r.Lost}, doubled {r.Doubled}; killer {Dev(r.Killer)}; civilian {Dev(r.Civilian)}");

// Times that were never reached are null and print as nothing before their unit.
string Dev(MatchRun.Device d) => string.Create(inv,
    $"search→room {d.SearchToRoom:0.00} s, search→start {d.SearchToStart:0.00} s, {d.Outcome?.Summary}{(d.EndAfterCut is { } e ? $", ended {e:0.00} s after the cut" : "")}{(d.Log.Contains("connection lost (ClientTimeout)") ? " (client time-out)" : "")}{(d.Log.Contains("the other player left") ? " (the other player left)" : "")}");

// A path given with --game is returned unchecked. Otherwise the search climbs from the tool's own
// directory to one holding the solution file and takes the Release build before the Debug one,
// whichever is newer.
string GameDll()
{
    if (Text("--game") is { } g) return g;
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Hideaway.slnx")))
            foreach (var config in new[] { "Release", "Debug" })
            {
                var p = Path.Combine(dir.FullName, "src", "Hideaway", "bin", config, "net10.0", "Hideaway.dll");
                if (File.Exists(p)) return p;
            }
    throw new FileNotFoundException("no built game: dotnet build src/Hideaway, or name it with --game PATH");
}

bool Has(string name) => Array.IndexOf(args, name) >= 0;
// The value is the word after the first occurrence of the name, whatever that word is; a name that
// is absent or comes last gives null.
string? Text(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
// The fallback covers a missing value, while one that is not a number throws.
double Arg(string name, double fallback) => Text(name) is { } t ? double.Parse(t, inv) : fallback;
