using System.Text.RegularExpressions;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>Progression analytics written to the sink as "progression" and "design" records.</summary>
public sealed class JsonLinesProgressionAnalytics : IProgressionAnalytics
{
    public const string Sdk = "progression";

    private readonly IAnalyticsSink _sink;

    public JsonLinesProgressionAnalytics(IAnalyticsSink sink) => _sink = sink;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // Repeated calls write a single "initialize" record per object. The event methods do not
        // look at this flag, so they write even before initialization.
        if (IsInitialized) return;
        IsInitialized = true;
        _sink.Write(Sdk, "initialize", []);
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        _sink.Write(Sdk, "progression",
        [
            new("status", status.ToString()),
            new("progression01", progression01),
            new("progression02", progression02),
        ]);

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03) =>
        _sink.Write(Sdk, "progression",
        [
            new("status", status.ToString()),
            new("progression01", progression01),
            new("progression02", progression02),
            new("progression03", progression03),
        ]);

    public void AddDesignEvent(string eventId) => _sink.Write(Sdk, "design", [new("id", eventId)]);
}

/// <summary>Named events written to the sink with the name as "event" and parameters under "params".</summary>
public sealed class JsonLinesEventAnalytics : IEventAnalytics
{
    public const string Sdk = "events";

    private readonly IAnalyticsSink _sink;

    public JsonLinesEventAnalytics(IAnalyticsSink sink) => _sink = sink;

    public void LogEvent(string name) => _sink.Write(Sdk, name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // An empty array gives the same record as the plain overload, with no empty "params"
        // group. The call below does not recurse, because C# prefers the overload without a params
        // array.
        if (parameters.Length == 0)
        {
            LogEvent(name);
            return;
        }
        // The sink writes a value that is a sequence of fields as a nested JSON object, so a
        // parameter "a" of 1.5 comes out as "params":{"a":1.5}.
        var group = parameters.Select(p => new AnalyticsField(p.Name, p.Value)).ToArray();
        _sink.Write(Sdk, name, [new("params", group)]);
    }
}

/// <summary>Attribution written to the sink: connections, followed impressions and custom events.</summary>
public sealed partial class JsonLinesAttributionSdk : IAttributionSdk, IDisposable
{
    public const string Sdk = "attribution";

    private readonly IAnalyticsSink _sink;
    /// <summary>
    /// One instance per key, so asking again with the same key returns the object that remembers
    /// its subscription. A fresh instance on every resume would add another listener, and each
    /// impression would be written several times.
    /// </summary>
    private readonly Dictionary<string, Instance> _instances = new(StringComparer.Ordinal);

    public JsonLinesAttributionSdk(IAnalyticsSink sink) => _sink = sink;

    [GeneratedRegex("^[A-Z0-9]{32}$")]
    private static partial Regex KeyFormat();

    public IAttributionInstance? GetInstance(string apiKey)
    {
        // Null is tested first because IsMatch throws on it. A rejected key is logged on every
        // call, and the caller gets null.
        if (apiKey is null || !KeyFormat().IsMatch(apiKey))
        {
            Log.Error("attribution: the key is not 32 upper-case letters and digits; attribution stays off");
            return null;
        }
        if (!_instances.TryGetValue(apiKey, out var instance))
            _instances[apiKey] = instance = new Instance(_sink);
        return instance;
    }

    /// <summary>Stops following impressions.</summary>
    public void Dispose()
    {
        // The static event would otherwise keep these instances alive and go on writing
        // impressions to the old sink.
        foreach (var instance in _instances.Values) instance.Unsubscribe();
        _instances.Clear();
    }

    private sealed class Instance : IAttributionInstance
    {
        private readonly IAnalyticsSink _sink;
        private bool _subscribed;

        public Instance(IAnalyticsSink sink) => _sink = sink;

        /// <summary>
        /// Not guarded like the subscription: each call writes a record, so reconnecting on resume
        /// shows up as another "connect".
        /// </summary>
        public void Connect() => _sink.Write(Sdk, "connect", []);

        public void SubscribeToImpressions()
        {
            if (_subscribed) return;
            _subscribed = true;
            ImpressionFeed.Impression += OnImpression;
        }

        public void SendCustomEvent(string name) => _sink.Write(Sdk, "custom", [new("name", name)]);

        public void Unsubscribe()
        {
            if (!_subscribed) return;
            _subscribed = false;
            ImpressionFeed.Impression -= OnImpression;
        }

        /// <summary>
        /// Runs inside ImpressionFeed.Report, on the caller's thread, once per reported impression
        /// while subscribed.
        /// </summary>
        private void OnImpression(ImpressionData impression) => _sink.Write(Sdk, "impression",
        [
            new("network", impression.NetworkName),
            new("ad_unit", impression.AdUnitId),
            new("placement", impression.Placement),
            new("format", impression.AdFormat),
            new("revenue", impression.Revenue),
        ]);
    }
}

/// <summary>
/// The analytics SDKs the game talks to. By default they share one JSON-lines file in the data
/// directory (nothing is written without one); tests and hosts may replace any of them. They belong to the
/// current run.
/// </summary>
public static class AnalyticsSdk
{
    sealed class Sdks
    {
        public IAnalyticsSink? Sink;
        public IProgressionAnalytics? Progression;
        public IEventAnalytics? Events;
        public IAttributionSdk? Attribution;
    }

    static Sdks S => RunLocal<Sdks>.Value;

    public static IAnalyticsSink Sink
    {
        get => S.Sink ??= ServiceSettings.PathInDataDirectory(JsonLinesAnalyticsSink.FileName) is { } path
            ? new JsonLinesAnalyticsSink(path)
            : NullAnalyticsSink.Instance;
        set => S.Sink = value;
    }

    // What the SDKs write through: nothing reaches the sink before the privacy notice is accepted, and what came
    // before is dropped rather than kept for later.
    private sealed class PrivacyGatedSink(IAnalyticsSink inner) : IAnalyticsSink
    {
        public void Write(string sdk, string eventName, IReadOnlyList<AnalyticsField> fields)
        {
            if (GDPRManager.IsAccepted) inner.Write(sdk, eventName, fields);
        }
    }

    private static IAnalyticsSink Gated => new PrivacyGatedSink(Sink);

    public static IProgressionAnalytics Progression
    {
        get => S.Progression ??= new JsonLinesProgressionAnalytics(Gated);
        set => S.Progression = value;
    }

    public static IEventAnalytics Events
    {
        get => S.Events ??= new JsonLinesEventAnalytics(Gated);
        set => S.Events = value;
    }

    public static IAttributionSdk Attribution
    {
        get => S.Attribution ??= new JsonLinesAttributionSdk(Gated);
        set => S.Attribution = value;
    }

    /// <summary>Forgets every SDK so the next use builds them again from the settings.</summary>
    public static void Reset()
    {
        var s = S;
        (s.Attribution as IDisposable)?.Dispose();
        s.Sink = null;
        s.Progression = null;
        s.Events = null;
        s.Attribution = null;
    }

    /// <summary>Points all SDKs at one sink.</summary>
    public static void UseSink(IAnalyticsSink sink)
    {
        Reset();
        S.Sink = sink;
    }
}
