using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// Coins for time away. The moment is stored at every pause, at the claim and every few seconds while the game runs,
/// so a kill or a crash never turns play into time away; coming back after more than 10 seconds opens the claim
/// panel with an amount from the time away, the area's summed level and the remote rate, or twice that for a
/// rewarded ad. While an ad is on screen the pause and resume it causes are not time away. A stored moment ahead of
/// the clock (a clock set back) pays nothing and is replaced by now.
/// </summary>
public class OfflineRewardManager : Behaviour
{
    /// <summary>The ad manager, handed by the scene part.</summary>
    [DontCopy] public IAdManager? _ads;
    /// <summary>Where the doubled reward is reported, handed by the scene part.</summary>
    public EventSender? _analytics;
    /// <summary>Where this pays in, handed by its scene part.</summary>
    public TotalCoinObserver? _wallet;
    public const string END_TIME_KEY = "END_TIME_v2";
    public const string NoMoment = "NULL";
    /// <summary>Seconds away below which (inclusive) nothing is offered.</summary>
    public const int MinLeavingSeconds = 10;
    /// <summary>Seconds of the clock between two stores of the moment while the game runs.</summary>
    public const int KeepCurrentSeconds = 5;

    public static OfflineRewardManager? Singleton { get => SingletonSlot.Get<OfflineRewardManager>(); set => SingletonSlot.Set(value); }

    public LevelUpManager? _levelUpManager;
    public HasRewardView? _hasRewardView;
    /// <summary>Plays the coins' flight to the counter on a claim.</summary>
    public DiamondAnimator? _coinAnimator;

    /// <summary>True from the start of an ad request until its ad is gone or the panel pays; pauses are ignored meanwhile.</summary>
    [DontCopy] public bool IsAdShowing;

    [DontCopy] List<ILevelUpSeries>? _series;
    [DontCopy] bool _needShow;
    [DontCopy] bool _subscribed;
    [DontCopy] bool _adSubscribed;
    [DontCopy] int _framesWithoutAd;
    /// <summary>The time away of this start or resume has been looked at; until then the stored moment stays.</summary>
    [DontCopy] bool _awayMeasured;
    [DontCopy] bool _paused;
    [DontCopy] DateTime? _storedAt;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy()
    {
        if (Singleton == this) SetEndTime();
        SingletonSlot.Release(this);
    }

