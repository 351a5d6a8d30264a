/*
 * Compiles the mesh, ribbon and sky shader programs once, looks up their uniform locations, and
 * then sends each camera's values to them. The constructor needs a live OpenGL context. For a
 * pass, the caller fills a LightingState and hands it to ApplyLighting, which writes the same
 * values into the mesh and ribbon programs; SetSurface, SetRibbonView and SetRibbonScale then
 * adjust one program each for the draws that follow. DrawSky sends its own values and draws at
 * once. Uniforms belong to a program and keep their value until overwritten, so these calls must
 * come before the draws they concern.
 */
using System.Numerics;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>Lighting values for one camera's pass, already in Raylib space.</summary>
internal struct LightingState
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky, AmbientEquator, AmbientGround;
    public Vector3 CameraPosition;
    public Vector3 FogColor;
    public Vector2 FogRange;
    /// <summary>
    /// Goes to the mesh and ribbon programs only. DrawSky takes its own horizon colour, so changing
    /// this one leaves the sky as it is.
    /// </summary>
    public Vector3 SkyHorizon;
}

/// <summary>The lit mesh shader and the sky shader, with their uniform locations.</summary>
internal sealed class SceneShaders : IDisposable
{
    public readonly Shader Mesh;
    public readonly Shader Sky;
    public readonly Shader Ribbon;
    /// <summary>
    /// The material holds a copy of the shader handle, not the program itself, so uniforms set
    /// through Mesh also reach everything drawn with this material.
    /// </summary>
    public Material MeshMaterial;
    public Material RibbonMaterial;

    /// <summary>
    /// Locations are numbered per program, so the two lit shaders need separate sets even though
    /// the uniform names are the same.
    /// </summary>
    private readonly LitLocations _meshLocs, _ribbonLocs;
    private readonly int _ribbonForward, _ribbonOrthographic, _ribbonScale;
    private readonly int _skyOrigin, _skyResolution, _skyForward, _skyRight, _skyUp, _skyTanHalf, _skyTop, _skyHorizon, _skyBottom, _skyUsePanorama, _skyPanorama;

    public SceneShaders()
    {
        Mesh = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.LitFragment);
        Sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        Ribbon = Raylib.LoadShaderFromMemory(Shaders.RibbonVertex, Shaders.RibbonFragment);
        // Checked before any location is looked up, so a constructor that returns has three
        // shaders Raylib accepts.
        if (!Raylib.IsShaderValid(Mesh) || !Raylib.IsShaderValid(Sky) || !Raylib.IsShaderValid(Ribbon))
            throw new InvalidOperationException("The scene shaders did not compile on this OpenGL driver.");

        _meshLocs = new LitLocations(Mesh);

        MeshMaterial = Raylib.LoadMaterialDefault();
        MeshMaterial.Shader = Mesh;
        _ribbonLocs = new LitLocations(Ribbon);
        _ribbonForward = Raylib.GetShaderLocation(Ribbon, "viewForward");
        _ribbonOrthographic = Raylib.GetShaderLocation(Ribbon, "orthographic");
        _ribbonScale = Raylib.GetShaderLocation(Ribbon, "lineScale");
        RibbonMaterial = Raylib.LoadMaterialDefault();
        RibbonMaterial.Shader = Ribbon;

