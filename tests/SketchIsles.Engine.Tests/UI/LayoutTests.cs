/*
 * Checks how layout groups, layout elements and content size fitters size and place rects. The
 * constructor makes a canvas, Panel puts a container at the top left of the screen and Item adds
 * children to it; a test then sets up a group, usually runs one frame so that layout happens, and
 * reads the rects. Screen rects have their origin at the bottom left, so tops are counted down
 * from 1920, and one canvas unit is one pixel here. Two tests read results without a frame: one
 * relies on layout on demand, the other forces a rebuild.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class LayoutTests : UIFixture
{
    readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this canvas.
    /// </summary>
    public LayoutTests() => _canvas = MakeCanvas();

    /// <summary>
    /// The pivot is the top-left corner too, so a panel resized by a fitter grows downwards and its
    /// top stays at 1920.
    /// </summary>
    RectTransform Panel(Vector2 size)
    {
        // Top-left corner of the screen, so screen rects read from the top edge (1920).
        var img = Make<Image>("panel", _canvas.transform, new Vector2(0, 1), size);
        return img.rectTransform;
    }

    /// <summary>
    /// A negative size means "not set". With both negative no LayoutElement is added, which leaves
    /// the caller free to add its own as the first one; zero counts as a real preferred size.
    /// </summary>
    static RectTransform Item(Transform parent, string name, float preferredWidth = -1, float preferredHeight = -1)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Image));
        go.transform.SetParent(parent, false);
        if (preferredWidth >= 0 || preferredHeight >= 0)
        {
            var le = go.AddComponent<LayoutElement>();
            le.preferredWidth = preferredWidth;
            le.preferredHeight = preferredHeight;
        }
        return (RectTransform)go.transform;
    }

    [Fact]
    public void A_vertical_group_stacks_children_and_a_fitter_sizes_the_group_to_them()
    {
        // The height of 100 is too small on purpose: the fitter must replace it with 200.
        var panel = Panel(new Vector2(400, 100));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom.
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 5;
        group.childForceExpandHeight = false;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => Item(panel, $"item{i}", preferredHeight: 50)).ToList();
        // The hidden and the loose child each prefer 500, so counting either of them would break
        // the expected height by far.
        var hidden = Item(panel, "hidden", preferredHeight: 500);
        hidden.gameObject.SetActive(false);
        var loose = Item(panel, "loose", preferredHeight: 500);
        loose.gameObject.AddComponent<LayoutElement>(); // a second element does not matter; the first says ignore
        loose.gameObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        Host.RunFrames(1);

        // Three rows have two gaps between them: 40 + 150 + 10 = 200.
        Assert.Equal(20 + 20 + 3 * 50 + 2 * 5, panel.rect.height, 3);
        // Rows are 55 apart (50 plus the spacing) and 400 - 20 = 380 wide, so their lower edges
        // lie at 1850, 1795 and 1740.
        for (var i = 0; i < 3; i++)
            AssertRect(new Rect(10, 1920 - 20 - i * 55 - 50, 380, 50), items[i].GetScreenRect());

        // Adding an item re-lays out without anything else being called.
        Item(panel, "item3", preferredHeight: 30);
        Host.RunFrames(1);
        // The fourth row adds its 30 and one more gap of 5, which makes 235.
        Assert.Equal(20 + 20 + 3 * 50 + 30 + 3 * 5, panel.rect.height, 3);
    }

    [Fact]
    public void A_horizontal_group_aligns_children_it_does_not_size()
    {
        var panel = Panel(new Vector2(600, 200));
        var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The children keep their own sizeDelta; the group sets just their positions.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 20;
        var a = Item(panel, "a");
        a.sizeDelta = new Vector2(100, 50);
        var b = Item(panel, "b");
        b.sizeDelta = new Vector2(140, 80);
        group.reverseArrangement = false;
        Host.RunFrames(1);

        // 260 wide in a 600 rect: 170 free on each side; each child centred on the height.
        AssertRect(new Rect(170, 1920 - 75 - 50, 100, 50), a.GetScreenRect());
        // b starts after a and the gap, 170 + 100 + 20 = 290, and has (200 - 80) / 2 = 60 free
        // above it.
        AssertRect(new Rect(290, 1920 - 60 - 80, 140, 80), b.GetScreenRect());

        // Reversing puts b first, so it takes the left edge at 170. The block as a whole stays
        // centred.
        group.reverseArrangement = true;
        Host.RunFrames(1);
        AssertRect(new Rect(170, 1920 - 60 - 80, 140, 80), b.GetScreenRect());
    }

    [Fact]
    public void Flexible_children_share_the_space_left_over()
    {
        var panel = Panel(new Vector2(600, 100));
        var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Expansion is off so that the fixed child gets no share. The 500 left beside it is split
        // 1 to 3, into 125 and 375.
        group.childForceExpandWidth = false;
        var fixedItem = Item(panel, "fixed", preferredWidth: 100);
        var one = Item(panel, "one");
        one.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var three = Item(panel, "three");
        three.gameObject.AddComponent<LayoutElement>().flexibleWidth = 3;
        Host.RunFrames(1);
        Assert.Equal(new[] { 100f, 125f, 375f }, new[] { fixedItem, one, three }.Select(r => MathF.Round(r.rect.width, 3)));
        // Height expansion keeps its default, so a child with no preferred height still fills the
        // panel's 100.
        Assert.Equal(100, fixedItem.rect.height, 3);
    }

    /// <summary>
    /// The numbers are the cells of the first and the fifth item, with columns counted from the
    /// left and rows from the top. Five items in two columns leave one in the last row: from the
    /// upper left it lands in (0, 2), from the lower right in (1, 0).
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 0, 0, 0, 2)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 1, 2, 1, 0)]
    public void A_grid_fills_cells_row_by_row_from_its_start_corner(GridLayoutGroup.Corner corner, int firstCol, int firstRow, int lastCol, int lastRow)
    {
        // Exactly two columns and three rows fit: 2 * 100 + 10 by 3 * 50 + 2 * 10. No spare room
        // can shift the cells.
        var panel = Panel(new Vector2(210, 170));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = corner;
        var items = Enumerable.Range(0, 5).Select(i => Item(panel, $"cell{i}")).ToList();
        Host.RunFrames(1);

        // Cells repeat every 110 across and 60 down, so cell (1, 2) has its lower-left corner at
        // (110, 1750).
        Rect Cell(int col, int row) => new(col * 110, 1920 - row * 60 - 50, 100, 50);
        AssertRect(Cell(firstCol, firstRow), items[0].GetScreenRect());
        AssertRect(Cell(lastCol, lastRow), items[4].GetScreenRect());
        Assert.Equal(3 * 50 + 2 * 10, grid.preferredHeight, 3);
    }

    [Fact]
    public void A_text_with_a_fitter_takes_its_preferred_size()
    {
        var label = Make<Text>("label", _canvas.transform, new Vector2(0, 0), new Vector2(10, 10));
        label.fontSize = 20;
        label.text = "Hello";
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.RunFrames(1);
        // A character counts as 0.55 of the font size and a line as 1.2 of it, so five characters
        // at size 20 measure 55 by 24.
        Assert.Equal(5 * 20 * 0.55f, label.rectTransform.rect.width, 3);
        Assert.Equal(24, label.rectTransform.rect.height, 3);

        label.text = "Hello\nthere, world";
        // The width follows the longest line, the 12 characters of "there, world", which gives
        // 132. Two lines make the height 48.
        Assert.Equal(12 * 20 * 0.55f, label.rectTransform.rect.width, 3); // read right away: the rect lays out on demand
        Assert.Equal(48, label.rectTransform.rect.height, 3);
    }

    [Fact]
    public void A_laid_out_child_moved_by_code_stays_until_the_layout_itself_changes()
    {
        var panel = Panel(new Vector2(400, 400));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var a = Item(panel, "a", preferredHeight: 100);
        Host.RunFrames(1);
        var placed = a.anchoredPosition;

        a.anchoredPosition = placed + new Vector2(30, 0); // a tween nudging it
        // Several frames pass to show that writing the position does not make the group lay out
        // again and pull the child back.
        Host.RunFrames(3);
        Assert.Equal(placed + new Vector2(30, 0), a.anchoredPosition);

        group.padding = new RectOffset(0, 0, 10, 0);
        Host.RunFrames(1);
        // Setting the padding does trigger layout. Y points up, so a top padding of 10 lowers the
        // child by 10.
        Assert.Equal(placed.Y - 10, a.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once()
    {
        var panel = Panel(new Vector2(400, 100));
        panel.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Item(panel, "a", preferredHeight: 70);
        // No frame runs here, so the call itself has to shrink the panel from 100 to 70. Reading
        // rect can cause layout on its own and would not prove that.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(70, panel.sizeDelta.Y, 3);
    }
}
