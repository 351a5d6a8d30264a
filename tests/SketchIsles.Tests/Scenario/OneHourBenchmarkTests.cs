using System.Diagnostics;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;
using Xunit.Abstractions;

namespace SketchIsles.Tests.Scenario;

/// <summary>The stage's grid as the characters see it.</summary>
sealed class StageManagerGrid(StageManager stage) : ICharacterGrid
{
    public Dictionary<FieldPositionData, int> WalkableFields => stage.WalkableFields;
    public Dictionary<FieldPositionData, List<BridgeObject>> Bridges => stage.Bridges;
    public bool TryGetFieldData(int id, out IFieldData data) => stage.FieldDatas.TryGetValue(id, out data!);
    public Vector3 GetVectorPosition(FieldPositionData position) => StageManager.GetVectorPosition(position);
    public Vector3 GetWalkableCenter() => stage.GetWalkableCenter();
    public event Action OnInitField { add { } remove { } }
}

[Trait("Category", "Benchmark")]
[RunsLong]
public sealed class OneHourBenchmarkTests(ITestOutputHelper output) : IDisposable
{
    HeadlessHost? _host;
    /// <summary>
    /// Game time per simulated frame: thirty frames a second (physics keeps its fixed 50 steps a second). BENCH_FRAME
    /// sets another step, e.g. 0.0166667 for sixty frames a second.
    /// </summary>
    static readonly float FrameStep = float.TryParse(Environment.GetEnvironmentVariable("BENCH_FRAME"), System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 1f / 30f;

    public void Dispose()
    {
        _host?.Dispose();
        Log.ConsoleEnabled = true;
    }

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
        h._animator = anim;
        h._bodyParent = body.transform;
        h.Id = id;
        // four strokes sharing the points, as a scribbled figure would
        for (int s = 0; s < 4; s++)
        {
            var line = new GameObject("stroke").AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            int n = points / 4;
            line.positionCount = n;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)n * MathF.PI * 2f;
                line.SetPosition(i, new Vector3(MathF.Cos(t * (s + 1)) * 0.5f, MathF.Sin(t) * 0.8f + s * 0.2f, 0));
            }
            line.transform.SetParent(body.transform, false);
        }
        return h;
    }

    [Fact]
    public void Thirty_characters_work_a_fully_built_area_for_an_hour_of_game_time()
    {
        Log.ConsoleEnabled = false;
        var prefs = new MemoryPrefs();
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY })
            prefs.SetInt(key, 1);
        _host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs, ScreenSize = new(720, 1280), FrameStep = FrameStep });
        GameScene.Register();
        _host.LoadScene(GameScene.Name);
        _host.RunFrames(2);

        // every step of every island of the first area bought, the last island reached
        var store = _host.Find<StagesDataModelContainer>()!.Model;
        var islands = store.Stages[0];
        foreach (var island in islands)
            foreach (var series in island.Values)
                prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, 0), series.Count);
        // every field built; the last island's character step stays unbought, so the area is not finished and
        // the next-area sequence does not take over the screen
        foreach (var chara in store.Characters[0].Take(islands.Count - 1))
            prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, 0), chara.Count);
        prefs.SetInt(StagesDataModel.GetIslandIndexKey(0), islands.Count - 1);
        RemoteConfigDataStore.Instance!.GrassGetShortCut.Value = false;
        _host.LoadScene(GameScene.Name);
        _host.RunFrames(3);

        var stage = _host.Find<StageManager>()!;
        var tasks = _host.Find<StageTaskManager>()!;
        CharacterGrid.Current = new StageManagerGrid(stage);
        var cells = stage.WalkableFields.Keys.ToList();
        Assert.NotEmpty(cells);
        var random = new Random(5);
        for (int i = 0; i < 30; i++)
        {
            var h = MakeHuman(i + 1, 2000);
            var cell = cells[random.Next(cells.Count)];
            h.SetPosition(cell, stage.WalkableFields[cell]);
            tasks.OnCreatedCharacter(h, h.Id);
        }
        int coins = TotalCoinObserver.Singleton!.Coin.Value;

        // The interface (pinned icons, bars, the lists) is measured apart from the game logic, so each figure
        // says where the time goes.
        var w = Stopwatch.StartNew();
        _host.Advance(60f);
        double oneMinuteWithInterface = w.Elapsed.TotalSeconds;
        foreach (var canvas in _host.FindAll<Engine.UI.Canvas>()) canvas.gameObject.SetActive(false);

        var watch = Stopwatch.StartNew();
        _host.Advance(3600f);
        watch.Stop();

        int earned = TotalCoinObserver.Singleton!.Coin.Value - coins;
        output.WriteLine($"fields {stage.FieldInstances.Count}, walkable cells {cells.Count}, 30 characters × 2000 points: " +
                         $"one hour of game time at {1f / FrameStep:F0} frames a second in {watch.Elapsed.TotalSeconds:F2} s real time without the interface, {earned} coins earned; " +
                         $"one minute with the interface took {oneMinuteWithInterface:F2} s");
        Assert.True(earned > 0, "the characters harvested nothing");
        // The time is reported, not asserted: a busy machine must not fail the build (the goal is under 10 s).
    }
}
