/*
 * Tests the line drawn from a rod's tip to a target. SetTarget draws it at once, later frames move
 * its far end along with the target, and clearing or destroying the target leaves the end where it
 * last was.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;

namespace SketchIsles.Tests.Fields;

public sealed class FishingRodTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    (FishingRod rod, Transform target) MakeRod()
    {
        var go = new GameObject("rod");
        var rod = go.AddComponent<FishingRod>();
        rod._line = go.AddComponent<LineRenderer>();
        var tip = new GameObject("tip");
        tip.transform.SetParent(go.transform, false);
        // The rod stands at the origin, so this local offset is also the world position expected
        // for point 0.
        tip.transform.localPosition = new Vector3(0, 3, 1);
        rod._lineStart = tip.transform;
        var target = new GameObject("bundle").transform;
        target.position = new Vector3(10, 0, 20);
        return (rod, target);
    }

    [Fact]
    public void Line_runs_from_the_tip_to_the_target_and_follows_it_each_physics_step()
    {
        var (rod, target) = MakeRod();
        rod.SetTarget(target);
        Assert.Equal(2, rod._line!.positionCount);
        Assert.Equal(new Vector3(0, 3, 1), rod._line.GetPosition(0));
        Assert.Equal(new Vector3(10, 0, 20), rod._line.GetPosition(1));

        target.position = new Vector3(5, 0, 5);
        _host.RunFrames(2);
        Assert.Equal(new Vector3(5, 0, 5), rod._line.GetPosition(1));

        // From here the target's moves must no longer reach the line, so its end stays at (5, 0,
        // 5).
        rod.ClearTarget();
        target.position = new Vector3(-5, 0, -5);
        _host.RunFrames(2);
        Assert.Equal(new Vector3(5, 0, 5), rod._line.GetPosition(1));
    }

    [Fact]
    public void Removed_target_stops_the_line_without_failing()
    {
        var (rod, target) = MakeRod();
        rod.SetTarget(target);
        Object.Destroy(target.gameObject);
        _host.RunFrames(3);
        // The field itself must be null, not merely refer to a destroyed object.
        Assert.Null(rod._target);
        Assert.Equal(new Vector3(10, 0, 20), rod._line!.GetPosition(1));
        // Passing null must not throw.
        rod.UpdateLine(null);
    }
}
