/*
 * Draws small pictures in memory: a painter creates one texture, fills it with a background and
 * blends shapes straight into its pixel bytes. Rectangles, ellipses and polygons each give
 * FillShape a signed distance function; it turns distance into coverage and hands that to Blend,
 * while hearts, stars and text are built from those shapes. Later shapes cover earlier ones, so
 * callers draw from back to front and call ToSprite last. A painter takes no locks, so only one
 * thread at a time may draw with it.
 */
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// Paints simple generated pictures into a texture: shapes with soft edges and short texts in a blocky
/// letter set. Coordinates are pixels, origin bottom-left, as the texture keeps them.
/// </summary>
public sealed class AdPainter
{
    readonly Texture2D _texture;
    /// <summary>
    /// The texture's own buffer, four bytes per pixel in red, green, blue, alpha order. Drawing
    /// writes here and nothing copies the bytes back, so shapes would be lost if the texture ever
    /// swapped its buffer.
    /// </summary>
    readonly byte[] _pixels;

    public AdPainter(int width, int height, Color background, string name)
    {
        _texture = new Texture2D(width, height) { name = name, filterMode = FilterMode.Bilinear };
        _pixels = _texture.RawPixels!;
        // The colour channels count even when the background is fully transparent, because Blend
        // mixes soft edges with whatever colour is already stored.
        _texture.Fill(ToBytes(background));
    }

    public int Width => _texture.width;
    public int Height => _texture.height;

    /// <summary>Hands the picture over as a sprite.</summary>
    public Sprite ToSprite()
    {
        // Shapes only changed the raw bytes, so this has to follow the last of them.
        _texture.Apply();
        var sprite = Sprite.Create(_texture);
        sprite.name = _texture.name;
        return sprite;
    }

    public Texture2D Texture => _texture;

    /// <summary>
    /// Rounds and clamps each channel: 0.5 gives 128, and 1.2 gives 255 instead of wrapping round.
    /// </summary>
    static Color32 ToBytes(Color c) => new(
        (byte)Math.Clamp((int)Math.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp((int)Math.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)Math.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp((int)Math.Round(c.a * 255), 0, 255));

    /// <summary>Blends <paramref name="color"/> over a pixel with the given coverage (0..1).</summary>
    void Blend(int x, int y, Color color, float coverage)
    {
        // Cast to uint, a negative coordinate becomes huge, so one comparison per axis rejects
        // both sides of the picture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f) return;
        // The share of the new colour: a channel at 100 painted with 200 at a share of 0.5 ends at
        // 150. Only this share is clamped, so the colour's channels must lie within 0..1.
        var a = Math.Clamp(color.a * coverage, 0f, 1f);
        var i = (y * Width + x) * 4;
        _pixels[i] = (byte)(_pixels[i] + (color.r * 255 - _pixels[i]) * a);
        _pixels[i + 1] = (byte)(_pixels[i + 1] + (color.g * 255 - _pixels[i + 1]) * a);
        _pixels[i + 2] = (byte)(_pixels[i + 2] + (color.b * 255 - _pixels[i + 2]) * a);
        // Alpha takes the larger value and so never falls: a 35% shadow over an opaque card tints
        // it without making a see-through hole.
        _pixels[i + 3] = (byte)Math.Max(_pixels[i + 3], (int)(a * 255));
    }

    /// <summary>Fills the points whose signed distance (negative inside) is below zero, with a one-pixel soft edge.</summary>
    void FillShape(float minX, float minY, float maxX, float maxY, Color color, Func<float, float, float> distance)
    {
        // Shape bounds grow by a pixel to make room for the soft edge, then are cut to the
        // texture; a shape wholly outside gives an empty loop.
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // Distance is sampled at the pixel's centre and must be in pixels. At -0.5 or less
                // coverage is full, at 0 it is half, and from 0.5 on nothing is drawn.
                var d = distance(x + 0.5f, y + 0.5f);
                if (d < 0.5f) Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    public void Rect(float x, float y, float w, float h, Color color, float radius = 0f)
    {
        // Limits the corner radius to half the shorter side; a larger one would make the inner
        // half extents below negative.
        radius = Math.Min(radius, Math.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - radius, hy = h / 2 - radius;
        FillShape(x, y, x + w, y + h, color, (px, py) =>
        {
            // Measures from an inner box shrunk by the radius, then takes the radius off again to
            // round the corners. For a 140 by 110 box with radius 24 the inner half extents are 46
            // and 31: the middle of the right side gives 24 - 24 = 0, on the edge, while the sharp
            // corner gives about 33.9 - 24 = 9.9 and stays unpainted.
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        });
    }

    public void Circle(float cx, float cy, float r, Color color) => Ellipse(cx, cy, r, r, color);

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        FillShape(cx - rx, cy - ry, cx + rx, cy + ry, color, (px, py) =>
        {
            // Scales the point to a unit circle, so both radii must be above zero. The result is
            // exact for circles only; in a flat ellipse distance grows more slowly along the long
            // axis (about 0.13 per pixel for 110 by 14), which makes the ends softer.
            var nx = (px - cx) / rx;
            var ny = (py - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
        });

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        Polygon(color, ax, ay, bx, by, cx, cy);

    /// <summary>A convex polygon given as x, y pairs in either winding; one shape, so shared edges leave no seam.</summary>
    public void Polygon(Color color, params float[] xy)
    {
        // An unpaired last number is ignored, and fewer than three points draw nothing.
        var n = xy.Length / 2;
        if (n < 3) return;
        // Shoelace sum, twice the signed area. The points (0,0), (4,0), (0,4) give 16, positive
        // for counter-clockwise; the sign then lets the edge test below serve either winding.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            area += xy[2 * i] * xy[2 * j + 1] - xy[2 * j] * xy[2 * i + 1];
        }
        var sign = area < 0 ? -1f : 1f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, xy[2 * i]); maxX = MathF.Max(maxX, xy[2 * i]);
            minY = MathF.Min(minY, xy[2 * i + 1]); maxY = MathF.Max(maxY, xy[2 * i + 1]);
        }
        FillShape(minX, minY, maxX, maxY, color, (px, py) =>
        {
            // The largest distance to any edge line decides, so a point is inside only when it is
            // behind them all. That is why the outline must be convex: a dent would be cut
            // wrongly.
            var d = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                float x0 = xy[2 * i], y0 = xy[2 * i + 1], ex = xy[2 * j] - x0, ey = xy[2 * j + 1] - y0;
                var len = MathF.Sqrt(ex * ex + ey * ey);
                // A repeated point makes an edge of no length, which has no direction and would
                // divide by zero.
                if (len <= 0) continue;
                // Positive outside the edge for counter-clockwise points.
                d = MathF.Max(d, sign * ((px - x0) * ey - (py - y0) * ex) / len);
            }
            return d;
        });
    }

