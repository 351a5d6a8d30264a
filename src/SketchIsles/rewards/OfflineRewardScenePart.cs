using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>The reward for time away: its manager and claim panel.</summary>
public sealed class OfflineRewardScenePart : ScenePart
{
    public OfflineRewardManager Manager = null!;
    public RewardPanels.ClaimParts Panel = null!;

    public override void Build(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        var canvas = RewardPanels.CreateCanvas("OfflineRewardCanvas");
        Panel = RewardPanels.BuildClaimPanel(canvas, "OfflineReward", "Welcome back!", "Your islands kept earning while you were away",
            Engine.Icons.PiggyBank, UIColors.Accent, "Claim", "2x", closable: false);
        // Esc takes the plain claim: the coins of the time away are never thrown away
        ModalPanel.Register(Panel.View.gameObject, Panel.Claim!, PanelKind.Modal, PanelTurn.WelcomeBack);
        Manager = new Engine.GameObject("OfflineRewardManager").AddComponent<OfflineRewardManager>();
        Manager._levelUpManager = world.LevelUp;
        Manager._hasRewardView = Panel.View;
        Manager._coinAnimator = parts.Get<IslandWorkScenePart>().CoinAnimator;
        // before the level-up manager announces the area at its first frame
        Manager.Subscribe();
    }

    public override void Connect(SceneParts parts)
    {
        // With no ads part both arguments are null and nothing is marked as subscribed, so the
        // manager's Start can still hook an ad manager.
        var ads = parts.Find<AdsScenePart>()?.Ads;
        Manager.SubscribeAds(ads?.Integrator, ads?.AdManager);
    }
}
