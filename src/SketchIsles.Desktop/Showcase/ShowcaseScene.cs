/*
 * Builds a demonstration world from code and registers it as a scene. Build runs the helpers in
 * turn: lit island, strokes, particle burst, two extra cameras and finally the interface, which
 * receives the close-up texture. The cameras are ordered by depth: the close-up at -1 is drawn
 * first, the main camera keeps the default 0, and the corner view at 1 goes on top. Art supplies
 * trees, houses and a mill that stand on y = 0, while Spin and Replay keep the sails and the burst
 * going after the build.
 */
using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Showcase;

/// <summary>
/// A scene that shows what the renderer draws: an island with lit models, water and sky, two long polylines,
/// a particle burst, an off-screen camera picture and the interface elements.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// Hands Build over as a callback, so no object is created here; the benchmark scenes are
    /// registered along with it.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterScene(Name, Build);
        BenchScenes.Register();
    }

    private static void Build()
    {
        var ctx = BuildWorld(spin: true);
        BuildPolylines(2, 2000, ctx.Island);
        BuildParticles();
        // Has to come before the interface is built, which takes the texture returned here.
        var picture = BuildPictureCamera();
        BuildTopView();
        ShowcaseInterface.Build(picture);
    }

    internal sealed class World
    {
        public Transform Island = null!;
    }

    /// <summary>Camera, sun, island and a handful of models.</summary>
    internal static World BuildWorld(bool spin)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45;
        cam.farClipPlane = 1500;
        camGo.transform.position = new Vector3(0, 150, -200);
        // The aim is below and in front of the island's centre, which moves the island up in the
        // view, away from the panel along the bottom.
        camGo.transform.LookAt(new Vector3(0, -20, -50));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, -35, 0);
        sun.intensity = 0.85f;
        RenderSettings.sun = sun;

        // The grass disc is centred at 0.8 and 1.6 thick, so its top is at y = 1.6. The models
        // below use that height as their local y; change both together.
        var island = new GameObject("Island");
        island.AddComponent<MeshRenderer>().model = new ProceduralModel("island",
            Primitive.Cylinder(new Vector3(0, -2.5f, 0), new Vector3(130, 6, 130), Color.FromHex("#E8D39A")),
            Primitive.Cylinder(new Vector3(0, 0.8f, 0), new Vector3(118, 1.6f, 118), Color.FromHex("#8CCB5E")));

        // A fixed seed gives the same trees on each build. Art.Tree draws from it in sequence, so
        // an extra draw would alter the trees after it.
        var rnd = new Random(3);
        for (int i = 0; i < 7; i++)
        {
            // Seven equal steps of about 51 degrees around a circle of radius 42, turned by 0.3
            // radians.
            float a = i * MathF.Tau / 7f + 0.3f;
            var tree = Art.Tree(rnd);
            tree.transform.SetParent(island.transform, false);
            tree.transform.localPosition = new Vector3(MathF.Cos(a) * 42, 1.6f, MathF.Sin(a) * 42);
        }
        var house = Art.House(Color.FromHex("#F2EEE4"), Color.FromHex("#D9644A"));
        house.transform.SetParent(island.transform, false);
        house.transform.localPosition = new Vector3(-12, 1.6f, 12);
        house.transform.localRotation = Quat.Euler(0, 20, 0);
        var house2 = Art.House(Color.FromHex("#FFE9B8"), Color.FromHex("#4A7FD9"));
        house2.transform.SetParent(island.transform, false);
        house2.transform.localPosition = new Vector3(16, 1.6f, -6);
        house2.transform.localRotation = Quat.Euler(0, -30, 0);
        // A see-through house, as a build site shows what is coming.
        var ghost = Art.House(Color.FromHex("#BFE3FF"), Color.FromHex("#7FB8F0"));
        ghost.transform.SetParent(island.transform, false);
        ghost.transform.localPosition = new Vector3(34, 1.6f, 14);
        // The tint sits on the renderer, so half transparency needs no change to the house's own
        // colours.
        ghost.GetComponent<MeshRenderer>()!.tint = Color.white.WithAlpha(0.5f);
        var mill = Art.Windmill();
        mill.transform.SetParent(island.transform, false);
        mill.transform.localPosition = new Vector3(8, 1.6f, 30);
        // Depends on the child name given in Art.Windmill. At 60 degrees per second a full turn
        // takes 6 seconds.
        if (spin) mill.transform.Find("Sails")!.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 60);
        return new World { Island = island.transform };
    }

    /// <summary>Hand-drawn-looking strokes: wobbly spirals of many points.</summary>
    internal static LineRenderer[] BuildPolylines(int count, int points, Transform? parent, float spacing = 0)
    {
        var lines = new LineRenderer[count];
        for (int k = 0; k < count; k++)
        {
            var go = new GameObject($"Stroke {k}");
            var line = go.AddComponent<LineRenderer>();
            var pts = new Vector3[points];
            // For example, k = 7 with spacing 50 is column 1, row 1: x = (1 - 2.5) * 50 = -75 and
            // z = (1 - 2) * 50 = -50.
            var centre = spacing > 0
                ? new Vector3((k % 6 - 2.5f) * spacing, 3, (k / 6 - 2f) * spacing)
                : new Vector3(k == 0 ? -34 : 30, 3, k == 0 ? -28 : -34);
            float radius = spacing > 0 ? spacing * 0.4f : 14f;
            for (int i = 0; i < points; i++)
            {
                // Runs from 0 to exactly 1 at the last point. Over that span the angle makes 2.2
                // turns, and with radius 14 the spiral widens from 4.9 to 14, give or take the 0.6
                // wobble. Adding k shifts the phase so that strokes differ.
                float t = (float)i / (points - 1);
                float a = t * MathF.Tau * 2.2f + k;
                float r = radius * (0.35f + 0.65f * t) + MathF.Sin(t * 90f + k) * 0.6f;
                pts[i] = centre + new Vector3(MathF.Cos(a) * r, 1.5f + MathF.Sin(t * 25f) * 1.2f + t * 3f, MathF.Sin(a) * r);
            }
            line.SetPositions(pts);
            line.startWidth = 1.6f;
            line.endWidth = 0.6f;
            line.startColor = k % 2 == 0 ? Color.FromHex("#FF6F59") : Color.FromHex("#7B5CFF");
            line.endColor = k % 2 == 0 ? Color.FromHex("#FFD23F") : Color.FromHex("#3ED1C9");
            lines[k] = line;
        }
        return lines;
    }

    private static void BuildParticles()
    {
        var go = new GameObject("Burst");
        // Above the first house, whose ridge is at about 15.6.
        go.transform.position = new Vector3(-12, 16, 12);
        var fx = go.AddComponent<ParticleEffect>();
        fx.count = 60;
        fx.speedMin = 8;
        fx.speedMax = 18;
        fx.lifetimeMin = 1.0f;
        fx.lifetimeMax = 1.8f;
        fx.startSize = 1.6f;
        fx.endSize = 0.3f;
        fx.gravity = 14;
        fx.colors = new[] { Color.FromHex("#FFD23F"), Color.FromHex("#FF6F59"), Color.FromHex("#3ED1C9"), Color.white };
        fx.seed = 5;
        // Longer than the longest lifetime of 1.8 seconds, so one burst has faded before the next
        // replay.
        go.AddComponent<Replay>().interval = 2.4f;
    }

    /// <summary>A small straight-down view in a corner of the window, drawn over the main camera.</summary>
    private static void BuildTopView()
    {
        var go = new GameObject("Top View Camera");
        var cam = go.AddComponent<Camera>();
        cam.rect = new Rect(0.70f, 0.47f, 0.27f, 0.13f);
        cam.depth = 1;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#2E7FB0");
        cam.orthographic = true;
        // Half the view's height: 150 units from top to bottom, enough for the island's 130.
        cam.orthographicSize = 75;
        go.transform.position = new Vector3(0, 200, 0);
        go.transform.rotation = Quat.Euler(90, 0, 0);
    }

    /// <summary>A second camera that draws a close-up of the windmill into a picture.</summary>
    private static RenderTexture BuildPictureCamera()
    {
        var rt = new RenderTexture(256, 256) { name = "close-up" };
        var go = new GameObject("Picture Camera");
        var cam = go.AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.fieldOfView = 40;
        // Below the main camera's 0, so the picture is drawn before the views on screen.
        cam.depth = -1;
        go.transform.position = new Vector3(40, 30, 0);
        // Part of the way up the mill, which stands at (8, 1.6, 30) with its hub at y = 16.6.
        go.transform.LookAt(new Vector3(8, 12, 30));
        return rt;
    }
}

