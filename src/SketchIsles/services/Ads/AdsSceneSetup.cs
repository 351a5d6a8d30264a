using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The advertising objects of a scene, as <see cref="AdsSceneSetup.Build"/> made them.</summary>
public sealed record AdsScene(MediationAdManager AdManager, InterfaceAdapter Adapter, RewardIntegrator Integrator, PopUpAdBreak? AdBreak);

/// <summary>Builds the advertising objects of the game scene: the ad manager, its adapter, the rewarded-ad flow and the ad break.</summary>
public static partial class AdsSceneSetup
{
    /// <summary>
    /// Creates the objects in the order they must start: ad manager, adapter, integrator, then the ad-break popup
    /// on a canvas of its own. They survive scene loads: a reloaded scene (a trip, the next area) gets the ones
    /// already running rather than copies that would only remove themselves again.
    /// </summary>
    public static AdsScene Build(AdSettings? settings = null, bool withAdBreak = true)
    {
        settings ??= AdSettings.Current;
        if (Kept() is { } kept) return kept;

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

    static AdsScene? Kept()
    {
        var adapter = InterfaceAdapter.Singleton;
        if (!Object.IsAlive(adapter) || adapter!._adManager is not MediationAdManager manager || !Object.IsAlive(manager)) return null;
        var integrator = RewardIntegrator.Singleton;
        if (!Object.IsAlive(integrator)) return null;
        var adBreak = Object.FindObjectOfType<PopUpAdBreak>(true);
        return new AdsScene(manager, adapter, integrator!, adBreak);
    }

    static AdUnits Copy(AdUnits units) =>
        new(units.Interstitial, units.Rewards, units.Banner) { _mREC = units.MREC };

    /// <summary>The ad-break popup on its own canvas, closed.</summary>
    public static partial PopUpAdBreak BuildAdBreak();
}
