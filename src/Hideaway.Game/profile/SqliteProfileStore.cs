using System.Globalization;
using Hideaway.Engine;
using Microsoft.Data.Sqlite;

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
    private SqliteConnection? _connection;
    private SqliteCommand _read = null!;
    private SqliteCommand _write = null!;
    private SqliteCommand _add = null!;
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
        try { new SqliteConnection().Dispose(); }
        catch (Exception) { } // whatever fails here fails again, and is reported, when the profile opens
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
        var connection = OpenChecked(out var problem);
        if (problem != null)
        {
            MoveAside(problem, sideFiles);
            // A second failure here is not about the old file: let it surface.
            connection = OpenChecked(out problem);
            if (problem != null)
                throw new InvalidOperationException($"fresh profile {FilePath} is unusable: {problem}");
        }
        _connection = connection;
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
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
            try
            {
                _add.Parameters[0].Value = key;
                _add.Parameters[1].Value = (long)defaultValue;
                _add.Parameters[2].Value = (long)delta;
                return (int)(long)_add.ExecuteScalar()!;
            }
            catch (SqliteException e) { StopSaving(e); }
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
        try
        {
            _read.Parameters[0].Value = key;
            var v = _read.ExecuteScalar();
            return v is DBNull ? null : v;
        }
        catch (SqliteException e)
        {
            StopSaving(e);
            return _memory!.Stored(key);
        }
    }

    private bool Write(string key, object value)
    {
        try
        {
            _write.Parameters[0].Value = key;
            _write.Parameters[1].Value = value;
            _write.ExecuteNonQuery(); // autocommit: durable on return with synchronous=FULL
            return true;
        }
        catch (SqliteException e)
        {
            StopSaving(e);
            return false;
        }
    }

    private void StopSaving(SqliteException e)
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
        if (_connection == null && File.Exists(FilePath))
        {
            try
            {
                _connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
                }.ToString());
                _connection.Open();
            }
            catch (SqliteException) { }
        }
        var read = "nothing could be read";
        if (_connection != null)
        {
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = $"SELECT key, value FROM {Table}";
                using var r = cmd.ExecuteReader();
                var n = 0;
                while (r.Read()) { _memory.SetStored(r.GetString(0), r.GetValue(1)); n++; }
                read = $"{n.ToString(CultureInfo.InvariantCulture)} values read";
            }
            catch (SqliteException e) { read = $"it cannot be read either ({e.Message.TrimEnd('.')})"; }
        }
        else if (!File.Exists(FilePath)) read = "a new player starts";
        CloseConnection();
        _log.Warn($"progress is not saved: {reason}; {read}; changes are kept until the game ends");
    }

    private void CloseConnection()
    {
        _read?.Dispose();
        _write?.Dispose();
        _add?.Dispose();
        _connection?.Dispose();
        _connection = null;
    }

    private void PrepareCommands()
    {
        var c = _connection!;
        c.CreateFunction<object?, long, long, long>("profile_add",
            (stored, defaultValue, delta) => ProfileValue.Add(ProfileValue.AsInt(stored is DBNull ? null : stored, (int)defaultValue), delta),
            isDeterministic: true);

        _read = c.CreateCommand();
        _read.CommandText = $"SELECT value FROM {Table} WHERE key = $key";
        _read.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _read.Prepare();

        _write = c.CreateCommand();
        _write.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _write.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _write.Prepare();

        _add = c.CreateCommand();
        _add.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, profile_add(NULL, $default, $delta)) " +
                           "ON CONFLICT (key) DO UPDATE SET value = profile_add(value, $default, $delta) RETURNING value";
        _add.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _add.Parameters.Add(new SqliteParameter("$default", SqliteType.Integer));
        _add.Parameters.Add(new SqliteParameter("$delta", SqliteType.Integer));
        _add.Prepare();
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
    private SqliteConnection OpenChecked(out string? problem)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must really be closed before it can be moved aside
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            problem = Check(c);
            if (problem != null) c.Dispose();
            return c;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            problem = $"cannot be opened ({e.Message.TrimEnd('.')})";
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private string? Check(SqliteConnection c)
    {
        // Touching the header is what finds a file that is not a database at all.
        Exec(c, "PRAGMA journal_mode = DELETE");
        Exec(c, "PRAGMA synchronous = FULL");
        // Another writer holds the file only for the moment of one statement: wait for it rather than fail.
        Exec(c, "PRAGMA busy_timeout = 10000");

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
                try { Exec(c, "ROLLBACK"); } catch (SqliteException) { }
                throw;
            }
        }
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
            return $"is not a profile of this game (schema version {version})";

        var columns = new List<(string Name, long Pk)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"SELECT name, pk FROM pragma_table_info('{Table}') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        }
        if (columns.Count != 2 || columns[0] != ("key", 1) || columns[1] != ("value", 0))
            return $"has a {Table} table of the wrong shape ({string.Join(", ", columns.Select(x => x.Name))})";
        return null;
    }

    private static bool IsEmpty(SqliteConnection c) =>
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
        SqliteConnection.ClearAllPools();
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

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

/// <summary>The profile cannot be opened without risking it; the message says what to do.</summary>
public sealed class ProfileUnusableException(string message) : Exception(message);
