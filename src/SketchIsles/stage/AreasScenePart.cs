using System.Globalization;
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage.Scenery;
using SketchIsles.UI;

namespace SketchIsles.Stage;

/// <summary>
/// What makes each area its own place and what carries the player on: the area's look and scenery, the whale, the
/// sea map, the finished-area banner, the final clear view and the next-area sequence.
/// </summary>
public sealed class AreasScenePart : ScenePart
{
    public AreaEnvSetter EnvSetter = null!;
    public Whale Whale = null!;
    public AreaMapPanel Map = null!;
    public GameObject ClearPanel = null!;
    public CharacterChooser Picker = null!;
    public GameObject ClearView = null!;
    public UnlockNextStageSequencer Sequencer = null!;

    public override void Build(SceneParts parts)
    {
        var content = parts.Get<ModelScenePart>().Content;
        var container = parts.Get<ModelScenePart>().Container;
        var world = parts.Get<WorldScenePart>();

        var areas = new GameObject("Areas");

        // ---- the look of the shown area ----
        var envFiles = EnvironmentsOf(content);
        EnvSetter = new GameObject("AreaEnvSetter").AddComponent<AreaEnvSetter>();
        EnvSetter.transform.SetParent(areas.transform);
        EnvSetter._stageDMContainer = container;
        EnvSetter.areaEnvs = AreaEnvSetter.FromContent(envFiles, (name, area) => SceneryTemplates.Create(name, seed: 7 + area), AreaEnvSetter.SunTemplate);

        // ---- the whale, waiting below the surface until an area is finished ----
        var whaleGo = new GameObject("Whale");
        whaleGo.transform.SetParent(areas.transform);
        whaleGo.transform.position = new Vector3(0, -40, 0);
        var body = WhaleModel.Build(whaleGo.transform);
        body.AddComponent<WhaleSwimmer>()._tail = body.transform.Find("Tail");
        body.SetActive(false);
        Whale = whaleGo.AddComponent<Whale>();
        Whale._body = body;

        // ---- screens: the map, the finished-area banner, the final clear view ----
        var canvas = LevelUpScreens.CreateCanvas("AreaScreens", sortingOrder: 20);
        var safe = LevelUpScreens.SafeRoot(canvas);
        var names = new List<string>();
        for (int a = 0; a < envFiles.Count; a++) names.Add(AreaName(envFiles[a], a));
        Map = AreaMapScreen.Build(safe, names, parts.Get<HudScenePart>().Hud.LeftButtons);
        if (Map._panel != null) ModalPanel.Register(Map._panel, Map.Close);
        ClearPanel = ClearViewScreen.BuildAreaClearPanel(safe);
        Picker = ClearViewScreen.BuildPicker(safe);
        ClearView = ClearViewScreen.BuildFinalClearView(safe);

        // ---- the next-area sequence and the map's jumps ----
        Sequencer = new GameObject("UnlockNextStageSequencer").AddComponent<UnlockNextStageSequencer>();
        Sequencer.transform.SetParent(areas.transform);
        Sequencer._whale = Whale;
        Sequencer._stagesDMContainer = container;
        Sequencer._mainCamera = world.Camera;
        Sequencer._clearPanel = ClearPanel;
        Sequencer._charaChooser = Picker;
        Sequencer._stageMapView = Map._mapView;
        Sequencer._clearView = ClearView;
        Sequencer._sceneName = GameScene.Name;
        Sequencer._levelUpManager = world.LevelUp;
        Sequencer._stageManager = world.Stage;
        Sequencer._humanCreator = parts.Get<CharactersScenePart>().Parts.Creator;
        world.Tasks._clearView = ClearView;
        // The task manager may find the area finished while the scene starts, before any part's first frame.
        world.Tasks.OnCurrentStageCompleted += Sequencer.StartSequence;
    }

    public override void Connect(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        Sequencer._charaManager = parts.Get<IslandWorkScenePart>().Series;
        // What the player would otherwise touch while the camera flies: the bars, the panels, the camera's own drag.
        foreach (var go in new GameObject?[]
                 {
                     parts.Get<HudScenePart>().Canvas.gameObject, parts.Get<LevelUpPanelsScenePart>().Canvas.gameObject,
                     world.CameraManager.gameObject, Map._openBtn?.gameObject, parts.Get<IslandWorkScenePart>().Overlay.gameObject,
                 })
            if (go != null && !Sequencer._deactiveGOList.Contains(go)) Sequencer._deactiveGOList.Add(go);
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
