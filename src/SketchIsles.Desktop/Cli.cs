/*
 * Turns the command line, together with a few environment variables, into a checked AppOptions or
 * a one-line error. A Cli registers its options with the root command when constructed; Parse
 * gives a ParseResult, IsHelp tells whether that is only a help or version request, and Read
 * validates the rest. Read stops at the first problem, and though it looks up folders on disk it
 * creates and writes nothing. PrepareDataDir is the step that touches the disk: it takes a data
 * directory path, creates the folder and tries it out.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;

namespace SketchIsles.Desktop;

/// <summary>Everything the command line asked for, checked.</summary>
public sealed class AppOptions
{
    public bool Headless;
    /// <summary>
    /// Null when --seconds is absent, otherwise finite and above zero.
    /// </summary>
    public float? Seconds;
    /// <summary>
    /// An absolute path after Read, except for a content check without --data-dir, which leaves it
    /// empty.
    /// </summary>
    public string DataDir = "";
    public string? Scene;
    public string? ScreenshotPath;
    public int? Frames;
    /// <summary>
    /// True whenever --bench was given, with or without a kind. BenchKind alone cannot tell the
    /// showcase benchmark from no benchmark, because it is null in both cases.
    /// </summary>
    public bool Bench;
    /// <summary>Which benchmark: null for the showcase, "area" or "startup".</summary>
    public string? BenchKind;
    /// <summary>
    /// These defaults stand unless --characters (0 to 1000) or --points (2 to 100000) is given,
    /// which Read accepts only with the area, area-empty and session benchmarks.
    /// </summary>
    public int BenchCharacters = 30, BenchPoints = 2000;
    /// <summary>
    /// Read replaces both together or neither; a given size lies between the host's minimum and
    /// 16384 on each side.
    /// </summary>
    public int Width = 720, Height = 1280;
    /// <summary>Set when only the content is to be checked; empty for the shipped content.</summary>
    public string? ValidateContentDir;
    /// <summary>
    /// Kept apart from the folder because --validate-content may come without one: true with a null
    /// folder means check the shipped content, false means no check was asked for.
    /// </summary>
    public bool ValidateContent;
    /// <summary>The content the game starts on (--content or SKETCHISLES_CONTENT); null for the shipped content.</summary>
    public string? ContentDir;
    /// <summary>
    /// Holds only the command line's text. A source taken from the environment is checked by Read
    /// but not stored here, so null does not mean that no source is configured.
    /// </summary>
    public string? RemoteConfig;
    /// <summary>
    /// Kept as text, but Read has already made sure that AdNetworkSettings.TryParseMode accepts it;
    /// null when --ads is absent.
    /// </summary>
    public string? Ads;
    public bool DevAds;
    public bool DevAutoBuild;
    public bool Autoplay;
    /// <summary>
    /// Absolute, and set only together with Autoplay; its folder existed when Read ran.
    /// </summary>
    public string? ReportPath;
    public int Seed = 1;
    /// <summary>With a headless --autoplay: seconds away every ten minutes of game time (null: the default).</summary>
    public float? AwaySeconds;
    /// <summary>Render every screen of the game into this folder and exit.</summary>
    public string? GalleryDir;
    /// <summary>Start in the game at once, without the loading screen.</summary>
    public bool SkipLoading;
    /// <summary>Notifications through the desktop's services (the schedule file is kept either way).</summary>
    public bool NotificationsOn = true;
    /// <summary>Fixed network state, or null for the default (the system's in a window, online otherwise).</summary>
    public SketchIsles.Services.NetworkMode? Network;
    public SketchIsles.Services.ConsentMode Consent = SketchIsles.Services.ConsentMode.NotRequired;
    /// <summary>Started by a timer to show one kept notification.</summary>
    public int? ShowNotification;
    /// <summary>Write the icon set into this folder and exit.</summary>
    public string? WriteIconsDir;
}

/// <summary>
/// The command line. To add an option: declare it here, add it in the constructor, read it in <see cref="Read"/>
/// (returning an error text for bad values) and give <see cref="AppOptions"/> a field for it.
/// </summary>
public sealed class Cli
{
    public readonly RootCommand Root = new($"{GameVersion.Name}: draw little characters, build islands, earn coins.");

    public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (no display needed)." };
    /// <summary>
    /// Numbers are declared as strings here and below so that Read parses them itself, with the
    /// invariant culture and its own range checks, and can quote the bad text in a one-line error.
    /// </summary>
    public readonly Option<string?> Seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
    public readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep saves and logs in DIR (default $XDG_DATA_HOME/sketch-isles or ~/.local/share/sketch-isles).", HelpName = "DIR" };
    public readonly Option<string?> Scene = new("--scene") { Description = "Start the named scene (\"showcase\" shows what the renderer can do).", HelpName = "NAME" };
    public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write the window's picture to FILE.png after --frames N frames or at --seconds S, then exit.", HelpName = "FILE.png" };
    public readonly Option<string?> Frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
    /// <summary>
    /// The arity of zero or one makes a bare --bench valid. Its value is then null, so Read asks
    /// for the option's result, not its value, to learn whether it was given.
    /// </summary>
    public readonly Option<string?> Bench = new("--bench") { Description = "Time frames in a window and print median and 95th percentile: the showcase (no KIND), \"area\" (the fully built first area with --characters N of --points P, --frames F), \"area-empty\" (the same with nothing bought), \"session\" (the fully built area played at 60 frames a second for --seconds S, 1800 unless given, printing the memory each minute) or \"startup\" (process start to the first interactive frame).", HelpName = "KIND", Arity = ArgumentArity.ZeroOrOne };
    public readonly Option<string?> Characters = new("--characters") { Description = "With --bench area: how many drawn characters (default 30).", HelpName = "N" };
    public readonly Option<string?> Points = new("--points") { Description = "With --bench area: points of each character's figure (default 2000).", HelpName = "P" };
    public readonly Option<string?> Size = new("--size") { Description = "Window size before fitting to the screen (default 720x1280).", HelpName = "WxH" };
    public readonly Option<string?> ValidateContent = new("--validate-content") { Description = "Check the stage tables and the world file in DIR (default: the shipped content), print each problem as file:line: message, exit 1 if there is any.", HelpName = "DIR", Arity = ArgumentArity.ZeroOrOne };
    public readonly Option<string?> Content = new("--content") { Description = "Start the game on the content in DIR (default: $SKETCHISLES_CONTENT, else the shipped content); it is checked first.", HelpName = "DIR" };
    public readonly Option<string?> RemoteConfig = new("--remote-config") { Description = "Fetch remote configuration from URL (http, https) or a JSON file (default: $SKETCHISLES_REMOTE_CONFIG, else built-in values).", HelpName = "URL" };
    public readonly Option<string?> Ads = new("--ads") { Description = "Simulated ad network: normal, instant (no card, pays at once), none (nothing loads) or failing (every load fails).", HelpName = "MODE" };
    public readonly Option<bool> DevAds = new("--dev-ads") { Description = "Developer aid: a panel that shows a rewarded ad, an interstitial with its ad break, and the banner." };
    public readonly Option<bool> DevAutoBuild = new("--dev-autobuild") { Description = "Developer aid: bought build and upgrade steps finish by themselves after their build time." };
    public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the automatic player play the game (with --headless as fast as it goes)." };
    public readonly Option<string?> Report = new("--report") { Description = "With --autoplay: write the progression report to FILE.json at the end.", HelpName = "FILE.json" };
    public readonly Option<string?> Gallery = new("--gallery") { Description = "Render every screen of the game from scripted states into DIR (PNG, 720x1280 and 1280x720) and exit; needs a display.", HelpName = "DIR" };
    public readonly Option<string?> AutoplayAway = new("--autoplay-away") { Description = "With --headless --autoplay: every 10 minutes of game time the game is paused while its clock moves on by SECONDS, then resumed (default 300; 0: never away).", HelpName = "SECONDS" };
    public readonly Option<bool> SkipLoading = new("--skip-loading") { Description = "Start in the game at once, without the loading screen (the automatic player and headless runs always do)." };
    public readonly Option<string?> Notifications = new("--notifications") { Description = "on or off: notifications through the desktop's services; the schedule is kept in notifications.json either way.", HelpName = "on|off" };
    public readonly Option<string?> Network = new("--network") { Description = "online, offline or auto (the system's network state); default auto in a window, online headless and for the automatic player.", HelpName = "MODE" };
    public readonly Option<string?> Consent = new("--consent") { Description = "The simulated consent service: not-required (default), required (shows the form once), error or ads-not-allowed.", HelpName = "MODE" };
    /// <summary>
    /// Hidden leaves the option out of the help text; it is parsed and checked like the others.
    /// </summary>
    public readonly Option<string?> ShowNotification = new("--show-notification") { Description = "Show the kept notification ID and exit (the timers of the closed game use it).", HelpName = "ID", Hidden = true };
    public readonly Option<string?> WriteIcons = new("--write-icons") { Description = "Write the game's icon into DIR at the usual sizes (PNG, .ico, .icns) and exit (the release builds use it).", HelpName = "DIR", Hidden = true };
    public readonly Option<string?> Seed = new("--seed") { Description = "With --autoplay: the seed of the automatic player's choices (default 1).", HelpName = "N" };

    /// <summary>
    /// An option that is declared above but not added here stays unknown to the parser, which then
    /// reports it as an error when a user types it.
    /// </summary>
    public Cli()
    {
        Root.Add(Headless);
        Root.Add(Seconds);
        Root.Add(DataDir);
        Root.Add(Scene);
        Root.Add(Screenshot);
        Root.Add(Frames);
        Root.Add(Bench);
        Root.Add(Characters);
        Root.Add(Points);
        Root.Add(Size);
        Root.Add(ValidateContent);
        Root.Add(Content);
        Root.Add(RemoteConfig);
        Root.Add(Ads);
        Root.Add(DevAds);
        Root.Add(DevAutoBuild);
        Root.Add(Autoplay);
        Root.Add(Report);
        Root.Add(Seed);
        Root.Add(AutoplayAway);
        Root.Add(Gallery);
        Root.Add(SkipLoading);
        Root.Add(Notifications);
        Root.Add(Network);
        Root.Add(Consent);
        Root.Add(ShowNotification);
        Root.Add(WriteIcons);
        // --version prints the game's name with the number, not the bare number.
        foreach (var version in Root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();
    }

    /// <summary>
    /// Serves as a marker as well as an action: IsHelp and Read recognise a version request by this
    /// type, so replacing it means changing both tests.
    /// </summary>
    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output of the invocation's configuration instead of the console
            // directly, so a caller that redirects the output receives this line too.
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Name);
            return 0;
        }
    }

    /// <summary>
    /// Does not throw for unknown options or surplus values; they are collected in the result's
    /// Errors, which Read does not look at.
    /// </summary>
    public ParseResult Parse(string[] args) => Root.Parse(args);

    /// <summary>--help or --version: printed by the parser's own action, nothing else runs.</summary>
    public static bool IsHelp(ParseResult r) => r.Action is HelpAction || (r.Action is PrintVersion && r.Tokens.Count == 1);

    /// <summary>Environment variable naming the content directory when the command line names none.</summary>
    public const string ContentVariable = "SKETCHISLES_CONTENT";

    /// <summary>
    /// Checks the values, and the settings read from the environment by the same rules; returns the options, or
    /// null and a one-line error.
    /// </summary>
    public AppOptions? Read(ParseResult r, out string? error, Func<string, string?>? environment = null)
    {
        // Every variable that Read and its helpers look up goes through this function, so a caller
        // can pass its own lookup and leave the process environment out of it.
        environment ??= Environment.GetEnvironmentVariable;
        error = null;
        // IsHelp is true for --version only when it is the sole token. If the caller has asked
        // IsHelp first, a version action that arrives here came with more tokens, and it is
        // refused instead of dropping them silently.
        if (r.Action is PrintVersion)
        {
            error = "--version takes no other options.";
            return null;
        }
        // An option given with an empty value is a mistake, never "the current directory" or "the default".
        foreach (var option in new[] { DataDir, WriteIcons, Scene, ValidateContent, Content, RemoteConfig, Ads, Report, Screenshot, Seed, AutoplayAway, Seconds, Frames, Size })
            if (r.GetResult(option) is { Implicit: false } given && given.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.GetValue(option)))
            {
                // Reached when a value was typed but is blank, as in --scene "". A bare
                // --validate-content has no value token and passes, which is why its message
                // offers leaving the value out.
                error = option == ValidateContent
                    ? "--validate-content needs a folder; leave the value out to check the shipped content."
                    : $"{option.Name} needs a value.";
                return null;
            }
        // Runs before the options are read, so a bad variable stops the start even when the
        // command line sets the same thing, for example a valid --ads beside an unknown mode in
        // the environment.
        if (EnvironmentProblem(environment) is { } envError)
        {
            error = envError;
            return null;
        }
        // The check applies to the source that ResolveSource settles on from both the option and
        // the environment, so a bad variable is reported as well as a bad option.
        var remote = SketchIsles.Services.RemoteConfigSettings.ResolveSource(r.GetValue(RemoteConfig), environment);
        if (remote != null && !SketchIsles.Services.RemoteConfigJsonService.IsAcceptedSource(remote))
        {
            // A blank option was refused above, so a blank value here means the option is absent
            // and the source came from the variable. The message then names the setting the user
            // has to change.
            string from = string.IsNullOrWhiteSpace(r.GetValue(RemoteConfig)) ? SketchIsles.Services.RemoteConfigSettings.EnvironmentVariable : "--remote-config";
            // The refused address passes through WithoutCredentials before it is shown; keep that
            // call when changing the wording.
            error = $"{from} takes an http or https address or a file path, not '{SketchIsles.Services.RemoteConfigSettings.WithoutCredentials(remote)}'.";
            return null;
        }
        // Takes over the values that need no parsing. Headless, Bench and BenchKind have to be set
        // here because later checks on combinations read them from this object.
        var o = new AppOptions
        {
            Headless = r.GetValue(Headless),
            Bench = r.GetResult(Bench) != null,
            BenchKind = r.GetValue(Bench),
            Scene = r.GetValue(Scene),
            RemoteConfig = r.GetValue(RemoteConfig),
            DevAds = r.GetValue(DevAds),
            DevAutoBuild = r.GetValue(DevAutoBuild),
            SkipLoading = r.GetValue(SkipLoading),
            WriteIconsDir = r.GetValue(WriteIcons),
        };
        if (r.GetValue(Notifications) is { } notifications)
        {
            // The comparison is exact, so "On" or "ON" is refused.
            if (notifications is not ("on" or "off"))
            {
                error = $"--notifications takes on or off, not '{notifications}'.";
                return null;
            }
            o.NotificationsOn = notifications == "on";
        }
        if (r.GetValue(Network) is { } network)
        {
            if (!SketchIsles.Services.NetworkSettings.TryParseMode(network, out var mode))
            {
                error = $"--network takes online, offline or auto, not '{network}'.";
                return null;
            }
            o.Network = mode;
        }
        if (r.GetValue(Consent) is { } consent)
        {
            if (!SketchIsles.Services.ConsentSettings.TryParseMode(consent, out var mode))
            {
                error = $"--consent takes not-required, required, error or ads-not-allowed, not '{consent}'.";
                return null;
            }
            o.Consent = mode;
        }
        if (r.GetValue(ShowNotification) is { } show)
        {
            // Zero is a valid number here; only negative and unreadable ones are refused.
            if (!int.TryParse(show, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id < 0)
            {
                error = $"--show-notification needs a notification number, not '{show}'.";
                return null;
            }
            o.ShowNotification = id;
        }
        // Tests for the option's presence, since its value is null when no folder follows. The
        // flag also lets the end of this method leave the data directory empty.
        if (r.GetResult(ValidateContent) != null)
        {
            o.ValidateContent = true;
            o.ValidateContentDir = r.GetValue(ValidateContent);
        }
        // Gallery is not in the list of blank checks above, so a blank folder is caught here with
        // a message of its own.
        if (r.GetResult(Gallery) != null)
        {
            if (string.IsNullOrWhiteSpace(r.GetValue(Gallery)))
            {
                error = "--gallery needs a folder to write the pictures to.";
                return null;
            }
            o.GalleryDir = r.GetValue(Gallery);
        }
        if (r.GetValue(Ads) is { } ads)
        {
            // The parsed mode is thrown away: this only proves that the text can be parsed, and
            // the text itself is what is passed on.
            if (!SketchIsles.Services.AdNetworkSettings.TryParseMode(ads, out _))
            {
                error = $"--ads takes normal, instant, none or failing, not '{ads}'.";
                return null;
            }
            o.Ads = ads;
        }

        if (r.GetValue(Seconds) is { } secondsText)
        {
            // TryParse accepts "NaN" and "Infinity" and turns 1e50 into infinity. NaN would also
            // slip past the comparison with zero, so the finite test has to stay.
            if (!float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0)
            {
                error = $"--seconds needs a positive number of seconds, not '{secondsText}'.";
                return null;
            }
            o.Seconds = s;
        }
        if (r.GetValue(Frames) is { } framesText)
        {
            // Only whole numbers from 1 up pass: 0, -5, 2.5 and 1e3 are all refused.
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            {
                error = $"--frames needs a positive whole number, not '{framesText}'.";
                return null;
            }
            o.Frames = n;
        }
        if (r.GetValue(Size) is { } sizeText)
        {
            var parts = sizeText.ToLowerInvariant().Split('x');
            // Lower-casing lets 720X1280 split into 720 and 1280 as well. "720" gives one part and
            // "720x" an empty second one, so both are refused, as is a side above 16384.
            if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) ||
                w < DesktopHost.MinWidth || h < DesktopHost.MinHeight || w > 16384 || h > 16384)
            {
                error = $"--size needs WIDTHxHEIGHT of at least {DesktopHost.MinWidth}x{DesktopHost.MinHeight}, not '{sizeText}'.";
                return null;
            }
            (o.Width, o.Height) = (w, h);
        }
        if (r.GetValue(Screenshot) is { } shot)
        {
            // Relies on Headless having been filled in when the object was made.
            if (o.Headless)
            {
                error = "--screenshot needs a window; it cannot be used with --headless.";
                return null;
            }
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = $"--screenshot writes PNG pictures; '{shot}' does not end in .png.";
                return null;
            }
            // Made absolute now, so a later change of the current directory cannot move the
            // target. Checking the folder here reports a bad path at once instead of when the
            // picture is due.
            var full = Path.GetFullPath(shot);
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder))
            {
                error = $"--screenshot: the folder '{folder}' does not exist.";
                return null;
            }
            // A folder may itself be named shot.png and so pass the checks on the ending and on
            // the parent folder.
            if (Directory.Exists(full))
            {
                error = $"--screenshot: '{shot}' is a folder.";
                return null;
            }
            o.ScreenshotPath = full;
        }
        // Null passes, as it stands for the showcase or for no benchmark at all. Bench is missing
        // from the blank checks above, so --bench "" is refused here.
        if (o.BenchKind is { } kind && kind != "area" && kind != "area-empty" && kind != "session" && kind != "startup")
        {
            error = $"--bench takes area, area-empty, session or startup (or nothing for the showcase), not '{kind}'.";
            return null;
        }
        // A bare --bench has a null kind, which also differs from "startup", so the showcase is
        // refused without a window too.
        if (o.Bench && o.Headless && o.BenchKind != "startup")
        {
            error = "--bench times a window; only --bench startup can be used with --headless.";
            return null;
        }
        // Both limits are inclusive: --points 2 passes and --points 1 is refused. A new count
        // option needs a row here and a branch in the assignment at the end of the loop.
        foreach (var (option, name, min, max) in new[] { (Characters, "--characters", 0, 1000), (Points, "--points", 2, 100000) })
        {
            if (r.GetValue(option) is not { } text) continue;
            // Also refuses the option when --bench is absent, because BenchKind is null then.
            if (o.BenchKind is not ("area" or "area-empty" or "session"))
            {
                error = $"{name} belongs to --bench area, area-empty or session.";
                return null;
            }
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            {
                error = $"{name} needs a whole number from {min} to {max}, not '{text}'.";
                return null;
            }
            // Compares option objects by identity, so the table has to hold the very fields of
            // this Cli.
            if (option == Characters) o.BenchCharacters = v;
            else o.BenchPoints = v;
        }

        // Has to be set before the checks of --autoplay-away and --report below, which both read
        // it.
        o.Autoplay = r.GetValue(Autoplay);
        if (r.GetValue(Seed) is { } seedText)
        {
            // Any int will do, including zero and negative ones, and --autoplay is not required
            // for it.
            if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                error = $"--seed needs a whole number, not '{seedText}'.";
                return null;
            }
            o.Seed = seed;
        }
        if (r.GetValue(AutoplayAway) is { } awayText)
        {
            if (!o.Autoplay)
            {
                error = "--autoplay-away sets how the automatic player leaves the game; it needs --autoplay.";
                return null;
            }
            // Zero is allowed, unlike for --seconds. A given 0 is stored as 0, while null is left
            // to mean the default.
            if (!float.TryParse(awayText, NumberStyles.Float, CultureInfo.InvariantCulture, out var away) || away < 0 || float.IsInfinity(away))
            {
                error = $"--autoplay-away needs a number of seconds of at least 0, not '{awayText}'.";
                return null;
            }
            o.AwaySeconds = away;
        }
        if (r.GetValue(Report) is { } report)
        {
            if (!o.Autoplay)
            {
                error = "--report writes the automatic player's report; it needs --autoplay.";
                return null;
            }
            var full = Path.GetFullPath(report);
            // GetDirectoryName returns null for a root such as "/", which therefore gets the same
            // error as a missing folder.
            if (Path.GetDirectoryName(full) is not { } folder || !Directory.Exists(folder))
            {
                error = $"--report: the folder of '{report}' does not exist.";
                return null;
            }
            if (Directory.Exists(full))
            {
                error = $"--report: '{report}' is a folder; name the report's file.";
                return null;
            }
            o.ReportPath = full;
        }

        // The option wins over the variable. contentSource follows whichever supplied the text, so
        // that the error names the right setting.
        var contentText = r.GetValue(Content);
        string contentSource = "--content";
        if (string.IsNullOrWhiteSpace(contentText) && environment(ContentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv))
            (contentText, contentSource) = (fromEnv, ContentVariable);
        if (!string.IsNullOrWhiteSpace(contentText))
        {
            var full = Path.GetFullPath(contentText);
            // Only the folder's existence is tested here; the tables and files inside are not
            // opened.
            if (!Directory.Exists(full))
            {
                error = $"{contentSource}: the folder '{contentText}' does not exist.";
                return null;
            }
            o.ContentDir = full;
        }

        var dataDir = r.GetValue(DataDir);
        // The default is worked out last and only if needed, so a missing home directory is no
        // error when --data-dir is given or only content is checked. DefaultDataDir fills in the
        // error for the final branch.
        if (!string.IsNullOrWhiteSpace(dataDir))
            o.DataDir = Path.GetFullPath(dataDir);
        else if (o.ValidateContent)
            o.DataDir = ""; // checking content writes nothing
        else if (DefaultDataDir(environment, out error) is { } dir)
            o.DataDir = dir;
        else
            return null;
        return o;
    }

    /// <summary>The first environment setting that the game would not understand, as a one-line error; null when all are fine.</summary>
    static string? EnvironmentProblem(Func<string, string?> environment)
    {
        // A blank variable counts as unset, and surrounding spaces are removed before the checks,
        // so " none " is judged as "none".
        string? Given(string name) => environment(name) is { } v && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;
        if (Given(SketchIsles.Services.AdNetworkSettings.ModeVariable) is { } mode && !SketchIsles.Services.AdNetworkSettings.TryParseMode(mode, out _))
            return $"{SketchIsles.Services.AdNetworkSettings.ModeVariable} takes normal, instant, none or failing, not '{mode}'.";
        // Zero is allowed for both times. A value too large for a float parses as infinity, which
        // the finite test turns away.
        foreach (var name in new[] { SketchIsles.Services.AdNetworkSettings.LoadDelayVariable, SketchIsles.Services.AdNetworkSettings.RewardedSecondsVariable })
            if (Given(name) is { } seconds && !(float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0))
                return $"{name} needs a number of seconds of at least 0, not '{seconds}'.";
        var rateName = SketchIsles.Services.AdNetworkSettings.FailureProbabilityVariable;
        // Both ends, 0 and 1, are allowed. NaN and infinity fail the range comparison, so no
        // finite test is needed, and "0,5" does not parse under the invariant culture.
        if (Given(rateName) is { } rate && !(float.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0 && p <= 1))
            return $"{rateName} needs a number from 0 to 1, not '{rate}'.";
        return null;
    }

    /// <summary>
    /// $XDG_DATA_HOME/sketch-isles (when absolute), or ~/.local/share/sketch-isles; always an absolute path. Null
    /// with an error line when there is no home directory to put it in.
    /// </summary>
    public static string? DefaultDataDir(Func<string, string?> environment, out string? error)
    {
        error = null;
        var xdg = environment("XDG_DATA_HOME");
        // A relative value such as "data" is ignored, not reported, and the search goes on with
        // the home directory. Whether the folder exists is not tested here; PrepareDataDir creates
        // missing folders.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(Path.GetFullPath(xdg), "sketch-isles");
        // HOME first; without it the account's home directory.
        var home = environment("HOME");
        // DoNotVerify returns the path even if the folder is missing; without it the result would
        // be empty and the message below could not name the missing directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        const string hint = "set XDG_DATA_HOME or give --data-dir DIR";
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            error = $"There is no data directory: no home directory is known ({hint}).";
            return null;
        }
        // Without this test, creating the data directory later would try to create the missing
        // home directory along with it.
        if (!Directory.Exists(home))
        {
            error = $"There is no data directory: the home directory '{home}' does not exist ({hint}).";
            return null;
        }
        // With HOME set to /home/u this gives /home/u/.local/share/sketch-isles.
        return Path.Combine(Path.GetFullPath(home), ".local", "share", "sketch-isles");
    }

    /// <summary>
    /// The first entry of the data directory (or of its logs folder) that is a symbolic link, or null. The log, the
    /// analytics file, the lock and the start-up profile are opened by name, so a link there would send the game's
    /// writes into whatever it points at.
    /// </summary>
    static string? SymbolicLinkIn(string dir)
    {
        // The order matters: a logs folder that is itself a link is an entry of the first folder
        // and is reported before the second pass would list what it points at.
        foreach (var folder in new[] { dir, Path.Combine(dir, "logs") })
        {
            // The logs folder may not exist yet, and listing a missing folder would throw.
            if (!Directory.Exists(folder)) continue;
            // Looks at direct entries only, not at deeper folders. LinkTarget is set even when the
            // target is missing, so dangling links count; one in logs is reported relative to the
            // data directory, as logs/NAME.
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
                if (entry.LinkTarget != null) return Path.GetRelativePath(dir, entry.FullName);
        }
        return null;
    }

    /// <summary>Makes sure the data directory exists, takes files and holds no symbolic link; returns an error line otherwise.</summary>
    public static string? PrepareDataDir(string dir)
    {
        try
        {
            // Creates missing parent folders too and does nothing when the directory is already
            // there.
            Directory.CreateDirectory(dir);
            // The process number keeps two games starting at the same time from writing and
            // deleting the same probe file.
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            // An existing directory may still refuse files, and only a real write shows that. A
            // failure throws and becomes the error line in the catch below.
            File.WriteAllText(probe, "");
            File.Delete(probe);
            // Comes last because the directory must exist to be listed. Null means the directory
            // can be used; errors while listing are caught below as well.
            return SymbolicLinkIn(dir) is { } link
                ? $"The data directory '{dir}' cannot be used: {link} is a symbolic link; the game writes only its own files there."
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // CreateDirectory throws ArgumentException for an empty path, so the empty DataDir of
            // a content check would end here. Exceptions outside the four listed kinds pass on to
            // the caller.
            return $"The data directory '{dir}' cannot be used: {e.Message}";
        }
    }
}
