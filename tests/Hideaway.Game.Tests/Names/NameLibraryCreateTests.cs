/*
 * Tests the tool that turns a raw name list into a name library, first by setting its fields and
 * calling Run, then through its command line. Chinese sources are split at commas and lose their
 * numbering; the other languages are split at line feeds and lose notes in brackets. Each test
 * works in its own temporary folder. The command-line tests also fix the exit codes: 0 for
 * success, 1 for a source that cannot be used and 2 for bad options. The last test compares
 * freshly made lists with the committed ones.
 */
using Hideaway.Game.Names;
using Hideaway.Game.Tests.Profile;
using Hideaway.Tools.Names;

namespace Hideaway.Game.Tests.Names;

public class NameLibraryCreateTests
{
    /// <summary>
    /// The tool joins names with the platform's line ending, so expected text is built with this
    /// and not with a fixed "\n".
    /// </summary>
    private static readonly string NL = Environment.NewLine;

    /// <summary>
    /// Runs the tool once and reads back what it wrote. Run sets outPath from the folder and
    /// language, so it can be read only afterwards. A second call with the same dir writes to the
    /// same place, which the replacement test relies on.
    /// </summary>
    private static (NameLibraryCreate Tool, string Written) Make(NameLanguage language, string source, TempDir dir)
    {
        var tool = new NameLibraryCreate { nameTxtSrc = source, direPath = Path.Combine(dir.Path, "out"), language = language };
        tool.Run();
        return (tool, File.ReadAllText(tool.outPath));
    }

    public static TheoryData<string, string[]> ChineseSources => new()
    {
        { "1)王芳,2)陈强", new[] { "王芳", "陈强" } },
        { "1)王芳,\n2)陈强", new[] { "王芳", "陈强" } },          // line ends before the number go with it
        { "1)王芳\n,2)陈强", new[] { "王芳\n", "陈强" } },        // ...but not after the name
        { "王芳,2)陈强,3)a)b", new[] { "王芳", "陈强", "a)b" } }, // no ")" stays whole; only the first ")" cuts
        { "1)王芳,", new[] { "王芳", "" } },
    };

    [Theory, MemberData(nameof(ChineseSources))]
    public void Chinese_source_is_split_at_commas_and_stripped_of_numbering(string source, string[] expected)
    {
        using var dir = new TempDir();
        var (tool, written) = Make(NameLanguage.China, source, dir);
        Assert.Equal(expected, tool.nameList);
        Assert.Equal(string.Join(NL, expected), written);
        Assert.Equal(Path.Combine(dir.Path, "out", "ChinaNameLibrary.txt"), tool.outPath);
    }

    /// <summary>
    /// The first "(" cuts the rest of its line, so "A(x)(y)" gives "A", and a space before the
    /// bracket stays, as in "Ann Lee ". Only "\n" splits: "Cy\r" keeps its carriage return, while
    /// in "Dee (n)\r" it goes with the note. Empty lines remain as empty names, including the one
    /// after a final line break.
    /// </summary>
    public static TheoryData<NameLanguage, string, string[]> LineSources => new()
    {
        { NameLanguage.English, "Ann Lee (from the list)\nBo Chen", new[] { "Ann Lee ", "Bo Chen" } },
        { NameLanguage.English, "A(x)(y)\n\nB", new[] { "A", "", "B" } },
        { NameLanguage.English, "Cy\r\nDee (n)\r\n", new[] { "Cy\r", "Dee ", "" } },
        { NameLanguage.Korea, "김민준(Kim Minjun)\n이서연", new[] { "김민준", "이서연" } },
        { NameLanguage.Japan, "佐藤翔太(Satō Shōta)", new[] { "佐藤翔太" } },
    };

    [Theory, MemberData(nameof(LineSources))]
    public void Line_sources_drop_notes_and_keep_every_line(NameLanguage language, string source, string[] expected)
    {
        using var dir = new TempDir();
        var (tool, written) = Make(language, source, dir);
        Assert.Equal(expected, tool.nameList);
        Assert.Equal(string.Join(NL, expected), written);
        Assert.EndsWith(NameLibraryFiles.FileName(language), tool.outPath);
    }

