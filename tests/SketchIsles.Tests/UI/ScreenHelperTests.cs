/*
 * Runs three UI components inside a headless engine host and reads back their layout, scale,
 * texture and color values. xUnit creates a new instance for every test case, so each one gets its
 * own host and canvas, and Dispose shuts the host down afterwards. The tests build their objects
 * in code, set the components' members, and run frames or advance time where the component needs
 * it before the asserts.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

public class ScreenHelperTests : IDisposable
{
    /// <summary>
    /// Built by a field initializer, so the host exists before the constructor body creates the
    /// canvas objects.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(1080, 1920) });
    readonly Canvas _canvas;

    public ScreenHelperTests()
    {
        _canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).GetComponent<Canvas>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The anchors stretch over the whole parent, but the negative sizeDelta starts the panel 100
    /// units smaller on each axis. Zero offsets in a test therefore prove that SafeArea wrote them.
    /// </summary>
    RectTransform Child(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-100, -100); // deliberately not filling, so Adjust must set it
        return rt;
    }

    [Fact]
    public void Safe_area_without_insets_fills_the_canvas_exactly()
    {
        var rt = Child("panel", _canvas.transform);
        rt.gameObject.AddComponent<SafeArea>();
        _host.RunFrames(1);
        Assert.Equal(Vector2.Zero, rt.offsetMin);
        Assert.Equal(Vector2.Zero, rt.offsetMax);
        Assert.Equal(((RectTransform)_canvas.transform).rect.size, rt.rect.size);
    }

    [Fact]
    public void Safe_area_insets_count_in_full_at_bottom_left_and_half_at_top_right()
    {
        _host.Runtime.SafeAreaInsets = new Vector4(20, 40, 60, 80); // left, bottom, right, top in pixels
        _host.ScreenSize = new Vector2(540, 960); // canvas stays 1080 x 1920: two canvas units a pixel
        _host.RunFrames(1);
        var rt = Child("panel", _canvas.transform);
        var sa = rt.gameObject.AddComponent<SafeArea>();
        sa.PadTop = 10;
        _host.RunFrames(1);
        var canvasSize = ((RectTransform)_canvas.transform).rect.size;
        // Canvas units per pixel: 1080 / 540 = 2 across and 1920 / 960 = 2 down.
        var sx = canvasSize.X / 540f;
        var sy = canvasSize.Y / 960f;
        // Bottom left takes the whole inset: (20 * 2, 40 * 2) = (40, 80).
        Assert.Equal(new Vector2(20 * sx, 40 * sy), rt.offsetMin);
        // Top right takes half, as a negative offset, and PadTop is added in pixels before
        // scaling: x = 2 * -30 = -60, y = 2 * (10 - 40) = -60.
        Assert.Equal(new Vector2(sx * (-60 * 0.5f), sy * (10 + -80 * 0.5f)), rt.offsetMax);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Progress_bar_fill_is_clamped_and_keeps_the_texture_in_proportion(float set, float shown)
    {
        var bar = new GameObject("bar", typeof(RectTransform)).AddComponent<RawImage>();
        bar.transform.SetParent(_canvas.transform, false);
        bar.uvRect = new Rect(0, 0, 4, 1);
        var pb = new GameObject("pb").AddComponent<AnimatedProgressbar>();
        pb.m_barUI = bar;
        pb.FillAmount = set;
        Assert.Equal(shown, pb.FillAmount);
        Assert.Equal(shown, bar.transform.localScale.X);
        // The uv width shrinks with the scale, so the texture is cut off rather than squeezed: a
        // fill of 0.25 shows 4 * 0.25 = 1 repeat.
        Assert.Equal(4 * shown, bar.uvRect.width, 4);
    }

    [Fact]
    public void Progress_bar_texture_scrolls_by_its_speed_each_frame()
    {
        var bar = new GameObject("bar", typeof(RectTransform)).AddComponent<RawImage>();
        var pb = new GameObject("pb").AddComponent<AnimatedProgressbar>();
        pb.m_barUI = bar;
        pb.m_speed = 0.01f;
        _host.RunFrames(3);
        // Three frames at 0.01 move the texture by -0.03, whatever the frame time; rounding to
        // four places absorbs float error.
        Assert.Equal(-0.03f, bar.uvRect.x, 4);
    }

    [Fact]
    public void Switch_set_before_start_shows_its_state_at_once_without_an_event_and_a_flip_animates()
    {
        var go = new GameObject("switch", typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        var bg = go.AddComponent<Image>();
        var knob = new GameObject("knob", typeof(RectTransform));
        knob.transform.SetParent(go.transform, false);
        var knobRt = (RectTransform)knob.transform;
        // The off position; the on position is its mirror image, +30.
        knobRt.anchoredPosition = new Vector2(-30, 0);
        var sw = go.AddComponent<ToggleMobileUI>();
        sw.backgroundImage = bg;
        sw.handle = knobRt;
        var events = new List<bool>();
        sw.OnValueChanged = events.Add;
        // Called before the first frame, so the state must appear without animation or callback.
        sw.SetValue(true);
        _host.RunFrames(1);
        Assert.Equal(30f, knobRt.anchoredPosition.X);
        Assert.Equal(ToggleMobileUI.ON_BG_COLOR, bg.color);
        Assert.Empty(events);

        // Flips on to off; the callback gets the new value at once, before any time passes.
        sw.SwitchToggle();
        Assert.Equal(new[] { false }, events);
        _host.Advance(0.1f);
        Assert.InRange(knobRt.anchoredPosition.X, -29.9f, 29.9f); // moving
        // Half a second after the flip the animation must have ended.
        _host.Advance(0.4f);
        Assert.Equal(-30f, knobRt.anchoredPosition.X, 3);
        Assert.Equal(ToggleMobileUI.OFF_BG_COLOR, bg.color);
    }
}
