/*
 * Drives rewarded, interstitial and banner ads through AdsHarness in instant mode and checks what
 * reaches the analytics file. AnalyticsFile is created after the harness and, being a later using,
 * disposed before it. The first test reads the file back as JSON records and as text lines and
 * compares them with the expected events and stored counters; the second also listens to
 * ImpressionFeed directly.
 */
using System.Text.Json;
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class AdAnalyticsTests
{
    [Fact]
    public void Every_paid_impression_and_the_counted_ad_events_are_written_to_the_analytics_file()
    {
        using var ads = new AdsHarness(AdNetworkMode.Instant);
        // given to the harness's run
        using var file = new AnalyticsFile();
        new GameObject("EventSender", typeof(EventSender));
        ads.Until(() => ads.Manager.IsRewardedAdReady(0) && ads.Manager.IsShowInterstitial());

        for (var i = 0; i < 2; i++)
        {
            // Two waits per round: the first lets the running request finish, the second lets the
            // next ad load, since the following round needs one ready.
            ads.Integrator.ShowReward(() => { });
            ads.Until(() => !ads.Integrator.IsWaiting);
            ads.Until(() => ads.Manager.IsRewardedAdReady(0));
        }
        for (var i = 0; i < 2; i++)
        {
            var done = false;
            ads.Integrator.ShowInterstitial(() => done = true);
            // ShowInterstitial opens the ad break first; closing it moves on to the ad, and done
            // is set when the request ends.
            ads.AdBreak!.Close();
            ads.Until(() => done);
            ads.Until(() => ads.Manager.IsShowInterstitial());
        }

        var records = file.Records();
        var impressions = records.Where(r => r.GetProperty("event").GetString() == "ad_impression").ToList();
        // Two rewarded ads and two interstitials pay one impression each, 2 + 2 = 4.
        Assert.Equal(4, impressions.Count);
        foreach (var impression in impressions)
        {
            var p = impression.GetProperty("params");
            Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_placement", "ad_format", "value", "currency"],
                p.EnumerateObject().Select(x => x.Name));
            Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
            Assert.Contains(p.GetProperty("ad_source").GetString(), AdCreatives.NetworkNames);
            Assert.Equal("default", p.GetProperty("ad_placement").GetString());
            Assert.Equal(JsonValueKind.Number, p.GetProperty("value").ValueKind);
            Assert.InRange(p.GetProperty("value").GetDouble(), 0.0001, 0.05);
            Assert.Equal("USD", p.GetProperty("currency").GetString());
        }
        Assert.Equal(
            ["REWARDED test-rewarded-0", "REWARDED test-rewarded-0", "INTER test-inter", "INTER test-inter"],
            impressions.Select(i => i.GetProperty("params")).Select(p => $"{p.GetProperty("ad_format").GetString()} {p.GetProperty("ad_unit_name").GetString()}"));

        var counted = file.Lines().Where(l => l.StartsWith("events reward_") || l.StartsWith("events inst_")).ToList();
        // Both formats ran twice, but the rewarded count is reported at 1 and 2 and the
        // interstitial one only at 2; the stored counts below are 2 for both.
        Assert.Equal(["events reward_1", "events reward_2", "events inst_2"], counted);
        Assert.Equal(2, Prefs.GetInt("reward_ad_count"));
        Assert.Equal(2, Prefs.GetInt("interstitial_ad_count"));
    }

    [Fact]
    public void A_shown_banner_pays_an_impression_and_attribution_follows_it()
    {
        using var ads = new AdsHarness(AdNetworkMode.Instant);
        // given to the harness's run
        using var file = new AnalyticsFile();
        var followed = new List<ImpressionData>();
        void Follow(ImpressionData d) => followed.Add(d);
        ImpressionFeed.Impression += Follow;
        try
        {
            ads.Until(() => ads.Network.IsInitialized);
            ads.Manager.ShowBanner();
            ads.Until(() => ads.Network.GetBanner(AdsHarness.BannerId) is { Visible: true });
            ads.Frames(2);
        }
        finally
        {
            // The feed is static, so a handler left attached would go on collecting impressions
            // from later tests.
            ImpressionFeed.Impression -= Follow;
        }
        var line = Assert.Single(file.Lines(), l => l.StartsWith("events ad_impression"));
        Assert.Contains("ad_format=BANNER", line);
        Assert.Contains("ad_unit_name=test-banner", line);
        Assert.Equal(AdFormats.Banner, Assert.Single(followed).AdFormat);
    }
}
