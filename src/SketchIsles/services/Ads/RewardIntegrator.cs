using System.Collections;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>
/// The one way to show ads. <see cref="ShowReward"/> runs its action only once the player has earned the reward;
/// <see cref="ShowInterstitial"/> shows the ad break and an interstitial, then always runs its action. At most
/// one request waits at a time; a new request replaces the waiting one.
/// </summary>
public class RewardIntegrator : Behaviour
{
    /// <summary>The ad manager, handed by the scene part.</summary>
    [DontCopy] public IAdManager? _ads;
    /// <summary>The current scene's interstitial gift, handed by the ads part at every composition.</summary>
    [DontCopy] public Rewards.InterstitialGiftManager? _interstitialGift;
    public static RewardIntegrator? Singleton { get => SingletonSlot.Get<RewardIntegrator>(); set => SingletonSlot.Set(value); }

    private bool _receivedRwd;
    private bool _receivedInst;

    /// <summary>The interstitial failed to display after the ad break; the game goes on as after a dismissal.</summary>
    private bool _failedInst;

    [DontCopy] private Routine? _subscriber;

    /// <summary>Raised before every rewarded and every interstitial request.</summary>
    public Action BeforeShowReward = () => { };

    /// <summary>A request is waiting for its ad.</summary>
    public bool IsWaiting => _subscriber is { IsRunning: true };

    IAdManager? AdManager => _ads ?? IAdManager.Instance;

    /// <summary>
    /// The flow a component was handed by its scene part; one made outside a composed scene uses the run's. Never
    /// silently none: an ad asked for with no flow at all fails.
    /// </summary>
    public static RewardIntegrator Of(RewardIntegrator? handed, string who) =>
        handed != null && Object.IsAlive(handed) ? handed
        : Singleton is { } run && Object.IsAlive(run) ? run
        : throw new InvalidOperationException($"{who} has no rewarded-ad flow");

    protected override void Awake()
    {
        base.Awake();
        if (!SingletonSlot.Claim(this)) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        base.Start();
        if (Singleton != this) return;
        var adManager = AdManager;
        if (adManager is null)
        {
            Log.Warning(nameof(RewardIntegrator) + ": no ad manager; no ad will show");
            return;
        }
        adManager.AddOnRewardedAdReceivedRewardEventListener((_, _) => _receivedRwd = true, 0);
        adManager.AddOnInterstitialDismissedEventListener((_, _) => _receivedInst = true);
        adManager.AddOnRewardedAdReceivedRewardEventListener((_, _) => ResetInterstitialGiftTimer(), 0);
        adManager.AddOnRewardedAdDisplayedEventListener((_, _) => ResetInterstitialGiftTimer(), 0);
        adManager.AddOnRewardedAdDismissedEventListener((_, _) => ResetInterstitialGiftTimer(), 0);
        adManager.AddOnInterstitialFailedToDisplayEventListener((_, _) => _failedInst = true);
    }

    // watching a rewarded ad restarts the interstitial gift's interval
    void ResetInterstitialGiftTimer()
    {
        if (_interstitialGift != null && Object.IsAlive(_interstitialGift)) _interstitialGift.ResetTimer();
    }

    protected override void OnDestroy()
    {
        SingletonSlot.Release(this);
        base.OnDestroy();
    }

    /// <summary>Requests a rewarded ad; <paramref name="onReceivedReward"/> runs once, only when the reward is earned.</summary>
    public void ShowReward(Action onReceivedReward)
    {
        BeforeShowReward();
        if (_subscriber is not null) StopRoutine(_subscriber);
        Wait(RewardRoutine(onReceivedReward));
    }

    /// <summary>Shows the ad break and an interstitial when one can be shown; <paramref name="onReceivedInterstitial"/> runs afterwards in every case.</summary>
    public void ShowInterstitial(Action onReceivedInterstitial)
    {
        BeforeShowReward();
        if (_subscriber is not null) StopRoutine(_subscriber);
        Wait(InterstitialRoutine(onReceivedInterstitial));
    }

    void Wait(IEnumerator routine)
    {
        _subscriber = null;
        var started = StartRoutine(routine);
        // A routine that ended within the call may have started the next request from its action; keep that one.
        if (started.IsRunning) _subscriber = started;
    }

    IEnumerator RewardRoutine(Action onReceivedReward)
    {
        _receivedRwd = false;
        AdManager?.ShowReward(() => { }, onReceivedReward, 0);
        while (!_receivedRwd) yield return null;
        _receivedRwd = false;
        _subscriber = null;
        onReceivedReward();
    }

    IEnumerator InterstitialRoutine(Action onReceivedInterstitial)
    {
        var isShowingAdBreak = true;
        var adManager = AdManager;
        if (adManager is null || !adManager.IsShowInterstitial())
        {
            _subscriber = null;
            onReceivedInterstitial();
            yield break;
        }
        var popUp = PopUpAdBreak.Instance;
        if (popUp is not null)
        {
            popUp.onClosed = () => isShowingAdBreak = false;
            popUp.Open();
            while (isShowingAdBreak) yield return null;
        }

        _receivedInst = false;
        _failedInst = false;
        var ranAtOnce = false;
        void RunAtOnce()
        {
            ranAtOnce = true;
            onReceivedInterstitial();
        }
        adManager = AdManager;
        if (adManager is null)
        {
            _subscriber = null;
            onReceivedInterstitial();
            yield break;
        }
        adManager.ShowInterstitial(RunAtOnce, RunAtOnce);
        if (ranAtOnce)
        {
            // Could no longer be shown: the action has run; a later dismissal must not run it again.
            _subscriber = null;
            yield break;
        }
        while (!_receivedInst && !_failedInst) yield return null;
        _receivedInst = false;
        _failedInst = false;
        _subscriber = null;
        onReceivedInterstitial();
    }
}
