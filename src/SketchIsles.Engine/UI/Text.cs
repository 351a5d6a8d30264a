using System.Numerics;

namespace SketchIsles.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A font file the backend loads (a TrueType file); texts without one use <see cref="defaultFont"/>.</summary>
public sealed class Font
{
    public string name;
    public string? filePath;

    public Font(string name, string? filePath = null)
    {
        this.name = name;
        this.filePath = filePath;
    }

    sealed class Slot { public Font? Default; }

    /// <summary>The font of texts that name none in this run; the game sets it at start-up.</summary>
    public static Font? defaultFont
    {
        get => RunLocal<Slot>.Value.Default;
        set => RunLocal<Slot>.Value.Default = value;
    }

    public override string ToString() => name;
}

/// <summary>Text sizes: the backend supplies one from its real fonts; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks) at the given size.</summary>
    float MeasureWidth(string text, Font? font, float fontSize, FontStyle style);

    /// <summary>Distance between two lines' baselines at the given size.</summary>
    float LineHeight(Font? font, float fontSize);
}

/// <summary>An estimate: every character 0.55 of the size wide, lines 1.2 of the size apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, Font? font, float fontSize, FontStyle style) => text.Length * fontSize * 0.55f;
    public float LineHeight(Font? font, float fontSize) => fontSize * 1.2f;
}

public static class TextMeasure
{
    sealed class Slot { public ITextMeasurer Measurer = new ApproximateTextMeasurer(); }

    /// <summary>The measurer of this run; the window backend replaces the estimate with its fonts.</summary>
    public static ITextMeasurer Current
    {
        get => RunLocal<Slot>.Value.Measurer;
        set { RunLocal<Slot>.Value.Measurer = value ?? new ApproximateTextMeasurer(); UIDirty.MarkAll(); }
    }
}

/// <summary>One laid-out line: its text and its place in the element's local rect (canvas units).</summary>
public readonly record struct TextLineLayout(string text, Rect localRect);

