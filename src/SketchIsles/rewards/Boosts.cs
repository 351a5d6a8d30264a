using System.Collections;
using System.Globalization;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// One timed boost bought with a rewarded ad: its trigger button, a countdown of real seconds (text and bar) and the
/// start and end events that what the boost does hangs on.
/// </summary>
public class PowerUpRewardManager : Behaviour, Stage.IRevenueBoost
{
    public Button? _triggerBtn;
    public GameObject? _activeBg;
    public AnimatedProgressbar? _progressBar;
    public Text? _countText;
    /// <summary>Boost length in real seconds.</summary>
    public int _durationSec = 600;
    /// <summary>
    /// Where a running boost is kept (its start on the clock and its length), so one the player paid for goes on
    /// after a restart or a crash with the real time it has left; empty keeps nothing.
    /// </summary>
    public string _saveKey = "";

    public event Action OnTrigger = delegate { };
    public event Action OnEndActive = delegate { };

    [DontCopy] bool _isActive;
    [DontCopy] Routine? _activeCountDownTimer;
    [DontCopy] bool _wired;

    public bool IsActive => _isActive;

    /// <summary>Whole seconds left while active.</summary>
    [DontCopy] public int Remaining;

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        _triggerBtn?.onClick.AddListener(RequestBoost);
        if (_activeBg != null) _activeBg.SetActive(false);
        if (_progressBar != null) _progressBar.gameObject.SetActive(false);
        // a frame later, once what the boost does has subscribed to its start
        if (Stored() is { } stored) StartRoutine(ResumeNextFrame(stored.Start, stored.Duration));
    }

    IEnumerator ResumeNextFrame(DateTime start, int duration)
    {
        yield return null;
        if (_isActive) yield break;
        Begin(duration, start);
        if (isActiveAndEnabled) _activeCountDownTimer = StartRoutine(CountDown());
    }

    /// <summary>The stored running boost, if it has real time left.</summary>
    (DateTime Start, int Duration)? Stored()
    {
        if (string.IsNullOrEmpty(_saveKey) || !Prefs.HasKey(_saveKey)) return null;
        var parts = Prefs.GetString(_saveKey).Split(' ');
        if (parts.Length == 2 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var duration)
            && ticks > 0 && ticks <= DateTime.MaxValue.Ticks && duration > 0)
        {
            var start = new DateTime(ticks, DateTimeKind.Utc);
            var now = GameClock.UtcNow;
            // a clock set back before the start counts from now: the boost keeps its whole length, never more
            if (now < start) start = now;
            if ((now - start).TotalSeconds < duration) return (start, duration);
        }
        Prefs.DeleteKey(_saveKey);
        return null;
    }

    /// <summary>The trigger button: a rewarded ad, and the boost when it pays.</summary>
    public void RequestBoost()
    {
        if (_isActive) return;
        var integrator = RewardIntegrator.Singleton;
        if (integrator == null || !integrator) return;
        integrator.ShowReward(OnReward);
    }

    /// <summary>The ad paid: start the boost unless it already runs.</summary>
    public void OnReward()
    {
        if (_isActive) return;
        if (_activeCountDownTimer != null) StopRoutine(_activeCountDownTimer);
        // an ad that pays while the button is hidden starts the boost; its countdown runs once it is shown
        if (isActiveAndEnabled) _activeCountDownTimer = StartRoutine(ActiveCountDownTimer(_durationSec));
        else Begin(_durationSec, GameClock.UtcNow);
    }

    /// <summary>
    /// The countdown. It reads the clock rather than counting frames or game seconds, so a doubled (or stopped) game
    /// speed never changes how long a boost lasts.
    /// </summary>
    public IEnumerator ActiveCountDownTimer(int duration)
    {
        Begin(duration, GameClock.UtcNow);
        yield return CountDown();
    }

    void Begin(int duration, DateTime startUtc)
    {
        OnTrigger();
        _isActive = true;
        _duration = duration;
        _startUtc = startUtc;
        _elapsed = Math.Max(0, (GameClock.UtcNow - startUtc).TotalSeconds);
        Remaining = Math.Max(1, duration - (int)Math.Floor(_elapsed + 1e-6));
        Save();
        if (_activeBg != null) _activeBg.SetActive(true);
        if (_progressBar != null) _progressBar.gameObject.SetActive(true);
        if (_triggerBtn != null) _triggerBtn.interactable = false;
        SetProgress(Remaining, duration);
    }

    /// <summary>Stores the running boost's start and length, so a restart goes on from where it was.</summary>
    void Save()
    {
        if (!string.IsNullOrEmpty(_saveKey))
            Prefs.SetString(_saveKey, _startUtc.Ticks.ToString(CultureInfo.InvariantCulture) + " " + _duration.ToString(CultureInfo.InvariantCulture));
    }

    [DontCopy] DateTime _startUtc;
    [DontCopy] int _duration;
    [DontCopy] double _elapsed;

    /// <summary>Counts from the moment the boost started, so a countdown that was held (its button hidden) goes on where the clock says.</summary>
    IEnumerator CountDown()
    {
        int count = Remaining;
        while (count > 0)
        {
            yield return null;
            // a clock set back neither lengthens the boost nor ends it: it goes on from where it was
            var now = GameClock.UtcNow;
            double seen = (now - _startUtc).TotalSeconds;
            if (seen < _elapsed)
            {
                // stored too, or a restart would read a start ahead of the clock and give the whole length again
                _startUtc = now - TimeSpan.FromSeconds(_elapsed);
                Save();
            }
            else _elapsed = seen;
            int next = Math.Max(0, _duration - (int)Math.Floor(_elapsed + 1e-6));
            if (next == count) continue;
            count = next;
            Remaining = count;
            SetProgress(count, _duration);
        }
        _isActive = false;
        _activeCountDownTimer = null;
        if (!string.IsNullOrEmpty(_saveKey)) Prefs.DeleteKey(_saveKey);
        if (_activeBg != null) _activeBg.SetActive(false);
        if (_progressBar != null) _progressBar.gameObject.SetActive(false);
        if (_triggerBtn != null) _triggerBtn.interactable = true;
        OnEndActive();
    }

    // Routines end while their object is hidden (the heads-up display goes away during the next-area sequence);
    // a running boost picks its countdown up again when it comes back.
    protected override void OnEnable()
    {
        if (_isActive && _activeCountDownTimer is not { IsRunning: true }) _activeCountDownTimer = StartRoutine(CountDown());
    }

    public void SetProgress(int count, int max)
    {
        if (_countText != null) _countText.text = CountdownText(count);
        if (_progressBar != null) _progressBar.FillAmount = max > 0 ? (float)count / max : 0f;
    }

    /// <summary>"10m00s" under an hour; an hour or more also shows the hours ("1h30m00s").</summary>
    public static string CountdownText(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}h{1:00}m{2:00}s", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}m{1:00}s", m, s);
    }
}

