using System.Globalization;
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Scenery;
using SketchIsles.UI;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>
    /// What makes each area its own place and what carries the player on: the area's look and scenery, the whale,
    /// the sea map, the finished-area banner and the final clear view.
    /// </summary>
    static partial void BuildAreas(SceneContext ctx)
    {
        var content = ctx.Get<WorldContent>("content");
        var container = ctx.Get<StagesDataModelContainer>("model");

        var areas = new GameObject("Areas");

        // ---- the look of the shown area ----
        var envFiles = EnvironmentsOf(content);
        var setter = new GameObject("AreaEnvSetter").AddComponent<AreaEnvSetter>();
        setter.transform.SetParent(areas.transform);
        setter._stageDMContainer = container;
        setter.areaEnvs = AreaEnvSetter.FromContent(envFiles, (name, area) => SceneryTemplates.Create(name, seed: 7 + area), AreaEnvSetter.SunTemplate);
        ctx.Set("areaEnvSetter", setter);

        // ---- the whale, waiting below the surface until an area is finished ----
        var whaleGo = new GameObject("Whale");
        whaleGo.transform.SetParent(areas.transform);
        whaleGo.transform.position = new Vector3(0, -40, 0);
        var body = WhaleModel.Build(whaleGo.transform);
        body.AddComponent<WhaleSwimmer>()._tail = body.transform.Find("Tail");
        body.SetActive(false);
        var whale = whaleGo.AddComponent<Whale>();
        whale._body = body;
        ctx.Set("whale", whale);

        // ---- screens: the map, the finished-area banner, the final clear view ----
        var canvas = LevelUpScreens.CreateCanvas("AreaScreens", sortingOrder: 20);
        var safe = LevelUpScreens.SafeRoot(canvas);
        var hud = ctx.Get<HudParts>("hud");
        var names = new List<string>();
        for (int a = 0; a < envFiles.Count; a++) names.Add(AreaName(envFiles[a], a));
        var map = AreaMapScreen.Build(safe, names, hud?.LeftButtons);
        ctx.Set("areaMap", map);
        ctx.Set("stageMapView", map._mapView!);
        ctx.Set("areaClearPanel", ClearViewScreen.BuildAreaClearPanel(safe));
        ctx.Set("clearView", ClearViewScreen.BuildFinalClearView(safe));
    }

    /// <summary>One environment entry per area of the variant the container will choose (the first with areas).</summary>
    static List<EnvironmentFile?> EnvironmentsOf(WorldContent? content)
    {
        var variant = content?.Variants.FirstOrDefault(v => v.Areas.Count > 0);
        if (variant == null) return [null];
        return variant.Areas.Select(a => a.Environment).ToList();
    }

    static string AreaName(EnvironmentFile? env, int index)
    {
        var name = env?.Name;
        if (string.IsNullOrWhiteSpace(name)) return "Area " + (index + 1).ToString(CultureInfo.InvariantCulture);
        return char.ToUpperInvariant(name[0]) + name[1..];
    }
}
