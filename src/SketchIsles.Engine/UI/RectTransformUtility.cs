using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>Conversions between screen points and interface rects (screen canvases: the camera argument is not used).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rect's local space (relative to its pivot); false when the rect cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        UISystem.EnsureFresh();
        localPoint = Vector2.Zero;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.ContainsScreenPoint(screenPoint);

    /// <summary>Where a world point shows on screen; with no camera the point is taken as a screen point already.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