/// <summary>The in and out moves of a boost button: slides in at the screen edge (or grows), stays, leaves.</summary>
public static class BoostButtonMotion
{
    /// <summary>The slide-in curve: from the hidden to the shown position as t goes from 0 to 1.</summary>
    public static float SlideX(float t, float hideX, float showX)
    {
        float c = MathF.Cos(MathF.PI * t);
        return c * hideX + Mathf.Clamp01(t) * (showX - c * hideX);
    }

    /// <summary>
    /// The endless in/out cycle of a sliding button, on real time: hidden (for <paramref name="hideSec"/> first,
    /// unless this is the first show), slides in over <paramref name="slideSec"/>, stays <paramref name="showSec"/>
    /// while its ring drains, then hides again.
    /// </summary>
    public static IEnumerator SlideCycle(Action<float> setX, Action<float> setFill, float hideX, float showX,
        float slideSec, float hideSec, float showSec, bool firstShow)
    {
        setX(hideX);
        if (!firstShow) yield return new WaitForSecondsRealtime(hideSec);
        while (true)
        {
            float start = Time.unscaledTime;
            while (Time.unscaledTime - start < slideSec)
            {
                setX(SlideX(slideSec > 0 ? (Time.unscaledTime - start) / slideSec : 1f, hideX, showX));
                yield return null;
            }
            setX(showX);
            start = Time.unscaledTime;
            while (Time.unscaledTime - start < showSec)
            {
                setFill(1f - (Time.unscaledTime - start) / showSec);
                yield return null;
            }
            setX(hideX);
            setFill(1f);
            yield return new WaitForSecondsRealtime(hideSec);
        }
    }
}

