using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>Walks a canvas in drawing order, carrying canvas group state and clip rects down the tree.</summary>
static class UIWalker
{
    public static float GroupAlpha(Transform start)
    {
        var a = 1f;
        for (var t = start; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool BlocksRaycasts(Transform start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public static bool GroupsInteractable(Transform start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    static bool Clips(GameObject go)
    {
        var m = go.GetComponent<RectMask2D>();
        if (m != null && m.enabled) return true;
        var k = go.GetComponent<Mask>();
        return k != null && k.enabled;
    }

    /// <summary>The intersection of the mask rects above (and optionally on) the element, in screen pixels; null when none.</summary>
    public static Rect? ClipOf(Transform start, bool includeSelf)
    {
        Rect? clip = null;
        for (var t = includeSelf ? start : start.parent; t != null; t = t.parent)
        {
            if (t is not RectTransform rt || !Clips(t.gameObject)) continue;
            var r = ScreenBounds(rt);
            clip = clip is { } c ? Rect.Intersect(c, r) : r;
        }
        return clip;
    }

    static Rect ScreenBounds(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var c = new Vector3[4];
        c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        return RectTransform.Bounds(c);
    }

    static bool IsSeparateCanvas(GameObject go, Canvas walking)
    {
        var c = go.GetComponent<Canvas>();
        return c != null && c != walking && c.enabled && c.overrideSorting;
    }

    // ---- drawing ----

    public static void CollectDraw(Canvas canvas, List<UIDrawItem> items)
    {
        if (!canvas.isActiveAndEnabled) return;
        var t = canvas.transform;
        var alpha = t.parent != null ? GroupAlpha(t.parent) : 1f;
        var clip = ClipOf(t, includeSelf: false);
        Draw(t, canvas, alpha, clip, items);
    }

    static void Draw(Transform t, Canvas canvas, float alpha, Rect? clip, List<UIDrawItem> items)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (IsSeparateCanvas(go, canvas)) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        var mask = go.GetComponent<Mask>();
        foreach (var c in go._components)
        {
            if (c is not Graphic g || !g.isActiveAndEnabled) continue;
            if (mask != null && mask.enabled && !mask.showMaskGraphic) continue;
            items.Add(MakeItem(g, canvas, alpha, clip));
        }
        var childClip = clip;
        if (t is RectTransform rt && Clips(go))
        {
            var r = ScreenBounds(rt);
            childClip = clip is { } cc ? Rect.Intersect(cc, r) : r;
        }
        for (var i = 0; i < t.childCount; i++) Draw(t.GetChild(i), canvas, alpha, childClip, items);
    }

    static UIDrawItem MakeItem(Graphic g, Canvas canvas, float alpha, Rect? clip)
    {
        var rt = g.rectTransform;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var item = new UIDrawItem { graphic = g, canvas = canvas, sortingOrder = canvas.effectiveSortingOrder };
        Span<Vector2> local = stackalloc Vector2[4]
        {
            new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin),
        };
        for (var i = 0; i < 4; i++)
        {
            var w = Vector3.Transform(new Vector3(local[i], 0), m);
            item.corners[i] = new Vector2(w.X, w.Y);
        }
        var origin = m.Translation;
        item.pivot = new Vector2(origin.X, origin.Y);
        var xAxis = item.corners[3] - item.corners[0];
        var yAxis = item.corners[1] - item.corners[0];
        var width = xAxis.Length();
        var height = yAxis.Length();
        item.rotation = width > 0 ? MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI) : 0f;
        if (MathF.Abs(item.rotation) < 1e-4f) item.rotation = 0f;
        var p = rt.pivot;
        item.rect = new Rect(item.pivot.X - p.X * width, item.pivot.Y - p.Y * height, width, height);
        var c = g.color * g.tint;
        c.a *= alpha;
        item.color = c;
        if (clip is { } cr) { item.hasClip = true; item.clipRect = cr; }
        var ppu = r.height > 0 ? height / r.height : r.width > 0 ? width / r.width : canvas.scaleFactor;
        g.FillDrawItem(item, ppu);
        return item;
    }

    // ---- pointer hits ----

    public static Graphic? Raycast(Canvas canvas, Vector2 point)
    {
        if (!canvas.isActiveAndEnabled) return null;
        var t = canvas.transform;
        var blocks = t.parent == null || BlocksRaycasts(t.parent);
        var clip = ClipOf(t, includeSelf: false);
        Graphic? hit = null;
        Hit(t, canvas, point, blocks, clip, ref hit);
        return hit;
    }

    static void Hit(Transform t, Canvas canvas, Vector2 point, bool blocks, Rect? clip, ref Graphic? hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (IsSeparateCanvas(go, canvas)) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        var inClip = clip is not { } c || c.Contains(point);
        if (blocks && inClip)
        {
            foreach (var comp in go._components)
            {
                // Later elements draw on top, so the last hit in walking order wins.
                if (comp is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.ContainsScreenPointNow(point))
                    hit = g;
            }
        }
        var childClip = clip;
        if (t is RectTransform rt && Clips(go))
        {
            var r = ScreenBounds(rt);
            childClip = clip is { } cc ? Rect.Intersect(cc, r) : r;
        }
        for (var i = 0; i < t.childCount; i++) Hit(t.GetChild(i), canvas, point, blocks, childClip, ref hit);
    }
}
