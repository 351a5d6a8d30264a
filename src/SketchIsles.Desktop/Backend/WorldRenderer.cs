/*
 * Draws the 3D world for each camera from renderer lists taken once per frame. BeginFrame must
 * come first: it fetches the lists, marks which models are moving and updates the tubes.
 * DrawOffscreenCameras then fills the render targets and returns the screen cameras, which the
 * caller passes to DrawCamera. DrawCamera sets the viewport and DrawView does the rest: clear and
 * sky, then opaque models, lines, water, see-through shapes and particles, an order that depth and
 * blending rely on. Batches are kept per camera, and the ones in use are held in shared fields.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchIsles.Engine;
using ECamera = SketchIsles.Engine.Camera;
using EColor = SketchIsles.Engine.Color;

namespace SketchIsles.Desktop.Backend;

/// <summary>Draws the world through every enabled camera: sky, water, models, lines and particles.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly SceneShaders _shaders;
    private readonly PrimitiveMeshes _primitives;
    private readonly TextureCache _textures;
    /// <summary>
    /// Created and disposed here, unlike the shaders, primitives and textures, which are handed in
    /// and not disposed by this class.
    /// </summary>
    private readonly TubeCache _tubes = new();
    // Each camera keeps its own batches, so views that do not change between frames reuse their buffers.
    private readonly Dictionary<ECamera, (ModelBatcher opaque, ModelBatcher seeThrough, long frame)> _batches = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The batches of the camera being drawn. DrawView sets them before CollectModels fills them,
    /// so they mean nothing outside a view.
    /// </summary>
    private ModelBatcher _batch = null!, _seeThrough = null!;
    private long _frame;

    /// <summary>
    /// Taken from the registry in BeginFrame. An index into this list is also an index into
    /// _moving, so the two must stay in step until the next BeginFrame.
    /// </summary>
    private IReadOnlyList<MeshRenderer> _meshes = Array.Empty<MeshRenderer>();
    private IReadOnlyList<LineRenderer> _lines = Array.Empty<LineRenderer>();
    private IReadOnlyList<ParticleEffect> _effects = Array.Empty<ParticleEffect>();
    // What each model looked like last frame, and when it last changed: a model that moved within the last second
    // counts as moving and is batched apart from the still ones.
    private readonly Dictionary<MeshRenderer, (Matrix4x4 world, EColor tint, ProceduralModel? model, long changed)> _lastLook = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One flag per entry of _meshes; it may be longer than the list, and entries past the count
    /// are stale.
    /// </summary>
    private bool[] _moving = new bool[256];
    /// <summary>
    /// Counted in frames, not time: it is one second at 60 frames per second and longer at a lower
    /// rate.
    /// </summary>
    private const int StillAfterFrames = 60;

    /// <summary>Counters of the last frame, for the benchmark and tests.</summary>
    public int DrawnPrimitives { get; private set; }
    /// <summary>
    /// Summed over cameras, so a line seen by two of them counts twice.
    /// </summary>
    public int DrawnLines { get; private set; }
    public int LineRebuilds => _tubes.Rebuilds;
    /// <summary>Opaque primitives whose vertices were placed again last frame (the rest stayed in their buffers).</summary>
    public int RewrittenPrimitives { get; private set; }
    /// <summary>Triangles of the tubes drawn last frame, and their draw calls.</summary>
    public long TubeTriangles { get; private set; }
    public int TubeDraws { get; private set; }
    /// <summary>Stopwatch ticks of the last frame spent on tubes, on models and on finding what to draw.</summary>
    public long TubeTicks { get; private set; }
    public long ModelTicks { get; private set; }
    public long ScanTicks { get; private set; }

    public WorldRenderer(SceneShaders shaders, PrimitiveMeshes primitives, TextureCache textures)
    {
        _shaders = shaders;
        _primitives = primitives;
        _textures = textures;
    }

    /// <summary>Collects this frame's renderers once; every camera then draws from the same lists.</summary>
    public void BeginFrame()
    {
        // Comes before everything else, because the movement test and the age of the batches are
        // both measured against the new number.
        _frame++;
        DrawnPrimitives = 0;
        DrawnLines = 0;
        RewrittenPrimitives = 0;
        TubeTriangles = 0;
        TubeDraws = 0;
        TubeTicks = ModelTicks = 0;
        long scanStart = Stopwatch.GetTimestamp();
        var registry = RenderRegistry.Current;
        _meshes = registry.Meshes;
        _lines = registry.Lines;
        _effects = registry.Effects;
        // Needs the mesh list fetched just above.
        NoteMovingModels();
        _tubes.BeginFrame(_lines);
        // Covers fetching the lists, the movement check and the tube update; culling for each
        // camera is counted in ModelTicks instead.
        ScanTicks = Stopwatch.GetTimestamp() - scanStart;
        // Walks a copy because entries are removed on the way. A destroyed camera goes at once, an
        // unused one after more than 120 frames.
        foreach (var (cam, b) in _batches.ToArray())
            if (_frame - b.frame > 120 || cam.IsDestroyed)
            {
                // A camera gone (or off) for a while gives its buffers back.
                b.opaque.Dispose();
                b.seeThrough.Dispose();
                _batches.Remove(cam);
            }
    }

    private void NoteMovingModels()
    {
        // Growing at least twofold keeps a slowly rising count from allocating every frame. The
        // old flags need no copying, since the loop writes each slot in use.
        if (_moving.Length < _meshes.Count) _moving = new bool[Math.Max(_meshes.Count, _moving.Length * 2)];
        for (int k = 0; k < _meshes.Count; k++)
        {
            var r = _meshes[k];
            var world = r.transform.localToWorldMatrix;
            // Stands for never changed. Half of the minimum keeps the subtraction below from
            // overflowing, while the result is still far above the limit.
            long changed = long.MinValue / 2;
            if (_lastLook.TryGetValue(r, out var last))
            {
                // The comparison is exact, so the smallest change of place or tint, or another
                // model object, counts as a change in this frame.
                changed = last.world != world || last.tint != r.tint || !ReferenceEquals(last.model, r.model) ? _frame : last.changed;
                // The first sight is not a move: a model just made is still until it changes.
            }
            _lastLook[r] = (world, r.tint, r.model, changed);
            // A model that changed in frame 100 counts as moving up to frame 159 and as still from
            // frame 160.
            _moving[k] = _frame - changed < StillAfterFrames;
        }
        // Cleans up only when stale entries have piled up, so the set is rarely built: with 100
        // meshes it takes more than 456 entries. Without it, the dictionary would keep removed
        // renderers in memory.
        if (_lastLook.Count > 2 * _meshes.Count + 256)
        {
            var alive = new HashSet<MeshRenderer>(_meshes, ReferenceEqualityComparer.Instance);
            foreach (var r in _lastLook.Keys.ToArray())
                if (!alive.Contains(r)) _lastLook.Remove(r);
        }
    }

    /// <summary>Draws off-screen cameras into their pictures, then returns the screen cameras in drawing order.</summary>
    public List<ECamera> DrawOffscreenCameras()
    {
        // The off-screen pictures are drawn here, before the caller draws the returned cameras, so
        // a screen camera that shows one gets this frame's content.
        var screen = new List<ECamera>();
        foreach (var cam in ECamera.allCameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.targetTexture is { } rt)
            {
                // A target that is not created or already destroyed is skipped, and its camera is
                // not sent to the screen instead.
                if (!rt.IsCreated || rt.IsDestroyed) continue;
                var target = _textures.TargetToDraw(rt);
                Raylib.BeginTextureMode(target);
                DrawCamera(cam, rt.width, rt.height);
                Raylib.EndTextureMode();
                rt.RenderedFrames++;
            }
            else screen.Add(cam);
        }
        return screen;
    }

    /// <summary>
    /// Draws one camera into the current target of the given size; a screen camera keeps to its normalised
    /// <see cref="ECamera.rect"/> of the window.
    /// </summary>
    public void DrawCamera(ECamera cam, int targetWidth, int targetHeight)
    {
        int vx = 0, vy = 0, width = targetWidth, height = targetHeight;
        if (cam.targetTexture == null)
        {
            // Cutting to the unit square keeps the viewport inside the window. A rect with x 0.5
            // and width 0.5 on a 1280 wide window gives an offset of 640 and a width of 640.
            var r = Rect.Intersect(cam.rect, new Rect(0, 0, 1, 1));
            vx = (int)MathF.Round(r.x * targetWidth);
            vy = (int)MathF.Round(r.y * targetHeight);
            width = (int)MathF.Round(r.width * targetWidth);
            height = (int)MathF.Round(r.height * targetHeight);
            // An empty part draws nothing and does not clear either.
            if (width <= 0 || height <= 0) return;
        }
        bool partial = vx != 0 || vy != 0 || width != targetWidth || height != targetHeight;
        if (partial)
        {
            // Both counted from the bottom-left, like the camera's rect.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(vx, vy, width, height);
            // Raylib counts the scissor's y from the top, so it is flipped: the bottom 180 rows of
            // a 720 high target start at 540. The scissor also holds the clears in DrawView to
            // this camera's part; the viewport alone would not.
            Raylib.BeginScissorMode(vx, targetHeight - vy - height, width, height);
        }
        DrawView(cam, width, height, new Vector2(vx, vy), partial);
        if (partial)
        {
            // What is still queued belongs to this camera and must be drawn before the scissor and
            // viewport are put back.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        }
    }

    private void DrawView(ECamera cam, int width, int height, Vector2 origin, bool partial)
    {
        // The see-through batcher is made with farFirst, since blended shapes must be drawn from
        // back to front.
        if (!_batches.TryGetValue(cam, out var b))
            b = (new ModelBatcher(_primitives), new ModelBatcher(_primitives, farFirst: true), 0);
        // Stamps the entry with the current frame; BeginFrame releases batches whose stamp gets
        // too old.
        _batches[cam] = (b.opaque, b.seeThrough, _frame);
        _batch = b.opaque;
        _seeThrough = b.seeThrough;
        var t = cam.transform;
        var fwdE = t.forward;
        var upE = t.up;
        var pos = Space.ToRaylib(t.position);
        var fwd = Vector3.Normalize(Space.ToRaylib(fwdE));
        var up = Vector3.Normalize(Space.ToRaylib(upE));
        // Raylib's space is right-handed, so forward cross up points right.
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(RenderSettings.skyHorizonColor));
                // Leaving here is fine for depth, since ClearBackground has already cleared it
                // along with the colour.
                if (SkyHidden(cam, pos, fwd, up, width, height)) break;
                Raylib_cs.Texture2D? pano = null;
                if (RenderSettings.skybox is { } sky && _textures.TryGet(sky, out var skyTex, out _)) pano = skyTex;
                _shaders.DrawSky(width, height, origin, fwd, right, up, cam.fieldOfView, ToV3(RenderSettings.skyTopColor),
                    ToV3(RenderSettings.skyHorizonColor), ToV3(RenderSettings.skyBottomColor), pano);
                // The sky must be on the target before depth is cleared, so that nothing it wrote
                // to depth can hide the world drawn after it.
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // Keeps the colours of the cameras beneath. Their queued shapes are flushed first,
                // while the depth they are tested against still exists.
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }

        // For an orthographic camera Raylib reads FovY as the full height in world units, while
        // orthographicSize is half of it: size 5 shows 10 units.
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + fwd,
            Up = up,
            FovY = cam.orthographic ? MathF.Max(1e-3f, cam.orthographicSize * 2f) : Math.Clamp(cam.fieldOfView, 1f, 179f),
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds its projection from these planes. Far is kept
        // at least 0.1 beyond near so the depth range is never empty.
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1, cam.farClipPlane));
        Raylib.BeginMode3D(camera);
        if (partial)
        {
            // Raylib takes the aspect from the whole target; a part of it has its own.
            double aspect = (double)width / height, near = Math.Max(0.01, cam.nearClipPlane), far = Math.Max(near + 0.1, cam.farClipPlane);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            // Half the height of the view at the near plane; dividing by 360 rather than 180 gives
            // half the angle in radians. A field of 60 degrees with near 0.1 gives about 0.058.
            double top = cam.orthographic ? cam.orthographicSize : near * Math.Tan(cam.fieldOfView * Math.PI / 360.0);
            if (cam.orthographic) Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
            else Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
            // Later matrix calls must act on the model-view matrix again. EndMode3D restores the
            // projection that was in force before BeginMode3D.
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        _shaders.ApplyLighting(Lighting(pos));

        int mask = cam.cullingMask;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // PixelsPerUnitAtOne is how many pixels one unit covers at distance 1: with a height of
        // 720 and a field of 60 degrees, about 624.
        var view = new View
        {
            Position = pos, Forward = fwd, Right = right, Up = up,
            TanY = tanY, TanX = tanY * width / Math.Max(1, height),
            Near = cam.nearClipPlane, Far = cam.farClipPlane,
            PixelsPerUnitAtOne = height / (2 * tanY),
            OrthographicUnitsPerPixel = 2 * cam.orthographicSize / Math.Max(1, height),
            Perspective = !cam.orthographic,
        };
        long t0 = Stopwatch.GetTimestamp();
        CollectModels(mask, view);
        _batch.Draw(_shaders.MeshMaterial);
        RewrittenPrimitives += _batch.RewrittenItems;
        long t1 = Stopwatch.GetTimestamp();
        DrawLines(mask, view);
        long t2 = Stopwatch.GetTimestamp();
        ModelTicks += t1 - t0;
        TubeTicks += t2 - t1;
        // Water comes after the opaque things, so depth hides it behind them, and before the
        // see-through shapes, which write no depth and would be painted over by it.
        if (RenderSettings.water) DrawWater(cam, pos);
        DrawSeeThrough();
        DrawParticles(mask, right, up);

        Raylib.EndMode3D();
        // Puts the planes back so that this camera's range does not carry over into later 3D
        // drawing.
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    /// <summary>
    /// True when the whole view looks below the horizon onto the water, so the sky would be painted over anyway
    /// (the usual view of an island from above).
    /// </summary>
    private static bool SkyHidden(ECamera cam, Vector3 pos, Vector3 fwd, Vector3 up, int width, int height)
    {
        // With a skybox set, an orthographic camera or an eye at or below the water, the sky is
        // simply drawn.
        if (!RenderSettings.water || cam.orthographic || pos.Y <= RenderSettings.waterLevel || RenderSettings.skybox != null) return false;
        float ty = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), tx = ty * width / Math.Max(1, height);
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        // The highest point of the view is one of its top corners.
        float yLeft = Vector3.Normalize(fwd + up * ty - right * tx).Y, yRight = Vector3.Normalize(fwd + up * ty + right * tx).Y;
        // The margin asks for the view to stay about one degree below level, so a top edge close
        // to the horizon still gets its sky.
        return MathF.Max(yLeft, yRight) < -0.02f;
    }

    /// <summary>
    /// Masking with 31 keeps the shift within the bits of the mask; layer 3 tests the bit with
    /// value 8.
    /// </summary>
    private static bool Visible(Component c, int mask) => (mask & (1 << (c.gameObject.layer & 31))) != 0;

    private LightingState Lighting(Vector3 cameraPos)
    {
        var l = new LightingState { CameraPosition = cameraPos };
        var sun = Light.main;
        // Without a main light the colour keeps its initial value, and the direction points
        // straight down so that it is still a unit vector.
        if (sun != null)
        {
            l.SunDirection = Vector3.Normalize(Space.ToRaylib(sun.direction));
            l.SunColor = ToV3(sun.color) * sun.intensity;
        }
        else l.SunDirection = -Vector3.UnitY;
        // Flat mode gives all three ambient directions the same colour; any other mode takes the
        // separate sky, equator and ground colours.
        if (RenderSettings.ambientMode == AmbientMode.Flat)
        {
            var a = ToV3(RenderSettings.ambientLight) * RenderSettings.ambientIntensity;
            l.AmbientSky = l.AmbientEquator = l.AmbientGround = a;
        }
        else
        {
            float k = RenderSettings.ambientIntensity;
            l.AmbientSky = ToV3(RenderSettings.ambientSkyColor) * k;
            l.AmbientEquator = ToV3(RenderSettings.ambientEquatorColor) * k;
            l.AmbientGround = ToV3(RenderSettings.ambientGroundColor) * k;
        }
        if (RenderSettings.fog)
        {
            l.FogColor = ToV3(RenderSettings.fogColor);
            l.FogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        }
        l.SkyHorizon = ToV3(RenderSettings.skyHorizonColor);
        return l;
    }

    /// <summary>What a camera sees, in Raylib space, for culling and picking the level of detail.</summary>
    private struct View
    {
        public Vector3 Position, Forward, Right, Up;
        public float TanX, TanY, Near, Far, PixelsPerUnitAtOne, OrthographicUnitsPerPixel;
        public bool Perspective;

        /// <summary>False when a sphere is wholly outside; <paramref name="pixels"/> is its rough height on screen.</summary>
        public readonly bool Sees(Vector3 centre, float radius, out float pixels, out float z)
        {
            // Stays at the maximum for orthographic views and for spheres that reach the eye, so
            // CollectModels gives those the fine mesh.
            pixels = float.MaxValue;
            var d = centre - Position;
            z = Vector3.Dot(d, Forward);
            // Orthographic views are not culled at all; the tests below assume sides that spread
            // from the eye.
            if (!Perspective) return true;
            if (z < Near - radius || z > Far + radius) return false;
            float x = MathF.Abs(Vector3.Dot(d, Right)), y = MathF.Abs(Vector3.Dot(d, Up));
            // The side planes slant, so the radius is stretched by the root to measure the
            // sphere's distance square to the plane rather than along x.
            if (x > z * TanX + radius * MathF.Sqrt(1 + TanX * TanX)) return false;
            if (y > z * TanY + radius * MathF.Sqrt(1 + TanY * TanY)) return false;
            // With 624 pixels per unit at distance 1, a sphere of radius 1 at depth 10 comes to
            // about 125 pixels.
            if (z > radius) pixels = 2 * radius / z * PixelsPerUnitAtOne;
            return true;
        }

        /// <summary>World units one pixel covers at a distance along the view.</summary>
        public readonly float UnitsPerPixel(float z) =>
            Perspective ? MathF.Max(z, Near) / PixelsPerUnitAtOne : OrthographicUnitsPerPixel;
    }

    /// <summary>Below this height on screen a shape is drawn with its coarse mesh.</summary>
    private const float CoarseBelowPixels = 56f;
    /// <summary>Above this height on screen a shape is drawn with its fine mesh.</summary>
    private const float FineAbovePixels = 260f;

    private void CollectModels(int mask, in View view)
    {
        _batch.Clear();
        _seeThrough.Clear();
        // The index is needed for _moving as well, which BeginFrame filled in this same order.
        for (int k = 0; k < _meshes.Count; k++)
        {
            var r = _meshes[k];
            if (!r.enabled || r.model == null || !Visible(r, mask)) continue;
            bool moving = _moving[k];
            var world = r.transform.localToWorldMatrix;
            var tint = r.tint;
            var prims = r.model.primitives;
            for (int i = 0; i < prims.Count; i++)
            {
                var p = prims[i];
                var c = p.color * tint;
                if (c.a <= 0f) continue;
                // Vectors are rows here, so the primitive's own matrix applies first and the
                // model's second, before the result is turned into Raylib's space.
                var m = Space.MirrorRowVector(p.LocalMatrix * world);
                // The unit shapes fit in a sphere of radius sqrt(3)/2 around their centre.
                float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                    MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
                // The centre is the matrix's translation row. 0.87 is the root of 3 over 2 rounded
                // up, so the sphere does not come out too small.
                if (!view.Sees(new Vector3(m.M41, m.M42, m.M43), 0.87f * scale, out float pixels, out float z)) continue;
                // 0 is coarse, 1 middle and 2 fine: 40 pixels give 0, 125 give 1 and 300 give 2.
                int detail = pixels < CoarseBelowPixels ? 0 : pixels > FineAbovePixels ? 2 : 1;
                // Opaque shapes pass the depth of their nearest point, see-through ones that of
                // their centre. An alpha from 0.999 up counts as opaque, and only opaque shapes
                // are told apart as moving or still.
                if (c.a >= 0.999f) _batch.Add(p.type, m, ToRl(c), detail, z - 0.87f * scale, moving);
                else _seeThrough.Add(p.type, m, ToRl(c), detail, z);
            }
        }
        DrawnPrimitives += _batch.Count + _seeThrough.Count;
    }

    /// <summary>See-through shapes go last, farthest first, without writing depth so they never hide each other.</summary>
    private void DrawSeeThrough()
    {
        if (_seeThrough.Count == 0) return;
        // Queued shapes would otherwise be drawn with the depth mask already off; the second flush
        // keeps see-through ones from being drawn after it is back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _seeThrough.Draw(_shaders.MeshMaterial);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private unsafe void DrawLines(int mask, in View view)
    {
        // The material's maps are reached through a pointer, so colours and textures set in the
        // loop stay in the shared material until they are reset at the end.
        var material = _shaders.RibbonMaterial;
        _shaders.SetRibbonView(view.Forward, !view.Perspective);
        // A ribbon's segments face either way (see TubeMesh.BuildRibbon).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var g in _tubes.Groups)
        {
            if ((mask & (1 << (g.Layer & 31))) == 0) continue;
            var m = g.Transform;
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            // Written as a negation so that NaN is rejected along with zero; the scale is a
            // divisor below, where it turns world units per pixel into the group's own units.
            if (!(scale > 0)) continue;
            float radius = g.Radius * scale;
            if (!view.Sees(Vector3.Transform(g.Centre, m), radius, out _, out float z)) continue;
            // The nearest part decides how fine the mesh must be.
            var tube = _tubes.Get(g, TubeDetail.For(view.UnitsPerPixel(z - radius) / scale, g.Width));
            _shaders.SetRibbonScale(scale);
            // A group without a material is drawn white on the white texture.
            var tint = g.Material?.color ?? EColor.white;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture =
                _textures.TryGet(g.Material?.mainTexture, out var tex, out _) ? tex : _textures.White;
            // Raylib expects the translation in the last column, while these matrices keep it in
            // the last row.
            tube.Draw(material, Matrix4x4.Transpose(m));
            DrawnLines += g.Lines.Count;
            TubeDraws += tube.MeshCount;
            TubeTriangles += tube.TriangleCount;
        }
        Rlgl.EnableBackfaceCulling();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
    }

    private unsafe void DrawWater(ECamera cam, Vector3 cameraPos)
    {
        // Grows with the far plane but not below 2000: a far plane of 1000 gives 2200, one of 500
        // would give 1100 and gets 2000.
        float size = Math.Max(2000f, cam.farClipPlane * 2.2f);
        // The plane follows the camera in x and z, so its edge is never approached, while its
        // height stays at the water level.
        var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(cameraPos.X, RenderSettings.waterLevel, cameraPos.Z);
        var material = _shaders.MeshMaterial;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(RenderSettings.waterColor);
        _shaders.SetSurface(1);
        Raylib.DrawMesh(_primitives[PrimitiveType.Plane], material, Matrix4x4.Transpose(m));
        // The see-through shapes drawn next use the same material, so both the surface mode and
        // the colour have to go back.
        _shaders.SetSurface(0);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    private void DrawParticles(int mask, Vector3 right, Vector3 up)
    {
        bool any = false;
        for (int k = 0; k < _effects.Count; k++)
        {
            var fx = _effects[k];
            if (!fx.enabled || fx.particleCount == 0 || !Visible(fx, mask)) continue;
            // Set up at the first effect to be drawn, so a frame without particles causes no
            // flush; the following effects join the same run of quads.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_textures.White.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            foreach (var p in fx.particles)
            {
                var c = fx.DrawColor(p).ToBytes();
                // Tested after conversion to bytes, so an alpha too small to survive as a byte is
                // skipped too.
                if (c.a == 0) continue;
                var centre = Space.ToRaylib(p.position);
                // The quad is spanned by the camera's own right and up, so it always faces the
                // viewer. Half the size goes to each side of the centre.
                float h = p.size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                // Top left, bottom left, bottom right, top right: counter-clockwise as seen from
                // the camera, which backface culling requires.
                Rlgl.TexCoord2f(0, 0); Vertex(centre - r + u);
                Rlgl.TexCoord2f(0, 1); Vertex(centre - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(centre + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(centre + r + u);
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn while the depth mask is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    [DllImport(GlLibrary.Name, EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>
    /// Remembers a failed lookup, so the exception is not thrown again for each camera; from then
    /// on ClearDepth leaves depth as it is.
    /// </summary>
    private static bool _glClearMissing;

    /// <summary>Raylib clears colour and depth together; a camera over another needs depth alone.</summary>
    private static void ClearDepth()
    {
        if (_glClearMissing) return;
        try
        {
            GlClear(0x00000100);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _glClearMissing = true;
        }
    }

    internal static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// Drops alpha; the shaders take these colours as three components.
    /// </summary>
    private static Vector3 ToV3(EColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        foreach (var b in _batches.Values)
        {
            b.opaque.Dispose();
            b.seeThrough.Dispose();
        }
        // Emptied so that a second Dispose does not release the same batchers again.
        _batches.Clear();
        _tubes.Dispose();
    }
}
