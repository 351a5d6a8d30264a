/*
 * Turns a ViewState into texts, pictures and visible groups on one item card, comparing it with
 * the state drawn before so that unchanged texts are not written again. UpdateView is the normal
 * way in: it lets SetView draw against the old state and only then stores the new one. A buy click
 * travels the other way, from the button through OnBuyClicked to the OnUpgradeBtnTapped event.
 * BuyButtonHint sits on the same button, reads the stored state and answers clicks while the
 * button is not interactable.
 */
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;

namespace SketchIsles.UI;

/// <summary>
/// Draws one purchasable step from its <see cref="ViewState"/> and reports buy taps. Parts that did not change since
/// the last state are left untouched.
/// </summary>
public class LevelUpItemView : Behaviour
{
    public const string FREE_LABEL = "Free";

    public Image? _icon;
    public GameObject? _rawImageFrame;
    public RawImage? _rawImage;
    public Text? _nameText;
    public Text? _descriptionText;
    /// <summary>The "( n/m )" label.</summary>
    public Text? _completeState;
    public Button? _buyButton;
    public GameObject? _coinDecoration;
    public GameObject? _adDecoration;
    public Text? _priceText;
    public GameObject? _completedMark;
    public GameObject? _requireGroup;
    /// <summary>
    /// Slot i shows requirement i of the state, so the list order is the display order.
    /// </summary>
    public List<LevelUpRequiredItemView> _requiredItems = new();
    public AnimatedProgressbar? _progressBar;
    public Text? _rateText;
    public GameObject? _progressingGroup;
    public GameObject? _notProgressingGroup;
    public GameObject? _effectGroup;
    /// <summary>
    /// BuildItemView leaves this null; the SetActive helper skips null groups, so the guide is
    /// optional.
    /// </summary>
    public GameObject? _fingerGuideGroup;

