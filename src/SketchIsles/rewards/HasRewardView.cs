using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;

namespace SketchIsles.Rewards;

/// <summary>
/// The small claim panel of the offline reward and the treasure chests: the amount, a claim button and a button
/// that asks for a rewarded ad. The amount counts up from zero each time the panel opens.
/// </summary>
public class HasRewardView : Behaviour
{
    public Text? _rewardAmountText;
    public Button? _claimBtn;
    public Button? _claim2xBtn;
    [DontCopy] public int _amount;

    /// <summary>Raised with the amount when the claim button is pressed.</summary>
    public Action<int>? OnClaim;
    /// <summary>Raised with the amount when the ad button is pressed.</summary>
    public Action<int>? OnClickRewardBtn;

    /// <summary>Seconds the amount takes to count up when the panel opens.</summary>
    public float _countUpSeconds = 0.6f;

    [DontCopy] bool _wired;
    [DontCopy] float _shownAt = -1f;

    public int Amount => _amount;

    protected override void Start() => Wire();

    /// <summary>Connects the buttons (at the first frame the panel is shown); safe to call more than once.</summary>
    public void Wire()
    {
        if (_wired) return;
        _wired = true;
        _claimBtn?.onClick.AddListener(() => OnClaim?.Invoke(_amount));
        _claim2xBtn?.onClick.AddListener(() => OnClickRewardBtn?.Invoke(_amount));
    }

    public void SetRewardAmount(int amount)
    {
        _amount = amount;
        ShowText(amount);
        if (isActiveAndEnabled) _shownAt = Time.unscaledTime;
    }

    protected override void OnEnable()
    {
        _shownAt = Time.unscaledTime;
        ShowText(0);
    }

    protected override void Update()
    {
        if (_shownAt < 0f) return;
        float f = _countUpSeconds > 0f ? (Time.unscaledTime - _shownAt) / _countUpSeconds : 1f;
        if (f >= 1f)
        {
            _shownAt = -1f;
            ShowText(_amount);
            return;
        }
        // ease out: fast at first, settling on the amount
        float e = 1f - (1f - f) * (1f - f);
        ShowText((int)(_amount * (double)e));
    }

    void ShowText(int amount)
    {
        if (_rewardAmountText != null) _rewardAmountText.text = AmountFormatter.LargeAmountString(amount, false);
    }
}

/// <summary>The panel that shows "+amount" and pays it when its button is pressed (the payer subscribes).</summary>
public class GetGiftPanel : Behaviour
{
    public Button? _button;
    public int _amount = 100;
    public Text? _amountTxt;
    /// <summary>Optional line that says the amount in words, followed by <see cref="_wordsAfter"/>.</summary>
    public Text? _wordsTxt;
    public string _wordsAfter = "";

    public Button? Clickable => _button;
    public int Amount => _amount;

    protected override void Start() => UpdateView(_amount);

    public void SetAmount(int amount)
    {
        _amount = amount;
        UpdateView(amount);
    }

    /// <summary>Shows an amount without keeping it.</summary>
    public void UpdateView(int amount)
    {
        if (_amountTxt != null) _amountTxt.text = "+" + AmountFormatter.LargeAmountString(amount, false);
        if (_wordsTxt != null) _wordsTxt.text = AmountFormatter.WonText(amount) + _wordsAfter;
    }
}
