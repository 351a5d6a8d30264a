using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

/// <summary>Counts how often layout reaches the object it sits on.</summary>
public sealed class LayoutCounter : Behaviour, ILayoutSelfController
{
    public int passes;
    public void SetLayoutHorizontal() => passes++;
    public void SetLayoutVertical() { }
}

public class IncrementalLayoutTests : UIFixture
{
    [Fact]
    public void Layout_runs_only_for_the_canvas_that_changed_and_moves_need_none()
    {
        var a = MakeCanvas("A");
        var counter = a.gameObject.AddComponent<LayoutCounter>();
        var icon = Make<Image>("icon", a.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        var badge = Make<Image>("badge", icon.transform, new Vector2(1, 1), new Vector2(10, 10));
        var b = MakeCanvas("B", sortingOrder: 1);
        var label = Make<Text>("label", b.transform, new Vector2(0, 1), new Vector2(200, 50));
        Host.RunFrames(3);
        var settled = counter.passes;

        Host.RunFrames(5);
        Assert.Equal(settled, counter.passes);

        // An icon pinned over a moving world object: its draw item and its child follow, with no layout pass.
        for (var i = 0; i < 3; i++)
        {
            icon.transform.position = new Vector3(100 + i * 10, 200, 0);
            Host.RunFrames(1);
            var items = Draw();
            AssertRect(new Rect(80 + i * 10, 180, 40, 40), items.Single(x => x.graphic == icon).rect);
            AssertRect(new Rect(110 + i * 10, 210, 10, 10), items.Single(x => x.graphic == badge).rect);
        }
        icon.rectTransform.anchoredPosition = new Vector2(5, 5);
        Host.RunFrames(1);
        AssertRect(new Rect(540 + 5 - 20, 960 + 5 - 20, 40, 40), icon.GetScreenRect());
        Assert.Equal(settled, counter.passes);

        // Another canvas's text changing leaves this one alone; a size changing here lays it out again.
        label.text = "changed";
        Host.RunFrames(2);
        Assert.Equal(settled, counter.passes);
        badge.rectTransform.sizeDelta = new Vector2(12, 12);
        Host.RunFrames(1);
        Assert.True(counter.passes > settled);
    }

    [Fact]
    public void A_bare_rect_switched_off_in_a_group_closes_the_gap()
    {
        var canvas = MakeCanvas();
        var panel = Make<Image>("panel", canvas.transform, new Vector2(0, 1), new Vector2(400, 600)).rectTransform;
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.childControlHeight = false;
        var rows = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            // A row with no component that would tell anyone it was switched.
            var row = new GameObject("row" + i, typeof(RectTransform));
            row.transform.SetParent(panel, false);
            var rt = (RectTransform)row.transform;
            rt.sizeDelta = new Vector2(100, 50);
            rows.Add(rt);
        }
        Host.RunFrames(2);
        Assert.Equal(1920 - 150, rows[2].GetScreenRect().y, 2);

        rows[1].gameObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(1920 - 100, rows[2].GetScreenRect().y, 2);

        rows[1].gameObject.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(1920 - 150, rows[2].GetScreenRect().y, 2);
    }
}
