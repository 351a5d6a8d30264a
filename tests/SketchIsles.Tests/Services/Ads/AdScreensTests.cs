/*
 * Plays the simulated ads on screen in a headless host and checks them mostly by tapping where a
 * player would. AdsHarness supplies the manager, the integrator, the ad break and the current
 * card; a typical test waits with Until for an ad to be ready, requests it, runs frames so the
 * card appears, then taps it or reads its texts. Further classes cover the demo scene, a scene
 * load while an ad is open, and the developer panel.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class AdScreensTests
{
    static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    /// <summary>A game screen under the ads: one button over the whole screen that counts its taps.</summary>
    static Func<int> GameButton()
    {
        // A tap raises the count only if nothing above this canvas takes it, so callers compare
        // the count before and after opening an ad.
        var root = new GameObject("Game canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var button = AdUi.Stretch("Whole screen", root.transform);
        AdUi.Panel(button, Color.white);
        var taps = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => taps++);
        return () => taps;
    }

    [Fact]
    public void The_rewarded_card_covers_the_game_and_its_close_button_closes_it()
    {
        using var ads = new AdsHarness();
        var gameTaps = GameButton();
        ads.Until(() => ads.Manager.IsRewardedAdReady(0));
        // Tapped before the ad opens to prove that the button responds; otherwise the unchanged
        // count under the card would prove nothing.
        ads.Host.Tap(new Vector2(540, 960));
        Assert.Equal(1, gameTaps());

        var paid = 0;
        ads.Integrator.ShowReward(() => paid++);
        ads.Frames();
        var card = ads.Card!;
        Assert.Equal("Advertisement", card.titleText!.text);
        Assert.NotNull(card.advertiserImage!.sprite);
        Assert.StartsWith("Reward in", card.countdownText!.text);
        Assert.Equal("Skip", card.closeLabel!.text);

        // One tap in the middle of the width and one near a corner: both must stop at the card,
        // leaving the count at 1.
        ads.Host.Tap(new Vector2(540, 960));
        ads.Host.Tap(new Vector2(30, 30));
        Assert.Equal(1, gameTaps());

        // The reward is paid while the card is still open; after that its button reads Close
        // instead of Skip.
        ads.Until(() => paid == 1);
        ads.Frames();
        Assert.Equal("Reward earned!", card.countdownText.text);
        Assert.Equal("Close", card.closeLabel.text);
        ads.Host.Tap(Centre(card.closeButton!));
        ads.Frames(2);
        Assert.Null(ads.Card);
        Assert.False(Object.IsAlive(card));
        ads.Host.Tap(new Vector2(540, 960));
        Assert.Equal(2, gameTaps());
    }

    [Fact]
    public void The_interstitial_card_offers_its_close_button_after_two_seconds()
    {
        using var ads = new AdsHarness();
        ads.Until(() => ads.Manager.IsShowInterstitial());
        ads.Manager.ShowInterstitial(null, null);
        ads.Frames();
        var card = ads.Card!;
        Assert.False(card.closeButton!.gameObject.activeSelf);
        Assert.StartsWith("Close in", card.countdownText!.text);
        // Just past the two seconds, so the check does not hang on the exact frame at which the
        // button appears.
        ads.Advance(2.1f);
        Assert.True(card.closeButton.gameObject.activeSelf);
        ads.Host.Tap(Centre(card.closeButton));
        ads.Frames();
        Assert.Null(ads.Card);
    }

    [Fact]
    public void Tapping_the_advertiser_picture_counts_as_a_click()
    {
        using var ads = new AdsHarness();
        ads.Until(() => ads.Manager.IsRewardedAdReady(0));
        var clicks = 0;
        // The 0 is the same ad index that ShowReward gets below, so the listener hears this ad.
        ads.Manager.AddOnRewardedAdClickedEventListener((_, _) => clicks++, 0);
        ads.Manager.ShowReward(null, null, 0);
        ads.Frames();
        ads.Host.Tap(Centre(ads.Card!.advertiserImage!));
        ads.Frames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_with_its_colour_and_an_advertisement_line()
    {
        using var ads = new AdsHarness();
        ads.Until(() => ads.Network.IsInitialized);
        ads.Manager.ShowBanner();
        var view = ads.Host.Find<SimulatedBannerView>()!;
        ads.Until(() => view.IsOnScreen);
        ads.Frames();
        var strip = view.background!.rectTransform.GetScreenRect();
        // Compared to one decimal place. The strip spans the full 1080 width, which puts its
        // centre at 540.
        Assert.Equal(0f, strip.y, 1);
        Assert.Equal(1080f, strip.width, 1);
        Assert.Equal(540f, strip.center.X, 1);
        Assert.Equal(new Color(0, 0, 0, 1), view.background.color);
        Assert.Contains(view.adText!.text, AdCreatives.All.Select(c => c.BannerLine));

        ads.Manager.ChangeBannerVisible(false);
        ads.Frames();
        Assert.False(view.background.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_ad_break_opens_over_the_game_and_its_close_button_goes_on_to_the_interstitial()
    {
        using var ads = new AdsHarness();
        var gameTaps = GameButton();
        ads.Until(() => ads.Manager.IsShowInterstitial());
        // Its pictures are painted when it first opens, not with the scene.
        Assert.Empty(ads.AdBreak!.messageSprites);
        var after = 0;
        ads.Integrator.ShowInterstitial(() => after++);
        ads.Frames();
        var popUp = ads.AdBreak!;
        Assert.True(popUp.IsOpen);
        Assert.Equal(AdBreakPictures.Lines.Count, popUp.messageSprites.Count);
        Assert.Contains(popUp.messageImage!.sprite, popUp.messageSprites);
        // A point near the edge, so the pop-up must block the game there too and not just in the
        // middle.
        ads.Host.Tap(new Vector2(40, 1880));
        Assert.Equal(0, gameTaps());

        ads.Host.Tap(Centre(popUp.closeButton!));
        Assert.False(popUp.IsOpen);
        ads.Frames(2);
        Assert.NotNull(ads.Card);
        Assert.False(ads.Card!.IsRewarded);
    }

    [Fact]
    public void The_ad_break_never_shows_the_same_picture_twice_in_a_row_also_after_a_restart()
    {
        var prefs = new MemoryPrefs();
        var shown = new List<int>();
        for (var run = 0; run < 3; run++)
        {
            using var ads = new AdsHarness(prefs: prefs);
            var popUp = ads.AdBreak!;
            popUp.Random = new Random(run); // each run starts from the same dice; only the stored index keeps them apart
            for (var i = 0; i < 6; i++)
            {
                popUp.Open();
                shown.Add(popUp.messageSprites.IndexOf(popUp.messageImage!.sprite!));
                // The index is already stored while the pop-up is open, and it is what the next
                // opening has to avoid.
                Assert.Equal(shown[^1], prefs.GetInt(PopUpAdBreak.adBreakMessage, -1));
                popUp.Close();
            }
        }
        // Three runs of six openings give 18 entries; the pairs 5 and 6, and 11 and 12, straddle a
        // restart, where only the stored index carries over.
        for (var i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        // Merely alternating between two pictures would pass the check above, hence at least three
        // different ones.
        Assert.True(shown.Distinct().Count() >= 3);
    }

    /// <summary>
    /// With one picture the answer must be 0 even if 0 was last. Previous 2 of 3 is the highest
    /// index, and 7 of 4 is out of range, where the result must still lie in 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 7)]
    public void Picking_a_picture_avoids_the_last_one_unless_there_is_only_one(int count, int previous)
    {
        var random = new Random(1);
        for (var i = 0; i < 50; i++)
        {
            var index = PopUpAdBreak.PickMessageIndex(count, previous, random);
            Assert.InRange(index, 0, count - 1);
            if (count > 1) Assert.NotEqual(previous, index);
        }
    }

    [Fact]
    public void Every_ad_break_picture_is_a_different_painted_line()
    {
        var pictures = AdBreakPictures.Create();
        Assert.True(pictures.Count >= 3);
        Assert.Equal(pictures.Count, AdBreakPictures.Lines.Distinct().Count());
        // Folds the pixel data into one number, order included: values 1 then 2 give 17 * 31 + 1 =
        // 528, then 528 * 31 + 2 = 16370. Distinct results prove distinct pictures.
        var fingerprints = pictures.Select(p => ((Texture2D)p.texture).RawPixels!.Aggregate(17L, (h, b) => h * 31 + b)).ToList();
        Assert.Equal(pictures.Count, fingerprints.Distinct().Count());
    }
}

public sealed class AdsDemoSceneTests
{
    [Fact]
    public void The_demo_scene_shows_the_banner_and_its_buttons_show_ads()
    {
        // With build: false the ad objects are left to the demo scene, which brings its own.
        using var ads = new AdsHarness(AdNetworkMode.Instant, build: false);
        AdsDemoScene.Register();
        ads.Host.LoadScene(AdsDemoScene.Name);
        ads.Frames(5);
        var panel = ads.Host.Find<AdsDevPanel>()!;
        Assert.True(ads.Host.Find<SimulatedBannerView>()!.IsOnScreen);

        ads.Host.Tap(((RectTransform)panel.rewardedButton!.transform).GetScreenRect().center);
        ads.Frames(3);
        Assert.Equal(1, panel.RewardsPaid);

        ads.Host.Tap(((RectTransform)panel.interstitialButton!.transform).GetScreenRect().center);
        // The button opens the ad break first, so the interstitial counts as done only after the
        // pop-up is closed.
        var popUp = PopUpAdBreak.Instance!;
        Assert.True(popUp.IsOpen);
        ads.Host.Tap(((RectTransform)popUp.closeButton!.transform).GetScreenRect().center);
        ads.Frames(3);
        Assert.Equal(1, panel.InterstitialsDone);
        Assert.StartsWith("Instant: rewarded ready", panel.statusText!.text);
    }
}

public sealed class AdsAcrossSceneLoadsTests
{
    [Fact]
    public void An_ad_on_screen_survives_a_scene_load_and_pays_its_request_once()
    {
        // The mode is left at its default instead of Instant, so the ad is still running when the
        // scene loads again.
        using var ads = new AdsHarness(build: false);
        AdsDemoScene.Register();
        ads.Host.LoadScene(AdsDemoScene.Name);
        var integrator = RewardIntegrator.Singleton!;
        var manager = InterfaceAdapter.Singleton!.AdManager!;
        ads.Until(() => manager.IsRewardedAdReady(0));
        var paid = 0;
        integrator.ShowReward(() => paid++);
        ads.Frames();
        var card = ads.Card!;

        SceneManager.LoadScene(AdsDemoScene.Name);
        ads.Frames(3);
        Assert.Same(integrator, RewardIntegrator.Singleton);
        Assert.Same(manager, InterfaceAdapter.Singleton!.AdManager);
        Assert.Single(ads.Host.FindAll<IAdManager>());
        Assert.True(Object.IsAlive(card));

        ads.Until(() => paid == 1);
        card.Close();
        // Three more seconds give a second payment time to show itself, and let the next ad load.
        ads.Advance(3f);
        Assert.Equal(1, paid);
        Assert.True(manager.IsRewardedAdReady(0));
    }
}

public sealed class AdsDevPanelTests
{
    [Fact]
    public void The_tab_opens_and_closes_the_panel()
    {
        using var ads = new AdsHarness(AdNetworkMode.Instant);
        var panel = AdsDevPanel.Build();
        ads.Frames();
        Assert.False(panel.box!.activeSelf);
        // Measured once and tapped again at the end, so the tab must stay in place when the panel
        // opens.
        var tab = ((RectTransform)panel.tabButton!.transform).GetScreenRect().center;
        ads.Host.Tap(tab);
        Assert.True(panel.box.activeSelf);
        ads.Host.Tap(((RectTransform)panel.rewardedButton!.transform).GetScreenRect().center);
        ads.Frames(3);
        Assert.Equal(1, panel.RewardsPaid);
        ads.Host.Tap(tab);
        Assert.False(panel.box.activeSelf);
    }
}
