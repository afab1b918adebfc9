namespace Hideaway.Tools.Balance;

/// <summary>A mean and its spread (population standard deviation), of whatever was counted.</summary>
public readonly record struct Spread(double Mean, double Sd, int Count)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var v = values.ToList();
        if (v.Count == 0) return new Spread(0, 0, 0);
        var mean = v.Average();
        return new Spread(mean, Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / v.Count), v.Count);
    }
}

/// <summary>One map and role's matches summed up. Rates are fractions of the matches (0..1).</summary>
public sealed record Summary(int Map, string Role, int Matches, double ButcherWins, Spread Living, double Finales,
    Spread Hiding, double HidingMax, Spread Hunting, Spread Finale, Spread Length, Spread HideFails, double HideFailsPerPhase,
    Spread LeftInTheOpen, IReadOnlyDictionary<string, int> Ends)
{
    public static Summary Of(int map, string role, IReadOnlyList<MatchOutcome> o)
    {
        double Rate(Func<MatchOutcome, bool> f) => o.Count == 0 ? 0 : o.Count(f) / (double)o.Count;
        var hiding = o.SelectMany(x => x.Hiding).ToList();
        var fails = o.Where(x => x.HideFailed).ToList();
        return new Summary(map, role, o.Count,
            Rate(x => x.ButcherWon),
            Spread.Of(o.Select(x => (double)x.Living)),
            Rate(x => x.End == MatchEnd.Finale),
            Spread.Of(hiding), hiding.Count == 0 ? 0 : hiding.Max(),
            Spread.Of(o.SelectMany(x => x.Hunting)),
            Spread.Of(o.Where(x => x.End == MatchEnd.Finale).Select(x => x.Finale)),
            Spread.Of(o.Select(x => x.Length)),
            // a match has at most one failed hide (it ends the match): per match, a 0 or 1 with its spread
            Spread.Of(o.Select(x => x.HideFailed ? 1.0 : 0.0)),
            hiding.Count == 0 ? 0 : fails.Count / (double)hiding.Count,
            Spread.Of(fails.Select(x => (double)x.LeftInTheOpen)),
            o.GroupBy(x => x.End?.ToString() ?? "none").OrderBy(g => g.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count()));
    }
}
