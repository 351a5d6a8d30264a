using System.Globalization;
using System.Text.Json;
using System.Text;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>One field of an analytics record: a text, a number, a boolean or a nested group of fields.</summary>
public readonly record struct AnalyticsField(string Name, object? Value);

/// <summary>Where the analytics SDKs put what they send. Records arrive in call order.</summary>
public interface IAnalyticsSink
{
    void Write(string sdk, string eventName, IReadOnlyList<AnalyticsField> fields);
}

/// <summary>Discards everything; used when the host gave no data directory.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static readonly NullAnalyticsSink Instance = new();

    public void Write(string sdk, string eventName, IReadOnlyList<AnalyticsField> fields) { }
}

/// <summary>
/// Appends each record as one JSON line: {"t": UTC ISO time, "sdk": ..., "event": ..., fields...}.
/// A write that fails is logged once and dropped; the game never waits on analytics. Like the log, the file is
/// rotated at <see cref="MaxFileBytes"/> to analytics.1.jsonl … analytics.N.jsonl, the oldest dropped.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>How many rotated files are kept.</summary>
    public int KeptFiles { get; init; } = DefaultKeptFiles;

    private readonly object _lock = new();
    private readonly Func<DateTime> _utcNow;
    private bool _reportedFailure;

    public JsonLinesAnalyticsSink(string path, Func<DateTime>? utcNow = null)
    {
        Path = path;
        _utcNow = utcNow ?? (() => GameClock.UtcNow);
    }

    public string Path { get; }

    public void Write(string sdk, string eventName, IReadOnlyList<AnalyticsField> fields)
    {
        var line = Format(_utcNow(), sdk, eventName, fields);
        lock (_lock)
        {
            try
            {
                var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
                if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
                var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                if (file.Length > 0 && file.Length + line.Length > MaxFileBytes)
                {
                    file.Dispose();
                    Rotate();
                    file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                }
                using (file) file.Write(line);
                _reportedFailure = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_reportedFailure) Log.Error($"analytics: cannot write {Path} ({e.Message}); events are dropped");
                _reportedFailure = true;
            }
        }
    }

    /// <summary>The name of rotated file <paramref name="n"/>: analytics.1.jsonl for analytics.jsonl.</summary>
    public string RotatedPath(int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? "",
            $"{System.IO.Path.GetFileNameWithoutExtension(Path)}.{n}{System.IO.Path.GetExtension(Path)}");

    private void Rotate()
    {
        File.Delete(RotatedPath(KeptFiles));
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists(RotatedPath(i))) File.Move(RotatedPath(i), RotatedPath(i + 1));
        File.Move(Path, RotatedPath(1));
    }

    internal static byte[] Format(DateTime utcNow, string sdk, string eventName, IReadOnlyList<AnalyticsField> fields)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("t", DateTime.SpecifyKind(utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow, DateTimeKind.Utc)
                .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("sdk", sdk);
            writer.WriteString("event", eventName);
            WriteFields(writer, fields);
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteFields(Utf8JsonWriter writer, IEnumerable<AnalyticsField> fields)
    {
        foreach (var field in fields)
        {
            writer.WritePropertyName(field.Name);
            switch (field.Value)
            {
                case null: writer.WriteNullValue(); break;
                case string s: writer.WriteStringValue(s); break;
                case bool b: writer.WriteBooleanValue(b); break;
                case int i: writer.WriteNumberValue(i); break;
                case long l: writer.WriteNumberValue(l); break;
                case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
                case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
                case float or double: writer.WriteNullValue(); break; // JSON has no NaN or infinity
                case IEnumerable<AnalyticsField> group:
                    writer.WriteStartObject();
                    WriteFields(writer, group);
                    writer.WriteEndObject();
                    break;
                default:
                    writer.WriteStringValue(Convert.ToString(field.Value, CultureInfo.InvariantCulture));
                    break;
            }
        }
    }
}
