using SketchIsles.Engine;
using SketchIsles.Scene;

namespace SketchIsles.Services;

/// <summary>
/// The service components start first and keep themselves across reloads; a reload builds only those that are not
/// running already.
/// </summary>
public sealed class ServicesScenePart : ScenePart
{
    public GameObject Root = null!;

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
    }

    // kept from an earlier load of the scene (the one-instance accessors would complain of a missing one here)
    static bool Running<T>() where T : Component => Object.FindObjectOfType<T>(true) is { } kept && Object.IsAlive(kept);
}
