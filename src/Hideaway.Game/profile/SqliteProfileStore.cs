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
    private SqliteConnection _connection;
    private SqliteCommand _read = null!;
    private SqliteCommand _write = null!;
    private bool _disposed;

    public string FilePath { get; }

    /// <summary>Where the damaged file was moved when the last open found one; null otherwise.</summary>
    public string? MovedAsidePath { get; private set; }

    public SqliteProfileStore(string dataDirectory, ILog log, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _now = now ?? (() => DateTime.Now);
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);

        // Opening consumes a leftover journal; keep its bytes in case the file turns out damaged.
        var sideFiles = SnapshotSideFiles();
        string? problem;
        try
        {
            _connection = OpenChecked(out problem);
        }
        catch (SqliteException e)
        {
            _connection = null!;
            problem = $"cannot be opened ({e.Message.TrimEnd('.')})";
        }

        if (problem != null)
        {
            MoveAside(problem, sideFiles);
            // A second failure here is not about the old file: let it surface.
            _connection = OpenChecked(out problem);
            if (problem != null)
                throw new InvalidOperationException($"fresh profile {FilePath} is unusable: {problem}");
        }
        PrepareCommands();
    }

    public int GetInt(string key, int defaultValue = 0) => ProfileValue.AsInt(Read(key), defaultValue);

    public string GetString(string key, string defaultValue = "") => ProfileValue.AsString(Read(key), defaultValue);

    public void SetInt(string key, int value) => Write(key, (long)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _read.Dispose();
        _write.Dispose();
        _connection.Dispose();
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _read.Parameters[0].Value = key;
        var v = _read.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _write.Parameters[0].Value = key;
        _write.Parameters[1].Value = value;
        _write.ExecuteNonQuery(); // autocommit: durable on return with synchronous=FULL
    }

    private void PrepareCommands()
    {
        _read = _connection.CreateCommand();
        _read.CommandText = $"SELECT value FROM {Table} WHERE key = $key";
        _read.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _read.Prepare();

        _write = _connection.CreateCommand();
        _write.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _write.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _write.Prepare();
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
    }

    private static string? Check(SqliteConnection c)
    {
        // Touching the header is what finds a file that is not a database at all.
        Exec(c, "PRAGMA journal_mode = DELETE");
        Exec(c, "PRAGMA synchronous = FULL");

        var check = Scalar(c, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return $"fails its integrity check ({check})";

        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version == 0 && tables == 0)
        {
            Exec(c, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            Exec(c, $"PRAGMA user_version = {SchemaVersion}");
            return null;
        }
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
