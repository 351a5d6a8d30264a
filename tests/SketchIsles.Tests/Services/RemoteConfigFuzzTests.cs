/*
 * Drives RemoteConfigDataStore and RemoteConfigJsonService with generated JSON bytes, looking for
 * a value that gets past the range checks. Each run writes one document to disk, takes it through
 * fetch, activation and ApplyValues, and checks the store; then a second service without a source
 * repeats the check from the kept file alone. The store and both file paths are shared by all
 * runs, so state carries over from one run to the next and the sampling has to stay on one thread.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using CsCheck;
using SketchIsles.Engine;
using SketchIsles.Services;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Services;

/// <summary>
/// Serves random and damaged remote documents (from a file, then from the kept activated values) and checks that
/// every entry ends inside its range, nothing throws and no fetch hangs. A failure prints the CsCheck seed.
/// </summary>
public sealed class RemoteConfigFuzzTests : IDisposable
{
    const int Cases = 150;

    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the headless host is already in place when
    /// this GameObject is created. Keep the store below it.
    /// </summary>
    private readonly RemoteConfigDataStore _store = new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Reads the keys from the store's public RemoteConfigDataSet fields, whose names double as the
    /// JSON keys. A newly added entry is therefore fuzzed without a change here.
    /// </summary>
    static readonly string[] Keys = typeof(RemoteConfigDataStore).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RemoteConfigDataStore.RemoteConfigDataSet<>))
        .Select(f => f.Name).ToArray();

    /// <summary>
    /// JSON literals that are spliced in unescaped. Several sit just past a type's edge: 1e39 is
    /// finite as a double but too large for a float, 9223372036854775808 is long.MaxValue + 1, and
    /// -2147483649 is int.MinValue - 1.
    /// </summary>
    static readonly string[] Raw =
    [
        "1e400", "-1e400", "1e39", "-0", "1E-400", "123456789012345678901234567890", "9223372036854775808", "-2147483649",
        "2147483647", "0", "-1", "0.0001", "true", "false", "null", "\"\"", "\"0,0,0\"", "\"-1,0,0\"", "\"2147483647,0,0\"",
        "\"1,2\"", "\" 0 , 45 , 0 \"", "[1,2]", "{\"a\":{\"b\":{\"c\":{}}}}", "\"\\u0000\\u0007\"", "\"" + new string('w', 500) + "\"",
    ];

    static readonly Gen<string> Value = Gen.OneOf(
        Gen.Int[0, Raw.Length - 1].Select(i => Raw[i]),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Int[-100, 5000].Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)));

    /// <summary>
    /// Nine draws in ten give a known key. Draws are independent, so a document can hold the same
    /// key twice.
    /// </summary>
    static readonly Gen<string> Key = Gen.Frequency((9, Gen.Int[0, Keys.Length - 1].Select(i => Keys[i])), (1, Gen.String));

    /// <summary>A document of known (and some unknown) keys, then perhaps damaged: cut, a byte-order mark, a bad byte.</summary>
    static readonly Gen<byte[]> Document =
        Gen.Select(Gen.Select(Key, Value).Array[0, 12], Gen.Int[0, 5], Gen.Int[0, 1 << 16], Gen.Byte)
            .Select((pairs, damage, at, b) =>
            {
                var json = "{" + string.Join(",", pairs.Select(p => System.Text.Json.JsonSerializer.Serialize(p.Item1) + ":" + p.Item2)) + "}";
                var bytes = Encoding.UTF8.GetBytes(json).ToList();
                // The modulus allows 0 up to and including the length: for "{}" the position is 0,
                // 1 or 2. Cutting at 2 removes nothing, while overwriting at 2 would be out of
                // bounds, hence the guard on case 3.
                int pos = at % (bytes.Count + 1);
                // Damage 0, 4 and 5 match no case, so about half of the documents stay intact and
                // reach the range checks instead of failing in the parser.
                switch (damage)
                {
                    case 1: bytes.RemoveRange(pos, bytes.Count - pos); break;
                    case 2: bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]); break;
                    case 3 when pos < bytes.Count: bytes[pos] = b; break;
                }
                return bytes.ToArray();
            });

    private void AssertEveryEntryInRange(string when)
    {
        foreach (var name in Keys)
        {
            var entry = typeof(RemoteConfigDataStore).GetField(name)!.GetValue(_store)!;
            var range = ((double Min, double Max)?)entry.GetType().GetProperty("Range")!.GetValue(entry);
            var value = entry.GetType().GetField("Value")!.GetValue(entry);
            if (range is not { } r) continue;
            // Turns every kind of value into the one number its range is about: trimmed length for
            // text, total seconds for a travel pattern. A non-finite float becomes NaN, which
            // fails both comparisons below and so fails the assertion.
            double measure = value switch
            {
                string s => s.Trim().Length,
                TravelPatternData p => p.TotalSeconds,
                float f when !float.IsFinite(f) => double.NaN,
                _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
            };
            Assert.True(measure >= r.Min && measure <= r.Max, $"{when}: {name} = {value} outside {r.Min}..{r.Max}");
        }
    }

    [Fact]
    public void Random_and_damaged_documents_leave_every_value_in_its_range()
    {
        var source = _dir.File("remote.json");
        var kept = _dir.File(RemoteConfigSettings.ActivatedValuesFileName);
        Document.Sample(bytes =>
        {
            File.WriteAllBytes(source, bytes);
            using (var service = new RemoteConfigJsonService(source, kept, timeout: TimeSpan.FromSeconds(5)))
            {
                _store.Service = service;
                _store.SetDefaults();
                var fetch = service.FetchAsync(TimeSpan.Zero);
                // Waits on the handle because it is also signalled for a faulted task without
                // rethrowing; a damaged document may well fail its fetch. The 20 seconds leave
                // room for the service's own 5 second timeout to act first.
                Assert.True(((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the fetch did not end");
                service.ActivateAsync().Wait();
                _store.ApplyValues();
                AssertEveryEntryInRange("fetched");
            }
            // the next run starts from the kept values
            using (var next = new RemoteConfigJsonService(null, kept))
            {
                _store.Service = next;
                _store.SetDefaults();
                _store.ApplyValues();
                AssertEveryEntryInRange("kept");
            }
        }, iter: Cases, threads: 1, print: b => Encoding.UTF8.GetString(b));
    }
}
