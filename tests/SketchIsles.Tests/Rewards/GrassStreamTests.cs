/*
 * Runs the drifting grass bundles in a bonus scene and checks when they spawn, how long they last,
 * what they pay and when the tap hint appears. A test gets its scene from Make, or from _b, which
 * builds a default one on first use, and calls Load before it touches Stream or Remote. Most tests
 * place a bundle with Generate instead of waiting for a spawn, then tap it or its icon. From there
 * the payment comes at once when GrassGetShortCut is on, or after a character has pulled the
 * bundle in when it is off.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Tests.Rewards;

public sealed class GrassStreamTests : IDisposable
{
    /// <summary>
    /// Null until Make or _b has run, so Dispose has nothing to release for a test that failed
    /// before building its scene.
    /// </summary>
    BonusSceneFixture? _fixture;

    /// <summary>
    /// Stores what it builds, so that _b, Stream and Dispose work on the same scene. A test that
    /// needs its own settings must call this before it touches _b, since a later call would replace
    /// the fixture already in use.
    /// </summary>
    BonusSceneFixture Make(float frameStep = 1f / 60f, Action<IPrefs>? prepare = null) =>
        _fixture = new BonusSceneFixture(frameStep: frameStep, prepare: prepare);

    BonusSceneFixture _b => _fixture ??= Make();

    public void Dispose() => _fixture?.Dispose();

    GrassStreamManager Stream => _b.Grass.Manager;

    static RemoteConfigDataStore Remote => RemoteConfigDataStore.Instance!;

    [Fact]
    public void The_first_bundle_comes_after_a_second_and_then_every_grass_span()
    {
        // Frames of 0.1 s cover the 50 seconds in about 500 steps, where the default of 1/60 s
        // would take about 3000.
        var b = Make(frameStep: 0.1f);
        b.Load(1);
        var spawned = new List<float>();
        var stream = b.Grass.Manager;
        int seen = 0;
        float start = Time.unscaledTime;
        while (Time.unscaledTime - start < 50f)
        {
            // a new span read by the remote configuration applies from the next spawn on
            if (spawned.Count == 2) Remote.GrassSpan.Value = 10;
            b.Host.RunFrames(1);
            // A count above that of the previous frame marks a spawn. seen follows the count
            // downwards too, so a bundle that leaves the stream in between does not hide the next
            // arrival.
            if (stream.Datas.Count > seen) spawned.Add(Time.unscaledTime - start);
            seen = stream.Datas.Count;
        }
        // The gaps are 23 s each. The span of 10 set after the second spawn does not shorten the
        // wait already running, or the third would come at 34 instead of 47. Rounding absorbs the
        // frame step.
        Assert.Equal(new[] { 1f, 24f, 47f }, spawned.Take(3).Select(t => MathF.Round(t)));
        Assert.True(spawned.Count < 5);
    }

    [Fact]
    public void An_untapped_bundle_sinks_away_after_forty_seconds_with_its_icon()
    {
        _b.Load();
        var d = Stream.Generate(0, 1)!;
        // The two arguments of Generate index PositionCycle: the first gives the start, the second
        // the goal.
        Assert.Equal(Stream.PositionCycle[0], d.Start);
        Assert.Equal(Stream.PositionCycle[1], d.Goal);
        // 39.5 s here and 1 s more below bracket the forty-second life.
        _b.Host.Advance(39.5f);
        Assert.Contains(d, Stream.Datas);
        Assert.NotNull(_b.Grass.Icons.IconOf(d.Target));
        _b.Host.Advance(1f);
        Assert.DoesNotContain(d, Stream.Datas);
        // The target converts to false once its object is gone, yet the reference can still be
        // handed to IconOf, which then finds no icon.
        Assert.False(d.Target);
        Assert.Null(_b.Grass.Icons.IconOf(d.Target));
    }

    /// <summary>
    /// Pattern 1 pays 50 whatever the level. Pattern 2 multiplies, 50 × 12 = 600, and has no
    /// minimum, so a summed level of 0 pays 0.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 50)]
    [InlineData(2, 12, 600)]
    [InlineData(2, 0, 0)]
    public void A_bundle_pays_fifty_times_the_summed_level_or_plain_fifty(int pattern, int sumLevel, int revenue)
    {
        _b.Load();
        Remote.GrassAmountPattern.Value = pattern;
        LevelUpManager.SumLevel = sumLevel;
        Assert.Equal(revenue, Stream.CalcRevenue());
    }

    [Fact]
    public void With_the_shortcut_a_tap_pays_at_once_counts_the_mission_and_the_bundle_goes()
    {
        _b.Load();
        // Level 12 leads to the 600 used below (50 × 12), so this test relies on the summed-level
        // pattern being in force without setting it.
        LevelUpManager.SumLevel = 12;
        int missions = _b.MissionCount(MissionType.StreamingGrassGetting);
        Remote.Vibration.Value = true;
        int haptics = PlatformHaptics.Impacts;
        var d = Stream.Generate(0, 1)!;
        // Puts the bundle halfway through its forty seconds; the two frames let the scene follow
        // before the tap.
        d.CurrentTime = 20f;
        _b.Host.RunFrames(2);
        int coins = _b.F.Coins;
        // Asked from the task manager before the tap, so whatever CalcPayout makes of the 600 is
        // part of the expected amount.
        int payout = _b.F.Part<WorldScenePart>().Tasks.CalcPayout(600);
        var icon = _b.Grass.Icons.IconOf(d.Target)!;
        _b.F.Tap(icon);
        Assert.Equal(coins + payout, _b.F.Coins);
        Assert.Equal(payout, _b.EarnedFrom(CoinSource.Grass));
        Assert.Equal(missions + 1, _b.MissionCount(MissionType.StreamingGrassGetting));
        Assert.Equal(haptics + 1, PlatformHaptics.Impacts);
        _b.Host.RunFrames(2);
        Assert.False(d.Target);
        Assert.DoesNotContain(d, Stream.Datas);
        // the burst flies from the bundle and the label shows the amount
        var label = _b.F.Part<IslandWorkScenePart>().CoinAnimator._grassText!;
        Assert.Equal("+" + AmountFormatter.LargeAmountString(payout, false), label.Text!.text);
    }

    [Fact]
    public void Tapping_the_bundle_and_then_its_icon_takes_it_once()
    {
        _b.Load();
        var tasks = new List<IRevenueTask>();
        // Assigning the list's Add in place of the scene's handler means no task is carried out:
        // the test can count what is handed over, and the bundle stays held.
        Stream.OnReadyTask = tasks.Add;
        Remote.Vibration.Value = true;
        int haptics = PlatformHaptics.Impacts;
        var d = Stream.Generate(2, 0)!;
        var icon = _b.Grass.Icons.IconOf(d.Target)!;
        // Bundle and icon are two ways to the same take. The second and third taps must find the
        // bundle held and add neither a task nor a haptic.
        d.Target.GetComponent<TappableObject>()!.Tap();
        icon.Tappable!.Tap();
        d.Target.GetComponent<TappableObject>()!.Tap();
        Assert.Single(tasks);
        Assert.Equal(haptics + 1, PlatformHaptics.Impacts);
        Assert.True(d.IsHeld);
        // a held bundle drifts on to its goal and waits there
        _b.Host.Advance(45f);
        // 45 s is past the forty at which an untapped bundle would be gone.
        Assert.Contains(d, Stream.Datas);
        Assert.Equal(d.Goal, d.Target.position);
    }

    [Fact]
    public void Without_the_shortcut_a_character_pulls_the_bundle_in_and_the_task_pays_when_the_pull_ends()
    {
        var b = Make();
        b.Load();
        // Must be off before the tap, which otherwise pays at once as in the shortcut test.
        Remote.GrassGetShortCut.Value = false;
        // Level 4 makes the bundle worth 50 × 4 = 200, the amount checked after the pull.
        LevelUpManager.SumLevel = 4;
        int missions = b.MissionCount(MissionType.StreamingGrassGetting);
        var stream = b.Grass.Manager;
        var d = stream.Generate(0, 1)!;
        d.CurrentTime = 20f;
        b.Host.RunFrames(2);
        int coins = b.F.Coins;
        b.F.Tap(b.Grass.Icons.IconOf(d.Target)!);
        Assert.True(d.IsHeld);
        Assert.Equal(coins, b.F.Coins);
        var task = b.F.Part<WorldScenePart>().Tasks.Tasks.OfType<GrassFishingTask>().Single();
        Assert.Same(d, task.ObjectData);

        // a character takes it, walks to the edge, and its line takes the bundle out of the stream
        Assert.True(b.F.Until(() => !stream.Datas.Contains(d), 60f), "nobody came to pull the bundle in");
        // The active rod identifies the character doing the pull. It has to be picked out now,
        // because the rod is inactive again once the task has paid.
        var fisher = b.Host.FindAll<Human>().Single(h => h._fishingRod != null && h._fishingRod.gameObject.activeSelf);
        Assert.True(task.TaskDuration > 0f);
        Assert.Equal(coins, b.F.Coins);

        // The duration of the pull bounds the wait, with two seconds to spare.
        Assert.True(b.F.Until(() => b.F.Coins != coins, task.TaskDuration + 2f), "the pull never paid");
        Assert.Equal(b.F.Part<WorldScenePart>().Tasks.CalcPayout(200), b.EarnedFrom(CoinSource.Grass));
        Assert.Equal(missions + 1, b.MissionCount(MissionType.StreamingGrassGetting));
        b.Host.RunFrames(1);
        Assert.False(d.Target);
        Assert.False(fisher._fishingRod!.gameObject.activeSelf);
    }

    [Fact]
    public void The_tap_hint_shows_over_one_bundle_once_per_installation_after_the_first_trip()
    {
        var b = Make(prepare: p =>
        {
            // All three keys of the boat's first trip are stored before loading, so no hint of the
            // boat holds back the one for the bundle.
            foreach (var key in new[] { "FirstTravelEnd", "FirstTravelCompEnd", "FirstTravelSkipEnd" }) p.SetInt(key, 1);
        });
        b.Load();
        var first = b.Grass.Manager.Generate(0, 1)!;
        var second = b.Grass.Manager.Generate(1, 1)!;
        Assert.True(b.Grass.Icons.IconOf(first.Target)!.FingerNav!.activeSelf);
        Assert.False(b.Grass.Icons.IconOf(second.Target)!.FingerNav!.activeSelf);
        Assert.False(b.Grass.Icons.IconPref!.FingerNav!.activeSelf);
        Assert.True(GrassStreamManager.GetNavigationShown());
        // The restart keeps the stored flag, so even the first bundle of the new session comes
        // without the finger.
        b.F.Restart();
        var later = b.Grass.Manager.Generate(0, 1)!;
        Assert.False(b.Grass.Icons.IconOf(later.Target)!.FingerNav!.activeSelf);
    }

    /// <summary>
    /// A completed boat needs its first collection done, a travelling one its first skip offered,
    /// an idle one neither. In the second row the skip was offered but nothing collected, and as
    /// the boat is completed the hint stays away.
    /// </summary>
    [Theory]
    // boat, first collection done, first skip offered, hint
    [InlineData("idle", false, false, true)]
    [InlineData("completed", false, true, false)]
    [InlineData("completed", true, false, true)]
    [InlineData("traveling", true, false, false)]
    [InlineData("traveling", false, true, true)]
    [InlineData("traveling", true, true, true)]
    public void Only_a_boat_waiting_for_its_own_first_hint_holds_the_tap_hint_back(string boat, bool collected, bool skipOffered, bool hint)
    {
        var b = Make(prepare: p =>
        {
            TravelBoatManager.EndFirstTravel();
            // A trip that ended a minute ago loads as completed, one with an hour left as
            // traveling; for idle no trip is stored.
            if (boat != "idle") StoredTrip.Store(charaId: 4, left: boat == "completed" ? TimeSpan.FromMinutes(-1) : TimeSpan.FromHours(1));
        });
        b.Load();
        Assert.Equal(boat, TravelBoatManager.Singleton!.State.ToString().ToLowerInvariant());
        // the boat's own first hints, as they stand when the bundle comes
        foreach (var (key, done) in new[] { (TravelBoatManager.FIRST_TRAVEL_COMP_END_KEY, collected), (TravelBoatManager.FIRST_TRAVEL_SKIP_END_KEY, skipOffered) })
            if (done) b.F.Prefs.SetInt(key, 1);
            else b.F.Prefs.DeleteKey(key);
        var d = b.Grass.Manager.Generate(0, 1)!;
        Assert.Equal(hint, b.Grass.Icons.IconOf(d.Target)!.FingerNav!.activeSelf);
        // The flag is set only when the finger was really shown, so a hint held back is not used
        // up.
        Assert.Equal(hint, GrassStreamManager.GetNavigationShown());
    }

    [Fact]
    public void Before_any_trip_of_the_travel_boat_no_hint_is_shown()
    {
        _b.Load();
        var d = Stream.Generate(0, 1)!;
        Assert.False(_b.Grass.Icons.IconOf(d.Target)!.FingerNav!.activeSelf);
        Assert.False(GrassStreamManager.GetNavigationShown());
    }
}
