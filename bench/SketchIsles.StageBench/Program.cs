/*
 * Main builds a synthetic world through Build, lets it settle for two frames, then times
 * assignments to the wallet's coin value. No frame runs inside the timed loop, so the figures
 * cover just the work done within the assignment itself. Build creates the model, the container
 * that holds it and the interface, and wires them to a LevelUpManager by hand. The wallet and
 * stage state components are created first, and Main reaches the wallet later through its
 * singleton.
 */
using System.Diagnostics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.StageBench;

/// <summary>
/// Times the level-up list refresh that runs on every coin change, with the real list, tabs, badge and compact view.
/// Run with: dotnet run -c Release --project bench/SketchIsles.StageBench [-- --series N --islands N --runs N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int series = 200, islands = 5, runs = 2000, warmup = 300;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps the loop index past the option's value, so the value is not read as an option.
            int Next() => int.Parse(args[++i]);
            switch (args[i])
            {
                case "--series": series = Next(); break;
                case "--islands": islands = Next(); break;
                case "--runs": runs = Next(); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --series N --islands N --runs N");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        var levelUp = Build(series, islands);
        // Lets the newly added components run their first frames before the list is checked and
        // timed.
        host.RunFrames(2);
        // The list holds at most Capacity entries, so a larger series count is expected to be cut
        // to that. Any other length means the world was not wired up as intended, and timing it
        // would mislead.
        if (levelUp.States.Length != Math.Min(series, LevelUpManager.Capacity)) throw new InvalidOperationException($"listed {levelUp.States.Length} states");

        var wallet = TotalCoinObserver.Singleton!;
        for (var i = 0; i < warmup; i++) wallet.Coin.Value = 1000 + i % 500;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The coin change itself is the trigger, as in play: balances crossing prices flip the buyable steps.
        var times = new double[runs];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < runs; i++)
        {
            // Steps of 37 wrapped at 3000 sweep the balance up through the prices and drop it
            // back: run 81 gives 2997 and run 82 gives 34.
            var coins = (i * 37) % 3000;
            sw.Restart();
            // Adding one when the balance already matches keeps every timed assignment a real
            // change.
            wallet.Coin.Value = coins == wallet.Coin.Value ? coins + 1 : coins;
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
        // Sorted in place after the allocation figure is taken; from here the order of runs is
        // lost and the last element is the maximum.
        Array.Sort(times);
        double Pct(double p) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)];
        Console.WriteLine($"UpdateLevelUpItemListView, {levelUp.States.Length} series on {islands} open islands, {runs} coin changes:");
        Console.WriteLine($"  median {Pct(0.5) / 1000:0.000} ms   p95 {Pct(0.95) / 1000:0.000} ms   p99 {Pct(0.99) / 1000:0.000} ms   max {times[^1] / 1000:0.000} ms   alloc {allocated:0} B/call");
        return 0;
    }

    static LevelUpManager Build(int seriesCount, int islandCount)
    {
        new GameObject("StageMoveState").AddComponent<StageMoveState>();
        new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        var model = new WorldModel();
        var stage = new StageList();
        var charas = new CharacterSeriesList();
        // Rounds up so that no series is left over: 7 series on 3 islands give 3 per island,
        // filled as 3, 3 and 1. The inner loop's check on id stops at the requested total.
        var perIsland = (seriesCount + islandCount - 1) / islandCount;
        var id = 1;
        for (var k = 0; k < islandCount; k++)
        {
            var island = new StageLevelSeriesList { Label = "island" + (k + 1) };
            // Remembers the id of the island's first series, which is its ground, before the inner
            // loop moves id on.
            var planeId = id;
            for (var j = 0; j < perIsland && id <= seriesCount; j++, id++)
            {
                var s = new LevelUpSeries(new LevelUpSeriesInfo { Id = id, Name = "Series " + id });
                // Islands start 10 apart and fields fill rows of six, so islands do not overlap:
                // field 8 of the second island sits at 12, -1. The ground gets no earning effect.
                var build = new FieldBuildCommand { _Id = id * 1000 + 1, Type = j == 0 ? FieldType.Plane : FieldType.Tree, Position = new FieldPositionData(k * 10 + j % 6, -(j / 6)), Effect = j == 0 ? new LENone() : new LESolo(10 + j) };
                // Most fields wait for their island's ground, as bought fields do.
                if (j > 0) build._Requires.Add(new RequiredLevel(planeId, 1 + j % 3));
                s.CommandsForSale.Add(new LevelUpCommandForSale(50 + j * 20, build));
                // The two upgrades refer to the build command's Id, so they raise that same field.
                // For j = 3 the steps cost 110, 103 and 203.
                for (var m = 1; m < 3; m++)
                    s.CommandsForSale.Add(new LevelUpCommandForSale(100 * m + j, new FieldUpgradeCommand { _Id = build.Id, Effect = new LESolo(12 + j + m) }));
                island.Values.Add(s);
            }
            stage.Islands.Add(island);
            charas.Values.Add(new CharacterSeries(new LevelUpSeriesInfo { Id = k }));
        }
        model.Stages.Add(stage);
        model.CharacterSeriesLists.Add(charas);
        model.Bridges.Add(new BridgeDataList());

        var cgo = new GameObject("Container");
        var container = cgo.AddComponent<StagesDataModelContainer>();
        container.isRemoteConfigActive = false;
        var holder = new GameObject("StageData");
        // Deactivated before the components are added and left so here; the model comes from
        // SetModel.
        holder.SetActive(false);
        holder.transform.SetParent(cgo.transform, false);
        var views = holder.AddComponent<ViewIndexGetter>();
        var store = holder.AddComponent<StagesDataModel>();
        store.SetModel(model);
        container._stageDataSets.Add(new StageDataSet { StageData = store, ViewIndexGetter = views });
        // Every island open.
        Prefs.SetInt(StagesDataModel.GetIslandIndexKey(0), islandCount - 1);

        var hud = LevelUpScreens.BuildHud(LevelUpScreens.CreateCanvas("HUD", 0));
        var panels = LevelUpScreens.CreateCanvas("Panels", 10);
        var compact = LevelUpScreens.BuildCompactView(panels);
        var sheet = LevelUpScreens.BuildLevelUpSheet(panels);
        // The references are filled in right after the component is added, and must all be set
        // before Main runs the first frames.
        var levelUp = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        levelUp._stagesDMContainer = container;
        levelUp._tabsControl = sheet.Tabs;
        levelUp._comactViewGroup = compact.Group;
        levelUp._compactLevelUpView = compact.View;
        levelUp._compactViewGroupCloseBtn = compact.CloseButton;
        levelUp._badge = hud.Badge;
        levelUp._badgeNumText = hud.BadgeText;
        return levelUp;
    }
}
