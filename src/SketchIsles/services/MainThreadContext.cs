using System.Collections.Concurrent;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// Brings completions from service threads back to the main thread: anything posted here runs
/// when the owning component pumps it from its Update. Work posted while pumping waits for the next pump.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>Only posting is supported: blocking a service thread on the main loop invites deadlocks.</summary>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("post to the main thread instead");

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount => _queue.Count;

    /// <summary>Runs what was queued before this call; returns how many ran.</summary>
    public int Pump()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Error($"main thread: posted work failed: {e}");
            }
        }
        return ran;
    }
}