    /// <summary>Connects to the level-up manager and the panel; the scene calls it before the level-up manager starts.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_levelUpManager != null)
        {
            _levelUpManager.OnInit += _ =>
            {
                RebuildSeries();
                if (_needShow) ShowOfflineRewardView();
            };
            _levelUpManager.OnLevelUp += _ => RebuildSeries();
            if (_levelUpManager.IsInited) RebuildSeries();
        }
        if (_hasRewardView != null)
        {
            _hasRewardView.OnClaim += Claim;
            _hasRewardView.OnClickRewardBtn += ClaimDouble;
        }
    }

    /// <summary>Marks every ad request of the rewarded-ad flow and clears the mark when an ad is dismissed.</summary>
    public void SubscribeAds(RewardIntegrator? integrator, IAdManager? adManager)
    {
        if (integrator != null) integrator.BeforeShowReward += () => IsAdShowing = true;
        if (adManager != null && !_adSubscribed)
        {
            _adSubscribed = true;
            adManager.AddOnRewardedAdDismissedEventListener((_, _) => IsAdShowing = false, 0);
            adManager.AddOnInterstitialDismissedEventListener((_, _) => IsAdShowing = false);
        }
    }

    protected override void Start()
    {
        if (Singleton != this) return;
        Subscribe();
        if (!_adSubscribed) SubscribeAds(null, _ads ?? IAdManager.Instance);
        if (_series != null) ShowOfflineRewardView();
        else _needShow = true;
    }

    protected override void Update()
    {
        KeepMomentCurrent();
        // A request that ends without putting an ad on screen (nothing ready, interstitials off) must not leave the
        // mark behind, or every later pause would go unrecorded. Two quiet frames in a row: the ad break hands over
        // to its interstitial within one.
        if (!IsAdShowing || AdOnScreen())
        {
            _framesWithoutAd = 0;
            return;
        }
        if (++_framesWithoutAd >= 2)
        {
            IsAdShowing = false;
            _framesWithoutAd = 0;
        }
    }

    /// <summary>
    /// Stores the moment every few seconds of play. Not while the panel is up or waits its turn behind another one
    /// (a kill then keeps the reward for the next start), nor before the time away was measured, nor while paused.
    /// </summary>
    void KeepMomentCurrent()
    {
        if (Singleton != this || !_awayMeasured || _paused) return;
        var now = GameClock.UtcNow;
        if (_storedAt is { } at && (now - at).Duration() < TimeSpan.FromSeconds(KeepCurrentSeconds)) return;
        if (IsPanelOpen || ModalPanel.IsUp(_hasRewardView?.gameObject)) return;
        SetEndTime();
    }

    bool AdOnScreen()
    {
        var ads = _ads ?? IAdManager.Instance;
        if (ads != null && ads.IsShowingVideoAd) return true;
        return PopUpAdBreak.Instance is { IsOpen: true };
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Singleton != this || IsAdShowing) return;
        _paused = paused;
        if (paused)
        {
            // the time away of the coming resume is still to be measured: nothing may store a later moment first
            _awayMeasured = false;
            SetEndTime();
            if (Remote?.IsAllOfflinePush.Value == true) ScheduleAmountNotifications();
        }
        else if (_series != null) ShowOfflineRewardView();
        else _needShow = true;
    }

    /// <summary>
    /// One notification per regular call-back time, six minutes before it, telling what the time away has earned by
    /// then (the notification manager schedules its own texts only when this is off).
    /// </summary>
    void ScheduleAmountNotifications()
    {
        var notifications = NotificationManager.Singleton;
        if (notifications == null) return;
        var hours = notifications.TimeList;
        var contents = notifications.Contents;
        for (int i = 0; i < hours.Count && i < contents.Count; i++)
        {
            int h = hours[i];
            int amount = CalcAmount((int)Math.Min(int.MaxValue, h * 3600L));
            var title = AmountTitlePrefix + amount.ToString(CultureInfo.InvariantCulture) + AmountTitleSuffix;
            notifications.DoNotification(h - 1, 60 - NotificationManager._decrease, title, contents[i].Body);
        }
    }

    public const string AmountTitlePrefix = "💰WOW💰【You earned ";
    public const string AmountTitleSuffix = "❗️❗️】💵";

    static RemoteConfigDataStore? Remote => RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r : null;

    void RebuildSeries()
    {
        if (_levelUpManager == null) return;
        _series = _levelUpManager.DM.CurrentStage.SelectMany(island => island.Values).ToList();
    }

    // ---- the amount ----

    /// <summary>The offline amount for <paramref name="leaving"/> seconds away.</summary>
    public int CalcAmount(int leaving)
    {
        if (_levelUpManager == null) return 0;
        var dm = _levelUpManager.DM;
        int sum = 0;
        foreach (var island in dm.CurrentStage)
            foreach (var series in island.Values)
                sum += series.CurrentLevel;
        var remote = Remote;
        return CalcAmount(RateFor(dm.AlreadyReachedIslandCountWithCurrentStage, remote), sum, leaving, remote?.OfflineRewardLimitTime.Value ?? 24);
    }

    /// <summary>The remote rate for the number of islands reached in the area.</summary>
    public static float RateFor(int reachedIslands, RemoteConfigDataStore? remote) => reachedIslands switch
    {
        3 => remote?.OfflineRewardRate3.Value ?? 2f,
        4 => remote?.OfflineRewardRate4.Value ?? 3f,
        5 => remote?.OfflineRewardRate5.Value ?? 4f,
        _ => remote?.OfflineRewardRate.Value ?? 1f,
    };

    /// <summary>
    /// 1 % of rate × summed level per second away, in 32-bit floats truncated to whole coins, at least 100 seconds'
    /// worth and at most <paramref name="limitHours"/> hours' worth.
    /// </summary>
    public static int CalcAmount(float rate, int sumLevel, int leaving, int limitHours)
    {
        float v = rate * sumLevel;
        if (v == 0f) return 0;
        int earned = Truncate(v * leaving * 0.01f);
        int cap = Truncate(v * (limitHours * 3600) * 0.01f);
        int floor = Truncate(v * 100 * 0.01f);
        return Math.Max(floor, Math.Min(earned, cap));
    }

    /// <summary>Toward zero, saturating at the int range (a huge rate must not wrap to a negative amount).</summary>
    static int Truncate(float f)
    {
        if (float.IsNaN(f)) return 0;
        if (f >= int.MaxValue) return int.MaxValue;
        if (f <= int.MinValue) return int.MinValue;
        return (int)f;
    }

    // ---- the stored moment ----

    /// <summary>Whole seconds since the last stored pause; 0 when none is stored or it cannot be read.</summary>
    public int GetLeavingSeconds()
    {
        if (ReadEndTime() is not { } end) return 0;
        long seconds = (GameClock.UtcNow.Ticks - end.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>The stored pause moment in UTC, or null when absent or damaged.</summary>
    public static DateTime? ReadEndTime()
    {
        var text = Prefs.GetString(END_TIME_KEY, NoMoment);
        if (text == NoMoment || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed)) return null;
        try
        {
            var at = DateTime.FromBinary(packed);
            return at.Kind == DateTimeKind.Local ? at.ToUniversalTime() : at;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public void SetEndTime()
    {
        var now = GameClock.UtcNow;
        Prefs.SetString(END_TIME_KEY, now.ToBinary().ToString(CultureInfo.InvariantCulture));
        _storedAt = now;
    }

    // ---- the panel ----

    public bool IsPanelOpen => _hasRewardView != null && _hasRewardView.gameObject.activeSelf;

    public void ShowOfflineRewardView()
    {
        _awayMeasured = true;
        int leaving = GetLeavingSeconds();
        if (leaving < 0)
        {
            // The clock went back: nothing for the gap, and the time away counts from now on.
            Log.Info($"OfflineRewardManager: the stored moment lies {-(long)leaving} s ahead of the clock; nothing offered, counting from now");
            SetEndTime();
            return;
        }
        int amount = CalcAmount(leaving);
        if (leaving <= MinLeavingSeconds || amount <= 0 || _hasRewardView == null) return;
        _hasRewardView.SetRewardAmount(amount);
        _hasRewardView.gameObject.SetActive(true);
    }

    void Claim(int amount)
    {
        if (!IsPanelOpen) return;
        Pay(amount);
        IsAdShowing = false;
    }

    void ClaimDouble(int amount)
    {
        if (!IsPanelOpen) return;
        IsAdShowing = true;
        var integrator = RewardIntegrator.Singleton;
        if (integrator == null) return;
        integrator.ShowReward(() =>
        {
            if (!IsPanelOpen) return;
            Pay(amount * 2);
            IsAdShowing = false;
            _analytics?.PostOnOffline2xRwd();
        });
    }

    void Pay(int amount)
    {
        // the coins and the moment they were paid up to, together
        Prefs.Batch(() =>
        {
            TotalCoinObserver.Of(_wallet, nameof(OfflineRewardManager)).Earn(amount, CoinSource.Offline);
            SetEndTime();
        });
        if (_hasRewardView != null) _hasRewardView.gameObject.SetActive(false);
        if (_coinAnimator != null && _coinAnimator)
        {
            // from the middle of the screen, where the panel was
            if (_coinAnimator.From != null) _coinAnimator.From.localPosition = System.Numerics.Vector3.Zero;
            _coinAnimator.PlayAnimation(10, amount);
        }
    }
}
