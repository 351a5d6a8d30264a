/*
 * Draws the interface kit's draw list through UiPainter and measures text with the same
 * TextPainter, so that layout and drawing agree on widths. Draw collects the items once, prepares
 * font atlases when asked to or when the window size has changed, then walks the list in order,
 * setting clip and rotation around each item before choosing a drawing routine by its kind. Images
 * pass through DrawImage, which hands partial fills to DrawFilled and the rest to one painter
 * call. UiPainter.Begin must run first, because the flip from y up to y down uses the height given
 * there.
 */
using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using EColor = SketchIsles.Engine.Color;
using ETexture = SketchIsles.Engine.Texture;
using UiImage = SketchIsles.Engine.UI.Image;

namespace SketchIsles.Desktop.Backend;

/// <summary>Text sizes from the window's real fonts, for the interface kit's wrapping and alignment.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    // Measured at one size and scaled: widths grow with the size, and one atlas serves every request.
    private const float ReferenceSize = 48f;
    private readonly TextPainter _text;

    public RaylibTextMeasurer(TextPainter text) => _text = text;

    /// <summary>
    /// Scales the reference width in proportion: a run 96 wide at size 48 is reported as 32 at size
    /// 16. Null or empty text and sizes of zero or less give 0 without touching the fonts.
    /// </summary>
    public float MeasureWidth(string text, Engine.UI.Font? font, float fontSize, FontStyle style) =>
        string.IsNullOrEmpty(text) || fontSize <= 0 ? 0 : _text.MeasureWidth(text, UiRenderer.FaceOf(font, style), ReferenceSize) * fontSize / ReferenceSize;

    public float LineHeight(Engine.UI.Font? font, float fontSize) => TextPainter.LineHeight(fontSize);
}

/// <summary>Draws the interface kit's draw list on top of the world, back to front.</summary>
internal sealed class UiRenderer
{
    private readonly UiPainter _painter;
    private readonly TextureCache _textures;
    /// <summary>
    /// Reused from frame to frame; Draw empties it before collecting.
    /// </summary>
    private readonly List<UIDrawItem> _items = new();

    public UiRenderer(UiPainter painter, TextureCache textures)
    {
        _painter = painter;
        _textures = textures;
    }

    /// <summary>Items drawn in the last frame (for tests and the benchmark).</summary>
    public int DrawnItems { get; private set; }

    public static FontFace FaceOf(Engine.UI.Font? font, FontStyle style)
    {
        // The file path takes precedence; the name is looked at only when there is no path.
        var file = font?.filePath ?? font?.name ?? "";
        // Icon fonts are tested before the weight, so an icon font with a bold style still gets
        // the icon face. The match ignores case and may fall anywhere in the path.
        if (file.Contains("fa-", StringComparison.OrdinalIgnoreCase) || file.Contains("awesome", StringComparison.OrdinalIgnoreCase))
            return FontFace.Icons;
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic ||
                    file.Contains("Bold", StringComparison.OrdinalIgnoreCase);
        return bold ? FontFace.Bold : FontFace.Regular;
    }

    /// <summary>Set when the frame's text may need many new atlases at once (a new scene); a new window size sets it too.</summary>
    public bool PrepareFonts = true;
    /// <summary>
    /// Window size at the last preparation; Draw compares against it, so a resize prepares the
    /// fonts again without anyone setting PrepareFonts.
    /// </summary>
    private (int w, int h) _fontsPreparedFor;
    private readonly List<(FontFace, float)> _textSizes = new();

    public void Draw()
    {
        _items.Clear();
        UISystem.current.CollectDrawItems(_items);
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (PrepareFonts || size != _fontsPreparedFor)
        {
            PrepareFonts = false;
            _fontsPreparedFor = size;
            _textSizes.Clear();
            // These conditions repeat the tests by which Draw and DrawText skip an item, so no
            // atlas is asked for on behalf of text that will not be drawn. Change them together.
            // The list may hold the same face and size several times.
            foreach (var item in _items)
                if (item.kind == UIDrawKind.Text && item.lines.Count > 0 && item.fontSize > 0.5f && item.color.a > 0.001f)
                    _textSizes.Add((FaceOf(item.font, item.fontStyle), item.fontSize));
            _painter.Text.Fonts.Prepare(_textSizes);
        }
        // Counts items that got past the alpha test, even if nothing came of them, such as a fill
        // with amount 0.
        DrawnItems = 0;
        foreach (var item in _items)
        {
            // Skipped before the clip is touched, so an invisible item cannot force a flush of the
            // batch.
            if (item.color.a <= 0.001f) continue;
            // Neighbours with an equal clip cost nothing, since SetClip returns at once; a
            // different one flushes what is queued. The clip stays aligned to the window even when
            // the item inside it is turned.
            _painter.SetClip(item.hasClip ? item.clipRect : null);
            bool turned = MathF.Abs(item.rotation) > 0.01f;
            // Pushes a matrix that EndRotation must pop, so no path between the two may leave the
            // loop early.
            if (turned) _painter.BeginRotation(item.pivot, item.rotation);
            switch (item.kind)
            {
                case UIDrawKind.Image: DrawImage(item); break;
                case UIDrawKind.RawImage: _painter.Picture(item.texture, item.rect, item.uvRect, item.color); break;
                case UIDrawKind.Text: DrawText(item); break;
            }
            if (turned) _painter.EndRotation();
            DrawnItems++;
        }
        // Lifts the last item's clip so that it does not cut off whatever is drawn next.
        _painter.SetClip(null);
    }

