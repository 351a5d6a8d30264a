/*
 * Scrolls a content rect by changing its anchored position, keeping both rects' bounds in the
 * viewport's local space so that edges, gaps and scroll fractions can be compared directly. Drag
 * and wheel handlers re-measure with UpdateBounds, ask CalculateOffset for the way back inside the
 * limits and write through SetContentAnchoredPosition. LateUpdate then springs or coasts the
 * content when no drag is active, derives speed from the movement during a drag, and raises
 * onValueChanged if bounds or position differ from the last report. The measured bounds are shared
 * state, so UpdateBounds must run before anything that reads them.
 */
using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>
/// A content rect moved inside a viewport by dragging and by the mouse wheel, with inertia, and with elastic or
/// clamped edges. Put a <see cref="RectMask2D"/> on the viewport to clip the content to it, and a graphic (an image,
/// possibly clear) on the scroll rect or viewport so empty parts of it take the pointer.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, Elastic lets content pass the edge and
    /// springs it back, and Clamped adds the offset at once so a move ends at the edge.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic edge takes to pull the content back.</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// When off, leftover speed is dropped instead of coasted, but the elastic pull back to an edge
    /// still runs.
    /// </summary>
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    [DontCopy] Vector2 _velocity;
    [DontCopy] bool _dragging;
    [DontCopy] bool _scrolling;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair rather
    /// than adding up steps, so rounding does not build up.
    /// </summary>
    [DontCopy] Vector2 _pointerStartLocal;
    [DontCopy] Vector2 _contentStartPosition;
    /// <summary>
    /// Both bounds are in the viewport's local space and hold only what the last UpdateBounds
    /// measured.
    /// </summary>
    [DontCopy] Rect _viewBounds;
    [DontCopy] Rect _contentBounds;
    /// <summary>
    /// The state at the last onValueChanged. _prevPosition also serves as the earlier position when
    /// LateUpdate works out drag speed.
    /// </summary>
    [DontCopy] Rect _prevViewBounds;
    [DontCopy] Rect _prevContentBounds;
    [DontCopy] Vector2 _prevPosition;
    [DontCopy] bool _hasPrev;

    public RectTransform viewRect => viewport ?? UIUtil.Rect(this);

    /// <summary>
    /// In units of anchored position per second. A value set while no drag is active starts a coast
    /// at the next LateUpdate, provided inertia is on.
    /// </summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void Awake() => UIUtil.Rect(this);

    /// <summary>
    /// A drag flag left set would keep LateUpdate from springing or coasting after the component is
    /// enabled again.
    /// </summary>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    // ---- positions ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Both axes are set whatever the horizontal and vertical flags say, and each call
            // measures the bounds afresh.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    float GetNormalizedPosition(int axis)
    {
        UISystem.EnsureFresh();
        UpdateBounds();
        var contentSize = Size(_contentBounds, axis);
        var viewSize = Size(_viewBounds, axis);
        // UpdateBounds widens small content to the view's size, so there is no hidden length to
        // divide by. The answer is then only 0 or 1, depending on whether the content's low edge
        // lies below the view's.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return Min(_viewBounds, axis) > Min(_contentBounds, axis) ? 1 : 0;
        // With the view starting at -50 and 100 wide, and content starting at -250 and 300 wide,
        // this gives 200 / 200 = 1, the far end.
        return (Min(_viewBounds, axis) - Min(_contentBounds, axis)) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UISystem.EnsureFresh();
        UpdateBounds();
        var hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        // Inverse of the getter: for a view starting at -50 with 200 hidden, 0.25 puts the
        // content's low edge at -100. The value is not clamped, so one outside 0 to 1 places the
        // content past an edge.
        var contentMin = Min(_viewBounds, axis) - value * hidden;
        var ap = content.anchoredPosition;
        var newPos = Get(ap, axis) + contentMin - Min(_contentBounds, axis);
        if (MathF.Abs(Get(ap, axis) - newPos) > 0.01f)
        {
            content.anchoredPosition = axis == 0 ? new Vector2(newPos, ap.Y) : new Vector2(ap.X, newPos);
            // Stops a coast on this axis from carrying the content away from the place just set.
            if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
            UpdateBounds();
        }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static float Min(Rect r, int axis) => axis == 0 ? r.xMin : r.yMin;
    static float Size(Rect r, int axis) => axis == 0 ? r.width : r.height;

    // ---- bounds ----

    void UpdateBounds()
    {
        var vr = viewRect.rect;
        _viewBounds = vr;
        if (content == null)
        {
            _contentBounds = default;
            return;
        }
        _contentBounds = ContentBoundsInView();
        // Content smaller than the view is treated as filling it, placed by its pivot.
        var size = _contentBounds.size;
        var center = _contentBounds.center;
        var pivot = content.pivot;
        var excess = _viewBounds.size - size;
        // Pivot 0 keeps the left edge and pivot 1 the right. Content 60 wide from -50 to 10 in a
        // 100 wide view has an excess of 40, so with pivot 0 its centre goes from -20 to 0 and the
        // bounds become -50 to 50.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.height; }
        _contentBounds = new Rect(center - size / 2f, size);
    }

    /// <summary>
    /// Goes through world space because content and viewport may differ in scale or rotation; the
    /// result is the box around the four transformed corners. The caller must have checked that
    /// content is not null.
    /// </summary>
    Rect ContentBoundsInView()
    {
        var corners = new Vector3[4];
        content!.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toView);
        return RectTransform.Bounds(corners);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside its limits.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.xMax - max.X;
            var minOffset = _viewBounds.xMin - min.X;
            // A negative minOffset means a gap at the left: content starting at -30 in a view
            // starting at -50 gives -20, the move that closes it. The small tolerance keeps
            // rounding errors from counting as a gap.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.yMax - max.Y;
            var minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the distance shown, which keeps the sign and
    /// stays below viewSize. A pull of 100 in a view of 100 shows about 35.5.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Drag, wheel and per-frame movement write through here, so an override sees them all;
    /// SetNormalizedPosition writes to the content directly. A locked axis keeps its current value.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        if (position != ap)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content == null) return;
        UISystem.EnsureFresh();
        UpdateBounds();
        _pointerStartLocal = viewRect.ScreenToLocalPoint(e.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <summary>
    /// The speed gathered during the drag is left in place, and LateUpdate coasts on it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !isActiveAndEnabled || content == null) return;
        var local = viewRect.ScreenToLocalPoint(e.position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds were measured at the current position, so the limits are tested with the
        // distance still to go, not with the target itself.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the edge the content follows the finger less and less.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            // The offset has already put the content on the edge. Subtracting a value of the same
            // sign moves it back out past the edge, by the reduced distance.
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content == null) return;
        UISystem.EnsureFresh();
        UpdateBounds();
        var delta = e.delta;
        // The wheel turned up shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one axis open, the stronger wheel direction drives it, so a sideways delta of 3
            // beats a vertical one of 1.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- movement ----

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UISystem.EnsureFresh();
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var speed = Get(_velocity, axis);
                var pos = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // A wheel event since the last LateUpdate makes the spring three times slower
                    // for this frame, so it works less against the wheel.
                    var smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    pos = SmoothDamp(pos, pos + off, ref speed, smoothTime, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // The power of dt makes the slowing independent of frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second, however many frames that took.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    pos += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { _velocity.X = speed; position.X = pos; }
                else { _velocity.Y = speed; position.Y = pos; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The coasting step may have crossed an edge, so the limits are tested again for
                // the new position before it is written.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer input: a dt of 0.02 takes 20% of the new speed, and
            // 0.1 or more takes all of it. Holding the pointer still lets the speed die away
            // before release. This must run before _prevPosition is updated below.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Size changes count as well as moves, and _hasPrev makes the first pass with content
        // report once.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.anchoredPosition;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    /// <summary>A critically damped spring towards the target (the familiar smooth-damp).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e to the power -x without an exponential call; x = 0.4 gives about 0.670.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side. The result then snaps
        // to the target and the speed becomes zero, so the spring does not swing past it. The
        // caller ensures dt is above zero for the division.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