/// <summary>Turns its object steadily.</summary>
internal sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;

    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of the frame rate: at 60 degrees per
    /// second, a frame of 1/60 second turns 1 degree.
    /// </summary>
    protected internal override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>Plays the particle effect again every few seconds.</summary>
internal sealed class Replay : Behaviour
{
    public float interval = 2f;

    protected internal override void Start() => StartRoutine(Loop());

    /// <summary>
    /// Waits first, so the first Play from here comes one interval after Start. The effect must be
    /// on the same object and is looked up once, while interval is read again for each wait.
    /// </summary>
    private IEnumerator Loop()
    {
        var fx = GetComponent<ParticleEffect>()!;
        while (true)
        {
            yield return new WaitForSeconds(interval);
            fx.Play();
        }
    }
}

/// <summary>Small procedural models for the showcase and the benchmark.</summary>
internal static class Art
{
    /// <summary>
    /// Takes three draws from rnd in a fixed order: height (8 to below 14), crown colour, then
    /// shape. The crown overlaps the trunk: at h = 10 the trunk ends at 5 and the cone starts at
    /// 3.5.
    /// </summary>
    public static GameObject Tree(Random rnd)
    {
        var go = new GameObject("Tree");
        float h = 8 + (float)rnd.NextDouble() * 6;
        var crown = Color.Lerp(Color.FromHex("#3E9B4F"), Color.FromHex("#6CC04A"), (float)rnd.NextDouble());
        go.AddComponent<MeshRenderer>().model = rnd.Next(2) == 0
            ? new ProceduralModel("tree",
                Primitive.Cylinder(new Vector3(0, h * 0.25f, 0), new Vector3(1.4f, h * 0.5f, 1.4f), Color.FromHex("#8A5A3B")),
                Primitive.Cone(new Vector3(0, h * 0.7f, 0), new Vector3(7, h * 0.7f, 7), crown))
            : new ProceduralModel("round tree",
                Primitive.Cylinder(new Vector3(0, h * 0.25f, 0), new Vector3(1.4f, h * 0.5f, 1.4f), Color.FromHex("#8A5A3B")),
                Primitive.Sphere(new Vector3(0, h * 0.65f, 0), new Vector3(7, 6.5f, 7), crown));
        return go;
    }