    private void DrawImage(UIDrawItem item)
    {
        // The order of the tests matters: a partial fill wins over everything, then a missing
        // texture means a flat shape, then nine-slice, and a plain picture is what remains.
        var rect = item.rect;
        var tex = item.texture;
        // False both for no texture and for one the cache cannot supply; either way the item
        // becomes a shape in its own colour.
        bool hasTex = tex != null && _textures.TryGet(tex, out _, out _);
        var uv = new Rect(0, 0, 1, 1);
        if (hasTex)
        {
            // Texture pixels become fractions: a part at x 64 and 32 wide in a 256 wide texture
            // gives u 0.25 and width 0.125.
            if (item.sourceRect is { } src && tex!.width > 0 && tex.height > 0)
                uv = new Rect(src.x / tex.width, src.y / tex.height, src.width / tex.width, src.height / tex.height);
            if (item.preserveAspect && !item.aspectFitted) rect = FitAspect(rect, tex!, uv);
        }

        // A fill of 1 or more falls through and is drawn whole, with no need to cut the picture or
        // build a fan.
        if (item.imageType == UiImage.Type.Filled && item.fillAmount < 1f)
        {
            DrawFilled(item, rect, hasTex ? tex : null, uv);
            return;
        }
        if (!hasTex)
        {
            if (item.cornerRadius > 0.5f) _painter.RoundedRect(rect, item.cornerRadius, item.color);
            else _painter.FillRect(rect, item.color);
            return;
        }
        // Needs both sets of borders: the sprite's, in texture pixels, choose what to cut, and the
        // item's, in screen pixels, how large the corners appear.
        if (item.imageType == UiImage.Type.Sliced && item.border != Vector4.Zero && item.sprite != null)
        {
            _painter.Sliced(tex!, rect, uv, item.sprite.border, item.border, item.fillCenter, item.color);
            return;
        }
        _painter.Picture(tex, rect, uv, item.color);
    }

    /// <summary>
    /// Largest centred rect inside r with the proportions of the shown part of the texture. A 200
    /// by 100 part in a 100 by 100 rect has ratio 2, so it becomes 100 by 50 and moves up by 25.
    /// Empty sizes return r unchanged, which keeps the divisions below from meeting zero.
    /// </summary>
    private static Rect FitAspect(Rect r, ETexture tex, Rect uv)
    {
        float w = tex.width * uv.width, h = tex.height * uv.height;
        if (w <= 0 || h <= 0 || r.width <= 0 || r.height <= 0) return r;
        float ratio = w / h;
        if (ratio > r.width / r.height)
        {
            float nh = r.width / ratio;
            return new Rect(r.x, r.y + (r.height - nh) / 2, r.width, nh);
        }
        float nw = r.height * ratio;
        return new Rect(r.x + (r.width - nw) / 2, r.y, nw, r.height);
    }

