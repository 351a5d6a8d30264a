using System.Numerics;

namespace SketchIsles.Engine;

public sealed class HeadlessHostOptions
{
    /// <summary>Real seconds per frame.</summary>
    public float FrameStep = 1f / 60f;
    public Vector2 ScreenSize = new(1080, 1920);
    /// <summary>The preferences store; a fresh in-memory one when null.</summary>
    public IPrefs? Prefs;
    /// <summary>The date-time source; a manual clock (advanced with the frames) when null.</summary>
    public IClock? Clock;
    /// <summary>Move a manual clock forward with every frame's real time.</summary>
    public bool ClockFollowsFrames = true;
    /// <summary>Throw component exceptions at the end of the frame instead of only collecting them.</summary>
    public bool RethrowExceptions = true;
    /// <summary>
    /// Run in the current runtime (the one the executable configured from its command line) instead of a fresh one.
    /// </summary>
    public bool UseCurrentRuntime;
}

/// <summary>
/// The engine without a window: frames at a fixed real-time step, as fast as the machine goes.
/// Pointer input is injected through the same path a window uses.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Where a manual clock starts when none is given: the same moment on every run, for repeatable runs.</summary>
    public static readonly DateTime DefaultStartUtc = new(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    readonly HeadlessHostOptions _options;
    readonly List<Exception> _pending = new();

    public Runtime Runtime { get; }
    public IClock Clock { get; }
    public ManualClock? ManualClock => Clock as ManualClock;
    public IPrefs Prefs { get; }
    public List<Exception> Exceptions { get; } = new();
    public float FrameStep => _options.FrameStep;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        _options = options ?? new HeadlessHostOptions();
        Runtime = _options.UseCurrentRuntime && Runtime.HasCurrent ? Runtime.Current : Runtime.CreateNew();
        Runtime.ScreenWidth = _options.ScreenSize.X;
        Runtime.ScreenHeight = _options.ScreenSize.Y;
        Clock = _options.Clock ?? new ManualClock(DefaultStartUtc);
        GameClock.Current = Clock;
        Prefs = _options.Prefs ?? new MemoryPrefs();
        Engine.Prefs.Store = Prefs;
        Runtime.ExceptionHandler = (e, ctx) =>
        {
            Exceptions.Add(e);
            if (_options.RethrowExceptions) _pending.Add(e);
            else Log.Error($"Exception in {ctx?.ToString() ?? "engine"}", e);
        };
    }

    public Vector2 ScreenSize
    {
        get => new(Runtime.ScreenWidth, Runtime.ScreenHeight);
        set { Runtime.ScreenWidth = value.X; Runtime.ScreenHeight = value.Y; }
    }

    public InputState Input => Runtime.Input;

    /// <summary>Builds the named scene now (before any frame, or between frames).</summary>
    public void LoadScene(string name)
    {
        Runtime.MakeCurrent();
        Runtime.LoadSceneNow(name);
        ThrowPending();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>Runs as many frames as fit in the given real seconds (at least one when seconds are positive).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        var frames = Math.Max(1, (int)Math.Round(seconds / _options.FrameStep));
        RunFrames(frames);
    }

    void Step()
    {
        if (_options.ClockFollowsFrames && Clock is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(_options.FrameStep));
        Runtime.Frame(_options.FrameStep);
        ThrowPending();
    }

    void ThrowPending()
    {
        if (_pending.Count == 0) return;
        var list = _pending.ToArray();
        _pending.Clear();
        throw list.Length == 1 ? new InvalidOperationException("component failed: " + list[0].Message, list[0]) : new AggregateException(list);
    }

    public void Pause() { Runtime.SetApplicationPause(true); ThrowPending(); }
    public void Resume() { Runtime.SetApplicationPause(false); ThrowPending(); }

    // ---- pointers ----

    public void Press(Vector2 point, int pointerId = 0)
    {
        Runtime.Input.PointerDown(pointerId, point, pointerId == 0);
        Step();
    }

    public void Move(Vector2 point, int pointerId = 0)
    {
        Runtime.Input.PointerMove(pointerId, point);
        Step();
    }

    public void Release(Vector2 point, int pointerId = 0)
    {
        Runtime.Input.PointerUp(pointerId, point);
        Step();
    }

    /// <summary>A press and release at one point, a frame apart.</summary>
    public void Tap(Vector2 point, int pointerId = 0)
    {
        Press(point, pointerId);
        Release(point, pointerId);
    }

    /// <summary>Presses at the first point, moves through the rest one frame each, releases at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> points, int pointerId = 0)
    {
        if (points.Count == 0) return;
        Press(points[0], pointerId);
        for (var i = 1; i < points.Count; i++) Move(points[i], pointerId);
        Release(points[^1], pointerId);
    }

    public void Wheel(Vector2 delta)
    {
        Runtime.Input.AddWheel(delta);
        Step();
    }

    public T? Find<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public T[] FindAll<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    public void Dispose()
    {
        // the clock and the store were the run's: they go with it
        Runtime.Quit();
        Runtime.Dispose();
    }
}
