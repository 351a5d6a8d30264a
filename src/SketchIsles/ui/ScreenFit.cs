using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

// A canvas is at least LevelUpScreens.TallCanvas or WideCanvas: a portrait window has the full 1920 units of height
// of the layout, a landscape one down to 1300 and more room at the sides. These keep the panels made for the tall
// screen whole and readable there.

/// <summary>
/// Shrinks a panel laid out for the tall portrait screen until it fits inside its parent and the screen's safe area
/// (clear of a banner); it never grows. It shrinks about its pivot, and its own size stays as laid out, so everything
/// inside keeps its place (and taps land where they are drawn).
/// </summary>
public sealed class FitInside : Behaviour
{
    /// <summary>Room kept free on every side, in canvas units.</summary>
    public float Margin = 24f;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        float s = rt.localScale.X;
        var drawn = rt.GetScreenRect();
        if (s <= 0 || drawn.width <= 0 || drawn.height <= 0) return;
        // in screen pixels: the room left around the pivot, against the size as laid out
        var room = Intersect(parent.GetScreenRect(), Screen.safeArea);
        var pivot = new Vector2(drawn.xMin + drawn.width * rt.pivot.X, drawn.yMin + drawn.height * rt.pivot.Y);
        float unit = drawn.width / s / MathF.Max(rt.rect.width, 1e-3f);
        var full = drawn.size / s;
        float margin = Margin * unit;
        float Axis(float at, float min, float max, float length, float pivotShare)
        {
            float before = (at - min - margin) / MathF.Max(length * pivotShare, 1e-3f);
            float after = (max - at - margin) / MathF.Max(length * (1 - pivotShare), 1e-3f);
            return MathF.Min(pivotShare > 0 ? before : float.MaxValue, pivotShare < 1 ? after : float.MaxValue);
        }
        float fit = MathF.Min(Axis(pivot.X, room.xMin, room.xMax, full.X, rt.pivot.X), Axis(pivot.Y, room.yMin, room.yMax, full.Y, rt.pivot.Y));
        float next = Math.Clamp(fit, 0.1f, 1f);
        if (MathF.Abs(next - s) > 1e-3f) rt.localScale = new Vector3(next, next, 1f);
    }

    static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));
}

/// <summary>
/// A sheet or bar that spans the bottom of the screen: at most <see cref="MaxWidth"/> wide and centred (rows across a
/// whole landscape window read badly), and, for a sheet with a <see cref="Height"/>, leaving
/// <see cref="TopRoom"/> free above it so the coin counter stays in view.
/// </summary>
public sealed class SheetFit : Behaviour
{
    public const float DefaultMaxWidth = 1200f;

    public float MaxWidth = DefaultMaxWidth;
    /// <summary>The height as laid out for the tall screen; 0 leaves the height alone.</summary>
    public float Height;
    public float TopRoom = 220f;

    [DontCopy] bool _read;
    [DontCopy] float _left, _right;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        if (!_read)
        {
            // the insets as laid out, kept on top of the centring
            _left = rt.offsetMin.X;
            _right = rt.offsetMax.X;
            _read = true;
        }
        var p = parent.rect.size;
        float extra = MathF.Max(0f, (p.X - _left + _right - MaxWidth) / 2f);
        var min = new Vector2(_left + extra, rt.offsetMin.Y);
        var max = new Vector2(_right - extra, rt.offsetMax.Y);
        if (rt.offsetMin != min) rt.offsetMin = min;
        if (rt.offsetMax != max) rt.offsetMax = max;
        if (Height > 0)
        {
            float h = MathF.Max(MathF.Min(Height, p.Y - TopRoom), MathF.Min(Height, p.Y * 0.6f));
            if (MathF.Abs(rt.sizeDelta.Y - h) > 0.01f) rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
        }
    }

    /// <summary>Fits <paramref name="rt"/> (a full-width node) as a sheet of the given laid-out height, or a bar (0).</summary>
    public static SheetFit Add(RectTransform rt, float height = 0f)
    {
        var fit = rt.gameObject.AddComponent<SheetFit>();
        fit.Height = height;
        fit.Fit();
        return fit;
    }
}

/// <summary>
/// Keeps the side button columns clear of the top row and of the bonus buttons stacked in the bottom corners,
/// whatever the window's shape: as laid out on the tall screen; on a short one they start under the top row and,
/// where they would still reach down to the corner stacks, stand one button further in.
/// </summary>
public sealed class HudColumns : Behaviour
{
    public RectTransform? Left, Right;
    /// <summary>The top row: coin counter, trip widget and the corner gifts.</summary>
    public float TopRoom = 350f;
    /// <summary>How high the corner stacks reach (spin, auto tap and grass on the left; speed and 2x on the right).</summary>
    public float LeftCorner = 610f, RightCorner = 430f;
    /// <summary>One button column further in.</summary>
    public float Inset = 190f;
    /// <summary>Where the columns stand on the tall screen: their top this far above the middle, this far from the side.</summary>
    public float TallTop = 530f, Side = 24f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (transform is not RectTransform root) return;
        float h = root.rect.height;
        Place(Left, h, LeftCorner, 1f);
        Place(Right, h, RightCorner, -1f);
    }

    void Place(RectTransform? column, float height, float corner, float side)
    {
        if (column == null) return;
        float top = MathF.Max(TopRoom, height / 2f - TallTop);
        float content = LayoutUtility.GetPreferredHeight(column);
        bool clear = height - top - content >= corner;
        var at = new Vector2(side * (Side + (clear ? 0f : Inset)), -top);
        var anchor = new Vector2(side > 0 ? 0f : 1f, 1f);
        if (column.anchorMin != anchor) column.anchorMin = column.anchorMax = anchor;
        if (column.pivot != anchor) column.pivot = anchor;
        if (column.anchoredPosition != at) column.anchoredPosition = at;
    }
}
