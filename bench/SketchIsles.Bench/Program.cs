/*
 * Main hands one mix of components, tweens and routines after another to Measure, which builds
 * that scene in a headless host of its own, warms it up and times the frames one at a time. Report
 * turns each Result into a line of percentiles, so the runs with a single kind of work and the
 * empty frame can be set against the full scene. Spinner and RoutineHost supply the per-frame load
 * beside the tweens. Measure checks the live counts before its host is disposed, since they are
 * read from the running engine.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;

namespace SketchIsles.Bench;

/// <summary>
/// Times one headless frame of a busy scene: components with Update, running tweens and running routines.
/// Run with: dotnet run -c Release --project bench/SketchIsles.Bench [-- --frames N --components N --tweens N --routines N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = Options.Parse(args);
        if (o == null) return 2;

        Console.WriteLine($"headless frame: {o.Components} components with Update, {o.Tweens} tweens, {o.Routines} routines; {o.Frames} frames after {o.Warmup} warm-up");
        Report("full scene", Measure(o.Components, o.Tweens, o.Routines, o));
        if (o.Breakdown)
        {
            Report("components only", Measure(o.Components, 0, 0, o));
            Report("tweens only", Measure(0, o.Tweens, 0, o));
            Report("routines only", Measure(0, 0, o.Routines, o));
            Report("empty frame", Measure(0, 0, 0, o));
        }
        return 0;
    }

    sealed record Result(double[] FrameMicros, double AllocatedBytesPerFrame, int Gen0);

    /// <summary>
    /// A count of zero leaves that kind of work out, which is how the breakdown isolates each kind;
    /// with three zeros only the root and the routine host remain.
    /// </summary>
    static Result Measure(int components, int tweens, int routines, Options o)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("bench");
        var objects = new List<GameObject>();
        // Components and tweens share objects: with 10,000 and 2,000, the first 2,000 objects
        // carry both. Taking the larger count guarantees that objects[i] exists for each tween.
        var count = Math.Max(components, tweens);
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("o" + i);
            go.transform.SetParent(root.transform, false);
            // Rows of 100, so the objects do not pile up on one spot: object 250 lands at x 50, z
            // 2.
            go.transform.localPosition = new Vector3(i % 100, 0, i / 100);
            if (i < components) go.AddComponent<Spinner>();
            objects.Add(go);
        }
        for (var i = 0; i < tweens; i++)
        {
            var t = objects[i].transform;
            // A mix of what the game plays: moves, scales and turns, looping so they keep running.
            Tween tw = (i % 3) switch
            {
                0 => t.DOLocalMove(t.localPosition + new Vector3(0, 2, 0), 0.5f + (i % 7) * 0.1f),
                1 => t.DOScale(1.5f, 0.4f + (i % 5) * 0.1f).SetEase(Ease.OutBack),
                _ => t.DOLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear),
            };
            tw.SetLoops(-1, LoopType.Yoyo);
        }
        var runner = new GameObject("routines").AddComponent<RoutineHost>();
        // Even indexes resume on each frame and odd ones wait on a timer, so 500 routines split
        // into 250 of each.
        for (var i = 0; i < routines; i++)
            runner.StartRoutine(i % 2 == 0 ? RoutineHost.EveryFrame() : RoutineHost.EveryTenth());

        host.RunFrames(o.Warmup);
        // Clears garbage left by building and warming up, so that it is not collected at the cost
        // of the timed frames. The second collection takes what the finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the byte counter is read, so the array does not count as frame
        // allocation.
        var times = new double[o.Frames];
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < o.Frames; i++)
        {
            sw.Restart();
            host.RunFrames(1);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;

        // A tween or routine that ended early would make the figures describe a lighter scene, so
        // a wrong count fails the run instead of being reported. This holds because the tweens
        // loop without end and the routines never return.
        var active = TweenManager.Current.PlayingCount;
        if (active != tweens) throw new InvalidOperationException($"expected {tweens} playing tweens, found {active}");
        if (host.Runtime.RoutineCount != routines) throw new InvalidOperationException($"expected {routines} routines, found {host.Runtime.RoutineCount}");
        return new Result(times, (double)allocated / o.Frames, gen0);
    }

    static void Report(string what, Result r)
    {
        var sorted = r.FrameMicros.OrderBy(x => x).ToArray();
        // Nearest-rank percentile on the sorted times: for 3000 frames, 0.5 gives rank 1500 and so
        // index 1499. The result is a measured frame, not an interpolated value.
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        Console.WriteLine(
            $"{what,-16} median {Pct(0.5) / 1000:0.000} ms   p95 {Pct(0.95) / 1000:0.000} ms   p99 {Pct(0.99) / 1000:0.000} ms   " +
            $"mean {sorted.Average() / 1000:0.000} ms   max {sorted[^1] / 1000:0.000} ms   alloc {r.AllocatedBytesPerFrame:0} B/frame   gen0 GCs {r.Gen0}");
    }

    sealed class Options
    {
        public int Frames = 3000, Warmup = 600, Components = 10_000, Tweens = 2_000, Routines = 500;
        public bool Breakdown = true;

        /// <summary>
        /// Null means that an unknown option was already reported on the error stream; Main then
        /// only has to return exit code 2.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on to the value, so the next pass starts at the
                // following option.
                int Next() => int.Parse(args[++i]);
                switch (args[i])
                {
                    case "--frames": o.Frames = Next(); break;
                    case "--warmup": o.Warmup = Next(); break;
                    case "--components": o.Components = Next(); break;
                    case "--tweens": o.Tweens = Next(); break;
                    case "--routines": o.Routines = Next(); break;
                    case "--no-breakdown": o.Breakdown = false; break;
                    default:
                        Console.Error.WriteLine($"unknown option {args[i]}; options: --frames N --warmup N --components N --tweens N --routines N --no-breakdown");
                        return null;
                }
            }
            return o;
        }
    }
}

/// <summary>A typical per-frame component: reads time and keeps a running value.</summary>
public sealed class Spinner : Behaviour
{
    float _angle;
    protected override void Update() => _angle += 45f * Time.deltaTime;
}

public sealed class RoutineHost : Behaviour
{
    public static IEnumerator EveryFrame()
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    /// <summary>
    /// Creates a new wait object for each pause, so unlike EveryFrame it adds to the allocation
    /// figure.
    /// </summary>
    public static IEnumerator EveryTenth()
    {
        while (true) yield return new WaitForSeconds(0.1f);
    }
}
