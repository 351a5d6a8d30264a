using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// Moves the island camera: one finger (or the mouse) pans, two fingers or the wheel zoom, and
/// <see cref="SetCenter"/> glides back to the default framing of a point. The camera's rotation is the scene's.
/// </summary>
public class StageCameraManager : Behaviour
{
    public static StageCameraManager? Singleton { get => SingletonSlot.Get<StageCameraManager>(); set => SingletonSlot.Set(value); }

    public Camera? _mainCamera;
    /// <summary>Camera position relative to <see cref="center"/>.</summary>
    public Vector3 _cameraOffset = new(0, 120, -110);
    Transform? _cameraTr;

    public Vector3 center;
    public Vector2 touchPosition;
    public Vector2 currentPosition;

    public float xMin = -150, xMax = 150;
    public float zMin = -150, zMax = 10;
    public float viewMin = 50, viewMax = 140;
    public float backDist;
    public float view = 102;
    /// <summary>Degrees of field of view per wheel notch (the desktop's pinch).</summary>
    public float wheelZoomStep = 4f;

    public Vector3 _defaultCameraOffset;
    public float _defaultView;
    public bool onTouchOne;

    /// <summary>Depth in front of the camera at which finger movement is measured.</summary>
    const float PanDepth = 180f;
    const float GlideSeconds = 0.3f;

    /// <summary>
    /// Part of the safe area (0..1 across and up) an island is framed into: clear of the coin bar at the top and of
    /// the build button at the bottom, with a little room at the sides.
    /// </summary>
    public Rect framingViewport = new(0.04f, 0.27f, 0.92f, 0.6f);
    /// <summary>Closest and farthest the default framing may put the camera from the framed point.</summary>
    public float framingDistanceMin = 40f, framingDistanceMax = 260f;

    /// <summary>Direction of the scene's camera offset; the framing only changes the distance along it.</summary>
    Vector3 _framingDirection;
    [DontCopy] Routine? _glide;
    List<Vector3>? _framedPoints;
    Vector2 _framedScreen;
    Rect _framedSafeArea;

