/*
 * Checks the level-up model types on hand-built objects, without a host, a store or stored values.
 * A series holds default commands plus sale steps, and its CurrentLevel decides which steps count
 * as applied, which one comes next and when the series is completed. The series tests set
 * CurrentLevel directly and read the derived members again, so those have to follow the level
 * rather than keep an earlier answer. Smaller checks cover value equality, cloning and view
 * timings.
 */
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

public class LevelUpModelTypesTests
{
    [Fact]
    public void CellsCompareAndHashByValue()
    {
        var a = new FieldPositionData(2, -3);
        var b = new FieldPositionData(2, -3);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.NotEqual(a, new FieldPositionData(-3, 2));
        Assert.False(a.Equals("(2, -3)"));
        Assert.False(a.Equals(null));
        // Two equal cells must hash alike: the write through b then lands on the entry made
        // through a, leaving one entry instead of two.
        var map = new Dictionary<FieldPositionData, int> { [a] = 1 };
        map[b] = 2;
        Assert.Single(map);
        Assert.Equal(new StageIndexData(1, 2), new StageIndexData(1, 2));
        Assert.NotEqual(new StageIndexData(1, 2), new StageIndexData(2, 1));
    }

    [Fact]
    public void SeriesWithoutSaleStepsIsCompletedAndLatestIsItsLastDefault()
    {
        // With no sale steps, level 0 already equals the step count, so the series counts as
        // completed and has neither a next nor a latest command.
        var empty = new LevelUpSeries();
        Assert.True(empty.IsCompleted);
        Assert.Null(empty.NextCommand);
        Assert.Null(empty.LatestCommand);

        var last = new FieldBuildCommand { _Id = 2 };
        var withDefaults = new LevelUpSeries();
        withDefaults.DefaultCommands.Add(new FieldBuildCommand { _Id = 1 });
        withDefaults.DefaultCommands.Add(last);
        Assert.True(withDefaults.IsCompleted);
        Assert.Same(last, withDefaults.LatestCommand);
    }

    [Fact]
    public void AppliedCommandsAreDefaultsThenBoughtSteps()
    {
        var def = new FieldBuildCommand { _Id = 1001 };
        var sales = Enumerable.Range(0, 3).Select(i => new FieldUpgradeCommand { _Id = 1001 }).ToArray();
        var series = new LevelUpSeries();
        series.DefaultCommands.Add(def);
        foreach (var s in sales) series.CommandsForSale.Add(new LevelUpCommandForSale(10, s));

        Assert.Equal([def], series.GetAppliedCommands());
        // Level 2 of 3 applies steps 0 and 1 after the default, so step 2 is next and step 1 is
        // the latest.
        series.CurrentLevel = 2;
        Assert.Equal([def, sales[0], sales[1]], series.GetAppliedCommands());
        Assert.Same(series.CommandsForSale[2], series.NextCommand);
        Assert.Same(sales[1], series.LatestCommand);
        // A negative level applies no sale step instead of throwing, and the default still counts.
        series.CurrentLevel = -1;
        Assert.Equal([def], series.GetAppliedCommands());
    }

    [Fact]
    public void ApplyStageIndexMarksEveryFieldCommand()
    {
        var build = new FieldBuildCommand();
        var upgrade = new FieldUpgradeCommand();
        var series = new LevelUpSeries();
        series.DefaultCommands.Add(build);
        series.CommandsForSale.Add(new LevelUpCommandForSale(1, upgrade));
        series.ApplyStageIndex(3);
        Assert.Equal(3, build.StageIndex);
        Assert.Equal(3, upgrade.StageIndex);
    }

    [Fact]
    public void CharacterSeriesHandsOutFreshWrappers()
    {
        var cmd = new CharacterCreateCommand { _Id = 12 };
        var series = new CharacterSeries();
        series.CharacterDatas.Add(new CharacterCreateCommandForSale(500, cmd));
        series.CharacterDatas.Add(new CharacterCreateCommandForSale(900, new CharacterCreateCommand { _Id = 13 }));

        // The wrapper is built anew on each read, so callers can compare the inner Command or the
        // price, but not the wrapper reference.
        var first = series.NextCommand!;
        var second = series.NextCommand!;
        Assert.NotSame(first, second);
        Assert.Equal(500, second.NeedCoin);
        Assert.Same(cmd, second.Command);

        series.CurrentLevel = 1;
        Assert.Equal([cmd], series.GetAppliedCommands());
        Assert.Equal(13, Assert.Single(series.GetNotAppliedCommands()).Command.Id);
        series.CurrentLevel = 2;
        Assert.True(series.IsCompleted);
        Assert.Null(series.NextCommand);
    }

    [Fact]
    public void ClonedEffectsAreIndependent()
    {
        var solo = new LESolo(40);
        var copy = (LESolo)solo.Clone();
        copy.Revenue = 7;
        Assert.Equal(40, solo.Revenue);
        Assert.IsType<LEMulti>(new LEMulti(5).Clone());
        Assert.IsType<LENone>(new LENone().Clone());
    }

    /// <summary>
    /// A timing counts once the level equals or passes it: with timings 2 and 4, level 5 gives 2,
    /// while level 1 with timing 2 gives 0. A null list gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(new[] { 2 }, 1, 0)]
    [InlineData(new[] { 2 }, 2, 1)]
    [InlineData(new[] { 2 }, 6, 1)]
    [InlineData(new[] { 2, 4 }, 5, 2)]
    public void ViewIndexCountsReachedTimings(int[]? timings, int level, int expected)
    {
        var set = new ViewIndexDataSet { Id = 1, ChangeLevelTimings = timings?.ToList() };
        Assert.Equal(expected, set.GetViewIndex(level));
    }
}
