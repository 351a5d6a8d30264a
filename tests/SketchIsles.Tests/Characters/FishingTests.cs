using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Tests.Characters;

public sealed class FishingTests : IDisposable
{
    readonly GridRun _run;
    readonly HeadlessHost _host;
    readonly TestGrid _grid = TestGrid.Rect(3, 3, island: 2);

    public FishingTests()
    {
        _run = new GridRun(_grid);
        _host = _run.Host;
    }

    public void Dispose() => _run.Dispose();

    [Theory]
    // beside the islands to the right, above the centre: the top cell of the last column, pulled out to the right
    [InlineData(50, 12, 2, 2, 1, 0, 30, 20)]
    // to the left, below the centre
    [InlineData(-30, 5, 0, 0, -1, 0, -10, 0)]
    // in front (lower rows), right of the centre: the rightmost cell of the first row, pulled toward the front
    [InlineData(12, -40, 2, 0, 0, -1, 20, -10)]
    // behind, left of the centre
    [InlineData(3, 60, 0, 2, 0, 1, 0, 30)]
    public void The_edge_cell_faces_the_side_the_bundle_floats_on(float tx, float tz, int col, int row, int dx, int dz, float ex, float ez)
    {
        var spot = Human.GetNearestFieldPosition(new Vector3(tx, 0, tz), _grid)!.Value;
        Assert.Equal(new FieldPositionData(col, row), spot.Cell);
        Assert.Equal(2, spot.Island);
        Assert.Equal(new Vector3(dx, 0, dz), spot.Direction);
        Assert.Equal(new Vector3(ex, 0, ez), spot.PullEnd);
    }

    [Fact]
    public void No_walkable_cell_gives_no_spot()
    {
        Assert.Null(Human.GetNearestFieldPosition(Vector3.Zero, new TestGrid()));
    }

    [Fact]
    public void Fishing_walks_onto_the_edge_pulls_the_bundle_in_and_puts_the_rod_away()
    {
        var human = Object.Instantiate(CharacterArt.HumanTemplate());
        human.SetPosition(new FieldPositionData(0, 2), 2);
        var bundle = new GameObject("grass bundle").transform;
        bundle.position = new Vector3(50, 0, 12);
        // held where it was tapped: it waits at its goal, which is here
        var data = new GrassStreamManager.TransitionObjectData(bundle, bundle.position, bundle.position, 30f, 0f) { IsHeld = true };
        // the stream drifts it until the character has it on the line
        var stream = new GameObject("GrassStream").AddComponent<GrassStreamManager>();
        stream.Datas.Add(data);
        var task = new GrassFishingTask { ObjectData = data, Stream = stream, Revenue = 5 };
        ITask? done = null;
        human.OnCompleteTask += t => done = t;

        Assert.True(human.ExecuteTask(task));
        // two cells to the edge cell itself (not beside it): 1.6 s
        _host.Advance(1.7f);
        Assert.Equal(new FieldPositionData(2, 2), human.CurrentPosition);
        Assert.True(human.IsReachedToTaskPos);
        Assert.Equal(HumanAnimator.Fishing, human._animator!.CurrentState);
        var pullEnd = new Vector3(30, 0, 20);
        var length = Vector3.Distance(new Vector3(50, 0, 12), pullEnd);
        Assert.Equal(length / human._fishingPullPower, task.TaskDuration, 3);
        Assert.DoesNotContain(data, stream.Datas);
        Assert.True(human._fishingRod!.gameObject.activeSelf);
        Assert.Same(bundle, human._fishingRod._target);

        _host.Advance(length / 2f);
        var half = Vector3.Distance(bundle.position, pullEnd);
        Assert.InRange(half, length * 0.4f, length * 0.6f);

        _host.Advance(length / 2f + 0.2f);
        Assert.Same(task, done);
        Assert.Equal(pullEnd, bundle.position);
        task.Complete();
        Assert.False(human._fishingRod.gameObject.activeSelf);
    }

    [Fact]
    public void A_bundle_that_goes_away_while_hooked_stops_the_pull_quietly()
    {
        var human = Object.Instantiate(CharacterArt.HumanTemplate());
        human.SetPosition(new FieldPositionData(2, 2), 2);
        var bundle = new GameObject("grass bundle").transform;
        bundle.position = new Vector3(50, 0, 12);
        var task = new GrassFishingTask { ObjectData = new GrassStreamManager.TransitionObjectData(bundle, bundle.position, bundle.position, 1f, 0f) };
        Assert.True(human.ExecuteTask(task));
        _host.Advance(0.5f);
        Object.Destroy(bundle.gameObject);
        _host.Advance(1f);
        Assert.True(human.HasTask);
    }

    [Fact]
    public void Fishing_without_a_bundle_is_refused()
    {
        var human = Object.Instantiate(CharacterArt.HumanTemplate());
        human.SetPosition(new FieldPositionData(1, 1), 2);
        Assert.False(human.ExecuteTask(new GrassFishingTask()));
        Assert.False(human.HasTask);
    }
}
