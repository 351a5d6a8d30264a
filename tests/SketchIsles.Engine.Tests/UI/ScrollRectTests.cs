/*
 * Drives a ScrollRect through a headless host and checks where its content ends up. The
 * constructor builds a 400-high masked view over a 1000-high column of rows, so the content offset
 * Y runs from 0 at the top of the list to 600 at the bottom. Tests then set normalized positions
 * or send drags, taps and wheel turns through Host, and read the content position, the velocity or
 * the row recorded in _clicked. xUnit makes a new instance for each test, so no scroll position
 * carries over.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class ScrollRectTests : UIFixture
{
    readonly ScrollRect _scroll;
    readonly RectTransform _content;
    readonly List<Button> _buttons = new();
    /// <summary>
    /// Row indexes start at 0, so -1 means that no row has been clicked.
    /// </summary>
    int _clicked = -1;
    /// <summary>
    /// Half of the fixture's default 1080 x 1920 screen. The view is centred here and covers X
    /// 340..740 and Y 760..1160, with Y growing upwards.
    /// </summary>
    static readonly Vector2 Center = new(540, 960);

    public ScrollRectTests()
    {
        var canvas = MakeCanvas();
        // A 400 x 400 view in the middle of the screen over a column of ten 100-high buttons.
        var view = Make<Image>("scroll", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        view.color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _scroll.viewport = view.rectTransform;
        var contentGo = new GameObject("content", typeof(RectTransform));
        contentGo.transform.SetParent(view.transform, false);
        _content = (RectTransform)contentGo.transform;
        // Anchors and pivot all lie on the top edge, so anchoredPosition.Y reads directly as the
        // distance scrolled: 0 shows row 0 at the top and larger values push the column up.
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _content.sizeDelta = Vector2.Zero;
        var group = contentGo.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        // The column has no height of its own; it comes from the rows' preferred heights, 10 x 100
        // = 1000.
        contentGo.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject($"row{i}", typeof(RectTransform), typeof(Image), typeof(Button), typeof(LayoutElement));
            go.transform.SetParent(_content, false);
            go.GetComponent<LayoutElement>()!.preferredHeight = 100;
            var b = go.GetComponent<Button>()!;
            // A lambda captures the variable, not its value, and a for loop shares one i. Without
            // this copy a click on any row would report 10.
            var index = i;
            b.onClick.AddListener(() => _clicked = index);
            _buttons.Add(b);
        }
        _scroll.content = _content;
        // The tests read the content height and hit rows at once, so a frame runs first to lay
        // them out.
        Host.RunFrames(1);
    }

    [Fact]
    public void Normalized_positions_map_to_the_content_offset()
    {
        Assert.Equal(1000, _content.rect.height, 3);
        // Vertical positions count from the bottom: 1 is the top of the list and 0 its end.
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 3);
        _scroll.verticalNormalizedPosition = 0;
        // Content height minus view height: 1000 - 400 = 600. Half way is therefore 300.
        Assert.Equal(600, _content.anchoredPosition.Y, 2);
        _scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300, _content.anchoredPosition.Y, 2);
        _scroll.normalizedPosition = new Vector2(0, 0.25f);
        Assert.Equal(0.25f, _scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, _content.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Gives frames + 1 points because the start is included: 8 frames of step 10 yield 9 points,
    /// the last one 80 from the start.
    /// </summary>
    static List<Vector2> Path(Vector2 from, Vector2 step, int frames) =>
        Enumerable.Range(0, frames + 1).Select(i => from + step * i).ToList();

    [Fact]
    public void Clamped_content_never_leaves_its_limits()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        Host.Drag(Path(Center, new Vector2(0, 100), 30)); // far past the bottom
        Assert.Equal(600, _content.anchoredPosition.Y, 2);
        Host.Drag(Path(Center, new Vector2(0, -100), 30));
        Assert.Equal(0, _content.anchoredPosition.Y, 2);
        // A second without input shows that no speed left over from the drag moves the content off
        // its limit.
        Host.Advance(1f);
        Assert.Equal(0, _content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_edge_and_springs_back()
    {
        Host.Press(Center);
        // The first point of the path is where the press already happened, so it is skipped.
        foreach (var p in Path(Center, new Vector2(0, -20), 10).Skip(1)) Host.Move(p);
        Assert.True(_content.anchoredPosition.Y < -10, $"stretched to {_content.anchoredPosition.Y}");
        // The finger travels 10 x 20 = 200 downwards from the top limit; the content has to follow
        // by more than 10 but less than 190.
        Assert.True(_content.anchoredPosition.Y > -190, "the rubber band gives less than the finger moved");
        Host.Release(Center + new Vector2(0, -200));
        Host.Advance(1.5f);
        Assert.Equal(0, _content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void A_fling_keeps_moving_and_slows_to_a_stop()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        // The drag covers only 96 of the 600 available units, which leaves room to coast after
        // release before the clamp could stop it.
        Host.Drag(Path(Center, new Vector2(0, 12), 8));
        var atRelease = _content.anchoredPosition.Y;
        Assert.True(_scroll.velocity.Y > 100, $"velocity {_scroll.velocity.Y}");
        Host.RunFrames(5);
        Assert.True(_content.anchoredPosition.Y > atRelease);
        Host.Advance(5f);
        Assert.Equal(0, _scroll.velocity.Y);
        var rest = _content.anchoredPosition.Y;
        // Stopping content that is already at rest must not shift it, hence the exact comparison
        // with the position before.
        _scroll.StopMovement();
        Host.RunFrames(3);
        Assert.Equal(rest, _content.anchoredPosition.Y);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_and_a_drag_over_it_scrolls_instead()
    {
        // Row 1 sits 100..200 below the view's top edge (1160).
        Host.Tap(new Vector2(540, 1160 - 150));
        Assert.Equal(1, _clicked);
        _clicked = -1;
        // Starts on the point tapped above, inside row 1, so only the 80 units of movement tell
        // this gesture from a click.
        Host.Drag(Path(new Vector2(540, 1010), new Vector2(0, 10), 8));
        Assert.Equal(-1, _clicked);
        Assert.True(_content.anchoredPosition.Y > 0);
    }

    [Fact]
    public void The_wheel_scrolls_the_content_under_the_mouse()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        Host.Input.MouseMove(Center);
        Host.Wheel(new Vector2(0, -2)); // turned towards the player: further down the list
        Assert.Equal(2 * _scroll.scrollSensitivity, _content.anchoredPosition.Y, 2);
        // Ten steps back are more than the two scrolled, so the content has to stop at 0 and not
        // go negative.
        Host.Wheel(new Vector2(0, 10));
        Assert.Equal(0, _content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_outside_the_view_are_clipped_and_not_hit()
    {
        var items = Draw();
        var row9 = items.Single(i => i.graphic.name == "row9");
        Assert.True(row9.hasClip);
        // The clip is the view itself in screen units: 540 and 960, each plus and minus 200.
        Assert.Equal(Rect.MinMaxRect(340, 760, 740, 1160), row9.clipRect);
        // Row 9 spans 900..1000 below the top edge, which is Y 160..260, wholly under the clip's
        // lower edge at 760. It is still among the draw items.
        Assert.False(row9.clipRect.Overlaps(row9.rect));
        // Row 5 lies below the view: nothing there takes the pointer.
        Assert.Null(EventSystem.current.RaycastInterface(new Vector2(540, 1160 - 550)));
        // 350 below the top edge falls in row 3, which spans 300..400 and is inside the view.
        Assert.Equal("row3", EventSystem.current.RaycastInterface(new Vector2(540, 1160 - 350))?.name);
    }

    [Fact]
    public void Value_changes_are_reported()
    {
        var seen = new List<Vector2>();
        _scroll.onValueChanged.AddListener(seen.Add);
        _scroll.verticalNormalizedPosition = 0.5f;
        Host.RunFrames(1);
        // Only the last report is checked, so earlier ones with other values would not fail the
        // test.
        Assert.Equal(0.5f, seen[^1].Y, 3);
    }
}
