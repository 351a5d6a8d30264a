using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>
/// How long the start took, step by step, from the moment the process was created (what --bench startup prints).
/// </summary>
internal static class StartupTimes
{
    /// <summary>The start's compiled-methods profile in the data directory (the runtime reads and rewrites it).</summary>
    public const string JitProfileName = "startup.jitprofile";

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

    /// <summary>The content check of this start, for its own line in the breakdown.</summary>
    public static ContentCheck? Check;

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

    /// <summary>The finer lines: the content check on its own thread, the compiler and the collector.</summary>
    public static void PrintDetails(TextWriter output)
    {
        if (Check is { Times: var t } check)
            output.WriteLine(FormattableString.Invariant(
                $"content check on its own thread: {check.StartedAt:0}-{check.EndedAt:0} ms (read {t.ReadMs:0}, rules {t.RulesMs:0}, models {t.ModelsMs:0})"));
        output.WriteLine(FormattableString.Invariant(
            $"jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms on all threads; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms"));
    }
}
