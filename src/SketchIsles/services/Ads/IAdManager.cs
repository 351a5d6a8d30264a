/*
 * Decides when ads may load and show, and leaves the SDK calls to abstract members. Start lets
 * only the surviving singleton run Initialize; the subclass then calls the Initialize...Ads
 * methods, which attach event handlers and request the first ads. The subclass routes SDK events
 * to the On... handlers, which clear _IsShowingVideoAd where an ad has ended and schedule or
 * request the next load. ShowInterstitial and ShowReward check readiness and raise that flag
 * before handing over to the SDK. The visibility switches are stored in Prefs, with copies in
 * fields.
 */
using System.Collections;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>
/// The game's rules for advertisements: when an ad counts as showable, the persisted banner and interstitial
/// switches, reload and retry timing, and the show calls other parts use. A subclass binds them to an ad SDK.
/// Retry waits are in real time, so a sped-up or stopped game clock does not change the SDK's pace.
/// </summary>
public abstract class IAdManager : SingletonComponent<IAdManager>
{
    /// <summary>
    /// Raised only by ShowInterstitial and ShowReward. A new way for an ad to end must lower it
    /// too, or IsShowingVideoAd stays true.
    /// </summary>
    protected bool _IsShowingVideoAd;

    public const string BANNER_VISIBLE = "BANNER_VISIBLE";
    /// <summary>
    /// Interstitials have two stored switches. This one is only read here, and 0 blocks them
    /// outright; INTER_VISIBLE2 is the one that the IsInterVisible setter writes.
    /// </summary>
    public const string INTER_VISIBLE = "INTER_VISIBLE";
    public const string INTER_VISIBLE2 = "INTER_VISIBLE2";

    /// <summary>
    /// Tells whether the field below already holds the stored value. After the first read the
    /// getter no longer consults Prefs, so change the banner switch through the property; a direct
    /// Prefs write would go unnoticed by this instance.
    /// </summary>
    private bool _IsAlreadyInitedBannerVisible;
    private bool _IsBannerVisible = true;
    private bool _IsAlreadyInitedInterVisible;
    private bool _IsInterVisible = true;

    // ---- the SDK binding ----

    public abstract AdUnits AndroidAdUnits { get; }
    public abstract AdUnits IOSAdUnits { get; }
    public abstract void Initialize();
    public abstract bool IsInterstitialReady();
    protected abstract void _ShowInterstitial();
    protected abstract void _InitializeInterstitialAds();
    protected abstract void _LoadInterstitial();

    public virtual void OnInterstitialLoadedEvent(object? sender, object? args) { }

    /// <summary>
    /// Waits a fixed 3 real seconds after a failed load, then goes through LoadInterstitial, which
    /// checks again that a unit exists.
    /// </summary>
    public virtual void OnInterstitialFailedEvent(object? sender, object? args) => StartRoutine(AfterRealSeconds(3f, LoadInterstitial));

    public virtual void OnInterstitialFailedToDisplayEvent(object? sender, object? args)
    {
        _IsShowingVideoAd = false;
        if (HasInterstitial) _LoadInterstitial();
    }

    public virtual void OnInterstitialDismissedEvent(object? sender, object? args)
    {
        _IsShowingVideoAd = false;
        // The ad just shown is used up, so the next one is requested at once, without the pause
        // that follows a failed load.
        if (HasInterstitial) _LoadInterstitial();
    }

    public abstract void AddOnInterstitialLoadedEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialFailedEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialFailedToDisplayEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialDismissedEventListener(Action<object?, object?> listener);

    protected abstract void _InitializeRewardedAds();
    protected abstract void _LoadRewardedAd(int index);
    protected abstract void _LoadRewardedAd(string adUnitId);
    public abstract bool IsRewardedAdReady(int index);
    public abstract void ShowRewardedAd(int index);

    public virtual void OnRewardedAdLoadedEvent(string adUnitId, object? args) { }

