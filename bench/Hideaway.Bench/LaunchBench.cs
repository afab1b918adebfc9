using System.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Bench;

/// <summary>
/// Launch to the first shown frame: the game as a player starts it (to the boot screen, or with "quick" straight
/// into a match), against a bare Raylib program (window, sound device, one texture, one frame) started the same
/// way, alternately; with each, the peak resident memory at that frame. "match" plays the first 900 frames (30 s at the
/// window's 30 frames a second) of a bot-played quick match and compares its peak memory with the bare program's.
/// </summary>
internal static class LaunchBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        var mode = args.Length > 1 ? args[1] : "boot";
        // the game from this folder, or from a folder given third (a natively compiled build, say)
        var dir = args.Length > 2 ? Path.GetFullPath(args[2]) : AppContext.BaseDirectory;
        var data = Path.Combine(Path.GetTempPath(), "hideaway-bench-" + Environment.ProcessId);
        string[] gameArgs = mode switch
        {
            "quick" => ["--data-dir", data, "--role", "killer", "--map", "3", "--seed", "7"],
            "match" => ["--data-dir", data, "--role", "killer", "--map", "3", "--seed", "7", "--autoplay",
                "--frames", "900", "--screenshot", Path.Combine(Path.GetTempPath(), $"hideaway-bench-{Environment.ProcessId}.png")],
            _ => ["--data-dir", data],
        };
        ProcessStartInfo game() => Programs.Start(dir, "Hideaway", gameArgs);
        ProcessStartInfo bare() => Programs.Self("bare-launch");
        Console.WriteLine($"program: {Programs.Describe(game())}; bare program: {Programs.Describe(bare())}");
        if (mode == "match") return WholeMatch(game, bare, gameArgs, rounds);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var ratios = new List<double>();
        var gameRss = new List<double>();
        var bareRss = new List<double>();
        Time(game()); // first start creates the profile; not counted
        for (var i = 0; i < rounds; i++)
        {
            var g = Time(game());
            var b = Time(bare());
            gameTimes.Add(g.Ms); gameRss.Add(g.PeakMiB);
            bareTimes.Add(b.Ms); bareRss.Add(b.PeakMiB);
            ratios.Add(g.Ms / b.Ms);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        var goal = mode == "quick" ? 1.5 : 1.3;
        Console.WriteLine($"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; {mode}: {string.Join(' ', gameArgs.Skip(2))}");
        Console.WriteLine($"game: median {Median(gameTimes):F0} ms to the first frame ({string.Join(", ", gameTimes.Select(t => t.ToString("F0")))}), peak RSS then {Median(gameRss):F0} MiB");
        Console.WriteLine($"bare Raylib: median {Median(bareTimes):F0} ms ({string.Join(", ", bareTimes.Select(t => t.ToString("F0")))}), peak RSS then {Median(bareRss):F0} MiB");
        Console.WriteLine($"ratio, pair by pair: median {Median(ratios):F2} (goal <= {goal}); memory above the bare program: {Median(gameRss) - Median(bareRss):F0} MiB");
        return 0;
    }

    /// <summary>30 s of a quick match in the window, against the bare program's peak memory.</summary>
    private static int WholeMatch(Func<ProcessStartInfo> game, Func<ProcessStartInfo> bareProgram, string[] gameArgs, int rounds)
    {
        var peaks = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            using var p = Process.Start(game())!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double peak = 0;
            var reading = Task.Run(() => { while (p.StandardOutput.ReadLine() != null) { } });
            while (!p.HasExited)
            {
                peak = Math.Max(peak, PeakMiB(p.Id));
                Thread.Sleep(20);
            }
            reading.Wait();
            peaks.Add(peak);
            bare.Add(Time(bareProgram()).PeakMiB);
        }
        Console.WriteLine($"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; match: {string.Join(' ', gameArgs.Skip(2).Take(8))}, 900 frames");
        Console.WriteLine($"game: median peak RSS {Median(peaks):F0} MiB ({string.Join(", ", peaks.Select(t => t.ToString("F0")))}); bare Raylib at its first frame {Median(bare):F0} MiB");
        Console.WriteLine($"above the bare program: {Median(peaks) - Median(bare):F0} MiB (goal <= 100)");
        return 0;
    }

    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);

    /// <summary>The process's peak resident memory so far (VmHWM), in MiB; 0 once it has gone.</summary>
    private static double PeakMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>Milliseconds from starting the process until it reports its first frame, and its peak memory then.</summary>
    private static (double Ms, double PeakMiB) Time(ProcessStartInfo psi)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // the game logs it on standard error, the bare program prints it on standard output
        var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) shown.TrySetResult(-1);
            else if (e.Data.Contains("first frame", StringComparison.Ordinal)) shown.TrySetResult(sw.Elapsed.TotalMilliseconds);
        }
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var at = shown.Task.GetAwaiter().GetResult();
        var peak = PeakMiB(p.Id);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (at < 0) throw new InvalidOperationException($"{Programs.Describe(psi)} never reported a first frame");
        return (at, peak);
    }

    /// <summary>The baseline program: a window, the sound device, one texture, one frame shown.</summary>
    public static int BareChild()
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.VSyncHint);
        Rl.InitWindow(1024, 576, "bare");
        Rl.SetTargetFPS(30);
        Rl.InitAudioDevice(); // a program with sound opens the device before its first frame too
        var img = Rl.GenImageColor(64, 64, Raylib_cs.Color.Red);
        var tex = Rl.LoadTextureFromImage(img);
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
        Rl.DrawTexture(tex, 100, 100, Raylib_cs.Color.White);
        Rl.EndDrawing();
        Console.WriteLine("first frame");
        Console.Out.Flush();
        while (!Rl.WindowShouldClose()) { Rl.BeginDrawing(); Rl.EndDrawing(); }
        Rl.CloseWindow();
        return 0;
    }
}
