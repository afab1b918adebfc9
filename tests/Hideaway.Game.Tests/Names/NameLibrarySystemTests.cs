/*
 * Tests the name library, which draws lines from four language texts into active lists and hands
 * names out of them. Init draws one line number per entry and uses it for all four languages.
 * GetName takes from the list of a given language and tops all the lists up when its own runs low;
 * GetNameBySystemLanguage picks the list from the profile and works with a separate countdown,
 * nameActiveCount. Seeded or scripted generators make the draws repeatable, and the last tests
 * cover reading the name files.
 */
using Hideaway.Game.Names;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Names;

public class NameLibrarySystemTests
{
    private readonly MemoryProfileStore _store = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so every test starts with an empty
    /// profile, installed before the library can read it.
    /// </summary>
    public NameLibrarySystemTests() => GameServices.UseHere(new GameServices { Profile = _store });

    /// <summary>Line i of each file is its language letter and i, so every entry tells where it came from.</summary>
    private static string File(char tag, int lines) => string.Join("\n", Enumerable.Range(0, lines).Select(i => $"{tag}{i}"));

    /// <summary>
    /// Returns a library that is not yet initialised: its active lists stay empty until Init, so a
    /// test can also fill them by hand. The default of 3000 lines matches the drawing range of 0 to
    /// 2999, so no draw is clamped.
    /// </summary>
    private static NameLibrarySystem Library(Random rng, int lines = 3000, string device = "en-US") => new()
    {
        chinaNameLibrary = File('c', lines),
        englishNameLibrary = File('e', lines),
        koreaNameLibrary = File('k', lines),
        jaPanNameLibrary = File('j', lines),
        Rng = rng,
        DeviceLanguage = device,
    };

    /// <summary>
    /// The order is China, English, Korea, Japan, the same as the slot numbers and the tag string
    /// "cekj" used below.
    /// </summary>
    private static int[] Counts(NameLibrarySystem l) => new[]
    {
        l.chinaNameActiveList.Count, l.englishNameActiveList.Count, l.koreaNameActiveList.Count, l.jaPanNameActiveList.Count,
    };

    [Fact]
    public void Creation_publishes_the_library_and_draws_one_line_for_all_four_languages()
    {
        var lib = Library(new Random(7));
        lib.Init();

        Assert.Same(lib, NameLibrarySystem.Instance);
        Assert.Equal(new[] { 50, 50, 50, 50 }, Counts(lib));
        for (var k = 0; k < 50; k++)
        {
            // Cutting off the language letter leaves the line number, which has to agree across
            // the four lists at the same position.
            var line = lib.chinaNameActiveList[k][1..];
            Assert.Equal("e" + line, lib.englishNameActiveList[k]);
            Assert.Equal("k" + line, lib.koreaNameActiveList[k]);
            Assert.Equal("j" + line, lib.jaPanNameActiveList[k]);
        }
        Assert.Empty(lib.usedIndexList);
    }

    [Fact]
    public void Attaching_the_component_creates_the_library_with_the_world_generator()
    {
        var world = new Hideaway.Engine.World(seed: 5);
        var lib = Library(null!);
        // With no generator set, attaching must take the world's, so that names follow the world's
        // seed.
        lib.Rng = null;
        world.CreateEntity("Names").Attach(lib);

        Assert.Same(lib, NameLibrarySystem.Instance);
        Assert.Same(world.Random, lib.Rng);
        Assert.Equal(new[] { 50, 50, 50, 50 }, Counts(lib));
    }

    /// <summary>
    /// A regional code and a spelled-out language name both count as Chinese. Anything else,
    /// including Japanese and an empty string, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", LanHomeType.China)]
    [InlineData("zh-TW", LanHomeType.China)]
    [InlineData("zh-Hant-HK", LanHomeType.China)]
    [InlineData("ChineseSimplified", LanHomeType.China)]
    [InlineData("ChineseTraditional", LanHomeType.China)]
    [InlineData("Chinese", LanHomeType.China)]
    [InlineData("en-GB", LanHomeType.English)]
    [InlineData("ja-JP", LanHomeType.English)]
    [InlineData("", LanHomeType.English)]
    public void Device_language_sets_the_home_type(string device, LanHomeType expected)
    {
        var lib = Library(new Random(1), device: device);
        lib.Init();
        Assert.Equal(expected, lib.lanHomeType);
    }

