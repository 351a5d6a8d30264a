using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using Color = SketchIsles.Engine.Color;

namespace SketchIsles.Services;

/// <summary>One promoted game: its clip, its name and its store address.</summary>
public class OurGameVideoDataSet
{
    public GeneratedClip? Clip;
    public string AppName = "";
    public string URL_Android = "";
    public string URL_iOS = "";

    public string URL => URL_Android;
}

/// <summary>
/// A short clip we make ourselves (the engine decodes no video): a little scene of its own, far below the world,
/// that a camera films. The colours tell one game's clip from another's.
/// </summary>
public sealed class GeneratedClip
{
    public string Name = "";
    public Color Sea = Color.FromHex("#3FA7D6");
    public Color Land = Color.FromHex("#7BC96F");
    public Color Accent = Color.FromHex("#FF8A3D");
}

/// <summary>Plays a <see cref="GeneratedClip"/> into its target texture while it is active.</summary>
public class VideoPlayer : Behaviour
{
    public int width = 480, height = 270;
    public RenderTexture? targetTexture;
    public GeneratedClip? clip;
    public bool isPlaying => _stage != null && _stage.activeSelf;

    GameObject? _stage;
    Camera? _camera;
    /// <summary>
    /// The filming camera sees 300 units at most, so this far down nothing near the world's origin
    /// enters the clip.
    /// </summary>
    static readonly Vector3 StageAt = new(0, -20000, 0);

    /// <summary>
    /// The stage is a root object, not a child of this player, so enabling, disabling and
    /// destroying must each be passed on to it. It is null until SetClip has run.
    /// </summary>
    protected override void OnEnable()
    {
        if (_stage != null) _stage.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_stage != null) _stage.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_stage != null) Destroy(_stage);
    }

    /// <summary>Sets the clip and builds its scene, filmed into <see cref="targetTexture"/>.</summary>
    public void SetClip(GeneratedClip value)
    {
        clip = value;
        if (_stage != null) Destroy(_stage);
        _stage = new GameObject("Clip " + value.Name);
        _stage.transform.position = StageAt;
        var sea = new GameObject("Sea", typeof(MeshRenderer));
        sea.transform.SetParent(_stage.transform, false);
        sea.GetComponent<MeshRenderer>()!.model = new ProceduralModel("sea", Primitive.Box(new Vector3(0, -1, 0), new Vector3(120, 2, 120), value.Sea));
        var island = new GameObject("Island", typeof(MeshRenderer), typeof(Rotate));
        island.transform.SetParent(_stage.transform, false);
        island.GetComponent<MeshRenderer>()!.model = new ProceduralModel("island",
            Primitive.Cylinder(new Vector3(0, 1, 0), new Vector3(30, 2, 30), value.Land),
            Primitive.Box(new Vector3(-6, 5, 2), new Vector3(7, 6, 7), Color.FromHex("#FFF1D6")),
            Primitive.Cone(new Vector3(-6, 10, 2), new Vector3(9, 5, 9), value.Accent),
            Primitive.Cylinder(new Vector3(7, 5, -4), new Vector3(1.2f, 8, 1.2f), Color.FromHex("#8B5A2B")),
            Primitive.Sphere(new Vector3(7, 11, -4), new Vector3(7, 7, 7), Color.FromHex("#3E9B4F")));
        var boat = new GameObject("Boat", typeof(MeshRenderer), typeof(ClipBob));
        boat.transform.SetParent(_stage.transform, false);
        boat.transform.localPosition = new Vector3(0, 0, -24);
        boat.GetComponent<MeshRenderer>()!.model = new ProceduralModel("boat",
            Primitive.Box(new Vector3(0, 1, 0), new Vector3(8, 2, 3), Color.FromHex("#B5651D")),
            Primitive.Box(new Vector3(0, 5, 0), new Vector3(0.5f, 6, 0.5f), Color.white),
            Primitive.Box(new Vector3(1.5f, 5, 0), new Vector3(3, 4, 0.2f), value.Accent));
        var camObject = new GameObject("ClipCamera");
        camObject.transform.SetParent(_stage.transform, false);
        camObject.transform.localPosition = new Vector3(0, 28, -60);
        // The pitch is 25 degrees in radians: over 60 units the view drops about 28, the camera's
        // own height, so it centres on the stage's origin.
        camObject.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 25f * MathF.PI / 180f, 0);
        _camera = camObject.AddComponent<Camera>();
        _camera.fieldOfView = 40;
        _camera.farClipPlane = 300;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.FromHex("#BFE6FF");
        _camera.targetTexture = targetTexture;
        _camera.depth = -10;
        // A player that is not enabled yet gets a waiting stage, which OnEnable switches on later.
        _stage.SetActive(isActiveAndEnabled);
    }

    /// <summary>Points the filming camera at a new target.</summary>
    public void SetTarget(RenderTexture? texture)
    {
        // Kept as well as passed on, so a camera built by a later SetClip films into the same
        // texture.
        targetTexture = texture;
        if (_camera != null) _camera.targetTexture = texture;
    }
}

/// <summary>The clip's boat rocking on the waves.</summary>
public sealed class ClipBob : Behaviour
{
    protected override void Update()
    {
        // Unscaled time keeps the boat moving while game time is stopped; Rotate uses deltaTime,
        // so the island then stands still.
        var t = Time.unscaledTime;
        // Swings 22 units to each side in about 10.5 s (2π / 0.6) and bobs by 0.6 in about 3 s; z
        // stays at the −24 that SetClip gave it, clear of the island.
        transform.localPosition = new Vector3(MathF.Sin(t * 0.6f) * 22f, MathF.Sin(t * 2.1f) * 0.6f, -24);
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, MathF.Sin(t * 1.7f) * 0.08f);
    }
}

/// <summary>A promotion video of another game with a link to its store page.</summary>
public class OurGamesVideoClip : Behaviour
{
    /// <summary>Where a tap on the clip is reported, handed by the scene part.</summary>
    public EventSender? _analytics;
    public VideoPlayer? _videoPlayer;
    public List<OurGameVideoDataSet> _ourGameDatas = new();
    public RawImage? _rawImageForVideo;
    public Text? _appName;
    public int index;

    protected override void Awake()
    {
        if (_videoPlayer == null || _ourGameDatas.Count == 0) return;
        _videoPlayer.SetTarget(null);
        var texture = new RenderTexture(_videoPlayer.width, _videoPlayer.height, 24);
        if (_rawImageForVideo != null) _rawImageForVideo.texture = texture;
        // Must come before SetClip, whose camera takes targetTexture as it is built.
        _videoPlayer.SetTarget(texture);
        // Next leaves out its upper bound: with 3 entries the index is 0, 1 or 2. The guard above
        // has already ruled out an empty list.
        index = Random.Shared.Next(_ourGameDatas.Count);
        var data = _ourGameDatas[index];
        if (data.Clip != null) _videoPlayer.SetClip(data.Clip);
        if (_appName != null) _appName.text = data.AppName;
    }

    public void OpenURL()
    {
        if (_ourGameDatas.Count == 0) return;
        _analytics?.PostOnOurAppVideoClicked();
        UrlOpener.OpenURL(_ourGameDatas[index].URL_Android);
    }
}

/// <summary>Spins its object about the world's vertical axis, 45 degrees per second of game time.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 45f;

    /// <summary>
    /// The new turn is the left factor, so it applies after the present rotation and about the
    /// world's axis even when the object is tilted. At 60 frames per second a step is 0.75 degrees,
    /// and a full turn takes 8 s.
    /// </summary>
    protected override void Update() =>
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.deltaTime) * transform.rotation;
}
