using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>
    /// The service components start first and keep themselves across reloads; the copies a reload builds see the
    /// kept ones and remove themselves.
    /// </summary>
    static partial void BuildServices(SceneContext ctx)
    {
        var services = new GameObject("Services");
        new GameObject("RemoteConfigDataStore", typeof(RemoteConfigDataStore)).transform.SetParent(services.transform);
        new GameObject("EventSender", typeof(EventSender)).transform.SetParent(services.transform);
        new GameObject("AttributionManager", typeof(AttributionManager), typeof(AttributionSubscriber)).transform.SetParent(services.transform);
        ctx.Set("services", services);
    }
}
