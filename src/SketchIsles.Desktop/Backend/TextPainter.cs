using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>Draws and measures single lines of text with per-character face fallback and an optional outline.</summary>
internal sealed class TextPainter
{
    private readonly FontLibrary _fonts;
    private static readonly Vector2[] OutlineDirections = BuildDirections(12);

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Distance between baselines of consecutive lines.</summary>
    public static float LineHeight(float px) => px * 1.2f;

    /// <summary>Icons drawn inside text are a little smaller than the letters, so they sit within the line.</summary>
    public const float IconScale = 0.86f;

    private static float SizeFor(FontFace glyphFace, FontFace textFace, float px) =>
        glyphFace == FontFace.Icons && textFace != FontFace.Icons ? px * IconScale : px;

    public float MeasureWidth(string text, FontFace face, float px)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var (f, cp) = _fonts.Resolve(rune.Value, face);
            float size = SizeFor(f, face, px);
            w += Advance(_fonts.Get(f, size), cp, size);
        }
        return w;
    }

    private static unsafe float Advance(Font font, int cp, float px)
    {
        int i = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * px / font.BaseSize;
    }

    /// <summary>Draws one line with its top-left corner at a window pixel position (y down).</summary>
    public void DrawLine(string text, Vector2 topLeft, FontFace face, float px, Raylib_cs.Color color,
        Raylib_cs.Color outlineColor = default, float outlineWidth = 0)
    {
        if (outlineWidth > 0 && outlineColor.A > 0)
        {
            foreach (var d in OutlineDirections) DrawRun(text, topLeft + d * outlineWidth, face, px, outlineColor);
        }
        DrawRun(text, topLeft, face, px, color);
    }

    private void DrawRun(string text, Vector2 topLeft, FontFace face, float px, Raylib_cs.Color color)
    {
        float x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var (f, cp) = _fonts.Resolve(rune.Value, face);
            float size = SizeFor(f, face, px);
            var font = _fonts.Get(f, size);
            float y = topLeft.Y;
            // A smaller icon is centred on the letters' line.
            if (size != px) y += (px - size) * 0.55f;
            if (cp != ' ' && !Rune.IsWhiteSpace(rune))
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
            x += Advance(font, cp, size);
        }
    }

    private static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
        return d;
    }
}
