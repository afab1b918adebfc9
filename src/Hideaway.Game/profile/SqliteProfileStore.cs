using System.Globalization;
using Hideaway.Engine;
using SQLitePCL;

namespace Hideaway.Game.Profile;

/// <summary>
/// The profile on disk: one SQLite file "profile.db" in the data folder. Every write is its own
/// transaction, committed with a full sync before the call returns (rollback journal), so a
/// process killed at any moment keeps every write that returned.
/// A file that cannot be opened or is not our profile is renamed to
/// "profile.db.damaged-yyyyMMdd-HHmmss" (with its journal files) and a fresh profile is started.
/// Where nothing can be written (a read-only folder or file, or a write that fails later), the
/// values live on in memory for the rest of the run and <see cref="NotSavingReason"/> says why.
/// Not thread-safe: the game uses it from its one thread.
/// </summary>
public sealed class SqliteProfileStore : IProfileStore, IDisposable
{
    public const string FileName = "profile.db";

    // Marks a file as a profile of this shape; anything else in that slot is not ours.
    private const int SchemaVersion = 1;
    private const string Table = "profile";

    private static readonly string[] SideFiles = { "-journal", "-wal", "-shm" };

    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly Action? _afterTableCreated;
    private sqlite3? _connection;
    private sqlite3_stmt? _read;
    private sqlite3_stmt? _write;
    private sqlite3_stmt? _add;
    private delegate_function_scalar? _addFunction; // kept alive while the connection holds it
    private MemoryProfileStore? _memory;
    private bool _disposed;

    public string FilePath { get; }

    /// <summary>Where the damaged file was moved when the last open found one; null otherwise.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Why progress is not being saved (values are kept in memory only); null while it is.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>Raised once, with the reason, when a write fails and the store goes on in memory.</summary>
    public event Action<string>? SavingStopped;

    /// <summary>
    /// Loads the database library and sets it up (tens of milliseconds the first time) without touching any file,
    /// so a start can do it on the pool while it finds and locks its data folder.
    /// </summary>
    public static void Preload()
    {
        try
        {
            InitLibrary();
            // A profile in memory goes once through what the real one does (checks, statements, reads, writes, the
            // added-value function, closing): the native calls' marshalling stubs are made here, off the game's path.
            using var warm = new SqliteProfileStore(Open(":memory:", raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE));
            warm.SetInt("preload", 1);
            warm.SetString("preload", warm.GetString("preload"));
            warm.AddInt("preload", warm.GetInt("preload"));
        }
        catch (Exception) { } // whatever fails here fails again, and is reported, when the profile opens
    }

    private SqliteProfileStore(sqlite3 memory)
    {
        _log = NullLog.Instance;
        _now = () => DateTime.Now;
        FilePath = ":memory:";
        _connection = memory;
        if (CheckProfile(memory) is { } problem) throw new InvalidOperationException(problem);
        PrepareCommands();
    }

    private static readonly object InitLock = new();
    private static bool _libraryReady;

    private static void InitLibrary()
    {
        lock (InitLock)
        {
            if (_libraryReady) return;
            Batteries_V2.Init();
            _libraryReady = true;
        }
    }

    /// <exception cref="ProfileUnusableException">Something beside the profile keeps it from being opened
    /// safely; the profile was left as it is.</exception>
    public SqliteProfileStore(string dataDirectory, ILog log, Func<DateTime>? now = null)
        : this(dataDirectory, log, now, null) { }

