using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Gallery;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// The game scene over a returning player's island (four series bought), on a manual clock, counting the coins
/// paid in by source.
/// </summary>
public sealed class BonusSceneFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc);

    public readonly ManualClock Clock = new(Start);
    public readonly GameSceneFixture F;
    public readonly Dictionary<string, int> Earned = new();

    public BonusSceneFixture(AdNetworkMode ads = AdNetworkMode.Instant, Action<IPrefs>? prepare = null, float frameStep = 1f / 60f)
    {
        F = new GameSceneFixture(clock: Clock, frameStep: frameStep);
        GallerySaves.Island(F.Prefs, boughtSeries: 4, coins: 2500);
        prepare?.Invoke(F.Prefs);
        AdNetworkSettings.Mode = ads;
        AdNetworkSettings.LoadDelaySeconds = 0.2f;
    }

    public BonusSceneFixture Load(int frames = 3)
    {
        F.Load(frames);
        TotalCoinObserver.Singleton!.OnEarned += (amount, source) => Earned[source] = Earned.GetValueOrDefault(source) + amount;
        return this;
    }

    public HeadlessHost Host => F.Host;

    public OfflineRewardScenePart Offline => F.Part<OfflineRewardScenePart>();
    public TreasureChestScenePart Chests => F.Part<TreasureChestScenePart>();
    public GrassStreamScenePart Grass => F.Part<GrassStreamScenePart>();

    public int EarnedFrom(string source) => Earned.GetValueOrDefault(source);

    public static void StoreEndTime(IPrefs prefs, DateTime at) =>
        prefs.SetString(OfflineRewardManager.END_TIME_KEY, at.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The summed level of the current area, as the offline amount reads it.</summary>
    public int SumOfLevels()
    {
        var dm = F.Part<WorldScenePart>().LevelUp.DM;
        return dm.CurrentStage.SelectMany(i => i.Values).Sum(s => s.CurrentLevel);
    }

    /// <summary>The rewarded ad is loaded and can be shown.</summary>
    public void UntilAdReady() =>
        Assert.True(F.Until(() => InterfaceAdapter.Singleton?.AdManager?.IsRewardedAdReady(0) == true, 20f), "no rewarded ad loaded");

    public bool Shown(Component c) => c.gameObject.activeInHierarchy;

    public void Tap(Button b) => F.Tap(b);

    /// <summary>The mission counters (the scene's own manager when it has one).</summary>
    public MissionManager Missions => MissionManager.Singleton ?? new GameObject("Missions").AddComponent<MissionManager>();

    public int MissionCount(MissionType type) => Missions.MissionTargetCount(type, FieldType.Plane);

    public void Dispose() => F.Dispose();
}
