using System.Numerics;

namespace SketchIsles.Engine;

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Vec.Normalized(direction);
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
    public override readonly string ToString() => $"Ray({origin} -> {direction})";
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
}

/// <summary>A shape in an object's local space that camera rays can hit.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The enabled colliders of this run, kept as they switch on and off so a ray need not scan the scene.</summary>
    internal sealed class Registry { public readonly List<Collider> Colliders = new(); }

    protected internal override void OnEnable() => Runtime.Current.Service<Registry>().Colliders.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Service<Registry>().Colliders.Remove(this);

    /// <summary>Distance along the ray to the shape, or null when missed.</summary>
    public abstract float? Intersect(Ray worldRay);
}

/// <summary>A box given by its local centre and size.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override float? Intersect(Ray worldRay)
    {
        // Work in local space so rotation and scale come for free.
        var m = transform.worldToLocalMatrix;
        var o = Vector3.Transform(worldRay.origin, m);
        var d = Vector3.TransformNormal(worldRay.direction, m);
        var half = size * 0.5f;
        var min = center - half;
        var max = center + half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i); var di = Get(d, i);
            var lo = Get(min, i); var hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return null;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        var tl = tmin >= 0 ? tmin : tmax;
        // Back to a world distance: the local direction may be scaled.
        var localHit = o + d * tl;
        var worldHit = transform.TransformPoint(localHit);
        return Vector3.Distance(worldRay.origin, worldHit);
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

/// <summary>A sphere given by its local centre and radius (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override float? Intersect(Ray worldRay)
    {
        var c = transform.TransformPoint(center);
        var s = transform.lossyScale;
        var r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var oc = worldRay.origin - c;
        var b = Vector3.Dot(oc, worldRay.direction);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - cc;
        if (disc < 0) return null;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0) t = -b + sq;
        return t < 0 ? null : t;
    }
}

/// <summary>Ray queries against the colliders of the loaded scene.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var c in Runtime.Current.Service<Collider.Registry>().Colliders)
        {
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var d = c.Intersect(ray);
            if (d is { } dist && dist <= maxDistance && dist < best)
            {
                best = dist;
                hit = new RaycastHit { collider = c, distance = dist, point = ray.GetPoint(dist) };
            }
        }
        return hit.collider != null;
    }
}
