/*
 * Tests the look of fields: their models, palettes, templates, build sites, effects, bridges and
 * icons, and the gallery scenes that show them. Models are judged by measurable things such as
 * bounds, colours and part counts, since no picture is compared. Views and effects are copied from
 * templates, then changed or run for some frames in the headless host. Several tests loop over all
 * values of FieldType, so a new kind is checked as soon as it is added to the enum.
 */
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Tests.Fields;

public sealed class FieldArtTests : IDisposable
{
    readonly HeadlessHost _host;

    public FieldArtTests()
    {
        // The log switch is static, so Dispose sets it back after the host is gone; otherwise
        // later tests would run with a silent console.
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    public static TheoryData<FieldType> AllKinds => new(Enum.GetValues<FieldType>());

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Each_kind_has_distinct_looks_that_cover_its_cells(FieldType type)
    {
        int looks = FieldModels.LookCount(type);
        // Plane has one look because it has no upgraded form to show; the registry test skips it
        // before upgrading for the same reason.
        Assert.Equal(type == FieldType.Plane ? 1 : 2, looks);
        var models = Enumerable.Range(0, looks).Select(i => FieldModels.Build(type, i, FieldPalette.Meadow)).ToList();
        if (looks > 1) Assert.False(models[0].primitives.SequenceEqual(models[1].primitives), $"{type} has one look twice");

        var cells = FieldTypes.CoveredCells(type, new FieldPositionData(0, 0)).ToList();
        // Cells are 10 units wide and centred on their positions, so the far edge lies 5 beyond
        // the last centre. For cells in columns 0 and 1 that is 15, and the model must end between
        // 11 and 16.5.
        float wantX = cells.Max(c => c.ColumnIndex) * 10f + 5f;
        float wantZ = cells.Max(c => c.RowIndex) * 10f + 5f;
        foreach (var m in models)
        {
            var (min, max) = m.LocalBounds();
            // Reaches across every covered cell, and stays within them (a little overhang is fine).
            Assert.InRange(max.X, wantX - 4f, wantX + 1.5f);
            // The near edge of the first cell is at -5, so a model may hang over by 1.5 at most
            // and must reach back at least to the cell's centre.
            Assert.InRange(min.X, -6.5f, 0f);
            Assert.InRange(max.Z, wantZ - 6.5f, wantZ + 1.5f);
            Assert.InRange(min.Z, -6.5f, 0f);
            var marker = FieldModels.MarkerPoint(type, m);
            // The marker has to float above the highest point, or the model would hide it.
            Assert.True(marker.Y > max.Y, $"marker of {type} sits inside the model");
        }
    }

    [Fact]
    public void Areas_restyle_the_same_kinds()
    {
        var a = FieldModels.Build(FieldType.House, 0, FieldPalette.ForArea(0));
        var b = FieldModels.Build(FieldType.House, 0, FieldPalette.ForArea(1));
        // An area changes the colours but not the number of parts, and area 3 gets the very
        // palette object of area 0.
        Assert.Equal(a.Count, b.Count);
        Assert.False(a.primitives.Select(p => p.color).SequenceEqual(b.primitives.Select(p => p.color)));
        Assert.Same(FieldPalette.ForArea(0), FieldPalette.ForArea(3));
    }

    [Fact]
    public void Registry_views_switch_look_and_marker_on_upgrade()
    {
        var registry = FieldTemplates.BuildRegistry(3);
        Assert.Equal(3, registry.TemplateSets.Count);
        foreach (var type in Enum.GetValues<FieldType>())
        {
            // Revenue kinds get a LESolo effect and the others a LEMulti, so the factory receives
            // an effect that fits the kind. Cell 2,-1 matches the view's position of 20, 0, -10.
            var command = new FieldBuildCommand { _Id = 1 + (int)type, Type = type, Position = new FieldPositionData(2, -1),
                Effect = FieldTypes.IsRevenueKind(type) ? new LESolo(5) : new LEMulti(5) };
            var data = FieldDataFactory.Create(command, 0, 0)!;
            var view = registry.GetSet(2)!.CreateView(data, new Vector3(20, 0, -10));
            Assert.NotNull(view);
            Assert.Same(data, view!.FieldData);
            if (type == FieldType.Plane) continue;

            var looks = (IFieldLooks)view;
            Assert.Equal(2, looks.ViewObjects.Count);
            Assert.True(looks.ViewObjects[0].activeSelf);
            Assert.False(looks.ViewObjects[1].activeSelf);
            Assert.All(looks.ViewObjects, v => Assert.NotNull(v.GetComponent<MeshRenderer>()?.model));
            // The marker belongs to the look being shown, so it has to move when the look changes;
            // the checks after the upgrade expect the second target.
            Assert.Equal(looks.MarkerTargets[0].position, view.MarkerTarget);

            // The data is upgraded before the view, which takes its new state from it. The view
            // call is dynamic because the loop handles all kinds, and the matching Upgrade is
            // found from the types at run time.
            FieldDataFactory.Upgrade(data, new FieldUpgradeCommand { _Id = data.Id, Effect = command.Effect!.Clone() }, 1);
            ((dynamic)view).Upgrade((dynamic)data);
            Assert.True(looks.ViewObjects[1].activeSelf);
            Assert.Equal(looks.MarkerTargets[1].position, view.MarkerTarget);
            Assert.Equal(view.GetMarkerTarget(1), view.MarkerTarget);
        }
    }

    [Fact]
    public void Build_sites_have_a_ghost_per_look_and_a_plane_site()
    {
        var sites = FieldTemplates.BuildSites(0);
        Assert.NotNull(sites.Plane.GetComponent<MeshRenderer>()?.model);
        // Plane has its own property, so Get returns null for it, as it does for the undefined
        // value 40. Callers have to handle null.
        Assert.Null(sites.Get(FieldType.Plane));
        Assert.Null(sites.Get((FieldType)40));
        foreach (var type in Enum.GetValues<FieldType>().Where(t => t != FieldType.Plane))
        {
            var changer = sites.Get(type)!;
            Assert.Equal(2, changer._viewObjects.Count);
            // SetView(1) picks the second look before the copy is made, so the copy is expected to
            // show one renderer, with the other look hidden.
            var site = Object.Instantiate(changer.SetView(1).gameObject, Vector3.Zero, Quaternion.Identity);
            var shown = site.GetComponentsInChildren<MeshRenderer>();
            Assert.Single(shown);
            // An alpha below 1 makes the ghost see-through, which sets a planned field apart from
            // a built one.
            Assert.All(shown[0].model!.primitives.Take(3), p => Assert.True(p.color.a < 1f));
        }
    }

    [Fact]
    public void Effect_copies_remove_themselves_when_done()
    {
        var build = Object.Instantiate(FieldTemplates.BuildEffect(), new Vector3(0, 5, 0), Quaternion.Identity);
        var island = Object.Instantiate(FieldTemplates.NewIslandEffect(), new Vector3(0, 3, 0), Quaternion.Identity);
        // The particles are counted while the effects still run, so the later check can't pass on
        // effects that never started.
        _host.RunFrames(2);
        Assert.True(build.particleCount > 0);
        Assert.True(island.particleCount > 0);
        _host.Advance(3f);
        // A destroyed engine object converts to false, so these lines check that the copies are
        // gone, not merely finished.
        Assert.False(build.gameObject);
        Assert.False(island.gameObject);
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(4, 0, 4, 6)]
    public void Bridge_lays_planks_for_its_stretch(int c0, int r0, int c1, int r1)
    {
        var bridge = Object.Instantiate(FieldTemplates.BuildBridge(0));
        var front = new FieldPositionData(c0, r0);
        var back = new FieldPositionData(c1, r1);
        bridge.SetData(new BridgeData(front, back), new Vector3(c0 * 10, 0, r0 * 10), new Vector3(c1 * 10, 0, r1 * 10));
        _host.RunFrames(1);

        var model = bridge.GetComponent<MeshRenderer>()!.model!;
        // The bridge is fitted to its length by scaling along Z, so sizes in the model have to be
        // multiplied by this to get real ones.
        float stretch = bridge.transform.lossyScale.Z;
        // Width picks out the planks: parts no wider than 4 are other pieces of the bridge.
        var planks = model.primitives.Where(p => p.scale.X > 4f).ToList();
        // Allows one plank per 1.0 to 1.6 units of real length. A stretch of 2 is 20 units long
        // and takes 12 to 21 planks, so a longer bridge needs more planks, not longer ones.
        Assert.InRange(planks.Count, (int)(10 * stretch / 1.6f), (int)(10 * stretch / 1.0f) + 1);
        // Each plank keeps about the same real thickness whatever the stretch.
        Assert.All(planks, p => Assert.InRange(p.scale.Z * stretch, 0.6f, 1.4f));
    }

    [Fact]
    public void Icons_one_per_kind_plus_character_and_task_icons()
    {
        var icons = FieldIcons.SeriesIcons();
        // The list is indexed by the enum's number, so it needs one icon for each kind in the same
        // order. A repeated sprite would make two kinds look alike.
        Assert.Equal(FieldTypes.Count, icons.Count);
        Assert.Equal(icons.Count, icons.Distinct().Count());
        Assert.Same(icons[(int)FieldType.Tree], FieldIcons.ForKind(FieldType.Tree));
        // A kind outside the enum falls back to the first icon instead of throwing.
        Assert.Same(icons[0], FieldIcons.ForKind((FieldType)77));
        foreach (var sprite in icons.Select(i => i!).Append(FieldIcons.Character).Append(FieldIcons.Build).Append(FieldIcons.Fishing))
        {
            var tex = (Texture2D)sprite.texture;
            Assert.Equal(FieldIcons.IconSize, tex.width);
            // An opaque centre and a clear corner show that something was drawn and that the
            // background was left transparent.
            Assert.Equal(255, tex.GetPixel32(tex.width / 2, tex.height / 2).a);
            Assert.Equal(0, tex.GetPixel32(0, 0).a);
        }

        var getter = new GameObject("icons").AddComponent<TaskIconGetter>();
        FieldIcons.FillTaskIcons(getter);
        Assert.Same(FieldIcons.Build, getter.GetIconAtTask(new UpgradeTask()));
        Assert.Same(FieldIcons.ForKind(FieldType.DriedFish), getter.GetIconAtTask(new DriedFishFieldTask()));
        Assert.Same(FieldIcons.Fishing, getter.GetIconAtTask(new GrassFishingTask()));
    }

    [Fact]
    public void Shipped_series_carry_the_icon_of_their_field_kind()
    {
        var content = WorldContent.Load(ContentPaths.Default);
        var model = content.Variants[0].CreateModel(FieldIcons.SeriesIcons(), FieldIcons.Character);
        // Counts the series compared, because the loops would pass without checking anything if
        // the content held none.
        int checkedSeries = 0;
        foreach (var island in model.Stages.SelectMany(a => a.Islands))
            foreach (var series in island.Values.OfType<LevelUpSeries>())
            {
                // The kind is read from the first build command, looking at the default commands
                // before those for sale. First throws when there is none, so each level-up series
                // must build some field.
                var build = series.DefaultCommands.Concat(series.CommandsForSale.Select(s => s.Command)).OfType<FieldBuildCommand>().First();
                Assert.Same(FieldIcons.ForKind(build.Type), series.Info.Icon);
                checkedSeries++;
            }
        Assert.True(checkedSeries > 0);
        Assert.All(model.CharacterSeriesLists.SelectMany(l => l.Values), c => Assert.Same(FieldIcons.Character, c.Info.Icon));
    }

    [Theory]
    [InlineData("fields")]
    [InlineData("fields-1 fields-2 fields-3 fields-4")]
    public void Gallery_shows_every_kind_in_both_looks(string scenes)
    {
        // The gallery scenes are registered before loading, so that the host can find them by
        // name.
        FieldGallery.Register();
        // Collects kind and look over all scenes of the case, so the four smaller scenes have to
        // show everything together, not one by one.
        var shown = new HashSet<(FieldType, int)>();
        foreach (var scene in scenes.Split(' '))
        {
            _host.LoadScene(scene);
            _host.RunFrames(30);
            // The look is the index of the first active view object; -1 would mean that none is
            // shown, and that doesn't count for either look.
            foreach (var v in _host.FindAll<Behaviour>().OfType<IFieldObject<IFieldData>>())
                if (v is IFieldLooks looks) shown.Add((v.FieldData.FieldType, looks.ViewObjects.FindIndex(o => o.activeSelf)));
            Assert.NotNull(Camera.main);
        }
        foreach (var type in Enum.GetValues<FieldType>().Where(t => t != FieldType.Plane))
        {
            Assert.Contains((type, 0), shown);
            Assert.Contains((type, 1), shown);
        }
    }

    [Fact]
    public void Gallery_extras_show_bridge_sites_and_effects_that_clean_up()
    {
        FieldGallery.Register();
        _host.LoadScene("fields-extras");
        _host.RunFrames(10);
        Assert.NotNull(_host.Find<BridgeObject>());
        Assert.True(_host.FindAll<ParticleEffect>().Length >= 2);
        // Runs well past the life of a single effect, so copies that failed to remove themselves
        // would pile up. The lower limit of 1 shows that new copies still appear.
        _host.Advance(12f);
        // The repeater keeps making copies, but finished ones are gone.
        Assert.InRange(_host.FindAll<ParticleEffect>().Length, 1, 8);
    }
}