    [Theory]
    [InlineData(NameLanguage.China, 0)]
    [InlineData(NameLanguage.English, 1)]
    [InlineData(NameLanguage.Korea, 2)]
    [InlineData(NameLanguage.Japan, 3)]
    public void Forty_one_names_leave_nine_and_the_forty_second_refills_every_list(NameLanguage language, int slot)
    {
        var lib = Library(new Random(3));
        lib.Init();
        var handedOut = new List<string>();

        // The 41st call still finds 10 entries and takes one without refilling, which leaves 50 -
        // 41 = 9.
        for (var i = 0; i < 41; i++) handedOut.Add(lib.GetName(language));
        var expected = new[] { 50, 50, 50, 50 };
        expected[slot] = 9;
        Assert.Equal(expected, Counts(lib));
        Assert.All(handedOut, n => Assert.Equal("cekj"[slot], n[0]));

        // Now the list holds fewer than 10, so 50 new lines are drawn before the name is taken. A
        // line is drawn for all four languages at once, so the untouched lists grow to 100.
        handedOut.Add(lib.GetName(language));
        expected = new[] { 100, 100, 100, 100 };
        expected[slot] = 58; // 9 + 50 refilled, minus the one handed out
        Assert.Equal(expected, Counts(lib));
    }

    [Fact]
    public void A_handed_out_entry_is_gone_but_a_duplicate_entry_can_still_come()
    {
        var lib = Library(new ScriptedRandom());
        // Eleven entries keep both calls at 10 or more, so no refill uses up the two scripted
        // numbers.
        lib.englishNameActiveList.AddRange(new[] { "A", "B", "A", "C", "D", "E", "F", "G", "H", "I", "J" });
        var rng = new ScriptedRandom(2, 0);
        lib.Rng = rng;

        Assert.Equal("A", lib.GetName(NameLanguage.English)); // index 2 drawn, first "A" removed
        // Removal goes by value and not by position: index 2 was drawn, but the "A" at index 0
        // went, so "B" now comes first.
        Assert.Equal(new[] { "B", "A", "C" }, lib.englishNameActiveList.Take(3));
        Assert.Equal("B", lib.GetName(NameLanguage.English));
        Assert.Equal((0, 11), rng.Calls[0]);
        Assert.Equal((0, 10), rng.Calls[1]);
    }

    [Fact]
    public void A_language_outside_the_set_returns_empty_and_changes_nothing()
    {
        var rng = new ScriptedRandom();
        var lib = Library(rng);
        lib.Init();
        var before = lib.englishNameActiveList.ToList();
        // The number of generator calls is compared as well, since a refill or a draw could
        // otherwise go unnoticed.
        var calls = rng.Calls.Count;

        Assert.Equal("", lib.GetName((NameLanguage)4));
        Assert.Equal("", lib.GetName((NameLanguage)(-1)));

        Assert.Equal(new[] { 50, 50, 50, 50 }, Counts(lib));
        Assert.Equal(before, lib.englishNameActiveList);
        Assert.Equal(calls, rng.Calls.Count);
    }

    [Fact]
    public void A_short_file_clamps_drawn_lines_to_its_last_line()
    {
        // One scripted number per entry. For the three-line text the last index is 2, so draws 3
        // and 2999 both give its last line, while the full English text uses them unchanged.
        var rng = new ScriptedRandom(0, 1, 2, 3, 2999);
        var lib = Library(rng);
        lib.chinaNameLibrary = "甲\n乙\n丙"; // three lines
        lib.koreaNameLibrary = "";          // one empty line
        lib.nameActiveCount = 5;
        lib.Init();

        Assert.Equal(new[] { "甲", "乙", "丙", "丙", "丙" }, lib.chinaNameActiveList);
        Assert.Equal(new[] { "", "", "", "", "" }, lib.koreaNameActiveList);
        Assert.Equal(new[] { "e0", "e1", "e2", "e3", "e2999" }, lib.englishNameActiveList);
        // The drawing range stays 0 to 2999 whatever the length of a text, so clamping happens
        // after the draw.
        Assert.All(rng.Calls, c => Assert.Equal((0, 3000), c));
    }

