using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>
/// The interface layer of a run: keeps every canvas fitted to the screen and laid out (after LateUpdate, and on demand
/// before hit tests and drawing), answers the event system's pointer hits, and hands the backend its draw list.
/// Layout is redone only where a change was marked (a size, anchors, a text, children coming or going, an object
/// switched on or off); moves alone need none, so an icon following a world object costs only its own placing.
/// </summary>
public sealed class UISystem : IFrameSystem, IInterfaceRaycaster
{
    readonly List<Canvas> _canvases = new();
    bool _raycasterAdded;
    bool _refreshing;
    // The screen the last layout pass saw; a new size lays out every canvas again.
    float _width = -1, _height = -1;

    public static UISystem current => Runtime.Current.Service<UISystem>();

    // Marks left over from an earlier run point at objects of that run.
    public UISystem() => UIDirty.Reset();

    /// <summary>Enabled, active canvases (any order).</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        if (!_raycasterAdded)
        {
            EventSystem.current.AddRaycaster(this);
            _raycasterAdded = true;
        }
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void OnFramePhase(FramePhase phase)
    {
        if (phase != FramePhase.AfterLateUpdate) return;
        // Layout that moved things during the last pass gets one more pass, so that sizes depending on sizes settle.
        UIDirty.TakeSettling();
        // A scaler's settings may change without telling anyone; refitting is cheap and marks the canvas when it moved.
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c && c.isActiveAndEnabled && c.isRootCanvas) c.FitToScreen();
        }
        Refresh();
    }

    internal static void EnsureFresh(bool force = false)
    {
        if (!Runtime.HasCurrent) return;
        current.Refresh(force);
    }

    bool Clean() =>
        !UIDirty.All && UIDirty.Count == 0 && _width == Runtime.Current.ScreenWidth && _height == Runtime.Current.ScreenHeight;

    /// <summary>
    /// Fits the root canvases to the screen and runs the layout groups and size fitters where something changed: from
    /// the outermost layout group above each change down (every canvas when <paramref name="force"/> is set or the
    /// screen changed).
    /// </summary>
    public void Refresh(bool force = false)
    {
        if (_refreshing) return;
        if (!force && Clean()) return;
        _refreshing = true;
        UIDirty.Refreshing = true;
        var all = force || UIDirty.All || _width != Runtime.Current.ScreenWidth || _height != Runtime.Current.ScreenHeight;
        _width = Runtime.Current.ScreenWidth;
        _height = Runtime.Current.ScreenHeight;
        try
        {
            if (all) RefreshAll();
            else RefreshMarked();
        }
        finally
        {
            _refreshList.Clear();
            _roots.Clear();
            _rootList.Clear();
            _markList.Clear();
            UIDirty.Clear();
            UIDirty.Refreshing = false;
            _refreshing = false;
        }
    }

    void RefreshAll()
    {
        // Canvases may switch on or off during layout; walk a copy.
        _refreshList.Clear();
        _refreshList.AddRange(_canvases);
        foreach (var c in _refreshList)
            if (c && c.isActiveAndEnabled && c.isRootCanvas) RefreshCanvas(c);
    }

    static void RefreshCanvas(Canvas c)
    {
        var rt = c.rectTransform;
        // Direct moves are taken over first; then every rect is placed from its anchors, which also catches
        // copies that were put under a new parent without being told.
        rt.AdoptTree();
        c.FitToScreen();
        LayoutRebuilder.Rebuild(rt);
        rt.ApplyTree();
    }

    readonly HashSet<RectTransform> _roots = new();
    readonly List<RectTransform> _rootList = new();

    void RefreshMarked()
    {
        _roots.Clear();
        _rootList.Clear();
        UIDirty.TakeMarks(_markList);
        foreach (var t in _markList)
        {
            if (!t) continue;
            var root = LayoutRoot(t);
            if (root != null && _roots.Add(root)) _rootList.Add(root);
        }
        _markList.Clear();
        foreach (var root in _rootList)
        {
            // A branch inside another marked branch is laid out with it.
            var nested = false;
            for (var p = root.parent; p != null && !nested; p = p.parent)
                if (p is RectTransform pr && _roots.Contains(pr)) nested = true;
            if (nested) continue;
            var canvas = RootCanvas(root);
            if (canvas == null || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            if (canvas.transform == root)
            {
                RefreshCanvas(canvas);
                continue;
            }
            root.AdoptTree();
            LayoutRebuilder.Rebuild(root);
            root.ApplyTree();
        }
        _rootList.Clear();
    }

    readonly List<Transform> _markList = new();

    /// <summary>
    /// Where layout has to start for a change at <paramref name="t"/>: the rect itself, or the outermost of the layout
    /// groups it sits in one inside the other, since a group's size and its children's places follow its children.
    /// </summary>
    static RectTransform? LayoutRoot(Transform t)
    {
        var start = t;
        while (start != null && start is not RectTransform) start = start.parent;
        if (start is not RectTransform root) return null;
        while (root.parent is RectTransform p && HasLayoutGroup(p)) root = p;
        return root;
    }

    static bool HasLayoutGroup(Transform t)
    {
        var comps = t.gameObject._components;
        foreach (var c in comps)
            if (c is ILayoutGroup && c is Behaviour b && b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The outermost enabled canvas above (or on) a rect, or null when it lies under none.</summary>
    static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x != null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) found = c;
        }
        return found;
    }

    readonly List<Canvas> _refreshList = new();

    // The sorted layers are kept while the same canvases are drawn with the same orders in the same hierarchy.
    readonly List<Canvas> _sorted = new();
    readonly List<Canvas> _layers = new();
    readonly List<int> _layerOrders = new();
    readonly List<(Canvas canvas, List<int> path)> _sortKeys = new();
    int _sortedHierarchy = -1;

    List<Canvas> Sorted()
    {
        var same = _sortedHierarchy == Transform.HierarchyVersion;
        var n = 0;
        foreach (var c in _canvases)
        {
            if (!c || !c.isActiveAndEnabled || !c.isSortingRoot) continue;
            if (same && (n >= _layers.Count || _layers[n] != c || _layerOrders[n] != c.sortingOrder)) same = false;
            n++;
        }
        if (same && n == _layers.Count) return _sorted;
        _layers.Clear();
        _layerOrders.Clear();
        _sorted.Clear();
        _sortKeys.Clear();
        foreach (var c in _canvases)
        {
            if (!c || !c.isActiveAndEnabled || !c.isSortingRoot) continue;
            _layers.Add(c);
            _layerOrders.Add(c.sortingOrder);
            _sortKeys.Add((c, HierarchyPath(c.transform)));
        }
        _sortKeys.Sort(static (a, b) =>
        {
            var o = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
            return o != 0 ? o : ComparePaths(a.path, b.path);
        });
        foreach (var k in _sortKeys) _sorted.Add(k.canvas);
        _sortKeys.Clear();
        _sortedHierarchy = Transform.HierarchyVersion;
        return _sorted;
    }

    static List<int> HierarchyPath(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x != null; x = x.parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path;
    }

    static int ComparePaths(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>
    /// Everything the interface draws this frame, back to front, across all canvases. When the same list comes back
    /// empty (cleared by the caller, as a backend does every frame), the items it held last time are filled again
    /// instead of new ones being made: keep no items from one call to the next.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        Refresh();
        UIDrawItemPool? pool = null;
        if (items.Count == 0)
        {
            if (!ReferenceEquals(_poolOwner, items))
            {
                _poolOwner = items;
                _pool.Forget();
            }
            pool = _pool;
            pool.Rewind();
        }
        var sorted = Sorted();
        for (var i = 0; i < sorted.Count; i++) UIWalker.CollectDraw(sorted[i], items, pool);
    }

    readonly UIDrawItemPool _pool = new();
    List<UIDrawItem>? _poolOwner;

    /// <summary>The topmost interface element that takes the pointer at a screen point (the event system asks this).</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.gameObject;

    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        Refresh();
        var sorted = Sorted();
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            var gr = c.rootCanvas.gameObject.GetComponent<GraphicRaycaster>();
            if (gr != null && !gr.enabled) continue;
            var hit = UIWalker.Raycast(c, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }
}

