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
    }

    public RemoteConfigDataSet<bool> IsAllOfflinePush = new(nameof(IsAllOfflinePush), false);
    public RemoteConfigDataSet<int> TreasureRevAmtBase = new(nameof(TreasureRevAmtBase), 1000);
    public RemoteConfigDataSet<int> TreasureRevAmtBase3 = new(nameof(TreasureRevAmtBase3), 2000);
    public RemoteConfigDataSet<int> TreasureRevAmtBase4 = new(nameof(TreasureRevAmtBase4), 3000);
    public RemoteConfigDataSet<int> TreasureRevAmtBase5 = new(nameof(TreasureRevAmtBase5), 4000);
    public RemoteConfigDataSet<int> StageDataModelIndex = new(nameof(StageDataModelIndex), 0);
    public RemoteConfigDataSet<int> InterstitialInterval = new(nameof(InterstitialInterval), 60);
    public RemoteConfigDataSet<float> CoolTime = new(nameof(CoolTime), 20f);
    public RemoteConfigDataSet<float> TaskTime = new(nameof(TaskTime), 10f);
    public RemoteConfigDataSet<float> BuildTime = new(nameof(BuildTime), 10f);
    public RemoteConfigDataSet<int> GrassAmountPattern = new(nameof(GrassAmountPattern), 2);
    public RemoteConfigDataSet<int> GrassSpan = new(nameof(GrassSpan), 23);
    public RemoteConfigDataSet<int> FingerNavLevel = new(nameof(FingerNavLevel), 20);
    public RemoteConfigDataSet<bool> Vibration = new(nameof(Vibration), false);
    public RemoteConfigDataSet<bool> GrassGetShortCut = new(nameof(GrassGetShortCut), true);
    public RemoteConfigDataSet<float> OfflineRewardRate = new(nameof(OfflineRewardRate), 1f);
    public RemoteConfigDataSet<float> OfflineRewardRate3 = new(nameof(OfflineRewardRate3), 2f);
    public RemoteConfigDataSet<float> OfflineRewardRate4 = new(nameof(OfflineRewardRate4), 3f);
    public RemoteConfigDataSet<float> OfflineRewardRate5 = new(nameof(OfflineRewardRate5), 4f);
    public RemoteConfigDataSet<bool> HasTravelMode = new(nameof(HasTravelMode), true);
    public RemoteConfigDataSet<int> TravelShowCharaCount = new(nameof(TravelShowCharaCount), 2);
    public RemoteConfigDataSet<int> InstAmountPattern = new(nameof(InstAmountPattern), 1);
    public RemoteConfigDataSet<bool> IsTapAndGetActive = new(nameof(IsTapAndGetActive), true);
    public RemoteConfigDataSet<bool> TapAndGetInterstitial = new(nameof(TapAndGetInterstitial), false);
    public RemoteConfigDataSet<float> IslandLvNeedRate = new(nameof(IslandLvNeedRate), 1.5f);
    public RemoteConfigDataSet<float> IslandLvRewardRate = new(nameof(IslandLvRewardRate), 1.5f);
    public RemoteConfigDataSet<float> CharacterLvRate = new(nameof(CharacterLvRate), 1.5f);
    public RemoteConfigDataSet<int> InstTimingPattern = new(nameof(InstTimingPattern), 1);
    public RemoteConfigDataSet<int> TravelReward1 = new(nameof(TravelReward1), 100);
    public RemoteConfigDataSet<int> TravelReward2 = new(nameof(TravelReward2), 150);
    public RemoteConfigDataSet<int> TravelReward3 = new(nameof(TravelReward3), 180);
    public RemoteConfigDataSet<int> TravelDurationPatternIndex = new(nameof(TravelDurationPatternIndex), 0);
    public RemoteConfigDataSet<int> TreasureSpan = new(nameof(TreasureSpan), 30);
    public RemoteConfigDataSet<int> OfflineRewardLimitTime = new(nameof(OfflineRewardLimitTime), 24);
    public RemoteConfigDataSet<string> BuildBtnText = new(nameof(BuildBtnText), "Build");
    public RemoteConfigDataSet<string> UpgradeBtnText = new(nameof(UpgradeBtnText), "Upgrade");
    public RemoteConfigDataSet<string> CharaMakeBtnText = new(nameof(CharaMakeBtnText), "Make");
    public RemoteConfigDataSet<string> CharaRemakeBtnText = new(nameof(CharaRemakeBtnText), "Remake");
    public RemoteConfigDataSet<TravelPatternData> TravelPattern1 = new(nameof(TravelPattern1), new TravelPatternData(0, 15, 0, 100));
    public RemoteConfigDataSet<TravelPatternData> TravelPattern2 = new(nameof(TravelPattern2), new TravelPatternData(0, 30, 0, 150));
    public RemoteConfigDataSet<TravelPatternData> TravelPattern3 = new(nameof(TravelPattern3), new TravelPatternData(1, 0, 0, 180));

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
                    i.Value = unchecked((int)service.GetValue(i.PropertyName).LongValue);
                    break;
                case RemoteConfigDataSet<float> f:
                    f.Value = (float)service.GetValue(f.PropertyName).DoubleValue;
                    break;
                case RemoteConfigDataSet<string> s:
                    s.Value = service.GetValue(s.PropertyName).StringValue;
                    break;
                case RemoteConfigDataSet<TravelPatternData> p:
                    p.Value = ReadPattern(service, p);
                    break;
            }
        }
        Log.Info("----RC ApplyValue-----");
    }

    private TravelPatternData ReadPattern(IRemoteConfigService service, RemoteConfigDataSet<TravelPatternData> entry)
    {
        var text = service.GetValue(entry.PropertyName).StringValue;
        if (!TravelPatternData.TryParse(text, out var pattern))
        {
            // A trip needs a usable duration, so a bad text keeps the built-in one.
            Log.Warning($"remote config: {entry.PropertyName} \"{text}\" is not hours,minutes,seconds of a trip; default kept");
            var d = entry.DefaultValue;
            pattern = new TravelPatternData(d.Hour, d.Minute, d.Second, 0);
        }
        pattern!.RewardBase = entry == TravelPattern1 ? TravelReward1.Value
            : entry == TravelPattern2 ? TravelReward2.Value
            : TravelReward3.Value;
        return pattern;
    }

    /// <summary>Handles the end of the fetch, on the main thread.</summary>
    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Service!.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // The activation result is not examined: values fetched earlier may already be active.
                Service.ActivateAsync().ContinueWith(_ => _mainContext.Post(() => AfterActivation(info)), TaskScheduler.Default);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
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
    ];
}
