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
    private static DateTime _begunUtc;
    private static double? _beforeMain;
    private static readonly List<(string step, double ms)> _marks = new();
    // Steps done on other threads beside the main one's (the data directory while the window opens).
    private static readonly List<(string step, double ms)> _aside = new();
    private static int _mainThread;

    /// <summary>Called first thing in Main. Steps are timed from here; the runtime's share before it is read from
    /// the process's start only when the times are printed (asking the system for it costs a start milliseconds).</summary>
    public static void Begin()
    {
        _watch = Stopwatch.StartNew();
        _begunUtc = SystemClock.Instance.UtcNow;
        _beforeMain = null;
        _mainThread = Environment.CurrentManagedThreadId;
        lock (_aside)
        {
            _marks.Clear();
            _aside.Clear();
        }
    }

    /// <summary>Milliseconds since Main began.</summary>
    public static double Now => _watch?.Elapsed.TotalMilliseconds ?? 0;

    /// <summary>Milliseconds from the process's creation to Main.</summary>
    static double BeforeMain => _beforeMain ??= ReadBeforeMain();

    static double ReadBeforeMain()
    {
        try
        {
            return Math.Max(0, (_begunUtc - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return 0;
        }
    }

    public static bool OnMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>The end of a step; on another thread than Main's it is listed on its own line.</summary>
    public static void Mark(string step)
    {
        lock (_aside) (OnMainThread ? _marks : _aside).Add((step, Now));
    }

    /// <summary>The content check of this start, for its own line in the breakdown.</summary>
    public static ContentCheck? Check;

    /// <summary>One line per step with its own share, then the total.</summary>
    public static void Print(TextWriter output, string what)
    {
        double offset = BeforeMain, previous = 0;
        foreach (var (step, at) in _marks.Prepend(("runtime start", 0)))
        {
            output.WriteLine(FormattableString.Invariant($"  {step}: {at + offset - previous:0} ms (at {at + offset:0} ms)"));
            previous = at + offset;
        }
        lock (_aside)
            if (_aside.Count > 0)
                output.WriteLine("  beside them: " + string.Join(", ", _aside.Select(a => FormattableString.Invariant($"{a.step} at {a.ms + offset:0} ms"))));
        output.WriteLine(FormattableString.Invariant($"startup_ms={Now + offset:0} ({what})"));
    }

    /// <summary>The finer lines: the content check on its own thread, the compiler and the collector.</summary>
    public static void PrintDetails(TextWriter output)
    {
        if (Check is { Times: var t } check)
            output.WriteLine(FormattableString.Invariant(
                $"content check on its own thread: {check.StartedAt + BeforeMain:0}-{check.EndedAt + BeforeMain:0} ms (read {t.ReadMs:0}, rules {t.RulesMs:0}, models {t.ModelsMs:0})"));
        output.WriteLine(FormattableString.Invariant(
            $"jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms on all threads; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms"));
    }
}
