namespace SketchIsles.Engine;

/// <summary>Named scenes, each built by code; loading one replaces the current scene at the end of the frame.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> Builders = new();

    sealed class Listeners { public Action<string>? Loaded; }

    /// <summary>Raised after a scene of the current run is built (each run has its own listeners).</summary>
    public static event Action<string>? sceneLoaded
    {
        add => RunLocal<Listeners>.Value.Loaded += value;
        remove => RunLocal<Listeners>.Value.Loaded -= value;
    }

    public static void RegisterScene(string name, Action builder)
    {
        lock (Builders) Builders[name] = builder;
    }

    public static bool HasScene(string name)
    {
        lock (Builders) return Builders.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> SceneNames
    {
        get { lock (Builders) return Builders.Keys.ToArray(); }
    }

    internal static Action GetBuilder(string name)
    {
        lock (Builders)
            return Builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no scene named \"{name}\"");
    }

    /// <summary>Loads the scene at the end of this frame (a second request in the same frame wins).</summary>
    public static void LoadScene(string name)
    {
        GetBuilder(name);
        Runtime.Current.RequestScene(name);
    }

    public static string? ActiveSceneName => Runtime.Current.ActiveSceneName;

    internal static void RaiseLoaded(Runtime run, string name) => run.Instances.Get<Listeners>()?.Loaded?.Invoke(name);
}
