/*
 * Builds the treasure chest feature in two steps. Build makes the icons and edge markers first,
 * then the two reward panels, and last the manager, which receives them all together with the
 * camera, stage, level-up and coin references from the world and island work parts. Connect later
 * adds the one link to a part that GameScene.Parts lists after this one.
 */
using SketchIsles.Art;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The drifting treasure chests: their manager, the icons over them and their two panels.</summary>
public sealed class TreasureChestScenePart : ScenePart
{
    /// <summary>
    /// These fields stay null until Build has run, despite their non-nullable types.
    /// </summary>
    public TreasureChestManager Manager = null!;
    public ObjectIconPopViewManager Icons = null!;
    public EdgeMarkers EdgeMarkers = null!;
    public RewardPanels.ClaimParts PanelBefore = null!;
    public GetGiftPanel PanelAfter = null!;

    public override void Build(SceneParts parts)
    {
        // Both parts are used straight away below, so they must stay ahead of this one in
        // GameScene.Parts.
        var world = parts.Get<WorldScenePart>();
        var work = parts.Get<IslandWorkScenePart>();

        Icons = Fill("ChestIcons", work.Overlay.transform).gameObject.AddComponent<ObjectIconPopViewManager>();
        Icons._parentCanvas = work.Overlay;
        Icons._mainCamera = world.Camera;
        Icons._icon = BonusArt.IconTemplate("ChestIcon", Engine.Icons.BoxOpen, UIColors.Accent, Engine.Color.white);
        Icons._positionOffset = new System.Numerics.Vector2(0, 120);
        // Attach takes Icons, so the icon manager has to exist by now.
        EdgeMarkers = EdgeMarkers.Attach("ChestEdgeMarkers", Icons, work.Overlay, world.Camera, world.CameraManager,
            BonusArt.EdgeMarkerTemplate("ChestEdgeMarker", Engine.Icons.BoxOpen, UIColors.Accent, Engine.Color.white));

        var canvas = RewardPanels.CreateCanvas("TreasureChestCanvas");
        PanelBefore = RewardPanels.BuildClaimPanel(canvas, "TreasureChest", "Treasure chest!", "Watch a video to open it",
            Engine.Icons.BoxOpen, UIColors.AccentDark, null, "Open", closable: true);
        // the ad button of this panel is its claim: watching is how the chest opens
        PanelBefore.View._claimBtn = PanelBefore.Claim = PanelBefore.Claim2x;
        // Cleared only after the line above has copied the button; the other way round, the claim
        // would be null too.
        PanelBefore.View._claim2xBtn = PanelBefore.Claim2x = null;
        PanelAfter = RewardPanels.BuildGiftPanel(canvas, "TreasureGift", "You found", Engine.Icons.Coins, "Collect");
        ModalPanel.Register(PanelBefore.View.gameObject, PanelBefore.Close!);
        // the prize was watched for: Esc collects it
        ModalPanel.Register(PanelAfter.gameObject, PanelAfter.Clickable!);

        var root = new Engine.GameObject("TreasureChests");
        root.transform.SetParent(world.Root.transform, false);
        // The references below are set after AddComponent returns, so nothing that runs inside
        // that call can use them.
        Manager = root.AddComponent<TreasureChestManager>();
        Manager._mainCamera = world.Camera;
        Manager._treasureChestPref = BonusArt.ChestTemplate();
        Manager._iconPopViewManager = Icons;
        Manager._edgeMarkers = EdgeMarkers;
        Manager._panelBefore = PanelBefore.View;
        Manager._panelAfter = PanelAfter;
        Manager._stageManager = world.Stage;
        Manager._levelUpManager = world.LevelUp;
        Manager._coinAnimator = work.CoinAnimator;
    }

    public override void Connect(SceneParts parts)
    {
        // Without an offline reward part, Find gives null and the manager's field is null as well.
        Manager._offlineRwdMng = parts.Find<OfflineRewardScenePart>()?.Manager;
    }
}
