using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;

namespace SketchIsles.Art.Characters;

/// <summary>The characters' looks: skins, stroke and character templates, the heart, the drawing and photo stages.</summary>
public static class CharacterArt
{
    /// <summary>Height of the drawing plane in world units; a figure filling it stands eight times as tall.</summary>
    public const float SURFACE_HEIGHT = 1f;
    /// <summary>Width over height of the drawing picture (the canvas on the panel has the same shape).</summary>
    public const float SURFACE_ASPECT = 0.9f;
    /// <summary>Stroke thickness on the drawing plane (about 30 interface pixels on the canvas).</summary>
    public const float STROKE_WIDTH = 0.03f;

    /// <summary>Where the drawing planes and the photo stage float, far above the islands and out of every view.</summary>
    public static readonly Vector3 OffstageOrigin = new(0, 2000, 0);

    public readonly record struct SkinLook(string Name, SkinType Type, Color Color, bool Locked);

    /// <summary>The skins in palette order: eight colours, then two textured materials. Locked ones open after an ad.</summary>
    public static readonly SkinLook[] Skins =
    {
        new("Ink", SkinType.Color, Color.FromHex("#2E2A3F"), false),
        new("Tomato", SkinType.Color, Color.FromHex("#E8413C"), false),
        new("Orange", SkinType.Color, Color.FromHex("#FF8A3D"), false),
        new("Sun", SkinType.Color, Color.FromHex("#F2C230"), false),
        new("Leaf", SkinType.Color, Color.FromHex("#43A85A"), false),
        new("Sea", SkinType.Color, Color.FromHex("#3F7FE0"), false),
        new("Grape", SkinType.Color, Color.FromHex("#8A5CD6"), true),
        new("Blossom", SkinType.Color, Color.FromHex("#F27BB5"), true),
        new("Rainbow", SkinType.Material, Color.white, true),
        new("Candy", SkinType.Material, Color.white, true),
    };

    /// <summary>The skin list on a scene object.</summary>
    public static HumanSkin AddSkins(GameObject host)
    {
        var skin = host.AddComponent<HumanSkin>();
        skin.ColorTypetMaterial = new Material(Color.white) { name = "stroke colour" };
        foreach (var s in Skins)
            skin._humanSkinDatas.Add(new HumanSkin.HumanSkinData
            {
                SkinType = s.Type,
                _Color = s.Color,
                _Material = s.Type == SkinType.Material ? new Material(Color.white, SkinTexture(s.Name)) { name = s.Name } : null,
            });
        return skin;
    }

