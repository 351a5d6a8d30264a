using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class RibbonMeshTests
{
    static readonly Func<float, Vector4> White = _ => Vector4.One;
    // The six-sided tube's mean half width for a width of one.
    static readonly float Half = 3f * MathF.Sin(MathF.PI / 6) / MathF.PI;

    /// <summary>The middle vertex of every ring: the point the ribbon runs through.</summary>
    static Vector3[] Centres(TubeMesh m) => Enumerable.Range(0, m.RingCount).Select(r => m.Positions[r * 3 + 1]).ToArray();

    static float DistanceToPolyline(Vector3 p, Vector3[] line)
    {
        float best = float.MaxValue;
        for (int k = 0; k + 1 < line.Length; k++)
        {
            var ab = line[k + 1] - line[k];
            float t = Math.Clamp(Vector3.Dot(p - line[k], ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, line[k] + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_give_nothing(int n) =>
        Assert.Equal(0, TubeMesh.BuildRibbon(new Vector3[n], _ => 1, White).TriangleCount);

    [Fact]
    public void A_straight_stroke_has_three_vertices_a_point_four_triangles_a_segment_and_bevelled_ends()
    {
        var pts = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        var open = TubeMesh.BuildRibbon(pts, _ => 0.2f, White);
        Assert.Equal(3, open.RingSize);
        Assert.Equal(5, open.RingCount);
        Assert.Equal(4 * 4, open.TriangleCount);
        Assert.All(open.Normals, n => Assert.Equal(Vector3.UnitX, n));
        Assert.Equal(new[] { -1f, 0f, 1f }, open.Offsets.Take(3).Select(o => o.X));
        // The bevel sticks out past each end by 0.6 of the half width and is that wide.
        var centres = Centres(open);
        Assert.Equal(-0.6f * 0.1f * Half * 2, centres[0].X, 4);
        Assert.Equal(2 + 0.6f * 0.1f * Half * 2, centres[^1].X, 4);
        Assert.Equal(0.2f * Half, open.Offsets[3 * 2].Y, 4);
        Assert.Equal(0.6f * 0.2f * Half, open.Offsets[0].Y, 4);

        var closed = TubeMesh.BuildRibbon(pts, _ => 0.2f, White, caps: false);
        Assert.Equal(3, closed.RingCount);
        Assert.Equal(8, closed.TriangleCount);
    }

    [Fact]
    public void A_scribble_finer_than_its_width_becomes_a_smooth_ribbon_as_bold_as_the_tube_looked()
    {
        // A straight stroke zigzagging across by a quarter of its width, the way a quick hand scribbles.
        const float width = 0.03f, zig = 0.008f;
        var pts = Enumerable.Range(0, 500).Select(i => new Vector3(i * 0.0014f, (i % 3) switch { 0 => 0, 1 => zig, _ => -zig }, 0)).ToArray();
        var ribbon = TubeMesh.BuildRibbon(pts, _ => width, White, tolerance: 0.002f);
        var centres = Centres(ribbon);
        Assert.True(ribbon.RingCount < 80, $"{ribbon.RingCount} rings for a 0.7 long stroke");
        Assert.All(centres[2..^2], c => Assert.InRange(c.Y, -zig / 2, zig / 2));
        Assert.All(centres, c => Assert.InRange(c.Y, -zig, zig));
        // The ends move across but not along: the stroke keeps its length (the bevels stick out beyond).
        Assert.InRange(centres[1].X, -0.002f, 0.002f);
        Assert.InRange(centres[^2].X, 499 * 0.0014f - 0.002f, 499 * 0.0014f + 0.002f);
        // No direction turns back along the way, so no segment twists to nothing.
        for (int r = 1; r < ribbon.RingCount; r++) Assert.True(Vector3.Dot(ribbon.Normals[r * 3], ribbon.Normals[(r - 1) * 3]) > 0.9f, $"ring {r} of {ribbon.RingCount}: {ribbon.Normals[r * 3]} after {ribbon.Normals[(r - 1) * 3]}");
        // The wobble that is smoothed away is added to the width instead.
        float half = ribbon.Offsets[3].Y;
        Assert.InRange(half, width * Half + zig * 0.4f, width * Half + zig * 1.5f);

        var clean = TubeMesh.BuildRibbon(pts.Select(p => p with { Y = 0 }).ToArray(), _ => width, White, tolerance: 0.002f);
        Assert.Equal(width * Half, clean.Offsets[3].Y, 4);
        Assert.Equal(4, clean.RingCount);
    }

    [Fact]
    public void A_corner_keeps_its_thickness_and_a_round_head_stays_round()
    {
        var corner = TubeMesh.BuildRibbon(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0) }, _ => 0.2f, White, caps: false);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)).X, corner.Normals[3].X, 4);
        Assert.Equal(0.2f * Half * MathF.Sqrt(2), corner.Offsets[3].Y, 4);

        // A head of radius 0.12 drawn with a 0.03 stroke, simplified to half a pixel at the closest zoom.
        var circle = Enumerable.Range(0, 401).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 400), MathF.Sin(i * MathF.Tau / 400), 0) * 0.12f).ToArray();
        var head = TubeMesh.BuildRibbon(circle, _ => 0.03f, White, tolerance: 0.003f, caps: false);
        var centres = Centres(head);
        Assert.InRange(head.RingCount, 12, 60);
        foreach (var p in circle) Assert.True(DistanceToPolyline(p, centres) < 0.004f, $"{p} strays from the ribbon");
    }

    [Fact]
    public void A_line_builds_its_ribbon_without_the_width_floor_a_tube_has()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("stroke").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.03f;
        line.SetPositions(Enumerable.Range(0, 401).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 400), MathF.Sin(i * MathF.Tau / 400), 0) * 0.12f).ToArray());
        var fine = TubeDetail.For(0.006f, 0.03f);
        Assert.True(line.BuildRibbon(fine).RingCount > line.BuildTube(fine).RingCount);
        line.loop = true;
        Assert.Equal(line.BuildRibbon(fine).RingCount * 12 - 12, line.BuildRibbon(fine).TriangleCount * 3);
    }
}
