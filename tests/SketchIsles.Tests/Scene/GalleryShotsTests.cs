/*
 * Runs the script of each gallery shot as its own theory case: it prepares the shot's preferences,
 * loads the game scene in a headless host and lets the stage step the script through the host's
 * frames. Nothing is asserted, so a case fails only when something throws.
 */
using SketchIsles.Engine;
using SketchIsles.Gallery;
using SketchIsles.Scene;

namespace SketchIsles.Tests.Scene;

/// <summary>Every gallery script plays through headless without a failing component (the window run draws them).</summary>
[RunsLong]
public sealed class GalleryShotsTests
{
    public static TheoryData<string> Names() => new(GalleryShots.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void The_shot_plays_to_its_end(string name)
    {
        var shot = GalleryShots.All.Single(s => s.Name == name);
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenSize = new(720, 1280), Clock = new ManualClock(GalleryRun.Start) });
        try
        {
            var prefs = GalleryRun.Prepare(shot);
            // Set before the scene loads, so loading already reads the shot's preferences.
            Engine.Prefs.Store = prefs;
            GameScene.Register();
            host.LoadScene(GameScene.Name);
            var stage = new GalleryStage();
            stage.Play(shot.Script(stage), host.RunFrames);
            host.RunFrames(2);
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }
}
