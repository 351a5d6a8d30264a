/*
 * Checks the data that drawing and sound are fed from: pictures, rectangles, render settings and
 * lights, procedural models and sound requests. The classes do not depend on each other. Tests
 * that create game objects or change RenderSettings open a headless host for their own duration,
 * while AudioTests plugs a recording backend into the static Audio class and resets that class
 * around each test.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_are_addressed_from_the_bottom_left()
    {
        var t = new Texture2D(2, 3);
        // Rows are stored from the bottom up, four bytes a pixel in the order r, g, b, a, so (1,
        // 0) is the second pixel and takes bytes 4 to 7.
        t.SetPixel32(1, 0, new Color32(10, 20, 30, 40));
        Assert.Equal(new Color32(10, 20, 30, 40), t.GetPixel32(1, 0));
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, t.RawPixels![4..8]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel32(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel32(0, 3, default));
    }

    [Fact]
    public void Apply_and_resize_tell_the_backend_to_refresh()
    {
        var t = new Texture2D(4, 4);
        var v = t.Version;
        t.Fill(new Color32(1, 2, 3));
        t.Apply();
        Assert.True(t.Version > v);

        var rt = new RenderTexture(64, 64);
        v = rt.Version;
        // Resizing to the present size must not move the version, so that a backend watching it
        // has nothing to rebuild.
        rt.Resize(64, 64);
        Assert.Equal(v, rt.Version);
        rt.Resize(128, 32);
        Assert.True(rt.Version > v);
        Assert.Equal((128, 32), (rt.width, rt.height));
        rt.Release();
        Assert.False(rt.IsCreated);
    }

    /// <summary>
    /// One row has a bad width and the other a bad height, so both arguments are checked, with zero
    /// and with a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void Pictures_need_a_positive_size(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
    }

    [Fact]
    public void File_pictures_keep_no_pixels_in_memory()
    {
        // The path does not exist and still nothing throws: creating the texture does not open the
        // file, and the name comes from the path without its extension. Asking for a pixel fails
        // because none are held.
        var t = Texture2D.FromFile("/no/such/picture.png");
        Assert.Null(t.RawPixels);
        Assert.Equal("picture", t.name);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel32(0, 0));
    }

    [Fact]
    public void Copies_of_a_template_share_its_material_and_picture()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(1, 1);
        var line = new GameObject("l").AddComponent<LineRenderer>();
        line.material = new Material(Color.red, tex);
        // Instantiate copies the component but keeps the reference to its material, so a change to
        // that material shows on the template and on its copies.
        var copy = Object.Instantiate(line);
        Assert.Same(line.material, copy.material);
        Assert.Same(tex, copy.material!.mainTexture);
    }
}

public class RectTests
{
    /// <summary>
    /// The range is half open, 0 &lt;= x &lt; 10 and 0 &lt;= y &lt; 5, so of two rectangles that
    /// share an edge only one contains a point on it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10, 2, false)]
    [InlineData(2, 5, false)]
    [InlineData(-0.01f, 2, false)]
    public void Contains_takes_the_lower_edges_and_leaves_the_upper_ones(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Intersections_of_apart_rectangles_are_empty()
    {
        var a = new Rect(0, 0, 10, 10);
        Assert.Equal(new Rect(5, 5, 5, 5), Rect.Intersect(a, new Rect(5, 5, 10, 10)));
        var none = Rect.Intersect(a, new Rect(20, 20, 5, 5));
        // Only the area is checked, so where an empty intersection lies is left open.
        Assert.Equal(0, none.width * none.height);
        // Touching at x = 10 is no overlap, in line with the upper edge lying outside.
        Assert.False(a.Overlaps(new Rect(10, 0, 5, 5)));
    }
}

public class RenderSettingsTests
{
    [Fact]
    public void Each_run_starts_from_the_default_settings()
    {
        using (new HeadlessHost())
        {
            RenderSettings.waterLevel = 42;
            RenderSettings.ambientMode = AmbientMode.Flat;
        }
        // The settings are static and outlive the first host, so it is the start of a new run that
        // has to put the defaults back.
        using (new HeadlessHost())
        {
            Assert.NotEqual(42, RenderSettings.waterLevel);
            Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
        }
    }

    [Fact]
    public void Ambient_light_blends_sky_equator_and_ground_by_facing()
    {
        using var host = new HeadlessHost();
        RenderSettings.ambientSkyColor = Color.white;
        RenderSettings.ambientEquatorColor = Color.gray;
        RenderSettings.ambientGroundColor = Color.black;
        Assert.Equal(Color.white, RenderSettings.AmbientFor(Vector3.UnitY));
        Assert.Equal(Color.gray, RenderSettings.AmbientFor(Vector3.UnitX));
        Assert.Equal(Color.black, RenderSettings.AmbientFor(-Vector3.UnitY));
        // Only Y decides the blend: 0.5 lies halfway between the equator's 0.5 and the sky's 1,
        // giving 0.75. The vector is no longer of unit length once Y is replaced; normalising it
        // again would raise Y to about 0.58 and miss that value.
        Assert.Equal(0.75f, RenderSettings.AmbientFor(Vector3.Normalize(new Vector3(1, 1, 0)) with { Y = 0.5f }).r, 3);
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = Color.red;
        // The direction that gave the ground colour before now gives ambientLight, so flat mode
        // ignores the facing.
        Assert.Equal(Color.red, RenderSettings.AmbientFor(-Vector3.UnitY));
    }

    [Fact]
    public void The_sun_is_the_set_light_or_else_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Light.main);
        var a = new GameObject("a").AddComponent<Light>();
        var b = new GameObject("b").AddComponent<Light>();
        Assert.Same(a, Light.main);
        RenderSettings.sun = b;
        Assert.Same(b, Light.main);
        // The chosen sun counts only while it is enabled; after that the search falls back to the
        // first enabled light, here a.
        b.enabled = false;
        Assert.Same(a, Light.main);
        // A quarter turn about X points the light straight down; the tolerance takes up the
        // rounding of the rotation.
        a.transform.rotation = Quat.Euler(90, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, a.direction) < 1e-4f);
    }
}

public class ProceduralModelTests
{
    [Fact]
    public void Copies_of_a_model_renderer_get_their_own_primitives()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("m").AddComponent<MeshRenderer>();
        r.model = new ProceduralModel("m", Primitive.Box(Vector3.Zero, Vector3.One, Color.red));
        var copy = Object.Instantiate(r);
        // This replaces an element of the copy's collection, so a collection shared between the
        // two renderers would turn the source blue as well.
        copy.model!.primitives[0] = copy.model.primitives[0] with { color = Color.blue };
        Assert.Equal(Color.red, r.model.primitives[0].color);
        Assert.Single(copy.model.primitives);
    }

    [Fact]
    public void Bounds_cover_every_primitive_as_placed()
    {
        var m = new ProceduralModel("m",
            Primitive.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.white),
            Primitive.Sphere(new Vector3(3, 0, 0), new Vector3(2), Color.white, Quat.Euler(0, 45, 0)));
        // The box spans -0.5 to 0.5 in X and 0 to 1 in Y. The sphere counts as its enclosing box,
        // turned by 45 degrees: half a side of 1 becomes about 1.414, so X reaches 4.414, where
        // the round surface itself would end at 4.
        var (min, max) = m.LocalBounds();
        Assert.Equal(-0.5f, min.X, 3);
        Assert.Equal(1f, max.Y, 3);
        Assert.True(max.X > 4.4f);
    }
}

public class AudioTests : IDisposable
{
    sealed class Recorder : IAudioBackend
    {
        public readonly List<(string, float)> Played = new();
        public bool Throw;

        public void Play(string name, float volume)
        {
            if (Throw) throw new InvalidOperationException("device gone");
            Played.Add((name, volume));
        }
    }

    readonly Recorder _backend = new();

    /// <summary>
    /// Audio is static while xUnit creates a new instance for each test, so the state is set here
    /// and put back in Dispose, and no test hears another's volume or backend.
    /// </summary>
    public AudioTests()
    {
        Audio.Backend = _backend;
        Audio.muted = false;
        Audio.volume = 1;
    }

    public void Dispose()
    {
        Audio.Backend = null;
        Audio.muted = false;
        Audio.volume = 1;
    }

    [Fact]
    public void Sounds_reach_the_backend_by_name_at_the_set_volume()
    {
        Audio.volume = 0.5f;
        // The two volumes multiply, 0.5 * 0.5 = 0.25, and BuildDone reaches the backend as
        // build_done. Single also fails if the sound is played twice.
        Audio.Play(SoundId.BuildDone, 0.5f);
        Assert.Equal(("build_done", 0.25f), _backend.Played.Single());
    }

    [Fact]
    public void Muted_or_silent_runs_play_nothing_but_still_report_the_request()
    {
        var asked = new List<string>();
        Action<string> listen = asked.Add;
        Audio.played += listen;
        try
        {
            // Two different silences: muted with a backend present, then unmuted with none. The
            // event must fire in both.
            Audio.muted = true;
            Audio.Play(SoundId.Coin);
            Audio.muted = false;
            Audio.Backend = null;
            Audio.Play(SoundId.Tap);
        }
        finally
        {
            // The event is static too, so a listener left behind would go on collecting sounds
            // from later tests.
            Audio.played -= listen;
        }
        Assert.Empty(_backend.Played);
        Assert.Equal(new[] { "coin", "tap" }, asked);
    }

    [Fact]
    public void A_failing_device_does_not_break_the_game()
    {
        _backend.Throw = true;
        // There is no assert because an exception that escapes Play fails the test; passing means
        // the backend's error was caught on the way.
        Audio.Play(SoundId.Unlock);
    }
}
