/*
 * Tests the store of remote settings from its built-in defaults through the dependency check, the
 * applying of stored values, the fetch and the announcement. Each run gets a new host but shares
 * one data directory, so values activated in one run can be seen at the start of the next.
 * Loopback servers supply documents, delays and error codes, and a flaky service stands in where
 * the dependency check itself must fail. Frames are advanced by hand while the fetch works in real
 * time, so many tests poll until a condition holds. The log capture spans all runs of a test.
 */
using System.Reflection;
using SketchIsles.Engine;
using SketchIsles.Services;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Services;

public sealed class RemoteConfigDataStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private HeadlessHost? _host;
    // Where the next run fetches from; every run is given it with the data directory, as the desktop host does.
    private string? _source;

    public void Dispose()
    {
        _host?.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The settings are assigned after the host is created and before a store exists, so the store
    /// finds the directory and address when it starts.
    /// </summary>
    private HeadlessHost NewHost()
    {
        _host = new HeadlessHost();
        ServiceSettings.DataDirectory = _dir.Path;
        RemoteConfigSettings.Source = _source;
        return _host;
    }

    private string[] LogLines() => _log.Snapshot();

    /// <summary>A fresh run with the store in its scene.</summary>
    private RemoteConfigDataStore StartRun(IRemoteConfigService? service = null)
    {
        // The previous host goes first, so that its store is gone before the new one is added;
        // otherwise the new store would be treated as a duplicate and remove itself.
        _host?.Dispose();
        NewHost();
        var store = new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();
        // Setting the service after AddComponent is early enough, since the first dependency check
        // comes only after more than 0.1 s of game time. With null the store works from the
        // address and directory set for the run.
        store.Service = service;
        return store;
    }

    /// <summary>Runs frames until the condition holds or real seconds run out.</summary>
    private void RunUntil(Func<bool> done, double seconds = 5)
    {
        // Real time is measured because fetches finish on their own tasks, and the short sleep
        // lets them progress. Running out of time is not reported, so callers must assert the
        // condition themselves.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            _host!.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Rows follow the field order of the store, and the literal types count: 20f is compared as a
    /// boxed float and would not equal the int 20. Trips are written as hour:minute:second/reward.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "IsAllOfflinePush", false }, { "TreasureRevAmtBase", 1000 }, { "TreasureRevAmtBase3", 2000 },
        { "TreasureRevAmtBase4", 3000 }, { "TreasureRevAmtBase5", 4000 }, { "StageDataModelIndex", 0 },
        { "InterstitialInterval", 60 }, { "CoolTime", 20f }, { "TaskTime", 10f }, { "BuildTime", 10f },
        { "GrassAmountPattern", 2 }, { "GrassSpan", 23 }, { "FingerNavLevel", 20 }, { "Vibration", false },
        { "GrassGetShortCut", true }, { "OfflineRewardRate", 1f }, { "OfflineRewardRate3", 2f },
        { "OfflineRewardRate4", 3f }, { "OfflineRewardRate5", 4f }, { "HasTravelMode", true },
        { "TravelShowCharaCount", 2 }, { "InstAmountPattern", 1 }, { "IsTapAndGetActive", true },
        { "TapAndGetInterstitial", false }, { "IslandLvNeedRate", 1.5f }, { "IslandLvRewardRate", 1.5f },
        { "CharacterLvRate", 1.5f }, { "InstTimingPattern", 1 }, { "TravelReward1", 100 }, { "TravelReward2", 150 },
        { "TravelReward3", 180 }, { "TravelDurationPatternIndex", 0 }, { "TreasureSpan", 30 },
        { "OfflineRewardLimitTime", 24 }, { "BuildBtnText", "Build" }, { "UpgradeBtnText", "Upgrade" },
        { "CharaMakeBtnText", "Make" }, { "CharaRemakeBtnText", "Remake" },
        { "TravelPattern1", "0:15:0/100" }, { "TravelPattern2", "0:30:0/150" }, { "TravelPattern3", "1:0:0/180" },
        { "RoulettePieceRates", "" },
    };

    /// <summary>
    /// The entries are generic with differing value types, so reflection reads them all alike.
    /// Trips become text such as "0:15:0/100", which lets them sit in the same table as plain
    /// values.
    /// </summary>
    private static object? ValueOf(RemoteConfigDataStore store, string key)
    {
        var entry = typeof(RemoteConfigDataStore).GetField(key)!.GetValue(store)!;
        var value = entry.GetType().GetField("Value")!.GetValue(entry);
        return value is TravelPatternData p ? $"{p.Hour}:{p.Minute}:{p.Second}/{p.RewardBase}" : value;
    }

    [Fact]
    public void There_are_42_entries_in_table_order_each_named_by_its_field()
    {
        var store = StartRun();
        var fields = typeof(RemoteConfigDataStore).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RemoteConfigDataStore.RemoteConfigDataSet<>))
            .ToArray();

        // Sequences are compared, so a new entry needs its table row at the same position as its
        // field.
        Assert.Equal(Defaults.Select(row => (string)row[0]), fields.Select(f => f.Name));
        foreach (var field in fields)
        {
            var entry = field.GetValue(store)!;
            // The entry's name is the key looked up in the remote document, so a mismatch with the
            // field would leave that setting at its default unnoticed.
            Assert.Equal(field.Name, entry.GetType().GetField("PropertyName")!.GetValue(entry));
        }
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Without_an_address_every_entry_keeps_its_default_and_nothing_is_announced(string key, object expected)
    {
        var store = StartRun();
        var fetched = 0;
        store.OnFetched += () => fetched++;

        // Carries game time past the start delay, after which the remaining steps need only frames
        // and real time.
        _host!.Advance(0.3f);
        RunUntil(() => LogLines().Contains("Fetch canceled."));
        _host.RunFrames(3);

        Assert.Equal(expected, ValueOf(store, key));
        Assert.False(store.IsAlreadyFetched);
        Assert.Equal(0, fetched);
        // Values are applied even though no fetch takes place, because that step comes before the
        // fetch.
        Assert.Contains("----RC ApplyValue-----", LogLines());
        Assert.Contains("Fetch canceled.", LogLines());
    }

    [Fact]
    public void Fetched_values_are_converted_applied_and_announced_once_on_the_main_thread()
    {
        using var server = LoopbackServer.Json("""
            {
              "CoolTime": 12.5, "InterstitialInterval": 90, "FingerNavLevel": 4294967297, "Vibration": true,
              "BuildBtnText": "Bauen", "TravelReward2": 200, "TravelPattern2": " 0 , 45 , 0 ",
              "TravelPattern3": "an hour", "TravelReward3": 7, "GrassSpan": "often", "RoulettePieceRates": "2,2,6"
            }
            """);
        var store = StartRun(new RemoteConfigJsonService(server.Url, null));
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, float CoolTime)>();
        // The callback notes the thread and a value at the moment of the call, which proves that
        // values are applied before the event is raised.
        store.OnFetched += () => calls.Add((Environment.CurrentManagedThreadId, store.CoolTime.Value));

        RunUntil(() => calls.Count > 0);
        _host!.RunFrames(3);

        Assert.True(store.IsAlreadyFetched);
        Assert.Equal([(mainThread, 12.5f)], calls);
        Assert.Equal(90, store.InterstitialInterval.Value);
        // Cutting the number to 32 bits would have given 1, so the check also rules out silent
        // truncation.
        Assert.Equal(20, store.FingerNavLevel.Value); // 2^32 + 1 is out of range: the default stays
        Assert.True(store.Vibration.Value);
        Assert.Equal("Bauen", store.BuildBtnText.Value);
        // The word "often" is no number, so this one entry keeps 23 while the rest of the document
        // is still applied.
        Assert.Equal(23, store.GrassSpan.Value);
        // The spaces around the numbers are tolerated, and the reward of 200 comes from the
        // separate TravelReward2 key.
        Assert.Equal((0, 45, 0, 200), Parts(store.TravelPattern2.Value));
        Assert.Equal(45 * 60, store.TravelPattern2.Value.TotalSeconds);
        Assert.Equal((1, 0, 0, 7), Parts(store.TravelPattern3.Value)); // unusable text keeps the default trip
        Assert.Equal((0, 15, 0, 100), Parts(store.TravelPattern1.Value));
        Assert.Equal("2,2,6", store.RoulettePieceRates.Value); // the wheel's chances are a key like any other
        Assert.Contains("Fetch completed successfully!", LogLines());
        Assert.Contains(LogLines(), l => l.StartsWith("Remote data loaded and ready (last fetch time "));

        var late = 0;
        store.OnFetched += () => late++;
        _host.RunFrames(5);
        // A handler added after the fetch is not called retroactively, so late subscribers have to
        // look at IsAlreadyFetched.
        Assert.Equal(0, late);
        Assert.Single(calls);
    }

    private static (int, int, int, int) Parts(TravelPatternData p) => (p.Hour, p.Minute, p.Second, p.RewardBase);

    [Fact]
    public void A_second_run_starts_with_the_values_activated_in_the_first_before_its_own_fetch_ends()
    {
        // The server is closed at the end of this block, so the second run can get these values
        // only from the data directory.
        using (var server = LoopbackServer.Json("""{"CoolTime": 3, "BuildBtnText": "Go", "TravelReward1": 5}"""))
        {
            _source = server.Url;
            var first = StartRun();
            RunUntil(() => first.IsAlreadyFetched);
            Assert.True(first.IsAlreadyFetched);
        }

        using var release = new SemaphoreSlim(0);
        using var slow = new LoopbackServer(async ctx =>
        {
            // The reply is held until the semaphore is released, which keeps the second run in the
            // state before its fetch ends. The ten-second limit stops a failed test from hanging.
            await release.WaitAsync(TimeSpan.FromSeconds(10));
            await LoopbackServer.Reply(ctx, """{"CoolTime": 4}""");
        });
        _source = slow.Url;
        var second = StartRun();
        _host!.Advance(0.3f);
        RunUntil(() => second.CoolTime.Value == 3f, seconds: 2);
        _host.RunFrames(3);

        Assert.False(second.IsAlreadyFetched);
        Assert.Equal(3f, second.CoolTime.Value);
        Assert.Equal("Go", second.BuildBtnText.Value);
        // The stored TravelReward1 of 5 reaches the trip built from it, in place of the default
        // 100.
        Assert.Equal(5, second.TravelPattern1.Value.RewardBase);

        release.Release();
        RunUntil(() => second.IsAlreadyFetched);
        Assert.Equal(4f, second.CoolTime.Value);
        Assert.Equal("Build", second.BuildBtnText.Value); // the new document no longer sets it
    }

    [Theory]
    [InlineData(500, "Fetch encountered an error: ", "server answered 500")]
    [InlineData(429, "Fetch throttled until ", "")]
    public void A_failed_fetch_is_logged_in_one_line_with_its_reason_and_the_first_apply_stays(int status, string start, string reason)
    {
        using (var server = LoopbackServer.Json("""{"TaskTime": 2}"""))
        {
            _source = server.Url;
            var first = StartRun();
            RunUntil(() => first.IsAlreadyFetched);
        }
        using var failing = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, "{}", status));
        _source = failing.Url;
        // The capture still holds the successful first run, so its lines are counted here and
        // skipped below.
        int firstRunLines = LogLines().Length;
        var store = StartRun();
        var fetched = 0;
        store.OnFetched += () => fetched++;

        RunUntil(() => LogLines().Any(l => l.StartsWith(start)), seconds: 3);
        _host!.RunFrames(5);

        var fetchLines = LogLines().Skip(firstRunLines).Where(l => l.StartsWith("Fetch ") || l.Contains("fetch")).ToArray();
        // Exactly one line may mention the fetch, and the lines found are given as the failure
        // message.
        Assert.True(fetchLines.Length == 1, string.Join("\n", fetchLines));
        Assert.StartsWith(start, fetchLines[0]);
        Assert.Contains(reason, fetchLines[0]);
        // The value 2 was activated in the first run; a failed fetch must neither reset it to the
        // default 10 nor announce anything.
        Assert.Equal(2f, store.TaskTime.Value);
        Assert.False(store.IsAlreadyFetched);
        Assert.Equal(0, fetched);
    }

    [Fact]
    public void A_dependency_request_that_cannot_be_issued_is_retried_every_0_8_seconds()
    {
        // Total game time at the checks is 0.1, 0.25, 0.95, 1.1 and 1.9 s, with 0, 1, 1, 2 and 3
        // requests expected. The first falls between 0.1 and 0.25 s, and each failure puts the
        // next 0.8 s later.
        var service = new FlakyService(failures: 2);
        var store = StartRun(service);

        _host!.Advance(0.1f);
        Assert.Equal(0, service.Checks);
        _host.Advance(0.15f);
        Assert.Equal(1, service.Checks);
        _host.Advance(0.7f);
        Assert.Equal(1, service.Checks);
        _host.Advance(0.15f);
        Assert.Equal(2, service.Checks);
        _host.Advance(0.8f);
        Assert.Equal(3, service.Checks);
        RunUntil(() => service.Fetches > 0);

        // Only the third request succeeds, and the later steps run once, not once per attempt.
        Assert.Equal(1, service.Fetches);
        Assert.Equal(2, LogLines().Count(l => l.Contains("dependency check could not start")));
        Assert.Equal(20f, store.CoolTime.Value);
    }

    [Fact]
    public void Unavailable_dependencies_are_logged_and_the_steps_run_all_the_same()
    {
        var service = new FlakyService(failures: 0) { Status = DependencyStatus.UnavailableMissing };
        StartRun(service);

        _host!.Advance(0.3f);
        RunUntil(() => LogLines().Contains("----RC ApplyValue-----"));

        Assert.Contains("Could not resolve all remote config dependencies: UnavailableMissing", LogLines());
        // The unavailable status is only reported; unlike a request that throws, it causes no
        // retry and doesn't hold back the fetch.
        Assert.Equal(1, service.Fetches);
        Assert.Contains("----RC ApplyValue-----", LogLines());
    }

    [Fact]
    public void A_second_store_removes_itself_and_the_first_stays_the_instance()
    {
        var first = StartRun();
        var second = new GameObject("Another").AddComponent<RemoteConfigDataStore>();
        // The duplicate is gone after a single frame.
        _host!.RunFrames(1);

        Assert.Same(first, RemoteConfigDataStore.Instance);
        Assert.False(Object.IsAlive(second.gameObject));
    }

    [Fact]
    public void The_store_survives_scene_reloads_and_the_reloaded_scene_s_copy_removes_itself()
    {
        using var server = LoopbackServer.Json("""{"BuildTime": 4}""");
        _source = server.Url;
        NewHost();
        // The factory runs on every load, so the second load creates a rival to the store that
        // survived the first.
        SceneManager.RegisterScene("StoreScene", () => new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>());
        _host.LoadScene("StoreScene");
        var store = RemoteConfigDataStore.Instance!;
        RunUntil(() => store.IsAlreadyFetched);

        _host.LoadScene("StoreScene");
        _host.RunFrames(3);

        Assert.Same(store, RemoteConfigDataStore.Instance);
        Assert.True(Object.IsAlive(store));
        Assert.Single(Object.FindObjectsOfType<RemoteConfigDataStore>());
        Assert.Equal(4f, store.BuildTime.Value);
        // One request in total shows that the reloaded copy removed itself without fetching and
        // that the survivor didn't start again.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>A service whose dependency request cannot be issued the first few times.</summary>
    private sealed class FlakyService(int failures) : IRemoteConfigService
    {
        /// <summary>
        /// Built without an address, so a fetch through it brings no values and the defaults
        /// remain.
        /// </summary>
        private readonly RemoteConfigJsonService _inner = new(null, null);
        private int _failures = failures;

        public int Checks { get; private set; }

        public int Fetches { get; private set; }

        public DependencyStatus Status { get; init; } = DependencyStatus.Available;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            // The value is tested before it is lowered: with 2 failures the calls see 2, 1 and 0,
            // so two throw and the third goes through. The exception leaves the call itself,
            // before any task exists, which is what "cannot be issued" means here.
            if (_failures-- > 0) throw new InvalidOperationException("not ready");
            // The status is produced on a pool thread, so the store can't count on an answer that
            // is ready at once.
            return Task.Run(() => Status);
        }

        public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults) => _inner.SetDefaultsAsync(defaults);

        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            Fetches++;
            return _inner.FetchAsync(cacheExpiration);
        }

        public ConfigInfo Info => _inner.Info;

        public Task<bool> ActivateAsync() => _inner.ActivateAsync();

        public ConfigValue GetValue(string key) => _inner.GetValue(key);
    }
}
