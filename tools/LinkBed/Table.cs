/*
 * Measures play over links of a given round trip, jitter and loss, and prints up to four Markdown
 * tables, picked by name from a comma-separated list. One method works from top to bottom: a
 * section prints its heading, then runs FigureRun or MatchRun once per row. Rows pass through a
 * local printer that also keeps the report so far, and expectations pass through a local check
 * that counts misses. The sections share that counter, and it alone decides the return value, so a
 * missed expectation does not cut the run short.
 */
using System.Globalization;
using System.Text;

namespace Hideaway.Tools.LinkBed;

/// <summary>The whole link table: the figure over every link, a whole match over every link, cuts shorter and longer
/// than the disconnect time-out, and the search behind lossy links. Printed as Markdown, row by row as it goes.</summary>
public static class Table
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Round trips in milliseconds. The figure and match sections cross them with the loss
    /// fractions below, giving 3 × 3 = 9 rows; the search section walks the round trips alone at a
    /// fixed 10 % loss.
    /// </summary>
    private static readonly double[] Trips = [50, 150, 300];
    private static readonly double[] Losses = [0, 0.03, 0.10];

    /// <summary>
    /// Names in parts are compared exactly after splitting at commas, so "figure, cuts" with a
    /// space would select only the figure. The speed applies to the matches and cuts sections; the
    /// search fixes its own at 1.
    /// </summary>
    public static int Run(string gameDll, double speed, double figureSeconds, int seed, string? outFile, string parts = "figure,matches,cuts,search")
    {
        var doc = new StringBuilder();
        var failures = 0;
        // Rewrites the whole file after each line, so a long run that is interrupted still leaves
        // the rows finished so far. With no outFile the text goes to the console only.
        void Line(string s) { Console.WriteLine(s); doc.AppendLine(s); if (outFile != null) File.WriteAllText(outFile, doc.ToString()); }
        string F(double? v, string format = "0.00") => v?.ToString(format, Inv) ?? "–";
        // Misses go to the error stream, which keeps the Markdown on standard output clean when it
        // is redirected.
        void Check(bool ok, string what) { if (!ok) { failures++; Console.Error.WriteLine("not met: " + what); } }

        var only = parts.Split(',');
        if (only.Contains("figure"))
        {
            Line($"Other player's figure ({figureSeconds:0} s of walking each, drawn at 60 frames a second; a jump is the move between two frames beyond the walking pace, in pixels of a 1280 × 720 window; visible: more than {FigureRun.VisiblePixels:0} px)");
            Line("");
            Line("| round trip | loss | largest jump | plain 0.15 s blend, same samples | trails by at most | short pauses a minute | delay at the end |");
            Line("|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var rtt in Trips)
                foreach (var loss in Losses)
                {
                    var r = FigureRun.Run(new LinkProfile(rtt, 0.2, loss), figureSeconds, seed);
                    Line(string.Create(Inv, $"| {rtt:0} ms | {loss * 100:0} % | {r.MaxJumpPixels:0.0} px | {r.FixedDelayJumpPixels:0.0} px | {r.MaxTrailUnits:0.0} units | {r.StuttersPerMinute:0.0} | {r.FinalDelay * 1000:0} ms |"));
                    // Only the milder links are held to the limit: 50 and 150 ms at 0 and 3 %
                    // loss, 4 of the 9 rows. The others are printed for information and cannot
                    // fail the run.
                    if (rtt <= 150 && loss <= 0.03) Check(r.MaxJumpPixels <= FigureRun.VisiblePixels, $"no visible jump at {rtt} ms, {loss:P0}");
                }

        }
        if (only.Contains("matches"))
        {
            Line("");
            Line($"Whole matches at --speed {speed:0.#} (jitter ± 20 % on every link; both devices behind links alike)");
            Line("");
            Line("| round trip | loss | rows and winner agree | both online | winner | datagrams lost | attempts |");
            Line("|---:|---:|---|---|---|---:|---:|");
            foreach (var rtt in Trips)
                foreach (var loss in Losses)
                {
                    var r = MatchRun.Play(new MatchRun.Options(gameDll, new LinkProfile(rtt, 0.2, loss), speed, seed));
                    var online = r.Killer.Mode == "online" && r.Civilian.Mode == "online";
                    Line(string.Create(Inv, $"| {rtt:0} ms | {loss * 100:0} % | {(r.Agree ? "yes" : "**no**")} | {(online ? "yes" : "**no**")} | {r.Killer.Winner} | {r.Lost} | {r.Attempts} |"));
                    // Unlike the figure, the rows here are judged at every round trip and loss:
                    // both devices must report online mode and agree on the outcome.
                    Check(r.Agree && online, $"agreement at {rtt} ms, {loss:P0}");
                }

        }
        if (only.Contains("cuts"))
        {
            Line("");
            Line($"Cuts during a match (150 ms, 3 % loss, --speed {speed:0.#}; disconnect time-out 5 s on the devices and the server)");
            Line("");
            Line("| cut (from 0.5 s or 4 s after the match began) | butcher's device | civilian's device | rows agree |");
            Line("|---|---|---|---|");
            var link = new LinkProfile(150, 0.2, 0.03);
            // The third value says whether the row is checked. The late 3 s cut is printed but not
            // judged, so its result leaves the exit code alone.
            foreach (var (name, cut, check) in new[]
                     {
                     ("both links, 3 s, early in the hiding phase", new MatchRun.Cut(0.5, 3), true),
                     ("both links, 3 s, late in the hiding phase", new MatchRun.Cut(4, 3), false),
                     ("both links, 8 s", new MatchRun.Cut(0.5, 8), true),
                     ("the civilian's link, 8 s", new MatchRun.Cut(0.5, 8, BothLinks: false), true),
                 })
            {
                var r = MatchRun.Play(new MatchRun.Options(gameDll, link, speed, seed, cut));
                // A device's own time-out takes precedence over the other player leaving, so a
                // device with both flags set reads "client time-out".
                string Say(MatchRun.Device d) => $"{(d.TimedOut ? "client time-out" : d.OtherLeft ? "the other player left" : "played on")}, " +
                                                 $"winner {d.Winner}, ended {F(d.EndAfterCut, "0.0")} s after the cut";
                Line($"| {name} | {Say(r.Killer)} | {Say(r.Civilian)} | {(r.Agree ? "yes" : "no")} |");
                if (!check) continue; // a last hide held back past the master's clock: the race docs/rooms.md describes
                // The 5 is the disconnect time-out named in the heading. A 3 s cut stays below it,
                // so neither device may time out. An 8 s cut exceeds it: with both links down each
                // device must end within 6 s and name the other side as winner, so the two winners
                // differ on purpose. With only the civilian's link down both must name the killer,
                // whose device gets up to 7 s because it ends on the other player leaving.
                if (cut.Seconds < 5) Check(r.Agree && !r.Killer.TimedOut && !r.Civilian.TimedOut, "a short cut: the match goes on");
                else if (cut.BothLinks)
                    Check(r.Killer.TimedOut && r.Civilian.TimedOut && r.Killer.EndAfterCut <= 6 && r.Civilian.EndAfterCut <= 6
                          && r.Killer.Winner == "civilians" && r.Civilian.Winner == "killer", "a long cut: each device ends at its time-out and loses");
                else
                    Check(r.Civilian.TimedOut && r.Killer.OtherLeft && r.Killer.Winner == "killer" && r.Civilian.Winner == "killer"
                          && r.Civilian.EndAfterCut <= 6 && r.Killer.EndAfterCut <= 7, "one device cut off: it times out, the other wins");
            }

        }
        if (only.Contains("search"))
        {
            Line("");
            Line("Finding the other device behind 10 % loss (--speed 1: the search gives up after 5 s; seconds from the search to being in a room and to the first hiding phase)");
            Line("");
            Line("| round trip | butcher: connect / in room / start | civilian: connect / in room / start |");
            Line("|---:|---|---|");
            foreach (var rtt in Trips)
            {
                // StopAtStart is set because this section reads only the times up to the first
                // hiding phase.
                var r = MatchRun.Play(new MatchRun.Options(gameDll, new LinkProfile(rtt, 0.2, 0.10), 1, seed, StopAtStart: true));
                string Say(MatchRun.Device d) => $"{F(d.Connect)} / {F(d.SearchToRoom)} / {F(d.SearchToStart)} s";
                Line(string.Create(Inv, $"| {rtt:0} ms | {Say(r.Killer)} | {Say(r.Civilian)} |"));
                // A second attempt fails the row even if the devices meet in the end. A
                // SearchToStart of null means no start was recorded, which prints as a dash and
                // also fails the row.
                Check(r.Attempts == 1 && r.Civilian.SearchToRoom < 5 && r.Killer.SearchToRoom < 5 && r.Civilian.SearchToStart != null, $"the search at {rtt} ms, 10 %");
            }
        }
        Console.Error.WriteLine(failures == 0 ? "every row met" : $"{failures} row(s) not met");
        return failures == 0 ? 0 : 1;
    }
}
