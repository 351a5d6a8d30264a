using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

public enum FontFace { Regular = 0, Bold = 1, Icons = 2 }

/// <summary>
/// Fonts rasterised at the pixel size they are drawn at, so text stays crisp at every window size.
/// Each face loads only the code points asked for so far; a new code point reloads that face's sizes lazily.
/// A missing or unreadable font file falls back to Raylib's built-in font, with one warning.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxCachedFonts = 40;

    private sealed class FaceData
    {
        public byte[]? Bytes;
        public HashSet<int> Coverage = new();
        public readonly SortedSet<int> Wanted = new();
        public int Generation;
    }

    private readonly record struct Key(FontFace Face, int Size);

    private sealed class Entry
    {
        public Font Font;
        public int Generation, IconGeneration;
        public long LastUse;
        public Rectangle White;
    }

    /// <summary>A private code point whose glyph is a solid white square, so shapes can share the text atlas.</summary>
    public const int WhiteCodepoint = 0x10FFFD;

    /// <summary>Icons drawn inside text are a little smaller than the letters, so they sit within the line.</summary>
    public const float IconScale = 0.86f;

    private readonly FaceData[] _faces = new FaceData[3];
    private readonly Dictionary<Key, Entry> _cache = new();
    private readonly Action<string> _warn;
    private long _useClock;

    public FontLibrary(string fontsDirectory, Action<string> warn)
    {
        _warn = warn;
        _faces[(int)FontFace.Regular] = LoadFace(Path.Combine(fontsDirectory, "fredoka", "Fredoka-Regular.ttf"));
        _faces[(int)FontFace.Bold] = LoadFace(Path.Combine(fontsDirectory, "fredoka", "Fredoka-SemiBold.ttf"));
        _faces[(int)FontFace.Icons] = LoadFace(Path.Combine(fontsDirectory, "fontawesome", "fa-solid-900.ttf"));

        foreach (var face in new[] { FontFace.Regular, FontFace.Bold })
        {
            var f = _faces[(int)face];
            for (int c = 32; c <= 255; c++) if (f.Coverage.Contains(c)) f.Wanted.Add(c);
            for (int c = 0x2000; c <= 0x206F; c++) if (f.Coverage.Contains(c)) f.Wanted.Add(c);
            foreach (int c in new[] { 0x20AC, 0x2122, 0x2212 }) if (f.Coverage.Contains(c)) f.Wanted.Add(c);
        }
        var icons = _faces[(int)FontFace.Icons];
        foreach (var field in typeof(Icons).GetFields())
            if (field.IsLiteral && field.GetValue(null) is string s) AddWanted(icons, char.ConvertToUtf32(s, 0));
        foreach (var sub in Icons.SymbolSubstitutes.Values) AddWanted(icons, sub);
    }

    private FaceData LoadFace(string path)
    {
        var face = new FaceData();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var coverage = TrueTypeCmap.ReadCodepoints(bytes);
            if (coverage == null || coverage.Count == 0)
            {
                _warn($"Font '{path}' is not a readable TrueType font; using the built-in font.");
                return face;
            }
            face.Bytes = bytes;
            face.Coverage = coverage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Font '{path}' could not be read ({e.Message}); using the built-in font.");
        }
        return face;
    }

    private static void AddWanted(FaceData face, int cp)
    {
        if (face.Coverage.Contains(cp) && face.Wanted.Add(cp)) face.Generation++;
    }

    /// <summary>
    /// Which face draws a code point: the preferred text face if it has it, otherwise the icon face (directly or
    /// through a look-alike symbol), otherwise '?' in the preferred face.
    /// </summary>
    public (FontFace face, int codepoint) Resolve(int cp, FontFace preferred)
    {
        var p = _faces[(int)preferred];
        if (p.Bytes == null) return (preferred, cp is >= 32 and < 127 ? cp : '?');
        if (p.Coverage.Contains(cp))
        {
            AddWanted(p, cp);
            return (preferred, cp);
        }
        var icons = _faces[(int)FontFace.Icons];
        if (icons.Bytes != null)
        {
            int icon = Icons.SymbolSubstitutes.TryGetValue(cp, out var sub) ? sub : cp;
            if (icons.Coverage.Contains(icon))
            {
                AddWanted(icons, icon);
                return (FontFace.Icons, icon);
            }
        }
        return (preferred, '?');
    }

    /// <summary>Sizes are exact up to 40 px, then stepped, so tweened text does not rasterise a font every frame.</summary>
    public static int QuantiseSize(float px)
    {
        int s = (int)MathF.Round(px);
        if (s < 4) return 4;
        if (s <= 40) return s;
        if (s <= 120) return (s + 2) / 4 * 4;
        return Math.Min(512, (s + 4) / 8 * 8);
    }

    /// <summary>
    /// The face's font at a pixel size. Text faces come as one atlas holding their letters, the icons (slightly
    /// smaller, centred on the line) and a white square, so a label with icons and the panel behind it draw from one
    /// texture.
    /// </summary>
    public Font Get(FontFace faceId, float px) => GetEntry(faceId, px)?.Font ?? Raylib.GetFontDefault();

    /// <summary>Where the white square of a font's atlas is; false for fonts without one.</summary>
    public bool TryGetWhite(FontFace faceId, float px, out Font font, out Rectangle white)
    {
        var e = GetEntry(faceId, px);
        font = e?.Font ?? default;
        white = e?.White ?? default;
        return e != null && white.Width > 0;
    }

    private Entry? GetEntry(FontFace faceId, float px)
    {
        var face = _faces[(int)faceId];
        if (face.Bytes == null) return null;
        var key = new Key(faceId, QuantiseSize(px));
        _useClock++;
        if (Current(key) is { } entry)
        {
            entry.LastUse = _useClock;
            return entry;
        }
        return Keep(key, Build(faceId, key.Size));
    }

    private int IconGeneration(FontFace faceId) => faceId == FontFace.Icons ? 0 : _faces[(int)FontFace.Icons].Generation;

    /// <summary>The cached atlas for a key while it still holds every code point asked for; a stale one is let go.</summary>
    private Entry? Current(Key key)
    {
        if (!_cache.TryGetValue(key, out var entry)) return null;
        if (entry.Generation == _faces[(int)key.Face].Generation && entry.IconGeneration == IconGeneration(key.Face)) return entry;
        Raylib.UnloadFont(entry.Font);
        _cache.Remove(key);
        return null;
    }

    private Entry? Keep(Key key, Entry? made)
    {
        var face = _faces[(int)key.Face];
        if (made == null)
        {
            _warn($"Font face {key.Face} failed to load at {key.Size} px; using the built-in font.");
            face.Bytes = null;
            return null;
        }
        if (_cache.Count >= MaxCachedFonts) EvictOldest();
        made.Generation = face.Generation;
        made.IconGeneration = IconGeneration(key.Face);
        made.LastUse = _useClock;
        _cache[key] = made;
        return made;
    }

    /// <summary>
    /// Rasterises the atlases a frame is about to draw from that are not made yet, side by side on other threads,
    /// then uploads them: a new scene or a new window size asks for several at once, and one after the other they
    /// held the frame up (six of them were a third of the game's first frame).
    /// </summary>
    public unsafe void Prepare(IEnumerable<(FontFace face, float px)> sizes)
    {
        var missing = new List<Key>();
        foreach (var (faceId, px) in sizes)
        {
            if (_faces[(int)faceId].Bytes == null) continue;
            var key = new Key(faceId, QuantiseSize(px));
            if (!missing.Contains(key) && Current(key) == null) missing.Add(key);
        }
        if (missing.Count < 2) return; // one is made where it is drawn
        // more than the cache holds would only push each other out
        if (missing.Count > MaxCachedFonts) missing.RemoveRange(MaxCachedFonts, missing.Count - MaxCachedFonts);
        var made = new Rasterised?[missing.Count];
        Parallel.For(0, missing.Count, i => made[i] = Rasterise(missing[i].Face, missing[i].Size));
        _useClock++;
        for (int i = 0; i < missing.Count; i++)
            Keep(missing[i], made[i] is { } r ? Upload(r) : null);
    }

    private Entry? Build(FontFace faceId, int size) => Rasterise(faceId, size) is { } made ? Upload(made) : null;

    /// <summary>An atlas rasterised but not yet handed to the GPU: its glyphs, their places and its pixels.</summary>
    private unsafe readonly struct Rasterised(int size, GlyphInfo* glyphs, int count, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public readonly int Size = size, Count = count;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
    }

    /// <summary>The glyphs of a face at a size, packed into one atlas; needs no window, so it can run on any thread.</summary>
    private unsafe Rasterised? Rasterise(FontFace faceId, int size)
    {
        var face = _faces[(int)faceId];
        var parts = new List<(IntPtr glyphs, int count)>();
        var main = LoadGlyphs(face, size);
        if (main.count == 0) return null;
        parts.Add(main);
        var icons = _faces[(int)FontFace.Icons];
        int iconSize = Math.Max(4, (int)MathF.Round(size * IconScale));
        if (faceId != FontFace.Icons && icons.Bytes != null)
        {
            var extra = LoadGlyphs(icons, iconSize);
            if (extra.count > 0)
            {
                var g = (GlyphInfo*)extra.glyphs;
                int lift = (int)MathF.Round((size - iconSize) * 0.55f);
                for (int i = 0; i < extra.count; i++) g[i].OffsetY += lift;
                parts.Add(extra);
            }
        }
        int total = 1;
        foreach (var p in parts) total += p.count;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int n = 0;
        foreach (var p in parts)
        {
            var g = (GlyphInfo*)p.glyphs;
            for (int i = 0; i < p.count; i++) all[n++] = g[i];
            Raylib.MemFree((void*)p.glyphs); // the glyph images now belong to the combined array
        }
        // The white square: a 6-pixel glyph with no image, filled in by the packer.
        all[n++] = new GlyphInfo { Value = WhiteCodepoint, Image = new Raylib_cs.Image { Width = 6, Height = 6 }, AdvanceX = 0 };

        var atlas = PackAtlas(all, total, out var recs);
        return new Rasterised(size, all, total, recs, atlas);
    }

    /// <summary>The atlas becomes a texture (on the window's thread) and the glyphs a font drawing from it.</summary>
    private static unsafe Entry Upload(Rasterised r)
    {
        var texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        AlphaOnly(texture.Id);
        var font = new Font
        {
            BaseSize = r.Size,
            GlyphCount = r.Count,
            GlyphPadding = Padding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = texture,
        };
        var w = r.Recs[r.Count - 1];
        // Sample the middle of the square so filtering never reaches transparent neighbours.
        return new Entry { Font = font, White = new Rectangle(w.X + 2, w.Y + 2, 2, 2) };
    }

    /// <summary>Empty pixels round each glyph in the atlas, so filtering at a glyph's edge never reaches its neighbour.</summary>
    private const int Padding = 2;

    /// <summary>
    /// Packs the glyph images into rows, tallest first, in an atlas only as tall as it needs to be, and keeps one byte
    /// a pixel: the texture reads as white with the glyph as its alpha. (Raylib's own atlas is square, a power of two
    /// and two bytes a pixel; with twenty-odd sizes in use that was tens of megabytes.) The glyph images are freed:
    /// drawing needs only the atlas, the rectangles and the metrics.
    /// </summary>
    private static unsafe Raylib_cs.Image PackAtlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        int width = 64;
        while (width < widest || (long)width * width < area) width *= 2;

        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        var heights = new int[count];
        for (int i = 0; i < count; i++) heights[i] = glyphs[i].Image.Height;
        Array.Sort(heights, order);
        Array.Reverse(order);

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(4, (y + rowHeight + 3) / 4 * 4);

        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(pixels, width * height).Clear();
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
            {
                var line = new Span<byte>(pixels + (gy + row) * width + gx, img.Width);
                if (src == null) line.Fill(255); // the white square
                else new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(line);
            }
            if (img.Data != null) Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }

        return new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903, GlOne = 1;

    /// <summary>A one-channel texture read as white, its channel the alpha.</summary>
    private static unsafe void AlphaOnly(uint texture)
    {
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        GlBindTexture(GlTexture2D, texture);
        GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        GlBindTexture(GlTexture2D, 0);
    }

    [System.Runtime.InteropServices.DllImport(GlLibrary.Name, EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.DllImport(GlLibrary.Name, EntryPoint = "glTexParameteriv")]
    private static extern unsafe void GlTexParameteriv(int target, int name, int* values);

    private static unsafe (IntPtr glyphs, int count) LoadGlyphs(FaceData face, int size)
    {
        var codepoints = face.Wanted.ToArray();
        if (codepoints.Length == 0 || face.Bytes == null) return (IntPtr.Zero, 0);
        fixed (byte* data = face.Bytes)
        fixed (int* cps = codepoints)
        {
            var g = Raylib.LoadFontData(data, face.Bytes.Length, size, cps, codepoints.Length, FontType.Default);
            return g == null ? (IntPtr.Zero, 0) : ((IntPtr)g, codepoints.Length);
        }
    }

    private void EvictOldest()
    {
        Key oldest = default;
        long best = long.MaxValue;
        foreach (var (k, e) in _cache)
            if (e.LastUse < best) { best = e.LastUse; oldest = k; }
        Raylib.UnloadFont(_cache[oldest].Font);
        _cache.Remove(oldest);
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values) Raylib.UnloadFont(e.Font);
        _cache.Clear();
    }
}