        _skyResolution = Raylib.GetShaderLocation(Sky, "resolution");
        _skyOrigin = Raylib.GetShaderLocation(Sky, "viewOrigin");
        _skyForward = Raylib.GetShaderLocation(Sky, "camForward");
        _skyRight = Raylib.GetShaderLocation(Sky, "camRight");
        _skyUp = Raylib.GetShaderLocation(Sky, "camUp");
        _skyTanHalf = Raylib.GetShaderLocation(Sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(Sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(Sky, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(Sky, "skyBottom");
        _skyUsePanorama = Raylib.GetShaderLocation(Sky, "usePanorama");
        _skyPanorama = Raylib.GetShaderLocation(Sky, "panorama");
    }

    public void ApplyLighting(in LightingState s)
    {
        // This also puts the surface back to 0, so SetSurface has to come after ApplyLighting, not
        // before it.
        _meshLocs.Apply(Mesh, s);
        _ribbonLocs.Apply(Ribbon, s);
    }

    /// <summary>Which way the camera looks (Raylib space) and whether it is orthographic, for turning the ribbons.</summary>
    public void SetRibbonView(Vector3 forward, bool orthographic)
    {
        Raylib.SetShaderValue(Ribbon, _ribbonForward, forward, ShaderUniformDataType.Vec3);
        // The flag travels as an integer, 1 for orthographic and 0 for perspective.
        Raylib.SetShaderValue(Ribbon, _ribbonOrthographic, orthographic ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>The scale of the model matrix the next ribbons are drawn with (their widths are in its units).</summary>
    public void SetRibbonScale(float scale) => Raylib.SetShaderValue(Ribbon, _ribbonScale, scale, ShaderUniformDataType.Float);

    /// <summary>
    /// Only the mesh program is touched. The choice holds for all later mesh draws until the next
    /// SetSurface or ApplyLighting; the time is sent for surface 1 alone, and only if the shader
    /// has that uniform.
    /// </summary>
    public void SetSurface(int surface)
    {
        Raylib.SetShaderValue(Mesh, _meshLocs.Surface, surface, ShaderUniformDataType.Int);
        // the waves move with game time, so a paused game has a still sea
        if (surface == 1 && _meshLocs.Time >= 0) Raylib.SetShaderValue(Mesh, _meshLocs.Time, SketchIsles.Engine.Time.time, ShaderUniformDataType.Float);
    }

    /// <summary>Fills the current view (its size and bottom-left corner in the target) with the sky seen from a camera (Raylib-space basis).</summary>
    public void DrawSky(int width, int height, Vector2 origin, Vector3 forward, Vector3 right, Vector3 up, float fovYDegrees,
        Vector3 top, Vector3 horizon, Vector3 bottom, Texture2D? panorama)
    {
        // Tangent of half the vertical angle: dividing by 360 instead of 180 halves it while
        // converting to radians. For 60 degrees this is tan(30°), about 0.577.
        float t = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        Raylib.SetShaderValue(Sky, _skyResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Sky, _skyOrigin, origin, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Sky, _skyForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, _skyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, _skyUp, up, ShaderUniformDataType.Vec3);
        // The horizontal half extent is the vertical one times the aspect ratio: at 1280 by 720
        // and 60 degrees, 0.577 * 1280 / 720 is about 1.026. Multiplying by t first keeps the
        // division in floats, and a height of 0 counts as 1.
        Raylib.SetShaderValue(Sky, _skyTanHalf, new Vector2(t * width / Math.Max(1, height), t), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Sky, _skyTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, _skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, _skyBottom, bottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, _skyUsePanorama, panorama.HasValue ? 1 : 0, ShaderUniformDataType.Int);
        // Switching shaders flushes what is already batched, and that flush clears the extra
        // texture slots. The panorama is therefore bound after this call; bound earlier, it would
        // be lost before the rectangle is drawn.
        Raylib.BeginShaderMode(Sky);
        if (panorama is { } tex) Raylib.SetShaderValueTexture(Sky, _skyPanorama, tex);
        // Oversized on purpose: the viewport and scissor cut it to the view, whatever part of the target that is.
        Raylib.DrawRectangle(-16384, -16384, 32768, 32768, Color.White);
        // Flushes the rectangle while the sky shader is still active, then returns to the default
        // shader.
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Both materials refer to these programs, so nothing may be drawn with them afterwards. The
    /// OpenGL context must still exist here.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Mesh);
        Raylib.UnloadShader(Sky);
        Raylib.UnloadShader(Ribbon);
    }

    private readonly struct LitLocations
    {
        private readonly int _sunDir, _sunColor, _sky, _equator, _ground, _camera, _fogColor, _fogRange, _skyHorizon;
        public readonly int Surface;
        public readonly int Time;

        public LitLocations(Shader s)
        {
            _sunDir = Raylib.GetShaderLocation(s, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(s, "sunColor");
            _sky = Raylib.GetShaderLocation(s, "ambientSky");
            _equator = Raylib.GetShaderLocation(s, "ambientEquator");
            _ground = Raylib.GetShaderLocation(s, "ambientGround");
            _camera = Raylib.GetShaderLocation(s, "cameraPosition");
            _fogColor = Raylib.GetShaderLocation(s, "fogColor");
            _fogRange = Raylib.GetShaderLocation(s, "fogRange");
            _skyHorizon = Raylib.GetShaderLocation(s, "skyHorizon");
            Surface = Raylib.GetShaderLocation(s, "surface");
            Time = Raylib.GetShaderLocation(s, "time");
        }

        /// <summary>
        /// The shader must be the one the locations were read from, since they mean nothing in
        /// another program.
        /// </summary>
        public void Apply(Shader s, in LightingState l)
        {
            Raylib.SetShaderValue(s, _sunDir, l.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _sunColor, l.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _sky, l.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _equator, l.AmbientEquator, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _ground, l.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _camera, l.CameraPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, _skyHorizon, l.SkyHorizon, ShaderUniformDataType.Vec3);
            // Starts each pass on surface 0, so a value left by the previous camera does not carry
            // over.
            if (Surface >= 0) Raylib.SetShaderValue(s, Surface, 0, ShaderUniformDataType.Int);
        }
    }
}
