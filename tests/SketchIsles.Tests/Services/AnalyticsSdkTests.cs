/*
 * Covers the path from an analytics call to a JSON line on disk, and the component that reports to
 * the attribution service. The first class controls the clock and checks line format, escaping,
 * rotation and the case without a data directory. The second runs the component in a headless host
 * and reads back its connections, impressions and custom events. Both depend on static state, such
 * as the current sink, the API key and the console switch, so tests put back what they change.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

public sealed class AnalyticsSdkTests : IDisposable
{
    private DateTime _now = new(2026, 5, 4, 3, 2, 1, 500, DateTimeKind.Utc);
    private readonly AnalyticsFile _file;

    /// <summary>
    /// The lambda reads the field at each call, so moving _now during a test changes the time of
    /// later events only.
    /// </summary>
    public AnalyticsSdkTests() => _file = new AnalyticsFile(() => _now);

    public void Dispose() => _file.Dispose();

    [Fact]
    public void Every_sdk_call_is_one_json_line_with_time_sdk_and_event()
    {
        AnalyticsSdk.Progression.Initialize();
        AnalyticsSdk.Progression.AddProgressionEvent(ProgressionStatus.Start, "Area_001", "Island_003");
        AnalyticsSdk.Progression.AddProgressionEvent(ProgressionStatus.Complete, "a", "b", "c");
        AnalyticsSdk.Progression.AddDesignEvent("Area_000:Island_000:Build_Grass003");
        // Separates the stamps: the first line keeps second 01, while the last one must carry 02.
        _now = _now.AddSeconds(1);
        AnalyticsSdk.Events.LogEvent("our_app_link");
        AnalyticsSdk.Events.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "AppLovin"), new AnalyticsParameter("value", 0.25));

        // Raw text is checked first, to pin the exact JSON and number format; the readable form
        // from Lines then covers the order and parameters of the whole sequence.
        var lines = File.ReadAllLines(_file.Sink.Path);
        Assert.StartsWith("""{"t":"2026-05-04T03:02:01.500Z","sdk":"progression","event":"initialize"}""", lines[0]);
        Assert.Equal("""{"t":"2026-05-04T03:02:02.500Z","sdk":"events","event":"ad_impression","params":{"ad_platform":"AppLovin","value":0.25}}""", lines[^1]);
        Assert.Equal(
        [
            "progression initialize",
            "progression progression status=Start progression01=Area_001 progression02=Island_003",
            "progression progression status=Complete progression01=a progression02=b progression03=c",
            "progression design id=Area_000:Island_000:Build_Grass003",
            "events our_app_link",
            "events ad_impression ad_platform=AppLovin value=0.25",
        ], _file.Lines());
    }

    [Fact]
    public void Texts_are_escaped_and_a_sink_that_cannot_write_drops_events_without_throwing()
    {
        AnalyticsSdk.Events.LogEvent("quote\"and\nnewline");
        // One entry comes back although the text contains a line break; written unescaped, it
        // would have split the record over two lines of the file.
        Assert.Equal(["events quote\"and\nnewline"], _file.Lines());

        using var dir = new TempDir();
        var blocked = new JsonLinesAnalyticsSink(Path.Combine(dir.File("a-file"), "analytics.jsonl"));
        // Puts a plain file where the sink's path needs a directory, so the write has to fail.
        File.WriteAllText(dir.File("a-file"), "not a directory");
        Log.ConsoleEnabled = false;
        try
        {
            // There is no assertion because an exception escaping from this call fails the test by
            // itself.
            new JsonLinesEventAnalytics(blocked).LogEvent("lost");
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void The_file_is_rotated_like_the_log_and_the_oldest_dropped()
    {
        using var dir = new TempDir();
        var sink = new JsonLinesAnalyticsSink(dir.File(JsonLinesAnalyticsSink.FileName)) { MaxFileBytes = 400, KeptFiles = 2 };
        // Forty lines of roughly 60 bytes are about 2400 bytes, while the current file and two
        // kept ones hold at most 1200, so rotation has to drop some.
        for (int i = 0; i < 40; i++)
            sink.Write("events", $"e{i:00}", []);

        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(["analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(dir.File(f!)).Length, 1, 400));
        // newest last, nothing lost between the kept files
        var kept = new[] { "analytics.2.jsonl", "analytics.1.jsonl", "analytics.jsonl" }.SelectMany(f => File.ReadAllLines(dir.File(f))).ToArray();
        Assert.EndsWith("\"event\":\"e39\"}", kept[^1]);
        // Each line ends in two digits, a quote and a brace, so for e39"} the range ^4..^2 gives
        // 39. The two-digit format of the event names keeps this valid.
        var numbers = kept.Select(l => int.Parse(l[^4..^2])).ToArray();
        // Consecutive numbers from the first kept one onwards show that rotation loses or repeats
        // no event at a file boundary.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0, "the oldest file should have been dropped");
    }

    [Fact]
    public void Without_a_data_directory_nothing_is_written()
    {
        // Drops the sink the constructor installed; otherwise the missing directory would have no
        // influence on the sink read below.
        AnalyticsSdk.Reset();
        ServiceSettings.DataDirectory = null;
        Assert.IsType<NullAnalyticsSink>(AnalyticsSdk.Sink);
    }
}

public sealed class AttributionManagerTests : IDisposable
{
    // the host first: the analytics file is given to its run
    private readonly HeadlessHost _host = new();
    private readonly AnalyticsFile _file = new();
    private readonly string _key = AttributionManager.API_KEY;

    public void Dispose()
    {
        // The key is static and one test overwrites it, so the saved value goes back for whatever
        // runs next.
        AttributionManager.API_KEY = _key;
        _host.Dispose();
        _file.Dispose();
    }

    [Fact]
    public void Connects_at_the_first_frame_and_again_on_every_resume_only()
    {
        var manager = new GameObject("Attribution").AddComponent<AttributionManager>();
        Assert.False(manager.IsAlreadyConnected);

        _host.RunFrames(1);
        Assert.True(manager.IsAlreadyConnected);
        _host.Pause();
        _host.Resume();
        _host.Pause();
        _host.Resume();

        // One connection comes from the first frame and one from each of the two resumes; the
        // pauses add none.
        Assert.Equal(["attribution connect", "attribution connect", "attribution connect"], _file.Lines());
    }

    [Fact]
    public void Follows_ad_impressions_once_however_often_it_connects_and_sends_custom_events()
    {
        var manager = new GameObject("Attribution").AddComponent<AttributionManager>();
        _host.RunFrames(1);
        _host.Pause();
        _host.Resume();

        // Reported after two connections, so a handler subscribed on each connect would write this
        // impression twice.
        ImpressionFeed.Report(new ImpressionData("Sim", "unit-1", "home", "REWARDED", 0.002));
        manager.SendCustomEvent("tutorial_done");

        Assert.Equal(
        [
            "attribution connect",
            "attribution connect",
            "attribution impression network=Sim ad_unit=unit-1 placement=home format=REWARDED revenue=0.002",
            "attribution custom name=tutorial_done",
        ], _file.Lines());
    }

    [Fact]
    public void A_malformed_key_leaves_attribution_off()
    {
        // Must be set before the component gets its first frame, which is when it tries to
        // connect.
        AttributionManager.API_KEY = "not-a-key";
        Log.ConsoleEnabled = false;
        try
        {
            var manager = new GameObject("Attribution").AddComponent<AttributionManager>();
            _host.RunFrames(1);
            Assert.False(manager.IsAlreadyConnected);
            Assert.Empty(_file.Lines());
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }
}
