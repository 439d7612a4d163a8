using System.Globalization;
using Microsoft.Data.Sqlite;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Time;

namespace Soakworks.Engine.Storage;

/// <summary>
/// The save on disk: one SQLite file, one row per key with its kind, in the WAL journal with synchronous=NORMAL.
/// Reads come from a cache filled at open, so every write is seen at once; the rows themselves wait for
/// <see cref="Commit"/>, which the frame loop calls at the end of every frame and which writes them as one
/// transaction. A killed process therefore loses at most its last frame, and the file always holds a state that
/// existed (a payment never lands without its balance). A refused commit (disk full, read-only) keeps every row
/// pending and tries the whole set again. This process is the only writer, guarded by an exclusive lock file.
/// </summary>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IDisposable
{
    public const string FileName = "soakworks.db";
    public const string LockFileName = "soakworks.lock";
    private const string DamagedSuffix = ".damaged-";

    /// <summary>Marks a file as a Soakworks save (PRAGMA application_id): "SOAK".</summary>
    public const int ApplicationId = 0x534F414B;

    /// <summary>The save format this build writes (PRAGMA user_version); a file with a higher one is left alone.</summary>
    public const int FormatVersion = 1;

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
    private const string TableShapeSql = "SELECT name FROM pragma_table_info('kv') ORDER BY cid;";
    private const string OtherTablesSql =
        "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name <> 'kv' AND name NOT LIKE 'sqlite!_%' ESCAPE '!' ORDER BY name;";
    private const string SelectAllSql = "SELECT key, typeof(key), kind, value, typeof(value) FROM kv;";
    private const string UpsertSql =
        "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
    private const string DeleteSql = "DELETE FROM kv WHERE key = $key;";
    private const string CopyRowSql = "INSERT OR REPLACE INTO kv (key, kind, value) SELECT $to, kind, value FROM kv WHERE key = $from;";

    // SQLite result codes that mean "this file is not a sound store of ours".
    private const int SqliteError = 1;     // our fixed statements failing: a foreign schema
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;
    private const int SqliteReadOnly = 8;  // also a hot rollback journal seen from a read-only connection
    private const int SqliteFull = 13;

    /// <summary>While commits are refused, the pending set is tried again after this wait rather than every frame,
    /// the wait doubling with each refusal up to eight times this.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>The journal is folded into the file and emptied at open, at close and this often in between.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromMinutes(3);

    /// <summary>Commits after which the journal is folded in even within the interval (a fast headless run makes
    /// a great many: the journal stays under about 16 MB).</summary>
    public const int CheckpointCommits = 2000;

    private FileStream? _lockFile;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _begin, _commit, _rollback, _checkpoint;

    // The rows written since the last commit, each key once (its latest value), in the order first written.
    private readonly List<PendingRow> _pending = new();
    private readonly Dictionary<string, int> _pendingIndex = new(StringComparer.Ordinal);
    private bool _writeFailing;
    private long _retryAt, _lastCheckpoint;
    private int _commitsSinceCheckpoint;
    private int _retryFactor = 1;
    private const int MaxRetryFactor = 8;

    /// <summary>The wait between tries of a refused set, and between checkpoints (tests shorten them).</summary>
    internal TimeSpan retryInterval = RetryInterval, checkpointInterval = CheckpointInterval;

    private readonly record struct PendingRow(string key, StoredValue value, bool delete);

    private SqliteKeyValueStore(string folder)
    {
        DataFolder = folder;
        DatabasePath = Path.Combine(folder, FileName);
    }

    public string DataFolder { get; }
    public string DatabasePath { get; }

    /// <summary>Where a damaged store file was moved at open, or null when the file was sound.</summary>
    public string? DamagedBackupPath { get; private set; }

    /// <summary>Rows written but not yet committed.</summary>
    public int PendingCount
    {
        get { lock (Sync) return _pending.Count; }
    }

    /// <summary>True from a refused commit until one succeeds again.</summary>
    public bool WritesFailing
    {
        get { lock (Sync) return _writeFailing; }
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataFolder"/>, creating the folder if missing.
    /// A damaged file, or another program's, is moved aside to a dated backup and a fresh store is started.
    /// </summary>
    /// <exception cref="SaveInUseException">another process has the folder open.</exception>
    /// <exception cref="SaveUnusableException">the save path holds something that cannot be a save; nothing was changed.</exception>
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
        if (SaveFileKind.Problem(path) is { } problem)
            throw new SaveUnusableException($"The save lock {path} {problem}; nothing was changed. Move it away, or use another save folder.");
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
        CheckFiles();
        try
        {
            RollBackHotJournal();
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
        catch (SqliteException ex)
        {
            Disconnect();
            throw new SaveUnusableException($"The save {DatabasePath} cannot be opened ({OneLine(ex.Message)}); nothing was changed.", ex);
        }
    }

    /// <summary>The save and its journal files must be regular files this process may read and write.</summary>
    private void CheckFiles()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var path = DatabasePath + suffix;
            if (SaveFileKind.Problem(path) is { } problem)
                throw new SaveUnusableException($"The save {path} {problem}; nothing was changed. Move it away, or use another save folder.");
            if (!File.Exists(path)) continue;
            try
            {
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
            {
                throw new SaveUnusableException($"The save {path} cannot be read and written by this user ({OneLine(ex.Message)}); nothing was changed.", ex);
            }
        }
    }

    private static string OneLine(string message) => message.Replace('\n', ' ').Replace('\r', ' ').Trim().TrimEnd('.');

    private static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADb;

    /// <summary>
    /// A rollback journal left by a cut-short change is rolled back by SQLite on the first read of a writable
    /// connection; a read-only one can only refuse. The file then holds the state before that change.
    /// </summary>
    private void RollBackHotJournal()
    {
        var journal = new FileInfo(DatabasePath + "-journal");
        if (!journal.Exists || journal.Length == 0 || !File.Exists(DatabasePath)) return;
        try
        {
            _connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWrite));
            _connection.Open();
            Scalar("SELECT count(*) FROM sqlite_master;");
            if (!File.Exists(journal.FullName) || new FileInfo(journal.FullName).Length == 0)
                Log.Info($"The save {DatabasePath} had a change cut short; SQLite rolled it back from its journal.");
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            // The damage check below names it.
        }
        finally
        {
            Disconnect();
        }
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = DatabasePath,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        // Without pooling, closing really closes the file; the lock file already keeps others out.
        Pooling = false,
        // Only another program (a database browser holding a write) can make the file busy; a frame waits at
        // most a second for it, then the commit counts as refused and is tried again later.
        DefaultTimeout = 1,
    }.ConnectionString;

    /// <summary>
    /// Why the existing file is not a sound store of ours, or null. Runs on a read-only connection: closing a
    /// writable one would fold in or delete the journal, and the backup must be the files exactly as they were.
    /// </summary>
    private string? FindDamage()
    {
        var info = new FileInfo(DatabasePath);
        if (!info.Exists || info.Length == 0) return null;
        if (PageProblem(info) is { } pages) return pages;
        try
        {
            _connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            _connection.Open();
            var check = Scalar("PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return "integrity check: " + check;
            long app = long.Parse(Scalar("PRAGMA application_id;"), CultureInfo.InvariantCulture);
            if (app != 0 && app != ApplicationId)
                return $"it belongs to another program (application id 0x{app:X8})";
            var others = Column(OtherTablesSql);
            if (others.Count > 0) return "it holds another program's tables (" + string.Join(", ", others) + ")";
            var columns = Column(TableShapeSql);
            if (columns.Count > 0 && !(columns.Count == 3 && columns[0] == "key" && columns[1] == "kind" && columns[2] == "value"))
                return "its table kv has the columns " + string.Join(", ", columns);
            long version = long.Parse(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (app == ApplicationId && version > FormatVersion)
                throw new SaveUnusableException($"The save {DatabasePath} was written by a newer Soakworks (save format {version}; this one reads up to {FormatVersion}); it was left as it is.");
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

    /// <summary>A file cut short inside a page reads as sound to SQLite, with values silently changed.</summary>
    private static string? PageProblem(FileInfo info)
    {
        var header = new byte[100];
        int read;
        using (var f = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length || !header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null; // SQLite names it
        int pageSize = (header[16] << 8) | header[17];
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || info.Length % pageSize == 0) return null;
        return $"its size, {info.Length} bytes, is not a whole number of its {pageSize}-byte pages: it was cut short";
    }

    private void Connect()
    {
        Cache.Clear();
        _connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        _connection.Open();

        var mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"The save {DatabasePath} could not switch to the WAL journal (it uses '{mode}'); writes stay durable but slower.");
        Execute("PRAGMA synchronous=NORMAL;");
        // SQLite would fold the journal into the file inside a commit whenever it reaches 1 000 pages (about 500
        // commits here): a file sync in that frame, 6–18 ms on a busy disk. The store folds it in itself, every few
        // minutes or after CheckpointCommits commits (Checkpoint), at close and on a full disk.
        Execute("PRAGMA wal_autocheckpoint=0;");
        Execute(CreateTableSql);
        if (Scalar("PRAGMA application_id;") != ApplicationId.ToString(CultureInfo.InvariantCulture))
            Execute($"PRAGMA application_id={ApplicationId}; PRAGMA user_version={FormatVersion};");
        PrepareWrites();
        LoadRows();
        Checkpoint();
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

    private SqliteCommand Prepared(string sql)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Prepare();
        return cmd;
    }

    /// <summary>One row as SQLite holds it: kind and value in their stored types (texts as their bytes).</summary>
    private sealed record DiskRow(string key, object? kind, object? value, string valueType);

    /// <summary>
    /// Fills the cache. A row this store cannot read as it stands (a blob, a NULL, a number out of range, a text
    /// that is not UTF-8, an unknown kind) is first copied exactly as it is to a backup key, so nothing a later
    /// write does can lose it; the key then reads as absent, clamped or with replacement characters.
    /// </summary>
    private void LoadRows()
    {
        var rows = new Dictionary<string, DiskRow>(StringComparer.Ordinal);
        using (var cmd = _connection!.CreateCommand())
        {
            cmd.CommandText = SelectAllSql;
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(1) != "text")
                {
                    Log.Warning($"The save {DatabasePath} has a row whose key is not a text; it is left as it is.");
                    continue;
                }
                var key = reader.GetString(0);
                object? kind = reader.IsDBNull(2) ? null : reader.GetValue(2);
                var type = reader.GetString(4);
                object? value = type switch
                {
                    "integer" => reader.GetInt64(3),
                    "real" => reader.GetDouble(3),
                    "text" or "blob" => reader.GetFieldValue<byte[]>(3),
                    _ => null,
                };
                rows[key] = new DiskRow(key, kind, value, type);
            }
        }

        List<(string from, string to, string warning)>? backups = null;
        foreach (var row in new List<DiskRow>(rows.Values))
        {
            var read = Decode(row, out var stored, out var fault);
            if (read == RowRead.Exact)
            {
                Cache.Set(row.key, stored);
                continue;
            }
            if (IsBackupKey(row.key))
            {
                // A kept copy of an unreadable row: it stays exactly as it is.
                Cache.Set(row.key, new StoredValue(StoreValueKind.Other, 0, 0f, null));
                continue;
            }
            if (read != RowRead.Absent) Cache.Set(row.key, stored);
            var backup = BackupKeyFor(rows, row);
            string reads = read switch
            {
                RowRead.Clamped => $"it reads as {Describe(stored)}",
                RowRead.Replaced => "it reads with replacement characters",
                _ => "it reads as absent",
            };
            (backups ??= new()).Add((row.key, backup, $"The saved value of '{row.key}' {fault}; {reads}, and the stored value is kept as it was under '{backup}'."));
        }
        if (backups == null) return;

        using var copy = _connection.CreateCommand();
        copy.CommandText = CopyRowSql;
        var from = copy.Parameters.Add("$from", SqliteType.Text);
        var to = copy.Parameters.Add("$to", SqliteType.Text);
        try
        {
            Execute("BEGIN;");
            foreach (var (f, t, _) in backups)
            {
                from.Value = f;
                to.Value = t;
                copy.ExecuteNonQuery();
                Cache.Set(t, new StoredValue(StoreValueKind.Other, 0, 0f, null));
            }
            Execute("COMMIT;");
            foreach (var b in backups) Log.Warning(b.warning);
        }
        catch (SqliteException ex)
        {
            TryRollback();
            foreach (var b in backups) Cache.Remove(b.to);
            Log.Error($"The save {DatabasePath} could not keep copies of {backups.Count} unreadable values ({OneLine(ex.Message)}); they stay on disk until the game writes those keys.");
        }
    }

    private enum RowRead { Exact, Clamped, Replaced, Absent }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    private static RowRead Decode(DiskRow row, out StoredValue stored, out string fault)
    {
        stored = default;
        fault = "";
        long kind = row.kind is long k ? k : -1;
        switch (kind)
        {
            case (long)StoreValueKind.Int when row.value is long l:
                if (l is >= int.MinValue and <= int.MaxValue)
                {
                    stored = StoredValue.OfInt((int)l);
                    return RowRead.Exact;
                }
                stored = StoredValue.OfInt(l < 0 ? int.MinValue : int.MaxValue);
                fault = $"is out of range ({l})";
                return RowRead.Clamped;
            case (long)StoreValueKind.Float when row.value is double d:
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue)
                {
                    stored = StoredValue.OfFloat(d < 0 ? -float.MaxValue : float.MaxValue);
                    fault = $"is out of range ({d.ToString("R", CultureInfo.InvariantCulture)})";
                    return RowRead.Clamped;
                }
                stored = StoredValue.OfFloat((float)d);
                return RowRead.Exact;
            case (long)StoreValueKind.Float when row.value is long l:
                stored = StoredValue.OfFloat(l);
                return RowRead.Exact;
            case (long)StoreValueKind.Float when row.valueType == "null":
                // SQLite stores NaN as NULL.
                stored = StoredValue.OfFloat(float.NaN);
                return RowRead.Exact;
            case (long)StoreValueKind.Text when row.valueType == "text":
            {
                var bytes = (byte[])row.value!;
                try
                {
                    stored = StoredValue.OfText(StrictUtf8.GetString(bytes));
                    return RowRead.Exact;
                }
                catch (System.Text.DecoderFallbackException)
                {
                    stored = StoredValue.OfText(System.Text.Encoding.UTF8.GetString(bytes));
                    fault = "is a text that is not valid UTF-8";
                    return RowRead.Replaced;
                }
            }
            default:
                fault = $"has an unknown form (kind {(row.kind is byte[]? "a blob" : row.kind ?? "NULL")}, {DescribeValue(row)})";
                return RowRead.Absent;
        }
    }

    private static string DescribeValue(DiskRow row) => row.valueType switch
    {
        "blob" => $"a blob of {((byte[])row.value!).Length} bytes",
        "text" => $"a text of {((byte[])row.value!).Length} bytes",
        "null" => "NULL",
        _ => $"the {row.valueType} {Convert.ToString(row.value, CultureInfo.InvariantCulture)}",
    };

    private static string Describe(in StoredValue v) => v.Kind == StoreValueKind.Int
        ? v.Int.ToString(CultureInfo.InvariantCulture)
        : v.Float.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>key.bad, key.bad2 …: backups the store and <see cref="RecordStore"/> keep.</summary>
    private static bool IsBackupKey(string key)
    {
        int at = key.LastIndexOf(RecordStore.BackupSuffix, StringComparison.Ordinal);
        if (at < 0) return false;
        for (int i = at + RecordStore.BackupSuffix.Length; i < key.Length; i++)
            if (!char.IsAsciiDigit(key[i])) return false;
        return true;
    }

    /// <summary>key.bad, or the first of key.bad2, key.bad3 … that is free or already holds this very row.</summary>
    private static string BackupKeyFor(Dictionary<string, DiskRow> rows, DiskRow row)
    {
        var candidate = row.key + RecordStore.BackupSuffix;
        for (int n = 2; rows.TryGetValue(candidate, out var there); n++)
        {
            if (SameStored(there, row)) break;
            candidate = row.key + RecordStore.BackupSuffix + n.ToString(CultureInfo.InvariantCulture);
        }
        rows.TryAdd(candidate, row with { key = candidate });
        return candidate;
    }

    private static bool SameStored(DiskRow a, DiskRow b) =>
        SameValue(a.kind, b.kind) && a.valueType == b.valueType && SameValue(a.value, b.value);

    // Blobs and texts compare by their bytes; a blob can sit in the kind column too.
    private static bool SameValue(object? a, object? b) =>
        a is byte[] x && b is byte[] y ? x.AsSpan().SequenceEqual(y) : Equals(a, b);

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

        _begin = Prepared("BEGIN IMMEDIATE;");
        _commit = Prepared("COMMIT;");
        _rollback = Prepared("ROLLBACK;");
        _checkpoint = Prepared("PRAGMA wal_checkpoint(TRUNCATE);");
    }

    private void MoveAside(string reason, IWallClock clock)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = DatabasePath + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(backup) || File.Exists(backup + "-wal"); n++)
            backup = DatabasePath + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(DatabasePath, backup);
        // The journal files belong with the file they journal; keep them together under the backup's name.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, backup + suffix);
        }
        DamagedBackupPath = backup;
        Log.Warning($"The save {DatabasePath} is damaged or not a save ({OneLine(reason)}); it was moved to {backup} and a fresh save was started.");
    }

    private protected override void BeforeWrite() => EnsureOpen();

    private protected override void WriteRow(string key, in StoredValue value) => Queue(new PendingRow(key, value, false));

    private protected override void DeleteRow(string key) => Queue(new PendingRow(key, default, true));

    private void Queue(in PendingRow row)
    {
        if (_pendingIndex.TryGetValue(row.key, out int at)) _pending[at] = row;
        else
        {
            _pendingIndex[row.key] = _pending.Count;
            _pending.Add(row);
        }
    }

    /// <summary>
    /// Writes every pending row in one transaction. Nothing pending costs nothing. A refused set is rolled back
    /// whole and kept; when the disk is full the journal is folded in and emptied first, then the set goes once
    /// more. While refusals go on, the set is tried again after <see cref="RetryInterval"/>, then twice that, up to 8 s.
    /// </summary>
    public override bool Commit()
    {
        lock (Sync) return CommitPending(force: false);
    }

    private bool CommitPending(bool force)
    {
        if (_pending.Count == 0) return true;
        if (_connection == null) return false;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_writeFailing && !force && now < _retryAt) return false;

        if (!TryWritePending(out var error) && !(error.SqliteErrorCode == SqliteFull && Checkpoint() && TryWritePending(out error)))
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Error($"The save {DatabasePath} refuses writes ({OneLine(error.Message)}); the game goes on and keeps its changes to write them all at once when it can.");
            }
            // The wait doubles while refusals go on (a busy file costs the frame up to a second each try).
            _retryAt = now + (long)(retryInterval.TotalSeconds * _retryFactor * System.Diagnostics.Stopwatch.Frequency);
            _retryFactor = Math.Min(_retryFactor * 2, MaxRetryFactor);
            return false;
        }
        _pending.Clear();
        _pendingIndex.Clear();
        _retryFactor = 1;
        if (_writeFailing)
        {
            _writeFailing = false;
            Log.Info($"The save {DatabasePath} accepts writes again; every change is saved.");
        }
        if (++_commitsSinceCheckpoint >= CheckpointCommits
            || now - _lastCheckpoint >= (long)(checkpointInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency)) Checkpoint();
        return true;
    }

    private bool TryWritePending(out SqliteException error)
    {
        error = null!;
        try
        {
            _begin!.ExecuteNonQuery();
            for (int i = 0; i < _pending.Count; i++)
            {
                var row = _pending[i];
                if (row.delete) RunDelete(row.key);
                else RunUpsert(row.key, row.value);
            }
            _commit!.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            error = ex;
            TryRollback();
            return false;
        }
    }

    private void TryRollback()
    {
        try
        {
            if (_rollback != null) _rollback.ExecuteNonQuery();
            else Execute("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // SQLite already rolled back (a full disk or an I/O error ends the transaction itself).
        }
    }

    private void RunUpsert(string key, in StoredValue value)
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
        _upsert!.ExecuteNonQuery();
    }

    private void RunDelete(string key)
    {
        _deleteKey!.Value = key;
        _delete!.ExecuteNonQuery();
    }

    /// <summary>Folds the journal into the file and empties it, so the file alone is the save. False when refused.</summary>
    private bool Checkpoint()
    {
        _lastCheckpoint = System.Diagnostics.Stopwatch.GetTimestamp();
        _commitsSinceCheckpoint = 0;
        try
        {
            _checkpoint?.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException)
        {
            // A full disk may refuse it too; the journal still holds every committed change.
            return false;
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
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _checkpoint?.Dispose();
        _upsert = _delete = _begin = _commit = _rollback = _checkpoint = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Commits what is pending, folds the journal into the file and closes it, then releases the folder.</summary>
    public void Dispose()
    {
        lock (Sync)
        {
            if (_connection != null && _upsert != null)
            {
                if (!CommitPending(force: true))
                    Log.Error($"The save {DatabasePath} is closing with {_pending.Count} changes it could not write; the file holds the state of the last commit.");
                Checkpoint();
            }
            Disconnect();
            _lockFile?.Dispose();
            _lockFile = null;
        }
    }
}
