using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The advertising objects of a scene, as <see cref="AdsSceneSetup.Build"/> made them.</summary>
public sealed record AdsScene(MediationAdManager AdManager, InterfaceAdapter Adapter, RewardIntegrator Integrator, PopUpAdBreak? AdBreak);

/// <summary>Builds the advertising objects of the game scene: the ad manager, its adapter, the rewarded-ad flow and the ad break.</summary>
public static partial class AdsSceneSetup
{
    /// <summary>
    /// Creates the objects in the order they must start: ad manager, adapter, integrator, then the ad-break popup
    /// on a canvas of its own. They survive scene loads; building again in a reloaded scene makes duplicates that
    /// remove themselves, leaving the first ones in charge.
    /// </summary>
    public static AdsScene Build(AdSettings? settings = null, bool withAdBreak = true)
    {
        settings ??= AdSettings.Current;

        var managerObject = new GameObject("AdManager");
        var manager = managerObject.AddComponent<MediationAdManager>();
        manager.SdkKey = settings.SdkKey;
        manager.androidAdUnits = Copy(settings.Units);
        manager.iOSAdUnits = Copy(settings.Units);

        var adapterObject = new GameObject("InterfaceAdapter");
        var adapter = adapterObject.AddComponent<InterfaceAdapter>();
        adapter._adManager = manager;

        var integrator = new GameObject("RewardIntegrator").AddComponent<RewardIntegrator>();

        var adBreak = withAdBreak ? BuildAdBreak() : null;
        return new AdsScene(manager, adapter, integrator, adBreak);
    }

    static AdUnits Copy(AdUnits units) =>
        new(units.Interstitial, units.Rewards, units.Banner) { _mREC = units.MREC };

    /// <summary>The ad-break popup on its own canvas, closed.</summary>
    public static partial PopUpAdBreak BuildAdBreak();
}
