using System.Text.Json;
using System.Text.Json.Serialization;

namespace SketchIsles.Model;

// The shape of content/world.json. Cells are written as [column, row].

/// <summary>
/// The world file's reader, generated at build time: reading it at every start then costs no reflection.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    // "areas": null is a problem with its line, not a crash later on
    RespectNullableAnnotations = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(WorldFile))]
internal partial class WorldFileJson : JsonSerializerContext;

public class WorldFile
{
    [JsonPropertyName("variants")] public List<VariantFile> Variants { get; set; } = new();
    /// <summary>Null when the file has no such block (the validator reports it).</summary>
    [JsonPropertyName("settingsDefaults")] public SettingsDefaults? SettingsDefaults { get; set; }
}

public class VariantFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("characterTable")] public string CharacterTable { get; set; } = "";
    [JsonPropertyName("_baseCharaCoinAmount")] public float BaseCharaCoinAmount { get; set; } = 300f;
    [JsonPropertyName("areas")] public List<AreaFile> Areas { get; set; } = new();
    [JsonPropertyName("_baseCoinAmounts")] public List<CoinAmountFile> BaseCoinAmounts { get; set; } = new();
    [JsonPropertyName("_coinAmountsiL3")] public List<CoinAmountFile> CoinAmountsiL3 { get; set; } = new();
    [JsonPropertyName("_coinAmountsiL4")] public List<CoinAmountFile> CoinAmountsiL4 { get; set; } = new();
    [JsonPropertyName("_coinAmountsiL5")] public List<CoinAmountFile> CoinAmountsiL5 { get; set; } = new();
    [JsonPropertyName("animals")] public List<AnimalFile> Animals { get; set; } = new();
}

public class AreaFile
{
    [JsonPropertyName("islands")] public List<IslandFile> Islands { get; set; } = new();
    [JsonPropertyName("offsets")] public List<int[]> Offsets { get; set; } = new();
    [JsonPropertyName("bridges")] public List<BridgeGroupFile> Bridges { get; set; } = new();
    [JsonPropertyName("environment")] public EnvironmentFile? Environment { get; set; }
}

public class IslandFile
{
    [JsonPropertyName("levelUpTable")] public string LevelUpTable { get; set; } = "";
    [JsonPropertyName("fieldTable")] public string FieldTable { get; set; } = "";
}

public class BridgeGroupFile
{
    /// <summary>The island (index inside the area) whose unlock brings these bridges.</summary>
    [JsonPropertyName("island")] public int Island { get; set; }
    [JsonPropertyName("bridges")] public List<BridgeFile> Bridges { get; set; } = new();
}

public class BridgeFile
{
    [JsonPropertyName("front")] public int[] Front { get; set; } = [];
    [JsonPropertyName("back")] public int[] Back { get; set; } = [];
}

public class CoinAmountFile
{
    [JsonPropertyName("type")] public FieldType Type { get; set; }
    [JsonPropertyName("baseNeedAmount")] public float BaseNeedAmount { get; set; }
    [JsonPropertyName("baseRewardAmount")] public float BaseRewardAmount { get; set; }
}

/// <summary>A decorative animal of the shop.</summary>
public class AnimalFile
{
    [JsonPropertyName("key")] public string Key { get; set; } = "";
    // Null when left out: every animal must name its price, its island and its place.
    [JsonPropertyName("needCoin")] public int? NeedCoin { get; set; }
    /// <summary>[area, island] from which the animal can be bought.</summary>
    [JsonPropertyName("unlockFrom")] public int[]? UnlockFrom { get; set; }
    /// <summary>Where the animal stands in the first area's scenery, in world units [x, y, z].</summary>
    [JsonPropertyName("position")] public float[]? Position { get; set; }
}

/// <summary>Look of an area: scenery name and the three ambient colours ("#RRGGBB").</summary>
public class EnvironmentFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("background")] public string Background { get; set; } = "";
    [JsonPropertyName("skyColor")] public string SkyColor { get; set; } = "#FFFFFF";
    [JsonPropertyName("equatorColor")] public string EquatorColor { get; set; } = "#FFFFFF";
    [JsonPropertyName("groundColor")] public string GroundColor { get; set; } = "#FFFFFF";
    [JsonPropertyName("sunColor")] public string SunColor { get; set; } = "#FFFFFF";
    // The sky and sea of the area; empty keeps the renderer's defaults.
    [JsonPropertyName("skyTopColor")] public string SkyTopColor { get; set; } = "";
    [JsonPropertyName("skyHorizonColor")] public string SkyHorizonColor { get; set; } = "";
    [JsonPropertyName("skyBottomColor")] public string SkyBottomColor { get; set; } = "";
    [JsonPropertyName("waterColor")] public string WaterColor { get; set; } = "";
    /// <summary>Sun direction as [pitch, yaw] in degrees.</summary>
    [JsonPropertyName("sunAngles")] public float[] SunAngles { get; set; } = [50, -35];
    [JsonPropertyName("sunIntensity")] public float SunIntensity { get; set; } = 0.9f;
}

/// <summary>Default values of settings that a player or an operator may override (services read them).</summary>
public class SettingsDefaults
{
    [JsonPropertyName("ads")] public AdSettingsFile? Ads { get; set; }
    [JsonPropertyName("attributionKey")] public string AttributionKey { get; set; } = "";
    [JsonPropertyName("links")] public LinkSettingsFile Links { get; set; } = new();
}

/// <summary>Addresses the game opens in the browser, and the promoted games.</summary>
public class LinkSettingsFile
{
    [JsonPropertyName("social")] public string Social { get; set; } = "";
    [JsonPropertyName("termsOfUse")] public string TermsOfUse { get; set; } = "";
    [JsonPropertyName("privacyPolicy")] public string PrivacyPolicy { get; set; } = "";
    [JsonPropertyName("ourGames")] public List<PromotedGameFile> OurGames { get; set; } = new();

    /// <summary>An address the browser may be given: absolute, http or https, nothing else.</summary>
    public static bool IsWebAddress(string? text, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        address = u;
        return true;
    }
}

public class PromotedGameFile
{
    [JsonPropertyName("appName")] public string AppName { get; set; } = "";
    [JsonPropertyName("url")] public string Url { get; set; } = "";
    /// <summary>Colours of its clip: sea, land, accent (hex).</summary>
    [JsonPropertyName("colors")] public List<string> Colors { get; set; } = new();
}

public class AdSettingsFile
{
    [JsonPropertyName("sdkKey")] public string SdkKey { get; set; } = "";
    [JsonPropertyName("interstitial")] public string Interstitial { get; set; } = "";
    [JsonPropertyName("rewards")] public List<string> Rewards { get; set; } = new();
    [JsonPropertyName("banner")] public string Banner { get; set; } = "";
    [JsonPropertyName("mRec")] public string MRec { get; set; } = "";
}
