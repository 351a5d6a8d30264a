/*
 * Checks how RemoteConfigDataStore treats served values that have the right JSON type but lie
 * outside a key's range: the value is refused with one log line and the entry keeps what it had.
 * StoreWith does the work for most tests by writing a document, fetching and activating it, and
 * applying it to a new or an existing store. The remaining tests hold the declared ranges against
 * the defaults and try unusual sources, namely a byte-order mark and a named pipe.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using SketchIsles.Engine;
using SketchIsles.Services;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Services;

/// <summary>Served values outside their key's range, and sources that are not plain files.</summary>
public sealed class RemoteConfigRangeTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>A store whose service has fetched and activated <paramref name="json"/> from a file, values applied.</summary>
    private RemoteConfigDataStore StoreWith(string json, RemoteConfigDataStore? store = null, bool bom = false)
    {
        var file = Path.Combine(_dir.Path, "remote.json");
        var bytes = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(file, bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);
        // Passing a store in keeps its current values, which lets a test apply a second document
        // on top of the first.
        store ??= new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();
        // No kept file is given, so a value that outlasts a second call was held by the store and
        // not reloaded by the service.
        var service = new RemoteConfigJsonService(file, null);
        store.Service = service;
        store.SetDefaults();
        // Wait rethrows a failed fetch, so this helper suits documents that can be parsed; bad
        // values inside them are fine.
        service.FetchAsync(TimeSpan.Zero).Wait(TimeSpan.FromSeconds(10));
        service.ActivateAsync().Wait();
        store.ApplyValues();
        return store;
    }

    /// <summary>
    /// Looks the entry up by field name because its type argument varies with the key. A travel
    /// pattern becomes "hour:minute:second" so that it can be compared with a literal; its reward
    /// is left out.
    /// </summary>
    private static object? ValueOf(RemoteConfigDataStore store, string key)
    {
        var entry = typeof(RemoteConfigDataStore).GetField(key)!.GetValue(store)!;
        var value = entry.GetType().GetField("Value")!.GetValue(entry);
        return value is TravelPatternData p ? $"{p.Hour}:{p.Minute}:{p.Second}" : value;
    }

    /// <summary>
    /// Expected values are compared boxed, so their type counts: 10f for a float key, 20 for an int
    /// key. 1e39 and 1e308 are finite doubles beyond the float range. 4294967297 would become 1 if
    /// it were cut to 32 bits, a plausible level, so the check has to come before the narrowing.
    /// </summary>
    public static TheoryData<string, string, object, bool> Cases => new()
    {
        // key, served JSON value, value after apply, refused (one log line)
        { "BuildTime", "-1", 10f, true },
        { "BuildTime", "1e39", 10f, true },
        { "BuildTime", "3.5", 3.5f, false },
        { "CoolTime", "0", 20f, true },
        { "CoolTime", "-20", 20f, true },
        { "TaskTime", "1e308", 10f, true },
        { "FingerNavLevel", "4294967297", 20, true },
        { "TreasureRevAmtBase", "2147483648", 1000, true },
        { "TreasureRevAmtBase", "-5", 1000, true },
        { "InterstitialInterval", "0", 60, true },
        { "InstAmountPattern", "7", 1, true },
        { "InstAmountPattern", "3", 3, false },
        { "OfflineRewardLimitTime", "100000", 24, true },
        { "IslandLvNeedRate", "0", 1.5f, true },
        { "BuildBtnText", "\"\"", "Build", true },
        { "BuildBtnText", "\"" + new string('x', 200) + "\"", "Build", true },
        { "BuildBtnText", "\"Bauen\"", "Bauen", false },
        { "TravelPattern2", "\"1000,0,0\"", "0:30:0", true },
        { "TravelPattern2", "\"0,45,0\"", "0:45:0", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_outside_its_range_is_ignored_with_one_line_and_the_default_kept(string key, string json, object expected, bool refused)
    {
        // With two dollar signs a single brace is literal JSON and a double one is a hole. The
        // value goes in as raw JSON, so text cases bring their own quotation marks.
        var store = StoreWith($$"""{"{{key}}": {{json}}}""");

        Assert.Equal(expected, ValueOf(store, key));
        // The space after the key keeps a longer key with the same beginning from being counted.
        var lines = _log.Snapshot().Where(l => l.StartsWith($"remote config: {key} ")).ToArray();
        Assert.Equal(refused ? 1 : 0, lines.Length);
        if (refused) Assert.Contains("outside", lines[0]);
    }

    [Fact]
    public void A_refused_value_keeps_the_last_good_one()
    {
        var store = StoreWith("""{"CoolTime": 12.5, "TravelPattern1": "0,20,0"}""");
        // The pattern and its reward are separate keys that end up in one value. 99 hours is
        // refused, so 0:20:0 stays, while the reward 7 is still taken over. CoolTime stays at 12.5
        // and does not return to its default of 20.
        StoreWith("""{"CoolTime": -3, "TravelPattern1": "99,0,0", "TravelReward1": 7}""", store);

        Assert.Equal(12.5f, store.CoolTime.Value);
        Assert.Equal((0, 20, 0, 7), (store.TravelPattern1.Value.Hour, store.TravelPattern1.Value.Minute, store.TravelPattern1.Value.Second, store.TravelPattern1.Value.RewardBase));
    }

    [Fact]
    public void Every_default_lies_in_its_range_and_every_number_key_has_one()
    {
        var store = new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();
        foreach (var field in typeof(RemoteConfigDataStore).GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RemoteConfigDataStore.RemoteConfigDataSet<>)))
        {
            var entry = field.GetValue(store)!;
            var type = field.FieldType.GetGenericArguments()[0];
            var range = ((double Min, double Max)?)entry.GetType().GetProperty("Range")!.GetValue(entry);
            // Booleans have no meaningful range and are let off before the null check; any other
            // type without a range fails the test.
            if (type == typeof(bool)) continue;
            Assert.True(range != null, $"{field.Name} has no range");
            var value = entry.GetType().GetProperty("DefaultValue")!.GetValue(entry);
            double measure = value switch
            {
                string s => s.Length,
                TravelPatternData p => p.TotalSeconds,
                _ => Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture),
            };
            // Both ends count as inside. A default outside its own range would be a value that the
            // server could not send back.
            Assert.InRange(measure, range!.Value.Min, range.Value.Max);
        }
    }

    [Fact]
    public void A_document_with_a_byte_order_mark_is_read()
    {
        var store = StoreWith("""{"CoolTime": 7}""", bom: true);
        Assert.Equal(7f, store.CoolTime.Value);
    }

    [Fact]
    public void A_fifo_as_source_fails_at_once_with_its_reason_instead_of_blocking()
    {
        var fifo = Path.Combine(_dir.Path, "remote.fifo");
        // Needs the mkfifo program on the path, so this test is bound to Unix-like systems.
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // A named pipe passes File.Exists, so an existence check alone would let the service go on
        // to open it and block, as nothing ever writes to it.
        Assert.True(File.Exists(fifo));
        var service = new RemoteConfigJsonService(fifo, null, timeout: TimeSpan.FromSeconds(5));

        var fetch = service.FetchAsync(TimeSpan.Zero);

        // A blocked open would sit here until the test's own limit.
        Assert.True(((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)), "the fetch did not end");
        Assert.True(fetch.IsFaulted);
        // Task.Exception is an AggregateException; the service's own message sits one level down.
        Assert.Contains("not a regular file", fetch.Exception!.InnerException!.Message);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
    }
}
