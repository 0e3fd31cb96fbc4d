using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SkyCrowd.Platform;

/// <summary>
/// Stored settings in one SQLite file. The file runs in WAL mode with synchronous=NORMAL, so every write is its own
/// committed transaction by the time it returns and survives a killed process; <see cref="Save"/> checkpoints the
/// log into the main file. Reads go to the database, so nothing can go stale. A file that is not a database, is
/// damaged, or holds a schema this store did not make (a prefs table whose key is not unique, views, triggers), is moved
/// aside next to itself and a fresh store is started in its place. A read or write that fails once the file is open
/// (disk full, device error, file made read-only) throws <see cref="StorageFailedException"/>; a failed write stores nothing.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string DefaultFileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] CompanionSuffixes = { "-wal", "-shm" };

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _move;
    private readonly SqliteParameter _moveFrom;
    private readonly SqliteParameter _moveTo;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _hasKey;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    /// <param name="path">The settings file; created when missing.</param>
    /// <param name="logger">Where the damaged-file line goes; <see cref="Log.Current"/> when absent.</param>
    /// <param name="clock">Source of the timestamp in the name of a damaged file moved aside.</param>
    public SqlitePrefsStore(string path, Logger? logger = null, TimeProvider? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var log = logger ?? Log.Current;
        var connection = HasDatabaseHeader(FilePath, out var problem) ? TryOpen(FilePath, log, out problem) : null;
        if (connection is null)
        {
            var movedTo = MoveAside(FilePath, clock ?? TimeProvider.System);
            log.Error("Stored settings file " + FilePath + " is damaged (" + problem + "); moved it to " + movedTo +
                      " and started with empty settings.");
            connection = TryOpen(FilePath, log, out problem)
                         ?? throw new InvalidOperationException("Cannot create stored settings file " + FilePath + ": " + problem);
        }

        _connection = connection;
        _select = Command("SELECT kind, value FROM prefs WHERE key = $key");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _has = Command("SELECT 1 FROM prefs WHERE key = $key");
        _hasKey = _has.Parameters.Add("$key", SqliteType.Text);
        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _upsert = Command("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the value is bound by its own type (INTEGER, REAL or TEXT).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _deleteAll = Command("DELETE FROM prefs");
        _move = Command("INSERT OR REPLACE INTO prefs (key, kind, value) SELECT $to, kind, value FROM prefs WHERE key = $from");
        _moveFrom = _move.Parameters.Add("$from", SqliteType.Text);
        _moveTo = _move.Parameters.Add("$to", SqliteType.Text);
        _checkpoint = Command("PRAGMA wal_checkpoint(FULL)");
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>A store on <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static SqlitePrefsStore InFolder(string dataFolder, Logger? logger = null) =>
        new(Path.Combine(dataFolder, DefaultFileName), logger);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        using var reader = Find(key, PrefsKind.Int);
        if (reader is null || reader.IsDBNull(1))
        {
            return false;
        }

        // A value outside the int range can only come from an edited file; it reads as missing rather than wrapped.
        var stored = reader.GetInt64(1);
        if (stored is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)stored;
        return true;
    }

    public bool TryGetFloat(string key, out float value)
    {
        using var reader = Find(key, PrefsKind.Float);
        if (reader is null)
        {
            value = 0f;
            return false;
        }

        value = reader.IsDBNull(1) ? float.NaN : (float)reader.GetDouble(1);
        return true;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        using var reader = Find(key, PrefsKind.String);
        value = reader is null || reader.IsDBNull(1) ? null : reader.GetString(1);
        return value is not null;
    }

    public void SetInt(string key, int value) => Upsert(key, PrefsKind.Int, value);

    // SQLite has no NaN; it is kept as NULL and read back as NaN.
    public void SetFloat(string key, float value) => Upsert(key, PrefsKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Upsert(key, PrefsKind.String, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _hasKey.Value = key;
        try
        {
            return _has.ExecuteScalar() is not null;
        }
        catch (SqliteException e)
        {
            throw Failed("read", e);
        }
    }

    public bool TryGetStored(string key, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _selectKey.Value = key;
        try
        {
            using var reader = _select.ExecuteReader();
            if (!reader.Read())
            {
                value = default;
                return false;
            }

            var stored = reader.GetValue(1);
            value = new StoredValue((PrefsKind)reader.GetInt64(0), stored is DBNull ? null : stored);
            return true;
        }
        catch (SqliteException e)
        {
            throw Failed("read", e);
        }
    }

    public void MoveKey(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (from == to)
        {
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction();
            _move.Transaction = transaction;
            _delete.Transaction = transaction;
            _moveFrom.Value = from;
            _moveTo.Value = to;
            _deleteKey.Value = from;
            var moved = _move.ExecuteNonQuery() > 0;
            if (moved)
            {
                _delete.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw Failed("written", e);
        }
        finally
        {
            _move.Transaction = null;
            _delete.Transaction = null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(_delete, _deleteKey, key);
    }

    public void DeleteAll() => Write(_deleteAll, null, null);

    public void Save() => Write(_checkpoint, null, null);

    public IReadOnlyList<string> Keys()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key FROM prefs";
        var keys = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) keys.Add(reader.GetString(0));
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _select.Dispose();
        _move.Dispose();
        _upsert.Dispose();
        _has.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
        _connection.Dispose();
    }

    private void Upsert(string key, PrefsKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _upsertKey.Value = key;
        _upsertKind.Value = (int)kind;
        _upsertValue.Value = value;
        try
        {
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw Failed("written", e);
        }
    }

    private void Write(SqliteCommand command, SqliteParameter? key, string? keyValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (key is not null)
        {
            key.Value = keyValue;
        }

        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw Failed("written", e);
        }
    }

    /// <summary>The failure of a read or write ("read" or "written" in <paramref name="done"/>) as the run sees it.</summary>
    private StorageFailedException Failed(string done, SqliteException e) =>
        new("Stored settings file " + FilePath + " could not be " + done + ": " + e.Message, e);

    /// <summary>A reader positioned on the key's row when it holds <paramref name="kind"/>; otherwise null.</summary>
    private SqliteDataReader? Find(string key, PrefsKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _selectKey.Value = key;
        SqliteDataReader? reader = null;
        try
        {
            reader = _select.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == (long)kind)
            {
                return reader;
            }
        }
        catch (SqliteException e)
        {
            reader?.Dispose();
            throw Failed("read", e);
        }

        reader.Dispose();
        return null;
    }

    /// <summary>A command compiled once and reused for every call.</summary>
    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    /// <summary>
    /// False when the file exists, is not empty and does not start with SQLite's header. Checked before SQLite
    /// opens it, because a failed open lets SQLite discard the -wal and -shm files beside it, which then could no
    /// longer be moved aside with it.
    /// </summary>
    private static bool HasDatabaseHeader(string path, out string problem)
    {
        problem = string.Empty;
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            return true;
        }

        Span<byte> header = stackalloc byte[16];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length &&
                header.SequenceEqual("SQLite format 3\0"u8))
            {
                return true;
            }
        }

        problem = "not a SQLite database";
        return false;
    }

    /// <summary>
    /// Opens and checks the file; null with the reason when it is not a sound settings database.
    /// Errors that say nothing about the file's content (locked, no permission, disk full) are thrown instead,
    /// so that a good file is never moved aside.
    /// </summary>
    private static SqliteConnection? TryOpen(string path, Logger log, out string problem)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            problem = IntegrityProblem(connection) ?? ForeignSchemaProblem(connection) ?? string.Empty;
            if (problem.Length == 0)
            {
                // Small pages for a new file: each commit appends one page to the log, so a write costs about
                // half of what the default 4 KiB page costs. No effect on an existing file.
                Execute(connection, "PRAGMA page_size=1024");
                Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                problem = SchemaProblem(connection) ?? string.Empty;
            }

            if (problem.Length > 0)
            {
                connection.Dispose();
                return null;
            }

            var journalMode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning("Stored settings file " + path + " could not use WAL journal mode (got " + journalMode + ").");
            }

            Execute(connection, "PRAGMA synchronous=NORMAL");
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            problem = e.Message;
            return null;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string? IntegrityProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 3)
        {
            lines.Add(reader.GetString(0));
        }

        return lines is ["ok"] ? null : "integrity check: " + string.Join("; ", lines);
    }

    /// <summary>Views, triggers, or something other than a table named prefs: none of them was made by this store.</summary>
    private static string? ForeignSchemaProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, name FROM sqlite_master WHERE type IN ('view', 'trigger') OR (name = 'prefs' AND type <> 'table')";
        using var reader = command.ExecuteReader();
        return reader.Read() ? "holds a " + reader.GetString(0) + " named " + reader.GetString(1) + ", which this game never makes" : null;
    }

    private static string? SchemaProblem(SqliteConnection connection)
    {
        return ColumnsProblem(connection) ?? (KeyIsUnique(connection) ? null : "table prefs does not keep one row per key");
    }

    private static string? ColumnsProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs')";
        using var reader = command.ExecuteReader();
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        return columns.Contains("key") && columns.Contains("kind") && columns.Contains("value")
            ? null
            : "table prefs lacks the columns key, kind and value";
    }

    /// <summary>
    /// The key is the primary key, or has a unique index of its own: otherwise every write would add a row and a read
    /// could find an old one.
    /// </summary>
    private static bool KeyIsUnique(SqliteConnection connection)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT group_concat(name) FROM pragma_table_info('prefs') WHERE pk > 0";
            if (string.Equals(command.ExecuteScalar() as string, "key", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        using var unique = connection.CreateCommand();
        unique.CommandText = "SELECT 1 FROM pragma_index_list('prefs') AS i WHERE i.\"unique\" = 1 AND i.partial = 0 " +
                             "AND (SELECT group_concat(name) FROM pragma_index_info(i.name)) = 'key' COLLATE NOCASE";
        return unique.ExecuteScalar() is not null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Renames the file and its WAL companions to a timestamped name beside it; returns the new path.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target);
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }
}
