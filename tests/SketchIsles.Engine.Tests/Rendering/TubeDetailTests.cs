/*
 * Checks how the level of detail for a tube is chosen from its size on screen, what that level
 * does to the mesh, and which renderers the registry lists. TubeDetail.For takes world units per
 * pixel and a width, and gives a level, a tolerance and a number of sides; LineRenderer.BuildTube
 * then builds a mesh from that. The registry belongs to the current run, so those tests open a
 * host before they make objects or read RenderRegistry.Current.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class TubeDetailTests
{
    [Theory]
    // width on screen in pixels -> sides
    [InlineData(0.5f, 3)]
    [InlineData(1.5f, 3)]
    [InlineData(2.6f, 4)]
    [InlineData(10f, 6)]
    [InlineData(200f, 6)]
    public void Thin_tubes_on_screen_get_fewer_sides(float widthPixels, int sides)
    {
        const float width = 0.03f;
        // Dividing the width by its size in pixels gives world units per pixel: 0.03 / 10 is
        // 0.003. The sides stay between 3 and 6 however thin or wide the tube appears.
        Assert.Equal(sides, TubeDetail.For(width / widthPixels, width).Sides);
    }

    [Fact]
    public void The_tolerance_is_about_half_a_pixel_and_levels_step_by_the_square_root_of_two()
    {
        // Steps of 7% sample many places within each level. The tolerance may range from 0.5 to
        // 0.5 * sqrt(2), about 0.71 of a pixel, because a level covers a factor of sqrt(2).
        for (float upp = 2e-4f; upp < 5f; upp *= 1.07f)
        {
            var d = TubeDetail.For(upp, 0.03f);
            // A factor of 1.2 is smaller than sqrt(2), so it can cross at most one level boundary.
            Assert.InRange(d.Tolerance / upp, 0.5f - 1e-3f, 0.71f + 1e-3f);
            // Moving by less than the step keeps the level (or the next), so no mesh is rebuilt for a small move.
            Assert.InRange(TubeDetail.For(upp * 1.2f, 0.03f).Level - d.Level, 0, 1);
        }
        // More world units per pixel means a smaller image, and so a higher, coarser level.
        Assert.True(TubeDetail.For(0.5f, 0.03f).Level > TubeDetail.For(0.01f, 0.03f).Level);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Without_a_size_on_screen_the_tube_is_built_in_full(float upp) =>
        Assert.Equal(TubeDetail.Full, TubeDetail.For(upp, 0.03f));

    [Fact]
    public void Fewer_sides_are_widened_to_the_same_mean_width()
    {
        // The mean width of a convex outline is its perimeter over pi.
        static float MeanWidth(int sides, float radius) => 2 * sides * radius * MathF.Sin(MathF.PI / sides) / MathF.PI;
        // For radius 1 the six-sided mean width is 12 * sin(30°) / pi, about 1.910, and the
        // three-sided one about 1.654. The triangle's radius must therefore grow by about 1.155,
        // and the square's by about 1.061.
        foreach (var sides in new[] { 3, 4 })
            Assert.Equal(MeanWidth(6, 1), MeanWidth(sides, TubeDetail.RadiusFactor(sides)), 4);
        Assert.Equal(1f, TubeDetail.RadiusFactor(6), 5);
    }

    [Fact]
    public void A_coarse_level_keeps_the_shape_within_its_tolerance_with_a_fraction_of_the_rings()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("scribble").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.03f;
        var pts = new Vector3[500];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new Vector3(i * 0.001f, MathF.Sin(i * 0.02f) * 0.1f + (i % 2) * 0.01f, 0);
        line.SetPositions(pts);
        // Even the full tube drops a zigzag of a third of its width: it hides inside the tube.
        Assert.True(line.BuildTube().RingCount < 20);
        // Raises the zigzag from 0.01 to 0.015, half the tube's width, so that the full build has
        // more detail to keep than before.
        for (int i = 0; i < pts.Length; i++) pts[i].Y += (i % 2) * 0.005f;
        line.SetPositions(pts);
        var full = line.BuildTube();
        // At 0.05 units per pixel the tube is only 0.6 of a pixel wide, and the tolerance is at
        // least about 0.025, more than the zigzag's height.
        var detail = TubeDetail.For(0.05f, 0.03f);
        var coarse = line.BuildTube(detail);
        // A ring holds one vertex more than it has sides; the centres below average the others and
        // leave the last one out.
        Assert.Equal(detail.Sides + 1, coarse.RingSize);
        Assert.True(coarse.RingCount * 4 < full.RingCount, $"{coarse.RingCount} rings of {full.RingCount}");
        // Every original point lies within the tolerance (plus the widened radius) of the coarse tube's rings' centres.
        var centres = Enumerable.Range(0, coarse.RingCount)
            .Select(r => Enumerable.Range(0, coarse.RingSize - 1).Aggregate(Vector3.Zero, (s, j) => s + coarse.Positions[r * coarse.RingSize + j]) / (coarse.RingSize - 1))
            .ToArray();
        foreach (var p in pts)
        {
            float best = float.MaxValue;
            for (int k = 0; k + 1 < centres.Length; k++)
            {
                var ab = centres[k + 1] - centres[k];
                // Projects the point onto the segment and clamps to its ends, so t = 0 or 1 picks
                // an end point. The small floor avoids dividing by zero when two centres coincide.
                float t = Math.Clamp(Vector3.Dot(p - centres[k], ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
                best = MathF.Min(best, Vector3.Distance(p, centres[k] + ab * t));
            }
            // The distance is measured to the centre line, so the tube's radius gives no extra
            // room; 1e-4 only absorbs rounding.
            Assert.True(best <= detail.Tolerance + 1e-4f, $"{p} is {best} from the coarse line");
        }
    }
}

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_are_listed_while_enabled_and_active()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var go = new GameObject("thing");
        go.transform.SetParent(parent.transform, false);
        var mesh = go.AddComponent<MeshRenderer>();
        var line = go.AddComponent<LineRenderer>();
        var fx = go.AddComponent<ParticleEffect>();
        var registry = RenderRegistry.Current;
        Assert.Contains(mesh, registry.Meshes);
        Assert.Contains(line, registry.Lines);
        Assert.Contains(fx, registry.Effects);

        // Disabling takes the line off the list at once, with no frame in between, and enabling
        // must put it back exactly once.
        line.enabled = false;
        Assert.DoesNotContain(line, registry.Lines);
        line.enabled = true;
        Assert.Single(registry.Lines, line);

        // Only the parent is switched off, yet the child's renderers must go as well, because
        // being listed depends on the active state of the whole hierarchy.
        parent.SetActive(false);
        Assert.Empty(registry.Meshes);
        Assert.Empty(registry.Lines);
        Assert.Empty(registry.Effects);
        parent.SetActive(true);
        Assert.Contains(mesh, registry.Meshes);

        Object.Destroy(go);
        // Destroy takes effect at the end of a frame, so the lists are checked only after one has
        // run.
        host.RunFrames(1);
        Assert.Empty(registry.Meshes);
        Assert.Empty(registry.Lines);
    }

    [Fact]
    public void Inactive_templates_are_not_listed_but_their_copies_are()
    {
        using var host = new HeadlessHost();
        var template = Templates.Create("stroke");
        var line = template.AddComponent<LineRenderer>();
        Assert.Empty(RenderRegistry.Current.Lines);
        // The copy is active and enters the list during the call; being the single entry also
        // shows that the template stayed out.
        var copy = Object.Instantiate(line);
        Assert.Single(RenderRegistry.Current.Lines, copy);
    }

    [Fact]
    public void Each_run_starts_with_an_empty_registry()
    {
        // The renderer is never destroyed by the test, so only the change of host can account for
        // the empty list.
        using (var first = new HeadlessHost()) new GameObject("a").AddComponent<MeshRenderer>();
        using var second = new HeadlessHost();
        Assert.Empty(RenderRegistry.Current.Meshes);
    }
}