    public virtual void OnRewardedAdFailedEvent(string adUnitId, object? args) => StartRoutine(LoadRewardedAdEnum(adUnitId, 3f));

    public virtual void OnRewardedAdFailedToDisplayEvent(string adUnitId, object? args)
    {
        _IsShowingVideoAd = false;
        // A delay of 0 still waits one frame, so the reload starts outside the SDK's own event
        // call.
        StartRoutine(LoadRewardedAdEnum(adUnitId, 0f));
    }

    public virtual void OnRewardedAdDisplayedEvent(string adUnitId, object? args) { }

    public virtual void OnRewardedAdClickedEvent(string adUnitId, object? args) { }

    public virtual void OnRewardedAdDismissedEvent(string adUnitId, object? args)
    {
        _IsShowingVideoAd = false;
        StartRoutine(LoadRewardedAdEnum(adUnitId, 0f));
    }

    /// <summary>
    /// The reward lowers the flag without waiting for the dismissal, and starts no reload; that is
    /// left to the dismissal handler.
    /// </summary>
    public virtual void OnRewardedAdReceivedRewardEvent(string adUnitId, object? args) => _IsShowingVideoAd = false;

    public abstract void AddOnRewardedAdLoadedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdFailedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdFailedToDisplayEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdDisplayedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdClickedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdDismissedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdReceivedRewardEventListener(Action<object?, object?> listener, int index);

    public abstract void ShowBannerAd();
    public abstract void HideBannerAd();
    protected abstract void _InitializeBannerAds();

    public virtual void OnBannerAdLoadedEvent(object? sender, object? args) { }
    public virtual void OnBannerAdFailedToLoadEvent(object? sender, object? args) { }
    public virtual void OnBannerAdOpenedEvent(object? sender, object? args) { }
    public virtual void OnBannerAdClosedEvent(object? sender, object? args) { }

    public abstract void AddOnBannerAdLoadedEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdFailedToLoadEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdOpenedEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdClosedEventListener(Action<object?, object?> listener);

    // ---- the rules ----

    public string? InterstitialAdUnitId => AndroidAdUnits.Interstitial;
    public List<string?>? RewardedAdUnitIds => AndroidAdUnits.Rewards;
    public string? BannerAdUnitId => AndroidAdUnits.Banner;

    public bool HasInterstitial => AndroidAdUnits.HasInterstitial;
    public bool HasRewared(int index) => AndroidAdUnits.HasRewared(index);
    public bool HasBanner => AndroidAdUnits.HasBanner;

    /// <summary>True from a show call until the ad is dismissed, fails to display, or (rewarded) pays.</summary>
    public bool IsShowingVideoAd => _IsShowingVideoAd;

    /// <summary>
    /// Only answers whether an interstitial could be shown now. The unit check comes first, so the
    /// SDK is not asked about a missing id.
    /// </summary>
    public bool IsShowInterstitial() => HasInterstitial && IsInterstitialReady() && IsInterVisible;

    /// <summary>Shows the interstitial when one can be shown; otherwise runs <paramref name="actionForDebug"/> at once.</summary>
    public void ShowInterstitial(Action? actionIfAdNotInited, Action? actionForDebug)
    {
        if (!IsShowInterstitial())
        {
            actionForDebug?.Invoke();
            return;
        }
        // Raised before the SDK call: if the SDK reports a display failure from inside that call,
        // the handler's false must be the last write.
        _IsShowingVideoAd = true;
        _ShowInterstitial();
    }

    /// <summary>Shows the rewarded ad of a slot when it is ready; otherwise runs <paramref name="actionIfAdNotInited"/> at once.</summary>
    public void ShowReward(Action? actionIfAdNotInited, Action? actionForDebug, int index)
    {
        if (!IsRewardedAdReady(index))
        {
            actionIfAdNotInited?.Invoke();
            return;
        }
        _IsShowingVideoAd = true;
        ShowRewardedAd(index);
    }

