using SketchIsles.Engine;

namespace SketchIsles.Scene;

/// <summary>
/// The game scene, composed in code the way a scene editor would hold it. Objects are created in a deliberate
/// order: services first (they survive reloads), then the model, then the world and the screens that subscribe to
/// the model before it announces itself. Each area of the screen lives in its own file.
/// </summary>
public static partial class GameScene
{
    public const string Name = "GameScene";

    /// <summary>Where the authored content is read from; hosts may point it elsewhere.</summary>
    public static string ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");

    static bool _registered;

    /// <summary>Registers the game's scenes with the scene manager (safe to call more than once).</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SceneManager.RegisterScene(Name, Build);
    }

    static void Build()
    {
        var ctx = new SceneContext();
        BuildServices(ctx);
        BuildModel(ctx);
        BuildWorld(ctx);
        BuildCharacters(ctx);
        BuildHud(ctx);
        BuildPanels(ctx);
        BuildAreas(ctx);
        BuildTasks(ctx);
        BuildAds(ctx);
        BuildLast(ctx);
    }

    // Each part lives in its own file (GameScene.Services.cs, GameScene.World.cs, ...).
    static partial void BuildServices(SceneContext ctx);
    static partial void BuildModel(SceneContext ctx);
    static partial void BuildWorld(SceneContext ctx);
    static partial void BuildCharacters(SceneContext ctx);
    static partial void BuildHud(SceneContext ctx);
    static partial void BuildPanels(SceneContext ctx);
    static partial void BuildAreas(SceneContext ctx);
    static partial void BuildTasks(SceneContext ctx);
    static partial void BuildAds(SceneContext ctx);
    static partial void BuildLast(SceneContext ctx);
}

/// <summary>What the parts of the scene hand to each other while it is being built (canvases, cameras, roots).</summary>
public sealed class SceneContext
{
    readonly Dictionary<string, object> _items = new();

    public void Set<T>(string key, T value) where T : class => _items[key] = value;

    public T? Get<T>(string key) where T : class => _items.TryGetValue(key, out var v) ? v as T : null;

    public T Require<T>(string key) where T : class =>
        Get<T>(key) ?? throw new InvalidOperationException($"scene part \"{key}\" has not been built yet");
}
