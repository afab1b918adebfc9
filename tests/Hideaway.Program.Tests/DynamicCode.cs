namespace Hideaway.Program.Tests;

/// <summary>
/// The Windows build runs on the JIT, and under Wine the runtime cannot free the code of a dynamic method (one that
/// reflection, compiled expressions or emitting serialisers make at run time) once the collector drops it: the process
/// dies in a finalizer. So the game makes none, in the window or without, nor the room server it runs inside itself;
/// the runtime lists every method it compiles.
/// </summary>
internal static class DynamicCode
{
    /// <summary>Runs the game once per entry; the dynamic methods each run compiled, named after it.</summary>
    public static List<string> Emitted(Dictionary<string, string[]> runs)
    {
        var dir = GameProcess.TempDir();
        var found = new List<string>();
        foreach (var (name, args) in runs)
        {
            // The listing goes to the program's output: written to a file of its own, the runtime sometimes
            // crashes at exit while closing it.
            var env = new Dictionary<string, string?> { ["DOTNET_JitDisasmSummary"] = "1", ["DOTNET_JitStdOutFile"] = null };
            var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), env, [.. args, "--data-dir", Path.Combine(dir, name)]);
            var lines = output.Split('\n');
            var compiled = lines.Where(l => l.Contains("JIT compiled")).ToArray();
            Assert.True(exit == 0, string.Join("\n", lines.Except(compiled)));
            Assert.Contains(compiled, l => l.Contains("Hideaway.")); // the listing is the game's
            // The runtime's own marshalling stubs (IL_STUB_…) are kept for the process's life; anything else in the
            // dynamic class was emitted by managed code.
            found.AddRange(compiled.Where(l => l.Contains("(dynamicClass):") && !l.Contains(":IL_STUB_")).Select(l => $"{name}: {l.Trim()}"));
        }
        return found;
    }

    public static string Picture(string name) => Path.Combine(GameProcess.TempDir(), name + ".png");
}
