/*
 * Drives the ad manager against the simulated network of AdsHarness and checks when ads count as
 * ready, what the visibility switches do and how failed loads are retried. Tests step game time
 * with Until, Frames and Advance, then read the result from the manager, the card on screen or the
 * network's request log. In ShowReward the first callback runs when no ad is ready; in
 * ShowInterstitial the second runs at once when no interstitial can be shown. Tests that time
 * loads or show a banner wait for IsInitialized first.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class AdManagerTests
{
    static AdUnits TwoRewarded() => new(AdsHarness.Interstitial, [AdsHarness.Rewarded0, AdsHarness.Rewarded1], AdsHarness.BannerId);

    /// <summary>
    /// Picks the load requests of one unit out of the network's log and gives their times in
    /// seconds since the given moment, rounded to a tenth. A load at 12.34 with a start of 10 comes
    /// out as 2.3.
    /// </summary>
    static List<double> LoadTimes(AdsHarness ads, string format, string unit, double after) =>
        ads.Network.Requests.Where(r => r.Kind == "load" && r.AdFormat == format && r.AdUnitId == unit && r.RealTime >= after)
            .Select(r => Math.Round(r.RealTime - after, 1)).ToList();

    [Fact]
    public void Rewarded_readiness_needs_the_network_and_a_load_event_since_the_last_show()
    {
        using var ads = new AdsHarness(units: TwoRewarded());
        Assert.False(ads.Manager.IsRewardedAdReady(0));
        ads.Until(() => ads.Manager.IsRewardedAdReady(0) && ads.Manager.IsRewardedAdReady(1));

        // Slot 0 is ready here, so the not-ready callback must stay silent; it fails the test if
        // it runs.
        ads.Manager.ShowReward(() => Assert.Fail("ready"), null, 0);
        Assert.True(ads.Manager.IsShowingVideoAd);
        ads.Frames();
        Assert.NotNull(ads.Card);
        // The other unit still holds an ad, but the game waits for a load event.
        Assert.True(ads.Network.IsRewardedAdReady(AdsHarness.Rewarded1));
        Assert.False(ads.Manager.IsRewardedAdReady(1));

        ads.Card!.Close();
        // Slot 1 has to become ready again after the close although its own ad was not the one
        // shown.
        ads.Until(() => ads.Manager.IsRewardedAdReady(1));
        Assert.False(ads.Manager.IsShowingVideoAd);
        ads.Until(() => ads.Manager.IsRewardedAdReady(0));
    }

    /// <summary>
    /// Null leaves the key unstored, which counts as on, so two nulls still show the ad. One stored
    /// 0 is enough to block it, whichever switch holds it.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, null, false)]
    [InlineData(1, 0, false)]
    [InlineData(null, 0, false)]
    public void Interstitials_show_only_when_both_switches_are_on(int? master, int? own, bool expected)
    {
        var prefs = new MemoryPrefs();
        if (master is { } m) prefs.SetInt(IAdManager.INTER_VISIBLE, m);
        if (own is { } o) prefs.SetInt(IAdManager.INTER_VISIBLE2, o);
        using var ads = new AdsHarness(prefs: prefs);
        ads.Until(() => ads.Manager.IsInterstitialReady());
        Assert.Equal(expected, ads.Manager.IsShowInterstitial());

        var ranAtOnce = 0;
        // When a switch is off the action runs inside this call, so the count is 1 without
        // stepping a frame. When the ad is shown instead, it is still 0 here.
        ads.Manager.ShowInterstitial(null, () => ranAtOnce++);
        Assert.Equal(expected ? 0 : 1, ranAtOnce);
    }

    [Fact]
    public void The_master_interstitial_switch_is_read_at_every_query_and_the_own_switch_is_kept()
    {
        using var ads = new AdsHarness();
        ads.Until(() => ads.Manager.IsInterstitialReady());
        Assert.True(ads.Manager.IsShowInterstitial());

        Prefs.SetInt(IAdManager.INTER_VISIBLE, 0);
        Assert.False(ads.Manager.IsShowInterstitial());
        Prefs.SetInt(IAdManager.INTER_VISIBLE, 1);

        ads.Manager.ChangeInterstitialVisible(false);
        // The default of 1 differs from the expected 0, so the check passes only if the switch was
        // really stored.
        Assert.Equal(0, Prefs.GetInt(IAdManager.INTER_VISIBLE2, 1));
        Assert.False(ads.Manager.IsShowInterstitial());
        Prefs.SetInt(IAdManager.INTER_VISIBLE2, 1); // the cached value wins within the run
        Assert.False(ads.Manager.IsInterVisible);
    }

    [Fact]
    public void Switching_the_banner_off_hides_it_at_once_and_in_later_runs()
    {
        // Both harnesses share this store, which makes the second one a later run of the same
        // player. The first is disposed before the second starts.
        var prefs = new MemoryPrefs();
        using (var ads = new AdsHarness(prefs: prefs))
        {
            ads.Until(() => ads.Network.IsInitialized);
            ads.Manager.ShowBanner();
            var banner = ads.Network.GetBanner(AdsHarness.BannerId)!;
            Assert.Equal(new Color(0, 0, 0, 1), banner.BackgroundColor);
            ads.Until(() => banner.Visible);
            Assert.NotEqual("", banner.Text);

            ads.Manager.ChangeBannerVisible(false);
            Assert.False(banner.Visible);
            Assert.Equal(0, prefs.GetInt(IAdManager.BANNER_VISIBLE, 1));
        }
        using (var ads = new AdsHarness(prefs: prefs))
        {
            ads.Until(() => ads.Network.IsInitialized);
            ads.Manager.ShowBanner();
            // Gives the banner time to load, so that Visible being false below means it was held
            // back by the stored switch and not that it had nothing to show.
            ads.Advance(3f);
            var banner = ads.Network.GetBanner(AdsHarness.BannerId)!;
            Assert.True(banner.Loaded);
            Assert.False(banner.Visible);

            ads.Manager.ChangeBannerVisible(true);
            Assert.True(banner.Visible);
        }
    }

    [Fact]
    public void A_shown_banner_is_shown_again_after_every_reload()
    {
        using var ads = new AdsHarness();
        // Shortened so that the 8 seconds advanced below contain at least one refresh.
        AdNetworkSettings.BannerRefreshSeconds = 5f;
        ads.Until(() => ads.Network.IsInitialized);
        ads.Manager.ShowBanner();
        var banner = ads.Network.GetBanner(AdsHarness.BannerId)!;
        ads.Until(() => banner.Visible);
        // Visible alone can't tell a banner shown again from one that simply stayed up, so the
        // show requests are counted before and after the refresh.
        var shows = ads.Network.Requests.Count(r => r.Kind == "show" && r.AdFormat == AdFormats.Banner);
        ads.Advance(8f);
        Assert.True(banner.Visible);
        Assert.True(ads.Network.Requests.Count(r => r.Kind == "show" && r.AdFormat == AdFormats.Banner) > shows);
    }

    [Fact]
    public void A_failed_interstitial_load_is_tried_again_three_seconds_later_for_as_long_as_it_fails()
    {
        using var ads = new AdsHarness(AdNetworkMode.Failing);
        ads.Until(() => ads.Network.IsInitialized);
        // The first request is the zero point, which keeps the time the network needs to
        // initialise out of the measured gaps.
        var start = ads.Network.Requests.First(r => r.AdFormat == AdFormats.Interstitial).RealTime;
        ads.Advance(15f);
        // Each load takes 1.5 s to fail, then waits 3 s.
        Assert.Equal([0, 4.5, 9, 13.5], LoadTimes(ads, AdFormats.Interstitial, AdsHarness.Interstitial, start).Select(t => Math.Round(t * 2) / 2));
    }

    [Fact]
    public void Rewarded_failures_reload_the_unit_after_three_seconds_and_all_units_after_a_doubling_wait_up_to_64()
    {
        using var ads = new AdsHarness(AdNetworkMode.None);
        ads.Until(() => ads.Network.IsInitialized);
        ads.Frames();
        var t0 = ads.Now;
        // The failures are fed in by hand within one frame, so their waits all start at t0. Each
        // one asks for two reloads: its own unit after 3 s, and all units after a wait of 2, 4, 8
        // and so on, held at 64 from the sixth failure.
        for (var i = 0; i < 8; i++) ads.Manager.OnRewardedAdFailedEvent(AdsHarness.Rewarded0, ErrorInfo.NoFill);
        Assert.Equal(8, ads.Manager.RetryAttempt);
        // Long enough to pass the longest wait of 64 s.
        ads.Advance(70f);

        var times = LoadTimes(ads, AdFormats.Rewarded, AdsHarness.Rewarded0, t0);
        // LoadTimes rounds to tenths, so a reload one frame late can read 3.1; the 0.11 margin
        // accepts that, while the nearest doubling waits, 2 and 4, stay clearly outside it.
        Assert.Equal(8, times.Count(t => Math.Abs(t - 3) < 0.11));
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }, times.Where(t => Math.Abs(t - 3) >= 0.11).Select(t => Math.Round(t)));
    }

    [Fact]
    public void A_successful_rewarded_load_resets_the_retry_count()
    {
        using var ads = new AdsHarness(AdNetworkMode.Failing);
        ads.Until(() => ads.Manager.RetryAttempt == 2, 20f);
        Assert.False(ads.Manager.IsRewardedAdReady(0));
        // Changed in the middle of the run: a retry already under way by then has to succeed and
        // bring the count back from 2 to 0.
        AdNetworkSettings.Mode = AdNetworkMode.Normal;
        ads.Until(() => ads.Manager.IsRewardedAdReady(0), 20f);
        Assert.Equal(0, ads.Manager.RetryAttempt);
    }

    [Fact]
    public void Rewarded_listeners_hear_only_the_unit_of_their_slot()
    {
        using var ads = new AdsHarness(units: TwoRewarded());
        var heard = new List<string>();
        ads.Manager.AddOnRewardedAdLoadedEventListener((id, extra) => heard.Add($"0:{id}:{extra}"), 0);
        ads.Manager.AddOnRewardedAdLoadedEventListener((id, extra) => heard.Add($"1:{id}:{extra}"), 1);
        ads.Manager.AddOnRewardedAdReceivedRewardEventListener((id, extra) => heard.Add($"reward0:{id}:{extra}"), 0);
        ads.Until(() => ads.Manager.IsRewardedAdReady(1));
        // Entries read slot:unit:extra, and the extra value equals the slot number. They are
        // sorted first because the test doesn't depend on which unit loads first.
        Assert.Equal(["0:test-rewarded-0:0", "1:test-rewarded-1:1"], heard.Order());

        heard.Clear();
        // Shows slot 1 while the reward listener sits on slot 0. Waiting for RewardEarned makes
        // sure a reward was really given, so the silence of the listener means something.
        ads.Manager.ShowReward(null, null, 1);
        ads.Until(() => ads.Card is { RewardEarned: true });
        ads.Frames(2);
        Assert.DoesNotContain(heard, h => h.StartsWith("reward0"));
    }

    [Fact]
    public void Without_rewarded_units_nothing_loads_and_every_show_takes_the_not_ready_path()
    {
        // The unit list is null rather than empty; the manager has to accept that and still load
        // interstitials.
        using var ads = new AdsHarness(AdNetworkMode.Instant, units: new AdUnits(AdsHarness.Interstitial, null, AdsHarness.BannerId));
        ads.Advance(1f);
        Assert.True(ads.Manager.IsInterstitialReady());
        Assert.DoesNotContain(ads.Network.Requests, r => r.AdFormat == AdFormats.Rewarded);

        var notReady = 0;
        ads.Manager.ShowReward(() => notReady++, () => Assert.Fail("debug action"), 0);
        Assert.Equal(1, notReady);
        Assert.False(ads.Manager.IsShowingVideoAd);
    }

    [Fact]
    public void A_show_request_while_an_ad_is_on_screen_is_refused()
    {
        using var ads = new AdsHarness();
        ads.Until(() => ads.Manager.IsShowInterstitial() && ads.Manager.IsRewardedAdReady(0));
        var displayFailed = 0;
        // Counts the network's refusal, which comes back as a display-failed event: the manager
        // sees a ready unit, passes the request on and never calls the not-ready callback.
        ads.Manager.AddOnRewardedAdFailedToDisplayEventListener((_, _) => displayFailed++, 0);

        ads.Manager.ShowInterstitial(null, () => Assert.Fail("shown"));
        ads.Frames();
        var card = ads.Card;
        Assert.NotNull(card);

        // The interstitial is used up: a second interstitial request runs its action at once.
        var ranAtOnce = 0;
        ads.Manager.ShowInterstitial(null, () => ranAtOnce++);
        Assert.Equal(1, ranAtOnce);

        // The rewarded unit is ready, but the network keeps the card on screen and says so.
        ads.Manager.ShowReward(() => Assert.Fail("was ready"), null, 0);
        ads.Frames(2);
        Assert.Equal(1, displayFailed);
        Assert.Same(card, ads.Card);
    }

    [Fact]
    public void An_invalid_sdk_key_keeps_the_network_off_and_no_ad_ever_ready()
    {
        using var ads = new AdsHarness(key: "short");
        // Waits before asking, so the false answers mean the network stays off and not that it is
        // still starting.
        ads.Advance(5f);
        Assert.False(ads.Network.IsInitialized);
        Assert.False(ads.Manager.IsRewardedAdReady(0));
        Assert.False(ads.Manager.IsShowInterstitial());
    }
}
