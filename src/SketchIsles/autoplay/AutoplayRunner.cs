using System.Globalization;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;

namespace SketchIsles.Autoplay;

/// <summary>What an automatic run is asked to do.</summary>
public class AutoplayOptions
{
    public int Seed = 1;
    /// <summary>Game seconds after which the run stops.</summary>
    public float Seconds = 3600f;
    /// <summary>Where the report is written (JSON); none when empty.</summary>
    public string ReportPath = "";
    /// <summary>Stop once this area is reached (−1: run for <see cref="Seconds"/>).</summary>
    public int StopAtArea = -1;
    /// <summary>Ads finish at once (the simulated network's instant mode).</summary>
    public bool InstantAds = true;
    /// <summary>Real seconds per headless frame.</summary>
    public float FrameStep = 0.2f;
    public Vector2 ScreenSize = new(720, 1280);
    /// <summary>Take the steps offered for a rewarded ad when coins pay for none.</summary>
    public bool WatchAds;
    /// <summary>One log line per action.</summary>
    public bool Verbose;
    /// <summary>End the run when the final clear view shows.</summary>
    public bool StopWhenFinished = true;
    /// <summary>Game seconds between two samples of the coins in the report; 0 for none.</summary>
    public float SampleSeconds;
    /// <summary>Play in the runtime the executable configured rather than a fresh one.</summary>
    public bool UseCurrentRuntime;
    /// <summary>The date-time source of a headless run; the host's fixed-date manual clock when null.</summary>
    public IClock? Clock;
    /// <summary>
    /// Headless runs leave the game now and then, as a player puts the phone away: every
    /// <see cref="AwayEveryMinutes"/> minutes of game time the app pauses while the clock moves on by this many
    /// seconds, then resumes (0: never away).
    /// </summary>
    public float AwaySeconds = DefaultAwaySeconds;
    public float AwayEveryMinutes = 10f;
    public const float DefaultAwaySeconds = 300f;
}

/// <summary>Runs the game with the automatic player, headless, and reports how far it got.</summary>
public static class AutoplayRunner
{
    /// <summary>
    /// Makes the run repeatable: the ad network and the characters' wandering draw from the seed. Call before the
    /// game scene loads.
    /// </summary>
    public static void PrepareRun(AutoplayOptions options)
    {
        if (options.InstantAds) AdNetworkSettings.Mode = AdNetworkMode.Instant;
        AdNetworkSettings.RandomSeed = options.Seed;
        var wander = new Random(options.Seed * 7919 + 17);
        Human.RandomSource = () => wander;
        // Where a new character first stands depends on these dice too.
        var placing = new Random(options.Seed * 104729 + 3);
        HumanCreateFlowManager.RandomSource = () => placing;
        // and where chests and grass come from
        var chests = new Random(options.Seed * 31337 + 5);
        Rewards.TreasureChestManager.RandomSource = () => chests;
        var grass = new Random(options.Seed * 65537 + 11);
        Rewards.GrassStreamManager.RandomSource = () => grass;
        // The bot reads the privacy notice like a player and accepts it; the network is always there for it.
        StartupSettings.ShowPrivacyNotice = true;
        NetworkSettings.Reachability = new FixedReachability(true);
        var bonus = new Random(options.Seed * 7727 + 11);
        Rewards.BonusRandom.Source = () => bonus;
    }

    /// <summary>
    /// A whole headless run on <paramref name="prefs"/> (a fresh store for a new game): loads the game scene, lets
    /// the bot play until the time is up or the area is reached, writes the report when asked.
    /// </summary>
    public static ProgressionReport RunHeadless(AutoplayOptions options, IPrefs? prefs = null) => Run(options, prefs);

    /// <summary>The report as it stands now.</summary>
    public static ProgressionReport Finish(AutoplayBot bot)
    {
        bot.Recorder.Observe();
        var report = bot.Recorder.Report;
        report.Seed = bot.Options.Seed;
        report.Actions = bot.Actions;
        report.AdSteps = bot.AdSteps;
        report.Options = Describe(bot.Options);
        return report;
    }

    /// <summary>The options as the report records them; the ad mode is the one the run really used.</summary>
    public static ProgressionReport.RunOptions Describe(AutoplayOptions o)
    {
        var inv = CultureInfo.InvariantCulture;
        string ads = AdNetworkSettings.Mode.ToString().ToLowerInvariant();
        var command = new List<string> { "--headless", "--autoplay", "--seed", o.Seed.ToString(inv), "--seconds", o.Seconds.ToString(inv), "--ads", ads };
        if (o.AwaySeconds != AutoplayOptions.DefaultAwaySeconds) command.AddRange(["--autoplay-away", o.AwaySeconds.ToString(inv)]);
        return new ProgressionReport.RunOptions
        {
            Seed = o.Seed,
            Seconds = o.Seconds,
            Ads = ads,
            WatchAds = o.WatchAds,
            StopAtArea = o.StopAtArea,
            FrameStep = o.FrameStep,
            ScreenWidth = (int)o.ScreenSize.X,
            ScreenHeight = (int)o.ScreenSize.Y,
            AwaySeconds = o.AwaySeconds,
            Command = string.Join(' ', command),
        };
    }

    static ProgressionReport Run(AutoplayOptions options, IPrefs? prefs)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            ScreenSize = options.ScreenSize,
            FrameStep = options.FrameStep,
            Prefs = prefs,
            UseCurrentRuntime = options.UseCurrentRuntime,
            Clock = options.Clock,
        });
        PrepareRun(options);
        GameScene.Register();
        host.LoadScene(GameScene.Name);
        var bot = AutoplayBot.Attach(options);
        float awayEvery = options.AwayEveryMinutes * 60f;
        float nextAway = awayEvery;
        while (Time.time < options.Seconds)
        {
            host.RunFrames(1);
            if (options.AwaySeconds > 0f && awayEvery > 0f && Time.time >= nextAway && host.ManualClock is { } clock)
            {
                nextAway += awayEvery;
                host.Pause();
                clock.Advance(TimeSpan.FromSeconds(options.AwaySeconds));
                host.Resume();
            }
            if (options.StopAtArea >= 0 && bot.Recorder.Reached(options.StopAtArea)) break;
            if (options.StopWhenFinished && bot.Recorder.Report.Finished) break;
        }
        // The run ends as a player's quit does: with the pause, which stores the moment the time away counts from.
        host.Pause();
        var report = Finish(bot);
        bot.Recorder.Detach();
        if (!string.IsNullOrEmpty(options.ReportPath)) File.WriteAllText(options.ReportPath, report.ToJson());
        return report;
    }
}
