using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Tests.Model;

namespace SketchIsles.Tests.Stage;

/// <summary>
/// A headless run with the stage managers wired as the game scene wires them, over a hand-made world; no interface.
/// </summary>
public sealed class StageFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Created by an initialiser, so it is listening before the constructor body makes the host.
    /// </summary>
    readonly LogCapture _log = new();
    public List<string> Logged => _log.Lines;
    public TotalCoinObserver Wallet = null!;
    public StagesDataModelContainer Container = null!;
    public StagesDataModel Store = null!;
    public ViewIndexGetter Views = null!;
    public StageManager Stage = null!;
    public StageSizeManager Size = null!;
    public StageTaskManager Tasks = null!;
    public LevelUpManager LevelUp = null!;
    public StageObjectTemplateRegistry Registry = null!;

    /// <summary>
    /// Without prefs the fixture gets a store of its own, so saved values do not pass between
    /// fixtures. A caller who supplies one can fill or inspect it.
    /// </summary>
    public StageFixture(MemoryPrefs? prefs = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs ?? new MemoryPrefs() });
    }

    public void Dispose()
    {
        // The host goes first, while the log capture is still in place. The switch below is static
        // and would otherwise stay on for later tests.
        Host.Dispose();
        _log.Dispose();
        DevSettings.AutoBuild = false;
    }

    /// <summary>Builds the managers over <paramref name="model"/> and runs the first frame.</summary>
    public StageFixture Start(WorldModel model, int coins = 0, Action<StageFixture>? beforeFirstFrame = null)
    {
        Prefs.SetInt(TotalCoin.KEY, coins);
        new GameObject("StageMoveState").AddComponent<StageMoveState>();
        Wallet = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        Registry = new GameObject("Templates").AddComponent<StageObjectTemplateRegistry>();
        Registry._templateSets.Add(TemplateSet());

        var cgo = new GameObject("Container");
        Container = cgo.AddComponent<StagesDataModelContainer>();
        Container.isRemoteConfigActive = false;
        var holder = new GameObject("StageData");
        holder.SetActive(false);
        holder.transform.SetParent(cgo.transform, false);
        Views = holder.AddComponent<ViewIndexGetter>();
        Views.Datas = model.ViewIndexDatas;
        Store = holder.AddComponent<StagesDataModel>();
        Store.SetModel(model);
        Container._stageDataSets.Add(new StageDataSet { StageData = Store, ViewIndexGetter = Views });

        // Listeners first: they must hear the level-up manager's start-up announcements.
        Stage = new GameObject("Stage").AddComponent<StageManager>();
        Size = new GameObject("Size").AddComponent<StageSizeManager>();
        Tasks = new GameObject("Tasks").AddComponent<StageTaskManager>();
        LevelUp = new GameObject("LevelUp").AddComponent<LevelUpManager>();

        LevelUp._stagesDMContainer = Container;
        Stage._levelUpManager = LevelUp;
        Stage._taskManager = Tasks;
        Stage._stageDMContainer = Container;
        Stage._templates = Registry;
        Stage._bridgePref = Templates.Create("bridge", typeof(BridgeObject)).GetComponent<BridgeObject>();
        Stage._buildEffect = Templates.Create("build effect");
        Stage._newIslandEffect = Templates.Create("island effect");
        Size._levelUpManager = LevelUp;
        Tasks._levelUpManager = LevelUp;
        Tasks._stageManager = Stage;
        Tasks._stageDMContainer = Container;
        Tasks._buildTargetPlane = Templates.Create("build site");
        beforeFirstFrame?.Invoke(this);
        Host.RunFrames(1);
        return this;
    }

    static StageObjectTemplateSet TemplateSet()
    {
        // Makes a template object carrying just the wanted component and hands back that
        // component, which is what the set stores for each kind of field.
        T Make<T>(string name) where T : Component => Templates.Create(name, typeof(T)).GetComponent<T>()!;
        return new StageObjectTemplateSet
        {
            _planeFieldPref = Make<PlaneFieldObject>("plane"),
            _grassFieldPref = Make<GrassFieldObject>("grass"),
            _treeFieldPref = Make<TreeFieldObject>("tree"),
            _vegetableFieldPref = Make<VegetableFieldObject>("vegetable"),
            _houseFieldPref = Make<HouseFieldObject>("house"),
            _tentFieldPref = Make<TentFieldObject>("tent"),
            _wellFieldPref = Make<WellFieldObject>("well"),
        };
    }

    public int Coins
    {
        get => Wallet.Coin.Value;
        set => Wallet.Coin.Value = value;
    }

    /// <summary>
    /// Searches the islands of the current stage only, and First throws when no series has the id.
    /// </summary>
    public ILevelUpSeries Series(int id) =>
        Store.CurrentStage.SelectMany(i => i.Values).First(s => s.Info.Id == id);

    public static FieldBuildCommand Plane(int id, int c, int r) =>
        new() { _Id = id, Type = FieldType.Plane, Position = new FieldPositionData(c, r), Effect = new LENone() };

    /// <summary>
    /// Without an effect a build gets LESolo(10), so a field showing 10 has not been upgraded yet.
    /// </summary>
    public static FieldBuildCommand Build(int id, FieldType type, int c, int r, ILevelEffect? effect = null) =>
        new() { _Id = id, Type = type, Position = new FieldPositionData(c, r), Effect = effect ?? new LESolo(10) };

    /// <summary>An island whose plane series (id <paramref name="planeId"/>) has defaults on the given cells and sells the rest.</summary>
    public static LevelUpSeries PlaneSeries(int planeId, (int c, int r)[] defaults, (int c, int r)[] forSale, int price = 10)
    {
        var s = new LevelUpSeries(new LevelUpSeriesInfo { Id = planeId, Name = "Ground" });
        // One counter runs through both loops, defaults first. Series 1 with two defaults and one
        // cell for sale gets ids 1001, 1002 and 1003.
        var k = 0;
        foreach (var (c, r) in defaults) s.DefaultCommands.Add(Plane(planeId * 1000 + ++k, c, r));
        foreach (var (c, r) in forSale) s.CommandsForSale.Add(new LevelUpCommandForSale(price, Plane(planeId * 1000 + ++k, c, r)));
        return s;
    }

    /// <summary>A field series: a bought build then upgrades, each at the given price.</summary>
    public static LevelUpSeries FieldSeries(int id, FieldType type, (int c, int r) cell, int[] prices, RequiredLevel? requires = null,
        bool presentFromStart = false, ILevelEffect? effect = null)
    {
        var s = new LevelUpSeries(new LevelUpSeriesInfo { Id = id, Name = type.ToString() });
        // The build is number 1 of its series, so series 2 yields id 2001. A required level is
        // attached to this build only, not to the upgrades.
        var build = Build(id * 1000 + 1, type, cell.c, cell.r, effect);
        if (requires != null) build._Requires.Add(requires);
        // The first price normally pays for the build: { 20, 30 } is a build for 20 and one
        // upgrade for 30. With presentFromStart the build is a free default and every price is an
        // upgrade, so { 5 } means one upgrade for 5. An empty array works only in that second
        // case, because prices[0] is read otherwise.
        var upgrades = prices.Length - 1;
        if (presentFromStart)
        {
            s.DefaultCommands.Add(build);
            upgrades = prices.Length;
        }
        else s.CommandsForSale.Add(new LevelUpCommandForSale(prices[0], build));
        for (var m = 0; m < upgrades; m++)
        {
            // A LEMulti grows by one per upgrade from the given magnification. Any other effect
            // leads to LESolo 20, 21 and so on, whatever value the build had. The upgrade carries
            // the build's own id, which is how it finds its field.
            var rev = effect is LEMulti lm ? (ILevelEffect)new LEMulti(lm.Magnification + m + 1) : new LESolo(20 + m);
            s.CommandsForSale.Add(new LevelUpCommandForSale(prices[presentFromStart ? m : m + 1], new FieldUpgradeCommand { _Id = build.Id, Effect = rev }));
        }
        return s;
    }

    /// <summary>One area of islands, each a list of series; one character step per island.</summary>
    public static WorldModel World(params List<ILevelUpSeries>[] islands)
    {
        var model = new WorldModel();
        var stage = new StageList();
        var charas = new CharacterSeriesList();
        for (var i = 0; i < islands.Length; i++)
        {
            // The label counts from 1, while the character series id below is the zero-based
            // island index and its command id is that index plus one.
            var island = new StageLevelSeriesList { Label = "island" + (i + 1) };
            island.Values.AddRange(islands[i]);
            stage.Islands.Add(island);
            var chara = new CharacterSeries(new LevelUpSeriesInfo { Id = i });
            chara.CharacterDatas.Add(new CharacterCreateCommandForSale(100, new CharacterCreateCommand { _Id = i + 1 }));
            charas.Values.Add(chara);
        }
        model.Stages.Add(stage);
        model.CharacterSeriesLists.Add(charas);
        // The single area gets an empty bridge list, so a world from here has no bridges unless a
        // test creates them.
        model.Bridges.Add(new BridgeDataList());
        return model;
    }

    /// <summary>The ready-made world of the model tests, for bulk cases.</summary>
    public static WorldModel BulkWorld(int[][][] areas) => ModelFixture.World(areas);
}
