/*
 * Connects the IAdManager contract to the simulated ad network, translating its per-format events
 * into handlers and listeners that take a sender and an argument. Initialize subscribes to the
 * SDK's initialized event and then starts the SDK; the formats are set up inside that event.
 * Interstitial readiness is asked of the SDK directly, while rewarded readiness also depends on a
 * flag that the rewarded handlers here switch. Those handlers also keep rewarded ads coming, by
 * loading again after a dismissal or display failure and by retrying failed loads with growing
 * delays.
 */
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The ad manager bound to the mediation SDK (the simulated ad network).</summary>
public class MediationAdManager : IAdManager
{
    /// <summary>
    /// Rewarded slot lookups in this class go through these units, so a slot index is a position in
    /// their rewarded list.
    /// </summary>
    public AdUnits androidAdUnits = new();

    /// <summary>Kept for the other platform; never used.</summary>
    public AdUnits iOSAdUnits = new();

    /// <summary>One flag for all rewarded slots: true only between a load event and the next show, display, click, dismissal, reward or failure.</summary>
    private bool _isRewardedAdReady;

    /// <summary>Rewarded load failures since the last successful load.</summary>
    private int retryAttempt;

    /// <summary>The ad SDK key (86 letters, digits and underscores); a setting.</summary>
    public string SdkKey = "";

    /// <summary>The SDK this manager talks to; the run's network unless a test gives another.</summary>
    [DontCopy] public SimulatedAdNetwork? Network;

    /// <summary>
    /// Binds on first use and then keeps that network, so another Network has to be assigned before
    /// anything here touches the SDK.
    /// </summary>
    SimulatedAdNetwork Sdk => Network ??= SimulatedAdNetwork.Current;

    public override AdUnits AndroidAdUnits => androidAdUnits;
    public override AdUnits IOSAdUnits => iOSAdUnits;

    /// <summary>Rewarded load failures since the last successful load.</summary>
    public int RetryAttempt => retryAttempt;

    public override void Initialize()
    {
        // Subscribed before InitializeSdk is called, so the event is caught even if it is raised
        // during that call.
        Sdk.OnSdkInitializedEvent += _ =>
        {
            InitializeInterstitialAds();
            InitializeRewardedAds();
            // Without a banner id no banner is created; ShowBannerAd and HideBannerAd make the
            // same check.
            if (HasBanner) _InitializeBannerAds();
            Sdk.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            Sdk.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            Sdk.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            Sdk.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        };
        // The key has to be in place before the SDK is started.
        Sdk.SetSdkKey(SdkKey);
        Sdk.InitializeSdk();
    }

