using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>Keeps a panel inside the screen's safe area, away from notches and rounded corners.</summary>
public class SafeArea : Behaviour
{
    public enum PadType { Pixel = 0, CanvasScale = 1 }

    public bool isAutoAdjust = true;
    public PadType _padType = PadType.Pixel;
    public float PadTop, PadBottom, PadLeft, PadRight;
    public bool isBannerAdjust = true;

    Rect _adjustedFor;
    Vector2 _adjustedScreen;

    protected override void Start()
    {
        if (isAutoAdjust) Adjust();
    }

    // The desktop window can be resized and a banner can come and go: follow the screen when it changes.
    protected override void LateUpdate()
    {
        if (!isAutoAdjust) return;
        if (Screen.safeArea != _adjustedFor || new Vector2(Screen.width, Screen.height) != _adjustedScreen) Adjust();
    }

    protected override void OnEnable()
    {
        if (isAutoAdjust) Adjust();
    }

    public void Adjust()
    {
        var canvasRect = GetCanvasRect();
        if (canvasRect == null || transform is not RectTransform rt) return;
        var safe = Screen.safeArea;
        float screenW = Screen.width, screenH = Screen.height;
        _adjustedFor = safe;
        _adjustedScreen = new Vector2(screenW, screenH);
        if (screenW <= 0 || screenH <= 0) return;
        var size = canvasRect.rect.size;
        var sx = size.X / screenW;
        var sy = size.Y / screenH;
        rt.offsetMin = new Vector2((PadLeft + safe.xMin) * sx, (PadBottom + safe.yMin) * sy);
        // The right and top insets count half, as the layout was tuned that way.
        rt.offsetMax = new Vector2(sx * (PadRight + (safe.xMax - screenW) * 0.5f), sy * (PadTop + (safe.yMax - screenH) * 0.5f));
    }

    /// <summary>The rectangle of the nearest enclosing canvas, or null.</summary>
    public RectTransform? GetCanvasRect()
    {
        var t = transform.parent;
        while (t != null)
        {
            if (t.GetComponent<Canvas>() != null) return t as RectTransform;
            if (t.parent == null) return t as RectTransform;
            t = t.parent;
        }
        return null;
    }

    public float CalcPixelWidth(Rect rect, float value) => value;
    public float CalcPixelHeight(Rect rect, float value) => value;
    public void Log(string text) { }
}