/// <summary>The speed boost's button: it doubles the game speed while its boost runs.</summary>
public class SpeedUpRewardBtn : SlidingButton
{
    public PowerUpRewardManager? _powerUpRewardManager;
    /// <summary>The time scale when the boost started.</summary>
    [DontCopy] public float _timeScale = 1f;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (_rectTransform != null)
        {
            _showX = _rectTransform.anchoredPosition.X;
            SetX(_hideX);
        }
        if (_powerUpRewardManager != null)
        {
            _powerUpRewardManager.OnTrigger += OnTrigger;
            _powerUpRewardManager.OnEndActive += OnEndActive;
        }
        _visibleCor = StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, true));
    }

    /// <summary>The endless in/out cycle, on real time.</summary>
    public IEnumerator VisibleRoutine(float showAnimDuration, float hideTime, float showTime, bool firstShow) =>
        BoostButtonMotion.SlideCycle(SetX, SetFill, _hideX, _showX, showAnimDuration, hideTime, showTime, firstShow);

    protected override void OnEnable()
    {
        if (_started && _powerUpRewardManager is { IsActive: false } && _visibleCor is not { IsRunning: true })
            _visibleCor = StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, false));
    }

    void OnTrigger()
    {
        _timeScale = Time.timeScale;
        TimeScaleController.SpeedBoostActive = true;
        HoldShown();
    }

    void OnEndActive()
    {
        // the scale comes from what is active now, not from the copy saved at the start
        TimeScaleController.SpeedBoostActive = false;
        if (_animator != null) _animator.speed = 1f;
        if (_visibleCor != null) StopRoutine(_visibleCor);
        _visibleCor = isActiveAndEnabled ? StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, false)) : null;
    }
}

/// <summary>The auto-tap boost's button: presses the tap-and-get button four times a second while its boost runs.</summary>
public class AutoTapRewardBtn : Behaviour
{
    public RectTransform? _rectTransform;
    public PowerUpRewardManager? _powerUpRewardManager;
    public float _hideX = 120f;
    public float _showAnimDuration = 1f;
    public float _showSec = 60f;
    public float _hideSec = 60f;
    public UIAnimator? _animator;
    public Image? _showLimitImage;
    public TapAndGetGrassBtn? _tapBtn;
    public GameObject? _adIcon;
    /// <summary>Seconds between two automatic taps.</summary>
    public float _tapInterval = 0.25f;
    [DontCopy] Routine? _visibleCor;
    [DontCopy] Routine? _autoTapCor;
    [DontCopy] bool _started;

    public bool IsShown => _rectTransform != null && _rectTransform.localScale.X >= 0.999f;
    public bool IsTapping => _autoTapCor is { IsRunning: true };

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (_powerUpRewardManager != null)
        {
            _powerUpRewardManager.OnTrigger += OnTrigger;
            _powerUpRewardManager.OnEndActive += OnEndActive;
        }
        _visibleCor = StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, true));
        _animator?.Play("Scaling");
    }

    void SetScale(float s)
    {
        if (_rectTransform != null) _rectTransform.localScale = new Vector3(s, s, s <= 0f ? 1f : s);
    }

    /// <summary>The endless in/out cycle on real time; this button grows in rather than sliding.</summary>
    public IEnumerator VisibleRoutine(float showAnimDuration, float hideTime, float showTime, bool firstShow)
    {
        SetScale(0f);
        if (!firstShow) yield return new WaitForSecondsRealtime(hideTime);
        while (true)
        {
            float start = Time.unscaledTime;
            while (Time.unscaledTime - start <= showAnimDuration)
            {
                float t = showAnimDuration > 0 ? (Time.unscaledTime - start) / showAnimDuration : 1f;
                SetScale(Mathf.Clamp01(t));
                yield return null;
            }
            SetScale(1f);
            yield return new WaitForSecondsRealtime(showTime);
            SetScale(0f);
            yield return new WaitForSecondsRealtime(hideTime);
        }
    }

    protected override void OnEnable()
    {
        if (!_started || _powerUpRewardManager == null) return;
        if (_powerUpRewardManager.IsActive)
        {
            if (_autoTapCor is not { IsRunning: true }) _autoTapCor = StartRoutine(AutoTapRoutine());
        }
        else if (_visibleCor is not { IsRunning: true }) _visibleCor = StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, false));
    }

    /// <summary>Taps on a fixed real-time beat, so a slow frame does not lose taps.</summary>
    public IEnumerator AutoTapRoutine()
    {
        double next = Time.unscaledTimeAsDouble + _tapInterval;
        while (true)
        {
            yield return null;
            int guard = 0;
            while (Time.unscaledTimeAsDouble + 1e-6 >= next && guard++ < 8)
            {
                next += _tapInterval;
                _tapBtn?.Tap();
            }
            // after a long stall (the app away) start the beat afresh rather than tap a burst
            if (Time.unscaledTimeAsDouble >= next) next = Time.unscaledTimeAsDouble + _tapInterval;
        }
    }

    void OnTrigger()
    {
        if (_visibleCor != null) StopRoutine(_visibleCor);
        _visibleCor = null;
        SetScale(1f);
        if (_autoTapCor != null) StopRoutine(_autoTapCor);
        _autoTapCor = isActiveAndEnabled ? StartRoutine(AutoTapRoutine()) : null;
        if (_animator != null)
        {
            _animator.speed = 1f;
            _animator.Play("Scaling");
            _animator.speed = 0f;
        }
        if (_adIcon != null) _adIcon.SetActive(false);
    }

    void OnEndActive()
    {
        if (_animator != null) _animator.speed = 1f;
        if (_visibleCor != null) StopRoutine(_visibleCor);
        _visibleCor = isActiveAndEnabled ? StartRoutine(VisibleRoutine(_showAnimDuration, _hideSec, _showSec, false)) : null;
        if (_autoTapCor != null) StopRoutine(_autoTapCor);
        _autoTapCor = null;
        if (_adIcon != null) _adIcon.SetActive(true);
    }
}

