/*
 * Draws the ad pictures in code, each on its own AdPainter that is turned into a sprite at the
 * end. Both classes work the same way: a rounded background first, then shapes chosen by a switch,
 * with later shapes covering earlier ones. They differ in lifetime: break pictures are painted
 * anew for each Create call, spread over several threads, while advertiser pictures are painted on
 * first request under a lock and then reused. Coordinates start at the bottom left and y grows
 * upward, so adding to cy moves a shape up.
 */
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The ad break's message pictures: a friendly line and a small drawing on each.</summary>
public static class AdBreakPictures
{
    public const int Width = 720;
    public const int Height = 420;

    /// <summary>The lines, one per picture, in picture order.</summary>
    public static readonly IReadOnlyList<string> Lines =
    [
        "THANKS FOR PLAYING!",
        "TIME FOR A SHORT BREAK",
        "YOUR ISLANDS SAY HI!",
        "BACK IN A MOMENT!",
    ];

    /// <summary>Fresh pictures for one ad break, painted side by side by the background painters and this thread.</summary>
    public static List<Sprite> Create() => Start().Select(j => j.Value).ToList();

    /// <summary>
    /// Queues every picture before Create reads the first Value, which lets them be painted in
    /// parallel. Reading a Value paints the picture on the calling thread if nobody has begun it,
    /// or waits for the thread that has. An exception in Paint is kept by the Lazy and thrown again
    /// to whoever reads that Value.
    /// </summary>
    static List<Lazy<Sprite>> Start()
    {
        var jobs = new List<Lazy<Sprite>>(Lines.Count);
        for (var i = 0; i < Lines.Count; i++)
        {
            // Each job needs its own copy: the lambdas would otherwise share i, and one running
            // after the loop would see 4 and read past the end of Lines.
            int index = i;
            var job = new Lazy<Sprite>(() => Paint(index), LazyThreadSafetyMode.ExecutionAndPublication);
            SketchIsles.Art.BackgroundPainters.Queue(job);
            // Jobs are listed in the order of Lines, so the result keeps that order whichever
            // picture is finished first.
            jobs.Add(job);
        }
        return jobs;
    }

    /// <summary>
    /// May run on several threads at once, so it draws only on its own painter and otherwise only
    /// reads. The index selects colours, drawing and line together; an index above 2 gets the last
    /// colours and the stars, so a fifth line would look like the fourth.
    /// </summary>
    static Sprite Paint(int index)
    {
        var (background, ink, accent) = index switch
        {
            0 => (Color.FromHex("#FFE8EE"), Color.FromHex("#7A1F3D"), Color.FromHex("#F25C8A")),
            1 => (Color.FromHex("#FFF4D6"), Color.FromHex("#6B4300"), Color.FromHex("#FFB627")),
            2 => (Color.FromHex("#DDF4FF"), Color.FromHex("#0B3C5D"), Color.FromHex("#3FA34D")),
            _ => (Color.FromHex("#ECE6FF"), Color.FromHex("#33206B"), Color.FromHex("#8C6CF2")),
        };
        // Transparent corners take the picture's colour, so filtered edges do not darken.
        var p = new AdPainter(Width, Height, background.WithAlpha(0f), "ad-break-" + index);
        p.Rect(0, 0, Width, Height, background, 36);
        float cx = Width / 2f, cy = 250;
        switch (index)
        {
            case 0:
                p.Heart(cx, cy, 150, accent);
                p.Heart(cx - 170, cy + 30, 60, Color.Lerp(accent, background, 0.5f));
                p.Heart(cx + 175, cy - 10, 70, Color.Lerp(accent, background, 0.5f));
                break;
            case 1:
                // A steaming cup.
                p.Rect(cx - 70, cy - 70, 140, 110, accent, 24);
                p.Ellipse(cx + 80, cy - 15, 32, 34, accent);
                // The handle's hole is a smaller ellipse in the background colour, so it must
                // follow the larger one.
                p.Ellipse(cx + 80, cy - 15, 16, 18, background);
                p.Ellipse(cx, cy - 78, 110, 14, ink.WithAlpha(0.35f));
                // Three wisps at x 322, 360 and 398, each with a fainter puff 8 to the right and
                // 35 higher.
                for (var s = -1; s <= 1; s++)
                {
                    p.Ellipse(cx + s * 38, cy + 70, 9, 22, ink.WithAlpha(0.35f));
                    p.Ellipse(cx + s * 38 + 8, cy + 105, 8, 18, ink.WithAlpha(0.25f));
                }
                break;
            case 2:
                // An island with a palm and the sun.
                p.Circle(cx + 150, cy + 70, 42, Color.FromHex("#FFD23F"));
                p.Ellipse(cx, cy - 80, 210, 40, Color.FromHex("#4FA3D9"));
                p.Ellipse(cx, cy - 60, 150, 48, Color.FromHex("#F3D9A4"));
                // The trunk's foot, at cy - 40, overlaps the sand painted before it; its top, at
                // cy + 80, is where the leaves meet.
                p.Rect(cx - 8, cy - 40, 16, 120, Color.FromHex("#8B5A2B"), 6);
                p.Ellipse(cx - 50, cy + 80, 60, 18, accent);
                p.Ellipse(cx + 50, cy + 80, 60, 18, accent);
                p.Ellipse(cx, cy + 98, 22, 40, accent);
                break;
            default:
                p.Star(cx, cy, 95, accent);
                p.Star(cx - 180, cy + 40, 35, Color.Lerp(accent, background, 0.5f));
                p.Star(cx + 180, cy - 20, 40, Color.Lerp(accent, background, 0.5f));
                break;
        }
        p.TextCentered(Lines[index], cx, 70, 5f, ink);
        return p.ToSprite();
    }
}

