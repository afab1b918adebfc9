using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Hideaway.Bench;

/// <summary>How the benches start a program: a folder with its assembly runs it through the dotnet host, a folder
/// with only a natively compiled build runs that.</summary>
internal static class Programs
{
    public static ProcessStartInfo Start(string dir, string name, params string[] args)
    {
        var dll = Path.Combine(dir, name + ".dll");
        var native = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        ProcessStartInfo psi;
        if (File.Exists(dll))
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(dll);
        }
        else if (File.Exists(native)) psi = new ProcessStartInfo(native);
        else throw new FileNotFoundException($"neither {dll} nor {native} is there");
        return With(psi, args);
    }

    private static ProcessStartInfo With(ProcessStartInfo psi, string[] args)
    {
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }

    /// <summary>This bench again, the way it was started.</summary>
    public static ProcessStartInfo Self(params string[] args) =>
        RuntimeFeature.IsDynamicCodeSupported
            ? Start(AppContext.BaseDirectory, "Hideaway.Bench", args)
            : With(new ProcessStartInfo(Environment.ProcessPath!), args);

    /// <summary>What a start runs, for the report.</summary>
    public static string Describe(ProcessStartInfo psi) =>
        psi.FileName == "dotnet" ? "dotnet " + psi.ArgumentList[0] : psi.FileName + " (natively compiled)";
}
