/*
 * Checks how build and upgrade commands become field records and change them. Most tests send a
 * command from the Build helper through FieldDataFactory.Create and read the result through the
 * revenue or magnification interfaces; the upgrade tests then pass the same record to Upgrade or
 * UpgradeValue, which change it in place and report whether they did. An effect counts only when
 * its class fits the kind: LESolo for revenue, LEMulti for magnification. The last theory pins the
 * cells each kind blocks, order included.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Tests.Fields;

public sealed class FieldDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the captured lines start
    /// afresh and a count of log lines cannot pick up those of another case.
    /// </summary>
    readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The default id 5001 and cell (2, -3) are repeated as literals in the asserts, so a change
    /// here must be made there too. A null effect is allowed and stands for a command that carries
    /// none.
    /// </summary>
    static FieldBuildCommand Build(FieldType type, ILevelEffect? effect, int id = 5001, int c = 2, int r = -3) =>
        new() { _Id = id, Type = type, Effect = effect, Position = new FieldPositionData(c, r) };

    static FieldUpgradeCommand Upgrade(ILevelEffect? effect, int id = 5001) => new() { _Id = id, Effect = effect };

    /// <summary>
    /// One row for each kind the factory can build. A new kind needs a row here, and it also shifts
    /// the counts of 7, 13 and 1 checked further down.
    /// </summary>
    public static TheoryData<FieldType, Type> Kinds => new()
    {
        { FieldType.Plane, typeof(PlaneFieldData) },
        { FieldType.Grass, typeof(GrassFieldData) },
        { FieldType.Tree, typeof(TreeFieldData) },
        { FieldType.Vegetable, typeof(VegetableFieldData) },
        { FieldType.Fire, typeof(FireFieldData) },
        { FieldType.House, typeof(HouseFieldData) },
        { FieldType.House2, typeof(House2FieldData) },
        { FieldType.Well, typeof(WellFieldData) },
        { FieldType.Chair, typeof(ChairFieldData) },
        { FieldType.GramoPhone, typeof(GramophoneFieldData) },
        { FieldType.Mountain, typeof(MountainFieldData) },
        { FieldType.Tank, typeof(TankFieldData) },
        { FieldType.Market, typeof(MarketFieldData) },
        { FieldType.Plant, typeof(PlantFieldData) },
        { FieldType.Swing, typeof(SwingFieldData) },
        { FieldType.Tent, typeof(TentFieldData) },
        { FieldType.Laundry, typeof(LaundryFieldData) },
        { FieldType.Lamp, typeof(LampFieldData) },
        { FieldType.Antenna, typeof(AntennaFieldData) },
        { FieldType.DriedFish, typeof(DriedFishFieldData) },
        { FieldType.Statue, typeof(StatueFieldData) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Build_command_makes_the_record_of_its_kind(FieldType type, Type dataClass)
    {
        // The effect has to fit the kind, since a misfit gives zero instead of an error. The
        // amounts differ, 40 and 15, so a record that took its value from the wrong branch would
        // show.
        ILevelEffect effect = FieldTypes.IsRevenueKind(type) ? new LESolo(40) : new LEMulti(15);
        var data = FieldDataFactory.Create(Build(type, effect), islandIndex: 3, viewIndex: 1);

        Assert.NotNull(data);
        Assert.IsType(dataClass, data);
        Assert.Equal(type, data.FieldType);
        Assert.Equal(5001, data.Id);
        Assert.Equal(3, data.StageIndex);
        Assert.Equal(new FieldPositionData(2, -3), data.PositionData);
        switch (data)
        {
            case RevenueFieldData rev:
                Assert.Equal(40, rev.Revenue);
                Assert.Equal(1, rev.ViewIndex);
                break;
            case MagnificationFieldData mag:
                Assert.Equal(15f, mag.Magnification);
                Assert.Equal(1, mag.ViewIndex);
                break;
            // Only the plane may carry neither a revenue nor a magnification, so a new kind
            // outside both base classes fails here instead of passing unchecked.
            default:
                Assert.Equal(FieldType.Plane, type);
                break;
        }
    }

    [Fact]
    public void Seven_kinds_pay_revenue_and_thirteen_give_magnification()
    {
        // Built without an effect on purpose: the counts depend on which interfaces a record
        // implements, not on its amounts. Each kind falls in one group, 7 + 13 + 1 = 21.
        var all = Enum.GetValues<FieldType>().Select(t => FieldDataFactory.Create(Build(t, null), 0, 0)).ToList();
        Assert.Equal(7, all.Count(d => d is IDataHasRevenue and ICanUpgradeField<int>));
        Assert.Equal(13, all.Count(d => d is IDataHasRevenueMagnification and ICanUpgradeField<float>));
        Assert.Single(all, d => d is PlaneFieldData);
    }

    [Theory]
    [InlineData(FieldType.Tree, "multi")]
    [InlineData(FieldType.Tree, "none")]
    [InlineData(FieldType.Tree, "absent")]
    [InlineData(FieldType.Well, "solo")]
    [InlineData(FieldType.Well, "none")]
    [InlineData(FieldType.Well, "absent")]
    public void Effect_of_the_other_class_gives_zero(FieldType type, string effect)
    {
        var data = FieldDataFactory.Create(Build(type, MakeEffect(effect, 30)), 0, 0);
        // A record with neither interface yields NaN, which is not equal to 0, so such a record
        // cannot pass as a zero value.
        float value = data switch
        {
            IDataHasRevenue r => r.Revenue,
            IDataHasRevenueMagnification m => m.Magnification,
            _ => float.NaN,
        };
        Assert.Equal(0f, value);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(-1)]
    [InlineData(999)]
    public void Unknown_kind_gives_no_record_and_one_log_line(int kind)
    {
        // C# lets any int be cast to an enum, so the factory can meet a kind with no name, even a
        // negative one. It answers null and does not throw.
        Assert.Null(FieldDataFactory.Create(Build((FieldType)kind, new LESolo(1)), 0, 0));
        // The line must name both the kind number and the command's id, so the bad entry can be
        // traced from the log alone.
        Assert.Single(_log.Lines, l => l.Contains(kind.ToString()) && l.Contains("5001"));
    }

    [Fact]
    public void Missing_command_gives_no_record()
    {
        Assert.Null(FieldDataFactory.Create(null, 0, 0));
        // A null record is answered with false, so a caller may pass on the result of Create
        // unchecked.
        Assert.False(FieldDataFactory.Upgrade(null, Upgrade(new LESolo(3)), 1));
    }

    [Theory]
    // kind, effect, expected value, expected view index, changed
    [InlineData(FieldType.Grass, "solo", 90f, 1, true)]
    [InlineData(FieldType.Grass, "multi", 10f, 0, false)]
    [InlineData(FieldType.Grass, "none", 10f, 0, false)]
    [InlineData(FieldType.Grass, "absent", 10f, 0, false)]
    [InlineData(FieldType.Tent, "multi", 90f, 1, true)]
    [InlineData(FieldType.Tent, "solo", 10f, 0, false)]
    [InlineData(FieldType.Tent, "none", 10f, 0, false)]
    [InlineData(FieldType.Tent, "absent", 10f, 0, false)]
    public void Upgrade_replaces_value_and_view_only_when_the_effect_fits(FieldType type, string effect, float value, int view, bool changed)
    {
        // Starting from 10 with view 0 makes both outcomes visible: a fitting effect of 90 gives
        // 90 and view 1, any other leaves 10 and view 0. Value and view change together or not at
        // all.
        ILevelEffect start = FieldTypes.IsRevenueKind(type) ? new LESolo(10) : new LEMulti(10);
        var data = FieldDataFactory.Create(Build(type, start), 0, 0)!;

        Assert.Equal(changed, FieldDataFactory.Upgrade(data, Upgrade(MakeEffect(effect, 90)), 1));

        float actual = data is IDataHasRevenue r ? r.Revenue : ((IDataHasRevenueMagnification)data).Magnification;
        int actualView = data is ICanUpgradeField<int> ri ? ri.ViewIndex : ((ICanUpgradeField<float>)data).ViewIndex;
        Assert.Equal(value, actual);
        Assert.Equal(view, actualView);
    }

    [Fact]
    public void Plane_is_never_upgraded()
    {
        var plane = FieldDataFactory.Create(Build(FieldType.Plane, new LENone()), 0, 0);
        Assert.False(FieldDataFactory.Upgrade(plane, Upgrade(new LESolo(5)), 1));
        // UpgradeValue is tried with the other effect class, so the refusal does not hang on one
        // class or one method.
        Assert.False(FieldDataFactory.UpgradeValue(plane, Upgrade(new LEMulti(5))));
    }

    [Fact]
    public void Upgrade_replaces_rather_than_adds_and_repeating_it_changes_nothing()
    {
        var data = (GrassFieldData)FieldDataFactory.Create(Build(FieldType.Grass, new LESolo(25)), 0, 0)!;
        // The view upgrade bought with an advertisement arrives as an upgrade carrying 25 x 1.1, truncated.
        FieldDataFactory.Upgrade(data, Upgrade(new LESolo(27)), 1);
        // The second, identical upgrade shows that the amount is a new total. Adding would give 25
        // + 27 + 27 = 79, while replacing leaves 27 however often the command arrives.
        FieldDataFactory.Upgrade(data, Upgrade(new LESolo(27)), 1);
        Assert.Equal(27, data.Revenue);
        Assert.Equal(1, data.ViewIndex);
    }

    [Fact]
    public void Value_upgrade_keeps_the_view_index()
    {
        // Starts at view 2, not 0, so a value upgrade that reset the index would be noticed.
        // UpgradeValue takes no view argument, unlike Upgrade.
        var data = (LampFieldData)FieldDataFactory.Create(Build(FieldType.Lamp, new LEMulti(5)), 0, 2)!;
        Assert.True(FieldDataFactory.UpgradeValue(data, Upgrade(new LEMulti(12))));
        Assert.Equal(12f, data.Magnification);
        Assert.Equal(2, data.ViewIndex);
    }

    [Fact]
    public void SetProperties_takes_view_index_before_island_index()
    {
        // Both indexes are ints, so swapping them still compiles. Distinct numbers, 4 and 5 here
        // and 7 and 8 below, make a swap fail, and the named arguments tie each number to its
        // property whatever the parameter order.
        var data = new MarketFieldData(1, new FieldPositionData(0, 0), 1, stageIndex: 4, viewIndex: 5);
        Assert.Equal((4, 5), (data.StageIndex, data.ViewIndex));
        data.SetProperties(2, new FieldPositionData(1, 1), 3, viewIndex: 7, stageIndex: 8);
        Assert.Equal((2, 3, 7, 8), (data.Id, data.Revenue, data.ViewIndex, data.StageIndex));

        var magni = new SwingFieldData(1, new FieldPositionData(0, 0), 1f, 4, 5);
        magni.SetProperties(2, new FieldPositionData(1, 1), 3f, viewIndex: 7, stageIndex: 8);
        Assert.Equal((7, 8), (magni.ViewIndex, magni.StageIndex));
    }

    /// <summary>
    /// Cells are written as column,row pairs for a field anchored at (2,3). An empty text means
    /// that nothing is blocked, which also holds for the undefined kind 21. Wide kinds add the next
    /// column, and the tent covers two by two with the column changing fastest: 2,3 then 3,3 then
    /// 2,4 then 3,4.
    /// </summary>
    [Theory]
    [InlineData(FieldType.Plane, "")]
    [InlineData(FieldType.Vegetable, "")]
    [InlineData(FieldType.Grass, "2,3")]
    [InlineData(FieldType.Tree, "2,3")]
    [InlineData(FieldType.Fire, "2,3")]
    [InlineData(FieldType.Well, "2,3")]
    [InlineData(FieldType.Chair, "2,3")]
    [InlineData(FieldType.GramoPhone, "2,3")]
    [InlineData(FieldType.Tank, "2,3")]
    [InlineData(FieldType.Plant, "2,3")]
    [InlineData(FieldType.Lamp, "2,3")]
    [InlineData(FieldType.Antenna, "2,3")]
    [InlineData(FieldType.Statue, "2,3")]
    [InlineData(FieldType.House, "2,3 3,3")]
    [InlineData(FieldType.House2, "2,3 3,3")]
    [InlineData(FieldType.Mountain, "2,3 3,3")]
    [InlineData(FieldType.Market, "2,3 3,3")]
    [InlineData(FieldType.Swing, "2,3 3,3")]
    [InlineData(FieldType.Laundry, "2,3 3,3")]
    [InlineData(FieldType.DriedFish, "2,3 3,3")]
    [InlineData(FieldType.Tent, "2,3 3,3 2,4 3,4")]
    [InlineData((FieldType)21, "")]
    public void Unwalkable_cells_per_kind_in_removal_order(FieldType type, string cells)
    {
        // Joining the cells into one text compares number, content and order at once, so the same
        // cells in another order fail.
        var actual = FieldDataFactory.UnwalkableCells(type, new FieldPositionData(2, 3))
            .Select(p => $"{p.ColumnIndex},{p.RowIndex}");
        Assert.Equal(cells, string.Join(' ', actual));
    }

    /// <summary>
    /// The words match those in the theory rows. "absent" has no arm of its own and ends in the
    /// null default, as would a misspelt word; the amount is used only by "solo" and "multi".
    /// </summary>
    static ILevelEffect? MakeEffect(string kind, int amount) => kind switch
    {
        "solo" => new LESolo(amount),
        "multi" => new LEMulti(amount),
        "none" => new LENone(),
        _ => null,
    };
}
