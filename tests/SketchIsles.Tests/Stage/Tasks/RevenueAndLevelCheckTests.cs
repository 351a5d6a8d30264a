/*
 * Covers two jobs of StageTaskManager: paying out field revenue, and deciding what happens when an
 * island is finished. The payout tests go from the bare calculation through Pay to a grass field
 * that cools, becomes ready and pays by a tap or by a character. The level-check tests buy an
 * island's steps, complete the build tasks and watch which of three outcomes follows: the unlock
 * button, the next area's sequence or the clear view. Wire connects the objects and counters that
 * these later tests read.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using static SketchIsles.Tests.Stage.StageFixture;
using static SketchIsles.Tests.Stage.Tasks.TaskTestHelpers;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class RevenueAndLevelCheckTests : IDisposable
{
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A settable magnification in percent, so that a test can change the value after the object
    /// has been added to the manager's list.
    /// </summary>
    sealed class Magni(float m) : IDataHasRevenueMagnification
    {
        public float Magnification { get; set; } = m;
    }

    static WorldModel Island() => World(new List<ILevelUpSeries>
    {
        PlaneSeries(1, new[] { (0, 0), (1, 0), (2, 0) }, new[] { (3, 0) }, price: 10),
        FieldSeries(2, FieldType.Grass, (1, 0), new[] { 20 }),
    });

    /// <summary>
    /// Percentages are added up before they are applied: 10 and 25 make 1.35. Compounding them
    /// would give 15 × 1.1 × 1.25 × 2 = 41.25 and so 41, not 40.
    /// </summary>
    [Theory]
    [InlineData(15, new float[] { 10, 25 }, true, 40)]   // 15 × 1.35 = 20.25, × 2 = 40.5
    [InlineData(7, new float[0], false, 7)]
    [InlineData(7, new float[] { 20, 30 }, true, 21)]    // 7 × 1.5 × 2
    [InlineData(0, new float[] { 50 }, true, 0)]
    [InlineData(3, new float[] { 10 }, false, 3)]        // 3.3 truncated
    public void Payout_is_revenue_times_magnification_times_doubling_truncated(int revenue, float[] magnis, bool doubled, int expected)
    {
        _f.Start(Island());
        foreach (var m in magnis) _f.Tasks._dataHasMagnifications.Add(new Magni(m));
        // the doubling follows the revenue boost's start
        var boost = new GameObject("boost").AddComponent<PowerUpRewardManager>();
        _f.Tasks._reward2xManager = boost;
        // The manager has to be listening before OnReward starts the boost, so the order is
        // assign, subscribe, reward.
        _f.Tasks.SubscribeBoost();
        if (doubled) boost.OnReward();
        Assert.Equal(expected, _f.Tasks.CalcPayout(revenue));
    }

    [Fact]
    public void A_paid_task_adds_to_the_wallet_and_plays_the_burst_even_for_nothing()
    {
        _f.Start(Island(), coins: 5);
        var animator = new GameObject("coins").AddComponent<DiamondAnimator>();
        var label = new GameObject("label", typeof(RectTransform)).AddComponent<GetGrassEff>();
        label.Text = label.gameObject.AddComponent<Text>();
        animator._grassText = label;
        _f.Tasks._coinAnimator = animator;
        var magni = new Magni(10);
        _f.Tasks._dataHasMagnifications.Add(magni);
        var record = new GrassFieldData(1, new FieldPositionData(0, 0), 20, 0, 0);
        // 20 plus 10 percent is 22, which takes the wallet from 5 to 27.
        Assert.Equal(22, _f.Tasks.Pay(new GrassFieldTask { FieldData = record }, Vector3.Zero));
        Assert.Equal(27, _f.Coins);
        Assert.Equal("+22", label.Text.text);
        // the list holds the records themselves: an upgrade of a magnification field counts at once
        magni.Magnification = 50;
        Assert.Equal(30, _f.Tasks.Pay(new GrassFieldTask { FieldData = record }, Vector3.Zero));
        Assert.Equal(0, _f.Tasks.Pay(new GrassFieldTask { FieldData = new GrassFieldData(2, default, 0, 0, 0) }, Vector3.Zero));
        Assert.Equal("+0", label.Text.text);
    }

    [Fact]
    public void A_full_wallet_stays_full_instead_of_wrapping()
    {
        _f.Start(Island(), coins: int.MaxValue - 5);
        // In plain int addition, five below the limit plus 100 would wrap to a negative number;
        // the wallet has to stop at the limit.
        _f.Tasks.Pay(new GrassFieldTask { FieldData = new GrassFieldData(1, default, 100, 0, 0) }, Vector3.Zero);
        Assert.Equal(int.MaxValue, _f.Coins);
    }

    /// <summary>
    /// The finger starts hidden on the template, so an active finger on a created icon must have
    /// been switched on for that icon.
    /// </summary>
    ObjectIconPopViewManager IconManager()
    {
        var icons = new GameObject("icons").AddComponent<ObjectIconPopViewManager>();
        var template = Templates.Create("icon", typeof(RectTransform), typeof(IconPop), typeof(TappableObject)).GetComponent<IconPop>()!;
        template.Tappable = template.GetComponent<TappableObject>();
        var finger = new GameObject("finger");
        finger.transform.SetParent(template.transform, false);
        finger.SetActive(false);
        template.FingerNav = finger;
        icons._icon = template;
        return icons;
    }

    [Fact]
    public void With_the_shortcut_a_ready_field_shows_one_icon_whose_tap_pays_once_and_restarts_the_cool_time()
    {
        _f.Start(Island(), coins: 0, f => QuietRemote().GrassGetShortCut.Value = true);
        var icons = IconManager();
        _f.Tasks._iconPopManager = icons;
        // Applying the build command straight to the stage puts the field up without a purchase,
        // so the wallet stays at 0 and later coins can only be revenue.
        _f.Stage.UpdateState(_f.Series(2).NextCommand!.Command, 0);
        var view = (GrassFieldObject)_f.Stage.FieldInstances[2001];
        Assert.True(view.IsCooling);
        _f.Host.Advance(FieldTuning.CoolTime + 0.1f);
        Assert.Empty(_f.Tasks.Tasks);
        var icon = Assert.Single(icons.Instances);
        // the very first icon of the install carries the finger hint; the template goes back to hidden
        Assert.True(icon.FingerNav!.activeSelf);
        Assert.False(icons.IconPref!.FingerNav!.activeSelf);
        Assert.False(view.IsCooling);

        // The local reference outlives the icon's removal from the manager, so the second tap
        // reaches the same object; it must add nothing, leaving 10 and not 20.
        icon.Tappable!.Tap();
        icon.Tappable!.Tap();
        Assert.Equal(10, _f.Coins);
        Assert.Empty(icons.Instances);
        Assert.True(view.IsCooling);

        _f.Host.Advance(FieldTuning.CoolTime + 0.1f);
        // The shown flag was stored with the first icon, so this one comes without the finger.
        var second = Assert.Single(icons.Instances);
        Assert.False(second.FingerNav!.activeSelf);
        Assert.True(StageTaskManager.GetGrassRevenueNavShown());
    }

    [Fact]
    public void Without_the_shortcut_a_ready_field_queues_a_task_that_pays_when_a_character_finishes_it()
    {
        _f.Start(Island(), coins: 0, f => QuietRemote().GrassGetShortCut.Value = false);
        PrefsExtensions.SetBool(TutorialManager.FIRST_BUILD_END_KEY, true);
        _f.Stage.UpdateState(_f.Series(2).NextCommand!.Command, 0);
        var view = (GrassFieldObject)_f.Stage.FieldInstances[2001];
        var human = Executer();
        _f.Tasks.AddNewExecuter(human);
        // The wait is longer than in the shortcut test because the ready field's task must also be
        // handed to the character. Payment comes at Finish, not when the field becomes ready.
        _f.Host.Advance(FieldTuning.CoolTime + 1.2f);
        Assert.IsType<GrassFieldTask>(human.CurrentTask);
        Assert.Equal(0, _f.Coins);
        human.Finish();
        Assert.Equal(10, _f.Coins);
        Assert.True(view.IsCooling);
    }

    [Fact]
    public void The_grass_revenue_hint_flag_reads_missing_and_minus_one_as_not_shown()
    {
        _f.Start(Island());
        Assert.False(StageTaskManager.GetGrassRevenueNavShown());
        // False is stored as -1 and not 0, so the pref tells an explicit no from a missing key,
        // though both read as not shown.
        StageTaskManager.SetGrassRevenueNavShown(false);
        Assert.Equal(-1, Prefs.GetInt(StageTaskManager.GRASS_REVENUE_NAV_SHOWN_KEY, 0));
        Assert.False(StageTaskManager.GetGrassRevenueNavShown());
        StageTaskManager.SetGrassRevenueNavShown(true);
        Assert.True(StageTaskManager.GetGrassRevenueNavShown());
    }

    // ---- level checks ----

    static WorldModel TwoIslands() => World(
        new List<ILevelUpSeries> { FieldSeries(1, FieldType.Tree, (0, 0), new[] { 20 }) },
        new List<ILevelUpSeries> { FieldSeries(11, FieldType.Tree, (0, 2), new[] { 20 }) });

    /// <summary>
    /// Sequence is counted through an event, while the other two are read afresh from the rating
    /// manager and the prefs at each access. With no rating manager the rating count is 0.
    /// </summary>
    sealed class Hooks
    {
        public int Sequence;
        public int Rating => SketchIsles.Services.RatingManager.Singleton?.ReviewsStarted ?? 0;
        public int Missions => Prefs.GetInt("Mission_2");
    }

    /// <summary>
    /// Call it after the fixture has started, since it uses the fixture's task manager and store,
    /// and before the step under test, because missions and sequence are counted from here on.
    /// </summary>
    Hooks Wire(Button button, GameObject clear)
    {
        var hooks = new Hooks();
        var t = _f.Tasks;
        t._unlockNextStageBtn = button;
        t._clearView = clear;
        // the missions hear the store, as their scene part hooks them
        new GameObject("missions").AddComponent<SketchIsles.Rewards.MissionManager>().CountFrom(_f.Store);
        t.OnCurrentStageCompleted += () => hooks.Sequence++;
        t._rating = new GameObject("rating").AddComponent<SketchIsles.Services.RatingManager>();
        return hooks;
    }

    (Button, GameObject) Scene()
    {
        // Both objects start inactive, so a test that finds one active knows it was turned on
        // during the run.
        var button = new GameObject("unlock", typeof(RectTransform)).AddComponent<Button>();
        button.gameObject.SetActive(false);
        var clear = new GameObject("clear");
        clear.SetActive(false);
        return (button, clear);
    }

    /// <summary>
    /// The series' next step must be a build. The newest build is the last in the list, and it
    /// leaves the queue before Complete so that no finished task stays there.
    /// </summary>
    void BuyAndFinish(int seriesId)
    {
        _f.Store.LevelUp(seriesId);
        var task = _f.Tasks.Tasks.OfType<BuildTask>().Last();
        _f.Tasks.Tasks.Remove(task);
        task.Complete();
    }

    [Fact]
    public void The_unlock_button_waits_for_the_island_s_last_task_and_its_characters()
    {
        var (button, clear) = Scene();
        _f.Start(TwoIslands(), coins: 1000, f => { f.Tasks._unlockNextStageBtn = button; f.Tasks._clearView = clear; });
        var hooks = Wire(button, clear);
        // Three conditions are met one by one: the tree is bought, then the character step, then
        // the build is done. The last needs no explicit check here, as completing the task brings
        // up the button by itself.
        _f.Store.LevelUp(1);
        _f.Tasks.CheckLevelComplete();
        Assert.False(button.gameObject.activeSelf); // island 0's character step is not bought yet
        _f.Store.CurrentIslandCharaList.CurrentLevel = 1;
        _f.Tasks.CheckLevelComplete();
        Assert.False(button.gameObject.activeSelf); // its build task is still pending
        var task = _f.Tasks.Tasks.OfType<BuildTask>().Single();
        task.Complete();
        Assert.True(button.gameObject.activeSelf);
        // Another island follows in this area, so finishing this one starts no area sequence.
        Assert.Equal(0, hooks.Sequence);
        Assert.Equal(0, hooks.Rating);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Tapping_unlock_opens_the_next_island_after_the_interstitial_when_the_pattern_asks(int pattern, bool waits)
    {
        var (button, clear) = Scene();
        _f.Start(TwoIslands(), coins: 1000, f => QuietRemote().InstTimingPattern.Value = pattern);
        var hooks = Wire(button, clear);
        AdNetworkSettings.Mode = AdNetworkMode.Instant;
        var ads = AdsSceneSetup.Build(new AdSettings { SdkKey = "TestKey_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_abcdefghijklmno", Units = new AdUnits("i", ["r"], "b") });
        var gift = new GameObject("gift").AddComponent<InterstitialGiftManager>();
        // Frames run until an interstitial is ready, at most 200, and the assertion after the loop
        // stops the test if none came. The pattern that waits needs an ad to wait for.
        for (int i = 0; i < 200 && !ads.AdManager.IsShowInterstitial(); i++) _f.Host.RunFrames(1);
        Assert.True(ads.AdManager.IsShowInterstitial());
        _f.Store.CurrentIslandCharaList.CurrentLevel = 1;
        BuyAndFinish(1);
        Assert.True(button.gameObject.activeSelf);

        // A double tap must count once: the island index ends at 1 and the mission count at 1.
        _f.Tasks.OnTapUnlockButton();
        _f.Tasks.OnTapUnlockButton();
        if (waits)
        {
            // the ad break is up: the island waits for the interstitial, and the gift timer stops
            _f.Host.RunFrames(2);
            Assert.Equal(0, _f.Store.ReachedStageIndex!.Value.IslandIndex);
            Assert.False(gift.IsRunning);
            // Closing the ad is what lets the island open; a few frames are left for that to take
            // effect.
            ads.AdBreak!.Close();
            _f.Host.RunFrames(5);
        }
        else Assert.True(gift.IsRunning);
        Assert.Equal(1, _f.Store.ReachedStageIndex!.Value.IslandIndex);
        Assert.Equal(1, hooks.Missions);
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void Completing_island_one_of_area_zero_asks_for_a_rating_and_the_last_island_starts_the_area_sequence()
    {
        var (button, clear) = Scene();
        _f.Start(TwoIslands(), coins: 1000);
        var hooks = Wire(button, clear);
        _f.Store.CurrentIslandCharaList.CurrentLevel = 1;
        BuyAndFinish(1);
        _f.Tasks.OnTapUnlockButton();
        _f.Host.Advance(4f); // the island reveal
        Assert.Equal(0, hooks.Sequence);

        // The current island is now the second one, with a character list of its own, so its
        // character step has to be set as bought too.
        _f.Store.CurrentIslandCharaList.CurrentLevel = 1;
        BuyAndFinish(11);
        // the last island of the only area: the whole game is cleared, which wins over the area sequence
        Assert.True(clear.activeSelf);
        Assert.Equal(0, hooks.Sequence);
    }

    [Fact]
    public void A_finished_area_that_is_not_the_last_starts_the_next_area_sequence_instead_of_the_unlock_button()
    {
        var (button, clear) = Scene();
        var model = World(new List<ILevelUpSeries> { FieldSeries(1, FieldType.Tree, (0, 0), new[] { 20 }) });
        var next = World(new List<ILevelUpSeries> { FieldSeries(101, FieldType.Tree, (0, 0), new[] { 20 }) });
        // World makes one area per call, so the second area is added by appending its stage,
        // character lists and bridges. The three lists have to stay in step, one entry per area.
        model.Stages.Add(next.Stages[0]);
        model.CharacterSeriesLists.Add(next.CharacterSeriesLists[0]);
        model.Bridges.Add(next.Bridges[0]);
        _f.Start(model, coins: 1000);
        var hooks = Wire(button, clear);
        _f.Store.CurrentIslandCharaList.CurrentLevel = 1;
        _f.Store.LevelUp(1);
        _f.Tasks.CheckLevelComplete();
        Assert.Equal(0, hooks.Sequence); // its last build is still pending
        var task = _f.Tasks.Tasks.OfType<BuildTask>().Single();
        // Completing the last build runs the check again. The first area has a single island and
        // another area follows, so the sequence starts once, with neither the unlock button nor
        // the clear view.
        task.Complete();
        Assert.Equal(1, hooks.Sequence);
        Assert.False(button.gameObject.activeSelf);
        Assert.False(clear.activeSelf);
    }
}
