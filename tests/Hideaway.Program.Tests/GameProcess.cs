/*
 * Launches the game through dotnet, waits for it within a time limit and returns its exit code and
 * output; also makes new temporary folders for the tests.
 */
using System.Diagnostics;

namespace Hideaway.Program.Tests;

/// <summary>Starts the built game program.</summary>
internal static class GameProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Hideaway.dll");

    public static (int Exit, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, with environment variables set (null removes one).</summary>
    public static (int Exit, string Output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            // The child's environment starts as a copy of this process's, so an inherited variable
            // has to be removed explicitly.
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while waiting; a full pipe would otherwise block the child
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Child processes can hold the pipes open, and the Result reads below would then not
            // finish, so the whole tree is killed first.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"game did not finish in {timeout}: {stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "hideaway-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
