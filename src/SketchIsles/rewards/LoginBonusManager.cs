using System.Collections;
using System.Globalization;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Rewards;

/// <summary>
/// The seven-step login bonus: on the first start of a new calendar day a panel offers the next unclaimed day's
/// coins (twice as many with an ad). The very first day only starts the count; days count per claim.
/// </summary>
public class LoginBonusManager : Behaviour
{
    public const string DAY_KEY = "LoginBonusDay";
    public const string LAST_DAY_KEY = "LoginBonusLastDay";
    /// <summary>The full local date of the last count, beside the day of the month, so a date a month later is a new day.</summary>
    public const string LAST_DATE_KEY = "LoginBonusLastDate";
    const string DateFormat = "yyyy-MM-dd";

    public LoginBonusUI? _loginBonusUI;
    /// <summary>The coin burst played from the panel when a day is claimed.</summary>
    public DiamondAnimator? _coinAnimator;
    public List<int> amounts = new() { 100, 100, 100, 1000, 500, 500, 2000 };
    public bool _isDebug;
    public int _debugDay;
    /// <summary>Seconds of game time between the claim and the panel closing.</summary>
    public float _claimCloseDelay = 1f;
    [DontCopy] bool _started;

    /// <summary>The panel was offered at this start.</summary>
    public bool Offered { get; private set; }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (_loginBonusUI != null) _loginBonusUI.OnClaim += OnClaimed;
        if (_isDebug)
        {
            if (_debugDay <= 0 || _debugDay > amounts.Count) return;
            Open(_debugDay);
            return;
        }
        if (!IsNewDay()) return;
        int count = GetDayCount();
        if (count == 0)
        {
            AddDayCount();
            return;
        }
        // every day entry claimed: nothing more to offer
        if (count > amounts.Count || (_loginBonusUI != null && count > _loginBonusUI.DayCount)) return;
        Open(count);
    }

    void Open(int day)
    {
        if (_loginBonusUI == null) return;
        _loginBonusUI.InitView(amounts, day);
        _loginBonusUI.gameObject.SetActive(true);
        Offered = true;
    }

    void OnClaimed(int amount)
    {
        // the coins and the counted day, together: a kill between them must not pay the day again
        Prefs.Batch(() =>
        {
            TotalCoinObserver.Singleton?.Earn(amount, CoinSource.LoginBonus);
            AddDayCount();
        });
        if (_coinAnimator != null && _coinAnimator && _loginBonusUI != null && _loginBonusUI._claimBtn != null)
            _coinAnimator.PlayAnimationAtScreenPoint(((RectTransform)_loginBonusUI._claimBtn.transform).GetScreenRect().center, 10, amount);
        StartRoutine(_ClaimDelay(_claimCloseDelay));
    }

    public IEnumerator _ClaimDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_loginBonusUI != null) _loginBonusUI.gameObject.SetActive(false);
    }

    static DateTime Today => GameClock.Now.Date;

    /// <summary>
    /// A local date later than the one last counted. A clock set back, moved back and forth, or a time zone
    /// further west offers nothing until the calendar passes that date.
    /// </summary>
    public bool IsNewDay()
    {
        var last = GetEndDate();
        // the full date when stored; the day of the month alone for counts stored before it was kept
        if (last is { } date) return Today > date;
        return Today.Day != GetEndDay();
    }

    /// <summary>Counted bonus days; a stored count below zero reads as none.</summary>
    public static int GetDayCount()
    {
        int count = Prefs.GetInt(DAY_KEY, 0);
        return count < 0 ? 0 : count;
    }

    public void AddDayCount()
    {
        int count = GetDayCount();
        if (count < int.MaxValue) Prefs.SetInt(DAY_KEY, count + 1);
        SetEndDay();
    }

    public static void SetEndDay()
    {
        var today = Today;
        Prefs.SetInt(LAST_DAY_KEY, today.Day);
        Prefs.SetString(LAST_DATE_KEY, today.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>The stored day of the month; anything outside 1..31 reads as the default −1.</summary>
    public static int GetEndDay()
    {
        int day = Prefs.GetInt(LAST_DAY_KEY, -1);
        return day is >= 1 and <= 31 ? day : -1;
    }

    public static DateTime? GetEndDate()
    {
        if (!Prefs.HasKey(LAST_DATE_KEY)) return null;
        return DateTime.TryParseExact(Prefs.GetString(LAST_DATE_KEY, ""), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.Date
            : null;
    }
}

/// <summary>The login bonus panel: one entry per bonus day, a claim button and a claim-twice-with-an-ad button.</summary>
public class LoginBonusUI : Behaviour
{
    public List<LoginBonusDayUI> _days = new();
    public Button? _claimBtn;
    public Button? _rewardBtn;
    public event Action<int> OnClaim = delegate { };
    [DontCopy] public int _day;
    [DontCopy] public List<int> _dayAmounts = new();
    [DontCopy] bool _wired;
    [DontCopy] bool _claimed;

    public int DayCount => _days.Count;

    protected override void Start() => Wire();

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        _claimBtn?.onClick.AddListener(() => _OnClaim(_day - 1, 1));
        _rewardBtn?.onClick.AddListener(() =>
        {
            if (_claimed) return;
            var integrator = RewardIntegrator.Singleton;
            if (integrator == null || !integrator) return;
            integrator.ShowReward(() => _OnClaim(_day - 1, 2));
        });
    }

    public void InitView(List<int> dayAmounts, int dayCount)
    {
        Wire();
        _dayAmounts = dayAmounts.ToList();
        _day = dayCount;
        _claimed = false;
        SetInteractable(true);
        int index = dayCount - 1;
        for (int i = 0; i < _days.Count; i++)
        {
            int amount = i < dayAmounts.Count ? dayAmounts[i] : 0;
            _days[i].InitView(amount, i < index, i == index);
        }
        if (index >= 0 && index < _days.Count) _days[index].transform.SetAsLastSibling();
    }

    public void _OnClaim(int index, int amountRate)
    {
        // one claim per showing: a tap after the ad, or the ad after a tap, pays nothing more
        if (_claimed) return;
        if (index < 0 || index >= _dayAmounts.Count) return;
        _claimed = true;
        if (index < _days.Count) _days[index].PlayCheckAnimation();
        int a = _dayAmounts[index];
        long paid = (long)amountRate * a;
        int amount = (int)Math.Clamp(paid, int.MinValue, int.MaxValue);
        if (amountRate != 1 && index < _days.Count) _days[index].SetAmount(amount);
        SetInteractable(false);
        OnClaim(amount);
    }

    void SetInteractable(bool on)
    {
        if (_claimBtn != null) _claimBtn.interactable = on;
        if (_rewardBtn != null) _rewardBtn.interactable = on;
    }
}

/// <summary>One day of the login bonus panel.</summary>
public class LoginBonusDayUI : Behaviour
{
    public UIAnimator? _checkAnimator;
    public Text? _amount;
    public Image? _checkMark;
    public GameObject? _comp;
    public Image? _bright;
    public Outline? _outline;
    public Color _notTargetOutlineColor = new(0, 0, 0, 1);
    public Vector2 _notTargetOutlineWidth = new(1, -1);
    public Color _targetOutlineColor = new(0, 0, 0, 1);
    public Vector2 _targetOutlineWidth = new(3, -3);

    public bool IsChecked => _checkMark != null && _checkMark.gameObject.activeSelf;
    public bool IsTarget => _bright != null && _bright.gameObject.activeSelf;
    public string AmountText => _amount != null ? _amount.text : "";

    public void SetAmount(int amount)
    {
        if (_amount != null) _amount.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void InitView(int amount, bool isChecked, bool isTarget)
    {
        SetAmount(amount);
        if (_checkAnimator != null)
        {
            _checkAnimator.Stop();
            _checkAnimator.enabled = false;
        }
        if (_checkMark != null) _checkMark.gameObject.SetActive(isChecked);
        if (_comp != null) _comp.SetActive(isChecked);
        if (_outline != null)
        {
            _outline.effectColor = isTarget ? _targetOutlineColor : _notTargetOutlineColor;
            _outline.effectDistance = isTarget ? _targetOutlineWidth : _notTargetOutlineWidth;
        }
        if (_bright != null) _bright.gameObject.SetActive(isTarget);
    }

    public void PlayCheckAnimation()
    {
        if (_checkAnimator == null) return;
        _checkAnimator.enabled = true;
        if (_checkMark != null) _checkMark.gameObject.SetActive(true);
        _checkAnimator.Play("Check");
    }
}
