using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;
using EColor = SketchIsles.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace SketchIsles.Desktop.Backend;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// 2D drawing in the engine's screen points (origin bottom-left, y up) on the current target: rectangles, rounded
/// panels, fills, pictures, text with outline, and nested clipping.
/// </summary>
internal sealed class UiPainter
{
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly Stack<Rect> _clips = new();
    private float _height;

    public UiPainter(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    public TextPainter Text => _text;

    /// <summary>Call at the start of the interface pass with the target's height in pixels.</summary>
    public void Begin(float targetHeight)
    {
        _height = targetHeight;
        _clips.Clear();
        _text.ForgetLastAtlas();
    }

    /// <summary>Puts Raylib's shape drawing back on its own white texture.</summary>
    public void End()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        ResetShapes();
        _text.ForgetLastAtlas();
    }

    private static void ResetShapes()
    {
        var tex = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(tex, new Rectangle(0, 0, 1, 1));
    }

    /// <summary>
    /// Shapes take their white from the text atlas used last, so panels and their labels stay in one draw call
    /// instead of switching textures for every element.
    /// </summary>
    private void PrepareShapes()
    {
        if (_text.LastAtlas is { } a && _text.Fonts.TryGetWhite(a.face, a.px, out var font, out var white))
            Raylib.SetShapesTexture(font.Texture, white);
    }

    private Rectangle ToRl(Rect r) => new(r.x, _height - r.y - r.height, r.width, r.height);
    private Vector2 ToRl(Vector2 p) => new(p.X, _height - p.Y);

    public void FillRect(Rect r, EColor c)
    {
        if (c.a <= 0 || r.width <= 0 || r.height <= 0) return;
        PrepareShapes();
        Raylib.DrawRectangleRec(ToRl(r), WorldRenderer.ToRl(c));
    }

    /// <summary>A rectangle with corners of the given radius in pixels.</summary>
    public void RoundedRect(Rect r, float radius, EColor c)
    {
        if (c.a <= 0 || r.width <= 0 || r.height <= 0) return;
        float m = MathF.Min(r.width, r.height);
        if (radius <= 0.5f) { FillRect(r, c); return; }
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        PrepareShapes();
        Raylib.DrawRectangleRounded(ToRl(r), roundness, Segments(radius), WorldRenderer.ToRl(c));
    }

    public void RoundedOutline(Rect r, float radius, float thickness, EColor c)
    {
        if (c.a <= 0 || thickness <= 0 || r.width <= 0 || r.height <= 0) return;
        float m = MathF.Min(r.width, r.height);
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        PrepareShapes();
        Raylib.DrawRectangleRoundedLinesEx(ToRl(r), roundness, Segments(radius), thickness, WorldRenderer.ToRl(c));
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

    public void Circle(Vector2 centre, float radius, EColor c)
    {
        if (c.a <= 0 || radius <= 0) return;
        PrepareShapes();
        Raylib.DrawCircleV(ToRl(centre), radius, WorldRenderer.ToRl(c));
    }

    /// <summary>Draws a picture (or a part of it, <paramref name="uv"/> normalised with origin bottom-left) into a rectangle.</summary>
    public void Picture(Engine.Texture? texture, Rect dest, Rect uv, EColor tint)
    {
        if (tint.a <= 0 || dest.width <= 0 || dest.height <= 0) return;
        if (!_textures.TryGet(texture, out var tex, out bool flipped))
        {
            FillRect(dest, tint);
            return;
        }
        float w = tex.Width, h = tex.Height;
        // Source rectangles count rows from the top; a render target's rows are stored bottom first.
        Rectangle src = flipped
            ? new Rectangle(uv.x * w, uv.y * h, uv.width * w, -uv.height * h)
            : new Rectangle(uv.x * w, (1f - uv.y - uv.height) * h, uv.width * w, uv.height * h);
        Raylib.DrawTexturePro(tex, src, ToRl(dest), Vector2.Zero, 0, WorldRenderer.ToRl(tint));
    }

    /// <summary>The part of a rectangle a horizontal fill shows: from the left (or right) edge, <paramref name="amount"/> of its width.</summary>
    public static Rect HorizontalPart(Rect r, float amount, bool fromRight)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        float w = r.width * amount;
        return fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
    }

