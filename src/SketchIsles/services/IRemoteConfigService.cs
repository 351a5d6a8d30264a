using System.Globalization;

namespace SketchIsles.Services;

/// <summary>Result of the start-up dependency check of the remote configuration service.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

public enum LastFetchStatus
{
    /// <summary>No fetch has finished yet, or one is still running.</summary>
    Pending,
    Success,
    Failure,
}

public enum FetchFailureReason
{
    /// <summary>No failure, or none recorded yet.</summary>
    None,
    /// <summary>The server asked us to back off; see <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
    /// <summary>Network error, timeout, oversized or malformed document.</summary>
    Error,
    /// <summary>Anything else, e.g. no address configured.</summary>
    Other,
}

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>Where a value read from the service came from.</summary>
public enum ValueSource
{
    /// <summary>Neither a default nor a fetched value: reads as false, 0 or the empty text.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>Kind of a stored remote configuration value.</summary>
public enum ConfigValueKind
{
    Boolean,
    Number,
    Text,
}

/// <summary>
/// One value as the service holds it, readable as any of the four types the game asks for.
/// Numbers keep their invariant-culture text so 64-bit integers survive without rounding.
/// </summary>
public readonly struct ConfigValue
{
    private readonly string? _text;

    public ConfigValue(ConfigValueKind kind, string text, ValueSource source)
    {
        Kind = kind;
        _text = text;
        Source = source;
    }

    public static ConfigValue Static => default;

    public static ConfigValue FromBoolean(bool value, ValueSource source) =>
        new(ConfigValueKind.Boolean, value ? "true" : "false", source);

    public static ConfigValue FromLong(long value, ValueSource source) =>
        new(ConfigValueKind.Number, value.ToString(CultureInfo.InvariantCulture), source);

    public static ConfigValue FromDouble(double value, ValueSource source) =>
        new(ConfigValueKind.Number, value.ToString("R", CultureInfo.InvariantCulture), source);

    public static ConfigValue FromText(string value, ValueSource source) =>
        new(ConfigValueKind.Text, value, source);

    public ConfigValueKind Kind { get; }

    public ValueSource Source { get; }

    public string StringValue => _text ?? "";

    public bool BooleanValue
    {
        get
        {
            var text = StringValue.Trim();
            if (bool.TryParse(text, out var b)) return b;
            if (Kind == ConfigValueKind.Number && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                return d != 0;
            return text is "1" or "yes" or "on";
        }
    }

    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            if (Kind == ConfigValueKind.Boolean) return BooleanValue ? 1 : 0;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            {
                // Saturate instead of letting an out-of-range cast produce garbage.
                if (d >= long.MaxValue) return long.MaxValue;
                if (d <= long.MinValue) return long.MinValue;
                return (long)Math.Truncate(d);
            }
            return 0;
        }
    }

    public double DoubleValue
    {
        get
        {
            var text = StringValue.Trim();
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
            if (Kind == ConfigValueKind.Boolean) return BooleanValue ? 1 : 0;
            return 0;
        }
    }

    public override string ToString() => StringValue;
}

/// <summary>
/// The remote configuration service as the game uses it: defaults, one fetch with a cache age,
/// the last fetch status, activation and typed reads of the active values.
/// Completions may arrive on any thread; callers bring them back to the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks (and repairs where possible) what the service needs on this platform.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the built-in default of every key. Values are bool, integers, floating point numbers, texts, or anything whose invariant text form stands for it.</summary>
    Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches the server's values; a cache age of zero always asks the server.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    ConfigInfo Info { get; }

    /// <summary>Makes the last fetched values the active ones; true when something was activated.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of a key: the activated remote value, else its default, else a static empty value.</summary>
    ConfigValue GetValue(string key);
}