/// <summary>
/// What needs layout: changes mark where they happen, and the interface system lays out from there (up to the
/// outermost layout group around the mark) at its next pass.
/// </summary>
static class UIDirty
{
    /// <summary>The marks of one run: a run's layout pass never sees another's objects.</summary>
    sealed class Marks
    {
        public readonly HashSet<Transform> Dirty = new();
        public readonly HashSet<Transform> Settling = new();
        public bool All;
        public bool Refreshing;
    }

    static Marks S => RunLocal<Marks>.Value;

    /// <summary>Every canvas needs layout (a change that belongs to no one tree, such as new text sizes).</summary>
    internal static bool All => S.All;

    internal static bool Refreshing { get => S.Refreshing; set => S.Refreshing = value; }

    static UIDirty()
    {
        GameObject.ActiveChanged += OnActiveChanged;
        Transform.ChildrenChanged += OnChildrenChanged;
    }

    // Behaviours tell on their own when switched; a bare rect switched on or off changes its group's children.
    static void OnActiveChanged(GameObject go)
    {
        if (go.transform is RectTransform) Mark(go.transform);
    }

    // A rect joining or leaving a parent changes that parent's children (world objects are of no interest here).
    static void OnChildrenChanged(Transform child, Transform? parent)
    {
        if (parent is RectTransform) Mark(parent);
        if (child is RectTransform) Mark(child);
    }

    internal static int Count => S.Dirty.Count;

    /// <summary>The layout around <paramref name="t"/> needs redoing.</summary>
    internal static void Mark(Transform t)
    {
        RectTransform.BumpLayoutVersion();
        // Marks made by the layout pass itself are looked at again at the end of the frame.
        var s = S;
        (s.Refreshing ? s.Settling : s.Dirty).Add(t);
    }

    internal static void Mark(Component c) => Mark(c.transform);

    internal static void MarkAll()
    {
        RectTransform.BumpLayoutVersion();
        S.All = true;
    }

    internal static void TakeMarks(List<Transform> into)
    {
        var s = S;
        foreach (var t in s.Dirty) into.Add(t);
        s.Dirty.Clear();
    }

    internal static void TakeSettling()
    {
        var s = S;
        if (s.Settling.Count == 0) return;
        foreach (var t in s.Settling) s.Dirty.Add(t);
        s.Settling.Clear();
    }

    internal static void Clear()
    {
        var s = S;
        s.Dirty.Clear();
        s.All = false;
    }

    internal static void Reset()
    {
        var s = S;
        s.Dirty.Clear();
        s.Settling.Clear();
        s.All = false;
        s.Refreshing = false;
    }
}

/// <summary>Draw items handed out again, in the same order, every frame.</summary>
sealed class UIDrawItemPool
{
    readonly List<UIDrawItem> _items = new();
    int _used;

    public void Rewind() => _used = 0;

    public void Forget()
    {
        _items.Clear();
        _used = 0;
    }

    public UIDrawItem Next()
    {
        if (_used == _items.Count) _items.Add(new UIDrawItem());
        else _items[_used].Reset();
        return _items[_used++];
    }
}
