/*
 * Checks the text, appending, rotation and thread safety of the static Log. Its settings and the
 * current clock are shared by the whole process, so the constructor silences the console and
 * installs a manual clock, and Dispose puts the defaults back. Each test calls Init with a
 * temporary folder, writes, and calls Shutdown before it reads the files.
 */
using SketchIsles.Engine.Tests.Storage;

namespace SketchIsles.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the clock from before
    /// the swap.
    /// </summary>
    private readonly IClock _previousClock = GameClock.Current;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 8, 9, 10, 11, 123, DateTimeKind.Utc));

    public LogTests()
    {
        Log.ConsoleEnabled = false;
        GameClock.Current = _clock;
    }

    public void Dispose()
    {
        // Shutdown comes before the folder is deleted, so the log is no longer writing there.
        Log.Shutdown();
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.KeptFiles = Log.DefaultKeptFiles;
        Log.ConsoleEnabled = true;
        GameClock.Current = _previousClock;
        _dir.Dispose();
    }

    /// <summary>
    /// Log puts its files in a "logs" folder below the directory given to Init.
    /// </summary>
    private string LogFile(string name = "game.log") => Path.Combine(_dir.Path, "logs", name);

    [Fact]
    public void LinesCarryUtcTimeLevelAndMessage()
    {
        var seen = new List<(LogLevel, string)>();
        void OnLogged(LogLevel level, string message) => seen.Add((level, message));
        Log.MessageLogged += OnLogged;
        try
        {
            Log.Init(_dir.Path);
            Log.Info("started");
            _clock.Advance(TimeSpan.FromMilliseconds(1));
            Log.Warning("ad unit missing");
            Log.Error("fetch failed", new InvalidOperationException("boom"));
            Log.Shutdown();
            Log.Info("after shutdown goes nowhere on disk");
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
        }

        string[] lines = File.ReadAllLines(LogFile());
        Assert.Equal("2026-07-08T09:10:11.123Z INFO started", lines[0]);
        Assert.Equal("2026-07-08T09:10:11.124Z WARN ad unit missing", lines[1]);
        Assert.StartsWith("2026-07-08T09:10:11.124Z ERROR fetch failed: System.InvalidOperationException: boom", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("after shutdown"));

        // The fourth entry shows that listeners still get messages after Shutdown, although the
        // file does not. They receive the bare text without time or level.
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info], seen.Select(s => s.Item1));
        Assert.Equal("ad unit missing", seen[1].Item2);
    }

    [Fact]
    public void InitAppendsToAnExistingLog()
    {
        Log.Init(_dir.Path);
        Log.Info("first run");
        Log.Shutdown();
        Log.Init(_dir.Path);
        Log.Info("second run");
        Log.Shutdown();

        Assert.Equal(2, File.ReadAllLines(LogFile()).Length);
    }

    [Fact]
    public void FileIsRotatedAtTheSizeLimitKeepingTheNewestFiles()
    {
        Log.MaxFileBytes = 300;
        Log.KeptFiles = 2;
        Log.Init(_dir.Path);
        // Each line is 25 bytes of prefix + "message NNN" + newline, about 37 bytes: 8 lines per file.
        for (int i = 0; i < 40; i++)
            Log.Info($"message {i:D3}");
        Log.Shutdown();

        // Forty lines exceed the 900 bytes that the current file and two older ones may hold, so
        // the oldest file must have been dropped. A higher number means an older file.
        Assert.True(File.Exists(LogFile("game.1.log")));
        Assert.True(File.Exists(LogFile("game.2.log")));
        Assert.False(File.Exists(LogFile("game.3.log")));
        foreach (var name in new[] { "game.log", "game.1.log", "game.2.log" })
            Assert.InRange(new FileInfo(LogFile(name)).Length, 1, 300);

        // Oldest to newest across the kept files, with no line lost between them.
        var kept = File.ReadAllLines(LogFile("game.2.log"))
            .Concat(File.ReadAllLines(LogFile("game.1.log")))
            .Concat(File.ReadAllLines(LogFile("game.log")))
            .Select(l => int.Parse(l[^3..]))
            .ToList();
        // The last three characters of a line are its number. The newest must be 39, and the
        // numbers must run on without gaps from whichever line is the oldest kept.
        Assert.Equal(39, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        Log.Init(_dir.Path);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
                Log.Info($"thread {t} line {i}");
        });
        Log.Shutdown();

        string[] lines = File.ReadAllLines(LogFile());
        Assert.Equal(1600, lines.Length);
        // The pattern is anchored at both ends, so two messages mixed into one line would fail,
        // while the count of 8 x 200 catches lost lines.
        Assert.All(lines, l => Assert.Matches(@"^\S+Z INFO thread \d line \d+$", l));
    }
}