    /// <summary>
    /// A radial fill: the slice of the rectangle swept from <paramref name="startDegrees"/> (0 = top) through
    /// <paramref name="amount"/> of a full turn, clockwise or not, drawn as a fan so pictures keep their mapping.
    /// </summary>
    public void RadialFill(Rect r, float amount, float startDegrees, bool clockwise, EColor tint, Engine.Texture? texture = null)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0 || tint.a <= 0 || r.width <= 0 || r.height <= 0) return;
        if (amount >= 1 && texture == null) { FillRect(r, tint); return; }
        bool hasTex = _textures.TryGet(texture, out var tex, out bool flipped);
        var centre = r.center;
        int steps = Math.Max(2, (int)MathF.Ceiling(amount * 72));
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        float start = MathF.PI / 2 - startDegrees * MathF.PI / 180f;
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            pts[i] = EdgePoint(r, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        var c = WorldRenderer.ToRl(tint);
        Rlgl.DrawRenderBatchActive();
        // The sweep direction decides the winding; draw both sides rather than track it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(hasTex ? tex.Id : _textures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < steps; i++)
        {
            FanVertex(r, centre, flipped);
            FanVertex(r, pts[i], flipped);
            FanVertex(r, pts[i + 1], flipped);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void FanVertex(Rect r, Vector2 p, bool flipped)
    {
        float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
        Rlgl.TexCoord2f(u, flipped ? v : 1f - v);
        var q = ToRl(p);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private static Vector2 EdgePoint(Rect r, Vector2 c, Vector2 dir)
    {
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : (r.width / 2f) / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : (r.height / 2f) / MathF.Abs(dir.Y);
        return c + dir * MathF.Min(tx, ty);
    }

    // ---- text ----

    /// <summary>Width in pixels of one line.</summary>
    public float MeasureLine(string text, float px, bool bold = false) =>
        _text.MeasureWidth(text, bold ? FontFace.Bold : FontFace.Regular, px);

    /// <summary>
    /// Draws text inside a rectangle: wrapped at word boundaries when <paramref name="wrap"/>, each line aligned,
    /// the block aligned vertically. Returns the block's height.
    /// </summary>
    public float TextBlock(string text, Rect r, float px, EColor color, HorizontalAlign h = HorizontalAlign.Left,
        VerticalAlign v = VerticalAlign.Top, bool bold = false, bool wrap = true, EColor outline = default, float outlineWidth = 0,
        float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || px <= 0) return 0;
        var face = bold ? FontFace.Bold : FontFace.Regular;
        var lines = Layout(text, face, px, wrap ? r.width : float.PositiveInfinity);
        float lineH = TextPainter.LineHeight(px) * lineSpacing;
        float blockH = lines.Count * lineH;
        float top = v switch
        {
            VerticalAlign.Top => r.yMax,
            VerticalAlign.Middle => r.y + (r.height + blockH) / 2f,
            _ => r.y + blockH,
        };
        var fill = WorldRenderer.ToRl(color);
        var edge = WorldRenderer.ToRl(outline);
        float extra = (lineH - px) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            float x = h switch
            {
                HorizontalAlign.Left => r.x,
                HorizontalAlign.Center => r.x + (r.width - width) / 2f,
                _ => r.xMax - width,
            };
            float yTop = top - i * lineH - extra;
            var pos = ToRl(new Vector2(x, yTop));
            // Whole pixels keep glyphs sharp.
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            _text.DrawLine(line, pos, face, px, fill, edge, outlineWidth);
        }
        return blockH;
    }

    private readonly Dictionary<(string, FontFace, float, float), List<(string, float)>> _layouts = new();

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> (words longer than that stand alone).</summary>
    public List<(string text, float width)> Layout(string text, FontFace face, float px, float maxWidth)
    {
        var key = (text, face, px, float.IsPositiveInfinity(maxWidth) ? -1f : MathF.Round(maxWidth));
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count > 4096) _layouts.Clear();
        var result = new List<(string, float)>();
        _layouts[key] = result;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth))
            {
                result.Add((paragraph, _text.MeasureWidth(paragraph, face, px)));
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            float currentW = 0;
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                float w = _text.MeasureWidth(candidate, face, px);
                if (w <= maxWidth + 0.5f || current.Length == 0)
                {
                    current = candidate;
                    currentW = w;
                }
                else
                {
                    result.Add((current, currentW));
                    current = word;
                    currentW = _text.MeasureWidth(word, face, px);
                }
            }
            result.Add((current, currentW));
        }
        return result;
    }

    // ---- clipping ----

    /// <summary>Clips later drawing to a rectangle (intersected with any clip already active).</summary>
    public void PushClip(Rect r)
    {
        Rlgl.DrawRenderBatchActive();
        var clip = _clips.Count > 0 ? Rect.Intersect(_clips.Peek(), r) : r;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect clip)
    {
        var rr = ToRl(clip);
        Raylib.BeginScissorMode((int)MathF.Floor(rr.X), (int)MathF.Floor(rr.Y),
            Math.Max(0, (int)MathF.Ceiling(rr.Width)), Math.Max(0, (int)MathF.Ceiling(rr.Height)));
    }
}
