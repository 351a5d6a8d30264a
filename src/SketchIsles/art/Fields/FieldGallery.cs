using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Art;

/// <summary>
/// A look at every field kind in both its looks, built through the same templates and records the game uses; the
/// last row shows the other areas' ground, a bridge, build sites and the two effects.
/// </summary>
public static class FieldGallery
{
    public const string SceneName = "fields";

    static bool _registered;

    /// <summary>Scenes: "fields" (every kind), "fields-1" to "fields-4" (five kinds each, close) and "fields-extras".</summary>
    public static void Register()
    {
        if (_registered) return;
        // the kind lists are made when a gallery scene is built, not at every start
        SceneManager.RegisterScene(SceneName, () => BuildKinds(Kinds(), perRow: 3, closeness: 1f));
        for (int page = 0; page < 4; page++)
        {
            int first = page * 5;
            SceneManager.RegisterScene($"{SceneName}-{page + 1}", () => BuildKinds(Kinds().Skip(first).Take(5).ToList(), perRow: 1, closeness: 1f));
        }
        SceneManager.RegisterScene($"{SceneName}-extras", BuildExtras);
        // only once the scenes are there: a run on another thread may be asking at the same time
        _registered = true;
    }

    static List<FieldType> Kinds() => Enum.GetValues<FieldType>().Where(t => t != FieldType.Plane).ToList();

    const int BlockCols = 5; // four cells of field plus one of water
    const int BlockRows = 3;

    /// <summary>Each kind on its own little island: first look on the left, look after the first level-up on the right.</summary>
    static void BuildKinds(List<FieldType> kinds, int perRow, float closeness)
    {
        var set = FieldTemplates.Build(0);
        int id = 1;
        for (int k = 0; k < kinds.Count; k++)
        {
            int c0 = (k % perRow) * BlockCols;
            int r0 = -(k / perRow) * BlockRows; // rows run towards the camera, as in the stage tables
            for (int look = 0; look < 2; look++)
            {
                int c = c0 + look * 2;
                for (int dc = 0; dc < 2; dc++)
                    for (int dr = 0; dr < 2; dr++)
                        Place(set, FieldType.Plane, c + dc, r0 + dr, 0, ref id);
                Place(set, kinds[k], c, r0, look, ref id);
            }
        }
        int rows = (kinds.Count + perRow - 1) / perRow;
        Frame(new Vector2(-5, (-(rows - 1) * BlockRows - 1) * 10f + 5), new Vector2(perRow * BlockCols * 10f - 15f, 15f));
    }

    /// <summary>The other areas' ground and fields joined by a bridge, build sites, and the two effects.</summary>
    static void BuildExtras()
    {
        var set = FieldTemplates.Build(0);
        int id = 1;
        for (int area = 1; area <= 2; area++)
        {
            var other = FieldTemplates.Build(area);
            int r0 = (area - 1) * -4;
            for (int dc = 0; dc < 3; dc++)
                for (int dr = 0; dr < 2; dr++)
                    Place(other, FieldType.Plane, dc, r0 + dr, 0, ref id);
            Place(other, FieldType.Tree, 2, r0 + 1, area - 1, ref id);
            Place(other, FieldType.House, 0, r0, area - 1, ref id);
        }
        var bridge = Object.Instantiate(FieldTemplates.BuildBridge(0));
        var front = new FieldPositionData(1, -3);
        var back = new FieldPositionData(1, 0);
        bridge.SetData(new BridgeData(front, back), Cell(front), Cell(back));

        var sites = FieldTemplates.BuildSites(0);
        for (int dc = 0; dc < 3; dc++)
            for (int dr = 0; dr < 3; dr++)
                Place(set, FieldType.Plane, dc, -9 + dr, 0, ref id);
        Object.Instantiate(sites.Get(FieldType.House)!.SetView(0).gameObject, Cell(new(0, -7)), Quaternion.Identity);
        Object.Instantiate(sites.Get(FieldType.Tree)!.SetView(1).gameObject, Cell(new(0, -9)), Quaternion.Identity);
        Object.Instantiate(sites.Plane, Cell(new(2, -9)) + new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var repeater = new GameObject("effects").AddComponent<EffectRepeater>();
        repeater.Effects = [FieldTemplates.BuildEffect(), FieldTemplates.NewIslandEffect()];
        repeater.Points = [Cell(new(1, -8)) + new Vector3(0, 5, 0), Cell(new(1, -1)) + new Vector3(0, 3, 0)];
        repeater.Interval = 1.2f;
        Frame(new Vector2(-5, -95), new Vector2(25, 15));
    }

    /// <summary>Camera above and in front of the rectangle (x, z) min..max, framing it for a portrait window; and the sun.</summary>
    static void Frame(Vector2 min, Vector2 max)
    {
        var center = new Vector3((min.X + max.X) * 0.5f, 0, (min.Y + max.Y) * 0.5f);
        float size = MathF.Max((max.X - min.X) * 2.15f, (max.Y - min.Y) * 1.05f);
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 3000f;
        camGo.transform.position = center + new Vector3(0, size * 0.95f, -size * 1.05f);
        camGo.transform.LookAt(center + new Vector3(0, 0, size * 0.07f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, -35, 0);
        sun.intensity = 0.9f;
        RenderSettings.sun = sun;
        // Low enough water for the earth under the tiles to show.
        RenderSettings.waterLevel = -2f;
    }

    static Vector3 Cell(FieldPositionData p) => new(p.ColumnIndex * 10f, 0, p.RowIndex * 10f);

    static void Place(StageObjectTemplateSet set, FieldType type, int c, int r, int look, ref int id)
    {
        var effect = FieldTypes.IsRevenueKind(type) ? (ILevelEffect)new LESolo(10) : new LEMulti(5);
        var command = new FieldBuildCommand { _Id = id++, Type = type, Position = new FieldPositionData(c, r), Effect = effect };
        var data = FieldDataFactory.Create(command, 0, look);
        set.CreateView(data, Cell(command.Position));
    }
}

/// <summary>Plays copies of effect templates over and over (each copy removes itself when done).</summary>
public sealed class EffectRepeater : Behaviour
{
    public ParticleEffect[] Effects = [];
    public Vector3[] Points = [];
    public float Interval = 2.5f;

    [DontCopy] float _next;

    protected override void Update()
    {
        if (Time.time < _next) return;
        _next = Time.time + Interval;
        for (int i = 0; i < Effects.Length && i < Points.Length; i++)
            Object.Instantiate(Effects[i], Points[i], Quaternion.Identity);
    }
}
