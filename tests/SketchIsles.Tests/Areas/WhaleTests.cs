/*
 * Tests the two movements of the whale on a bare headless host, without the game scene. Spawn
 * brings it in over a fixed time and stops it at a given spot, while GoForward sets it swimming
 * with no end. The first is checked against elapsed game time, the second against the number of
 * physics steps.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Areas;

public sealed class WhaleTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = 0.02f });

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The body starts inactive so that a test can see Spawn switch it on; the whale's own object
    /// stays active.
    /// </summary>
    Whale MakeWhale()
    {
        var go = new GameObject("Whale");
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.SetActive(false);
        var whale = go.AddComponent<Whale>();
        whale._body = body;
        return whale;
    }

    [Fact]
    public void A_whale_spawned_at_100_0_50_starts_30_units_to_the_west_and_arrives_after_one_and_a_half_seconds()
    {
        var whale = MakeWhale();
        _host.RunFrames(1);
        var spot = new Vector3(100, 0, 50);
        var turn = Quat.Euler(0, -90, 0);
        whale.Spawn(spot, turn);

        // Spawn sets the starting place at once, before another frame runs: x is 100 - 30 = 70.
        Near(new Vector3(70, 0, 50), whale.Tr.position);
        Assert.True(whale._body!.activeSelf);
        Assert.True(Quat.Angle(turn, whale.Tr.rotation) < 0.01f);

        float start = Time.time;
        _host.Advance(0.75f);
        // After 0.75 of 1.5 seconds t is about 0.5, so x is near 85. The whale covers 20 units a
        // second, or 0.4 in a frame of 0.02, so the tolerance of 0.7 forgives one frame of lag but
        // not two.
        float t = (Time.time - start) / 1.5f;
        // the frame's end places it by the game time of that frame
        Near(new Vector3(70 + 30 * t, 0, 50), whale.Tr.position, 0.7f);
        Assert.InRange(whale.Tr.position.X, 80f, 95f);

        // This makes 1.55 seconds, just past the arrival. The further second below shows that it
        // stays there.
        _host.Advance(0.8f);
        Near(spot, whale.Tr.position);
        _host.Advance(1f);
        Near(spot, whale.Tr.position);
    }

    [Fact]
    public void Once_going_the_whale_swims_against_its_forward_axis_every_physics_step_until_the_scene_goes()
    {
        var whale = MakeWhale();
        whale.Tr.position = new Vector3(10, 3, 0);
        whale.Tr.rotation = Quat.Euler(0, -90, 0); // forward is −x, so it swims toward +x
        // Without GoForward the whale must not drift.
        _host.RunFrames(5);
        Near(new Vector3(10, 3, 0), whale.Tr.position);

        whale.GoForward();
        Assert.True(whale.isGoing);
        float before = Time.fixedTime;
        _host.Advance(2f);
        // The steps are counted from the physics clock, so the expected distance does not depend
        // on how frames and steps fall together. Rounding is needed because the division may end
        // just below a whole number, and a plain cast would then lose a step.
        int steps = (int)MathF.Round((Time.fixedTime - before) / Time.fixedDeltaTime);
        Assert.True(steps > 50);
        Near(new Vector3(10 + Whale.GO_STEP * steps, 3, 0), whale.Tr.position, 0.05f);
        _host.Advance(2f);
        Assert.True(whale.Tr.position.X > 10 + Whale.GO_STEP * steps + 30);
    }
}
