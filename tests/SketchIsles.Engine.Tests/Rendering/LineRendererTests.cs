/*
 * Pins down what a line renderer promises to whoever draws it: a Version that rises when the shape
 * changes and stays put otherwise, checked points, widths and colours blended along the length, a
 * tube mesh and enclosing bounds. LineRendererTests gets a fresh headless host for each test and
 * builds its lines through one helper; LineBoundsTests opens a host of its own.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class LineRendererTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// SetPositions also sets the count, so two points give a positionCount of 2; the "same count"
    /// case relies on that.
    /// </summary>
    static LineRenderer Line(params Vector3[] points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Each case must differ from the starting line (0,0,0)-(1,0,0), or the version would rightly
    /// stay. Point 1 goes from x = 1 to 5 and the count from 2 to 3 or 1. The cases for
    /// useWorldSpace and loop therefore count on defaults of true and false. The string is only the
    /// failure message.
    /// </summary>
    public static IEnumerable<object[]> Changes => new[]
    {
        new object[] { "SetPosition", (Action<LineRenderer>)(l => l.SetPosition(1, new Vector3(5, 0, 0))) },
        new object[] { "positionCount grows", (Action<LineRenderer>)(l => l.positionCount = 3) },
        new object[] { "positionCount shrinks", (Action<LineRenderer>)(l => l.positionCount = 1) },
        new object[] { "SetPositions", (Action<LineRenderer>)(l => l.SetPositions(new[] { Vector3.One, Vector3.Zero })) },
        new object[] { "startWidth", (Action<LineRenderer>)(l => l.startWidth = 3) },
        new object[] { "endWidth", (Action<LineRenderer>)(l => l.endWidth = 3) },
        new object[] { "widthMultiplier", (Action<LineRenderer>)(l => l.widthMultiplier = 2) },
        new object[] { "startColor", (Action<LineRenderer>)(l => l.startColor = Color.red) },
        new object[] { "endColor", (Action<LineRenderer>)(l => l.endColor = Color.red) },
        new object[] { "useWorldSpace", (Action<LineRenderer>)(l => l.useWorldSpace = false) },
        new object[] { "loop", (Action<LineRenderer>)(l => l.loop = true) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_the_shape_moves_the_version(string what, Action<LineRenderer> change)
    {
        var line = Line(Vector3.Zero, Vector3.UnitX);
        var before = line.Version;
        change(line);
        Assert.True(line.Version > before, what);
    }

    /// <summary>
    /// The counterpart of Changes: each case either writes the value already held or touches
    /// something outside the mesh. The width and colour cases read the current value back, so they
    /// hold whatever the defaults are.
    /// </summary>
    public static IEnumerable<object[]> NonChanges => new[]
    {
        new object[] { "same point", (Action<LineRenderer>)(l => l.SetPosition(1, Vector3.UnitX)) },
        new object[] { "same count", (Action<LineRenderer>)(l => l.positionCount = 2) },
        new object[] { "same width", (Action<LineRenderer>)(l => l.startWidth = l.startWidth) },
        new object[] { "same colour", (Action<LineRenderer>)(l => l.endColor = l.endColor) },
        // The material's colour is applied when drawing; the mesh stays.
        new object[] { "material", (Action<LineRenderer>)(l => l.material = new Material(Color.red)) },
        new object[] { "moving the object", (Action<LineRenderer>)(l => l.transform.position = new Vector3(3, 0, 0)) },
    };

    [Theory]
    [MemberData(nameof(NonChanges))]
    public void Setting_what_is_already_there_keeps_the_version(string what, Action<LineRenderer> change)
    {
        var line = Line(Vector3.Zero, Vector3.UnitX);
        var before = line.Version;
        change(line);
        Assert.True(line.Version == before, what);
    }

    [Fact]
    public void Positions_out_of_range_are_refused()
    {
        var line = Line(Vector3.Zero, Vector3.UnitX);
        // Index 2 is one past the last of two points, so writing there does not grow the line;
        // only positionCount or SetPositions does.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
    }

    [Fact]
    public void Growing_the_count_adds_points_at_the_origin_and_keeps_the_old_ones()
    {
        var line = Line(new Vector3(1, 2, 3));
        line.positionCount = 3;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        // The array is longer than the line on purpose: the result is the number of points, 3, and
        // not the array's length, 5.
        var copy = new Vector3[5];
        Assert.Equal(3, line.GetPositions(copy));
    }

    [Fact]
    public void A_copy_of_a_template_has_its_own_points()
    {
        var template = Line(Vector3.Zero, Vector3.UnitX);
        template.startColor = Color.red;
        var copy = Object.Instantiate(template);
        // Writing through the copy and reading the template shows whether the two share one point
        // array; the count and colour below show that the rest was copied.
        copy.SetPosition(0, new Vector3(9, 9, 9));
        Assert.Equal(Vector3.Zero, template.GetPosition(0));
        Assert.Equal(2, copy.positionCount);
        Assert.Equal(Color.red, copy.startColor);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_along_the_length()
    {
        var line = Line(Vector3.Zero, new Vector3(10, 0, 0));
        line.startWidth = 2;
        line.endWidth = 4;
        line.widthMultiplier = 0.5f;
        line.startColor = Color.black;
        line.endColor = Color.white;
        // The width is the blend from start to end times the multiplier: 2 * 0.5 = 1 at the start,
        // 3 * 0.5 = 1.5 halfway and 4 * 0.5 = 2 at the end.
        Assert.Equal(1f, line.WidthAt(0), 4);
        Assert.Equal(1.5f, line.WidthAt(0.5f), 4);
        Assert.Equal(2f, line.WidthAt(1), 4);
        Assert.Equal(0.5f, line.ColorAt(0.5f).r, 4);
    }

    [Fact]
    public void A_loop_closes_its_tube_back_to_the_first_point()
    {
        var line = Line(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        var open = line.BuildTube();
        line.loop = true;
        var closed = line.BuildTube();
        // The same four corners are built twice, so the one extra ring comes from the loop alone:
        // it ends the closing stretch from (0,0,10) back to the origin.
        Assert.Equal(open.RingCount + 1, closed.RingCount);
    }
}

public class LineBoundsTests
{
    [Fact]
    public void The_bounds_hold_every_point_and_the_width_and_follow_changes()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.5f;
        // The third point has no usable Z. If it got into the centre or radius, they would become
        // NaN, and as each comparison with NaN is false, the assert below would fail. The bounds
        // must therefore leave it out, and the loop checks just the two finite points, each with
        // half the width, 0.25, added.
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(2, 1, 0), new Vector3(0, 3, float.NaN) });
        var (c, r) = line.Bounds;
        foreach (var p in new[] { new Vector3(-2, 0, 0), new Vector3(2, 1, 0) })
            Assert.True(Vector3.Distance(c, p) + 0.25f <= r + 1e-4f);
        // Bounds has already been read once here, so a result cached without regard to later
        // changes would miss the moved point.
        line.SetPosition(1, new Vector3(20, 0, 0));
        var (c2, r2) = line.Bounds;
        Assert.True(Vector3.Distance(c2, new Vector3(20, 0, 0)) < r2);
    }
}
