/*
 * Requests go in through the load, show and banner methods, and results come out as events on one
 * AdEvents object per format. Callers set the key, call InitializeSdk and wait for the initialised
 * event, since earlier loads and shows are answered with a failure. Starting a load only records
 * its outcome and finishing time on a unit or banner; OnFramePhase compares those times with the
 * clock, raises the load events and then drains the queue that Later fills. A displayed
 * full-screen ad occupies Showing until its card, or the queued Hide in Instant mode, releases it.
 */
using System.Text.RegularExpressions;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The ad mediation SDK of this game: a simulated network inside the process. Units load after a delay (or
/// fail, or never load, by <see cref="AdNetworkSettings"/>); a shown interstitial or rewarded ad is a full-screen
/// card over the game; the banner is a strip at the bottom of the screen. Every event is delivered on the main
/// thread at the start of a frame, never from inside the call that caused it, as a real SDK would.
/// One network per engine run (<see cref="Current"/>).
/// </summary>
public sealed partial class SimulatedAdNetwork : IFrameSystem
{
    /// <summary>The network of the current run, made on first use.</summary>
    public static SimulatedAdNetwork Current => Runtime.Current.Service<SimulatedAdNetwork>();

    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public AdEvents Banner { get; } = new();
    public AdEvents MRec { get; } = new();

    /// <summary>
    /// Raised once per network, because IsInitialized never goes back to false; a listener added
    /// afterwards hears nothing and has to read IsInitialized.
    /// </summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Every load and show request received, in order.</summary>
    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>
    /// Keyed by ad unit id alone. The format given at the first load stays with the unit, and
    /// IsReady answers false for any other format.
    /// </summary>
    readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    readonly List<AdRequest> _requests = new();
    readonly Queue<Action> _pending = new();
    readonly Random _random;
    bool _initializing;
    double _initializedAt;
    int _adSerial;

    public SimulatedAdNetwork()
    {
        // A seed makes the run repeatable only while the draws keep their order: load failures,
        // creatives, network names and revenues all share this generator, so one extra draw shifts
        // the ones after it.
        _random = AdNetworkSettings.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    static AdNetworkMode Mode => AdNetworkSettings.Mode;
    static double Now => Time.unscaledTimeAsDouble;

    [GeneratedRegex("^[A-Za-z0-9_]{86}$")]
    private static partial Regex KeyFormat();

    // ---- initialisation ----

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Starts initialisation; <see cref="OnSdkInitializedEvent"/> follows unless the key is not a valid SDK key.</summary>
    public void InitializeSdk()
    {
        // A rejected key sets neither flag, so the caller may set another key and call again; once
        // a key is accepted, further calls do nothing.
        if (IsInitialized || _initializing) return;
        if (!KeyFormat().IsMatch(SdkKey))
        {
            Log.Error("ads: the SDK key is not 86 letters, digits and underscores; the ad network stays off");
            return;
        }
        _initializing = true;
        // Even with a delay of 0, IsInitialized turns true only in an Input phase, so in Instant
        // mode a load requested right after this call is still answered with NotInitialized.
        _initializedAt = Now + (Mode == AdNetworkMode.Instant ? 0 : AdNetworkSettings.InitializationDelaySeconds);
    }

    // ---- interstitial and rewarded ----

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormats.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormats.Interstitial);
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormats.Interstitial, placement);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormats.Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormats.Rewarded);
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormats.Rewarded, placement);

    /// <summary>
    /// A format that is not one of the three named here falls through to MRec instead of throwing.
    /// </summary>
    AdEvents EventsOf(string format) => format switch
    {
        AdFormats.Interstitial => Interstitial,
        AdFormats.Rewarded => Rewarded,
        AdFormats.Banner => Banner,
        _ => MRec,
    };

    void Load(string adUnitId, string format)
    {
        adUnitId ??= "";
        _requests.Add(new AdRequest(Now, "load", format, adUnitId));
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            // No unit is created here, so the request is not remembered: the game must load again
            // after initialisation.
            Later(() => events.LoadFailed(adUnitId, new ErrorInfo(ErrorInfo.NotInitialized, "the network is not initialised")));
            return;
        }
        if (adUnitId.Length == 0)
        {
            Later(() => events.LoadFailed(adUnitId, new ErrorInfo(ErrorInfo.UnknownAdUnit, "no ad unit id")));
            return;
        }
        if (!_units.TryGetValue(adUnitId, out var unit))
            _units[adUnitId] = unit = new Unit(adUnitId, format);
        if (unit.Loading) return; // the load in flight answers this request too
        if (unit.Ad is { } ready)
        {
            // Already holds an ad: say so again, which is what a game waiting for a load event needs.
            Later(() => events.Loaded(adUnitId, ready));
            return;
        }
        StartLoad(unit);
    }

    void StartLoad(Unit unit)
    {
        // Outcome and finishing time are fixed now, so settings changed during the load affect
        // only later loads. Load calls this only for a unit that is neither loading nor holding an
        // ad.
        unit.Loading = true;
        unit.LoadWillFail = NextLoadFails();
        unit.LoadDoneAt = NextLoadDoneAt();
    }

    // How a load that starts now ends, by the network's mode: the failure is drawn first, then the time.
    bool NextLoadFails() => Mode == AdNetworkMode.Failing
        || (Mode == AdNetworkMode.Normal && AdNetworkSettings.LoadFailureProbability > 0 && _random.NextDouble() < AdNetworkSettings.LoadFailureProbability);

    /// <summary>
    /// In mode None the time is never reached, so the unit stays in Loading and later loads of it
    /// return early without an event. Failing waits the normal delay before it reports, and a
    /// negative delay counts as 0.
    /// </summary>
    double NextLoadDoneAt() => Mode switch
    {
        AdNetworkMode.None => double.PositiveInfinity,
        AdNetworkMode.Instant => Now,
        _ => Now + Math.Max(0, AdNetworkSettings.LoadDelaySeconds),
    };

    /// <summary>
    /// Looks only at the unit itself: it can be true while another ad is on screen, in which case
    /// Show still refuses.
    /// </summary>
    bool IsReady(string adUnitId, string format) =>
        IsInitialized && adUnitId is not null && _units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.Ad is not null;

    void Show(string adUnitId, string format, string? placement)
    {
        adUnitId ??= "";
        _requests.Add(new AdRequest(Now, "show", format, adUnitId));
        var events = EventsOf(format);
        if (!IsReady(adUnitId, format))
        {
            var none = new AdInfo(adUnitId, format, "", placement ?? "default", 0);
            Later(() => events.DisplayFailed(adUnitId, new ErrorInfo(ErrorInfo.AdNotReady, "no ad is ready"), none));
            return;
        }
        var unit = _units[adUnitId];
        var loaded = unit.Ad!;
        // This check comes before unit.Ad is cleared, so a refused ad stays loaded and can be
        // shown once the screen is free.
        if (Showing is not null)
        {
            Later(() => events.DisplayFailed(adUnitId, new ErrorInfo(ErrorInfo.FullscreenAdAlreadyShowing, "another ad is on screen"), loaded));
            return;
        }
        // Nothing reloads the unit by itself; it is not ready again until the game calls Load and
        // that load succeeds.
        unit.Ad = null; // an ad is shown once
        // A copy carrying this show's placement; network name and revenue stay those announced by
        // the Loaded event. Null and empty placements both become "default".
        var ad = new AdInfo(adUnitId, format, loaded.NetworkName, string.IsNullOrEmpty(placement) ? "default" : placement, loaded.Revenue);
        var shown = new FullScreenAd(this, ad, unit.Creative!, format == AdFormats.Rewarded);
        // Claimed at once rather than when Displayed is delivered, so a second show in the same
        // frame is refused.
        Showing = shown;
        if (Mode == AdNetworkMode.Instant)
        {
            // Watched in no time: the whole run of events, no card.
            Later(() => Displayed(shown));
            if (shown.IsRewarded) Later(() => Rewarded.ReceivedReward(adUnitId, shown.Reward, ad));
            Later(() => Hide(shown));
            return;
        }
        // The card must exist before control returns, because its countdown, close button and
        // clicks drive the rest of this ad's events.
        shown.Card = SimulatedAdCard.Create(shown);
        Later(() => Displayed(shown));
    }

    /// <summary>
    /// Listeners hear Displayed before the revenue of the same ad.
    /// </summary>
    void Displayed(FullScreenAd shown)
    {
        var events = EventsOf(shown.Info.AdFormat);
        events.Displayed(shown.Info.AdUnitIdentifier, shown.Info);
        PayImpression(events, shown.Info);
    }

    void Hide(FullScreenAd shown)
    {
        // Freed before Hidden is raised, so a handler of Hidden can show the next ad straight
        // away.
        if (Showing == shown) Showing = null;
        EventsOf(shown.Info.AdFormat).Hidden(shown.Info.AdUnitIdentifier, shown.Info);
    }

    /// <summary>
    /// Revenue goes out twice: to the format's own listeners, then to ImpressionFeed, which
    /// attribution follows.
    /// </summary>
    void PayImpression(AdEvents events, AdInfo info)
    {
        events.RevenuePaid(info.AdUnitIdentifier, info);
        ImpressionFeed.Report(new ImpressionData(info.NetworkName, info.AdUnitIdentifier, info.Placement, info.AdFormat, info.Revenue));
    }

    // ---- what the card reports ----

    internal void CardRewarded(FullScreenAd shown)
    {
        // RewardPaid is set before the event is delivered, so the card can already read it. If the
        // ad is closed in the same frame, the queue still delivers the reward before Hidden.
        if (shown.RewardPaid || shown.Closed) return;
        shown.RewardPaid = true;
        Later(() => Rewarded.ReceivedReward(shown.Info.AdUnitIdentifier, shown.Reward, shown.Info));
    }

    internal void CardClicked(FullScreenAd shown)
    {
        if (shown.Closed) return;
        Later(() => EventsOf(shown.Info.AdFormat).Clicked(shown.Info.AdUnitIdentifier, shown.Info));
    }

    internal void CardClosed(FullScreenAd shown)
    {
        // A card can report its closing from the close button or from its destruction; this flag
        // keeps Hidden to one per ad.
        if (shown.Closed) return;
        shown.Closed = true;
        if (Showing == shown) Showing = null; // another ad may be shown from now on
        Later(() => EventsOf(shown.Info.AdFormat).Hidden(shown.Info.AdUnitIdentifier, shown.Info));
    }

    // ---- banner ----

    /// <summary>Makes the banner of a unit and starts loading it; it shows once <see cref="ShowBanner"/> asks.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        _requests.Add(new AdRequest(Now, "create", AdFormats.Banner, adUnitId));
        // An empty id wins over a missing initialisation: "" before initialisation gives
        // UnknownAdUnit here, whereas Load gives NotInitialized.
        if (!IsInitialized || adUnitId.Length == 0)
        {
            var error = new ErrorInfo(adUnitId.Length == 0 ? ErrorInfo.UnknownAdUnit : ErrorInfo.NotInitialized, "banner cannot be made");
            Later(() => Banner.LoadFailed(adUnitId, error));
            return;
        }
        // A repeated create raises no event and keeps the first position.
        if (_banners.ContainsKey(adUnitId)) return;
        var banner = new BannerState(adUnitId, position);
        _banners[adUnitId] = banner;
        SimulatedBannerView.Create(this, banner);
        StartBannerLoad(banner);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId is not null && _banners.TryGetValue(adUnitId, out var banner)) banner.BackgroundColor = color;
    }

    public void ShowBanner(string adUnitId)
    {
        _requests.Add(new AdRequest(Now, "show", AdFormats.Banner, adUnitId ?? ""));
        if (adUnitId is null || !_banners.TryGetValue(adUnitId, out var banner)) return;
        // Showing a banner that is already shown must not push its next refresh back.
        if (banner.Shown) return;
        banner.Shown = true;
        banner.NextRefreshAt = Now + AdNetworkSettings.BannerRefreshSeconds;
        // An ad that loaded while hidden is paid on its first showing; ImpressionPaid stops a
        // later hide and show from paying for it again.
        if (banner.Loaded && !banner.ImpressionPaid) PayBanner(banner);
    }

    public void HideBanner(string adUnitId)
    {
        _requests.Add(new AdRequest(Now, "hide", AdFormats.Banner, adUnitId ?? ""));
        if (adUnitId is null || !_banners.TryGetValue(adUnitId, out var banner)) return;
        banner.Shown = false;
        // Stops refreshes while hidden. A load in flight still finishes, and a banner without an
        // ad still retries through RetryAt.
        banner.NextRefreshAt = double.PositiveInfinity;
    }

    public BannerState? GetBanner(string adUnitId) =>
        adUnitId is not null && _banners.TryGetValue(adUnitId, out var b) ? b : null;

    /// <summary>
    /// The current ad and text stay in place until the new load succeeds, so a refresh never blanks
    /// the banner.
    /// </summary>
    void StartBannerLoad(BannerState banner)
    {
        if (banner.Loading) return;
        banner.Loading = true;
        banner.LoadWillFail = NextLoadFails();
        banner.LoadDoneAt = NextLoadDoneAt();
    }

    void PayBanner(BannerState banner)
    {
        // Set before listeners run, so a handler that hides and shows the banner does not pay
        // again.
        banner.ImpressionPaid = true;
        var ad = banner.Ad!;
        PayImpression(Banner, ad);
    }

    // ---- the frame ----

    public void OnFramePhase(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        var now = Now;
        if (_initializing && now >= _initializedAt)
        {
            // Both flags change before the event, so a handler may load ads at once.
            _initializing = false;
            IsInitialized = true;
            Log.Info("ads: network initialised");
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true));
        }
        // Iterates over a copy because handlers may load new unit ids, and adding to the
        // dictionary would break a live enumeration; the banners below are copied likewise.
        foreach (var unit in _units.Values.ToArray())
        {
            if (!unit.Loading || now < unit.LoadDoneAt) continue;
            // Cleared before the events, otherwise a handler that retries on LoadFailed would be
            // ignored as a load in flight.
            unit.Loading = false;
            var events = EventsOf(unit.Format);
            if (unit.LoadWillFail)
            {
                events.LoadFailed(unit.Id, new ErrorInfo(ErrorInfo.NoFill, "no fill"));
                continue;
            }
            // Creative is set before Ad, and Ad before Loaded: Show relies on a ready unit having
            // both, even from inside a Loaded handler.
            unit.Creative = PickCreative();
            unit.Ad = NewAd(unit.Id, unit.Format);
            events.Loaded(unit.Id, unit.Ad);
        }
        foreach (var banner in _banners.Values.ToArray()) TickBanner(banner, now);

        // Events queued before this frame; those queued by their handlers wait for the next one.
        for (var n = _pending.Count; n > 0; n--) _pending.Dequeue()();
    }

    void TickBanner(BannerState banner, double now)
    {
        if (!banner.Loading)
        {
            if (banner.Shown && now >= banner.NextRefreshAt)
            {
                // The interval runs from the start of the refresh, not from its end.
                banner.NextRefreshAt = now + AdNetworkSettings.BannerRefreshSeconds;
                StartBannerLoad(banner);
            }
            else if (!banner.Loaded && now >= banner.RetryAt)
            {
                StartBannerLoad(banner);
            }
        }
        // There is no return after starting a load above, so one without delay can finish in the
        // same call.
        if (!banner.Loading || now < banner.LoadDoneAt) return;
        banner.Loading = false;
        if (banner.LoadWillFail)
        {
            // A banner without an ad tries again at the refresh interval, shown or not.
            banner.RetryAt = now + AdNetworkSettings.BannerRefreshSeconds;
            Banner.LoadFailed(banner.AdUnitId, new ErrorInfo(ErrorInfo.NoFill, "no fill"));
            return;
        }
        banner.RetryAt = double.PositiveInfinity;
        var creative = PickCreative();
        banner.Ad = NewAd(banner.AdUnitId, AdFormats.Banner);
        banner.Text = creative.BannerLine;
        banner.Creative = creative;
        banner.Loaded = true;
        // Each refreshed ad earns its own impression: now if the banner is shown, otherwise at the
        // next ShowBanner.
        banner.ImpressionPaid = false;
        Banner.Loaded(banner.AdUnitId, banner.Ad);
        if (banner.Shown) PayBanner(banner);
    }

    /// <summary>
    /// The list must not be empty, or the index throws.
    /// </summary>
    AdCreative PickCreative() => AdCreatives.All[_random.Next(AdCreatives.All.Count)];

    AdInfo NewAd(string adUnitId, string format)
    {
        _adSerial++;
        var network = AdCreatives.NetworkNames[_random.Next(AdCreatives.NetworkNames.Count)];
        // Small made-up revenues, in dollars per impression.
        var (low, high) = format switch
        {
            AdFormats.Rewarded => (0.008, 0.025),
            AdFormats.Interstitial => (0.004, 0.012),
            _ => (0.0002, 0.001),
        };
        // A draw of 0.5 for a rewarded ad gives 0.008 + 0.5 * 0.017 = 0.0165.
        var revenue = Math.Round(low + _random.NextDouble() * (high - low), 6);
        return new AdInfo(adUnitId, format, network, "default", revenue);
    }

    /// <summary>
    /// First in, first out. The queue has no lock, so callers must be on the main thread.
    /// </summary>
    void Later(Action deliver) => _pending.Enqueue(deliver);

    /// <summary>
    /// A unit is empty, loading or holding an ad; Load never starts a load while an ad is held.
    /// </summary>
    sealed class Unit
    {
        public Unit(string id, string format)
        {
            Id = id;
            Format = format;
        }

        public readonly string Id;
        public readonly string Format;
        public bool Loading;
        public bool LoadWillFail;
        public double LoadDoneAt;
        public AdInfo? Ad;
        public AdCreative? Creative;
    }
}

/// <summary>An interstitial or rewarded ad on screen.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(SimulatedAdNetwork network, AdInfo info, AdCreative creative, bool isRewarded)
    {
        Network = network;
        Info = info;
        Creative = creative;
        IsRewarded = isRewarded;
    }

    public SimulatedAdNetwork Network { get; }
    public AdInfo Info { get; }
    public AdCreative Creative { get; }
    public bool IsRewarded { get; }
    public AdReward Reward { get; } = new("coins", 1);
    /// <summary>
    /// Null in Instant mode, where no card is made.
    /// </summary>
    public SimulatedAdCard? Card { get; internal set; }
    public bool RewardPaid { get; internal set; }
    public bool Closed { get; internal set; }
}
