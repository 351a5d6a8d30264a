/*
 * Plays one start of the game from a save in which all six start-up panels have a reason to
 * appear. Load writes that save and the settings before the scene is loaded; the test then answers
 * the panels one after another, and Comes checks that the expected one stands alone each time. The
 * last two, the daily gift and the character offer, may stand together and are told apart by their
 * opening times. Finally the offer is closed, and must stay closed through new coins and a
 * restart.
 */
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

/// <summary>The panels a start brings: one at a time, in a fixed order; a closed prompt stays closed.</summary>
public sealed class StartupPanelsTests : IDisposable
{
    readonly GameSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A returning player on a first start of this copy (the notice and the consent form to answer), two
    /// hours away, a day after the last login bonus, the day's gift not yet taken, coins for the next friend.</summary>
    void Load()
    {
        _f.ReturningPlayer(coins: 10000);
        // fields that earn, so the time away pays
        var island = GameScene.Content().Variants[0].CreateModel().Stages[0].Islands[0];
        // Sets the first three series of the first island on stage 0 to a level equal to their own
        // count and marks their field view as changed.
        foreach (var series in island.Values.Take(3))
        {
            Prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, 0), series.Count);
            Prefs.SetInt(StagesDataModel.GetSeriesFieldViewChangeStateKey(series, 0), 1);
        }
        var now = GameClock.UtcNow;
        // The time is stored as the text of its binary form, which keeps it marked as UTC; the
        // invariant culture keeps the digits independent of the machine's language.
        Prefs.SetString(OfflineRewardManager.END_TIME_KEY, (now - TimeSpan.FromHours(2)).ToBinary().ToString(CultureInfo.InvariantCulture));
        var yesterday = GameClock.Now.AddDays(-1);
        Prefs.SetInt(LoginBonusManager.DAY_KEY, 2);
        // The day number and the full date both come from the same yesterday, so they agree across
        // a month's end: on the first of a month the number is the last day of the month before.
        Prefs.SetInt(LoginBonusManager.LAST_DAY_KEY, yesterday.Day);
        Prefs.SetString(LoginBonusManager.LAST_DATE_KEY, yesterday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        StartupSettings.ShowPrivacyNotice = true;
        ConsentSettings.Mode = ConsentMode.FormRequired;
        _f.Load();
    }

    (string Name, GameObject Panel)[] Panels() =>
    [
        ("privacy notice", _f.Part<PlatformScenePart>().Gdpr.Notice!),
        ("consent form", _f.Part<PlatformScenePart>().ConsentForm!),
        ("welcome back", _f.Part<OfflineRewardScenePart>().Panel.View.gameObject),
        ("login bonus", _f.Part<LoginBonusScenePart>().UI.gameObject),
        ("daily gift", _f.Part<DailyGiftScenePart>().Panel.gameObject),
        ("character offer", _f.Part<IslandWorkScenePart>().Offer.Group),
    ];

    /// <summary>
    /// Names follow the order of the Panels array, not the order of opening, so this text alone
    /// cannot show which panel came first.
    /// </summary>
    string Shown() => string.Join(", ", Panels().Where(p => p.Panel.activeInHierarchy).Select(p => p.Name));

    /// <summary>
    /// Waits up to five seconds for the panel, then runs three more frames so that a second one
    /// coming right behind it would show. The comparison is with the whole list: "welcome back,
    /// login bonus" fails where "welcome back" is expected.
    /// </summary>
    void Comes(string expected)
    {
        var panel = Panels().Single(p => p.Name == expected).Panel;
        Assert.True(_f.Until(() => panel.activeInHierarchy, 5f), $"{expected} did not come; shown: {Shown()}");
        _f.Host.RunFrames(3);
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void Start_up_panels_come_one_at_a_time_in_their_order_and_a_closed_offer_stays_closed_across_coins_and_a_restart()
    {
        Load();
        var platform = _f.Part<PlatformScenePart>();
        Comes("privacy notice");
        _f.Tap(platform.Gdpr.Notice!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Accept"));
        Comes("consent form");
        _f.Tap(platform.ConsentForm!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Consent"));
        Comes("welcome back");
        _f.Tap(_f.Part<OfflineRewardScenePart>().Panel.Claim!);
        Comes("login bonus");
        _f.Tap(_f.Part<LoginBonusScenePart>().UI._claimBtn!);
        _f.Host.Advance(1.5f);
        // the two cards sit apart and may stand together, the day's gift first
        var daily = _f.Part<DailyGiftScenePart>().Panel.gameObject;
        var offer = _f.Part<IslandWorkScenePart>().Offer.Group;
        Assert.True(_f.Until(() => daily.activeSelf && offer.activeSelf, 2f), $"shown: {Shown()}");
        Assert.Equal("daily gift, character offer", Shown());
        // Shown lists the gift first whatever happened, so the order of opening is read from the
        // panels' own times.
        Assert.True(daily.GetComponent<ModalPanel>()!.OpenedAt < offer.GetComponent<ModalPanel>()!.OpenedAt);

        _f.Tap(_f.Part<IslandWorkScenePart>().Offer.CloseButton);
        // Changing the total gives the offer a fresh occasion to come up, with the player richer
        // than when it was closed.
        TotalCoinObserver.Singleton!.Coin.Value += 1000;
        _f.Host.Advance(1f);
        Assert.False(_f.Part<IslandWorkScenePart>().Offer.Group.activeSelf);
        _f.Restart();
        _f.Host.Advance(1f);
        var welcome = _f.Part<OfflineRewardScenePart>().Panel;
        // The time away may or may not bring this panel again. If it does, it is claimed, so that
        // the offer's absence below is not merely a wait behind it.
        if (welcome.View.gameObject.activeSelf) _f.Tap(welcome.Claim!);
        _f.Host.Advance(1f);
        Assert.False(_f.Part<IslandWorkScenePart>().Offer.Group.activeSelf, $"the closed offer came back; shown: {Shown()}");
    }
}
