using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// Paints small flat pictures from shapes with smooth edges, in memory (no window needed). Coordinates run 0..1 across
/// the picture, origin bottom-left, y up; lengths are in the same units.
/// </summary>
public sealed class IconPainter
{
    readonly int _size;
    /// <summary>
    /// Rows run from the bottom up, with pixel (x, y) at y * _size + x; a new array is all zero, so
    /// the picture starts transparent.
    /// </summary>
    readonly Vector4[] _px; // straight colour and alpha

    // The last finished painter's pixels, for the next painter on the same thread: icons are painted by the dozen
    // at start, and a fresh buffer of this size each time would count against the large-object budget and bring
    // on full collections.
    [ThreadStatic] static Vector4[]? _spare;

    /// <summary>A picture of <paramref name="size"/> pixels square; the painter is done once <see cref="ToTexture"/> has run.</summary>
    public IconPainter(int size = 128)
    {
        _size = size;
        if (_spare is { } spare && spare.Length == size * size)
        {
            _spare = null;
            Array.Clear(spare);
            _px = spare;
        }
        else _px = new Vector4[size * size];
    }

    public int Size => _size;

    /// <summary>
    /// Negative inside the shape, zero on its outline and positive outside, in picture units; Fill
    /// scales it to pixels.
    /// </summary>
    delegate float Sdf(Vector2 p);

    // Coverage from a signed distance in pixels, composited over what is there.
    void Fill(Vector2 min, Vector2 max, Color color, Sdf sdf)
    {
        // Two extra pixels leave room for the soft edge, and the clamping lets a shape hang over
        // the border without indexing outside the array.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * _size) - 2), x1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.X * _size) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * _size) - 2), y1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.Y * _size) + 2);
        float inv = 1f / _size;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                float d = sdf(p) * _size;
                // Coverage falls from 1 to 0 across the one pixel around the outline: d = -0.5
                // gives 1, d = 0 gives 0.5 and d = 0.25 gives 0.25.
                float cov = Math.Clamp(0.5f - d, 0f, 1f) * color.a;
                // Skipping empty coverage also keeps the alpha that divides the colour below above
                // zero.
                if (cov <= 0f) continue;
                ref var dst = ref _px[y * _size + x];
                float a = cov + dst.W * (1f - cov);
                // Both colours are weighted by alpha and the sum divided by the new alpha, so half
                // coverage over an empty pixel stores alpha 0.5 with the undimmed colour.
                var rgb = (new Vector3(color.r, color.g, color.b) * cov + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - cov)) / a;
                dst = new Vector4(rgb, a);
            }
    }

    public IconPainter Circle(float cx, float cy, float r, Color c)
    {
        var o = new Vector2(cx, cy);
        Fill(o - new Vector2(r), o + new Vector2(r), c, p => Vector2.Distance(p, o) - r);
        return this;
    }

    public IconPainter Ring(float cx, float cy, float r, float width, Color c)
    {
        var o = new Vector2(cx, cy);
        // The radius marks the middle of the band: r 0.4 with width 0.1 paints from 0.35 to 0.45.
        Fill(o - new Vector2(r + width), o + new Vector2(r + width), c, p => MathF.Abs(Vector2.Distance(p, o) - r) - width * 0.5f);
        return this;
    }

    public IconPainter Ellipse(float cx, float cy, float rx, float ry, Color c, float angleDeg = 0f)
    {
        var o = new Vector2(cx, cy);
        // Turning each sampled point back by the angle turns the shape itself counter-clockwise.
        float cos = MathF.Cos(-angleDeg * MathF.PI / 180f), sin = MathF.Sin(-angleDeg * MathF.PI / 180f);
        float m = MathF.Max(rx, ry);
        Fill(o - new Vector2(m), o + new Vector2(m), c, p =>
        {
            var q = p - o;
            q = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
            // A cheap ellipse distance: good enough at icon sizes.
            float k = MathF.Sqrt(q.X * q.X / (rx * rx) + q.Y * q.Y / (ry * ry));
            // Exact only along the shorter axis: with radii 0.4 and 0.2, a point 0.1 beyond the
            // long tip has k = 1.25 and yields 0.05, so the edge is softer there.
            return (k - 1f) * MathF.Min(rx, ry);
        });
        return this;
    }

    /// <summary>A rectangle centred on (cx, cy) with half sizes hw, hh and rounded corners.</summary>
    public IconPainter Rect(float cx, float cy, float hw, float hh, Color c, float radius = 0f, float angleDeg = 0f)
    {
        var o = new Vector2(cx, cy);
        float cos = MathF.Cos(-angleDeg * MathF.PI / 180f), sin = MathF.Sin(-angleDeg * MathF.PI / 180f);
        // Half the diagonal bounds the rectangle at any angle.
        float m = MathF.Sqrt(hw * hw + hh * hh);
        Fill(o - new Vector2(m), o + new Vector2(m), c, p =>
        {
            var q = p - o;
            q = new Vector2(MathF.Abs(q.X * cos - q.Y * sin), MathF.Abs(q.X * sin + q.Y * cos));
            // Distance is taken to a core shrunk by the radius, which is then subtracted again, so
            // the sides stay at hw and hh for a radius up to the smaller of them.
            var d = q - new Vector2(hw - radius, hh - radius);
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
        });
        return this;
    }

    /// <summary>A stroke with round ends from (ax, ay) to (bx, by).</summary>
    public IconPainter Line(float ax, float ay, float bx, float by, float width, Color c)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        float r = width * 0.5f;
        Fill(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), c, p =>
        {
            var pa = p - a;
            var ba = b - a;
            // The clamp picks the nearest point on the segment, which makes the round ends; the
            // tiny floor turns a zero-length line into a dot.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
            return (pa - ba * h).Length() - r;
        });
        return this;
    }

    /// <summary>A filled convex or concave polygon (points in order).</summary>
    public IconPainter Polygon(Color c, params Vector2[] pts)
    {
        // Aggregate throws on an empty array, so at least one point is needed.
        var min = pts.Aggregate(Vector2.Min);
        var max = pts.Aggregate(Vector2.Max);
        Fill(min, max, c, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                // a repeated point gives an empty edge: no division by zero
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                // Even-odd test: each edge crossed by a ray toward +x flips the flag. The first
                // condition also rules out level edges, so the division never meets a zero height.
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        });
        return this;
    }

    public IconPainter Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c) =>
        Polygon(c, new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy));

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(_size, _size) { name = name };
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                var v = _px[y * _size + x];
                tex.SetPixel32(x, y, new Color32(B(v.X), B(v.Y), B(v.Z), B(v.W)));
            }
        tex.Apply();
        _spare = _px;
        return tex;

        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    }

    public Sprite ToSprite(string name) => Sprite.Create(ToTexture(name));
}
