/*
 * Fetches key-value settings in the background, holds them aside, and puts them in force only when
 * ActivateAsync is called. SetDefaultsAsync has to come before FetchAsync, because the defaults
 * decide which keys and types a document may supply. A parsed document waits in _fetched;
 * ActivateAsync moves it to _active and saves it, and GetValue chooses between _active and the
 * defaults. The constructor loads the saved values, so they are available before any fetch.
 * Callers and the background fetch share this state under _lock, while network and disk work runs
 * outside it.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// Remote configuration served by a flat JSON object of key to value (numbers, booleans, texts),
/// read from an http or https address or a local file. The document is data only: nothing in it
/// is evaluated, and values whose key or type the game does not know are dropped.
/// Activated values are kept in a JSON file so the next run starts with them.
/// </summary>
public sealed partial class RemoteConfigJsonService : IRemoteConfigService, IDisposable
{
    /// <summary>
    /// The type of a key's default, which a fetched or stored value must match to be used.
    /// </summary>
    private enum ExpectedType { Boolean, Integer, Double, Text }

    /// <summary>
    /// Guards the defaults, the active and fetched values, the times, _info and _running. Hold it
    /// only for short memory work: GetValue takes it on every read.
    /// </summary>
    private readonly object _lock = new();
    private readonly string? _source;
    private readonly string? _activatedFile;
    private readonly Func<DateTime> _utcNow;
    private readonly TimeSpan _timeout;
    private readonly HttpClient _http;

    /// <summary>
    /// Doubles as the list of known keys: ParseDocument drops any key that has no entry here.
    /// </summary>
    private readonly Dictionary<string, (ExpectedType Type, ConfigValue Value)> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole by LoadActivated or ActivateAsync, not edited key by key, so a reader
    /// sees one complete configuration.
    /// </summary>
    private Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Parsed values waiting for ActivateAsync; null when nothing is waiting. GetValue does not
    /// look here.
    /// </summary>
    private Dictionary<string, ConfigValue>? _fetched;
    private DateTime _fetchedAt;
    private DateTime _activeFetchTime;
    private DateTime _lastSuccessfulFetch = DateTime.MinValue;
    /// <summary>
    /// Until this time FetchAsync refuses to contact the source. Set only from a throttled answer.
    /// </summary>
    private DateTime _throttledUntil = DateTime.MinValue;
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
    /// <summary>
    /// The latest background fetch, kept so that overlapping FetchAsync calls can share it.
    /// </summary>
    private Task? _running;

    /// <param name="source">http/https address or file path; null or empty: every fetch fails quietly.</param>
    /// <param name="activatedFile">where activated values are kept between runs; null keeps them in memory.</param>
    /// <param name="utcNow">clock for fetch and throttle times.</param>
    /// <param name="timeout">whole-fetch timeout; the setting's value when omitted.</param>
    public RemoteConfigJsonService(string? source, string? activatedFile, Func<DateTime>? utcNow = null, TimeSpan? timeout = null)
    {
        // A blank source becomes null, so later code has a single test for "nothing to fetch".
        _source = string.IsNullOrWhiteSpace(source) ? null : source.Trim();
        _activatedFile = activatedFile;
        _utcNow = utcNow ?? (() => GameClock.UtcNow);
        _timeout = timeout ?? RemoteConfigSettings.FetchTimeout;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            // The client's own timeout is switched off because the token made in
            // FetchFromSourceAsync limits the whole fetch, body included. Without that token a
            // stalled server could hold a fetch forever.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        // Runs before any defaults are known, so stored values are loaded without a type check;
        // GetValue checks them on each read instead.
        LoadActivated();
    }

    /// <summary>A service for the configured address and data directory.</summary>
    public static RemoteConfigJsonService FromSettings() =>
        new(RemoteConfigSettings.Source, ServiceSettings.PathInDataDirectory(RemoteConfigSettings.ActivatedValuesFileName));

    public ConfigInfo Info
    {
        get { lock (_lock) return _info; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    /// <summary>
    /// Replaces the earlier defaults instead of merging with them. If a key occurs twice in the
    /// sequence, the last one wins. A fetch already parsing keeps the copy of the defaults it took.
    /// </summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        lock (_lock)
        {
            _defaults.Clear();
            foreach (var (key, value) in defaults)
                _defaults[key] = ToDefault(value);
        }
        return Task.CompletedTask;
    }

    public ConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            // The active value wins only if it fits the type of the default. With an integer
            // default of 2 and a stored 2.5, the caller gets 2. A key without a default has no
            // type to compare with, so its active value is returned as it is; with neither, the
            // result is ConfigValue.Static.
            var hasDefault = _defaults.TryGetValue(key, out var def);
            if (_active.TryGetValue(key, out var value) && (!hasDefault || Fits(def.Type, value)))
                return value;
            return hasDefault ? def.Value : ConfigValue.Static;
        }
    }

    /// <summary>
    /// Tests run in a fixed order: a running fetch, a missing source, the throttle, the cache, and
    /// only then a new read. Success means only that values are ready; GetValue does not change
    /// until ActivateAsync runs.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_lock)
        {
            // A second caller gets the same task, whatever cacheExpiration it passed, so two reads
            // of the source never overlap.
            if (_running is { IsCompleted: false }) return _running;

            var now = _utcNow();
            if (_source is null)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Other };
                // The caller sees a cancelled task, not a faulted one. Task.FromCanceled demands a
                // token that is already cancelled, hence the constructor argument.
                return Task.FromCanceled(new CancellationToken(canceled: true));
            }
            // Tested before the cache, so during a back-off even a fresh waiting document is
            // reported as throttled.
            if (now < _throttledUntil)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = _throttledUntil };
                return Task.FromException(new RemoteConfigFetchException($"throttled until {_throttledUntil:O}"));
            }
            // The cache counts only while a document still waits for activation. With an
            // expiration of 10 minutes and a fetch 4 minutes ago, the call succeeds without
            // reading; once ActivateAsync has cleared _fetched, or with an expiration of zero, the
            // source is read again.
            if (cacheExpiration > TimeSpan.Zero && _fetched is not null && now - _lastSuccessfulFetch < cacheExpiration)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None };
                return Task.CompletedTask;
            }

            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
            // Task.Run moves the fetch to a pool thread. Called directly, its first synchronous
            // part would run here with _lock held.
            _running = Task.Run(FetchFromSourceAsync);
            return _running;
        }
    }

    /// <summary>
    /// Returns false when no fetched document is waiting, so a second call in a row without a new
    /// fetch changes nothing. True means the values are in force in memory, even if saving them
    /// failed.
    /// </summary>
    public Task<bool> ActivateAsync()
    {
        Dictionary<string, ConfigValue> snapshot;
        DateTime fetchTime;
        lock (_lock)
        {
            if (_fetched is null) return Task.FromResult(false);
            // The document is the whole configuration: keys it leaves out fall back to their defaults.
            _active = _fetched;
            _activeFetchTime = _fetchedAt;
            // Clearing this makes each fetched document activate only once.
            _fetched = null;
            snapshot = new Dictionary<string, ConfigValue>(_active, StringComparer.Ordinal);
            fetchTime = _activeFetchTime;
        }
        // Outside the lock, so GetValue never waits for the disk.
        SaveActivated(snapshot, fetchTime);
        return Task.FromResult(true);
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Body of the background task. It turns each outcome into _info and the related times, then
    /// rethrows failures so that whoever awaits FetchAsync sees them too. A failed fetch leaves
    /// _fetched and _active as they were.
    /// </summary>
    private async Task FetchFromSourceAsync()
    {
        try
        {
            byte[] document;
            // One token covers connecting, headers and body, or the file read.
            using (var cts = new CancellationTokenSource(_timeout))
            {
                try
                {
                    document = await ReadSourceAsync(_source!, cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (cts.IsCancellationRequested)
                {
                    // The filter picks out cancellations caused by this timeout and gives them a
                    // readable message. This exception then passes through the general handler
                    // below, which adds the source.
                    throw new RemoteConfigFetchException($"no answer within {_timeout.TotalSeconds:0.###} s");
                }
            }

            Dictionary<string, (ExpectedType, ConfigValue)> known;
            // A copy, so parsing can run without the lock while SetDefaultsAsync is free to clear
            // and refill the original.
            lock (_lock) known = new(_defaults);
            var values = ParseDocument(document, known);

            lock (_lock)
            {
                var now = _utcNow();
                _fetched = values;
                _fetchedAt = now;
                _lastSuccessfulFetch = now;
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None, FetchTime = now };
            }
        }
        catch (RemoteConfigThrottledException e)
        {
            lock (_lock)
            {
                // Later FetchAsync calls compare the clock with this moment. If it is 12:00:00 and
                // the wait is 60 seconds, calls fail at once until 12:01:00.
                _throttledUntil = _utcNow() + e.RetryAfter;
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = _throttledUntil };
            }
            // Rethrown unchanged, so it skips the general handler, which would overwrite the
            // Throttled reason with Error.
            throw;
        }
        catch (Exception e)
        {
            // The store logs the failure, once, with this reason.
            lock (_lock)
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            // The source goes into the message without its user and password part, because the
            // message ends up in a log.
            throw new RemoteConfigFetchException($"{RemoteConfigSettings.WithoutCredentials(_source!)}: {e.Message}", e);
        }
    }

    private async Task<byte[]> ReadSourceAsync(string source, CancellationToken token)
    {
        switch (ClassifySource(source, out var uri, out var path))
        {
            case SourceKind.Http:
                // Returns as soon as the headers are in, so status and declared length can be
                // judged before any body is downloaded.
                using (var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
                {
                    // Must precede the general status test, which would also match 429 but lose
                    // the waiting time.
                    if (response.StatusCode == HttpStatusCode.TooManyRequests)
                        throw new RemoteConfigThrottledException(RetryAfter(response));
                    if (!response.IsSuccessStatusCode)
                        throw new RemoteConfigFetchException($"server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                    // A response without a declared length gives null here, and the comparison is
                    // then false; ReadLimitedAsync still enforces the limit while reading.
                    if (response.Content.Headers.ContentLength > RemoteConfigSettings.MaxDocumentBytes)
                        throw TooLarge();
                    await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    return await ReadLimitedAsync(body, token).ConfigureAwait(false);
                }
            case SourceKind.File:
            {
                // A thread of its own, so that no open or read (a FIFO, a stalled mount) holds the fetch past its timeout.
                var read = Task.Factory.StartNew(() => ReadRegularFile(path!), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                // Ends when the read finishes or the token is cancelled, whichever is first. The
                // blocking read cannot be interrupted, so on a timeout its thread is left to
                // finish alone and its result is dropped.
                await Task.WhenAny(read, Task.Delay(Timeout.Infinite, token)).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                // The task is complete by now; awaiting it hands over the bytes or rethrows the
                // read's own exception.
                return await read.ConfigureAwait(false);
            }
            default:
                throw new RemoteConfigFetchException("only http, https addresses and file paths are accepted");
        }
    }

    /// <summary>Reads a regular file of at most the document limit; anything else (FIFO, terminal, folder) is refused.</summary>
    private static byte[] ReadRegularFile(string path)
    {
        // Turns the expected file errors into RemoteConfigFetchException, so a file source fails
        // in the same way as an http one.
        try
        {
            return RegularFile.ReadAll(path, RemoteConfigSettings.MaxDocumentBytes);
        }
        catch (RegularFile.TooLargeException)
        {
            throw TooLarge();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFetchException(e.Message);
        }
    }

    /// <summary>
    /// The header may hold seconds or a date. "120" gives two minutes and a future date gives the
    /// time left until then; zero, a past date or no header gives the default of one minute.
    /// </summary>
    private static TimeSpan RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta && delta > TimeSpan.Zero) return delta;
        if (header?.Date is { } date && date > DateTimeOffset.UtcNow) return date - DateTimeOffset.UtcNow;
        return RemoteConfigSettings.DefaultThrottle;
    }

    private static async Task<byte[]> ReadLimitedAsync(Stream stream, CancellationToken token)
    {
        var limit = RemoteConfigSettings.MaxDocumentBytes;
        // One byte beyond the limit is enough to prove a body too large without reading the rest.
        // With a limit of 65,536, a body of exactly that size passes, and the 65,537th byte makes
        // it fail.
        var buffer = new byte[limit + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            // The slice passed to ReadAsync is never empty inside this loop, so zero can only mean
            // the end of the stream.
            if (read == 0) break;
            total += read;
        }
        if (total > limit) throw TooLarge();
        return buffer.AsSpan(0, total).ToArray();
    }

    private static RemoteConfigFetchException TooLarge() =>
        new($"document larger than {RemoteConfigSettings.MaxDocumentBytes} bytes");

    internal enum SourceKind { Invalid, Http, File }

    /// <summary>True for what a fetch can read: an http or https address or a file path.</summary>
    public static bool IsAcceptedSource(string source) => ClassifySource(source, out _, out _) != SourceKind.Invalid;

    /// <summary>
    /// Needs at least two characters before the colon, so "C:\tuning.json" stays a file path while
    /// "file:" and "data:" count as schemes.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9+.\-]+:")]
    private static partial Regex SchemePrefix();

    /// <summary>
    /// http and https addresses go to the network; anything else with a scheme (file:, data:, ftp:, ...)
    /// is refused; what is left is a plain file path.
    /// </summary>
    internal static SourceKind ClassifySource(string source, out Uri? uri, out string? path)
    {
        uri = null;
        path = null;
        if (string.IsNullOrWhiteSpace(source)) return SourceKind.Invalid;
        if (source.Contains("://", StringComparison.Ordinal) || SchemePrefix().IsMatch(source))
        {
            if (Uri.TryCreate(source, UriKind.Absolute, out var parsed)
                && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
            {
                uri = parsed;
                return SourceKind.Http;
            }
            return SourceKind.Invalid;
        }
        try
        {
            // Makes the path absolute without checking that the file exists; a missing file only
            // shows up when it is read. A path the platform cannot parse counts as Invalid.
            path = Path.GetFullPath(source);
            return SourceKind.File;
        }
        catch (Exception)
        {
            return SourceKind.Invalid;
        }
    }

    /// <summary>
    /// Bad JSON or a root that is not an object fails the whole fetch, while a single unusable key
    /// is logged and skipped. An empty object is valid and, once activated, leaves every key with a
    /// default at that default.
    /// </summary>
    private static Dictionary<string, ConfigValue> ParseDocument(byte[] document, IReadOnlyDictionary<string, (ExpectedType Type, ConfigValue Value)> known)
    {
        JsonDocument json;
        try
        {
            // Nesting deeper than four levels fails the parse. Shallower arrays and objects get
            // through, but TryRead refuses them as values.
            json = JsonDocument.Parse(WithoutBom(document), new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new RemoteConfigFetchException($"malformed JSON ({e.Message})");
        }

        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException("the document is not a JSON object");

            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var property in json.RootElement.EnumerateObject())
            {
                if (!known.TryGetValue(property.Name, out var def))
                {
                    Log.Info($"remote config: unknown key \"{Printable(property.Name)}\" ignored");
                    continue;
                }
                if (!TryRead(def.Type, property.Value, out var value))
                {
                    Log.Info($"remote config: \"{property.Name}\" expects {Describe(def.Type)}, got {property.Value.ValueKind}; ignored");
                    continue;
                }
                // If a key is repeated, the last value of the right type wins.
                values[property.Name] = value;
            }
            return values;
        }
    }

    /// <summary>The document without a UTF-8 byte-order mark, which editors like to add.</summary>
    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// Matches the JSON kind strictly and converts nothing: the text "true" is no boolean, and 1.5
    /// is no integer. A Double key does accept a whole number such as 3.
    /// </summary>
    private static bool TryRead(ExpectedType type, JsonElement element, out ConfigValue value)
    {
        value = default;
        switch (type)
        {
            case ExpectedType.Boolean when element.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = ConfigValue.FromBoolean(element.GetBoolean(), ValueSource.RemoteValue);
                return true;
            case ExpectedType.Integer when element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var l):
                value = ConfigValue.FromLong(l, ValueSource.RemoteValue);
                return true;
            // A number like 1e999 can parse to infinity, which the finite test turns away.
            case ExpectedType.Double when element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && double.IsFinite(d):
                value = ConfigValue.FromDouble(d, ValueSource.RemoteValue);
                return true;
            case ExpectedType.Text when element.ValueKind == JsonValueKind.String:
                value = ConfigValue.FromText(element.GetString()!, ValueSource.RemoteValue);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The counterpart of TryRead for values already held as ConfigValue. Their kind does not
    /// separate integers from other numbers, so the Integer case has to parse the text: "7" fits
    /// and "7.5" does not.
    /// </summary>
    private static bool Fits(ExpectedType type, ConfigValue value) => type switch
    {
        ExpectedType.Boolean => value.Kind == ConfigValueKind.Boolean,
        ExpectedType.Integer => value.Kind == ConfigValueKind.Number
            && long.TryParse(value.StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        ExpectedType.Double => value.Kind == ConfigValueKind.Number,
        _ => value.Kind == ConfigValueKind.Text,
    };

    /// <summary>
    /// The .NET type of the default fixes what a document must supply for that key: an int 5
    /// demands integers, while a double 5.0 accepts 5 and 5.5. Types not listed become text in the
    /// invariant culture.
    /// </summary>
    private static (ExpectedType, ConfigValue) ToDefault(object value) => value switch
    {
        bool b => (ExpectedType.Boolean, ConfigValue.FromBoolean(b, ValueSource.DefaultValue)),
        sbyte or byte or short or ushort or int or uint or long => (ExpectedType.Integer, ConfigValue.FromLong(Convert.ToInt64(value, CultureInfo.InvariantCulture), ValueSource.DefaultValue)),
        float f => (ExpectedType.Double, ConfigValue.FromDouble(f, ValueSource.DefaultValue)),
        double d => (ExpectedType.Double, ConfigValue.FromDouble(d, ValueSource.DefaultValue)),
        decimal m => (ExpectedType.Double, ConfigValue.FromDouble((double)m, ValueSource.DefaultValue)),
        string s => (ExpectedType.Text, ConfigValue.FromText(s, ValueSource.DefaultValue)),
        _ => (ExpectedType.Text, ConfigValue.FromText(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", ValueSource.DefaultValue)),
    };

    private static string Describe(ExpectedType type) => type switch
    {
        ExpectedType.Boolean => "a boolean",
        ExpectedType.Integer => "an integer",
        ExpectedType.Double => "a number",
        _ => "a text",
    };

    /// <summary>
    /// Unknown names come straight from the document, so control characters are removed and the
    /// length is capped to keep each log entry on one short line. A 70-character name shows its
    /// first 64 and an ellipsis.
    /// </summary>
    private static string Printable(string key) =>
        key.Length <= 64 && !key.Any(char.IsControl) ? key : string.Concat(key.Where(c => !char.IsControl(c)).Take(64)) + "…";

    // Activated values between runs: {"fetchTime": "...", "values": {key: value}}.
    private void LoadActivated()
    {
        if (_activatedFile is null || !File.Exists(_activatedFile)) return;
        try
        {
            var info = new FileInfo(_activatedFile);
            // The saved file is indented and carries a time, so it can be larger than the document
            // it came from; four times the limit, 262,144 bytes, is allowed.
            if (info.Length > 4L * RemoteConfigSettings.MaxDocumentBytes)
                throw new InvalidDataException("file too large");
            using var json = JsonDocument.Parse(WithoutBom(File.ReadAllBytes(_activatedFile)));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no values object");

            var active = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var property in values.EnumerateObject())
            {
                // Nulls, arrays and objects match no case and are skipped.
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.True or JsonValueKind.False:
                        active[property.Name] = ConfigValue.FromBoolean(property.Value.GetBoolean(), ValueSource.RemoteValue);
                        break;
                    case JsonValueKind.Number:
                        // Keeps the number's original text, so saving it again does not round or
                        // reformat it.
                        active[property.Name] = new ConfigValue(ConfigValueKind.Number, property.Value.GetRawText(), ValueSource.RemoteValue);
                        break;
                    case JsonValueKind.String:
                        active[property.Name] = ConfigValue.FromText(property.Value.GetString()!, ValueSource.RemoteValue);
                        break;
                }
            }
            // Assigned only after every value was read, so a failure before this point leaves the
            // active set empty and the defaults in use.
            _active = active;
            if (root.TryGetProperty("fetchTime", out var time) && time.ValueKind == JsonValueKind.String && time.TryGetDateTime(out var t))
                _activeFetchTime = t.ToUniversalTime();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // Logged and not rethrown: the constructor calls this method, and a damaged file must
            // not prevent the service from being created.
            Log.Error($"remote config: stored values in {_activatedFile} not readable ({e.Message}); starting from defaults");
        }
    }

    /// <summary>
    /// Works on the caller's snapshot and needs no lock. A disk failure is only logged; the values
    /// stay active for this run but will not be there in the next.
    /// </summary>
    private void SaveActivated(IReadOnlyDictionary<string, ConfigValue> values, DateTime fetchTime)
    {
        if (_activatedFile is null) return;
        try
        {
            var stream = new MemoryStream();
            // The writer must be disposed before stream.ToArray is called, since disposing flushes
            // its remaining output.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                // SpecifyKind only labels the time as UTC and shifts nothing, so the clock has to
                // deliver UTC already.
                writer.WriteString("fetchTime", DateTime.SpecifyKind(fetchTime, DateTimeKind.Utc));
                writer.WriteStartObject("values");
                foreach (var (key, value) in values)
                {
                    switch (value.Kind)
                    {
                        case ConfigValueKind.Boolean: writer.WriteBoolean(key, value.BooleanValue); break;
                        case ConfigValueKind.Number:
                            writer.WritePropertyName(key);
                            // Written as it stands, so the text of a Number value has to be a
                            // valid JSON number. LoadActivated reads it back with GetRawText.
                            writer.WriteRawValue(value.StringValue);
                            break;
                        default: writer.WriteString(key, value.StringValue); break;
                    }
                }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            // Write beside and rename, so a crash mid-write never leaves a half file behind.
            var directory = Path.GetDirectoryName(Path.GetFullPath(_activatedFile));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // In the same folder as the target, so the move is a plain rename and not a copy
            // across volumes.
            var temp = _activatedFile + ".tmp";
            File.WriteAllBytes(temp, stream.ToArray());
            File.Move(temp, _activatedFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"remote config: could not keep activated values in {_activatedFile} ({e.Message})");
        }
    }
}

/// <summary>A fetch that did not bring a usable document.</summary>
public class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Carries the waiting time from ReadSourceAsync to the handler that sets _throttledUntil. As a
/// subclass, it is also caught by callers that handle RemoteConfigFetchException.
/// </summary>
internal sealed class RemoteConfigThrottledException : RemoteConfigFetchException
{
    public RemoteConfigThrottledException(TimeSpan retryAfter) : base($"throttled for {retryAfter}") => RetryAfter = retryAfter;

    public TimeSpan RetryAfter { get; }
}
