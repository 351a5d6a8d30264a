using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>
/// Something an interface canvas draws in its rect. <see cref="EffectiveColor"/> is what to draw with: the colour,
/// times the tint that buttons and fades apply, with the alpha of the canvas groups above multiplied in.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.white;
    public bool raycastTarget = true;

    // The tint of selection states and cross fades; it lives apart from the authored colour.
    [DontCopy] Color _tintFrom = Color.white;
    [DontCopy] Color _tintTo = Color.white;
    [DontCopy] float _tintStart;
    [DontCopy] float _tintDuration;
    [DontCopy] bool _tintUnscaled = true;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    public RectTransform rectTransform => UIUtil.Rect(this);

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The current selection tint or cross fade.</summary>
    public Color tint
    {
        get
        {
            if (_tintDuration <= 0) return _tintTo;
            var now = _tintUnscaled ? Time.unscaledTime : Time.time;
            return Color.Lerp(_tintFrom, _tintTo, (now - _tintStart) / _tintDuration);
        }
    }

    /// <summary>Colour, tint and canvas group alpha together: what the backend draws with.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = color * tint;
            c.a *= UIWalker.GroupAlpha(transform);
            return c;
        }
    }

    /// <summary>The screen-aligned bounds of the element in screen pixels.</summary>
    public Rect GetScreenRect() => rectTransform.GetScreenRect();

    /// <summary>The screen rect the element is clipped to (masks and scroll viewports above it), or null.</summary>
    public Rect? ClipRect
    {
        get
        {
            UISystem.EnsureFresh();
            return UIWalker.ClipOf(transform, includeSelf: false);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> (multiplied into the colour) over the given seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = tint;
        if (!useAlpha) target.a = current.a;
        StartTint(current, target, duration, ignoreTimeScale);
    }

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        var current = tint;
        if (!useRGB) { target.r = current.r; target.g = current.g; target.b = current.b; }
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha);
    }

    /// <summary>Fades the tint's alpha over the given seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var current = tint;
        StartTint(current, current.WithAlpha(alpha), duration, ignoreTimeScale);
    }

    void StartTint(Color from, Color to, float duration, bool unscaled)
    {
        _tintFrom = from;
        _tintTo = to;
        _tintUnscaled = unscaled;
        _tintDuration = Math.Max(0f, duration);
        _tintStart = unscaled ? Time.unscaledTime : Time.time;
    }

    /// <summary>Sets the size to the natural size of the picture, where there is one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>True when a screen point hits this element (its rect, its clip, and the groups above it letting pointers through).</summary>
    public bool Raycast(Vector2 screenPoint)
    {
        UISystem.EnsureFresh();
        return isActiveAndEnabled && raycastTarget && UIWalker.BlocksRaycasts(transform)
               && rectTransform.ContainsScreenPointNow(screenPoint)
               && (UIWalker.ClipOf(transform, includeSelf: false) is not { } clip || clip.Contains(screenPoint));
    }

    protected internal override void Awake() => UIUtil.Rect(this);
    protected internal override void OnEnable() => UIDirty.Mark(this);
    protected internal override void OnDisable() => UIDirty.Mark(this);

    /// <summary>Fills the kind-specific part of a draw item.</summary>
    internal abstract void FillDrawItem(UIDrawItem item, float pixelsPerUnit);
}

/// <summary>Fades and gates a whole branch of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    /// <summary>Multiplied into the alpha of every element below.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons and toggles below raise nothing.</summary>
    public bool interactable = true;
    /// <summary>When false, nothing below is hit by the pointer (it falls through to what lies underneath).</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one have no effect here and below.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips everything below to this rect (a scroll viewport).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UIUtil.Rect(this);
    protected internal override void Awake() => UIUtil.Rect(this);
}

/// <summary>Clips everything below to this rect; the object's own graphic is drawn only when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => UIUtil.Rect(this);
    protected internal override void Awake() => UIUtil.Rect(this);
}
