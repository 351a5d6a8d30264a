/*
 * Exercises the scene side of fields on a headless engine host: which look and marker a view
 * shows, when a revenue view offers tasks, and how bridges and build-site variants are laid out.
 * Views are copied from templates built in code and then given a record, which supplies the view
 * index. For the cool-time tests a tuning store is added first, then a view is given its record, a
 * handler and a started clock, and the host advances time. The margins of about half a second
 * around each limit keep the checks clear of exact frame boundaries.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Fields;

public sealed class FieldObjectTests : IDisposable
{
    readonly HeadlessHost _host;

    public FieldObjectTests()
    {
        // The switch is static and so outlives the test. It goes off before the host is made, to
        // keep start-up quiet, and Dispose turns it on again only after the host is gone.
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>A kind template with <paramref name="looks"/> variants and <paramref name="markers"/> marker points at (0, 10 + i, 0).</summary>
    static T MakeTemplate<T>(int looks, int markers) where T : Behaviour, new()
    {
        var root = Templates.Create(typeof(T).Name);
        var view = root.AddComponent<T>();
        // The list fields are not known through the Behaviour constraint, so they are looked up at
        // run time. A type without _viewObjects or _markerTargets compiles but throws once a look
        // or marker is added.
        dynamic kind = view;
        for (int i = 0; i < looks; i++)
        {
            var look = new GameObject($"look {i}");
            look.transform.SetParent(root.transform, false);
            kind._viewObjects.Add(look);
        }
        for (int i = 0; i < markers; i++)
        {
            var m = new GameObject($"marker {i}");
            m.transform.SetParent(root.transform, false);
            // The height tells which marker was picked: y = 10 is the first, 11 the second, 12 the
            // third.
            m.transform.localPosition = new Vector3(0, 10 + i, 0);
            kind._markerTargets.Add(m.transform);
        }
        return view;
    }

    static readonly FieldPositionData Cell = new(3, 1);

    /// <summary>
    /// Tests work on a copy, not on the template itself, so a lost or shared child reference in the
    /// copying shows up as a wrong look or marker.
    /// </summary>
    static T Place<T>(T template, Vector3 at) where T : Object => Object.Instantiate(template, at, Quaternion.Identity);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-4, 0)]
    public void View_index_is_clamped_to_the_looks_there_are(int viewIndex, int shown)
    {
        var view = Place(MakeTemplate<TreeFieldObject>(3, 3), new Vector3(30, 0, 10));
        view.SetFieldData(new TreeFieldData(1, Cell, 5, 0, viewIndex));

        // Reads the state of each look, so a second one left on fails as much as the wrong one
        // shown. With three looks, 7 ends at 2 and -4 at 0, and the marker uses the same clamped
        // index.
        var active = view._viewObjects.Select(v => v.activeSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), active);
        Assert.Equal(new Vector3(30, 10 + shown, 10), view.MarkerTarget);
    }

    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 11)]
    [InlineData(5, 11)]
    public void Marker_target_by_index_is_clamped_to_the_points(int index, float y)
    {
        var view = Place(MakeTemplate<HouseFieldObject>(2, 2), new Vector3(0, 0, 0));
        view.SetFieldData(new HouseFieldData(1, Cell, 5f, 0, 0));
        // The record stays at view 0 while index 1 still yields y = 11, so an explicit index
        // overrides the marker that belongs to the shown look.
        Assert.Equal(new Vector3(0, y, 0), view.GetMarkerTarget(index));
    }

    [Fact]
    public void Marker_follows_the_view_when_it_moves()
    {
        var view = Place(MakeTemplate<WellFieldObject>(1, 1), Vector3.Zero);
        view.SetFieldData(new WellFieldData(1, Cell, 5f, 0, 0));
        // Moved after the record was set: the marker must be worked out when asked for, since a
        // position stored by SetFieldData would still be at x = 0.
        view.transform.position = new Vector3(50, 0, 0);
        Assert.Equal(new Vector3(50, 10, 0), view.GetMarkerTarget(0));
    }

    [Fact]
    public void Upgrade_switches_to_the_records_new_view_and_marker()
    {
        var view = Place(MakeTemplate<MarketFieldObject>(2, 2), Vector3.Zero);
        var record = new MarketFieldData(1, Cell, 5, 0, 0);
        view.SetFieldData(record);
        Assert.True(view._viewObjects[0].activeSelf);

        // The order matters. The factory first writes view 1 into the record, and the view then
        // reads it from there, because its own Upgrade is given no index.
        FieldDataFactory.Upgrade(record, new FieldUpgradeCommand { _Id = 1, Effect = new LESolo(9) }, 1);
        view.Upgrade(record);

        Assert.False(view._viewObjects[0].activeSelf);
        Assert.True(view._viewObjects[1].activeSelf);
        Assert.Equal(new Vector3(0, 11, 0), view.MarkerTarget);
        Assert.Same(record, view.FieldData);
    }

    [Fact]
    public void Copies_of_one_template_switch_their_own_looks()
    {
        var template = MakeTemplate<LampFieldObject>(2, 2);
        var a = Place(template, Vector3.Zero);
        var b = Place(template, new Vector3(10, 0, 0));
        // The copies get different indexes, 1 and then 0. If their lists still pointed at the
        // template's children, setting the second would switch off the look just shown by the
        // first.
        a.SetFieldData(new LampFieldData(1, Cell, 1f, 0, 1));
        b.SetFieldData(new LampFieldData(2, Cell, 1f, 0, 0));

        Assert.True(a._viewObjects[1].activeSelf);
        Assert.True(b._viewObjects[0].activeSelf);
        Assert.False(b._viewObjects[1].activeSelf);
        Assert.Equal(new Vector3(10, 10, 0), b.MarkerTarget);
    }

    [Fact]
    public void Broken_template_without_looks_or_markers_still_answers()
    {
        // With empty lists there is nothing to clamp to, so the view answers with its own
        // position, whatever index the record or the caller gives.
        var view = Place(MakeTemplate<StatueFieldObject>(0, 0), new Vector3(20, 0, 0));
        view.SetFieldData(new StatueFieldData(1, Cell, 1f, 0, 3));
        Assert.Equal(new Vector3(20, 0, 0), view.MarkerTarget);
        Assert.Equal(new Vector3(20, 0, 0), view.GetMarkerTarget(4));

        // Looks and markers are clamped separately: view 2 exists among three looks, but the
        // single marker brings the marker index down to 0, hence y = 10.
        var fewer = Place(MakeTemplate<ChairFieldObject>(3, 1), Vector3.Zero);
        fewer.SetFieldData(new ChairFieldData(1, Cell, 1f, 0, 2));
        Assert.Equal(new Vector3(0, 10, 0), fewer.MarkerTarget);
    }

    [Fact]
    public void Plane_marker_is_its_own_position_even_before_its_first_frame()
    {
        var plane = Place(Templates.Create("plane").AddComponent<PlaneFieldObject>(), new Vector3(40, 0, -10));
        // Asked before any frame has run, so the answer may not depend on set-up done in the first
        // frame. The index 3 has no effect, as a plane has no marker points.
        plane.SetFieldData(new PlaneFieldData(1, Cell, 0));
        Assert.Equal(new Vector3(40, 0, -10), plane.GetMarkerTarget(3));
        _host.RunFrames(1);
        Assert.Equal(new Vector3(40, 0, -10), plane.MarkerTarget);
    }

    [Fact]
    public void Every_view_reads_as_a_view_of_a_field_record()
    {
        // The assignment itself is the main check: it compiles only while the interface is
        // covariant in its record type and both views implement it.
        IFieldObject<IFieldData> grass = Place(MakeTemplate<GrassFieldObject>(1, 1), Vector3.Zero);
        IFieldObject<IFieldData> plane = Place(Templates.Create("p").AddComponent<PlaneFieldObject>(), Vector3.Zero);
        Assert.NotNull(grass.gameObject);
        Assert.NotNull(plane.gameObject);
    }

    // Cool-time cycle.

    RemoteConfigDataStore AddTuning(float coolTime, float taskTime)
    {
        // The store is not handed to the views; they find its values themselves, even though the
        // component is disabled. Adding it is enough to change their times.
        var store = new GameObject("tuning").AddComponent<RemoteConfigDataStore>();
        store.enabled = false; // values only; no fetching in these tests
        store.CoolTime.Value = coolTime;
        store.TaskTime.Value = taskTime;
        return store;
    }

    (T view, List<IRevenueTask> published) RegisteredRevenueView<T, TData>(TData record) where T : RevenueFieldObject<TData>, new()
        where TData : class, IFieldData, IDataHasRevenue
    {
        // The record and the handler are in place before the clock starts, since a clock that runs
        // out with no handler publishes nothing and stops. No frame runs in here, so the caller
        // sees each later step.
        var view = Place(MakeTemplate<T>(2, 2), Vector3.Zero);
        view.SetFieldData(record);
        var published = new List<IRevenueTask>();
        view.OnReadyTask = published.Add;
        view.StartCoolTime();
        return (view, published);
    }

    [Fact]
    public void Revenue_view_publishes_one_task_per_cool_time_and_waits_for_it()
    {
        AddTuning(coolTime: 20f, taskTime: 6f);
        var record = new GrassFieldData(11, Cell, 30, 0, 0);
        var (view, published) = RegisteredRevenueView<GrassFieldObject, GrassFieldData>(record);
        Assert.True(view.IsCooling);

        // 19.5 s is just short of the 20 s cool time; one more second passes it.
        _host.Advance(19.5f);
        Assert.Empty(published);

        _host.Advance(1f);
        var task = Assert.IsType<GrassFieldTask>(Assert.Single(published));
        Assert.Same(record, task.FieldData);
        Assert.Equal(6f, task.TaskDuration);
        Assert.Equal(30, task.Revenue);
        Assert.False(view.IsCooling);
        // -1 marks a clock that is not running, because 0 could be a real start time.
        Assert.Equal(-1f, view.StartedTime);

        // Nothing more while the task is out.
        _host.Advance(45f);
        // 45 s would hold two more cool times of 20 s, so the unfinished task is what holds the
        // view back.
        Assert.Single(published);

        // Completing it starts the clock again.
        task.Complete();
        // The view restarts its clock through the completion chain of the task it published; the
        // test never calls StartCoolTime again.
        Assert.True(view.IsCooling);
        _host.Advance(20.5f);
        Assert.Equal(2, published.Count);
    }

    [Fact]
    public void Without_a_handler_nothing_is_published_and_the_clock_stops()
    {
        AddTuning(coolTime: 5f, taskTime: 1f);
        var view = Place(MakeTemplate<TreeFieldObject>(1, 1), Vector3.Zero);
        view.SetFieldData(new TreeFieldData(1, Cell, 5, 0, 0));
        view.StartCoolTime();
        _host.Advance(6f);
        Assert.False(view.IsCooling);

        var published = new List<IRevenueTask>();
        // Attaching a handler late neither delivers the missed task nor restarts the clock, though
        // 10 s is twice the cool time.
        view.OnReadyTask = published.Add;
        _host.Advance(10f);
        Assert.Empty(published);
    }

    [Fact]
    public void Cool_time_runs_on_the_game_clock()
    {
        AddTuning(coolTime: 20f, taskTime: 1f);
        var (_, published) = RegisteredRevenueView<PlantFieldObject, PlantFieldData>(new PlantFieldData(1, Cell, 5, 0, 0));
        // At double speed 9.5 s of host time are 19 s of game time, below 20, and the next second
        // brings it to 21. The scale is static, so it is reset in the finally block even when an
        // assert fails.
        Time.timeScale = 2f;
        try
        {
            _host.Advance(9.5f);
            Assert.Empty(published);
            _host.Advance(1f);
            Assert.Single(published);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Changed_remote_cool_time_applies_to_a_running_clock()
    {
        var tuning = AddTuning(coolTime: 60f, taskTime: 1f);
        var (view, published) = RegisteredRevenueView<MountainFieldObject, MountainFieldData>(new MountainFieldData(1, Cell, 5, 0, 0));
        _host.Advance(5f);
        // The limit is compared with the time already run: 5 s + 3.5 s = 8.5 s passes the new 8 s.
        // A limit fixed at the start would still wait for 60.
        tuning.CoolTime.Value = 8f;
        _host.Advance(3.5f);
        Assert.Single(published);

        // Writing the publisher's values changes nothing.
        view.CoolTime = 1000f;
        view.TaskDuration = 1000f;
        // Both getters still give the store's numbers, so the store is the place to change a time.
        Assert.Equal(8f, view.CoolTime);
        Assert.Equal(1f, view.TaskDuration);
    }

    [Fact]
    public void Restarting_a_running_clock_starts_it_over()
    {
        AddTuning(coolTime: 10f, taskTime: 1f);
        var (view, published) = RegisteredRevenueView<VegetableFieldObject, VegetableFieldData>(new VegetableFieldData(1, Cell, 5, 0, 0));
        _host.Advance(8f);
        // 16 s pass in all, more than the 10 s cool time, but only 8 s since the restart. The last
        // step makes that 10.5 s.
        view.StartCoolTime();
        _host.Advance(8f);
        Assert.Empty(published);
        _host.Advance(2.5f);
        Assert.Single(published);
    }

    [Fact]
    public void Dried_fish_offers_a_task_at_its_first_frame_and_again_after_the_cool_time()
    {
        AddTuning(coolTime: 20f, taskTime: 4f);
        var record = new DriedFishFieldData(3, Cell, 12, 0, 0);
        var (_, published) = RegisteredRevenueView<DriedFishFieldObject, DriedFishFieldData>(record);

        // Unlike the other revenue views, this one publishes at once, although its clock has only
        // just begun. The first task is never completed here, yet the second comes when that clock
        // runs out.
        _host.RunFrames(1);
        var first = Assert.IsType<DriedFishFieldTask>(Assert.Single(published));
        Assert.Same(record, first.FieldData);
        Assert.Equal(4f, first.TaskDuration);

        _host.Advance(20.5f);
        Assert.Equal(2, published.Count);
    }

    [Fact]
    public void Removed_view_publishes_nothing_more()
    {
        AddTuning(coolTime: 5f, taskTime: 1f);
        var (view, published) = RegisteredRevenueView<GrassFieldObject, GrassFieldData>(new GrassFieldData(1, Cell, 5, 0, 0));
        // Destroyed while cooling, with the handler still attached; a clock that outlived its view
        // would publish after 5 s.
        Object.Destroy(view.gameObject);
        _host.Advance(10f);
        Assert.Empty(published);
    }

    [Fact]
    public void Defaults_apply_without_a_tuning_store()
    {
        var view = Place(MakeTemplate<GrassFieldObject>(1, 1), Vector3.Zero);
        Assert.Equal(FieldTuning.DefaultCoolTime, view.CoolTime);
        Assert.Equal(FieldTuning.DefaultTaskTime, view.TaskDuration);
    }

    // Bridges and build-site variants.

    [Theory]
    [InlineData(0, 0, 3, 4, 4.5f, 15f, 20f)]
    [InlineData(4, 0, 4, 6, 5.4f, 40f, 30f)]
    public void Bridge_sits_between_its_cells_stretched_by_cell_distance(int c0, int r0, int c1, int r1, float zScale, float x, float z)
    {
        var bridge = new GameObject("bridge").AddComponent<BridgeObject>();
        // A width other than 1 shows that only the length is rewritten.
        bridge.transform.localScale = new Vector3(2, 1, 1);
        var data = new BridgeData(new FieldPositionData(c0, r0), new FieldPositionData(c1, r1));
        var front = new Vector3(c0 * 10, 0, r0 * 10);
        var back = new Vector3(c1 * 10, 0, r1 * 10);

        bridge.SetData(data, front, back);

        Assert.Same(data, bridge.Data);
        Assert.Equal(new Vector3(x, 0, z), bridge.transform.position);
        Assert.Equal(2f, bridge.transform.localScale.X);
        Assert.Equal(zScale, bridge.transform.localScale.Z, 4);
        var dir = Vector3.Normalize(back - front);
        Assert.True(Vector3.Distance(dir, bridge.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Bridge_with_both_ends_on_one_cell_keeps_its_turn()
    {
        var bridge = new GameObject("bridge").AddComponent<BridgeObject>();
        bridge.SetData(new BridgeData(new(1, 1), new(1, 1)), new Vector3(10, 0, 10), new Vector3(10, 0, 10));
        Assert.Equal(new Vector3(10, 0, 10), bridge.transform.position);
        // With no distance there is no direction to face, so the length becomes 0 and the rotation
        // is left as it was.
        Assert.Equal(0f, bridge.transform.localScale.Z);
        Assert.Equal(Quaternion.Identity, bridge.transform.rotation);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(-2, 0)]
    public void View_changer_shows_one_clamped_variant_and_returns_itself(int index, int shown)
    {
        var changer = new GameObject("site").AddComponent<ViewChanger>();
        for (int i = 0; i < 2; i++)
        {
            var v = new GameObject($"v{i}");
            v.transform.SetParent(changer.transform, false);
            changer._viewObjects.Add(v);
        }
        // Returning the same object lets a caller chain on SetView. Index 9 ends at the last
        // variant and -2 at the first.
        Assert.Same(changer, changer.SetView(index));
        Assert.Equal(Enumerable.Range(0, 2).Select(i => i == shown), changer._viewObjects.Select(v => v.activeSelf));
    }
}
