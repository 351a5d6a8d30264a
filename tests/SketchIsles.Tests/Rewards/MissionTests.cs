/*
 * Tests the mission system without the game around it: the stored counters, the ladders of goals
 * and the list with its badge. A test first writes any starting counts and levels into _prefs,
 * then calls Build, which wires a wallet, a manager, a generator and the view together and runs
 * two frames so that the rows exist. From then on AddCount raises a counter, the manager's events
 * redraw the rows and the badge, and a press on a row's button pays the wallet and moves the
 * stored level on. Key names and ladder figures are pinned as literals, because saved games depend
 * on the keys and players see the figures.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Tests.Rewards;

/// <summary>The mission counters, ladders and the mission list with its badge, over a small scene of their own.</summary>
public sealed class MissionTests : IDisposable
{
    /// <summary>
    /// The same object backs the host, so values set here before Build are what the manager and the
    /// rows start from.
    /// </summary>
    readonly MemoryPrefs _prefs = new();
    readonly HeadlessHost _host;
    readonly List<string> _errors = new();
    MissionManager _manager = null!;
    MissionView _view = null!;
    TotalCoinObserver _wallet = null!;
    /// <summary>
    /// Coins paid so far, summed by the source that the wallet reports.
    /// </summary>
    readonly Dictionary<string, int> _earned = new();

    public MissionTests()
    {
        // The log is static and shared, so this is undone in Dispose. Capture is attached before
        // the host is created, which lets errors from its start be caught too.
        Log.ConsoleEnabled = false;
        Log.MessageLogged += Capture;
        _host = new HeadlessHost(new HeadlessHostOptions { Prefs = _prefs, ScreenSize = new(720, 1280) });
    }

    void Capture(LogLevel level, string line)
    {
        // Only errors are kept, and the lock keeps the list whole if lines arrive from several
        // threads.
        if (level == LogLevel.Error) lock (_errors) _errors.Add(line);
    }

    public void Dispose()
    {
        // The host goes first, while errors are still captured. Leaving the handler attached to
        // the static log would keep this instance alive and feed it lines from later tests.
        _host.Dispose();
        Log.MessageLogged -= Capture;
        Log.ConsoleEnabled = true;
    }

    /// <summary>The manager with <paramref name="missions"/> (the standard ones when null) and the list over it.</summary>
    void Build(List<MissionData>? missions = null)
    {
        _wallet = new GameObject("wallet").AddComponent<TotalCoinObserver>();
        _wallet.OnEarned += (amount, source) => _earned[source] = _earned.GetValueOrDefault(source) + amount;
        var go = new GameObject("missions");
        _manager = go.AddComponent<MissionManager>();
        var generator = go.AddComponent<MissionGenerator>();
        generator._target = _manager;
        generator.Init();
        // This comes after Init, which fills in the standard missions and would otherwise
        // overwrite the test's own.
        if (missions != null) _manager.Missions = missions;
        var canvas = LevelUpScreens.CreateCanvas("Missions", 12);
        var sheet = MissionScreens.BuildSheet(canvas);
        var badge = Box("Badge", canvas.transform, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(50, 50));
        _view = new GameObject("view").AddComponent<MissionView>();
        // The view's links are set before the first frame runs, since its rows are made from them
        // in the frames below.
        _view._manager = _manager;
        _view._listItemParent = sheet.Content;
        _view._listItemPref = sheet.RowTemplate;
        _view._rewardGrassAnimator = WorldOverlayTemplates.BuildCoinBurst(canvas, null);
        _view._badge = badge.gameObject;
        _view._badgeNum = Label(badge, "", 30, Color.white);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Looks a row up by mission id, not by position. It throws once the ladder is finished,
    /// because the row is then taken out of the dictionary.
    /// </summary>
    MissionListItemView Row(int id) => _view._listItems[id];

    /// <summary>
    /// Rung k asks for 2k and pays 100k, so three levels ask for 2, 4 and 6 and pay 100, 200 and
    /// 300.
    /// </summary>
    static MissionData Ladder(int id, MissionType type, int levels, FieldType field = FieldType.Plane) =>
        new(id, type, Enumerable.Range(1, levels).Select(k => new LevelOfMission(k * 2, MissionRewardType.Grass, k * 100)).ToList(), field);

    /// <summary>
    /// A build key carries the field type's number after the mission type's number. The other types
    /// leave the field out, which is why CharacterMaking with Tree is still Mission_1. A changed
    /// enum number would cut saved games off from their counts.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Build, FieldType.Plane, "Mission_0_0")]
    [InlineData(MissionType.Build, FieldType.Tree, "Mission_0_2")]
    [InlineData(MissionType.Build, FieldType.Statue, "Mission_0_20")]
    [InlineData(MissionType.CharacterMaking, FieldType.Tree, "Mission_1")]
    [InlineData(MissionType.IslandReach, FieldType.Plane, "Mission_2")]
    [InlineData(MissionType.StreamingGrassGetting, FieldType.Plane, "Mission_3")]
    [InlineData(MissionType.TresureBoxGetting, FieldType.Plane, "Mission_4")]
    [InlineData(MissionType.Travel, FieldType.Plane, "Mission_5")]
    public void Counter_keys_are_written_as_the_store_expects(MissionType type, FieldType field, string key) =>
        Assert.Equal(key, MissionManager.GetCountKey(type, field));

    [Fact]
    public void Each_kind_of_action_counts_under_its_own_key_and_tells_the_list()
    {
        Build();
        var heard = new List<MissionType>();
        var built = new List<FieldType>();
        _manager.OnNotBuildMissionTargetCountChanged += heard.Add;
        _manager.OnBuildMissionTargetCountChanged += built.Add;

        // Each type is raised by its own number, so a count that landed under another type's key
        // would show up as a wrong value.
        foreach (var type in new[] { MissionType.CharacterMaking, MissionType.IslandReach, MissionType.StreamingGrassGetting, MissionType.TresureBoxGetting, MissionType.Travel })
            _manager.AddCount(type, (int)type);
        // Builds go through the overload that takes a field type, and they raise the build event
        // and not the general one.
        _manager.AddCount(FieldType.Tree, 2);
        _manager.AddCount(FieldType.Plane, 3);

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5 }.Select(n => _prefs.GetInt("Mission_" + n)));
        Assert.Equal((2, 3), (_prefs.GetInt("Mission_0_2"), _prefs.GetInt("Mission_0_0")));
        Assert.Equal(new[] { MissionType.CharacterMaking, MissionType.IslandReach, MissionType.StreamingGrassGetting, MissionType.TresureBoxGetting, MissionType.Travel }, heard);
        Assert.Equal(new[] { FieldType.Tree, FieldType.Plane }, built);
        // trees do not move the ground-field mission
        Assert.Equal("3/5", Row(0)._progressText!.text);
        Assert.Equal(("1/2", false), (Row(1)._progressText!.text, Row(1)._completeBtn!.interactable));
        Assert.Equal(("2/1", true), (Row(2)._progressText!.text, Row(2)._completeBtn!.interactable));
        Assert.Equal("3/3", Row(3)._progressText!.text);
        Assert.Equal("4/3", Row(4)._progressText!.text);
        // Three rows have reached their goals: island at 2/1, streaming grass at 3/3 and treasure
        // boxes at 4/3. Travel has a counter but no standard mission, so it adds nothing to the
        // badge.
        Assert.Equal("3", _view._badgeNum!.text);

        // the wrong call for a build still counts, as ground fields, and says so
        _manager.AddCount(MissionType.Build, 1);
        // The earlier 3 ground fields plus this 1 make 4.
        Assert.Equal(4, _prefs.GetInt("Mission_0_0"));
        Assert.Contains(_errors, e => e.Contains("invalid mission type Build"));
    }

    [Fact]
    public void Counters_only_grow_a_negative_stored_value_reads_as_zero()
    {
        // Both the counter and the level are damaged here, and reading either must give 0.
        _prefs.SetInt("Mission_3", -7);
        _prefs.SetInt("MissionLevel_3", -2);
        Build();
        Assert.Equal(0, _manager.MissionTargetCount(MissionType.StreamingGrassGetting, FieldType.Plane));
        Assert.Equal(0, _manager.MissionLevel(3));
        Assert.Equal(("0/3", "Get 3 streaming grasses"), (Row(3)._progressText!.text, Row(3)._description!.text));
        _manager.AddCount(MissionType.StreamingGrassGetting, 2);
        // The sum starts from the corrected 0, giving 2; adding to the raw -7 would have stored
        // -5.
        Assert.Equal(2, _prefs.GetInt("Mission_3"));
        _prefs.SetInt("Mission_2", int.MaxValue);
        // The addition stops at the largest int. Wrapping round would turn the count negative, and
        // it would then read as zero.
        _manager.AddCount(MissionType.IslandReach, 5);
        Assert.Equal(int.MaxValue, _prefs.GetInt("Mission_2"));
    }

    [Fact]
    public void The_standard_ladders()
    {
        var missions = MissionGenerator.StandardMissions();
        // Each mission is reduced to its identity, its number of rungs and its first and last
        // rung, so a change to the size or slope of a ladder shows up as one differing row.
        var table = missions.Select(m => (m.Id, m.MissionType, m.FieldType, m.Levels.Count,
            m.Levels[0].Required, m.Levels[0].Amount, m.Levels[^1].Required, m.Levels[^1].Amount)).ToArray();
        Assert.Equal(new[]
        {
            (0, MissionType.Build, FieldType.Plane, 100, 5, 500, 500, 50000),
            (1, MissionType.CharacterMaking, FieldType.Plane, 40, 2, 1000, 80, 40000),
            (2, MissionType.IslandReach, FieldType.Plane, 40, 1, 4000, 40, 160000),
            (3, MissionType.StreamingGrassGetting, FieldType.Plane, 100, 3, 300, 300, 30000),
            (4, MissionType.TresureBoxGetting, FieldType.Plane, 100, 3, 2000, 300, 200000),
        }, table);
        Assert.All(missions.SelectMany(m => m.Levels), l => Assert.Equal(MissionRewardType.Grass, l.RewardType));
        // level k asks k times the first rung
        Assert.Equal(35, missions[0].Levels[6].Required);
        Assert.Equal(3500, missions[0].Levels[6].Amount);
    }

    /// <summary>
    /// A count of 1 takes "time" and others take "times". Statue has no wording of its own, so its
    /// text ends after the number and the space.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Build, FieldType.Plane, 10, "Build 10 ground fields")]
    [InlineData(MissionType.Build, FieldType.Grass, 10, "Build 10 grass fields")]
    [InlineData(MissionType.Build, FieldType.Tree, 10, "Build 10 trees")]
    [InlineData(MissionType.Build, FieldType.Vegetable, 10, "Build 10 vegetable fields")]
    [InlineData(MissionType.Build, FieldType.House, 10, "Build 10 houses")]
    [InlineData(MissionType.Build, FieldType.Statue, 10, "Build 10 ")]
    [InlineData(MissionType.CharacterMaking, FieldType.Plane, 2, "Draw 2 characters")]
    [InlineData(MissionType.IslandReach, FieldType.Plane, 1, "Reach island 1 time")]
    [InlineData(MissionType.IslandReach, FieldType.Plane, 40, "Reach island 40 times")]
    [InlineData(MissionType.StreamingGrassGetting, FieldType.Plane, 3, "Get 3 streaming grasses")]
    [InlineData(MissionType.TresureBoxGetting, FieldType.Plane, 1500, "Get 1500 treasure boxes")]
    [InlineData(MissionType.Travel, FieldType.Plane, 1, "Travel 1 time")]
    [InlineData(MissionType.Travel, FieldType.Plane, 4, "Travel 4 times")]
    public void The_goal_reads_in_words(MissionType type, FieldType field, int required, string text)
    {
        // The ladder has a single rung, so level 0 is its goal and level 1 is already past the
        // end.
        var data = new MissionData(0, type, [new LevelOfMission(required, MissionRewardType.Grass, 1)], field);
        Assert.Equal(text, MissionView.MakeDescription(data, 0));
        // past the ladder there is no goal, and no index error
        Assert.Equal("", MissionView.MakeDescription(data, 1));
    }

    [Fact]
    public void A_row_over_its_goal_shows_the_count_a_full_bar_and_a_lit_button()
    {
        _prefs.SetInt("Mission_0_0", 12);
        // Level 1 means that one rung is claimed, so the row shows the second: 10 fields for 1000
        // coins.
        _prefs.SetInt("MissionLevel_0", 1);
        Build();
        var row = Row(0);
        Assert.Equal(("12/10", "Build 10 ground fields", "1000"), (row._progressText!.text, row._description!.text, row._rewardAmt!.text));
        // 12 of 10 would be 1.2, but the bar stops at full while the text keeps the real count.
        Assert.Equal(1f, row._progressBar!.FillAmount);
        Assert.True(row._completeBtn!.interactable);
        Assert.Equal(UIColors.Green, row._completeBtnFace!.color);
        var unmet = Row(1);
        Assert.False(unmet._completeBtn!.interactable);
        Assert.Equal(0f, unmet._progressBar!.FillAmount);
    }

    [Fact]
    public void Claiming_pays_once_moves_to_the_next_level_and_keeps_a_carried_over_count()
    {
        _prefs.SetInt(TotalCoin.KEY, 100);
        // A count of 12 covers the first two rungs, at 5 and 10, but not the third at 15, so
        // exactly two claims are possible.
        _prefs.SetInt("Mission_0_0", 12);
        Build();
        Assert.Equal("1", _view._badgeNum!.text);
        var row = Row(0);

        // two taps landing in one frame are one claim
        row._completeBtn!.onClick.Invoke();
        // The second rung is already met after the first press, so the count alone would let this
        // press pay too. It is refused because no frame has passed since the first.
        row._completeBtn.onClick.Invoke();
        Assert.Equal(100 + 500, _wallet.Coin.Value);
        Assert.Equal(500, _earned[CoinSource.Missions]);
        Assert.Equal(1, _prefs.GetInt("MissionLevel_0"));
        Assert.Equal(("12/10", "Build 10 ground fields", "1000"), (row._progressText!.text, row._description!.text, row._rewardAmt!.text));
        // still claimable: the badge count stays
        Assert.Equal(("1", true), (_view._badgeNum.text, _view._badge!.activeSelf));

        // One frame later the button accepts a press again, and the second rung is paid.
        _host.RunFrames(1);
        row._completeBtn.onClick.Invoke();
        Assert.Equal(100 + 500 + 1000, _wallet.Coin.Value);
        Assert.Equal(("12/15", false), (row._progressText.text, row._completeBtn.interactable));
        Assert.False(_view._badge.activeSelf);
        // the reward effect played with the reward as its text
        Assert.Contains(_host.FindAll<GetGrassEff>(), e => e.Text!.text == "+1000");
    }

    [Fact]
    public void The_last_level_claimed_takes_the_row_away_and_a_finished_ladder_gets_no_row()
    {
        _prefs.SetInt("Mission_2", 45);
        // Level 39 is the last of the 40 rungs, counted from 0, and the count of 45 is enough for
        // its goal of 40.
        _prefs.SetInt("MissionLevel_2", 39);
        _prefs.SetInt("MissionLevel_4", 100);
        // Mission 4 stands exactly at the end of its 100 rungs and mission 3 far beyond it. Both
        // must count as finished and get no row, without an index error.
        _prefs.SetInt("MissionLevel_3", 250);
        Build();
        Assert.Equal(new[] { 0, 1, 2 }, _view._listItems.Keys.OrderBy(k => k));
        Assert.Equal(("Reach island 40 times", "45/40", "1"), (Row(2)._description!.text, Row(2)._progressText!.text, _view._badgeNum!.text));

        Row(2)._completeBtn!.onClick.Invoke();
        Assert.Equal(40, _prefs.GetInt("MissionLevel_2"));
        // The last rung pays 40 × 4000 into a wallet that started empty.
        Assert.Equal(160000, _wallet.Coin.Value);
        Assert.False(_view._listItems.ContainsKey(2));
        Assert.False(_view._badge!.activeSelf);
        // The dictionary loses its entry at once, while the rows under the list are counted one
        // frame later.
        _host.RunFrames(1);
        Assert.Equal(2, _view.Rows.Count());
        // a claim that reaches the manager after the row left pays nothing more
        _manager.CompleteMission(2);
        Assert.Equal(160000, _wallet.Coin.Value);
    }

    [Theory]
    [InlineData(0, "0", false)]
    [InlineData(1, "1", true)]
    [InlineData(9, "9", true)]
    [InlineData(10, "9+", true)]
    [InlineData(12, "9+", true)]
    public void The_badge_counts_the_claimable_missions(int claimable, string text, bool shown)
    {
        // twelve missions counting island reaches at 2 per rung; the first ones already met
        var missions = Enumerable.Range(0, 12).Select(i => Ladder(i, MissionType.IslandReach, 3)).ToList();
        // The missions share one island counter, which stands at 5. Level 0 asks for 2 and is met,
        // level 2 asks for 6 and is not, so the level alone decides how many are claimable.
        for (int i = 0; i < 12; i++) _prefs.SetInt("MissionLevel_" + i, i < claimable ? 0 : 2);
        _prefs.SetInt("Mission_2", 5);
        Build(missions);
        // The exact number is kept in the view even when the badge cuts its text to 9+, as with 10
        // or 12.
        Assert.Equal(claimable, _view.compCnt);
        Assert.Equal((text, shown), (_view._badgeNum!.text, _view._badge!.activeSelf));
    }

    [Fact]
    public void A_counter_growing_lights_rows_and_the_badge_at_once()
    {
        Build();
        Assert.False(_view._badge!.activeSelf);
        // No frame runs between the calls and the checks, so the events themselves must update the
        // badge. Each amount is just the first goal of its mission, 3 boxes and then 5 ground
        // fields.
        _manager.AddCount(MissionType.TresureBoxGetting, 3);
        Assert.Equal(("1", true), (_view._badgeNum!.text, _view._badge.activeSelf));
        _manager.AddCount(FieldType.Plane, 5);
        Assert.Equal("2", _view._badgeNum.text);
    }
}
