/*
 * Drives boosts built by the game's own screen builder through their whole life: a reward starts
 * one, frames and the clock run it down, and its end gives back the button and the game speed.
 * Most cases call OnReward directly; two go through a tap and the simulated ad network. The
 * button, its PowerUpRewardManager and the speed or auto-tap component added to its root work as
 * one set, wired by hand before the first frame runs. Durations are real seconds, whatever
 * Time.timeScale says.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Tests.Rewards;

public sealed class BoostTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s keep a 600 s boost to about 6000 frames; the checks near an end therefore
    /// stay a frame or more away from it.
    /// </summary>
    readonly BonusFixture _f = new(frameStep: 0.1f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each call makes a canvas of its own, and name serves as both the object's name and a text on
    /// the button.
    /// </summary>
    BonusScreens.BoostButtonParts Button(string name = "Boost") =>
        BonusScreens.BoostButton(BonusFixture.Canvas().transform, name, new(0.5f, 0.5f), new(0, 0), UIColors(), "x", name, timeRing: true);

    static Color UIColors() => SketchIsles.UI.UIColors.Blue;

    string Text(BonusScreens.BoostButtonParts b) => b.Manager._countText!.text;

    /// <summary>
    /// Hours are neither padded nor turned into days, and a negative rest reads as zero. For
    /// example 90061 = 25 * 3600 + 61, which gives 25h01m01s.
    /// </summary>
    [Theory]
    [InlineData(600, "10m00s")]
    [InlineData(599, "09m59s")]
    [InlineData(59, "00m59s")]
    [InlineData(0, "00m00s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h00m00s")]
    [InlineData(5400, "1h30m00s")]   // not 30m00s: the hours show when there are any
    [InlineData(90061, "25h01m01s")]
    [InlineData(-5, "00m00s")]
    public void The_countdown_reads_minutes_and_seconds_and_the_hours_when_there_are_any(int seconds, string text) =>
        Assert.Equal(text, PowerUpRewardManager.CountdownText(seconds));

    [Fact]
    public void A_600_second_boost_counts_down_in_real_seconds_and_ends_after_600_of_them_even_at_double_speed()
    {
        var b = Button();
        int ends = 0, starts = 0;
        b.Manager.OnTrigger += () => starts++;
        b.Manager.OnEndActive += () => ends++;
        _f.Host.RunFrames(1);
        // Doubles the game time only, so a countdown that used scaled time would end after 300
        // real seconds and fail below.
        TimeScaleController.SpeedBoostActive = true;
        Assert.Equal(2f, Time.timeScale);

        b.Manager.OnReward();
        Assert.Equal("10m00s", Text(b));
        Assert.True(b.Manager.IsActive);
        Assert.False(b.Button.interactable);
        Assert.True(b.Manager._activeBg!.activeSelf);
        float gameStart = Time.time;
        _f.Real(1f);
        Assert.Equal("09m59s", Text(b));
        b.Manager.OnReward(); // a reward while active changes nothing
        Assert.Equal(1, starts);

        // Makes 599.8 s in all. The 0.2 s left reads 00m01s because the countdown rounds up, so it
        // shows zero only when nothing is left.
        _f.Real(598.8f);
        Assert.True(b.Manager.IsActive);
        Assert.Equal("00m01s", Text(b));
        // The bar empties towards the end: 0.2 / 600 is about 0.0003, well under the bound of
        // about 0.0037.
        Assert.InRange(b.Manager._progressBar!.FillAmount, 0.0f, 0.002f + 1f / 600f);
        _f.Real(0.3f);
        Assert.False(b.Manager.IsActive);
        Assert.Equal(1, ends);
        Assert.True(b.Button.interactable);
        Assert.False(b.Manager._activeBg.activeSelf);
        // the game ran twice as fast meanwhile
        Assert.InRange(Time.time - gameStart, 1199f, 1201f);
    }

    [Fact]
    public void A_clock_set_back_during_a_boost_goes_on_from_where_the_boost_was()
    {
        var b = Button();
        // The start is stored under this key, which the test reads back further down.
        b.Manager._saveKey = "BoostRevenue";
        _f.Host.RunFrames(1);
        b.Manager.OnReward();
        _f.Real(100f);
        Assert.Equal("08m20s", Text(b));
        // the frame that sees the clock go back counts nothing, the later ones count on
        _f.Clock.Advance(TimeSpan.FromHours(-1));
        // Of these 1.2 s one 0.1 s frame is lost to the jump, so 101.1 s have run and 498.9 s are
        // left, rounded up to 08m19s.
        _f.Real(1.2f);
        Assert.Equal("08m19s", Text(b));
        // and the stored start follows, so a restart now does not find it ahead of the clock
        var storedStart = long.Parse(Prefs.GetString(b.Manager._saveKey).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(_f.Clock.UtcNow.Ticks - storedStart, TimeSpan.FromSeconds(100).Ticks, TimeSpan.FromSeconds(103).Ticks);
        // Brings the boost to 599.8 s, just short of its end; the next 0.4 s carry it over.
        _f.Real(498.7f);
        Assert.True(b.Manager.IsActive);
        _f.Real(0.4f);
        Assert.False(b.Manager.IsActive);
    }

    [Fact]
    public void A_boost_whose_ad_does_not_pay_does_not_start_and_the_button_stays_usable()
    {
        // No ad can load in this mode, so the tap has nothing to show and no reward comes back.
        _f.WithAds(AdNetworkMode.None);
        var b = Button();
        _f.Host.RunFrames(1);
        _f.Tap(b.Button);
        _f.Real(10f);
        Assert.False(b.Manager.IsActive);
        Assert.True(b.Button.interactable);
    }

    [Fact]
    public void A_boost_ad_that_pays_starts_the_boost()
    {
        // WithAds runs frames until a rewarded ad is ready, so the tap can show one and a few
        // frames are enough for the reward.
        _f.WithAds(AdNetworkMode.Instant);
        var b = Button();
        _f.Host.RunFrames(1);
        _f.Tap(b.Button);
        _f.Host.RunFrames(3);
        Assert.True(b.Manager.IsActive);
    }

    /// <summary>
    /// Puts the speed component on the button's root, sharing its manager. It also cuts the
    /// duration to 30 s, so a test that needs another length must set it after this call.
    /// </summary>
    SpeedUpRewardBtn Speed(BonusScreens.BoostButtonParts b)
    {
        var s = b.Root.gameObject.AddComponent<SpeedUpRewardBtn>();
        s._rectTransform = b.Root;
        s._powerUpRewardManager = b.Manager;
        s._showLimitImage = b.TimeLimit;
        s._animator = b.Animator;
        b.Manager._durationSec = 30;
        return s;
    }

    [Fact]
    public void The_speed_boost_doubles_the_game_speed_and_leaves_normal_speed_when_it_ends()
    {
        var b = Button();
        var s = Speed(b);
        _f.Host.RunFrames(1);
        b.Manager.OnReward();
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(1f, s._timeScale);
        Assert.True(s.IsShown);
        _f.Real(31f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_speed_boost_that_ends_under_the_offline_cover_leaves_normal_speed_once_the_cover_lifts()
    {
        var b = Button();
        Speed(b);
        _f.Host.RunFrames(1);
        b.Manager.OnReward();
        // The cover holds the speed at 0 over the running boost. Once lifted, the speed must
        // follow the boost's state at that moment: putting back the 2 from before the cover would
        // leave the game fast for good.
        TimeScaleController.Covered = true;
        Assert.Equal(0f, Time.timeScale);
        _f.Real(31f); // the boost runs out on real time under the cover
        Assert.False(b.Manager.IsActive);
        Assert.Equal(0f, Time.timeScale);
        TimeScaleController.Covered = false;
        Assert.Equal(1f, Time.timeScale);
        // and a later boost doubles once, not twice
        b.Manager.OnReward();
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void The_speed_button_comes_in_at_once_leaves_after_a_minute_and_after_a_boost_stays_away_a_minute()
    {
        var b = Button();
        var s = Speed(b);
        _f.Host.RunFrames(1);
        _f.Real(1.2f);
        Assert.True(s.IsShown);
        // The shown and hidden phases last about a minute each: up at 1.2 s, gone at 61.2 s, up
        // again at 122.2 s.
        _f.Real(60f);
        Assert.False(s.IsShown);
        _f.Real(61f);
        Assert.True(s.IsShown);
        b.Manager.OnReward();
        // One second past the 30 s boost. The next 58 s make 59 s since its end, still hidden, and
        // 3 more make 62 s, shown again.
        _f.Real(31f);
        Assert.False(s.IsShown);
        _f.Real(58f);
        Assert.False(s.IsShown);
        _f.Real(3f);
        Assert.True(s.IsShown);
    }

    [Fact]
    public void The_auto_tap_presses_the_grass_button_four_times_a_real_second_whatever_the_frame_rate_and_speed()
    {
        var b = Button("AutoTap");
        var tgg = BonusScreens.TapAndGetButton(BonusFixture.Canvas("tgg").transform, new(0, 0), new(100, 100), BonusFixture.Canvas("c"), null!);
        tgg._grassAnimator = null;
        var auto = b.Root.gameObject.AddComponent<AutoTapRewardBtn>();
        auto._rectTransform = b.Root;
        auto._powerUpRewardManager = b.Manager;
        auto._tapBtn = tgg;
        auto._adIcon = b.AdIcon;
        _f.Host.RunFrames(1);
        // Sets the pay of one press, so each entry in Earned stands for one press and Count gives
        // the number of presses.
        tgg.SetAmount(3);
        Time.timeScale = 2f;
        b.Manager.OnReward();
        Assert.True(auto.IsTapping);
        Assert.False(b.AdIcon.activeSelf);
        _f.Real(10f);
        // 10 s at four a second is 40, give or take one. The 0.25 s between presses is no multiple
        // of the 0.1 s frame, so the remainder has to be carried: a timer restarted at each press
        // would fire every 0.3 s and reach only about 33.
        Assert.InRange(_f.Earned.Count, 39, 41);
        Assert.All(_f.Earned, e => Assert.Equal((3, CoinSource.Boosts), e));
        Assert.Equal("+3 grass", tgg._amountText!.text);
        _f.Real(591f);
        Assert.False(b.Manager.IsActive);
        Assert.False(auto.IsTapping);
        Assert.True(b.AdIcon.activeSelf);
        Assert.InRange(_f.Earned.Count, 2398, 2402);
    }

    [Fact]
    public void A_boost_whose_button_is_hidden_a_while_goes_on_by_the_clock_and_still_ends()
    {
        var b = Button();
        Speed(b);
        // Replaces the 30 s set by Speed, which would run out during the 100 s hidden.
        b.Manager._durationSec = 600;
        _f.Host.RunFrames(1);
        b.Manager.OnReward();
        _f.Real(10f);
        b.Root.gameObject.SetActive(false); // the heads-up display goes away for the next-area sequence
        _f.Real(100f);
        b.Root.gameObject.SetActive(true);
        _f.Real(0.2f);
        // 10 + 100 + 0.2 s have passed, hidden time included, which leaves 489.8 s, rounded up to
        // 08m10s.
        Assert.Equal("08m10s", Text(b));
        Assert.Equal(2f, Time.timeScale);
        _f.Real(490.5f);
        Assert.False(b.Manager.IsActive);
        Assert.Equal(1f, Time.timeScale);
        // a reward that arrives while hidden starts the boost, counted once shown again
        b.Root.gameObject.SetActive(false);
        b.Manager.OnReward();
        Assert.True(b.Manager.IsActive);
        // The speed doubles at once, though the button's object is inactive and gets no frames of
        // its own.
        Assert.Equal(2f, Time.timeScale);
        _f.Real(5f);
        b.Root.gameObject.SetActive(true);
        _f.Real(0.2f);
        // 5.2 s since the reward leave 594.8 s, rounded up to 09m55s: the hidden 5 s count as
        // well.
        Assert.Equal("09m55s", Text(b));
    }
}
