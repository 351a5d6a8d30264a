/*
 * Checks missions inside the whole game scene, where the counters are raised by real play and not
 * by direct calls. The first test acts as the player: it draws a character, buys a field through
 * its marker, then opens the mission list and claims a reward. The second lets the automatic
 * player run headless and compares the stored counters and claimed levels with its report. Both
 * read progress from the prefs under the mission keys, so the prefs object is what ties the game,
 * the list and the checks together.
 */
using System.Numerics;
using SketchIsles.Autoplay;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>Missions counted from the game's own events, and the list used from the heads-up display.</summary>
public sealed class MissionSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new GameSceneFixture(new MemoryPrefs(), frameStep: 1f / 30f);

    public void Dispose() => _f.Dispose();

    MissionsScenePart Part => _f.Part<MissionsScenePart>();

    [Fact]
    public void The_free_first_character_and_a_bought_field_count_and_the_list_claims_them()
    {
        _f.Load();
        Assert.Equal(5, Part.Manager.Missions.Count);
        Assert.Same(Part.Manager, MissionManager.Singleton);
        var create = _f.Part<CharactersScenePart>().Parts.CreatePanel;
        Assert.True(create.DrawPanelGroup.activeSelf);
        _f.Draw(create);
        // every drawn character counts, the free first one too
        Assert.True(_f.Until(() => _f.Prefs.GetInt("Mission_1") == 1, 3f));
        // The first rung asks for two characters, so the free one makes it half done.
        Assert.Equal("1/2", Part.View._listItems[1]._progressText!.text);

        _f.Host.Advance(0.5f);
        var markers = _f.Host.Find<NextUpgradeFieldMarkerManager>(includeInactive: true)!;
        // The cheapest active marker within the wallet's coins is taken, so that the purchase
        // below can go through.
        var marker = markers.Markers.Where(m => m.Marker.gameObject.activeInHierarchy && m.Price <= _f.Coins).OrderBy(m => m.Price).First().Marker;
        // The tap goes to a point 4 units above the marker's position, projected onto the screen.
        var sp = Camera.main!.WorldToScreenPoint(marker.transform.position + new Vector3(0, 4, 0));
        _f.Tap(new Vector2(sp.X, sp.Y));
        var levelUp = _f.Part<WorldScenePart>().LevelUp;
        _f.Tap(levelUp._compactLevelUpView!._buyButton!);
        var tasks = _f.Part<WorldScenePart>().Tasks;
        // The build may still wait in the queue or already be with an executer, so both are
        // searched, and exactly one must turn up.
        var build = Assert.Single(tasks.Tasks.Concat(tasks.Executers.Select(e => e.CurrentTask)).OfType<BuildTask>());
        var kind = ((FieldBuildCommand)build.Command).Type;
        Assert.Equal(1, _f.Prefs.GetInt(MissionManager.GetCountKey(MissionType.Build, kind)));
        // Mission 0 counts ground fields alone; a field of another type raises its own counter and
        // leaves this row at 0/5.
        Assert.Equal(kind == FieldType.Plane ? "1/5" : "0/5", Part.View._listItems[0]._progressText!.text);
        Assert.False(Part.Badge.activeSelf);

        // the player has drawn one more by now: the list lights up and pays through the wallet
        Part.Manager.AddCount(MissionType.CharacterMaking, 1);
        Assert.Equal(("1", true), (Part.BadgeText.text, Part.Badge.activeInHierarchy));
        int before = _f.Coins;
        _f.Tap(Part.OpenButton);
        Assert.True(Part.Sheet.Root.activeInHierarchy);
        var row = Part.View._listItems[1];
        _f.Tap(row._completeBtn!);
        // The first rung pays 1000. The count of 2 is kept, so the second rung, which asks for 4,
        // starts at 2/4.
        Assert.Equal(before + 1000, _f.Coins);
        Assert.Equal(("Draw 4 characters", "2/4"), (row._description!.text, row._progressText!.text));
        Assert.False(Part.Badge.activeSelf);
        _f.Tap(Part.Sheet.CloseButton);
        Assert.False(Part.Sheet.Root.activeInHierarchy);
    }

    [Fact]
    public void The_automatic_player_claims_missions_and_buys_animals_and_its_report_counts_the_mission_coins()
    {
        var prefs = new MemoryPrefs();
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 700, Seed = 2 }, prefs);
        // the counters follow the game: every character (the free first one too), every island opened
        Assert.Equal(report.Characters, prefs.GetInt("Mission_1"));
        // an island opened inside its area counts; sailing on to the next area is no island unlock
        int unlocks = report.Islands.Zip(report.Islands.Skip(1)).Count(p => p.First.Area == p.Second.Area);
        Assert.True(unlocks > 0, "the bot opened no island");
        Assert.Equal(unlocks, prefs.GetInt("Mission_2"));
        Assert.True(prefs.GetInt("Mission_0_0") > 0);
        // The stored level is the number of rungs already claimed, so the amounts of that many
        // first rungs must add up to the reported mission coins. Level 2 of mission 0 stands for
        // 500 + 1000 = 1500.
        long claimed = MissionGenerator.StandardMissions().Sum(m => m.Levels.Take(prefs.GetInt(MissionManager.GetMissionLevelKey(m.Id))).Sum(l => (long)l.Amount));
        Assert.True(claimed > 0, "the bot claimed nothing");
        Assert.Equal(claimed, report.CoinsBySource.GetValueOrDefault(CoinSource.Missions));
        Assert.True(prefs.HasKey("0_rabbit_animal_bought"), "the bot did not take the free animal");
    }
}
