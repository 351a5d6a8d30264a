/*
 * Checks the game content found at ContentPaths.Default: the validator must report no problems,
 * and the world built from the content must keep a fixed shape. Each test reads the content itself
 * and works on models made by CreateModel, so no state passes between tests. The shape test counts
 * islands, field types and series, so a content edit that changes those numbers has to change the
 * expected values here as well.
 */
using SketchIsles.Model;
using SketchIsles.Scene;

namespace SketchIsles.Tests.Model;

public class ShippedContentTests
{
    [Fact]
    public void ShippedContentValidatesClean()
    {
        var problems = ContentValidator.Validate(ContentPaths.Default);
        // The problems are joined into the failure message, so a failing run lists what the
        // validator objected to.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var output = new StringWriter();
        Assert.Equal(0, ContentValidator.Run(ContentPaths.Default, output));
        Assert.Contains("no problems", output.ToString());

        // the check hands out what it read, for the game start to build on
        var times = new ContentValidator.ContentCheckTimes();
        Assert.Empty(ContentValidator.ValidateOrExplain(ContentPaths.Default, out var sound, times));
        Assert.NotNull(sound);
        Assert.True(times.ReadMs > 0 && times.RulesMs > 0 && times.ModelsMs > 0);
        var loaded = WorldContent.Load(ContentPaths.Default);
        // Island totals per variant must match a separate load of the same path, which shows that
        // the check hands out the whole content.
        Assert.Equal(loaded.Variants.Select(v => v.Areas.Sum(a => a.Islands.Count)), sound!.Variants.Select(v => v.Areas.Sum(a => a.Islands.Count)));
        Assert.Equal(loaded.Variants[0].CreateModel().Stages.Count, sound.Variants[0].CreateModel().Stages.Count);
    }

    [Fact]
    public void ShippedWorldHasTheIntendedShape()
    {
        var content = WorldContent.Load(ContentPaths.Default);
        var model = content.Variants[0].CreateModel();
        Assert.Equal([5, 6, 6], model.Stages.Select(s => s.Islands.Count));

        // Gathers an area's build commands from both the default commands and those for sale;
        // OfType drops other commands, such as upgrades.
        IEnumerable<FieldBuildCommand> Builds(StageList area) => area.Islands.SelectMany(i => i.Values).Cast<LevelUpSeries>()
            .SelectMany(s => s.DefaultCommands.Concat(s.CommandsForSale.Select(c => c.Command))).OfType<FieldBuildCommand>();
        // A field type that no island builds makes the distinct count fall short of
        // FieldTypes.Count.
        Assert.Equal(FieldTypes.Count, model.Stages.SelectMany(Builds).Select(b => b.Type).Distinct().Count());
        Assert.True(Builds(model.Stages[0]).Select(b => b.Type).Distinct().Count() >= 12);

        for (int a = 0; a < model.Stages.Count; a++)
            for (int i = 0; i < model.Stages[a].Islands.Count; i++)
            {
                var series = model.Stages[a].Islands[i].Values.Cast<LevelUpSeries>().ToList();
                var plane = series[0];
                Assert.True(plane.HasDefault && plane.Count > 0, $"island ({a}, {i}) plane series");
                Assert.Equal(FieldType.Plane, ((FieldBuildCommand)plane.DefaultCommands[0]).Type);
                Assert.Contains(series, s => s.HasDefault && s != plane);
                Assert.Contains(series, s => s.Count > 0 && s.CommandsForSale[0].Command.Requires.Count > 0);
                // The character series lists run parallel to the stages, so the same (a, i)
                // addresses an island and its characters.
                Assert.InRange(model.CharacterSeriesLists[a].Values[i].Count, 1, 3);
            }
        foreach (var island in model.Stages[0].Islands.Take(2))
            Assert.Contains(island.Values.Cast<LevelUpSeries>(), s => s.CommandsForSale.Any(c => c.Command is FieldUpgradeCommand));
    }

    [Fact]
    public void EveryModelIsFresh()
    {
        var variant = WorldContent.Load(ContentPaths.Default).Variants[0];
        var first = variant.CreateModel();
        var second = variant.CreateModel();
        Assert.NotSame(first.Stages[0].Islands[0].Values[0], second.Stages[0].Islands[0].Values[0]);
        // Only the first model is shifted. If both models shared their commands, both positions
        // would move and the difference would be 0 instead of 10 columns.
        first.Generator.ApplyPosition(first.Stages[1].Islands, 1);
        var moved = (FieldBuildCommand)((LevelUpSeries)first.Stages[1].Islands[1].Values[0]).DefaultCommands[0];
        var kept = (FieldBuildCommand)((LevelUpSeries)second.Stages[1].Islands[1].Values[0]).DefaultCommands[0];
        Assert.Equal(kept.Position.ColumnIndex + 10, moved.Position.ColumnIndex);
    }
}