    public Vector3 CurrentCenter => center;
    public Vector3 CameraOffset => _cameraOffset;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (_mainCamera == null) _mainCamera = Camera.main;
        if (_mainCamera == null)
        {
            Log.Warning("StageCameraManager: no camera to move");
            return;
        }
        _cameraTr = _mainCamera.transform;
        view = _defaultView = _mainCamera.fieldOfView;
        _defaultCameraOffset = _cameraOffset;
        _framingDirection = _cameraOffset.LengthSquared() > 0 ? Vector3.Normalize(_cameraOffset) : -Vector3.UnitZ;
        center = Vector3.Zero;
        _cameraTr.position = center + _cameraOffset;
    }

    protected override void Update()
    {
        if (_cameraTr == null || _mainCamera == null) return;

        // A resized window needs another distance to keep the framed island whole.
        if (_framedPoints != null && (new Vector2(Screen.width, Screen.height) != _framedScreen || Screen.safeArea != _framedSafeArea))
            FrameIsland(center, _framedPoints);

        var touches = Input.touches;
        if (touches.Count == 1)
        {
            var t = touches[0];
            if (t.phase == TouchPhase.Began)
            {
                if (!EventSystem.current.IsPointerOverInterface(t.position)) OnTouchBegan(t.position);
            }
            else if (t.phase == TouchPhase.Moved) OnTouchMoved(t.position);
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) OnTouchEnded(t.position);
        }

        if (onTouchOne) Pan();

        if (touches.Count >= 2) Pinch(touches[0], touches[1]);
        else WheelZoom();

        touchPosition = currentPosition;
    }

    void Pan()
    {
        var now = _mainCamera!.ScreenToWorldPoint(new Vector3(currentPosition, PanDepth));
        var before = _mainCamera.ScreenToWorldPoint(new Vector3(touchPosition, PanDepth));
        var delta = now - before;
        _cameraOffset.X = Mathf.Clamp(_cameraOffset.X - delta.X * 0.5f, xMin, xMax);
        _cameraOffset.Z = Mathf.Clamp(_cameraOffset.Z - delta.Z * 0.5f, zMin, zMax);
        _cameraTr!.position = center + _cameraOffset;
    }

    void Pinch(Touch a, Touch b)
    {
        // A second finger ends the pan: otherwise lifting it would jump the camera by the distance the first moved.
        onTouchOne = false;
        if (b.phase == TouchPhase.Began)
        {
            backDist = Vector2.Distance(a.position, b.position);
        }
        else if (a.phase == TouchPhase.Moved && b.phase == TouchPhase.Moved)
        {
            var d = Vector2.Distance(a.position, b.position);
            view += (backDist - d) / 10f;
            backDist = d;
            ApplyView();
        }
    }

    void WheelZoom()
    {
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel == 0) return;
        // Over the interface the wheel scrolls lists instead.
        if (EventSystem.current.IsPointerOverInterface(Input.mousePosition.AsVector2XY())) return;
        view -= wheel * wheelZoomStep;
        ApplyView();
    }

    void ApplyView()
    {
        if (view > viewMax) view = viewMax;
        else if (view < viewMin) view = viewMin;
        if (view != 0) _mainCamera!.fieldOfView = view;
    }

    public void OnTouchBegan(Vector2 screenPos)
    {
        touchPosition = screenPos;
        currentPosition = screenPos;
        onTouchOne = true;
    }

    public void OnTouchMoved(Vector2 screenPos) => currentPosition = screenPos;

    public void OnTouchEnded(Vector2 screenPos) => onTouchOne = false;

    /// <summary>Frames <paramref name="viewCenter"/> with the default offset and view, gliding there in 0.3 s.</summary>
    public void SetCenter(Vector3 viewCenter)
    {
        center = viewCenter;
        if (_cameraTr == null || !gameObject.activeInHierarchy) return;
        Glide(Glide(GlideSeconds));
    }

    /// <summary>
    /// Glides to <paramref name="viewCenter"/> like <see cref="SetCenter"/>, first choosing the default offset so that
    /// every given world point shows inside <see cref="framingViewport"/> as large as it can.
    /// </summary>
    public void FrameIsland(Vector3 viewCenter, IReadOnlyList<Vector3> points)
    {
        if (_cameraTr != null && _mainCamera != null && points.Count > 0)
        {
            _framedPoints = new List<Vector3>(points);
            _framedScreen = new Vector2(Screen.width, Screen.height);
            _framedSafeArea = Screen.safeArea;
            _defaultCameraOffset = FitOffset(viewCenter, _framedPoints);
        }
        SetCenter(viewCenter);
    }

    /// <summary>Shortest offset along the scene's direction, shifted along z to centre the points vertically, that shows them all.</summary>
    Vector3 FitOffset(Vector3 viewCenter, List<Vector3> points)
    {
        var cam = _mainCamera!;
        var keep = _cameraTr!.position;
        var r = FramingViewportOnScreen();
        float lo = framingDistanceMin, hi = framingDistanceMax;
        var best = Placed(hi, out _);
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            var offset = Placed(mid, out var fits);
            if (fits) { hi = mid; best = offset; }
            else lo = mid;
        }
        _cameraTr.position = keep;
        return best;

        Vector3 Placed(float distance, out bool fits)
        {
            var offset = _framingDirection * distance;
            var want = r.y + r.height * 0.5f;
            var worldPerViewport = 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            Bounds2 b = default;
            for (var k = 0; k < 4; k++)
            {
                b = Project(offset);
                // Raising the camera's target moves the points down the view: shift along z by the vertical miss.
                offset.Z += (b.MidY - want) * worldPerViewport;
            }
            b = Project(offset);
            fits = b.Valid && b.MinX >= r.x && b.MaxX <= r.x + r.width && b.MinY >= r.y && b.MaxY <= r.y + r.height;
            return offset;
        }

        Bounds2 Project(Vector3 offset)
        {
            _cameraTr.position = viewCenter + offset;
            var b = new Bounds2 { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue, Valid = true };
            foreach (var p in points)
            {
                var vp = cam.WorldToViewportPoint(p);
                if (vp.Z <= 0) b.Valid = false;
                b.MinX = MathF.Min(b.MinX, vp.X); b.MaxX = MathF.Max(b.MaxX, vp.X);
                b.MinY = MathF.Min(b.MinY, vp.Y); b.MaxY = MathF.Max(b.MaxY, vp.Y);
            }
            return b;
        }
    }

    /// <summary>The part of the screen the heads-up display leaves free, in viewport units (0..1).</summary>
    public Rect FreeViewport => FramingViewportOnScreen();

    /// <summary>Where the middle of the free part of the view meets the ground, or null without a camera.</summary>
    public Vector3? GroundAtViewCentre()
    {
        if (_mainCamera == null || !_mainCamera) return null;
        var c = FreeViewport.center;
        var ray = _mainCamera.ViewportPointToRay(new Vector3(c, 0));
        if (ray.direction.Y >= -1e-4f) return null;
        return ray.origin + ray.direction * (-ray.origin.Y / ray.direction.Y);
    }

    /// <summary>
    /// Glides the camera sideways, at its present height and zoom, until <paramref name="worldPoint"/> stands in the
    /// middle of the free part of the view (as far as the pan limits allow).
    /// </summary>
    public void GlideTo(Vector3 worldPoint)
    {
        if (_cameraTr == null || !gameObject.activeInHierarchy || GroundAtViewCentre() is not { } now) return;
        var offset = _cameraOffset;
        offset.X = Mathf.Clamp(offset.X + worldPoint.X - now.X, xMin, xMax);
        offset.Z = Mathf.Clamp(offset.Z + worldPoint.Z - now.Z, zMin, zMax);
        Glide(GlideOffset(GlideSeconds, offset));
    }

    // one glide at a time: a new one starts from wherever the last had got to
    void Glide(IEnumerator glide)
    {
        if (_glide != null) StopRoutine(_glide);
        _glide = StartRoutine(glide);
    }

    IEnumerator GlideOffset(float duration, Vector3 offset)
    {
        var start = Time.time;
        var from = _cameraOffset;
        while (true)
        {
            yield return new WaitForFixedUpdate();
            var elapsed = Time.time - start;
            _cameraOffset = Vector3.Lerp(from, offset, Mathf.Clamp01(elapsed / duration));
            _cameraTr!.position = center + _cameraOffset;
            if (elapsed >= duration) yield break;
        }
    }

    /// <summary><see cref="framingViewport"/> in viewport units of the whole screen.</summary>
    Rect FramingViewportOnScreen()
    {
        var safe = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0 || safe.width <= 0 || safe.height <= 0) return framingViewport;
        return new Rect(
            (safe.x + framingViewport.x * safe.width) / w,
            (safe.y + framingViewport.y * safe.height) / h,
            framingViewport.width * safe.width / w,
            framingViewport.height * safe.height / h);
    }

    struct Bounds2
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Valid;
        public readonly float MidY => (MinY + MaxY) * 0.5f;
    }

    IEnumerator Glide(float duration)
    {
        var start = Time.time;
        var p0 = _cameraTr!.position;
        var v0 = view;
        while (true)
        {
            yield return new WaitForFixedUpdate();
            var elapsed = Time.time - start;
            var t = Mathf.Clamp01(elapsed / duration);
            var pos = p0 + (center + _defaultCameraOffset - p0) * t;
            _cameraTr.position = pos;
            _cameraOffset = pos - center;
            view = v0 + (_defaultView - v0) * t;
            _mainCamera!.fieldOfView = view;
            if (elapsed >= duration) yield break;
        }
    }
}

static class StageVectorExtensions
{
    public static Vector2 AsVector2XY(this Vector3 v) => new(v.X, v.Y);
}
