/*
 * Main builds one populated game scene and measures it in a series of states, from closed sheet
 * through changing texts to no interface, each state building on the one before. Measure runs
 * frames and reports three figures: the whole frame, the layout pass and the collection of the
 * draw list. The layout figure comes from two frame systems, LayoutProbeStart and LayoutProbe,
 * which BuildFullArea registers on either side of the interface system; the first leaves its
 * readings in static fields for the second. The order of registration is therefore part of the
 * measurement.
 */
using System.Diagnostics;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;

namespace SketchIsles.UiBench;

/// <summary>
/// Times the interface's per-frame work in the game scene of a fully bought first area: the layout pass the interface
/// system runs after LateUpdate, and the draw list the backend asks for.
/// Run with: dotnet run -c Release --project bench/SketchIsles.UiBench [-- --frames N --characters N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 1500, warmup = 300, characters = 30;
        for (var i = 0; i < args.Length; i++)
        {
            int Next() => int.Parse(args[++i]);
            switch (args[i])
            {
                case "--frames": frames = Next(); break;
                case "--characters": characters = Next(); break;
                // Accepted here only so that the parser lets it through; Main looks these switches
                // up in args later.
                case "--debug": break;
                case "--dump": break;
                case "--percanvas": break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --frames N --characters N");
                    return 2;
            }
        }
        Log.ConsoleEnabled = args.Contains("--debug");
        using var host = BuildFullArea(characters);
        var items = new List<UIDrawItem>();
        // Prints exceptions as they are thrown, including those that are caught further up.
        if (args.Contains("--debug")) AppDomain.CurrentDomain.FirstChanceException += (_, e) => Console.WriteLine("exception: " + e.Exception.GetType().Name + " " + e.Exception.Message);

        Console.WriteLine($"game scene, fully bought first area, {characters} characters, 720x1280, {frames} frames:");
        Measure(host, items, "level-up sheet closed", frames, warmup);
        OpenSheet(host);
        Measure(host, items, "level-up sheet open  ", frames, warmup);
        // Coins arriving every frame: the list's prices, buttons and the counters change their texts.
        var wallet = TotalCoinObserver.Singleton!;
        Measure(host, items, "sheet open, coins +1 ", frames, warmup, i => wallet.Coin.Value += 1);
        // One row's label changing every frame (a price ticking): the list's canvas needs layout each frame.
        var rowText = host.FindAll<Canvas>().First(c => c.name == "Panels").GetComponentsInChildren<Text>()[^1];
        Measure(host, items, "sheet open, row text ", frames, warmup, i => rowText.text = "Lv " + (i % 100));
        // A label inside nested layout groups (the most of them): its group and those around it are laid out again.
        var grouped = host.FindAll<Canvas>().First(c => c.name == "Panels").GetComponentsInChildren<Text>()
            .MaxBy(t => GroupsAbove(t.transform))!;
        Measure(host, items, $"sheet open, text in {GroupsAbove(grouped.transform)} groups", frames, warmup, i => grouped.text = "Lv " + (i % 100));
        if (args.Contains("--percanvas"))
        {
            var t1 = Stopwatch.GetTimestamp();
            // Repeated because a single call is too short to time well; the total is divided by
            // the same count.
            for (var k = 0; k < 10000; k++) UISystem.current.Refresh();
            Console.WriteLine($"refresh: {Stopwatch.GetElapsedTime(t1).TotalMicroseconds / 10000:0.000} us");
            var rt = UISystem.current.canvases[0].rectTransform;
            t1 = Stopwatch.GetTimestamp();
            for (var k = 0; k < 10000; k++) _ = rt.rect;
            Console.WriteLine($"rect: {Stopwatch.GetElapsedTime(t1).TotalMicroseconds / 10000:0.000} us");
            t1 = Stopwatch.GetTimestamp();
            for (var k = 0; k < 10000; k++) _ = rt.gameObject.GetComponent<Canvas>();
            Console.WriteLine($"getcomponent: {Stopwatch.GetElapsedTime(t1).TotalMicroseconds / 10000:0.000} us");
        }
        if (args.Contains("--percanvas"))
            foreach (var c in UISystem.current.canvases)
            {
                var t0 = Stopwatch.GetTimestamp();
                // Clearing inside the loop keeps the list at one pass's items, so the count
                // printed below belongs to a single collection.
                for (var k = 0; k < 200; k++) { items.Clear(); c.CollectDrawItems(items); }
                Console.WriteLine($"canvas {c.name}: {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 200:0.0} us, {items.Count} items");
            }
        if (args.Contains("--dump"))
        {
            host.RunFrames(1);
            items.Clear();
            UISystem.current.CollectDrawItems(items);
            foreach (var it in items) Console.WriteLine($"item {it.kind} {it.graphic.name} {it.rect} clip={it.hasClip}:{it.clipRect} a={it.color.a:0.00} {it.text}");
        }
        // Switches off the interface to get a baseline for the rest of the frame. Nothing turns it
        // back on, so measurements that need canvases belong above this line.
        foreach (var canvas in host.FindAll<Canvas>()) canvas.gameObject.SetActive(false);
        Measure(host, items, "no interface at all  ", frames, warmup);
        if (args.Length > 0 && args[^1] == "--debug")
        {
            foreach (var c in Object.FindObjectsOfType<Canvas>(true)) Console.WriteLine($"all: {c.name} {c.isActiveAndEnabled} {c.gameObject.activeInHierarchy} {c.enabled} {UISystem.current.canvases.Contains(c)}");
            foreach (var c in UISystem.current.canvases) Console.WriteLine($"{c.name} {c.isActiveAndEnabled} {c.transform.childCount} {c.GetComponentsInChildren<Graphic>(true).Length} {c.GetComponentsInChildren<Graphic>().Length}");
        }
        return 0;
    }

    /// <summary>
    /// The optional action receives the frame index, which starts again at 0 after the warm-up, and
    /// changes the scene before each frame.
    /// </summary>
    static void Measure(HeadlessHost host, List<UIDrawItem> items, string label, int frames, int warmup, Action<int>? eachFrame = null)
    {
        // Returns the probe that BuildFullArea registered, whose properties hold the readings of
        // the latest frame.
        var probe = Runtime.Current.Service<LayoutProbe>();
        // Warm up by time as well as by count: the JIT recompiles hot code only after a quiet spell, and a fast frame
        // loop would otherwise be timed on its first, slow code.
        var warm = Stopwatch.StartNew();
        // Goes on until both limits are met, at least the given number of frames and at least two
        // seconds. It repeats the same work as the timed loop, draw list included, so that all of
        // it is warm.
        for (var i = 0; i < warmup || warm.Elapsed.TotalSeconds < 2; i++) { eachFrame?.Invoke(i); host.RunFrames(1); items.Clear(); UISystem.current.CollectDrawItems(items); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var frame = new double[frames];
        var layout = new double[frames];
        var draw = new double[frames];
        long layoutAlloc = 0, drawAlloc = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // Called before the clock starts, so the cost of the change itself is left out and
            // just the work it causes in the frame is counted.
            eachFrame?.Invoke(i);
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            frame[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // Must be read straight after the frame, because the next one overwrites it.
            layout[i] = probe.LastMicroseconds;
            layoutAlloc += probe.LastAllocated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            // The list is reused, so once it has grown its own storage no longer adds to the
            // allocation figure.
            items.Clear();
            UISystem.current.CollectDrawItems(items);
            sw.Stop();
            drawAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            draw[i] = sw.Elapsed.TotalMicroseconds;
        }
        Console.WriteLine($"  {label}  whole frame     {Summary(frame)}");
        Console.WriteLine($"  {label}  layout pass     {Summary(layout)}   alloc {layoutAlloc / frames} B/frame");
        // The item count is that of the last frame, while the allocation is a whole-number average
        // over all of them.
        Console.WriteLine($"  {label}  draw list       {Summary(draw)}   alloc {drawAlloc / frames} B/frame, {items.Count} items");
    }

    /// <summary>
    /// Counts the ancestors with an active layout group, at most one per object. The search starts
    /// at the parent, so a group on the object itself does not count.
    /// </summary>
    static int GroupsAbove(Transform t)
    {
        var n = 0;
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ILayoutGroup>() is Behaviour b && b.isActiveAndEnabled) n++;
        return n;
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples stay in frame order. The percentile is the nearest
    /// rank: with 1500 samples the median is index 749.
    /// </summary>
    static string Summary(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        double Pct(double p) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(p * s.Length) - 1)];
        return $"median {Pct(0.5) / 1000:0.000} ms  p95 {Pct(0.95) / 1000:0.000} ms";
    }

    static void OpenSheet(HeadlessHost host)
    {
        var levelUp = host.Find<LevelUpManager>()!;
        // Climbs from the tabs to the object directly below a canvas, which is the root of the
        // whole sheet. Activating just the tabs would leave them hidden under an inactive parent.
        var t = levelUp._tabsControl!.transform;
        while (t.parent != null && t.parent.gameObject.GetComponent<Canvas>() == null) t = t.parent;
        t.gameObject.SetActive(true);
        levelUp.ShowLatestTab();
        // Gives the newly shown sheet time to be laid out before it is measured.
        host.RunFrames(2);
    }

    /// <summary>The game scene after every step of every island of the first area was bought (as the hour-long run builds it).</summary>
    static HeadlessHost BuildFullArea(int characterCount)
    {
        // The scene is loaded twice. The first load yields the model, whose series lengths are
        // needed to write the saved levels; the second starts from those levels and so comes up
        // fully built.
        StagesDataModel.CurrentStageSource = new RunCurrentStageIndex();
        var prefs = new MemoryPrefs();
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY })
            prefs.SetInt(key, 1);
        var host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs, ScreenSize = new(720, 1280) });
        // The probes sit either side of the interface system, so that they bracket its layout pass after LateUpdate.
        Runtime.Current.Service<LayoutProbeStart>();
        _ = UISystem.current;
        Runtime.Current.Service<LayoutProbe>();
        GameScene.Register();
        host.LoadScene(GameScene.Name);
        host.RunFrames(2);

        var store = host.Find<StagesDataModelContainer>()!.Model;
        var islands = store.Stages[0];
        // One step short of the end, so that the area is not cleared and the next-area sequence does not hide the bars.
        foreach (var island in islands)
            foreach (var series in island.Values)
                prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, 0), series.Count);
        var lastSeries = islands[^1].Values.Last();
        // Overwrites the full level that the loop above has just written for this series, so it
        // has to come after the loop.
        prefs.SetInt(StagesDataModel.GetSeriesLevelKey(lastSeries, 0), lastSeries.Count - 1);
        foreach (var chara in store.Characters[0])
            prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, 0), chara.Count);
        // The index counts from zero, so the last one opens all the islands.
        prefs.SetInt(StagesDataModel.GetIslandIndexKey(0), islands.Count - 1);
        RemoteConfigDataStore.Instance!.GrassGetShortCut.Value = false;
        StagesDataModel.CurrentStageSource = new RunCurrentStageIndex();
        host.LoadScene(GameScene.Name);
        host.RunFrames(3);

        var stage = host.Find<StageManager>()!;
        var tasks = host.Find<StageTaskManager>()!;
        CharacterGrid.Current = new Grid(stage);
        var cells = stage.WalkableFields.Keys.ToList();
        // A fixed seed picks the same cells in each run, which keeps results comparable.
        var random = new Random(5);
        // Stops at once when there is no walkable cell. Cells are drawn with repetition, so
        // several characters may stand on one.
        for (var i = 0; i < characterCount && cells.Count > 0; i++)
        {
            var h = MakeHuman(i + 1, 400);
            var cell = cells[random.Next(cells.Count)];
            h.SetPosition(cell, stage.WalkableFields[cell]);
            tasks.OnCreatedCharacter(h, h.Id);
        }
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Builds a character by hand: the root carries the components, a pose object hangs below it,
    /// and the body below that holds the drawn strokes.
    /// </summary>
    static Human MakeHuman(int id, int points)
    {
        var go = new GameObject("human " + id);
        var pose = new GameObject("pose");
        pose.transform.SetParent(go.transform, false);
        var body = new GameObject("body");
        body.transform.SetParent(pose.transform, false);
        var anim = go.AddComponent<HumanAnimator>();
        anim._pose = pose.transform;
        var h = go.AddComponent<Human>();
        // The component references are set in code because no prefab supplies them here.
        h._animator = anim;
        h._bodyParent = body.transform;
        h.Id = id;
        for (var s = 0; s < 4; s++)
        {
            var line = new GameObject("stroke").AddComponent<LineRenderer>();
            // Keeps the points relative to the body, so the strokes move with the character.
            line.useWorldSpace = false;
            // Shares the points among the four strokes, 100 each for 400; whole-number division
            // drops any remainder.
            var n = points / 4;
            line.positionCount = n;
            for (var i = 0; i < n; i++)
            {
                // Spreads the points over one full turn without repeating the first: with 100
                // points the last sits at 0.99 of a turn. The stroke number then multiplies the
                // horizontal frequency and lifts the curve by 0.2, so the four shapes differ.
                var t = i / (float)n * MathF.PI * 2f;
                line.SetPosition(i, new Vector3(MathF.Cos(t * (s + 1)) * 0.5f, MathF.Sin(t) * 0.8f + s * 0.2f, 0));
            }
            line.transform.SetParent(body.transform, false);
        }
        return h;
    }

    /// <summary>
    /// Forwards each request to the stage manager, so callers see its current fields and bridges
    /// and not a snapshot.
    /// </summary>
    sealed class Grid(StageManager stage) : ICharacterGrid
    {
        public Dictionary<FieldPositionData, int> WalkableFields => stage.WalkableFields;
        public Dictionary<FieldPositionData, List<BridgeObject>> Bridges => stage.Bridges;
        public bool TryGetFieldData(int id, out IFieldData data) => stage.FieldDatas.TryGetValue(id, out data!);
        public Vector3 GetVectorPosition(FieldPositionData position) => StageManager.GetVectorPosition(position);
        public Vector3 GetWalkableCenter() => stage.GetWalkableCenter();
        /// <summary>
        /// Empty accessors discard subscribers, since this grid never raises the event.
        /// </summary>
        public event Action OnInitField { add { } remove { } }
    }
}

