using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>One shape of a procedural model, placed in the model's local space.</summary>
public struct Primitive
{
    public PrimitiveType type;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public Color color;

    public Primitive(PrimitiveType type, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        this.type = type;
        this.position = position;
        this.scale = scale;
        this.color = color;
        this.rotation = rotation ?? Quaternion.Identity;
    }

    /// <summary>Local matrix (row vectors: model = local * this).</summary>
    public readonly Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Primitive Box(Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) => new(PrimitiveType.Box, position, scale, color, rotation);
    public static Primitive Cylinder(Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) => new(PrimitiveType.Cylinder, position, scale, color, rotation);
    public static Primitive Cone(Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) => new(PrimitiveType.Cone, position, scale, color, rotation);
    public static Primitive Sphere(Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) => new(PrimitiveType.Sphere, position, scale, color, rotation);
    public static Primitive Plane(Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) => new(PrimitiveType.Plane, position, scale, color, rotation);
}

/// <summary>A model built from primitives in code. Copies of a template get their own list.</summary>
[Serializable]
public sealed class ProceduralModel
{
    public string name = "";
    public List<Primitive> primitives = new();

    public ProceduralModel() { }

    public ProceduralModel(string name, params Primitive[] parts)
    {
        this.name = name;
        primitives.AddRange(parts);
    }

    public ProceduralModel Add(Primitive p)
    {
        primitives.Add(p);
        return this;
    }

    public int Count => primitives.Count;

    /// <summary>Local bounds of all primitives (their unit cubes, transformed), or an empty box at the origin.</summary>
    public (Vector3 min, Vector3 max) LocalBounds()
    {
        if (primitives.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in primitives)
        {
            var m = p.LocalMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }
}

/// <summary>Draws a procedural model at its transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public ProceduralModel? model;
    /// <summary>Multiplies every primitive's colour (fades, flashes).</summary>
    public Color tint = Color.white;

    protected internal override void OnEnable() => RenderRegistry.Current._meshes.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current._meshes.Remove(this);
}

/// <summary>Surface of a line: a colour and optionally a picture stretched along it. Shared by copies of a template.</summary>
public sealed class Material : Object
{
    public Color color = Color.white;
    public Texture? mainTexture;

    public Material() { }

    public Material(Color color, Texture? mainTexture = null)
    {
        this.color = color;
        this.mainTexture = mainTexture;
    }
}
