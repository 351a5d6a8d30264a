/*
 * Exercises StagesDataModel, which holds the player's progress through areas and islands and keeps
 * it in Prefs. Most tests write Prefs keys first and then call _f.Start, because stored progress
 * is read at start; after that they act on the store and check its state, its events and the keys
 * it wrote. A StageIndexData pair is (area, island), both counted from 0. Series ids follow the
 * place in the test world: 2 is the second series on island 0, 11 the first on island 1, and 111
 * the first on island 1 of area 1.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Model;

public sealed class StagesDataModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own fixture.
    /// </summary>
    readonly ModelFixture _f = new();

    public void Dispose()
    {
        AnalyticsSdk.Reset();
        _f.Dispose();
    }

    // three areas: area 0 with islands of 2, 3 and 4 sale steps; areas 1 and 2 with four islands each
    static WorldModel World() => ModelFixture.World([
        [[1, 2], [3], [4, -1]],
        [[1], [1], [1], [1]],
        [[1], [1], [1], [1]],
    ]);

    /// <summary>
    /// Builds one drawn line whose points differ only in x, which is enough to tell drawings apart:
    /// Lines(1, 2) is a single line of two points.
    /// </summary>
    static List<List<Vector3>> Lines(params float[] xs) => [xs.Select(x => new Vector3(x, 1, 2)).ToList()];

    [Fact]
    public void FirstStartIsAtTheBeginning()
    {
        int inits = 0;
        // The handler is attached through the callback given to Start, early enough to count the
        // OnInit raised during start.
        var store = _f.Start(World(), s => s.OnInit += () => inits++);
        Assert.True(store.IsInited);
        Assert.Equal(1, inits);
        Assert.Equal(new StageIndexData(0, 0), store.ReachedStageIndex);
        Assert.Equal(new StageIndexData(0, 0), store.CurrentStageIndex);
        Assert.All(store._stages.SelectMany(a => a.Islands).SelectMany(i => i.Values), s => Assert.Equal(0, s.CurrentLevel));
        Assert.Empty(store.AllHumanDatas);
        Assert.Empty(store.CurrentHumanIds);
        Assert.Equal("", Prefs.GetString("stage_human_ids_0", ""));
        Assert.Single(store.ActivatedIslands);
        Assert.Contains("ReachedStageIndex: 0, 0", _f.Logged);
    }

    /// <summary>
    /// These strings address saved progress, so changing one loses what is stored under it. Area 0
    /// has no suffix on series keys or on the island index; area 2 adds "_2" to series keys but a
    /// bare "2" to lv_stage_index. The character id list carries its area number even for area 0.
    /// </summary>
    [Theory]
    [InlineData(0, "level_series_12", "field_changed_series_12", "chara_series_12", "lv_stage_index", "stage_human_ids_0")]
    [InlineData(2, "level_series_12_2", "field_changed_series_12_2", "chara_series_12_2", "lv_stage_index2", "stage_human_ids_2")]
    public void KeysCarryTheAreaExceptForAreaZero(int area, string level, string view, string chara, string island, string humans)
    {
        var series = new LevelUpSeries(new LevelUpSeriesInfo { Id = 12 });
        Assert.Equal(level, StagesDataModel.GetSeriesLevelKey(series, area));
        Assert.Equal(view, StagesDataModel.GetSeriesFieldViewChangeStateKey(series, area));
        Assert.Equal(chara, StagesDataModel.GetCharaSeriesLevelKey(series, area));
        Assert.Equal(island, StagesDataModel.GetIslandIndexKey(area));
        Assert.Equal(humans, StagesDataModel.GetStageHumanIdsKey(area));
    }

    /// <summary>
    /// Series 21 has four steps, so a stored 9 loads as 4, a stored -3 as 0, and 3 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(3, 3)]
    [InlineData(-3, 0)]
    public void StoredLevelsAreKeptWithinTheSteps(int stored, int loaded)
    {
        // Opens the area up to island 2, where series 21 stands.
        Prefs.SetInt("lv_stage_index", 2);
        Prefs.SetInt("level_series_21", stored); // 4 steps
        var store = _f.Start(World());
        Assert.Equal(loaded, store._stages[0].Islands[2].Values[0].CurrentLevel);
    }

    [Fact]
    public void LevelsOfLaterAreasAndCharacterLevelsLoad()
    {
        // lv_group_index is the reached area, and lv_stage_index1 the reached island within area
        // 1.
        Prefs.SetInt("lv_group_index", 1);
        Prefs.SetInt("lv_stage_index1", 1);
        // Area 0 has no stored island index here, yet series 11 on its island 1 must still load
        // its level, as a later area has been reached.
        Prefs.SetInt("level_series_11", 3);
        Prefs.SetInt("level_series_111_1", 1);
        Prefs.SetInt("level_series_111_2", 1); // area 2 is not reached yet
        Prefs.SetInt("chara_series_0", 1);
        // Character levels are stored by island rather than by series id: this key is island 1 of
        // area 1, and the negative level loads as 0.
        Prefs.SetInt("chara_series_1_1", -2);
        Prefs.SetInt("field_changed_series_111_1", 1);
        var store = _f.Start(World());
        Assert.Equal(new StageIndexData(1, 1), store.ReachedStageIndex);
        Assert.Equal(3, store._stages[0].Islands[1].Values[0].CurrentLevel);
        Assert.Equal(1, store._stages[1].Islands[1].Values[0].CurrentLevel);
        Assert.Equal(0, store._stages[2].Islands[1].Values[0].CurrentLevel);
        Assert.Equal(1, store._stageCharaSeriesList[0].Values[0].CurrentLevel);
        Assert.Equal(0, store._stageCharaSeriesList[1].Values[1].CurrentLevel);
        Assert.True(store.GetFieldViewUpgradedState(111));
        Assert.False(store.GetFieldViewUpgradedState(101));
    }

    [Fact]
    public void IslandMinusOneMeansTheFirstIncompleteIsland()
    {
        // Series 1, 2 and 11 are stored at their last steps (1, 2 and 3), so islands 0 and 1 are
        // full and the search stops at island 2. No character levels are stored, so they do not
        // hold the search back. The index found replaces the -1 in Prefs.
        Prefs.SetInt("lv_stage_index", -1);
        Prefs.SetInt("level_series_1", 1);
        Prefs.SetInt("level_series_2", 2);
        Prefs.SetInt("level_series_11", 3);
        var store = _f.Start(World());
        Assert.Equal(new StageIndexData(0, 2), store.ReachedStageIndex);
        Assert.Equal(2, Prefs.GetInt("lv_stage_index", 0));
    }

    [Fact]
    public void CharactersWithoutAnAreaListMoveIntoIt()
    {
        // Two characters are saved, but no area lists their ids. Start puts both ids, in their
        // stored order, into the list of area 0 and saves that list.
        StagesDataModel.SetHumansData([new HumanData(-1, Lines(1)), new HumanData(4, Lines(2))]);
        var store = _f.Start(World());
        Assert.Equal([-1, 4], store.CurrentHumanIds);
        Assert.Equal("-1,4", Prefs.GetString("stage_human_ids_0", ""));
        Assert.Equal(2, store.CurrentStageHumanDatas.Count);
    }

    [Fact]
    public void StageHumanIdsDropWhatIsNotANumber()
    {
        // "x" and the empty entry between the commas are skipped, while -1 is kept because it is a
        // valid character id.
        Prefs.SetString("stage_human_ids_1", "3,x,,-1,7");
        Assert.Equal([3, -1, 7], StagesDataModel.GetStageHumanIds(1));
    }

    [Fact]
    public void LevelUpOnlyOnOpenIslands()
    {
        var raised = new List<ILevelUpSeries>();
        var store = _f.Start(World(), s => s.OnLevelUp += raised.Add);
        // A refused level-up returns false, writes no key and raises no event.
        Assert.False(store.LevelUp(11)); // island 1 is not open yet
        Assert.False(Prefs.HasKey("level_series_11"));
        Assert.Empty(raised);

        Assert.True(store.LevelUp(2));
        Assert.Equal(1, Prefs.GetInt("level_series_2", 0));
        Assert.Same(store._stages[0].Islands[0].Values[1], Assert.Single(raised));
        Assert.True(store.LevelUp(2));
        // Series 2 has two steps, so the third call is refused and the stored level stays at 2.
        Assert.False(store.LevelUp(2)); // both steps bought
        Assert.Equal(2, Prefs.GetInt("level_series_2", 0));
    }

    [Fact]
    public void FieldViewUpgradeIsStoredForTheCurrentArea()
    {
        var store = _f.Start(World());
        Assert.False(store.GetFieldViewUpgradedState(1));
        Assert.True(store.UpgradeFieldView(1));
        Assert.True(store.GetFieldViewUpgradedState(1));
        Assert.Equal(1, Prefs.GetInt("field_changed_series_1", 0));
        // Series 11 stands on island 1, which is not open, so its view cannot be upgraded.
        Assert.False(store.UpgradeFieldView(11));
    }

    [Fact]
    public void FreeFirstCharacterDoesNotRaiseTheLevelButStoresIt()
    {
        var store = _f.Start(World());
        int added = 0;
        store.OnAddNewCharacter += () => added++;
        // Without a level-up the character is still saved and listed and OnAddNewCharacter is
        // raised. The level key is written as well, although the level stays 0.
        Assert.True(store.AddNewCharacter(-1, Lines(1, 2), withLevelUp: false));
        Assert.Equal(0, store.CurrentIslandCharaList.CurrentLevel);
        Assert.True(Prefs.HasKey("chara_series_0"));
        Assert.Equal("-1", Prefs.GetString("stage_human_ids_0", ""));
        Assert.True(store.AddNewCharacter(1, Lines(3), withLevelUp: true));
        Assert.Equal(1, Prefs.GetInt("chara_series_0", 0));
        Assert.Equal("-1,1", Prefs.GetString("stage_human_ids_0", ""));
        Assert.Equal(2, added);
        Assert.Equal(Lines(1, 2), store.GetHumanData(-1));
        Assert.Equal(2, StagesDataModel.GetHumansData().Count);
    }

    [Fact]
    public void RedrawReplacesInPlaceOrChangesNothing()
    {
        var store = _f.Start(World());
        store.AddNewCharacter(-1, Lines(1), false);
        store.AddNewCharacter(5, Lines(2), true);
        // The raw text is kept so that a refused redraw can be shown to leave the save exactly as
        // it was.
        string before = Prefs.GetString("human_datas", "");
        Assert.False(store.RedrawCharacter(9, Lines(7)));
        Assert.Equal(before, Prefs.GetString("human_datas", ""));
        // The drawing is swapped under the same id, so the order -1, 5 stays and no entry is
        // added.
        Assert.True(store.RedrawCharacter(-1, Lines(8)));
        Assert.Equal([-1, 5], store.AllHumanDatas.Select(h => h.Id));
        Assert.Equal(Lines(8), StagesDataModel.GetHumansData()[0].AsList());
    }

    [Fact]
    public void UnlockingMovesTheReachedIslandAndStoresIt()
    {
        int islands = 0, areas = 0;
        var reached = new List<StageIndexData>();
        var store = _f.Start(World(), s =>
        {
            s.OnUnlockIsland += () => islands++;
            s.OnUnlockStage += () => areas++;
            s.OnReachIsland += reached.Add;
        });
        Assert.False(store.UnlockIsland(3)); // area 0 has three islands
        // Unlocking may skip island 1: reaching index 2 makes islands 0, 1 and 2 count as
        // activated.
        Assert.True(store.UnlockIsland(2));
        Assert.Equal(new StageIndexData(0, 2), store.ReachedStageIndex);
        Assert.Equal(new StageIndexData(0, 2), store.CurrentStageIndex);
        Assert.Equal(2, Prefs.GetInt("lv_stage_index", 0));
        Assert.Equal(3, store.ActivatedIslands.Count);

        // The world has areas 0 to 2, so 3 is refused.
        Assert.False(store.UnlockStage(3));
        Assert.True(store.UnlockStage(1));
        Assert.Equal(1, Prefs.GetInt("lv_group_index", 0));
        // The default of -5 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("lv_stage_index1", -5));
        // OnReachIsland is raised for both kinds of unlock, whereas opening an area raises
        // OnUnlockStage and leaves OnUnlockIsland alone, hence one of each.
        Assert.Equal([new StageIndexData(0, 2), new StageIndexData(1, 0)], reached);
        Assert.Equal((1, 1), (islands, areas));

        // Going back changes only the current index. It lands on the farthest island opened in
        // area 0, while the reached index stays at (1, 0).
        store.MoveToStage(0);
        Assert.Equal(new StageIndexData(0, 2), store.CurrentStageIndex);
        Assert.Equal(new StageIndexData(1, 0), store.ReachedStageIndex);
        Assert.False(store.IsCurrentStageLatest);
    }

    [Fact]
    public void CurrentIslandSurvivesASceneLoadButNotARestart()
    {
        var store = _f.Start(World());
        store.UnlockIsland(1);
        store.UnlockIsland(2);
        store.MoveToStage(0);
        // Destroying the store while the host stays up plays the part of a scene load; Restart
        // further down plays that of a new program start.
        Object.DestroyImmediate(store.gameObject);
        var again = _f.Start(World());
        Assert.Equal(new StageIndexData(0, 2), again.CurrentStageIndex);

        _f.Restart();
        var fresh = _f.Start(World());
        // Island 2 is both the last current island and the reached one stored in Prefs, so (0, 2)
        // is expected after the restart too.
        Assert.Equal(new StageIndexData(0, 2), fresh.CurrentStageIndex);
        Assert.Equal(new StageIndexData(0, 2), fresh.ReachedStageIndex);
    }

    [Fact]
    public void CompletionFollowsSeriesAndCharacters()
    {
        // Area 0 has an island with one sale step and one with none; area 1 has a single island.
        // An island is complete only when its series and its characters both are, so island 1,
        // with nothing to buy, needs just its character.
        var store = _f.Start(ModelFixture.World([[[1], [0]], [[1]]]));
        Assert.False(store.IsReachedIslandComplete);
        store.LevelUp(1);
        Assert.False(store.IsReachedIslandComplete);
        store.AddNewCharacter(1, Lines(1), true);
        Assert.True(store.IsReachedIslandComplete);
        Assert.False(store.IsReachedStageComplete);
        store.UnlockIsland(1);
        store.AddNewCharacter(2, Lines(1), true);
        Assert.True(store.IsReachedStageComplete);
        // Area 1 has not been played, so the world as a whole is still open.
        Assert.False(store.IsAllStageComplete);
        Assert.Equal(2, store.AlreadyReachedIslandCountWithCurrentStage);
    }

    /// <summary>
    /// Reading and saving again must give the same text to the letter, including property order and
    /// short number forms. A coordinate of 0.1 must not come back as a longer decimal, and a
    /// character with no lines must keep its empty list.
    /// </summary>
    [Theory]
    [InlineData("{\"HumanDatas\":[]}")]
    [InlineData("{\"HumanDatas\":[{\"Id\":-1,\"LinesData\":{\"Lines\":[{\"Positions\":[{\"x\":1.5,\"y\":0,\"z\":-2.25},{\"x\":0.1,\"y\":3,\"z\":4}]}]}},{\"Id\":3,\"LinesData\":{\"Lines\":[]}}]}")]
    public void HumanDatasRoundTripUnchanged(string json)
    {
        Prefs.SetString("human_datas", json);
        var list = StagesDataModel.GetHumansData();
        StagesDataModel.SetHumansData(list);
        Assert.Equal(json, Prefs.GetString("human_datas", ""));
    }

    /// <summary>
    /// Each text breaks at a different depth: no JSON, a wrong root, a list of the wrong type or
    /// missing, a character without lines, a null entry, a point without z, an id that is text. One
    /// bad entry makes the whole list unreadable. "{}" counts as unreadable, unlike a HumanDatas
    /// list that is present but empty.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"HumanDatas\":5}")]
    [InlineData("{}")]
    [InlineData("{\"HumanDatas\":[{\"Id\":1}]}")]
    [InlineData("{\"HumanDatas\":[null]}")]
    [InlineData("{\"HumanDatas\":[{\"Id\":1,\"LinesData\":{\"Lines\":[{\"Positions\":[{\"x\":1,\"y\":2}]}]}}]}")]
    [InlineData("{\"HumanDatas\":[{\"Id\":\"one\",\"LinesData\":{\"Lines\":[]}}]}")]
    public void UnreadableHumanDatasAreKeptAsideAndTheRestLoads(string bad)
    {
        Prefs.SetString("human_datas", bad);
        // An unrelated level is stored to show that bad character data does not stop the rest of
        // the progress from loading.
        Prefs.SetInt("level_series_1", 1);
        var store = _f.Start(World());
        Assert.Empty(store.AllHumanDatas);
        Assert.Equal(1, store._stages[0].Islands[0].Values[0].CurrentLevel);
        // Loading only copies the bad text aside; the main key keeps it until the next save.
        Assert.Equal(bad, Prefs.GetString("human_datas", ""));
        Assert.Equal(bad, Prefs.GetString(StagesDataModel.HUMAN_DATAS_ASIDE_KEY, ""));
        Assert.Contains(_f.Logged, l => l.Contains(StagesDataModel.HUMAN_DATAS_ASIDE_KEY));

        // the next save writes the new list; the unreadable text stays where it was put
        store.AddNewCharacter(-1, Lines(1), false);
        Assert.Single(StagesDataModel.GetHumansData());
        Assert.Equal(bad, Prefs.GetString(StagesDataModel.HUMAN_DATAS_ASIDE_KEY, ""));
    }

    [Fact]
    public void ASecondUnreadableTextDoesNotReplaceTheFirst()
    {
        // The aside key is already taken, so the new text goes under the same key with "_2" and
        // the older one survives.
        Prefs.SetString(StagesDataModel.HUMAN_DATAS_ASIDE_KEY, "older");
        Prefs.SetString("human_datas", "newer");
        Assert.Empty(StagesDataModel.GetHumansData());
        Assert.Equal("older", Prefs.GetString(StagesDataModel.HUMAN_DATAS_ASIDE_KEY, ""));
        Assert.Equal("newer", Prefs.GetString(StagesDataModel.HUMAN_DATAS_ASIDE_KEY + "_2", ""));
    }

    [Fact]
    public void StoredIndexesBeyondTheWorldFallBackInside()
    {
        // Area 7 falls back to 2, the last one, and the island is then looked up under that area's
        // key: 9 becomes 3, the last of its four islands.
        Prefs.SetInt("lv_group_index", 7);
        Prefs.SetInt("lv_stage_index2", 9);
        var store = _f.Start(World());
        Assert.Equal(new StageIndexData(2, 3), store.ReachedStageIndex);
        Assert.NotNull(store.CurrentIsland);
    }

    [Fact]
    public void KindListedTwiceStopsCreation()
    {
        var model = World();
        // The two entries share a field type and differ in amounts; the repeated type alone must
        // stop the store.
        model.BaseCoinAmounts.Add(new BaseCoinAmountSet(FieldType.Tree, 1, 1));
        model.BaseCoinAmounts.Add(new BaseCoinAmountSet(FieldType.Tree, 2, 2));
        var host = _f.Host;
        var go = new GameObject("StageData");
        // The object stays inactive so that the store does not wake before SetModel has given it
        // the model.
        go.SetActive(false);
        var store = go.AddComponent<StagesDataModel>();
        store.SetModel(model);
        // Both activation and the first frame are inside, so the error may surface in either.
        Assert.ThrowsAny<Exception>(() =>
        {
            go.SetActive(true);
            host.RunFrames(1);
        });
        Assert.False(store.IsInited);
    }
}
