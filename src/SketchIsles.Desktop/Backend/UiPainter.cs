using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;
using EColor = SketchIsles.Engine.Color;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// 2D drawing in the engine's screen points (origin bottom-left, y up) on the current target: rectangles, rounded
/// panels, partial fills, nine-slice pictures, radial fans, rotation and clipping. Text goes through <see cref="Text"/>.
/// </summary>
internal sealed class UiPainter
{
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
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
        _single = null;
        _text.ForgetLastAtlas();
    }

    /// <summary>Puts Raylib's shape drawing back on its own white texture.</summary>
    public void End()
    {
        if (_single != null)
        {
            _single = null;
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

    /// <summary>A screen point (y up) as a window pixel position (y down).</summary>
    public Vector2 ToWindow(Vector2 p) => ToRl(p);

    /// <summary>Turns what is drawn next by <paramref name="degrees"/> counter-clockwise about a screen point.</summary>
    public void BeginRotation(Vector2 pivot, float degrees)
    {
        var p = ToRl(pivot);
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, 0);
        // The window's y runs down, so a turn that reads counter-clockwise is a negative angle here.
        Rlgl.Rotatef(-degrees, 0, 0, 1);
        Rlgl.Translatef(-p.X, -p.Y, 0);
    }

    public void EndRotation() => Rlgl.PopMatrix();

    private Rect? _single;

    /// <summary>Clips to one rectangle (or nothing), replacing any clip set before.</summary>
    public void SetClip(Rect? clip)
    {
        if (Nullable.Equals(clip, _single)) return;
        Rlgl.DrawRenderBatchActive();
        _single = clip;
        if (clip is { } c) ApplyClip(c);
        else Raylib.EndScissorMode();
    }

    /// <summary>The part of a rectangle a vertical fill shows: from the bottom (or top) edge.</summary>
    public static Rect VerticalPart(Rect r, float amount, bool fromTop)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        float h = r.height * amount;
        return fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    /// <summary>
    /// A nine-slice picture: corners keep <paramref name="screenBorder"/> pixels (left, bottom, right, top), edges
    /// stretch one way, the middle both ways. <paramref name="texBorder"/> are the same borders in texture pixels.
    /// </summary>
    public void Sliced(Engine.Texture texture, Rect dest, Rect uv, Vector4 texBorder, Vector4 screenBorder, bool fillCenter, EColor tint)
    {
        float tw = MathF.Max(1, texture.width), th = MathF.Max(1, texture.height);
        // Borders never overlap: shrink them together when the rect is smaller than both.
        float sx = MathF.Min(1, dest.width / MathF.Max(1e-3f, screenBorder.X + screenBorder.Z));
        float sy = MathF.Min(1, dest.height / MathF.Max(1e-3f, screenBorder.Y + screenBorder.W));
        float[] dx = { dest.x, dest.x + screenBorder.X * sx, dest.xMax - screenBorder.Z * sx, dest.xMax };
        float[] dy = { dest.y, dest.y + screenBorder.Y * sy, dest.yMax - screenBorder.W * sy, dest.yMax };
        float[] ux = { uv.x, uv.x + texBorder.X / tw, uv.xMax - texBorder.Z / tw, uv.xMax };
        float[] uy = { uv.y, uv.y + texBorder.Y / th, uv.yMax - texBorder.W / th, uv.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var d = Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                if (d.width <= 0 || d.height <= 0) continue;
                Picture(texture, d, Rect.MinMaxRect(ux[i], uy[j], ux[i + 1], uy[j + 1]), tint);
            }
    }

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

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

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
    /// The part of a rectangle swept by a ray turning about <paramref name="centre"/> from <paramref name="start"/>
    /// through <paramref name="sweep"/> radians (counter-clockwise positive, y up), drawn as a fan so pictures keep
    /// their mapping (<paramref name="uv"/> is the picture's part shown by the whole rectangle).
    /// </summary>
    public void Fan(Rect r, Vector2 centre, float start, float sweep, EColor tint, Engine.Texture? texture, Rect uv)
    {
        if (MathF.Abs(sweep) < 1e-4f || tint.a <= 0 || r.width <= 0 || r.height <= 0) return;
        bool hasTex = _textures.TryGet(texture, out var tex, out bool flipped);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * 96));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            pts[i] = EdgePoint(r, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        var c = WorldRenderer.ToRl(tint);
        // The sweep direction decides the winding; each triangle goes in both ways and culling keeps the one facing us,
        // so the fan joins the running batch instead of flushing it twice.
        // the texture after Begin: a change of draw mode puts the batch back on the default texture
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(hasTex ? tex.Id : _textures.White.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < steps; i++)
        {
            FanVertex(r, uv, centre, flipped);
            FanVertex(r, uv, pts[i], flipped);
            FanVertex(r, uv, pts[i + 1], flipped);
            FanVertex(r, uv, centre, flipped);
            FanVertex(r, uv, pts[i + 1], flipped);
            FanVertex(r, uv, pts[i], flipped);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void FanVertex(Rect r, Rect uv, Vector2 p, bool flipped)
    {
        float u = uv.x + uv.width * (p.X - r.x) / r.width, v = uv.y + uv.height * (p.Y - r.y) / r.height;
        Rlgl.TexCoord2f(u, flipped ? v : 1f - v);
        var q = ToRl(p);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    /// <summary>Where a ray from a point inside (or on the edge of) a rectangle leaves it.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, Vector2 dir)
    {
        float t = float.MaxValue;
        if (dir.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / dir.Y);
        return c + dir * MathF.Max(0, t);
    }

    // ---- clipping ----

    private void ApplyClip(Rect clip)
    {
        var rr = ToRl(clip);
        Raylib.BeginScissorMode((int)MathF.Floor(rr.X), (int)MathF.Floor(rr.Y),
            Math.Max(0, (int)MathF.Ceiling(rr.Width)), Math.Max(0, (int)MathF.Ceiling(rr.Height)));
    }
}
