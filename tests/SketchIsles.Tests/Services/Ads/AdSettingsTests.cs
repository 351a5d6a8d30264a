/*
 * Checks how the ad network's mode and timings are read from text, and how the ad key and unit ids
 * are loaded from JSON. The configuration theories hand Configure a dictionary lookup in place of
 * the real environment, then read the static AdNetworkSettings values it has set. The loading
 * tests write world.json or ads.json to a temporary directory, or use the content beside the test
 * binaries, and inspect the AdSettings that Load returns.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class AdSettingsTests : IDisposable
{
    private readonly TempDir _dir = new();

    // each test configures a run of its own
    readonly Runtime _run = Runtime.CreateNew();

    /// <summary>
    /// xUnit builds a new instance for every test case, so this static switch goes off before each
    /// case and Dispose must turn it on again for the tests that follow.
    /// </summary>
    public AdSettingsTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        _run.Dispose();
        Log.ConsoleEnabled = true;
        _dir.Dispose();
    }

    /// <summary>
    /// Surrounding spaces and letter case are ignored, as " Failing " shows. A command line value
    /// wins even when it is wrong: "sometimes" with "none" in the environment gives Normal and
    /// false, not None.
    /// </summary>
    [Theory]
    [InlineData("instant", null, AdNetworkMode.Instant, true)]
    [InlineData(" Failing ", null, AdNetworkMode.Failing, true)]
    [InlineData(null, "none", AdNetworkMode.None, true)]
    [InlineData("normal", "none", AdNetworkMode.Normal, true)]
    [InlineData("sometimes", "none", AdNetworkMode.Normal, false)]
    [InlineData(null, null, AdNetworkMode.Normal, true)]
    public void The_mode_comes_from_the_command_line_else_the_environment(string? commandLine, string? environment, AdNetworkMode expected, bool ok)
    {
        var env = new Dictionary<string, string?> { [AdNetworkSettings.ModeVariable] = environment };
        Assert.Equal(ok, AdNetworkSettings.Configure(commandLine, name => env.GetValueOrDefault(name)));
        Assert.Equal(expected, AdNetworkSettings.Mode);
    }

    [Theory]
    [InlineData("0.5", "0.25", "3", true, 0.5f, 0.25f, 3f)]
    [InlineData("-1", "2", "x", false, 1.5f, 0f, 5f)]
    public void Timings_and_the_failure_chance_come_from_the_environment(string delay, string rate, string rewarded, bool ok,
        float expectedDelay, float expectedRate, float expectedRewarded)
    {
        // Each value is judged by itself, and one bad value is enough for Configure to return
        // false. A bad value is replaced rather than clamped: a rate of "2" ends as 0, not 1.
        var env = new Dictionary<string, string?>
        {
            [AdNetworkSettings.LoadDelayVariable] = delay,
            [AdNetworkSettings.FailureProbabilityVariable] = rate,
            [AdNetworkSettings.RewardedSecondsVariable] = rewarded,
        };
        // Names missing from the dictionary come back as null, so the mode variable counts as
        // unset here and cannot influence the result.
        Assert.Equal(ok, AdNetworkSettings.Configure(null, name => env.GetValueOrDefault(name)));
        Assert.Equal(expectedDelay, AdNetworkSettings.LoadDelaySeconds);
        Assert.Equal(expectedRate, AdNetworkSettings.LoadFailureProbability);
        Assert.Equal(expectedRewarded, AdNetworkSettings.RewardedCountdownSeconds);
    }

    [Fact]
    public void The_key_and_unit_ids_come_from_the_world_file_else_from_an_ads_file()
    {
        File.WriteAllText(_dir.File("world.json"), """
            { "variants": [], "settingsDefaults": { "ads": { "sdkKey": "K", "interstitial": "i", "rewards": ["r0", ""], "banner": "b", "mRec": "" } } }
            """);
        var fromWorld = AdSettings.Load(_dir.Path);
        Assert.Equal("K", fromWorld.SdkKey);
        Assert.Equal(("i", "b"), (fromWorld.Units.Interstitial, fromWorld.Units.Banner));
        // An empty id keeps its place in the list but counts as no unit, so slot 0 is usable and
        // slot 1 is not.
        Assert.True(fromWorld.Units.HasRewared(0));
        Assert.False(fromWorld.Units.HasRewared(1));
        Assert.False(fromWorld.Units.HasMREC);

        // The world file stays but loses its ads section, which is what sends Load on to ads.json.
        // There the same keys stand at the top level.
        File.WriteAllText(_dir.File("world.json"), """{ "variants": [] }""");
        File.WriteAllText(_dir.File("ads.json"), """{ "sdkKey": "K2", "rewards": ["x"] }""");
        var fromAds = AdSettings.Load(_dir.Path);
        Assert.Equal("K2", fromAds.SdkKey);
        Assert.False(fromAds.Units.HasInterstitial);
        Assert.Equal("x", fromAds.Units.Rewarded(0));
    }

    /// <summary>
    /// Three ways to be broken: text that does not parse, a root that is not an object, and values
    /// of the wrong type. Load has to return settings for each one instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "settingsDefaults": { "ads": { "sdkKey": 5, "rewards": "r" } } }""")]
    public void A_broken_file_gives_settings_with_which_no_ad_shows(string worldText)
    {
        File.WriteAllText(_dir.File("world.json"), worldText);
        var settings = AdSettings.Load(_dir.Path);
        Assert.False(settings.Units.HasRewared(0));
        Assert.False(settings.Units.HasInterstitial);
    }

    [Fact]
    public void The_shipped_world_file_names_a_valid_key_and_every_unit()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // Reads from the output directory, so this test depends on the build having copied the
        // content folder there.
        var settings = AdSettings.Load(content);
        Assert.Matches("^[A-Za-z0-9_]{86}$", settings.SdkKey);
        Assert.True(settings.Units.HasInterstitial && settings.Units.HasRewared(0) && settings.Units.HasBanner);
    }
}
