using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;

namespace SketchIsles.Stage;

/// <summary>
/// The islands: where the player is, the camera, the field templates, then the managers in listening order
/// (everything that hears the level-up manager's start-up is made before it).
/// </summary>
public sealed class WorldScenePart : ScenePart
{
    /// <summary>Camera pitch: looking down on the islands at this angle (degrees).</summary>
    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 60f;
    /// <summary>
    /// The camera's place relative to the point it frames: 150 units back along its view. At the default field of
    /// view a whole island of the shipped content fits a portrait window with room for the bars.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 150f * MathF.Sin(CameraPitch * MathF.PI / 180f), -150f * MathF.Cos(CameraPitch * MathF.PI / 180f));

    public Camera Camera = null!;
    public GameObject Root = null!;
    public FieldSceneParts Fields = null!;
    public StageCameraManager CameraManager = null!;
    public StageManager Stage = null!;
    public StageSizeManager Size = null!;
    public StageTaskManager Tasks = null!;
    public LevelUpManager LevelUp = null!;
    /// <summary>The island shown, kept across reloads (the first one made in a run).</summary>
    public StageMoveState MoveState = null!;
    /// <summary>The area shown in this run.</summary>
    public int Area;

    public override void Build(SceneParts parts)
    {
        var model = parts.Get<ModelScenePart>();
        var container = model.Container;

        // Kept across loads; the first one made in a run wins.
        new GameObject("StageMoveState", typeof(StageMoveState));
        MoveState = StageMoveState.Singleton ?? throw new SceneCompositionException($"{Name} has no move state");

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = camGo.AddComponent<Camera>();
        Camera.fieldOfView = CameraFieldOfView;
        Camera.nearClipPlane = 1f;
        Camera.farClipPlane = 2000f;
        Camera.clearFlags = CameraClearFlags.Skybox;
        camGo.transform.rotation = Quat.Euler(CameraPitch, 0, 0);
        camGo.transform.position = CameraOffset;

        // The sun, sky and sea are the shown area's look (the areas part).

        Root = new GameObject("World");
        var variant = model.Variant;
        Area = container.Model.CurrentStageIndex?.StageIndex ?? StagesDataModel.GetAreaIndex();
        Fields = FieldSceneParts.Build(variant.Areas.Count, Area, Root.transform);

        CameraManager = new GameObject("StageCameraManager").AddComponent<StageCameraManager>();
        CameraManager.transform.SetParent(Root.transform);
        CameraManager._mainCamera = Camera;
        CameraManager._cameraOffset = CameraOffset;
        // Zooming in goes well past the default view, close enough to watch a character at work.
        CameraManager.viewMin = 30f;

        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        Stage.transform.SetParent(Root.transform);
        Stage._stageDMContainer = container;
        Fields.AssignTo(Stage);
        Stage._templates = Fields.Registry;
        // The effects remove themselves when they are done.
        Stage._buildEffectLifetime = 0;

        Size = new GameObject("StageSizeManager").AddComponent<StageSizeManager>();
        Size.transform.SetParent(Root.transform);

        Tasks = new GameObject("StageTaskManager").AddComponent<StageTaskManager>();
        Tasks.transform.SetParent(Root.transform);
        Tasks._stageManager = Stage;
        Tasks._stageDMContainer = container;
        Fields.AssignTo(Tasks);

        LevelUp = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        LevelUp._wallet = parts.Get<ModelScenePart>().Wallet;
        LevelUp.transform.SetParent(Root.transform);
        LevelUp._stagesDMContainer = container;
        LevelUp._seriesGenerator = variant.CreateGenerator();
        Stage._levelUpManager = LevelUp;
        Stage._taskManager = Tasks;
        Size._levelUpManager = LevelUp;
        Tasks._levelUpManager = LevelUp;

        var autoBuild = new GameObject("DevAutoBuilder").AddComponent<DevAutoBuilder>();
        autoBuild.transform.SetParent(Root.transform);
        autoBuild._taskManager = Tasks;
    }
}
