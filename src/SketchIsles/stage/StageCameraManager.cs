using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage;

/// <summary>
/// Moves the island camera: one finger (or the mouse) pans, two fingers or the wheel zoom, and
/// <see cref="SetCenter"/> glides back to the default framing of a point. The camera's rotation is the scene's.
/// </summary>
public class StageCameraManager : Behaviour
{
    public static StageCameraManager? Singleton;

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

    public Vector3 CurrentCenter => center;
    public Vector3 CameraOffset => _cameraOffset;

    protected override void Awake()
    {
        if (Object.IsAlive(Singleton) && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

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
        center = Vector3.Zero;
        _cameraTr.position = center + _cameraOffset;
    }

    protected override void Update()
    {
        if (_cameraTr == null || _mainCamera == null) return;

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
        StartRoutine(Glide(GlideSeconds));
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