/// <summary>Notes the time and allocation at the start of the layout pass.</summary>
public sealed class LayoutProbeStart : IFrameSystem
{
    /// <summary>
    /// Static so that LayoutProbe can read them without holding a reference; they are valid from
    /// this phase until the next frame overwrites them.
    /// </summary>
    internal static long Start, StartAllocated;

    public void OnFramePhase(FramePhase phase)
    {
        // Called for other phases too; reacting to them would move the starting point away from
        // the layout pass.
        if (phase != FramePhase.AfterLateUpdate) return;
        StartAllocated = GC.GetAllocatedBytesForCurrentThread();
        // Taken last, so that reading the allocation counter falls outside the measured time.
        Start = Stopwatch.GetTimestamp();
    }
}

/// <summary>Reads the time and allocation of the layout pass that ran since <see cref="LayoutProbeStart"/>.</summary>
public sealed class LayoutProbe : IFrameSystem
{
    public double LastMicroseconds { get; private set; }
    public long LastAllocated { get; private set; }

    public void OnFramePhase(FramePhase phase)
    {
        if (phase != FramePhase.AfterLateUpdate) return;
        // The clock is read before the allocation counter, mirroring the start probe, so that
        // neither counter reading is part of the time.
        LastMicroseconds = Stopwatch.GetElapsedTime(LayoutProbeStart.Start).TotalMicroseconds;
        // Covers only the thread that runs the frame; memory allocated by other threads is not
        // included.
        LastAllocated = GC.GetAllocatedBytesForCurrentThread() - LayoutProbeStart.StartAllocated;
    }
}
