using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

/// <summary>A headless run with a small hand-made world; each area is a list of islands, each island a list of step counts.</summary>
public sealed class ModelFixture : IDisposable
{
    public HeadlessHost Host;
    readonly LogCapture _log = new();
    public List<string> Logged => _log.Lines;

    public ModelFixture(MemoryPrefs? prefs = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs ?? new MemoryPrefs() });
    }

    /// <summary>A new run over the same preferences: the current island is forgotten.</summary>
    public void Restart()
    {
        var prefs = Host.Prefs;
        Host.Dispose();
        Host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs });
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Series ids are area × 100 + island × 10 + position + 1; a step count n gives a bought build plus n − 1
    /// upgrades, a negative count −n a field present from the start with n upgrades. Character series get
    /// <paramref name="charaSteps"/> steps each.
    /// </summary>
    public static WorldModel World(int[][][] areas, int charaSteps = 1)
    {
        var model = new WorldModel();
        int charaId = 0;
        for (int a = 0; a < areas.Length; a++)
        {
            var stage = new StageList();
            var charas = new CharacterSeriesList();
            for (int i = 0; i < areas[a].Length; i++)
            {
                var island = new StageLevelSeriesList { Label = "island" + (i + 1) };
                for (int p = 0; p < areas[a][i].Length; p++)
                    island.Values.Add(Series(a * 100 + i * 10 + p + 1, areas[a][i][p], FieldType.Tree));
                stage.Islands.Add(island);
                var chara = new CharacterSeries(new LevelUpSeriesInfo { Id = i });
                for (int n = 0; n < charaSteps; n++)
                    chara.CharacterDatas.Add(new CharacterCreateCommandForSale(100, new CharacterCreateCommand { _Id = ++charaId }));
                charas.Values.Add(chara);
            }
            model.Stages.Add(stage);
            model.CharacterSeriesLists.Add(charas);
            model.Bridges.Add(new BridgeDataList());
        }
        return model;
    }

    public static LevelUpSeries Series(int id, int steps, FieldType type, ILevelEffect? effect = null)
    {
        var series = new LevelUpSeries(new LevelUpSeriesInfo { Id = id });
        var build = new FieldBuildCommand { _Id = id * 1000 + 1, Type = type, Effect = effect ?? new LESolo(10) };
        int upgrades = steps < 0 ? -steps : steps - 1;
        if (steps < 0) series.DefaultCommands.Add(build);
        else if (steps > 0) series.CommandsForSale.Add(new LevelUpCommandForSale(50, build));
        for (int m = 0; m < upgrades; m++)
            series.CommandsForSale.Add(new LevelUpCommandForSale(60 + m, new FieldUpgradeCommand { _Id = build.Id, Effect = new LESolo(11 + m) }));
        return series;
    }

    /// <summary>Creates the store on an inactive object, lets <paramref name="beforeActivation"/> subscribe, then activates it.</summary>
    public StagesDataModel Start(WorldModel model, Action<StagesDataModel>? beforeActivation = null)
    {
        var go = new GameObject("StageData");
        go.SetActive(false);
        var store = go.AddComponent<StagesDataModel>();
        store.SetModel(model);
        beforeActivation?.Invoke(store);
        go.SetActive(true);
        return store;
    }
}
