using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>
/// The interface layer of a run: keeps every canvas fitted to the screen and laid out (once a frame after LateUpdate,
/// and on demand before hit tests and drawing when something changed), answers the event system's pointer hits,
/// and hands the backend its draw list.
/// </summary>
public sealed class UISystem : IFrameSystem, IInterfaceRaycaster
{
    readonly List<Canvas> _canvases = new();
    bool _raycasterAdded;
    bool _refreshing;
    (int frame, int hierarchy, int layout, float w, float h) _key = (-1, -1, -1, -1, -1);

    public static UISystem current => Runtime.Current.Service<UISystem>();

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
        if (phase == FramePhase.AfterLateUpdate) Refresh(force: true);
    }

    internal static void EnsureFresh(bool force = false)
    {
        if (!Runtime.HasCurrent) return;
        current.Refresh(force);
    }

    (int, int, int, float, float) Key() =>
        (Time.frameCount, Transform.HierarchyVersion, RectTransform.LayoutVersion, Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);

    /// <summary>Fits the root canvases to the screen and runs the layout groups and size fitters.</summary>
    public void Refresh(bool force = false)
    {
        if (_refreshing) return;
        if (!force && Key() == _key) return;
        _refreshing = true;
        try
        {
            foreach (var c in _canvases.ToArray())
            {
                if (!c || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
                var rt = c.rectTransform;
                // Direct moves are taken over first; then every rect is placed from its anchors, which also catches
                // copies that were put under a new parent without being told.
                rt.AdoptTree();
                c.FitToScreen();
                LayoutRebuilder.Rebuild(rt);
                rt.ApplyTree();
            }
        }
        finally
        {
            _refreshing = false;
            _key = Key();
        }
    }

    /// <summary>The canvases drawn as layers, bottom first: by sorting order, then by hierarchy order.</summary>
    public List<Canvas> SortedCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in _canvases)
            if (c && c.isActiveAndEnabled && c.isSortingRoot) list.Add(c);
        var paths = list.ToDictionary(c => c, c => HierarchyPath(c.transform));
        list.Sort((a, b) =>
        {
            var o = a.sortingOrder.CompareTo(b.sortingOrder);
            return o != 0 ? o : ComparePaths(paths[a], paths[b]);
        });
        return list;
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

    /// <summary>Everything the interface draws this frame, back to front, across all canvases.</summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        Refresh();
        foreach (var c in SortedCanvases()) UIWalker.CollectDraw(c, items);
    }

    /// <summary>The topmost interface element that takes the pointer at a screen point (the event system asks this).</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.gameObject;

    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        Refresh();
        var sorted = SortedCanvases();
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
