using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// Decides when an interstitial is offered (by the remote timing scheme and interval) and pays a small gift after
/// it. The only place interstitial timing is decided; the ad itself goes through the rewarded-ad flow.
/// </summary>
public class InterstitialGiftManager : Behaviour
{
    public static InterstitialGiftManager? Singleton { get => SingletonSlot.Get<InterstitialGiftManager>(); set => SingletonSlot.Set(value); }

    public GiftWithCharacterPanel? _giftPanelBefore;
    public GetGiftPanel? _giftPanelAfter;
    public CharacterSeriesManager? _charaSeriesManager;
    public LevelUpManager? _levelUpManager;
    /// <summary>Told that an ad is about to show, so the pause it may cause is not paid as time away.</summary>
    public OfflineRewardManager? _offlineRewardManager;
    /// <summary>The coin burst played from the gift when it is collected.</summary>
    public DiamondAnimator? _coinAnimator;
    /// <summary>While any of these is active no interstitial is offered at a moment of the game.</summary>
    public List<GameObject> _invalidGOs = new();
    /// <summary>Test mode: a 10-second interval, and the timer runs from the first character.</summary>
    public bool forDebug;
    /// <summary>Real seconds (since the run began) of the last timer restart.</summary>
    [DontCopy] public float _startWaitingTime;
    public float spanSec = 60f;
    [DontCopy] public bool _isRunning;
    [DontCopy] bool _subscribed;
    [DontCopy] bool _requested;

    public bool IsRunning => _isRunning;

    public float SpanSec
    {
        get
        {
            if (forDebug) return spanSec;
            var remote = RemoteConfigDataStore.Instance;
            return remote != null && Object.IsAlive(remote) ? remote.InterstitialInterval.Value : 60f;
        }
    }

    static int TimingPattern
    {
        get
        {
            var remote = RemoteConfigDataStore.Instance;
            return remote != null && Object.IsAlive(remote) ? remote.InstTimingPattern.Value : 1;
        }
    }

    static int AmountPattern
    {
        get
        {
            var remote = RemoteConfigDataStore.Instance;
            return remote != null && Object.IsAlive(remote) ? remote.InstAmountPattern.Value : 1;
        }
    }

    static float Now => (float)RealTime.Seconds;

