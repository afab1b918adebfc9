using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Game.Profile;
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Profile;

namespace Hideaway.Game.Tests.Offline;

/// <summary>
/// Twenty seeded headless matches (every map, both roles, two seeds, the killer's second one to the finale) replayed in
/// this process as the program runs them, and compared byte for byte with what the program printed. Any change to the
/// course of a match, however small, shows here as another row or another time.
/// </summary>
/// <remarks>
/// Fixtures/matches.txt holds, per match, a "$ " line with its arguments and then the program's standard output. Only
/// regenerate it when a change of course is meant, from the built program (and say why in the commit):
/// <code>
/// f=tests/Hideaway.Game.Tests/Fixtures/matches.txt
/// grep '^\$ ' $f | cut -c3- | while read -r a; do echo "\$ $a"; dotnet src/Hideaway/bin/Debug/net10.0/Hideaway.dll $a --data-dir "$(mktemp -d)" &lt;/dev/null 2>/dev/null; done > $f.new && mv $f.new $f
/// </code>
/// </remarks>
[Collection(StaticStateCollection.Name)]
public class SeededMatchTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "matches.txt");

    private static Dictionary<string, string> Expected()
    {
        var matches = new Dictionary<string, System.Text.StringBuilder>();
        System.Text.StringBuilder? output = null;
        foreach (var line in File.ReadAllText(FixturePath).Split('\n')[..^1])
        {
            if (line.StartsWith("$ ", StringComparison.Ordinal)) matches.Add(line[2..], output = new());
            else output!.Append(line).Append('\n');
        }
        return matches.ToDictionary(m => m.Key, m => m.Value.ToString());
    }

    public static IEnumerable<object[]> Matches() => Expected().Keys.Select(args => new object[] { args });

    [Fact]
    public void The_fixture_covers_every_map_both_roles_two_seeds_and_the_finale()
    {
        var all = Expected().Keys.Select(a => LaunchOptions.Parse(a.Split(' '))).ToList();
        Assert.Equal(20, all.Count);
        Assert.All(all, o => Assert.True(o.Headless && o.Autoplay && o.Seed != null));
        foreach (var map in Enumerable.Range(0, 5))
            foreach (var role in new[] { 0, 1 })
                Assert.Equal(2, all.Where(o => o.Map == map && o.Role == role).Select(o => o.Seed).Distinct().Count());
        Assert.Equal(5, all.Count(o => o.ToFinale));
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_seeded_headless_match_prints_the_recorded_rows(string args)
    {
        Assert.Equal(Expected()[args], Play(LaunchOptions.Parse(args.Split(' '))));
    }

    /// <summary>Sets up and runs a headless quick match the way the program does; what it would print.</summary>
    private static string Play(LaunchOptions options)
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        string? report = null;
        World? world = null;
        void Ended(OfflineGameControll referee)
        {
            report = GameBoot.ReportJson(referee);
            world!.Quit();
        }
        var services = GameServices.UseHere(new GameServices(presenting: !options.Headless));
        using var profile = new SqliteProfileStore(dir.Path, log);
        services.Profile = profile;
        GameBoot.Equip(services, options, GameSettings.Load(dir.Path, log), dir.Path, new LoggingHost(log), _ => null);
        world = services.CreateWorld(new VirtualClock(), log, options.Seed!.Value);
        OfflineGameControll.MatchEnded += Ended;
        try
        {
            GameBoot.RegisterScenes(world);
            ProfileNotices.Create(world, profile);
            HostGameMode.Create(world, options.GameMode ?? "multiple");
            GameBoot.StartQuickMatch(world, options);
            new HeadlessHost { GameTimeLimit = options.MaxSeconds ?? 900 }.Run(world);
        }
        finally { OfflineGameControll.MatchEnded -= Ended; }
        Assert.False(report == null, "the match did not end:\n" + string.Join("\n", log.Lines.Select(l => l.Message)));
        return report + "\n";
    }
}
