/*
 * Feeds small CSV texts to the stage table reader and checks the series, prices, ids and error
 * positions that come out. An island comes from two tables: the sequence table describes the
 * series, and the placement table says in which cells they stand and whether they are present from
 * the start or bought. Most island tests go through Build, which reads both tables in that order
 * and merges them into one list. The later tests drive a whole generator, with its stage sets,
 * character table and position offsets.
 */
using SketchIsles.Model;
using Gen = SketchIsles.Model.LevelUpSeriesOfStageGenerator;

namespace SketchIsles.Tests.Model;

public class StageTableReaderTests
{
    const string Header = "id,kind:name,effect,base,rate,E,effect rate,levels,looks\n";
    /// <summary>
    /// Series 7 of kind 3 (Vegetable): price 50 growing by 1.2, revenue 10 growing by 1.1, three
    /// levels, and looks that change at levels 2 and 4.
    /// </summary>
    const string CarrotLine = "7,3:Carrot bed,1:x,50,1.2,10,1.1,3,2;4\n";

    /// <summary>A 3x2 island: plane series 1 with four default cells and the given extra blocks.</summary>
    static string Placement(string bought = "", string fromStart = "", string sale = "0,0,0\n0,0,0\n") =>
        "PLANE_DEF\n1,1,0\n1,1,0\nPLANE_END_DEF\n" +
        "PLANE_SALE\n" + sale + "PLANE_END_SALE\n" +
        "NOT_PLANE_DEF\n" + fromStart + "NOT_PLANE_END_DEF\n" +
        "NOT_PLANE_SALE\n" + bought + "NOT_PLANE_END_SALE\n";

    /// <summary>
    /// The sequence table must be read first, since the placement reader needs its PlaneSeriesId to
    /// number the plane cells. Passing a filled list through into rebuilds an island that already
    /// exists.
    /// </summary>
    static List<ILevelUpSeries> Build(string sequence, string placement, List<ILevelUpSeries>? into = null)
    {
        var seq = Gen.ReadLevelUpSequenceTable(sequence);
        var fp = Gen.ReadFieldPlacementTable(placement, seq.PlaneSeriesId);
        var list = into ?? new List<ILevelUpSeries>();
        Gen.BuildIsland(list, seq, fp);
        return list;
    }

    static int[] Prices(LevelUpSeries s) => s.CommandsForSale.Select(c => c.NeedCoin).ToArray();

    /// <summary>
    /// The casts double as a check: a command without an LESolo effect makes the test fail.
    /// </summary>
    static int[] Revenues(IEnumerable<ILevelUpCommand> commands) =>
        commands.Select(c => ((LESolo)((IHasEffect)c).LevelEffect!).Revenue).ToArray();

    [Fact]
    public void BoughtFieldGetsBuildThenUpgrades()
    {
        // The 7 stands in the second row and second column. Columns count up and rows count down
        // from 0, so the cell is (1, -1).
        var list = Build(Header + "1,0:Ground,0,20,1.0,,,1,\n" + CarrotLine, Placement(bought: "0,0,0\n0,7,0\n"));
        var carrot = (LevelUpSeries)list.Single(s => s.Info.Id == 7);
        Assert.Equal("Carrot bed", carrot.Info.Name);
        Assert.False(carrot.HasDefault);
        // 50 × 1.2 to the power 0, 1 and 2. The build itself is the first of the three levels,
        // which leaves two upgrades.
        Assert.Equal([50, 60, 72], Prices(carrot));
        var build = Assert.IsType<FieldBuildCommand>(carrot.CommandsForSale[0].Command);
        // Command ids are series id × 1000 plus a running number. The upgrades repeat the build's
        // id, which ties them to the field they raise.
        Assert.Equal(7001, build.Id);
        Assert.Equal(FieldType.Vegetable, build.Type);
        Assert.Equal(new FieldPositionData(1, -1), build.Position);
        Assert.All(carrot.CommandsForSale.Skip(1), c => Assert.Equal(7001, Assert.IsType<FieldUpgradeCommand>(c.Command).Id));
        Assert.Equal([10, 11, 12], Revenues(carrot.CommandsForSale.Select(c => c.Command)));

        var views = new List<ViewIndexDataSet>();
        Gen.RegisterViewIndexes(views, Gen.ReadLevelUpSequenceTable(Header + CarrotLine));
        Assert.Equal([2, 4], views.Single(v => v.Id == 7001).ChangeLevelTimings);
    }