/// <summary>A label.</summary>
public partial class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;
    int _fontSize = 14;
    FontStyle _fontStyle;
    float _lineSpacing = 1f;
    HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    bool _bestFit;
    int _bestFitMin = 10, _bestFitMax = 40;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>When on, style tags (b, i, color, size) are taken out of the shown text; their styling is not applied.</summary>
    public bool supportRichText = true;

    // Generated at build time: a compiled one is emitted and compiled when the game starts.
    [System.Text.RegularExpressions.GeneratedRegex(@"</?(b|i|color|size)(=[^>]*)?>")]
    private static partial System.Text.RegularExpressions.Regex RichTag();

    /// <summary>The text as shown (style tags taken out when rich text is on).</summary>
    public string shownText
    {
        get
        {
            if (!supportRichText || _text.IndexOf('<') < 0) return _text;
            // Taking the tags out is kept for as long as the text stays the same.
            if (!ReferenceEquals(_shownFrom, _text))
            {
                _shown = RichTag().Replace(_text, "");
                _shownFrom = _text;
            }
            return _shown;
        }
    }

    [DontCopy] string? _shownFrom;
    [DontCopy] string _shown = "";

    public virtual string text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; UIDirty.Mark(this); }
    }

    public Font? font { get => _font; set { _font = value; UIDirty.Mark(this); } }
    public int fontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); UIDirty.Mark(this); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; UIDirty.Mark(this); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; UIDirty.Mark(this); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; UIDirty.Mark(this); } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; UIDirty.Mark(this); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; UIDirty.Mark(this); } }
    public int resizeTextMinSize { get => _bestFitMin; set { _bestFitMin = value; UIDirty.Mark(this); } }
    public int resizeTextMaxSize { get => _bestFitMax; set { _bestFitMax = value; UIDirty.Mark(this); } }

    public Font? resolvedFont => _font ?? Font.defaultFont;

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or the best fit when that is on.</summary>
    public int resolvedFontSize
    {
        get
        {
            if (!_bestFit) return _fontSize;
            var r = rectTransform.rect;
            int lo = Math.Max(1, _bestFitMin), hi = Math.Max(lo, _bestFitMax), best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid, r)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return best;
        }
    }

    bool Fits(int size, Rect r)
    {
        var lines = Wrap(size, _horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, out var widest);
        if (_horizontalOverflow == HorizontalWrapMode.Wrap && widest > r.width + 0.01f) return false;
        if (_horizontalOverflow == HorizontalWrapMode.Overflow && widest > r.width + 0.01f) return false;
        return lines.Count * LineHeight(size) <= r.height + 0.01f;
    }

    float LineHeight(float size) => TextMeasure.Current.LineHeight(resolvedFont, size) * _lineSpacing;
    float Width(string s, float size) => s.Length == 0 ? 0 : TextMeasure.Current.MeasureWidth(s, resolvedFont, size, _fontStyle);

    // Wrapping measures every word; the answers are kept until the text or its look changes.
    [DontCopy] readonly Dictionary<(float size, float width), (List<(string text, float width)> lines, float widest)> _wrapCache = new();
    [DontCopy] (string text, Font? font, FontStyle style, ITextMeasurer? measurer) _wrapStamp;

    /// <summary>Breaks the text into lines no wider than <paramref name="width"/> (at word boundaries, within long words if need be).</summary>
    List<(string text, float width)> Wrap(float size, float width, out float widest)
    {
        var stamp = (shownText, resolvedFont, _fontStyle, (ITextMeasurer?)TextMeasure.Current);
        if (!stamp.Equals(_wrapStamp))
        {
            _wrapCache.Clear();
            _wrapStamp = stamp;
        }
        if (_wrapCache.TryGetValue((size, width), out var hit))
        {
            widest = hit.widest;
            return hit.lines;
        }
        if (_wrapCache.Count > 32) _wrapCache.Clear();
        var lines = WrapNow(stamp.Item1, size, width, out widest);
        _wrapCache[(size, width)] = (lines, widest);
        return lines;
    }

    List<(string text, float width)> WrapNow(string shown, float size, float width, out float widest)
    {
        var lines = new List<(string, float)>();
        var most = 0f;
        foreach (var paragraph in shown.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || Width(paragraph, size) <= width)
            {
                Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Width(candidate, size) <= width) { line = candidate; continue; }
                if (line.Length > 0) Add(line);
                line = word;
                // A word longer than the line is cut where it fills the line.
                while (line.Length > 1 && Width(line, size) > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Width(line[..cut], size) > width) cut--;
                    Add(line[..cut]);
                    line = line[cut..];
                }
            }
            Add(line);
        }
        widest = most;
        return lines;

        void Add(string s)
        {
            var w = Width(s, size);
            lines.Add((s, w));
            most = MathF.Max(most, w);
        }
    }

    /// <summary>The lines as drawn in the current rect: wrapped, aligned, and cut to the height unless overflow is allowed.</summary>
    public List<TextLineLayout> LayoutLines()
    {
        var block = Block(rectTransform.rect);
        var result = new List<TextLineLayout>(block.count);
        for (var i = 0; i < block.count; i++) result.Add(block.Line(i));
        return result;
    }

    /// <summary>The wrapped lines that are shown and where the block of them sits, without copying any line.</summary>
    LineBlock Block(Rect r)
    {
        var size = resolvedFontSize;
        var wrapWidth = _horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(r.width, 0) : float.PositiveInfinity;
        var lines = Wrap(size, wrapWidth, out _);
        var count = lines.Count;
        var lh = LineHeight(size);
        if (_verticalOverflow == VerticalWrapMode.Truncate && lh > 0)
        {
            // Lines that do not fit are dropped; the first one always stays so a tight rect never hides its label.
            var fit = Math.Max(1, (int)MathF.Floor((r.height + 0.01f) / lh));
            if (count > fit) count = fit;
        }
        var blockHeight = count * lh;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + blockHeight / 2f,
            _ => r.yMin + blockHeight,
        };
        return new LineBlock(lines, count, r, top, lh, (int)alignment % 3);
    }

    readonly struct LineBlock(List<(string text, float width)> lines, int count, Rect r, float top, float lineHeight, int col)
    {
        public readonly int count = count;

        public TextLineLayout Line(int i)
        {
            var (s, w) = lines[i];
            var x = col switch
            {
                0 => r.xMin,
                1 => r.center.X - w / 2f,
                _ => r.xMax - w,
            };
            return new TextLineLayout(s, new Rect(x, top - (i + 1) * lineHeight, w, lineHeight));
        }
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    /// <summary>The widest line when the text is not wrapped.</summary>
    public virtual float preferredWidth
    {
        get
        {
            Wrap(_fontSize, float.PositiveInfinity, out var widest);
            return widest;
        }
    }
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    /// <summary>The height of the lines when wrapped to the current width.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var wrapWidth = _horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(rectTransform.rect.width, 0) : float.PositiveInfinity;
            return Wrap(_fontSize, wrapWidth, out _).Count * LineHeight(_fontSize);
        }
    }
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>No label is drawn smaller than this many pixels.</summary>
    public const float MinPixelSize = 11f;

    internal override void FillDrawItem(UIDrawItem item, float pixelsPerUnit)
    {
        item.kind = UIDrawKind.Text;
        item.text = shownText;
        item.font = resolvedFont;
        // small windows scale the layout down, but a label stays readable; one scaled by its own parents (a button
        // growing in, or scaled to nothing while hidden) shrinks with them
        float canvasScale = item.canvas != null ? item.canvas.scaleFactor : pixelsPerUnit;
        float own = canvasScale > 0 ? pixelsPerUnit / canvasScale : 1f;
        item.fontSize = MathF.Max(resolvedFontSize * canvasScale, MinPixelSize) * own;
        item.fontStyle = _fontStyle;
        item.alignment = alignment;
        item.lines.Clear();
        var r = rectTransform.rect;
        var block = Block(r);
        for (var i = 0; i < block.count; i++)
        {
            var line = block.Line(i);
            // Lines in the element's unrotated screen frame.
            var lr = line.localRect;
            item.lines.Add(new UITextLine(line.text, new Rect(
                item.rect.x + (lr.x - r.xMin) * pixelsPerUnit,
                item.rect.y + (lr.y - r.yMin) * pixelsPerUnit,
                lr.width * pixelsPerUnit,
                lr.height * pixelsPerUnit)));
        }
        var comps = gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow sh || !sh.isActiveAndEnabled) continue;
            var col = sh.effectColor;
            if (sh.useGraphicAlpha) col.a *= item.color.a;
            var fx = new UITextEffect(col, sh.effectDistance * pixelsPerUnit);
            if (sh is Outline) item.outline = fx;
            else item.shadow = fx;
        }
    }
}

/// <summary>A copy of the text drawn behind it, offset by <see cref="effectDistance"/> (canvas units; y up).</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;
}

/// <summary>An outline around the text, <see cref="Shadow.effectDistance"/> thick on each axis.</summary>
public class Outline : Shadow
{
}
