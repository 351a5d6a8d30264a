/*
 * Checks how the store derives prices and effects from base amounts and remote rates, depending on
 * the area and island. World builds a model with known tables, Remote supplies the rates, and
 * Start connects both to a StagesDataModel before it is activated. The tests then ask the store to
 * recalculate up to a given island and read the results through At or from the character lists.
 * Area and island indexes are zero-based, while the exponents in the formulas start at one.
 */
using System.Reflection;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Model;

public sealed class IslandPricingTests : IDisposable
{
    readonly ModelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The store reads these values when it recalculates, so a test can change them later on the
    /// returned object. The parameters cover field prices, field effects and character prices.
    /// </summary>
    RemoteConfigDataStore Remote(float need = 1.5f, float reward = 1.5f, float chara = 1.5f)
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
        remote.IslandLvNeedRate.Value = need;
        remote.IslandLvRewardRate.Value = reward;
        remote.CharacterLvRate.Value = chara;
        return remote;
    }

    // the model part hands the store its settings before activation
    StagesDataModel Start(WorldModel model, RemoteConfigDataStore remote) => _f.Start(model, s => s.Settings = remote);

    /// <summary>Area 0 and area 1 with five islands each: a tree series (build + 3 upgrades), a well, a from-start grass.</summary>
    static WorldModel World()
    {
        var model = ModelFixture.World([[[], [], [], [], []], [[], [], [], [], []]]);
        foreach (var (area, a) in model.Stages.Select((s, a) => (s, a)))
            foreach (var (island, i) in area.Islands.Select((x, i) => (x, i)))
            {
                // Keeps series ids unique across the world: area 1, island 3 gives 130, so its
                // tree, well and grass get 131, 132 and 133.
                int id = a * 100 + i * 10;
                island.Values.Add(ModelFixture.Series(id + 1, 4, FieldType.Tree, new LESolo(3)));
                island.Values.Add(ModelFixture.Series(id + 2, 1, FieldType.Well, new LEMulti(4)));
                island.Values.Add(ModelFixture.Series(id + 3, -2, FieldType.Grass, new LESolo(5)));
            }
        // In the expectations below, the first number is the base price and the second the base
        // effect: a well starts at price 40 and magnification 12.
        model.BaseCoinAmounts.AddRange([
            new(FieldType.Tree, 100, 20), new(FieldType.Well, 40, 12), new(FieldType.Grass, 10, 20)]);
        // A listed fixed price, which the level-three test expects in place of the formula for
        // trees; wells are not listed and use the formula.
        model.CoinAmountsiL3.Add(new(FieldType.Tree, 777, 0));
        return model;
    }

    /// <summary>
    /// Position p follows the order in which World adds the series: 0 is the tree, 1 the well and 2
    /// the grass.
    /// </summary>
    static LevelUpSeries At(StagesDataModel s, int a, int i, int p) => (LevelUpSeries)s._stages[a].Islands[i].Values[p];

    /// <summary>
    /// The second island of area 0 keeps the prices set by ModelFixture, 50 for the build and 60 to
    /// 62 for the upgrades, although the rates are 1.5.
    /// </summary>
    [Fact]
    public void TeachingIslandsKeepTheirTables()
    {
        var store = Start(World(), Remote());
        store.ResetDataUntil(new StageIndexData(0, 1));
        Assert.Equal([50, 60, 61, 62], At(store, 0, 1, 0).CommandsForSale.Select(c => c.NeedCoin));
        Assert.Equal(100, store.CurrentIslandCharaList.CharacterDatas[0].NeedCoin);
    }

    /// <summary>
    /// At island index 2 of area 0 the upgrades disappear and a single command is left for sale.
    /// The next island still shows its table price, so recalculation stops at the requested index.
    /// </summary>
    [Fact]
    public void LevelThreeUsesFixedPricesWhereListed()
    {
        var store = Start(World(), Remote(need: 2f));
        store.ResetStageDataUntil(new StageIndexData(0, 2));
        Assert.Equal(777, Assert.Single(At(store, 0, 2, 0).CommandsForSale).NeedCoin);
        Assert.Equal(320, Assert.Single(At(store, 0, 2, 1).CommandsForSale).NeedCoin); // 40 × 2^3
        Assert.Equal(50, At(store, 0, 3, 0).CommandsForSale[0].NeedCoin);             // beyond the island: untouched
    }

    /// <summary>
    /// In area 1 the exponent is the island index plus one, without counting the islands of area 0.
    /// Tree and grass revenue grows with it, while the well's magnification stays at 12. The grass
    /// stands from the start, so losing its upgrades leaves nothing to buy and it counts as
    /// completed.
    /// </summary>
    [Fact]
    public void FormulaIslandsLoseUpgradesAndGetLevelledEffects()
    {
        var store = Start(World(), Remote(reward: 1.1f));
        store.ResetStageDataUntil(new StageIndexData(1, 4));
        for (int i = 0; i <= 4; i++)
        {
            var tree = At(store, 1, i, 0);
            var build = Assert.IsType<FieldBuildCommand>(Assert.Single(tree.CommandsForSale).Command);
            // The cast drops the fraction: on the last island 20 × 1.1^5 is about 32.2, which
            // gives the 32 expected after the loop.
            Assert.Equal((int)(20 * MathF.Pow(1.1f, i + 1)), ((LESolo)build.Effect!).Revenue);
            Assert.Equal(12, ((LEMulti)((FieldBuildCommand)At(store, 1, i, 1).CommandsForSale[0].Command).Effect!).Magnification);
            var grass = At(store, 1, i, 2);
            Assert.Equal(0, grass.Count);
            Assert.True(grass.IsCompleted);
        }
        Assert.Equal(32, ((LESolo)((FieldBuildCommand)At(store, 1, 4, 0).CommandsForSale[0].Command).Effect!).Revenue);
        Assert.Equal(32, ((LESolo)((FieldBuildCommand)At(store, 1, 4, 2).DefaultCommands[0]).Effect!).Revenue);
        Assert.Equal(4, At(store, 0, 0, 0).Count); // other areas untouched
    }

    /// <summary>
    /// Guards against compounding: if a second pass took the already scaled prices as its base, the
    /// rate of 1.5 would be applied twice.
    /// </summary>
    [Fact]
    public void RecalculatingTwiceGivesTheSamePrices()
    {
        var store = Start(World(), Remote());
        store.ResetDataUntil(new StageIndexData(1, 3));
        var first = store._stages[1].Islands.SelectMany(i => i.Values).Cast<LevelUpSeries>()
            .SelectMany(s => s.CommandsForSale.Select(c => c.NeedCoin)).ToList();
        store.ResetDataUntil(new StageIndexData(1, 3));
        var second = store._stages[1].Islands.SelectMany(i => i.Values).Cast<LevelUpSeries>()
            .SelectMany(s => s.CommandsForSale.Select(c => c.NeedCoin)).ToList();
        Assert.Equal(first, second);
    }

    [Fact]
    public void CharacterPricesRunOverEarlierAreas()
    {
        var remote = Remote(chara: 1.2f);
        // 6 steps in area 0, 9 in area 1, then area 2
        var model = ModelFixture.World([[[], [], []], [[], [], []], [[], [], []]], charaSteps: 2);
        // One extra step on each of the three islands raises area 1 from 6 steps to 9, so the
        // areas differ in length and a count based on a fixed size would fail.
        model.CharacterSeriesLists[1].Values[2].CharacterDatas.Add(new(1, new CharacterCreateCommand { _Id = 99 }));
        model.CharacterSeriesLists[1].Values[1].CharacterDatas.Add(new(1, new CharacterCreateCommand { _Id = 98 }));
        model.CharacterSeriesLists[1].Values[0].CharacterDatas.Add(new(1, new CharacterCreateCommand { _Id = 97 }));
        model.BaseCharaCoinAmount = 300;
        var store = Start(model, remote);
        store.ResetCharaDataUntil(new StageIndexData(2, 1));
        var prices = store._stageCharaSeriesList[2].Values[1].CharacterDatas.Select(c => c.NeedCoin).ToArray();
        // The earlier areas hold 6 + 9 = 15 steps, so the exponents are 16 and 17. The two steps
        // on island 0 of the same area do not add to them.
        Assert.Equal([(int)(300 * MathF.Pow(1.2f, 16)), (int)(300 * MathF.Pow(1.2f, 17))], prices);
        Assert.Equal(100, store._stageCharaSeriesList[2].Values[0].CharacterDatas[0].NeedCoin); // other islands untouched
    }

    [Fact]
    public void FetchedValuesRepriceTheCurrentIsland()
    {
        var remote = Remote(need: 1f);
        // Saved progress at area 1, island 3 makes that the current island. It has to be stored
        // before Start, because activation already prices the islands from it.
        Prefs.SetInt("lv_group_index", 1);
        Prefs.SetInt("lv_stage_index1", 3);
        var store = Start(World(), remote);
        // With a rate of 1 the power has no effect, so the base price of 40 shows.
        Assert.Equal(40, At(store, 1, 3, 1).CommandsForSale[0].NeedCoin);
        remote.IslandLvNeedRate.Value = 2f;
        // An event can be raised only by its declaring type, so the test reads the private backing
        // field and invokes the delegate itself. It is null without subscribers, so a store that
        // does not listen fails here.
        var fetched = (Action?)typeof(RemoteConfigDataStore).GetField("OnFetched", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(remote);
        fetched!.Invoke();
        // The current island has index 3, hence 2^4 = 16. The next check shows that earlier
        // islands of the area are repriced too, with 2^1 for the first.
        Assert.Equal(40 * 16, At(store, 1, 3, 1).CommandsForSale[0].NeedCoin);
        Assert.Equal(40 * 2, At(store, 1, 0, 1).CommandsForSale[0].NeedCoin);
    }
}
