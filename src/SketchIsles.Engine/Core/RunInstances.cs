using System.Collections.Concurrent;

namespace SketchIsles.Engine;

/// <summary>
/// The single instances of one engine run, one slot per type. Everything a run keeps "globally" lives here, so a
/// new runtime (a new host) starts with every slot empty. Safe from any thread (the run's clock and settings are
/// read from worker threads too).
/// </summary>
public sealed class RunInstances
{
    readonly ConcurrentDictionary<Type, object> _slots = new();

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value == null) _slots.TryRemove(typeof(T), out _);
        else _slots[typeof(T)] = value;
    }

    /// <summary>The run's value of a plain settings or state object, made on first use.</summary>
    public T GetOrCreate<T>() where T : class, new() => (T)_slots.GetOrAdd(typeof(T), static _ => new T());
}

/// <summary>Per-run state of type <typeparamref name="T"/>: made on first use in each run.</summary>
public static class RunLocal<T> where T : class, new()
{
    public static T Value => Runtime.Current.Instances.GetOrCreate<T>();
}

/// <summary>
/// Where <typeparamref name="TOwner"/> draws its dice from in this run (shared dice unless a test or a seeded run
/// sets its own).
/// </summary>
public sealed class RunRandom<TOwner>
{
    Func<Random> _source = () => Random.Shared;

    public static Func<Random> Source
    {
        get => RunLocal<RunRandom<TOwner>>.Value._source;
        set => RunLocal<RunRandom<TOwner>>.Value._source = value;
    }
}
