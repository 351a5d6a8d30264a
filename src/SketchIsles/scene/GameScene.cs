using SketchIsles.Art;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Scene;

/// <summary>
/// The game scene, composed the way a scene editor would hold it: the parts of the screen in the order they are
/// made. A feature joins with one part (its own file, next to the feature) and one line here.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The parts, in order: services first (they survive reloads), then the model, then the world and the
    /// screens that subscribe to the model before it announces itself.</summary>
    public static IEnumerable<ScenePart> Parts() =>
    [
        new ServicesScenePart(),
        new ModelScenePart(),
        new WorldScenePart(),
        new CharactersScenePart(),
        new HudScenePart(),
        new LevelUpPanelsScenePart(),
        new AreasScenePart(),
        new IslandWorkScenePart(),
        new MissionsScenePart(),
        new AnimalShopScenePart(),
        new GrassStreamScenePart(),
        new TreasureChestScenePart(),
        new OfflineRewardScenePart(),
        new BonusEffectsScenePart(), new BoostsScenePart(), new RouletteScenePart(), new InterstitialGiftScenePart(), new DailyGiftScenePart(), new LoginBonusScenePart(),
        new TravelBoatScenePart(),
        new AdsScenePart(),
        new PlatformScenePart(),
    ];

    sealed class Settings
    {
        public string ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");
        public bool ShowAdsDevPanel;
    }

    /// <summary>Where this run reads the authored content from; hosts may point it elsewhere.</summary>
    public static string ContentDirectory
    {
        get => RunLocal<Settings>.Value.ContentDirectory;
        set => RunLocal<Settings>.Value.ContentDirectory = value;
    }

    /// <summary>Developer aid: a panel that shows each kind of ad on demand.</summary>
    public static bool ShowAdsDevPanel
    {
        get => RunLocal<Settings>.Value.ShowAdsDevPanel;
        set => RunLocal<Settings>.Value.ShowAdsDevPanel = value;
    }

    /// <summary>Registers the game's scenes with the scene manager (safe to call more than once).</summary>
    public static void Register()
    {
        if (!SceneManager.HasScene(Name)) SceneManager.RegisterScene(Name, () =>
        {
            PaintAhead();
            PaintAnimalsAhead();
            SceneParts.Compose(Parts());
        });
    }

    /// <summary>
    /// Starts painting the scene's icons and pictures on worker threads (safe to call more than once), so the parts
    /// that show them wait only for what is not done yet. Hosts call it as soon as they know the game scene comes.
    /// </summary>
    public static void PaintAhead()
    {
        // in the order the parts show them
        FieldIcons.PaintAhead();
        AnimalIcons.PaintAhead(AnimalModels.Known);
    }

    /// <summary>The content's animals, also those without a model of their own.</summary>
    static void PaintAnimalsAhead()
    {
        WorldContent content;
        try
        {
            content = Content();
        }
        catch (Exception)
        {
            return; // the model part reports it, in its place
        }
        AnimalIcons.PaintAhead(content.Variants.SelectMany(v => v.Animals).Select(a => a.Key).Distinct());
    }

    /// <summary>The content this run has read, and from where.</summary>
    sealed class ContentCache
    {
        public readonly object Lock = new();
        public WorldContent? Content;
        public string? From;
    }

    /// <summary>
    /// Hands over the content of <paramref name="dir"/> as the start's content check read it (with no problem), so
    /// <see cref="Content"/> does not read the tables again.
    /// </summary>
    public static void UseCheckedContent(string dir, WorldContent content)
    {
        var cache = RunLocal<ContentCache>.Value;
        lock (cache.Lock)
        {
            cache.Content = content;
            cache.From = dir;
        }
    }

    /// <summary>The authored world, read once per run and content folder (a broken table stops the start here).</summary>
    public static WorldContent Content()
    {
        var dir = ContentDirectory;
        var cache = RunLocal<ContentCache>.Value;
        lock (cache.Lock)
        {
            if (cache.Content == null || cache.From != dir)
            {
                cache.Content = WorldContent.Load(dir);
                cache.From = dir;
            }
            return cache.Content;
        }
    }
}
