using SketchIsles.Scene;

namespace SketchIsles.Services;

/// <summary>The ad manager, the rewarded-ad flow and the ad break; they keep themselves across reloads.</summary>
public sealed class AdsScenePart : ScenePart
{
    public AdsScene Ads = null!;

    public override void Build(SceneParts parts)
    {
        Ads = AdsSceneSetup.Build(AdSettings.Load(GameScene.ContentDirectory));
        // developer aid: a panel that shows each kind of ad on demand
        if (GameScene.ShowAdsDevPanel) AdsDevPanel.Build();
    }
}
