using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>A made-up advertiser: what the simulated network's cards and banners advertise.</summary>
public sealed record AdCreative(string Advertiser, string Tagline, string BannerLine, Color Background, Color Accent, Color Ink, AdArt Art);

/// <summary>The shape drawn on an advertiser's picture.</summary>
public enum AdArt
{
    Lemonade,
    Sailboat,
    Rocket,
    Cupcake,
}

/// <summary>The made-up advertisers and demand networks of the simulated network.</summary>
public static class AdCreatives
{
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("Seaside Lemonade", "Squeezed fresh on the shore", "Seaside Lemonade - fresh from the shore!",
            Color.FromHex("#FFF3B0"), Color.FromHex("#F7C948"), Color.FromHex("#5B3A00"), AdArt.Lemonade),
        new("Breezy Boats", "Rent a sail, find an island", "Breezy Boats - rent a sail today",
            Color.FromHex("#CDEBFF"), Color.FromHex("#2E86DE"), Color.FromHex("#0B2E59"), AdArt.Sailboat),
        new("Comet Courier", "Parcels delivered at light speed", "Comet Courier - it's there before you blink",
            Color.FromHex("#2B2D5B"), Color.FromHex("#FF6B6B"), Color.FromHex("#FFFFFF"), AdArt.Rocket),
        new("Puffin Bakery", "Warm cupcakes every morning", "Puffin Bakery - two cupcakes for one smile",
            Color.FromHex("#FFE1EC"), Color.FromHex("#E84393"), Color.FromHex("#5A1036"), AdArt.Cupcake),
    ];

    /// <summary>Demand networks that "fill" the simulated ads; reported with every impression.</summary>
    public static readonly IReadOnlyList<string> NetworkNames = ["Driftwood Exchange", "Gull Media", "Pebble Ads", "Lagoon Network"];
}