    /// <summary>A swatch for the palette: the colour, or a small picture of the material.</summary>
    public static Texture2D SkinTexture(string name)
    {
        // U runs along the stroke from its first point to its last; V runs around the tube.
        const int W = 128, H = 8;
        var tex = new Texture2D(W, H) { name = name, wrapMode = TextureWrapMode.Repeat };
        for (int x = 0; x < W; x++)
        {
            float u = x / (float)(W - 1);
            Color c = name switch
            {
                "Rainbow" => Hsv(u * 0.85f, 0.75f, 1f),
                _ => ((int)(u * 14f) & 1) == 0 ? Color.FromHex("#E8413C") : Color.FromHex("#FFF6F0"),
            };
            var (r, g, b, a) = c.ToBytes();
            for (int y = 0; y < H; y++) tex.SetPixel32(x, y, new Color32(r, g, b, a));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A round swatch of a material for the palette: its stripes across a disc, clear outside it.</summary>
    public static Texture2D SwatchTexture(string name)
    {
        const int N = 96;
        var stroke = SkinTexture(name);
        var tex = new Texture2D(N, N) { name = name + " swatch" };
        float r = N / 2f - 1f;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float dx = x + 0.5f - N / 2f, dy = y + 0.5f - N / 2f;
                float edge = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // the stroke's length runs diagonally across the disc
                int u = Math.Clamp((int)((x + y) / (2f * N) * stroke.width), 0, stroke.width - 1);
                var c = stroke.GetPixel32(u, 0);
                tex.SetPixel32(x, y, new Color32(c.r, c.g, c.b, (byte)(c.a * edge)));
            }
        tex.Apply();
        return tex;
    }

    static Color Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>The stroke polyline: points in its own space, round and lit.</summary>
    public static LineRenderer LineTemplate()
    {
        var go = Templates.Create("stroke");
        go.layer = CharacterLayers.DrawCanvas;
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.startWidth = STROKE_WIDTH;
        line.endWidth = STROKE_WIDTH;
        return line;
    }

    /// <summary>
    /// A character: the root turns toward where it walks, the pose node carries the animation, the body node holds
    /// the strokes turned so the drawn side faces the way the character faces.
    /// </summary>
    public static Human HumanTemplate()
    {
        var root = Templates.Create("Human");
        var pose = new GameObject("Pose");
        pose.transform.SetParent(root.transform, false);
        var body = new GameObject("Body");
        body.transform.SetParent(pose.transform, false);
        body.transform.localRotation = Quat.Euler(0, 180, 0);

        var anim = root.AddComponent<HumanAnimator>();
        anim._pose = pose.transform;
        var human = root.AddComponent<Human>();
        human._animator = anim;
        human._bodyParent = body.transform;
        human._fishingRod = FishingRod(pose.transform);
        root.AddComponent<BodyFacing>()._human = human;
        return human;
    }

    /// <summary>A rod held to the side, its line drawn from the tip to the hooked bundle.</summary>
    static FishingRod FishingRod(Transform parent)
    {
        var go = new GameObject("FishingRod");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(1.6f, 3.5f, 0.3f);
        var mr = go.AddComponent<MeshRenderer>();
        var tilt = Quat.Euler(-35f, 0, 0);
        mr.model = new ProceduralModel("rod",
            Primitive.Cylinder(Vector3.Transform(new Vector3(0, 2.5f, 0), tilt), new Vector3(0.18f, 5f, 0.18f), Color.FromHex("#8A5A34"), tilt),
            Primitive.Sphere(Vector3.Zero, new Vector3(0.45f), Color.FromHex("#E8413C")));
        var tip = new GameObject("Tip");
        tip.transform.SetParent(go.transform, false);
        tip.transform.localPosition = Vector3.Transform(new Vector3(0, 5f, 0), tilt);
        var lineGo = new GameObject("Line");
        lineGo.transform.SetParent(go.transform, false);
        var line = lineGo.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = 0.08f;
        line.startColor = line.endColor = Color.FromHex("#F5F5F5");
        var rod = go.AddComponent<FishingRod>();
        rod._line = line;
        rod._lineStart = tip.transform;
        go.SetActive(false);
        return rod;
    }

    /// <summary>What a character without any visible stroke shows: a small round marker on its cell.</summary>
    public static GameObject EmptyBodyMarker()
    {
        var go = Templates.Create("EmptyBody");
        go.AddComponent<MeshRenderer>().model = new ProceduralModel("marker",
            Primitive.Sphere(new Vector3(0, 1.2f, 0), new Vector3(1.6f), Color.white),
            Primitive.Cylinder(new Vector3(0, 0.1f, 0), new Vector3(2.4f, 0.2f, 2.4f), new Color(1, 1, 1, 0.6f)));
        return go;
    }

    /// <summary>The heart that rises above a character after a build, fades and goes.</summary>
    public static GameObject HeartTemplate()
    {
        var go = Templates.Create("HeartEmo");
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        var red = Color.FromHex("#FF4D6D");
        shape.AddComponent<MeshRenderer>().model = new ProceduralModel("heart",
            Primitive.Sphere(new Vector3(-0.55f, 0.35f, 0), new Vector3(1.2f, 1.2f, 0.7f), red),
            Primitive.Sphere(new Vector3(0.55f, 0.35f, 0), new Vector3(1.2f, 1.2f, 0.7f), red),
            Primitive.Box(new Vector3(0, -0.25f, 0), new Vector3(1.15f, 1.15f, 0.6f), red, Quat.Euler(0, 0, 45f)));
        var emo = go.AddComponent<HeartEmo>();
        emo._shape = shape.transform;
        return go;
    }

    /// <summary>A drawing plane with its camera drawing into a picture, far away from the islands.</summary>
    public static DrawSurface DrawStage(string name, Vector3 offset, int pictureHeight = 1024)
    {
        var go = new GameObject(name);
        go.transform.position = OffstageOrigin + offset;
        var surface = go.AddComponent<DrawSurface>();
        surface.Size = new Vector2(SURFACE_HEIGHT * SURFACE_ASPECT, SURFACE_HEIGHT);
        var camGo = new GameObject(name + " Camera");
        camGo.transform.SetParent(go.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = 1 << CharacterLayers.DrawCanvas;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0, 0, 0, 0);
        cam.targetTexture = new RenderTexture((int)(pictureHeight * SURFACE_ASPECT), pictureHeight) { name = name };
        cam.enabled = false;
        surface._camera = cam;
        surface.FitCamera();
        return surface;
    }

    /// <summary>The stand-in character photographed for icons, and the camera that sees only it.</summary>
    public static (Human human, Camera camera) CaptureStage(Human template)
    {
        var human = Object.Instantiate(template, OffstageOrigin + new Vector3(0, 0, 500), Quaternion.Identity);
        human.name = "CaptureHuman";
        // Photographed standing still, facing the camera.
        human.enabled = false;
        if (human._animator != null) human._animator.enabled = false;
        human.transform.rotation = Quat.Euler(0, 180, 0);
        var camGo = new GameObject("CaptureCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = 1 << CharacterLayers.Capture;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#FFF3DC");
        cam.orthographic = true;
        // A full-height drawing stands eight units tall; a little room around it.
        cam.orthographicSize = 4.8f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        camGo.transform.position = human.transform.position + new Vector3(0, 4f, -20f);
        camGo.transform.rotation = Quaternion.Identity;
        cam.enabled = false;
        return (human, cam);
    }
}

/// <summary>The heart emote: pops up, floats a little higher, fades and removes itself.</summary>
public class HeartEmo : Behaviour
{
    public Transform? _shape;
    public float _lifetime = 1.4f;
    [DontCopy] float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        var t = Math.Clamp(_age / _lifetime, 0f, 1f);
        if (_shape != null)
        {
            // A quick pop, then a drift upward while shrinking away.
            var pop = t < 0.15f ? t / 0.15f * 1.25f : 1.25f - (t - 0.15f) / 0.85f * 0.6f;
            _shape.localPosition = new Vector3(0, 8f + t * 3f, 0);
            _shape.localScale = new Vector3(MathF.Max(0.01f, pop));
            _shape.localRotation = Quat.Euler(0, MathF.Sin(_age * 6f) * 20f, 0);
            if (_shape.gameObject.GetComponent<MeshRenderer>() is { } mr) mr.tint = new Color(1, 1, 1, 1f - MathF.Max(0f, t - 0.6f) / 0.4f);
        }
        if (_age >= _lifetime) Destroy(gameObject);
    }
}
