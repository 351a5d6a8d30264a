/*
 * Builds five low-poly unit shapes and keeps them as GPU meshes for direct drawing and as plain
 * arrays for batching. Each Build method fills a Builder with vertices and triangle indices, which
 * Upload turns into a mesh and ToShape into arrays. Only the normal detail level is uploaded; the
 * coarse and fine levels exist as arrays alone. All building happens in the constructor, which
 * needs an open window because uploading uses its OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// One uploaded unit mesh per primitive shape, shared by every model. Indexed and low-poly on purpose: software
/// OpenGL shades vertices on one thread, and a scene holds thousands of these.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// The numeric value of a PrimitiveType is the index into all four arrays, so the five types
    /// must have the values 0 to 4.
    /// </summary>
    private readonly Mesh[] _meshes = new Mesh[5];
    private readonly UnitShape[] _shapes = new UnitShape[5];
    private readonly UnitShape[] _coarse = new UnitShape[5];
    private readonly UnitShape[] _fine = new UnitShape[5];

    /// <summary>A unit shape's vertices and triangles on the CPU, for batching many copies into one mesh.</summary>
    public sealed class UnitShape
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required ushort[] Indices;
    }

    public PrimitiveMeshes()
    {
        Add(PrimitiveType.Box, BuildBox());
        Add(PrimitiveType.Sphere, BuildSphere(6, 10));
        Add(PrimitiveType.Cylinder, BuildCylinder(10));
        Add(PrimitiveType.Cone, BuildCone(10));
        Add(PrimitiveType.Plane, BuildPlane());
        // Far-away shapes are a few pixels tall; these coarse versions halve their triangles.
        _coarse[(int)PrimitiveType.Box] = _shapes[(int)PrimitiveType.Box];
        // Box and plane have no curve to simplify, so their three levels are one shared UnitShape;
        // writing to its arrays would change every level.
        _coarse[(int)PrimitiveType.Plane] = _shapes[(int)PrimitiveType.Plane];
        // Triangles drop from 100 to 42 for the sphere, 40 to 24 for the cylinder and 20 to 12 for
        // the cone.
        _coarse[(int)PrimitiveType.Sphere] = ToShape(BuildSphere(4, 7));
        _coarse[(int)PrimitiveType.Cylinder] = ToShape(BuildCylinder(6));
        _coarse[(int)PrimitiveType.Cone] = ToShape(BuildCone(6));
        // Shapes that fill a good part of the screen (an island's base) get smooth outlines.
        _fine[(int)PrimitiveType.Box] = _shapes[(int)PrimitiveType.Box];
        _fine[(int)PrimitiveType.Plane] = _shapes[(int)PrimitiveType.Plane];
        _fine[(int)PrimitiveType.Sphere] = ToShape(BuildSphere(14, 24));
        _fine[(int)PrimitiveType.Cylinder] = ToShape(BuildCylinder(40));
        _fine[(int)PrimitiveType.Cone] = ToShape(BuildCone(32));
    }

    private void Add(PrimitiveType type, Builder b)
    {
        _meshes[(int)type] = Upload(b);
        _shapes[(int)type] = ToShape(b);
    }

    /// <summary>
    /// Copies the lists but leaves out texture coordinates. Indices narrow to 16 bits, enough for
    /// 65,536 vertices; the largest shape here, the fine sphere, has 15 * 25 = 375.
    /// </summary>
    private static UnitShape ToShape(Builder b) => new()
    {
        Positions = b.P.ToArray(),
        Normals = b.N.ToArray(),
        Indices = b.I.Select(i => (ushort)i).ToArray(),
    };

    public Mesh this[PrimitiveType type] => _meshes[(int)type];

    /// <summary>The shape at a level of detail: 0 coarse, 1 normal, 2 fine.</summary>
    public UnitShape Shape(PrimitiveType type, int detail = 1) => detail switch
    {
        <= 0 => _coarse[(int)type],
        1 => _shapes[(int)type],
        _ => _fine[(int)type],
    };

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        /// <summary>
        /// Normalises n, so callers may pass any non-zero direction. The three vertex lists grow
        /// together, which keeps the returned index valid for all of them.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 t)
        {
            P.Add(p); N.Add(Vector3.Normalize(n)); T.Add(t);
            return P.Count - 1;
        }

        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
    }

    // All shapes are built in Raylib's right-handed space with counter-clockwise front faces. They are symmetric
    // under mirroring z, so the same mesh serves the engine's left-handed models.

    private static Builder BuildBox()
    {
        var b = new Builder();
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        // Each face centre lies half a unit along its normal, giving a cube from -0.5 to 0.5.
        // Faces share no vertices, since a corner needs three different normals: 24 vertices, 12
        // triangles.
        foreach (var (n, u, v) in faces) Quad(b, n * 0.5f, n, u, v);
        return b;
    }

    private static Builder BuildPlane()
    {
        var b = new Builder();
        Quad(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        return b;
    }

    /// <summary>A unit square centred on c with u x v = n, so it faces n.</summary>
    private static void Quad(Builder b, Vector3 c, Vector3 n, Vector3 u, Vector3 v)
    {
        // The corners run counter-clockwise seen from the side n points to; swapping u and v would
        // turn the face inside out.
        int i0 = b.Add(c + (-u - v) * 0.5f, n, new Vector2(0, 0));
        int i1 = b.Add(c + (u - v) * 0.5f, n, new Vector2(1, 0));
        int i2 = b.Add(c + (u + v) * 0.5f, n, new Vector2(1, 1));
        int i3 = b.Add(c + (-u + v) * 0.5f, n, new Vector2(0, 1));
        b.Tri(i0, i1, i2);
        b.Tri(i0, i2, i3);
    }

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static Builder BuildSphere(int rings, int segments)
    {
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            // Runs to segments inclusive: the last column repeats the first one's position but has
            // u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (int j = 0; j <= segments; j++)
            {
                float theta = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, bl = (i + 1) * row + j, c = (i + 1) * row + j + 1, d = i * row + j + 1;
                // At each pole a whole row collapses to one point, so one triangle of each quad
                // there has no area and is skipped. With 6 rings and 10 segments, 10 * (2 * 6 - 2)
                // = 100 triangles remain.
                if (i != rings - 1) b.Tri(a, c, bl);
                if (i != 0) b.Tri(a, d, c);
            }
        return b;
    }

    private static Builder BuildCylinder(int segments)
    {
        var b = new Builder();
        int first = b.P.Count;
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            var n = Ring(a, 1, 0);
            b.Add(Ring(a, 0.5f, -0.5f), n, new Vector2((float)j / segments, 0));
            b.Add(Ring(a, 0.5f, 0.5f), n, new Vector2((float)j / segments, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            // Each column added a bottom vertex, then a top one, so the next column starts two
            // further on. The repeated last column keeps b1 and t1 in range.
            int b0 = first + j * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            b.Tri(b0, t0, t1);
            b.Tri(b0, t1, b1);
        }
        Cap(b, segments, 0.5f, top: true);
        Cap(b, segments, -0.5f, top: false);
        return b;
    }

    private static Builder BuildCone(int segments)
    {
        var b = new Builder();
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments, am = (a0 + a1) / 2;
            // Side normal of a cone of radius 0.5 and height 1 leans up by atan(0.5).
            int p0 = b.Add(Ring(a0, 0.5f, -0.5f), Ring(a0, 1, 0.5f), new Vector2((float)j / segments, 0));
            // The tip is added once per segment with the normal of the segment's middle angle,
            // because a single shared tip could have only one normal for all sides.
            int tip = b.Add(new Vector3(0, 0.5f, 0), Ring(am, 1, 0.5f), new Vector2((j + 0.5f) / segments, 1));
            int p1 = b.Add(Ring(a1, 0.5f, -0.5f), Ring(a1, 1, 0.5f), new Vector2((float)(j + 1) / segments, 0));
            b.Tri(p0, tip, p1);
        }
        Cap(b, segments, -0.5f, top: false);
        return b;
    }

    private static void Cap(Builder b, int segments, float y, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int rim = b.P.Count;
        for (int j = 0; j < segments; j++)
        {
            float a = MathF.Tau * j / segments;
            b.Add(Ring(a, 0.5f, y), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            // The modulo closes the circle: with 10 segments, j = 9 joins rim vertex 9 to rim
            // vertex 0.
            int r0 = rim + j, r1 = rim + (j + 1) % segments;
            // Angles grow from +X towards +Z, which is clockwise seen from above, so the top cap
            // takes the rim in reverse order to face up.
            if (top) b.Tri(centre, r1, r0);
            else b.Tri(centre, r0, r1);
        }
    }

    private static unsafe Mesh Upload(Builder b)
    {
        // The counts must be set first, because the Alloc calls size the native buffers from them.
        var mesh = new Mesh { VertexCount = b.P.Count, TriangleCount = b.I.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = (Vector3*)mesh.Vertices;
        var nor = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        for (int i = 0; i < b.P.Count; i++) { pos[i] = b.P[i]; nor[i] = b.N[i]; uv[i] = b.T[i]; }
        for (int i = 0; i < b.I.Count; i++) mesh.Indices[i] = (ushort)b.I[i];
        // Passed by reference because the upload writes the GPU handles into the struct, so the
        // mesh may be returned only afterwards; false marks its buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
