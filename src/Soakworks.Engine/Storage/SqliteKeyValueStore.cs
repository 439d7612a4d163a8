using System.Globalization;
using Microsoft.Data.Sqlite;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Time;

namespace Soakworks.Engine.Storage;

/// <summary>
/// The save on disk: one SQLite file, one row per key with its kind. WAL journal with synchronous=NORMAL and no
/// explicit transaction, so every write is committed to the journal file before the call returns: a killed
/// process loses nothing it already wrote (only a power cut can lose the last moments). Reads come from a cache
/// filled at open; this process is the only writer, guarded by an exclusive lock file held while it is open.
/// </summary>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IDisposable
{
    public const string FileName = "soakworks.db";
    public const string LockFileName = "soakworks.lock";
    private const string DamagedSuffix = ".damaged-";

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
    private const string TableShapeSql = "SELECT name FROM pragma_table_info('kv') ORDER BY cid;";
    private const string SelectAllSql = "SELECT key, kind, value FROM kv;";
    private const string UpsertSql =
        "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
    private const string DeleteSql = "DELETE FROM kv WHERE key = $key;";

    // SQLite result codes that mean "this file is not a sound store of ours".
    private const int SqliteError = 1;     // our fixed statements failing: a foreign schema
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;

    private FileStream? _lockFile;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private bool _writeFailing;

    private SqliteKeyValueStore(string folder)
    {
        DataFolder = folder;
        DatabasePath = Path.Combine(folder, FileName);
    }

    public string DataFolder { get; }
    public string DatabasePath { get; }

    /// <summary>Where a damaged store file was moved at open, or null when the file was sound.</summary>
    public string? DamagedBackupPath { get; private set; }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataFolder"/>, creating the folder if missing.
    /// A damaged or foreign file is moved aside to a dated backup and a fresh store is started.
    /// </summary>
    /// <exception cref="SaveInUseException">another process has the folder open.</exception>
    public static SqliteKeyValueStore Open(string dataFolder, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var store = new SqliteKeyValueStore(folder);
        try
        {
            store._lockFile = AcquireLock(folder);
            store.OpenDatabase(clock ?? new SystemWallClock());
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static FileStream AcquireLock(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id helps a person who finds the file; nothing reads it back.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return stream;
        }
        catch (IOException ex) when (IsHeldByOther(ex))
        {
            throw new SaveInUseException(folder, ex);
        }
    }

    private static bool IsHeldByOther(IOException ex)
    {
        if (ex is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        int code = ex.HResult;
        // Windows: sharing or lock violation. Unix: EAGAIN/EWOULDBLOCK from the advisory lock.
        return code == unchecked((int)0x80070020) || code == unchecked((int)0x80070021) || code == 11 || code == 35;
    }

    private void OpenDatabase(IWallClock clock)
    {
        var damage = FindDamage();
        if (damage != null) MoveAside(damage, clock);
        try
        {
            Connect();
        }
        catch (SqliteException ex) when (IsDamage(ex) && DamagedBackupPath == null)
        {
            // Damage the read-only check could not see; the file is moved aside as it is now.
            Disconnect();
            MoveAside(ex.Message, clock);
            Connect();
        }
    }

    private static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADb;

    /// <summary>
    /// Why the existing file is not a sound store, or null. Runs on a read-only connection: closing a writable
    /// one would fold in or delete the journal, and the backup must be the files exactly as they were.
    /// </summary>
    private string? FindDamage()
    {
        var info = new FileInfo(DatabasePath);
        if (!info.Exists || info.Length == 0) return null;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        };
        try
        {
            _connection = new SqliteConnection(builder.ConnectionString);
            _connection.Open();
            var check = Scalar("PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return "integrity check: " + check;
            var columns = Column(TableShapeSql);
            if (columns.Count > 0 && !(columns.Count == 3 && columns[0] == "key" && columns[1] == "kind" && columns[2] == "value"))
                return "its table kv has the columns " + string.Join(", ", columns);
            return null;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return ex.Message;
        }
        finally
        {
            Disconnect();
        }
    }

    private void Connect()
    {
        Cache.Clear();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // Without pooling, closing really closes the file; the lock file already keeps others out.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ConnectionString);
        _connection.Open();

        var mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"The save {DatabasePath} could not switch to the WAL journal (it uses '{mode}'); writes stay durable but slower.");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute(CreateTableSql);
        LoadRows();
        PrepareWrites();
    }

    private string Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private List<string> Column(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return values;
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadRows()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = SelectAllSql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
            var value = reader.GetValue(2);
            if (TryDecode(kind, value, out var stored)) Cache.Set(key, stored);
            else Log.Warning($"The saved value of '{key}' has an unknown form (kind {kind}); it is left in the save and reads as absent.");
        }
    }

    private static bool TryDecode(long kind, object value, out StoredValue stored)
    {
        stored = default;
        switch (kind)
        {
            case (long)StoreValueKind.Int when value is long l && l is >= int.MinValue and <= int.MaxValue:
                stored = StoredValue.OfInt((int)l);
                return true;
            case (long)StoreValueKind.Float when value is double d:
                stored = StoredValue.OfFloat((float)d);
                return true;
            case (long)StoreValueKind.Float when value is long l:
                stored = StoredValue.OfFloat(l);
                return true;
            case (long)StoreValueKind.Float when value is DBNull:
                // SQLite stores NaN as NULL.
                stored = StoredValue.OfFloat(float.NaN);
                return true;
            case (long)StoreValueKind.Text when value is string s:
                stored = StoredValue.OfText(s);
                return true;
            default:
                return false;
        }
    }

    private void PrepareWrites()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsertKey.Value = "";
        _upsertKind.Value = 0L;
        _upsertValue.Value = "";
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = DeleteSql;
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();
    }

    private void MoveAside(string reason, IWallClock clock)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = DatabasePath + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(backup) || File.Exists(backup + "-wal"); n++)
            backup = DatabasePath + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(DatabasePath, backup);
        // The journal files belong with the file they journal; keep them together under the backup's name.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, backup + suffix);
        }
        DamagedBackupPath = backup;
        Log.Warning($"The save {DatabasePath} is damaged or not a save ({reason.Trim().TrimEnd('.')}); it was moved to {backup} and a fresh save was started.");
    }

    private protected override void BeforeWrite() => EnsureOpen();

    private protected override void WriteRow(string key, in StoredValue value)
    {
        _upsertKey!.Value = key;
        _upsertKind!.Value = (long)value.Kind;
        switch (value.Kind)
        {
            case StoreValueKind.Int:
                _upsertValue!.SqliteType = SqliteType.Integer;
                _upsertValue.Value = (long)value.Int;
                break;
            case StoreValueKind.Float:
                _upsertValue!.SqliteType = SqliteType.Real;
                // SQLite has no NaN; a NULL float row reads back as NaN.
                _upsertValue.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                _upsertValue!.SqliteType = SqliteType.Text;
                _upsertValue.Value = value.Text!;
                break;
        }
        // A refused write still goes into the cache so this session stays consistent; Run has logged it.
        Run(_upsert!, key);
    }

    private protected override void DeleteRow(string key)
    {
        _deleteKey!.Value = key;
        Run(_delete!, key);
    }

    /// <summary>Runs one autocommitted statement. A refused write (disk full, read-only) is logged, not thrown.</summary>
    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"The save {DatabasePath} accepts writes again.");
            }
        }
        catch (SqliteException ex)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Error($"The save {DatabasePath} refused a write of '{key}' ({ex.Message}); this session keeps running but recent changes may not be saved.");
            }
        }
    }

    /// <summary>The journal mode the connection runs with ("wal" when durable writes are cheap).</summary>
    internal string JournalMode
    {
        get { lock (Sync) { EnsureOpen(); return Scalar("PRAGMA journal_mode;"); } }
    }

    /// <summary>The synchronous level (1 = NORMAL).</summary>
    internal string SynchronousLevel
    {
        get { lock (Sync) { EnsureOpen(); return Scalar("PRAGMA synchronous;"); } }
    }

    private void EnsureOpen() => ObjectDisposedException.ThrowIf(_connection == null, this);

    private void Disconnect()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Closes the file (SQLite folds the journal back in) and releases the folder.</summary>
    public void Dispose()
    {
        lock (Sync)
        {
            Disconnect();
            _lockFile?.Dispose();
            _lockFile = null;
        }
    }
}
