/*
 * Times the work of a start and fails when the median of five repeated runs reaches one second.
 * Saved progress is written to Prefs first, so that ResetDataUntil has many stages to go through.
 */
using System.Diagnostics;
using SketchIsles.Engine;
using SketchIsles.Model;
using Xunit.Abstractions;

namespace SketchIsles.Tests.Model;

public sealed class WorldLoadTimingTests(ITestOutputHelper output) : IDisposable
{
    readonly ModelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Reading every shipped table, building the world and pricing the last island: what a start costs.</summary>
    [Fact]
    public void StartUpWorkStaysSmall()
    {
        Prefs.SetInt("lv_group_index", 2);
        Prefs.SetInt("lv_stage_index2", 5);
        double Measure()
        {
            var watch = Stopwatch.StartNew();
            var content = WorldContent.Load(ContentPaths.Default);
            var store = _f.Start(content.Variants[0].CreateModel());
            store.ResetDataUntil(store.CurrentStageIndex!.Value);
            watch.Stop();
            // Done after the watch has stopped, so that clearing up is not timed and the next run
            // starts without this store.
            Object.DestroyImmediate(store.gameObject);
            return watch.Elapsed.TotalMilliseconds;
        }
        double cold = Measure();
        // The first run also pays for one-time work such as just-in-time compilation, so it is
        // only reported. Index 2 of five sorted times is the median, which one slow run cannot
        // shift much.
        var warm = Enumerable.Range(0, 5).Select(_ => Measure()).Order().ToList();
        output.WriteLine($"load + build + price: first {cold:F1} ms, then median {warm[2]:F1} ms");
        Assert.True(warm[2] < 1000, $"start-up work took {warm[2]:F1} ms");
    }
}
