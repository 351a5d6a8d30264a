/*
 * Takes the interstitial gift from the end of its interval to the coins, with time advanced by the
 * test. Load prepares the save, waits for the ad and the remote values, picks the timing scheme
 * and restarts the timer, so seconds in a test count from its end. Scheme 1 opens the Before panel
 * by itself, scheme 2 waits for a moment of play and scheme 3 for a touch outside the interface.
 * An accepted offer opens AdBreak; closing that leads to After, whose button pays.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>The interstitial gift in the whole game scene: its three timing schemes, the interval and the gift.</summary>
[RunsLong]
public sealed class InterstitialGiftSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new();
    /// <summary>
    /// Filled by the OnEarned handler that Load attaches, as pairs of amount and source. The 100000
    /// starting coins are not in it.
    /// </summary>
    readonly List<(int, string)> _earned = new();

    public void Dispose() => _f.Dispose();

    InterstitialGiftManager Gift => _f.Part<InterstitialGiftScenePart>().Manager;
    GameObject Before => _f.Part<InterstitialGiftScenePart>().Before.gameObject;
    GetGiftPanel After => _f.Part<InterstitialGiftScenePart>().After;
    PopUpAdBreak AdBreak => PopUpAdBreak.Instance!;

    /// <summary>A returning player with drawn characters, today's daily gift taken, ads that pay at once.</summary>
    void Load(int pattern = 1, int drawings = 1, bool firstMade = true)
    {
        _f.ReturningPlayer(coins: 100000);
        // Written after ReturningPlayer so that this value is the one the scene loads with.
        if (!firstMade) PrefsExtensions.SetBool(TutorialManager.FIRST_MAKE_END_KEY, false);
        var lines = new List<List<Vector3>> { new() { new(0, 0, 0), new(0, 5, 0), new(2, 8, 0) } };
        // The first drawing takes the id of the first character and the others count up from 1001,
        // so three drawings give that id, 1001 and 1002. They share the same stroke.
        var humans = Enumerable.Range(0, drawings).Select(i => new HumanData(i == 0 ? CharacterSeriesManager.FIRST_CHARACTER_ID : 1000 + i, lines)).ToList();
        if (drawings > 0)
        {
            StagesDataModel.SetHumansData(humans);
            StagesDataModel.SetStageHumanIds(humans.Select(h => h.Id).ToList(), 0);
        }
        DailyGiftManager.LastReceivedGiftTime = GameClock.Now;
        AdNetworkSettings.Mode = AdNetworkMode.Instant;
        _f.Load();
        // The observer is reached through the loaded scene, so the handler can be attached only
        // after Load.
        TotalCoinObserver.Singleton!.OnEarned += (a, s) => _earned.Add((a, s));
        // Waits at most ten seconds for an interstitial; the result is not checked here, so a
        // missing ad shows up later as a failed assertion in the test.
        _f.Until(() => InterfaceAdapter.Singleton!.AdManager!.IsShowInterstitial(), 10f);
        // after the remote values were first applied (they would put the default back); that comes from another
        // thread, so wait for its line rather than for a number of frames
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!AppliedOnce() && waited.Elapsed < TimeSpan.FromSeconds(30)) _f.Host.RunFrames(1);
        Assert.True(AppliedOnce(), "the remote values were never applied");
        // Has to follow the wait above, or the remote default would overwrite the scheme the test
        // asked for.
        RemoteConfigDataStore.Instance!.InstTimingPattern.Value = pattern;
        // Starts the interval anew, so the time spent waiting above does not count towards it.
        Gift.ResetTimer();
    }

    bool AppliedOnce()
    {
        // The log is written from another thread too; without the lock it could change while Any
        // walks through it.
        lock (_f.Logged) return _f.Logged.Any(l => l.Contains("RC ApplyValue"));
    }

    /// <summary>
    /// Checks first that the ad break is open, so a missing offer fails here and not at a later
    /// panel. The four frames give the instant ad time to finish and After time to open.
    /// </summary>
    void CloseAdBreak()
    {
        Assert.True(AdBreak.IsOpen);
        _f.Tap(AdBreak.closeButton!);
        _f.Host.RunFrames(4);
    }

    void Real(float seconds) => _f.Host.Advance(seconds);

    /// <summary>
    /// A point of the screen where no interface element and nothing tappable in the world is now (revenue icons,
    /// chests and grass bundles come and go; a chest tapped by chance would open its panel instead).
    /// </summary>
    static Vector2 Sea()
    {
        // Tries 16 rows of 9 points and returns the first free one. The answer holds just for the
        // current frame, so callers ask again before each tap.
        for (int y = 700; y <= 1000; y += 20)
            for (int x = 200; x <= 520; x += 40)
                if (!EventSystem.current.IsPointerOverInterface(new Vector2(x, y)) && !SketchIsles.UI.PointerHand.At(new Vector2(x, y)))
                    return new Vector2(x, y);
        // Failing loudly is better than tapping an occupied point, which would make a scheme 3
        // test fail for an unrelated reason.
        throw new InvalidOperationException("no free point");
    }

    [Fact]
    public void Scheme_one_offers_a_drawn_character_after_the_interval_then_the_ad_break_the_interstitial_and_100_coins()
    {
        Load();
        // 58 s without the panel and 61 s with it bracket the one-minute interval; the other tests
        // use the same margins.
        Real(58f);
        Assert.False(Before.activeSelf);
        Real(3f);
        Assert.True(Before.activeSelf);
        // The picture is given a few frames to be drawn before its texture is checked.
        _f.Host.RunFrames(5);
        Assert.NotNull(_f.Part<InterstitialGiftScenePart>().Before._picture!.texture);

        _f.Tap(Before.transform.GetComponent<GiftWithCharacterPanel>()!._button!);
        _f.Tap(Before.transform.GetComponent<GiftWithCharacterPanel>()!._button!); // once is enough
        CloseAdBreak();
        Assert.True(After.gameObject.activeSelf);
        Assert.False(Before.activeSelf);
        Assert.Equal("+100", After._amountTxt!.text);
        Assert.False(AdBreak.IsOpen);
        _f.Tap(After._button!);
        // Exactly one entry, although the offer's button was tapped twice.
        Assert.Equal(new[] { (100, CoinSource.InterstitialGift) }, _earned);
        Assert.False(After.gameObject.activeSelf);

        // collecting restarts the interval
        Real(58f);
        Assert.False(Before.activeSelf);
        Real(3f);
        Assert.True(Before.activeSelf);
    }

    [Fact]
    public void Scheme_one_offers_nothing_without_a_drawing()
    {
        Load(drawings: 0);
        // Two whole intervals pass, so a late offer would be noticed as well.
        Real(120f);
        Assert.False(Before.activeSelf);
    }

    [Fact]
    public void Scheme_two_offers_at_the_next_moment_of_play_after_the_interval_and_not_while_a_full_screen_is_open()
    {
        Load(pattern: 2);
        var markers = _f.Part<IslandWorkScenePart>().Markers;
        var marker = markers.Markers.First().Marker;
        // A moment of play before the interval is over: it opens nothing and, as IsRunning shows,
        // leaves the timer going.
        marker.Tap();
        _f.Host.RunFrames(2);
        Assert.False(AdBreak.IsOpen);
        Assert.True(Gift.IsRunning);

        Real(61f);
        Assert.False(Before.activeSelf); // scheme 1's offer is not shown
        var sheet = _f.Part<SketchIsles.UI.LevelUpPanelsScenePart>().Sheet.Root;
        // With the sheet open the due offer is refused but not lost: the next tap after the sheet
        // has closed brings it.
        sheet.SetActive(true);
        marker.Tap();
        _f.Host.RunFrames(2);
        Assert.False(AdBreak.IsOpen);
        sheet.SetActive(false);
        marker.Tap();
        _f.Host.RunFrames(2);
        // A timer that has stopped is the sign that the offer was taken up.
        Assert.False(Gift.IsRunning);
        CloseAdBreak();
        Assert.True(After.gameObject.activeSelf);
    }

    [Fact]
    public void Scheme_two_offers_when_a_drifting_grass_bundle_is_taken()
    {
        Load(pattern: 2);
        var grass = _f.Part<GrassStreamScenePart>();
        // Taps the icon's tappable directly and checks IsHeld, so a missing offer cannot be blamed
        // on a tap that did not land.
        void TakeABundle()
        {
            var d = grass.Manager.Generate(0, 1)!;
            grass.Icons.IconOf(d.Target)!.Tappable!.Tap();
            Assert.True(d.IsHeld);
            _f.Host.RunFrames(2);
        }
        TakeABundle();
        Assert.False(AdBreak.IsOpen); // not due yet
        Assert.True(Gift.IsRunning);

        Real(61f);
        TakeABundle();
        Assert.False(Gift.IsRunning);
        CloseAdBreak();
        Assert.True(After.gameObject.activeSelf);
    }

    [Fact]
    public void Scheme_two_offers_at_a_level_step_and_with_amount_scheme_two_pays_a_hundred_per_level()
    {
        Load(pattern: 2);
        RemoteConfigDataStore.Instance!.InstAmountPattern.Value = 2;
        var levelUp = _f.Part<WorldScenePart>().LevelUp;
        Real(61f);
        // A level step needs a state that is unfinished and can be bought right now; First throws
        // if the save offers none.
        var state = levelUp.States.ToArray().First(s => s.CompleteState is SketchIsles.UI.CompleteState.NotComplete && s.LevelUpEnable == SketchIsles.UI.LevelUpEnableType.WithBuy);
        levelUp.LevelUp(state);
        _f.Host.RunFrames(2);
        CloseAdBreak();
        // Summed after the step, so the level just gained counts. At 100 coins each, a sum of 12
        // would read as 1200 before formatting.
        int sum = levelUp.DM.CurrentStage.SelectMany(i => i.Values).Sum(s => s.CurrentLevel);
        Assert.Equal("+" + AmountFormatter.LargeAmountString(sum * 100), After._amountTxt!.text);
    }

    /// <summary>
    /// The row with pattern 2 is the counterpart: the same due touch on the sea must open nothing
    /// under scheme 2.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Scheme_three_offers_at_the_next_touch_outside_the_interface(int pattern, bool offers)
    {
        Load(pattern);
        _f.Tap(Sea());
        _f.Host.RunFrames(2);
        Assert.False(AdBreak.IsOpen);
        Real(61f);
        // Looks for a free point again, because icons, chests and bundles may have moved during
        // the 61 s.
        _f.Tap(Sea());
        _f.Host.RunFrames(2);
        Assert.Equal(offers, AdBreak.IsOpen);
    }

    [Fact]
    public void Before_the_first_character_schemes_two_and_three_offer_nothing()
    {
        Load(pattern: 3, drawings: 0, firstMade: false);
        Real(61f);
        // Asks for the offer directly when the interval is over. Without a first character it is
        // refused and the timer is left running.
        Gift.ShowInterstitialIfNeed();
        _f.Host.RunFrames(2);
        Assert.False(AdBreak.IsOpen);
        Assert.True(Gift.IsRunning);
    }

    [Fact]
    public void The_timer_runs_after_a_restart_whatever_the_drawings_and_the_amount_schemes_pay_as_set()
    {
        Load(pattern: 1, drawings: 1);
        Assert.True(Gift.IsRunning);
        Gift.Stop();
        Assert.False(Gift.IsRunning);
        Gift.ResetTimer();
        Assert.True(Gift.IsRunning);
        // For a summed level of 37, scheme 1 pays a flat 100, scheme 2 pays 37 × 100 = 3700 and
        // scheme 3 a flat 50. An unknown scheme such as 7 pays like scheme 1.
        Assert.Equal(100, InterstitialGiftManager.GiftAmount(37, 1));
        Assert.Equal(3700, InterstitialGiftManager.GiftAmount(37, 2));
        Assert.Equal(50, InterstitialGiftManager.GiftAmount(37, 3));
        Assert.Equal(100, InterstitialGiftManager.GiftAmount(37, 7));
    }

    [Fact]
    public void A_rewarded_ad_watched_fifty_seconds_in_restarts_the_interval()
    {
        Load();
        Real(50f);
        RewardIntegrator.Singleton!.ShowReward(() => { });
        _f.Host.RunFrames(5);
        // 70 s after Load but just 20 after the ad, so a panel here would mean the interval had
        // not restarted. The next step reaches 62 s after the ad.
        Real(20f);
        Assert.False(Before.activeSelf);
        Real(42f);
        Assert.True(Before.activeSelf);
    }
}
