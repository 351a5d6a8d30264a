/*
 * Plays the daily gift, the login bonus and the boost buttons together in a loaded game scene.
 * Each test has a fixture of its own, sets up a returning player, loads, and only then looks the
 * parts up, because they belong to the loaded run. Time moves in two ways: Host.Advance runs
 * frames for a span of seconds, while ManualClock.Advance jumps the date ahead of a Restart.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>The bonus parts in the whole game scene, reached by the task manager by name.</summary>
public sealed class BonusSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_task_manager_doubles_with_the_revenue_boost_and_shows_its_multiplier_on_the_grass_button()
    {
        _f.ReturningPlayer(coins: 0).Load();
        var boosts = _f.Part<BoostsScenePart>();
        var tasks = _f.Part<WorldScenePart>().Tasks;
        Assert.Same(boosts.Revenue, tasks._reward2xManager);
        Assert.Same(boosts.TapAndGet, tasks._tggBtn);
        Assert.Equal("+1 grass", boosts.TapAndGet._amountText!.text);

        Assert.Equal(10, tasks.CalcPayout(10));
        boosts.Revenue.OnReward();
        Assert.Equal(20, tasks.CalcPayout(10));
        // With its duration at zero the boost has no time left to run, so the tap is expected to
        // pay the plain 1 of the label.
        boosts.Revenue._durationSec = 0;

        int before = _f.Coins;
        _f.Tap(boosts.TapAndGet._button!);
        Assert.Equal(before + 1, _f.Coins);
    }

    [Fact]
    public void A_first_start_offers_the_daily_gift_but_no_login_bonus_and_the_next_day_offers_both()
    {
        _f.ReturningPlayer(coins: 0).Load();
        var daily = _f.Part<DailyGiftScenePart>().Panel;
        var login = _f.Part<LoginBonusScenePart>().UI;
        Assert.True(daily.gameObject.activeSelf);
        Assert.False(login.gameObject.activeSelf);
        // The day changes before the restart, and the parts are looked up anew afterwards because
        // daily and login belong to the run that ended.
        _f.Host.ManualClock!.Advance(TimeSpan.FromDays(1));
        _f.Restart();
        // one at a time: the day's gift waits for the login bonus
        Assert.True(_f.Part<LoginBonusScenePart>().UI.gameObject.activeSelf);
        Assert.False(_f.Part<DailyGiftScenePart>().Panel.gameObject.activeSelf);
        _f.Tap(_f.Part<LoginBonusScenePart>().UI._claimBtn!);
        _f.Host.Advance(1.5f);
        Assert.False(_f.Part<LoginBonusScenePart>().UI.gameObject.activeSelf);
        Assert.True(_f.Part<DailyGiftScenePart>().Panel.gameObject.activeSelf);
        // Read after the login bonus was claimed, so the 100 is the gift's alone.
        int before = _f.Coins;
        _f.Tap(_f.Part<DailyGiftScenePart>().Panel._button!);
        Assert.Equal(before + 100, _f.Coins);
    }

    [Fact]
    public void The_auto_tap_button_pulses_while_shown_and_is_gone_and_untappable_in_its_hidden_phase()
    {
        _f.ReturningPlayer(coins: 0).Load();
        // The gift panel is up on a first start, so it is put away before the button is tapped.
        _f.Part<DailyGiftScenePart>().Panel.gameObject.SetActive(false);
        var boosts = _f.Part<BoostsScenePart>();
        var root = (RectTransform)boosts.AutoTapButton.transform;
        int pressed = 0;
        root.GetComponent<Button>()!.onClick.AddListener(() => pressed++);

        _f.Host.Advance(30f);
        Assert.True(boosts.AutoTapButton.IsShown);
        var where = GameSceneFixture.Center(root);
        Assert.Equal(1f, root.localScale.X);
        // A single frame could fall anywhere in the pulse, so the peak is taken over 60 of them.
        float biggest = 0;
        for (int i = 0; i < 60; i++)
        {
            _f.Host.RunFrames(1);
            biggest = MathF.Max(biggest, root.GetChild(0).localScale.X);
        }
        Assert.InRange(biggest, 1.03f, 1.07f); // the pulse swells what is inside

        // Lands on second 90 of the run however long loading and the loop took: at 31 it advances
        // 59.
        _f.Host.Advance(90f - Time.unscaledTime);
        Assert.InRange(Time.unscaledTime, 89.9f, 90.1f);
        Assert.False(boosts.AutoTapButton.IsShown);
        for (int i = 0; i < 60; i++)
        {
            _f.Host.RunFrames(1);
            Assert.Equal(0f, root.localScale.X);
        }
        // Uses the centre noted at full size, so the tap goes where the player last saw the
        // button.
        _f.Tap(where);
        Assert.Equal(0, pressed);

        // and it grows in again for its next show
        _f.Host.Advance(125f - Time.unscaledTime);
        Assert.True(boosts.AutoTapButton.IsShown);
        _f.Tap(where);
        Assert.Equal(1, pressed);
    }
}
