/*
 * Checks how a sequence lays nested tweens, intervals and callbacks on one timeline and plays
 * them. A test builds a chain from DOTween.Sequence(), moves time on and compares transforms,
 * counters or a callback log at chosen moments. The order of the builder calls matters, since
 * appends and prepends are placed against what is already there. Loops, nesting and the ways a
 * sequence ends are covered too: playing out, Kill, Complete or loss of a target.
 */
using System.Numerics;
using SketchIsles.Engine.Tweening;

namespace SketchIsles.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Timeline_with_join_insert_intervals_and_callbacks()
    {
        var t = NewTransform();
        var log = new List<string>();
        // The appended lengths add up to 1 + 0.5 + 1 = 2.5. Join shares the start of the latest
        // Append and Insert uses an absolute time, so neither extends the total here.
        var seq = DOTween.Sequence()
            .Append(t.DOMoveX(10, 1f).SetEase(Ease.Linear))           // 0..1
            .Join(t.DOScaleY(3, 0.5f).SetEase(Ease.Linear))          // 0..0.5
            .AppendInterval(0.5f)                                     // 1..1.5
            .AppendCallback(() => log.Add($"cb at {Time.time:0.00}"))  // 1.5
            .Append(t.DOMoveZ(4, 1f).SetEase(Ease.Linear))            // 1.5..2.5
            .Insert(0.25f, t.DOScaleZ(2, 0.25f).SetEase(Ease.Linear)) // 0.25..0.5
            .InsertCallback(2f, () => log.Add("at 2"))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration());

        Host.Advance(0.25f);
        Near(2.5f, t.position.X, 0.02f);
        // Half of the 0.5 s scale is done, so y is 1 + (3 - 1) * 0.5 = 2, while the inserted z
        // scale is only starting.
        Near(2f, t.localScale.Y, 0.05f);
        Near(1f, t.localScale.Z, 0.02f);
        Host.Advance(0.25f);
        Near(3f, t.localScale.Y);
        Near(2f, t.localScale.Z);
        Host.Advance(1f); // 1.5
        Near(10f, t.position.X);
        Assert.Equal(new[] { "cb at 1.50" }, log);
        Near(0f, t.position.Z, 0.05f);
        Host.Advance(0.5f); // 2.0
        Near(2f, t.position.Z, 0.05f);
        Assert.Equal(2, log.Count);
        Host.Advance(0.6f);
        Near(4f, t.position.Z);
        Assert.Equal(new[] { "cb at 1.50", "at 2", "done" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Nested_moves_start_from_where_the_last_one_ended_and_announce_their_start()
    {
        var t = NewTransform();
        var starts = new List<(string, Vector3)>();
        var seq = DOTween.Sequence().SetEase(Ease.Linear);
        seq.Append(t.DOMove(new Vector3(10, 0, 0), 0.8f).SetEase(Ease.Linear).OnStart(() => starts.Add(("a", t.position))));
        seq.Append(t.DOMove(new Vector3(10, 0, 10), 0.8f).SetEase(Ease.Linear).OnStart(() => starts.Add(("b", t.position))));
        Host.Advance(0.4f);
        Near(new Vector3(5, 0, 0), t.position, 0.1f);
        Assert.Single(starts);
        Host.Advance(0.8f);
        // At 1.2 s the second move is 0.4 / 0.8 through, giving z = 5. Its start near x = 10 shows
        // that it read its origin after the first move, not at creation, when x was 0.
        Near(new Vector3(10, 0, 5), t.position, 0.2f);
        Assert.Equal(2, starts.Count);
        Near(new Vector3(10, 0, 0), starts[1].Item2, 0.2f);
        Host.Advance(0.5f);
        Assert.Equal(new Vector3(10, 0, 10), t.position);
    }

    [Fact]
    public void Nested_delay_becomes_time_before_the_tween()
    {
        var t = NewTransform();
        // 0.4 + 0.3 of delay + 0.7 = 1.4. At 0.6 s the timeline is inside the delay, which spans
        // 0.4 to 0.7, so y has not moved.
        var seq = DOTween.Sequence()
            .Append(t.DOMoveX(1, 0.4f))
            .Append(t.DOMoveY(1, 0.7f).SetDelay(0.3f));
        Assert.Equal(1.4f, seq.Duration(), 4);
        Host.Advance(0.6f);
        Assert.Equal(0f, t.position.Y);
        Host.Advance(0.9f);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_rest_later()
    {
        var log = new List<string>();
        // The callback begins at 0, the prepended interval shifts it to 0.5 and the second prepend
        // shifts it to 1.0. The tween prepended last therefore runs first and ends at 0.5.
        var seq = DOTween.Sequence()
            .AppendCallback(() => log.Add($"first {Time.time:0.0}"))
            .PrependInterval(0.5f)
            .Prepend(DOTween.Interval(0.5f).OnComplete(() => log.Add($"prepended {Time.time:0.0}")));
        Assert.Equal(1f, seq.Duration());
        Host.Advance(1.1f);
        Assert.Equal(new[] { "prepended 0.5", "first 1.0" }, log);
    }

    [Fact]
    public void Restart_loops_replay_callbacks_and_nested_tweens_each_cycle()
    {
        var x = 0f;
        var hits = 0;
        var nestedDone = 0;
        var steps = 0;
        DOTween.Sequence()
            .Append(DOTween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => nestedDone++))
            .InsertCallback(0f, () => hits++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        // A cycle lasts 0.5 s, so 0.75 is halfway through the second: the callback at 0 has run
        // twice and the nested tween has finished once.
        Host.Advance(0.75f);
        Near(0.5f, x, 0.02f);
        Assert.Equal(2, hits);
        Assert.Equal(1, nestedDone);
        Host.Advance(1f);
        Assert.Equal(3, hits);
        Assert.Equal(3, nestedDone);
        Assert.Equal(3, steps);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        var t = NewTransform();
        DOTween.Sequence()
            .Append(t.DOMoveX(4, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(4, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Host.Advance(1f);
        Near(new Vector3(4, 4, 0), t.position);
        // The way back undoes the moves in reverse order, so at 1.25 s y is half undone and x is
        // still 4.
        Host.Advance(0.25f);
        Near(new Vector3(4, 2, 0), t.position, 0.05f);
        Host.Advance(0.85f);
        Near(Vector3.Zero, t.position);
    }

    [Fact]
    public void Nested_sequence_inside_a_sequence()
    {
        var t = NewTransform();
        var inner = DOTween.Sequence()
            .Append(t.DOMoveX(1, 0.5f))
            .AppendCallback(() => t.name = "inner done");
        // The inner sequence takes 0.5 to 1.0 of the outer one, so its callback falls between the
        // checks at 0.9 and 1.1.
        var outer = DOTween.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(t.DOMoveY(1, 0.5f));
        Assert.Equal(1.5f, outer.Duration());
        Host.Advance(0.9f);
        Assert.Equal("thing", t.name);
        Host.Advance(0.2f);
        Assert.Equal("inner done", t.name);
        Host.Advance(0.5f);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        Assert.False(outer.IsActive());
        Assert.False(inner.IsActive()); // nested tweens go with their sequence
    }

    [Fact]
    public void Killing_a_sequence_stops_it_and_completing_it_jumps_to_the_end()
    {
        var t = NewTransform();
        var log = new List<string>();
        var a = DOTween.Sequence().Append(t.DOMoveX(10, 1f)).AppendCallback(() => log.Add("a cb")).OnComplete(() => log.Add("a done"));
        var u = NewTransform("u");
        var b = DOTween.Sequence().Append(u.DOMoveX(10, 1f)).AppendCallback(() => log.Add("b cb")).OnComplete(() => log.Add("b done"));
        Host.Advance(0.5f);
        var x = t.position.X;
        a.Kill();
        // Kill(true) jumps to the end and runs OnComplete but passes over callbacks placed on the
        // timeline, so "b cb" is absent. The plain Kill runs neither.
        b.Kill(true);
        Host.Advance(1f);
        Assert.Equal(x, t.position.X);
        Assert.Equal(10f, u.position.X);
        Assert.Equal(new[] { "b done" }, log);
    }

    [Fact]
    public void Complete_with_callbacks_runs_the_sequence_callbacks_too()
    {
        var log = new List<string>();
        var s = DOTween.Sequence().AppendInterval(1f).AppendCallback(() => log.Add("cb")).OnComplete(() => log.Add("done"));
        // The true argument makes the jump run timeline callbacks as well, and they come before
        // OnComplete.
        s.Complete(true);
        Assert.Equal(new[] { "cb", "done" }, log);
    }

    [Fact]
    public void Sequence_dies_silently_when_a_nested_target_is_destroyed()
    {
        var t = NewTransform();
        var log = new List<string>();
        var s = DOTween.Sequence()
            .Append(t.DOMoveX(1, 0.5f))
            .Append(t.DOMoveY(1, 0.5f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("done"));
        Host.Advance(0.25f);
        // The target goes in the middle of the first move; the whole sequence then ends, without
        // its timeline callback or OnComplete.
        Object.Destroy(t.gameObject);
        Host.Advance(1f);
        Assert.False(s.IsActive());
        Assert.Empty(log);
    }

    [Fact]
    public void Wheel_spin_turns_four_times_and_lands_on_the_winning_angle()
    {
        // Two relative turns (one eased in, one looped twice) then an unwrapped goal more than a turn away.
        var wheel = NewTransform("wheel");
        const float e = 135f;
        var done = 0;
        var s = DOTween.Sequence()
            .Append(wheel.DOLocalRotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.InCubic))
            .Append(wheel.DOLocalRotate(new Vector3(0, 0, -360), 0.3f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(2))
            .Append(wheel.DOLocalRotate(new Vector3(0, 0, -(e + 360)), 2f, RotateMode.FastBeyond360).SetEase(Ease.OutCubic))
            .OnComplete(() => done++);
        Assert.Equal(3.6f, s.Duration(), 4);
        var turned = 0f; // degrees turned clockwise so far, counted frame by frame
        var last = wheel.localEulerAngles.Z;
        // 230 frames are about 3.83 s, enough to pass the end at 3.6. The linear turns, 360
        // degrees in 0.3 s, are the fastest at 20 degrees a frame, so DeltaAngle cannot mistake
        // the direction.
        for (var i = 0; i < 230; i++)
        {
            Host.RunFrames(1);
            var now = wheel.localEulerAngles.Z;
            var step = Mathf.DeltaAngle(last, now);
            Assert.True(step <= 0f, "the wheel only turns one way");
            turned -= step;
            last = now;
        }
        Assert.Equal(1, done);
        // The three parts turn 360 + 2 * 360 + 495 = 1575 degrees, which is 4 * 360 + 135.
        Assert.InRange(turned, 4 * 360 + e - 2f, 4 * 360 + e + 2f);
        // Comparing directions avoids the wrap between -135 and 225 degrees.
        var up = Vector3.Transform(Vector3.UnitY, wheel.localRotation);
        var expectedUp = Vector3.Transform(Vector3.UnitY, Quat.Euler(0, 0, -e));
        Near(expectedUp, up, 1e-3f);
    }
}
