using SketchIsles.Desktop.Backend;
using SketchIsles.Desktop.Showcase;
using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>Starts a checked run: the services every run needs, then the headless loop or the window.</summary>
public static class App
{
    public static int Run(AppOptions options, string scene)
    {
        // The window opens before anything is written, so a display that fails leaves no trace behind.
        DesktopHost? host = null;
        Runtime? runtime = null;
        DesktopRunOptions? run = null;
        if (!options.Headless)
        {
            runtime = Runtime.Current;
            run = new DesktopRunOptions
            {
                Frames = options.Frames,
                Seconds = options.Seconds,
                ScreenshotPath = options.ScreenshotPath,
                Width = options.Width,
                Height = options.Height,
                Uncapped = options.Bench,
            };
            if (run.ScreenshotPath != null && run.Frames == null && run.Seconds == null) run.Frames = 30;
            host = DesktopHost.Open(runtime, run, out var error, audio: !options.Bench);
            if (host == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }

        Log.Init(options.DataDir);
        using var prefs = new SqlitePrefs(options.DataDir);
        // the automatic player watches instant ads unless told otherwise
        if (options.Autoplay && options.Ads == null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SketchIsles.Services.AdNetworkSettings.ModeVariable)))
            SketchIsles.Services.AdNetworkSettings.Mode = SketchIsles.Services.AdNetworkMode.Instant;
        try
        {
            if (host == null)
                return options.Autoplay ? Autoplay.RunHeadless(options, prefs) : RunHeadless(options, scene, prefs);
            return RunWindow(options, scene, prefs, host, runtime!, run!);
        }
        finally
        {
            host?.Dispose();
            Log.Shutdown();
        }
    }

    private static int RunHeadless(AppOptions options, string scene, IPrefs prefs)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Prefs = prefs,
            Clock = SystemClock.Instance,
            RethrowExceptions = false,
            UseCurrentRuntime = true,
        });
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        host.LoadScene(scene);
        int frames = 0;
        bool paced = options.Seconds == null && options.Frames == null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            host.RunFrames(1);
            frames++;
            if (options.Frames is { } n && frames >= n) break;
            // Game time can stand still (time scale 0); real time bounds the run then.
            if (options.Seconds is { } s && (Time.time >= s || Time.unscaledTime >= s * 10 + 60)) break;
            if (paced)
            {
                // Without a stop condition this is a live game: keep to real time.
                var ahead = frames * host.FrameStep - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        Log.Info($"Headless run ended after {frames} frames, {Time.time:0.##} s of game time.");
        return 0;
    }

    private static int RunWindow(AppOptions options, string scene, IPrefs prefs, DesktopHost host, Runtime runtime, DesktopRunOptions run)
    {
        Prefs.Store = prefs;
        GameClock.Current = SystemClock.Instance;
        runtime.ExceptionHandler = (e, ctx) => Log.Error($"Exception in {ctx?.ToString() ?? "engine"}", e);
        if (options.Bench) return Bench.Run(host);

        runtime.LoadSceneNow(scene);
        var bot = options.Autoplay ? Autoplay.Attach(options) : null;
        int code = host.Run(run);
        if (bot != null) Autoplay.Finish(bot, options);
        runtime.Quit();
        runtime.Dispose();
        return code;
    }
}
