/*
 * Checks which look an area gets and what applying it does to the scene: the copied background and
 * sun, the ambient light and the sky colours. Setter tests put the current area or the saved index
 * in place first, build an AreaEnvSetter with generated looks, and run a frame before they read
 * the result. Other tests go over the shipped environments and scenery models, the fallback for an
 * unknown scenery name, and the drift of clouds. Area state is reached through static members of
 * StagesDataModel, so it has to be set before that first frame.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Scenery;
using SketchIsles.Tests.Model;

namespace SketchIsles.Tests.Areas;

public sealed class AreaLookTests : IDisposable
{
    readonly HeadlessHost _host = new();


    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The index is area modulo count, kept non-negative: 7 with 2 looks gives 1, and -1 with 3
    /// gives 2, where C#'s % alone would give -1. An empty list gives -1 and does not divide by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(7, 2, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(5, 0, -1)]
    public void Areas_beyond_the_list_reuse_the_looks_in_a_cycle(int area, int count, int expected) =>
        Assert.Equal(expected, AreaEnvSetter.EnvIndexFor(area, count));

    /// <summary>
    /// Builds a look from two colours. The sky colour also tints the sun and, at a half and a
    /// quarter, the equator and ground, so the three ambient values differ and a mix-up between
    /// them would show.
    /// </summary>
    static AreaEnvData Look(string name, Color sky, Color top)
    {
        var bg = Templates.Create("bg " + name);
        var sun = Templates.Create("sun " + name, typeof(Light)).GetComponent<Light>()!;
        sun.color = sky;
        return new AreaEnvData
        {
            BgPref = bg,
            SunSource = sun,
            Skybox = new SkyLook { TopColor = top, HorizonColor = top, BottomColor = top, WaterColor = top },
            _SkyColor = sky, _EquatorColor = sky * 0.5f, _GroundColor = sky * 0.25f,
        };
    }

    AreaEnvSetter MakeSetter(int envs)
    {
        var setter = new GameObject("env").AddComponent<AreaEnvSetter>();
        // Red in the sky colour and green in the top colour grow with i, so every look can be told
        // from the others: look 1 has sky red 0.2 and top green 0.2.
        for (int i = 0; i < envs; i++)
            setter.areaEnvs.Add(Look("look" + i, new Color(0.1f * (i + 1), 0.2f, 0.3f), new Color(0.2f, 0.1f * (i + 1), 0.5f)));
        return setter;
    }

    [Fact]
    public void The_fifth_area_with_three_looks_shows_the_second_look_its_copies_and_colours()
    {
        // Index 4 is the fifth area, and 4 modulo 3 looks is 1. It is set before the setter's
        // first frame, when the look is chosen.
        StagesDataModel.CurrentStageSource.CurrentStageIndex = new StageIndexData(4, 0);
        var setter = MakeSetter(3);
        _host.RunFrames(1);

        Assert.Equal(1, setter.ActiveIndex);
        var look = setter.areaEnvs[1];
        Assert.NotNull(setter.Background);
        Assert.True(setter.Background!.activeInHierarchy);
        // The scene has to show a copy; the template in the list stays as it was for the next use.
        // The same holds for the sun below.
        Assert.NotSame(look.BgPref, setter.Background);
        Assert.NotNull(setter.Sun);
        Assert.NotSame(look.SunSource, setter.Sun);
        Assert.Same(setter.Sun, RenderSettings.sun);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
        Assert.Equal(look.SkyColor, RenderSettings.ambientSkyColor);
        Assert.Equal(look.EquatorColor, RenderSettings.ambientEquatorColor);
        Assert.Equal(look.GroundColor, RenderSettings.ambientGroundColor);
        Assert.Equal(look.Skybox!.TopColor, RenderSettings.skyTopColor);
        Assert.Equal(look.Skybox.WaterColor, RenderSettings.waterColor);

        // once per scene: a later frame or a second request does not add scenery
        _host.RunFrames(3);
        // Each of the three looks owns a template Light, yet only the copied sun may be found in
        // the scene.
        Assert.Single(Object.FindObjectsOfType<Light>());
    }

    [Fact]
    public void Without_a_current_island_the_look_waits_for_the_store_to_load()
    {
        // The saved area is the only hint at this point; no current stage index is set by this
        // test.
        _host.Prefs.SetInt(StagesDataModel.AREA_INDEX_KEY, 2);
        // the look starts before the store is activated, so at its first frame no island is known yet
        var setter = MakeSetter(2);
        var container = new GameObject("Container").AddComponent<StagesDataModelContainer>();
        container.isRemoteConfigActive = false;
        var holder = new GameObject("StageData");
        // Kept inactive while it is put together, so the store has its model before it is
        // activated.
        holder.SetActive(false);
        holder.transform.SetParent(container.transform, false);
        var views = holder.AddComponent<ViewIndexGetter>();
        var store = holder.AddComponent<StagesDataModel>();
        // Three areas make the saved index 2 valid, while there are only two looks, so the
        // expected look is 2 modulo 2 = 0.
        store.SetModel(ModelFixture.World([[[1]], [[1]], [[1]]]));
        container._stageDataSets.Add(new StageDataSet { StageData = store, ViewIndexGetter = views });
        // Links the setter to the container before the first frame; through it the setter can
        // learn the island once the store has loaded.
        setter._stageDMContainer = container;

        _host.RunFrames(1);
        Assert.Equal(0, setter.ActiveIndex); // area 2 of 2 looks
        Assert.Equal(2, StagesDataModel.CurrentStageSource.CurrentStageIndex?.StageIndex);
    }

    [Fact]
    public void The_shipped_areas_each_get_their_own_sky_sun_and_scenery()
    {
        var content = WorldContent.Load(ContentPaths.Default);
        var files = content.Variants[0].Areas.Select(a => a.Environment).ToList();
        Assert.True(files.Count >= 3);
        var looks = AreaEnvSetter.FromContent(files, (name, a) => SceneryTemplates.Create(name, 7 + a), AreaEnvSetter.SunTemplate);

        Assert.Equal(files.Count, looks.Count);
        // The distinct count equals the full count only if no two areas share a colour, so a new
        // area that repeats another's sky fails here.
        Assert.Equal(looks.Count, looks.Select(l => l.SkyColor).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Skybox!.TopColor).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.SunSource!.color).Distinct().Count());
        foreach (var look in looks)
        {
            // The kind is the first word of the object's name, so "cloud 2" counts as "cloud".
            // Inactive renderers are included because these are templates, not shown copies.
            var kinds = look.BgPref!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.gameObject.name.Split(' ')[0]).ToHashSet();
            Assert.Contains("cloud", kinds);
            Assert.Contains("rock", kinds);
            Assert.Contains("far", kinds);
        }
        // different places, not the same scenery recoloured
        var models = looks.Select(l => string.Join(",", l.BgPref!.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.model!.name))).ToList();
        // Each look is reduced to its model names joined in order. Two areas may share some
        // models, but not the whole sequence.
        Assert.Equal(models.Count, models.Distinct().Count());
    }

    [Fact]
    public void Scenery_stays_clear_of_the_near_side_of_the_area_where_the_whale_surfaces()
    {
        foreach (var name in Art.SceneryModels.Known)
            foreach (var piece in Art.SceneryModels.Pieces(name))
            {
                // A piece passes if it is far back or off to either side. At X 300 it needs Z
                // above 60; at X -100 any Z will do.
                bool farSide = piece.Position.Z > 60;
                bool outside = piece.Position.X < -90 || piece.Position.X > 660;
                Assert.True(farSide || outside, $"{name}: {piece.Kind} at {piece.Position} stands among or in front of the islands");
            }
    }

    [Fact]
    public void An_unknown_scenery_name_falls_back_to_the_meadow_with_a_log_line()
    {
        var lines = new List<string>();
        void Capture(LogLevel _, string line) => lines.Add(line);
        Log.MessageLogged += Capture;
        try
        {
            var t = SceneryTemplates.Create("moon_base");
            Assert.True(t.transform.childCount > 0);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting lines from
            // later tests. The finally block removes it even when an assertion fails.
            Log.MessageLogged -= Capture;
        }
        // Exactly one line may name the missing scenery; unrelated log lines are allowed.
        Assert.Single(lines, l => l.Contains("moon_base"));
    }

    [Fact]
    public void Clouds_drift_and_wrap_around()
    {
        var cloud = new GameObject("cloud").AddComponent<CloudDrift>();
        cloud.speed = 600;
        cloud.transform.localPosition = new Vector3(1000, 100, 0);
        _host.Advance(0.5f);
        Assert.InRange(cloud.transform.localPosition.X, cloud.minX, cloud.maxX);
        // The range check alone could pass for a cloud that stood still; ending below the start at
        // 1000 shows that it moved.
        Assert.True(cloud.transform.localPosition.X < 1000);
    }
}
