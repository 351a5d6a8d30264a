/*
 * Builds and runs the start-up scene, which holds the player at a progress bar until the next
 * scene may open. Register stores Build under the scene's name; Build makes the camera, island and
 * canvas, then hands the bar to a LoadSceneScript. That script starts LoadingWork on a pool thread
 * and moves a timed amount forward each frame. The bar measures time, not work, so a slow load
 * leaves it full and waiting.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.UI;
using Color = SketchIsles.Engine.Color;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Services;

/// <summary>The loading screen: fills its bar in about 5.7 seconds while the game's content loads, then opens the game.</summary>
public class LoadSceneScript : Behaviour
{
    public AnimatedProgressbar? _progressBar;
    public string _firstGameSceneName = GameScene.Name;
    public float _amount;
    public const float _period1 = 0.1f, _period2 = 0.3f;
    public const float speed1 = 0.05f, speed2 = 0.15f, speed3 = 0.3f;

    /// <summary>The loading work (content read off the main thread); the game opens once both it and the bar are done.</summary>
    public Task? Work;
    bool _loading;

    /// <summary>
    /// Keeps a task assigned before Start runs, so a caller holding the script that Build returns
    /// can supply other work.
    /// </summary>
    protected override void Start() => Work ??= Task.Run(LoadingWork.RunAll);

    protected override void Update()
    {
        // Capped because the last step can carry _amount past 1.
        if (_progressBar != null) _progressBar.FillAmount = MathF.Min(_amount, 1f);
        if (_amount >= 1f)
        {
            // A null Work counts as done, and a failed or cancelled task is completed too, so
            // neither holds the player here. The _loading flag keeps later frames from asking for
            // the scene again.
            if (_loading || (Work != null && !Work.IsCompleted)) return;
            if (Work is { IsFaulted: true }) Log.Error("Loading failed; the game scene will report it", Work.Exception);
            _loading = true;
            SceneManager.LoadScene(_firstGameSceneName);
            return;
        }
        // The rate depends on the amount before the step: the first 0.1 at 0.05 takes 2 s, the
        // next 0.2 at 0.15 about 1.33 s, and the last 0.7 at 0.3 about 2.33 s.
        var speed = _amount < _period1 ? speed1 : _amount < _period2 ? speed2 : speed3;
        _amount += Time.deltaTime * speed;
    }
}

/// <summary>What the loading screen does while its bar fills.</summary>
public static class LoadingWork
{
    /// <summary>
    /// Runs off the main thread by default. Catching here lets the task end normally, so Update
    /// goes on to the game scene without logging a fault.
    /// </summary>
    public static void RunAll()
    {
        // A broken table is reported by the game scene's own start, with file and line.
        try { GameScene.Content(); }
        catch (Exception e) { Log.Warning($"Loading: the content could not be read ahead: {e.Message}"); }
    }
}

/// <summary>The loading scene: the game's name over a spinning island, and the bar.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    public static void Register()
    {
        if (!SceneManager.HasScene(Name)) SceneManager.RegisterScene(Name, () => Build());
    }

    public static LoadSceneScript Build()
    {
        var camObject = new GameObject("LoadingCamera");
        camObject.tag = Camera.MainCameraTag;
        // From 70 units back, the 22 degree downward pitch drops about 28 units, so the view
        // centre meets the island's axis near height 2.
        camObject.transform.position = new Vector3(0, 30, -70);
        camObject.transform.localEulerAngles = new Vector3(22, 0, 0);
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#8FD3F4");
        cam.fieldOfView = 45;
        var island = new GameObject("Island", typeof(MeshRenderer), typeof(Rotate));
        island.transform.position = new Vector3(0, 0, 0);
        island.GetComponent<MeshRenderer>()!.model = new ProceduralModel("loading island",
            Primitive.Cylinder(new Vector3(0, -1, 0), new Vector3(34, 3, 34), Color.FromHex("#E8D8A8")),
            Primitive.Cylinder(new Vector3(0, 1, 0), new Vector3(30, 2, 30), Color.FromHex("#7BC96F")),
            Primitive.Box(new Vector3(-7, 5, 3), new Vector3(8, 6, 8), Color.FromHex("#FFF1D6")),
            Primitive.Cone(new Vector3(-7, 10.5f, 3), new Vector3(10, 5, 10), UIColors.Accent),
            Primitive.Cylinder(new Vector3(8, 5, -5), new Vector3(1.4f, 8, 1.4f), Color.FromHex("#8B5A2B")),
            Primitive.Sphere(new Vector3(8, 11, -5), new Vector3(8, 8, 8), Color.FromHex("#3E9B4F")),
            Primitive.Sphere(new Vector3(3, 3, 9), new Vector3(4, 4, 4), Color.FromHex("#3E9B4F")));

        var canvas = LevelUpScreens.CreateCanvas("LoadingCanvas", 0);
        var title = Box("Title", canvas.transform, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(1000, 200));
        Label(title, "Sketch Isles", 120, Color.white, bold: true, outline: UIColors.Ink);
        var bar = Box("Bar", canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(760, 70));
        Image(bar, UIColors.Shade, 35, raycast: false);
        var fill = Node("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8), new Vector2(0, 0.5f));
        var raw = fill.gameObject.AddComponent<RawImage>();
        raw.texture = UITextures.Stripes;
        raw.color = UIColors.Accent;
        raw.uvRect = new Rect(0, 0, 6, 1);
        raw.raycastTarget = false;
        var hint = Box("Loading", canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(800, 80));
        Label(hint, "Loading…", 52, Color.white, bold: true, outline: UIColors.Ink);

        var progress = bar.gameObject.AddComponent<AnimatedProgressbar>();
        progress.m_barUI = raw;
        progress.m_speed = 0.01f;
        progress.Init();
        progress.FillAmount = 0;
        // Assigning the bar after AddComponent is early enough: Start does not use it and Update
        // skips a null one.
        var script = new GameObject("LoadSceneScript").AddComponent<LoadSceneScript>();
        script._progressBar = progress;
        return script;
    }
}
