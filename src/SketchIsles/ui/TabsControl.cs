using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>A tab of the level-up list: a toggle of the tab group with a label, showing its list while on.</summary>
public class ListViewTab : Behaviour, IPointerClickHandler
{
    public Toggle? _toggle;
    public Text? _label;
    /// <summary>Shown over a tab whose island is not open yet.</summary>
    public GameObject? _lockMark;

    [DontCopy] GameObject? _target;
    /// <summary>Its place among the tabs (the island it lists).</summary>
    [DontCopy] public int Index;

    public bool isOn
    {
        get => _toggle != null && _toggle.isOn;
        set { if (_toggle != null) _toggle.isOn = value; }
    }

    public string Label => _label?.text ?? "";

    public bool IsLocked => _toggle != null && !_toggle.interactable;

    /// <summary>A click on a locked tab says which island opens it.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsLocked) return;
        Toast.Show(Index > 0 ? $"Finish island {Index} first" : "Not open yet");
    }

    /// <summary>A locked tab cannot be chosen: its island is not open, so its list would be empty.</summary>
    public void SetLocked(bool locked)
    {
        if (_toggle != null) _toggle.interactable = !locked;
        if (_lockMark != null && _lockMark.activeSelf != locked) _lockMark.SetActive(locked);
        if (_label != null) _label.color = _label.color.WithAlpha(locked ? 0.4f : 1f);
    }

    public void SetLabel(string text)
    {
        if (_label != null) _label.text = text;
    }

    /// <summary>From now on the object is shown exactly while the tab is on.</summary>
    public void SetTarget(GameObject target)
    {
        _target = target;
        target.SetActive(isOn);
        _toggle?.onValueChanged.AddListener(on =>
        {
            if (_target != null && _target) _target.SetActive(on);
        });
    }
}

/// <summary>
/// The tab strip of the level-up list: one tab and one list per island, one tab on at a time, the selected tab
/// scrolled into view.
/// </summary>
public class TabsControl : Behaviour
{
    public ToggleGroup? _toggleGroup;
    public ScrollRect? _tabScroll;
    public HorizontalLayoutGroup? _tabLayoutGroup;
    public Transform? _contentsParent;
    public ListViewTab? _tabPref;
    public LevelUpItemListView? _contentPref;
    public List<ListViewTab> _tabs = new();
    public List<LevelUpItemListView> _contents = new();
    public int _index;

    public int Count => _tabs.Count;
    public List<LevelUpItemListView> Contents => _contents;
    public IReadOnlyList<ListViewTab> Tabs => _tabs;
    public int SelectedIndex => _index;

    protected override void Start() => SetToggle(_index);

    public void Init(IReadOnlyList<string> labels)
    {
        foreach (var t in _tabs) if (t) Destroy(t.gameObject);
        foreach (var c in _contents) if (c) Destroy(c.gameObject);
        _tabs.Clear();
        _contents.Clear();
        if (_tabPref == null || _contentPref == null) return;
        var tabParent = _toggleGroup != null ? _toggleGroup.transform : _tabPref.transform.parent;
        var contentParent = _contentsParent ?? _contentPref.transform.parent;
        foreach (var label in labels)
        {
            var tab = Instantiate(_tabPref, tabParent);
            if (tab._toggle != null) tab._toggle.group = _toggleGroup;
            tab.SetLabel(label);
            tab.Index = _tabs.Count;
            tab.gameObject.SetActive(true);
            var content = Instantiate(_contentPref, contentParent);
            content.gameObject.SetActive(true);
            tab.SetTarget(content.gameObject);
            _tabs.Add(tab);
            _contents.Add(content);
        }
    }

    public void SetToggle(int index)
    {
        if (index < 0 || index >= _tabs.Count) return;
        _tabs[index].isOn = true;
        _index = index;
        ScrollTo(index);
    }

    /// <summary>Scrolls the strip so the right edge of the selected tab is in view.</summary>
    public void ScrollTo(int index)
    {
        if (_tabScroll == null || index < 0 || index >= _tabs.Count) return;
        var widths = new float[_tabs.Count];
        for (var i = 0; i < widths.Length; i++)
            widths[i] = ((RectTransform)_tabs[i].transform).rect.width;
        var viewport = _tabScroll.viewport != null ? _tabScroll.viewport : (RectTransform)_tabScroll.transform;
        var spacing = _tabLayoutGroup?.spacing ?? 0f;
        _tabScroll.horizontalNormalizedPosition = ScrollPosition(widths, spacing, viewport.rect.width, index);
    }

    /// <summary>
    /// max((a − v) / (total − v), 0) with a the widths (plus spacing) up to and including the tab, total the sum of all
    /// and v the visible width; 0 when everything fits.
    /// </summary>
    public static float ScrollPosition(IReadOnlyList<float> tabWidths, float spacing, float visibleWidth, int index)
    {
        float a = 0, total = 0;
        for (var i = 0; i < tabWidths.Count; i++)
        {
            var w = tabWidths[i] + spacing;
            total += w;
            if (i <= index) a += w;
        }
        if (total - visibleWidth <= 0) return 0f;
        return Math.Clamp((a - visibleWidth) / (total - visibleWidth), 0f, 1f);
    }

    /// <summary>Locks the tabs from <paramref name="openCount"/> on; the earlier ones can be chosen.</summary>
    public void SetOpenCount(int openCount)
    {
        for (var i = 0; i < _tabs.Count; i++)
            if (_tabs[i]) _tabs[i].SetLocked(i >= openCount);
    }

    public void UpdateView(int index, ViewState[] states, bool[] visibles, int startIndex, int count)
    {
        if (index < 0 || index >= _contents.Count) return;
        _contents[index].UpdateView(states, visibles, startIndex, count);
    }
}