/// <summary>Pictures of the made-up advertisers shown on ad cards.</summary>
public static class AdvertiserPictures
{
    public const int Size = 512;

    /// <summary>
    /// Keyed by art alone, so creatives sharing an art would also share the colours of whichever
    /// was asked for first.
    /// </summary>
    static readonly Dictionary<AdArt, Sprite> Cache = new();

    /// <summary>The advertiser's picture; painted once per kind of art and kept.</summary>
    public static Sprite For(AdCreative creative)
    {
        // Held while painting too, so a second caller waits instead of painting the same picture
        // again. If Paint throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(creative.Art, out var sprite))
                Cache[creative.Art] = sprite = Paint(creative);
            return sprite;
        }
    }

    static Sprite Paint(AdCreative c)
    {
        var p = new AdPainter(Size, Size, c.Background.WithAlpha(0f), "advertiser-" + c.Art);
        p.Rect(0, 0, Size, Size, c.Background, 48);
        float cx = Size / 2f, cy = Size / 2f;
        var white = Color.white;
        switch (c.Art)
        {
            case AdArt.Lemonade:
                p.Circle(cx + 120, cy + 140, 60, c.Accent.WithAlpha(0.6f));
                p.Rect(cx - 80, cy - 150, 160, 240, white.WithAlpha(0.85f), 26);
                // The drink sits 14 inside the glass at the sides and bottom and ends at cy + 34,
                // below the rim at cy + 90.
                p.Rect(cx - 66, cy - 136, 132, 170, c.Accent, 18);
                p.Circle(cx - 20, cy - 40, 14, white.WithAlpha(0.7f));
                p.Circle(cx + 25, cy - 90, 10, white.WithAlpha(0.7f));
                p.Rect(cx + 20, cy + 60, 14, 130, Color.FromHex("#FF6B6B"), 7);
                p.Circle(cx - 90, cy + 100, 44, Color.FromHex("#FFE066"));
                p.Circle(cx - 90, cy + 100, 30, Color.FromHex("#FFF3B0"));
                break;
            case AdArt.Sailboat:
                p.Ellipse(cx, cy - 150, 230, 40, Color.FromHex("#5DADE2"));
                // The points are x, y pairs: a deck 300 wide narrowing to a keel of 200.
                p.Polygon(c.Ink, cx - 150, cy - 90, cx + 150, cy - 90, cx + 100, cy - 150, cx - 100, cy - 150);
                p.Rect(cx - 6, cy - 90, 12, 290, c.Ink, 4);
                p.Triangle(cx + 12, cy - 70, cx + 12, cy + 190, cx + 150, cy - 70, white);
                p.Triangle(cx - 12, cy - 50, cx - 12, cy + 150, cx - 120, cy - 50, c.Accent);
                p.Circle(cx - 150, cy + 160, 40, Color.FromHex("#FFD23F"));
                break;
            case AdArt.Rocket:
                // The remainders scatter the stars in a fixed pattern that stays inside the
                // picture: star 8 lands at 264, 16 with radius 5. They come first so that the
                // rocket covers them.
                for (var i = 0; i < 14; i++) p.Circle((i * 97) % Size, (i * 61 + 40) % Size, 3 + i % 3, white.WithAlpha(0.8f));
                p.Ellipse(cx, cy, 70, 150, white);
                p.Triangle(cx - 60, cy + 90, cx + 60, cy + 90, cx, cy + 190, c.Accent);
                p.Circle(cx, cy + 30, 30, Color.FromHex("#4FC3F7"));
                p.Triangle(cx - 70, cy - 60, cx - 70, cy - 150, cx - 140, cy - 150, c.Accent);
                p.Triangle(cx + 70, cy - 60, cx + 70, cy - 150, cx + 140, cy - 150, c.Accent);
                p.Ellipse(cx, cy - 175, 36, 50, Color.FromHex("#FFB627"));
                p.Ellipse(cx, cy - 165, 18, 30, Color.FromHex("#FFF3B0"));
                break;
            // Draws the cupcake, and would also serve an art that has no case of its own.
            default:
                p.Polygon(Color.FromHex("#F7C59F"), cx - 110, cy - 20, cx + 110, cy - 20, cx + 80, cy - 170, cx - 80, cy - 170);
                p.Ellipse(cx, cy + 30, 130, 80, c.Accent);
                p.Ellipse(cx - 60, cy + 60, 60, 50, c.Accent);
                p.Ellipse(cx + 60, cy + 60, 60, 50, c.Accent);
                p.Ellipse(cx, cy + 100, 70, 55, c.Accent);
                p.Circle(cx, cy + 170, 26, Color.FromHex("#E63946"));
                // Sprinkles alternate between two heights: x runs from 166 to 326 in steps of 32,
                // y switches between 276 and 316.
                for (var i = 0; i < 6; i++) p.Rect(cx - 90 + i * 32, cy + 20 + (i % 2) * 40, 16, 6, white, 3);
                break;
        }
        return p.ToSprite();
    }
}
