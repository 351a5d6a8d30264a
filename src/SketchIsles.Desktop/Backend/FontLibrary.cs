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
        public int Generation;
        public long LastUse;
    }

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

    /// <summary>True when the face comes from its font file (false: Raylib's built-in font stands in).</summary>
    public bool HasFile(FontFace face) => _faces[(int)face].Bytes != null;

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

    /// <summary>The face's font at a pixel size (already quantised by the caller, or quantised here).</summary>
    public Font Get(FontFace faceId, float px)
    {
        var face = _faces[(int)faceId];
        if (face.Bytes == null) return Raylib.GetFontDefault();
        var key = new Key(faceId, QuantiseSize(px));
        _useClock++;
        if (_cache.TryGetValue(key, out var entry))
        {
            if (entry.Generation == face.Generation)
            {
                entry.LastUse = _useClock;
                return entry.Font;
            }
            Raylib.UnloadFont(entry.Font);
            _cache.Remove(key);
        }
        if (_cache.Count >= MaxCachedFonts) EvictOldest();
        var codepoints = face.Wanted.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", face.Bytes, key.Size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            _warn($"Font face {faceId} failed to load at {key.Size} px; using the built-in font.");
            face.Bytes = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _cache[key] = new Entry { Font = font, Generation = face.Generation, LastUse = _useClock };
        return font;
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
