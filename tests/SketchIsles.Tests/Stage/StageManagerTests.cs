/*
 * Checks how the stage manager turns level-up commands into field data, views and the map of
 * walkable cells, and how it places bridges, effects and new islands; a second class checks the
 * box kept by StageSizeManager. Some tests send commands straight to the manager, through
 * ApplyCommand or UpdateState, and others go through the level-up manager so that the whole chain
 * runs. ApplyCommand is used where only the maps matter, UpdateState where the announcement and
 * the effect matter too. In the stage manager tests the fixture's Start must come first, as it
 * creates the manager.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using static SketchIsles.Tests.Stage.StageFixture;

namespace SketchIsles.Tests.Stage;

public sealed class StageManagerTests : IDisposable
{
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One island without series: the manager is running, but holds no fields or walkable cells.
    /// </summary>
    StageFixture StartEmpty() => _f.Start(World(new List<ILevelUpSeries>()));

    /// <summary>
    /// Passes the manager's own maps by reference through locals. Entries changed in place show up
    /// in _f.Stage afterwards, which the tests rely on; a map replaced inside the call would reach
    /// only the local.
    /// </summary>
    bool Apply(ILevelUpCommand c, int island = 0)
    {
        var d = _f.Stage.FieldDatas;
        var i = _f.Stage.FieldInstances;
        var w = _f.Stage.WalkableFields;
        return _f.Stage.ApplyCommand(ref d, ref i, ref w, c, island);
    }

    static FieldPositionData Cell(int c, int r) => new(c, r);

    [Fact]
    public void A_house_on_planes_blocks_its_two_cells_and_a_later_plane_reopens_one_for_its_island()
    {
        StartEmpty();
        Apply(Plane(1, 0, 0));
        Apply(Plane(2, 1, 0));
        // A house at (0, 0) also covers the next column, (1, 0), so both planes leave the walkable
        // map.
        Apply(Build(3, FieldType.House, 0, 0, new LEMulti(5)));
        Assert.Empty(_f.Stage.WalkableFields);
        // The value kept for a walkable cell is the island index. The cell was removed by the
        // house, so this plane enters it afresh for island 2.
        Apply(Plane(4, 1, 0), island: 2);
        Assert.Equal(2, _f.Stage.WalkableFields[Cell(1, 0)]);
        // The first plane of a cell decides its island.
        Apply(Plane(5, 1, 0), island: 3);
        Assert.Equal(2, _f.Stage.WalkableFields[Cell(1, 0)]);
    }

    /// <summary>
    /// The removed cells are a flat list of column and row pairs, because attribute arguments
    /// cannot hold tuples. For the tent, { 2, 3, 3, 3, 2, 4, 3, 4 } reads (2, 3), (3, 3), (2, 4),
    /// (3, 4).
    /// </summary>
    [Theory]
    [InlineData(FieldType.Tent, new[] { 2, 3, 3, 3, 2, 4, 3, 4 })]
    [InlineData(FieldType.House, new[] { 2, 3, 3, 3 })]
    [InlineData(FieldType.Well, new[] { 2, 3 })]
    [InlineData(FieldType.Vegetable, new int[0])]
    public void A_field_takes_its_covered_cells_out_of_the_walkable_map(FieldType type, int[] removed)
    {
        StartEmpty();
        var id = 1;
        // Lays 16 planes in columns 1 to 4 and rows 2 to 5 with ids 1 to 16, clear of the field's
        // id 100. The block reaches beyond the covered cells on all sides, so a wrongly placed
        // footprint changes the result.
        for (var c = 1; c <= 4; c++)
            for (var r = 2; r <= 5; r++)
                Apply(Plane(id++, c, r));
        Apply(Build(100, type, 2, 3, type == FieldType.Vegetable ? new LESolo(3) : new LEMulti(2)));
        var gone = new HashSet<FieldPositionData>();
        for (var k = 0; k < removed.Length; k += 2) gone.Add(Cell(removed[k], removed[k + 1]));
        // The count catches cells removed in excess, for example 16 - 4 = 12 for the tent; the
        // loop below checks that the right ones are gone.
        Assert.Equal(16 - gone.Count, _f.Stage.WalkableFields.Count);
        foreach (var cell in gone) Assert.DoesNotContain(cell, _f.Stage.WalkableFields.Keys);
    }

    [Fact]
    public void Centres_of_the_walkable_box_halve_in_whole_cells_and_of_positions_in_fractions()
    {
        StartEmpty();
        Assert.Equal(Vector3.Zero, _f.Stage.GetWalkableCenter());
        var id = 1;
        var cells = new List<FieldPositionData>();
        for (var c = 0; c <= 3; c++)
            for (var r = 1; r <= 2; r++)
            {
                Apply(Plane(id++, c, r));
                cells.Add(Cell(c, r));
            }
        // Columns 0 to 3 and rows 1 to 2 both add up to 3, and whole-number halving gives cell (1,
        // 1), so (10, 0, 10). The calls below keep the fraction: 1.5 cells become 15.
        Assert.Equal(new Vector3(10, 0, 10), _f.Stage.GetWalkableCenter());
        Assert.Equal(new Vector3(15, 0, 15), StageManager.GetCenter(cells));
        Assert.Equal(new Vector3(15, 0, 15), _f.Stage.GetCenter(0));
        // Island 4 owns no cells. That gives zero, as does an empty list.
        Assert.Equal(Vector3.Zero, _f.Stage.GetCenter(4));
        Assert.Equal(Vector3.Zero, StageManager.GetCenter(new List<FieldPositionData>()));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, -2, 30, -20)]
    [InlineData(-1, 4, -10, 40)]
    public void Grid_cells_stand_ten_units_apart(int c, int r, float x, float z)
    {
        Assert.Equal(new Vector3(x, 0, z), StageManager.GetVectorPosition(c, r));
        Assert.Equal(new Vector3(x, 0, z), StageManager.GetVectorPosition(Cell(c, r)));
        // The fractional form uses the same scale: half a column is 5 units on x and a quarter row
        // is 2.5 on z.
        Assert.Equal(new Vector3(x + 5, 0, z + 2.5f), StageManager.GetVectorPosition(c + 0.5f, r + 0.25f));
    }

    [Fact]
    public void The_area_is_rebuilt_once_from_the_level_up_manager_and_the_camera_frames_the_current_island()
    {
        var heardInit = 0;
        var heardNew = 0;
        var model = World(new List<ILevelUpSeries>
        {
            PlaneSeries(1, new[] { (0, 0), (1, 0), (2, -1) }, Array.Empty<(int, int)>()),
            FieldSeries(2, FieldType.Tree, (1, 0), new[] { 5 }, presentFromStart: true),
        });
        _f.Start(model, 0, f =>
        {
            // Subscribed in the callback because the area is built during the first frame. Adding
            // up the view counts exposes a second rebuild: the total would be 8, not 4.
            f.Stage.OnInitField += views => heardInit += views.Count;
            f.Stage.OnCreatedNewFieldObject += _ => heardNew++;
        });
        Assert.Equal(4, heardInit);
        // Fields present from the start come through OnInitField alone.
        Assert.Equal(0, heardNew);
        Assert.Equal(4, _f.Stage.FieldDatas.Count);
        Assert.Equal(_f.Stage.FieldDatas.Keys.OrderBy(k => k), _f.Stage.FieldInstances.Keys.OrderBy(k => k));
        // Three planes less the one under the tree at (1, 0).
        Assert.Equal(2, _f.Stage.WalkableFields.Count);
        Assert.IsType<TreeFieldObject>(_f.Stage.FieldInstances[2001]);
        Assert.Equal(new Vector3(10, 0, 0), ((Component)_f.Stage.FieldInstances[2001]).transform.position);
    }

    [Fact]
    public void A_build_of_an_unknown_kind_leaves_no_trace()
    {
        StartEmpty();
        var heard = 0;
        _f.Stage.OnCreatedNewFieldObject += _ => heard++;
        // Counts all transforms beforehand, so that a leftover view or effect object would show up
        // in the last assertion.
        var effects = _f.Host.FindAll<Transform>().Length;
        _f.Stage.UpdateState(Build(9, (FieldType)42, 0, 0), 0);
        Assert.Empty(_f.Stage.FieldDatas);
        Assert.Equal(0, heard);
        Assert.Equal(effects, _f.Host.FindAll<Transform>().Length);
    }

    [Fact]
    public void A_build_during_play_announces_its_view_and_plays_an_effect_above_the_cell()
    {
        StartEmpty();
        IFieldObject<IFieldData>? heard = null;
        _f.Stage.OnCreatedNewFieldObject += v => heard = v;
        _f.Stage.UpdateState(Plane(1, 2, -3), 0);
        Assert.NotNull(heard);
        // Cell (2, -3) stands at (20, 0, -30), and the effect is raised by 5.
        Assert.Equal(new Vector3(20, 5, -30), _f.Stage._buildEffect!.transform.position);
        Assert.Contains(_f.Host.FindAll<Transform>(), t => t.name.StartsWith("build effect") && t.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_upgrade_that_does_not_fit_the_kind_changes_nothing_but_still_plays_the_effect()
    {
        StartEmpty();
        _f.Stage.UpdateState(Build(7, FieldType.Grass, 1, 1, new LESolo(10)), 0);
        // Moves the effect away, so that finding it over cell (1, 1) again proves the refused
        // upgrade placed it.
        _f.Stage._buildEffect!.transform.position = Vector3.Zero;
        _f.Stage.UpdateState(new FieldUpgradeCommand { _Id = 7, Effect = new LEMulti(3) }, 0);
        Assert.Equal(10, ((GrassFieldData)_f.Stage.FieldDatas[7]).Revenue);
        Assert.Equal(new Vector3(10, 5, 10), _f.Stage._buildEffect.transform.position);

        _f.Stage.UpdateState(new FieldUpgradeCommand { _Id = 7, Effect = new LESolo(25) }, 0);
        Assert.Equal(25, ((GrassFieldData)_f.Stage.FieldDatas[7]).Revenue);
    }

    [Fact]
    public void A_bridge_is_listed_under_both_end_cells_and_a_shared_end_holds_both()
    {
        // The plane at (9, 6) is only for sale and is never bought here, yet the bridge to it is
        // created: an end cell needs a plane in the series, not one already built.
        var model = World(new List<ILevelUpSeries> { PlaneSeries(1, new[] { (4, 0), (4, 6) }, new[] { (9, 6) }) });
        _f.Start(model);
        _f.Stage.CreateBridge(new BridgeData(Cell(4, 0), Cell(4, 6)));
        _f.Stage.CreateBridge(new BridgeData(Cell(9, 6), Cell(4, 6)));
        Assert.Single(_f.Stage.Bridges[Cell(4, 0)]);
        Assert.Equal(2, _f.Stage.Bridges[Cell(4, 6)].Count);
        Assert.Single(_f.Stage.Bridges[Cell(9, 6)]);
        // The bridge stands midway between its ends, which are at z = 0 and z = 60.
        Assert.Equal(new Vector3(40, 0, 30), _f.Stage.Bridges[Cell(4, 0)][0].transform.position);
    }

    [Fact]
    public void A_bridge_to_a_cell_without_a_plane_is_skipped_with_one_log_line()
    {
        var model = World(new List<ILevelUpSeries> { PlaneSeries(1, new[] { (4, 0) }, Array.Empty<(int, int)>()) });
        _f.Start(model);
        _f.Stage.CreateBridge(new BridgeData(Cell(4, 0), Cell(4, 6)));
        // Nothing is listed under the valid end (4, 0) either.
        Assert.Empty(_f.Stage.Bridges);
        Assert.Single(_f.Logged, l => l.Contains("without a plane"));
    }

    [Fact]
    public void A_new_island_shows_its_effect_then_its_fields_three_seconds_later()
    {
        var model = World(
            new List<ILevelUpSeries> { PlaneSeries(1, new[] { (0, 0) }, Array.Empty<(int, int)>()) },
            new List<ILevelUpSeries> { PlaneSeries(2, new[] { (6, 0), (8, -2) }, Array.Empty<(int, int)>()) });
        _f.Start(model);
        var created = 0;
        // Subscribed after Start, so only fields of the newly unlocked island are counted.
        _f.Stage.OnCreatedNewFieldObject += _ => created++;
        _f.LevelUp.UnlockNextIsland();
        _f.Host.RunFrames(1);
        // Cells (6, 0) and (8, -2) have their middle at (7, -1), which is (70, 0, -10), and the
        // effect is raised by 3.
        Assert.Equal(new Vector3(70, 3, -10), _f.Stage._newIslandEffect!.transform.position);
        // Stops just short of three seconds; the next advance crosses the mark.
        _f.Host.Advance(2.9f);
        Assert.Equal(0, created);
        _f.Host.Advance(0.2f);
        Assert.Equal(2, created);
        Assert.Equal(1, _f.Stage.WalkableFields[Cell(8, -2)]);
    }

    [Fact]
    public void A_view_change_takes_effect_at_once_with_the_next_view_index()
    {
        var model = World(new List<ILevelUpSeries>
        {
            PlaneSeries(1, new[] { (0, 0) }, Array.Empty<(int, int)>()),
            FieldSeries(2, FieldType.Tree, (0, 0), new[] { 5 }, presentFromStart: true, effect: new LESolo(20)),
        });
        // The entry is tied to the tree through the id of its build command, 2001, whereas
        // ChangeView below takes the series id, 2.
        model.ViewIndexDatas.Add(new ViewIndexDataSet { Id = 2001, ChangeLevelTimings = new List<int> { 2 } });
        _f.Start(model);
        Assert.Equal(0, ((TreeFieldData)_f.Stage.FieldDatas[2001]).ViewIndex);
        _f.LevelUp.ChangeView(new SketchIsles.UI.ViewState { Id = 2 });
        var tree = (TreeFieldData)_f.Stage.FieldDatas[2001];
        Assert.Equal(1, tree.ViewIndex);
        // The view change alone lifts the revenue from 20 to 22; the upgrade for sale is not
        // bought.
        Assert.Equal(22, tree.Revenue);
    }
}

public sealed class StageSizeManagerTests : IDisposable
{
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Bounds_grow_with_builds_and_keep_the_origin()
    {
        var size = new GameObject("size").AddComponent<StageSizeManager>();
        size.ApplyCommands(new ILevelUpCommand[] { Build(1, FieldType.Tree, 2, 5), Build(2, FieldType.Tree, -1, 5), Build(3, FieldType.Tree, 3, 4), new FieldUpgradeCommand { _Id = 1 } });
        // The lowest row built is 4, yet RowMin stays 0 because the origin always belongs to the
        // box. The upgrade in the list has no position and changes nothing.
        Assert.Equal((-1f, 3f, 5f, 0f), (size.ColMin, size.ColMax, size.RowMax, size.RowMin));
        Assert.Equal(new FieldPositionData(0, 0), size.LeftOfRowMinData);
        // Row -1 becomes the new lowest row. Within it the leftmost build wins: -3 replaces -2,
        // and the later -1 does not replace -3.
        size.ApplyCommand(Build(4, FieldType.Tree, -2, -1));
        size.ApplyCommand(Build(5, FieldType.Tree, -3, -1));
        size.ApplyCommand(Build(6, FieldType.Tree, -1, -1));
        Assert.Equal(new FieldPositionData(-3, -1), size.LeftOfRowMinData);
        Assert.Equal(-1f, size.RowMin);
    }

    [Fact]
    public void A_bought_build_enlarges_the_box_at_purchase()
    {
        var model = World(new List<ILevelUpSeries> { PlaneSeries(1, new[] { (0, 0) }, new[] { (4, -2) }) });
        _f.Start(model, coins: 100);
        var changes = 0;
        _f.Size.OnValueChanged += () => changes++;
        // No frame runs and no task completes after this call, so the box must have grown from the
        // purchase itself.
        _f.LevelUp.Buy(_f.LevelUp.States[0], compact: false);
        Assert.Equal(1, changes);
        Assert.Equal(4f, _f.Size.ColMax);
        // Row -2 is a new minimum and this is its only build, so it is the leftmost one there
        // despite its high column.
        Assert.Equal(new FieldPositionData(4, -2), _f.Size.LeftOfRowMinData);
    }
}
