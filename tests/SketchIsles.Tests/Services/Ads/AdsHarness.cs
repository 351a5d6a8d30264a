using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

/// <summary>A headless run with the advertising objects of the game scene and a simulated network in a chosen mode.</summary>
internal sealed class AdsHarness : IDisposable
{
    public const string Key = "TestKey_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_abcdefghijklmno";
    public const string Interstitial = "test-inter";
    public const string Rewarded0 = "test-rewarded-0";
    public const string Rewarded1 = "test-rewarded-1";
    public const string BannerId = "test-banner";

    public static AdUnits DefaultUnits() => new(Interstitial, [Rewarded0], BannerId);

    public AdsHarness(AdNetworkMode mode = AdNetworkMode.Normal, AdUnits? units = null, IPrefs? prefs = null, bool withAdBreak = true, string key = Key, bool build = true)
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 0.05f, Prefs = prefs });
        AdNetworkSettings.Mode = mode;
        AdNetworkSettings.RandomSeed = 7;
        // Without building, the test makes the objects itself (a scene builder, say); Scene is then unset.
        Scene = build ? AdsSceneSetup.Build(new AdSettings { SdkKey = key, Units = units ?? DefaultUnits() }, withAdBreak) : null!;
    }

    public HeadlessHost Host { get; }
    public AdsScene Scene { get; }
    public MediationAdManager Manager => Scene.AdManager;
    public RewardIntegrator Integrator => Scene.Integrator;
    public SimulatedAdNetwork Network => SimulatedAdNetwork.Current;
    public PopUpAdBreak? AdBreak => Scene.AdBreak;

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails after the given real seconds.</summary>
    public void Until(Func<bool> condition, float seconds = 10f)
    {
        var frames = (int)(seconds / Host.FrameStep);
        for (var i = 0; i < frames && !condition(); i++) Host.RunFrames(1);
        Assert.True(condition(), $"not reached within {seconds} s");
    }

    public SimulatedAdCard? Card => Network.Showing?.Card;

    public float Now => Time.unscaledTime;

    public void Dispose()
    {
        Host.Dispose();
        Log.ConsoleEnabled = true;
    }
}
