using System.Globalization;
using System.Text;

namespace SketchIsles.Engine;

/// <summary>
/// Plain-text diagnostics: one line per message, "yyyy-MM-ddTHH:mm:ss.fffZ LEVEL message",
/// to stderr and, after <see cref="Init"/>, to logs/game.log in the data directory.
/// Safe to call from any thread (SDK callbacks log from their own threads).
/// </summary>
public static class Log
{
    internal const long DefaultMaxFileBytes = 5L * 1024 * 1024;
    internal const int DefaultKeptFiles = 3;
    internal const string FileName = "game.log";

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static StreamWriter? _file;
    private static string? _logDir;
    private static long _fileBytes;

    /// <summary>Size at which game.log is rotated to game.1.log. Lowered by tests.</summary>
    internal static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>How many rotated files (game.1.log ... game.N.log) are kept.</summary>
    internal static int KeptFiles { get; set; } = DefaultKeptFiles;

    /// <summary>Whether lines also go to the console (stderr). Tests switch it off to stay quiet.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised after every message with its level and text (without time stamp).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Path of the current log file, or null before <see cref="Init"/> or after <see cref="Shutdown"/>.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
                return _file != null && _logDir != null ? Path.Combine(_logDir, FileName) : null;
        }
    }

    /// <summary>Starts writing to &lt;dataDir&gt;/logs/game.log (appending). A second call switches directory.</summary>
    public static void Init(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        string? failure = null;
        lock (Gate)
        {
            CloseFile();
            try
            {
                _logDir = Path.Combine(dataDir, "logs");
                Directory.CreateDirectory(_logDir);
                OpenFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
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
        lock (Gate)
            CloseFile();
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
        lock (Gate)
        {
            if (ConsoleEnabled && level != LogLevel.Debug)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { }
            }
            if (_file != null)
                WriteToFile(line);
        }
        // Outside the lock so a handler that logs or blocks cannot stall other threads' logging.
        try { MessageLogged?.Invoke(level, message); }
        catch (Exception) { }
    }

    private static void WriteToFile(string line)
    {
        long bytes = Utf8NoBom.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
                Rotate();
            _file!.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            if (ConsoleEnabled)
                Console.Error.WriteLine(Format(GameClock.UtcNow, LogLevel.Error, $"log file disabled: {e.Message}"));
        }
    }

    // game.log -> game.1.log -> game.2.log ...; the oldest beyond KeptFiles is dropped.
    private static void Rotate()
    {
        string dir = _logDir!;
        _file!.Dispose();
        _file = null;
        string Rotated(int i) => Path.Combine(dir, $"game.{i}.log");
        File.Delete(Rotated(KeptFiles));
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists(Rotated(i)))
                File.Move(Rotated(i), Rotated(i + 1));
        }
        string current = Path.Combine(dir, FileName);
        if (File.Exists(current))
            File.Move(current, Rotated(1));
        OpenFile();
    }

    private static void OpenFile()
    {
        var stream = new FileStream(Path.Combine(_logDir!, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = stream.Length;
        // Flushed per line: the last lines before a crash are the ones worth having.
        _file = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
    }

    private static void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _fileBytes = 0;
    }
}
