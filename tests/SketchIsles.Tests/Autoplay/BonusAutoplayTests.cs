using SketchIsles.Autoplay;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Tests.Autoplay;

/// <summary>The automatic player and the bonuses: with ads that pay it takes them; without ads they stay harmless.</summary>
[RunsLong]
public sealed class BonusAutoplayTests : IDisposable
{
    readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>A player who started yesterday: the login bonus offers its first day.</summary>
    static MemoryPrefs SecondDay()
    {
        // The runs are handed these preferences, so the login state is in place before the game
        // starts.
        var prefs = new MemoryPrefs();
        prefs.SetInt(LoginBonusManager.DAY_KEY, 1);
        prefs.SetInt(LoginBonusManager.LAST_DAY_KEY, 31);
        prefs.SetString(LoginBonusManager.LAST_DATE_KEY, "2025-12-31");
        return prefs;
    }

    [Fact]
    public void With_ads_that_pay_the_bot_takes_the_roulette_the_boosts_the_gifts_and_the_login_bonus_twice()
    {
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 1800, Seed = 2, WatchAds = true }, SecondDay());
        var by = report.CoinsBySource;
        Assert.True(by.GetValueOrDefault(CoinSource.Roulette) > 0, report.ToJson());
        Assert.True(by.GetValueOrDefault(CoinSource.Boosts) > 0, report.ToJson());
        Assert.Equal(100, by.GetValueOrDefault(CoinSource.DailyGift));
        // Twice the 100 that the plain claim brings in the test without ads. The login bonus and
        // the daily gift are compared exactly, so a second payout would fail, while the
        // interstitial gift may come more than once.
        Assert.Equal(200, by.GetValueOrDefault(CoinSource.LoginBonus));
        Assert.True(by.GetValueOrDefault(CoinSource.InterstitialGift) >= 100, report.ToJson());
    }

    [Fact]
    public void Without_ads_every_offer_stays_harmless_and_the_bot_keeps_playing()
    {
        using var host = new HeadlessHost();
        // The run has to stay on this host for the mode to matter, which is why UseCurrentRuntime
        // is set below. WatchAds stays true so that the bot does try the offers and meets the
        // missing ads.
        AdNetworkSettings.Mode = AdNetworkMode.None;
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 400, Seed = 2, InstantAds = false, WatchAds = true, UseCurrentRuntime = true }, SecondDay());
        var by = report.CoinsBySource;
        // A source that never paid has no entry, and the default of 0 covers that.
        Assert.Equal(0, by.GetValueOrDefault(CoinSource.Roulette));
        Assert.Equal(100, by.GetValueOrDefault(CoinSource.LoginBonus)); // the 2x brought no ad: the plain claim
        Assert.True(report.SumLevel >= 5, report.Summary());
        Assert.True(by.GetValueOrDefault(CoinSource.RevenueTaps) > 0, report.Summary());
    }

    sealed class BrowserThatFails : IUrlOpenerBackend
    {
        public bool Open(Uri address, out string? problem)
        {
            problem = "no browser";
            return false;
        }
    }

    [Fact]
    public void A_link_that_opens_no_browser_is_tapped_once_and_the_settings_are_put_away()
    {
        // seed 1 opens the settings at ten minutes; the bot once tapped the unpaid link there for the rest of the run
        using var host = new HeadlessHost();
        UrlOpener.Backend = new BrowserThatFails();
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 1000, Seed = 1, WatchAds = true, UseCurrentRuntime = true, Verbose = true });
        Assert.Single(_log.Snapshot(), l => l.Contains("follow the game's page"));
        // past the settings: the next islands are reached
        Assert.Contains(report.Islands, i => i.Area == 1 && i.Island == 1);
    }
}