    [Fact]
    public void FieldFromTheStartGetsLevelCountUpgrades()
    {
        // The same series placed from the start: the build is free and the three levels become
        // three upgrades. Prices therefore begin one growth step later, at 50 × 1.2 = 60, and end
        // at 86.4, rounded to 86.
        var list = Build(Header + "1,0:Ground,0,20,1.0,,,1,\n" + CarrotLine, Placement(fromStart: "0,7,0\n0,0,0\n"));
        var carrot = (LevelUpSeries)list.Single(s => s.Info.Id == 7);
        var build = Assert.IsType<FieldBuildCommand>(Assert.Single(carrot.DefaultCommands));
        Assert.Equal(10, ((LESolo)build.Effect!).Revenue);
        Assert.Empty(build.Requires);
        Assert.Equal([60, 72, 86], Prices(carrot));
        Assert.Equal([11, 12, 13], Revenues(carrot.CommandsForSale.Select(c => c.Command)));
    }

    /// <summary>
    /// The price is the base times the rate to the power of the step, so step 0 gives the base
    /// unchanged. The ties to even matter: rounding halves up would turn 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1.25f, 2, 16)]  // 15.625
    [InlineData(5, 1.5f, 1, 8)]     // 7.5 ties to even
    [InlineData(5, 0.5f, 1, 2)]     // 2.5 ties to even
    [InlineData(5, 1.5f, 0, 5)]
    [InlineData(50, 1.2f, 3, 86)]
    public void PricesRoundInSinglePrecisionTiesToEven(int baseNeed, float rate, int step, int expected) =>
        Assert.Equal(expected, Gen.Price(baseNeed, rate, step));

    [Fact]
    public void PlaneSaleKeepsFirstCellOfARepeatedOrderAndSortsByOrder()
    {
        var fp = Gen.ReadFieldPlacementTable("PLANE_DEF\n1,1\nPLANE_END_DEF\nPLANE_SALE\n3,2,3\n0,1,0\nPLANE_END_SALE\n", 4);
        Assert.Equal([1, 2, 3], fp.PlaneSaleOrders);
        Assert.Equal([new FieldPositionData(1, -1), new FieldPositionData(1, 0), new FieldPositionData(0, 0)],
            fp.PlaneSales.Select(p => p.Position));
        // D = 2 default cells; sale ids count on in scan order (3 first, then 2, then 1)
        Assert.Equal([4005, 4004, 4003], fp.PlaneSales.Select(p => p.Id));
        Assert.Equal([4001, 4002], fp.PlaneDefaults.Select(p => p.Id));
        Assert.Contains(fp.Notes, n => n.Line == 5 && n.Message.Contains("order 3"));
    }

    [Fact]
    public void BlankLineInsideABlockIsARow()
    {
        // The empty line between the two cells takes up row -1, which puts the second cell at row
        // -2. The empty line between the blocks has no such effect, so the sale cell is still in
        // row 0.
        var fp = Gen.ReadFieldPlacementTable("PLANE_DEF\n1\n\n1\nPLANE_END_DEF\n\nPLANE_SALE\n0,1\nPLANE_END_SALE\n", 1);
        Assert.Equal([new FieldPositionData(0, 0), new FieldPositionData(0, -2)], fp.PlaneDefaults.Select(p => p.Position));
        Assert.Equal(new FieldPositionData(1, 0), Assert.Single(fp.PlaneSales).Position);
    }