    private void DrawFilled(UIDrawItem item, Rect rect, ETexture? tex, Rect uv)
    {
        float amount = Math.Clamp(item.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (item.fillMethod)
        {
            case UiImage.FillMethod.Horizontal:
            case UiImage.FillMethod.Vertical:
            {
                bool horizontal = item.fillMethod == UiImage.FillMethod.Horizontal;
                // Origin 0 is left (or bottom), 1 is right (or top).
                bool fromEnd = item.fillOrigin == 1;
                var part = horizontal ? UiPainter.HorizontalPart(rect, amount, fromEnd) : UiPainter.VerticalPart(rect, amount, fromEnd);
                if (tex == null)
                {
                    if (item.cornerRadius > 0.5f) _painter.RoundedRect(part, item.cornerRadius, item.color);
                    else _painter.FillRect(part, item.color);
                    return;
                }
                // The picture is cut by the same fraction as the rect, so a fill uncovers it
                // instead of squeezing it. Filling a 100 wide rect from the right by 0.25 starts
                // the part at 75, so u starts at 0.75 and spans 0.25 of the range.
                var partUv = horizontal
                    ? new Rect(uv.x + uv.width * (part.x - rect.x) / rect.width, uv.y, uv.width * part.width / rect.width, uv.height)
                    : new Rect(uv.x, uv.y + uv.height * (part.y - rect.y) / rect.height, uv.width, uv.height * part.height / rect.height);
                _painter.Picture(tex, part, partUv, item.color);
                return;
            }
            default:
            {
                var (centre, start, span) = RadialGeometry(item.fillMethod, item.fillOrigin, rect, item.fillClockwise);
                // Angles grow counter-clockwise, so a clockwise fill sweeps negative: a quarter of
                // a clockwise full turn is minus pi/2, which runs from up to right.
                float sweep = span * amount * (item.fillClockwise ? -1 : 1);
                _painter.Fan(rect, centre, start, sweep, item.color, tex, uv);
                return;
            }
        }
    }

    /// <summary>
    /// Where a radial fill turns about, the direction it starts from (radians, counter-clockwise from +x, y up) and
    /// the full turn it covers, for each method and origin of the interface kit.
    /// </summary>
    internal static (Vector2 centre, float start, float span) RadialGeometry(UiImage.FillMethod method, int origin, Rect r, bool clockwise)
    {
        // In the corner and edge cases a is where a clockwise fill starts and b where a
        // counter-clockwise one does, each ending where the other begins. Whole turns added to an
        // angle make no difference, since the fan only takes its sine and cosine.
        const float Up = MathF.PI / 2, Right = 0, Down = -MathF.PI / 2, Left = MathF.PI;
        switch (method)
        {
            // Masking the origin with 3 keeps it within 0 to 3, so 5 counts as 1, and the last arm
            // takes the one value not named.
            case UiImage.FillMethod.Radial90:
            {
                // About a corner; the quarter runs between the corner's two edges.
                var (centre, a, b) = (UiImage.Origin90)(origin & 3) switch
                {
                    UiImage.Origin90.BottomLeft => (new Vector2(r.xMin, r.yMin), Up, Right),
                    UiImage.Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), Right, Down),
                    UiImage.Origin90.TopRight => (new Vector2(r.xMax, r.yMax), Down, Left),
                    _ => (new Vector2(r.xMax, r.yMin), Left, Up + MathF.Tau),
                };
                return (centre, clockwise ? a : b, MathF.PI / 2);
            }
            case UiImage.FillMethod.Radial180:
            {
                // About the middle of an edge; the half turn sweeps over the rest of the rect.
                var (centre, a, b) = (UiImage.Origin180)(origin & 3) switch
                {
                    UiImage.Origin180.Bottom => (new Vector2(r.center.X, r.yMin), Left, Right),
                    UiImage.Origin180.Left => (new Vector2(r.xMin, r.center.Y), Up, Down),
                    UiImage.Origin180.Top => (new Vector2(r.center.X, r.yMax), Right, -MathF.PI),
                    _ => (new Vector2(r.xMax, r.center.Y), Down, Up - MathF.Tau),
                };
                return (centre, clockwise ? a : b, MathF.PI);
            }
            default:
            {
                // The start is the same for both directions here; only the sign of the sweep in
                // DrawFilled tells them apart.
                float start = (UiImage.Origin360)(origin & 3) switch
                {
                    UiImage.Origin360.Bottom => Down,
                    UiImage.Origin360.Right => Right,
                    UiImage.Origin360.Top => Up,
                    _ => Left,
                };
                return (r.center, start, MathF.Tau);
            }
        }
    }

    private void DrawText(UIDrawItem item)
    {
        if (item.lines.Count == 0 || item.fontSize <= 0.5f) return;
        var face = FaceOf(item.font, item.fontStyle);
        float px = item.fontSize;
        var text = _painter.Text;
        foreach (var line in item.lines)
        {
            if (line.text.Length == 0) continue;
            // The line's rect is one line tall; the glyphs sit centred in it.
            float lineH = line.rect.height;
            var top = _painter.ToWindow(new Vector2(line.rect.x, line.rect.yMax - (lineH - px) / 2f));
            // Whole pixels keep the glyphs sharp; shadow and outline offsets are added afterwards,
            // so they keep their exact distance from the text.
            top = new Vector2(MathF.Round(top.X), MathF.Round(top.Y));
            // Drawn first so it lies underneath. Its distance has y up, hence the minus: (1, -1)
            // lands one pixel right and one below.
            if (item.shadow is { } sh && sh.color.a > 0)
                text.DrawRun(line.text, top + new Vector2(sh.distance.X, -sh.distance.Y), face, px, WorldRenderer.ToRl(sh.color));
            if (item.outline is { } ol && ol.color.a > 0)
            {
                // The sign is irrelevant because copies go to both sides, so y needs no flip here
                // either.
                float dx = MathF.Abs(ol.distance.X), dy = MathF.Abs(ol.distance.Y);
                var c = WorldRenderer.ToRl(ol.color);
                // The four diagonal copies of a classic outline, plus the four straight ones so round letters stay closed.
                for (int sx = -1; sx <= 1; sx++)
                    for (int sy = -1; sy <= 1; sy++)
                        if (sx != 0 || sy != 0) text.DrawRun(line.text, top + new Vector2(sx * dx, sy * dy), face, px, c);
            }
            text.DrawRun(line.text, top, face, px, WorldRenderer.ToRl(item.color));
        }
    }
}
