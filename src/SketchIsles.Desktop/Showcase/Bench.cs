/*
 * Times two scenes and prints how long their frames take: an empty one, which shows what the host
 * costs by itself, and a crowded one of models, polylines and interface elements.
 * BenchScenes.Register ties each name to its builder and has to run before Bench.Run, which loads
 * both scenes by name. Run hands each name to Time, which loads the scene, runs warm-up and
 * measured frames in one go and keeps the measured ones for its medians. The counts in BenchScenes
 * both size the crowded scene and appear in the printed report.
 */
using System.Numerics;
using SketchIsles.Desktop.Backend;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Desktop.Showcase;

/// <summary>Scenes for timing frames: nothing at all, and the showcase grown to a crowded island.</summary>
public static class BenchScenes
{
    public const string Empty = "bench-empty";
    public const string Full = "bench-full";
    /// <summary>
    /// Keep InterfaceElements a multiple of three: the cells are counted by a division that drops
    /// any remainder, while the report prints this number as it stands.
    /// </summary>
    public const int Models = 1000, Lines = 30, LinePoints = 2000, InterfaceElements = 300;

    public static void Register()
    {
        SceneManager.RegisterScene(Empty, () => { });
        SceneManager.RegisterScene(Full, BuildFull);
    }

    private static void BuildFull()
    {
        var world = ShowcaseScene.BuildWorld(spin: true);
        var cam = Camera.main!;
        cam.transform.position = new Vector3(0, 330, -300);
        cam.transform.LookAt(new Vector3(0, 0, 120));
        // One seeded generator feeds both the trees and the headings, so the scene repeats from
        // run to run only while the order of these calls stays the same.
        var rnd = new Random(11);
        // Models on a tall grid over and around the island, all of them in the portrait view; a third are houses.
        const int columns = 20;
        for (int i = 0; i < Models; i++)
        {
            var go = i % 3 == 0 ? Art.House(Color.FromHex("#F2EEE4"), Color.FromHex("#D9644A")) : Art.Tree(rnd);
            // Columns are centred on x = 0, from -114 to 114, and the 50 rows run from z = -60 to
            // 528. Model 45 is in column 5 of row 2, at (-54, 0, -36).
            go.transform.position = new Vector3((i % columns - (columns - 1) / 2f) * 12, 0, (i / columns) * 12 - 60);
            go.transform.rotation = Quat.Euler(0, rnd.Next(360), 0);
        }
        ShowcaseScene.BuildPolylines(Lines, LinePoints, world.Island, spacing: 48);
        BenchInterface.Build();
    }
}

/// <summary>Three hundred interface elements built with the kit: a hundred rounded cells, each with an icon and an outlined number.</summary>
internal static class BenchInterface
{
    public static void Build()
    {
        var go = new GameObject("Bench Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var root = (RectTransform)go.transform;
        int cells = BenchScenes.InterfaceElements / 3;
        for (int i = 0; i < cells; i++)
        {
            // Ten cells to a row, 107 apart across and 66 down, which leaves gaps of 7 and 8. Cell
            // 37 is in column 7 of row 3, at (757, -206).
            var cell = UIBuilder.Box($"Cell {i}", root, new Vector2(0, 1), new Vector2(8 + i % 10 * 107, -8 - i / 10 * 66), new Vector2(100, 58));
            cell.pivot = new Vector2(0, 1);
            UIBuilder.Image(cell, UIColors.Shade, 14);
            UIBuilder.Label(UIBuilder.Fill("Icon", cell, 8), Icons.Coins, 30, UIColors.Coin, TextAnchor.MiddleLeft);
            UIBuilder.Label(UIBuilder.Fill("Amount", cell, 8), $"{i * 37 % 1000}", 30, Color.white, TextAnchor.MiddleRight, outline: Color.black);
        }
    }
}

/// <summary>Times empty frames and full frames in the open window and prints the figures.</summary>
internal static class Bench
{
    public const int Warmup = 60, Measured = 600;

    public static int Run(DesktopHost host)
    {
        var empty = Time(host, BenchScenes.Empty);
        var full = Time(host, BenchScenes.Full);
        Console.WriteLine($"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, {Measured} frames each after {Warmup} warm-up frames");
        Console.WriteLine($"empty frame: median {empty.median:0.00} ms, p95 {empty.p95:0.00} ms");
        Console.WriteLine($"showcase with {BenchScenes.Models} models, {BenchScenes.Lines} polylines of {BenchScenes.LinePoints} points, " +
                          $"{BenchScenes.InterfaceElements} interface elements: median {full.median:0.00} ms, p95 {full.p95:0.00} ms " +
                          $"({1000 / full.median:0} fps at the median)");
        return 0;
    }

    private static (double median, double p95) Time(DesktopHost host, string scene)
    {
        // Loading comes before the counters are read, so building the scene is not charged to its
        // frames.
        host.Runtime.LoadSceneNow(scene);
        var times = new List<double>();
        host.Profile = new();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes();
        host.Run(new DesktopRunOptions { Frames = Warmup + Measured, FrameTimes = times, Uncapped = true });
        // Seconds become sorted milliseconds; with 600 measured frames the median is entry 300 and
        // the 95th percentile entry 570.
        var ms = times.Skip(Warmup).Select(t => t * 1000).Order().ToArray();
        var parts = host.Profile.Skip(Warmup).ToArray();
        double Med(Func<FrameParts, long> f) =>
            parts.Select(p => f(p) * 1000.0 / System.Diagnostics.Stopwatch.Frequency).Order().ElementAt(parts.Length / 2);
        // Unlike the medians, the allocation and collection figures cover the warm-up frames too,
        // hence the division by all 660.
        Console.WriteLine($"  {scene}: engine {Med(p => p.Engine):0.00} ms, world {Med(p => p.World):0.00} ms, " +
                          $"interface {Med(p => p.Interface):0.00} ms, present {Med(p => p.Present):0.00} ms (medians); " +
                          $"{(GC.GetTotalAllocatedBytes() - allocated) / (Warmup + Measured) / 1024} KiB allocated a frame, " +
                          $"{GC.CollectionCount(0) - gen0} young and {GC.CollectionCount(2) - gen2} full collections; " +
                          $"last frame drew {host.World.DrawnPrimitives} primitives ({host.World.RewrittenPrimitives} placed anew) and {host.World.DrawnLines} lines");
        host.Profile = null;
        return (ms[ms.Length / 2], ms[(int)(ms.Length * 0.95)]);
    }
}
