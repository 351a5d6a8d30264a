using System.Globalization;
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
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
        var clearPanel = ClearViewScreen.BuildAreaClearPanel(safe);
        var picker = ClearViewScreen.BuildPicker(safe);
        var clearView = ClearViewScreen.BuildFinalClearView(safe);
        ctx.Set("areaClearPanel", clearPanel);
        ctx.Set("characterPicker", picker);
        ctx.Set("clearView", clearView);

        // ---- the next-area sequence and the map's jumps ----
        // The link starts before the sequencer and hands it what later parts of the scene build.
        var link = new GameObject("AreasSceneLink").AddComponent<AreasSceneLink>();
        link.transform.SetParent(areas.transform);
        var sequencer = new GameObject("UnlockNextStageSequencer").AddComponent<UnlockNextStageSequencer>();
        sequencer.transform.SetParent(areas.transform);
        sequencer._whale = whale;
        sequencer._stagesDMContainer = container;
        sequencer._mainCamera = ctx.Get<Camera>("camera");
        sequencer._clearPanel = clearPanel;
        sequencer._charaChooser = picker;
        sequencer._stageMapView = map._mapView;
        sequencer._clearView = clearView;
        sequencer._sceneName = Name;
        ctx.Set("unlockNextStageSequencer", sequencer);
        // The task manager may find the area finished while the scene starts, before any part's first frame.
        if (ctx.Get<StageTaskManager>("taskManager") is { } taskManager)
        {
            taskManager.StartNextAreaSequence = sequencer.StartSequence;
            taskManager._clearView = clearView;
        }
        AreasSceneLink.AddHidden(sequencer, ctx.Get<Canvas>("hudCanvas")?.gameObject);
        AreasSceneLink.AddHidden(sequencer, ctx.Get<Canvas>("panelsCanvas")?.gameObject);
        AreasSceneLink.AddHidden(sequencer, ctx.Get<StageCameraManager>("cameraManager")?.gameObject);
        AreasSceneLink.AddHidden(sequencer, map._openBtn?.gameObject);
        link.Sequencer = sequencer;
        link.Context = ctx;
        link.MapButton = map._openBtn != null ? map._openBtn.gameObject : null;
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

/// <summary>
/// Connects the next-area sequence to the parts of the scene built after the areas part: the stage and character
/// managers, the character builder, the task manager's hand-over, and the screens hidden while the sequence plays.
/// </summary>
public class AreasSceneLink : Behaviour
{
    [DontCopy] public UnlockNextStageSequencer? Sequencer;
    [DontCopy] public SceneContext? Context;
    [DontCopy] public GameObject? MapButton;

    protected override void Start()
    {
        var s = Sequencer;
        if (s == null) return;
        var ctx = Context;
        s._levelUpManager ??= ctx?.Get<LevelUpManager>("levelUpManager") ?? FindObjectOfType<LevelUpManager>(true);
        s._stageManager ??= ctx?.Get<StageManager>("stageManager") ?? FindObjectOfType<StageManager>(true);
        s._charaManager ??= ctx?.Get<CharacterSeriesManager>("charaSeriesManager") ?? FindObjectOfType<CharacterSeriesManager>(true);
        s._humanCreator ??= FindObjectOfType<SketchIsles.Characters.HumanCreator>(true);
        if (s._mainCamera == null) s._mainCamera = Camera.main;

        var tasks = ctx?.Get<StageTaskManager>("taskManager") ?? FindObjectOfType<StageTaskManager>(true);
        if (tasks != null)
        {
            tasks.StartNextAreaSequence = s.StartSequence;
            if (s._clearView != null) tasks._clearView = s._clearView;
        }

        // What the player would otherwise touch while the camera flies: the bars, the panels, the camera's own drag.
        AddHidden(s, ctx?.Get<Canvas>("hudCanvas")?.gameObject);
        AddHidden(s, ctx?.Get<Canvas>("panelsCanvas")?.gameObject);
        AddHidden(s, ctx?.Get<StageCameraManager>("cameraManager")?.gameObject);
        AddHidden(s, ctx?.Get<Component>("worldOverlay")?.gameObject);
        AddHidden(s, MapButton);
        // a sequence that began while the scene started hides what was found only now
        if (s.State != UnlockNextStageSequencer.Phase.Idle)
            foreach (var go in s._deactiveGOList)
                if (go) go.SetActive(false);
        Context = null;
    }

    public static void AddHidden(UnlockNextStageSequencer s, GameObject? go)
    {
        if (go != null && !s._deactiveGOList.Contains(go)) s._deactiveGOList.Add(go);
    }
}
