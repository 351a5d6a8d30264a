using SketchIsles.Desktop;
using SketchIsles.Desktop.Backend;
using SketchIsles.Desktop.Showcase;
using SketchIsles.Engine;
using SketchIsles.Scene;

StartupTimes.Begin();
GlLibrary.Install();
// The run's settings live in its runtime: make it first, before anything sets them.
Runtime.CreateNew();

// Bad input ends here with one line on standard error and exit code 2, before anything is written.
var cli = new Cli();
var parsed = cli.Parse(args);
if (Cli.IsHelp(parsed)) return parsed.Invoke();
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"{parsed.Errors[0].Message} (see --help)");
    return 2;
}
var options = cli.Read(parsed, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    return 2;
}

if (options.WriteIconsDir is { } iconsDir) return SketchIsles.Desktop.Os.GameIcon.WriteSet(iconsDir);
if (options.ContentDir != null) GameScene.ContentDirectory = options.ContentDir;
if (options.ValidateContent)
    return SketchIsles.Scene.ContentValidator.Run(options.ValidateContentDir ?? GameScene.ContentDirectory, Console.Out);
// SQLite loads on another thread meanwhile (in memory: nothing is written before the content is known to be sound)
if (options.ShowNotification == null) _ = Task.Run(SketchIsles.Engine.SqlitePrefs.WarmUp);
var contentCheck = options.GalleryDir == null && !(options.Bench && options.BenchKind == null) && (options.Scene ?? GameScene.Name) == GameScene.Name
    ? ContentCheck.Start(GameScene.ContentDirectory) : null;

if (options.ShowNotification is { } shownId)
    return SketchIsles.Desktop.Os.DesktopPlatform.ShowKept(options.DataDir, shownId);

GameScene.Register();
// the game scene's pictures are painted on other threads while the content is checked and the window opens
if (contentCheck != null) GameScene.PaintAhead();
SketchIsles.Services.LoadingScene.Register();
if (options.GalleryDir is { } galleryDir)
{
    if (!Display.Answers(out var galleryProblem))
    {
        Console.Error.WriteLine($"{galleryProblem}; the gallery needs a display (xvfb-run -a).");
        return 2;
    }
    if (Cli.PrepareDataDir(options.DataDir) is { } galleryDirError)
    {
        Console.Error.WriteLine(galleryDirError);
        return 2;
    }
    return GalleryRunner.Run(options, galleryDir);
}
SketchIsles.Services.AdsDemoScene.Register();
SketchIsles.Art.Characters.CharacterGallery.Register();
ShowcaseScene.Register();
SketchIsles.Art.FieldGallery.Register();
var scene = options.Bench && options.BenchKind == null ? BenchScenes.Empty : options.Scene ?? GameScene.Name;
// A player's start goes through the loading screen; the automatic player, benchmarks and headless runs go straight in.
bool loadingFirst = scene == GameScene.Name && options.Scene == null && !options.Headless && !options.Autoplay && !options.SkipLoading && !options.Bench;
if (!SceneManager.HasScene(scene))
{
    Console.Error.WriteLine($"There is no scene named '{scene}'; known scenes: {string.Join(", ", SceneManager.SceneNames.Order())}.");
    return 2;
}
if (!options.Headless && !Display.Answers(out var displayProblem))
{
    Console.Error.WriteLine($"{displayProblem}; run with --headless, or under a virtual screen with xvfb-run -a.");
    return 2;
}
// The window opens while the content is still being checked, and once the check has passed, the data directory is
// checked and locked and the log and store opened on another thread meanwhile. Broken content writes nothing.
var dataStart = options.Headless ? null : DataDirectoryStart.Ahead(options, contentCheck);
App.Window? window = null;
if (!options.Headless && (window = App.OpenWindow(options, out var windowError)) == null)
{
    DataDirectoryStart.Abandon(dataStart);
    Console.Error.WriteLine(windowError);
    return 2;
}
using var start = dataStart?.GetAwaiter().GetResult() ?? DataDirectoryStart.Run(options, contentCheck);
StartupTimes.Mark(dataStart == null ? "log, prefs opened" : "log, prefs ready");
if (start.ExitCode != 0)
{
    window?.Dispose();
    Console.Error.Write(start.Errors);
    return start.ExitCode;
}

SketchIsles.Services.ServiceSettings.DataDirectory = options.DataDir;
// The game's own tuning ships with the content; a source named on the command line or in the environment wins.
SketchIsles.Services.RemoteConfigSettings.Source = SketchIsles.Services.RemoteConfigSettings.ResolveSource(
    options.RemoteConfig, shipped: SketchIsles.Services.RemoteConfigSettings.ShippedSource(GameScene.ContentDirectory));
SketchIsles.Services.AdNetworkSettings.Configure(options.Ads);
SketchIsles.Stage.DevSettings.AutoBuild = options.DevAutoBuild;
GameScene.ShowAdsDevPanel = options.DevAds;
// A player in the window reads the privacy notice on a first start (the automatic player accepts it like one).
SketchIsles.Services.StartupSettings.ShowPrivacyNotice = !options.Headless;
if (loadingFirst) scene = SketchIsles.Services.LoadingScene.Name;

return App.Run(options, scene, start.Prefs!, window);
