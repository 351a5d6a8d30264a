/*
 * Checks where the idle travel boat is moored at the first island, on a portrait and on a
 * landscape screen. The deck's mesh box becomes eight world-space corners, which are compared with
 * the ground square of each field twice: as a footprint on the water plane, and as a box projected
 * through the world camera. The screen size is set before loading, and projection waits until the
 * camera has settled.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Rewards;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Rewards;

/// <summary>Where the boat lies at the first island, on the screen and on the water.</summary>
public sealed class TravelBoatMooringTests : IDisposable
{
    readonly BonusSceneFixture _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Takes the smallest upright box around the projected points. The extremes start reversed so
    /// that the first point sets both.
    /// </summary>
    static (Vector2 min, Vector2 max) ScreenBox(Camera camera, IEnumerable<Vector3> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_moored_boat_lies_off_the_shore_no_longer_than_a_field_and_covers_no_cell(int width, int height)
    {
        _b.Host.ScreenSize = new Vector2(width, height);
        _b.Load();
        _b.Host.Advance(3f); // the camera settles on the island
        var boat = _b.F.Part<TravelBoatScenePart>();
        Assert.Equal(TravelBoatManager.TravelState.Idle, TravelBoatManager.Singleton!.State);

        // the hull, mast and flag in world space
        var deck = boat.BoatView.Deck!;
        var (lo, hi) = deck.GetComponent<MeshRenderer>()!.model!.LocalBounds();
        // The three low bits of i choose low or high per axis: i = 5 (binary 101) gives hi.X,
        // lo.Y, hi.Z.
        var corners = Enumerable.Range(0, 8)
            .Select(i => Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), deck.localToWorldMatrix))
            .ToList();
        var footprint = corners.Select(c => new Vector2(c.X, c.Z)).ToList();
        // The footprint's Y holds world Z, so this is the longer side seen from above.
        float length = MathF.Max(footprint.Max(p => p.X) - footprint.Min(p => p.X), footprint.Max(p => p.Y) - footprint.Min(p => p.Y));
        Assert.InRange(length, 4f, StageManager.columnCellSize);

        const float half = StageManager.columnCellSize / 2;
        var cells = StageManager.Singleton!.FieldDatas.Values.Select(f => StageManager.GetVectorPosition(f.PositionData)).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(cells);
        var camera = _b.F.Part<WorldScenePart>().Camera;
        var boatOnScreen = ScreenBox(camera, corners);
        foreach (var c in cells)
        {
            // on the water: not over the cell's ground
            Assert.False(footprint.Min(p => p.X) < c.X + half && footprint.Max(p => p.X) > c.X - half
                && footprint.Min(p => p.Y) < c.Z + half && footprint.Max(p => p.Y) > c.Z - half, $"the boat lies on the cell at {c}");
            // and drawn clear of it
            var ground = new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half) }.Select(d => c + d);
            Assert.False(Overlap(boatOnScreen, ScreenBox(camera, ground)), $"the boat is drawn over the cell at {c}");
        }
    }
}
