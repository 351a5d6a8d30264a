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

    public ViewState? State => _levelUpItem?.State?.Clone();

    protected override void Awake() => Wire();
    protected override void Start() => Wire();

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
        if (_store != null) _store.OnFetched -= Apply;
    }

    void Apply()
    {
        var store = RemoteConfigDataStore.Instance;
        if (_target != null && store != null) _target.SetBuildCaption(store.CharaMakeBtnText.Value);
    }
}

/// <summary>The character list: the area's characters and the character steps for sale, one item each.</summary>
public class CharaListView : Behaviour
{
    public CharaListItemView? _itemViewPref;
    public List<CharaListItemView> _itemViews = new();
    [DontCopy] List<ViewState> _listItemViewStates = new();

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnRedrawBtnTapped = delegate { };

    public IReadOnlyList<CharaListItemView> ItemViews => _itemViews;
    public IReadOnlyList<ViewState> States => _listItemViewStates;

    [DontCopy] bool _started;
    [DontCopy] RemoteConfigDataStore? _store;

    protected override void Start() => Setup();

    void Setup()
    {
        if (_started) return;
        _started = true;
        if (_itemViewPref != null) _itemViewPref.gameObject.SetActive(false);
        ApplyCaptions();
        _store = RemoteConfigDataStore.Instance;
        if (_store != null) _store.OnFetched += ApplyCaptions;
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.OnFetched -= ApplyCaptions;
    }

    void ApplyCaptions()
    {
        var store = RemoteConfigDataStore.Instance;
        if (store == null) return;
        _itemViewPref?.SetCaptions(store.CharaMakeBtnText.Value, store.CharaRemakeBtnText.Value);
        foreach (var item in _itemViews) item.SetCaptions(store.CharaMakeBtnText.Value, store.CharaRemakeBtnText.Value);
    }

    public void UpdateView(IEnumerable<ViewState> states)
    {
        Setup();
        _listItemViewStates = states.Where(s => s != null && s.Max > 0).ToList();
        var n = _listItemViewStates.Count;
        while (_itemViews.Count < n && _itemViewPref != null)
        {
            var item = Instantiate(_itemViewPref, _itemViewPref.transform.parent);
            item.gameObject.SetActive(true);
            var store = RemoteConfigDataStore.Instance;
            if (store != null) item.SetCaptions(store.CharaMakeBtnText.Value, store.CharaRemakeBtnText.Value);
            item.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
            item.OnRedrawBtnTapped += s => OnRedrawBtnTapped(s);
            _itemViews.Add(item);
        }
        while (_itemViews.Count > n)
        {
            var last = _itemViews[^1];
            _itemViews.RemoveAt(_itemViews.Count - 1);
            if (last) Destroy(last.gameObject);
        }
        for (var i = 0; i < Math.Min(n, _itemViews.Count); i++) _itemViews[i].UpdateView(_listItemViewStates[i]);
    }
}
