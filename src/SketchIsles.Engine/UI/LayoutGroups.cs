/*
 * Arranges child rects in rows, columns or grids, and fits a rect to its own content. A group
 * gathers its participating children in the horizontal input call and stores its totals per axis;
 * the set calls then share out the rect's real size using that same list. The horizontal input
 * call therefore has to come first, and each axis needs its input call before its set call.
 * Placement goes through the LayoutGroup helpers, which pin a child's anchors to the top left and
 * measure from there. Property setters only mark the UI dirty; the arranging happens in a later
 * rebuild.
 */
using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>Space kept free inside a layout group's rect, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// Plain fields: writing one does not mark a group dirty, whereas assigning LayoutGroup.padding
    /// does.
    /// </summary>
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset(l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Overrides the sizes an element offers to layout groups, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    bool _ignoreLayout;
    /// <summary>
    /// -1 makes LayoutUtility.Get pass over a value, so a size left unset falls through to the
    /// other components on the object.
    /// </summary>
    float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Starts at 1, above the 0 that Image and LayoutGroup report, so a size set here wins over
    /// theirs without further setup.
    /// </summary>
    int _layoutPriority = 1;

    /// <summary>
    /// Read by LayoutGroup while it collects children; the sizes below do not matter to a group
    /// once this is true.
    /// </summary>
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float minWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Dirty() => UIDirty.Mark(this);
    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}

/// <summary>Base of the groups that size and place their children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    RectOffset _padding = new();
    TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and reused by the other three layout calls, so a
    /// child added or removed between them is not noticed until the next rebuild.
    /// </summary>
    [DontCopy] protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the width totals and Y the height totals, padding included for minimum and
    /// preferred.
    /// </summary>
    [DontCopy] Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>
    /// Null is replaced by a zero offset, because the layout code reads the padding without
    /// checking it.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); Dirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; Dirty(); } }

    public RectTransform rectTransform => UIUtil.Rect(this);

    protected void Dirty() => UIDirty.Mark(this);

    protected internal override void Awake() => UIUtil.Rect(this);
    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    /// <summary>
    /// Rebuilds the child list in sibling order. Left out are children without a RectTransform,
    /// inactive ones, and those whose enabled LayoutElement says ignoreLayout; a disabled
    /// LayoutElement does not exclude its child. Overrides must call this before using
    /// rectChildren.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            var le = rt.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Reads the anchor as a cell in a table of three columns: the remainder is the column, the
    /// quotient the row, and half of each gives 0, 0.5 or 1. Value 5 becomes 1 across and 0.5 down.
    /// On the vertical axis 0 means top.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where the children start along an axis so that <paramref name="requiredSpaceWithoutPadding"/> sits aligned.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = Get(rectTransform.rect.size, axis);
        // Width 200 with padding 10 and 10 and content of 100 leaves 80; centred, the children
        // start at 10 + 40 = 50. When the content is too big the surplus is negative, so centred
        // content spills over on both sides and top- or left-aligned content on the far side
        // alone.
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or the top (y) edge, with the given size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scaleFactor = 1f)
    {
        // Anchors come first: sizeDelta equals the child's real size only when both anchors
        // coincide on that axis.
        AnchorTopLeft(rect, axis);
        var sd = rect.sizeDelta;
        if (Get(sd, axis) != size)
            rect.sizeDelta = axis == 0 ? new Vector2(size, sd.Y) : new Vector2(sd.X, size);
        Place(rect, axis, pos, size, scaleFactor);
    }

    /// <summary>Places a child without changing its size.</summary>
    protected void SetChildPositionAlongAxis(RectTransform rect, int axis, float pos, float scaleFactor = 1f)
    {
        AnchorTopLeft(rect, axis);
        // Takes sizeDelta as the child's size, which holds because the anchors have just been
        // joined on this axis.
        Place(rect, axis, pos, Get(rect.sizeDelta, axis), scaleFactor);
    }

    /// <summary>
    /// Joins both anchors at the left edge (0) for x or the top edge (1) for y. The other axis
    /// keeps its anchors, since it is handled by its own call, and nothing is written when the
    /// anchors already match.
    /// </summary>
    static void AnchorTopLeft(RectTransform rect, int axis)
    {
        var v = axis == 0 ? 0f : 1f;
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        if (axis == 0 && (min.X != v || max.X != v)) { rect.anchorMin = new Vector2(v, min.Y); rect.anchorMax = new Vector2(v, max.Y); }
        if (axis == 1 && (min.Y != v || max.Y != v)) { rect.anchorMin = new Vector2(min.X, v); rect.anchorMax = new Vector2(max.X, v); }
    }

    static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        var p = Get(rect.pivot, axis);
        // Converts an edge distance into a pivot position. With pos 10, size 100 and a centred
        // pivot, x becomes 10 + 50 = 60 and y becomes -10 - 50 = -60, as y grows upwards from the
        // top anchor. A scale of 0.5 halves the pivot part, giving 35 and -35.
        var target = axis == 0 ? pos + size * p * scaleFactor : -pos - size * (1 - p) * scaleFactor;
        // Write only when the layout's answer changes, so a tween moving a laid-out child is left alone meanwhile.
        if (Get(rect._layoutPos, axis) == target) return;
        var ap = rect.anchoredPosition;
        rect.anchoredPosition = axis == 0 ? new Vector2(target, ap.Y) : new Vector2(ap.X, target);
        if (axis == 0) rect._layoutPos.X = target; else rect._layoutPos.Y = target;
    }
}

