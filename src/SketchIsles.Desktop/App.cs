using System.Runtime.InteropServices;
using SketchIsles.Desktop.Backend;
using SketchIsles.Desktop.Os;
using SketchIsles.Desktop.Showcase;
using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>Starts a checked run: the services every run needs, then the headless loop or the window.</summary>
public static class App
{
    /// <summary>A window opened for a run, with what the run asks of it.</summary>
    public sealed class Window : IDisposable
    {
        internal DesktopHost Host = null!;
        internal DesktopRunOptions Run = null!;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Opens the window of a windowed run; null with a one-line reason when it cannot be opened. Opening writes
    /// nothing, so it can go ahead while the start is still checking what it may write.
    /// </summary>
    public static Window? OpenWindow(AppOptions options, out string? error)
    {
        var run = new DesktopRunOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Width = options.Width,
            Height = options.Height,
            Uncapped = options.Bench,
        };
        if (run.ScreenshotPath != null && run.Frames == null && run.Seconds == null) run.Frames = 30;
        var host = DesktopHost.Open(Runtime.Current, run, out error, audio: !options.Bench || options.BenchKind == "startup");
        if (host == null) return null;
        StartupTimes.Mark("shaders, fonts, audio");
        return new Window { Host = host, Run = run };
    }

    /// <param name="prefs">The run's store, opened on its data directory (the caller closes it).</param>
    /// <param name="window">The window already opened for a windowed run, or null to open it here.</param>
    public static int Run(AppOptions options, string scene, SqlitePrefs prefs, Window? window = null)
    {
        // A display that does not answer has ended the start before anything was written (see Program).
        DesktopHost? host = null;
        Runtime? runtime = null;
        DesktopRunOptions? run = null;
        if (!options.Headless)
        {
            string? error = null;
            window ??= OpenWindow(options, out error);
            if (window == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            runtime = Runtime.Current;
            host = window.Host;
            run = window.Run;
        }

        var clock = RunClock.For(prefs, options.Headless && options.Autoplay);
        // The run's clock from here on, so even the platform's first log lines carry its time.
        GameClock.Current = clock;
        Log.Info(GameVersion.LogLine);
        using var platform = new DesktopPlatform(options);
        StartupTimes.Mark("platform services");
        // Ctrl+C and SIGTERM end the run like closing the window: the pause first, then the exit.
        using var stop = new StopSignal();
        if (run != null) run.StopRequested = () => stop.Requested;
        // the automatic player watches instant ads unless told otherwise
        if (options.Autoplay && options.Ads == null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SketchIsles.Services.AdNetworkSettings.ModeVariable)))
            SketchIsles.Services.AdNetworkSettings.Mode = SketchIsles.Services.AdNetworkMode.Instant;
        try
        {
            if (host == null)
                return options.Autoplay ? Autoplay.RunHeadless(options, prefs, clock) : RunHeadless(options, scene, prefs, clock, stop);
            return RunWindow(options, scene, prefs, host, runtime!, run!, clock);
        }
        finally
        {
            // The pause has been raised and its writes committed; what it scheduled goes to the timer service.
            prefs.Save();
            platform.HandOver();
            // The next run on this data directory starts no earlier than this one ended.
            prefs.RecordMoment(clock.UtcNow);
            host?.Dispose();
            Log.Shutdown();
        }
    }

    private static int RunHeadless(AppOptions options, string scene, IPrefs prefs, IClock clock, StopSignal stop)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Prefs = prefs,
            Clock = clock,
            RethrowExceptions = false,
            UseCurrentRuntime = true,
        });
        host.LoadScene(scene);
        if (options.BenchKind == "startup") return StartupBench(() => host.RunFrames(1), "headless");
        int frames = 0;
        bool paced = options.Seconds == null && options.Frames == null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!stop.Requested)
        {
            host.RunFrames(1);
            frames++;
            if (options.Frames is { } n && frames >= n) break;
            // Game time can stand still (time scale 0); real time bounds the run then.
            if (options.Seconds is { } s && (Time.time >= s || Time.unscaledTime >= s * 10 + 60)) break;
            if (paced)
            {
                // Without a stop condition this is a live game: keep to real time.
                var ahead = frames * host.FrameStep - watch.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        // The end of a run is the app leaving: the pause comes before the exit.
        host.Pause();
        Log.Info($"Headless run ended after {frames} frames, {Time.time:0.##} s of game time.");
        return 0;
    }

    /// <summary>Times the start up to the first frame after the scene is built, prints it and ends the run.</summary>
    private static int StartupBench(Action firstFrame, string what)
    {
        StartupTimes.Mark("scene built");
        firstFrame();
        StartupTimes.Mark("first frame");
        StartupTimes.Print(Console.Out, what);
        StartupTimes.PrintDetails(Console.Out);
        if (SketchIsles.Scene.SceneParts.Current is { } parts)
        {
            Console.WriteLine("scene parts (build + connect ms):");
            foreach (var (part, build, connect) in parts.Timings)
                Console.WriteLine(FormattableString.Invariant($"  {part}: {build:0.0} + {connect:0.0}"));
        }
        Console.WriteLine($"peak memory {AreaBench.PeakMemoryMb():0} MB");
        return 0;
    }

    private static int RunWindow(AppOptions options, string scene, IPrefs prefs, DesktopHost host, Runtime runtime, DesktopRunOptions run, IClock clock)
    {
        Prefs.Store = prefs;
        GameClock.Current = clock;
        runtime.ExceptionHandler = (e, ctx) => Log.Error($"Exception in {ctx?.ToString() ?? "engine"}", e);
        if (options.BenchKind is "area" or "area-empty") return AreaBench.Run(host, options);
        if (options.BenchKind == "session") return AreaBench.Session(host, options, run.StopRequested);
        if (options.BenchKind == "startup")
        {
            runtime.LoadSceneNow(scene);
            return StartupBench(() => host.Run(new DesktopRunOptions { Frames = 1 }), "window");
        }
        if (options.Bench && options.BenchKind == null) return Bench.Run(host);

        runtime.LoadSceneNow(scene);
        var bot = options.Autoplay ? Autoplay.Attach(options) : null;
        int code = host.Run(run);
        host.Leave();
        if (bot != null) Autoplay.Finish(bot, options);
        runtime.Quit();
        runtime.Dispose();
        return code;
    }
}

/// <summary>Ctrl+C in the terminal or SIGTERM: asks the run to end at the next frame instead of killing it.</summary>
internal sealed class StopSignal : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _requested;

    public StopSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // A second signal while the first is being handled ends the process the usual way.
                    if (_requested) return;
                    ctx.Cancel = true;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}

/// <summary>
/// The date-time source of a run. The real clock is the clock: a clock set back counts as it is, and what the game
/// stored from a later moment pays nothing for the gap and goes on from now. The automatic player's headless runs
/// keep a clock of their own, moved on with the frames: on a fresh directory from the host's fixed date, so they
/// repeat, and on a used one from the moment the directory last saw, so a chain of runs is one timeline.
/// </summary>
internal static class RunClock
{
    public static IClock For(SqlitePrefs prefs, bool fastAutoplay)
    {
        if (!fastAutoplay) return SystemClock.Instance;
        var start = prefs.WasEmptyAtOpen ? HeadlessHost.DefaultStartUtc : prefs.StoredMoment ?? SystemClock.Instance.UtcNow;
        return new ManualClock(start);
    }
}
