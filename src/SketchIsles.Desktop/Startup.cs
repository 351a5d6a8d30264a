using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>
/// How long the start took, step by step, from the moment the process was created (what --bench startup prints).
/// </summary>
internal static class StartupTimes
{
    private static Stopwatch? _watch;
    private static double _beforeMain;
    private static readonly List<(string step, double ms)> _marks = new();

    /// <summary>Called first thing in Main: the time the runtime took to get here is read from the process's start.</summary>
    public static void Begin()
    {
        _watch = Stopwatch.StartNew();
        try
        {
            _beforeMain = Math.Max(0, (SystemClock.Instance.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            _beforeMain = 0;
        }
        _marks.Clear();
        _marks.Add(("runtime start", _beforeMain));
    }

    /// <summary>Milliseconds since the process was created.</summary>
    public static double Now => _beforeMain + (_watch?.Elapsed.TotalMilliseconds ?? 0);

    public static void Mark(string step) => _marks.Add((step, Now));

    /// <summary>One line per step with its own share, then the total.</summary>
    public static void Print(TextWriter output, string what)
    {
        double previous = 0;
        foreach (var (step, at) in _marks)
        {
            output.WriteLine(FormattableString.Invariant($"  {step}: {at - previous:0} ms (at {at:0} ms)"));
            previous = at;
        }
        output.WriteLine(FormattableString.Invariant($"startup_ms={Now:0} ({what})"));
    }
}

/// <summary>The content check of a game start, run on another thread while the start goes on up to where it must know.</summary>
public sealed class ContentCheck
{
    private readonly string _dir;
    private readonly Task<List<string>> _task;

    private ContentCheck(string dir)
    {
        _dir = dir;
        _task = Task.Run(() => SketchIsles.Model.ContentValidator.ValidateOrExplain(dir));
    }

    public static ContentCheck Start(string dir) => new(dir);

    /// <summary>
    /// Waits for the check. True when the content is sound; otherwise every problem has been written, with the same
    /// messages as --validate-content.
    /// </summary>
    public bool Passed(TextWriter errors)
    {
        var problems = _task.GetAwaiter().GetResult();
        StartupTimes.Mark("content checked");
        if (problems.Count == 0) return true;
        foreach (var p in problems) errors.WriteLine(p);
        errors.WriteLine($"The content in {_dir} has {problems.Count} problem(s); the game cannot start.");
        return false;
    }
}
