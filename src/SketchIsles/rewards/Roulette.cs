using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;

namespace SketchIsles.Rewards;

public enum RouletteState
{
    Normal = 0,
    Good = 1,
    Special = 2,
}

/// <summary>One kind of prize: its colour, base coins, icon and rarity.</summary>
public sealed record RoulettePiecePattern(Color Color, int Amount, Sprite? Icon, RouletteState State);

/// <summary>What one piece of the wheel shows.</summary>
public sealed class RoulettePieceViewModel
{
    public Color Color;
    public string Label = "";
    public Sprite? Icon;
}

/// <summary>The wheel: pieces made from a template under the turning node.</summary>
public class Roulette : Behaviour
{
    public RectTransform? pieceParentTransform;
    public RoulettePiece? roulettePiecePref;
    [DontCopy] public bool IsInited;
    [DontCopy] public List<RoulettePiece> Pieces = new();

    /// <summary>The turning node's angle about the view axis, in degrees (counter-clockwise positive), not wrapped.</summary>
    [DontCopy] public float Angle;

    public void SetAngle(float degrees)
    {
        Angle = degrees;
        if (pieceParentTransform != null) pieceParentTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>Builds the pieces anew (earlier ones are removed): piece i covers the sector from 360/n·i to 360/n·(i+1) degrees.</summary>
    public void Init(List<RoulettePieceViewModel> vms)
    {
        IsInited = true;
        foreach (var old in Pieces)
            if (old) Destroy(old.gameObject);
        Pieces.Clear();
        if (roulettePiecePref == null || pieceParentTransform == null) return;
        int n = vms.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var piece = Instantiate(roulettePiecePref, pieceParentTransform);
            piece.gameObject.SetActive(true);
            if (piece.RouletteBgImage != null)
                piece.RouletteBgImage.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 360f / n * (i + 1) * MathF.PI / 180f);
            piece.Init(vms[i], 1f / n);
            Pieces.Add(piece);
        }
    }

    /// <summary>The piece under the pointer (at the top) for the wheel's current angle.</summary>
    public static int PieceAtPointer(float angle, int n)
    {
        if (n <= 0) return -1;
        float turned = ((-angle) % 360f + 360f) % 360f;
        return Math.Min(n - 1, (int)(turned / (360f / n)));
    }
}

/// <summary>One sector of the wheel with its icon and amount.</summary>
public class RoulettePiece : Behaviour
{
    public Image? RouletteBgImage;
    public Image? RewardIcon;
    public Text? RewardAmountText;
    /// <summary>The node that holds the icon and the text, turned into the middle of the sector.</summary>
    public RectTransform? LabelArm;

    public void Init(RoulettePieceViewModel vm, float fillAmount)
    {
        float half = -(fillAmount * 360f) / 2f * MathF.PI / 180f;
        if (LabelArm != null) LabelArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, half);
        if (RouletteBgImage != null)
        {
            RouletteBgImage.fillAmount = fillAmount;
            RouletteBgImage.color = vm.Color;
        }
        if (RewardIcon != null && vm.Icon != null) RewardIcon.sprite = vm.Icon;
        if (RewardAmountText != null) RewardAmountText.text = vm.Label;
    }
}

/// <summary>
/// The roulette: after the sliding button's rewarded ad, a wheel of coin prizes with one free spin, a second spin for
/// a second ad, and a close button two seconds after the first prize. The prize is drawn before the wheel turns.
/// </summary>
public class RouletteRewardManager : Behaviour
{
    public Roulette? _roulette;
    public GameObject? _roulettePanel;
    public Button? _spinBtn;
    public Button? _spin2ndBtn;
    public Button? _noTnxBtn;
    /// <summary>The line under the wheel: an invitation, then what the spin won.</summary>
    public Text? _resultTxt;
    /// <summary>Not wired: the prize reads the stored summed level (<see cref="LevelUpManager.SumLevel"/>), which needs no instance.</summary>
    public LevelUpManager? _levelUpManager;
    public DiamondAnimator? _coinAnimator;
    public RouletteRewardBtn? _rouletteBtn;
    public List<RoulettePiecePattern> _patterns = DefaultPatterns();
    /// <summary>For each piece of the wheel, in wheel order, its pattern's index.</summary>
    public List<int> _indexes = new() { 0, 1, 0, 2, 0, 1 };
    [DontCopy] public List<RoulettePieceViewModel>? _pieceVMs;
    [DontCopy] public List<RoulettePiecePattern>? _pieces;
    [DontCopy] Routine? _cor;
    [DontCopy] bool _spinning;
    [DontCopy] bool _wired;
    [DontCopy] Random? _ownRandom;

