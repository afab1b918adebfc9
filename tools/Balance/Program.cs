/*
 * Plays many seeded matches without a window and prints how they went per map and role. The
 * arguments are read first, then every combination of map, role and seed becomes a job, and
 * MatchRun.Play runs the jobs in parallel. The outcomes are grouped into Summary rows, which
 * Report prints as a table or as JSON. It returns 0 when done and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Hideaway.Tools.Balance;

// Balance report: N seeded headless matches per map and role, played by the bots, summed up per map.
var inv = CultureInfo.InvariantCulture;
// Half the processors by default, but at least one thread, as on a machine with a single
// processor.
int matches = 1000, firstSeed = 1, threads = Math.Max(1, Environment.ProcessorCount / 2);
var json = false;
var each = false;
var maps = new List<int> { 0, 1, 2, 3, 4 };
// False is the civilian and true the killer, as MatchRun.Play expects.
var roles = new List<bool> { false, true };
for (var i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not take it for an option. At the end of the
    // arguments i stays put, and the error names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--matches" or "-n": matches = int.Parse(Next(), inv); break;
        case "--seed": firstSeed = int.Parse(Next(), inv); break;
        case "--threads": threads = int.Parse(Next(), inv); break;
        case "--map": maps = Next().Split(',').Select(m => int.Parse(m, inv)).ToList(); break;
        case "--role":
            roles = Next() switch
            {
                "civilian" => [false],
                "killer" => [true],
                "both" => [false, true],
                var r => throw new ArgumentException($"--role {r}: civilian, killer or both"),
            };
            break;
        case "--json": json = true; break;
        case "--each": each = true; break;
        case "--help" or "-h":
            Console.WriteLine("""
                Balance [--matches N] [--seed FIRST] [--map 0,1,..] [--role civilian|killer|both] [--threads T] [--json] [--each]
                Plays N headless matches per map and role (seeds FIRST .. FIRST+N-1; the player's side played by the
                autoplay bot, the rest by the computer participants) and prints per map and role: the butcher's win
                rate, civilians alive at the end, how often the finale plays, how long the phases last and how often
                a civilian fails to hide in time. Every seed plays the same match each time (the game's own
                --headless --autoplay --seed S run plays it too). --each first lists every match on its own line.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (see --help)");
            return 2;
    }
}

// Ordered by map, then role, then seed; the defaults give 5 * 2 * 1000 = 10,000 jobs.
var jobs = (from m in maps from k in roles from s in Enumerable.Range(firstSeed, matches) select (m, k, s)).ToArray();
var outcomes = new MatchOutcome[jobs.Length];
var clock = Stopwatch.StartNew();
// Each job writes only its own slot, so outcomes keep the order of jobs whichever thread finishes
// first. A match that throws ends the program before any report.
Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = threads },
    i => outcomes[i] = MatchRun.Play(jobs[i].m, jobs[i].k, jobs[i].s));
var seconds = clock.Elapsed.TotalSeconds;

if (each)
    foreach (var o in outcomes)
        Console.WriteLine(string.Create(inv, $"map {o.Map} {(o.Killer ? "killer" : "civilian"),-8} seed {o.Seed,-6} {(o.ButcherWon ? "killer" : "civilians"),-9} living {o.Living} {o.End} {o.Length:F3} s"));

var rows = new List<Summary>();
foreach (var m in maps)
{
    foreach (var k in roles) rows.Add(Summary.Of(m, k ? "killer" : "civilian", outcomes.Where(o => o.Map == m && o.Killer == k).ToList()));
    if (roles.Count > 1) rows.Add(Summary.Of(m, "both", outcomes.Where(o => o.Map == m).ToList()));
}
// With both roles played, only the combined rows are averaged, so no match counts twice; with one
// role, its own rows are. Each map weighs the same.
var meanWin = rows.Where(r => r.Role == (roles.Count > 1 ? "both" : r.Role)).Average(r => r.ButcherWins);
Console.WriteLine(json ? Report.Json(rows, matches, firstSeed, meanWin, seconds) : Report.Table(rows, matches, firstSeed, meanWin, seconds));
return 0;