    /// <summary>Seconds since the last restart of the timer.</summary>
    public float Waited => Now - _startWaitingTime;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    /// <summary>Connects to the character and level-up events; the scene calls it before they announce anything.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_charaSeriesManager != null)
        {
            _charaSeriesManager.OnInitHumanLineDatas += lines => _isRunning = forDebug || lines.Count > 1;
            _charaSeriesManager.OnLevelUp += _ =>
            {
                _isRunning = forDebug || DrawingCount() > 1;
                if (TimingPattern == 2) ShowInterstitialIfNeed();
            };
        }
        if (_levelUpManager != null)
            _levelUpManager.OnLevelUp += _ =>
            {
                if (TimingPattern == 2) ShowInterstitialIfNeed();
            };
    }

    protected override void Start()
    {
        if (Singleton != this) return;
        if (forDebug) spanSec = 10f;
        Subscribe();
        _giftPanelBefore?.Clickable?.onClick.AddListener(OnBeforePanelTapped);
        _giftPanelAfter?.Clickable?.onClick.AddListener(OnGiftCollected);
        if (_giftPanelAfter != null) _giftPanelAfter.gameObject.SetActive(false);
        ResetTimer();
    }

    int DrawingCount() => _charaSeriesManager != null ? _charaSeriesManager.HumanDatas.Count : 0;

    void OnBeforePanelTapped()
    {
        // a second tap while the ad break is up must not queue a second interstitial
        if (_requested) return;
        _requested = true;
        _isRunning = false;
        var offline = _offlineRewardManager ?? OfflineRewardManager.Singleton;
        if (offline != null && offline) offline.IsAdShowing = true;
        RequestInterstitial(ShowPanelAfter);
    }

    void OnGiftCollected()
    {
        if (_giftPanelAfter == null || !_giftPanelAfter.gameObject.activeSelf) return;
        _giftPanelAfter.gameObject.SetActive(false);
        ResetTimer();
        TotalCoinObserver.Singleton?.Earn(_giftPanelAfter.Amount, CoinSource.InterstitialGift);
        GiftBurst.Play(_coinAnimator, _giftPanelAfter);
    }

    static void RequestInterstitial(Action after)
    {
        var integrator = RewardIntegrator.Singleton;
        if (integrator != null && integrator) integrator.ShowInterstitial(after);
        else after();
    }

    public void ResetTimer()
    {
        _startWaitingTime = Now;
        _requested = false;
        if (_giftPanelBefore != null) ModalPanel.Hide(_giftPanelBefore.gameObject);
        _isRunning = true;
    }

    public void ShowInterstitialIfNeed() => ShowInterstitialIfNeed(ShowPanelAfter);

    /// <summary>Offers an interstitial when one is due; otherwise nothing happens and <paramref name="after"/> does not run.</summary>
    public void ShowInterstitialIfNeed(Action after)
    {
        if (Waited < SpanSec) return;
        if (!_isRunning) return;
        if (!TutorialManager.GetFirstCharacterMakeEnd()) return;
        if (!IsValid()) return;
        _isRunning = false;
        RequestInterstitial(after);
    }

    /// <summary>An interstitial without any timing check; <paramref name="after"/> always runs.</summary>
    public void ShowInterstitial(Action after)
    {
        _isRunning = false;
        RequestInterstitial(after);
    }

    public void ShowInterstitial() => ShowInterstitial(ShowPanelAfter);

    public void Stop() => _isRunning = false;

    public bool IsValid()
    {
        foreach (var go in _invalidGOs)
            if (go != null && go && go.activeInHierarchy) return false;
        return true;
    }

    /// <summary>The gift after the interstitial, by the remote amount scheme.</summary>
    public void ShowPanelAfter()
    {
        _requested = false;
        int amount = GiftAmount(SummedLevel(), AmountPattern);
        if (_giftPanelAfter != null) _giftPanelAfter.SetAmount(amount);
        if (_giftPanelBefore != null) ModalPanel.Hide(_giftPanelBefore.gameObject);
        if (_giftPanelAfter != null) _giftPanelAfter.gameObject.SetActive(true);
    }

    /// <summary>The levels of every series of every island of the shown area; 1 when there is nothing (or no manager).</summary>
    public int SummedLevel()
    {
        if (_levelUpManager == null || _levelUpManager._stagesDMContainer == null) return 1;
        var dm = _levelUpManager._stagesDMContainer.Model;
        if (dm == null) return 1;
        long sum = 0;
        foreach (var island in dm.CurrentStage)
            foreach (var series in island.Values)
                sum += series.CurrentLevel;
        return sum <= 0 ? 1 : (int)Math.Min(sum, int.MaxValue);
    }

    public static int GiftAmount(int summedLevel, int pattern) => pattern switch
    {
        2 => (int)Math.Min((long)summedLevel * 100, int.MaxValue),
        3 => 50,
        _ => 100,
    };

    protected override void Update()
    {
        if (TimingPattern != 3) return;
        foreach (var touch in Input.touches)
        {
            if (touch.phase != TouchPhase.Began) continue;
            var events = EventSystem.current;
            if (events != null && events.IsPointerOverInterface(touch.position)) continue;
            ShowInterstitialIfNeed();
            return;
        }
    }

    protected override void FixedUpdate()
    {
        if (TimingPattern != 1 || !_isRunning) return;
        if (Waited < SpanSec) return;
        // shown, or waiting until the panel over the game closes
        if (_giftPanelBefore == null || ModalPanel.IsUp(_giftPanelBefore.gameObject)) return;
        var drawings = _charaSeriesManager?.DM?.CurrentStageHumanDatas;
        if (drawings == null || drawings.Count == 0) return;
        var pick = drawings[BonusRandom.Source().Next(drawings.Count)];
        _giftPanelBefore.SetCharacter(pick.Id, pick.AsList(), _charaSeriesManager);
        _giftPanelBefore.gameObject.SetActive(true);
    }
}

/// <summary>The coin burst of a gift panel.</summary>
public static class GiftBurst
{
    /// <summary>The coin burst from where the panel stands.</summary>
    public static void Play(DiamondAnimator? animator, GetGiftPanel panel)
    {
        if (animator == null || !animator || panel.transform is not RectTransform rt) return;
        animator.PlayAnimationAtScreenPoint(rt.GetScreenRect().center, 10, panel.Amount);
    }
}

/// <summary>The gift offer that shows one of the player's drawn characters; tapping it shows the interstitial.</summary>
public class GiftWithCharacterPanel : Behaviour
{
    /// <summary>The picture slot of the capture this panel asks for (kept apart from every character id).</summary>
    public const int ICON_SLOT = int.MinValue;

    public HumanCreator? _humanCreator;
    public CharacterCapture? _capture;
    public Human? _human;
    public Button? _button;
    /// <summary>Where the character's picture shows.</summary>
    public RawImage? _picture;
    [DontCopy] bool _listening;

    public Button? Clickable => _button;

    /// <summary>Shows the drawing: its ready icon when the character list has one, else a fresh picture from the capture.</summary>
    public void SetCharacter(int id, List<List<Vector3>> lines, CharacterSeriesManager? series = null)
    {
        if (series != null && series._iconRTs.TryGetValue(id, out var icon) && icon != null)
        {
            if (_picture != null) _picture.texture = icon;
            return;
        }
        SetCharacter(lines);
    }

    public void SetCharacter(List<List<Vector3>> lines)
    {
        if (_capture == null) return;
        if (!_listening)
        {
            _listening = true;
            _capture.OnCreateTexture += (slot, picture) =>
            {
                if (slot == ICON_SLOT && _picture != null) _picture.texture = picture;
            };
        }
        _capture.CreateCharaIconTexture(ICON_SLOT, lines);
    }
}