    [Fact]
    public void Output_is_utf8_without_a_byte_order_mark_and_replaces_an_old_file()
    {
        using var dir = new TempDir();
        // Leaves an earlier result in place, so the second run has something to replace.
        Make(NameLanguage.Korea, "old", dir);
        var (tool, _) = Make(NameLanguage.Korea, "김민준\n이서연", dir);
        var bytes = File.ReadAllBytes(tool.outPath);
        // GetBytes adds no byte order mark, so comparing all the bytes would fail if the tool
        // wrote one. Reading the text back would hide it.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("김민준" + NL + "이서연"), bytes);
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "out")));
    }

    [Fact]
    public void Out_path_stays_for_a_language_outside_the_set_and_nothing_is_written()
    {
        using var dir = new TempDir();
        // The cast gives a value outside the enum. Presetting outPath shows that Run leaves it
        // alone instead of clearing it.
        var tool = new NameLibraryCreate { nameTxtSrc = "x", direPath = dir.Path, language = (NameLanguage)7, outPath = "kept" };
        tool.Run();
        Assert.Equal("kept", tool.outPath);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Three lines give indexes 0 to 2: -5 is raised to 0 and 99 lowered to 2, so neither throws.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(-5, "a")]
    [InlineData(99, "c")]
    public void Name_by_index_is_clamped(int index, string expected) =>
        Assert.Equal(expected, new NameLibraryCreate().GetNameByIndex(index, "a\nb\nc"));

    [Fact]
    public void Default_output_folder_is_the_platform_equivalent()
    {
        var expected = OperatingSystem.IsWindows()
            ? @"C:\NameDict"
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "NameDict");
        Assert.Equal(expected, new NameLibraryCreate().direPath);
    }

    // ---- command line

    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        // Writers in memory capture both streams, so the command line is tested without starting a
        // process.
        var o = new StringWriter();
        var e = new StringWriter();
        var code = NameLibraryCreateCli.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// A null content means the source is never created. In the last row the comma is the
    /// full-width one, so it has no ',' either, but the message must name that cause instead of the
    /// general missing separator.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadSources => new()
    {
        { "China", "missing.txt", null, "cannot be read" },
        { "English", "empty.txt", "", "empty" },
        { "Japan", "blank.txt", " \n \n", "empty" },
        { "China", "nocomma.txt", "1)王芳\n2)陈强", "no ',' separator" },
        { "China", "wide.txt", "1)王芳，2)陈强", "full-width" },
    };

    [Theory, MemberData(nameof(BadSources))]
    public void Bad_source_exits_non_zero_and_leaves_the_old_file_untouched(string language, string file, string? content, string message)
    {
        using var dir = new TempDir();
        var source = dir.File(file);
        if (content != null) File.WriteAllText(source, content);
        var outDir = Path.Combine(dir.Path, "out");
        Directory.CreateDirectory(outDir);
        var lang = Enum.Parse<NameLanguage>(language);
        // Puts an older result exactly where the tool would write, so the checks below can show
        // that a rejected source does not damage it.
        var existing = Path.Combine(outDir, NameLibraryFiles.FileName(lang));
        File.WriteAllText(existing, "old names");

        var (code, _, err) = Cli("--language", language, "--source", source, "--out", outDir);

        Assert.Equal(1, code);
        Assert.Contains(message, err);
        Assert.Contains(source, err);
        Assert.Equal("old names", File.ReadAllText(existing));
        Assert.Single(Directory.GetFiles(outDir)); // no temporary left behind
    }

    [Fact]
    public void Good_source_through_the_command_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("en.txt"), "Ann Lee\nBo Chen (note)");
        // Uses the short option names and a lower-case language, which must be accepted like the
        // full forms.
        var (code, stdout, err) = Cli("-l", "english", "-s", dir.File("en.txt"), "-o", dir.File("o"));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("wrote 2 names", stdout);
        Assert.Equal("Ann Lee" + NL + "Bo Chen ", File.ReadAllText(Path.Combine(dir.File("o"), "EnglishNameLibrary.txt")));
    }

    /// <summary>
    /// In order: an unknown language, an option without its value, no language, an unknown option,
    /// and --all combined with a single language. They end with 2, which sets them apart from the 1
    /// of an unusable source.
    /// </summary>
    [Theory]
    [InlineData("--language", "French", "--source", "x")]
    [InlineData("--language")]
    [InlineData("--source", "x")]
    [InlineData("--frobnicate")]
    [InlineData("--all", "--language", "China")]
    public void Bad_options_exit_with_2(params string[] args)
    {
        var (code, _, err) = Cli(args);
        Assert.Equal(2, code);
        Assert.StartsWith("error:", err);
    }

    [Fact]
    public void Help_documents_every_option_and_the_default_folder()
    {
        var (code, stdout, _) = Cli("--help");
        Assert.Equal(0, code);
        // The list holds both default folders, so the help must show the two of them whatever the
        // platform.
        foreach (var option in new[] { "--language", "--source", "--out", "--all", "--repo", "~/NameDict", @"C:\NameDict" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void All_mode_regenerates_the_four_files_and_the_committed_ones_are_current()
    {
        // Climbs from the test binaries to the folder holding Hideaway.slnx. The tests must run
        // from inside the repository: above the root GetDirectoryName returns null and
        // Path.Combine throws.
        var repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Hideaway.slnx"))) repo = Path.GetDirectoryName(repo)!;

        using var dir = new TempDir();
        // Lays out a small repository with only the sources in it, so --all writes there and the
        // committed lists are only read.
        Directory.CreateDirectory(Path.Combine(dir.Path, "tools", "NameLibraryCreate"));
        CopyDir(Path.Combine(repo, NameLibraryCreateCli.SourcesFolder), Path.Combine(dir.Path, NameLibraryCreateCli.SourcesFolder));

        var (code, stdout, err) = Cli("--all", "--repo", dir.Path);
        Assert.True(code == 0, err);
        // The tool prints one line for each language, so four lines mean that none was skipped.
        Assert.Equal(4, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        foreach (var language in Enum.GetValues<NameLanguage>())
        {
            var name = NameLibraryFiles.FileName(language);
            var made = File.ReadAllText(Path.Combine(dir.Path, NameLibraryCreateCli.ShippedFolder, name));
            var committed = File.ReadAllText(Path.Combine(repo, NameLibraryCreateCli.ShippedFolder, name));
            // Only the fresh text has its line endings changed, as the tool uses the platform's.
            // The committed text is compared as it is and must therefore use "\n".
            Assert.True(made.ReplaceLineEndings("\n") == committed, $"{name} is stale: run NameLibraryCreate --all");
        }
    }

    /// <summary>
    /// Copies the files directly in the folder and no subfolders. File.Copy without an overwrite
    /// flag throws if the target exists, so the destination must not already hold files with these
    /// names.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
