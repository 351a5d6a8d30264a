/*
 * Renders the scripted game screens to PNG files and turns the outcome into an exit code. One
 * window serves the whole run, while each shot gets its own runtime, clock and scene, so state
 * held by a runtime does not carry over into the next picture. The outer loop sets the window
 * size, and the inner one plays a shot, saves its last frame and collects a problem text if
 * something went wrong. A failed shot does not stop the ones after it.
 */
using Raylib_cs;
using SketchIsles.Desktop.Backend;
using SketchIsles.Engine;
using SketchIsles.Gallery;
using SketchIsles.Scene;

namespace SketchIsles.Desktop;

/// <summary>
/// --gallery DIR: every screen of the game from its scripted state, at a portrait and a landscape size, into PNG
/// files. Each shot is a fresh run in the same window; a blank picture or a failing script fails the run.
/// </summary>
internal static class GalleryRunner
{
    public static readonly (int W, int H)[] Sizes = [(720, 1280), (1280, 720)];

    /// <summary>
    /// Returns 2 when no window could be opened, 1 when at least one shot had a problem, and 0
    /// otherwise.
    /// </summary>
    public static int Run(AppOptions options, string dir)
    {
        Directory.CreateDirectory(dir);
        var host = DesktopHost.Open(Runtime.Current, new DesktopRunOptions { Width = Sizes[0].W, Height = Sizes[0].H }, out var error, audio: false);
        if (host == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Log.Init(options.DataDir);
        Log.Info(GameVersion.LogLine);
        host.RealInput = false;
        var problems = new List<string>();
        int written = 0;
        try
        {
            foreach (var (w, h) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                host.Runtime = Runtime.CreateNew();
                // A few frames let the new size take effect before it is read back. A mismatch is
                // only printed: it adds no problem, and the file names keep the requested size.
                host.Run(new DesktopRunOptions { Frames = 3 });
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                    Console.WriteLine($"gallery: the screen holds {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} instead of {w}x{h}");
                foreach (var shot in GalleryShots.All)
                {
                    var path = Path.Combine(dir, $"{shot.Name}-{w}x{h}.png");
                    var problem = Shoot(host, shot, path, out float deviation);
                    // A script failure takes precedence over the blank check. A deviation of 0.013
                    // is reported as blank, while exactly 0.02 passes.
                    if (problem == null && deviation < 0.02f) problem = $"looks blank (grey deviation {deviation:0.000})";
                    if (problem != null) problems.Add($"{Path.GetFileName(path)}: {problem}");
                    else written++;
                }
            }
        }
        finally
        {
            host.Dispose();
            Log.Shutdown();
        }
        foreach (var p in problems) Console.Error.WriteLine("gallery: " + p);
        Console.WriteLine($"gallery: {written} pictures in {dir}, {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    static string? Shoot(DesktopHost host, GalleryShot shot, string path, out float deviation)
    {
        deviation = 0;
        var run = Runtime.CreateNew();
        host.Runtime = run;
        string? failure = null;
        // Exceptions the runtime hands over here do not reach the catch below, so they are
        // recorded instead. Only the first becomes the shot's problem, as later ones may just
        // follow from it; each is logged.
        run.ExceptionHandler = (e, ctx) =>
        {
            failure ??= $"{ctx?.ToString() ?? "engine"}: {e.Message}";
            Log.Error($"gallery {shot.Name}: exception in {ctx?.ToString() ?? "engine"}", e);
        };
        GameClock.Current = new ManualClock(GalleryRun.Start);
        try
        {
            GalleryRun.Prepare(shot);
            GameScene.Register();
            run.LoadSceneNow(GameScene.Name);
            var stage = new GalleryStage();
            // The script advances the game through this callback, which runs the host for the
            // number of frames it asks for.
            stage.Play(shot.Script(stage), n => host.Run(new DesktopRunOptions { Frames = n }));
            var options = new DesktopRunOptions { Frames = 2, ScreenshotPath = path };
            host.Run(options);
            deviation = host.LastScreenshotDeviation;
        }
        catch (Exception e)
        {
            failure ??= e.Message;
            Log.Error($"gallery {shot.Name} failed", e);
        }
        finally
        {
            run.Quit();
            run.Dispose();
        }
        return failure;
    }
}
