using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>
/// How finely a tube is built for the size it has on screen: fewer sides and coarser simplification when it is
/// small. Levels step by a factor of √2 in the size of a pixel, so a mesh is rebuilt only when the view moves that
/// far, and within a level points are dropped only where the line moves by half a pixel or less (0.71 at most).
/// </summary>
public readonly record struct TubeDetail(int Level, int Sides, float Tolerance)
{
    /// <summary>Level 0 covers pixels up to this size in the line's own units; each level is √2 times coarser.</summary>
    public const float FinestPixel = 1e-4f;
    public const int Coarsest = 48;
    /// <summary>Below these widths on screen (pixels) a tube gets 3, then 4 sides; wider ones keep six.</summary>
    public const float ThreeSidesBelow = 2f, FourSidesBelow = 3.5f;

    /// <summary>The full tube: six sides, simplified only by the line's own width.</summary>
    public static readonly TubeDetail Full = new(-1, TubeMesh.DefaultSides, 0f);

    /// <summary>
    /// The level for a tube of the given width when one pixel covers <paramref name="unitsPerPixel"/> of the
    /// line's units at its distance.
    /// </summary>
    public static TubeDetail For(float unitsPerPixel, float width)
    {
        if (!(unitsPerPixel > 0) || !float.IsFinite(unitsPerPixel)) return Full;
        int level = Math.Clamp((int)MathF.Floor(2 * MathF.Log2(unitsPerPixel / FinestPixel)), 0, Coarsest);
        float smallest = FinestPixel * MathF.Pow(2, level * 0.5f), largest = smallest * MathF.Sqrt(2);
        // The width on screen in the middle of the level decides the sides.
        float widthPixels = MathF.Abs(width) / (smallest * MathF.Pow(2, 0.25f));
        int sides = widthPixels < ThreeSidesBelow ? 3 : widthPixels < FourSidesBelow ? 4 : TubeMesh.DefaultSides;
        return new TubeDetail(level, sides, largest * 0.5f);
    }

    /// <summary>
    /// Radius factor that gives a tube of this many sides the same width on average, over the ways it can turn,
    /// as the six-sided one (the mean width of a convex outline is its perimeter over pi).
    /// </summary>
    public static float RadiusFactor(int sides) =>
        TubeMesh.DefaultSides * MathF.Sin(MathF.PI / TubeMesh.DefaultSides) / (sides * MathF.Sin(MathF.PI / sides));
}

/// <summary>
/// Geometry of a polyline drawn as a closed tube of its real width: one ring of vertices per point,
/// oriented by parallel transport so the tube does not twist. Backends turn it into a GPU mesh once per
/// change of the line, never per frame, which is why it does not depend on the camera.
/// </summary>
public sealed class TubeMesh
{
    public const int DefaultSides = 6;

