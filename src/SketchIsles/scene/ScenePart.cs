using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Scene;

/// <summary>
/// One feature's or one screen area's share of a scene. <see cref="Build"/> creates its objects and may use the
/// parts listed before it; <see cref="Connect"/> runs once every part is built and hooks it to the parts after it.
/// </summary>
public abstract class ScenePart
{
    public virtual string Name => GetType().Name;

    public abstract void Build(SceneParts parts);

    public virtual void Connect(SceneParts parts) { }
}

/// <summary>A scene that cannot be composed: a part asked for one that is missing or not built yet.</summary>
public sealed class SceneCompositionException(string message) : InvalidOperationException(message);

/// <summary>
/// The parts of one composed scene, in order. Parts reach each other by type; asking for a missing part fails at
/// composition with both names, never later through a null.
/// </summary>
public sealed class SceneParts
{
    readonly List<ScenePart> _parts;
    readonly HashSet<ScenePart> _built = new();
    ScenePart? _asking;
    bool _connecting;

    SceneParts(List<ScenePart> parts) => _parts = parts;

    public IReadOnlyList<ScenePart> All => _parts;

    /// <summary>How long each part took to build and to connect, in milliseconds, in order (what --bench startup prints).</summary>
    public IReadOnlyList<(string Part, double BuildMs, double ConnectMs)> Timings => _timings;
    readonly List<(string Part, double BuildMs, double ConnectMs)> _timings = new();

    /// <summary>The parts of the scene composed last in this run (tests and tools look things up here).</summary>
    public static SceneParts? Current => Runtime.Current.Instances.Get<SceneParts>();

    /// <summary>Builds every part in order, then connects them in the same order.</summary>
    public static SceneParts Compose(IEnumerable<ScenePart> parts)
    {
        var scene = new SceneParts(parts.ToList());
        Runtime.Current.Instances.Set(scene);
        foreach (var part in scene._parts)
        {
            scene._asking = part;
            long start = Stopwatch.GetTimestamp();
            part.Build(scene);
            scene._timings.Add((part.Name, Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0));
            scene._built.Add(part);
        }
        scene._connecting = true;
        for (int i = 0; i < scene._parts.Count; i++)
        {
            var part = scene._parts[i];
            scene._asking = part;
            long start = Stopwatch.GetTimestamp();
            part.Connect(scene);
            scene._timings[i] = scene._timings[i] with { ConnectMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds };
        }
        scene._asking = null;
        return scene;
    }

    /// <summary>The part of type <typeparamref name="T"/>; fails when the scene has none or it is not built yet.</summary>
    public T Get<T>() where T : ScenePart
    {
        var part = Find<T>();
        var who = _asking?.Name ?? "the caller";
        if (part == null)
            throw new SceneCompositionException($"scene part {typeof(T).Name}, needed by {who}, is not in the scene");
        if (!_connecting && !_built.Contains(part))
            throw new SceneCompositionException($"scene part {typeof(T).Name} is built after {who}: use it in {who}.Connect");
        return part;
    }

    /// <summary>The part of type <typeparamref name="T"/> when the scene has one (for optional neighbours).</summary>
    public T? Find<T>() where T : ScenePart
    {
        foreach (var p in _parts)
            if (p is T t) return t;
        return null;
    }
}
