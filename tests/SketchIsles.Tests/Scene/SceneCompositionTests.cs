/*
 * Checks how the scene is put together from parts and what outlives a scene or a host. The
 * composition tests hand short or misordered part lists to SceneParts.Compose and read the
 * exception, using two small parts that call Get during Build or Connect. The other tests load the
 * real game scene: a second host must find the static instances empty, whereas a reload inside one
 * host must keep the same service objects.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Tests.Scene;

public sealed class SceneCompositionTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks for T during Build and drops the result: the lookup itself is what is tested, since it
    /// succeeds only if T was built earlier.
    /// </summary>
    sealed class Needs<T> : ScenePart where T : ScenePart
    {
        public override string Name => "Needs" + typeof(T).Name;
        public override void Build(SceneParts parts) => parts.Get<T>();
    }

    sealed class Later : ScenePart
    {
        public bool Connected;
        public override void Build(SceneParts parts) { }
        public override void Connect(SceneParts parts) => Connected = parts.Get<Later>() == this;
    }

    [Fact]
    public void A_scene_without_a_part_another_one_needs_fails_at_composition_naming_both()
    {
        var e = Assert.Throws<SceneCompositionException>(() =>
            SceneParts.Compose(GameScene.Parts().Where(p => p is not HudScenePart)));
        Assert.Contains(nameof(HudScenePart), e.Message);
        Assert.Contains(nameof(LevelUpPanelsScenePart), e.Message);
    }

    [Fact]
    public void Build_may_use_only_the_parts_before_it_and_connect_any()
    {
        // ServicesScenePart is in the list but second, so the first part's Get fails on order, not
        // on absence.
        var e = Assert.Throws<SceneCompositionException>(() =>
            SceneParts.Compose([new Needs<ServicesScenePart>(), new ServicesScenePart()]));
        Assert.Contains("built after NeedsServicesScenePart", e.Message);

        var later = new Later();
        var scene = SceneParts.Compose([later, new ServicesScenePart()]);
        Assert.True(later.Connected);
        Assert.Same(scene, SceneParts.Current);
    }

    [Fact]
    public void A_new_host_starts_with_empty_single_instances()
    {
        GameScene.Register();
        _host.LoadScene(GameScene.Name);
        _host.RunFrames(2);
        Assert.NotNull(TotalCoinObserver.Singleton);
        Assert.NotNull(StageManager.Singleton);
        Assert.NotNull(RemoteConfigDataStore.Instance);

        // Created while the first host is still alive, so the nulls below come from starting a new
        // host, not from disposing the old one.
        using var next = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Assert.Null(TotalCoinObserver.Singleton);
        Assert.Null(StageManager.Singleton);
        Assert.Null(SceneParts.Current);
        Assert.Null(RemoteConfigDataStore.Instance);
        Log.ConsoleEnabled = true;
    }
}

public sealed class SceneReloadTests : IDisposable
{
    readonly GameSceneFixture _f = new GameSceneFixture().ReturningPlayer(coins: 1000);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_reload_as_a_trip_makes_it_keeps_one_of_each_service_and_warns_of_nothing()
    {
        _f.Load();
        _f.Host.Advance(1f);
        var kept = new object?[] { RemoteConfigDataStore.Instance, AttributionManager.Instance, IAdManager.Instance, EventSender.Singleton };
        // Drops the warnings of the first load, so only those of the reload count; the fixture
        // adds to this list under the same lock.
        lock (_f.Logged) _f.Warnings.Clear();
        var info = new List<string>();
        void Info(LogLevel level, string line)
        {
            if (level == LogLevel.Info) lock (info) info.Add(line);
        }
        Log.MessageLogged += Info;

        SceneManager.LoadScene(GameScene.Name);
        _f.Host.Advance(1f);
        Log.MessageLogged -= Info;

        // The array was filled before the reload, so equality here means that the four statics
        // still hold the earlier objects.
        Assert.Equal(kept, new object?[] { RemoteConfigDataStore.Instance, AttributionManager.Instance, IAdManager.Instance, EventSender.Singleton });
        Assert.Single(_f.Host.FindAll<RemoteConfigDataStore>(true));
        Assert.Single(_f.Host.FindAll<AttributionManager>(true));
        Assert.Single(_f.Host.FindAll<IAdManager>(true));
        Assert.Empty(_f.Warnings);
        // the traces of selections and indexes are debug lines, kept out of the console
        Assert.DoesNotContain(info, l => l.StartsWith("selected!") || l.Contains("StageIndex:") || l.Contains("RC ApplyValue"));
    }
}