    /// <summary>
    /// The baseline SetView compares with; null until the first state arrives, which makes the
    /// first draw write every part.
    /// </summary>
    ViewState? _state;

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };

    /// <summary>
    /// Setting this swaps the baseline without drawing, so a following UpdateView with the same
    /// object returns at once.
    /// </summary>
    public ViewState? State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>
    /// Both Awake and Start call Wire; the flag keeps the click listener from being added twice,
    /// which would report each tap twice.
    /// </summary>
    [DontCopy] bool _wired;

    // Copies arrive with their parts set before Awake; objects built in code get them before Start.
    protected override void Awake() => Wire();
    protected override void Start() => Wire();

    void Wire()
    {
        // With no button yet the flag stays false, so the later call can still connect it.
        if (_wired || _buyButton == null) return;
        _wired = true;
        _buyButton.onClick.AddListener(OnBuyClicked);
    }

    void OnBuyClicked()
    {
        if (_state == null) return;
        // Listeners get a clone, not the instance held in _state. Before any state has arrived, a
        // click raises no event and plays no sound.
        OnUpgradeBtnTapped(_state.Clone());
        UISounds.Tap();
    }

    /// <summary>
    /// The order matters: storing the state first would make SetView see the same reference and
    /// draw nothing.
    /// </summary>
    public void UpdateView(ViewState state)
    {
        SetView(state);
        _state = state;
    }

    public void SetView(ViewState state)
    {
        var prev = _state;
        // States are never changed once made: the same object again means nothing to redraw.
        if (ReferenceEquals(prev, state)) return;

        if (_icon != null && (prev == null || prev.ItemImage != state.ItemImage)) _icon.sprite = state.ItemImage;
        if (_rawImage != null && (prev == null || prev.ItemRawImage != state.ItemRawImage)) _rawImage.texture = state.ItemRawImage;
        if (_nameText != null && (prev == null || prev.Name != state.Name)) _nameText.text = state.Name;
        // A texture wins over the sprite: the frame and the icon swap, so just one of them is
        // visible.
        var hasPicture = state.ItemRawImage != null;
        if (_rawImageFrame != null) SetActive(_rawImageFrame, hasPicture);
        if (_icon != null) SetActive(_icon.gameObject, !hasPicture);

        if (state.EffectDescription is EffectState.HasEffect effect)
        {
            SetActive(_effectGroup, true);
            if (_descriptionText != null && (prev == null || !ReferenceEquals(prev.EffectDescription, effect)))
                _descriptionText.text = effect.Description;
        }
        else SetActive(_effectGroup, false);

        // Whatever is not NotComplete counts as complete here, and nc is then null.
        var nc = state.CompleteState as CompleteState.NotComplete;
        var complete = nc == null;
        var working = state.ProgressingState as ProgressingState.Progressing;
        // the count stays while the last step is still being built: "( 8/8 )" beside its bar
        if (_completeState != null)
        {
            SetActive(_completeState.gameObject, !complete || working != null);
            if (complete && working != null) _completeState.text = ProgressLabel(state.Max, state.Max);
        }
        if (_buyButton != null) SetActive(_buyButton.gameObject, !complete);
        SetActive(_requireGroup, !complete);
        // the tick waits for the work: a bought last step shows its building bar until the task is done
        SetActive(_completedMark, complete && working == null);
        // A complete item has no price or requirements to refresh, so it stops here, showing
        // either its building bar or the tick.
        if (nc == null)
        {
            SetActive(_progressingGroup, working != null);
            SetActive(_notProgressingGroup, false);
            if (working != null) ShowProgress(working);
            return;
        }

        if (nc.Required.Count > 0 && _buyButton != null) SetActive(_buyButton.gameObject, false);

        // Also rewritten when the previous state was complete, because the label may then still
        // hold the full count.
        if (_completeState != null
            && (prev == null || prev.CompleteState is not CompleteState.NotComplete pnc || pnc.CurrentComp != nc.CurrentComp || prev.Max != state.Max))
            _completeState.text = ProgressLabel(nc.CurrentComp, state.Max);

        // a step paid by an ad costs no coins, so it reads free rather than as a price plus an ad
        if (_priceText != null && (prev?.CompleteState is not CompleteState.NotComplete pp || pp.NextCoin != nc.NextCoin
                                   || prev.LevelUpEnable != state.LevelUpEnable || _priceText.text.Length == 0))
            _priceText.text = state.LevelUpEnable == LevelUpEnableType.WithAd ? FREE_LABEL : AmountFormatter.LargeAmountString(nc.NextCoin, false);

        // Slots are reused between draws: with one requirement, slot 0 is filled and slot 1 is
        // hidden.
        for (var i = 0; i < _requiredItems.Count; i++)
        {
            var item = _requiredItems[i];
            if (item == null) continue;
            var show = i < nc.Required.Count;
            SetActive(item.gameObject, show);
            if (show) item.SetView(nc.Required[i].Icon, nc.Required[i].Level);
        }

        // An ad counts as a way to buy, so the button is live for it too; the video mark then
        // replaces the coin.
        var canBuy = state.LevelUpEnable is LevelUpEnableType.WithBuy or LevelUpEnableType.WithAd;
        if (_buyButton != null) _buyButton.interactable = canBuy;
        SetActive(_fingerGuideGroup, canBuy);
        SetActive(_coinDecoration, state.LevelUpEnable is LevelUpEnableType.Cannot or LevelUpEnableType.WithBuy);
        SetActive(_adDecoration, state.LevelUpEnable == LevelUpEnableType.WithAd);

        var progressing = state.ProgressingState as ProgressingState.Progressing;
        SetActive(_progressingGroup, progressing != null);
        SetActive(_notProgressingGroup, progressing == null);
        if (progressing != null) ShowProgress(progressing);
    }

    void ShowProgress(ProgressingState.Progressing progressing)
    {
        if (_progressBar != null) _progressBar.FillAmount = progressing.CompleteRate;
        if (_rateText != null) _rateText.text = RateLabel(progressing.CompleteRate);
    }

    public static string ProgressLabel(int currentComp, int max) =>
        "( " + currentComp.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture) + " )";

    /// <summary>
    /// The cast cuts off the fraction: 0.5 gives "50%", 0.999 gives "99%", so "100%" waits until
    /// the rate reaches 1.
    /// </summary>
    public static string RateLabel(float rate) => ((int)(rate * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Skips the engine call when the object's own flag already matches, so repeated draws do not
    /// switch objects needlessly.
    /// </summary>
    static void SetActive(GameObject? go, bool value)
    {
        if (go != null && go.activeSelf != value) go.SetActive(value);
    }
}

/// <summary>A click on a buy button that cannot buy says why.</summary>
public sealed class BuyButtonHint : Behaviour, IPointerClickHandler
{
    public LevelUpItemView? _view;

    public void OnPointerClick(PointerEventData e)
    {
        var view = _view;
        // A button that can be pressed is left to OnBuyClicked; no hint is shown then.
        if (view == null || view._buyButton == null || view._buyButton.IsInteractable()) return;
        if (view.State is not { CompleteState: CompleteState.NotComplete nc }) return;
        Toast.Show(nc.Required.Count > 0 ? "Build what it needs first" : "Not enough coins");
    }
}
