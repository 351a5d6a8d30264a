/*
 * Drives the rewarded and interstitial flows of the integrator against a simulated network, frame
 * by frame in a headless run. Each test makes its own harness, mostly through a helper that waits
 * until ads are loaded, then asks for an ad with a callback that counts its runs. Frames or
 * seconds are then advanced, and the card on screen is read or closed as a player would. The
 * counts show whether a reward or continuation ran, and that it did not run twice. The harness
 * sets global state such as the network mode, so it must be disposed before the next one is built.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class RewardIntegratorTests
{
    /// <summary>
    /// Returns a harness only once both rewarded unit 0 and the interstitial can be shown, polling
    /// for at most 10 seconds, about 200 frames of 0.05. A mode that loads no ads would fail here,
    /// so the test for that mode builds the harness directly.
    /// </summary>
    static AdsHarness Ready(AdNetworkMode mode = AdNetworkMode.Normal, IPrefs? prefs = null)
    {
        var ads = new AdsHarness(mode, prefs: prefs);
        ads.Until(() => ads.Manager.IsRewardedAdReady(0) && ads.Manager.IsShowInterstitial());
        return ads;
    }

    [Fact]
    public void The_reward_runs_once_and_only_after_the_countdown_has_paid()
    {
        using var ads = Ready();
        var paid = 0;
        var before = 0;
        ads.Integrator.BeforeShowReward += () => before++;
        ads.Integrator.ShowReward(() => paid++);
        // Checked before any frame runs, so the event has to be raised inside the ShowReward call
        // itself.
        Assert.Equal(1, before);
        ads.Frames();
        var card = ads.Card;
        Assert.NotNull(card);
        Assert.True(card!.IsRewarded && card.CanClose);

        // Stops half a second short of the countdown to prove nothing is paid early; the wait of
        // up to 1 second that follows then spans its end.
        ads.Advance(AdNetworkSettings.DefaultRewardedCountdownSeconds - 0.5f);
        Assert.Equal(0, paid);
        ads.Until(() => paid == 1, 1f);
        Assert.True(card.RewardEarned);

        Assert.True(card.Close());
        // Closing comes after the payment here, so these two seconds would reveal a second payment
        // made on dismissal.
        ads.Advance(2f);
        Assert.Equal(1, paid);
        Assert.False(ads.Integrator.IsWaiting);
        Assert.Null(ads.Card);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_a_later_ad_pays_only_the_later_request()
    {
        using var ads = Ready();
        var first = 0;
        var second = 0;
        ads.Integrator.ShowReward(() => first++);
        ads.Frames();
        ads.Advance(2f);
        Assert.True(ads.Card!.Close());
        // Runs longer than a whole countdown, so a countdown that went on after the close would
        // show up as a payment.
        ads.Advance(AdNetworkSettings.DefaultRewardedCountdownSeconds + 1f);
        Assert.Equal(0, first);
        Assert.True(ads.Integrator.IsWaiting); // the screen stays as it was; the player may try again

        // The closed ad is used up, so another has to load before the second request can be shown.
        ads.Until(() => ads.Manager.IsRewardedAdReady(0));
        ads.Integrator.ShowReward(() => second++);
        ads.Frames();
        ads.Until(() => ads.Card is { RewardEarned: true });
        ads.Frames(2);
        // Only the second callback may run: a first request left in place would give (1, 1) or (1,
        // 0).
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_second_request_before_the_reward_replaces_the_first()
    {
        using var ads = Ready();
        var first = 0;
        var second = 0;
        ads.Integrator.ShowReward(() => first++);
        ads.Frames();
        ads.Integrator.ShowReward(() => second++); // refused by the network: the card of the first is up
        ads.Until(() => ads.Card is { RewardEarned: true });
        ads.Frames(2);
        ads.Card!.Close();
        ads.Advance(1f);
        // The reward earned on the first card goes to the latest callback, and closing that card
        // adds no payment.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Without_a_ready_ad_nothing_is_shown_or_paid()
    {
        using var ads = new AdsHarness(AdNetworkMode.None);
        // Gives loading three seconds, so the request is refused because no ad exists and not
        // because it came too early.
        ads.Advance(3f);
        var paid = 0;
        ads.Integrator.ShowReward(() => paid++);
        ads.Advance(10f);
        Assert.Null(ads.Card);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void In_instant_mode_a_rewarded_ad_pays_without_a_card()
    {
        using var ads = Ready(AdNetworkMode.Instant);
        var paid = 0;
        ads.Integrator.ShowReward(() => paid++);
        // Read straight after the call; payment comes through the frames that follow, still
        // without a card.
        Assert.Null(ads.Card);
        ads.Frames(3);
        Assert.Equal(1, paid);
        ads.Frames(3);
        Assert.True(ads.Manager.IsRewardedAdReady(0));
    }

    [Fact]
    public void With_interstitials_off_the_continuation_runs_within_the_call_without_the_ad_break()
    {
        using var ads = Ready();
        ads.Manager.ChangeInterstitialVisible(false);
        var after = 0;
        var before = 0;
        ads.Integrator.BeforeShowReward += () => before++;
        ads.Integrator.ShowInterstitial(() => after++);
        // Both counts are read before a frame has run, which proves the continuation is
        // synchronous; the three frames below would catch a deferred second run.
        Assert.Equal((1, 1), (before, after));
        Assert.False(ads.AdBreak!.IsOpen);
        ads.Frames(3);
        Assert.Equal(1, after);
        Assert.Null(ads.Card);
    }

    [Fact]
    public void An_interstitial_shows_after_the_ad_break_is_closed_and_the_game_goes_on_after_its_dismissal()
    {
        using var ads = Ready();
        var after = 0;
        ads.Integrator.ShowInterstitial(() => after++);
        Assert.True(ads.AdBreak!.IsOpen);
        ads.Advance(3f);
        Assert.Null(ads.Card); // waits for the player
        Assert.Equal(0, after);

        ads.AdBreak.Close();
        ads.Frames(2);
        var card = ads.Card;
        Assert.NotNull(card);
        // Unlike a rewarded card, which can be closed at once, an interstitial refuses Close and
        // stays up until its close delay has passed.
        Assert.False(card!.CanClose);
        Assert.False(card.Close());
        ads.Advance(AdNetworkSettings.DefaultInterstitialCloseDelaySeconds + 0.1f);
        Assert.True(card.CanClose);
        Assert.Equal(0, after);
        Assert.True(card.Close());
        ads.Frames(2);
        Assert.Equal(1, after);
        // Leaves time for a late or repeated dismissal callback, which would raise the count to 2.
        ads.Advance(5f);
        Assert.Equal(1, after);
    }

    [Fact]
    public void An_interstitial_gone_by_the_time_the_ad_break_closes_runs_the_continuation_once_at_once()
    {
        using var ads = Ready();
        var after = 0;
        ads.Integrator.ShowInterstitial(() => after++);
        // Withdraws the interstitial while the ad break is still open, so the check made on
        // closing finds nothing to show and goes straight to the continuation.
        ads.Manager.ChangeInterstitialVisible(false);
        ads.AdBreak!.Close();
        ads.Frames();
        Assert.Equal(1, after);
        Assert.Null(ads.Card);

        // A later interstitial dismissal belongs to no request.
        ads.Manager.ChangeInterstitialVisible(true);
        // Goes to the manager directly, past the integrator, so a continuation still stored there
        // would run at this dismissal and make the count 2.
        ads.Manager.ShowInterstitial(null, null);
        ads.Advance(3f);
        ads.Card!.Close();
        ads.Frames(3);
        Assert.Equal(1, after);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_still_lets_the_game_go_on()
    {
        using var ads = Ready();
        var after = 0;
        // Another full-screen ad takes the screen while the ad break is open.
        ads.Integrator.ShowInterstitial(() => after++);
        // Takes the screen through the network itself, so the integrator's interstitial is still
        // pending but cannot be displayed when the ad break closes.
        ads.Network.ShowRewardedAd(AdsHarness.Rewarded0);
        ads.AdBreak!.Close();
        ads.Frames(3);
        Assert.Equal(1, after);
        Assert.False(ads.Integrator.IsWaiting);
    }

    [Fact]
    public void A_reward_request_during_the_ad_break_drops_the_interstitial_request()
    {
        using var ads = Ready();
        var after = 0;
        var paid = 0;
        ads.Integrator.ShowInterstitial(() => after++);
        ads.AdBreak!.Close();
        // Called in the same frame as the close, before the interstitial has had a frame to
        // appear; the card that comes up is therefore the rewarded one.
        ads.Integrator.ShowReward(() => paid++);
        ads.Frames();
        Assert.True(ads.Card!.IsRewarded);
        ads.Until(() => paid == 1);
        ads.Card.Close();
        ads.Advance(3f);
        Assert.Equal(0, after);
    }

    [Fact]
    public void The_interstitial_gift_timer_restarts_when_a_rewarded_ad_is_displayed_paid_and_dismissed()
    {
        using var ads = Ready();
        var gift = new GameObject("gift").AddComponent<SketchIsles.Rewards.InterstitialGiftManager>();
        ads.Frames();
        float Waited() => gift.Waited;
        ads.Advance(3f);
        Assert.True(Waited() > 2.5f);
        ads.Integrator.ShowReward(() => { });
        ads.Frames(2);
        // Two frames are 0.1 seconds, so a value below 0.2 means the timer restarted just now;
        // without a restart it would still be above 2.5. The waits of 2 seconds further down
        // separate the later restarts in the same way.
        Assert.True(Waited() < 0.2f); // displayed
        ads.Advance(2f);
        ads.Until(() => ads.Card is { RewardEarned: true });
        ads.Frames(2);
        Assert.True(Waited() < 0.2f); // paid
        ads.Advance(2f);
        ads.Card!.Close();
        ads.Frames(2);
        Assert.True(Waited() < 0.2f); // dismissed
    }

    [Fact]
    public void Game_time_keeps_running_while_an_ad_is_on_screen()
    {
        using var ads = Ready();
        ads.Integrator.ShowReward(() => { });
        ads.Frames();
        var t = Time.time;
        ads.Advance(2f);
        Assert.NotNull(ads.Card);
        // Compared to one decimal place, since the two seconds are a sum of many float frame
        // steps.
        Assert.Equal(2f, Time.time - t, 1);
    }

    [Fact]
    public void A_reloaded_scene_keeps_the_first_ad_objects()
    {
        using var ads = Ready();
        // a reload gets the running ones back instead of copies that would remove themselves
        var again = AdsSceneSetup.Build(new AdSettings { SdkKey = AdsHarness.Key, Units = AdsHarness.DefaultUnits() });
        // Lets any duplicate objects start and remove themselves before identities are compared;
        // the search below includes inactive objects too.
        ads.Frames(2);
        Assert.Same(ads.Manager, again.AdManager);
        Assert.Same(ads.Integrator, again.Integrator);
        Assert.Same(ads.AdBreak, again.AdBreak);
        Assert.Single(Object.FindObjectsOfType<MediationAdManager>(true));
        Assert.Same(ads.Integrator, RewardIntegrator.Singleton);
        Assert.Same(ads.Manager, InterfaceAdapter.Singleton!.AdManager);
        Assert.Same(ads.AdBreak, PopUpAdBreak.Instance);
    }
}
