using System.Globalization;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>How the simulated ad network behaves.</summary>
public enum AdNetworkMode
{
    /// <summary>Units load after a delay; shown ads are full-screen cards the player watches or closes.</summary>
    Normal,

    /// <summary>Units are ready at once and shown ads finish at once without a card (tests, the automatic player).</summary>
    Instant,

    /// <summary>Nothing ever loads: no ad is ever ready.</summary>
    None,

    /// <summary>Every load fails, so the game's retry timings run.</summary>
    Failing,
}

/// <summary>
/// Settings of the simulated ad network, set by the executable before the game scene starts.
/// A network reads them when it is created (one per run) and at every load or show.
/// </summary>
public static class AdNetworkSettings
{
    /// <summary>Environment variable holding the mode when the command line names none ("normal", "instant", "none", "failing").</summary>
    public const string ModeVariable = "SKETCHISLES_ADS";

    /// <summary>Environment variable: seconds of real time a load takes.</summary>
    public const string LoadDelayVariable = "SKETCHISLES_ADS_LOAD_DELAY";

    /// <summary>Environment variable: chance (0..1) that a load fails.</summary>
    public const string FailureProbabilityVariable = "SKETCHISLES_ADS_FAIL_RATE";

    /// <summary>Environment variable: seconds a rewarded ad must be watched before it pays.</summary>
    public const string RewardedSecondsVariable = "SKETCHISLES_ADS_REWARDED_SECONDS";

    public const float DefaultLoadDelaySeconds = 1.5f;
    public const float DefaultRewardedCountdownSeconds = 5f;
    public const float DefaultInterstitialCloseDelaySeconds = 2f;

    public static AdNetworkMode Mode { get => Run.Mode; set => Run.Mode = value; }

    /// <summary>Real seconds from a load request to its result (ignored in instant mode).</summary>
    public static float LoadDelaySeconds { get => Run.LoadDelaySeconds; set => Run.LoadDelaySeconds = value; }

    /// <summary>Chance that a load fails, 0 (never) to 1 (always).</summary>
    public static float LoadFailureProbability { get => Run.LoadFailureProbability; set => Run.LoadFailureProbability = value; }

    /// <summary>Real seconds a rewarded ad runs before it pays.</summary>
    public static float RewardedCountdownSeconds { get => Run.RewardedCountdownSeconds; set => Run.RewardedCountdownSeconds = value; }

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public static float InterstitialCloseDelaySeconds { get => Run.InterstitialCloseDelaySeconds; set => Run.InterstitialCloseDelaySeconds = value; }

    /// <summary>Real seconds the network takes to initialise (ignored in instant mode).</summary>
    public static float InitializationDelaySeconds { get => Run.InitializationDelaySeconds; set => Run.InitializationDelaySeconds = value; }

    /// <summary>Real seconds between banner refreshes while a banner is shown.</summary>
    public static float BannerRefreshSeconds { get => Run.BannerRefreshSeconds; set => Run.BannerRefreshSeconds = value; }

    /// <summary>Seed of the network's dice (failures, advertisers, revenue); null for a new seed each run.</summary>
    public static int? RandomSeed { get => Run.RandomSeed; set => Run.RandomSeed = value; }

    /// <summary>This run's values: a new engine run starts from the defaults.</summary>
    public sealed class Values
    {
        public AdNetworkMode Mode = AdNetworkMode.Normal;
        public float LoadDelaySeconds = DefaultLoadDelaySeconds;
        public float RewardedCountdownSeconds = DefaultRewardedCountdownSeconds;
        public float InterstitialCloseDelaySeconds = DefaultInterstitialCloseDelaySeconds;
        public float InitializationDelaySeconds = 0.25f;
        public float BannerRefreshSeconds = 30f;
        public float LoadFailureProbability;
        public int? RandomSeed;
    }

    static Values Run => RunLocal<Values>.Value;

    /// <summary>Reads a mode name; case and surrounding spaces do not matter.</summary>
    public static bool TryParseMode(string? text, out AdNetworkMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "normal": mode = AdNetworkMode.Normal; return true;
            case "instant": mode = AdNetworkMode.Instant; return true;
            case "none": mode = AdNetworkMode.None; return true;
            case "failing": mode = AdNetworkMode.Failing; return true;
            default: mode = AdNetworkMode.Normal; return false;
        }
    }

    /// <summary>
    /// Applies the command-line mode if given, else the environment's, and the environment's timings.
    /// Returns false (and keeps the current value) when a given text is not understood.
    /// </summary>
    public static bool Configure(string? commandLineMode, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var ok = true;
        var modeText = !string.IsNullOrWhiteSpace(commandLineMode) ? commandLineMode : environment(ModeVariable);
        if (!string.IsNullOrWhiteSpace(modeText))
        {
            if (TryParseMode(modeText, out var mode)) Mode = mode;
            else
            {
                Log.Error($"ads: unknown mode \"{modeText}\" (normal, instant, none, failing); keeping {Mode}");
                ok = false;
            }
        }
        ok &= ReadSeconds(environment(LoadDelayVariable), LoadDelayVariable, v => LoadDelaySeconds = v);
        ok &= ReadSeconds(environment(RewardedSecondsVariable), RewardedSecondsVariable, v => RewardedCountdownSeconds = v);
        var rate = environment(FailureProbabilityVariable);
        if (!string.IsNullOrWhiteSpace(rate))
        {
            if (float.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0 && p <= 1)
                LoadFailureProbability = p;
            else
            {
                Log.Error($"ads: {FailureProbabilityVariable} must be a number from 0 to 1, not \"{rate}\"");
                ok = false;
            }
        }
        return ok;
    }

    static bool ReadSeconds(string? text, string name, Action<float> set)
    {
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v))
        {
            set(v);
            return true;
        }
        Log.Error($"ads: {name} must be a number of seconds, not \"{text}\"");
        return false;
    }

}
