using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The main thread's dispatch context for service completions: work posted from any thread runs on
/// the main thread at the start of the engine's next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime _runtime;

    public MainThreadContext(Runtime runtime) => _runtime = runtime;

    /// <summary>The context of the current run.</summary>
    public static MainThreadContext Capture() => new(Runtime.Current);

    public override void Post(SendOrPostCallback d, object? state) => _runtime.Post(() => d(state));

    public void Post(Action action) => _runtime.Post(action);

    /// <summary>Runs at once on the main thread; elsewhere only posting is allowed, since blocking on the frame loop invites deadlocks.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!_runtime.IsMainThread) throw new NotSupportedException("post to the main thread instead");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
