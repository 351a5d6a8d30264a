/*
 * Paints the badge icons in code and shares them through the PictureJobs service of the current
 * runtime, under integer keys: a field kind uses its enum number, the three task icons use
 * negative ones. A getter asks the store for a key and hands over the painter to run if needed;
 * PaintAhead starts the same keys and painters early on worker threads. A painter calls Badge for
 * the round background, lays shapes over it from back to front and ends with ToSprite. Positions
 * and sizes are fractions of the picture with y pointing up, so later shapes cover earlier ones
 * and the order of calls matters.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Art;

/// <summary>
/// The round badge icons of the level-up list and the task views, painted in memory once per run and shared.
/// </summary>
public static class FieldIcons
{
    /// <summary>
    /// Only the resolution depends on this; the painters work in fractions, so 0.04 of the width is
    /// about 5 pixels at 128.
    /// </summary>
    public const int IconSize = 128;

    // keys: the field kinds, then the three task icons
    const int CharacterKey = -1, BuildKey = -2, FishingKey = -3;

    /// <summary>
    /// Looked up at each read instead of being kept in a static field, so the pictures come from
    /// the runtime that is current now and not from an earlier one.
    /// </summary>
    static PictureJobs<int> C => Runtime.Current.Service<PictureJobs<int>>();

    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// PaintCharacter repeats this hex value for its ink, so change both together if figure and
    /// badge rim are to keep the same dark.
    /// </summary>
    static readonly Color Outline = H("#3B3350");
    static readonly Color White = Color.white;

    /// <summary>The icon of a field kind; the ground-tile icon for a value outside the 21.</summary>
    public static Sprite ForKind(FieldType type)
    {
        // An undefined value is turned into 0 before it becomes a key. Passed on as it is, it
        // would reach the default case of Paint and throw.
        int i = FieldTypes.IsDefined(type) ? (int)type : 0;
        // The lambda captures i and not type, so key and picture agree even when the value was
        // replaced above.
        return C.Get(i, () => Paint((FieldType)i));
    }

    /// <summary>Starts painting every icon of this run on worker threads; later reads wait only for what is not done.</summary>
    public static void PaintAhead()
    {
        var jobs = C;
        // The loop variable is new in each round, so each lambda keeps its own kind although it
        // may run later on another thread. The keys match those ForKind asks for.
        foreach (var type in Enum.GetValues<FieldType>())
            if (FieldTypes.IsDefined(type)) jobs.Start((int)type, () => Paint(type));
        // Key and painter must be the same pairs the Character, Build and Fishing properties use;
        // under another key the early work would not be found and the icon would be painted again.
        jobs.Start(CharacterKey, PaintCharacter);
        jobs.Start(BuildKey, PaintBuild);
        jobs.Start(FishingKey, PaintFishing);
    }

    /// <summary>One icon per kind, indexed by <see cref="FieldType"/> (the series icon list of the stage reader).</summary>
    public static List<Sprite?> SeriesIcons() => Enum.GetValues<FieldType>().Select(t => (Sprite?)ForKind(t)).ToList();

    /// <summary>The icon of every character series: a drawn little figure with a pencil.</summary>
    public static Sprite Character => C.Get(CharacterKey, PaintCharacter);

    /// <summary>The icon of build and upgrade tasks: a hammer.</summary>
    public static Sprite Build => C.Get(BuildKey, PaintBuild);

    /// <summary>The icon of the grass fishing task: a rod with a bundle on the line.</summary>
    public static Sprite Fishing => C.Get(FishingKey, PaintFishing);

    /// <summary>Fills the nine task icons of a task icon getter.</summary>
    public static void FillTaskIcons(TaskIconGetter getter)
    {
        // Reading a sprite here may wait for its painter, so running PaintAhead some time before
        // shortens this call. Seven of the nine are the very sprites ForKind gives out; only build
        // and fishing have painters of their own.
        getter._buildIcon = Build;
        getter._grassIcon = ForKind(FieldType.Grass);
        getter._treeIcon = ForKind(FieldType.Tree);
        getter._vegetableIcon = ForKind(FieldType.Vegetable);
        getter._mountainIcon = ForKind(FieldType.Mountain);
        getter._plantIcon = ForKind(FieldType.Plant);
        getter._marketIcon = ForKind(FieldType.Market);
        getter._driedFishIcon = ForKind(FieldType.DriedFish);
        getter._fishingIcon = Fishing;
    }

    /// <summary>
    /// Lays down the layers common to all icons and returns the painter still open, so the caller
    /// draws its motif on top and makes the sprite itself.
    /// </summary>
    static IconPainter Badge(Color fill)
    {
        var p = new IconPainter(IconSize);
        // The shadow reaches down to 0.48 - 0.47 = 0.01 and the outline only to 0.04, so it shows
        // below the badge; at the top (0.95 against 0.96) the outline hides it.
        p.Circle(0.5f, 0.48f, 0.47f, Outline.WithAlpha(0.35f)); // soft shadow
        p.Circle(0.5f, 0.5f, 0.46f, Outline);
        // The fill is 0.04 smaller in radius than the outline beneath it, and that difference is
        // the visible rim.
        p.Circle(0.5f, 0.5f, 0.42f, fill);
        // A faint gloss over the upper half. It is part of the background, so motifs drawn later
        // are not lightened by it.
        p.Ellipse(0.5f, 0.66f, 0.3f, 0.16f, Color.white.WithAlpha(0.18f));
        return p;
    }

    /// <summary>
    /// Each case must assign p through Badge first, since the case chooses the background colour,
    /// and then add its shapes from back to front. A new field kind needs a case here as well as
    /// one in FieldModels.Build.
    /// </summary>
    static Sprite Paint(FieldType type)
    {
        // The palette is fixed, so an icon looks the same whichever area's palette the models are
        // built with.
        var m = FieldPalette.Meadow;
        IconPainter p;
        switch (type)
        {
            case FieldType.Plane:
                p = Badge(H("#BFE8FF"));
                p.Polygon(m.EarthDark, V(0.24f, 0.44f), V(0.76f, 0.44f), V(0.66f, 0.28f), V(0.34f, 0.28f));
                p.Rect(0.5f, 0.5f, 0.27f, 0.08f, m.Grass, 0.03f);
                p.Rect(0.5f, 0.44f, 0.26f, 0.03f, m.GrassSide);
                break;
            case FieldType.Grass:
                p = Badge(H("#E4F6C8"));
                for (int i = 0; i < 5; i++)
                {
                    float x = 0.3f + i * 0.1f;
                    // Blades stand 0.1 apart and lean outwards from the middle one: for i = 0 the
                    // foot is at 0.3 and the tip at 0.3 - 0.06 = 0.24. Even blades are 0.62 high,
                    // odd ones 0.70.
                    p.Triangle(x - 0.06f, 0.28f, x + 0.06f, 0.28f, x + (i - 2) * 0.03f, 0.62f + (i % 2) * 0.08f, i % 2 == 0 ? m.Leaf : m.LeafDark);
                }
                p.Circle(0.36f, 0.64f, 0.04f, m.Flower2);
                break;
            case FieldType.Tree:
                p = Badge(H("#D8F2D0"));
                p.Rect(0.5f, 0.3f, 0.05f, 0.1f, m.Trunk, 0.02f);
                p.Circle(0.5f, 0.55f, 0.2f, m.Leaf);
                p.Circle(0.58f, 0.62f, 0.11f, m.LeafDark);
                p.Circle(0.42f, 0.5f, 0.04f, m.Flower);
                p.Circle(0.58f, 0.47f, 0.04f, m.Flower);
                break;
            case FieldType.Vegetable:
                p = Badge(H("#FFE6C7"));
                p.Triangle(0.38f, 0.56f, 0.58f, 0.62f, 0.4f, 0.22f, m.Flame);
                p.Line(0.43f, 0.45f, 0.49f, 0.47f, 0.02f, m.Earth);
                p.Ellipse(0.52f, 0.7f, 0.05f, 0.12f, m.Leaf, -30f);
                p.Ellipse(0.6f, 0.66f, 0.04f, 0.1f, m.LeafDark, -60f);
                break;
            case FieldType.Fire:
                p = Badge(H("#FFE0C2"));
                p.Line(0.3f, 0.26f, 0.7f, 0.34f, 0.07f, m.WoodDark);
                p.Line(0.3f, 0.34f, 0.7f, 0.26f, 0.07f, m.Trunk);
                // A circle with a triangle over it makes a drop shape; the triangle starts at
                // 0.47, below the circle's top at 0.58, so no gap opens. The smaller pair below
                // repeats this and has to come later to be seen.
                p.Circle(0.5f, 0.43f, 0.15f, m.Flame);
                p.Triangle(0.36f, 0.47f, 0.64f, 0.47f, 0.5f, 0.78f, m.Flame);
                p.Circle(0.5f, 0.41f, 0.08f, m.Flower2);
                p.Triangle(0.43f, 0.44f, 0.57f, 0.44f, 0.5f, 0.6f, m.Flower2);
                break;
            case FieldType.House:
                p = Badge(H("#FFE3DA"));
                // Rect takes half sizes: the wall ends at 0.37 + 0.13 = 0.50, just where the roof
                // triangle begins.
                p.Rect(0.5f, 0.37f, 0.2f, 0.13f, m.Wall, 0.01f);
                p.Triangle(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.72f, m.Roof);
                p.Rect(0.44f, 0.31f, 0.045f, 0.07f, m.Door, 0.01f);
                p.Rect(0.59f, 0.4f, 0.05f, 0.04f, m.Window, 0.01f);
                // At x 0.63 the roof slope is about 0.606 high, so the chimney, whose foot is at
                // 0.66 - 0.06 = 0.60, seems to grow out of it.
                p.Rect(0.63f, 0.66f, 0.03f, 0.06f, m.StoneDark);
                break;
            case FieldType.House2:
                p = Badge(H("#DCEBFF"));
                p.Rect(0.5f, 0.37f, 0.21f, 0.13f, m.Wood, 0.01f);
                for (int i = 0; i < 4; i++) p.Line(0.3f, 0.27f + i * 0.065f, 0.7f, 0.27f + i * 0.065f, 0.012f, m.WoodDark);
                p.Triangle(0.24f, 0.5f, 0.76f, 0.5f, 0.5f, 0.7f, m.Roof2);
                p.Rect(0.5f, 0.32f, 0.05f, 0.075f, m.Door, 0.01f);
                break;
            case FieldType.Well:
                p = Badge(H("#D6ECFF"));
                p.Line(0.34f, 0.36f, 0.34f, 0.6f, 0.035f, m.WoodDark);
                p.Line(0.66f, 0.36f, 0.66f, 0.6f, 0.035f, m.WoodDark);
                p.Triangle(0.28f, 0.6f, 0.72f, 0.6f, 0.5f, 0.74f, m.Roof);
                // Drawn after the posts, because the stone ring reaches up to 0.39 and hides their
                // feet at 0.36.
                p.Rect(0.5f, 0.3f, 0.2f, 0.09f, m.Stone, 0.04f);
                p.Rect(0.5f, 0.38f, 0.16f, 0.02f, m.Water, 0.01f);
                p.Rect(0.5f, 0.5f, 0.04f, 0.04f, m.Wood, 0.01f);
                break;
            case FieldType.Chair:
                p = Badge(H("#FFEFD2"));
                p.Line(0.4f, 0.26f, 0.4f, 0.7f, 0.045f, m.WoodDark);
                p.Line(0.62f, 0.26f, 0.62f, 0.44f, 0.045f, m.WoodDark);
                p.Rect(0.5f, 0.45f, 0.14f, 0.035f, m.Wood, 0.01f);
                p.Rect(0.4f, 0.6f, 0.035f, 0.1f, m.Wood, 0.01f);
                break;
            case FieldType.GramoPhone:
                p = Badge(H("#F3E0FF"));
                p.Rect(0.42f, 0.3f, 0.16f, 0.06f, m.WoodDark, 0.01f);
                p.Line(0.48f, 0.36f, 0.54f, 0.52f, 0.03f, m.Gold);
                p.Triangle(0.5f, 0.5f, 0.8f, 0.76f, 0.74f, 0.5f, m.Gold);
                p.Circle(0.28f, 0.64f, 0.04f, m.Accent2);
                p.Line(0.31f, 0.64f, 0.31f, 0.75f, 0.015f, m.Accent2);
                break;
            case FieldType.Mountain:
                p = Badge(H("#D9E8F5"));
                p.Triangle(0.18f, 0.28f, 0.6f, 0.28f, 0.39f, 0.72f, m.Stone);
                // The cap shares the peak and follows the slopes: at height 0.55 the mountain is
                // 0.16 wide, from 0.31 to 0.47. Moving the peak means recomputing these corners;
                // the second cap follows the same rule.
                p.Triangle(0.31f, 0.55f, 0.47f, 0.55f, 0.39f, 0.72f, m.Snow);
                p.Triangle(0.44f, 0.28f, 0.82f, 0.28f, 0.63f, 0.6f, m.StoneDark);
                p.Triangle(0.56f, 0.48f, 0.7f, 0.48f, 0.63f, 0.6f, m.Snow);
                break;
            case FieldType.Tank:
                p = Badge(H("#D3F0F5"));
                p.Line(0.4f, 0.22f, 0.42f, 0.42f, 0.03f, m.WoodDark);
                p.Line(0.6f, 0.22f, 0.58f, 0.42f, 0.03f, m.WoodDark);
                p.Rect(0.5f, 0.54f, 0.15f, 0.13f, m.Roof2, 0.03f);
                p.Line(0.35f, 0.5f, 0.65f, 0.5f, 0.02f, m.Metal);
                p.Triangle(0.33f, 0.67f, 0.67f, 0.67f, 0.5f, 0.76f, m.Metal);
                break;
            case FieldType.Market:
                p = Badge(H("#FFF0C9"));
                p.Rect(0.5f, 0.34f, 0.22f, 0.08f, m.Wood, 0.01f);
                // Five stripes with a half width of 0.05, set 0.1 apart, join without gaps into an
                // awning from 0.25 to 0.75.
                for (int i = 0; i < 5; i++)
                    p.Rect(0.3f + i * 0.1f, 0.62f, 0.05f, 0.06f, i % 2 == 0 ? m.Roof : m.Wall, 0.005f);
                p.Line(0.29f, 0.42f, 0.29f, 0.56f, 0.02f, m.WoodDark);
                p.Line(0.71f, 0.42f, 0.71f, 0.56f, 0.02f, m.WoodDark);
                p.Circle(0.4f, 0.46f, 0.04f, m.Flower);
                p.Circle(0.5f, 0.46f, 0.04f, m.Accent);
                p.Circle(0.6f, 0.46f, 0.04f, m.Leaf);
                break;
            case FieldType.Plant:
                p = Badge(H("#FFE2EC"));
                p.Polygon(m.Roof, V(0.38f, 0.4f), V(0.62f, 0.4f), V(0.58f, 0.24f), V(0.42f, 0.24f));
                p.Line(0.5f, 0.4f, 0.5f, 0.6f, 0.025f, m.LeafDark);
                p.Ellipse(0.42f, 0.5f, 0.07f, 0.035f, m.Leaf, 20f);
                p.Ellipse(0.58f, 0.53f, 0.07f, 0.035f, m.Leaf, -20f);
                // Six petals, 60 degrees apart. Neighbouring centres are 0.07 apart and the petals
                // 0.1 across, so they overlap into a closed ring; the heart drawn last covers the
                // hole in the middle.
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    p.Circle(0.5f + MathF.Cos(a) * 0.07f, 0.66f + MathF.Sin(a) * 0.07f, 0.05f, m.Flower);
                }
                p.Circle(0.5f, 0.66f, 0.045f, m.Flower2);
                break;
            case FieldType.Swing:
                p = Badge(H("#E0F4E0"));
                p.Line(0.26f, 0.24f, 0.36f, 0.72f, 0.035f, m.WoodDark);
                p.Line(0.74f, 0.24f, 0.64f, 0.72f, 0.035f, m.WoodDark);
                p.Line(0.3f, 0.72f, 0.7f, 0.72f, 0.04f, m.Wood);
                p.Line(0.44f, 0.72f, 0.44f, 0.38f, 0.012f, m.StoneDark);
                p.Line(0.56f, 0.72f, 0.56f, 0.38f, 0.012f, m.StoneDark);
                p.Rect(0.5f, 0.37f, 0.09f, 0.025f, m.Accent2, 0.01f);
                break;
            case FieldType.Tent:
                p = Badge(H("#DDF3FA"));
                p.Triangle(0.2f, 0.27f, 0.8f, 0.27f, 0.5f, 0.74f, m.Cloth);
                p.Triangle(0.42f, 0.27f, 0.58f, 0.27f, 0.5f, 0.5f, m.Wall2);
                p.Line(0.5f, 0.74f, 0.5f, 0.8f, 0.015f, m.WoodDark);
                break;
            case FieldType.Laundry:
                p = Badge(H("#E3F1FF"));
                p.Line(0.22f, 0.68f, 0.78f, 0.68f, 0.015f, m.StoneDark);
                // Pieces hang from the line at 0.68, so centre and half height add up to that:
                // 0.56 + 0.12, 0.60 + 0.08 and 0.55 + 0.13. The flat wide rectangle gives the
                // middle piece its sleeves.
                p.Rect(0.33f, 0.56f, 0.07f, 0.12f, m.Cloth, 0.01f);
                p.Rect(0.52f, 0.6f, 0.08f, 0.08f, m.Accent2, 0.01f);
                p.Rect(0.52f, 0.64f, 0.13f, 0.03f, m.Accent2, 0.01f);
                p.Rect(0.69f, 0.55f, 0.055f, 0.13f, m.Accent, 0.01f);
                p.Rect(0.5f, 0.3f, 0.14f, 0.06f, m.Wood, 0.03f);
                break;
            case FieldType.Lamp:
                p = Badge(H("#3E4A7A"));
                // The translucent glow goes first so that post and bulb stay sharp in front of it.
                p.Circle(0.5f, 0.6f, 0.16f, m.Window.WithAlpha(0.35f));
                p.Line(0.5f, 0.22f, 0.5f, 0.55f, 0.035f, m.StoneDark);
                p.Circle(0.5f, 0.6f, 0.08f, H("#FFE58A"));
                p.Triangle(0.4f, 0.66f, 0.6f, 0.66f, 0.5f, 0.74f, m.StoneDark);
                p.Rect(0.5f, 0.23f, 0.07f, 0.02f, m.StoneDark, 0.01f);
                break;
            case FieldType.Antenna:
                p = Badge(H("#E5E9F2"));
                p.Line(0.38f, 0.22f, 0.5f, 0.7f, 0.03f, m.Metal);
                p.Line(0.62f, 0.22f, 0.5f, 0.7f, 0.03f, m.Metal);
                p.Line(0.42f, 0.38f, 0.58f, 0.38f, 0.02f, m.Accent2);
                p.Line(0.45f, 0.52f, 0.55f, 0.52f, 0.02f, m.Accent2);
                p.Circle(0.5f, 0.74f, 0.035f, m.Roof);
                // The two rings grow in radius and fade in alpha, which reads as a signal
                // spreading from the tip.
                p.Ring(0.5f, 0.74f, 0.08f, 0.015f, m.Roof.WithAlpha(0.6f));
                p.Ring(0.5f, 0.74f, 0.14f, 0.015f, m.Roof.WithAlpha(0.35f));
                break;
            case FieldType.DriedFish:
                p = Badge(H("#D8EEF7"));
                p.Ellipse(0.46f, 0.5f, 0.2f, 0.1f, m.Metal);
                p.Triangle(0.64f, 0.5f, 0.78f, 0.62f, 0.78f, 0.38f, m.Metal);
                p.Circle(0.34f, 0.53f, 0.025f, Outline);
                p.Line(0.42f, 0.44f, 0.5f, 0.56f, 0.012f, m.StoneDark);
                break;
            case FieldType.Statue:
                p = Badge(H("#FFF3C8"));
                p.Rect(0.5f, 0.27f, 0.16f, 0.05f, m.StoneDark, 0.01f);
                p.Rect(0.5f, 0.46f, 0.07f, 0.13f, m.Gold, 0.03f);
                p.Circle(0.5f, 0.65f, 0.06f, m.Gold);
                p.Line(0.56f, 0.52f, 0.66f, 0.7f, 0.035f, m.Gold);
                break;
            default:
                // Reached only by a kind that has no case above, since ForKind and PaintAhead both
                // check IsDefined beforehand.
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        return p.ToSprite($"icon {type}");
    }

    static Sprite PaintCharacter()
    {
        var p = Badge(H("#FFF6E0"));
        var ink = H("#3B3350");
        // A stick figure drawn with a pencil.
        p.Ring(0.44f, 0.64f, 0.08f, 0.03f, ink);
        // The body starts at 0.56, the lower edge of the head ring (0.64 - 0.08); arms and legs
        // branch off from points on this line.
        p.Line(0.44f, 0.56f, 0.44f, 0.38f, 0.03f, ink);
        p.Line(0.44f, 0.5f, 0.32f, 0.42f, 0.03f, ink);
        p.Line(0.44f, 0.5f, 0.56f, 0.44f, 0.03f, ink);
        p.Line(0.44f, 0.38f, 0.36f, 0.24f, 0.03f, ink);
        p.Line(0.44f, 0.38f, 0.52f, 0.24f, 0.03f, ink);
        p.Line(0.62f, 0.28f, 0.76f, 0.56f, 0.06f, H("#F2C14E"));
        p.Triangle(0.59f, 0.3f, 0.65f, 0.27f, 0.6f, 0.21f, H("#E8D3AA"));
        p.Circle(0.6f, 0.22f, 0.012f, ink);
        return p.ToSprite("icon character");
    }

    static Sprite PaintBuild()
    {
        var m = FieldPalette.Meadow;
        var p = Badge(H("#FFE9C2"));
        p.Line(0.36f, 0.26f, 0.6f, 0.6f, 0.06f, m.Wood);
        p.Rect(0.6f, 0.62f, 0.15f, 0.06f, m.Metal, 0.02f, 35f);
        return p.ToSprite("icon build");
    }

    static Sprite PaintFishing()
    {
        var m = FieldPalette.Meadow;
        var p = Badge(H("#CDEBFA"));
        p.Rect(0.5f, 0.26f, 0.3f, 0.05f, m.Water, 0.03f);
        p.Line(0.24f, 0.3f, 0.66f, 0.76f, 0.035f, m.WoodDark);
        // The line drops from the tip of the rod to 0.42, the top of the bundle drawn next (0.36 +
        // 0.06), so those numbers move together.
        p.Line(0.66f, 0.76f, 0.66f, 0.42f, 0.01f, Outline);
        p.Ellipse(0.66f, 0.36f, 0.08f, 0.06f, m.Leaf);
        p.Line(0.6f, 0.36f, 0.72f, 0.36f, 0.015f, m.Accent);
        return p.ToSprite("icon fishing");
    }

    static System.Numerics.Vector2 V(float x, float y) => new(x, y);
}