    public void InitializeInterstitialAds()
    {
        if (!HasInterstitial) return;
        // Handlers are attached before the first load, so its result cannot be missed.
        _InitializeInterstitialAds();
        _LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (HasInterstitial) _LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        // A list that is null or empty ends here. A list holding only empty ids passes, but
        // LoadRewardedAd then skips each of them.
        if (RewardedAdUnitIds is not { Count: > 0 }) return;
        _InitializeRewardedAds();
        LoadRewardedAd();
    }

    /// <summary>Loads every rewarded slot that has a unit.</summary>
    public void LoadRewardedAd()
    {
        var ids = RewardedAdUnitIds;
        if (ids is null) return;
        // Empty slots are skipped, not removed, so indexes keep their meaning: with ids "a", "",
        // "c", slots 0 and 2 are loaded.
        for (var i = 0; i < ids.Count; i++)
            if (HasRewared(i)) _LoadRewardedAd(i);
    }

    public IEnumerator LoadRewardedAdEnum(string adUnitId, float delay)
    {
        // A positive delay is counted in real seconds; zero or less means the next frame. Only the
        // given unit is reloaded, not the other slots.
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        else yield return null;
        _LoadRewardedAd(adUnitId);
    }

    protected static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    /// <summary>Shows the banner when there is one and the player has not switched it off; shows it again after every reload.</summary>
    public void ShowBanner()
    {
        if (!HasBanner || !IsBannerVisible) return;
        ShowBannerAd();
        AddOnBannerAdLoadedEventListener((_, _) =>
        {
            // The switch is read again at each load, so a banner that reloads after the player
            // turned it off does not come back.
            if (IsBannerVisible) ShowBannerAd();
        });
    }

    public void InitializeBannerAds()
    {
        if (HasBanner) _InitializeBannerAds();
    }

    public void ChangeBannerVisible(bool isVisible)
    {
        // Stored before the SDK call, so a load event raised during ShowBannerAd already sees the
        // new choice.
        IsBannerVisible = isVisible;
        if (isVisible) ShowBannerAd();
        else HideBannerAd();
    }

    public void ChangeInterstitialVisible(bool isVisible) => IsInterVisible = isVisible;

    public bool IsBannerVisible
    {
        get
        {
            if (!_IsAlreadyInitedBannerVisible)
            {
                // A player with no stored value gets 1, so the banner starts out visible. Only
                // exactly 1 counts as on.
                _IsBannerVisible = Prefs.GetInt(BANNER_VISIBLE, 1) == 1;
                _IsAlreadyInitedBannerVisible = true;
            }
            return _IsBannerVisible;
        }
        set
        {
            Prefs.SetInt(BANNER_VISIBLE, value ? 1 : 0);
            _IsBannerVisible = value;
            _IsAlreadyInitedBannerVisible = true;
        }
    }

    public bool IsInterVisible
    {
        get
        {
            // This key is read on every call and wins over the cached switch: with INTER_VISIBLE
            // at 0 and INTER_VISIBLE2 at 1 the result is false, and setting the property to true
            // does not change that.
            if (Prefs.GetInt(INTER_VISIBLE, 1) == 0) return false;
            if (!_IsAlreadyInitedInterVisible)
            {
                _IsInterVisible = Prefs.GetInt(INTER_VISIBLE2, 1) == 1;
                _IsAlreadyInitedInterVisible = true;
            }
            return _IsInterVisible;
        }
        set
        {
            Prefs.SetInt(INTER_VISIBLE2, value ? 1 : 0);
            _IsInterVisible = value;
            _IsAlreadyInitedInterVisible = true;
        }
    }

    // ---- lifecycle ----

    protected override void Start()
    {
        base.Start();
        if (Instance != this) return; // a duplicate on its way out
        // Only the registered instance may get here. A second manager would attach its own
        // handlers to the same SDK, and each event would then trigger two reloads.
        Initialize();
        DontDestroyOnLoad(gameObject);
        Log.Info("Start IAdManager");
    }
}
