/*
 * Lets the autoplay bot play whole headless runs and checks which sources its coins came from. The
 * runs share length and seed and differ in one option each, so a change in the totals comes from
 * that option. The report also records the command that repeats the run.
 */
using SketchIsles.Autoplay;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Tests.Rewards;

[RunsLong]
public sealed class BonusAutoplayTests : IDisposable
{
    /// <summary>
    /// The console switch is static, so Dispose has to turn it on again for the tests that follow.
    /// </summary>
    public BonusAutoplayTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Log.ConsoleEnabled = true;

    [Fact]
    public void The_bot_takes_grass_and_claims_the_offline_coins_and_opens_chests_only_when_it_watches_ads()
    {
        // away for five minutes once, after ten minutes of play
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 660, Seed = 2 });
        foreach (var source in new[] { CoinSource.Grass, CoinSource.Offline })
            Assert.True(report.CoinsBySource.GetValueOrDefault(source) > 0, $"no {source} coins: {string.Join(", ", report.CoinsBySource)}");
        // a chest's coins come only through its ad
        Assert.Equal(0, report.CoinsBySource.GetValueOrDefault(CoinSource.Chests));

        var watching = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 660, Seed = 2, WatchAds = true });
        Assert.True(watching.CoinsBySource.GetValueOrDefault(CoinSource.Chests) > 0, string.Join(", ", watching.CoinsBySource));
    }

    [Fact]
    public void A_run_that_never_leaves_the_game_earns_no_offline_coins_and_records_how_to_play_it_again()
    {
        // The run still passes the ten-minute mark, but a length of 0 leaves no absence to be paid
        // for.
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 660, Seed = 2, AwaySeconds = 0 });
        Assert.Equal(0, report.CoinsBySource.GetValueOrDefault(CoinSource.Offline));
        Assert.EndsWith("--autoplay-away 0", report.Options!.Command);
        // The recorded 0 must survive the way back into options rather than turn into the default
        // absence.
        Assert.Equal(0f, report.Options.ToAutoplayOptions().AwaySeconds);
    }
}
