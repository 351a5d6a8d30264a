/*
 * Checks the characters' path search at three levels: the order in which neighbouring cells are
 * tried, the walk across grid cells, and the route that joins such walks with bridges. Maps come
 * from TestGrid, and Cells turns a route into text, so a test can compare a whole route with one
 * string. Bridge choice is tested through GetBridgePath before BuildRoute combines it with grid
 * paths. The last tests compare two searches on random maps, try a very wide map and set a time
 * limit.
 */
using System.Diagnostics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using Xunit.Abstractions;
using static SketchIsles.Characters.Human;

namespace SketchIsles.Tests.Characters;

public sealed class PathSearchTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ITestOutputHelper _out;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this setup and Dispose run around every
    /// one of them. The console switch is static and outlives the instance, which is why Dispose
    /// has to turn it back on.
    /// </summary>
    public PathSearchTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host goes first, so anything logged during its shutdown still stays off the console.
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    static FieldPositionData C(int c, int r) => new(c, r);

    /// <summary>
    /// Writes the cell each step arrives at as "column,row", with a B in front when the step is on
    /// a bridge: "B4,0" means arriving at column 4, row 0 over a bridge.
    /// </summary>
    static string Cells(IEnumerable<OneWalkPathData> route) =>
        string.Join(" ", route.Select(s => (s.IsOnBridge ? "B" : "") + $"{s.To.ColumnIndex},{s.To.RowIndex}"));

    /// <summary>
    /// The start step has no bridge, and every walkable cell is allowed whatever its island number,
    /// so gaps in the map are the one thing that blocks a walk here.
    /// </summary>
    static List<OneWalkPathData> Path(TestGrid g, FieldPositionData from, FieldPositionData to) =>
        GetPathToTaskTarget(new OneWalkPathData(from, null), to, g.WalkableFields.Keys.ToHashSet());

    [Theory]
    // straight along a row or column: ahead, the two diagonals ahead (+1 first), the sides, behind
    [InlineData(0, 3, "0,1 1,1 -1,1 1,0 -1,0 1,-1 -1,-1 0,-1")]
    [InlineData(0, -2, "0,-1 1,-1 -1,-1 1,0 -1,0 1,1 -1,1 0,1")]
    [InlineData(4, 0, "1,0 1,1 1,-1 0,1 0,-1 -1,1 -1,-1 -1,0")]
    [InlineData(-1, 0, "-1,0 -1,1 -1,-1 0,1 0,-1 1,1 1,-1 1,0")]
    // columns the major axis
    [InlineData(3, 1, "1,1 1,0 0,1 1,-1 -1,1 0,-1 -1,0 -1,-1")]
    [InlineData(-5, 2, "-1,1 -1,0 0,1 -1,-1 1,1 0,-1 1,0 1,-1")]
    // rows the major axis, ties included
    [InlineData(1, 3, "1,1 0,1 1,0 -1,1 1,-1 -1,0 0,-1 -1,-1")]
    [InlineData(2, 2, "1,1 0,1 1,0 -1,1 1,-1 -1,0 0,-1 -1,-1")]
    [InlineData(-2, -2, "-1,-1 0,-1 -1,0 1,-1 -1,1 1,0 0,1 1,1")]
    public void Neighbours_are_tried_toward_the_target_first(int dc, int dr, string expected)
    {
        // NeighbourOrder fills the caller's buffer, which needs room for all eight neighbours. A
        // span can't be used with LINQ, so it is copied to an array before the text is built.
        Span<(int, int)> order = stackalloc (int, int)[8];
        NeighbourOrder(dc, dr, order);
        Assert.Equal(expected, string.Join(" ", order.ToArray().Select(o => $"{o.Item1},{o.Item2}")));
    }

    [Theory]
    // open ground: straight ahead
    [InlineData(new[] { "000", "000", "000" }, 1, 0, 1, 2, "1,0 1,1 1,2")]
    // straight blocked: the diagonal toward the target with column +1 before column -1
    [InlineData(new[] { "000", "0.0", "000" }, 1, 0, 1, 2, "1,0 2,1 1,2")]
    [InlineData(new[] { "000", "..0", "000" }, 1, 0, 1, 2, "1,0 2,1 1,2")]
    [InlineData(new[] { "000", "0..", "000" }, 1, 0, 1, 2, "1,0 0,1 1,2")]
    // a diagonal counts as one step
    [InlineData(new[] { "0000", "0000", "0000", "0000" }, 0, 0, 3, 3, "0,0 1,1 2,2 3,3")]
    // round a wall
    [InlineData(new[] { "00000", "000.0", "0.0.0", "0.000" }, 0, 0, 4, 0, "0,0 0,1 1,2 2,1 3,0 4,0")]
    // already there
    [InlineData(new[] { "00", "00" }, 1, 1, 1, 1, "1,1")]
    public void Grid_path_is_shortest_and_follows_the_neighbour_order(string[] rows, int c0, int r0, int c1, int r1, string expected)
    {
        // The last string of a map is row 0, so the drawing reads with rows growing upwards. In {
        // "000", "..0", "000" } the walk from 1,0 to 1,2 finds 1,1 and 0,1 blocked and goes by
        // 2,1. Comparing exact cells pins the choice between equally short paths as well as the
        // length.
        Assert.Equal(expected, Cells(Path(TestGrid.FromRows(rows), C(c0, r0), C(c1, r1))));
    }

    [Theory]
    [InlineData(new[] { "0.0" }, 0, 0, 2, 0)]        // a gap
    [InlineData(new[] { "00", "00" }, 0, 0, 5, 5)]    // target off the grid
    public void Unreachable_target_gives_an_empty_route(string[] rows, int c0, int r0, int c1, int r1)
    {
        Assert.Empty(Path(TestGrid.FromRows(rows), C(c0, r0), C(c1, r1)));
    }

    [Fact]
    public void Grid_path_keeps_the_start_step_as_given()
    {
        // The bridge's far end, 0,5, is off this 3 by 1 grid, and the search isn't given the
        // bridge list. The bridge matters just as part of the start step, which must come back
        // unchanged as "B0,0"; BuildRoute's repeated bridge steps depend on that.
        var g = TestGrid.Rect(3, 1);
        var bridge = g.AddBridge(C(0, 0), C(0, 5));
        var route = GetPathToTaskTarget(new OneWalkPathData(C(0, 0), bridge), C(2, 0), g.WalkableFields.Keys.ToHashSet());
        Assert.Equal("B0,0 1,0 2,0", Cells(route));
    }

    /// <summary>Islands 0 (columns 0-1), 1 (columns 4-5) and 2 (columns 8-9), rows 0-1.</summary>
    static TestGrid ThreeIslands() => TestGrid.FromRows("00..11..22", "00..11..22");

    [Fact]
    public void Bridge_route_prefers_the_direct_bridge_even_when_listed_later()
    {
        // Two ways lead from island 0 to 2: one direct bridge, or two bridges by way of island 1.
        // The first bridge of the longer way is listed ahead of the direct one under cell 1,0, so
        // taking the first bridge that leads on would give two steps instead of one.
        var g = ThreeIslands();
        var toOne = g.AddBridge(C(1, 0), C(4, 0));
        var toTwo = g.AddBridge(C(1, 0), C(8, 0));
        g.AddBridge(C(5, 0), C(8, 1));

        var route = GetBridgePath(0, 2, g.Bridges, g.WalkableFields);
        Assert.Single(route);
        Assert.Same(toTwo, route[0].Bridge);
        Assert.Equal(C(8, 0), route[0].To);
        Assert.NotSame(toOne, route[0].Bridge);
    }

    [Fact]
    public void Bridge_route_chains_islands_and_finds_far_ends_from_either_side()
    {
        var g = ThreeIslands();
        var a = g.AddBridge(C(4, 1), C(1, 1)); // listed with island 0 at its back end
        var b = g.AddBridge(C(5, 0), C(8, 0));

        var route = GetBridgePath(0, 2, g.Bridges, g.WalkableFields);
        Assert.Equal(new[] { a, b }, route.Select(s => s.Bridge));
        // A step's To is the end being walked to, whichever end the bridge data calls front.
        // Bridge a has its front at 4,1 on island 1, so leaving island 0 must give 4,1 and not
        // 1,1.
        Assert.Equal("B4,1 B8,0", Cells(route));
        // No cell belongs to island 3, so an unknown island gives an empty route, not an
        // exception.
        Assert.Empty(GetBridgePath(0, 3, g.Bridges, g.WalkableFields));
    }

    [Fact]
    public void Bridge_route_is_empty_without_bridges_or_when_they_lead_elsewhere()
    {
        var g = ThreeIslands();
        Assert.Empty(GetBridgePath(0, 1, g.Bridges, g.WalkableFields));
        g.AddBridge(C(4, 0), C(8, 0)); // joins 1 and 2 only
        Assert.Empty(GetBridgePath(0, 2, g.Bridges, g.WalkableFields));
    }

    [Fact]
    public void Route_over_bridges_joins_grid_paths_and_repeats_each_bridge_step()
    {
        var g = ThreeIslands();
        g.AddBridge(C(1, 0), C(4, 0));
        g.AddBridge(C(5, 1), C(8, 1));

        var route = BuildRoute(C(0, 1), 0, C(9, 0), 2, g.Bridges, g.WalkableFields);
        // to the near end, across, the far end again as the next path's start, and on
        Assert.Equal("0,1 1,0 B4,0 B4,0 5,1 B8,1 B8,1 9,0", Cells(route));
    }

    [Fact]
    public void Route_leaves_out_a_grid_part_that_fails()
    {
        // Island 1's two cells are not joined, so the walk from the first bridge to the second is left out.
        var g = TestGrid.FromRows("00.1.1.22");
        g.AddBridge(C(1, 0), C(3, 0));
        g.AddBridge(C(5, 0), C(7, 0));
        // B3,0 appears once because the failed walk to 5,0 would have supplied its repeat. B7,0
        // appears twice because the walk from there to 8,0 succeeds and begins with the bridge
        // step.
        var route = BuildRoute(C(0, 0), 0, C(8, 0), 2, g.Bridges, g.WalkableFields);
        Assert.Equal("0,0 1,0 B3,0 B7,0 B7,0 8,0", Cells(route));
    }

    [Fact]
    public void Dense_and_hashed_searches_find_the_same_routes()
    {
        // The fixed seed gives the same maps on each run, so a failing trial can be repeated.
        var rnd = new Random(7);
        for (int trial = 0; trial < 300; trial++)
        {
            var allowed = new HashSet<FieldPositionData>();
            for (int c = 0; c < 9; c++)
                for (int r = -4; r < 5; r++)
                    if (rnd.NextDouble() < 0.7) allowed.Add(C(c, r));
            // The start is drawn from the whole 9 by 9 area and may fall on a cell that was left
            // out. The target's ranges reach one cell further on all sides, so targets off the map
            // are compared too.
            var start = new OneWalkPathData(C(rnd.Next(9), rnd.Next(-4, 5)), null);
            var target = C(rnd.Next(-1, 10), rnd.Next(-5, 6));
            Assert.Equal(Cells(GetPathSparse(start, target, allowed)), Cells(GetPathToTaskTarget(start, target, allowed)));
        }
    }

    [Fact]
    public void Cells_far_apart_are_still_searched()
    {
        // The box around these three cells holds about ten billion cells (100001 columns by 100002
        // rows), far too many for an array with one entry per cell. The search has to cope without
        // one.
        var allowed = new HashSet<FieldPositionData> { C(0, 0), C(1, 1), C(100000, -100000) };
        Assert.Equal("0,0 1,1", Cells(GetPathToTaskTarget(new OneWalkPathData(C(0, 0), null), C(1, 1), allowed)));
    }

    [Fact]
    public void Grid_search_over_forty_by_forty_cells_is_under_a_millisecond()
    {
        var g = TestGrid.Rect(40, 40);
        var allowed = g.WalkableFields.Keys.ToHashSet();
        // A wall with one gap makes the search visit almost every cell.
        for (int r = 0; r < 39; r++) allowed.Remove(C(20, r));
        var start = new OneWalkPathData(C(0, 0), null);
        // These untimed runs let the runtime compile and warm up the search, so that cost stays
        // out of the measured times.
        for (int i = 0; i < 50; i++) GetPathToTaskTarget(start, C(39, 0), allowed);

        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            var sw = Stopwatch.StartNew();
            var route = GetPathToTaskTarget(start, C(39, 0), allowed);
            sw.Stop();
            Assert.NotEmpty(route);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // The median is judged, not the slowest run, so a few pauses from the machine or the
        // garbage collector don't fail the test.
        var median = times[times.Count / 2];
        _out.WriteLine($"40x40 grid path: median {median:0.000} ms, fastest {times[0]:0.000} ms, slowest {times[^1]:0.000} ms");
        Assert.True(median < 1.0, $"median {median} ms");
    }
}
