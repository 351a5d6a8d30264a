using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.UI;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// A headless run with the wallet, its earnings by source, and (when asked) the ad objects in a chosen network mode;
/// the bonus screens are built from the game's own builders.
/// </summary>
public sealed class BonusFixture : IDisposable
{
    public HeadlessHost Host { get; private set; }
    readonly LogCapture _log = new();
    public List<string> Logged => _log.Lines;
    public TotalCoinObserver Wallet = null!;
    public readonly List<(int Amount, string Source)> Earned = new();
    public AdsScene? Ads;
    public ManualClock Clock;
    public readonly MemoryPrefs Prefs;

    public BonusFixture(float frameStep = 1f / 60f, MemoryPrefs? prefs = null, ManualClock? clock = null)
    {
        Prefs = prefs ?? new MemoryPrefs();
        Clock = clock ?? new ManualClock(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc));
        Host = Start(frameStep);
    }

    HeadlessHost Start(float frameStep)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = frameStep, Prefs = Prefs, Clock = Clock });
        Wallet = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        Earned.Clear();
        Wallet.OnEarned += (a, s) => Earned.Add((a, s));
        return host;
    }

    /// <summary>A new run over the same store and clock, as after quitting and starting again.</summary>
    public void Restart()
    {
        var step = Host.FrameStep;
        Host.Dispose();
        Ads = null;
        Host = Start(step);
    }

    public int EarnedFrom(string source) => Earned.Where(e => e.Source == source).Sum(e => e.Amount);

    /// <summary>The ad objects with the simulated network in <paramref name="mode"/>, loaded when it can load.</summary>
    public AdsScene WithAds(AdNetworkMode mode)
    {
        AdNetworkSettings.Mode = mode;
        Ads = AdsSceneSetup.Build(new AdSettings { SdkKey = "TestKey_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_abcdefghijklmno", Units = new AdUnits("i", ["r"], "b") });
        if (mode is AdNetworkMode.Instant or AdNetworkMode.Normal)
            for (int i = 0; i < 600 && !(Ads.AdManager.IsRewardedAdReady(0) && Ads.AdManager.IsShowInterstitial()); i++) Host.RunFrames(1);
        return Ads;
    }

    public static Canvas Canvas(string name = "Test") => LevelUpScreens.CreateCanvas(name, 0);

    public void Tap(Component c)
    {
        Host.Tap(((RectTransform)c.transform).GetScreenRect().center);
    }

    /// <summary>Runs frames for the given seconds of real time.</summary>
    public void Real(float seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }
}
