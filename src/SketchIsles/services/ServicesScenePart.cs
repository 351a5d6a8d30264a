using SketchIsles.Engine;
using SketchIsles.Scene;

namespace SketchIsles.Services;

/// <summary>
/// The service components start first and keep themselves across reloads; the copies a reload builds see the kept
/// ones and remove themselves.
/// </summary>
public sealed class ServicesScenePart : ScenePart
{
    public GameObject Root = null!;

    public override void Build(SceneParts parts)
    {
        Root = new GameObject("Services");
        new GameObject("RemoteConfigDataStore", typeof(RemoteConfigDataStore)).transform.SetParent(Root.transform);
        new GameObject("EventSender", typeof(EventSender)).transform.SetParent(Root.transform);
        new GameObject("AttributionManager", typeof(AttributionManager), typeof(AttributionSubscriber)).transform.SetParent(Root.transform);
        // First of the pause handlers in the scene, though the cancel-before-schedule rule holds in any order.
        new GameObject("NotificationManager", typeof(NotificationManager)).transform.SetParent(Root.transform);
    }
}