    [Theory]
    // sale planes (in order): (2,0) then (2,-1); field at the given cell
    [InlineData(2, -1, 2)]   // on the second sale plane itself
    [InlineData(1, -1, 1)]   // next to both: the first wins
    [InlineData(0, -1, 0)]   // two columns away from any sale plane: no requirement
    public void BoughtFieldWaitsForThePlaneUnderOrBesideIt(int col, int row, int level)
    {
        var sales = new List<FieldBuildCommand>
        {
            new() { Position = new FieldPositionData(2, 0) },
            new() { Position = new FieldPositionData(2, -1) },
        };
        // The required level is the plane's position in the sale order plus one. A plane in the
        // field's own cell beats an earlier neighbour: (2, -1) gives 2 although (2, 0) is adjacent
        // and sold first. Diagonal cells count as beside, as (1, -1) shows with (2, 0).
        var req = Gen.PlaneRequirement(new FieldPositionData(col, row), sales, 9);
        if (level == 0) Assert.Null(req);
        else
        {
            Assert.Equal(9, req!.SeriesId);
            Assert.Equal(level, req.Level);
        }
    }

    [Fact]
    public void PlaneSeriesSellsCellsAtGrowingPricesWithoutUpgrades()
    {
        // The number of steps follows the two sale cells, not the 4 in the levels column. Ids go
        // on after the four default cells, hence 1005 and 1006.
        var list = Build(Header + "1,0:Ground,0,20,1.5,,,4,\n", Placement(sale: "0,0,1\n0,0,2\n"));
        var plane = (LevelUpSeries)Assert.Single(list);
        Assert.Equal(4, plane.DefaultCommands.Count);
        Assert.Equal([20, 30], Prices(plane));
        Assert.All(plane.CommandsForSale, c => Assert.Empty(c.Command.Requires));
        Assert.Equal([1005, 1006], plane.CommandsForSale.Select(c => c.Command.Id));
    }

    [Fact]
    public void UnplacedSingleLevelSeriesHasNoSteps()
    {
        // Series 9 is in the sequence table but in no cell. It still gets a series object, with no
        // build and, at one level, no upgrade either.
        var list = Build(Header + "1,0:Ground,0,20,1.0,,,1,\n9,2:Tree,1,10,1.0,5,1.0,1,\n", Placement());
        var tree = list.Single(s => s.Info.Id == 9);
        Assert.Equal(0, tree.Count);
        Assert.True(tree.IsCompleted);
        Assert.Empty(tree.GetAppliedCommands());
    }

    [Fact]
    public void RebuildingKeepsSeriesObjectsAndLevelsInAscendingIdOrder()
    {
        string seq = Header + CarrotLine + "1,0:Ground,0,20,1.0,,,1,\n";
        var list = Build(seq, Placement(bought: "0,7,0\n0,0,0\n"));
        Assert.Equal([1, 7], list.Select(s => s.Info.Id));
        var carrot = list[1];
        carrot.CurrentLevel = 2;
        // Series 99 is not in the table, so the rebuild has to remove it while keeping the objects
        // whose ids match.
        list.Add(new LevelUpSeries(new LevelUpSeriesInfo { Id = 99 }));
        Build(seq, Placement(bought: "0,7,0\n0,0,0\n"), list);
        Assert.Equal([1, 7], list.Select(s => s.Info.Id));
        Assert.Same(carrot, list[1]);
        Assert.Equal(2, carrot.CurrentLevel);
        // Three steps and not six: the kept series has its steps replaced, not appended to.
        Assert.Equal(3, carrot.Count);
    }

