/*
 * Drives the simulated ad network directly, without the reward integrator, and checks its load,
 * display, reward and hide events in the different modes. Record subscribes to the rewarded events
 * and turns each one into a line of text, which the tests compare after advancing frames. The
 * harness's own ad manager is running as well and requests its unit by itself, so some tests look
 * for a single line or filter out loads instead of comparing the whole list.
 */
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// Covers rewarded events only, in order of arrival. Whatever happened before the subscription
    /// is missing, so call it ahead of the action under test.
    /// </summary>
    static List<string> Record(SimulatedAdNetwork network)
    {
        var seen = new List<string>();
        network.Rewarded.OnAdLoadedEvent += (id, _) => seen.Add("loaded " + id);
        network.Rewarded.OnAdLoadFailedEvent += (id, e) => seen.Add($"load failed {id} {e.Code}");
        network.Rewarded.OnAdDisplayFailedEvent += (id, e, _) => seen.Add($"display failed {id} {e.Code}");
        network.Rewarded.OnAdDisplayedEvent += (id, _) => seen.Add("displayed " + id);
        network.Rewarded.OnAdReceivedRewardEvent += (id, _, _) => seen.Add("reward " + id);
        network.Rewarded.OnAdHiddenEvent += (id, _) => seen.Add("hidden " + id);
        return seen;
    }

    [Fact]
    public void Loads_take_the_set_delay_and_events_never_arrive_inside_the_call()
    {
        using var ads = new AdsHarness(withAdBreak: false);
        ads.Until(() => ads.Network.IsInitialized);
        var seen = Record(ads.Network);
        ads.Network.LoadRewardedAd("extra");
        Assert.Empty(seen);
        // The two steps bracket the default delay: nothing at 1.4 s, loaded by 1.6 s. A change of
        // the default load delay must move these numbers too.
        ads.Advance(1.4f);
        Assert.DoesNotContain("loaded extra", seen);
        ads.Advance(0.2f);
        Assert.Contains("loaded extra", seen);
    }

    [Theory]
    [InlineData("", ErrorInfo.UnknownAdUnit)]
    [InlineData(null, ErrorInfo.UnknownAdUnit)]
    public void A_missing_unit_id_fails_to_load_and_to_show(string? id, int code)
    {
        using var ads = new AdsHarness(withAdBreak: false);
        ads.Until(() => ads.Network.IsInitialized);
        var seen = Record(ads.Network);
        ads.Network.LoadRewardedAd(id!);
        ads.Network.ShowRewardedAd(id!);
        ads.Frames();
        // A null id formats as empty text, so both rows expect the same two lines with a double
        // space. Loading reports an unknown unit, but showing reports that no ad is ready.
        Assert.Equal([$"load failed  {code}", $"display failed  {ErrorInfo.AdNotReady}"], seen);
        Assert.Null(ads.Network.Showing);
    }

    [Fact]
    public void A_load_before_initialisation_fails()
    {
        using var ads = new AdsHarness(withAdBreak: false);
        var seen = Record(ads.Network);
        // No frame has run since the harness was built, so the network is still uninitialised when
        // this load is requested.
        ads.Network.LoadRewardedAd("early");
        ads.Frames();
        Assert.Equal([$"load failed early {ErrorInfo.NotInitialized}"], seen);
    }

    [Theory]
    [InlineData(AdNetworkMode.None)]
    [InlineData(AdNetworkMode.Failing)]
    public void In_none_and_failing_modes_no_ad_is_ever_ready(AdNetworkMode mode)
    {
        using var ads = new AdsHarness(mode, withAdBreak: false);
        var seen = Record(ads.Network);
        ads.Advance(30f);
        Assert.False(ads.Network.IsRewardedAdReady(AdsHarness.Rewarded0));
        Assert.False(ads.Network.IsInterstitialReady(AdsHarness.Interstitial));
        Assert.DoesNotContain(seen, s => s.StartsWith("loaded"));
        // The two modes differ in what is reported: Failing answers loads with errors, while None
        // stays silent and sends neither success nor failure.
        Assert.Equal(mode == AdNetworkMode.Failing, seen.Any(s => s.StartsWith("load failed")));
    }

    [Fact]
    public void A_failure_chance_of_one_fails_every_load_and_of_zero_none()
    {
        using var ads = new AdsHarness(withAdBreak: false);
        // Set before initialisation completes, so that the first loads already meet it.
        AdNetworkSettings.LoadFailureProbability = 1f;
        ads.Until(() => ads.Network.IsInitialized);
        var seen = Record(ads.Network);
        ads.Advance(2f);
        Assert.Contains(seen, s => s.StartsWith("load failed"));
        AdNetworkSettings.LoadFailureProbability = 0f;
        // The test requests no load of its own, so this wait also relies on the failed unit being
        // requested again. It allows 20 s for that.
        ads.Until(() => ads.Network.IsRewardedAdReady(AdsHarness.Rewarded0), 20f);
    }

    [Fact]
    public void A_card_closed_early_is_hidden_without_a_reward_and_its_ad_is_used_up()
    {
        using var ads = new AdsHarness(withAdBreak: false);
        ads.Until(() => ads.Network.IsRewardedAdReady(AdsHarness.Rewarded0));
        var seen = Record(ads.Network);
        ads.Network.ShowRewardedAd(AdsHarness.Rewarded0);
        // The ad is spent as soon as it is shown, before any frame runs.
        Assert.False(ads.Network.IsRewardedAdReady(AdsHarness.Rewarded0));
        ads.Advance(1f);
        Assert.True(ads.Card!.Close());
        ads.Advance(6f);
        // Loads are filtered out because the used ad may be replaced meanwhile. The six seconds
        // before this would reveal a reward arriving after the early close.
        Assert.Equal(["displayed test-rewarded-0", "hidden test-rewarded-0"], seen.Where(s => !s.StartsWith("loaded")));
    }

    [Fact]
    public void A_card_removed_without_closing_still_reports_the_ad_hidden()
    {
        using var ads = new AdsHarness(withAdBreak: false);
        ads.Until(() => ads.Network.IsRewardedAdReady(AdsHarness.Rewarded0));
        var seen = Record(ads.Network);
        ads.Network.ShowRewardedAd(AdsHarness.Rewarded0);
        ads.Frames();
        // Takes the card away without Close. The network still has to send the hidden event and
        // clear Showing, or whoever waits for the ad to end would wait forever.
        Object.Destroy(ads.Card!.gameObject);
        ads.Frames(2);
        Assert.Contains("hidden test-rewarded-0", seen);
        Assert.Null(ads.Network.Showing);
    }
}