    /// <summary>Reports a paid impression to the event analytics SDK.</summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo impressionData)
    {
        // Missing texts are sent as empty strings, so each event carries the same set of
        // parameters; the revenue goes out unchanged, labelled as USD.
        AnalyticsSdk.Events.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "AppLovin"),
            new AnalyticsParameter("ad_source", impressionData.NetworkName ?? ""),
            new AnalyticsParameter("ad_unit_name", impressionData.AdUnitIdentifier ?? ""),
            new AnalyticsParameter("ad_placement", impressionData.Placement ?? ""),
            new AnalyticsParameter("ad_format", impressionData.AdFormat ?? ""),
            new AnalyticsParameter("value", impressionData.Revenue),
            new AnalyticsParameter("currency", "USD"));
    }

    // ---- interstitial ----

    protected override void _InitializeInterstitialAds()
    {
        // The lambdas fit SDK events to the handler shape: the ad unit id becomes the sender, and
        // the argument is the error code for failures and null otherwise.
        Sdk.Interstitial.OnAdLoadedEvent += (id, _) => OnInterstitialLoadedEvent(id, null);
        Sdk.Interstitial.OnAdLoadFailedEvent += (id, error) => OnInterstitialFailedEvent(id, error.Code);
        Sdk.Interstitial.OnAdDisplayFailedEvent += (id, error, _) => OnInterstitialFailedToDisplayEvent(id, error.Code);
        Sdk.Interstitial.OnAdHiddenEvent += (id, _) => OnInterstitialDismissedEvent(id, null);
    }

    protected override void _LoadInterstitial() => Sdk.LoadInterstitial(InterstitialAdUnitId ?? "");

    public override bool IsInterstitialReady() => Sdk.IsInterstitialReady(InterstitialAdUnitId ?? "");

    protected override void _ShowInterstitial() => Sdk.ShowInterstitial(InterstitialAdUnitId ?? "");

    /// <summary>
    /// Nothing to record here, because IsInterstitialReady asks the SDK each time instead of
    /// keeping a flag.
    /// </summary>
    public override void OnInterstitialLoadedEvent(object? sender, object? args) { }

    public override void AddOnInterstitialLoadedEventListener(Action<object?, object?> listener) =>
        Sdk.Interstitial.OnAdLoadedEvent += (id, _) => listener(id, null);

    /// <summary>
    /// The listener receives the ad unit id as sender and the error code as argument; the loaded
    /// and dismissed variants pass null as argument.
    /// </summary>
    public override void AddOnInterstitialFailedEventListener(Action<object?, object?> listener) =>
        Sdk.Interstitial.OnAdLoadFailedEvent += (id, error) => listener(id, error.Code);

    public override void AddOnInterstitialFailedToDisplayEventListener(Action<object?, object?> listener) =>
        Sdk.Interstitial.OnAdDisplayFailedEvent += (id, error, _) => listener(id, error.Code);

    public override void AddOnInterstitialDismissedEventListener(Action<object?, object?> listener) =>
        Sdk.Interstitial.OnAdHiddenEvent += (id, _) => listener(id, null);

    // ---- rewarded ----

    protected override void _InitializeRewardedAds()
    {
        var events = Sdk.Rewarded;
        events.OnAdLoadedEvent += (id, _) => OnRewardedAdLoadedEvent(id, null);
        events.OnAdLoadFailedEvent += (id, error) => OnRewardedAdFailedEvent(id, error.Code);
        events.OnAdDisplayFailedEvent += (id, error, _) => OnRewardedAdFailedToDisplayEvent(id, error.Code);
        events.OnAdDisplayedEvent += (id, _) => OnRewardedAdDisplayedEvent(id, null);
        events.OnAdClickedEvent += (id, _) => OnRewardedAdClickedEvent(id, null);
        events.OnAdHiddenEvent += (id, _) => OnRewardedAdDismissedEvent(id, null);
        events.OnAdReceivedRewardEvent += (id, reward, _) => OnRewardedAdReceivedRewardEvent(id, reward);
    }

    protected override void _LoadRewardedAd(int index)
    {
        // A slot that is out of range or has no id is skipped without a load.
        if (AndroidAdUnits.Rewarded(index) is { } id) Sdk.LoadRewardedAd(id);
    }

    protected override void _LoadRewardedAd(string adUnitId) => Sdk.LoadRewardedAd(adUnitId);

    /// <summary>
    /// Needs an id for the slot, an ad the SDK holds for that id, and the shared flag. With slots 0
    /// and 1 both loaded, showing slot 0 clears the flag, so slot 1 also reports not ready until
    /// the next load event.
    /// </summary>
    public override bool IsRewardedAdReady(int index) =>
        AndroidAdUnits.Rewarded(index) is { } id && Sdk.IsRewardedAdReady(id) && _isRewardedAdReady;

    public override void ShowRewardedAd(int index)
    {
        // Cleared before the SDK is called, so code that runs during the show already sees the
        // slot as not ready.
        _isRewardedAdReady = false;
        Sdk.ShowRewardedAd(AndroidAdUnits.Rewarded(index) ?? "");
    }

    public override void OnRewardedAdLoadedEvent(string adUnitId, object? args)
    {
        _isRewardedAdReady = true;
        // Ends the run of failures, so the next failed load waits 2 seconds again.
        retryAttempt = 0;
    }

    public override void OnRewardedAdFailedEvent(string adUnitId, object? args)
    {
        _isRewardedAdReady = false;
        retryAttempt++;
        // Doubles the wait with each failure in a row and caps the exponent at 6: 2, 4, 8, 16, 32,
        // then 64 seconds from the sixth failure on. The counter is raised first, so the shortest
        // wait is 2 seconds, not 1.
        var retryDelay = Math.Pow(2, Math.Min(6, retryAttempt));
        StartRoutine(AfterRealSeconds((float)retryDelay, LoadRewardedAd));
        base.OnRewardedAdFailedEvent(adUnitId, args);
    }

    public override void OnRewardedAdFailedToDisplayEvent(string adUnitId, object? args)
    {
        _isRewardedAdReady = false;
        // Loads again at once; retryAttempt counts failed loads only and is left alone here.
        LoadRewardedAd();
        base.OnRewardedAdFailedToDisplayEvent(adUnitId, args);
    }

    public override void OnRewardedAdDisplayedEvent(string adUnitId, object? args) => _isRewardedAdReady = false;

    public override void OnRewardedAdClickedEvent(string adUnitId, object? args) => _isRewardedAdReady = false;

    public override void OnRewardedAdDismissedEvent(string adUnitId, object? args)
    {
        _isRewardedAdReady = false;
        // The ad just shown is used up, so its replacement is requested as soon as it closes.
        LoadRewardedAd();
        base.OnRewardedAdDismissedEvent(adUnitId, args);
    }

    /// <summary>
    /// Only resets state: the replacement ad is requested by the dismissal handler, so no load is
    /// started here.
    /// </summary>
    public override void OnRewardedAdReceivedRewardEvent(string adUnitId, object? args)
    {
        _isRewardedAdReady = false;
        _IsShowingVideoAd = false;
    }

    /// <summary>Calls the listener for events of the slot at <paramref name="index"/> only.</summary>
    void ForSlot(int index, string adUnitId, Action call)
    {
        // Turns the ad unit id back into its slot by its first position in the list. With ids [A,
        // B], an event for B gives 1 and reaches only listeners registered for slot 1; an id not
        // in the list gives -1 and matches no valid slot.
        var ids = RewardedAdUnitIds;
        if (ids is not null && ids.IndexOf(adUnitId) == index) call();
    }

    /// <summary>
    /// The listener receives the slot index as its argument, not the ad info.
    /// </summary>
    public override void AddOnRewardedAdLoadedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdLoadedEvent += (id, _) => ForSlot(index, id, () => listener(id, index));

    /// <summary>
    /// Passes the slot index here too, so a rewarded listener does not see the error code, unlike
    /// the interstitial one.
    /// </summary>
    public override void AddOnRewardedAdFailedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdLoadFailedEvent += (id, _) => ForSlot(index, id, () => listener(id, index));

    public override void AddOnRewardedAdFailedToDisplayEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdDisplayFailedEvent += (id, _, _) => ForSlot(index, id, () => listener(id, index));

    public override void AddOnRewardedAdDisplayedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdDisplayedEvent += (id, _) => ForSlot(index, id, () => listener(id, index));

    public override void AddOnRewardedAdClickedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdClickedEvent += (id, _) => ForSlot(index, id, () => listener(id, index));

    public override void AddOnRewardedAdDismissedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdHiddenEvent += (id, _) => ForSlot(index, id, () => listener(id, index));

    /// <summary>
    /// The exception among the slot listeners: its argument is the reward itself, not the slot
    /// index.
    /// </summary>
    public override void AddOnRewardedAdReceivedRewardEventListener(Action<object?, object?> listener, int index) =>
        Sdk.Rewarded.OnAdReceivedRewardEvent += (id, reward, _) => ForSlot(index, id, () => listener(id, reward));

    // ---- banner ----

    public override void ShowBannerAd()
    {
        // The check also guarantees that the id is not null, which the null-forgiving operator
        // relies on.
        if (HasBanner) Sdk.ShowBanner(BannerAdUnitId!);
    }

    public override void HideBannerAd()
    {
        if (HasBanner) Sdk.HideBanner(BannerAdUnitId!);
    }

    protected override void _InitializeBannerAds()
    {
        if (!HasBanner) return;
        // The banner has to exist before its background can be set; the colour is opaque black.
        Sdk.CreateBanner(BannerAdUnitId!, BannerPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(BannerAdUnitId!, new Color(0, 0, 0, 1));
    }

    public override void AddOnBannerAdLoadedEventListener(Action<object?, object?> listener) =>
        Sdk.Banner.OnAdLoadedEvent += (id, _) => listener(id, null);

    public override void AddOnBannerAdFailedToLoadEventListener(Action<object?, object?> listener) { }
    public override void AddOnBannerAdOpenedEventListener(Action<object?, object?> listener) { }
    public override void AddOnBannerAdClosedEventListener(Action<object?, object?> listener) { }

    /// <summary>
    /// InterfaceAdapter writes this to the log at start; it lists the ad unit ids and leaves out
    /// the SDK key.
    /// </summary>
    public override string ToString() => $"{nameof(MediationAdManager)} ({androidAdUnits})";
}
