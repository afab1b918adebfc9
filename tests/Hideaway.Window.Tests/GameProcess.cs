/*
 * Helpers shared by the window tests: Run starts the program with dotnet and returns its exit code
 * and output, TempDir gives it a fresh data folder, and DistinctColours and Difference measure the
 * pictures it saved. Pictures are sampled on a grid, so results are estimates to hold against a
 * threshold.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Hideaway.Window.Tests;

/// <summary>Starts the built game program and inspects the pictures it saves.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Expects the game to have been built into the test's own output folder.
    /// </summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Hideaway.dll");

    public static (int Exit, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, with environment variables set (null removes one).</summary>
    public static (int Exit, string Output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // psi.Environment starts with the test process's own variables, so those not named here
        // are inherited.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Kill first: the reads in the message complete when the pipes close.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"game did not finish in {timeout}: {stdout.Result}{stderr.Result}");
        }
        // All of stdout comes before stderr, so the order of lines across the two streams is lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How many distinct colours (sampled on a grid) the picture holds; a blank frame has one.</summary>
    public static int DistinctColours(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            // LoadImage reports a missing or broken file by an empty image, not by an exception.
            Assert.True(img.Width > 0 && img.Height > 0, $"{png} is not a readable picture");
            var colours = new HashSet<uint>();
            // A 1024 × 576 picture gives 147 × 83 = 12201 samples; a detail smaller than the step
            // can be missed.
            for (var y = 0; y < img.Height; y += 7)
                for (var x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Packs red, green and blue into one number, (255, 128, 0) becoming 0xFF8000;
                    // alpha is left out.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return colours.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Share of grid samples whose colour differs clearly between two pictures of the same size.</summary>
    public static double Difference(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.True(ia.Width == ib.Width && ia.Height == ib.Height, "pictures differ in size");
            int changed = 0, total = 0;
            for (var y = 0; y < ia.Height; y += 5)
                for (var x = 0; x < ia.Width; x += 5)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    total++;
                    // The three channel differences are summed: 10 + 10 + 10 = 30 still counts as
                    // equal, 31 as changed.
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30) changed++;
                }
            return (double)changed / total;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    public static string TempDir()
    {
        // Eight random hex digits keep tests that run at the same time out of one another's
        // folders.
        var d = Path.Combine(Path.GetTempPath(), "hideaway-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
