using System.Collections;
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Model;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Services;

/// <summary>
/// Every tuning value that can change from the server without a release. Read an entry's
/// <c>Value</c> at the moment it is needed; it holds the default until remote values are applied.
/// </summary>
public class RemoteConfigDataStore : SingletonComponent<RemoteConfigDataStore>
{
    /// <summary>One remotely tunable value under its key.</summary>
    public class RemoteConfigDataSet<T>
    {
        /// <summary>The key the service knows the value by; equal to the entry's field name.</summary>
        public string PropertyName;

        public T Value;

        public RemoteConfigDataSet(string propertyName, T value)
        {
            PropertyName = propertyName;
            Value = value;
            DefaultValue = value;
        }

        /// <summary>The built-in default handed to the service.</summary>
        public T DefaultValue { get; }

        /// <summary>
        /// Smallest and largest value taken from the service (numbers: the value; texts: the length in characters;
        /// travel patterns: the trip in seconds). A value outside is ignored and the current one kept.
        /// </summary>
        public (double Min, double Max)? Range { get; init; }

        public bool Accepts(double v) => Range is not { } r || (v >= r.Min && v <= r.Max);
    }

    // Valid ranges, beside each default. Bool keys take true or false only.
    const double Coins = 100_000_000, Day = 86_400;

