using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>
/// The world-space plane the strokes are drawn on, seen by its own camera into the picture the drawing panel shows.
/// Its node's origin is the bottom centre of the drawing, which becomes the character's feet.
/// </summary>
public class DrawSurface : Behaviour
{
    /// <summary>Width and height of the plane in world units (the local x and y of the node).</summary>
    public Vector2 Size = new(1f, 1f);
    public Camera? _camera;

    /// <summary>The point of the plane at a fraction (0..1 from the bottom left) of the drawing.</summary>
    public Vector3 PointAt(Vector2 uv) =>
        transform.TransformPoint(new Vector3((uv.X - 0.5f) * Size.X, uv.Y * Size.Y, 0f));

    /// <summary>Aims the camera square at the plane so the picture shows exactly the drawing.</summary>
    public void FitCamera()
    {
        if (_camera == null) return;
        var ct = _camera.transform;
        ct.position = transform.TransformPoint(new Vector3(0, Size.Y * 0.5f, -2f));
        ct.rotation = transform.rotation;
        _camera.orthographic = true;
        _camera.orthographicSize = Size.Y * 0.5f;
        _camera.nearClipPlane = 0.1f;
        _camera.farClipPlane = 4f;
    }
}
