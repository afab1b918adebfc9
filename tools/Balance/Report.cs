/*
 * Turns the finished match summaries into text: Table gives a person fixed-width columns and Json
 * gives a program the same figures with fewer digits cut. Both take the totals from the caller and
 * do no counting of their own beyond Table's closing line, and both return the text without
 * printing it. Numbers go out in the invariant culture or through the JSON writer, so the decimal
 * mark does not follow the machine's settings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hideaway.Tools.Balance;

/// <summary>The summaries as a fixed-width table or as one JSON document.</summary>
public static class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Needs at least one row, because the closing line takes a Max, which throws on an empty
    /// sequence.
    /// </summary>
    public static string Table(IReadOnlyList<Summary> rows, int matches, int firstSeed, double meanWin, double seconds)
    {
        var sb = new StringBuilder();
        // The seed range is inclusive: 100 matches from seed 1 read 1..100.
        sb.AppendLine(Inv, $"{matches} matches per map and role, seeds {firstSeed}..{firstSeed + matches - 1}; {seconds:F1} s");
        sb.AppendLine("map role      butcher  alive      finale  hiding s        hunting s      finale s  match s          hide fails");
        sb.AppendLine("                wins   mean±sd            mean±sd   max   mean±sd        mean      mean±sd          per match±sd   per phase  left out");
        foreach (var r in rows)
            sb.AppendLine(Inv, $"{r.Map,3} {r.Role,-9} {Pct(r.ButcherWins),6}  {Sd(r.Living, "F1"),-10} {Pct(r.Finales),6}  {Sd(r.Hiding, "F1"),-9} {r.HidingMax,5:F1}  {Sd(r.Hunting, "F1"),-13}  {r.Finale.Mean,6:F1}    {Sd(r.Length, "F0"),-15}  {Sd(r.HideFails, "F3"),-13}  {Pct(r.HideFailsPerPhase),8}  {(r.LeftInTheOpen.Count == 0 ? "-" : r.LeftInTheOpen.Mean.ToString("F1", Inv))}");
        // Only rows with the last row's role are compared with the mean. Rates of 0.40 and 0.58
        // against a mean of 0.50 give 10.0 points.
        sb.Append(Inv, $"mean butcher win rate over the maps: {Pct(meanWin)}; farthest map from it: {rows.Where(r => r.Role == rows[^1].Role).Max(r => Math.Abs(r.ButcherWins - meanWin)) * 100:F1} points");
        return sb.ToString();
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.4567 becomes 45.7%.
    /// </summary>
    private static string Pct(double f) => (f * 100).ToString("F1", Inv) + "%";
    private static string Sd(Spread s, string f) => s.Mean.ToString(f, Inv) + "±" + s.Sd.ToString(f, Inv);

    public static string Json(IReadOnlyList<Summary> rows, int matches, int firstSeed, double meanWin, double seconds)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its using block has to close before the stream is read below;
        // otherwise the end of the document could be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("matchesPerMapAndRole", matches);
            w.WriteNumber("firstSeed", firstSeed);
            w.WriteNumber("seconds", Math.Round(seconds, 2));
            w.WriteNumber("meanButcherWinRate", Math.Round(meanWin, 4));
            w.WriteStartArray("rows");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("map", r.Map);
                w.WriteString("role", r.Role);
                w.WriteNumber("matches", r.Matches);
                w.WriteNumber("butcherWinRate", Math.Round(r.ButcherWins, 4));
                Write(w, "civiliansAlive", r.Living);
                w.WriteNumber("finaleRate", Math.Round(r.Finales, 4));
                Write(w, "hidingSeconds", r.Hiding);
                w.WriteNumber("hidingSecondsMax", Math.Round(r.HidingMax, 3));
                Write(w, "huntingSeconds", r.Hunting);
                Write(w, "finaleSeconds", r.Finale);
                Write(w, "matchSeconds", r.Length);
                Write(w, "hideFailsPerMatch", r.HideFails);
                w.WriteNumber("hideFailsPerHidingPhase", Math.Round(r.HideFailsPerPhase, 4));
                Write(w, "civiliansInTheOpenAtAFailedHide", r.LeftInTheOpen);
                w.WriteStartObject("ends");
                // The keys are names of match ends, with "none" for matches that had no end.
                foreach (var (k, v) in r.Ends) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// An empty Spread arrives as zeros, so n = 0 is what tells "nothing counted" from a true mean
    /// of 0.
    /// </summary>
    private static void Write(Utf8JsonWriter w, string name, Spread s)
    {
        w.WriteStartObject(name);
        w.WriteNumber("mean", Math.Round(s.Mean, 4));
        w.WriteNumber("sd", Math.Round(s.Sd, 4));
        w.WriteNumber("n", s.Count);
        w.WriteEndObject();
    }
}
