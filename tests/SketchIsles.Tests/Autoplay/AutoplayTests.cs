/*
 * Plays the game headless through AutoplayRunner and checks the progression report that comes
 * back: coins by source, characters, steps bought and the order in which islands were reached. Two
 * tests step below the runner, one feeding a ProgressionRecorder by hand and one attaching the bot
 * to a prepared scene. The constructor and Dispose bracket each test, because xUnit makes a new
 * instance per test, and they change process-wide log settings that must be put back.
 */
using System.Numerics;
using SketchIsles.Autoplay;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Tests.Areas;

namespace SketchIsles.Tests.Autoplay;

/// <summary>The automatic player over the real game scene, headless.</summary>
[RunsLong]
public sealed class AutoplayTests : IDisposable
{
    readonly List<string> _logged = new();

    public AutoplayTests()
    {
        Log.ConsoleEnabled = false;
        Log.MessageLogged += Capture;
    }

    void Capture(LogLevel level, string line)
    {
        // List is not safe for concurrent Add, so lines logged from several threads are taken one
        // at a time.
        lock (_logged) _logged.Add(line);
    }

    public void Dispose()
    {
        // The event outlives this instance; left subscribed, the handler would keep the object
        // alive and go on collecting lines from later tests.
        Log.MessageLogged -= Capture;
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void From_a_fresh_start_the_bot_draws_the_first_character_and_buys_through_the_interface()
    {
        var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 120, Seed = 3 });
        Assert.Equal(300, report.StartCoins);
        // the first by drawing it; chests and grass may pay for more within the two minutes
        Assert.True(report.Characters >= 1, report.Summary());
        Assert.True(report.SumLevel >= 3, $"only {report.SumLevel} steps bought");
        // a chest's coins may open the next island within the two minutes
        var first = report.Islands[0];
        // The first entry still holds the 300 starting coins, so it is recorded before the bot
        // spends anything.
        Assert.Equal((0, 0), (first.Area, first.Island));
        Assert.Equal(300, first.Coins);
        Assert.Contains("reached area 0 island", report.Summary());
        Assert.True(report.CoinsBySource.GetValueOrDefault(CoinSource.RevenueTaps) > 0, "no coins counted from revenue taps");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // The second run is built only from the JSON of the first: report, text, options, run. An
        // option lost on the way, or any step not driven by the seed, makes the two texts differ.
        var a = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 90, Seed = 5 });
        // played again from what the report recorded of its options
        var options = ProgressionReport.FromJson(a.ToJson()).Options!;
        // The ads value was not set above; "instant" is what the default options record.
        Assert.Equal((5, 90f, "instant"), (options.Seed, options.Seconds, options.Ads));
        Assert.Equal("--headless --autoplay --seed 5 --seconds 90 --ads instant", options.Command);
        var b = AutoplayRunner.RunHeadless(options.ToAutoplayOptions());
        Assert.Equal(a.ToJson(), b.ToJson());
    }

    [Fact]
    public void The_report_is_written_as_json_and_reads_back()
    {
        // Process id and GUID keep simultaneous runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"autoplay-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 30, ReportPath = path });
            var back = ProgressionReport.FromJson(File.ReadAllText(path));
            Assert.Equal(report.ToJson(), back.ToJson());
            // Precision 0 rounds both sides to whole seconds, so 29.6 passes and 29.4 does not.
            Assert.Equal(30f, back.GameSeconds, 0);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Coins_are_counted_by_source_and_follow_a_wallet_made_anew()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Prefs = new MemoryPrefs() });
        var recorder = new ProgressionRecorder();
        var first = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        recorder.Observe();
        first.Earn(10, CoinSource.Fields);
        first.Earn(5, CoinSource.RevenueTaps);
        first.Earn(20, CoinSource.Fields);
        // a scene reload makes a new wallet
        Object.Destroy(first.gameObject);
        // Destruction is completed by running a frame, so the old wallet is gone before the new
        // one is added.
        host.RunFrames(1);
        var second = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        Assert.Same(second, TotalCoinObserver.Singleton);
        // Observing again moves the recorder to the new wallet while the totals carry on: fields
        // 10 + 20 = 30, taps 5 + 3 = 8, chest 7.
        recorder.Observe();
        second.Earn(7, "chest");
        second.Earn(3, CoinSource.RevenueTaps);
        // Earnings on the destroyed wallet must not count, or fields would show 1030.
        first.Earn(1000, CoinSource.Fields);
        Assert.Equal(new Dictionary<string, long> { [CoinSource.Fields] = 30, [CoinSource.RevenueTaps] = 8, ["chest"] = 7 }, recorder.Report.CoinsBySource);
    }

    [Fact]
    public void On_a_finished_area_the_bot_picks_the_first_character_and_rides_to_the_next_area()
    {
        // Order matters: progress and characters are stored first, PrepareRun comes before the
        // scene loads, and the bot attaches to the loaded scene.
        using var f = new AreasSceneFixture();
        f.FinishArea(0);
        f.Characters(0, 31, 32, 33);
        AutoplayRunner.PrepareRun(new AutoplayOptions());
        f.Load();
        var bot = AutoplayBot.Attach(new AutoplayOptions());
        Assert.True(f.RunUntil(() => bot.Recorder.Reached(1), 20f), "the bot did not reach the next area");
        // Of 31, 32 and 33 the first is taken, and it is stored under the new area's index.
        Assert.Equal([31], StagesDataModel.GetStageHumanIds(1));
        var island = bot.Recorder.Report.Islands.Last();
        Assert.Equal((1, 0), (island.Area, island.Island));
    }

    /// <summary>A long run (minutes of real time): a whole area of the shipped content played by coins alone.</summary>
    [Fact]
    public void From_a_fresh_data_directory_the_bot_reaches_the_second_area_and_reports_every_island()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"autoplay-e2e-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its directory.
            using var prefs = new SqlitePrefs(dir);
            var report = AutoplayRunner.RunHeadless(new AutoplayOptions { Seconds = 8 * 3600, StopAtArea = 1 }, prefs);
            var islands = GameScene.Content().Variants[0].Areas[0].Islands.Count;
            // Every island of area 0 plus the first of area 1: three islands would give (0,0),
            // (0,1), (0,2), (1,0).
            Assert.True(report.Islands.Count == islands + 1, report.Summary());
            Assert.Equal(Enumerable.Range(0, islands).Select(i => (0, i)).Append((1, 0)), report.Islands.Select(i => (i.Area, i.Island)));
            Assert.True(report.Characters >= islands + 1, report.Summary());
            Assert.Equal((1, 0), (report.Islands[^1].Area, report.Islands[^1].Island));
            for (int i = 1; i < report.Islands.Count; i++)
            {
                // Time must strictly rise between islands, while levels and characters may stand
                // still but never drop.
                Assert.True(report.Islands[i].GameSeconds > report.Islands[i - 1].GameSeconds);
                Assert.True(report.Islands[i].SumLevel >= report.Islands[i - 1].SumLevel);
                Assert.True(report.Islands[i].Characters >= report.Islands[i - 1].Characters);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
