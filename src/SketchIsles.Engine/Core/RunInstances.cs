namespace SketchIsles.Engine;

/// <summary>
/// The single instances of one engine run, one slot per type. Everything a run keeps "globally" lives here, so a
/// new runtime (a new host) starts with every slot empty.
/// </summary>
public sealed class RunInstances
{
    readonly Dictionary<Type, object> _slots = new();

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value == null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = value;
    }

    /// <summary>The run's value of a plain settings or state object, made on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        if (_slots.TryGetValue(typeof(T), out var v)) return (T)v;
        var created = new T();
        _slots[typeof(T)] = created;
        return created;
    }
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
