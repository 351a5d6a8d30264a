/*
 * Keeps a number within a range and maps it to and from positions on screen. Presses and drags go
 * through UpdateDrag, which turns the pointer position into a fraction and assigns
 * normalizedValue; that and the value property end in Set, which clamps, stores, redraws and then
 * notifies. UpdateVisuals goes the other way, writing the fraction into the anchors of the fill
 * and handle.
 */
using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle, set by pressing or dragging.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UIEvent<float> { }

    RectTransform? _fillRect;
    RectTransform? _handleRect;
    Direction _direction;
    float _minValue;
    float _maxValue = 1f;
    bool _wholeNumbers;
    float _value;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set returns early when the value still fits, yet its fraction of the range has changed, so
    /// the visuals are updated separately. Moving 0..10 to 20..30 with value 5, minimum first,
    /// clamps to 10 and then to 20, raising the event twice.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it counts as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float input)
    {
        // The bounds are sorted first, so a minimum above the maximum, even briefly while both are
        // being changed, still clamps.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Mathf.Clamp(input, lo, hi);
        // MathF.Round takes midpoints to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool send)
    {
        var v = Clamp(input);
        if (_value == v) return;
        _value = v;
        // Redrawn before the event, so listeners find both the value and the anchors up to date.
        UpdateVisuals();
        if (send) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Clamps silently, as enabling is not a change by the player.
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Stretches the fill to the value and moves the handle there.</summary>
    void UpdateVisuals()
    {
        var nv = normalizedValue;
        if (_fillRect != null)
        {
            var fillImage = _fillRect.gameObject.GetComponent<Image>();
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A filled image keeps full anchors and shows the fraction itself. Otherwise the
            // anchors do: at 0.3, left to right spans 0 to 0.3 and right to left spans 0.7 to 1.
            if (fillImage != null && fillImage.type == Image.Type.Filled) fillImage.fillAmount = nv;
            else if (reverse) { if (axis == 0) min.X = 1 - nv; else min.Y = 1 - nv; }
            else { if (axis == 0) max.X = nv; else max.Y = nv; }
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect != null)
        {
            var p = reverse ? 1 - nv : nv;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Equal anchors pin the handle to one point along the axis; across it, the handle
            // stays stretched from 0 to 1.
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    RectTransform? ClickRect() =>
        (_handleRect?.parent as RectTransform) ?? (_fillRect?.parent as RectTransform) ?? transform as RectTransform;

    void UpdateDrag(PointerEventData e)
    {
        var clickRect = ClickRect();
        if (clickRect == null) return;
        var r = clickRect.rect;
        var size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        var local = clickRect.ScreenToLocalPoint(e.position) - r.position;
        // 50 units into a width of 200 gives 0.25, or 0.75 when reversed. Dragging past an end
        // stays at that end.
        var t = Mathf.Clamp01((axis == 0 ? local.X : local.Y) / size);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsActive() && IsInteractable()) UpdateDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsActive() && IsInteractable()) UpdateDrag(e);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) { }
}
