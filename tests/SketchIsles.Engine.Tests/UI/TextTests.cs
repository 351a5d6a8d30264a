using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class TextTests : UIFixture
{
    readonly Canvas _canvas;

    public TextTests() => _canvas = MakeCanvas();

    /// <summary>Every character 10 units wide at size 20 (0.5 per size unit), lines 20 apart.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Font and style are ignored, so bold markup or a real font file cannot change the
        /// expected numbers.
        /// </summary>
        public float MeasureWidth(string text, Font? font, float fontSize, FontStyle style) => text.Length * fontSize * 0.5f;
        public float LineHeight(Font? font, float fontSize) => fontSize;
    }

    /// <summary>
    /// The anchor (0, 0) also becomes the pivot, so the label's local rect starts at 0, 0 and
    /// reaches up and right to size. The line positions in the tests rely on that.
    /// </summary>
    Text Label(string s, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        TextMeasure.Current = new FixedMeasurer();
        var t = Make<Text>("label", _canvas.transform, new Vector2(0, 0), size);
        t.fontSize = 20;
        t.alignment = alignment;
        t.text = s;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80)]
    [InlineData(TextAnchor.MiddleCenter, 10, 50)]
    [InlineData(TextAnchor.LowerRight, 20, 20)]
    public void Lines_wrap_at_words_and_follow_the_alignment(TextAnchor alignment, float firstX, float firstY)
    {
        // The whole text is 110 wide in a 100 rect (local rect from 0 to 100, pivot at the corner).
        var t = Label("aaa bbbb cc", new Vector2(100, 100), alignment);
        // "aaa bbbb" is 8 x 10 = 80 wide and fits in 100; adding " cc" makes 110 and does not. For
        // MiddleCenter the line starts at (100 - 80) / 2 = 10, and the 40-high block has its top
        // at 70, so the first line's lower edge is at 50.
        var lines = t.LayoutLines();
        Assert.Equal(new[] { "aaa bbbb", "cc" }, lines.Select(l => l.text));
        Assert.Equal(new Rect(firstX, firstY, 80, 20), lines[0].localRect);
        Assert.Equal(firstY - 20, lines[1].localRect.y);
    }

    [Fact]
    public void Long_words_are_cut_and_explicit_breaks_are_kept()
    {
        var t = Label("abcdefghijkl\nxy", new Vector2(50, 200));
        // 50 units hold five characters, so twelve letters split into 5, 5 and 2; "xy" does not
        // join "kl" although it would fit.
        Assert.Equal(new[] { "abcde", "fghij", "kl", "xy" }, t.LayoutLines().Select(l => l.text));
    }

    [Fact]
    public void Lines_that_do_not_fit_are_dropped_unless_overflow_is_allowed()
    {
        var t = Label("one two six ten", new Vector2(40, 45));
        // Two words need 7 x 10 = 70 of the 40 available, so each word takes a line, and 45 units
        // of height hold two lines of 20.
        Assert.Equal(new[] { "one", "two" }, t.LayoutLines().Select(l => l.text));
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, t.LayoutLines().Count);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // With horizontal overflow nothing wraps, and the text has no explicit break, so a single
        // line remains.
        Assert.Single(t.LayoutLines());
        // A rect too low for even one line still shows the first line.
        t.verticalOverflow = VerticalWrapMode.Truncate;
        t.rectTransform.sizeDelta = new Vector2(40, 5);
        Assert.Single(t.LayoutLines());
    }

    [Fact]
    public void Preferred_sizes_come_from_the_measurer()
    {
        var t = Label("ab cd\nabc", new Vector2(30, 10));
        // The widest unwrapped line, "ab cd" with 5 characters, sets the width; the rect's own 30
        // plays no part.
        Assert.Equal(50, t.preferredWidth, 3);
        Assert.Equal(60, t.preferredHeight, 3); // "ab", "cd", "abc" at 30 wide
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Without wrapping only the explicit break counts: two lines of 20.
        Assert.Equal(40, t.preferredHeight, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = Label("abcd", new Vector2(100, 100));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        Assert.Equal(50, t.resolvedFontSize); // 4 chars * 0.5 * 50 = 100
        t.text = "abcd abcd abcd abcd abcd abcd abcd abcd abcd abcd abcd abcd";
        // At 16 two words take 9 x 8 = 72 and three would take 112, so twelve words need six
        // lines, 96 high. At 17 the six lines would be 102 high, over the limit of 100.
        Assert.Equal(16, t.resolvedFontSize); // two words a line, six lines of 16
        t.resizeTextMinSize = 20;
        Assert.Equal(20, t.resolvedFontSize); // nothing fits: the minimum
    }

    [Fact]
    public void The_draw_item_carries_font_lines_and_outline_in_screen_pixels()
    {
        Host.ScreenSize = new Vector2(540, 960);
        var font = new Font("Fredoka", "assets/fonts/fredoka/Fredoka-SemiBold.ttf");
        var t = Label("<b>Hi</b> there", new Vector2(200, 100), TextAnchor.UpperCenter);
        t.font = font;
        t.color = new Color(1, 1, 0, 0.5f);
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(2, -2);
        var item = Draw().Single();
        Assert.Equal(UIDrawKind.Text, item.kind);
        Assert.Equal("Hi there", item.text);
        Assert.Same(font, item.font);
        // 20 units at half scale would be 10 pixels: a label is never drawn under the readable floor
        Assert.Equal(Text.MinPixelSize, item.fontSize, 3);
        var line = Assert.Single(item.lines);
        Assert.Equal(new Rect(50 - 20, 50 - 10, 40, 10), line.rect);
        Assert.Equal(new UITextEffect(new Color(0, 0, 0, 0.5f), new Vector2(1, -1)), item.outline);
        Assert.Null(item.shadow);

        // a label scaled to nothing (a hidden button) is not drawn at the floor: it has no size at all
        t.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(Text.MinPixelSize / 2, Draw().Single().fontSize, 3);
        t.transform.localScale = new Vector3(0f, 0f, 1f);
        Assert.Equal(0f, Draw().Single().fontSize, 3);
        t.transform.localScale = Vector3.One;

        Host.ScreenSize = new Vector2(1080, 1920);
        Assert.Equal(20f, Draw().Single().fontSize, 3);
    }
}
