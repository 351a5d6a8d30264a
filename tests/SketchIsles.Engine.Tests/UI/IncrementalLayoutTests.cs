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
    public void Layout_runs_only_where_something_changed_and_moves_need_none()
    {
        var a = MakeCanvas("A");
        var canvasPasses = a.gameObject.AddComponent<LayoutCounter>();
        var list = Make<Image>("list", a.transform, new Vector2(0, 1), new Vector2(300, 600)).rectTransform;
        list.gameObject.AddComponent<VerticalLayoutGroup>();
        var listPasses = list.gameObject.AddComponent<LayoutCounter>();
        var row = new GameObject("row", typeof(RectTransform), typeof(Image));
        row.transform.SetParent(list, false);
        row.AddComponent<HorizontalLayoutGroup>();
        var rowLabel = Make<Text>("label", row.transform, new Vector2(0, 0), new Vector2(100, 20));
        var icon = Make<Image>("icon", a.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        var badge = Make<Image>("badge", icon.transform, new Vector2(1, 1), new Vector2(10, 10));
        var b = MakeCanvas("B", sortingOrder: 1);
        var label = Make<Text>("label", b.transform, new Vector2(0, 1), new Vector2(200, 50));
        Host.RunFrames(3);
        var settledCanvas = canvasPasses.passes;
        var settledList = listPasses.passes;

        Host.RunFrames(5);
        Assert.Equal((settledCanvas, settledList), (canvasPasses.passes, listPasses.passes));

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
        // A size changing outside any group lays out that rect alone.
        badge.rectTransform.sizeDelta = new Vector2(12, 12);
        Host.RunFrames(1);
        // Another canvas's text changing leaves this one alone.
        label.text = "changed";
        Host.RunFrames(2);
        Assert.Equal((settledCanvas, settledList), (canvasPasses.passes, listPasses.passes));

        // A change inside a list lays out the list, not the canvas around it.
        rowLabel.text = "changed";
        Host.RunFrames(1);
        Assert.True(listPasses.passes > settledList);
        Assert.Equal(settledCanvas, canvasPasses.passes);

        // A new screen scale lays out the whole canvas.
        a.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(540, 960);
        Host.RunFrames(1);
        Assert.True(canvasPasses.passes > settledCanvas);
        AssertRect(new Rect(0, 1920 - 1200, 600, 1200), list.GetScreenRect());
    }

    [Fact]
    public void A_group_follows_bare_rects_switched_moved_and_destroyed()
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

        // Taken out of the group, moved to the front, destroyed: the group follows each time.
        rows[0].SetParent(canvas.transform, false);
        Host.RunFrames(1);
        Assert.Equal(1920 - 100, rows[2].GetScreenRect().y, 2);
        rows[2].SetAsFirstSibling();
        Host.RunFrames(1);
        Assert.Equal(1920 - 50, rows[2].GetScreenRect().y, 2);
        Assert.Equal(1920 - 100, rows[1].GetScreenRect().y, 2);
        Object.Destroy(rows[2].gameObject);
        Host.RunFrames(2);
        Assert.Equal(1920 - 50, rows[1].GetScreenRect().y, 2);
    }

    [Fact]
    public void A_cleared_list_gets_its_items_back_filled_afresh_and_other_lists_get_new_ones()
    {
        var canvas = MakeCanvas();
        var label = Make<Text>("label", canvas.transform, new Vector2(0, 1), new Vector2(300, 50));
        label.text = "hello";
        label.gameObject.AddComponent<Outline>();
        var picture = Make<Image>("picture", canvas.transform, new Vector2(0, 0), new Vector2(20, 20));
        Host.RunFrames(1);
        var items = new List<UIDrawItem>();
        UISystem.current.CollectDrawItems(items);
        var first = items.ToArray();
        Assert.Equal(UIDrawKind.Text, first[0].kind);
        Assert.NotNull(first[0].outline);

        // The label goes away: the item that held it now holds the picture, with nothing of the text left over.
        label.gameObject.SetActive(false);
        items.Clear();
        UISystem.current.CollectDrawItems(items);
        var reused = Assert.Single(items);
        Assert.Same(first[0], reused);
        Assert.Same(picture, reused.graphic);
        Assert.Equal(UIDrawKind.Image, reused.kind);
        Assert.Null(reused.outline);
        Assert.Empty(reused.lines);
        Assert.Equal("", reused.text);

        // A list that was not cleared, or another list, gets items of its own.
        UISystem.current.CollectDrawItems(items);
        Assert.Equal(2, items.Count);
        Assert.NotSame(items[0], items[1]);
        var other = Draw();
        Assert.DoesNotContain(other[0], items);
    }
}
