using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SketchIsles.Engine;

/// <summary>
/// Preferences in &lt;data dir&gt;/prefs.db: one table of (key, kind, value), WAL journal,
/// every write committed before the call returns. Reads come from a cache filled at open.
/// A file that is not a usable preferences database is moved aside and an empty store is
/// started, so a damaged file never stops the game.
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
    private const int SqliteNotADb = 26;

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
    private bool _writeFailing;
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
        WasEmptyAtOpen = _cache.Count == 0 && _moment == null;
    }

    /// <summary>Where the database lives.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used at all and values live in memory for this run only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where an unreadable file was moved to at open, or null.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    /// <summary>Row holding the latest game-clock moment seen by this store; kept out of the values.</summary>
    internal const string MomentKey = "__sketchisles_clock_utc";

    /// <summary>How far the clock moves before a write records the moment again.</summary>
    private static readonly TimeSpan MomentStep = TimeSpan.FromSeconds(10);

    private DateTime? _moment;

    /// <summary>
    /// The latest clock moment (UTC) this data directory has seen, recorded with the writes and at the end of a run;
    /// a later run starts its clock no earlier. Null for a store that never recorded one.
    /// </summary>
    public DateTime? StoredMoment
    {
        get { lock (_gate) return _moment; }
    }

    /// <summary>True when the file held neither values nor a moment at open: a fresh data directory.</summary>
    public bool WasEmptyAtOpen { get; private set; }

    /// <summary>Records <paramref name="utc"/> as the latest moment unless a later one is stored already.</summary>
    public void RecordMoment(DateTime utc)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            RecordMomentLocked(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        }
    }

    private void RecordMomentLocked(DateTime utc)
    {
        if (_moment is { } known && utc <= known) return;
        _upsertKey.Value = MomentKey;
        _upsertKind.Value = (int)PrefKind.String;
        _upsertValue.Value = utc.ToString("O", CultureInfo.InvariantCulture);
        Execute(_upsert);
        _moment = utc;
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
            _deleteKey.Value = key;
            Execute(_delete);
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            Execute(_deleteAll);
            _cache.Clear();
            _moment = null;
        }
    }

    /// <summary>Writes are committed as they happen; nothing is pending.</summary>
    public void Save()
    {
        lock (_gate)
            ThrowIfDisposed();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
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
            _upsertKey.Value = key;
            _upsertKind.Value = (int)kind;
            _upsertValue.Value = stored;
            Execute(_upsert);
            // The cache takes the value even when the disk refused it, so this run stays consistent.
            _cache[key] = new Entry(kind, cached);
            var now = GameClock.UtcNow;
            if (_moment is not { } known || now >= known + MomentStep) RecordMomentLocked(now);
        }
    }

    private void Execute(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
            _writeFailing = false;
        }
        catch (SqliteException e)
        {
            // Report once per run of failures instead of once per write; the trace only in the file.
            if (!_writeFailing)
            {
                Log.Error($"preferences write to {FilePath} failed: {e.Message}");
                Log.Debug(e.ToString());
            }
            _writeFailing = true;
        }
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
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, read-only or missing directory: the file may be fine, so leave it alone.
            Log.Error($"cannot open preferences file {FilePath} ({e.Message}); preferences are kept in memory for this run");
            Log.Debug(e.ToString());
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
}