    internal SqliteProfileStore(string dataDirectory, ILog log, Func<DateTime>? now, Action? afterTableCreated)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _now = now ?? (() => DateTime.Now);
        _afterTableCreated = afterTableCreated;
        InitLibrary();
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);

        CheckSideFiles();
        if (FolderWriteProblem(Path.GetDirectoryName(FilePath)!) is { } readOnly)
        {
            OpenInMemory(readOnly);
            return;
        }

        // Opening consumes a leftover journal; keep its bytes in case the file turns out damaged.
        var sideFiles = SnapshotSideFiles();
        var connection = OpenChecked(out var problem, out var full);
        if (problem != null && !full)
        {
            MoveAside(problem, sideFiles);
            // A second failure here is not about the old file: let it surface.
            connection = OpenChecked(out problem, out full);
            if (problem != null && !full)
                throw new InvalidOperationException($"fresh profile {FilePath} is unusable: {problem}");
        }
        // A full disk is no damage: the file is kept, and read from where it can be.
        if (full)
        {
            OpenInMemory($"the profile {FilePath} cannot be written ({problem})");
            return;
        }
        _connection = connection;
        if (SQLitePCL.raw.sqlite3_db_readonly(connection, "main") == 1)
        {
            OpenInMemory($"the profile {FilePath} cannot be written");
            return;
        }
        PrepareCommands();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Live() ? ProfileValue.AsInt(Read(key), defaultValue) : _memory!.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return Live() ? ProfileValue.AsString(Read(key), defaultValue) : _memory!.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Live() && Write(key, (long)value)) return;
        _memory!.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Live() && Write(key, value)) return;
        _memory!.SetString(key, value);
    }

    /// <summary>One statement reads, adds and writes, so concurrent writers never lose a change.</summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Live())
        {
            var c = _connection!;
            var st = _add!;
            try
            {
                Check(raw.sqlite3_bind_text(st, 1, key), c);
                Check(raw.sqlite3_bind_int64(st, 2, defaultValue), c);
                Check(raw.sqlite3_bind_int64(st, 3, delta), c);
                if (!Step(c, st)) throw new SqliteError(raw.SQLITE_ERROR, "no value returned");
                var result = ProfileValue.AsInt(Column(st, 0), defaultValue);
                while (Step(c, st)) { } // the change commits when the statement has run to its end
                return result;
            }
            catch (SqliteError e) { StopSaving(e); }
            finally { Reset(st); }
        }
        return ((IProfileStore)_memory!).AddInt(key, delta, defaultValue);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseConnection();
    }

    private bool Live()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _memory == null;
    }

    private object? Read(string key)
    {
        var c = _connection!;
        var st = _read!;
        try
        {
            Check(raw.sqlite3_bind_text(st, 1, key), c);
            return Step(c, st) ? Column(st, 0) : null;
        }
        catch (SqliteError e)
        {
            StopSaving(e);
            return _memory!.Stored(key);
        }
        finally { Reset(st); }
    }

    private bool Write(string key, object value)
    {
        var c = _connection!;
        var st = _write!;
        try
        {
            Check(raw.sqlite3_bind_text(st, 1, key), c);
            Check(value is long l ? raw.sqlite3_bind_int64(st, 2, l) : raw.sqlite3_bind_text(st, 2, (string)value), c);
            while (Step(c, st)) { } // autocommit: durable on return with synchronous=FULL
            return true;
        }
        catch (SqliteError e)
        {
            StopSaving(e);
            return false;
        }
        finally { Reset(st); }
    }

    private void StopSaving(SqliteError e)
    {
        var reason = $"the profile {FilePath} cannot be written ({e.Message.TrimEnd('.')})";
        OpenInMemory(reason);
        SavingStopped?.Invoke(reason);
    }

    /// <summary>Keeps what can still be read and goes on in memory.</summary>
    private void OpenInMemory(string reason)
    {
        _memory = new MemoryProfileStore();
        NotSavingReason = reason;
        var nothingThere = !File.Exists(FilePath) || new FileInfo(FilePath).Length == 0;
        if (_connection == null && !nothingThere)
        {
            try { _connection = Open(FilePath, raw.SQLITE_OPEN_READONLY); }
            catch (SqliteError) { }
        }
        var read = "nothing could be read";
        if (_connection != null)
        {
            try
            {
                using var st = Prepare(_connection, $"SELECT key, value FROM {Table}");
                var n = 0;
                while (Step(_connection, st)) { _memory.SetStored(raw.sqlite3_column_text(st, 0).utf8_to_string(), Column(st, 1)); n++; }
                read = $"{n.ToString(CultureInfo.InvariantCulture)} values read";
            }
            catch (SqliteError e) { read = $"it cannot be read either ({e.Message.TrimEnd('.')})"; }
        }
        else if (nothingThere) read = "a new player starts";
        CloseConnection();
        _log.Warn($"progress is not saved: {reason}; {read}; changes are kept until the game ends");
    }

    private void CloseConnection()
    {
        _read?.Dispose();
        _write?.Dispose();
        _add?.Dispose();
        _read = _write = _add = null;
        _connection?.Dispose();
        _connection = null;
    }

    private void PrepareCommands()
    {
        var c = _connection!;
        _addFunction = (ctx, _, args) =>
        {
            var stored = raw.sqlite3_value_type(args[0]) switch
            {
                raw.SQLITE_INTEGER => (object)raw.sqlite3_value_int64(args[0]),
                raw.SQLITE_FLOAT => raw.sqlite3_value_double(args[0]),
                raw.SQLITE_TEXT => raw.sqlite3_value_text(args[0]).utf8_to_string(),
                _ => null, // blobs and null read as the default
            };
            switch (ProfileValue.AddTo(stored, (int)raw.sqlite3_value_int64(args[1]), raw.sqlite3_value_int64(args[2])))
            {
                case long sum: raw.sqlite3_result_int64(ctx, sum); break;
                case double kept: raw.sqlite3_result_double(ctx, kept); break;
                case string kept: raw.sqlite3_result_text(ctx, kept); break;
            }
        };
        Check(raw.sqlite3_create_function(c, "profile_add", 3, raw.SQLITE_UTF8 | raw.SQLITE_DETERMINISTIC, null, _addFunction), c);

        // ?1, ?2, ?3 are the positions the calls bind.
        _read = Prepare(c, $"SELECT value FROM {Table} WHERE key = ?1");
        _write = Prepare(c, $"INSERT INTO {Table} (key, value) VALUES (?1, ?2) " +
                            "ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        _add = Prepare(c, $"INSERT INTO {Table} (key, value) VALUES (?1, profile_add(NULL, ?2, ?3)) " +
                          "ON CONFLICT (key) DO UPDATE SET value = profile_add(value, ?2, ?3) RETURNING value");
    }

    /// <summary>A journal that is a folder (or anything but a file) would make SQLite fail on every open.</summary>
    private void CheckSideFiles()
    {
        foreach (var suffix in SideFiles)
        {
            var side = FilePath + suffix;
            if (Directory.Exists(side))
                throw new ProfileUnusableException(
                    $"{side} is a folder, not a file, so the profile {FilePath} cannot be opened safely; it was left as it is. Move that folder away and start the game again");
        }
    }

    /// <summary>Null when a file can be made in <paramref name="folder"/>; else what went wrong.</summary>
    private static string? FolderWriteProblem(string folder)
    {
        var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {folder} cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Opens the file and checks it is a profile; sets <paramref name="problem"/> when it is not.</summary>
    private sqlite3? OpenChecked(out string? problem, out bool full)
    {
        sqlite3? c = null;
        full = false;
        try
        {
            c = Open(FilePath, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
            problem = CheckProfile(c);
            if (problem != null) c.Dispose();
            return c;
        }
        catch (SqliteError e) when (e.Code == raw.SQLITE_FULL)
        {
            c?.Dispose();
            full = true;
            problem = e.Message.TrimEnd('.');
            return null;
        }
        catch (SqliteError e)
        {
            c?.Dispose();
            problem = $"cannot be opened ({e.Message.TrimEnd('.')})";
            return null;
        }
        catch
        {
            c?.Dispose();
            throw;
        }
    }

    private string? CheckProfile(sqlite3 c)
    {
        // Another writer holds the file only for the moment of one statement: wait for it rather than fail.
        // Set first, so the statements below wait too.
        Exec(c, "PRAGMA busy_timeout = 10000");
        // Touching the header is what finds a file that is not a database at all.
        Exec(c, "PRAGMA journal_mode = DELETE");
        Exec(c, "PRAGMA synchronous = FULL");

        var check = Scalar(c, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return $"fails its integrity check ({check})";

        if (IsEmpty(c))
        {
            // One transaction: a kill half-way leaves an empty file (or a journal that empties it), never a
            // table without its version. Checked again inside, in case another process got there first.
            Exec(c, "BEGIN IMMEDIATE");
            try
            {
                if (IsEmpty(c))
                {
                    Exec(c, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
                    _afterTableCreated?.Invoke();
                    Exec(c, $"PRAGMA user_version = {SchemaVersion}");
                }
                Exec(c, "COMMIT");
            }
            catch
            {
                try { Exec(c, "ROLLBACK"); } catch (SqliteError) { }
                throw;
            }
        }
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
            return $"is not a profile of this game (schema version {version})";

        var columns = new List<(string Name, long Pk)>();
        using (var st = Prepare(c, "SELECT name, pk FROM pragma_table_info(?1) ORDER BY cid"))
        {
            Check(raw.sqlite3_bind_text(st, 1, Table), c);
            while (Step(c, st)) columns.Add((raw.sqlite3_column_text(st, 0).utf8_to_string(), raw.sqlite3_column_int64(st, 1)));
        }
        if (columns.Count != 2 || columns[0] != ("key", 1) || columns[1] != ("value", 0))
            return $"has a {Table} table of the wrong shape ({string.Join(", ", columns.Select(x => x.Name))})";
        return null;
    }

    private static bool IsEmpty(sqlite3 c) =>
        Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture) == 0 &&
        Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) == 0;

    private Dictionary<string, byte[]> SnapshotSideFiles()
    {
        var saved = new Dictionary<string, byte[]>();
        foreach (var suffix in SideFiles)
        {
            try
            {
                if (File.Exists(FilePath + suffix)) saved[suffix] = File.ReadAllBytes(FilePath + suffix);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return saved;
    }

    private void MoveAside(string problem, Dictionary<string, byte[]> sideFilesBeforeOpen)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (var i = 1; Exists(target); i++)
            target = FilePath + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);

        if (File.Exists(FilePath) || Directory.Exists(FilePath))
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
        }
        // A leftover journal belongs to the old file; beside a fresh one it would be replayed into it.
        foreach (var suffix in SideFiles)
        {
            var side = FilePath + suffix;
            if (File.Exists(side)) File.Move(side, target + suffix);
            else if (sideFilesBeforeOpen.TryGetValue(suffix, out var bytes)) File.WriteAllBytes(target + suffix, bytes);
        }
        MovedAsidePath = target;
        _log.Warn($"profile {FilePath} {problem}; moved it aside to {target} and started a fresh profile");
    }

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || SideFiles.Any(s => File.Exists(path + s));

    /// <summary>Opens without a shared cache or pool: once disposed, the file is really closed and can be moved.</summary>
    private static sqlite3 Open(string path, int flags)
    {
        var rc = raw.sqlite3_open_v2(path, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var e = Error(rc, db);
            db.Dispose();
            throw e;
        }
        return db;
    }

    private static sqlite3_stmt Prepare(sqlite3 c, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(c, sql, out var st);
        if (rc != raw.SQLITE_OK)
        {
            st?.Dispose();
            throw Error(rc, c);
        }
        return st;
    }

    /// <summary>True while a row is ready; false once the statement has run to its end.</summary>
    private static bool Step(sqlite3 c, sqlite3_stmt st)
    {
        var rc = raw.sqlite3_step(st);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Error(rc, c);
    }

    private static void Reset(sqlite3_stmt st)
    {
        if (st.IsClosed) return; // a failed write closed the connection and its statements
        raw.sqlite3_reset(st);
        raw.sqlite3_clear_bindings(st);
    }

    private static void Check(int rc, sqlite3 c)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc, c);
    }

    // Same wording as the ADO.NET provider used before, so logged reasons read as they always have.
    private static SqliteError Error(int rc, sqlite3? c)
    {
        var message = c == null || c.IsInvalid || rc != raw.sqlite3_errcode(c)
            ? raw.sqlite3_errstr(rc).utf8_to_string() + " For more information on this error code see https://www.sqlite.org/rescode.html"
            : raw.sqlite3_errmsg(c).utf8_to_string();
        return new SqliteError(rc, message);
    }

    /// <summary>A column as the database holds it: long, double, string, byte[] or null.</summary>
    private static object? Column(sqlite3_stmt st, int i) => raw.sqlite3_column_type(st, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(st, i),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(st, i),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(st, i).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(st, i).ToArray(),
        _ => null,
    };

    private static void Exec(sqlite3 c, string sql)
    {
        using var st = Prepare(c, sql);
        while (Step(c, st)) { }
    }

    private static object? Scalar(sqlite3 c, string sql)
    {
        using var st = Prepare(c, sql);
        return Step(c, st) ? Column(st, 0) : null;
    }

    private sealed class SqliteError(int code, string message)
        : Exception($"SQLite Error {code.ToString(CultureInfo.InvariantCulture)}: '{message}'.")
    {
        public int Code => code;
    }
}

/// <summary>The profile cannot be opened without risking it; the message says what to do.</summary>
public sealed class ProfileUnusableException(string message) : Exception(message);
