using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>The sky of an area: the three bands of the sky gradient and the colour of the sea.</summary>
[Serializable]
public class SkyLook
{
    public Color TopColor = new(0.36f, 0.62f, 0.94f);
    public Color HorizonColor = new(0.84f, 0.92f, 0.98f);
    public Color BottomColor = new(0.62f, 0.75f, 0.85f);
    public Color WaterColor = new(0.28f, 0.62f, 0.8f);
}

/// <summary>The look of one area: its background scenery, sky, sun and the three ambient colours.</summary>
[Serializable]
public class AreaEnvData
{
    /// <summary>Template of the background scenery (distant islands, rocks, clouds).</summary>
    public GameObject? BgPref;
    public SkyLook? Skybox;
    /// <summary>Template of the area's sun.</summary>
    public Light? SunSource;
    public Color _SkyColor = Color.white;
    public Color _EquatorColor = Color.white;
    public Color _GroundColor = Color.white;

    public Color SkyColor => _SkyColor;
    public Color EquatorColor => _EquatorColor;
    public Color GroundColor => _GroundColor;
}

/// <summary>
/// Gives the shown area its look once, when the scene starts. Areas beyond the list reuse the looks in a cycle, so
/// content can grow without new scenery.
/// </summary>
public class AreaEnvSetter : Behaviour
{
    public List<AreaEnvData> areaEnvs = new();
    public StagesDataModelContainer? _stageDMContainer;

    bool _applied;

    /// <summary>The background copy made for the shown area.</summary>
    public GameObject? Background { get; private set; }
    /// <summary>The sun copy made for the shown area.</summary>
    public Light? Sun { get; private set; }
    /// <summary>The entry of <see cref="areaEnvs"/> in use, or −1 before one is applied.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Which entry of <paramref name="count"/> looks an area uses.</summary>
    public static int EnvIndexFor(int areaIndex, int count) => count <= 0 ? -1 : ((areaIndex % count) + count) % count;

    protected override void Start()
    {
        if (StagesDataModel.CurrentStageSource.CurrentStageIndex is { } current)
        {
            ApplyFor(current.StageIndex);
            return;
        }
        var dm = _stageDMContainer != null ? _stageDMContainer.Model : null;
        if (dm == null)
        {
            Log.Warning("AreaEnvSetter: no progress store to wait for; showing the first area's look");
            ApplyFor(0);
            return;
        }
        dm.OnInit += () => ApplyFor(StagesDataModel.CurrentStageSource.CurrentStageIndex?.StageIndex ?? 0);
    }

    void ApplyFor(int areaIndex)
    {
        if (_applied || !this) return;
        int index = EnvIndexFor(areaIndex, areaEnvs.Count);
        if (index < 0)
        {
            Log.Warning("AreaEnvSetter: no area looks set");
            return;
        }
        SetActive(index);
    }

    /// <summary>Shows the look at <paramref name="areaIndex"/> of <see cref="areaEnvs"/> (already reduced to the list).</summary>
    public void SetActive(int areaIndex)
    {
        if (areaIndex < 0 || areaIndex >= areaEnvs.Count)
        {
            Log.Warning($"AreaEnvSetter: no look {areaIndex} among {areaEnvs.Count}");
            return;
        }
        _applied = true;
        ActiveIndex = areaIndex;
        var env = areaEnvs[areaIndex];
        if (env.BgPref != null) Background = Instantiate(env.BgPref);
        Light? light = env.SunSource != null ? Instantiate(env.SunSource) : null;
        Sun = light;
        if (env.Skybox is { } sky)
        {
            RenderSettings.skyTopColor = sky.TopColor;
            RenderSettings.skyHorizonColor = sky.HorizonColor;
            RenderSettings.skyBottomColor = sky.BottomColor;
            RenderSettings.waterColor = sky.WaterColor;
            // far islands fade into the horizon rather than ending at the clip plane
            RenderSettings.fogColor = sky.HorizonColor;
        }
        RenderSetting_Gradient(env, light);
        // The renderer reads these settings every frame, so nothing needs to be refreshed here.
    }

    public static void RenderSetting_Gradient(AreaEnvData envData, Light? light)
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = envData.SkyColor;
        RenderSettings.ambientEquatorColor = envData.EquatorColor;
        RenderSettings.ambientGroundColor = envData.GroundColor;
        RenderSettings.sun = light;
    }

    /// <summary>
    /// The looks as authored in the content: one per area, its colours read from the area's environment entry and
    /// its scenery built by <paramref name="sceneryFor"/> from the entry's background name. Areas without an entry get
    /// the default look.
    /// </summary>
    public static List<AreaEnvData> FromContent(IReadOnlyList<EnvironmentFile?> files, Func<string, int, GameObject?> sceneryFor, Func<EnvironmentFile, Light>? sunFor = null)
    {
        var list = new List<AreaEnvData>();
        for (int a = 0; a < files.Count; a++)
        {
            var f = files[a] ?? new EnvironmentFile { Name = "default" };
            var sky = new SkyLook();
            sky.TopColor = ColorOr(f.SkyTopColor, sky.TopColor, f.Name);
            sky.HorizonColor = ColorOr(f.SkyHorizonColor, sky.HorizonColor, f.Name);
            sky.BottomColor = ColorOr(f.SkyBottomColor, sky.BottomColor, f.Name);
            sky.WaterColor = ColorOr(f.WaterColor, sky.WaterColor, f.Name);
            list.Add(new AreaEnvData
            {
                BgPref = sceneryFor(f.Background, a),
                Skybox = sky,
                SunSource = sunFor?.Invoke(f),
                _SkyColor = ColorOr(f.SkyColor, Color.white, f.Name),
                _EquatorColor = ColorOr(f.EquatorColor, Color.white, f.Name),
                _GroundColor = ColorOr(f.GroundColor, Color.white, f.Name),
            });
        }
        return list;
    }

    /// <summary>A sun template (inactive until copied) for an environment entry.</summary>
    public static Light SunTemplate(EnvironmentFile f)
    {
        var go = Templates.Create("Sun " + f.Name, typeof(Light));
        var light = go.GetComponent<Light>()!;
        light.color = ColorOr(f.SunColor, light.color, f.Name);
        light.intensity = f.SunIntensity;
        float pitch = f.SunAngles.Length > 0 ? f.SunAngles[0] : 50f;
        float yaw = f.SunAngles.Length > 1 ? f.SunAngles[1] : -35f;
        go.transform.rotation = Quat.Euler(pitch, yaw, 0);
        return light;
    }

    static Color ColorOr(string hex, Color fallback, string envName)
    {
        if (string.IsNullOrWhiteSpace(hex)) return fallback;
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException)
        {
            Log.Warning($"AreaEnvSetter: look \"{envName}\" has an unreadable colour \"{hex}\"");
            return fallback;
        }
    }
}