    public static GameObject House(Color walls, Color roof)
    {
        var go = new GameObject("House");
        // The roof is a square bar turned 45 degrees: its lower edge sinks into the walls and its
        // upper edge forms the ridge near y = 14. Door and window are centred at z = -4.05, so
        // they stand out from the wall face at -4 instead of flickering against it.
        go.AddComponent<MeshRenderer>().model = new ProceduralModel("house",
            Primitive.Box(new Vector3(0, 3.5f, 0), new Vector3(10, 7, 8), walls),
            Primitive.Box(new Vector3(0, 8.6f, 0), new Vector3(7.6f, 7.6f, 8.6f), roof, Quat.Euler(0, 0, 45)),
            Primitive.Box(new Vector3(0, 2, -4.05f), new Vector3(2, 4, 0.2f), Color.FromHex("#7A4E2D")),
            Primitive.Box(new Vector3(3, 4, -4.05f), new Vector3(1.6f, 1.6f, 0.2f), Color.FromHex("#9FD8F5")));
        return go;
    }

    public static GameObject Windmill()
    {
        var go = new GameObject("Windmill");
        go.AddComponent<MeshRenderer>().model = new ProceduralModel("mill",
            Primitive.Cylinder(new Vector3(0, 8, 0), new Vector3(7, 16, 7), Color.FromHex("#F4F1EA")),
            Primitive.Cone(new Vector3(0, 18.5f, 0), new Vector3(8, 5, 8), Color.FromHex("#B8574B")));
        // A separate child, so the sails can turn about their hub while the tower stays still. At
        // z = -4 the hub is in front of the tower wall, which ends at -3.5.
        var sails = new GameObject("Sails");
        sails.transform.SetParent(go.transform, false);
        sails.transform.localPosition = new Vector3(0, 15, -4);
        var model = new ProceduralModel("sails", Primitive.Sphere(Vector3.Zero, new Vector3(1.5f), Color.FromHex("#7A4E2D")));
        for (int i = 0; i < 4; i++)
        {
            var q = Quat.Euler(0, 0, i * 90);
            // The same rotation goes to the blade's centre and to its box, so each blade points
            // outwards. A blade spans 0.5 to 10.5 from the hub, and the hub sphere of radius 0.75
            // covers the inner end.
            model.Add(Primitive.Box(Vector3.Transform(new Vector3(0, 5.5f, 0), q), new Vector3(2.2f, 10, 0.3f), Color.FromHex("#EDE3CF"), q));
        }
        sails.AddComponent<MeshRenderer>().model = model;
        return go;
    }
}
