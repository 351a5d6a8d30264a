using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SketchIsles.Engine;

/// <summary>
/// Preferences in &lt;data dir&gt;/prefs.db: one table of (key, kind, value), WAL journal,
/// every write committed before the call returns (a batch of writes in one transaction). Reads
/// come from a cache filled at open. A write the disk refuses stays in memory and goes in with
/// the next write that finds room, so a full disk loses nothing while the game runs. A file that
/// is not a usable preferences database is moved aside and an empty store is started, so a
/// damaged file never stops the game.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Marks a database as ours (PRAGMA application_id, "SKIS"); a file without it is not our store.</summary>
    public const int ApplicationId = 0x534B4953;

    sealed class Tuning { public int BusyTimeoutSeconds = 5; }

    /// <summary>How long an open in this run waits for a database another process has locked. Lowered by tests.</summary>
    internal static int BusyTimeoutSeconds
    {
        get => RunLocal<Tuning>.Value.BusyTimeoutSeconds;
        set => RunLocal<Tuning>.Value.BusyTimeoutSeconds = value;
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADb = 26;

    /// <summary>Pages the write-ahead log may gather before it is copied into the database (a page is 4 KB).</summary>
    internal const int AutoCheckpointPages = 64;

    /// <summary>What the write-ahead log is cut back to after a checkpoint, so it never holds on to much disk.</summary>
    internal const long JournalSizeLimitBytes = 256 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;

    // Writes not in the file yet: a value to store, or null for a key to delete. Empty between calls unless the
    // disk refused them.
    private readonly Dictionary<string, Op?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private DateTime? _pendingMoment;
    private int _batchDepth;
    private bool _disposed;

    /// <summary>
    /// Loads SQLite and runs one statement on a database in memory, so that opening the real store later finds
    /// everything loaded. Touches no file; a start calls it on another thread while it checks what it may write.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT $value";
        command.Parameters.Add("$value", SqliteType.Text).Value = "";
        command.ExecuteScalar();
    }

    /// <summary>Opens (or creates) prefs.db in <paramref name="dataDir"/>.</summary>
    public SqlitePrefs(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        _connection = OpenOrRecover(dataDir);

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";

        _begin = _connection.CreateCommand();
        _begin.CommandText = "BEGIN IMMEDIATE";
        _commit = _connection.CreateCommand();
        _commit.CommandText = "COMMIT";
        _rollback = _connection.CreateCommand();
        _rollback.CommandText = "ROLLBACK";
        WasEmptyAtOpen = _cache.Count == 0 && _moment == null;
    }

    /// <summary>Where the database lives.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used at all and values live in memory for this run only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where an unreadable file was moved to at open, or null.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    private PrefsWriteProblem _writeProblem;
    // Set for the whole run when the file could not be opened and the values live in memory only.
    private PrefsWriteProblem _openProblem;

    /// <summary>Why the last attempt to write did not reach the file; None once one does again.</summary>
    public PrefsWriteProblem WriteProblem
    {
        get { lock (_gate) return _writeProblem != PrefsWriteProblem.None ? _writeProblem : _openProblem; }
    }

    /// <summary>Less than a megabyte free where the file lives (an open that fails there fails for room).</summary>
    private static bool LittleFreeSpace(string dir)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(dir)).AvailableFreeSpace < 1024 * 1024;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True while some values live only in memory, waiting for the disk to take them.</summary>
    public bool HasUnsavedWrites
    {
        get { lock (_gate) return _pending.Count > 0 || _pendingDeleteAll || _pendingMoment != null; }
    }

    /// <summary>Row holding the latest game-clock moment seen by this store; kept out of the values.</summary>
    internal const string MomentKey = "__sketchisles_clock_utc";

    /// <summary>How far the clock moves before a write records the moment again.</summary>
    private static readonly TimeSpan MomentStep = TimeSpan.FromSeconds(10);

    private DateTime? _moment;

    /// <summary>
    /// The clock moment (UTC) this data directory last saw, recorded with the writes and at the end of a run; the
    /// automatic player's headless runs go on from it. Null for a store that never recorded one.
    /// </summary>
    public DateTime? StoredMoment
    {
        get { lock (_gate) return _moment; }
    }

    /// <summary>True when the file held neither values nor a moment at open: a fresh data directory.</summary>
    public bool WasEmptyAtOpen { get; private set; }

    /// <summary>
    /// Records <paramref name="utc"/> as the moment last seen, also when it lies before the one stored: a clock set
    /// back is the clock from then on.
    /// </summary>
    public void RecordMoment(DateTime utc)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _moment = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            _pendingMoment = _moment;
            if (_batchDepth == 0) FlushSoon();
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? (int)v : defaultValue;

    public void SetInt(string key, int value) => Write(key, PrefKind.Int, value, (long)value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? (float)v : defaultValue;

    // SQLite has no NaN; it is kept as NULL and read back as NaN.
    public void SetFloat(string key, float value) =>
        Write(key, PrefKind.Float, value, float.IsNaN(value) ? DBNull.Value : (double)value);

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? (string)v : defaultValue;

    public void SetString(string key, string value)
    {
        value ??= "";
        Write(key, PrefKind.String, value, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.Remove(key);
            _pending[key] = null;
            if (_batchDepth == 0) FlushSoon();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
            _pendingMoment = null;
            _moment = null;
            if (_batchDepth == 0) FlushSoon();
        }
    }

    /// <summary>
    /// Tries once more to write what the disk refused, then copies the write-ahead log into the database; the next
    /// write starts the log over, cut back to its size limit. The log keeps that room on disk, so small writes still
    /// go in when the disk fills up. The game calls it at every pause.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!Flush() || _batchDepth > 0) return;
            try
            {
                Scalar(_connection, "PRAGMA wal_checkpoint(RESTART)");
            }
            catch (SqliteException e)
            {
                // A checkpoint that cannot run now (no room, a reader) is tried again at the next pause.
                Log.Debug($"preferences checkpoint skipped: {e.Message}");
            }
        }
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_batchDepth > 0)
            {
                writes();
                return;
            }
            var cache = new Dictionary<string, Entry>(_cache, StringComparer.Ordinal);
            var pending = new Dictionary<string, Op?>(_pending, StringComparer.Ordinal);
            var (deleteAll, pendingMoment, moment) = (_pendingDeleteAll, _pendingMoment, _moment);
            _batchDepth = 1;
            try
            {
                writes();
            }
            catch
            {
                // Nothing of the batch reached the file; the memory forgets it too.
                Restore(_cache, cache);
                Restore(_pending, pending);
                (_pendingDeleteAll, _pendingMoment, _moment) = (deleteAll, pendingMoment, moment);
                throw;
            }
            finally
            {
                _batchDepth = 0;
            }
            FlushSoon();
        }
    }

    private static void Restore<T>(Dictionary<string, T> target, Dictionary<string, T> from)
    {
        target.Clear();
        foreach (var (key, value) in from) target[key] = value;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            // A last try for what the disk refused so far; what still does not fit is lost with the process.
            if (!Flush()) Log.Error($"preferences: {_pending.Count} values could not be saved to {FilePath}");
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _rollback.Dispose();
            // Closing the last connection checkpoints the WAL into the main file.
            _connection.Dispose();
        }
    }

    private bool TryGet(string key, PrefKind kind, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_cache.TryGetValue(key, out var entry) && entry.Kind == kind)
            {
                value = entry.Value;
                return true;
            }
        }
        value = null!;
        return false;
    }

    private void Write(string key, PrefKind kind, object cached, object stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            // The cache takes the value even when the disk refuses it, so this run stays consistent.
            _cache[key] = new Entry(kind, cached);
            _pending[key] = new Op(kind, stored);
            var now = GameClock.UtcNow;
            // Either way: a clock set back is the clock from then on.
            if (_moment is not { } known || (now - known).Duration() >= MomentStep)
            {
                _moment = now;
                _pendingMoment = now;
            }
            if (_batchDepth == 0) FlushSoon();
        }
    }

    /// <summary>While the disk refuses writes, how many writes go by between two tries (a pause always tries).</summary>
    public const int RetryEveryWrites = 16;
    private int _writesSinceTry;

    // Each try replays every value kept back, so while the disk refuses them a write does not try every time.
    private void FlushSoon()
    {
        if (_writeProblem != PrefsWriteProblem.None && ++_writesSinceTry < RetryEveryWrites) return;
        _writesSinceTry = 0;
        Flush();
    }

    /// <summary>
    /// Writes everything pending in one transaction. On a refusal the transaction is rolled back and the values
    /// stay pending for the next try; the first refusal of a run of them is logged, and the problem is kept for the
    /// screen until a write goes through.
    /// </summary>
    private bool Flush()
    {
        if (_pending.Count == 0 && !_pendingDeleteAll && _pendingMoment == null) return true;
        try
        {
            _begin.ExecuteNonQuery();
            if (_pendingDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, op) in _pending)
            {
                if (op is not { } value)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _upsertKey.Value = key;
                _upsertKind.Value = (int)value.Kind;
                _upsertValue.Value = value.Stored;
                _upsert.ExecuteNonQuery();
            }
            if (_pendingMoment is { } moment)
            {
                _upsertKey.Value = MomentKey;
                _upsertKind.Value = (int)PrefKind.String;
                _upsertValue.Value = moment.ToString("O", CultureInfo.InvariantCulture);
                _upsert.ExecuteNonQuery();
            }
            _commit.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            RollBack();
            var problem = (e.SqliteErrorCode & 0xFF) == SqliteFull ? PrefsWriteProblem.DiskFull : PrefsWriteProblem.Failing;
            // Reported once per run of failures instead of once per write; the trace only in the file.
            if (_writeProblem == PrefsWriteProblem.None)
            {
                Log.Error($"preferences write to {FilePath} failed: {e.Message}; the values are kept and written once it works again");
                Log.Debug(e.ToString());
            }
            _writeProblem = problem;
            return false;
        }
        _pending.Clear();
        _pendingDeleteAll = false;
        _pendingMoment = null;
        if (_writeProblem != PrefsWriteProblem.None)
        {
            Log.Info($"preferences writes to {FilePath} go through again");
            _writeProblem = PrefsWriteProblem.None;
        }
        return true;
    }

    /// <summary>Ends a transaction a refusal left open (SQLite may have ended it already).</summary>
    private void RollBack()
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) != 0) return;
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Debug($"preferences rollback failed: {e.Message}");
        }
    }

    /// <summary>
    /// The most pages (4 KB each) the file may grow to: a quota past which writes are refused as on a full disk and
    /// kept in memory until the quota is raised. Tests use it to fill the disk.
    /// </summary>
    public void LimitPages(long pages)
    {
        lock (_gate) Scalar(_connection, $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Pages the database file holds now.</summary>
    public long PageCount
    {
        get { lock (_gate) return Convert.ToInt64(Scalar(_connection, "PRAGMA page_count"), CultureInfo.InvariantCulture); }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private SqliteConnection OpenOrRecover(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var connection = TryOpen(FilePath, out var broken);
            if (connection != null)
            {
                IsPersistent = true;
                return connection;
            }

            string target = MoveAside(FilePath);
            CorruptFileMovedTo = target;
            Log.Warning($"preferences file {FilePath} is unreadable ({broken}); moved to {target}, starting with empty preferences");
            connection = TryOpen(FilePath, out broken);
            if (connection != null)
            {
                IsPersistent = true;
                return connection;
            }
            Log.Error($"new preferences file {FilePath} is unreadable too ({broken}); preferences are kept in memory for this run");
            _openProblem = PrefsWriteProblem.Failing;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, read-only, full or missing directory: the file may be fine, so leave it alone.
            Log.Error($"cannot open preferences file {FilePath} ({e.Message}); preferences are kept in memory for this run");
            Log.Debug(e.ToString());
            _openProblem = e is SqliteException { SqliteErrorCode: SqliteFull } || LittleFreeSpace(dataDir) ? PrefsWriteProblem.DiskFull : PrefsWriteProblem.Failing;
        }
        return TryOpen(":memory:", out _) ?? throw new InvalidOperationException("in-memory SQLite database cannot be opened");
    }

    /// <summary>
    /// Opens and checks the database. Returns null with a reason when the file is damaged or is
    /// not ours; throws for other failures (locked, no permission), which must not cost the file.
    /// </summary>
    private SqliteConnection? TryOpen(string path, out string? broken)
    {
        broken = HeaderProblem(path);
        if (broken != null)
            return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file (it may be moved or reopened next).
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            // Checked before anything is written, so a file that is not ours is set aside as it was.
            string? check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                broken = $"integrity check: {check}";
            else
                broken = CheckOrCreateSchema(connection);

            if (broken == null)
            {
                Scalar(connection, "PRAGMA journal_mode=WAL");
                // In WAL mode NORMAL keeps every committed write across a crash of the process
                // without an fsync per write; only a power cut can lose the last few.
                Scalar(connection, "PRAGMA synchronous=NORMAL");
                // A small log, copied into the database often and cut back after: a run never needs megabytes of
                // free disk beside a small database.
                Scalar(connection, $"PRAGMA wal_autocheckpoint={AutoCheckpointPages}");
                Scalar(connection, $"PRAGMA journal_size_limit={JournalSizeLimitBytes}");
                LoadCache(connection);
                return connection;
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            broken = e.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        connection.Dispose();
        return null;
    }

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Rejects a file that is plainly not SQLite before SQLite opens it: on close SQLite would
    /// delete the -wal and -shm files next to it, which are worth keeping with the broken copy.
    /// </summary>
    private static string? HeaderProblem(string path)
    {
        if (path == ":memory:" || !File.Exists(path))
            return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0)
            return null;
        var header = new byte[SqliteHeader.Length];
        int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == header.Length && header.AsSpan().SequenceEqual(SqliteHeader) ? null : "not an SQLite database";
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb;

    /// <summary>
    /// Null when the database is our store (creating the table and the marker in an empty one); else why it is not.
    /// A file from before the marker, holding our one table and nothing else, is ours and gets the marker.
    /// </summary>
    private static string? CheckOrCreateSchema(SqliteConnection connection)
    {
        long id = Convert.ToInt64(Scalar(connection, "PRAGMA application_id") ?? 0L, CultureInfo.InvariantCulture);
        if (id != 0 && id != ApplicationId)
            return $"another program's database (application id {id})";
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0)
        {
            if (id != 0)
                return "marked as ours but without the prefs table";
            Scalar(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            Scalar(connection, $"PRAGMA application_id = {ApplicationId}");
            return null;
        }
        if (tables is not ["prefs"])
            return $"not a preferences database (tables: {string.Join(", ", tables.Take(5))})";

        var columns = new List<(string Name, string Type, long Pk)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
            using var reader = info.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        bool matches = columns.Count == 3
            && columns[0] is { Name: "key", Pk: 1 } && columns[0].Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase)
            && columns[1].Name == "kind" && columns[2].Name == "value";
        if (!matches)
            return "table prefs has unexpected columns: " + string.Join(", ", columns.Select(c => c.Name));
        if (id == 0)
            Scalar(connection, $"PRAGMA application_id = {ApplicationId}");
        return null;
    }

    private void LoadCache(SqliteConnection connection)
    {
        _cache.Clear();
        _moment = null;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
                continue;
            string key = reader.GetString(0);
            object raw = reader.GetValue(2);
            if (key == MomentKey)
            {
                if (raw is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var moment))
                    _moment = moment.ToUniversalTime();
                continue;
            }
            // Rows whose value does not fit their kind read as missing; the next write replaces them.
            object? value = (PrefKind)reader.GetInt64(1) switch
            {
                PrefKind.Int when raw is long l && l is >= int.MinValue and <= int.MaxValue => (int)l,
                PrefKind.Float when raw is double d => (float)d,
                PrefKind.Float when raw is long l => (float)l,
                PrefKind.Float when raw is DBNull => float.NaN,
                PrefKind.String when raw is string s => s,
                _ => null,
            };
            if (value != null)
                _cache[key] = new Entry((PrefKind)reader.GetInt64(1), value);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Moves prefs.db and its -wal/-shm companions to prefs.db.corrupt-&lt;UTC stamp&gt;.</summary>
    private static string MoveAside(string path)
    {
        string stamp = GameClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        if (File.Exists(path))
            File.Move(path, target);
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private readonly record struct Entry(PrefKind Kind, object Value);

    private readonly record struct Op(PrefKind Kind, object Stored);
}
