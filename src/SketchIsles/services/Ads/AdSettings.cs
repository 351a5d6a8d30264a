using System.Text.Json;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The ad SDK key and unit ids the game uses. Defaults come from the world file's "settingsDefaults.ads"
/// section (or a content/ads.json file with the same fields); a host may replace <see cref="Current"/>.
/// </summary>
public sealed class AdSettings
{
    public const string WorldFileName = "world.json";
    public const string AdsFileName = "ads.json";

    public string SdkKey { get; init; } = "";
    public AdUnits Units { get; init; } = new();

    /// <summary>The settings of this run; read from the default content directory on first use.</summary>
    public static AdSettings Current
    {
        get
        {
            var instances = Runtime.Current.Instances;
            var current = instances.Get<AdSettings>();
            if (current == null) instances.Set(current = Load(Path.Combine(AppContext.BaseDirectory, "content")));
            return current;
        }
        set => Runtime.Current.Instances.Set(value);
    }

    /// <summary>
    /// Reads the ads section of the world file in <paramref name="contentDirectory"/>, else content/ads.json.
    /// A missing or broken file is logged and gives empty settings, with which no ad ever shows.
    /// </summary>
    public static AdSettings Load(string contentDirectory)
    {
        var world = Path.Combine(contentDirectory, WorldFileName);
        if (File.Exists(world) && TryRead(world, doc => doc.TryGetProperty("settingsDefaults", out var d) && d.TryGetProperty("ads", out var a) ? a : null) is { } fromWorld)
            return fromWorld;
        var ads = Path.Combine(contentDirectory, AdsFileName);
        if (File.Exists(ads) && TryRead(ads, doc => doc) is { } fromAds)
            return fromAds;
        Log.Error($"ads: no ads settings in {world} or {ads}; no ad will show");
        return new AdSettings();
    }

    /// <summary>Reads { "sdkKey", "interstitial", "rewards": [...], "banner", "mRec" }.</summary>
    public static AdSettings Parse(JsonElement ads)
    {
        static string? Text(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        var rewards = new List<string?>();
        if (ads.TryGetProperty("rewards", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var r in list.EnumerateArray())
                rewards.Add(r.ValueKind == JsonValueKind.String ? r.GetString() : null);
        return new AdSettings
        {
            SdkKey = Text(ads, "sdkKey") ?? "",
            Units = new AdUnits(Text(ads, "interstitial"), rewards, Text(ads, "banner")) { _mREC = Text(ads, "mRec") },
        };
    }

    static AdSettings? TryRead(string path, Func<JsonElement, JsonElement?> section)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return section(doc.RootElement) is { ValueKind: JsonValueKind.Object } ads ? Parse(ads) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"ads: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
