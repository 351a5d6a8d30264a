/*
 * Lets a test compare analytics output as short lines of text. The constructor installs a file
 * sink for the whole static AnalyticsSdk, Records parses what has been written so far, and Lines
 * flattens each record. Because the sink is shared, a second live instance would take over the
 * first one's events, and Dispose must run to detach it.
 */
using System.Text.Json;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

/// <summary>Points the analytics SDKs at a JSON-lines file in a temporary directory and reads it back.</summary>
internal sealed class AnalyticsFile : IDisposable
{
    private readonly TempDir _dir = new();

    public AnalyticsFile(Func<DateTime>? utcNow = null)
    {
        Sink = new JsonLinesAnalyticsSink(_dir.File(JsonLinesAnalyticsSink.FileName), utcNow);
        AnalyticsSdk.UseSink(Sink);
    }

    public JsonLinesAnalyticsSink Sink { get; }

    /// <summary>
    /// No file yet means no events, so it reads as an empty list. Clone frees each element from the
    /// document it was parsed from.
    /// </summary>
    public List<JsonElement> Records() =>
        File.Exists(Sink.Path)
            ? File.ReadAllLines(Sink.Path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];

    /// <summary>Each record as "sdk event k=v k=v", params flattened, the time left out.</summary>
    public List<string> Lines() => Records().Select(Describe).ToList();

    /// <summary>
    /// Keeps the order of the file and flattens one level of nesting: params {"value":0.25} becomes
    /// value=0.25.
    /// </summary>
    private static string Describe(JsonElement record)
    {
        var parts = new List<string> { record.GetProperty("sdk").GetString()!, record.GetProperty("event").GetString()! };
        foreach (var p in record.EnumerateObject())
        {
            if (p.Name is "t" or "sdk" or "event") continue;
            if (p.Value.ValueKind == JsonValueKind.Object)
                parts.AddRange(p.Value.EnumerateObject().Select(q => $"{q.Name}={Text(q.Value)}"));
            else
                parts.Add($"{p.Name}={Text(p.Value)}");
        }
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Numbers keep the exact text of the file, so the culture of the machine cannot change them.
    /// </summary>
    private static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    public void Dispose()
    {
        // Detaches the sink before its directory goes, so that later events are not sent to a
        // deleted place.
        AnalyticsSdk.Reset();
        _dir.Dispose();
    }
}
