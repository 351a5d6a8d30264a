/*
 * Checks single tweens: the ease curves by direct calls to EaseCurves, then the life of a tween
 * from its start value through delay, loops and callbacks to completion or kill. Tweens act on
 * transforms, or on captured locals through getter and setter lambdas, while the host plays
 * frames. Advances add up within a test, so an expected value depends on the total time so far.
 * Finished tweens are often compared exactly because they must land on their goal, while midpoints
 * get a tolerance.
 */
using System.Collections;
using System.Numerics;
using SketchIsles.Engine.Tweening;

namespace SketchIsles.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The second number is the curve at 0.5: InQuad gives 0.5 * 0.5 = 0.25, OutCubic 1 - 0.125 =
    /// 0.875. The Back curves leave the 0..1 range, so code that uses an eased value must not
    /// assume it stays inside.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Ends_are_fixed_and_midpoints_follow_the_curve(Ease ease, float atHalf)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.InRange(EaseCurves.Evaluate(ease, 0.5f), atHalf - 1e-5f, atHalf + 1e-5f);
    }

    [Fact]
    public void Out_elastic_overshoots_and_settles()
    {
        // Samples run from 0.01 to 0.99 and leave out the end, so settling must already show in
        // the last sample and not just in the exact 1 at the finish.
        var samples = Enumerable.Range(1, 99).Select(i => EaseCurves.Evaluate(Ease.OutElastic, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.05f);
        Assert.InRange(samples[^1], 0.99f, 1.01f);
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.OutElastic, 1f));
    }

    [Fact]
    public void Default_ease_is_out_quad_and_sequences_are_linear()
    {
        // This class does not derive from TweenTestBase, so the test makes and disposes its own
        // host.
        using var host = new HeadlessHost();
        var x = 0f;
        DOTween.To(() => x, v => x = v, 1f, 1f);
        var y = 0f;
        // Only the nested tween is given an ease. If the sequence defaulted to OutQuad, y would be
        // 0.75 at half time like x, instead of 0.5.
        DOTween.Sequence().Append(DOTween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        host.Advance(0.5f);
        Assert.InRange(x, 0.749f, 0.751f);
        Assert.InRange(y, 0.499f, 0.501f);
    }
}

