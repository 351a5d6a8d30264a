using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// Draws and measures single lines of text with per-character face fallback and an optional outline. A line's glyph
/// placement is worked out once and kept, so static labels cost only their quads each frame.
/// </summary>
internal sealed class TextPainter
{
    // A screen shows a few hundred lines; changing numbers (the coin count) add a run each, so the cache is kept small.
    private const int MaxCachedRuns = 1024;

    private readonly FontLibrary _fonts;
    private readonly Dictionary<(string text, FontFace face, float px), Run> _runs = new();

    private readonly struct Glyph
    {
        public readonly int Codepoint;
        public readonly float X;

        public Glyph(int cp, float x)
        {
            Codepoint = cp; X = x;
        }
    }

    private sealed class Run
    {
        public required Glyph[] Glyphs;
        public required float Width;
    }

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Distance between baselines of consecutive lines.</summary>
    public static float LineHeight(float px) => px * 1.2f;

    public float MeasureWidth(string text, FontFace face, float px) => GetRun(text, face, px).Width;

    public void ForgetLastAtlas() => LastAtlas = null;

    /// <summary>Small text is drawn at a whole pixel size, the size its atlas was made at, so glyphs are not resampled.</summary>
    private static float Crisp(float px) => px <= 40f ? MathF.Max(1f, MathF.Round(px)) : px;

    private Run GetRun(string text, FontFace face, float px)
    {
        var key = (text, face, px);
        if (_runs.TryGetValue(key, out var run)) return run;
        if (_runs.Count >= MaxCachedRuns) _runs.Clear();
        var glyphs = new List<Glyph>(text.Length);
        var resolved = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            // Resolving first lets the face learn every new code point before its atlas is made.
            var (_, cp) = _fonts.Resolve(rune.Value, face);
            resolved.Add(Rune.IsWhiteSpace(rune) ? -cp : cp);
        }
        var font = _fonts.Get(face, px);
        float x = 0;
        foreach (var c in resolved)
        {
            int cp = Math.Abs(c);
            if (c > 0) glyphs.Add(new Glyph(cp, x));
            x += Advance(font, cp, px);
        }
        run = new Run { Glyphs = glyphs.ToArray(), Width = x };
        _runs[key] = run;
        return run;
    }

    private static unsafe float Advance(Font font, int cp, float px)
    {
        int i = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * px / font.BaseSize;
    }

    /// <summary>One copy of a line, its top-left corner at a window pixel position (y down).</summary>
    public void DrawRun(string text, Vector2 topLeft, FontFace face, float px, Raylib_cs.Color color)
    {
        px = Crisp(px);
        var run = GetRun(text, face, px);
        if (run.Glyphs.Length > 0) DrawGlyphs(run, topLeft, face, px, color);
    }

    /// <summary>The text atlas drawn from last, with its white square (shapes drawn next can use it too).</summary>
    public (FontFace face, float px)? LastAtlas { get; private set; }

    private void DrawGlyphs(Run run, Vector2 origin, FontFace face, float px, Raylib_cs.Color color)
    {
        var font = _fonts.Get(face, px);
        LastAtlas = (face, px);
        foreach (var g in run.Glyphs)
            Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(origin.X + g.X, origin.Y), px, color);
    }
}
