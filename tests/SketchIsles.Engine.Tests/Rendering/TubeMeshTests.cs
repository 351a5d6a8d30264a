/*
 * Checks the geometry that TubeMesh.Build makes from a line of points: ring count, width, winding,
 * normals and colours, and the point reduction done by TubeMesh.Simplify. Build takes one function
 * for width and one for colour, both called with the fraction of the line's length from 0 to 1.
 * The tests read the result as rings of RingSize vertices laid one after another, with the side
 * triangles ahead of the cap triangles in the index list.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class TubeMeshTests
{
    static readonly Func<float, Vector4> White = _ => Vector4.One;

    /// <summary>
    /// A helix of radius 10 with about 0.5 between neighbouring points. It bends everywhere, so no
    /// two neighbouring segments share a direction.
    /// </summary>
    static Vector3[] Helix(int n)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 0.05f;
            pts[i] = new Vector3(MathF.Cos(a) * 10, i * 0.02f, MathF.Sin(a) * 10);
        }
        return pts;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_give_nothing(int n)
    {
        var mesh = TubeMesh.Build(new Vector3[n], _ => 1, White);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Repeated_and_broken_points_are_skipped()
    {
        // After the repeats and the NaN point are dropped, only the origin and UnitX remain, hence
        // two rings.
        var pts = new[] { Vector3.Zero, Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitX };
        var mesh = TubeMesh.Build(pts, _ => 1, White);
        Assert.Equal(2, mesh.RingCount);
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }

    [Fact]
    public void Rings_have_the_width_asked_for_at_each_end()
    {
        var mesh = TubeMesh.Build(new[] { Vector3.Zero, new Vector3(0, 0, 10) }, t => 2 + 2 * t, White, caps: false);
        for (int j = 0; j < mesh.RingSize; j++)
        {
            // The function gives the full width, so the radius is half of it: 2 at the start means
            // 1, and 4 at the end means 2.
            Assert.Equal(1f, new Vector2(mesh.Positions[j].X, mesh.Positions[j].Y).Length(), 3);
            Assert.Equal(2f, new Vector2(mesh.Positions[mesh.RingSize + j].X, mesh.Positions[mesh.RingSize + j].Y).Length(), 3);
        }
    }

    [Fact]
    public void Triangles_face_outwards_and_normals_point_away_from_the_line()
    {
        var pts = Helix(200);
        var mesh = TubeMesh.Build(pts, _ => 1, White);
        // Each gap between rings has RingSize - 1 quads of two triangles, since a ring has one
        // vertex more than it has sides.
        int sideTriangles = (mesh.RingCount - 1) * (mesh.RingSize - 1) * 2;
        for (int t = 0; t < sideTriangles; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // The cross product follows the index order, so swapping two indices of a triangle
            // flips its sign and fails here.
            Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {t} faces inwards");
        }
        // Cap triangles face along the line's ends.
        for (int t = sideTriangles; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0, $"cap triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Simplifying_keeps_the_ends_and_stays_within_the_tolerance()
    {
        var pts = Helix(2000);
        var full = TubeMesh.Build(pts, _ => 1, White, caps: false);
        var lean = TubeMesh.Build(pts, _ => 1, White, caps: false, tolerance: 0.05f);
        // A chord across four steps spans 0.2 radians and strays 10 * (1 - cos 0.1), about 0.05,
        // from the arc. Roughly one point in four can therefore stay, well under the half allowed.
        Assert.True(lean.RingCount < full.RingCount / 2, $"{lean.RingCount} rings of {full.RingCount}");

        // Simplify returns indices into the points, not points, so gaps between neighbouring
        // entries show what was dropped.
        var kept = TubeMesh.Simplify(pts.ToList(), 0.05f);
        Assert.Equal(0, kept[0]);
        Assert.Equal(pts.Length - 1, kept[^1]);
        // Every dropped point lies within the tolerance of the segment that replaced it.
        for (int k = 0; k < kept.Count - 1; k++)
        {
            Vector3 a = pts[kept[k]], b = pts[kept[k + 1]];
            for (int i = kept[k] + 1; i < kept[k + 1]; i++)
            {
                var ab = b - a;
                float t = Math.Clamp(Vector3.Dot(pts[i] - a, ab) / ab.LengthSquared(), 0, 1);
                Assert.True(Vector3.Distance(pts[i], a + ab * t) <= 0.05f + 1e-5f);
            }
        }
    }

    [Fact]
    public void Colours_follow_the_length_not_the_point_count()
    {
        // Most points crowd the first metre; the colour halfway along the length must still be the middle colour.
        var pts = new List<Vector3>();
        for (int i = 0; i <= 100; i++) pts.Add(new Vector3(0, 0, i * 0.01f));
        pts.Add(new Vector3(0, 0, 2));
        var mesh = TubeMesh.Build(pts.ToArray(), _ => 1, t => new Vector4(t, 0, 0, 1), caps: false);
        // The last ring but one sits at z = 1 of a length of 2, so its colour is 0.5. Counting
        // points would give 100 / 101, about 0.99.
        int lastRing = (mesh.RingCount - 2) * mesh.RingSize;
        Assert.Equal(0.5f, mesh.Colors[lastRing].X, 3);
        Assert.Equal(1f, mesh.Colors[^1].X, 3);
    }

    [Fact]
    public void A_hairpin_turn_keeps_finite_normals()
    {
        // The directions into and out of the middle point cancel, and normalizing their zero sum
        // would give NaN, which fails the length check.
        var mesh = TubeMesh.Build(new[] { Vector3.Zero, Vector3.UnitX, Vector3.Zero }, _ => 0.5f, White);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}
