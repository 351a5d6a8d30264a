using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Stage;

namespace SketchIsles.Scene;

/// <summary>What the world part needs from the fields: templates, icons, build sites, the bridge and the effects.</summary>
public sealed class FieldSceneParts
{
    public StageObjectTemplateRegistry Registry = null!;
    public TaskIconGetter TaskIcons = null!;
    public BuildSiteTemplates Sites = null!;
    public BridgeObject Bridge = null!;
    public ParticleEffect BuildEffect = null!;
    public ParticleEffect NewIslandEffect = null!;

    /// <summary>Hands the bridge and effect templates to the stage manager.</summary>
    public void AssignTo(StageManager stage)
    {
        stage._bridgePref = Bridge;
        stage._buildEffect = BuildEffect.gameObject;
        stage._newIslandEffect = NewIslandEffect.gameObject;
    }

    /// <summary>Hands the build-site templates to the stage task manager.</summary>
    public void AssignTo(StageTaskManager tasks)
    {
        var s = Sites;
        tasks._buildTargetPlane = s.Plane;
        tasks._buildTargetGrass = s.Get(Model.FieldType.Grass);
        tasks._buildTargetTree = s.Get(Model.FieldType.Tree);
        tasks._buildTargetVegetable = s.Get(Model.FieldType.Vegetable);
        tasks._buildTargetFire = s.Get(Model.FieldType.Fire);
        tasks._buildTargetHouse = s.Get(Model.FieldType.House);
        tasks._buildTargetHouse2 = s.Get(Model.FieldType.House2);
        tasks._buildTargetWell = s.Get(Model.FieldType.Well);
        tasks._buildTargetChair = s.Get(Model.FieldType.Chair);
        tasks._buildTargetMountain = s.Get(Model.FieldType.Mountain);
        tasks._buildTargetGramophone = s.Get(Model.FieldType.GramoPhone);
        tasks._buildTargetTank = s.Get(Model.FieldType.Tank);
        tasks._buildTargetMarket = s.Get(Model.FieldType.Market);
        tasks._buildTargetPlant = s.Get(Model.FieldType.Plant);
        tasks._buildTargetSwing = s.Get(Model.FieldType.Swing);
        tasks._buildTargetTent = s.Get(Model.FieldType.Tent);
        tasks._buildTargetLaundry = s.Get(Model.FieldType.Laundry);
        tasks._buildTargetLamp = s.Get(Model.FieldType.Lamp);
        tasks._buildTargetAntenna = s.Get(Model.FieldType.Antenna);
        tasks._buildTargetDriedFish = s.Get(Model.FieldType.DriedFish);
        tasks._buildTargetStatue = s.Get(Model.FieldType.Statue);
    }
}

public static partial class GameScene
{
    /// <summary>
    /// Builds the field parts of the world for an area: the template registry with one set per area of the content,
    /// the task icon getter, and the build sites, bridge and effects in the shown area's colours. Kept in the context
    /// under "fields".
    /// </summary>
    public static FieldSceneParts BuildFieldParts(SceneContext ctx, int areaCount, int areaIndex, Transform? parent = null)
    {
        var registry = FieldTemplates.BuildRegistry(Math.Max(1, areaCount));
        if (parent != null) registry.transform.SetParent(parent, false);

        var icons = new GameObject(nameof(TaskIconGetter)).AddComponent<TaskIconGetter>();
        if (parent != null) icons.transform.SetParent(parent, false);
        FieldIcons.FillTaskIcons(icons);

        var parts = new FieldSceneParts
        {
            Registry = registry,
            TaskIcons = icons,
            Sites = FieldTemplates.BuildSites(areaIndex),
            Bridge = FieldTemplates.BuildBridge(areaIndex),
            BuildEffect = FieldTemplates.BuildEffect(),
            NewIslandEffect = FieldTemplates.NewIslandEffect(),
        };
        ctx.Set("fields", parts);
        return parts;
    }
}
