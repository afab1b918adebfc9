using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hideaway.Engine;
using Hideaway.Game;

namespace Hideaway.Bench;

/// <summary>
/// Whole offline matches on a virtual clock, as a headless run plays them, on the five real maps:
/// a cold match (the first in a fresh process, so start-up compilation and first-use work count), a warm one
/// (after one match on every map in the same process), the bytes a whole match allocates, and the whole
/// headless program against a hello-world .NET program started the same way, alternately.
/// </summary>
internal static class HeadlessBench
{
    private const double Dt = 1.0 / 30;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], Inv) : 10;
        Console.WriteLine($"load average at the start: {LoadAverage()}");

        // cold: each match in its own fresh process, maps 0..4 in turn
        var cold = new List<double>();
        var coldAlloc = new List<long>();
        for (var r = 0; r < rounds; r++)
        {
            var (map, seed) = (r % 5, 1 + r);
            var line = RunChild(Programs.Self("headless-cold", map.ToString(Inv), seed.ToString(Inv)));
            var f = line.Split(' ');
            double game = double.Parse(f[1], Inv), wall = double.Parse(f[2], Inv);
            cold.Add(game / wall);
            coldAlloc.Add(long.Parse(f[3], Inv));
            Console.WriteLine($"cold map {map}: {game,6:F1} s of game in {wall * 1000,7:F1} ms (set-up {double.Parse(f[4], Inv) * 1000:F1} ms) = {game / wall,8:F0} x real time, {long.Parse(f[3], Inv) / 1024.0,7:F0} KiB allocated");
        }

        // warm: one match on every real map first, then the measured ones
        for (var m = 0; m < 5; m++) Play(m, 100 + m, null);
        var warm = new List<double>();
        var warmAlloc = new List<long>();
        long huntFrames = 0, huntBytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            var (map, seed) = (r % 5, 1 + r);
            var probe = new AllocProbe();
            var res = Play(map, seed, probe);
            warm.Add(res.Game / res.Wall);
            warmAlloc.Add(res.Allocated);
            huntFrames += probe.Frames;
            huntBytes += probe.Bytes;
            Console.WriteLine($"warm map {map}: {res.Game,6:F1} s of game in {res.Wall * 1000,7:F2} ms = {res.Game / res.Wall,8:F0} x real time, {res.Kills} kills, {res.Allocated / 1024.0,7:F0} KiB allocated; hunting {probe.Bytes / Math.Max(1, probe.Frames),4} B/frame over {probe.Frames} frames ({probe.Allocating} allocating)");
        }
        Console.WriteLine($"cold match: median {Median(cold):F0} x real time (goal >= 10000 x), median {Median(coldAlloc) / 1024.0:F0} KiB allocated (goal <= 1024 KiB)");
        Console.WriteLine($"warm match: median {Median(warm):F0} x real time (goal >= 20000 x), median {Median(warmAlloc) / 1024.0:F0} KiB allocated (goal <= 1024 KiB); hunting phase {(double)huntBytes / Math.Max(1, huntFrames):F1} B/frame");
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        return 0;
    }

    /// <summary>The child of the cold measurement: one match, the first thing this process does.</summary>
    public static int ColdChild(string[] args)
    {
        var res = Play(int.Parse(args[0], Inv), int.Parse(args[1], Inv), null);
        Console.WriteLine(string.Create(Inv, $"cold {res.Game:R} {res.Wall:R} {res.Allocated} {res.SetUp:R}"));
        return 0;
    }

    /// <summary>
    /// The whole headless program (a quick match played by the bot to its end) against a hello-world program,
    /// both through the dotnet host, alternately. Wall time from start to exit; CPU is user + system of the child.
    /// </summary>
    public static int Process(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], Inv) : 10;
        Console.WriteLine($"load average at the start: {LoadAverage()}");
        var dir = args.Length > 1 ? Path.GetFullPath(args[1]) : AppContext.BaseDirectory;
        var helloDir = args.Length > 2 ? Path.GetFullPath(args[2]) : AppContext.BaseDirectory;
        var data = Path.Combine(Path.GetTempPath(), "hideaway-bench-" + Environment.ProcessId);
        ProcessStartInfo match() => Programs.Start(dir, "Hideaway", "--role", "killer", "--map", "3", "--seed", "7", "--autoplay", "--headless", "--data-dir", data);
        ProcessStartInfo hello() => Programs.Start(helloDir, "Hello");
        Time(match()); // the first start creates the profile; not counted
        Time(hello());
        var (gw, gc, hw, hc) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        var ratio = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var g = Time(match());
            var h = Time(hello());
            gw.Add(g.Wall); gc.Add(g.Cpu); hw.Add(h.Wall); hc.Add(h.Cpu);
            ratio.Add(g.Wall / h.Wall);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        Console.WriteLine($"program: {Programs.Describe(match())}; hello-world: {Programs.Describe(hello())}");
        Console.WriteLine($"headless match process: median {Median(gw) * 1000:F0} ms wall, {Median(gc) * 1000:F0} ms CPU (goal <= 250 ms)");
        Console.WriteLine($"hello-world process:    median {Median(hw) * 1000:F0} ms wall, {Median(hc) * 1000:F0} ms CPU");
        Console.WriteLine($"wall ratio, pair by pair: median {Median(ratio):F2} (min {ratio.Min():F2}, max {ratio.Max():F2}; goal <= 3); largest peak RSS of a child {PeakChildMiB():F0} MiB");
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        return 0;
    }

    /// <summary>The machine's 1, 5 and 15 minute load averages, so a figure says what it was measured beside.</summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static (double Wall, double Cpu) Time(ProcessStartInfo psi)
    {
        var cpu0 = ChildCpu();
        var sw = Stopwatch.StartNew();
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        var wall = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Programs.Describe(psi)} exited with {p.ExitCode}");
        return (wall, ChildCpu() - cpu0);
    }

    private static string RunChild(ProcessStartInfo psi)
    {
        psi.RedirectStandardError = false;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n').First(l => l.StartsWith("cold ", StringComparison.Ordinal));
    }

    private sealed class AllocProbe
    {
        public long Frames, Bytes, Allocating;
    }

    private static (double Game, double Wall, int Kills, long Allocated, double SetUp) Play(int map, int seed, AllocProbe? probe)
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        var world = Match.Start(map, seed, new VirtualClock());
        var setUp = sw.Elapsed.TotalSeconds;
        var host = new HeadlessHost { FrameSeconds = Dt, GameTimeLimit = 900, Until = () => Match.Over };
        var (measuring, before) = (false, 0L);
        if (probe != null)
            host.FrameEnded += _ =>
            {
                if (!measuring) return;
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                probe.Bytes += used;
                probe.Frames++;
                if (used > 0) probe.Allocating++;
            };
        host.Run(world, probe == null ? null : _ =>
        {
            var r = OfflineGameControll.Instance!;
            measuring = r.gameType == GameType.杀手时间 && r.AllMemberCount < 9 && !r.GameOverBl;
            before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
        });
        var wall = sw.Elapsed.TotalSeconds;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        if (!Match.Over) throw new InvalidOperationException($"the match on map {map} did not end");
        return (world.Time.Time, wall, 9 - OfflineGameControll.Instance!.AllMemberCount, allocated, setUp);
    }

    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);
    private static long Median(List<long> xs) => xs.Order().ElementAt(xs.Count / 2);

    // ---- the children's CPU time and peak memory, as the kernel accounts them for reaped children ----

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss; // KiB
        public long Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private const int RusageChildren = -1;

    private static double ChildCpu()
    {
        if (getrusage(RusageChildren, out var u) != 0) return double.NaN;
        return u.UtimeSec + u.UtimeUsec / 1e6 + u.StimeSec + u.StimeUsec / 1e6;
    }

    private static double PeakChildMiB() => getrusage(RusageChildren, out var u) == 0 ? u.MaxRss / 1024.0 : double.NaN;
}
