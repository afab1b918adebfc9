using System.Diagnostics;
using Hideaway.Engine;
using Hideaway.Game;

namespace Hideaway.Bench;

/// <summary>
/// Whole offline matches on a virtual clock, one core: game seconds simulated per wall second, and bytes
/// allocated per frame in the hunting phase (after the first kill, when every object of the match exists).
/// </summary>
internal static class HeadlessBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 10;
        const double dt = 1.0 / 30;
        // Warm-up so the JIT has compiled the match's paths.
        for (var m = 0; m < 15; m++) Play(m, 100 + m, dt, null);

        var ratios = new List<double>();
        long allocFrames = 0, allocBytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            var map = r % 5;
            var probe = new AllocProbe();
            var (game, wall, kills) = Play(map, 1 + r, dt, probe);
            ratios.Add(game / wall);
            allocFrames += probe.Frames;
            allocBytes += probe.Bytes;
            Console.WriteLine($"map {map}: {game,6:F1} s of game in {wall * 1000,7:F1} ms = {game / wall,8:F0} x real time, {kills} kills, {probe.Bytes / Math.Max(1, probe.Frames),6} B/frame over {probe.Frames} frames ({probe.Allocating} allocating)");
        }
        ratios.Sort();
        Console.WriteLine($"median {ratios[ratios.Count / 2]:F0} x real time (goal >= 2000 x); hunting-phase allocation {(double)allocBytes / Math.Max(1, allocFrames):F1} B/frame (goal 0)");
        return 0;
    }

    private sealed class AllocProbe
    {
        public long Frames, Bytes, Allocating;
    }

    private static (double Game, double Wall, int Kills) Play(int map, int seed, double dt, AllocProbe? probe)
    {
        var clock = new VirtualClock();
        var world = Match.Start(map, seed, clock);
        var sw = Stopwatch.StartNew();
        var frames = 0;
        while (!Match.Over && world.Time.Time < 900)
        {
            var r = OfflineGameControll.Instance!;
            var measuring = probe != null && r.gameType == GameType.杀手时间 && r.AllMemberCount < 9 && !r.GameOverBl;
            var before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
            world.Step(dt);
            if (measuring)
            {
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                probe!.Bytes += used;
                probe.Frames++;
                if (used > 0) probe.Allocating++;
            }
            frames++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var referee = OfflineGameControll.Instance!;
        return (world.Time.Time, wall, 9 - referee.AllMemberCount);
    }
}
