/*
 * Builds the grass stream's objects in a single pass, taking camera, stage and overlay from the
 * world and island work parts, and creates the icon view before the manager that uses it.
 */
using SketchIsles.Art;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The grass stream: its manager and the icons over the bundles; the task manager takes its tasks.</summary>
public sealed class GrassStreamScenePart : ScenePart
{
    /// <summary>
    /// Null until Build has run, like the two fields below.
    /// </summary>
    public GrassStreamManager Manager = null!;
    public ObjectIconPopViewManager Icons = null!;
    public EdgeMarkers EdgeMarkers = null!;

    public override void Build(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        var work = parts.Get<IslandWorkScenePart>();

        Icons = Fill("GrassIcons", work.Overlay.transform).gameObject.AddComponent<ObjectIconPopViewManager>();
        Icons._parentCanvas = work.Overlay;
        Icons._mainCamera = world.Camera;
        Icons._icon = BonusArt.IconTemplate("GrassIcon", Engine.Icons.Leaf, UIColors.Green, Engine.Color.white);
        Icons._positionOffset = new System.Numerics.Vector2(0, 70);
        EdgeMarkers = EdgeMarkers.Attach("GrassEdgeMarkers", Icons, work.Overlay, world.Camera, world.CameraManager,
            BonusArt.EdgeMarkerTemplate("GrassEdgeMarker", Engine.Icons.Leaf, UIColors.Green, Engine.Color.white));

        var root = new Engine.GameObject("GrassStream");
        root.transform.SetParent(world.Root.transform, false);
        // Awake only claims the singleton slot, so the fields can be filled after AddComponent,
        // but Start already passes the camera on.
        Manager = root.AddComponent<GrassStreamManager>();
        Manager._mainCamera = world.Camera;
        Manager._cameraManager = world.CameraManager;
        // While this is null, Generate returns early and no bundle ever drifts.
        Manager._grassPref = BonusArt.GrassBundleTemplate();
        // Optional to the manager: without it bundles still drift and take direct taps, but carry
        // no icon.
        Manager._iconPopViewManager = Icons;
        Manager._stageManager = world.Stage;
        // the task manager hears the stream from its first frame
        world.Tasks._grassStreamManager = Manager;
    }
}