public class TweenerTests : TweenTestBase
{
    [Fact]
    public void Move_reaches_its_end_and_passes_the_eased_midpoint()
    {
        var t = NewTransform();
        var done = 0;
        var tween = t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad).OnComplete(() => done++);
        Host.Advance(0.5f);
        Near(new Vector3(2.5f, 0, 0), t.position);
        Assert.True(tween.IsPlaying());
        Host.Advance(0.5f);
        Near(new Vector3(10, 0, 0), t.position, 1e-5f);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive());
        // More frames after the end show that OnComplete does not run again.
        Host.Advance(0.5f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Start_value_is_taken_at_the_first_update_not_at_creation()
    {
        var t = NewTransform();
        t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        t.position = new Vector3(0, 4, 0); // moved after the tween was made, before any frame
        Host.Advance(0.5f);
        // Halfway from (0, 4, 0) to (10, 0, 0); a start read at creation would give y = 0.
        Near(new Vector3(5, 2, 0), t.position);
    }

    [Fact]
    public void Delay_holds_the_tween_and_its_start_callback()
    {
        var t = NewTransform();
        var started = 0;
        t.DOMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        Host.Advance(0.25f);
        t.position = new Vector3(2, 0, 0); // still before the start: this is where it begins
        Assert.Equal(0, started);
        // Total time is now 1.0 s, so half of the move has played: 2 + (10 - 2) * 0.5 = 6.
        Host.Advance(0.25f + 0.5f);
        Assert.Equal(1, started);
        Near(6f, t.position.X, 0.02f);
        Host.Advance(0.6f);
        Near(10f, t.position.X, 1e-5f);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Incremental adds the range for each finished cycle, so 1.5 s gives 10 + 5 = 15. Yoyo runs
    /// its second cycle backwards, so 1.75 s gives 10 * (1 - 0.75) = 2.5, and with three loops it
    /// stops at the far end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Three_loops_of_one_second(LoopType type, float at, float expected)
    {
        var x = 0f;
        var steps = 0;
        var completes = 0;
        var tween = DOTween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Host.Advance(at);
        Near(expected, x, 0.02f);
        Assert.Equal((int)MathF.Floor(at + 1e-4f), steps);
        Assert.Equal(at >= 3f ? 1 : 0, completes);
        // Duration() includes the loops, while Duration(false) is a single cycle.
        Assert.Equal(3f, tween.Duration());
        Assert.Equal(1f, tween.Duration(false));
    }

    [Fact]
    public void Endless_yoyo_keeps_going()
    {
        var x = 0f;
        var tween = DOTween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 10.25 / 0.5 = 20.5 cycles, so x is halfway through the twenty-first. A frame moves x by
        // 1/30, which the tolerance of 0.04 covers.
        Host.Advance(10.25f);
        Near(0.5f, x, 0.04f);
        Assert.True(tween.IsPlaying());
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var t = NewTransform();
        t.position = new Vector3(5, 1, 0);
        // The end becomes start plus offset: (5, 1, 0) + (1, 0, 2) here, and 1 + 0.5 on each axis
        // for the scale.
        t.DOMove(new Vector3(1, 0, 2), 0.5f).SetRelative();
        t.DOScale(0.5f, 0.5f).SetRelative();
        Host.Advance(0.6f);
        Near(new Vector3(6, 1, 2), t.position);
        Near(new Vector3(1.5f), t.localScale);
    }

    [Fact]
    public void Real_time_tweens_run_while_game_time_stands_still()
    {
        Time.timeScale = 0f;
        float game = 0f, real = 0f;
        DOTween.To(() => game, v => game = v, 1f, 1f);
        // SetUpdate(true) puts the tween on real time, which a time scale of 0 does not stop.
        DOTween.To(() => real, v => real = v, 1f, 1f).SetUpdate(true);
        Host.Advance(1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Time_scale_speeds_game_time_tweens()
    {
        Time.timeScale = 2f;
        var x = 0f;
        DOTween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        // A quarter second of frames counts as 0.5 s of game time.
        Host.Advance(0.25f);
        Near(0.5f, x, 0.01f);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var log = new List<string>();
        var ta = a.DOMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        var tb = b.DOMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        Host.Advance(0.5f);
        ta.Kill();
        tb.Kill(true);
        Host.Advance(1f);
        Near(5f, a.position.X, 0.02f);
        Assert.Equal(10f, b.position.X);
        // Kill(true) runs OnComplete before OnKill, while the plain Kill runs only OnKill.
        Assert.Equal(new[] { "a killed", "b done", "b killed" }, log);
        Assert.False(ta.IsActive());
        Assert.False(tb.IsActive());
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_even_before_the_first_frame()
    {
        var t = NewTransform();
        var done = 0;
        var tween = t.DOMove(new Vector3(0, 3, 0), 2f).SetDelay(1f).OnComplete(() => done++);
        // Complete skips the delay as well as the move. The second call finds an inactive tween
        // and does nothing, while IsComplete still answers true.
        tween.Complete();
        tween.Complete();
        Assert.Equal(new Vector3(0, 3, 0), t.position);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive());
        Assert.True(tween.IsComplete());
    }

    [Fact]
    public void Controls_on_a_missing_tween_do_nothing()
    {
        // These calls can work on null only as extension methods, which receive it as an argument;
        // as instance methods they would throw a NullReferenceException.
        Tween? none = null;
        none.Kill();
        none.Complete();
        none.Pause();
        none.Restart();
        Assert.False(none.IsActive());
        Assert.False(none.IsPlaying());
    }

    [Fact]
    public void Tween_of_a_destroyed_object_dies_silently()
    {
        var t = NewTransform();
        var calls = 0;
        var tween = t.DOMoveX(5, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        Host.Advance(0.2f);
        // Losing the target is not treated like Kill: neither OnComplete nor OnKill runs, yet the
        // tween still leaves the active count.
        Object.Destroy(t.gameObject);
        Host.Advance(2f);
        Assert.False(tween.IsActive());
        Assert.Equal(0, calls);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void Tween_of_an_inactive_object_keeps_playing()
    {
        var t = NewTransform();
        t.DOMoveX(5, 1f);
        t.gameObject.SetActive(false);
        Host.Advance(1.1f);
        Assert.Equal(5f, t.position.X);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var x = 0f;
        var tween = DOTween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Host.Advance(0.5f);
        tween.Pause();
        Host.Advance(1f);
        Near(0.5f, x, 0.02f);
        Assert.False(tween.IsPlaying());
        // Play resumes from 0.5, so 0.6 s more passes the end; the paused second does not count.
        tween.Play();
        Host.Advance(0.6f);
        Assert.Equal(1f, x);
        Assert.True(tween.IsComplete());
        Assert.True(tween.IsActive()); // kept alive by SetAutoKill(false)
        // Restart writes the start value at once, before a frame runs. It uses the 0 from the
        // first run, since reading x again would start at 1.
        tween.Restart();
        Assert.Equal(0f, x);
        Host.Advance(0.25f);
        Near(0.25f, x, 0.02f);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_plays_to_the_current_one()
    {
        var t = NewTransform();
        t.localScale = new Vector3(2);
        // From swaps the ends: 0 becomes the start and is written straight away, and the current
        // scale of 2 becomes the goal.
        t.DOScale(0f, 1f).From();
        Assert.Equal(Vector3.Zero, t.localScale);
        Host.Advance(1.1f);
        Assert.Equal(new Vector3(2), t.localScale);
    }

    [Fact]
    public void Controls_by_target_and_id()
    {
        var t = NewTransform();
        var x = 0f;
        var done = new List<string>();
        t.DOMoveX(4, 1f).OnComplete(() => done.Add("move"));
        t.DOScale(3f, 1f).OnComplete(() => done.Add("scale"));
        DOTween.To(() => x, v => x = v, 1f, 1f).SetId("counter").OnComplete(() => done.Add("counter"));
        Host.Advance(0.1f);
        Assert.True(DOTween.IsTweening(t));
        // The transform is the target of both its tweens, so both finish, in creation order, and
        // are counted. The counter tween is left alone and is reached by its id instead.
        Assert.Equal(2, DOTween.Complete(t));
        Assert.Equal(new[] { "move", "scale" }, done);
        Assert.Equal(1, DOTween.Kill("counter"));
        Assert.False(DOTween.IsTweening("counter"));
        // The completed tweens are already gone, so there is nothing left to kill.
        Assert.Equal(0, t.DOKill());
        t.DOMoveY(1, 1f);
        Assert.Equal(1, DOTween.KillAll());
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void Generic_tweens_for_every_value_kind()
    {
        int i = 0;
        Vector2 v2 = Vector2.Zero;
        var c = new Color(1, 0, 0, 1);
        var q = Quaternion.Identity;
        var alpha = new Color(0.2f, 0.4f, 0.6f, 1f);
        DOTween.To(() => i, v => i = v, 10, 1f).SetEase(Ease.Linear);
        DOTween.To(() => v2, v => v2 = v, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        DOTween.To(() => c, v => c = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        DOTween.To(() => q, v => q = v, Quat.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        // ToAlpha changes a and keeps the other channels as the getter returned them, so g stays
        // exactly 0.4.
        DOTween.ToAlpha(() => alpha, v => alpha = v, 0f, 1f).SetEase(Ease.Linear);
        Host.Advance(0.5f);
        Assert.Equal(5, i);
        Assert.InRange(v2.X, 0.99f, 1.01f);
        Assert.InRange(c.r, 0.49f, 0.51f);
        Assert.InRange(c.b, 0.49f, 0.51f);
        Assert.InRange(Quat.Angle(Quaternion.Identity, q), 44.5f, 45.5f);
        Assert.InRange(alpha.a, 0.49f, 0.51f);
        Assert.Equal(0.4f, alpha.g);
        Host.Advance(0.6f);
        Assert.Equal(10, i);
        Assert.Equal(new Color(0, 0, 1, 0), c);
        Assert.Equal(0f, alpha.a);
    }

    [Fact]
    public void Wait_for_completion_in_a_routine()
    {
        var t = NewTransform();
        var waiter = t.gameObject.AddComponent<Waiter>();
        Assert.False(waiter.Done);
        Host.Advance(0.45f);
        Assert.False(waiter.Done);
        Host.Advance(0.1f);
        Assert.True(waiter.Done);
        Assert.Equal(1f, t.position.X);
    }

    public class Waiter : Behaviour
    {
        public bool Done;
        protected internal override void Start() => StartRoutine(Run());
        IEnumerator Run()
        {
            // The routine goes on only once the tween has ended, so Done is still false at 0.45 s
            // and true at 0.55.
            yield return transform.DOMoveX(1f, 0.5f).WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void A_tween_made_by_a_callback_waits_for_the_next_tick()
    {
        float a = 0, b = 0;
        // A zero-length tween finishes on its first tick. If the new one ran in that same tick, a
        // chain of such callbacks could loop without end inside one frame.
        DOTween.To(() => a, v => a = v, 1f, 0f).OnComplete(() => DOTween.To(() => b, v => b = v, 1f, 0f));
        Host.RunFrames(1);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Host.RunFrames(1);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_failing_setter_is_reported_once_and_its_tween_dropped()
    {
        var calls = 0;
        var tween = DOTween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        // The setter's exception comes out of RunFrames. The tween must be dropped by then, or the
        // next five frames would throw and raise calls again.
        Assert.Throws<InvalidOperationException>(() => Host.RunFrames(1));
        Host.RunFrames(5);
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Punch_scale_swings_and_settles_back()
    {
        var t = NewTransform();
        var peak = 0f;
        t.DOPunchScale(new Vector3(0.5f), 0.5f).OnUpdate(() => peak = MathF.Max(peak, t.localScale.X));
        Host.Advance(0.6f);
        // The swing must go well past the resting scale of 1, and the end must be exactly 1 so
        // that repeated punches add no drift.
        Assert.True(peak > 1.2f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Shake_and_jump_end_where_they_should()
    {
        var shaker = NewTransform("s");
        shaker.localPosition = new Vector3(1, 2, 3);
        var moved = false;
        shaker.DOShakePosition(0.5f, 2f).OnUpdate(() => moved |= shaker.localPosition != new Vector3(1, 2, 3));
        var jumper = NewTransform("j");
        var top = 0f;
        jumper.DOJump(new Vector3(10, 0, 0), 3f, 2, 1f).OnUpdate(() => top = MathF.Max(top, jumper.position.Y));
        Host.Advance(1.1f);
        Assert.True(moved);
        Assert.Equal(new Vector3(1, 2, 3), shaker.localPosition);
        Assert.Equal(new Vector3(10, 0, 0), jumper.position);
        // Frames only sample the jump, so the highest point seen can fall a little short of the
        // height of 3.
        Assert.InRange(top, 2.8f, 3.01f);
    }

    [Fact]
    public void Ticking_running_tweens_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            // Endless loops keep these tweens running through both passes below, so the measured
            // ticks include loop turns and sequence callbacks.
            var t = NewTransform("t" + i);
            t.DOMove(new Vector3(i, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo);
            t.DOLocalRotate(new Vector3(0, 720, 0), 0.7f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
            t.DOScale(2f, 0.5f).SetEase(Ease.OutElastic).SetLoops(-1);
            DOTween.Sequence().Append(t.DOMoveY(3, 0.2f)).AppendInterval(0.1f).AppendCallback(() => { }).SetLoops(-1);
        }
        var manager = TweenManager.Current;
        // The first 120 updates, 2 s of play, let one-time allocations happen before measuring.
        // Update is called directly so that the host's own frame work is not counted.
        for (var i = 0; i < 120; i++) manager.Update(1 / 60f, 1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) manager.Update(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
