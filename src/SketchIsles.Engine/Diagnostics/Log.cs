using System.Globalization;
using System.Text;

namespace SketchIsles.Engine;

/// <summary>
/// Plain-text diagnostics: one line per message, "yyyy-MM-ddTHH:mm:ss.fffZ LEVEL message",
/// to stderr and, after <see cref="Init"/>, to logs/game.log in the data directory.
/// Safe to call from any thread (SDK callbacks log from their own threads).
/// Where lines go (console switch, listeners, file) belongs to the async flow that set it up, like the current
/// runtime: a test's listeners hear only its own runs, also across the hosts it restarts, and the threads a run
/// starts write where it does.
/// </summary>
public static class Log
{
    internal const long DefaultMaxFileBytes = 5L * 1024 * 1024;
    internal const int DefaultKeptFiles = 3;
    internal const string FileName = "game.log";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Where one flow's lines go.</summary>
    private sealed class Sinks
    {
        public readonly object Gate = new();
        public StreamWriter? File;
        public string? LogDir;
        public long FileBytes;
        public long MaxFileBytes = DefaultMaxFileBytes;
        public int KeptFiles = DefaultKeptFiles;
        public bool ConsoleEnabled = true;
        public Action<LogLevel, string>? MessageLogged;
    }

    private static readonly AsyncLocal<Sinks?> Flow = new();
    // Lines from a flow that set nothing up (a thread of no run): the console only.
    private static readonly Sinks Untouched = new();

    private static Sinks Read => Flow.Value ?? Untouched;

    // The first change a flow makes gives it sinks of its own.
    private static Sinks Own => Flow.Value ??= new Sinks();

    /// <summary>Gives this flow sinks of its own now, so that threads it starts later share what it sets up.</summary>
    internal static void KeepFlow()
    {
        if (Flow.Value == null) Flow.Value = new Sinks();
    }

    /// <summary>Size at which game.log is rotated to game.1.log. Lowered by tests.</summary>
    internal static long MaxFileBytes { get => Read.MaxFileBytes; set => Own.MaxFileBytes = value; }

    /// <summary>How many rotated files (game.1.log ... game.N.log) are kept.</summary>
    internal static int KeptFiles { get => Read.KeptFiles; set => Own.KeptFiles = value; }

    /// <summary>Whether lines also go to the console (stderr). Tests switch it off to stay quiet.</summary>
    public static bool ConsoleEnabled { get => Read.ConsoleEnabled; set => Own.ConsoleEnabled = value; }

    /// <summary>Raised after every message with its level and text (without time stamp).</summary>
    public static event Action<LogLevel, string>? MessageLogged
    {
        add { var s = Own; lock (s.Gate) s.MessageLogged += value; }
        remove { var s = Own; lock (s.Gate) s.MessageLogged -= value; }
    }

    /// <summary>Path of the current log file, or null before <see cref="Init"/> or after <see cref="Shutdown"/>.</summary>
    public static string? FilePath
    {
        get
        {
            var s = Read;
            lock (s.Gate)
                return s.File != null && s.LogDir != null ? Path.Combine(s.LogDir, FileName) : null;
        }
    }

    /// <summary>Starts writing to &lt;dataDir&gt;/logs/game.log (appending). A second call switches directory.</summary>
    public static void Init(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        string? failure = null;
        var s = Own;
        lock (s.Gate)
        {
            CloseFile(s);
            try
            {
                s.LogDir = Path.Combine(dataDir, "logs");
                Directory.CreateDirectory(s.LogDir);
                OpenFile(s);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile(s);
                failure = $"cannot open log file in {dataDir}: {e.Message}";
            }
        }
        // The game runs on without a log file; say so on the console at least.
        if (failure != null)
            Warning(failure);
    }

    /// <summary>Flushes and closes the log file; later messages go to the console only.</summary>
    public static void Shutdown()
    {
        var s = Read;
        lock (s.Gate)
            CloseFile(s);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A detail for the log file only (a stack trace after the one-line error that explains it).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, exception == null ? message : $"{message}: {exception}");

    internal static string Format(DateTime utc, LogLevel level, string message) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + LevelName(level) + " " + message;

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Debug => "DEBUG",
        _ => "ERROR",
    };

    private static void Write(LogLevel level, string message)
    {
        message ??= "";
        string line = Format(GameClock.UtcNow, level, message);
        var s = Read;
        Action<LogLevel, string>? listeners;
        lock (s.Gate)
        {
            if (s.ConsoleEnabled && level != LogLevel.Debug)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { }
            }
            if (s.File != null)
                WriteToFile(s, line);
            listeners = s.MessageLogged;
        }
        // Outside the lock so a handler that logs or blocks cannot stall other threads' logging.
        try { listeners?.Invoke(level, message); }
        catch (Exception) { }
    }

    private static void WriteToFile(Sinks s, string line)
    {
        long bytes = Utf8NoBom.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            if (s.FileBytes > 0 && s.FileBytes + bytes > s.MaxFileBytes)
                Rotate(s);
            s.File!.WriteLine(line);
            s.FileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile(s);
            if (s.ConsoleEnabled)
                Console.Error.WriteLine(Format(GameClock.UtcNow, LogLevel.Error, $"log file disabled: {e.Message}"));
        }
    }

    // game.log -> game.1.log -> game.2.log ...; the oldest beyond KeptFiles is dropped.
    private static void Rotate(Sinks s)
    {
        string dir = s.LogDir!;
        s.File!.Dispose();
        s.File = null;
        string Rotated(int i) => Path.Combine(dir, $"game.{i}.log");
        File.Delete(Rotated(s.KeptFiles));
        for (int i = s.KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists(Rotated(i)))
                File.Move(Rotated(i), Rotated(i + 1));
        }
        string current = Path.Combine(dir, FileName);
        if (File.Exists(current))
            File.Move(current, Rotated(1));
        OpenFile(s);
    }

    private static void OpenFile(Sinks s)
    {
        var stream = new FileStream(Path.Combine(s.LogDir!, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        s.FileBytes = stream.Length;
        // Flushed per line: the last lines before a crash are the ones worth having.
        s.File = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
    }

    private static void CloseFile(Sinks s)
    {
        try { s.File?.Dispose(); }
        catch (IOException) { }
        s.File = null;
        s.FileBytes = 0;
    }
}
