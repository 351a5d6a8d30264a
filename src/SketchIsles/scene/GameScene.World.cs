using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>Camera pitch: looking down on the islands at this angle (degrees).</summary>
    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 60f;
    /// <summary>
    /// The camera's place relative to the point it frames: 150 units back along its view. At the default field of
    /// view a whole island of the shipped content fits a portrait window with room for the bars.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 150f * MathF.Sin(CameraPitch * MathF.PI / 180f), -150f * MathF.Cos(CameraPitch * MathF.PI / 180f));

    /// <summary>
    /// The islands: where the player is, the camera, the field templates, then the managers
    /// in listening order (everything that hears the level-up manager's start-up is made before it).
    /// </summary>
    static partial void BuildWorld(SceneContext ctx)
    {
        var container = ctx.Require<StagesDataModelContainer>("model");
        var content = ctx.Require<WorldContent>("content");

        // Kept across loads; the first one made in a run wins.
        new GameObject("StageMoveState", typeof(StageMoveState));

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = CameraFieldOfView;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 2000f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.transform.rotation = Quat.Euler(CameraPitch, 0, 0);
        camGo.transform.position = CameraOffset;

        // The sun, sky and sea are the shown area's look (the areas part).

        var world = new GameObject("World");
        var variant = content.Variants[Math.Clamp(container.TargetIndex, 0, content.Variants.Count - 1)];
        var area = container.Model.CurrentStageIndex?.StageIndex ?? StagesDataModel.GetAreaIndex();
        var fields = BuildFieldParts(ctx, variant.Areas.Count, area, world.transform);

        var cameraManager = new GameObject("StageCameraManager").AddComponent<StageCameraManager>();
        cameraManager.transform.SetParent(world.transform);
        cameraManager._mainCamera = cam;
        cameraManager._cameraOffset = CameraOffset;
        // Zooming in goes well past the default view, close enough to watch a character at work.
        cameraManager.viewMin = 30f;

        var stage = new GameObject("StageManager").AddComponent<StageManager>();
        stage.transform.SetParent(world.transform);
        stage._stageDMContainer = container;
        fields.AssignTo(stage);
        // The effects remove themselves when they are done.
        stage._buildEffectLifetime = 0;

        var size = new GameObject("StageSizeManager").AddComponent<StageSizeManager>();
        size.transform.SetParent(world.transform);

        var tasks = new GameObject("StageTaskManager").AddComponent<StageTaskManager>();
        tasks.transform.SetParent(world.transform);
        tasks._stageManager = stage;
        tasks._stageDMContainer = container;
        fields.AssignTo(tasks);

        var levelUp = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        levelUp.transform.SetParent(world.transform);
        levelUp._stagesDMContainer = container;
        levelUp._seriesGenerator = variant.CreateGenerator();
        stage._levelUpManager = levelUp;
        stage._taskManager = tasks;
        size._levelUpManager = levelUp;
        tasks._levelUpManager = levelUp;

        var autoBuild = new GameObject("DevAutoBuilder").AddComponent<DevAutoBuilder>();
        autoBuild.transform.SetParent(world.transform);
        autoBuild._taskManager = tasks;

        ctx.Set("camera", cam);
        ctx.Set("cameraManager", cameraManager);
        ctx.Set("stageManager", stage);
        ctx.Set("taskManager", tasks);
        ctx.Set("levelUpManager", levelUp);
    }
}
