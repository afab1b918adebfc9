/*
 * Pins down how the player's profile is stored, read and rescued, and where its folder lies. Tests
 * of plain reading and adding run on the in-memory and the SQLite store alike, so the two cannot
 * drift apart; tests of damage, locking and failed writes use real files in temporary folders.
 * RawDb opens the same file past the store, to plant values the game would not write and to see
 * what really reached the disk. The rules for keys, such as which maps and characters count as
 * unlocked, are tested on the in-memory store, and DataDirectory is tested with a made-up
 * environment.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using SQLitePCL;

namespace Hideaway.Game.Tests.Profile;

public class ProfileStoreTests
{
    /// <summary>
    /// Each name is handed to Open, which takes anything other than "memory" to mean the SQLite
    /// store.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// The caller gets the bare interface, which is why tests using this end with a cast to
    /// IDisposable: it closes a store that can be disposed and does nothing for one that cannot.
    /// </summary>
    private static IProfileStore Open(string kind, TempDir dir) =>
        kind == "memory" ? new MemoryProfileStore() : new SqliteProfileStore(dir.Path, new MemoryLog());

    [Theory, MemberData(nameof(Kinds))]
    public void Fresh_profile_reads_defaults_and_a_new_player_sees_the_first_run_state(string kind)
    {
        using var dir = new TempDir();
        var store = Open(kind, dir);

        Assert.Equal(0, store.GetInt(ProfileKeys.Gold));
        Assert.Equal("", store.GetString(ProfileKeys.Name));
        // Absent sound settings read as 1 because the caller passes that default; without one,
        // GetInt gives 0, as for gold above.
        Assert.Equal(1, store.GetInt(ProfileKeys.Volume, ProfileKeys.VolumeDefault));
        Assert.Equal(1, store.GetInt(ProfileKeys.Sound, ProfileKeys.SoundDefault));
        Assert.Equal("English", store.GetString(ProfileKeys.LanguageType, ProfileKeys.LanguageTypeDefault));
        Assert.Equal(7, store.GetInt("Absent", 7));

        store.SetInt(ProfileKeys.Map0, 1); // what the front end does at start
        Assert.True(ProfileKeys.IsMapUnlocked(store, 0));
        for (var m = 1; m <= 4; m++) Assert.False(ProfileKeys.IsMapUnlocked(store, m));
        // Characters 0 to 10 are free from the start, while 11 to 16 need a stored flag and so
        // begin locked.
        for (var c = 0; c <= 10; c++) Assert.True(ProfileKeys.IsMemberUnlocked(store, c));
        for (var c = 11; c <= 16; c++) Assert.False(ProfileKeys.IsMemberUnlocked(store, c));
        (store as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Numeric text reads as a number, and 99999999999 is held at int.MaxValue rather than
    /// wrapping. Text that is no number, the empty string included, gives the caller's default of
    /// 3. A stored empty string is still present, though, so GetString returns it and not "x".
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Values_read_across_types_without_crashing(string kind)
    {
        using var dir = new TempDir();
        var store = Open(kind, dir);
        store.SetString("a", "42");
        store.SetString("b", "forty");
        store.SetString("c", "99999999999");
        store.SetInt("d", -5);
        store.SetString("e", "");

        Assert.Equal(42, store.GetInt("a", 3));
        Assert.Equal(3, store.GetInt("b", 3));
        Assert.Equal(int.MaxValue, store.GetInt("c", 3));
        Assert.Equal("-5", store.GetString("d", "x"));
        Assert.Equal(3, store.GetInt("e", 3));
        Assert.Equal("", store.GetString("e", "x"));

        store.SetInt("a", 7); // a key may change type
        Assert.Equal("7", store.GetString("a"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_the_game_never_writes_read_as_the_default()
    {
        using var dir = new TempDir();
        // Opening and closing a store once creates the file and its table, so the raw insert below
        // has somewhere to go.
        new SqliteProfileStore(dir.Path, new MemoryLog()).Dispose();
        // A blob and a NULL count as absent and give the default, while the 7 for character 11 is
        // not zero and so unlocks it.
        RawDb.Exec(dir.File("profile.db"), "INSERT INTO profile VALUES ('Name', x'00ff'), ('Map1', NULL), ('Member11', 7), ('Sound', x'01')");
        using var store = new SqliteProfileStore(dir.Path, new MemoryLog());
        Assert.Equal("?", store.GetString(ProfileKeys.Name, "?"));
        Assert.Equal(0, store.GetInt(ProfileKeys.Map(1)));
        Assert.True(ProfileKeys.IsMemberUnlocked(store, 11));
        Assert.Equal(1, store.GetInt(ProfileKeys.Sound, 1));
    }

    /// <summary>The value an SQL literal stores, as the store's in-memory side holds it.</summary>
    private static object Stored(string literal) =>
        literal.StartsWith('\'') ? literal.Trim('\'')
        : literal.Contains('.') || literal.Contains('e') ? (object)double.Parse(literal, System.Globalization.CultureInfo.InvariantCulture)
        : long.Parse(literal, System.Globalization.CultureInfo.InvariantCulture);

    // Gold another tool wrote as a real or a text, or that grew past the 32-bit range.
    [Theory]
    [InlineData("100.0", 100, 120, "120")]
    [InlineData("2.5", 2, 22, "22")]
    [InlineData("'100.0'", 100, 120, "120")]
    [InlineData("9000000000", int.MaxValue, int.MaxValue, "9000000000")] // a payment does not lower it to the range
    [InlineData("1e300", int.MaxValue, int.MaxValue, "1e300")]
    [InlineData("9e999", int.MaxValue, int.MaxValue, "9e999")] // infinity
    [InlineData("'99999999999'", int.MaxValue, int.MaxValue, "'99999999999'")]
    [InlineData("-9000000000", int.MinValue, int.MinValue + 20, "-2147483628")]
    public void Gold_stored_as_any_number_reads_as_its_value_and_a_payment_never_lowers_it(string literal, int read, int afterPay, string storedAfter)
    {
        using var dir = new TempDir();
        new SqliteProfileStore(dir.Path, new MemoryLog()).Dispose();
        RawDb.Exec(dir.File("profile.db"), $"INSERT INTO profile VALUES ('Gold', {literal})");
        // The block closes the store before the raw connection looks at the file.
        using (var store = new SqliteProfileStore(dir.Path, new MemoryLog()))
        {
            Assert.Equal(read, store.GetInt(ProfileKeys.Gold));
            // A stored 2.5 reads as 2, so paying 20 leaves the integer 22. A stored 9000000000
            // reads as int.MaxValue and the sum stays there, so the larger stored number is kept.
            // A stored -9000000000 reads as -2147483648, and the payment writes -2147483628.
            Assert.Equal(afterPay, ProfileKeys.AddGold(store, 20));
            Assert.Equal(afterPay, store.GetInt(ProfileKeys.Gold));
        }
        // SQLite treats 120 and 120.0 as equal, so typeof is compared as well to tell an integer
        // from a real. The whole expression comes back as 1 when both parts hold.
        Assert.Equal(1, RawDb.ReadOnlyScalar(dir.File("profile.db"),
            $"SELECT value IS {storedAfter} AND typeof(value) = typeof({storedAfter}) FROM profile WHERE key = 'Gold'"));

        // The same row runs against the in-memory store. Stored turns the SQL literal into a
        // string, double or long, so the kept value is compared by type as well as by amount.
        var memory = new MemoryProfileStore();
        memory.SetStored(ProfileKeys.Gold, Stored(literal));
        Assert.Equal(read, memory.GetInt(ProfileKeys.Gold));
        Assert.Equal(afterPay, ProfileKeys.AddGold(memory, 20));
        Assert.Equal(Stored(storedAfter), memory.Stored(ProfileKeys.Gold));
    }

    /// <summary>
    /// Spending starts from the readable 2147483647 and not from the stored 9000000000, so the
    /// result is 2147483347. Unlike a payment, a purchase does replace a stored value above the
    /// range.
    /// </summary>
    [Fact]
    public void Gold_above_the_range_pays_for_a_purchase_from_what_it_reads()
    {
        using var dir = new TempDir();
        new SqliteProfileStore(dir.Path, new MemoryLog()).Dispose();
        RawDb.Exec(dir.File("profile.db"), "INSERT INTO profile VALUES ('Gold', 9000000000)");
        using var store = new SqliteProfileStore(dir.Path, new MemoryLog());
        Assert.Equal(int.MaxValue - 300, ProfileKeys.AddGold(store, -300));
        Assert.Equal(int.MaxValue - 300, store.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void Values_survive_reopening_and_are_committed_when_the_call_returns()
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        var first = new SqliteProfileStore(dir.Path, log);
        first.SetInt(ProfileKeys.Gold, 120);
        first.SetString(ProfileKeys.Name, "小明 Ann");

        // A second, independent connection while the first is still open sees the write:
        // the transaction is on disk, not in a buffer that a killed process would lose.
        Assert.Equal(120L, RawDb.ReadOnlyScalar(first.FilePath, "SELECT value FROM profile WHERE key = 'Gold'"));
        Assert.False(File.Exists(first.FilePath + "-journal")); // nothing left pending

        first.Dispose();
        using var second = new SqliteProfileStore(dir.Path, log);
        Assert.Equal(120, second.GetInt(ProfileKeys.Gold));
        Assert.Equal("小明 Ann", second.GetString(ProfileKeys.Name));
        // Reopening a sound profile must be silent: nothing is moved aside and nothing is logged.
        Assert.Null(second.MovedAsidePath);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Keys_are_data_not_sql()
    {
        using var dir = new TempDir();
        using var store = new SqliteProfileStore(dir.Path, new MemoryLog());
        const string nasty = "x'); DROP TABLE profile; --";
        store.SetString(nasty, "v");
        store.SetInt("Gold", 3);
        Assert.Equal("v", store.GetString(nasty));
        // Gold can still be written and read after the hostile key was stored, so the table was
        // not dropped.
        Assert.Equal(3, store.GetInt("Gold"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // The fixed seed gives the same garbage in every run, so a failure can be repeated.
        var garbage = new byte[4096];
        new Random(1).NextBytes(garbage);
        // The first two cases are not usable databases. The last two are valid SQLite files whose
        // content does not fit, one having a profile table with other columns and one having no
        // such table, and they must be treated as damage too.
        return new()
        {
            { "garbage bytes", garbage },
            { "truncated header", "SQLite format 3\0"u8.ToArray() },
            { "wrong table shape", MakeDb("CREATE TABLE profile (k INTEGER, v TEXT, extra BLOB); PRAGMA user_version = 1") },
            { "someone else's database", MakeDb("CREATE TABLE notes (body TEXT)") },
        };
    }

    /// <summary>
    /// Only the bytes outlive the call, since the folder is removed on return. Exec has closed its
    /// connection by then, so the file is complete when it is read.
    /// </summary>
    private static byte[] MakeDb(string sql)
    {
        using var dir = new TempDir();
        var path = dir.File("x.db");
        RawDb.Exec(path, sql);
        return File.ReadAllBytes(path);
    }

    [Theory, MemberData(nameof(DamagedFiles))]
    public void Damaged_profile_is_moved_aside_with_its_bytes_and_a_fresh_one_started(string what, byte[] bytes)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        File.WriteAllBytes(path, bytes);
        // SQLite finds a journal by the name of its database. One left behind could be applied to
        // the fresh file, so it has to move along with the damaged one.
        File.WriteAllText(path + "-journal", "stale journal");
        var log = new MemoryLog();
        var now = new DateTime(2026, 12, 23, 3, 15, 0);

        // The clock is passed in so that the new name can be foretold: the date, then hour, minute
        // and second, so that 3:15:00 becomes 031500.
        using var store = new SqliteProfileStore(dir.Path, log, () => now);

        var aside = dir.File("profile.db.damaged-20261223-031500");
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal("stale journal", File.ReadAllText(aside + "-journal"));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);
        Assert.Contains("moved it aside", warning.Message);

        Assert.Equal(0, store.GetInt(ProfileKeys.Gold));
        store.SetInt(ProfileKeys.Gold, 5);
        Assert.Equal(5, store.GetInt(ProfileKeys.Gold));
        // The text only names the case in the test results; this line gives the parameter a use.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_profile_path_that_cannot_be_opened_is_moved_aside_too()
    {
        using var dir = new TempDir();
        // A folder in the file's place cannot be opened as a database. It is renamed whole, so
        // whatever was inside can still be found under the new path.
        Directory.CreateDirectory(dir.File("profile.db"));
        File.WriteAllText(Path.Combine(dir.File("profile.db"), "keep.txt"), "mine");
        var log = new MemoryLog();

        using var store = new SqliteProfileStore(dir.Path, log);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(store.MovedAsidePath!, "keep.txt")));
        Assert.Contains("cannot be opened", Assert.Single(log.Lines).Message);
        store.SetInt(ProfileKeys.Gold, 1);
        Assert.Equal(1, store.GetInt(ProfileKeys.Gold));
    }

    /// <summary>
    /// Adding must read and write in one step that the other connection cannot enter. If both read
    /// 10 and both wrote 11, one increment would be gone and the total would fall short of 800.
    /// </summary>
    [Fact]
    public async Task Two_writers_adding_gold_at_once_lose_no_increment()
    {
        using var dir = new TempDir();
        using var a = new SqliteProfileStore(dir.Path, new MemoryLog());
        using var b = new SqliteProfileStore(dir.Path, new MemoryLog());
        const int each = 400;
        // The barrier holds each task until both have arrived, so that their loops overlap.
        using var start = new Barrier(2);
        void Add(SqliteProfileStore s)
        {
            start.SignalAndWait();
            for (var i = 0; i < each; i++) ProfileKeys.AddGold(s, 1);
        }
        await Task.WhenAll(Task.Run(() => Add(a)), Task.Run(() => Add(b)));

        // Checked before the total, with the reason as the message: a store that had fallen back
        // to memory would also miss increments, and this tells the two failures apart.
        Assert.True(a.NotSavingReason == null, a.NotSavingReason);
        Assert.True(b.NotSavingReason == null, b.NotSavingReason);
        Assert.Equal(2 * each, a.GetInt(ProfileKeys.Gold));
        // The second store sees what the first one wrote, so 800 less 5 gives 795.
        Assert.Equal(2 * each - 5, ProfileKeys.AddGold(b, -5));
    }

    [Fact]
    public async Task Preloading_beside_a_real_open_leaves_the_profile_working_and_alone()
    {
        // The start preloads on the pool while the profile opens on another thread.
        using var dir = new TempDir();
        var preloads = Enumerable.Range(0, 3).Select(_ => Task.Run(SqliteProfileStore.Preload)).ToArray();
        var log = new MemoryLog();
        using (var store = await Task.Run(() => new SqliteProfileStore(dir.Path, log)))
        {
            await Task.WhenAll(preloads);
            Assert.Equal(5, ProfileKeys.AddGold(store, 5));
            store.SetString(ProfileKeys.Name, "Ann");
        }
        using var again = new SqliteProfileStore(dir.Path, log);
        Assert.Equal(5, again.GetInt(ProfileKeys.Gold));
        Assert.Equal("Ann", again.GetString(ProfileKeys.Name));
        Assert.Empty(log.Lines);
        // The profile must be the one file in the folder: neither the preloads nor the two opens
        // may leave a side file there.
        Assert.Equal([SqliteProfileStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Whatever GetInt would read is the starting point for adding 7: an absent key and "forty"
    /// count as 0 and give 7, " -3 " is read despite its spaces and gives 4, and int.MaxValue stays
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData(null, 7)]
    [InlineData("12", 19)]
    [InlineData(" -3 ", 4)]
    [InlineData("forty", 7)]
    [InlineData(2147483647, 2147483647)]
    public void Adding_reads_the_stored_value_as_GetInt_does_and_saturates(object? stored, int expected)
    {
        using var dir = new TempDir();
        using var store = new SqliteProfileStore(dir.Path, new MemoryLog());
        var memory = new MemoryProfileStore();
        // The key starts out absent in both stores, and a null case writes nothing, so it stays
        // absent until the add.
        foreach (IProfileStore s in new IProfileStore[] { store, memory })
        {
            if (stored is string text) s.SetString("k", text);
            else if (stored is int n) s.SetInt("k", n);
            Assert.Equal(expected, s.AddInt("k", 7));
            Assert.Equal(expected, s.GetInt("k"));
        }
    }

    [Fact]
    public void A_first_start_killed_while_making_the_profile_leaves_nothing_taken_for_damage()
    {
        using var dir = new TempDir();
        using var killedAt = new TempDir();
        // What is on disk at the moment of a kill half-way through making the profile.
        void Kill()
        {
            foreach (var f in Directory.GetFiles(dir.Path))
                File.Copy(f, Path.Combine(killedAt.Path, Path.GetFileName(f)));
            throw new OperationCanceledException("killed");
        }
        // The store calls Kill while it is making the profile. The copy taken there shows the disk
        // as a dead process would leave it, while the exception lets the constructor clean up in
        // the first folder.
        Assert.Throws<OperationCanceledException>(() => new SqliteProfileStore(dir.Path, new MemoryLog(), null, Kill));

        var log = new MemoryLog();
        // Both leftovers, the copy and the folder the constructor gave up on, must open as a new
        // profile without a warning and accept a write.
        foreach (var folder in new[] { killedAt.Path, dir.Path })
        {
            using var store = new SqliteProfileStore(folder, log);
            Assert.Null(store.MovedAsidePath);
            store.SetInt(ProfileKeys.Gold, 3);
            Assert.Equal(3, store.GetInt(ProfileKeys.Gold));
        }
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(killedAt.Path, "*damaged*"));
    }

    /// <summary>
    /// Here the database itself is sound and only its side path is blocked, so the store must
    /// refuse to start rather than move good data aside. The unchanged bytes and the absence of any
    /// renamed entry prove that it kept its hands off.
    /// </summary>
    [Theory]
    [InlineData("-journal")]
    [InlineData("-wal")]
    public void A_side_file_that_is_a_folder_is_reported_and_the_profile_left_alone(string suffix)
    {
        using var dir = new TempDir();
        // The store is closed at once, so the bytes read next are the finished file.
        using (var first = new SqliteProfileStore(dir.Path, new MemoryLog())) first.SetInt(ProfileKeys.Gold, 250);
        var bytes = File.ReadAllBytes(dir.File("profile.db"));
        Directory.CreateDirectory(dir.File("profile.db" + suffix));

        var e = Assert.Throws<ProfileUnusableException>(() => new SqliteProfileStore(dir.Path, new MemoryLog()));

        Assert.Contains("profile.db" + suffix + " is a folder", e.Message);
        Assert.Contains("left as it is", e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("profile.db")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*damaged*"));
    }

    [Fact]
    public void A_write_that_fails_mid_run_keeps_the_values_in_memory_and_says_so_once()
    {
        using var dir = new TempDir();
        var folder = dir.File("data");
        var log = new MemoryLog();
        using var store = new SqliteProfileStore(folder, log);
        store.SetInt(ProfileKeys.Gold, 40);
        store.SetString(ProfileKeys.Name, "Ann");
        var stopped = new List<string>();
        store.SavingStopped += stopped.Add;
        Assert.Null(store.NotSavingReason);

        // The folder goes away under the open file: the journal of the next write cannot be made.
        Directory.Delete(folder, recursive: true);
        // This add is the first write to fail. It still returns 40 + 15 = 55, and the name saved
        // earlier remains readable, so the values already held are carried on in memory.
        Assert.Equal(55, ProfileKeys.AddGold(store, 15));
        store.SetInt(ProfileKeys.Map(2), 1);

        Assert.Equal(55, store.GetInt(ProfileKeys.Gold));
        Assert.Equal("Ann", store.GetString(ProfileKeys.Name));
        Assert.True(ProfileKeys.IsMapUnlocked(store, 2));
        Assert.NotNull(store.NotSavingReason);
        // Two writes follow the loss of the folder, yet the event is raised once, with the same
        // reason that the property keeps.
        Assert.Equal(store.NotSavingReason, Assert.Single(stopped));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("progress is not saved"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_starts_in_memory_and_says_why()
    {
        // Even the super-user cannot make files here.
        const string folder = "/proc/self";
        // The folder exists on Linux alone, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var log = new MemoryLog();
        using var store = new SqliteProfileStore(folder, log);

        // Unlike a blocked side file, a folder that cannot be written does not stop the start: the
        // store opens empty, works from memory and has its reason set from the beginning.
        Assert.Contains("cannot be written", store.NotSavingReason);
        Assert.Equal(0, store.GetInt(ProfileKeys.Gold));
        Assert.Equal(30, ProfileKeys.AddGold(store, 30));
        Assert.Equal(30, store.GetInt(ProfileKeys.Gold));
        Assert.Contains("a new player starts", Assert.Single(log.Lines).Message);
        Assert.Null(store.MovedAsidePath);
    }

    /// <summary>
    /// Both stores get the same fixed time and so arrive at the same name. The second must notice
    /// that it is taken and add "-1", or the first rescued file would be lost.
    /// </summary>
    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        var now = new DateTime(2026, 12, 23, 3, 15, 0);
        File.WriteAllText(path, "first garbage, long enough to not be a header at all........................................");
        new SqliteProfileStore(dir.Path, new MemoryLog(), () => now).Dispose();
        File.WriteAllText(path, "second garbage, long enough to not be a header at all.......................................");
        using var store = new SqliteProfileStore(dir.Path, new MemoryLog(), () => now);

        Assert.StartsWith("first", File.ReadAllText(dir.File("profile.db.damaged-20261223-031500")));
        Assert.StartsWith("second", File.ReadAllText(dir.File("profile.db.damaged-20261223-031500-1")));
    }
}

/// <summary>
/// The last test here replaces the game's current services, which is shared state, so the class
/// runs in the static-state collection.
/// </summary>
[Collection(Hideaway.Game.Tests.StaticStateCollection.Name)]
public class ProfileKeysTests
{
    [Fact]
    public void Composed_keys_are_prefix_and_plain_decimal()
    {
        Assert.Equal("Map3", ProfileKeys.Map(3));
        Assert.Equal("Member12", ProfileKeys.Member(12));
        Assert.Equal("Pic0", ProfileKeys.Pic(0));
        Assert.Equal("Link10", ProfileKeys.Link(10));
        Assert.Equal("Pro7", ProfileKeys.Pro(7));
    }

    /// <summary>
    /// Any value but 0 lets the map be played, whereas its picture needs exactly 1. That is why 7
    /// and -1 start the map but keep the picture locked.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, false)]
    [InlineData(-1, true, false)]
    public void Map_value_gates_start_and_picture_separately(int stored, bool canStart, bool unlockedPicture)
    {
        var store = new MemoryProfileStore();
        store.SetInt(ProfileKeys.Map(2), stored);
        Assert.Equal(stored, ProfileKeys.MapValue(store, 2));
        Assert.Equal(canStart, ProfileKeys.IsMapUnlocked(store, 2));
        Assert.Equal(unlockedPicture, ProfileKeys.IsMapPictureUnlocked(store, 2));
    }

    /// <summary>
    /// Passes every call on to a real in-memory store and notes the keys that are read. Tests
    /// prepare values and inspect them through Inner, which leaves the record untouched.
    /// </summary>
    private sealed class CountingStore : IProfileStore
    {
        public readonly MemoryProfileStore Inner = new();
        public readonly List<string> Reads = new();
        public int GetInt(string key, int defaultValue = 0) { Reads.Add(key); return Inner.GetInt(key, defaultValue); }
        public void SetInt(string key, int value) => Inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") { Reads.Add(key); return Inner.GetString(key, defaultValue); }
        public void SetString(string key, string value) => Inner.SetString(key, value);
    }

    [Fact]
    public void Free_characters_read_no_key_and_locked_ones_read_their_flag()
    {
        var store = new CountingStore();
        for (var c = 0; c <= 10; c++) Assert.True(ProfileKeys.IsMemberUnlocked(store, c));
        // Free characters are decided by number alone, so no key may have been looked up so far.
        Assert.Empty(store.Reads);

        store.Inner.SetInt(ProfileKeys.Member(13), 1);
        Assert.True(ProfileKeys.IsMemberUnlocked(store, 13));
        Assert.False(ProfileKeys.IsMemberUnlocked(store, 14));
        Assert.Equal(new[] { "Member13", "Member14" }, store.Reads);
    }

    /// <summary>
    /// Only a stored 0 turns into 1. Everything else becomes 0, including 5 and an absent key,
    /// which counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, 0)] // absent reads as on
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 0)]
    public void Flip_writes_one_only_from_zero(int? stored, int expected)
    {
        foreach (var key in new[] { ProfileKeys.Volume, ProfileKeys.Sound })
        {
            var store = new MemoryProfileStore();
            if (stored is int s) store.SetInt(key, s);
            Assert.Equal(expected, ProfileKeys.Flip(store, key));
            // The default of 1 differs from the expected 0, so a Flip that returned 0 without
            // writing it would be caught for an absent key.
            Assert.Equal(expected, store.GetInt(key, 1));
        }
    }

    [Fact]
    public void Gold_is_read_modify_write_and_saturates()
    {
        var store = new MemoryProfileStore();
        Assert.Equal(30, ProfileKeys.AddGold(store, 30));
        Assert.Equal(10, ProfileKeys.AddGold(store, -20));
        // One below the limit plus 10 would overflow into a negative number, so the sum has to
        // stop at int.MaxValue.
        store.SetInt(ProfileKeys.Gold, int.MaxValue - 1);
        Assert.Equal(int.MaxValue, ProfileKeys.AddGold(store, 10));
    }

    [Fact]
    public void PlayerPrefs_forwards_to_the_store_it_is_given()
    {
        var store = new MemoryProfileStore();
        // ProfileValues takes no store as an argument; it works on the profile of the current
        // services, so these must be set before the first call.
        GameServices.UseHere(new GameServices { Profile = store });
        ProfileValues.SetInt("Gold", 9);
        ProfileValues.SetString("Name", "Ann");
        Assert.Equal(9, store.GetInt("Gold"));
        Assert.Equal("Ann", ProfileValues.GetString("Name"));
        Assert.Equal(4, ProfileValues.GetInt("Absent", 4));
    }
}

/// <summary>
/// Resolve receives the override, a lookup for environment variables, the home folder and
/// optionally the system's name, so the rules of every system can be tested on any one of them.
/// </summary>
public class DataDirectoryTests
{
    [Fact]
    public void Override_then_xdg_then_home_and_the_folder_is_created()
    {
        using var dir = new TempDir();
        var home = dir.File("home");
        var xdg = dir.File("xdg");
        var over = dir.File("over");

        Assert.Equal(over, DataDirectory.Resolve(over, _ => xdg, home));
        Assert.Equal(Path.Combine(xdg, "hideaway"), DataDirectory.Resolve(null, _ => xdg, home));
        Assert.Equal(Path.Combine(home, ".local", "share", "hideaway"), DataDirectory.Resolve(null, _ => null, home));
        // An empty override counts as none, and a relative XDG path is passed over in favour of
        // the folder under home.
        Assert.Equal(Path.Combine(home, ".local", "share", "hideaway"), DataDirectory.Resolve("", _ => "relative/dir", home));
        Assert.True(Directory.Exists(over));
        Assert.True(Directory.Exists(Path.Combine(xdg, "hideaway")));
    }

    [Fact]
    public void Each_system_keeps_the_data_where_its_per_user_data_lives_and_the_option_still_wins()
    {
        using var dir = new TempDir();
        var home = dir.File("home");
        var appData = dir.File("roaming");
        // Both variables are set at once, so each system has to pick its own: Windows reads
        // APPDATA, the unix case reads XDG_DATA_HOME, and macOS goes by the home folder.
        string? Env(string k) => k switch { "APPDATA" => appData, "XDG_DATA_HOME" => dir.File("xdg"), _ => null };

        Assert.Equal(Path.Combine(appData, "Hideaway"), DataDirectory.Resolve(null, Env, home, "windows"));
        // Without APPDATA, the usual roaming folder is built from the home folder instead.
        Assert.Equal(Path.Combine(home, "AppData", "Roaming", "Hideaway"), DataDirectory.Resolve(null, _ => null, home, "windows"));
        Assert.Equal(Path.Combine(home, "Library", "Application Support", "Hideaway"), DataDirectory.Resolve(null, Env, home, "macos"));
        Assert.Equal(Path.Combine(dir.File("xdg"), "hideaway"), DataDirectory.Resolve(null, Env, home, "unix"));
        foreach (var system in new[] { "windows", "macos", "unix" })
            Assert.Equal(dir.File("mine"), DataDirectory.Resolve(dir.File("mine"), Env, home, system));
    }
}

/// <summary>A second, independent connection to a database file, as another program would open it.</summary>
internal static class RawDb
{
    /// <summary>
    /// Creates the file when it is missing, which MakeDb relies on. The library must be initialised
    /// before the first raw call, and the connection is closed on return so that it holds no lock
    /// against a store opened next.
    /// </summary>
    public static void Exec(string path, string sql)
    {
        Batteries_V2.Init();
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null));
        using (db)
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(db, sql));
    }

    /// <summary>
    /// Opens read-only, so a check can neither create a missing file nor change the profile it is
    /// looking at.
    /// </summary>
    public static long ReadOnlyScalar(string path, string sql)
    {
        Batteries_V2.Init();
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READONLY, null));
        using (db)
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db, sql, out var st));
            using (st)
            {
                // The query has to give a row whose first column is an integer; a text or NULL
                // there fails the test instead of being converted to a number.
                Assert.Equal(raw.SQLITE_ROW, raw.sqlite3_step(st));
                Assert.Equal(raw.SQLITE_INTEGER, raw.sqlite3_column_type(st, 0));
                return raw.sqlite3_column_int64(st, 0);
            }
        }
    }
}