    /// <summary>Declared with the manager; no behaviour uses it.</summary>
    public readonly record struct RPPIndexWithRate(int Index, int RateAmount);

    public bool IsSpinning => _spinning;
    public bool IsOpen => _roulettePanel != null && _roulettePanel.activeSelf;

    /// <summary>Where spins draw their chances from: the run's bonus dice unless a test gives its own.</summary>
    public Random Random { get => _ownRandom ?? BonusRandom.Source(); set => _ownRandom = value; }


    /// <summary>The piece the last spin chose, and the angle it aimed at.</summary>
    [DontCopy] public int LastIndex = -1;
    [DontCopy] public int LastAngle;

    public static List<RoulettePiecePattern> DefaultPatterns() => new()
    {
        new(new Color(0f, 0f, 1f, 1f), 500, null, RouletteState.Normal),
        new(new Color(0f, 1f, 1f, 1f), 1000, null, RouletteState.Good),
        new(new Color(1f, 235f / 255f, 4f / 255f, 1f), 1500, null, RouletteState.Special),
    };

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        _spinBtn?.onClick.AddListener(Spin);
        _spin2ndBtn?.onClick.AddListener(Spin2nd);
        _noTnxBtn?.onClick.AddListener(Hide);
        if (_rouletteBtn != null) _rouletteBtn.OnTriggered += Show;
    }

    /// <summary>
    /// Takes patterns and wheel order from outside (remote tuning); refuses, with a log line, a wheel that has a
    /// piece without a valid pattern, or no Normal piece to fall back on, and keeps the built-in ones.
    /// </summary>
    public bool TrySetWheel(List<RoulettePiecePattern> patterns, List<int> indexes)
    {
        string? fault = null;
        if (patterns.Count == 0 || indexes.Count == 0) fault = "no pieces";
        else if (indexes.Any(i => i < 0 || i >= patterns.Count)) fault = "a piece names a pattern that does not exist";
        else if (patterns.Any(p => p.Amount <= 0)) fault = "a prize of zero or fewer coins";
        else if (!indexes.Any(i => patterns[i].State == RouletteState.Normal)) fault = "no Normal piece";
        if (fault != null)
        {
            Log.Warning($"RouletteRewardManager: wheel refused ({fault}); the built-in wheel stays");
            return false;
        }
        _patterns = patterns.ToList();
        _indexes = indexes.ToList();
        _pieceVMs = null;
        _pieces = null;
        return true;
    }

    public static int CalcRevenue(int baseAmt, int sumLevel)
    {
        float s = sumLevel;
        float amount = (s * s * 0.1f + 1f) * baseAmt;
        if (amount >= int.MaxValue) return int.MaxValue;
        if (amount <= int.MinValue) return int.MinValue;
        return (int)amount;
    }

    public int CalcRevenue(int baseAmt) => CalcRevenue(baseAmt, LevelUpManager.SumLevel);

    public void Show()
    {
        SetActive(_spinBtn, true);
        SetActive(_spin2ndBtn, false);
        SetActive(_noTnxBtn, false);
        if (_spinBtn != null) _spinBtn.interactable = true;
        if (_spin2ndBtn != null) _spin2ndBtn.interactable = true;
        if (_pieceVMs == null || _pieces == null)
        {
            _pieces = new();
            _pieceVMs = new();
            foreach (var entry in _indexes)
            {
                var pattern = _patterns[entry];
                _pieces.Add(pattern);
                _pieceVMs.Add(new RoulettePieceViewModel { Color = pattern.Color, Icon = pattern.Icon });
            }
        }
        for (int i = 0; i < _pieces.Count; i++)
            _pieceVMs[i].Label = AmountFormatter.LargeAmountString(CalcRevenue(_pieces[i].Amount)).ToLowerInvariant();
        if (_roulette != null)
        {
            _roulette.Init(_pieceVMs);
            _roulette.SetAngle(0f);
        }
        SetResult("Spin to win coins!");
        if (_roulettePanel != null) _roulettePanel.SetActive(true);
    }

    void SetResult(string text)
    {
        if (_resultTxt != null) _resultTxt.text = text;
    }

    public void Hide()
    {
        if (_spinning) return;
        if (_cor != null) StopRoutine(_cor);
        _cor = null;
        _rouletteBtn?.StartVisibleRoutine(false);
        if (_roulettePanel != null) _roulettePanel.SetActive(false);
    }

    /// <summary>The free spin.</summary>
    public void Spin()
    {
        if (_spinning) return;
        Play(amount =>
        {
            PlayRewardAnimation(amount);
            TotalCoinObserver.Singleton?.Earn(amount, CoinSource.Roulette);
            SetActive(_spin2ndBtn, true);
            _cor = DelayFunc(ShowNoTnxBtn, 2f);
        });
    }

    /// <summary>The second spin, for a rewarded ad; without the reward the panel keeps its button.</summary>
    public void Spin2nd()
    {
        if (_spinning) return;
        SetActive(_noTnxBtn, false);
        if (_cor != null) StopRoutine(_cor);
        _cor = null;
        var integrator = RewardIntegrator.Singleton;
        if (integrator == null || !integrator) return;
        integrator.ShowReward(() =>
        {
            if (_spinning || !IsOpen) return;
            if (_cor != null) StopRoutine(_cor);
            _cor = null;
            SetActive(_noTnxBtn, false);
            SetActive(_spin2ndBtn, false);
            Play(amount =>
            {
                PlayRewardAnimation(amount);
                TotalCoinObserver.Singleton?.Earn(amount, CoinSource.Roulette);
                _cor = DelayFunc(Hide, 2f);
            });
        });
        // the ad may not come (none ready, closed early): the close button comes back so the panel can be left
        _cor = DelayFunc(ShowNoTnxBtn, 2f);
    }

    public void ShowNoTnxBtn() => SetActive(_noTnxBtn, true);

    /// <summary>Chances of Special, Good and Normal pieces, out of their sum (1, 3 and 6 of 10).</summary>
    public float[] _rates = { 1f, 3f, 6f };

    /// <summary>Takes chances from a "special,good,normal" text; zero, negative or unreadable ones are refused with a log line.</summary>
    public bool TrySetRates(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',');
        var rates = new float[3];
        bool ok = parts.Length == 3;
        for (int i = 0; ok && i < 3; i++)
            ok = float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out rates[i])
                 && rates[i] > 0f && float.IsFinite(rates[i]);
        if (!ok)
        {
            Log.Warning($"RouletteRewardManager: prize chances \"{text}\" refused (three positive numbers are needed); the built-in ones stay");
            return false;
        }
        _rates = rates;
        return true;
    }

    void ReadRemoteRates()
    {
        var remote = RemoteConfigDataStore.Instance;
        if (remote == null || !Object.IsAlive(remote)) return;
        var text = remote.RoulettePieceRates.Value;
        if (!string.IsNullOrWhiteSpace(text) && text != _remoteRatesSeen)
        {
            _remoteRatesSeen = text;
            TrySetRates(text);
        }
    }

    [DontCopy] string? _remoteRatesSeen;

    /// <summary>A draw in 0..10 for the chances: below 1 Special, below 4 Good, else Normal (scaled from the rates).</summary>
    public double DrawR()
    {
        float sum = _rates[0] + _rates[1] + _rates[2];
        double u = Random.NextDouble() * sum;
        // map onto the 0..10 scale of the rarity rule
        if (u < _rates[0]) return u / _rates[0];
        if (u < _rates[0] + _rates[1]) return 1.0 + 3.0 * (u - _rates[0]) / _rates[1];
        return 4.0 + 6.0 * (u - _rates[0] - _rates[1]) / _rates[2];
    }

    /// <summary>Draws the piece by rarity: Special below 1 of 10, Good below 4, else Normal; any piece when a kind is missing.</summary>
    public int ChoosePiece(double r)
    {
        var pieces = _pieces ?? _indexes.Select(i => _patterns[i]).ToList();
        List<RoulettePiecePattern> Of(RouletteState s) => pieces.Where(p => p.State == s).ToList();
        List<RoulettePiecePattern> candidates;
        if (r < 1 && Of(RouletteState.Special).Count > 0) candidates = Of(RouletteState.Special);
        else if (r < 4 && Of(RouletteState.Good).Count > 0) candidates = Of(RouletteState.Good);
        else candidates = Of(RouletteState.Normal);
        // a wheel without Normal pieces still has something to land on
        if (candidates.Count == 0) candidates = pieces;
        if (candidates.Count == 0) return -1;
        var pick = candidates[Random.Next(candidates.Count)];
        return pieces.IndexOf(pick);
    }

    /// <summary>Spins to a piece drawn in advance and reports its prize when the wheel stops.</summary>
    public void Play(Action<int> onStop)
    {
        if (_spinning) return;
        if (_pieces == null || _pieces.Count == 0) return;
        SetActive(_spinBtn, false);
        int n = _pieces.Count;
        ReadRemoteRates();
        int index = ChoosePiece(DrawR());
        if (index < 0) return;
        int d = 360 / n;
        int lo = index * d + 5, hi = (index + 1) * d - 5;
        int e = hi > lo ? Random.Next(lo, hi) : index * d + d / 2;
        LastIndex = index;
        LastAngle = e;
        _spinning = true;
        var wheel = _roulette;
        float angle = wheel != null ? wheel.Angle : 0f;
        void Set(float a)
        {
            angle = a;
            wheel?.SetAngle(a);
        }
        float start = angle;
        float wrapped = start - ((start % 360f) + 360f) % 360f;
        int prize = CalcRevenue(_pieces[index].Amount);
        SetResult("Good luck!");
        DOTween.Sequence()
            .Append(DOTween.To(() => angle, Set, start - 360f, 1f).SetEase(Ease.InCubic))
            .Append(DOTween.To(() => angle, Set, start - 720f, 0.3f).SetEase(Ease.Linear))
            .Append(DOTween.To(() => angle, Set, start - 1080f, 0.3f).SetEase(Ease.Linear))
            .Append(DOTween.To(() => angle, Set, wrapped - 1080f - (e + 360f), 2f).SetEase(Ease.OutCubic))
            .OnComplete(() =>
            {
                // land on exactly the aimed angle, whatever the last frame's rounding
                Set(wrapped - 1080f - (e + 360f));
                _spinning = false;
                SetResult(AmountFormatter.WonText(prize));
                onStop(prize);
            });
    }

    public void PlayRewardAnimation(int amt)
    {
        if (_coinAnimator == null || !_coinAnimator) return;
        var at = _roulettePanel != null && _roulettePanel.transform is RectTransform rt ? rt.GetScreenRect().center : Vector2.Zero;
        _coinAnimator.PlayAnimationAtScreenPoint(at, 10, amt);
    }

    public Routine DelayFunc(Action func, float delay) => StartRoutine(Delay(func, delay));

    static IEnumerator Delay(Action func, float delay)
    {
        yield return new WaitForSeconds(delay);
        func();
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}

