using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Stage;

/// <summary>The island camera frames a whole island of the shipped content in a portrait window, and no farther than it must.</summary>
public sealed class CameraFramingTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(720, 1280) });

    public CameraFramingTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    public static IEnumerable<object[]> Islands()
    {
        var content = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var variant = content.Variants[0];
        for (var a = 0; a < variant.Areas.Count; a++)
            for (var i = 0; i < variant.Areas[a].Islands.Count; i++)
                yield return new object[] { a, i };
    }

    static List<FieldPositionData> Cells(int area, int island)
    {
        var content = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var model = content.Variants[0].CreateModel();
        model.Generator.ApplyPosition(model.Stages[area].Islands, area);
        return StageManager.IslandCells(model.Stages[area].Islands[island]);
    }

    (Camera cam, StageCameraManager manager) Framed(List<FieldPositionData> cells)
    {
        var cam = new GameObject("cam", typeof(Camera)) { tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        cam.fieldOfView = WorldScenePart.CameraFieldOfView;
        cam.transform.rotation = Quat.Euler(WorldScenePart.CameraPitch, 0, 0);
        var manager = new GameObject("StageCameraManager").AddComponent<StageCameraManager>();
        manager._mainCamera = cam;
        manager._cameraOffset = WorldScenePart.CameraOffset;
        _host.RunFrames(1);
        manager.FrameIsland(StageManager.GetCenter(cells), StageManager.FramingPoints(cells));
        _host.Advance(1f);
        return (cam, manager);
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Every_cell_of_an_island_is_in_view_clear_of_the_bars(int area, int island)
    {
        var cells = Cells(area, island);
        Assert.NotEmpty(cells);
        var (cam, _) = Framed(cells);

        foreach (var cell in cells)
        {
            var p = StageManager.GetVectorPosition(cell);
            foreach (var corner in new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5) })
            {
                var vp = cam.WorldToViewportPoint(p + corner);
                // Clear of the coin bar at the top and of the banner and build button at the bottom.
                Assert.InRange(vp.X, 0.02f, 0.98f);
                Assert.InRange(vp.Y, 0.26f, 0.9f);
            }
        }
    }

    [Fact]
    public void The_first_island_is_framed_close_and_a_resize_refits_it()
    {
        var cells = Cells(0, 0);
        var (cam, manager) = Framed(cells);
        var center = StageManager.GetCenter(cells);
        // The scene's offset is 150 units away; the small first island needs the camera much nearer.
        var near = Vector3.Distance(cam.transform.position, center);
        Assert.True(near < 110, $"camera {near} units from the first island");

        // A wide window shows more across, so the camera may come nearer still; every corner stays in view.
        _host.ScreenSize = new Vector2(1280, 720);
        _host.Advance(1f);
        foreach (var p in StageManager.FramingPoints(cells))
        {
            var vp = cam.WorldToViewportPoint(p);
            Assert.InRange(vp.X, 0f, 1f);
            Assert.InRange(vp.Y, 0.26f, 0.9f);
        }
        Assert.Equal(manager.center + manager._defaultCameraOffset, cam.transform.position);

        // A banner along the bottom takes its strip from the safe area: the island moves up clear of it.
        _host.ScreenSize = new Vector2(720, 1280);
        _host.Runtime.SafeAreaInsets = new Vector4(0, 100, 0, 0);
        _host.Advance(1f);
        var lowest = StageManager.FramingPoints(cells).Min(p => cam.WorldToViewportPoint(p).Y);
        Assert.True(lowest >= (100 + 0.27f * 1180) / 1280 - 0.001f, $"lowest point at {lowest}");
    }
}