    /// <summary>A heart centred at (cx, cy), <paramref name="size"/> pixels wide.</summary>
    public void Heart(float cx, float cy, float size, Color color)
    {
        // Two round lobes over a downward triangle. At size 150 the radius is 40.5, the lobes
        // reach about 79 pixels to each side and the tip lies 82.5 below the centre. The parts
        // overlap, so a translucent colour would show the overlaps.
        var r = size * 0.27f;
        Circle(cx - r * 0.95f, cy + r * 0.5f, r, color);
        Circle(cx + r * 0.95f, cy + r * 0.5f, r, color);
        Triangle(cx - r * 1.88f, cy + r * 0.2f, cx + r * 1.88f, cy + r * 0.2f, cx, cy - size * 0.55f, color);
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(float cx, float cy, float outer, Color color)
    {
        var inner = outer * 0.45f;
        // Each point is a triangle with its tip on the outer radius and its base corners 36
        // degrees to either side on the inner one; the first tip points straight up.
        for (var k = 0; k < 5; k++)
        {
            var a0 = MathF.PI / 2 + k * 2 * MathF.PI / 5;
            var a1 = a0 + MathF.PI / 5;
            var a2 = a0 - MathF.PI / 5;
            Triangle(cx + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0),
                cx + inner * MathF.Cos(a1), cy + inner * MathF.Sin(a1),
                cx + inner * MathF.Cos(a2), cy + inner * MathF.Sin(a2), color);
        }
        // Fills the pentagon left between the five bases. The extra 2% also covers the notches
        // where soft edges meet, about 0.9 pixels for an outer radius of 95.
        Circle(cx, cy, inner * 1.02f, color);
    }

    // ---- text ----

    /// <summary>Width in pixels of a text at the given scale (each letter is 5 blocks wide, plus a block of space).</summary>
    public static float TextWidth(string text, float scale) => Math.Max(0, text.Length * 6 - 1) * scale;

    /// <summary>Writes a text centred on (cx, cy) in blocky capitals; unknown characters are left blank.</summary>
    public void TextCentered(string text, float cx, float cy, float scale, Color color)
    {
        // Left edge of the first letter. The width leaves out the gap after the last one: three
        // letters at scale 5 take 17 blocks, or 85 pixels. Text is neither wrapped nor shrunk.
        var x = cx - TextWidth(text, scale) / 2;
        var y = cy - 3.5f * scale;
        foreach (var ch in text.ToUpperInvariant())
        {
            // Rows are stored top first while y grows upwards, hence 6 - row. Blocks grow by a
            // quarter pixel on each side to overlap: a pixel centred on a shared edge gets about
            // 94% of the colour instead of 75%, so letters show no grid.
            if (Glyphs.TryGetValue(ch, out var rows))
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if (rows[row][col] == '#')
                            Rect(x + col * scale - 0.25f, y + (6 - row) * scale - 0.25f, scale + 0.5f, scale + 0.5f, color);
            // Runs for unknown characters too, so they leave a gap one letter wide and the
            // centring still holds.
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Each entry needs seven rows of five characters, as TextCentered indexes them without a
    /// check, and letters need capital keys because text is upper-cased first. Nothing changes the
    /// table after it is built, so painters on several threads can read it together.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".....", "..#.."],
        [','] = [".....", ".....", ".....", ".....", ".....", "..#..", ".#..."],
        ['\''] = ["..#..", "..#..", ".#...", ".....", ".....", ".....", "....."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
        [':'] = [".....", "..#..", ".....", ".....", ".....", "..#..", "....."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };
}
