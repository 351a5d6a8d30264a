namespace SketchIsles.Services;

/// <summary>Where the remote configuration document comes from, and the limits of a fetch.</summary>
public static class RemoteConfigSettings
{
    /// <summary>Environment variable read when the command line names no address.</summary>
    public const string EnvironmentVariable = "SKETCHISLES_REMOTE_CONFIG";

    /// <summary>File in the data directory holding the activated values between runs.</summary>
    public const string ActivatedValuesFileName = "remote-config.json";

    sealed class Values
    {
        public string? Source;
        public TimeSpan FetchTimeout = DefaultFetchTimeout;
    }

    static Values Run => Engine.RunLocal<Values>.Value;

    /// <summary>
    /// This run's address (http or https) or plain file path; null or empty means there is nothing to fetch.
    /// </summary>
    public static string? Source { get => Run.Source; set => Run.Source = value; }

    /// <summary>The game's own tuning, shipped with the content: the source when nothing else is named.</summary>
    public const string ShippedFileName = "remote-config.json";

    /// <summary>The shipped tuning in a content folder, or null when it has none.</summary>
    public static string? ShippedSource(string contentDir)
    {
        var path = Path.Combine(contentDir, ShippedFileName);
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>
    /// The command-line address if given, else the environment variable, else the tuning shipped with the content
    /// (<paramref name="shipped"/>), else none.
    /// </summary>
    public static string? ResolveSource(string? commandLineValue, Func<string, string?>? environment = null, string? shipped = null) =>
        !string.IsNullOrWhiteSpace(commandLineValue)
            ? commandLineValue.Trim()
            : (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable) is { } env && !string.IsNullOrWhiteSpace(env)
                ? env.Trim()
                : string.IsNullOrWhiteSpace(shipped) ? null : shipped;

    /// <summary>
    /// The source as it may be written to a log or a message: an address's "user:password@" part is left out,
    /// since the log is shared in bug reports.
    /// </summary>
    public static string WithoutCredentials(string source)
    {
        int scheme = source.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return source;
        int authority = scheme + 3;
        int end = source.IndexOfAny(['/', '?', '#'], authority);
        if (end < 0) end = source.Length;
        int at = source.LastIndexOf('@', end - 1, end - authority);
        return at < 0 ? source : source[..authority] + source[(at + 1)..];
    }

    /// <summary>Whole-fetch timeout: connect, headers and body.</summary>
    internal static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(5);

    internal static TimeSpan FetchTimeout { get => Run.FetchTimeout; set => Run.FetchTimeout = value; }

    /// <summary>Largest document accepted; anything bigger fails the fetch.</summary>
    internal const int MaxDocumentBytes = 64 * 1024;

    /// <summary>Back-off used when the server throttles us without saying for how long.</summary>
    internal static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);
}
