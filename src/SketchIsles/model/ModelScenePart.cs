using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Scene;

namespace SketchIsles.Model;

/// <summary>
/// The wallet first (everything else reads coins), then the model container with one progress store per variant;
/// the chosen store loads at the container's first frame.
/// </summary>
public sealed class ModelScenePart : ScenePart
{
    public WorldContent Content = null!;
    public StagesDataModelContainer Container = null!;
    /// <summary>The coin wallet every paying component is handed.</summary>
    public TotalCoinObserver Wallet = null!;

    /// <summary>The content variant the container chose.</summary>
    public WorldVariant Variant => Content.Variants[Math.Clamp(Container.TargetIndex, 0, Content.Variants.Count - 1)];

    public override void Build(SceneParts parts)
    {
        var model = new GameObject("Model");
        new GameObject("TotalCoinObserver", typeof(TotalCoinObserver)).transform.SetParent(model.transform);
        Wallet = TotalCoinObserver.Singleton ?? throw new SceneCompositionException($"{Name} has no wallet");

        Content = GameScene.Content();
        Container = StagesDataModelContainer.Create(Content, model.transform);
        // the remote values, when a part before this one provides them
        var settings = parts.All.OfType<IWorldSettingsSource>().FirstOrDefault()?.WorldSettings;
        Container.Settings = settings;
        foreach (var set in Container._stageDataSets) set.StageData.Settings = settings;
        foreach (var set in Container._stageDataSets) AssignSeriesIcons(set.StageData);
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
}
