using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.UI;

/// <summary>
/// A list of items copied from a hidden template, whose two button captions follow the remote texts (also after a
/// fetch). The list's own items pass their taps on as the list's events.
/// </summary>
public abstract class CaptionedListView<TItem> : Behaviour where TItem : Behaviour
{
    public TItem? _itemViewPref;
    public List<TItem> _itemViews = new();

    public IReadOnlyList<TItem> ItemViews => _itemViews;

    [DontCopy] bool _started;
    [DontCopy] RemoteConfigDataStore? _store;

    protected override void Start() => Setup();

    // The manager may fill the list before the list's own first frame.
    protected void Setup()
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

    /// <summary>The two captions every item shows, from the remote texts.</summary>
    protected abstract (string first, string second) Captions(RemoteConfigDataStore store);

    protected abstract void SetCaptions(TItem item, string first, string second);

    /// <summary>Hooks a new item's taps to the list's events.</summary>
    protected abstract void Connect(TItem item);

    void ApplyCaptions()
    {
        var store = RemoteConfigDataStore.Instance;
        if (store == null) return;
        var (first, second) = Captions(store);
        if (_itemViewPref != null) SetCaptions(_itemViewPref, first, second);
        foreach (var item in _itemViews) SetCaptions(item, first, second);
    }

    /// <summary>Copies the template or removes the last items until there are <paramref name="count"/>.</summary>
    protected void Resize(int count)
    {
        while (_itemViews.Count < count && _itemViewPref != null) _itemViews.Add(NewItem(_itemViewPref));
        while (_itemViews.Count > count)
        {
            var last = _itemViews[^1];
            _itemViews.RemoveAt(_itemViews.Count - 1);
            if (last) Destroy(last.gameObject);
        }
    }

    TItem NewItem(TItem template)
    {
        var item = Instantiate(template, template.transform.parent);
        item.gameObject.SetActive(true);
        var store = RemoteConfigDataStore.Instance;
        if (store != null)
        {
            var (first, second) = Captions(store);
            SetCaptions(item, first, second);
        }
        Connect(item);
        return item;
    }
}
