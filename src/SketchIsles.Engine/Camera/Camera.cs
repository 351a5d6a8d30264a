using System.Numerics;

namespace SketchIsles.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward. Screen points have their origin at
/// the bottom-left, y up; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;
    public int cullingMask = ~0;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Normalised viewport within the screen or picture.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Draws into this off-screen picture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The enabled cameras of this run, kept as they switch on and off so lookups stay cheap.</summary>
    sealed class Registry { public readonly List<Camera> Cameras = new(); }

    protected internal override void OnEnable() => Runtime.Current.Service<Registry>().Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Service<Registry>().Cameras.Remove(this);

    /// <summary>The enabled camera tagged as main, else the first enabled one that draws to the screen.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Runtime.Current.Service<Registry>().Cameras)
            {
                if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
                if (c.tag == MainCameraTag) return c;
                if (first == null && c.targetTexture == null) first = c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, lowest depth first (the drawing order).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = Runtime.Current.Service<Registry>().Cameras.Where(c => c.enabled && c.gameObject.activeInHierarchy).ToList();
            // Stable: equal depths keep their creation order.
            return list.OrderBy(c => c.depth).ToArray();
        }
    }

    public float pixelWidth => targetTexture != null ? targetTexture.width * rect.width : Runtime.Current.ScreenWidth * rect.width;
    public float pixelHeight => targetTexture != null ? targetTexture.height * rect.height : Runtime.Current.ScreenHeight * rect.height;
    float pixelX => targetTexture != null ? 0 : Runtime.Current.ScreenWidth * rect.x;
    float pixelY => targetTexture != null ? 0 : Runtime.Current.ScreenHeight * rect.y;

    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / pixelHeight;

    /// <summary>Half the view's height at distance 1 (perspective) or in world units (orthographic).</summary>
    float HalfHeightAt(float z) => orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * z;

    /// <summary>World point into the camera's space: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        var z = v.Z;
        var hh = HalfHeightAt(orthographic ? 1f : z);
        if (!orthographic && MathF.Abs(z) < 1e-8f) z = 1e-8f;
        var hw = hh * aspect;
        return new Vector3(v.X / hw * 0.5f + 0.5f, v.Y / hh * 0.5f + 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(pixelX + vp.X * pixelWidth, pixelY + vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var z = viewport.Z;
        var hh = HalfHeightAt(orthographic ? 1f : z);
        var hw = hh * aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, z);
        return CameraToWorldPoint(local);
    }

    /// <summary>The world point at the screen point, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3((screen.X - pixelX) / pixelWidth, (screen.Y - pixelY) / pixelHeight, screen.Z));

    public Vector3 ViewportToScreenPoint(Vector3 vp) =>
        new(pixelX + vp.X * pixelWidth, pixelY + vp.Y * pixelHeight, vp.Z);

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        if (orthographic)
        {
            var o = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
            return new Ray(o, transform.forward);
        }
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f + nearClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 vp) => ScreenPointToRay(ViewportToScreenPoint(vp));
}