    public static TheoryData<string, int, string> BrokenSequenceLines => new()
    {
        { Header + "1,0:Ground,0,20,1.0,,,1\n", 2, "9" },
        { Header + "1,0:Ground,0,20,1.0,,,1,\n2,3 Carrot,1,5,1.0,1,1.0,1,\n", 3, "colon" },
        { Header + "\n\n2,x:Carrot,1,5,1.0,1,1.0,1,\n", 4, "kind" },
        { Header + "2,3:Carrot,one,5,1.0,1,1.0,1,\n", 2, "effect" },
        { Header + "2,3:Carrot,1,five,1.0,1,1.0,1,\n", 2, "base price" },
        { Header + "2,3:Carrot,1,5,fast,1,1.0,1,\n", 2, "rate" },
        { Header + "2,3:Carrot,1,5,1.0,1,1.0,1,\nnote\n2,3:Again,1,5,1.0,1,1.0,1,\n", 4, "twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenSequenceLines))]
    public void MalformedSequenceLineNamesFileAndLine(string text, int line, string word)
    {
        var e = Assert.Throws<StageTableException>(() => Gen.ReadLevelUpSequenceTable(text, "a0/i1_levelup.csv"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"a0/i1_levelup.csv:{line}: ", e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void OptionalCellsFallBackAndCrLfIsRead()
    {
        // Unreadable or empty optional cells fall back instead of throwing: amount and effect rate
        // to 0, levels to 1, looks to null, and a bad entry within the looks is dropped. With no
        // plane line, PlaneSeriesId is -1.
        var seq = Gen.ReadLevelUpSequenceTable("5,4:Fire,0,30,1.1,x,y,z,\r\n6,4:Fire2,2:pct,30,1.1,,,,1;x;3\r\n");
        Assert.Equal(-1, seq.PlaneSeriesId);
        var fire = seq.ById[5];
        Assert.IsType<LENone>(fire.BuildCommand.Effect);
        Assert.Equal(0f, fire.EffectRate);
        Assert.Equal(1, fire.LevelCount);
        Assert.Null(fire.ViewChangeTiming);
        var other = seq.ById[6];
        Assert.Equal(0, ((LEMulti)other.BuildCommand.Effect!).Magnification);
        Assert.Equal([1, 3], other.ViewChangeTiming);
    }

    [Fact]
    public void RepeatedSeriesInAFieldBlockNamesTheSecondLine()
    {
        var e = Assert.Throws<StageTableException>(() =>
            Gen.ReadFieldPlacementTable("NOT_PLANE_SALE\n0,4\n\n4,0\nNOT_PLANE_END_SALE\n", 1, "f.csv"));
        Assert.StartsWith("f.csv:4: ", e.Message);
    }

    [Fact]
    public void FailingTableLeavesTheIslandAsItWas()
    {
        var gen = new Gen();
        gen._stages.Add(new StageList { Islands = { new StageLevelSeriesList(), new StageLevelSeriesList() } });
        var kept = new LevelUpSeries(new LevelUpSeriesInfo { Id = 50 });
        gen._stages[0].Islands[0].Values.Add(kept);
        gen._stageSetsGroup.Add(new StageSetList
        {
            AreaIndex = 0,
            Values = { new StageSet { StageIndex = 0, LevelUpSequenceData = new("lu.csv", Header + "2,3:Carrot,1,5\n"), FieldData = new("f.csv", "") } },
        });
        // The sequence line has only four cells, so reading fails. The old series must survive,
        // which requires the tables to be read before the island's list is touched.
        Assert.Throws<StageTableException>(() => gen.Apply(gen._stages[0].Islands[0].Values, 0, 0));
        Assert.Same(kept, Assert.Single(gen._stages[0].Islands[0].Values));
    }

    [Fact]
    public void WholeWorldLabelsEveryIslandAndReadsCharacters()
    {
        var gen = new Gen { _charaSet = new StageTable("chars.csv", "id,area,island,price\n12,0,1,500\n13,0,0,100\n") };
        gen._stages.Add(new StageList { Islands = { new StageLevelSeriesList(), new StageLevelSeriesList() } });
        var untouched = new LevelUpSeries(new LevelUpSeriesInfo { Id = 77 });
        gen._stages[0].Islands[1].Values.Add(untouched);
        gen._stageSetsGroup.Add(new StageSetList
        {
            AreaIndex = 0,
            Values = { new StageSet { StageIndex = 0, LevelUpSequenceData = new("lu.csv", Header + "1,0:G,0,5,1.0,,,1,\n"), FieldData = new("f.csv", Placement()) } },
        });
        // Only island 0 has a stage set. Island 1 keeps its series but still gets a label.
        gen.Apply();
        Assert.Equal(["island1", "island2"], gen._stages[0].Islands.Select(i => i.Label));
        Assert.Same(untouched, Assert.Single(gen._stages[0].Islands[1].Values));
        var chars = Assert.Single(gen._stageCharaSeriesList).Values;
        Assert.Equal(2, chars.Count);
        Assert.Equal(1, chars[1].Info.Id);
        Assert.Equal("New character", chars[1].Info.Name);
        var entry = Assert.Single(chars[1].CharacterDatas);
        Assert.Equal((12, 500), (entry.Command.Id, entry.NeedCoin));

        string? logged = null;
        gen.Log = s => logged = s;
        gen.ShowAllCharaIds();
        // Ids are listed by island, not by table row: 13 is on island 0 and so precedes 12,
        // although the table names 12 first.
        Assert.Equal("charaIds: , 13, 12 | ", logged);
    }

    [Fact]
    public void CharacterTableIsCutToTheStoresAreasAndIslands()
    {
        // The array gives the islands per area: two in area 0, one in area 1. The rows for island
        // 5 and area 2 fall outside, while area 0 still gets a series for island 1, which has no
        // row.
        var lists = Gen.ReadCharacterTable("1,0,0,10\n2,0,5,10\n3,1,0,10\n4,2,0,10\n", [2, 1]);
        Assert.Equal(2, lists.Count);
        Assert.Equal(2, lists[0].Values.Count);
        Assert.Single(lists[1].Values);
    }

    /// <summary>
    /// A table without one usable row fails, and so does a gap: areas 0 and 2 have characters, but
    /// area 1 has none.
    /// </summary>
    [Theory]
    [InlineData("id,area\nx,0,0,1\n", 2, "no usable")]
    [InlineData("1,0,0,10\n2,2,0,10\n", 2, "area 1")]
    public void BrokenCharacterTableNamesFileAndLine(string text, int line, string word)
    {
        var e = Assert.Throws<StageTableException>(() => Gen.ReadCharacterTable(text, [1, 1, 1], null, "chars.csv"));
        Assert.StartsWith($"chars.csv:{line}: ", e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void OffsetsShiftEveryBuildOfTheArea()
    {
        var gen = new Gen();
        // Offsets are matched to islands by index, so island 1 moves by (10, -2). The third island
        // has no offset entry and must not make the call fail.
        gen._stagePositionOffsetsGroup.Add(new OffsetDataList { AreaIndex = 1, Values = { new(0, 0), new(10, -2) } });
        var build = new FieldBuildCommand { Position = new FieldPositionData(1, -1) };
        var sold = new FieldBuildCommand { Position = new FieldPositionData(2, 0) };
        var series = new LevelUpSeries();
        series.DefaultCommands.Add(build);
        series.CommandsForSale.Add(new LevelUpCommandForSale(1, sold));
        var islands = new List<StageLevelSeriesList> { new(), new() { Values = { series } }, new() };

        gen.ApplyPosition(islands, 0);   // no offsets for area 0
        Assert.Equal(new FieldPositionData(1, -1), build.Position);
        gen.ApplyPosition(islands, 1);
        Assert.Equal(new FieldPositionData(11, -3), build.Position);
        Assert.Equal(new FieldPositionData(12, -2), sold.Position);
    }
}