    /// <summary>Per vertex.</summary>
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] TexCoords = Array.Empty<Vector2>();
    /// <summary>RGBA, 0..1.</summary>
    public Vector4[] Colors = Array.Empty<Vector4>();
    /// <summary>Triangles, counter-clockwise seen from outside in a right-handed space.</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>Vertices per ring (the seam vertex is doubled so the texture wraps cleanly).</summary>
    public int RingSize { get; private set; }
    public int RingCount { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Builds the tube. <paramref name="width"/> and <paramref name="color"/> are sampled at the fraction of the
    /// length travelled (0 at the first point, 1 at the last). Points closer than a tiny distance to their
    /// predecessor are skipped; fewer than two distinct points give an empty mesh. With a positive
    /// <paramref name="tolerance"/>, points whose removal moves the line by less than that distance are dropped
    /// (a hand-drawn stroke of thousands of points keeps its shape with a fraction of the rings).
    /// </summary>
    public static TubeMesh Build(ReadOnlySpan<Vector3> points, Func<float, float> width, Func<float, Vector4> color,
        int sides = DefaultSides, bool caps = true, float tolerance = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A tube needs at least three sides.");
        var mesh = new TubeMesh();

        var pts = new List<Vector3>(points.Length);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-10f) continue;
            pts.Add(p);
        }
        if (pts.Count < 2) return mesh;

        var alongAll = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) alongAll[i] = alongAll[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        float total = alongAll[^1];
        float[] along = alongAll;
        if (tolerance > 0 && pts.Count > 2)
        {
            var keep = Simplify(pts, tolerance);
            var kept = new List<Vector3>(keep.Count);
            along = new float[keep.Count];
            for (int k = 0; k < keep.Count; k++)
            {
                kept.Add(pts[keep[k]]);
                along[k] = alongAll[keep[k]];
            }
            pts = kept;
        }
        int n = pts.Count;

        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 a = pts[Math.Max(i - 1, 0)], b = pts[Math.Min(i + 1, n - 1)];
            var t = b - a;
            // A hairpin makes the averaged tangent vanish; fall back to the incoming segment.
            if (t.LengthSquared() < 1e-12f) t = pts[i] - pts[Math.Max(i - 1, 0)];
            tangents[i] = Vector3.Normalize(t);
        }

        int ring = sides + 1;
        int capVerts = caps ? 2 * (sides + 1) : 0;
        mesh.RingSize = ring;
        mesh.RingCount = n;
        mesh.Positions = new Vector3[n * ring + capVerts];
        mesh.Normals = new Vector3[mesh.Positions.Length];
        mesh.TexCoords = new Vector2[mesh.Positions.Length];
        mesh.Colors = new Vector4[mesh.Positions.Length];

        var normal = AnyPerpendicular(tangents[0]);
        var ringNormals = new Vector3[n];
        var ringBinormals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = tangents[i];
            var projected = normal - Vector3.Dot(normal, t) * t;
            normal = projected.LengthSquared() < 1e-8f ? AnyPerpendicular(t) : Vector3.Normalize(projected);
            ringNormals[i] = normal;
            ringBinormals[i] = Vector3.Cross(t, normal);

            float f = total > 0 ? along[i] / total : 0f;
            float radius = MathF.Max(0f, width(f)) * 0.5f;
            var c = color(f);
            for (int j = 0; j < ring; j++)
            {
                float angle = MathF.Tau * j / sides;
                var dir = MathF.Cos(angle) * ringNormals[i] + MathF.Sin(angle) * ringBinormals[i];
                int v = i * ring + j;
                mesh.Positions[v] = pts[i] + dir * radius;
                mesh.Normals[v] = dir;
                mesh.TexCoords[v] = new Vector2(f, (float)j / sides);
                mesh.Colors[v] = c;
            }
        }

        var indices = new List<int>((n - 1) * sides * 6 + (caps ? sides * 6 : 0));
        for (int i = 0; i < n - 1; i++)
        {
            int a0 = i * ring, b0 = (i + 1) * ring;
            for (int j = 0; j < sides; j++)
            {
                // With dir = cos*N + sin*B and B = T x N the ring turns counter-clockwise around T.
                indices.Add(a0 + j); indices.Add(a0 + j + 1); indices.Add(b0 + j);
                indices.Add(b0 + j); indices.Add(a0 + j + 1); indices.Add(b0 + j + 1);
            }
        }

        if (caps)
        {
            AddCap(mesh, indices, n * ring, 0, -tangents[0], pts[0], ring, sides, reverse: true);
            AddCap(mesh, indices, n * ring + sides + 1, n - 1, tangents[n - 1], pts[n - 1], ring, sides, reverse: false);
        }

        mesh.Indices = indices.ToArray();
        return mesh;
    }

    /// <summary>A flat disc closing one end: a centre vertex plus the rim copied with the cap's own normal.</summary>
    private static void AddCap(TubeMesh mesh, List<int> indices, int start, int ringIndex, Vector3 outward, Vector3 centre,
        int ring, int sides, bool reverse)
    {
        int rim = ringIndex * ring;
        mesh.Positions[start] = centre;
        mesh.Normals[start] = outward;
        mesh.TexCoords[start] = mesh.TexCoords[rim];
        mesh.Colors[start] = mesh.Colors[rim];
        for (int j = 0; j < sides; j++)
        {
            int v = start + 1 + j;
            mesh.Positions[v] = mesh.Positions[rim + j];
            mesh.Normals[v] = outward;
            mesh.TexCoords[v] = mesh.TexCoords[rim + j];
            mesh.Colors[v] = mesh.Colors[rim + j];
        }
        for (int j = 0; j < sides; j++)
        {
            int a = start + 1 + j, b = start + 1 + (j + 1) % sides;
            if (reverse) { indices.Add(start); indices.Add(b); indices.Add(a); }
            else { indices.Add(start); indices.Add(a); indices.Add(b); }
        }
    }

    /// <summary>Indices of the points Douglas-Peucker keeps (always the first and the last).</summary>
    internal static List<int> Simplify(List<Vector3> pts, float tolerance)
    {
        var keep = new bool[pts.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, pts.Count - 1));
        float tol2 = tolerance * tolerance;
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2) continue;
            Vector3 pa = pts[a], ab = pts[b] - pa;
            float len2 = ab.LengthSquared();
            int worst = -1;
            float worstD = tol2;
            for (int i = a + 1; i < b; i++)
            {
                var ap = pts[i] - pa;
                float t = len2 > 0 ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
                float d = (ap - ab * t).LengthSquared();
                if (d > worstD) { worstD = d; worst = i; }
            }
            if (worst < 0) continue;
            keep[worst] = true;
            stack.Push((a, worst));
            stack.Push((worst, b));
        }
        var result = new List<int>();
        for (int i = 0; i < keep.Length; i++) if (keep[i]) result.Add(i);
        return result;
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
    {
        var helper = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, t));
    }
}
