using SketchIsles.Autoplay;
using SketchIsles.Model;
using SketchIsles.Scene;

namespace SketchIsles.Tests.Autoplay;

/// <summary>The automatic player through the whole shipped content: the longest test, in a class of its own so it runs beside the others.</summary>
[RunsLong]
public sealed class FullContentAutoplayTests : IDisposable
{
    readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The whole shipped content by coins alone (about half a minute of real time): every island of every area is
    /// reached in order, the final clear view shows within 12 game hours and the run ends there.
    /// </summary>
    [Fact]
    public void The_bot_plays_the_shipped_content_to_the_final_clear_view()
    {
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 12 * 3600, Seed = 1 });
        Assert.True(report.Finished, report.Summary());
        var areas = GameScene.Content().Variants[0].Areas;
        var expected = areas.SelectMany((area, a) => Enumerable.Range(0, area.Islands.Count).Select(i => (a, i)));
        Assert.Equal(expected, report.Islands.Select(i => (i.Area, i.Island)));
        Assert.NotNull(report.FinishedGameSeconds);
        Assert.InRange(report.FinishedGameSeconds!.Value, report.Islands[^1].GameSeconds, 12 * 3600f);
        Assert.Equal(report.FinishedGameSeconds.Value, report.GameSeconds, 1f);
        // earned by playing: the taps on the fields and, since they drift by, the chests and the grass
        Assert.True(report.CoinsBySource.GetValueOrDefault(CoinSource.RevenueTaps) > 0, "no coins came from the revenue taps");
        Assert.True(report.CoinsBySource.Values.Sum() > report.FinalCoins, "the coins were not earned in the game");
    }
}
