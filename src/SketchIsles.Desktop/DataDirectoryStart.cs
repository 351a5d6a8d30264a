using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>
/// The data directory's side of a start, each step only once the one before allows it: the content check's verdict
/// (nothing is written for broken content), the directory checked and locked, the start-up profile, the log and the
/// store. A windowed start runs it on another thread while the window opens; a headless start runs it in place.
/// </summary>
internal sealed class DataDirectoryStart : IDisposable
{
    /// <summary>0 when the run may go on; else the exit code, with <see cref="Errors"/> to print.</summary>
    public int ExitCode { get; private init; }
    /// <summary>What to print on standard error when the run cannot go on.</summary>
    public string Errors { get; private init; } = "";
    public DataDirectoryLock? Lock { get; private init; }
    public SqlitePrefs? Prefs { get; private init; }

    /// <summary>Starts the steps on another thread. The log set up there is this flow's, so this thread writes to it too.</summary>
    public static Task<DataDirectoryStart> Ahead(AppOptions options, ContentCheck? check)
    {
        Log.KeepFlow();
        return Task.Run(() => Run(options, check));
    }

    public static DataDirectoryStart Run(AppOptions options, ContentCheck? check)
    {
        if (check != null)
        {
            var problems = new StringWriter();
            if (!check.Passed(problems)) return new DataDirectoryStart { ExitCode = 1, Errors = problems.ToString() };
            StartupTimes.Mark("content checked");
        }
        if (Cli.PrepareDataDir(options.DataDir) is { } dirError)
            return new DataDirectoryStart { ExitCode = 2, Errors = dirError + Environment.NewLine };
        // One game per data directory: a second one would overwrite the first one's progress.
        var dirLock = DataDirectoryLock.TryAcquire(options.DataDir);
        if (dirLock == null)
            return new DataDirectoryStart { ExitCode = 2, Errors = $"Sketch Isles is already running with {options.DataDir}{Environment.NewLine}" };
        // The methods the last start compiled are compiled ahead on other cores, and this start's are kept for the next.
        System.Runtime.ProfileOptimization.SetProfileRoot(options.DataDir);
        System.Runtime.ProfileOptimization.StartProfile(StartupTimes.JitProfileName);
        Log.Init(options.DataDir);
        var prefs = new SqlitePrefs(options.DataDir);
        if (!StartupTimes.OnMainThread) StartupTimes.Mark("log, prefs opened");
        return new DataDirectoryStart { Lock = dirLock, Prefs = prefs };
    }

    /// <summary>The window did not open: whatever the other thread got to is closed again.</summary>
    public static void Abandon(Task<DataDirectoryStart>? ahead)
    {
        if (ahead == null) return;
        try
        {
            ahead.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // the window's failure is the one to report
        }
    }

    public void Dispose()
    {
        Prefs?.Dispose();
        Lock?.Dispose();
    }
}