/// <summary>Shared work of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    /// <summary>
    /// Force expand raises each child's flexible share to at least 1, so spare room is divided even
    /// among children that ask for none.
    /// </summary>
    bool _forceExpandWidth = true, _forceExpandHeight = true;
    /// <summary>
    /// When control is off for an axis, a child keeps its own size there and is only positioned.
    /// </summary>
    bool _controlWidth = true, _controlHeight = true;
    bool _scaleWidth, _scaleHeight;
    bool _reverse;

    public float spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public bool childForceExpandWidth { get => _forceExpandWidth; set { _forceExpandWidth = value; Dirty(); } }
    public bool childForceExpandHeight { get => _forceExpandHeight; set { _forceExpandHeight = value; Dirty(); } }
    public bool childControlWidth { get => _controlWidth; set { _controlWidth = value; Dirty(); } }
    public bool childControlHeight { get => _controlHeight; set { _controlHeight = value; Dirty(); } }
    public bool childScaleWidth { get => _scaleWidth; set { _scaleWidth = value; Dirty(); } }
    public bool childScaleHeight { get => _scaleHeight; set { _scaleHeight = value; Dirty(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; Dirty(); } }

    /// <summary>
    /// Works out what the group asks for on one axis. Take three children preferring 50, spacing 10
    /// and padding 5 on both sides: along the row or column that is 10 + 3 * 60 - 10 = 180, while
    /// across it the largest child decides, giving 60.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? _controlWidth : _controlHeight;
        var useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        var forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the arrangement: height for a row, width for a column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                // Scaled here as in SetChildrenAlongAxis, so the requested total matches the room
                // the children will take up.
                var s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // Every child added one gap, but n children have n - 1 gaps between them. An empty group
        // skips this and asks for its padding alone.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Hands the rect's current size out to the children, using the totals CalcAlongAxis stored for
    /// this axis. Across the arrangement each child is sized and aligned on its own; along it a
    /// running position moves from child to child.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Get(rectTransform.rect.size, axis);
        var controlSize = axis == 0 ? _controlWidth : _controlHeight;
        var useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        var forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var n = rectChildren.Count;

        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < n; i++)
            {
                var child = rectChildren[_reverse ? n - 1 - i : i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // A flexible child may fill the inner space, others stop at their preferred size.
                // With size 200, padding 10 and 10 and preferred 50, a flexible child gets 180 and
                // an inflexible one 50. A minimum of 190 would win over the 180 and reach into the
                // padding.
                var required = Mathf.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its size and is aligned within the space reserved for it: a
                    // child of 50 in a cell of 180 moves by 65 when centred.
                    var offsetInCell = (required - Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildPositionAlongAxis(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var itemFlexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var totalMin = GetTotalMinSize(axis);
        // Both sides include padding, so this is the room left once every child has its preferred
        // size.
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // If no child wants the extra room, the whole block is shifted by the alignment;
            // padding is taken off because GetStartOffset adds it again. Otherwise the room is
            // split by flexible weight: a surplus of 100 over weights 1 and 3 gives a multiplier
            // of 25, so the children grow by 25 and 75.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0) itemFlexibleMultiplier = surplus / totalFlexible;
        }
        var minMaxLerp = 0f;
        // Shows how far the rect gets from minimum to preferred: with totals 100 and 200, a size
        // of 150 gives 0.5 and each child lands halfway between its own two sizes. Below the
        // minimum it stays at 0 and the children overflow. Equal totals are skipped, as they would
        // divide by zero.
        if (totalMin != totalPreferred) minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        for (var i = 0; i < n; i++)
        {
            var child = rectChildren[_reverse ? n - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            // The two terms do not compete: the flexible part is non-zero only with a surplus, and
            // then the first part has already reached the preferred size.
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                var offsetInCell = (childSize - Get(child.sizeDelta, axis)) * alignmentOnAxis;
                SetChildPositionAlongAxis(child, axis, pos + offsetInCell, scale);
            }
            // Advances by the scaled size, while the child itself received the unscaled one,
            // because its own scale is applied on top.
            pos += childSize * scale + _spacing;
        }
    }

    /// <summary>
    /// Shared by the measuring and the placing step, so both see the same numbers. An uncontrolled
    /// child reports its current size as minimum and preferred, which keeps it from being squeezed.
    /// </summary>
    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This also applies to uncontrolled children: their cell grows with the spare room, and
        // they are aligned inside it at their own size.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call fills rectChildren, which CalcAlongAxis then loops over.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first; width is the cross axis of a column, so the widest child
        // then sets the total.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Places its children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner _startCorner;
    Axis _startAxis;
    Vector2 _cellSize = new(100, 100);
    Vector2 _spacing;
    Constraint _constraint;
    int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { _startCorner = value; Dirty(); } }
    public Axis startAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; Dirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; Dirty(); } }
    /// <summary>
    /// Kept at 1 or more because the grid divides by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Dirty(); } }

    /// <summary>
    /// Asks for a width in whole columns. Cells of 100 with spacing 10, no padding and 3 columns
    /// need 3 * 110 - 10 = 320. The children's own sizes are not consulted, and -1 states no
    /// opinion on flexible width.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = rectChildren.Count;
        int minColumns, preferredColumns;
        // Seven children in 3 fixed rows need 3 columns. The small subtraction keeps a ratio that
        // should be whole, such as 6 / 3, from being rounded up to an extra column by float error.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f);
        else
        {
            // Without a constraint one column is enough as a minimum, and the preferred count aims
            // at a square: 7 children give 3 columns.
            minColumns = 1;
            preferredColumns = Mathf.CeilToInt(MathF.Sqrt(n));
        }
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // Uses the width the horizontal pass has already set. One spacing is added since the
            // last cell needs no gap after it: width 320 with cells of 100 and spacing 10 gives
            // 330 / 110 = 3 columns, so 7 children need 3 rows. The 0.001 stops an exact fit from
            // losing a column to rounding.
            var width = rectTransform.rect.size.X;
            var cellCountX = Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = Mathf.CeilToInt(n / (float)cellCountX);
        }
        var minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        var n = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions need both axes and are set on the vertical pass.
            foreach (var child in rectChildren)
            {
                child.anchorMin = new Vector2(0, 1);
                child.anchorMax = new Vector2(0, 1);
                if (child.sizeDelta != _cellSize) child.sizeDelta = _cellSize;
            }
            return;
        }
        var size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Rounds up in integers: 7 children in 3 columns give 2 full rows and 1 started one.
            // Up to 3 children stay in a single row.
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less would put no limit on the cells that fit, so the count
            // becomes int.MaxValue instead of being divided out; the clamps below bring it back to
            // the child count.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // Splits the corner into two flags: 1 in cornerX means starting from the right, 1 in
        // cornerY from the bottom. LowerLeft (2) gives 0 and 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        // actualX and actualY limit the grid to cells in use, so that alignment works on the
        // visible block: 2 children where 3 columns fit are centred as a block of 2. The inner Max
        // keeps the upper bound at 1 for an empty group, as Math.Clamp throws when its bounds are
        // reversed.
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, Mathf.CeilToInt(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, Mathf.CeilToInt(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // The remainder runs along the start axis and the quotient counts the filled lines.
            // With 3 cells per line, child 5 lands in column 2, row 1 when filling by rows, and in
            // column 1, row 2 when filling by columns.
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors the index for a right or bottom start: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rect to the minimum or preferred size of its content (a text, or a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    /// <summary>
    /// Unconstrained is the zero value, so a new fitter changes nothing until a mode is chosen.
    /// </summary>
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { _horizontalFit = value; UIDirty.Mark(this); } }
    public FitMode verticalFit { get => _verticalFit; set { _verticalFit = value; UIDirty.Mark(this); } }

    public RectTransform rectTransform => UIUtil.Rect(this);

    protected internal override void Awake() => UIUtil.Rect(this);
    protected internal override void OnEnable() => UIDirty.Mark(this);
    protected internal override void OnDisable() => UIDirty.Mark(this);

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    /// <summary>
    /// Asks the components on its own object for their size and applies it to the rect.
    /// LayoutRebuilder runs this before a group on the same object places its children, so the
    /// group already divides the fitted size. Unconstrained leaves the axis as it is.
    /// </summary>
    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Writes only on a difference, and the cast relies on axis 0 being horizontal and 1
        // vertical, as elsewhere in the layout code.
        if (current != size) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
