/*
 * Checks that what an ad has paid for is still there after the game restarts. Timed boosts must go
 * on with the time they have left, counting the time away, and an unlocked colour must stay open
 * until a drawing is confirmed. In both classes the time away is added to a manual clock in
 * Restart's beforeLoad, so the new scene already sees the later time when it reads what was
 * stored.
 */
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.Rewards;

/// <summary>What the player watched an ad for survives quitting, a crash and a restart.</summary>
public sealed class PaidForTests : IDisposable
{
    readonly BonusSceneFixture _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Looked up at each use, so after a restart it gives the boosts of the new scene.
    /// </summary>
    BoostsScenePart Boosts => _b.F.Part<BoostsScenePart>();

    void RestartAfter(TimeSpan away) => _b.F.Restart(beforeLoad: () => _b.Clock.Advance(away));

    [Fact]
    public void Running_boosts_resume_after_a_restart_with_the_real_time_they_have_left_and_then_end()
    {
        _b.Load();
        // Grants the boosts directly, without playing an ad.
        foreach (var boost in new[] { Boosts.Revenue, Boosts.Speed, Boosts.AutoTap }) boost.OnReward();
        _b.Host.Advance(29f);

        // quit (or crash: nothing is written at the end) and come back a minute later
        RestartAfter(TimeSpan.FromMinutes(1));
        _b.Host.RunFrames(3);
        foreach (var boost in new[] { Boosts.Revenue, Boosts.Speed, Boosts.AutoTap })
        {
            Assert.True(boost.IsActive, boost.name);
            // Of 600 s, 29 were played and 60 spent away, which leaves 511; the range allows a
            // second either way for the frames run.
            Assert.InRange(boost.Remaining, 600 - 90, 600 - 88);
            Assert.False(boost._triggerBtn!.interactable);
        }
        // The effects must be back, not just the countdown: the doubled time scale here and the
        // doubled revenue on the next line.
        Assert.Equal(2f, Time.timeScale);
        Assert.True(_b.Host.Find<StageTaskManager>()!._is2x);
        _b.Host.Advance(1f);
        Assert.True(Boosts.AutoTapButton.IsTapping);
        Assert.False(Boosts.AutoTapButton._adIcon!.activeSelf);

        // the rest of the ten minutes of real time, and they end as usual; a later start finds nothing running
        _b.Host.Advance(600 - 89);
        // With the second above, the 511 s just run reach the end of the ten minutes, and the time
        // scale must return to normal with it.
        Assert.False(Boosts.Speed.IsActive);
        Assert.Equal(1f, Time.timeScale);
        // No time passes while away, so a boost that came back here would have been restored from
        // a stale entry.
        RestartAfter(TimeSpan.Zero);
        _b.Host.RunFrames(3);
        Assert.False(Boosts.Revenue.IsActive);
        Assert.True(Boosts.AutoTapButton._adIcon!.activeSelf);
    }

    [Fact]
    public void A_boost_whose_time_ran_out_while_the_game_was_closed_does_not_come_back()
    {
        _b.Load();
        Boosts.Speed.OnReward();
        _b.Host.Advance(2f);
        // Eleven minutes away exceed the ten that a boost lasts.
        RestartAfter(TimeSpan.FromMinutes(11));
        _b.Host.RunFrames(3);
        Assert.False(Boosts.Speed.IsActive);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Boosts.Speed._triggerBtn!.interactable);
    }
}

public sealed class PaidForColourTests : IDisposable
{
    /// <summary>
    /// Kept outside the fixture so that the test can move it between two scenes.
    /// </summary>
    readonly ManualClock _clock = new(BonusSceneFixture.Start);
    readonly GameSceneFixture _f;

    public PaidForColourTests()
    {
        _f = new GameSceneFixture(clock: _clock);
        AdNetworkSettings.Mode = AdNetworkMode.Instant;
        // A rewarded ad takes a moment to load, which is why the test waits for one before it taps
        // the unlock button.
        AdNetworkSettings.LoadDelaySeconds = 0.2f;
    }

    public void Dispose() => _f.Dispose();

    // the drawing panel, opened from the character list to buy the island's next character
    DrawPanelParts Panel()
    {
        // Needs a loaded scene whose island still has a character to buy. Call it again after a
        // restart, since the earlier panel belongs to the old scene.
        var parts = _f.Part<CharactersScenePart>().Parts;
        var next = _f.Part<WorldScenePart>().LevelUp.DM.CurrentIslandCharaList.NextCommand!.Command.Id;
        parts.CreateFlow.OpenFromList(new ViewState { Id = next, LevelUpEnable = LevelUpEnableType.WithBuy });
        _f.Host.RunFrames(2);
        Assert.True(parts.CreatePanel.DrawPanelGroup.activeInHierarchy);
        return parts.CreatePanel;
    }

    [Fact]
    public void A_colour_unlocked_by_an_ad_stays_open_for_the_drawing_across_a_restart_until_it_is_confirmed()
    {
        _f.ReturningPlayer(coins: 100_000).Load();
        var panel = Panel();
        var swatch = panel.Palette._skinToggles.First(t => !t.IsUnlocked);
        // The index outlives the restart while the swatch does not; it is used below to find the
        // same colour in the new palette.
        int skin = swatch.SkinIndex;
        Assert.True(_f.Until(() => InterfaceAdapter.Singleton?.AdManager?.IsRewardedAdReady(0) == true, 20f), "no rewarded ad loaded");
        _f.Tap(swatch.UnlockButton!);
        Assert.True(_f.Until(() => swatch.IsUnlocked, 5f));

        _f.Restart(beforeLoad: () => _clock.Advance(TimeSpan.FromMinutes(1)));
        panel = Panel();
        swatch = panel.Palette._skinToggles.Single(t => t.SkinIndex == skin);
        Assert.True(swatch.IsUnlocked);
        Assert.False(swatch.UnlockButton!.gameObject.activeSelf);
        _f.Tap(swatch.Toggle!);
        Assert.Equal(skin, panel.Palette.Selected);

        // a confirmed drawing locks it again (the figure keeps it), and that too lasts
        _f.Draw(panel);
        Assert.False(swatch.IsUnlocked);
        // The lock concerns later drawings: the figure just confirmed keeps the skin index it was
        // drawn with.
        Assert.Equal(skin, HumanSkin.GetHumanSkinIndex(_f.Part<CharactersScenePart>().Parts.CreateFlow.CurrentId));
        _f.Restart();
        // Read without opening the panel from the list, so the lock must already be in place once
        // the scene has loaded.
        panel = _f.Part<CharactersScenePart>().Parts.CreatePanel;
        Assert.False(panel.Palette._skinToggles.Single(t => t.SkinIndex == skin).IsUnlocked);
        // and the unlock button still sells it
        Assert.True(panel.Palette._skinToggles.Single(t => t.SkinIndex == skin).UnlockButton!.gameObject.activeSelf);
    }
}
