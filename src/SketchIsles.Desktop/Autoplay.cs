using SketchIsles.Autoplay;

namespace SketchIsles.Desktop;

/// <summary>The command line's --autoplay: the automatic player headless or in the window.</summary>
internal static class Autoplay
{
    static AutoplayOptions OptionsOf(AppOptions o) => new()
    {
        Seed = o.Seed,
        Seconds = o.Seconds ?? 3600f,
        ReportPath = o.ReportPath ?? "",
        // the ad mode was set from the command line already; ads that pay at once are watched
        InstantAds = false,
        WatchAds = SketchIsles.Services.AdNetworkSettings.Mode == SketchIsles.Services.AdNetworkMode.Instant,
        UseCurrentRuntime = true,
        AwaySeconds = o.AwaySeconds ?? AutoplayOptions.DefaultAwaySeconds,
    };

    public static int RunHeadless(AppOptions options, SketchIsles.Engine.IPrefs prefs, SketchIsles.Engine.IClock clock)
    {
        var o = OptionsOf(options);
        o.Clock = clock;
        var report = AutoplayRunner.RunHeadless(o, prefs);
        Console.WriteLine(report.Summary());
        return 0;
    }

    public static AutoplayBot Attach(AppOptions options)
    {
        var o = OptionsOf(options);
        AutoplayRunner.PrepareRun(o);
        return AutoplayBot.Attach(o);
    }

    public static void Finish(AutoplayBot bot, AppOptions options)
    {
        var report = AutoplayRunner.Finish(bot);
        if (options.ReportPath is { } path) File.WriteAllText(path, report.ToJson());
        Console.WriteLine(report.Summary());
    }
}
