using System.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Bench;

/// <summary>
/// Launch to the first shown frame: the game as a player starts it, against a bare Raylib program
/// (window, sound device, one texture, one frame) started the same way, alternately.
/// </summary>
internal static class LaunchBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        var here = AppContext.BaseDirectory;
        var game = Path.Combine(here, "Hideaway.dll");
        var self = Path.Combine(here, "Hideaway.Bench.dll");
        var data = Path.Combine(Path.GetTempPath(), "hideaway-bench-" + Environment.ProcessId);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        Time(game, "--data-dir", data); // first start creates the profile; not counted
        for (var i = 0; i < rounds; i++)
        {
            gameTimes.Add(Time(game, "--data-dir", data));
            bareTimes.Add(Time(self, "bare-launch"));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        gameTimes.Sort();
        bareTimes.Sort();
        double g = gameTimes[rounds / 2], b = bareTimes[rounds / 2];
        Console.WriteLine($"game: median {g:F0} ms to the first frame ({string.Join(", ", gameTimes.Select(t => t.ToString("F0")))})");
        Console.WriteLine($"bare Raylib: median {b:F0} ms ({string.Join(", ", bareTimes.Select(t => t.ToString("F0")))})");
        Console.WriteLine($"ratio: {g / b:F2} (goal <= 1.5)");
        return 0;
    }

    /// <summary>Milliseconds from starting the process until it reports its first frame.</summary>
    private static double Time(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double at = -1;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains("first frame", StringComparison.Ordinal)) { at = sw.Elapsed.TotalMilliseconds; break; }
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} never reported a first frame");
        return at;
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
