using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Stage.Markers;

/// <summary>Pins interface elements over world points (icons, progress bars, hints, coin bursts).</summary>
public static class ScreenPlacement
{
    /// <summary>
    /// Puts <paramref name="target"/> over <paramref name="worldPoint"/> as seen by <paramref name="camera"/>. On a
    /// camera-space canvas the element gets a local position in <paramref name="canvasRect"/> plus the offset; on an
    /// overlay canvas it gets the screen point itself. Returns false (and leaves the element) when there is no
    /// camera, or when the point is behind it, where a projected position would be mirrored.
    /// </summary>
    public static bool Place(Camera? camera, Canvas? canvas, RectTransform? canvasRect, Vector3 worldPoint, Transform target, Vector2 offset)
    {
        if (camera == null || !camera) return false;
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z < 0f) return false;
        PlaceAtScreen(canvas, canvasRect, new Vector2(screen.X, screen.Y), target, offset);
        return true;
    }

    /// <summary>Puts <paramref name="target"/> at a screen point, as <see cref="Place"/> does for a projected one.</summary>
    public static void PlaceAtScreen(Canvas? canvas, RectTransform? canvasRect, Vector2 screen, Transform target, Vector2 offset)
    {
        if (canvas != null && canvas.renderMode == RenderMode.ScreenSpaceCamera && canvasRect != null)
        {
            var local = canvasRect.ScreenToLocalPoint(screen);
            target.localPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, 0f);
        }
        else
        {
            target.position = new Vector3(screen.X, screen.Y, 0f);
        }
    }
}
