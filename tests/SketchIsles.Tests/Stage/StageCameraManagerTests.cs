/*
 * Checks three stage components against a headless host: the camera manager's panning, pinching,
 * wheel zoom and gliding, the stage state that outlives scene loads, and the area map. Each class
 * owns one host, which xUnit creates anew for every test because it builds a new class instance
 * per test, and Dispose ends it. The tests build objects, fill in their fields, run frames so the
 * components can act, feed pointer input through the host and then read the component's fields.
 * Fields must be set before the first frame, and input only shows in results once the host has
 * processed it.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Stage;

public sealed class StageCameraManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before any GameObject
    /// is made. The pointer positions in the tests are pixels on this 1080 by 1920 screen.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(1080, 1920) });
    readonly Camera _camera;
    readonly StageCameraManager _manager;

    public StageCameraManagerTests()
    {
        Log.ConsoleEnabled = false;
        var camGo = new GameObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        camGo.transform.rotation = Quat.Euler(50, 0, 0);
        _camera = camGo.GetComponent<Camera>()!;
        _camera.fieldOfView = 60;
        var go = new GameObject("StageCamera");
        _manager = go.AddComponent<StageCameraManager>();
        // Camera and offset are assigned before the frame below, because that frame places the
        // camera and records both the offset and the field of view of 60 as defaults.
        _manager._mainCamera = _camera;
        _manager._cameraOffset = new Vector3(0, 100, -80);
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_frame_places_the_camera_at_the_offset_and_keeps_the_defaults()
    {
        Assert.Equal(new Vector3(0, 100, -80), _camera.transform.position);
        Assert.Equal(60, _manager._defaultView);
        Assert.Equal(60, _manager.view);
        Assert.Equal(new Vector3(0, 100, -80), _manager._defaultCameraOffset);
    }

    [Fact]
    public void Panning_moves_the_camera_against_the_finger_and_stops_at_the_limits()
    {
        // Finger to the left: the camera goes right until the offset reaches xMax.
        var points = new List<Vector2>();
        // At i = 60 the finger is at 1000 - 900 = 100, so one drag covers 900 pixels. Four of them
        // are enough to run into the limit from an offset of 0.
        for (var i = 0; i <= 60; i++) points.Add(new Vector2(1000 - i * 15, 960));
        for (var k = 0; k < 4; k++) _host.Drag(points);
        Assert.Equal(_manager.xMax, _manager._cameraOffset.X);
        Assert.Equal(100, _manager._cameraOffset.Y);
        Assert.Equal(_manager.center + _manager._cameraOffset, _camera.transform.position);

        // The same path now runs from x = 100 to 1000. It takes more drags than before because the
        // offset starts at xMax and has to cross the whole range to xMin.
        points.Reverse();
        for (var k = 0; k < 8; k++) _host.Drag(points);
        Assert.Equal(_manager.xMin, _manager._cameraOffset.X);
    }

    [Fact]
    public void A_short_drag_moves_half_the_world_distance_at_depth_180()
    {
        var from = new Vector2(540, 960);
        var to = new Vector2(640, 960);
        // Both screen points are projected at depth 180 and the X distance between them is halved.
        // The assertion negates it because a finger going right moves the camera left, and
        // compares to three decimals to absorb float rounding.
        var expected = (_camera.ScreenToWorldPoint(new Vector3(to, 180)) - _camera.ScreenToWorldPoint(new Vector3(from, 180))).X * 0.5f;
        _host.Drag(new[] { from, to });
        Assert.Equal(-expected, _manager._cameraOffset.X, 3);
        Assert.False(_manager.onTouchOne);
    }

    [Fact]
    public void Pinching_zooms_within_the_view_limits()
    {
        // The fingers start 80 pixels apart and each moves 10 outward per frame, so after 40
        // frames they are 880 apart, at x = 100 and x = 980, still on the screen.
        _host.Press(new Vector2(500, 900), 1);
        _host.Press(new Vector2(580, 900), 2);
        // Spreading narrows the view; far enough it stops at viewMin.
        for (var i = 1; i <= 40; i++)
        {
            _host.Input.PointerMove(1, new Vector2(500 - i * 10, 900));
            _host.Input.PointerMove(2, new Vector2(580 + i * 10, 900));
            _host.RunFrames(1);
        }
        Assert.Equal(_manager.viewMin, _manager.view);
        Assert.Equal(_manager.viewMin, _camera.fieldOfView);
        // Both pointers are lifted so that the second gesture starts from new presses, not from
        // the wide gap left by the first.
        _host.Release(new Vector2(0, 0), 1);
        _host.Release(new Vector2(0, 0), 2);

        // Pinching together from far apart widens it up to viewMax.
        _manager.view = 100;
        _host.Press(new Vector2(100, 900), 1);
        _host.Press(new Vector2(1000, 900), 2);
        for (var i = 1; i <= 40; i++)
        {
            // The gap shrinks by 22 pixels a frame, from 900 to 20 (540 and 560 at i = 40), so the
            // fingers never cross and the gesture stays a pinch throughout.
            _host.Input.PointerMove(1, new Vector2(100 + i * 11, 900));
            _host.Input.PointerMove(2, new Vector2(1000 - i * 11, 900));
            _host.RunFrames(1);
        }
        Assert.Equal(_manager.viewMax, _manager.view);
        _host.Release(new Vector2(0, 0), 1);
        _host.Release(new Vector2(0, 0), 2);
    }

    [Fact]
    public void The_wheel_zooms_within_the_limits()
    {
        _host.Input.MouseMove(new Vector2(540, 960));
        _host.Wheel(new Vector2(0, 1));
        // A positive wheel step narrows the view by wheelZoomStep. The loop below turns the other
        // way often enough to be held at viewMax, read from the camera itself to show that the
        // value arrives there.
        Assert.Equal(60 - _manager.wheelZoomStep, _manager.view);
        for (var i = 0; i < 50; i++) _host.Wheel(new Vector2(0, -1));
        Assert.Equal(_manager.viewMax, _camera.fieldOfView);
    }

    [Fact]
    public void Over_the_interface_the_wheel_and_a_finger_leave_the_camera_alone()
    {
        var canvas = SketchIsles.UI.LevelUpScreens.CreateCanvas("ui", 0);
        // The panel is 400 high from the bottom left corner, and the pointer positions below stay
        // at y = 300 or less, so both the wheel and the whole drag happen over it.
        var panel = SketchIsles.UI.UIBuilder.Box("panel", canvas.transform, new Vector2(0, 0), Vector2.Zero, new Vector2(1080, 400));
        SketchIsles.UI.UIBuilder.Image(panel, Color.white);
        _host.RunFrames(1);
        _host.Input.MouseMove(new Vector2(540, 200));
        _host.Wheel(new Vector2(0, 3));
        Assert.Equal(60, _manager.view);
        _host.Drag(new[] { new Vector2(540, 200), new Vector2(700, 250), new Vector2(900, 300) });
        Assert.Equal(0, _manager._cameraOffset.X);
    }

    [Fact]
    public void SetCenter_glides_to_the_default_framing_in_three_tenths_of_a_second()
    {
        // Drag and zoom first move offset and view off their defaults; otherwise the final
        // assertions would hold even if SetCenter restored neither.
        _host.Drag(new[] { new Vector2(540, 960), new Vector2(300, 700) });
        _manager.view = 90;
        var target = new Vector3(150, 0, -20);
        _manager.SetCenter(target);
        // The centre changes at once, while the camera itself is still on its way.
        Assert.Equal(target, _manager.CurrentCenter);
        _host.Advance(0.1f);
        var midway = _camera.transform.position;
        Assert.NotEqual(target + _manager._defaultCameraOffset, midway);
        // With the 0.1 seconds above this makes 0.4, past the end of the 0.3 second glide, so the
        // end position can be compared exactly.
        _host.Advance(0.3f);
        Assert.Equal(target + _manager._defaultCameraOffset, _camera.transform.position);
        Assert.Equal(_manager._defaultCameraOffset, _manager._cameraOffset);
        Assert.Equal(60, _camera.fieldOfView);
    }
}

public sealed class StageMoveStateTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_state_survives_scene_loads_and_a_newcomer_removes_itself()
    {
        // The registered action makes a new StageMoveState on every load, so the second load below
        // brings a rival to the surviving one.
        SceneManager.RegisterScene("move-state-a", () => new GameObject("state").AddComponent<StageMoveState>());
        _host.LoadScene("move-state-a");
        _host.RunFrames(1);
        var first = StageMoveState.Singleton!;
        Assert.False(first.HasValue);
        first.SetCurrentStageIndexData(new SketchIsles.Model.StageIndexData(1, 2));

        _host.LoadScene("move-state-a");
        _host.RunFrames(2);
        Assert.Same(first, StageMoveState.Singleton);
        // The component converts to a bool here, which checks more than the reference comparison
        // above: the object must still count as existing.
        Assert.True(first);
        Assert.Single(_host.FindAll<StageMoveState>());
        Assert.Equal(2, first.CurrentStageIndexData!.Value.IslandIndex);
    }
}

public sealed class StageMapViewTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_map_offers_reached_areas_marks_the_selected_one_and_ignores_taps_on_it()
    {
        var canvas = SketchIsles.UI.LevelUpScreens.CreateCanvas("map", 0);
        var view = new GameObject("map").AddComponent<StageMapView>();
        for (var i = 0; i < 3; i++)
        {
            // Three areas stand side by side at x = 100, 300 and 500, and their order in _stages
            // is the index used by SetActive, Select and OnTapStage.
            var rt = SketchIsles.UI.UIBuilder.Box("area" + i, canvas.transform, new Vector2(0, 0), new Vector2(100 + i * 200, 300), new Vector2(150, 120));
            view._stages.Add(SketchIsles.UI.UIBuilder.Button(rt, Color.white));
        }
        var marker = SketchIsles.UI.UIBuilder.Box("marker", canvas.transform, new Vector2(0, 0), Vector2.Zero, new Vector2(40, 40));
        view._marker = SketchIsles.UI.UIBuilder.Image(marker, Color.red);
        var taps = new List<int>();
        view.OnTapStage += taps.Add;
        _host.RunFrames(1);

        view.SetActive(1);
        // The argument is the last index reached, inclusive: 1 enables areas 0 and 1 and leaves
        // area 2 disabled.
        Assert.Equal(new[] { true, true, false }, view._stages.Select(b => b.interactable));
        view.Select(1);
        var button = view._stages[1].image!.rectTransform;
        Assert.Equal(button.localPosition.Y + 120, view._marker.rectTransform.localPosition.Y, 3);
        Assert.Equal(button.localPosition.X, view._marker.rectTransform.localPosition.X, 3);

        // Index 1 is selected, so its click is swallowed and only the click on 0 reaches the
        // listener.
        view._stages[1].onClick.Invoke();
        view._stages[0].onClick.Invoke();
        Assert.Equal(new[] { 0 }, taps);
        // An index beyond the three buttons is still stored and must not throw.
        view.Select(7);
        Assert.Equal(7, view.SelectedIndex);
    }
}
