/*
 * Shows one item per character state and passes taps upwards: from the inner LevelUpItemView or
 * the redraw button to CharaListItemView, and from there to the events of CharaListView.
 * UpdateView is the way in for data; it filters the states, lets the base class resize the list
 * and fills the items by index. Captions come from the remote texts through the base class, while
 * CharaListItemLabelSetter does the same for the build caption of a single item.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Services;

namespace SketchIsles.UI;

/// <summary>A character in the character list: the item view plus the redraw button and the two captions.</summary>
public class CharaListItemView : Behaviour
{
    public LevelUpItemView? _levelUpItem;
    public Button? _redrawBtn;
    public Text? _BuildUpBtn;
    public Text? _UpgradeBtn;

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnRedrawBtnTapped = delegate { };

    [DontCopy] bool _wired;

    /// <summary>
    /// A clone, so a listener that changes the state it receives leaves the item's own untouched.
    /// </summary>
    public ViewState? State => _levelUpItem?.State?.Clone();

    protected override void Awake() => Wire();
    protected override void Start() => Wire();

    /// <summary>
    /// Runs from both Awake and Start because an item built in code gets _levelUpItem only after
    /// AddComponent, when Awake may already have found it null. The flag keeps a tap from being
    /// reported twice.
    /// </summary>
    void Wire()
    {
        if (_wired || _levelUpItem == null) return;
        _wired = true;
        _redrawBtn?.onClick.AddListener(() =>
        {
            var s = State;
            if (s != null) OnRedrawBtnTapped(s);
        });
        _levelUpItem.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
    }

    public void UpdateView(ViewState state) => _levelUpItem?.UpdateView(state);

    public void SetCaptions(string make, string remake)
    {
        if (_BuildUpBtn != null) _BuildUpBtn.text = make;
        if (_UpgradeBtn != null) _UpgradeBtn.text = remake;
    }

    public void SetBuildCaption(string make)
    {
        if (_BuildUpBtn != null) _BuildUpBtn.text = make;
    }
}

/// <summary>Keeps a character item's build caption at the remote text.</summary>
public class CharaListItemLabelSetter : Behaviour
{
    public CharaListItemView? _target;
    [DontCopy] RemoteConfigDataStore? _store;

    protected override void Start()
    {
        Apply();
        _store = RemoteConfigDataStore.Instance;
        if (_store != null) _store.OnFetched += Apply;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the store remembered in Start, which holds even if Instance has
        // changed since.
        if (_store != null) _store.OnFetched -= Apply;
    }

    void Apply()
    {
        var store = RemoteConfigDataStore.Instance;
        if (_target != null && store != null) _target.SetBuildCaption(store.CharaMakeBtnText.Value);
    }
}

/// <summary>The character list: the area's characters and the character steps for sale, one item each.</summary>
public class CharaListView : CaptionedListView<CharaListItemView>
{
    [DontCopy] List<ViewState> _listItemViewStates = new();

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnRedrawBtnTapped = delegate { };

    public IReadOnlyList<ViewState> States => _listItemViewStates;

    protected override (string first, string second) Captions(RemoteConfigDataStore store) =>
        (store.CharaMakeBtnText.Value, store.CharaRemakeBtnText.Value);

    protected override void SetCaptions(CharaListItemView item, string make, string remake) => item.SetCaptions(make, remake);

    protected override void Connect(CharaListItemView item)
    {
        item.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
        item.OnRedrawBtnTapped += s => OnRedrawBtnTapped(s);
    }

    public void UpdateView(IEnumerable<ViewState> states)
    {
        Setup();
        // Dropped states leave no gap: with Max values 3, 0 and 1 there are two items, and the
        // second shows the third state.
        _listItemViewStates = states.Where(s => s != null && s.Max > 0).ToList();
        var n = _listItemViewStates.Count;
        Resize(n);
        // Without a template Resize cannot add items, so there may be fewer items than states.
        for (var i = 0; i < Math.Min(n, _itemViews.Count); i++) _itemViews[i].UpdateView(_listItemViewStates[i]);
    }
}
