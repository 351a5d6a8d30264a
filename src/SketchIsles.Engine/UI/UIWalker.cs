/*
 * Turns a canvas's object tree into a back-to-front draw list, and finds the topmost graphic under
 * a point, with two walks of the same shape. CollectDraw and Raycast first gather what the
 * canvas's ancestors impose (group alpha or blocking, mask rects), then Draw and Hit recurse, each
 * object before its children in sibling order. Node.Of reads an object's components once per
 * visit, and both walks stop at a nested canvas that overrides sorting. Nothing is kept between
 * calls, and the rects are read as they stand, so UISystem refreshes the layout before calling in.
 */
using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>Walks a canvas in drawing order, carrying canvas group state and clip rects down the tree.</summary>
static class UIWalker
{
    /// <summary>
    /// Multiplies alphas going up. A disabled group is passed over, while one that ignores its
    /// parents still counts itself before ending the climb: 0.5 under 0.8 gives 0.4, or 0.5 if the
    /// inner group ignores its parents.
    /// </summary>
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
            // Tested before ignoreParentGroups, so a group cut off from its parents still has its
            // own say.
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
        foreach (var c in go._components)
            if (c is RectMask2D or Mask && ((Behaviour)c).enabled && !c._destroyed) return true;
        return false;
    }

    /// <summary>The interface components of one object, found in one look through its components.</summary>
    struct Node
    {
        public CanvasGroup? group;
        public Mask? mask;
        public bool clips;
        public bool separateCanvas;
        public bool hasGraphic;

        /// <summary>
        /// Keeps the first live group and mask even when they are disabled, so callers must check
        /// enabled themselves; clips already takes that into account.
        /// </summary>
        public static Node Of(GameObject go, Canvas walking)
        {
            var n = default(Node);
            foreach (var c in go._components)
            {
                if (c._destroyed) continue;
                switch (c)
                {
                    case Graphic: n.hasGraphic = true; break;
                    case CanvasGroup g when n.group == null: n.group = g; break;
                    case Mask m:
                        n.mask ??= m;
                        if (m.enabled) n.clips = true;
                        break;
                    case RectMask2D r when r.enabled: n.clips = true; break;
                    // The walked canvas is excepted, or a walk starting on an overriding canvas
                    // would stop at its own root.
                    case Canvas cv when !n.separateCanvas && cv != walking && cv.enabled && cv.overrideSorting: n.separateCanvas = true; break;
                }
            }
            return n;
        }
    }

    /// <summary>The intersection of the mask rects above (and optionally on) the element, in screen pixels; null when none.</summary>
    public static Rect? ClipOf(Transform start, bool includeSelf)
    {
        Rect? clip = null;
        for (var t = includeSelf ? start : start.parent; t != null; t = t.parent)
        {
            if (t is not RectTransform rt || !Clips(t.gameObject)) continue;
            var r = ScreenBounds(rt);
            // Null means no limit, which differs from an empty rect. Masks spanning x 0..100 and
            // 60..200 leave 60..100.
            clip = clip is { } c ? Rect.Intersect(c, r) : r;
        }
        return clip;
    }

    /// <summary>
    /// A Rect has no rotation, so a turned mask clips by the rectangle that RectTransform.Bounds
    /// makes of its four corners, not by its turned outline.
    /// </summary>
    static Rect ScreenBounds(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        return RectTransform.Bounds(c);
    }

    // ---- drawing ----

    public static void CollectDraw(Canvas canvas, List<UIDrawItem> items, UIDrawItemPool? pool)
    {
        if (!canvas.isActiveAndEnabled) return;
        var t = canvas.transform;
        // Starts from the parent because Draw applies the canvas's own group; starting at the
        // canvas would count an alpha of 0.5 twice, giving 0.25.
        var alpha = t.parent != null ? GroupAlpha(t.parent) : 1f;
        var clip = ClipOf(t, includeSelf: false);
        Draw(t, canvas, alpha, clip, items, pool);
    }

    static void Draw(Transform t, Canvas canvas, float alpha, Rect? clip, List<UIDrawItem> items, UIDrawItemPool? pool)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var node = Node.Of(go, canvas);
        if (node.separateCanvas) return;
        var group = node.group;
        if (group != null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        var mask = node.mask;
        // A mask with showMaskGraphic off hides the graphics on its own object only; the children
        // are still walked and clipped.
        if (node.hasGraphic && !(mask != null && mask.enabled && !mask.showMaskGraphic))
        {
            var comps = go._components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                // Gets the clip from above, not childClip: a mask limits its children, not its own
                // graphic.
                items.Add(MakeItem(g, canvas, alpha, clip, pool));
            }
        }
        var childClip = clip;
        if (node.clips && t is RectTransform rt)
        {
            var r = ScreenBounds(rt);
            childClip = clip is { } cc ? Rect.Intersect(cc, r) : r;
        }
        for (var i = 0; i < t.childCount; i++) Draw(t.GetChild(i), canvas, alpha, childClip, items, pool);
    }

    static UIDrawItem MakeItem(Graphic g, Canvas canvas, float alpha, Rect? clip, UIDrawItemPool? pool)
    {
        var rt = g.rectTransform;
        var r = rt.RectNow();
        var m = rt.localToWorldMatrix;
        var item = pool != null ? pool.Next() : new UIDrawItem();
        item.graphic = g;
        item.canvas = canvas;
        item.sortingOrder = canvas.effectiveSortingOrder;
        // The corner order matters below: 0 to 3 is the bottom edge and 0 to 1 the left edge.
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
        // The bottom edge's direction gives the angle: an edge of (0, 50) is 90 degrees. A
        // zero-width rect has no direction and counts as unturned.
        item.rotation = width > 0 ? MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI) : 0f;
        if (MathF.Abs(item.rotation) < 1e-4f) item.rotation = 0f;
        var p = rt.pivot;
        // Undoes the rotation by measuring back from the pivot with on-screen lengths: pivot x
        // 300, pivot fraction 0.25 and width 200 put the left side at 250.
        item.rect = new Rect(item.pivot.X - p.X * width, item.pivot.Y - p.Y * height, width, height);
        var c = g.color * g.tint;
        c.a *= alpha;
        item.color = c;
        // Needs no else branch, since a new or reset item starts with hasClip false.
        if (clip is { } cr) { item.hasClip = true; item.clipRect = cr; }
        // Screen pixels per local unit: a height of 40 shown as 60 gives 1.5. Width stands in when
        // the height is zero, and the canvas scale when both are.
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
        var node = Node.Of(go, canvas);
        if (node.separateCanvas) return;
        var group = node.group;
        // A group that ignores its parents can turn blocking back on beneath one that turned it
        // off, so the walk goes on into children even while blocks is false.
        if (group != null && group.enabled) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        var inClip = clip is not { } c || c.Contains(point);
        if (blocks && inClip && node.hasGraphic)
        {
            var comps = go._components;
            for (var i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                // Later elements draw on top, so the last hit in walking order wins.
                if (comp is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.ContainsScreenPointNow(point))
                    hit = g;
            }
        }
        var childClip = clip;
        if (node.clips && t is RectTransform rt)
        {
            var r = ScreenBounds(rt);
            childClip = clip is { } cc ? Rect.Intersect(cc, r) : r;
        }
        for (var i = 0; i < t.childCount; i++) Hit(t.GetChild(i), canvas, point, blocks, childClip, ref hit);
    }
}