/// <summary>The roulette's button: slides in at the screen edge for a minute every two minutes with a draining ring.</summary>
public class RouletteRewardBtn : SlidingButton
{
    public Button? _triggerBtn;
    public float _timeScale;

    public RouletteRewardBtn() => _hideSec = 120f;

    public event Action OnTriggered = delegate { };

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (_rectTransform != null) _showX = _rectTransform.anchoredPosition.X;
        SetX(_hideX);
        _triggerBtn?.onClick.AddListener(OnPressed);
        StartVisibleRoutine(true);
    }

    [DontCopy] bool _held;

    public void StartVisibleRoutine(bool isFirst)
    {
        _held = false;
        if (_visibleCor != null) StopRoutine(_visibleCor);
        if (_animator != null) _animator.speed = 1f;
        // hidden (the heads-up display is away): the cycle starts again when the button is shown
        _visibleCor = isActiveAndEnabled ? StartRoutine(VisibleRoutine(isFirst)) : null;
    }

    protected override void OnEnable()
    {
        if (_started && !_held && _visibleCor is not { IsRunning: true }) _visibleCor = StartRoutine(VisibleRoutine(false));
    }

    IEnumerator VisibleRoutine(bool isFirst) =>
        BoostButtonMotion.SlideCycle(SetX, SetFill, _hideX, _showX, _showAnimDuration, _hideSec, _showSec, isFirst);

    void OnPressed()
    {
        var integrator = RewardIntegrator.Singleton;
        if (integrator == null || !integrator) return;
        integrator.ShowReward(() =>
        {
            HoldShown();
            _held = true;
            OnTriggered();
        });
    }
}

/// <summary>Where the bonuses draw their chances (prizes, the character on a gift); a run may make it repeatable.</summary>
public static class BonusRandom
{
    sealed class Slot { public Func<Random> Source = () => Random.Shared; }

    public static Func<Random> Source
    {
        get => RunLocal<Slot>.Value.Source;
        set => RunLocal<Slot>.Value.Source = value ?? (() => Random.Shared);
    }
}
