using SketchIsles.Engine;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Services;

/// <summary>The ad manager, the rewarded-ad flow and the ad break; they keep themselves across reloads.</summary>
public sealed class AdsScenePart : ScenePart
{
    public AdsScene Ads = null!;
    /// <summary>The rewarded-ad flow kept across reloads (after a reload not the copy just built).</summary>
    public RewardIntegrator Rewards = null!;
    /// <summary>The ad manager kept across reloads.</summary>
    public IAdManager AdManager = null!;

    public override void Build(SceneParts parts)
    {
        Ads = AdsSceneSetup.Build(AdSettings.Load(GameScene.ContentDirectory));
        Rewards = RewardIntegrator.Singleton ?? throw new SceneCompositionException($"{Name} has no rewarded-ad flow");
        AdManager = IAdManager.Instance ?? throw new SceneCompositionException($"{Name} has no ad manager");
        Rewards._ads = AdManager;
        // developer aid: a panel that shows each kind of ad on demand
        if (GameScene.ShowAdsDevPanel)
        {
            var panel = AdsDevPanel.Build();
            panel._rewards = Rewards;
            panel._ads = AdManager;
        }
    }

    public override void Connect(SceneParts parts)
    {
        // watching a rewarded ad restarts this scene's interstitial gift interval
        Rewards._interstitialGift = parts.Find<SketchIsles.Rewards.InterstitialGiftScenePart>()?.Manager;

        // the level-up offers paid by watching an ad, and the tutorial's banner
        var ads = AdManager;
        var rewards = Rewards;
        if (parts.Find<WorldScenePart>() is { } world)
        {
            world.LevelUp.IsRewardedAdReady = () => Object.IsAlive(ads) && ads.IsRewardedAdReady(0);
            world.LevelUp.ShowRewardedAd = rewards.ShowReward;
        }
        if (parts.Find<IslandWorkScenePart>() is { } work) work.Tutorial._showBanner = () => ads.ShowBanner();
    }
}
