using System.Collections.Concurrent;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// Pictures painted ahead by a few background painters, one job per key. Reading a picture waits for its painter, or
/// paints it on the reading thread when no painter has reached it yet, so nothing is ever painted twice.
/// </summary>
public sealed class PictureJobs<TKey> where TKey : notnull
{
    readonly Dictionary<TKey, Lazy<Sprite>> _jobs = new();

    /// <summary>Queues <paramref name="key"/> for the background painters unless it is painted or queued already.</summary>
    public void Start(TKey key, Func<Sprite> paint)
    {
        Lazy<Sprite> job;
        lock (_jobs)
        {
            if (_jobs.ContainsKey(key)) return;
            _jobs[key] = job = new Lazy<Sprite>(paint, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        BackgroundPainters.Queue(job);
    }

    /// <summary>The picture of <paramref name="key"/>, painted here if no painter has started it.</summary>
    public Sprite Get(TKey key, Func<Sprite> paint)
    {
        Lazy<Sprite>? job;
        lock (_jobs)
            if (!_jobs.TryGetValue(key, out job))
                _jobs[key] = job = new Lazy<Sprite>(paint, LazyThreadSafetyMode.ExecutionAndPublication);
        return job.Value;
    }
}

/// <summary>
/// A few worker threads for painting ahead: enough to finish before the pictures are needed, few enough to leave
/// the cores to the start-up work that runs at the same time.
/// </summary>
public static class BackgroundPainters
{
    static readonly ConcurrentQueue<Lazy<Sprite>> Waiting = new();
    static readonly int MaxPainters = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
    static int _running;

    public static void Queue(Lazy<Sprite> job)
    {
        Waiting.Enqueue(job);
        if (Interlocked.Increment(ref _running) <= MaxPainters) Task.Run(Drain);
        else Interlocked.Decrement(ref _running);
    }

    static void Drain()
    {
        while (true)
        {
            while (Waiting.TryDequeue(out var job))
            {
                // a failure is kept by the job and thrown to whoever reads the picture
                try { _ = job.Value; }
                catch (Exception) { }
            }
            Interlocked.Decrement(ref _running);
            if (Waiting.IsEmpty) return;
            // a job came in after the queue looked empty: go on if a painter's place is free
            if (Interlocked.Increment(ref _running) > MaxPainters)
            {
                Interlocked.Decrement(ref _running);
                return;
            }
        }
    }
}