/// <summary>A button the player may tap at any time for a few coins, shown as grass.</summary>
public class TapAndGetGrassBtn : Behaviour, Stage.IMagnificationDisplay
{
    /// <summary>The interstitial gift, handed by the scene part when the scene has one.</summary>
    public InterstitialGiftManager? _interstitialGift;
    /// <summary>The haptics, handed by the scene part.</summary>
    public TapticActiveManager? _haptics;
    /// <summary>Where this pays in, handed by its scene part.</summary>
    public TotalCoinObserver? _wallet;
    public Canvas? m_canvas;
    public DiamondAnimator? _grassAnimator;
    public UIAnimator? _buttonAnimator;
    public Button? _button;
    public Text? _amountText;
    public int _amount = 1;
    public Vector3 _offset = new(-0.05f, 0, 0);
    [DontCopy] public Vector3 _position;
    [DontCopy] public Vector3 _rPos;
    [DontCopy] RectTransform? _rT;
    [DontCopy] bool _started;

    public int Amount => _amount;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        var remote = RemoteConfigDataStore.Instance;
        ApplyActive();
        if (remote != null && Object.IsAlive(remote)) remote.OnFetched += ApplyActive;
        _rT = _button != null ? _button.transform as RectTransform : transform as RectTransform;
        _button?.onClick.AddListener(OnPressed);
    }

    void ApplyActive()
    {
        var remote = RemoteConfigDataStore.Instance;
        bool on = remote == null || !Object.IsAlive(remote) || remote.IsTapAndGetActive.Value;
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
    }

    void OnPressed()
    {
        Tap();
        if (_haptics != null) _haptics.Impact();
        if (SoundManager.Singleton is { } sound && sound) sound.PlayTapSE();
        else UISounds.Tap();
        var remote = RemoteConfigDataStore.Instance;
        if (remote != null && Object.IsAlive(remote) && remote.TapAndGetInterstitial.Value)
            _interstitialGift?.ShowInterstitialIfNeed();
    }

    /// <summary>One tap: the grass burst from the button and its coins.</summary>
    public void Tap()
    {
        var rt = _rT ?? transform as RectTransform;
        var screen = rt != null ? rt.GetScreenRect().center : Vector2.Zero;
        _rPos = new Vector3(screen.X, screen.Y, 0) + _offset;
        _position = _rPos;
        if (_grassAnimator != null && _grassAnimator) _grassAnimator.PlayAnimationAtScreenPoint(new Vector2(_rPos.X, _rPos.Y), 1, _amount);
        if (_buttonAnimator != null && _buttonAnimator.isActiveAndEnabled) _buttonAnimator.Play("Pressed");
        TotalCoinObserver.Of(_wallet, nameof(TapAndGetGrassBtn)).Earn(_amount, CoinSource.Boosts);
    }

    public void SetAmount(int amount)
    {
        _amount = amount;
        if (_amountText != null) _amountText.text = "+" + amount.ToString(CultureInfo.InvariantCulture) + " grass";
    }
}
