/*
 * Supplies the colours that field models, build sites and bridges are drawn with, as one shared
 * palette object per area. FieldTemplates calls ForArea with an area index and hands the result to
 * its model builders, so the same shapes come out in different colours. The palettes are built
 * once, when the class is initialised, and callers receive the shared instance itself. Writing to
 * a field of one therefore affects whatever is built from it afterwards.
 */
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>The colours one area's fields are drawn in. Each area restyles the same shapes.</summary>
public sealed class FieldPalette
{
    /// <summary>
    /// Prefixes the names of the template objects, giving for example "meadow Plane" or "meadow
    /// site Plane".
    /// </summary>
    public string Name = "";
    /// <summary>
    /// No constructor checks that a colour was set, so one left out of an initialiser silently
    /// keeps the default Color. Grass also tints the ghost on ground-tile build sites.
    /// </summary>
    public Color Grass, GrassSide, Earth, EarthDark;
    public Color Leaf, LeafDark, Trunk;
    /// <summary>
    /// Wood and WoodDark also colour a bridge's deck and rails, and Wood the poles around build
    /// sites.
    /// </summary>
    public Color Wood, WoodDark, Stone, StoneDark;
    public Color Wall, Wall2, Roof, Roof2, Door, Window;
    public Color Accent, Accent2, Flower, Flower2, Cloth;
    public Color Metal, Gold, Water, Flame, Snow;

    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>Spring meadow: the first area.</summary>
    public static readonly FieldPalette Meadow = new()
    {
        Name = "meadow",
        Grass = H("#8CCB5E"), GrassSide = H("#6FAE45"), Earth = H("#A9794E"), EarthDark = H("#7E5636"),
        Leaf = H("#5DB352"), LeafDark = H("#3F8F3C"), Trunk = H("#8A5A36"),
        Wood = H("#C98E55"), WoodDark = H("#8F5E35"), Stone = H("#B9B6AE"), StoneDark = H("#8C8A84"),
        Wall = H("#F4EEDF"), Wall2 = H("#FFE3A8"), Roof = H("#E0604A"), Roof2 = H("#4C86D9"), Door = H("#8C5A3A"), Window = H("#8FD3F5"),
        Accent = H("#F2C14E"), Accent2 = H("#E86A92"), Flower = H("#FF7A8A"), Flower2 = H("#FFE15C"), Cloth = H("#6EC6E8"),
        Metal = H("#9AA7B4"), Gold = H("#F2C14E"), Water = H("#4FA9DE"), Flame = H("#FF8A2A"), Snow = H("#FFFFFF"),
    };

    /// <summary>Autumn woods: the second area.</summary>
    public static readonly FieldPalette Autumn = new()
    {
        Name = "autumn",
        Grass = H("#B7C45A"), GrassSide = H("#98A542"), Earth = H("#9C6B45"), EarthDark = H("#6F4A2E"),
        Leaf = H("#E8923A"), LeafDark = H("#C8642E"), Trunk = H("#7A4E30"),
        Wood = H("#B97E4B"), WoodDark = H("#7F532F"), Stone = H("#B3ABA0"), StoneDark = H("#857D73"),
        Wall = H("#F1E4CC"), Wall2 = H("#E9C9A0"), Roof = H("#9C4A3A"), Roof2 = H("#5E7F4A"), Door = H("#6E4428"), Window = H("#F7D889"),
        Accent = H("#E5A93B"), Accent2 = H("#C9503E"), Flower = H("#D94F3A"), Flower2 = H("#F2B33D"), Cloth = H("#D98E4A"),
        Metal = H("#8E979E"), Gold = H("#E8B23A"), Water = H("#3E93B8"), Flame = H("#FF7A1F"), Snow = H("#FFF6E8"),
    };

    /// <summary>Snowy shore: the third area.</summary>
    public static readonly FieldPalette Winter = new()
    {
        Name = "winter",
        Grass = H("#EEF4F7"), GrassSide = H("#CFDDE6"), Earth = H("#8E7A6A"), EarthDark = H("#66574B"),
        Leaf = H("#3F8F6A"), LeafDark = H("#2C6E52"), Trunk = H("#6A4B36"),
        Wood = H("#B08763"), WoodDark = H("#7A5A40"), Stone = H("#A8B4BE"), StoneDark = H("#7D8A95"),
        Wall = H("#F7F3EC"), Wall2 = H("#D8E6F2"), Roof = H("#3D6FB8"), Roof2 = H("#B8485A"), Door = H("#6B4A36"), Window = H("#FFE08A"),
        Accent = H("#6FB7E8"), Accent2 = H("#E85F7C"), Flower = H("#E8738C"), Flower2 = H("#9FD8F2"), Cloth = H("#E85F7C"),
        Metal = H("#A3B0BC"), Gold = H("#F0C75A"), Water = H("#5AA9D6"), Flame = H("#FF9440"), Snow = H("#FFFFFF"),
    };

    /// <summary>
    /// Position is the area index. This must stay below the three palettes, because static
    /// initialisers run in textual order and it would otherwise capture nulls. ForArea wraps in
    /// both directions: 4 gives 1, Autumn, and -1 gives (-1 + 3) % 3 = 2, Winter.
    /// </summary>
    static readonly FieldPalette[] ByArea = [Meadow, Autumn, Winter];

    /// <summary>The palette of an area; areas beyond the drawn ones reuse them in turn.</summary>
    public static FieldPalette ForArea(int areaIndex) => ByArea[((areaIndex % ByArea.Length) + ByArea.Length) % ByArea.Length];
}
