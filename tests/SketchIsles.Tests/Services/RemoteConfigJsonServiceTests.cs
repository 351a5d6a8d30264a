using System.Net;
using System.Text;
using SketchIsles.Engine;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

public class RemoteConfigJsonServiceTests
{
    /// <summary>
    /// The type of a default decides which served values are accepted for its key: 23 makes
    /// GrassSpan a whole number, so a served 2.5 is dropped, while 20f lets CoolTime take 25.5.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Defaults =
    [
        new("Vibration", false),
        new("BuildTime", 10f),
        new("CoolTime", 20f),
        new("GrassSpan", 23),
        new("FingerNavLevel", 20),
        new("BuildBtnText", "Build"),
        new("TravelPattern1", new TravelBoatManager.TravelPatternData(0, 15, 0, 100)),
    ];

    /// <summary>
    /// Runs the whole cycle and returns the service even when the fetch failed or was called off,
    /// so callers must look at Info or at the values to learn how it went.
    /// </summary>
    private static async Task<RemoteConfigJsonService> Fetched(string? source, string? file, TimeSpan? timeout = null)
    {
        var service = new RemoteConfigJsonService(source, file, timeout: timeout);
        await service.SetDefaultsAsync(Defaults);
        try { await service.FetchAsync(TimeSpan.Zero); }
        catch (Exception) { /* status tells */ }
        await service.ActivateAsync();
        return service;
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/c.json", RemoteConfigJsonService.SourceKind.Http)]
    [InlineData("HTTPS://config.example.org/c.json", RemoteConfigJsonService.SourceKind.Http)]
    [InlineData("/tmp/remote.json", RemoteConfigJsonService.SourceKind.File)]
    [InlineData("config/remote.json", RemoteConfigJsonService.SourceKind.File)]
    [InlineData("file:///etc/passwd", RemoteConfigJsonService.SourceKind.Invalid)]
    [InlineData("ftp://example.org/c.json", RemoteConfigJsonService.SourceKind.Invalid)]
    [InlineData("javascript:alert(1)", RemoteConfigJsonService.SourceKind.Invalid)]
    [InlineData("data:application/json,{}", RemoteConfigJsonService.SourceKind.Invalid)]
    [InlineData("   ", RemoteConfigJsonService.SourceKind.Invalid)]
    public void Only_http_https_and_plain_paths_are_sources(string source, object expected) =>
        Assert.Equal(expected, RemoteConfigJsonService.ClassifySource(source, out _, out _));

    [Theory]
    [InlineData("https://reader:hunter2@config.example.org/c.json", "https://config.example.org/c.json")]
    [InlineData("http://reader@config.example.org:8080/c.json", "http://config.example.org:8080/c.json")]
    [InlineData("http://a:b@c:d@config.example.org/c.json?x=1", "http://config.example.org/c.json?x=1")]
    [InlineData("https://config.example.org/c@2.json", "https://config.example.org/c@2.json")]
    [InlineData("https://config.example.org/c.json?mail=a@b", "https://config.example.org/c.json?mail=a@b")]
    [InlineData("/tmp/me@home/remote.json", "/tmp/me@home/remote.json")]
    public void An_address_is_written_without_its_credentials(string source, string shown) =>
        Assert.Equal(shown, RemoteConfigSettings.WithoutCredentials(source));

    [Fact]
    public async Task A_failed_fetch_names_its_address_without_the_credentials()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, "{}", status: 500));
        var address = server.Url.Replace("http://", "http://reader:hunter2@");
        var service = new RemoteConfigJsonService(address, null);
        await service.SetDefaultsAsync(Defaults);

        var e = await Assert.ThrowsAnyAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));

        Assert.Contains(server.Url, e.Message);
        Assert.DoesNotContain("hunter2", e.ToString());
        Assert.DoesNotContain("reader", e.ToString());
    }

    [Fact]
    public async Task Without_an_address_the_fetch_is_called_off_and_defaults_stay()
    {
        var service = new RemoteConfigJsonService(null, null);
        await service.SetDefaultsAsync(Defaults);

        // Not awaited, since awaiting a cancelled task would throw; the state is read from the
        // task itself.
        var fetch = service.FetchAsync(TimeSpan.Zero);

        Assert.True(fetch.IsCanceled);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Other, service.Info.LastFetchFailureReason);
        // With nothing newly fetched there is nothing to activate, which is reported as false and
        // not as an error.
        Assert.False(await service.ActivateAsync());
        Assert.Equal(20.0, service.GetValue("CoolTime").DoubleValue);
        Assert.Equal(ValueSource.DefaultValue, service.GetValue("CoolTime").Source);
        // A travel pattern default is turned into the same "hour,minute,second" text that a server
        // would send. The fourth constructor argument, 100, does not appear in it.
        Assert.Equal("0,15,0", service.GetValue("TravelPattern1").StringValue);
        Assert.Equal(ValueSource.StaticValue, service.GetValue("NotAKey").Source);
    }

    [Fact]
    public async Task Fetched_values_apply_only_after_activation_and_bad_entries_are_dropped_with_one_line_each()
    {
        // Mixes good entries with four bad ones: text for a number, a fraction for a whole number,
        // and two unknown keys. 4294967297 is 2^32 + 1, too large for an int, yet the service
        // passes it on as a long; refusing it by range is the store's task.
        using var server = LoopbackServer.Json("""
            {
              "CoolTime": 25.5, "Vibration": true, "BuildBtnText": "Go", "FingerNavLevel": 4294967297,
              "TravelPattern1": "0, 45, 0",
              "BuildTime": "fast", "GrassSpan": 2.5, "NotAKey": 1, "Vibration2": [true]
            }
            """);
        var lines = new List<string>();
        // The lock is needed because a fetch may log from a thread other than the test's.
        void Capture(LogLevel _, string l) { lock (lines) lines.Add(l); }
        Log.MessageLogged += Capture;
        try
        {
            var service = new RemoteConfigJsonService(server.Url, null);
            await service.SetDefaultsAsync(Defaults);
            await service.FetchAsync(TimeSpan.Zero);

            Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
            Assert.Equal(20.0, service.GetValue("CoolTime").DoubleValue); // not yet active

            Assert.True(await service.ActivateAsync());
            Assert.Equal(25.5, service.GetValue("CoolTime").DoubleValue);
            Assert.True(service.GetValue("Vibration").BooleanValue);
            Assert.Equal("Go", service.GetValue("BuildBtnText").StringValue);
            Assert.Equal(4294967297L, service.GetValue("FingerNavLevel").LongValue);
            Assert.Equal("0, 45, 0", service.GetValue("TravelPattern1").StringValue);
            Assert.Equal(ValueSource.RemoteValue, service.GetValue("CoolTime").Source);

            // wrong types fall back to the defaults
            Assert.Equal(10.0, service.GetValue("BuildTime").DoubleValue);
            Assert.Equal(23, service.GetValue("GrassSpan").LongValue);
            Assert.Equal(ValueSource.DefaultValue, service.GetValue("GrassSpan").Source);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting lines from
            // later tests.
            Log.MessageLogged -= Capture;
        }
        // The search includes the quotation marks, so a key is not matched inside a longer one.
        // Exactly one line per bad entry is expected: none would hide the drop, two would be
        // noise.
        Assert.Single(lines, l => l.Contains("\"BuildTime\""));
        Assert.Single(lines, l => l.Contains("\"GrassSpan\""));
        Assert.Single(lines, l => l.Contains("\"NotAKey\""));
        Assert.Single(lines, l => l.Contains("\"Vibration2\""));
    }

    [Fact]
    public async Task Activation_is_kept_and_a_second_instance_starts_with_it()
    {
        using var dir = new TempDir();
        var file = dir.File("remote-config.json");
        // The server is gone before the second instance is built, so what that instance reads can
        // only come from the file.
        using (var server = LoopbackServer.Json("""{"CoolTime": 7.25, "GrassSpan": 40, "BuildBtnText": "Bau", "Vibration": true}"""))
            await Fetched(server.Url, file);

        var second = new RemoteConfigJsonService(null, file);
        // Neither fetch nor activation follows. The kept values must win over these defaults:
        // CoolTime reads 7.25 and not 20.
        await second.SetDefaultsAsync(Defaults);

        Assert.Equal(7.25, second.GetValue("CoolTime").DoubleValue);
        Assert.Equal(40, second.GetValue("GrassSpan").LongValue);
        Assert.Equal("Bau", second.GetValue("BuildBtnText").StringValue);
        Assert.True(second.GetValue("Vibration").BooleanValue);
    }

    /// <summary>
    /// Answers that must all end as FetchFailureReason.Error. The 500 and 404 replies carry a valid
    /// "{}", so the status alone has to fail them. The "too deep" document nests five objects,
    /// counting the outermost. The oversized body is sent with and without a declared length,
    /// because a check of the header alone would miss the chunked one.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerContext, Task>> FailingAnswers => new()
    {
        { "server error", ctx => LoopbackServer.Reply(ctx, "{}", status: 500) },
        { "not found", ctx => LoopbackServer.Reply(ctx, "{}", status: 404) },
        { "malformed JSON", ctx => LoopbackServer.Reply(ctx, """{"CoolTime": 1""") },
        { "array document", ctx => LoopbackServer.Reply(ctx, """[{"CoolTime": 1}]""") },
        { "too deep", ctx => LoopbackServer.Reply(ctx, """{"a":{"b":{"c":{"d":{"e":1}}}}}""") },
        { "oversized with length", ctx => LoopbackServer.Reply(ctx, Oversized()) },
        { "oversized chunked", ctx => LoopbackServer.Reply(ctx, Oversized(), chunked: true) },
    };

    /// <summary>
    /// The filler alone is 65536 characters; with the 18 before it and the 2 after it the body has
    /// 65556 bytes, 20 over the limit.
    /// </summary>
    private static string Oversized() =>
        "{\"BuildBtnText\": \"" + new string('x', 64 * 1024) + "\"}";

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public async Task A_failed_fetch_keeps_what_was_there(string what, Func<HttpListenerContext, Task> answer)
    {
        using var dir = new TempDir();
        var file = dir.File("remote-config.json");
        using var server = LoopbackServer.Json("""{"CoolTime": 33}""");
        // Puts CoolTime 33 into the kept file. It differs from the default of 20, so the
        // assertions below can tell a kept value from a fall back to the default.
        await Fetched(server.Url, file);

        // The same server now gives the failing answer, so the second service differs from the
        // first in nothing but the reply.
        server.Handler = answer;
        var second = new RemoteConfigJsonService(server.Url, file);
        await second.SetDefaultsAsync(Defaults);
        var fetch = second.FetchAsync(TimeSpan.Zero);
        await Assert.ThrowsAnyAsync<RemoteConfigFetchException>(() => fetch);

        Assert.True(fetch.IsFaulted, what);
        Assert.Equal(LastFetchStatus.Failure, second.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, second.Info.LastFetchFailureReason);
        Assert.False(await second.ActivateAsync());
        Assert.Equal(33.0, second.GetValue("CoolTime").DoubleValue);
        // A third instance reads the file afresh, which shows that the failed fetch and the empty
        // activation did not overwrite it. It has no defaults set, so 33 cannot come from there.
        Assert.Equal(33.0, new RemoteConfigJsonService(null, file).GetValue("CoolTime").DoubleValue);
    }

    [Fact]
    public async Task A_document_of_exactly_the_limit_is_accepted()
    {
        var prefix = "{\"BuildBtnText\": \"";
        // The prefix is 18 characters and the closing quote and brace are 2, leaving 65516 for the
        // filler. All characters are ASCII, so characters and bytes agree; the next assertion
        // guards that sum if the prefix is edited.
        var body = prefix + new string('y', 64 * 1024 - prefix.Length - 2) + "\"}";
        Assert.Equal(64 * 1024, Encoding.UTF8.GetByteCount(body));
        // Sent chunked, so the limit is tested against the bytes read and not against a declared
        // length.
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, body, chunked: true));

        var service = await Fetched(server.Url, null);

        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.StartsWith("yyy", service.GetValue("BuildBtnText").StringValue);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_fails_the_fetch()
    {
        // Holds the answer back until the client has given up. It is declared before the server so
        // that it is disposed after it, as the handler still uses it.
        using var release = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async ctx =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(10));
            await LoopbackServer.Reply(ctx, """{"CoolTime": 1}""");
        });
        var service = new RemoteConfigJsonService(server.Url, null, timeout: TimeSpan.FromMilliseconds(200));
        await service.SetDefaultsAsync(Defaults);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // The status must already be Pending when FetchAsync returns, before anything is awaited.
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        Assert.Same(fetch, service.FetchAsync(TimeSpan.Zero)); // one fetch at a time
        var error = await Assert.ThrowsAnyAsync<RemoteConfigFetchException>(() => fetch);
        release.Release();

        // The bound lies between the 200 ms timeout and the 10 seconds the handler would wait, so
        // passing it means that the timeout ended the fetch and not the late answer.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        Assert.Contains("no answer", error.Message);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.Equal(20.0, service.GetValue("CoolTime").DoubleValue);
    }

    [Fact]
    public async Task A_throttling_server_sets_the_end_time_and_is_not_asked_again_before_it()
    {
        using var server = new LoopbackServer(ctx =>
        {
            ctx.Response.Headers["Retry-After"] = "120";
            return LoopbackServer.Reply(ctx, "{}", status: 429);
        });
        // The service gets a lambda over this variable, so assigning to it later moves the
        // service's clock without any real waiting.
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var service = new RemoteConfigJsonService(server.Url, null, () => now);
        await service.SetDefaultsAsync(Defaults);

        await Assert.ThrowsAnyAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.Equal(now.AddSeconds(120), service.Info.ThrottledEndTime);

        // 60 of the 120 seconds have passed. The fetch must fail from the remembered end time
        // alone, which the request count of 1 proves; the minimum age of zero does not get round
        // it.
        now = now.AddSeconds(60);
        await Assert.ThrowsAnyAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(1, server.Requests);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task A_file_source_is_read_and_a_missing_file_fails()
    {
        using var dir = new TempDir();
        var source = dir.File("remote.json");
        File.WriteAllText(source, """{"GrassSpan": 5}""");

        var service = await Fetched(source, null);
        Assert.Equal(5, service.GetValue("GrassSpan").LongValue);

        // The exception is swallowed in Fetched, so the failure shows in the reason and in
        // GrassSpan staying at its default of 23.
        var missing = await Fetched(dir.File("absent.json"), null);
        Assert.Equal(FetchFailureReason.Error, missing.Info.LastFetchFailureReason);
        Assert.Equal(23, missing.GetValue("GrassSpan").LongValue);
    }

    [Fact]
    public async Task A_cache_age_serves_the_last_fetch_without_asking_again_and_zero_always_asks()
    {
        using var server = LoopbackServer.Json("""{"GrassSpan": 5}""");
        var service = new RemoteConfigJsonService(server.Url, null);
        await service.SetDefaultsAsync(Defaults);

        await service.FetchAsync(TimeSpan.Zero);
        // The first result is younger than an hour, so it is served again and the count stays at
        // 1. The zero age below brings it to 2.
        await service.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(1, server.Requests);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public async Task A_tampered_store_file_reads_as_defaults()
    {
        using var dir = new TempDir();
        var file = dir.File("remote-config.json");
        // Kept entries are checked against the type of their default one by one: "many" and the
        // number 1 are dropped, while CoolTime next to them survives. A number 1 would read as
        // true, so the false asserted for Vibration shows that the entry was dropped and not
        // converted.
        File.WriteAllText(file, """{"values": {"GrassSpan": "many", "CoolTime": 1.5, "Vibration": 1}}""");
        var service = new RemoteConfigJsonService(null, file);
        await service.SetDefaultsAsync(Defaults);
        Assert.Equal(23, service.GetValue("GrassSpan").LongValue);
        Assert.Equal(1.5, service.GetValue("CoolTime").DoubleValue);
        Assert.False(service.GetValue("Vibration").BooleanValue);

        // A file that cannot be parsed at all must not make the constructor throw; each key simply
        // reads as its default.
        File.WriteAllText(file, "not json");
        var broken = new RemoteConfigJsonService(null, file);
        await broken.SetDefaultsAsync(Defaults);
        Assert.Equal(20.0, broken.GetValue("CoolTime").DoubleValue);
    }

    /// <summary>
    /// Conversion rules by example. Whole numbers are cut towards zero (-2.75 gives -2) and held at
    /// long.MaxValue when too large (1e300). Text is parsed as a number or a boolean, never as
    /// both: "12" is 12 but false, "True" is true but 0. StringValue returns the text unchanged.
    /// </summary>
    [Theory]
    [InlineData(ConfigValueKind.Boolean, "true", true, 1L, 1.0)]
    [InlineData(ConfigValueKind.Boolean, "false", false, 0L, 0.0)]
    [InlineData(ConfigValueKind.Number, "4294967297", true, 4294967297L, 4294967297.0)]
    [InlineData(ConfigValueKind.Number, "-2.75", true, -2L, -2.75)]
    [InlineData(ConfigValueKind.Number, "0", false, 0L, 0.0)]
    [InlineData(ConfigValueKind.Number, "1e300", true, long.MaxValue, 1e300)]
    [InlineData(ConfigValueKind.Text, "12", false, 12L, 12.0)]
    [InlineData(ConfigValueKind.Text, "True", true, 0L, 0.0)]
    [InlineData(ConfigValueKind.Text, "abc", false, 0L, 0.0)]
    public void Values_read_as_each_type(ConfigValueKind kind, string text, bool asBool, long asLong, double asDouble)
    {
        var value = new ConfigValue(kind, text, ValueSource.RemoteValue);
        Assert.Equal(asBool, value.BooleanValue);
        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asDouble, value.DoubleValue);
        Assert.Equal(text, value.StringValue);
    }
}
