using SketchIsles.Services;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>Developer aid: a panel that shows each kind of ad on demand.</summary>
    public static bool ShowAdsDevPanel;

    /// <summary>The ad manager, the rewarded-ad flow and the ad break; they keep themselves across reloads.</summary>
    static partial void BuildAds(SceneContext ctx)
    {
        ctx.Set("ads", AdsSceneSetup.Build(AdSettings.Load(ContentDirectory)));
        if (ShowAdsDevPanel) AdsDevPanel.Build();
    }
}