    [Fact]
    public void Lines_split_at_line_feeds_only()
    {
        var lib = Library(new ScriptedRandom(0, 1, 2));
        lib.englishNameLibrary = "Ann\r\n\nBo";
        lib.nameActiveCount = 3;
        lib.InitActiveNameList();
        // The carriage return stays part of the name and the blank line counts as an entry, so
        // name files must use bare line feeds.
        Assert.Equal(new[] { "Ann\r", "", "Bo" }, lib.englishNameActiveList);
    }

    [Fact]
    public void Lines_past_the_drawing_range_are_never_used()
    {
        // There are 500 lines beyond the range, and 2000 draws make it very likely that a wider
        // range would show up.
        var lib = Library(new Random(9), lines: 3500);
        lib.nameActiveCount = 2000;
        lib.InitActiveNameList();
        Assert.All(lib.englishNameActiveList, n => Assert.InRange(int.Parse(n[1..]), 0, 2999));
    }

    /// <summary>
    /// Here the choice comes from the profile's LanguageType and not from the device. Null stands
    /// for a key that was never set, and Korean has no case of its own, so both give English names.
    /// </summary>
    [Theory]
    [InlineData(null, 'e')]
    [InlineData("English", 'e')]
    [InlineData("Chinese", 'c')]
    [InlineData("Japanese", 'j')]
    [InlineData("Korean", 'e')]
    public void Name_by_system_language_follows_LanguageType(string? languageType, char tag)
    {
        if (languageType != null) _store.SetString(ProfileKeys.LanguageType, languageType);
        var lib = Library(new Random(5));
        lib.Init();
        var before = lib.nameActiveCount;

        var name = lib.GetNameBySystemLanguage();

        Assert.Equal(tag, name[0]);
        // Each name lowers nameActiveCount, the same field that tells Init how many entries to
        // draw.
        Assert.Equal(before - 1, lib.nameActiveCount);
    }

    [Fact]
    public void Name_by_system_language_takes_by_position_and_suffixes_the_player_name()
    {
        _store.SetString(ProfileKeys.PlayerName, "Ann");
        var lib = Library(new ScriptedRandom());
        lib.englishNameActiveList.AddRange(Enumerable.Range(0, 50).Select(i => i == 7 ? "Ann" : $"N{i}"));
        // The script is read in order: position 7, then suffix 49, then position 3 for the second
        // call. The suffix is drawn only when the name equals the player's.
        var rng = new ScriptedRandom(7, 49, 3);
        lib.Rng = rng;

        Assert.Equal("Ann49", lib.GetNameBySystemLanguage());
        Assert.Equal((0, 50), rng.Calls[0]);
        Assert.Equal((0, 50), rng.Calls[1]); // suffix drawn from 0..49
        Assert.Equal(49, lib.englishNameActiveList.Count);
        // The suffix changes only the returned name; the plain entry is what leaves the list.
        Assert.DoesNotContain("Ann", lib.englishNameActiveList);

        Assert.Equal("N3", lib.GetNameBySystemLanguage());
    }

    [Fact]
    public void Name_by_system_language_resets_after_the_count_runs_down()
    {
        var lib = Library(new Random(8));
        lib.Init();
        // Unlike GetName, this path does not refill below 10: 45 calls bring both the count and
        // the list down to 5.
        for (var i = 0; i < 45; i++) lib.GetNameBySystemLanguage();
        Assert.Equal(5, lib.nameActiveCount);
        Assert.Equal(5, lib.englishNameActiveList.Count);

        // A marker, so that the check below can tell that the reset clears this list.
        lib.usedIndexList.Add(99);
        lib.GetNameBySystemLanguage();

        Assert.Equal(49, lib.nameActiveCount);
        Assert.Empty(lib.usedIndexList);
        // At a count of 5 the next call starts over. The other lists show 50 and not 100, which
        // proves that they were emptied before the refill.
        Assert.Equal(new[] { 50, 49, 50, 50 }, Counts(lib)); // released, refilled from empty, one taken
    }

