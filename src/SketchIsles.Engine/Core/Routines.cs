using System.Collections;

namespace SketchIsles.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Waits until the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits until the predicate is true (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Waits while the predicate is true (checked once a frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Until;
    internal int Frame;
    internal Func<bool>? Predicate;
    internal bool PredicateValue;
    internal Routine? Awaited;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Behaviour owner) => Owner = owner;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
    }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedUpdate, Predicate, Routine }

/// <summary>Steps all routines of one runtime.</summary>
internal sealed class RoutineRunner
{
    readonly Runtime _rt;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _scratch = new();

    public RoutineRunner(Runtime rt) => _rt = rt;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Resumes the routines whose wait of this kind is over.</summary>
    public void Step(WaitKind phase)
    {
        if (_routines.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_routines);
        var frame = _rt.TimeState.FrameCount;
        foreach (var r in _scratch)
        {
            if (!r.IsRunning) continue;
            if (!r.Owner.gameObject.activeInHierarchy || r.Owner._destroyed) { r.Stop(); continue; }
            if (Ready(r, phase, frame)) Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    bool Ready(Routine r, WaitKind phase, int frame)
    {
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return phase == WaitKind.NextFrame && frame > r.Frame;
            case WaitKind.GameTime: return phase == WaitKind.NextFrame && frame > r.Frame && _rt.TimeState.Time >= r.Until - 1e-9;
            case WaitKind.RealTime: return phase == WaitKind.NextFrame && frame > r.Frame && _rt.TimeState.UnscaledTime >= r.Until - 1e-9;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
            case WaitKind.FixedUpdate: return phase == WaitKind.FixedUpdate;
            case WaitKind.Predicate:
                return phase == WaitKind.NextFrame && frame > r.Frame && r.Predicate!() == r.PredicateValue;
            case WaitKind.Routine: return !r.Awaited!.IsRunning && (phase == WaitKind.NextFrame || phase == WaitKind.EndOfFrame);
        }
        return false;
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.Stop();
                _rt.ReportException(e, r.Owner);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                continue; // resume the routine that waited on this one
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine now waits on; false when it should go on at once.</summary>
    bool SetWait(Routine r, object? y)
    {
        var ts = _rt.TimeState;
        r.Frame = ts.FrameCount;
        r.Predicate = null;
        r.Awaited = null;
        switch (y)
        {
            case null:
                r.Kind = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                r.Kind = WaitKind.GameTime; r.Until = (ts.InFixedStep ? ts.FixedTime : ts.Time) + w.seconds; return true;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealTime; r.Until = ts.UnscaledTime + w.seconds; return true;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedUpdate; return true;
            case WaitUntil u:
                if (u.predicate()) return false;
                r.Kind = WaitKind.Predicate; r.Predicate = u.predicate; r.PredicateValue = true; return true;
            case WaitWhile w:
                if (!w.predicate()) return false;
                r.Kind = WaitKind.Predicate; r.Predicate = w.predicate; r.PredicateValue = false; return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.Kind = WaitKind.Routine; r.Awaited = other; return true;
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            default:
                // Any other value counts as "next frame", as in the familiar engine.
                r.Kind = WaitKind.NextFrame; return true;
        }
    }
}
