using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect) and the offset of the pivot from the anchors. Units are canvas units; the canvas scales
/// them to screen pixels, so the world position of an element under a screen canvas is its pivot in screen pixels.
/// <para>
/// The anchored values are the truth. The plain <see cref="Transform.localPosition"/> is kept equal to the pivot's place
/// in the parent rect; when other code moves the transform directly (for example
/// <c>icon.transform.position = camera.WorldToScreenPoint(p)</c>) the anchored position takes that move over the next
/// time the rect is read or laid out.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _anchoredPosition;
    // The local x/y this rect last wrote; a different local position means someone moved the transform directly.
    Vector2 _appliedLocal;

    // Where a layout group last put this rect, so that it only moves it again when its answer changes
    // (a tween moving a laid-out child is then left alone until the layout itself changes).
    [DontCopy] internal Vector2 _layoutPos = new(float.NaN, float.NaN);

    /// <summary>Bumps on any change to an interface rect's size or anchors, or to what layout reads (moves alone do not count).</summary>
    public static int LayoutVersion => _layoutVersion;

    // Shared by the runs of the process and only ever counted up (atomically): a change in another run merely
    // makes a cache look again.
    static int _layoutVersion;

    internal static void BumpLayoutVersion() => Interlocked.Increment(ref _layoutVersion);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; BeginChange(); _anchorMin = value; EndChange(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; BeginChange(); _anchorMax = value; EndChange(); }
    }

    /// <summary>Changing the pivot keeps the anchored position, so the rect moves around the new pivot.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; BeginChange(); _pivot = value; EndChange(); }
    }

    /// <summary>Size minus the size the anchors give (the size itself when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; BeginChange(); _sizeDelta = value; EndChange(); }
    }

    /// <summary>The pivot relative to the anchor reference point (the anchors' rect at the pivot's fractions).</summary>
    public Vector2 anchoredPosition
    {
        get { Adopt(); return _anchoredPosition; }
        set
        {
            Adopt();
            if (_anchoredPosition == value) return;
            // A move changes no size: the children keep their places in this rect and no layout is needed.
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var ap = _anchoredPosition;
            BeginChange();
            _sizeDelta -= offset;
            _anchoredPosition = ap + offset * (Vector2.One - _pivot);
            EndChange();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var ap = _anchoredPosition;
            BeginChange();
            _sizeDelta += offset;
            _anchoredPosition = ap + offset * _pivot;
            EndChange();
        }
    }

    /// <summary>The rect in local space (relative to the pivot), in canvas units; pending layout runs first.</summary>
    public Rect rect
    {
        get
        {
            UISystem.EnsureFresh();
            return RectNow();
        }
    }

    internal Rect RectNow()
    {
        var size = Size();
        return new Rect(-_pivot * size, size);
    }

    internal Vector2 Size()
    {
        // A size depends on the anchors and size of every rect above; it is kept until any of them changes.
        if (_sizeStamp == SizeVersion && _sizeHierarchy == HierarchyVersion) return _size;
        var parentSize = ParentRect().size;
        _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        _sizeStamp = SizeVersion;
        _sizeHierarchy = HierarchyVersion;
        return _size;
    }

    /// <summary>Bumps whenever any rect's anchors or size change, which may change the size of every rect below.</summary>
    /// <remarks>Counted up atomically, like <see cref="LayoutVersion"/>: another run's change only costs a recount.</remarks>
    static int SizeVersion;
    [DontCopy] Vector2 _size;
    [DontCopy] int _sizeStamp = -1;
    [DontCopy] int _sizeHierarchy = -1;

    Rect ParentRect() => parent is RectTransform p ? p.RectNow() : default;

    /// <summary>The anchor reference point in the parent's local space.</summary>
    Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var min = pr.position + _anchorMin * pr.size;
        var max = pr.position + _anchorMax * pr.size;
        return min + (max - min) * _pivot;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect().size;
        var sd = _sizeDelta;
        var anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rect to one parent edge, <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var v = end ? 1f : 0f;
        var ap = anchoredPosition;
        BeginChange();
        {
            if (axis == 0)
            {
                _anchorMin.X = v; _anchorMax.X = v; _sizeDelta.X = size;
                ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
            }
            else
            {
                _anchorMin.Y = v; _anchorMax.Y = v; _sizeDelta.Y = size;
                ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
            }
            _anchoredPosition = ap;
        }
        EndChange();
    }

    /// <summary>Corners in world space (screen pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        UISystem.EnsureFresh();
        var r = RectNow();
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The screen-aligned bounds of the rect in screen pixels (for a screen canvas, world = screen).</summary>
    public Rect GetScreenRect()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return Bounds(c);
    }

    internal static Rect Bounds(Vector3[] c) => Bounds((ReadOnlySpan<Vector3>)c);

    internal static Rect Bounds(ReadOnlySpan<Vector3> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when the screen point falls inside the rect (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UISystem.EnsureFresh();
        return ContainsScreenPointNow(screenPoint);
    }

    internal bool ContainsScreenPointNow(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        return RectNow().Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rect's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        UISystem.EnsureFresh();
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return Vector2.Zero;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        return new Vector2(local.X, local.Y);
    }

    // ---- keeping local position and anchored values in step ----

    /// <summary>Takes over a direct move of the transform into the anchored position.</summary>
    internal void Adopt()
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == _appliedLocal) return;
        _anchoredPosition = xy - AnchorReference();
        _appliedLocal = xy;
    }

    /// <summary>Writes the local position the anchored values ask for.</summary>
    internal void Apply()
    {
        var target = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y) localPosition = new Vector3(target, lp.Z);
        _appliedLocal = target;
    }

    internal void AdoptTree()
    {
        Adopt();
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.AdoptTree();
    }

    internal void ApplyTree()
    {
        Apply();
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.ApplyTree();
    }

    // Children that were moved directly keep their place: their moves are taken over before this rect changes size.
    void BeginChange() => AdoptTree();

    void EndChange()
    {
        Interlocked.Increment(ref SizeVersion);
        ApplyTree();
        UIDirty.Mark(this);
    }

    /// <summary>The canvas drives its own rect from the screen.</summary>
    internal void Drive(Vector2 size, Vector2 position, float scale)
    {
        var s = new Vector3(scale, scale, 1f);
        var changed = _sizeDelta != size || _anchoredPosition != position || localScale != s
                      || _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _pivot != new Vector2(0.5f, 0.5f);
        if (!changed)
        {
            Apply();
            return;
        }
        AdoptTree();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = position;
        Interlocked.Increment(ref SizeVersion);
        if (localScale != s) localScale = s;
        ApplyTree();
        UIDirty.Mark(this);
    }

    protected override void OnParentChanged()
    {
        Interlocked.Increment(ref SizeVersion);
        // Moved with its world place kept: the anchored values take over that place under the new parent.
        // Moved with its local values kept: the anchored values stay and the place follows the new parent's rect.
        Adopt();
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.AdoptTree();
        ApplyTree();
        _layoutPos = new Vector2(float.NaN, float.NaN);
        UIDirty.Mark(this);
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        Interlocked.Increment(ref SizeVersion);
        _appliedLocal = new Vector2(float.NaN, float.NaN);
        UIDirty.Mark(this);
    }
}
