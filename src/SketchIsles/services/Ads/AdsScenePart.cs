using SketchIsles.Scene;

namespace SketchIsles.Services;

/// <summary>The ad manager, the rewarded-ad flow and the ad break; they keep themselves across reloads.</summary>
public sealed class AdsScenePart : ScenePart
{
    public AdsScene Ads = null!;
    /// <summary>The rewarded-ad flow kept across reloads (after a reload not the copy just built).</summary>
    public RewardIntegrator Rewards = null!;

    public override void Build(SceneParts parts)
    {
        Ads = AdsSceneSetup.Build(AdSettings.Load(GameScene.ContentDirectory));
        Rewards = RewardIntegrator.Singleton ?? throw new SceneCompositionException($"{Name} has no rewarded-ad flow");
        // developer aid: a panel that shows each kind of ad on demand
        if (GameScene.ShowAdsDevPanel) AdsDevPanel.Build();
    }

    public override void Connect(SceneParts parts)
    {
        // watching a rewarded ad restarts this scene's interstitial gift interval
        Rewards._interstitialGift = parts.Find<SketchIsles.Rewards.InterstitialGiftScenePart>()?.Manager;
    }
}
