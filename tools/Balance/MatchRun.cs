using Hideaway.Engine;
using Hideaway.Game;
using Hideaway.Game.Promo;

namespace Hideaway.Tools.Balance;

/// <summary>What one match did: who won, how many civilians lived, and how long each phase lasted.</summary>
public sealed record MatchOutcome(int Map, bool Killer, int Seed, bool ButcherWon, int Living, MatchEnd? End,
    IReadOnlyList<double> Hiding, IReadOnlyList<double> Hunting, double Finale, double Length, int LeftInTheOpen)
{
    public bool HideFailed => End == MatchEnd.HidingTimeUp;
}

/// <summary>
/// One headless quick match set up as the program sets it up (the same services, boot calls and bot), on a
/// virtual clock, watched frame by frame for its phase changes. Each call runs in its own services, so matches
/// may run side by side on several threads; a seed always plays the same match.
/// </summary>
public static class MatchRun
{
    public static MatchOutcome Play(int map, bool killer, int seed)
    {
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--role", killer ? "killer" : "civilian", "--map", map.ToString(System.Globalization.CultureInfo.InvariantCulture), "--lang", "en-US"]);
        var services = GameServices.UseHere(new GameServices(presenting: false));
        var log = NullLog.Instance;
        GameBoot.Equip(services, options, new GameSettings(), Path.GetTempPath(), new LoggingHost(log), _ => null);
        // no promotion folder: a headless run asks no server and keeps no cache
        services.PromoFolder = "";
        var world = services.CreateWorld(new VirtualClock(), log, seed);
        GameBoot.RegisterScenes(world);
        HostGameMode.Create(world, "multiple");
        GameBoot.StartQuickMatch(world, options);

        var hiding = new List<double>();
        var hunting = new List<double>();
        double finale = 0, since = 0, start = 0;
        GameType? phase = null;
        OfflineGameControll? referee = null;
        var left = 0;
        void Close(double now)
        {
            if (phase == GameType.玩家时间) hiding.Add(now - since);
            else if (phase == GameType.杀手时间) hunting.Add(now - since);
            else if (phase == GameType.胜利时间) finale = now - since;
        }
        var host = new HeadlessHost { GameTimeLimit = 900, Until = () => referee is { GameOverBl: true } };
        host.FrameEnded += w =>
        {
            referee ??= OfflineGameControll.Instance.Alive() ? OfflineGameControll.Instance : null;
            if (referee == null) return;
            var now = w.Time.Time;
            if (phase == null)
            {
                // the first hiding phase begins when play starts (the joystick is bound then), not when the referee is made
                if (referee.MatchUi.Joystick.Target == null) return;
                phase = referee.gameType;
                since = start = now;
            }
            if (referee.GameOverBl)
            {
                if (referee.EndKind == MatchEnd.HidingTimeUp) left = referee.AllMemberCount - referee.AtMemberCount;
                Close(referee.EndedAt);
                return;
            }
            if (referee.gameType == phase) return;
            Close(now);
            phase = referee.gameType;
            since = now;
        };
        host.Run(world);
        if (referee is not { GameOverBl: true })
            throw new InvalidOperationException($"map {map} {(killer ? "killer" : "civilian")} seed {seed}: the match did not end in 900 s of game time");
        return new MatchOutcome(map, killer, seed, referee.Winner == Act.杀手, referee.AllMemberCount, referee.EndKind,
            hiding, hunting, finale, referee.EndedAt - start, left);
    }
}
