using System.Numerics;

namespace SketchIsles.Engine.UI;

public enum UIDrawKind { Image, RawImage, Text }

/// <summary>A line of text in screen pixels, inside the item's unrotated <see cref="UIDrawItem.rect"/>.</summary>
public readonly record struct UITextLine(string text, Rect rect);

/// <summary>An outline or shadow behind a text: colour (alpha already multiplied) and offset in screen pixels (y up).</summary>
public readonly record struct UITextEffect(Color color, Vector2 distance);

/// <summary>
/// One thing to draw on the interface layer, in screen pixels with the origin at the bottom left and y up
/// (flip y for a top-left window: <c>yDown = screenHeight - y</c>).
/// <para>How a backend draws the list from <see cref="UISystem.CollectDrawItems"/>:</para>
/// <list type="bullet">
/// <item>Draw the items in list order (back to front), after the world.</item>
/// <item>Place: <see cref="rect"/> is the element's rectangle before rotation; it is turned by <see cref="rotation"/>
/// degrees counter-clockwise (y up) about <see cref="pivot"/>. With no rotation, <see cref="rect"/> is the rectangle.
/// <see cref="corners"/> holds the four turned corners (bottom-left, top-left, top-right, bottom-right).</item>
/// <item>Clip: when <see cref="hasClip"/>, draw only inside <see cref="clipRect"/> (a scissor rectangle).</item>
/// <item>Colour: <see cref="color"/> already holds the tint and the canvas group alpha; skip items whose alpha is 0.</item>
/// <item>Image: <see cref="texture"/> null means a plain rectangle of <see cref="color"/>; <see cref="sourceRect"/> is the
/// sprite's part of the texture in pixels (bottom-left origin; null = the whole texture). <see cref="cornerRadius"/>
/// rounds the corners (pixels). Sliced: keep <see cref="border"/> (left, bottom, right, top, in screen pixels) unstretched.
/// Filled: show <see cref="fillAmount"/> of the image by <see cref="fillMethod"/> from <see cref="fillOrigin"/>
/// (the matching Image.Origin… enum), clockwise when <see cref="fillClockwise"/>.
/// <see cref="preserveAspect"/>: when <see cref="aspectFitted"/>, the rect is already fitted to the picture's aspect;
/// otherwise (the picture's size was not known yet) fit it inside the rect yourself.</item>
/// <item>Raw image: <see cref="texture"/> (a Texture2D or RenderTexture) with <see cref="uvRect"/> in 0..1 (bottom-left origin).</item>
/// <item>Text: draw each of <see cref="lines"/> at its rect (top of the rect = top of the line) with <see cref="font"/>
/// (null = the backend's default) at <see cref="fontSize"/> pixels; draw <see cref="outline"/> (copies offset by ±distance on
/// both axes) and <see cref="shadow"/> (one copy offset by distance) underneath first when present.</item>
/// </list>
/// </summary>
public sealed class UIDrawItem
{
    public UIDrawKind kind;
    public Graphic graphic = null!;
    public Canvas canvas = null!;
    public int sortingOrder;

    public Rect rect;
    public Vector2 pivot;
    public float rotation;
    public readonly Vector2[] corners = new Vector2[4];
    public Color color;

    public bool hasClip;
    public Rect clipRect;

    // Image
    public Sprite? sprite;
    public Texture? texture;
    public Rect? sourceRect;
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    public bool aspectFitted;
    public float cornerRadius;
    public Vector4 border;

    // Raw image
    public Rect uvRect = new(0, 0, 1, 1);

    // Text
    public string text = "";
    public Font? font;
    public float fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public readonly List<UITextLine> lines = new();
    public UITextEffect? outline;
    public UITextEffect? shadow;

    /// <summary>Back to a fresh item, for reuse from one frame to the next.</summary>
    internal void Reset()
    {
        kind = default;
        graphic = null!;
        canvas = null!;
        sortingOrder = 0;
        rect = default;
        pivot = default;
        rotation = 0;
        color = default;
        hasClip = false;
        clipRect = default;
        sprite = null;
        texture = null;
        sourceRect = null;
        imageType = default;
        fillMethod = default;
        fillOrigin = 0;
        fillAmount = 1f;
        fillClockwise = true;
        fillCenter = true;
        preserveAspect = false;
        aspectFitted = false;
        cornerRadius = 0;
        border = default;
        uvRect = new Rect(0, 0, 1, 1);
        text = "";
        font = null;
        fontSize = 0;
        fontStyle = default;
        alignment = default;
        lines.Clear();
        outline = null;
        shadow = null;
    }

    /// <summary>Replaces the unrotated rect, turning the corners with it about the pivot.</summary>
    internal void SetRect(Rect r)
    {
        rect = r;
        var rad = rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        Vector2 Turn(float x, float y)
        {
            var d = new Vector2(x, y) - pivot;
            return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        corners[0] = Turn(r.xMin, r.yMin);
        corners[1] = Turn(r.xMin, r.yMax);
        corners[2] = Turn(r.xMax, r.yMax);
        corners[3] = Turn(r.xMax, r.yMin);
    }

    public override string ToString() => $"{kind} {graphic?.name} {rect}";
}