    public RemoteConfigDataSet<bool> IsAllOfflinePush = new(nameof(IsAllOfflinePush), false);
    public RemoteConfigDataSet<int> TreasureRevAmtBase = new(nameof(TreasureRevAmtBase), 1000) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TreasureRevAmtBase3 = new(nameof(TreasureRevAmtBase3), 2000) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TreasureRevAmtBase4 = new(nameof(TreasureRevAmtBase4), 3000) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TreasureRevAmtBase5 = new(nameof(TreasureRevAmtBase5), 4000) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> StageDataModelIndex = new(nameof(StageDataModelIndex), 0) { Range = (0, 99) };
    public RemoteConfigDataSet<int> InterstitialInterval = new(nameof(InterstitialInterval), 60) { Range = (1, Day) };
    public RemoteConfigDataSet<float> CoolTime = new(nameof(CoolTime), 20f) { Range = (0.5, 3600) };
    public RemoteConfigDataSet<float> TaskTime = new(nameof(TaskTime), 10f) { Range = (0.1, 3600) };
    public RemoteConfigDataSet<float> BuildTime = new(nameof(BuildTime), 10f) { Range = (0.1, Day) };
    public RemoteConfigDataSet<int> GrassAmountPattern = new(nameof(GrassAmountPattern), 2) { Range = (0, 9) };
    public RemoteConfigDataSet<int> GrassSpan = new(nameof(GrassSpan), 23) { Range = (1, Day) };
    public RemoteConfigDataSet<int> FingerNavLevel = new(nameof(FingerNavLevel), 20) { Range = (0, 1_000_000) };
    public RemoteConfigDataSet<bool> Vibration = new(nameof(Vibration), false);
    public RemoteConfigDataSet<bool> GrassGetShortCut = new(nameof(GrassGetShortCut), true);
    public RemoteConfigDataSet<float> OfflineRewardRate = new(nameof(OfflineRewardRate), 1f) { Range = (0, 1000) };
    public RemoteConfigDataSet<float> OfflineRewardRate3 = new(nameof(OfflineRewardRate3), 2f) { Range = (0, 1000) };
    public RemoteConfigDataSet<float> OfflineRewardRate4 = new(nameof(OfflineRewardRate4), 3f) { Range = (0, 1000) };
    public RemoteConfigDataSet<float> OfflineRewardRate5 = new(nameof(OfflineRewardRate5), 4f) { Range = (0, 1000) };
    public RemoteConfigDataSet<bool> HasTravelMode = new(nameof(HasTravelMode), true);
    public RemoteConfigDataSet<int> TravelShowCharaCount = new(nameof(TravelShowCharaCount), 2) { Range = (0, 1000) };
    public RemoteConfigDataSet<int> InstAmountPattern = new(nameof(InstAmountPattern), 1) { Range = (1, 3) };
    public RemoteConfigDataSet<bool> IsTapAndGetActive = new(nameof(IsTapAndGetActive), true);
    public RemoteConfigDataSet<bool> TapAndGetInterstitial = new(nameof(TapAndGetInterstitial), false);
    public RemoteConfigDataSet<float> IslandLvNeedRate = new(nameof(IslandLvNeedRate), 1.5f) { Range = (0.5, 5) };
    public RemoteConfigDataSet<float> IslandLvRewardRate = new(nameof(IslandLvRewardRate), 1.5f) { Range = (0.5, 5) };
    public RemoteConfigDataSet<float> CharacterLvRate = new(nameof(CharacterLvRate), 1.5f) { Range = (0.5, 5) };
    public RemoteConfigDataSet<int> InstTimingPattern = new(nameof(InstTimingPattern), 1) { Range = (1, 3) };
    public RemoteConfigDataSet<int> TravelReward1 = new(nameof(TravelReward1), 100) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TravelReward2 = new(nameof(TravelReward2), 150) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TravelReward3 = new(nameof(TravelReward3), 180) { Range = (0, Coins) };
    public RemoteConfigDataSet<int> TravelDurationPatternIndex = new(nameof(TravelDurationPatternIndex), 0) { Range = (0, 99) };
    public RemoteConfigDataSet<int> TreasureSpan = new(nameof(TreasureSpan), 30) { Range = (1, Day) };
    public RemoteConfigDataSet<int> OfflineRewardLimitTime = new(nameof(OfflineRewardLimitTime), 24) { Range = (1, 720) };
    public RemoteConfigDataSet<string> BuildBtnText = new(nameof(BuildBtnText), "Build") { Range = (1, 32) };
    public RemoteConfigDataSet<string> UpgradeBtnText = new(nameof(UpgradeBtnText), "Upgrade") { Range = (1, 32) };
    public RemoteConfigDataSet<string> CharaMakeBtnText = new(nameof(CharaMakeBtnText), "Make") { Range = (1, 32) };
    public RemoteConfigDataSet<string> CharaRemakeBtnText = new(nameof(CharaRemakeBtnText), "Remake") { Range = (1, 32) };
    public RemoteConfigDataSet<TravelPatternData> TravelPattern1 = new(nameof(TravelPattern1), new TravelPatternData(0, 15, 0, 100)) { Range = (1, 2 * Day) };
    public RemoteConfigDataSet<TravelPatternData> TravelPattern2 = new(nameof(TravelPattern2), new TravelPatternData(0, 30, 0, 150)) { Range = (1, 2 * Day) };
    public RemoteConfigDataSet<TravelPatternData> TravelPattern3 = new(nameof(TravelPattern3), new TravelPatternData(1, 0, 0, 180)) { Range = (1, 2 * Day) };
    /// <summary>The roulette's "special,good,normal" chances; empty keeps the wheel's built-in ones.</summary>
    public RemoteConfigDataSet<string> RoulettePieceRates = new(nameof(RoulettePieceRates), "") { Range = (0, 64) };

    /// <summary>Raised once per run on the main thread, after freshly fetched values were applied.</summary>
    public event Action? OnFetched;

    private MainThreadContext _mainContext = MainThreadContext.Capture();

    public bool IsAlreadyFetched { get; set; }

    /// <summary>The service behind the store; the configured JSON service unless set before start.</summary>
    public IRemoteConfigService? Service { get; set; }

    internal const float FirstDelaySeconds = 0.2f;
    internal const float RetryDelaySeconds = 0.8f;

