/*
 * Exercises SqlitePrefs, a store of typed values by key, against real database files in a
 * temporary directory. Tests write through one store, then look at the result through a reopened
 * store, a separate SQLite connection or a copy of the files, because the store that wrote a value
 * could answer from memory. Damaged, foreign and locked files are put in place before the store is
 * opened, since the constructor decides whether to use, move aside or give up on a file. Log
 * messages are gathered per test, while the clock, the log switch and the busy timeout are static
 * state that has to be put back afterwards.
 */
using Microsoft.Data.Sqlite;

namespace SketchIsles.Engine.Tests.Storage;

public sealed class SqlitePrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a store file or
    /// log line held by another case's fields.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly List<(LogLevel Level, string Message)> _logged = new();
    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the clock
    /// from before a test swaps in a ManualClock.
    /// </summary>
    private readonly IClock _previousClock = GameClock.Current;

    public SqlitePrefsTests()
    {
        Log.ConsoleEnabled = false;
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        // MessageLogged is a static event: left subscribed, it would keep this instance alive and
        // go on adding later tests' messages to its list.
        Log.MessageLogged -= OnLogged;
        Log.ConsoleEnabled = true;
        GameClock.Current = _previousClock;
        // By now the test method has returned and its using declarations have closed the stores,
        // so no handle of theirs stands in the way of removing the files.
        _dir.Dispose();
    }

    private void OnLogged(LogLevel level, string message) => _logged.Add((level, message));

    // Writes to the database behind the store's back, on a connection of its own.
    static void Execute(string db, string sql)
    {
        // With pooling on, disposing would only return the connection to the pool and leave the
        // file handle open, which could get in the way when a store then moves the file.
        using var conn = new SqliteConnection($"Data Source={db};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        // ExecuteNonQuery runs all statements in the text, so a caller can pass a CREATE and its
        // INSERT in one string.
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void ValuesOfEveryKindSurviveCloseAndReopen()
    {
        // The block closes the first store before the second opens, so the values read below have
        // to come from the file.
        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            prefs.SetInt("TotalCoin", 1234);
            prefs.SetInt("Min", int.MinValue);
            prefs.SetFloat("Volume", 0.1f);
            prefs.SetFloat("Big", float.MaxValue);
            prefs.SetFloat("NaN", float.NaN);
            // Quotes, a semicolon and non-ASCII letters would break or alter an SQL statement
            // pasted together from the value.
            prefs.SetString("Human", "[{\"x\":1}] ünïcødé ' \" ; DROP TABLE prefs; --");
            prefs.SetString("Empty", "");
            // Writing the key again as text must replace both value and kind; below, GetString
            // finds "now text" while GetInt falls back to -1.
            prefs.SetInt("Replaced", 1);
            prefs.SetString("Replaced", "now text");
        }

        using var reopened = new SqlitePrefs(_dir.Path);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(1234, reopened.GetInt("TotalCoin"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        // Compared without a tolerance: the float has to come back bit for bit, not merely close.
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("Big"));
        // The default of 5 tells a stored NaN from a missing key, which would read as 5.
        Assert.True(float.IsNaN(reopened.GetFloat("NaN", 5f)));
        Assert.Equal("[{\"x\":1}] ünïcødé ' \" ; DROP TABLE prefs; --", reopened.GetString("Human"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.Equal("now text", reopened.GetString("Replaced"));
        Assert.Equal(-1, reopened.GetInt("Replaced", -1));
    }

    [Fact]
    public void WritesAreInTheDatabaseBeforeTheCallReturns()
    {
        using var prefs = new SqlitePrefs(_dir.Path);
        prefs.SetInt("TotalCoin", 77);

        // A second connection sees the committed row while the store is still open.
        using var other = new SqliteConnection($"Data Source={prefs.FilePath};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'TotalCoin'";
        // SQLite integers arrive as long, so the expected value is 77L; a boxed int 77 would not
        // be equal.
        Assert.Equal(77L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, so this second connection reports what the
        // store chose.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Theory]
    [MemberData(nameof(KindMismatches))]
    public void ReadingAKeyAsAnotherKindGivesTheDefault(Action<IPrefs> store, Func<IPrefs, object> read, object expected)
    {
        // The same read runs on the open store, on a reopened one and on MemoryPrefs, so all three
        // must agree that kinds are not converted into each other.
        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            store(prefs);
            Assert.Equal(expected, read(prefs));
        }
        using var reopened = new SqlitePrefs(_dir.Path);
        Assert.Equal(expected, read(reopened));

        // MemoryPrefs stands behind the same IPrefs interface, so callers may rely on one rule for
        // both.
        var memory = new MemoryPrefs();
        store(memory);
        Assert.Equal(expected, read(memory));
    }

    /// <summary>
    /// Each row holds a write, a read and the expected result. The defaults differ from the stored
    /// 5 and from the type's own zero, so a silent conversion such as 5 to 5f would fail the test.
    /// The last row writes nothing and covers a key that is absent.
    /// </summary>
    public static TheoryData<Action<IPrefs>, Func<IPrefs, object>, object> KindMismatches() => new()
    {
        { p => p.SetInt("k", 5), p => p.GetFloat("k", -1f), -1f },
        { p => p.SetInt("k", 5), p => p.GetString("k", "d"), "d" },
        { p => p.SetFloat("k", 5f), p => p.GetInt("k", -1), -1 },
        { p => p.SetFloat("k", 5f), p => p.GetString("k", "d"), "d" },
        { p => p.SetString("k", "5"), p => p.GetInt("k", -1), -1 },
        { p => p.SetString("k", "5"), p => p.GetFloat("k", -1f), -1f },
        { p => { }, p => p.GetInt("missing", 9), 9 },
    };

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveFromTheFile()
    {
        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            prefs.SetInt("a", 1);
            prefs.SetFloat("b", 2f);
            prefs.SetString("c", "3");
            Assert.True(prefs.HasKey("a"));
            // Keys are case-sensitive: "a" exists, "A" does not.
            Assert.False(prefs.HasKey("A"));

            prefs.DeleteKey("a");
            // Deleting a key that was not stored must pass quietly.
            prefs.DeleteKey("never-there");
            Assert.False(prefs.HasKey("a"));
            Assert.Equal(0, prefs.GetInt("a"));
            Assert.True(prefs.HasKey("b"));
        }
        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            Assert.False(prefs.HasKey("a"));
            Assert.Equal(2f, prefs.GetFloat("b"));
            // Clearing must leave the store usable: the write after it is the only one of these
            // values the last reopening finds.
            prefs.DeleteAll();
            Assert.False(prefs.HasKey("b"));
            prefs.SetInt("after", 4);
        }
        using var last = new SqlitePrefs(_dir.Path);
        Assert.False(last.HasKey("b"));
        Assert.False(last.HasKey("c"));
        Assert.Equal(4, last.GetInt("after"));
    }

    // SQLite itself removes the companions of a file it has opened, so they are only kept
    // when the file is rejected before opening.
    public static TheoryData<string, byte[], bool> DamagedFiles() => new()
    {
        { "garbage", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray(), true },
        { "short garbage", "not a database"u8.ToArray(), true },
        { "header then garbage", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xAB, 8192)], false },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideAndAnEmptyStoreStarts(string label, byte[] content, bool companionsKept)
    {
        // A fixed clock makes the new name predictable: 2026-03-04 05:06:07 UTC becomes the suffix
        // 20260304T050607Z.
        GameClock.Current = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        string db = _dir.File(SqlitePrefs.FileName);
        File.WriteAllBytes(db, content);
        // SQLite takes a -wal file beside a database as that database's log, so leftovers under
        // the old name could be matched with the fresh file.
        File.WriteAllBytes(db + "-wal", [1, 2, 3]);
        File.WriteAllBytes(db + "-shm", [4, 5, 6]);

        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            string moved = _dir.File("prefs.db.corrupt-20260304T050607Z");
            Assert.Equal(moved, prefs.CorruptFileMovedTo);
            // The moved file must equal the written content byte for byte, so whatever can be
            // rescued from it is still there.
            Assert.Equal(content, File.ReadAllBytes(moved));
            if (companionsKept)
            {
                Assert.Equal([1, 2, 3], File.ReadAllBytes(moved + "-wal"));
                Assert.Equal([4, 5, 6], File.ReadAllBytes(moved + "-shm"));
            }

            Assert.True(prefs.IsPersistent, label);
            Assert.False(prefs.HasKey("TotalCoin"));
            prefs.SetInt("TotalCoin", 10);
        }
        // Assert.Single also rejects a second warning, so one damaged file gives one message, and
        // that message names where the file went.
        var warning = Assert.Single(_logged, l => l.Level == LogLevel.Warning);
        Assert.Contains("prefs.db.corrupt-20260304T050607Z", warning.Message);

        using var reopened = new SqlitePrefs(_dir.Path);
        // A null here shows that the replacement was itself a valid store: the second opening had
        // nothing to move.
        Assert.Null(reopened.CorruptFileMovedTo);
        Assert.Equal(10, reopened.GetInt("TotalCoin"));
    }

    [Fact]
    public void DatabaseWithAnotherSchemaIsMovedAside()
    {
        string db = _dir.File(SqlitePrefs.FileName);
        // This is a healthy SQLite file with a table of the right name, so only a look at its
        // columns can tell that it does not fit.
        Execute(db, "CREATE TABLE prefs (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO prefs VALUES (1, 'x')");

        using var prefs = new SqlitePrefs(_dir.Path);
        Assert.NotNull(prefs.CorruptFileMovedTo);
        // The clock is not fixed in this test, so the name is matched by pattern instead of by
        // value.
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", prefs.CorruptFileMovedTo);
        Assert.True(File.Exists(prefs.CorruptFileMovedTo));
        prefs.SetString("k", "v");
        Assert.Equal("v", prefs.GetString("k"));
        Assert.Contains(_logged, l => l.Level == LogLevel.Warning && l.Message.Contains("unexpected columns"));
    }

    /// <summary>
    /// Healthy databases that must still be refused: one without a prefs table, one with a matching
    /// prefs table next to another table, and one whose columns match but whose application_id is
    /// 42. Matching columns alone are therefore not enough.
    /// </summary>
    public static TheoryData<string, string> ForeignDatabases => new()
    {
        { "another program's tables", "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'keep me')" },
        { "our table beside others", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); CREATE TABLE other (x)" },
        { "another program's mark", "PRAGMA application_id = 42; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)" },
    };

    [Theory]
    [MemberData(nameof(ForeignDatabases))]
    public void ForeignDatabaseIsSetAsideUntouchedAndGetsNoTableOfOurs(string label, string sql)
    {
        string db = _dir.File(SqlitePrefs.FileName);
        Execute(db, sql);
        // Taken before the store opens the file. Comparing all bytes later would reveal a table or
        // mark written into it before it was refused.
        byte[] before = File.ReadAllBytes(db);

        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            Assert.True(prefs.CorruptFileMovedTo != null, label);
            Assert.Equal(before, File.ReadAllBytes(prefs.CorruptFileMovedTo!));
            prefs.SetInt("TotalCoin", 3);
        }
        Assert.Contains(_logged, l => l.Level == LogLevel.Warning && l.Message.Contains("moved to"));
        // The replacement has to be recognised as the store's own on the next start, or each start
        // would set aside the values of the last.
        using var reopened = new SqlitePrefs(_dir.Path);
        Assert.Null(reopened.CorruptFileMovedTo);
        Assert.Equal(3, reopened.GetInt("TotalCoin"));
    }

    [Fact]
    public void StoreFromBeforeTheMarkIsKeptAndMarked()
    {
        string db = _dir.File(SqlitePrefs.FileName);
        // The columns match but application_id was not set, which SQLite reports as 0. Such a file
        // is accepted and marked, unlike one that carries a different number.
        Execute(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); INSERT INTO prefs VALUES ('TotalCoin', 1, 77)");

        using (var prefs = new SqlitePrefs(_dir.Path))
        {
            Assert.Null(prefs.CorruptFileMovedTo);
            Assert.Equal(77, prefs.GetInt("TotalCoin"));
        }
        using var conn = new SqliteConnection($"Data Source={db};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA application_id";
        Assert.Equal((long)SqlitePrefs.ApplicationId, cmd.ExecuteScalar());
    }

    [Fact]
    public void LockedStoreLogsOneLineWithoutTraceAndRunsInMemory()
    {
        string db = _dir.File(SqlitePrefs.FileName);
        // Creates a valid database first, so that the later failure can only come from the lock.
        using (var first = new SqlitePrefs(_dir.Path))
            first.SetInt("TotalCoin", 1);
        // Another program holds the file locked for writing.
        using var holder = new SqliteConnection($"Data Source={db};Pooling=False");
        holder.Open();
        using (var lockCmd = holder.CreateCommand())
        {
            // In WAL mode BEGIN EXCLUSIVE by itself still lets other connections read; the
            // exclusive locking mode shuts them out too. The lock lasts until holder is disposed
            // at the end of the test.
            lockCmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
            lockCmd.ExecuteNonQuery();
        }
        int before = SqlitePrefs.BusyTimeoutSeconds;
        // The timeout is static and has to be lowered before the store opens. One second keeps the
        // wait short, and the finally block restores it even if an assertion fails.
        SqlitePrefs.BusyTimeoutSeconds = 1;
        try
        {
            using var prefs = new SqlitePrefs(_dir.Path);
            Assert.False(prefs.IsPersistent);
            // A lock is not damage, so the file must stay where it is for the program that holds
            // it.
            Assert.Null(prefs.CorruptFileMovedTo);
        }
        finally
        {
            SqlitePrefs.BusyTimeoutSeconds = before;
        }
        var error = Assert.Single(_logged, l => l.Level == LogLevel.Error);
        Assert.Contains("kept in memory", error.Message);
        Assert.DoesNotContain("\n", error.Message);
        // Lines of a .NET stack trace begin with " at ", so this keeps the trace out of the error;
        // the exception type is looked for at Debug level instead.
        Assert.DoesNotContain(" at ", error.Message);
        Assert.Contains(_logged, l => l.Level == LogLevel.Debug && l.Message.Contains("SqliteException"));
    }

    [Fact]
    public void TheMomentLastSeenIsKeptApartFromTheValuesAndFollowsAClockSetBack()
    {
        var clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        GameClock.Current = clock;
        using (var fresh = new SqlitePrefs(_dir.Path))
        {
            Assert.True(fresh.WasEmptyAtOpen);
            // Until the first write there is no moment to report.
            Assert.Null(fresh.StoredMoment);
            fresh.SetInt("TotalCoin", 1);
            // Writing a value also records the current clock time, without a call to RecordMoment.
            Assert.Equal(clock.UtcNow, fresh.StoredMoment);
            // a clock once a year ahead, then set right: the store follows it back
            clock.Advance(TimeSpan.FromDays(365));
            fresh.SetInt("TotalCoin", 2);
            // Start 12:00 on 1 May, plus 365 days, then minus 365 days plus 5 hours gives 17:00 on
            // 1 May. The stored moment must go back with it rather than keep the latest time seen.
            clock.Advance(TimeSpan.FromDays(-365) + TimeSpan.FromHours(5));
            fresh.SetInt("TotalCoin", 3);
            Assert.Equal(clock.UtcNow, fresh.StoredMoment);
            // Moves the moment on without writing a value: 17:00 plus one minute is the 17:01
            // expected after reopening.
            fresh.RecordMoment(clock.UtcNow + TimeSpan.FromMinutes(1));
        }
        using var reopened = new SqlitePrefs(_dir.Path);
        Assert.False(reopened.WasEmptyAtOpen);
        Assert.Equal(new DateTime(2026, 5, 1, 17, 1, 0, DateTimeKind.Utc), reopened.StoredMoment);
        // The moment is stored under a key of its own that HasKey does not report, so it cannot
        // pass for a saved value.
        Assert.False(reopened.HasKey(SqlitePrefs.MomentKey));
        Assert.Equal(3, reopened.GetInt("TotalCoin"));
    }

    /// <summary>The database and its log as a kill at this moment would leave them, opened as the next start would.</summary>
    SqlitePrefs CrashImage(string name)
    {
        // Use a different name for each image within a test: File.Copy does not overwrite and
        // would throw on the second copy.
        string dir = System.IO.Path.Combine(_dir.Path, name);
        Directory.CreateDirectory(dir);
        // The -shm file is left out because it only indexes the log, and SQLite rebuilds it from
        // the log when needed.
        foreach (var suffix in new[] { "", "-wal" })
        {
            string from = System.IO.Path.Combine(_dir.Path, SqlitePrefs.FileName + suffix);
            if (File.Exists(from)) File.Copy(from, System.IO.Path.Combine(dir, SqlitePrefs.FileName + suffix));
        }
        // The caller owns the returned store and must dispose it; it works on the copies, so the
        // live store is not disturbed.
        return new SqlitePrefs(dir);
    }

    [Fact]
    public void ABatchReachesTheFileWholeAndOnlyAtItsEnd()
    {
        using var prefs = new SqlitePrefs(_dir.Path);
        prefs.SetInt("TotalCoin", 100);
        prefs.SetInt("LoginBonusDay", 2);
        prefs.Batch(() =>
        {
            prefs.SetInt("TotalCoin", 200);
            // a batch inside a batch is part of it
            prefs.Batch(() => prefs.SetInt("LoginBonusDay", 3));
            prefs.DeleteKey("Gone");
            // Inside the batch, reads already see its own writes, although the file does not have
            // them yet.
            Assert.Equal(200, prefs.GetInt("TotalCoin"));
            // Taken after the inner batch has ended but while the outer one is open, so the old
            // pair (100, 2) proves that the inner end commits nothing.
            using var killed = CrashImage("inside");
            Assert.Equal((100, 2), (killed.GetInt("TotalCoin"), killed.GetInt("LoginBonusDay")));
        });
        using var after = CrashImage("after");
        Assert.Equal((200, 3), (after.GetInt("TotalCoin"), after.GetInt("LoginBonusDay")));
    }

    /// <summary>
    /// Rows carry names instead of stores because a static member cannot reach the instance's
    /// temporary directory.
    /// </summary>
    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void ABatchThatThrowsLeavesNothingOfItInMemoryOrOnDisk(string kind)
    {
        // Null for the memory case; a using declaration accepts null and then disposes nothing.
        using var sqlite = kind == "sqlite" ? new SqlitePrefs(_dir.Path) : null;
        IPrefs prefs = sqlite ?? (IPrefs)new MemoryPrefs();
        prefs.SetInt("TotalCoin", 100);
        prefs.SetString("Kept", "yes");
        // The batch overwrites, deletes and adds a key before it throws, so each sort of change
        // has to be undone. The exception must also reach the caller with its type unchanged.
        Assert.Throws<InvalidOperationException>(() => prefs.Batch(() =>
        {
            prefs.SetInt("TotalCoin", 200);
            prefs.DeleteKey("Kept");
            prefs.SetFloat("New", 1f);
            throw new InvalidOperationException("the payment failed half way");
        }));
        Assert.Equal((100, "yes", false), (prefs.GetInt("TotalCoin"), prefs.GetString("Kept"), prefs.HasKey("New")));
        // A later write has to land on disk, which shows that the failed batch did not leave its
        // transaction open.
        prefs.SetInt("After", 1);
        if (sqlite == null) return;
        using var next = CrashImage("next");
        Assert.Equal((100, "yes", false, 1), (next.GetInt("TotalCoin"), next.GetString("Kept"), next.HasKey("New"), next.GetInt("After")));
    }

    [Fact]
    public void AFullDiskKeepsTheValuesInMemoryAndWritesThemOnceThereIsRoom()
    {
        using var prefs = new SqlitePrefs(_dir.Path);
        prefs.SetInt("TotalCoin", 1);
        // Caps the database at its present size, so a write that needs more pages is refused as on
        // a full disk; 100,000 characters cannot fit.
        prefs.LimitPages(prefs.PageCount);
        string drawing = new('x', 100_000);
        prefs.SetString("human_datas", drawing);
        // Small as it is, this change waits with the refused one: the image below still reads 1
        // while the store answers 2.
        prefs.SetInt("TotalCoin", 2);
        prefs.DeleteKey("gone");
        Assert.Equal(PrefsWriteProblem.DiskFull, prefs.WriteProblem);
        Assert.True(prefs.HasUnsavedWrites);
        Assert.Equal((drawing, 2), (prefs.GetString("human_datas"), prefs.GetInt("TotalCoin")));
        // one line for the whole run of refusals
        Assert.Single(_logged, l => l.Level == LogLevel.Error);
        // Saving while there is still no room must neither throw nor drop the waiting values.
        prefs.Save();
        using (var killed = CrashImage("full"))
            Assert.Equal((false, 1), (killed.HasKey("human_datas"), killed.GetInt("TotalCoin")));

        prefs.LimitPages(1_000_000);
        // With room again, one Save writes the whole backlog and clears the reported problem.
        prefs.Save();
        Assert.Equal(PrefsWriteProblem.None, prefs.WriteProblem);
        Assert.False(prefs.HasUnsavedWrites);
        using var next = CrashImage("room");
        Assert.Equal((drawing, 2), (next.GetString("human_datas"), next.GetInt("TotalCoin")));
    }

    [Fact]
    public void TheWriteAheadLogStaysSmallAndASaveFoldsItIn()
    {
        string wal = System.IO.Path.Combine(_dir.Path, SqlitePrefs.FileName + "-wal");
        long largest = 0;
        using var prefs = new SqlitePrefs(_dir.Path);
        var text = new string('x', 2000);
        // 3000 writes of about 2000 characters put some 6 MB through the log, while the 40 keys
        // hold only about 80 KB at a time.
        for (int i = 0; i < 3000; i++)
        {
            prefs.SetString("key" + (i % 40), text + i);
            if (i % 100 == 0) largest = Math.Max(largest, new FileInfo(wal).Length);
        }
        largest = Math.Max(largest, new FileInfo(wal).Length);
        // a few hundred kilobytes at most, never the megabytes of an unchecked log
        Assert.InRange(largest, 1, 4 * SqlitePrefs.AutoCheckpointPages * 4096L);
        prefs.SetString("last", "in the log");
        prefs.Save();
        // after the save the database file holds everything without its log
        string dir = System.IO.Path.Combine(_dir.Path, "without-log");
        Directory.CreateDirectory(dir);
        // Copied while the store is still open, so it is Save, not the closing of the last
        // connection, that must have moved the log's content into the database.
        File.Copy(prefs.FilePath, System.IO.Path.Combine(dir, SqlitePrefs.FileName));
        using var alone = new SqlitePrefs(dir);
        // The last loop value is 2999, and 2999 % 40 = 39, so key39 must hold the text ending in
        // 2999.
        Assert.Equal(("in the log", text + 2999), (alone.GetString("last"), alone.GetString("key" + (2999 % 40))));
    }

    [Fact]
    public void SecondDamageInTheSameSecondKeepsTheFirstCopy()
    {
        // With the clock standing still, both broken files ask for the same name, and the second
        // must not overwrite the first.
        GameClock.Current = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        string db = _dir.File(SqlitePrefs.FileName);

        File.WriteAllText(db, "first broken file");
        // Opening alone moves the broken file and starts a new database; disposing releases that
        // one so it can be overwritten below.
        new SqlitePrefs(_dir.Path).Dispose();
        File.WriteAllText(db, "second broken file");
        using var prefs = new SqlitePrefs(_dir.Path);

        Assert.Equal("first broken file", File.ReadAllText(_dir.File("prefs.db.corrupt-20260101T000000Z")));
        Assert.Equal("second broken file", File.ReadAllText(prefs.CorruptFileMovedTo!));
    }

    [Fact]
    public void RowsThatDoNotFitTheirKindReadAsMissing()
    {
        using (var prefs = new SqlitePrefs(_dir.Path))
            prefs.SetInt("good", 1);
        // The value column has no declared type, so SQLite accepts these rows: text under the
        // integer kind, a number above int.MaxValue (2147483647), and a kind the store does not
        // know.
        Execute(_dir.File(SqlitePrefs.FileName),
            "INSERT INTO prefs VALUES ('text-as-int', 1, 'abc'), ('huge-int', 1, 99999999999), ('kind-9', 9, 1)");

        using var reopened = new SqlitePrefs(_dir.Path);
        // Bad rows are skipped one by one; they do not condemn the file or the good row beside
        // them.
        Assert.Null(reopened.CorruptFileMovedTo);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.Equal(-1, reopened.GetInt("text-as-int", -1));
        Assert.Equal(-1, reopened.GetInt("huge-int", -1));
        Assert.False(reopened.HasKey("kind-9"));
        // Writing to such a key replaces the bad row instead of failing on the primary key.
        reopened.SetInt("text-as-int", 3);
        Assert.Equal(3, reopened.GetInt("text-as-int"));
    }

    [Fact]
    public void FileThatCannotBeOpenedIsLeftAloneAndValuesLiveInMemory()
    {
        // Not damage but an open failure (here a directory in the file's place): nothing is moved.
        Directory.CreateDirectory(_dir.File(SqlitePrefs.FileName));

        using var prefs = new SqlitePrefs(_dir.Path);
        Assert.False(prefs.IsPersistent);
        Assert.Null(prefs.CorruptFileMovedTo);
        Assert.True(Directory.Exists(_dir.File(SqlitePrefs.FileName)));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*corrupt*"));
        Assert.Contains(_logged, l => l.Level == LogLevel.Error && l.Message.Contains("kept in memory"));

        prefs.SetInt("TotalCoin", 5);
        Assert.Equal(5, prefs.GetInt("TotalCoin"));
        // the screen is told for the whole run: nothing of it reaches the disk
        Assert.Equal(PrefsWriteProblem.Failing, prefs.WriteProblem);
    }

    [Fact]
    public void UseAfterDisposeThrows()
    {
        var prefs = new SqlitePrefs(_dir.Path);
        prefs.Dispose();
        // A second Dispose must do nothing, while reads and writes after it throw.
        prefs.Dispose();
        Assert.Throws<ObjectDisposedException>(() => prefs.SetInt("k", 1));
        Assert.Throws<ObjectDisposedException>(() => prefs.GetInt("k"));
    }
}
