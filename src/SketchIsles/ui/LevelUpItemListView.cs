using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.UI;

/// <summary>One island tab's content: a vertical list of field items that grows and shrinks with the series shown.</summary>
public class LevelUpItemListView : Behaviour
{
    public FieldListItemView? _itemViewPref;
    public List<FieldListItemView> _itemViews = new();

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnChangeViewBtnTapped = delegate { };

    public IReadOnlyList<FieldListItemView> ItemViews => _itemViews;

    [DontCopy] bool _started;
    [DontCopy] RemoteConfigDataStore? _store;

    protected override void Start() => Setup();

    // The manager may fill the list before the list's own first frame.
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
        var build = store.BuildBtnText.Value;
        var upgrade = store.UpgradeBtnText.Value;
        _itemViewPref?.SetCaptions(build, upgrade);
        foreach (var item in _itemViews) item.SetCaptions(build, upgrade);
    }

    /// <summary>Shows one island's slice of the flat arrays: every state with steps, in order.</summary>
    public void UpdateView(ViewState[] states, bool[] visibles, int startIndex, int count)
    {
        Setup();
        var end = Math.Min(startIndex + count, states.Length);
        var n = 0;
        for (var i = startIndex; i < end; i++)
            if (states[i] != null && states[i].Max > 0) n++;

        while (_itemViews.Count < n && _itemViewPref != null) _itemViews.Add(NewItem());
        while (_itemViews.Count > n)
        {
            var last = _itemViews[^1];
            _itemViews.RemoveAt(_itemViews.Count - 1);
            if (last) Destroy(last.gameObject);
        }

        var j = 0;
        for (var i = startIndex; i < end && j < _itemViews.Count; i++)
        {
            var s = states[i];
            if (s == null || s.Max <= 0) continue;
            _itemViews[j++].UpdateView(s, i < visibles.Length && visibles[i]);
        }
    }

    FieldListItemView NewItem()
    {
        var template = _itemViewPref!;
        var item = Instantiate(template, template.transform.parent);
        item.gameObject.SetActive(true);
        var store = RemoteConfigDataStore.Instance;
        if (store != null) item.SetCaptions(store.BuildBtnText.Value, store.UpgradeBtnText.Value);
        item.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
        item.OnChangeViewBtnTapped += s => OnChangeViewBtnTapped(s);
        return item;
    }
}
