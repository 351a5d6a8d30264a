using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Services;

/// <summary>
/// The service components start first and keep themselves across reloads; a reload builds only those that are not
/// running already. Analytics hears the model and the progress managers; the model is handed the remote values.
/// </summary>
public sealed class ServicesScenePart : ScenePart, IWorldSettingsSource
{
    public GameObject Root = null!;
    public RemoteConfigDataStore Remote = null!;
    public EventSender Analytics = null!;

    public IWorldSettings WorldSettings => Remote;

    public override void Build(SceneParts parts)
    {
        Root = new GameObject("Services");
        if (!Running<RemoteConfigDataStore>())
            new GameObject("RemoteConfigDataStore", typeof(RemoteConfigDataStore)).transform.SetParent(Root.transform);
        if (!Running<EventSender>()) new GameObject("EventSender", typeof(EventSender)).transform.SetParent(Root.transform);
        if (!Running<AttributionManager>())
            new GameObject("AttributionManager", typeof(AttributionManager), typeof(AttributionSubscriber)).transform.SetParent(Root.transform);
        // First of the pause handlers in the scene, though the cancel-before-schedule rule holds in any order.
        if (!Running<NotificationManager>()) new GameObject("NotificationManager", typeof(NotificationManager)).transform.SetParent(Root.transform);
        // after a reload these are the kept ones, not the copies just built
        Remote = RemoteConfigDataStore.Instance ?? throw new SceneCompositionException($"{Name} has no remote configuration store");
        Analytics = EventSender.Singleton ?? throw new SceneCompositionException($"{Name} has no analytics sender");
    }

    public override void Connect(SceneParts parts)
    {
        // the services stand on their own; they report what the scene holds
        var analytics = Analytics;
        analytics._ads = parts.Find<AdsScenePart>()?.AdManager;
        if (parts.Find<ModelScenePart>() is { } model)
            foreach (var set in model.Container._stageDataSets)
                set.StageData.OnReachIsland += at => analytics.PostReachIsland(at.StageIndex, at.IslandIndex);
        if (parts.Find<WorldScenePart>() is { } world)
        {
            // the stage reads its remote values through the store
            world.Tasks._tuning = Remote;
            world.LevelUp.OnStepCounted += (at, series, sum) =>
            {
                analytics.PostLevelUp(at.StageIndex, sum);
                var applied = series.GetAppliedCommands();
                if (applied.Count > 0 && applied[0] is FieldBuildCommand first)
                    analytics.PostLevelUp2(at.StageIndex, at.IslandIndex, first.Type, series.CurrentLevel);
            };
        }
        if (parts.Find<Rewards.TreasureChestScenePart>() is { } chests) chests.Manager.OnChestOpened += analytics.PostOnOpenTreasureBox;
        if (parts.Find<IslandWorkScenePart>() is not { } work) return;
        work.Markers._tuning = Remote;
        work.Series.OnCharacterCounted += (at, total) =>
        {
            analytics.PostCharacterCreate(at.StageIndex, total);
            analytics.PostCharacterCreate2(at.StageIndex, at.IslandIndex, total);
        };
        work.Tutorial.OnFirstOpen += () => analytics.PostReachIsland(0, 0);
    }

    // kept from an earlier load of the scene: each of these holds the run's slot of its type
    static bool Running<T>() where T : Component => Object.IsAlive(Model.SingletonSlot.Get<T>());
}
