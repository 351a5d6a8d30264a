using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Stage;

namespace SketchIsles.Fields;

/// <summary>What the world needs from the fields: templates, icons, build sites, the bridge and the effects.</summary>
public sealed class FieldSceneParts
{
    public StageObjectTemplateRegistry Registry = null!;
    public TaskIconGetter TaskIcons = null!;
    public BuildSiteTemplates Sites = null!;
    public BridgeObject Bridge = null!;
    public ParticleEffect BuildEffect = null!;
    public ParticleEffect NewIslandEffect = null!;

    /// <summary>
    /// The template registry with one set per area of the content, the task icon getter, and the build sites, bridge
    /// and effects in the shown area's colours.
    /// </summary>
    public static FieldSceneParts Build(int areaCount, int areaIndex, Transform? parent = null)
    {
        var registry = FieldTemplates.BuildRegistry(Math.Max(1, areaCount));
        if (parent != null) registry.transform.SetParent(parent, false);

        var icons = new GameObject(nameof(TaskIconGetter)).AddComponent<TaskIconGetter>();
        if (parent != null) icons.transform.SetParent(parent, false);
        FieldIcons.FillTaskIcons(icons);

        return new FieldSceneParts
        {
            Registry = registry,
            TaskIcons = icons,
            Sites = FieldTemplates.BuildSites(areaIndex),
            Bridge = FieldTemplates.BuildBridge(areaIndex),
            BuildEffect = FieldTemplates.BuildEffect(),
            NewIslandEffect = FieldTemplates.NewIslandEffect(),
        };
    }

    /// <summary>Hands the bridge and effect templates to the stage manager.</summary>
    public void AssignTo(StageManager stage)
    {
        stage._bridgePref = Bridge;
        stage._buildEffect = BuildEffect.gameObject;
        stage._newIslandEffect = NewIslandEffect.gameObject;
    }

    /// <summary>Hands the build-site templates to the stage task manager.</summary>
    public void AssignTo(StageTaskManager tasks) => tasks.SetBuildTargets(Sites.Plane, Sites.Get);
}
