using System.Diagnostics;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Desktop.Showcase;

/// <summary>
/// Times the game itself: the first area fully bought, with drawn characters walking and harvesting, in the open
/// window. Progress lives in memory only, so the player's saves are never touched.
/// </summary>
internal static class AreaBench
{
    /// <summary>
    /// Frames before timing: at least the settling time after a scene load, and until every character's icon has
    /// been photographed (one a frame), so the figures are the steady game.
    /// </summary>
    public const int Warmup = 240, DefaultFrames = 600;

    public static int Run(DesktopHost host, AppOptions options)
    {
        SameStart(options);
        var build = Stopwatch.StartNew();
        bool full = options.BenchKind != "area-empty";
        LoadArea(host, options.BenchCharacters, options.BenchPoints, full);
        build.Stop();
        double afterBuild = StatusMb("VmRSS");
        if (options.ScreenshotPath != null && !Screenshots(host, options.ScreenshotPath)) return 1;

        int frames = options.Frames ?? DefaultFrames;
        host.Run(new DesktopRunOptions { Frames = Warmup, Uncapped = true });
        double afterWarmup = StatusMb("VmRSS");
        for (int extra = 0; extra < 2000 && Object.FindObjectOfType<CharacterCapture>() is { } capture && (capture.IsRunning || capture.Waiting > 0); extra += 10)
            host.Run(new DesktopRunOptions { Frames = 10, Uncapped = true });
        var times = new List<double>();
        host.Profile = new();
        long allocated = GC.GetTotalAllocatedBytes();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        host.Run(new DesktopRunOptions { Frames = frames, FrameTimes = times, Uncapped = true });
        long perFrame = (GC.GetTotalAllocatedBytes() - allocated) / frames;
        var parts = host.Profile.ToArray();
        host.Profile = null;
        var ms = times.Select(t => t * 1000).Order().ToArray();
        if (ms.Length == 0) return 1;
        double median = ms[ms.Length / 2], p95 = ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.95))];
        double Med(Func<FrameParts, long> f) =>
            parts.Select(p => f(p) * 1000.0 / Stopwatch.Frequency).Order().ElementAt(parts.Length / 2);

        var w = host.World;
        Console.WriteLine($"area 0 {(full ? "fully built" : "with nothing bought")}, {options.BenchCharacters} characters of {options.BenchPoints}-point figures, " +
                          $"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, " +
                          $"{frames} frames after {Warmup}+ warm-up frames; scene built in {build.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"split (medians): update {Med(p => p.Engine):0.00} ms, world {Med(p => p.World):0.00} ms " +
                          $"(tubes {Med(p => p.Tubes):0.00}, models {Med(p => p.Models):0.00}, scans {Med(p => p.Scans):0.00}), " +
                          $"interface {Med(p => p.Interface):0.00} ms, present {Med(p => p.Present):0.00} ms");
        Console.WriteLine($"last frame: {w.DrawnLines} lines in {w.TubeDraws} tube draws, {w.TubeTriangles} tube triangles, {parts.Sum(p => p.TubeBuilds)} tube meshes built while timed, " +
                          $"{w.DrawnPrimitives} primitives ({w.RewrittenPrimitives} placed anew); " +
                          $"{perFrame / 1024} KiB allocated a frame, {GC.CollectionCount(0) - gen0} young and {GC.CollectionCount(2) - gen2} full collections; " +
                          $"peak memory {PeakMemoryMb():0} MB (managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0} MB committed)");
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"memory: resident {afterBuild:0} MB after the scene build, {afterWarmup:0} MB after warm-up, {StatusMb("VmRSS"):0} MB at the end; " +
                          $"managed {gc.HeapSizeBytes / (1024.0 * 1024.0):0} MB after the last collection, {gc.TotalCommittedBytes / (1024.0 * 1024.0):0} MB committed; " +
                          $"native allocations {NativeInUseMb()} in use");
        Console.WriteLine($"textures: {host.Textures.Describe()}");
        Console.WriteLine(FormattableString.Invariant($"frame_ms={median:0.00} p95_ms={p95:0.00} fps={1000 / median:0.0}"));
        return 0;
    }

    /// <summary>
    /// A long session on fixed content: the fully built area played as a player would see it, at 60 frames a second,
    /// for --seconds of real time (half an hour unless given); the resident memory is printed every minute (the
    /// median of its last three readings, five seconds apart), and last how much it grew after the first minute.
    /// </summary>
    /// <param name="stopRequested">True once Ctrl+C or SIGTERM asked the run to end: the session stops and prints what it has.</param>
    public static int Session(DesktopHost host, AppOptions options, Func<bool>? stopRequested = null)
    {
        SameStart(options);
        LoadArea(host, options.BenchCharacters, options.BenchPoints, full: true);
        Raylib_cs.Raylib.SetTargetFPS(60);
        double seconds = options.Seconds ?? 1800;
        var watch = Stopwatch.StartNew();
        double afterFirstMinute = -1;
        long frames = 0;
        bool Stopped() => stopRequested?.Invoke() == true;
        var readings = new List<double>();
        for (int minute = 1; watch.Elapsed.TotalSeconds < seconds && !Stopped(); minute++)
        {
            // Read every five seconds and take the median of the minute's last three: a shader compiled a moment
            // before one reading brings the driver's compiler back for a second, which is not growth.
            readings.Clear();
            while (watch.Elapsed.TotalSeconds < Math.Min(seconds, minute * 60.0) && !Stopped())
            {
                if (host.Run(new DesktopRunOptions { Frames = 60, StopRequested = stopRequested }) != 0) return 1;
                frames += 60;
                if (frames % 300 == 0) readings.Add(StatusMb("VmRSS"));
            }
            if (readings.Count == 0) readings.Add(StatusMb("VmRSS"));
            var last = readings.Skip(Math.Max(0, readings.Count - 3)).Order().ToList();
            double resident = last[last.Count / 2];
            if (minute == 1 && watch.Elapsed.TotalSeconds >= 60) afterFirstMinute = resident;
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine(FormattableString.Invariant(
                $"{watch.Elapsed.TotalMinutes:0.0} min: resident {resident:0.0} MB, managed {gc.HeapSizeBytes / (1024.0 * 1024.0):0.0} MB after the last collection, native allocations {NativeInUseMb()}, {frames} frames"));
        }
        double end = StatusMb("VmRSS");
        string growth = afterFirstMinute < 0 ? "" : FormattableString.Invariant(
            $"{afterFirstMinute:0.0} MB after the first minute, ");
        Console.WriteLine(FormattableString.Invariant(
            $"session: {watch.Elapsed.TotalMinutes:0.0} minutes, {frames} frames; resident {growth}{end:0.0} MB at the end") +
            (afterFirstMinute < 0 ? "" : FormattableString.Invariant($" ({end - afterFirstMinute:+0.0;-0.0} MB)")) +
            FormattableString.Invariant($"; peak {PeakMemoryMb():0} MB"));
        return 0;
    }

    /// <summary>The same start every run: characters stand on the same cells and wander the same way, no ad network
    /// unless asked for, and the privacy notice long answered (a player who has been this far has).</summary>
    static void SameStart(AppOptions options)
    {
        HumanCreateFlowManager.RandomSource = Seeded(7);
        Human.RandomSource = Seeded(8);
        if (options.Ads == null) SketchIsles.Services.AdNetworkSettings.Mode = SketchIsles.Services.AdNetworkMode.None;
        SketchIsles.Services.StartupSettings.ShowPrivacyNotice = false;
    }

    static Func<Random> Seeded(int seed)
    {
        var r = new Random(seed);
        return () => r;
    }

    /// <summary>
    /// Area 0 with the characters stored: every step of every island bought and the last island reached, or (not
    /// <paramref name="full"/>) nothing bought yet, on the first island.
    /// </summary>
    static void LoadArea(DesktopHost host, int characters, int points, bool full)
    {
        var prefs = new MemoryPrefs();
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY })
            prefs.SetInt(key, 1);
        Prefs.Store = prefs;
        host.Runtime.LoadSceneNow(GameScene.Name);
        var store = Object.FindObjectOfType<StagesDataModelContainer>()?.Model
                    ?? throw new InvalidOperationException("the game scene has no stage data");
        var islands = full ? store.Stages[0] : new();
        foreach (var island in islands)
            foreach (var series in island.Values)
                prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, 0), series.Count);
        // The last island's character step stays unbought, so the area is not finished and the next-area
        // sequence does not take over the screen.
        foreach (var chara in store.Characters[0].Take(islands.Count - 1))
            prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, 0), chara.Count);
        prefs.SetInt(StagesDataModel.GetIslandIndexKey(0), Math.Max(0, islands.Count - 1));

        var humans = new List<HumanData>();
        for (int i = 0; i < characters; i++) humans.Add(new HumanData(i + 1, Figure(points, i)));
        prefs.SetString(StagesDataModel.HUMAN_DATAS_KEY, new HumanDataList { HumanDatas = humans }.ToJson());
        prefs.SetString(StagesDataModel.GetStageHumanIdsKey(0), string.Join(",", humans.Select(h => h.Id)));
        host.Runtime.LoadSceneNow(GameScene.Name);
    }

    /// <summary>
    /// A stick figure scribbled by hand: head, body, arms and legs in four strokes, each a quick back-and-forth
    /// across its line with the slow wobble of a real hand, in the drawing canvas's units. The scribble keeps most
    /// points through the simplification, so the figure is as heavy as a player's dense drawing.
    /// </summary>
    internal static List<List<Vector3>> Figure(int points, int seed)
    {
        var rnd = new Random(1000 + seed);
        Vector3 P(float x, float y) => new(x, y, 0);
        var strokes = new List<Func<float, Vector3>>
        {
            t => P(MathF.Cos(t * MathF.Tau) * 0.12f, 0.75f + MathF.Sin(t * MathF.Tau) * 0.12f),
            t => P(0, 0.63f - t * 0.33f),
            t => t < 0.5f ? P(-0.2f + t * 0.4f, 0.5f + t * 0.1f) : P((t - 0.5f) * 0.4f, 0.55f - (t - 0.5f) * 0.1f),
            t => t < 0.5f ? P(-0.15f + t * 0.3f, t * 0.6f) : P((t - 0.5f) * 0.3f, 0.3f - (t - 0.5f) * 0.6f),
        };
        var lines = new List<List<Vector3>>();
        for (int s = 0; s < strokes.Count; s++)
        {
            int n = points / strokes.Count + (s < points % strokes.Count ? 1 : 0);
            var line = new List<Vector3>(n);
            var wobble = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                // A slowly drifting offset of a few thousandths: the hand's tremor, not noise on every point.
                wobble = wobble * 0.9f + new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, 0) * 0.002f;
                float t = n == 1 ? 0 : i / (float)(n - 1);
                var at = strokes[s](t);
                var along = strokes[s](Math.Min(1f, t + 1e-3f)) - strokes[s](Math.Max(0f, t - 1e-3f));
                var across = along.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(-along.Y, along.X, 0)) : Vector3.UnitX;
                float zig = (i % 3) switch { 0 => 0f, 1 => 1f, _ => -1f };
                line.Add(at + across * zig * 0.008f + wobble);
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// After two seconds of game time at a steady step, writes the view at the default, the closest and the farthest zoom
    /// (FILE.png, FILE-closest.png and FILE-farthest.png), then puts the view back. The characters stand where the
    /// seed put them, so pictures of two builds can be laid over each other.
    /// </summary>
    static bool Screenshots(DesktopHost host, string path)
    {
        var cameraManager = StageCameraManager.Singleton;
        var cam = Camera.main;
        if (cameraManager == null || cam == null) return false;
        // Two seconds at a steady step let the camera frame the island the same way in every build.
        if (host.Run(new DesktopRunOptions { Frames = 120, FixedStep = 1f / 60f, Uncapped = true }) != 0) return false;
        float timeScale = Time.timeScale;
        Time.timeScale = 0;
        string stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        float standard = cam.fieldOfView;
        foreach (var (view, file) in new[] { (standard, path), (cameraManager.viewMin, stem + "-closest.png"), (cameraManager.viewMax, stem + "-farthest.png") })
        {
            cameraManager.view = view;
            cam.fieldOfView = view;
            // A few frames so every level of detail has settled for the new view.
            if (host.Run(new DesktopRunOptions { Frames = 3, ScreenshotPath = file, Uncapped = true }) != 0) return false;
            Console.WriteLine($"wrote {file} (field of view {view:0})");
        }
        cameraManager.view = cam.fieldOfView = standard;
        Time.timeScale = timeScale;
        return true;
    }

    /// <summary>The process's largest resident size so far, from the kernel.</summary>
    internal static double PeakMemoryMb()
    {
        double hwm = StatusMb("VmHWM");
        return hwm >= 0 ? hwm : Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>A size line of /proc/self/status (VmRSS, VmHWM) in MB; −1 where there is none.</summary>
    static double StatusMb(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return double.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return -1;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    /// <summary>
    /// What the C allocator hands out now (the graphics driver's buffers and textures, Raylib's data), from glibc;
    /// "unknown" elsewhere.
    /// </summary>
    static string NativeInUseMb()
    {
        try
        {
            var m = MallInfo();
            return $"{(m.UordBlks + m.HBlkHd) / (1024.0 * 1024.0):0} MB";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }
}
