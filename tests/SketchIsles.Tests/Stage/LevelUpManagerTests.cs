/*
 * Checks LevelUpManager on small worlds built in code, without the real content.
 * StageFixture.Start takes the model, the coins and a callback for hooks that must be in place
 * before the manager starts, such as ad readiness or OnInit handlers. After that a test buys steps
 * through LevelUp or Buy and reads the states, series levels, coins, pending tasks and events.
 * States are snapshots, so a test reads them again after a change, and saved levels have to be in
 * the prefs before Start.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;
using static SketchIsles.Tests.Stage.StageFixture;

namespace SketchIsles.Tests.Stage;

public sealed class LevelUpManagerTests : IDisposable
{
    /// <summary>
    /// A new fixture per test, since xUnit creates the class anew for each one; Dispose releases it
    /// afterwards.
    /// </summary>
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Island 0: ground 1 (two default cells, two for sale), a grass field 2 on (1, 0) that needs the second bought
    // plane, a well 3 on (0, 0) present from the start with two upgrades.
    static WorldModel OneIsland() => World(new List<ILevelUpSeries>
    {
        PlaneSeries(1, new[] { (0, 0), (1, 0) }, new[] { (2, 0), (3, 0) }, price: 10),
        FieldSeries(2, FieldType.Grass, (3, 0), new[] { 50, 60 }, requires: new RequiredLevel(1, 2)),
        FieldSeries(3, FieldType.Well, (0, 0), new[] { 30, 40 }, presentFromStart: true, effect: new LEMulti(5)),
    });

    /// <summary>
    /// The index is the position in the world's flat list, counted from 0, while _f.Series takes
    /// the series id. In OneIsland, State(1) and Series(2) are both the grass. It reads the current
    /// array on each call, so call it again after a purchase.
    /// </summary>
    ViewState State(int flatIndex) => _f.LevelUp.States[flatIndex];

    [Theory]
    [InlineData(10, false, LevelUpEnableType.WithBuy, 1)]
    [InlineData(9, true, LevelUpEnableType.WithAd, 2)]
    [InlineData(9, false, LevelUpEnableType.Cannot, 0)]
    public void The_enable_type_follows_balance_and_ad_readiness(int coins, bool adReady, LevelUpEnableType expected, int enabled)
    {
        // Ad readiness is set in the callback so that the first states already take it into
        // account.
        _f.Start(OneIsland(), coins, f => f.LevelUp.IsRewardedAdReady = () => adReady);
        Assert.Equal(expected, State(0).LevelUpEnable);
        // The grass waits for a plane; the well's upgrade costs 30.
        Assert.Equal(LevelUpEnableType.Cannot, State(1).LevelUpEnable);
        // With 10 coins only the plane is affordable, giving 1. With 9 coins and an ad ready, the
        // plane and the well can both be had by ad, giving 2, while the grass stays blocked by its
        // requirement. Without the ad nothing is left.
        Assert.Equal(enabled, _f.LevelUp.LevelUpEnabledCount);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_zero_and_raises_the_level_with_its_command()
    {
        _f.Start(OneIsland(), coins: 10);
        var heard = new List<ILevelUpCommand>();
        _f.LevelUp.OnLevelUp += heard.Add;
        // LevelUp applies the step at once, and a balance equal to the price is enough: 10 - 10 =
        // 0. The command that is announced carries (2, 0), the first cell for sale.
        _f.LevelUp.LevelUp(State(0));
        Assert.Equal(0, _f.Coins);
        Assert.Equal(1, _f.Series(1).CurrentLevel);
        Assert.Equal(1, LevelUpManager.SumLevel);
        Assert.Equal(1, Prefs.GetInt("SUM_LEVEL"));
        var cmd = Assert.IsType<FieldBuildCommand>(Assert.Single(heard));
        Assert.Equal(new FieldPositionData(2, 0), cmd.Position);
    }

    [Fact]
    public void A_state_shown_before_the_last_purchase_buys_nothing()
    {
        _f.Start(OneIsland(), coins: 100);
        // Keeping this state is the point of the test: after the first purchase it describes a
        // step that is already taken.
        var shown = State(0);
        _f.LevelUp.Buy(shown, compact: false);
        // The 90 coins left would cover the price of 10 again, so it is the outdated state, not
        // the balance, that stops the second purchase.
        _f.LevelUp.Buy(shown, compact: false);
        Assert.Equal(1, _f.Series(1).CurrentLevel);
        Assert.Equal(90, _f.Coins);
    }

    [Fact]
    public void A_step_paid_by_an_ad_costs_no_coins_and_waits_for_the_reward()
    {
        Action? reward = null;
        _f.Start(OneIsland(), coins: 5, f =>
        {
            f.LevelUp.IsRewardedAdReady = () => true;
            // The hook stores the reward callback instead of running it, which lets the test look
            // at the time between showing the ad and earning the reward.
            f.LevelUp.ShowRewardedAd = a => reward = a;
        });
        var state = State(0);
        Assert.Equal(LevelUpEnableType.WithAd, state.LevelUpEnable);
        _f.LevelUp.Buy(state, compact: false);
        // Showing the ad alone changes nothing; the level moves only when the callback runs.
        Assert.Equal(0, _f.Series(1).CurrentLevel);
        reward!();
        Assert.Equal(5, _f.Coins);
        Assert.Equal(1, _f.Series(1).CurrentLevel);
    }

    [Fact]
    public void A_missing_requirement_shows_its_missing_level_and_blocks_the_step()
    {
        // With 1000 coins the balance cannot be what blocks the grass, so Cannot comes from the
        // requirement alone: series 1 stands at level 0 and level 2 is asked for.
        _f.Start(OneIsland(), coins: 1000);
        var grass = State(1);
        var nc = Assert.IsType<CompleteState.NotComplete>(grass.CompleteState);
        Assert.Equal(2, Assert.Single(nc.Required).Level);
        Assert.Equal(LevelUpEnableType.Cannot, grass.LevelUpEnable);
        Assert.Equal(2, Assert.Single(_f.LevelUp.GetRemainingRequire(_f.Series(2))).Level);

        // State(0) is read anew for each purchase because a used state buys nothing. Two steps
        // bring series 1 to level 2, which clears the requirement.
        _f.LevelUp.Buy(State(0), compact: false);
        _f.LevelUp.Buy(State(0), compact: false);
        Assert.Empty(((CompleteState.NotComplete)State(1).CompleteState).Required);
        Assert.Equal(LevelUpEnableType.WithBuy, State(1).LevelUpEnable);
        Assert.Empty(_f.LevelUp.GetRemainingRequire(_f.Series(2)));
    }

    [Fact]
    public void A_requirement_on_an_unknown_series_is_skipped_with_one_log_line()
    {
        // No series in this world has the id 99. Such a requirement is dropped instead of blocking
        // the step for good, so 50 coins buy it.
        var grass = FieldSeries(2, FieldType.Grass, (0, 0), new[] { 50 }, requires: new RequiredLevel(99, 1));
        _f.Start(World(new List<ILevelUpSeries> { grass }), coins: 50);
        Assert.Equal(LevelUpEnableType.WithBuy, State(0).LevelUpEnable);
        Assert.Contains(_f.Logged, l => l.Contains("unknown series 99"));
    }

    [Fact]
    public void A_step_whose_task_runs_shows_its_progress_and_cannot_be_bought()
    {
        _f.Start(OneIsland(), coins: 1000);
        _f.LevelUp.Buy(State(0), compact: false);
        _f.LevelUp.Buy(State(0), compact: false);
        _f.LevelUp.Buy(State(1), compact: false); // builds grass: its upgrade shares the id and waits for the task
        // Pending tasks are keyed by command id; 2001 belongs to series 2, just as 5001 belongs to
        // series 5.
        var task = _f.LevelUp.PendingTasks[2001];
        _f.LevelUp.UpdateLevelUpItemListView();
        var grass = State(1);
        // The task is pending but has no start time set by the test yet, so its progress reads 0.
        Assert.Equal(0f, Assert.IsType<ProgressingState.Progressing>(grass.ProgressingState).CompleteRate);
        Assert.Equal(LevelUpEnableType.Cannot, grass.LevelUpEnable);

        // Setting StartTime by hand puts the task to work. A quarter of its duration later the
        // rate should be about 0.25, and the range of 0.2 to 0.3 leaves room for whole frames.
        task.StartTime = Time.time;
        _f.Host.Advance(task.TaskDuration / 4);
        _f.LevelUp.UpdateLevelUpItemListView();
        var rate = ((ProgressingState.Progressing)State(1).ProgressingState).CompleteRate;
        Assert.InRange(rate, 0.2f, 0.3f);

        // Completing the task frees the step again, and the remaining coins cover the grass's
        // second price of 60.
        task.Complete();
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.IsType<ProgressingState.NotProgressing>(State(1).ProgressingState);
        Assert.Equal(LevelUpEnableType.WithBuy, State(1).LevelUpEnable);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "1")]
    [InlineData(9, true, "9")]
    [InlineData(10, true, "9+")]
    public void The_badge_shows_the_number_of_buyable_steps(int buyable, bool shown, string text)
    {
        var series = new List<ILevelUpSeries>();
        // The first steps cost 1 and the others 1000, so with 5 coins exactly the cheap ones
        // count. Each step is judged against the whole balance: ten steps at 1 coin give 10, not
        // 5.
        for (var i = 0; i < 12; i++) series.Add(FieldSeries(10 + i, FieldType.Tree, (i, 0), new[] { i < buyable ? 1 : 1000 }));
        _f.Start(World(series), coins: 5, f =>
        {
            // The badge object has to exist before the start, because the first build of the
            // states already switches it on or off.
            f.LevelUp._badge = new GameObject("badge");
        });
        Assert.Equal(buyable, _f.LevelUp.LevelUpEnabledCount);
        Assert.Equal(shown, _f.LevelUp._badge!.activeSelf);
        // Up to 9 the number is shown as it is, 10 becomes "9+", and 0 gives an empty text to go
        // with the hidden badge.
        Assert.Equal(text, LevelUpManager.BadgeText(buyable));
    }

    [Fact]
    public void Effect_texts_follow_the_latest_command_or_else_the_next()
    {
        _f.Start(OneIsland(), coins: 0);
        // A plane step earns nothing and so has no effect text. A fixed revenue prints as a plain
        // number, shortened from 12345 to "+12.3k", and a multiplier of 5 as "+5%".
        Assert.IsType<EffectState.NoEffect>(State(0).EffectDescription);
        Assert.Equal("+10", Assert.IsType<EffectState.HasEffect>(State(1).EffectDescription).Description);
        Assert.Equal("+5%", Assert.IsType<EffectState.HasEffect>(State(2).EffectDescription).Description);
        Assert.Equal("+12.3k", LevelUpManager.GetEffectString(new FieldUpgradeCommand { Effect = new LESolo(12345) }));
        Assert.Equal("", LevelUpManager.GetEffectString(new CharacterCreateCommand()));
    }

    [Theory]
    [InlineData(25, 27)]
    [InlineData(10, 11)]
    [InlineData(0, 0)]
    public void The_view_change_command_raises_revenue_by_a_tenth_truncated(int revenue, int expected)
    {
        var s = FieldSeries(5, FieldType.Tree, (0, 0), new[] { 1 }, presentFromStart: false, effect: new LESolo(revenue));
        // The level is set by hand so that the series has a field command to derive the change
        // from. A revenue of 25 gives 27.5, cut to 27; 10 gives 11, and 0 stays 0.
        s.CurrentLevel = 1;
        var cmd = LevelUpManager.CreateFieldUpdateCommand(s);
        Assert.Equal(5001, cmd.Id);
        Assert.Equal(expected, Assert.IsType<LESolo>(cmd.Effect).Revenue);
    }

    [Fact]
    public void The_view_change_command_keeps_a_percentage_and_is_empty_without_a_field_command()
    {
        var well = FieldSeries(3, FieldType.Well, (0, 0), new[] { 1 }, presentFromStart: true, effect: new LEMulti(7));
        // Only a fixed revenue is raised; the multiplier of 7 passes through unchanged.
        Assert.Equal(7, Assert.IsType<LEMulti>(LevelUpManager.CreateFieldUpdateCommand(well).Effect).Magnification);
        // A series without commands yields an empty command, not null, so callers can read Id 0
        // and a null Effect.
        var empty = LevelUpManager.CreateFieldUpdateCommand(new LevelUpSeries());
        Assert.Equal(0, empty.Id);
        Assert.Null(empty.Effect);
    }

    [Fact]
    public void The_view_change_is_offered_for_completed_fields_but_never_the_first_series_and_only_once()
    {
        var ground = PlaneSeries(1, new[] { (0, 0) }, Array.Empty<(int, int)>());
        var done = FieldSeries(2, FieldType.Tree, (0, 0), new[] { 5 });
        // The saved level must be written before Start. Series 2 has a single price, so level 1
        // completes it, while series 3 stays at level 0 and is still open.
        Prefs.SetInt("level_series_2", 1);
        var open = FieldSeries(3, FieldType.Tree, (1, 0), new[] { 5 });
        Action? reward = null;
        _f.Start(World(new List<ILevelUpSeries> { ground, done, open }), coins: 0, f => f.LevelUp.ShowRewardedAd = a => reward = a);
        // Index 0 is the ground: it has nothing left to sell, yet it is refused for being the
        // first series.
        Assert.False(_f.LevelUp.IsVisibleChangeView(0));
        Assert.True(_f.LevelUp.IsVisibleChangeView(1));
        Assert.False(_f.LevelUp.IsVisibleChangeView(2));

        var changes = new List<ILevelUpCommand>();
        _f.LevelUp.OnChangeFieldView += changes.Add;
        _f.LevelUp.ChangeView(State(1));
        // The second call, made before the list is refreshed, must not announce the change again.
        _f.LevelUp.ChangeView(State(1));
        Assert.Single(changes);
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.False(_f.LevelUp.IsVisibleChangeView(1));
    }

    [Fact]
    public void Start_announces_bridges_of_open_islands_then_the_applied_commands_per_open_island()
    {
        var model = World(
            new List<ILevelUpSeries> { PlaneSeries(1, new[] { (0, 0), (3, 0) }, Array.Empty<(int, int)>()) },
            new List<ILevelUpSeries> { PlaneSeries(2, new[] { (6, 0) }, Array.Empty<(int, int)>()) });
        // The bridge runs from (3, 0) on the first island to (6, 0) on the second and is filed
        // under StageIndex 1, the island it opens with.
        model.Bridges[0].StageBridges.Add(new BridgeDatasWithLevel
        {
            StageIndex = 1,
            Datas = { new BridgeData(new FieldPositionData(3, 0), new FieldPositionData(6, 0)) },
        });
        var order = new List<string>();
        List<List<ILevelUpCommand>>? init = null;
        _f.Start(model, 0, f =>
        {
            // Both events fire during Start, so the handlers have to be attached in the callback;
            // attached later they would hear nothing.
            f.LevelUp.OnBridgeCreate += _ => order.Add("bridge");
            f.LevelUp.OnInit += l => { order.Add("init"); init = l; };
        });
        // Island 1 is not open yet: no bridge, one list.
        Assert.Equal(new[] { "init" }, order);
        // The one open island contributes one list, with a command for each of its two default
        // cells.
        Assert.Equal(2, Assert.Single(init!).Count);
    }

    [Fact]
    public void Unlocking_the_next_island_announces_its_bridges_and_its_commands()
    {
        var model = World(
            new List<ILevelUpSeries> { PlaneSeries(1, new[] { (0, 0), (3, 0) }, Array.Empty<(int, int)>()) },
            new List<ILevelUpSeries> { PlaneSeries(2, new[] { (6, 0), (7, 0) }, Array.Empty<(int, int)>()) });
        model.Bridges[0].StageBridges.Add(new BridgeDatasWithLevel
        {
            StageIndex = 1,
            Datas = { new BridgeData(new FieldPositionData(3, 0), new FieldPositionData(6, 0)) },
        });
        // Start runs before the handlers are attached, so what they collect comes from unlocking
        // alone.
        _f.Start(model);
        var bridges = new List<BridgeData>();
        List<ILevelUpCommand>? unlocked = null;
        _f.LevelUp.OnBridgeCreate += bridges.Add;
        _f.LevelUp.OnUnlockNextStage += l => unlocked = l;
        _f.LevelUp.UnlockNextIsland();
        Assert.Single(bridges);
        // The second island has two default cells, (6, 0) and (7, 0), hence two commands, both
        // marked with StageIndex 1.
        Assert.Equal(2, unlocked!.Count);
        Assert.Equal(1, _f.Store.CurrentStageIndex!.Value.IslandIndex);
        Assert.All(unlocked, c => Assert.Equal(1, ((FieldBuildCommand)c).StageIndex));

        // There is no third island: nothing more is announced.
        _f.LevelUp.UnlockNextIsland();
        Assert.Single(bridges);
    }

    [Fact]
    public void After_a_restart_an_upgraded_field_view_comes_back_as_an_appended_command()
    {
        var prefs = new MemoryPrefs();
        // These two entries stand for an earlier session: series 2 bought to level 1, and its view
        // already changed.
        prefs.SetInt("level_series_2", 1);
        prefs.SetInt("field_changed_series_2", 1);
        using var f = new StageFixture(prefs);
        List<List<ILevelUpCommand>>? init = null;
        f.Start(World(new List<ILevelUpSeries>
        {
            PlaneSeries(1, new[] { (0, 0) }, Array.Empty<(int, int)>()),
            FieldSeries(2, FieldType.Tree, (0, 0), new[] { 5 }, effect: new LESolo(40)),
        }), 0, x => x.LevelUp.OnInit += l => init = l);
        var list = Assert.Single(init!);
        // One command for the ground cell, one for the tree, and the view change appended last.
        // Its revenue is the tree's 40 raised by a tenth, 44.
        Assert.Equal(3, list.Count);
        var change = Assert.IsType<FieldUpgradeCommand>(list[2]);
        Assert.Equal(44, ((LESolo)change.Effect!).Revenue);
    }

    [Fact]
    public void More_series_than_the_flat_capacity_are_left_out_with_one_log_line()
    {
        var series = new List<ILevelUpSeries>();
        for (var i = 0; i < LevelUpManager.Capacity + 5; i++) series.Add(FieldSeries(10 + i, FieldType.Tree, (i, 0), new[] { 1 }));
        _f.Start(World(series), coins: 1);
        Assert.Equal(LevelUpManager.Capacity, _f.LevelUp.States.Length);
        // The coin change rebuilds the states a second time, which shows that the line about
        // left-out series is logged once and not on each rebuild.
        _f.Coins = 2;
        Assert.Single(_f.Logged, l => l.Contains("more than 200 series"));
    }

    [Fact]
    public void Every_coin_change_rebuilds_the_states()
    {
        _f.Start(OneIsland(), coins: 0);
        var updates = 0;
        // Attached after Start, so the first build is not counted and one coin change must give
        // exactly one update.
        _f.LevelUp.OnUpdateView += () => updates++;
        Assert.Equal(LevelUpEnableType.Cannot, State(0).LevelUpEnable);
        _f.Coins = 10;
        Assert.Equal(1, updates);
        Assert.Equal(LevelUpEnableType.WithBuy, State(0).LevelUpEnable);
    }

    [Fact]
    public void The_compact_view_shows_the_asked_series_and_an_ad_purchase_from_it_closes_it()
    {
        Action? reward = null;
        _f.Start(OneIsland(), coins: 0, f =>
        {
            f.LevelUp._comactViewGroup = new GameObject("compact group");
            f.LevelUp.IsRewardedAdReady = () => true;
            f.LevelUp.ShowRewardedAd = a => reward = a;
        });
        Assert.False(_f.LevelUp._comactViewGroup!.activeSelf);
        // The argument is a series id, not a flat index. An id that matches no series, such as 99
        // below, leaves the open view as it is.
        _f.LevelUp.ShowCompactLevelUpView(2);
        Assert.True(_f.LevelUp._comactViewGroup.activeSelf);
        _f.LevelUp.ShowCompactLevelUpView(99);
        Assert.True(_f.LevelUp._comactViewGroup.activeSelf);

        // State(2) is the well, series 3, whose 30 coins are out of reach at 0, so it is paid by
        // an ad. The view stays open until the reward arrives, then closes.
        _f.LevelUp.Buy(State(2), compact: true);
        Assert.True(_f.LevelUp._comactViewGroup.activeSelf);
        reward!();
        Assert.False(_f.LevelUp._comactViewGroup.activeSelf);
        Assert.Equal(1, _f.Series(3).CurrentLevel);
    }

    [Fact]
    public void While_a_bought_step_works_the_list_refreshes_its_progress_without_coin_changes()
    {
        _f.Start(OneIsland(), coins: 1000);
        _f.LevelUp.Buy(State(0), compact: false);
        var task = _f.LevelUp.PendingTasks.Values.Single();
        // A pending task makes progress only once it has a start time, so the test sets it before
        // counting updates.
        task.StartTime = Time.time;
        var updates = 0;
        _f.LevelUp.OnUpdateView += () => updates++;
        _f.Host.Advance(1f);
        // Three to seven updates in one second mean a refresh on a timer of its own, not on each
        // frame; the coins do not change here.
        Assert.InRange(updates, 3, 7);
        task.Complete();
        _f.Host.Advance(1f);
        // One second passes after completion so that a last refresh can still happen; from then on
        // the count must stand still.
        var settled = updates;
        _f.Host.Advance(1f);
        Assert.Equal(settled, updates);
    }
}
