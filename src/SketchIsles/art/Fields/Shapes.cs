using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// A small builder for procedural models. Positions are the centres of the shapes; <c>Foot</c> helpers take the point
/// the shape stands on, which is how most field parts are placed.
/// </summary>
public sealed class Shapes
{
    readonly List<Primitive> _parts = new();

    public IReadOnlyList<Primitive> Parts => _parts;

    public Shapes Add(Primitive p)
    {
        _parts.Add(p);
        return this;
    }

    public Shapes Box(Vector3 center, Vector3 size, Color color, float yaw = 0f) =>
        Add(Primitive.Box(center, size, color, Yaw(yaw)));

    public Shapes Box(Vector3 center, Vector3 size, Color color, Quaternion rotation) =>
        Add(Primitive.Box(center, size, color, rotation));

    /// <summary>A box standing on <paramref name="foot"/>.</summary>
    public Shapes BoxFoot(Vector3 foot, Vector3 size, Color color, float yaw = 0f) =>
        Box(foot + new Vector3(0, size.Y * 0.5f, 0), size, color, yaw);

    /// <summary>An upright cylinder standing on <paramref name="foot"/>.</summary>
    public Shapes Cylinder(Vector3 foot, float diameter, float height, Color color) =>
        Add(Primitive.Cylinder(foot + new Vector3(0, height * 0.5f, 0), new Vector3(diameter, height, diameter), color));

    /// <summary>A cylinder of any turn, placed by its centre.</summary>
    public Shapes CylinderAt(Vector3 center, float diameter, float length, Color color, Quaternion rotation) =>
        Add(Primitive.Cylinder(center, new Vector3(diameter, length, diameter), color, rotation));

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="b"/> (poles, ropes, logs).</summary>
    public Shapes Rod(Vector3 a, Vector3 b, float diameter, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return this;
        return CylinderAt((a + b) * 0.5f, diameter, len, color, FromTo(Vector3.UnitY, d / len));
    }

    /// <summary>An upright cone standing on <paramref name="foot"/>, tip up.</summary>
    public Shapes Cone(Vector3 foot, float diameter, float height, Color color) =>
        Add(Primitive.Cone(foot + new Vector3(0, height * 0.5f, 0), new Vector3(diameter, height, diameter), color));

    /// <summary>A cone placed by its centre with any turn (its tip along the turned up axis).</summary>
    public Shapes ConeAt(Vector3 center, Vector3 size, Color color, Quaternion rotation) =>
        Add(Primitive.Cone(center, size, color, rotation));

    public Shapes Sphere(Vector3 center, float diameter, Color color) =>
        Add(Primitive.Sphere(center, new Vector3(diameter), color));

    public Shapes Ellipsoid(Vector3 center, Vector3 size, Color color, float yaw = 0f) =>
        Add(Primitive.Sphere(center, size, color, Yaw(yaw)));

    public Shapes Plane(Vector3 center, float sizeX, float sizeZ, Color color, float yaw = 0f) =>
        Add(Primitive.Plane(center, new Vector3(sizeX, 1, sizeZ), color, Yaw(yaw)));

    /// <summary>A pitched roof of two slabs over a box of <paramref name="width"/> (x) by <paramref name="depth"/> (z), ridge along x.</summary>
    public Shapes Roof(Vector3 eaveCenter, float width, float depth, float rise, Color color, float thickness = 0.6f)
    {
        float half = depth * 0.5f;
        float slope = MathF.Sqrt(half * half + rise * rise);
        float angle = MathF.Atan2(rise, half) * 180f / MathF.PI;
        var front = eaveCenter + new Vector3(0, rise * 0.5f, -half * 0.5f);
        var back = eaveCenter + new Vector3(0, rise * 0.5f, half * 0.5f);
        // Slabs pitched about x; a positive x pitch tips the forward edge down, so the back slab takes a positive one.
        Box(front, new Vector3(width, thickness, slope + 0.6f), color, Quat.Euler(-angle, 0, 0));
        Box(back, new Vector3(width, thickness, slope + 0.6f), color, Quat.Euler(angle, 0, 0));
        return this;
    }

    /// <summary>Copies every part, moved by <paramref name="offset"/>.</summary>
    public Shapes Append(Shapes other, Vector3 offset)
    {
        foreach (var p in other._parts)
        {
            var q = p;
            q.position += offset;
            _parts.Add(q);
        }
        return this;
    }

    public ProceduralModel ToModel(string name) => new(name, _parts.ToArray());

    /// <summary>Same shapes in pale see-through colours: the ghost of a field still to be built.</summary>
    public static ProceduralModel Ghost(ProceduralModel model, Color tint, float alpha)
    {
        var ghost = new ProceduralModel(model.name + " ghost");
        foreach (var p in model.primitives)
        {
            var q = p;
            q.color = Color.Lerp(p.color, tint, 0.65f).WithAlpha(alpha);
            ghost.Add(q);
        }
        return ghost;
    }

    public static Quaternion Yaw(float degrees) => degrees == 0f ? Quaternion.Identity : Quat.Euler(0, degrees, 0);

    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1 + d));
    }
}
