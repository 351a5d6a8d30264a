/*
 * Checks how anchors, pivots, offsets and the canvas scale combine into screen rectangles, and how
 * screen points are taken back into local ones. Most tests build a small tree with the UIFixture
 * helpers, let Host run frames where a resize or layout has to take hold, and compare with
 * rectangles worked out by hand. The figures count pixels from the bottom-left corner with y
 * upwards, on a 1080 by 1920 screen unless a test sets ScreenSize. Elements from Make have their
 * pivot at their anchor unless a test changes it, so an offset runs from the anchor to the
 * matching point of the element.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class RectTransformTests : UIFixture
{
    [Theory]
    [InlineData(720, 1280, 720 / 1080f)] // narrow: the reference fits by its width
    [InlineData(1280, 720, 720 / 1300f)] // wide and short: the alternate fits by its height, far larger
    [InlineData(700, 700, 700 / 1780f)]  // square: the reference still gives more
    [InlineData(1000, 700, 1000 / 1960f)]
    public void An_alternate_resolution_takes_over_where_it_gives_the_larger_scale(float w, float h, float expected)
    {
        var scaler = new GameObject("scaler").AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1780);
        scaler.alternateResolution = new Vector2(1960, 1300);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
        // A zero alternate means there is none. It has to be skipped, since dividing by zero would
        // give an infinite scale that always wins.
        scaler.alternateResolution = Vector2.Zero;
        Assert.Equal(MathF.Min(w / 1080f, h / 1780f), scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1440, 1920)]
    [InlineData(1920, 1080)]
    public void Anchors_and_pivots_place_elements_at_any_window_size(float w, float h)
    {
        Host.ScreenSize = new Vector2(w, h);
        var canvas = MakeCanvas();
        // The canvas scales by height alone: it stays 1920 units high and its width varies, about
        // 3413 units at 1920 by 1080.
        var s = h / 1920f;
        // The right edge sits 20 units in and the top 30 down, so with a size of 200 by 100 the
        // left edge is at w - 220s and the bottom at h - 130s.
        var topRight = Make<Image>("topRight", canvas.transform, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        var center = Make<Image>("center", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var band = Stretch("band", canvas.transform);
        // offsetMin counts from the bottom-left corner and offsetMax from the top-right, where
        // negative values point inwards: the width loses 10 + 30 units and the height 20 + 40.
        band.offsetMin = new Vector2(10, 20);
        band.offsetMax = new Vector2(-30, -40);
        Host.RunFrames(1);

        Assert.Equal(s, canvas.scaleFactor, 4);
        // The canvas's own rect is in canvas units and centred on its pivot, so it starts at minus
        // half its size.
        AssertRect(new Rect(-w / s / 2, -h / s / 2, w / s, h / s), canvas.rectTransform.rect);
        AssertRect(new Rect(w - 220 * s, h - 130 * s, 200 * s, 100 * s), topRight.GetScreenRect());
        AssertRect(new Rect(w / 2 - 150 * s, h / 2 - 150 * s, 300 * s, 300 * s), center.GetScreenRect());
        AssertRect(new Rect(10 * s, 20 * s, w - 40 * s, h - 60 * s), band.GetScreenRect());
        // The world position of an element is its pivot in screen pixels.
        AssertNear(new Vector2(w - 20 * s, h - 30 * s), topRight.transform.position.AsXY());
    }

    [Fact]
    public void Elements_follow_their_anchors_when_the_window_is_resized()
    {
        var canvas = MakeCanvas();
        var corner = Make<Image>("corner", canvas.transform, new Vector2(1, 0), new Vector2(100, 100), new Vector2(-10, 10));
        var child = Make<Image>("child", corner.transform, new Vector2(0.5f, 1), new Vector2(20, 20));
        Host.RunFrames(1);
        AssertRect(new Rect(970, 10, 100, 100), corner.GetScreenRect());

        Host.ScreenSize = new Vector2(720, 960); // half the height: scale 0.5
        Host.RunFrames(1);
        // At scale 0.5 the 10 unit margin is 5 pixels and the size 50, so the left edge lies at
        // 720 - 5 - 50.
        AssertRect(new Rect(720 - 55, 5, 50, 50), corner.GetScreenRect());
        AssertRect(new Rect(720 - 35, 45, 10, 10), child.GetScreenRect());
        // A resize changes the rectangle on screen, not the stored position, which stays in canvas
        // units.
        Assert.Equal(new Vector2(-10, 10), corner.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Setting_the_world_position_pins_an_element_to_a_screen_point()
    {
        var canvas = MakeCanvas();
        Host.ScreenSize = new Vector2(540, 960);
        var icon = Make<Image>("icon", canvas.transform, new Vector2(0, 0), new Vector2(40, 40));
        // With the pivot in the middle, the position names the icon's centre: 40 units are 20
        // pixels here, so x runs from 290 to 310.
        icon.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Host.RunFrames(1);

        icon.transform.position = new Vector3(300, 400, 0);
        AssertNear(new Vector2(300, 400), icon.transform.position.AsXY());
        AssertRect(new Rect(290, 390, 20, 20), icon.GetScreenRect());
        // The anchored position takes the move over, in canvas units.
        AssertNear(new Vector2(600, 800), icon.rectTransform.anchoredPosition);

        // Later frames must not put the icon back where it was before the move.
        Host.RunFrames(2);
        AssertNear(new Vector2(300, 400), icon.transform.position.AsXY());
    }

    [Fact]
    public void A_direct_move_survives_a_later_resize_of_the_parent()
    {
        var canvas = MakeCanvas();
        var panel = Make<Image>("panel", canvas.transform, new Vector2(0, 0), new Vector2(400, 400));
        var dot = Make<Image>("dot", panel.transform, new Vector2(1, 1), new Vector2(10, 10));
        Host.RunFrames(1);
        dot.transform.localPosition = new Vector3(100, 100, 0); // 100 right and up of the panel's bottom-left pivot
        // No frame runs between the move and this resize, so the offset has to be worked out from
        // the old size: 100 - 400 = -300. With the corner now at 800, the dot lands at 500.
        panel.rectTransform.sizeDelta = new Vector2(800, 800);

        // The dot was anchored top-right: it keeps its offset from that corner, taken before the resize.
        AssertNear(new Vector2(-300, -300), dot.rectTransform.anchoredPosition);
        AssertNear(new Vector2(500, 500), dot.transform.localPosition.AsXY());
    }

    [Fact]
    public void Size_helpers_and_offsets_agree()
    {
        var canvas = MakeCanvas();
        var parent = Make<Image>("parent", canvas.transform, new Vector2(0, 0), new Vector2(500, 300));
        var rt = Stretch("child", parent.transform);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 400);
        Assert.Equal(400, rt.rect.width, 3);
        // The anchors span half of the 500 wide parent, 250 units, and sizeDelta holds only the
        // rest: 400 - 250 = 150.
        Assert.Equal(150, rt.sizeDelta.X, 3);

        // The inset is measured down from the parent's top edge at 300, so the child's upper edge
        // comes to 290.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 50);
        Assert.Equal(50, rt.rect.height, 3);
        var r = rt.GetScreenRect();
        Assert.Equal(300 - 10, r.yMax, 3);

        rt.offsetMin = new Vector2(5, 6);
        rt.offsetMax = new Vector2(-7, -8);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Offsets are measured from the anchors, so they are set again once the anchors span the
        // whole parent: 500 - 5 - 7 = 488 wide and 300 - 6 - 8 = 286 high.
        rt.offsetMin = new Vector2(5, 6);
        rt.offsetMax = new Vector2(-7, -8);
        AssertRect(new Rect(5, 6, 488, 286), rt.GetScreenRect());
    }

    [Fact]
    public void Copies_of_a_template_keep_their_rect_under_a_new_parent()
    {
        var canvas = MakeCanvas();
        var template = Templates.Create("Item", typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)template.transform;
        // With anchors and pivot at the top-left, the position gives the top-left corner; its y of
        // -40 points down, so the bottom edge is at 1920 - 40 - 60.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(120, 60);
        rt.anchoredPosition = new Vector2(30, -40);

        var copy = Object.Instantiate(template, canvas.transform);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(120, 60), crt.sizeDelta);
        Assert.Equal(new Vector2(30, -40), crt.anchoredPosition);
        AssertRect(new Rect(30, 1920 - 40 - 60, 120, 60), crt.GetScreenRect());
    }

    [Fact]
    public void A_plain_transform_becomes_a_rect_when_an_element_asks_for_one()
    {
        var canvas = MakeCanvas();
        var go = new GameObject("label");
        go.transform.SetParent(canvas.transform, false);
        // A .NET object cannot change its type, so the RectTransform is a new object that takes
        // over the parent; a transform reference fetched earlier would not be it.
        var text = go.AddComponent<Text>();
        Assert.IsType<RectTransform>(go.transform);
        Assert.Same(go.transform, text.rectTransform);
        Assert.Same(canvas.transform, go.transform.parent);
    }

    [Fact]
    public void Rotation_and_scale_reach_hits_and_corners()
    {
        var canvas = MakeCanvas();
        var img = Make<Image>("img", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        // Scaled by 2 the image is 400 by 200, and the quarter turn makes it 200 wide and 400
        // high. The wider tolerance below absorbs rounding in the rotation.
        img.transform.localRotation = Quat.Euler(0, 0, 90);
        img.transform.localScale = new Vector3(2, 2, 1);
        Host.RunFrames(1);
        var r = img.GetScreenRect();
        AssertRect(new Rect(540 - 100, 960 - 200, 200, 400), r, 0.05f);
        // 150 pixels above the centre is inside the half height of 200, and 150 to the right is
        // outside the half width of 100. Without the rotation both answers would be reversed.
        Assert.True(img.rectTransform.ContainsScreenPoint(new Vector2(540, 960 + 150)));
        Assert.False(img.rectTransform.ContainsScreenPoint(new Vector2(540 + 150, 960)));
    }
}

static class VectorTestExtensions
{
    /// <summary>
    /// Drops Z so that a world position can be compared with a two-dimensional screen point.
    /// </summary>
    public static Vector2 AsXY(this Vector3 v) => new(v.X, v.Y);
}

public class RectTransformUtilityTests : UIFixture
{
    [Fact]
    public void Screen_points_convert_into_a_scaled_rect()
    {
        Host.ScreenSize = new Vector2(540, 960);
        var canvas = MakeCanvas();
        var panel = Make<Image>("panel", canvas.transform, new Vector2(0, 0), new Vector2(200, 200));
        // At scale 0.5 each pixel is two local units, so (50, 25) becomes (100, 50), counted from
        // the panel's bottom-left pivot.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel.rectTransform, new Vector2(50, 25), null, out var local));
        AssertNear(new Vector2(100, 50), local);
        // The 200 unit panel covers 100 pixels each way, so 99 is inside and 101 is not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel.rectTransform, new Vector2(99, 99)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel.rectTransform, new Vector2(101, 50)));
    }
}
