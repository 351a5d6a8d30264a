using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Stage.Markers;

/// <summary>
/// For every thing an icon manager follows (a drifting chest, a grass bundle) that is out of the part of the view the
/// heads-up display leaves free, a marker at that part's edge with an arrow pointing at it. Tapping a marker glides
/// the camera to the thing.
/// </summary>
public class EdgeMarkers : Behaviour
{
    public ObjectIconPopViewManager? _icons;
    /// <summary>Template of one marker: its arrow is a child named "Arrow", pointing right when not turned.</summary>
    public TappableObject? _markerPref;
    public Camera? _mainCamera;
    public Canvas? _parentCanvas;
    public StageCameraManager? _cameraManager;
    /// <summary>Canvas units between the clear part's edge and a marker's centre.</summary>
    public float _margin = 70f;
    /// <summary>Canvas units the columns of side buttons take at the left and the right of the free part.</summary>
    public float _sideColumns = 270f;
    /// <summary>How far from the marker's centre its arrow sits.</summary>
    public float _arrowDistance = 70f;

    [DontCopy] readonly Dictionary<Transform, TappableObject> _markers = new();

    /// <summary>Edge markers for what <paramref name="icons"/> follows, on a full-screen node of the overlay canvas.</summary>
    public static EdgeMarkers Attach(string name, ObjectIconPopViewManager icons, Canvas overlay, Camera camera,
        StageCameraManager? cameras, TappableObject template)
    {
        var markers = UI.UIBuilder.Fill(name, overlay.transform).gameObject.AddComponent<EdgeMarkers>();
        markers._icons = icons;
        markers._parentCanvas = overlay;
        markers._mainCamera = camera;
        markers._cameraManager = cameras;
        markers._markerPref = template;
        return markers;
    }

    /// <summary>The marker shown now for a target, or null when it is in view (or has none).</summary>
    public TappableObject? MarkerOf(Transform target) =>
        _markers.TryGetValue(target, out var m) && m && m.gameObject.activeSelf ? m : null;

    public IEnumerable<TappableObject> Shown => _markers.Values.Where(m => m && m.gameObject.activeSelf);

    protected override void LateUpdate()
    {
        var targets = _icons != null ? _icons.Targets : Array.Empty<Transform>();
        if (_markers.Count > 0) DropMarkersOfGoneTargets(targets);
        var camera = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        foreach (var target in targets)
        {
            if (!target) continue;
            var direction = Vector2.UnitX;
            var at = camera != null ? EdgePoint(camera, target.position, out direction) : null;
            _markers.TryGetValue(target, out var marker);
            if (at == null)
            {
                if (marker && marker!.gameObject.activeSelf) marker.gameObject.SetActive(false);
                continue;
            }
            if (!marker)
            {
                if (_markerPref == null) continue;
                marker = Instantiate(_markerPref, transform);
                var follow = target;
                marker.OnTap += () => { if (follow) (_cameraManager ?? StageCameraManager.Singleton)?.GlideTo(follow.position); };
                _markers[target] = marker;
            }
            if (!marker!.gameObject.activeSelf) marker.gameObject.SetActive(true);
            ScreenPlacement.PlaceAtScreen(_parentCanvas, _parentCanvas != null ? _parentCanvas.rectTransform : null, at.Value, marker.transform, Vector2.Zero);
            if (marker.transform.Find("Arrow") is RectTransform arrow)
            {
                arrow.anchoredPosition = direction * _arrowDistance;
                arrow.localEulerAngles = new Vector3(0, 0, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI);
            }
        }
    }

    // every frame: no list or closure made unless a target went
    void DropMarkersOfGoneTargets(IReadOnlyList<Transform> targets)
    {
        _gone.Clear();
        foreach (var t in _markers.Keys)
        {
            bool kept = false;
            if (t)
                for (int i = 0; i < targets.Count && !kept; i++) kept = targets[i] == t;
            if (!kept) _gone.Add(t);
        }
        foreach (var gone in _gone)
        {
            if (_markers[gone]) Destroy(_markers[gone].gameObject);
            _markers.Remove(gone);
        }
    }

    [DontCopy] readonly List<Transform> _gone = new();

    float Scale => _parentCanvas != null ? _parentCanvas.scaleFactor : 1f;

    /// <summary>
    /// The part of the screen nothing of the heads-up display covers, in viewport units: the camera's free part
    /// (below the coin bar, above the bottom buttons) without the columns of side buttons.
    /// </summary>
    public Rect ClearViewport()
    {
        var vp = (_cameraManager ?? StageCameraManager.Singleton)?.FreeViewport ?? new Rect(0, 0, 1, 1);
        float w = Screen.width;
        if (w <= 0) return vp;
        float side = MathF.Min(_sideColumns * Scale / w, vp.width * 0.3f);
        float left = MathF.Max(vp.x, side), right = MathF.Min(vp.x + vp.width, 1f - side);
        return new Rect(left, vp.y, MathF.Max(0, right - left), vp.height);
    }

    /// <summary>
    /// Where on the edge of the clear part of the screen the marker for a world point stands, and the way to the
    /// point; null when the point shows inside that part.
    /// </summary>
    Vector2? EdgePoint(Camera camera, Vector3 world, out Vector2 direction)
    {
        direction = Vector2.UnitX;
        var vp = ClearViewport();
        float w = Screen.width, h = Screen.height;
        var free = new Rect(vp.x * w, vp.y * h, vp.width * w, vp.height * h);
        var s = camera.WorldToScreenPoint(world);
        var p = new Vector2(s.X, s.Y);
        if (s.Z > 0 && free.Contains(p)) return null;
        var c = free.center;
        var d = p - c;
        if (s.Z <= 0) d = -d; // behind the camera the projection is mirrored
        if (d.LengthSquared() < 1e-6f) return null;
        direction = Vector2.Normalize(d);
        float m = _margin * Scale;
        float halfW = MathF.Max(0, free.width * 0.5f - m), halfH = MathF.Max(0, free.height * 0.5f - m);
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.MaxValue);
        return c + d * t;
    }
}
