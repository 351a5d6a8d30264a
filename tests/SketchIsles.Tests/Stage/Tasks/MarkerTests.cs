/*
 * Checks the guides the player sees on the stage: markers over the next step of each series, the
 * hint that points at one of them, icons that follow a world position, and progress bars for
 * working characters. Start builds the shared scene inside the fixture's setup callback, wiring
 * the marker manager to level-up, stage and navigation, and then subscribes it. From there the
 * tests buy steps, complete tasks, refresh the list or advance the host, and read the result from
 * the markers and hint objects.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using static SketchIsles.Tests.Stage.StageFixture;
using static SketchIsles.Tests.Stage.Tasks.TaskTestHelpers;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class MarkerTests : IDisposable
{
    readonly StageFixture _f = new();
    /// <summary>
    /// Start fills these four fields; until it has run they are null.
    /// </summary>
    NextUpgradeFieldMarkerManager _markers = null!;
    MarkerNavigationViewManager _nav = null!;
    GameObject _hint = null!, _buttonHint = null!;

    public void Dispose() => _f.Dispose();

    // series 1 ground, 2 tree at (1,0) price 300 then upgrade, 3 grass at (2,0) price 120, 4 house needing ground level 2
    static WorldModel Island(int grassPrice = 120) => World(new List<ILevelUpSeries>
    {
        PlaneSeries(1, new[] { (0, 0), (1, 0), (2, 0) }, new[] { (3, 0) }, price: 1000),
        FieldSeries(2, FieldType.Tree, (1, 0), new[] { 300, 40 }),
        FieldSeries(3, FieldType.Grass, (2, 0), new[] { grassPrice }),
        FieldSeries(4, FieldType.House, (0, 0), new[] { 50 }, requires: new RequiredLevel(1, 2)),
    });

    void Start(WorldModel model, int coins, Action<StageFixture>? also = null)
    {
        _f.Start(model, coins, f =>
        {
            var remote = QuietRemote();
            var camGo = new GameObject("Main Camera");
            camGo.tag = Camera.MainCameraTag;
            var cam = camGo.AddComponent<Camera>();
            camGo.transform.position = new Vector3(10, 80, -60);
            camGo.transform.rotation = Quat.Euler(45, 0, 0);
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
            _markers = new GameObject("Markers").AddComponent<NextUpgradeFieldMarkerManager>();
            _markers._levelUpManager = f.LevelUp;
            _markers._stageManager = f.Stage;
            _markers._stageDMContainer = f.Container;
            _markers._tuning = remote;
            _markers._markerPref = Templates.Create("marker", typeof(TappableObject)).GetComponent<TappableObject>();
            _nav = new GameObject("Nav").AddComponent<MarkerNavigationViewManager>();
            _hint = new GameObject("hint", typeof(RectTransform));
            _hint.transform.SetParent(canvas.transform, false);
            _hint.SetActive(false);
            _buttonHint = new GameObject("button hint");
            _buttonHint.SetActive(false);
            _nav._markerNav = _hint;
            _nav._upgradeBtnNavGroup = _buttonHint;
            _nav._markerManager = _markers;
            _nav._parentCanvas = canvas;
            _nav._mainCamera = cam;
            _markers._markerNavViewMng = _nav;
            // Subscribing comes after the fields are set, because the manager needs them to find
            // what it listens to.
            _markers.Subscribe();
            also?.Invoke(f);
        });
    }

    /// <summary>
    /// The index counts from 0 in the order of the series list, so flat 1 is the marker of series
    /// 2.
    /// </summary>
    Transform Marker(int flat) => _markers.Markers[flat].Marker.transform;
    bool Shown(int flat) => Marker(flat).gameObject.activeSelf;

    [Fact]
    public void Markers_stand_over_build_spots_and_fields_and_skip_unmet_requirements()
    {
        Start(Island(), coins: 10000);
        Assert.Equal(4, _markers.Markers.Count);
        // A hidden marker keeps its entry and price: the house's 50 is listed although its marker
        // is off, and with 10000 coins money cannot be the reason. Tiles are 10 units apart and
        // markers stand 10 above the ground, so tile (3, 0) gives (30, 10, 0).
        Assert.Equal(new[] { 1000, 300, 120, 50 }, _markers.Markers.Select(m => m.Price));
        Assert.Equal(new Vector3(30, 10, 0), Marker(0).position); // the next ground tile
        Assert.Equal(new Vector3(10, 10, 0), Marker(1).position);
        Assert.True(Shown(2));
        Assert.False(Shown(3)); // the house waits for ground level 2
    }

    [Fact]
    public void A_bought_step_hides_its_marker_at_once_and_an_upgrade_marker_floats_over_the_field()
    {
        Start(Island(), coins: 10000);
        var human = Executer();
        _f.Tasks.AddNewExecuter(human);
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        Assert.False(Shown(1));
        // other fields appearing meanwhile do not bring it back while its build runs
        _f.Stage.UpdateState(_f.Series(3).NextCommand!.Command, 0);
        Assert.False(Shown(1));

        // The list may hold other tasks, so the build is picked by its command id. It is taken off
        // the queue and completed by hand, which makes the field appear now, however far the
        // character has got.
        var build = (BuildTask)_f.Tasks.Tasks.First(t => t is BuildTask b && b.Command.Id == 2001);
        _f.Tasks.Tasks.Remove(build);
        build.Complete();
        Assert.True(Shown(1));
        var view = _f.Stage.FieldInstances[2001];
        // The tree stands by now, so the marker is measured from the view's own MarkerTarget, 10
        // above it.
        Assert.Equal(view.MarkerTarget + new Vector3(0, 10, 0), Marker(1).position);
    }

    [Fact]
    public void A_series_whose_next_step_is_a_character_or_nothing_shows_no_marker()
    {
        Start(Island(), coins: 10000);
        var s = (LevelUpSeries)_f.Series(3);
        s.CommandsForSale[0] = new LevelUpCommandForSale(10, new CharacterCreateCommand { _Id = 99 });
        // The series was edited directly and not bought through the store, so the markers are
        // recomputed by an explicit call.
        _markers.SetMarkerPositions();
        Assert.False(Shown(2));
        // The series sells a single step, so level 1 leaves no next one.
        s.CurrentLevel = 1;
        _markers.SetMarkerPositions();
        Assert.False(Shown(2));
    }

    /// <summary>
    /// The candidates are ground at 1000, tree at 300 and grass. The house costs only 50 but lacks
    /// ground level 2, so it does not compete. With grass at 120 index 2 wins; at 300 it ties with
    /// the tree, and index 1 wins for coming first.
    /// </summary>
    [Theory]
    [InlineData(120, 2)] // cheapest wins
    [InlineData(300, 1)] // equal prices: the earlier series
    public void The_hint_goes_to_the_cheapest_buyable_marker(int grassPrice, int expectedFlat)
    {
        Start(Island(grassPrice), coins: 10000);
        // Refreshing the level-up list is what evaluates the hint again, so the test calls it
        // directly and needs no purchase.
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.True(_hint.activeSelf);
        Assert.True(_buttonHint.activeSelf);
        Assert.Same(Marker(expectedFlat), _nav.CurrentMarker);
        // tapping the marker takes the hint away
        _markers.Markers[expectedFlat].Marker.Tap();
        Assert.False(_hint.activeSelf);
    }

    [Fact]
    public void The_hint_is_gone_on_the_second_island_and_once_enough_levels_are_bought()
    {
        Start(Island(), coins: 10000);
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.True(_hint.activeSelf);
        LevelUpManager.SumLevel = 20; // the default FingerNavLevel
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.False(_hint.activeSelf);
        Assert.False(_buttonHint.activeSelf);

        // The level sum returns to 0 so that the island index is the one reason left for the hint
        // to stay hidden.
        LevelUpManager.SumLevel = 0;
        StagesDataModel.CurrentStageSource.CurrentStageIndex = new StageIndexData(0, 1);
        _f.LevelUp.UpdateLevelUpItemListView();
        Assert.False(_hint.activeSelf);
    }

    [Fact]
    public void Icons_follow_their_targets_and_removing_an_unknown_target_does_nothing()
    {
        Start(Island(), coins: 0);
        var canvas = Object.FindObjectOfType<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var icons = new GameObject("icons").AddComponent<ObjectIconPopViewManager>();
        icons.transform.SetParent(canvas.transform, false);
        icons._parentCanvas = canvas;
        icons._icon = Templates.Create("icon", typeof(RectTransform), typeof(IconPop)).GetComponent<IconPop>();
        var target = new GameObject("target").transform;
        var tapped = 0;
        var icon = icons.Add(target, () => tapped++)!;
        icons.Remove(new GameObject("stranger").transform);
        Assert.Single(icons.Instances);
        // Icons are moved as frames run, so a frame has to pass after the target is placed before
        // the icon's position is read.
        _f.Host.RunFrames(1);
        var before = icon.transform.localPosition;
        target.position = new Vector3(40, 0, 0);
        _f.Host.RunFrames(1);
        Assert.True(icon.transform.localPosition.X > before.X);
        var cam = Camera.main!;
        // The expected spot is worked out separately: world to screen through the camera, screen
        // to canvas-local, then 12 up.
        var expected = canvas.rectTransform.ScreenToLocalPoint(new Vector2(cam.WorldToScreenPoint(target.position).X, cam.WorldToScreenPoint(target.position).Y)) + new Vector2(0, 12);
        Assert.True(Vector2.Distance(expected, new Vector2(icon.transform.localPosition.X, icon.transform.localPosition.Y)) < 0.01f);
        icons.Remove(target);
        Assert.Empty(icons.Instances);
    }

    [Fact]
    public void A_progress_bar_shows_the_task_icon_with_fill_zero_until_work_starts_then_the_share_done()
    {
        Start(Island(), coins: 0);
        // Nothing here hands this getter to the bars; the sprite check below shows that they find
        // it in the scene themselves.
        var icons = new GameObject("TaskIcons").AddComponent<TaskIconGetter>();
        icons._buildIcon = Sprite.Create(new Texture2D(2, 2));
        var bars = new GameObject("bars").AddComponent<StageProgressViewManager>();
        var template = Templates.Create("bar", typeof(RectTransform), typeof(ProgressWithIconView)).GetComponent<ProgressWithIconView>()!;
        template._progress = new GameObject("fill", typeof(RectTransform)).AddComponent<Image>();
        template._progress.transform.SetParent(template.transform, false);
        template._icon = new GameObject("icon", typeof(RectTransform)).AddComponent<Image>();
        template._icon.transform.SetParent(template.transform, false);
        bars._progressViewPref = template;
        var human = Executer();
        bars.InitHuman(human);
        var view = Assert.Single(bars._instances);
        _f.Host.RunFrames(1);
        Assert.False(view.gameObject.activeSelf);

        var task = new BuildTask { Command = Build(5, FieldType.Tree, 0, 0), TaskDuration = 10 };
        // Taking a task only shows the bar; the work clock starts at Arrive. Five of ten seconds
        // then give about 0.5, and the checked range leaves room for frame steps.
        human.ExecuteTask(task);
        _f.Host.RunFrames(1);
        Assert.True(view.gameObject.activeSelf);
        Assert.Same(icons._buildIcon, view._icon!.sprite);
        Assert.Equal(0f, view._progress!.fillAmount);
        human.Arrive();
        _f.Host.Advance(5f);
        Assert.InRange(view._progress.fillAmount, 0.45f, 0.55f);
        human.Finish();
        _f.Host.RunFrames(1);
        Assert.False(view.gameObject.activeSelf);
    }

    /// <summary>
    /// A start of -1 means not started. Without that case the first row would give (5 + 1) / 10 =
    /// 0.6 instead of 0; the second row is (7 - 2) / 10 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f, 5f, 0f)]
    [InlineData(2f, 10f, 7f, 0.5f)]
    [InlineData(0f, 4f, 4f, 1f)]
    public void Progress_rate_is_zero_before_the_start_then_elapsed_over_duration(float start, float duration, float now, float rate) =>
        Assert.Equal(rate, StageProgressViewManager.CalcProgressRate(start, duration, now), 3);
}
