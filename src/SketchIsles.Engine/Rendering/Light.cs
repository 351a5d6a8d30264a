using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>The sun: parallel light along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    /// <summary>The light that lights the world: <see cref="RenderSettings.sun"/> if set and on, else the first enabled light.</summary>
    public static Light? main
    {
        get
        {
            var s = RenderSettings.sun;
            if (s && s!.isActiveAndEnabled) return s;
            var lights = RenderRegistry.Current._lights;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current._lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current._lights.Remove(this);
}

public enum AmbientMode
{
    /// <summary>Sky, equator and ground colours blended by which way a surface faces.</summary>
    Trilight,
    /// <summary>One colour from every side.</summary>
    Flat,
}

/// <summary>
/// Lighting, sky, fog and water of the world. Kept per run (a fresh run starts from the defaults), reached statically
/// like the scene settings of a component engine.
/// </summary>
public static class RenderSettings
{
    /// <summary>The values of one run.</summary>
    public sealed class State
    {
        public AmbientMode ambientMode = AmbientMode.Trilight;
        public Color ambientSkyColor = new(0.62f, 0.68f, 0.78f);
        public Color ambientEquatorColor = new(0.5f, 0.5f, 0.5f);
        public Color ambientGroundColor = new(0.32f, 0.3f, 0.27f);
        public Color ambientLight = new(0.5f, 0.5f, 0.5f);
        public float ambientIntensity = 1f;
        public Light? sun;

        public Color skyTopColor = new(0.36f, 0.62f, 0.94f);
        public Color skyHorizonColor = new(0.84f, 0.92f, 0.98f);
        public Color skyBottomColor = new(0.62f, 0.75f, 0.85f);
        /// <summary>An equirectangular panorama drawn instead of the gradient.</summary>
        public Texture? skybox;

        public bool fog;
        public Color fogColor = new(0.84f, 0.92f, 0.98f);
        public float fogStartDistance = 300f;
        public float fogEndDistance = 1200f;

        public bool water = true;
        public Color waterColor = new(0.2f, 0.52f, 0.74f);
        public float waterLevel = -1f;
    }

    private static State S => Runtime.Current.Service<State>();

    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }

    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color skyBottomColor { get => S.skyBottomColor; set => S.skyBottomColor = value; }
    public static Texture? skybox { get => S.skybox; set => S.skybox = value; }

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    public static bool water { get => S.water; set => S.water = value; }
    public static Color waterColor { get => S.waterColor; set => S.waterColor = value; }
    public static float waterLevel { get => S.waterLevel; set => S.waterLevel = value; }

    /// <summary>The ambient colour a surface facing <paramref name="normal"/> receives (what the shader computes).</summary>
    public static Color AmbientFor(Vector3 normal)
    {
        var s = S;
        if (s.ambientMode == AmbientMode.Flat) return s.ambientLight * s.ambientIntensity;
        float h = Math.Clamp(normal.Y, -1f, 1f);
        var c = h >= 0 ? Color.Lerp(s.ambientEquatorColor, s.ambientSkyColor, h) : Color.Lerp(s.ambientEquatorColor, s.ambientGroundColor, -h);
        return c * s.ambientIntensity;
    }
}
