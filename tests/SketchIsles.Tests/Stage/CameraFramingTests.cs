using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Stage;

/// <summary>The scene's default camera shows a whole island of the shipped content in a portrait window.</summary>
public sealed class CameraFramingTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(720, 1280) });

    public void Dispose() => _host.Dispose();

    public static IEnumerable<object[]> Islands()
    {
        var content = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var variant = content.Variants[0];
        for (var a = 0; a < variant.Areas.Count; a++)
            for (var i = 0; i < variant.Areas[a].Islands.Count; i++)
                yield return new object[] { a, i };
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Every_cell_of_an_island_is_in_view_clear_of_the_bars(int area, int island)
    {
        var content = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var variant = content.Variants[0];
        var model = variant.CreateModel();
        model.Generator.ApplyPosition(model.Stages[area].Islands, area);
        var cells = new List<FieldPositionData>();
        foreach (var s in model.Stages[area].Islands[island].Values.OfType<LevelUpSeries>())
        {
            foreach (var c in s.DefaultCommands.OfType<FieldBuildCommand>()) cells.Add(c.Position);
            foreach (var c in s.CommandsForSale.Select(x => x.Command).OfType<FieldBuildCommand>()) cells.Add(c.Position);
        }
        Assert.NotEmpty(cells);
        var center = StageManager.GetCenter(cells);

        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.fieldOfView = GameScene.CameraFieldOfView;
        cam.transform.rotation = Quat.Euler(GameScene.CameraPitch, 0, 0);
        cam.transform.position = center + GameScene.CameraOffset;

        foreach (var cell in cells)
        {
            var p = StageManager.GetVectorPosition(cell);
            foreach (var corner in new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5) })
            {
                var vp = cam.WorldToViewportPoint(p + corner);
                // Clear of the coin bar at the top and the build button at the bottom.
                Assert.InRange(vp.X, 0.02f, 0.98f);
                Assert.InRange(vp.Y, 0.16f, 0.88f);
            }
        }
    }
}
