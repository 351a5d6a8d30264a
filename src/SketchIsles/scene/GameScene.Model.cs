using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    static WorldContent? _content;
    static string? _contentFrom;

    /// <summary>
    /// The wallet first (everything else reads coins), then the model container with one progress store per
    /// variant; the chosen store loads at the container's first frame.
    /// </summary>
    static partial void BuildModel(SceneContext ctx)
    {
        var model = new GameObject("Model");
        new GameObject("TotalCoinObserver", typeof(TotalCoinObserver)).transform.SetParent(model.transform);

        var content = Content();
        ctx.Set("content", content);
        var container = StagesDataModelContainer.Create(content, model.transform);
        foreach (var set in container._stageDataSets) AssignSeriesIcons(set.StageData);
        ctx.Set("model", container);
    }

    /// <summary>Every field series shows the icon of its field kind, every character series the character icon.</summary>
    static void AssignSeriesIcons(StagesDataModel store)
    {
        foreach (var area in store._stages)
            foreach (var island in area.Islands)
                foreach (var series in island.Values)
                    if (series is LevelUpSeries ls && FirstBuild(ls) is { } build) ls.Info.Icon = FieldIcons.ForKind(build.Type);
        foreach (var area in store._stageCharaSeriesList)
            foreach (var chara in area.Values)
                chara.Info.Icon = FieldIcons.Character;
    }

    static FieldBuildCommand? FirstBuild(LevelUpSeries s) =>
        s.DefaultCommands.OfType<FieldBuildCommand>().FirstOrDefault()
        ?? s.CommandsForSale.Select(c => c.Command).OfType<FieldBuildCommand>().FirstOrDefault();

    /// <summary>The authored world, read once per run and content folder (a broken table stops the start here).</summary>
    public static WorldContent Content()
    {
        if (_content == null || _contentFrom != ContentDirectory)
        {
            _content = WorldContent.Load(ContentDirectory);
            _contentFrom = ContentDirectory;
        }
        return _content;
    }
}