    // The base's one-instance check, with this service's own log line.
    protected override void Awake()
    {
        if (Instance != this)
        {
            Log.Warning($"{nameof(RemoteConfigDataStore)}: another one is already attached to {Instance?.gameObject.name}; removed");
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (Instance != this) return; // a duplicate on its way out
        _mainContext = MainThreadContext.Capture();
        DontDestroyOnLoad(gameObject);
        Service ??= RemoteConfigJsonService.FromSettings();
        StartRoutine(DelayThenCheck(FirstDelaySeconds));
    }

    private IEnumerator DelayThenCheck(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _Delay();
    }

    /// <summary>Asks the service to check its dependencies, retrying while the request cannot even be issued.</summary>
    public void _Delay()
    {
        Task<DependencyStatus> check;
        try
        {
            check = Service!.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error($"remote config: dependency check could not start ({e.Message}); retrying");
            StartRoutine(DelayThenCheck(RetryDelaySeconds));
            return;
        }
        check.ContinueWith(t => _mainContext.Post(() => OnDependenciesChecked(t)), TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
            Log.Error($"Could not resolve all remote config dependencies: {status}");
        SetDefaults();
        FetchValues();
        ApplyValues();
    }

    /// <summary>Hands every key's default to the service (patterns as pattern values).</summary>
    public void SetDefaults()
    {
        var defaults = new List<KeyValuePair<string, object>>();
        foreach (var entry in EntriesInServiceOrder())
        {
            switch (entry)
            {
                case RemoteConfigDataSet<bool> b: defaults.Add(new(b.PropertyName, b.DefaultValue)); break;
                case RemoteConfigDataSet<int> i: defaults.Add(new(i.PropertyName, i.DefaultValue)); break;
                case RemoteConfigDataSet<float> f: defaults.Add(new(f.PropertyName, f.DefaultValue)); break;
                case RemoteConfigDataSet<string> s: defaults.Add(new(s.PropertyName, s.DefaultValue)); break;
                case RemoteConfigDataSet<TravelPatternData> p: defaults.Add(new(p.PropertyName, p.DefaultValue)); break;
            }
        }
        // Completes in the background; nothing waits for it.
        _ = Service!.SetDefaultsAsync(defaults);
    }

    /// <summary>Starts a fresh fetch (cache age zero); its end is handled on the main thread.</summary>
    public Task FetchValues()
    {
        Task fetch;
        try
        {
            fetch = Service!.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        fetch.ContinueWith(t => _mainContext.Post(() => FetchComplete(t)), TaskScheduler.Default);
        return fetch;
    }

    /// <summary>Copies the service's active values into the entries.</summary>
    public void ApplyValues()
    {
        var service = Service!;
        foreach (var entry in EntriesInServiceOrder())
        {
            switch (entry)
            {
                case RemoteConfigDataSet<bool> b:
                    b.Value = service.GetValue(b.PropertyName).BooleanValue;
                    break;
                case RemoteConfigDataSet<int> i:
                {
                    long v = service.GetValue(i.PropertyName).LongValue;
                    if (i.Accepts(v)) i.Value = unchecked((int)v);
                    else OutOfRange(i.PropertyName, v.ToString(CultureInfo.InvariantCulture), i.Range, i.Value);
                    break;
                }
                case RemoteConfigDataSet<float> f:
                {
                    double v = service.GetValue(f.PropertyName).DoubleValue;
                    if (double.IsFinite(v) && float.IsFinite((float)v) && f.Accepts(v)) f.Value = (float)v;
                    else OutOfRange(f.PropertyName, v.ToString("R", CultureInfo.InvariantCulture), f.Range, f.Value);
                    break;
                }
                case RemoteConfigDataSet<string> s:
                {
                    string v = service.GetValue(s.PropertyName).StringValue;
                    if (s.Accepts(v.Trim().Length) && !v.Any(char.IsControl)) s.Value = v;
                    else OutOfRange(s.PropertyName, $"a text of {v.Length} characters", s.Range, s.Value);
                    break;
                }
                case RemoteConfigDataSet<TravelPatternData> p:
                    p.Value = ReadPattern(service, p);
                    break;
            }
        }
        Log.Debug("----RC ApplyValue-----");
    }

    /// <summary>One line per refused value; the entry keeps what it holds (its default or the last good value).</summary>
    private static void OutOfRange<T>(string key, string value, (double Min, double Max)? range, T kept)
    {
        var r = range is { } x ? string.Create(CultureInfo.InvariantCulture, $"{x.Min}..{x.Max}") : "its type";
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"remote config: {key} {value} is outside {r}; keeping {kept}"));
    }

    private TravelPatternData ReadPattern(IRemoteConfigService service, RemoteConfigDataSet<TravelPatternData> entry)
    {
        var text = service.GetValue(entry.PropertyName).StringValue;
        if (TravelPatternData.TryParse(text, out var parsed) && !entry.Accepts(parsed!.TotalSeconds))
        {
            OutOfRange(entry.PropertyName, $"\"{text}\" ({parsed.TotalSeconds} s)", entry.Range, entry.Value);
            var last = entry.Value;
            return new TravelPatternData(last.Hour, last.Minute, last.Second, RewardOf(entry));
        }
        if (!TravelPatternData.TryParse(text, out var pattern))
        {
            // A trip needs a usable duration, so a bad text keeps the built-in one.
            Log.Warning($"remote config: {entry.PropertyName} \"{text}\" is not hours,minutes,seconds of a trip; default kept");
            var d = entry.DefaultValue;
            pattern = new TravelPatternData(d.Hour, d.Minute, d.Second, 0);
        }
        pattern!.RewardBase = RewardOf(entry);
        return pattern;
    }

    private int RewardOf(RemoteConfigDataSet<TravelPatternData> entry) =>
        entry == TravelPattern1 ? TravelReward1.Value
        : entry == TravelPattern2 ? TravelReward2.Value
        : TravelReward3.Value;

    /// <summary>Handles the end of the fetch, on the main thread. A failed fetch gives one line with its reason.</summary>
    public void FetchComplete(Task fetchTask)
    {
        var info = Service!.Info;
        bool throttled = info is { LastFetchStatus: LastFetchStatus.Failure, LastFetchFailureReason: FetchFailureReason.Throttled };
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted)
        {
            if (throttled) Log.Warning("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
            else Log.Warning($"Fetch encountered an error: {Reason(fetchTask.Exception)}");
        }
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // The activation result is not examined: values fetched earlier may already be active.
                Service.ActivateAsync().ContinueWith(_ => _mainContext.Post(() => AfterActivation(info)), TaskScheduler.Default);
                break;
            case LastFetchStatus.Failure when !fetchTask.IsFaulted:
                // a service that reports a failure without failing the task: its reason is all there is
                if (throttled) Log.Warning("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Warning("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private static string Reason(AggregateException? e)
    {
        Exception? inner = e;
        while (inner is AggregateException { InnerException: { } next }) inner = next;
        return inner?.Message ?? "unknown reason";
    }

    private void AfterActivation(ConfigInfo info)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
        ApplyValues();
        IsAlreadyFetched = true;
        if (OnFetched is { } handlers)
            _mainContext.Post(() => handlers());
    }

    /// <summary>
    /// The entries in the order they are registered and read: the key table's order, except that
    /// TreasureSpan follows GrassSpan and InstAmountPattern comes before TravelShowCharaCount,
    /// with the captions and patterns last (so the rewards are read before the patterns).
    /// </summary>
    private IEnumerable<object> EntriesInServiceOrder() =>
    [
        IsAllOfflinePush, TreasureRevAmtBase, TreasureRevAmtBase3, TreasureRevAmtBase4, TreasureRevAmtBase5,
        StageDataModelIndex, InterstitialInterval, CoolTime, TaskTime, BuildTime, GrassAmountPattern, GrassSpan,
        TreasureSpan,
        FingerNavLevel, Vibration, GrassGetShortCut, OfflineRewardRate, OfflineRewardRate3, OfflineRewardRate4,
        OfflineRewardRate5, HasTravelMode,
        InstAmountPattern, TravelShowCharaCount,
        IsTapAndGetActive, TapAndGetInterstitial, IslandLvNeedRate, IslandLvRewardRate, CharacterLvRate,
        InstTimingPattern, TravelReward1, TravelReward2, TravelReward3, TravelDurationPatternIndex,
        OfflineRewardLimitTime,
        BuildBtnText, UpgradeBtnText, CharaMakeBtnText, CharaRemakeBtnText,
        TravelPattern1, TravelPattern2, TravelPattern3,
        RoulettePieceRates,
    ];
}
