namespace SketchIsles.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The progression analytics SDK: progression events with two or three texts, and design events.</summary>
public interface IProgressionAnalytics
{
    void Initialize();

    void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03);

    void AddDesignEvent(string eventId);
}

/// <summary>A parameter of a named analytics event: a text or a double.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A string or a double.</summary>
    public object Value { get; }
}

/// <summary>The event analytics SDK: named events, with or without parameters.</summary>
public interface IEventAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The attribution SDK: one instance per key, which connects, follows ad impressions and takes custom events.</summary>
public interface IAttributionSdk
{
    /// <summary>The instance for a key, or null when the key is not a valid attribution key.</summary>
    IAttributionInstance? GetInstance(string apiKey);
}

public interface IAttributionInstance
{
    void Connect();

    /// <summary>Follows the ad mediation SDK's impressions (see <see cref="ImpressionFeed"/>). Subscribing again changes nothing.</summary>
    void SubscribeToImpressions();

    void SendCustomEvent(string name);
}

/// <summary>One paid ad impression, as the ad mediation layer reports it.</summary>
public sealed record ImpressionData(string NetworkName, string AdUnitId, string Placement, string AdFormat, double Revenue);

/// <summary>
/// The ad mediation layer's impression stream: the ad manager reports each paid impression here,
/// and the attribution SDK follows it.
/// </summary>
public static class ImpressionFeed
{
    sealed class Followers { public Action<ImpressionData>? Impression; }

    /// <summary>The current run's impressions.</summary>
    public static event Action<ImpressionData>? Impression
    {
        add => Engine.RunLocal<Followers>.Value.Impression += value;
        remove => Engine.RunLocal<Followers>.Value.Impression -= value;
    }

    public static void Report(ImpressionData impression) => Engine.RunLocal<Followers>.Value.Impression?.Invoke(impression);
}