    [Fact]
    public void Name_by_system_language_survives_a_list_that_others_drained()
    {
        var lib = Library(new Random(2));
        lib.Init();
        // The list and the count now disagree. The 40 calls below only bring the count from 50 to
        // 10, too high for a reset, yet the 20 names run out halfway, so an empty list has to be
        // handled separately.
        for (var i = 0; i < 30; i++) lib.GetName(NameLanguage.English); // 20 left, count still 50
        for (var i = 0; i < 40; i++) Assert.StartsWith("e", lib.GetNameBySystemLanguage());
    }

    [Fact]
    public void Shipped_name_files_load_from_the_output_folder()
    {
        var files = NameLibraryFiles.LoadShipped();
        var all = new[] { files.China, files.English, files.Korea, files.Japan };
        foreach (var text in all)
        {
            var lines = text.Split('\n');
            // Exactly 3000 lines cover the drawing range without clamping. A line feed at the end
            // of a file would add an empty line and fail here.
            Assert.Equal(3000, lines.Length);
            Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l) || l.EndsWith('\r') || l.Contains('(')));
            Assert.True(lines.Distinct().Count() >= 500);
        }
        Assert.All(files.China.Split('\n'), l => Assert.Matches(@"^\p{IsCJKUnifiedIdeographs}{2,3}$", l));
        Assert.All(files.English.Split('\n'), l => Assert.Matches(@"^[A-Z][a-z]+ [A-Z][a-z]+$", l));
        Assert.All(files.Korea.Split('\n'), l => Assert.Matches(@"^\p{IsHangulSyllables}{2,4}$", l));
        // The repetition mark is listed separately because it lies outside the block of unified
        // ideographs.
        Assert.All(files.Japan.Split('\n'), l => Assert.Matches(@"^[\p{IsCJKUnifiedIdeographs}\p{IsHiragana}\p{IsKatakana}々]{2,7}$", l));

        var lib = new NameLibrarySystem { Rng = new Random(4) };
        lib.LoadShippedLibraries();
        lib.Init();
        Assert.NotEqual("", lib.GetName(NameLanguage.Japan));
    }

    [Fact]
    public void A_missing_name_folder_gives_empty_names_and_a_warning()
    {
        var log = new Hideaway.Engine.MemoryLog();
        var lib = new NameLibrarySystem();
        // The fresh GUID makes sure that the folder does not exist.
        lib.LoadShippedLibraries(log, Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")));
        lib.Init();
        Assert.Equal("", lib.GetName(NameLanguage.China));
        // One warning for each of the four language files.
        Assert.Equal(4, log.Lines.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("solo")]
    [InlineData("a\nb\n")]
    [InlineData("\n\n")]
    [InlineData("Ava\r\nBo\n\nCy")]
    public void Lines_are_read_by_number_as_a_split_at_line_feeds_gives_them(string text)
    {
        // The plain split is the reference for LineIndex. An empty text counts as one empty line,
        // and a closing line feed adds one: "a\nb\n" has three lines.
        var split = NameLibrarySystem.SplitLines(text);
        var index = new LineIndex(text);
        Assert.Equal(split, Enumerable.Range(0, index.Length).Select(i => index[i]));
    }

    [Theory]
    [InlineData(new byte[] { 0x41, 0x76, 0x61, 0x0A, 0xE5, 0xBC, 0xA0 })] // plain UTF-8
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x42, 0x6F, 0x0A })] // with its byte order mark
    [InlineData(new byte[] { 0xFF, 0xFE, 0x43, 0x00, 0x79, 0x00 })] // marked as UTF-16
    [InlineData(new byte[] { 0x41, 0xC3, 0x28, 0x0A, 0xE5, 0xBC })] // broken sequences
    [InlineData(new byte[0])]
    public void A_name_file_reads_as_a_stream_reader_reads_it(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"names-{Guid.NewGuid():N}.txt");
        System.IO.File.WriteAllBytes(path, bytes);
        // ReadAllText is the reference: it drops a byte order mark, lets that mark override the
        // requested encoding, and puts replacement characters in place of invalid bytes. ReadUtf8
        // must give the same text in all these cases.
        try { Assert.Equal(System.IO.File.ReadAllText(path, System.Text.Encoding.UTF8), NameLibraryFiles.ReadUtf8(path)); }
        finally { System.IO.File.Delete(path); }
    }
}
