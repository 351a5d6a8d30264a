/*
 * Checks the coins a player earns while away: the formula, the panel that offers them and the
 * notifications that announce them. The amount and rate tests call static functions and need no
 * scene. The others load a scene on a clock they control, where a pause stores the current moment
 * and a resume or a start measures the time since then and opens the panel if it was long enough.
 * While IsAdShowing is set that chain is held still, so that a rewarded ad does not count as time
 * away.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Tests.Rewards;

public sealed class OfflineAmountTests
{
    /// <summary>
    /// Below the cap the amount is rate × summed level × 0.01 × seconds, so rate 1 and level 30
    /// give 0.3 a second and 0.3 × 3600 = 1080 for an hour.
    /// </summary>
    [Theory]
    // one hour at rate 1 and summed level 30: 1 % of 30 a second
    [InlineData(1f, 30, 3600, 24, 1080)]
    // twenty seconds earn 6, under the floor of 100 seconds' worth
    [InlineData(1f, 30, 20, 24, 30)]
    // three days are capped at the 24 hours' worth
    [InlineData(1f, 30, 3 * 86400, 24, 25920)]
    [InlineData(1f, 30, 3 * 86400, 2, 2160)]
    // 32-bit floats: 0.7 × 9 × 1000 × 0.01 is 62.99… and truncates to 62, not 63
    [InlineData(0.7f, 9, 1000, 24, 62)]
    // nothing built, or a zero rate: nothing at all, not even the floor
    [InlineData(1f, 0, 3600, 24, 0)]
    [InlineData(0f, 30, 3600, 24, 0)]
    // a clock gone backwards gives a negative time away: the floor, never a negative amount
    [InlineData(1f, 30, -7200, 24, 30)]
    // a huge rate saturates instead of wrapping
    [InlineData(1e9f, 1000, 86400, 24, int.MaxValue)]
    public void The_amount_is_one_percent_a_second_between_floor_and_cap(float rate, int sum, int leaving, int limit, int expected)
    {
        // The time away is in seconds and the limit in hours: a limit of 2 allows 7200 seconds,
        // hence 0.3 × 7200 = 2160 for three days away.
        Assert.Equal(expected, OfflineRewardManager.CalcAmount(rate, sum, leaving, limit));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 2f)]
    [InlineData(4, 3f)]
    [InlineData(5, 4f)]
    // the sixth island falls back to the base rate, not the fifth's
    [InlineData(6, 1f)]
    public void The_rate_follows_the_reached_island_count(int reached, float rate)
    {
        Assert.Equal(rate, OfflineRewardManager.RateFor(reached, null));
    }
}

public sealed class OfflineRewardTests : IDisposable
{
    /// <summary>
    /// Tests create this themselves, since each needs its own time away and ad mode. It stays null
    /// if a test fails before that, which Dispose allows for.
    /// </summary>
    BonusSceneFixture? _b;

    public void Dispose() => _b?.Dispose();

    BonusSceneFixture Away(TimeSpan away, AdNetworkMode ads = AdNetworkMode.Instant)
    {
        // The end time is written before the scene loads, so the very first start already finds
        // the player to have been away that long. TimeSpan.Zero gives a start with nothing to
        // offer.
        _b = new BonusSceneFixture(ads, p => BonusSceneFixture.StoreEndTime(p, BonusSceneFixture.Start - away));
        return _b.Load();
    }

    /// <summary>
    /// The text on the panel, which lags behind View.Amount while it counts up.
    /// </summary>
    static string ShownAmount(OfflineRewardScenePart p) => p.Panel.View._rewardAmountText!.text;

    /// <summary>
    /// The limit itself does not count: 10 seconds offer nothing and 11 do.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_start_after_more_than_ten_seconds_away_opens_the_panel(int seconds, bool opens)
    {
        var b = Away(TimeSpan.FromSeconds(seconds));
        Assert.Equal(opens, b.Offline.Manager.IsPanelOpen);
    }

    [Fact]
    public void The_panel_counts_up_to_the_amount_and_claim_pays_it_as_offline_coins()
    {
        var b = Away(TimeSpan.FromHours(1));
        int expected = OfflineRewardManager.CalcAmount(1f, b.SumOfLevels(), 3600, 24);
        // Without this a formula that gave 0 would let the payment checks below pass with nothing
        // paid.
        Assert.True(expected > 0);
        // Right after loading the text is still on its way up; one second later it has reached the
        // final amount.
        Assert.NotEqual(AmountFormatter.LargeAmountString(expected, false), ShownAmount(b.Offline));
        b.Host.Advance(1f);
        Assert.Equal(AmountFormatter.LargeAmountString(expected, false), ShownAmount(b.Offline));

        int before = b.F.Coins;
        b.Tap(b.Offline.Panel.Claim!);
        Assert.Equal(before + expected, b.F.Coins);
        Assert.Equal(expected, b.EarnedFrom(CoinSource.Offline));
        Assert.False(b.Offline.Manager.IsPanelOpen);
        // a second press on the closed panel pays nothing more
        b.Offline.Panel.Claim!.onClick.Invoke();
        Assert.Equal(before + expected, b.F.Coins);
    }

    [Fact]
    public void Time_away_is_measured_on_the_clock_between_a_pause_and_the_resume()
    {
        var b = Away(TimeSpan.Zero);
        Assert.False(b.Offline.Manager.IsPanelOpen);
        b.Host.Pause();
        // The clock moves while the host is paused, so the half hour is 1800 seconds of time away
        // and no play time.
        b.Clock.Advance(TimeSpan.FromMinutes(30));
        b.Host.Resume();
        Assert.True(b.Offline.Manager.IsPanelOpen);
        Assert.Equal(OfflineRewardManager.CalcAmount(1f, b.SumOfLevels(), 1800, 24), b.Offline.Panel.View.Amount);

        // a pause of five seconds offers nothing new; the open panel keeps its amount
        b.Tap(b.Offline.Panel.Claim!);
        // Five seconds is under the ten-second limit, so the panel closed by the claim must stay
        // closed.
        b.Host.Pause();
        b.Clock.Advance(TimeSpan.FromSeconds(5));
        b.Host.Resume();
        Assert.False(b.Offline.Manager.IsPanelOpen);
    }

    [Theory]
    // a moment stored in the future (the clock was set back since): nothing is offered
    [InlineData("future")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("9223372036854775807")]
    public void A_damaged_or_future_moment_offers_nothing_and_the_next_pause_mends_it(string stored)
    {
        _b = new BonusSceneFixture(prepare: p =>
        {
            if (stored == "future") BonusSceneFixture.StoreEndTime(p, BonusSceneFixture.Start + TimeSpan.FromDays(2));
            else p.SetString(OfflineRewardManager.END_TIME_KEY, stored);
        });
        var b = _b.Load();
        Assert.False(b.Offline.Manager.IsPanelOpen);
        // Unreadable and future moments both come out as zero or less, which keeps them below the
        // limit for opening the panel.
        Assert.True(b.Offline.Manager.GetLeavingSeconds() <= 0);

        b.Host.Pause();
        // The pause writes the current time over the bad value, so the two minutes that follow are
        // measured normally.
        Assert.Equal(b.Clock.UtcNow, OfflineRewardManager.ReadEndTime());
        b.Clock.Advance(TimeSpan.FromMinutes(2));
        b.Host.Resume();
        Assert.True(b.Offline.Manager.IsPanelOpen);
        Assert.Equal(OfflineRewardManager.CalcAmount(1f, b.SumOfLevels(), 120, 24), b.Offline.Panel.View.Amount);
    }

    [Fact]
    public void Quitting_stores_the_moment_and_the_next_start_measures_from_it()
    {
        var b = Away(TimeSpan.Zero);
        b.Host.Advance(1f);
        b.F.Restart();
        // The clock has not been jumped forward yet, so this restart finds too little time away to
        // offer anything.
        Assert.False(b.Offline.Manager.IsPanelOpen);
        b.Clock.Advance(TimeSpan.FromHours(3));
        b.F.Restart();
        Assert.True(b.Offline.Manager.IsPanelOpen);
        // Three hours are 10800 seconds, under the cap of 24 hours, so they are paid in full.
        Assert.Equal(OfflineRewardManager.CalcAmount(1f, b.SumOfLevels(), 3 * 3600, 24), b.Offline.Panel.View.Amount);
    }

    [Fact]
    public void Double_pays_twice_the_amount_once_and_only_after_the_reward()
    {
        var b = Away(TimeSpan.FromHours(2), AdNetworkMode.Normal);
        int amount = b.Offline.Panel.View.Amount;
        // In this mode the ad takes time to load, and pressing 2x before it is ready would not
        // show it.
        b.UntilAdReady();
        int before = b.F.Coins;
        b.Tap(b.Offline.Panel.Claim2x!);
        Assert.True(b.Offline.Manager.IsAdShowing);
        b.Host.Advance(1f);
        // the ad plays: nothing is paid yet, and the pause and resume it causes are not time away
        Assert.Equal(before, b.F.Coins);
        // Read before the pause to prove that a pause during an ad does not write a new moment.
        // The five hours that follow must neither change the offer nor clear the ad flag.
        var stored = OfflineRewardManager.ReadEndTime();
        b.Host.Pause();
        b.Clock.Advance(TimeSpan.FromHours(5));
        b.Host.Resume();
        Assert.Equal(stored, OfflineRewardManager.ReadEndTime());
        Assert.Equal(amount, b.Offline.Panel.View.Amount);
        Assert.True(b.Offline.Manager.IsAdShowing);

        // the card pays when its countdown is over
        Assert.True(b.F.Until(() => b.F.Coins != before, 40f), "the ad never paid");
        b.F.CloseAds();
        Assert.Equal(before + 2 * amount, b.F.Coins);
        Assert.Equal(2 * amount, b.EarnedFrom(CoinSource.Offline));
        Assert.False(b.Offline.Manager.IsPanelOpen);
        Assert.False(b.Offline.Manager.IsAdShowing);
        Assert.Equal(1, EventSender.Singleton!.GetOffline2xRwdCount());
        // Two more seconds give a late callback the chance to pay again, which it must not do.
        b.Host.Advance(2f);
        Assert.Equal(before + 2 * amount, b.F.Coins);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_leaves_the_panel_usable()
    {
        var b = Away(TimeSpan.FromHours(2), AdNetworkMode.Normal);
        int amount = b.Offline.Panel.View.Amount;
        b.UntilAdReady();
        int before = b.F.Coins;
        b.Tap(b.Offline.Panel.Claim2x!);
        // Half a second is too short for the ad's countdown, so closing it now brings no reward.
        b.Host.Advance(0.5f);
        b.F.CloseAds();
        b.Host.Advance(1f);
        Assert.Equal(before, b.F.Coins);
        Assert.True(b.Offline.Manager.IsPanelOpen);
        Assert.False(b.Offline.Manager.IsAdShowing);
        // The panel survived the failed ad, and the plain claim still pays the single amount.
        b.Tap(b.Offline.Panel.Claim!);
        Assert.Equal(before + amount, b.F.Coins);
    }

    [Fact]
    public void An_ad_request_that_shows_nothing_does_not_swallow_the_next_time_away()
    {
        // nothing ever loads: the 2x press shows no ad
        var b = Away(TimeSpan.FromHours(1), AdNetworkMode.None);
        int before = b.F.Coins;
        b.Tap(b.Offline.Panel.Claim2x!);
        b.Host.Advance(0.5f);
        Assert.Equal(before, b.F.Coins);
        Assert.True(b.Offline.Manager.IsPanelOpen);
        // The flag has to drop even though no ad appeared. If it stayed set, the pause below would
        // not store its moment and the eight hours would be lost.
        Assert.False(b.Offline.Manager.IsAdShowing);

        b.Tap(b.Offline.Panel.Claim!);
        b.Host.Pause();
        Assert.Equal(b.Clock.UtcNow, OfflineRewardManager.ReadEndTime());
        b.Clock.Advance(TimeSpan.FromHours(8));
        b.Host.Resume();
        Assert.True(b.Offline.Manager.IsPanelOpen);
        Assert.Equal(OfflineRewardManager.CalcAmount(1f, b.SumOfLevels(), 8 * 3600, 24), b.Offline.Panel.View.Amount);
    }
}

public sealed class OfflineNotificationTests : IDisposable
{
    readonly BonusSceneFixture _b = new BonusSceneFixture().Load();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The cast gives access to the list of pending notifications, which the tests read in place of
    /// a device.
    /// </summary>
    static InMemoryNotificationScheduler Scheduler => (InMemoryNotificationScheduler)LocalNotifications.Scheduler;

    [Fact]
    public void With_all_offline_push_a_pause_schedules_what_each_call_back_time_will_have_earned()
    {
        RemoteConfigDataStore.Instance!.IsAllOfflinePush.Value = true;
        var manager = _b.Offline.Manager;
        // The regular texts are taken before the pause, because the earnings version replaces only
        // the titles and keeps these bodies in the same order.
        var regular = NotificationManager.Singleton!.Contents.Select(c => c.Body).ToList();
        _b.Host.Pause();
        var now = _b.Clock.UtcNow;
        // Sorting by fire time lines the entries up with the hours below and with the regular
        // texts.
        var pending = Scheduler.Pending.OrderBy(n => n.FireTimeUtc).ToList();
        int[] hours = [12, 24, 48, 72, 96, 120, 144, 168];
        Assert.Equal(hours.Length, pending.Count);
        for (int i = 0; i < hours.Length; i++)
        {
            int amount = manager.CalcAmount(hours[i] * 3600);
            Assert.Equal("💰WOW💰【You earned " + amount + "❗️❗️】💵", pending[i].Title);
            Assert.Equal(regular[i], pending[i].Text);
            // Each one fires six minutes before its full hours are over: the 12-hour one after 11
            // hours and 54 minutes. The amount in its title is still worked out for the full 12
            // hours.
            Assert.Equal(now + TimeSpan.FromHours(hours[i] - 1) + TimeSpan.FromMinutes(54), pending[i].FireTimeUtc);
        }
        // past the 24-hour cap every later call-back shows the same amount
        Assert.Equal(pending[1].Title, pending[7].Title);
        // Twelve hours lie under the cap and 24 hours reach it, so the first two titles must show
        // different amounts.
        Assert.NotEqual(pending[0].Title, pending[1].Title);
        _b.Host.Resume();
    }

    [Fact]
    public void Without_it_only_the_regular_texts_are_scheduled_and_none_while_an_ad_shows()
    {
        _b.Host.Pause();
        Assert.Equal(8, Scheduler.Pending.Count);
        Assert.DoesNotContain(Scheduler.Pending, n => n.Title.StartsWith("💰WOW💰"));
        _b.Host.Resume();

        RemoteConfigDataStore.Instance!.IsAllOfflinePush.Value = true;
        // The flag is set by hand, so no real ad is needed. With the config switched on, it is the
        // one thing that can hold the earnings titles back here.
        _b.Offline.Manager.IsAdShowing = true;
        _b.Host.Pause();
        Assert.DoesNotContain(Scheduler.Pending, n => n.Title.StartsWith("💰WOW💰"));
        _b.Host.Resume();
    }
}
