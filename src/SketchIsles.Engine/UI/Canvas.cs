using System.Numerics;

namespace SketchIsles.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface: its rect covers the screen (divided by the scale factor) and everything under it is drawn
/// on top of the world, in hierarchy order. Canvases with a higher <see cref="sortingOrder"/> draw above lower ones.
/// A canvas below another canvas is part of it, unless it sets <see cref="overrideSorting"/> to sort on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    int _sortingOrder;
    float _scaleFactor = 1f;

    /// <summary>Screen-space camera canvases are drawn like overlays; world-space canvases are not supported.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public bool overrideSorting;
    public Camera? worldCamera;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; RectTransform.BumpLayoutVersion(); }
    }

    /// <summary>Canvas units to screen pixels. A <see cref="CanvasScaler"/> on the canvas sets it from the screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ComputeScaleFactor(ScreenSize) : _scaleFactor;
        }
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    public RectTransform rectTransform => UIUtil.Rect(this);

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas is drawn as its own layer (a root canvas, or a nested one with its own sorting).</summary>
    public bool isSortingRoot => isRootCanvas || overrideSorting;

    /// <summary>The sorting order this canvas draws with (a nested canvas without its own sorting draws with its root's).</summary>
    public int effectiveSortingOrder => isSortingRoot ? _sortingOrder : SortingRoot().effectiveSortingOrder;

    internal Canvas SortingRoot()
    {
        var c = this;
        while (!c.isSortingRoot) c = c.ParentCanvas()!;
        return c;
    }

    static Vector2 ScreenSize => new(Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    protected internal override void Awake() => UIUtil.Rect(this);

    protected internal override void OnEnable()
    {
        UISystem.current.Register(this);
        UIDirty.Mark(this);
        if (isRootCanvas) FitToScreen();
    }

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent) UISystem.current.Unregister(this);
        UIDirty.Mark(this);
    }

    protected internal override void OnDestroy()
    {
        if (Runtime.HasCurrent) UISystem.current.Unregister(this);
    }

    /// <summary>Sizes and places the root rect to cover the screen at the current scale factor.</summary>
    internal void FitToScreen()
    {
        var s = scaleFactor;
        var screen = ScreenSize;
        rectTransform.Drive(screen / s, screen / 2f, s);
    }

    /// <summary>
    /// Appends what this canvas draws, back to front (hierarchy order). Nested canvases with their own sorting are left
    /// out; they are separate entries of <see cref="UISystem.CollectDrawItems"/>.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        UISystem.EnsureFresh();
        UIWalker.CollectDraw(this, items, null);
    }

    /// <summary>The topmost element of this canvas that takes the pointer at the screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        UISystem.EnsureFresh();
        return UIWalker.Raycast(this, screenPoint)?.gameObject;
    }
}

/// <summary>Sets the canvas scale from the screen so a layout made for one reference resolution fits any window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The screen the layout was made for (portrait phone).</summary>
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>
    /// A second screen the layout also fits (say a wide and short one), or zero. With <see cref="ScreenMatchMode.Expand"/>
    /// the canvas takes whichever of the two gives the larger scale.
    /// </summary>
    public Vector2 alternateResolution;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the screen width, 1 the height, values between blend the two.</summary>
    public float matchWidthOrHeight = 1f;
    /// <summary>The scale used in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand && alternateResolution.X > 0 && alternateResolution.Y > 0)
        {
            var first = MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
            var second = MathF.Min(screen.X / alternateResolution.X, screen.Y / alternateResolution.Y);
            var best = MathF.Max(first, second);
            return best > 0 ? best : 1f;
        }
        var wr = screen.X / referenceResolution.X;
        var hr = screen.Y / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            // Blending in log space keeps a half-and-half match symmetric between doubling and halving.
            ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(wr), MathF.Log2(hr), matchWidthOrHeight)),
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            _ => MathF.Max(wr, hr),
        };
        return s > 0 ? s : 1f;
    }

    protected internal override void OnEnable() => UIDirty.Mark(this);
    protected internal override void OnDisable() => UIDirty.Mark(this);
}

/// <summary>Lets a canvas take pointer hits. A canvas without one takes hits too; disable it to let pointers through.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

static class UIUtil
{
    /// <summary>The rect transform of a component's object, swapping a plain transform for one when needed.</summary>
    public static RectTransform Rect(Component c)
    {
        if (c.transform is RectTransform rt) return rt;
        return (RectTransform)c.gameObject.AddComponent(typeof(RectTransform));
    }
}
