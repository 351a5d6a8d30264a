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
    /// <summary>Ribbons only: per vertex, the side across the line (−1, 0, 1) and the half width; empty for tubes.</summary>
    public Vector2[] Offsets = Array.Empty<Vector2>();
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
        if (!Prepare(points, tolerance, out var pts, out var along, out float total, out var tangents)) return mesh;
        int n = pts.Count;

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

    /// <summary>
    /// The points a tube or ribbon is built on: non-finite and repeated points gone, simplified to the tolerance,
    /// with the length travelled to each and the tangent at each. False when fewer than two distinct points remain.
    /// A positive <paramref name="smoothing"/> (ribbons) first moves every point to the mean of its neighbours within
    /// that distance and drops points closer than it to the last one kept.
    /// </summary>
    private static bool Prepare(ReadOnlySpan<Vector3> points, float tolerance, out List<Vector3> pts, out float[] along,
        out float total, out Vector3[] tangents, float smoothing = 0f) =>
        Prepare(points, tolerance, out pts, out along, out total, out tangents, smoothing, out _);

    /// <param name="wobble">How far the points were moved by the smoothing, on average.</param>
    private static bool Prepare(ReadOnlySpan<Vector3> points, float tolerance, out List<Vector3> pts, out float[] along,
        out float total, out Vector3[] tangents, float smoothing, out float wobble)
    {
        wobble = 0;
        pts = new List<Vector3>(points.Length);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-10f) continue;
            pts.Add(p);
        }
        along = Array.Empty<float>();
        tangents = Array.Empty<Vector3>();
        total = 0;
        if (pts.Count < 2) return false;

        var alongAll = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) alongAll[i] = alongAll[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        total = alongAll[^1];
        along = alongAll;
        if (smoothing > 0 && pts.Count > 2)
        {
            var smooth = Smoothed(pts, smoothing);
            for (int i = 0; i < pts.Count; i++) wobble += Vector3.Distance(pts[i], smooth[i]);
            wobble /= pts.Count;
            pts = smooth;
            (pts, along) = Pick(Spaced(pts, smoothing), pts, along);
        }
        if (tolerance > 0 && pts.Count > 2) (pts, along) = Pick(Simplify(pts, tolerance), pts, along);
        int n = pts.Count;
        tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 a = pts[Math.Max(i - 1, 0)], b = pts[Math.Min(i + 1, n - 1)];
            var t = b - a;
            // A hairpin makes the averaged tangent vanish; fall back to the incoming segment.
            if (t.LengthSquared() < 1e-12f) t = pts[i] - pts[Math.Max(i - 1, 0)];
            tangents[i] = Vector3.Normalize(t);
        }
        return true;
    }

    private static (List<Vector3>, float[]) Pick(List<int> keep, List<Vector3> pts, float[] along)
    {
        if (keep.Count == pts.Count) return (pts, along);
        var kept = new List<Vector3>(keep.Count);
        var keptAlong = new float[keep.Count];
        for (int k = 0; k < keep.Count; k++)
        {
            kept.Add(pts[keep[k]]);
            keptAlong[k] = along[keep[k]];
        }
        return (kept, keptAlong);
    }

    /// <summary>
    /// Every point moved toward the mean of the points within <paramref name="radius"/> of it: a wobble finer than the
    /// stroke's width hides inside a tube, while a ribbon following it would show a frayed edge. The ends only move
    /// across the line, so the stroke keeps its length.
    /// </summary>
    private static List<Vector3> Smoothed(List<Vector3> pts, float radius)
    {
        int n = pts.Count;
        var result = new List<Vector3>(n);
        float r2 = radius * radius;
        Vector3 OneSided(int i, int step)
        {
            var sum = pts[i];
            int count = 1;
            for (int k = i + step; k >= 0 && k < n && Vector3.DistanceSquared(pts[k], pts[i]) < r2; k += step, count++) sum += pts[k];
            return sum / count;
        }
        for (int i = 0; i < n; i++)
        {
            // As many points on either side, so an even line stays where it is even near its ends; the window
            // grows while its two ends are within the diameter of each other.
            int reach = 0;
            while (i - reach - 1 >= 0 && i + reach + 1 < n && Vector3.DistanceSquared(pts[i - reach - 1], pts[i + reach + 1]) < 4 * r2) reach++;
            var sum = Vector3.Zero;
            for (int k = i - reach; k <= i + reach; k++) sum += pts[k];
            // No point moves by more than half the radius: the wobble goes, a corner (where the window takes in
            // both arms) keeps its place.
            var move = sum / (2 * reach + 1) - pts[i];
            float most = radius * 0.5f;
            if (move.LengthSquared() > most * most) move *= most / move.Length();
            result.Add(pts[i] + move);
        }
        result[0] = AcrossOnly(pts[0], OneSided(0, +1), result[Math.Min(n - 1, Farther(result, 0, radius, +1))]);
        result[n - 1] = AcrossOnly(pts[n - 1], OneSided(n - 1, -1), result[Math.Max(0, Farther(result, n - 1, radius, -1))]);
        return result;
    }

    /// <summary>The first point at least <paramref name="distance"/> from point <paramref name="i"/> going one way (or the last there is).</summary>
    private static int Farther(List<Vector3> pts, int i, float distance, int step)
    {
        int k = i + step;
        while (k + step >= 0 && k + step < pts.Count && Vector3.DistanceSquared(pts[k], pts[i]) < distance * distance) k += step;
        return k;
    }

    /// <summary>The end as drawn, moved onto the smoothed line (through its mean, towards its neighbour) but not along it.</summary>
    private static Vector3 AcrossOnly(Vector3 end, Vector3 mean, Vector3 inward)
    {
        var d = mean - inward;
        if (d.LengthSquared() < 1e-12f) return end;
        d = Vector3.Normalize(d);
        return mean + d * Vector3.Dot(end - mean, d);
    }

    /// <summary>
    /// Indices of the points at least <paramref name="spacing"/> from the last one kept; the last point always ends
    /// the list, in place of a kept one too close to it.
    /// </summary>
    private static List<int> Spaced(List<Vector3> pts, float spacing)
    {
        var keep = new List<int> { 0 };
        float spacing2 = spacing * spacing;
        for (int i = 1; i < pts.Count - 1; i++)
            if (Vector3.DistanceSquared(pts[i], pts[keep[^1]]) >= spacing2) keep.Add(i);
        if (keep.Count > 1 && Vector3.DistanceSquared(pts[^1], pts[keep[^1]]) < spacing2) keep.RemoveAt(keep.Count - 1);
        keep.Add(pts.Count - 1);
        return keep;
    }

    /// <summary>
    /// The line as a ribbon the vertex shader turns to face the camera: three vertices per point (one edge, the
    /// middle, the other edge) at the point itself, the line's direction there as their normal, and in
    /// <see cref="Offsets"/> the side (−1, 0, 1) and the half width. Four triangles a segment where a six-sided tube
    /// needs twelve, and none facing away. The half width is the six-sided tube's average, so it looks as thick;
    /// a wobble finer than half the width is smoothed away (a tube hides it inside itself, and looks that much bolder,
    /// so the ribbon is widened to match), corners keep their
    /// thickness (mitred), and open ends get a short bevel where the tube had its cap.
    /// </summary>
    public static TubeMesh BuildRibbon(ReadOnlySpan<Vector3> points, Func<float, float> width, Func<float, Vector4> color,
        float tolerance = 0f, bool caps = true)
    {
        var mesh = new TubeMesh();
        float smoothing = MathF.Min(MathF.Abs(width(0)), MathF.Abs(width(1))) * 0.5f;
        if (!Prepare(points, tolerance, out var pts, out var along, out float total, out _, smoothing, out float wobble)) return mesh;
        // The tube around a wobbly line reaches out toward the wobble's peaks: the smoothed ribbon is made wider by
        // the wobble's mean on each side, so a scribble looks as bold as before.
        float extra = wobble;
        int n = pts.Count;
        // The six-sided tube's mean width is its perimeter over pi.
        float widen = DefaultSides * MathF.Sin(MathF.PI / DefaultSides) / MathF.PI;
        int rings = n + (caps ? 2 : 0);
        mesh.RingSize = 3;
        mesh.RingCount = rings;
        mesh.Positions = new Vector3[rings * 3];
        mesh.Normals = new Vector3[rings * 3];
        mesh.TexCoords = new Vector2[rings * 3];
        mesh.Colors = new Vector4[rings * 3];
        mesh.Offsets = new Vector2[rings * 3];

        int ring = 0;
        void Ring(Vector3 at, Vector3 direction, float f, float half)
        {
            var c = color(f);
            for (int j = 0; j < 3; j++)
            {
                int v = ring * 3 + j;
                mesh.Positions[v] = at;
                mesh.Normals[v] = direction;
                mesh.TexCoords[v] = new Vector2(f, j * 0.5f);
                mesh.Colors[v] = c;
                mesh.Offsets[v] = new Vector2(j - 1, half);
            }
            ring++;
        }

        Vector3 previous = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 into = i > 0 ? Vector3.Normalize(pts[i] - pts[i - 1]) : Vector3.Zero;
            Vector3 onward = i < n - 1 ? Vector3.Normalize(pts[i + 1] - pts[i]) : Vector3.Zero;
            var t = into + onward;
            float miter = 1f;
            if (t.LengthSquared() < 1e-8f) t = i > 0 ? into : onward;
            else
            {
                t = Vector3.Normalize(t);
                // Square to the halfway direction, the edges must reach further for the segments to keep their width.
                if (i > 0 && i < n - 1) miter = 1f / MathF.Max(0.5f, Vector3.Dot(t, onward));
            }
            // The side comes from the direction, so one that turns back (a hairpin) is turned round: the edges stay
            // on their sides instead of the segment twisting to nothing. Such a segment faces the other way, which
            // is why ribbons are drawn from both sides.
            if (i > 0 && Vector3.Dot(t, previous) < 0) t = -t;
            previous = t;
            float f = total > 0 ? along[i] / total : 0f;
            float half = MathF.Max(0f, width(f)) * 0.5f * widen + extra;
            if (caps && i == 0) Ring(pts[0] - onward * (half * 0.6f), t, f, half * 0.6f);
            Ring(pts[i], t, f, half * miter);
            if (caps && i == n - 1) Ring(pts[i] + into * (half * 0.6f), t, f, half * 0.6f);
        }

        // Side −1 lies to the left of the line seen from the camera (the shader takes direction × towards-camera
        // for side +1), so these turn counter-clockwise on screen.
        var indices = new int[(rings - 1) * 12];
        int k = 0;
        for (int i = 0; i < rings - 1; i++)
        {
            int a = i * 3, b = a + 3;
            indices[k++] = a + 1; indices[k++] = b + 1; indices[k++] = a;
            indices[k++] = a; indices[k++] = b + 1; indices[k++] = b;
            indices[k++] = a + 2; indices[k++] = b + 2; indices[k++] = a + 1;
            indices[k++] = a + 1; indices[k++] = b + 2; indices[k++] = b + 1;
        }
        mesh.Indices = indices;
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
