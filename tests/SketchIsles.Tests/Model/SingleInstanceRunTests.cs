/*
 * Checks that AttributionManager.Instance and TotalCoinObserver.Singleton belong to the run that
 * made them. One test holds two hosts alive at once on separate tasks, the other opens a second
 * host after the first is disposed. Both create the components under a HeadlessHost and then read
 * the static accessors.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Model;

/// <summary>The single instances live in their run: runs side by side each keep theirs, a new run starts without.</summary>
public sealed class SingleInstanceRunTests
{
    [Fact]
    public void Runs_side_by_side_each_keep_their_own_single_instances()
    {
        // Without the barrier one run could end before the other begins, and a slot shared by both
        // would go unnoticed.
        using var bothMade = new Barrier(2);
        (bool attribution, bool wallet) Run(int n)
        {
            using var log = new LogCapture();
            using var host = new HeadlessHost();
            var attribution = new GameObject("Attribution " + n).AddComponent<AttributionManager>();
            var wallet = new GameObject("Wallet " + n).AddComponent<TotalCoinObserver>();
            // both runs have made theirs before either looks
            bothMade.SignalAndWait();
            host.RunFrames(1);
            return (Object.IsAlive(attribution) && AttributionManager.Instance == attribution,
                Object.IsAlive(wallet) && TotalCoinObserver.Singleton == wallet);
        }

        var runs = Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2))).Result;
        Assert.Equal([(true, true), (true, true)], runs);
    }

    [Fact]
    public void A_new_host_finds_none_of_the_last_run_s_instances()
    {
        using var log = new LogCapture();
        // The braces dispose the first host before the next one is made, so anything left in the
        // slots would show up below.
        using (new HeadlessHost())
        {
            new GameObject("Attribution").AddComponent<AttributionManager>();
            new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        }
        using var next = new HeadlessHost();
        Assert.Null(TotalCoinObserver.Singleton);
        Assert.Null(AttributionManager.Instance);
        Assert.Contains(nameof(AttributionManager) + "is nothing", log.Snapshot());
    }
}
