/*
 * Parses the command line and makes either one name file or the whole shipped set. The argument
 * loop only collects settings; nothing is read or written until the options have been checked
 * together. Both modes then go through MakeOne, which reads the source, runs a NameLibraryCreate
 * and turns its exceptions into a message and a code. Results are 0 for success or help, 1 for a
 * source or file failure and 2 for bad options.
 */
using Hideaway.Game.Names;

namespace Hideaway.Tools.Names;

/// <summary>Command line of the name file tool.</summary>
public static class NameLibraryCreateCli
{
    /// <summary>Source text of each language in tools/NameLibraryCreate/sources/.</summary>
    public static string SourceFileName(NameLanguage language) => language + "NameSource.txt";

    /// <summary>
    /// Both folders are relative to the repository root and are joined to it only in --all mode.
    /// </summary>
    public const string SourcesFolder = "tools/NameLibraryCreate/sources";
    public const string ShippedFolder = "src/Hideaway.Game/names";

    /// <summary>
    /// Built on each use rather than stored as a constant, because it shows the default output
    /// folder of the machine it runs on.
    /// </summary>
    private static string Help => $"""
        NameLibraryCreate - turns a raw name list into one of the game's name files.

        Usage:
          NameLibraryCreate --language LANG --source FILE [--out DIR]
          NameLibraryCreate --all [--repo DIR]

        Options:
          -l, --language LANG  China, English, Korea or Japan (or 0..3): which file to make
                               ({NameLibraryFiles.ChinaFileName}, {NameLibraryFiles.EnglishFileName},
                               {NameLibraryFiles.KoreaFileName}, {NameLibraryFiles.JapanFileName}).
          -s, --source FILE    the source text (UTF-8). China: a comma-separated list of
                               number)name entries ("1)王芳,2)陈强"). Others: one name per line;
                               anything from the first "(" on is a note and is dropped.
          -o, --out DIR        output folder, created if missing (default: ~/NameDict, on Windows
                               C:\NameDict; here {NameLibraryCreate.DefaultDirePath}).
          --all                regenerate all four shipped files from {SourcesFolder}/
                               into {ShippedFolder}/.
          --repo DIR           repository root for --all (default: found upward from the current folder).
          -h, --help           this text.

        A missing or empty source, or a Chinese source without a ',' separator, is an error
        (exit code 1) and leaves any existing output file untouched. Bad options exit with 2.
        """;

    /// <summary>
    /// Output goes to the writers passed in and the result is returned, so a caller can run this
    /// without a console or a process exit. When an option is repeated, the last value wins.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        NameLanguage? language = null;
        string? source = null, outDir = null, repo = null;
        var all = false;

        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index on to the value, so the loop's i++ then steps past it.
            // The next argument is taken whatever it looks like: in "--source --all" the file name
            // is "--all". Null means the arguments ran out and the error is already printed, so
            // callers just return 2.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                stderr.WriteLine($"error: {a} needs a value");
                return null;
            }
            switch (a)
            {
                // Returns at once, so arguments after it are not looked at, while a bad option
                // before it has already ended the run with 2.
                case "-h" or "--help":
                    stdout.WriteLine(Help);
                    return 0;
                case "--all":
                    all = true;
                    break;
                case "-l" or "--language":
                    var v = Value();
                    if (v == null) return 2;
                    if (!TryParseLanguage(v, out var lang))
                    {
                        stderr.WriteLine($"error: unknown language '{v}' (China, English, Korea or Japan)");
                        return 2;
                    }
                    language = lang;
                    break;
                case "-s" or "--source":
                    if ((source = Value()) == null) return 2;
                    break;
                case "-o" or "--out":
                    if ((outDir = Value()) == null) return 2;
                    break;
                case "--repo":
                    if ((repo = Value()) == null) return 2;
                    break;
                default:
                    stderr.WriteLine($"error: unknown option '{a}' (see --help)");
                    return 2;
            }
        }

        if (all)
        {
            // These three are fixed by --all for each language, so giving one is refused instead
            // of being silently ignored.
            if (language != null || source != null || outDir != null)
            {
                stderr.WriteLine("error: --all takes no --language, --source or --out");
                return 2;
            }
            // The search upward happens only without --repo; a folder given there is used as it
            // is, with no look for the solution file.
            repo ??= FindRepoRoot(Directory.GetCurrentDirectory());
            if (repo == null)
            {
                stderr.WriteLine("error: no repository root (Hideaway.slnx) above the current folder; give --repo DIR");
                return 2;
            }
            var failed = 0;
            // A failing language is counted and the loop goes on, so one run reports the problems
            // of every source. Files already made stay in place.
            foreach (var l in Enum.GetValues<NameLanguage>())
            {
                var src = Path.Combine(repo, SourcesFolder, SourceFileName(l));
                if (MakeOne(l, src, Path.Combine(repo, ShippedFolder), stdout, stderr) != 0) failed++;
            }
            return failed == 0 ? 0 : 1;
        }

        if (language == null || source == null)
        {
            stderr.WriteLine("error: give --language and --source, or --all (see --help)");
            return 2;
        }
        return MakeOne(language.Value, source, outDir ?? NameLibraryCreate.DefaultDirePath, stdout, stderr);
    }

    /// <summary>
    /// Makes one file and returns 0 or 1. Expected failures are reported here instead of thrown,
    /// which lets the --all loop carry on.
    /// </summary>
    private static int MakeOne(NameLanguage language, string sourcePath, string outDir, TextWriter stdout, TextWriter stderr)
    {
        string text;
        try
        {
            text = File.ReadAllText(sourcePath, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {language}: source file {sourcePath} cannot be read: {e.Message}");
            return 1;
        }

        // A new instance for each file matters: Run appends to nameList without clearing it, so a
        // reused one would write the previous language's names again.
        var tool = new NameLibraryCreate { nameTxtSrc = text, direPath = outDir, language = language };
        try
        {
            // Run sets outPath before anything that can fail on disk, so the write error below can
            // name the file. A bad source throws before the write begins, hence "nothing written".
            tool.Run();
        }
        catch (NameSourceException e)
        {
            stderr.WriteLine($"error: {language}: {sourcePath}: {e.Message}; nothing written");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {language}: cannot write {tool.outPath}: {e.Message}");
            return 1;
        }
        // Blank names are written and counted, not dropped. A source "Ann\nBob\n" splits into
        // three pieces, the last one empty, and reports 3 names (1 empty).
        var empty = tool.nameList.Count(n => n.Trim().Length == 0);
        stdout.WriteLine($"{language}: wrote {tool.nameList.Count} names to {tool.outPath}" +
                         (empty > 0 ? $" ({empty} empty)" : ""));
        return 0;
    }

    /// <summary>
    /// TryParse also accepts numbers, including ones with no matching member. IsDefined turns those
    /// away: "0" passes as a language, "7" does not.
    /// </summary>
    private static bool TryParseLanguage(string s, out NameLanguage language) =>
        Enum.TryParse(s, ignoreCase: true, out language) && Enum.IsDefined(language);

    private static string? FindRepoRoot(string start)
    {
        // Starts with the folder itself, then climbs. Parent is null at the top of the drive,
        // which ends the loop and yields null.
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hideaway.slnx"))) return d.FullName;
        return null;
    }
}
