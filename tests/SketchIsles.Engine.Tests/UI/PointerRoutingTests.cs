/*
 * Checks whether a tap goes to the interface or to the world behind it, and which element takes
 * it. The constructor sets up a camera, a ground collider that fills the view and a canvas; the
 * tests put elements over fixed screen points, tap there and compare button clicks with the counts
 * kept by the ground. A ground count that does not move means the interface took the tap. The
 * tests on stacking and masks ask EventSystem what is hit and send no tap.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class PointerRoutingTests : UIFixture
{
    readonly ClickCounter _world;
    readonly Canvas _canvas;

    /// <summary>
    /// Runs before each test, so the ground's counts start at zero every time.
    /// </summary>
    public PointerRoutingTests()
    {
        // The camera stands 100 units in front of the ground, which lies at the origin, and
        // carries the main camera tag.
        var cam = new GameObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -100);
        // A world object filling the whole view, so every tap the interface lets through lands on it.
        var ground = new GameObject("ground", typeof(BoxCollider), typeof(ClickCounter));
        ground.GetComponent<BoxCollider>()!.size = new Vector3(10000, 10000, 1);
        _world = ground.GetComponent<ClickCounter>()!;
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// All three points are at mid height on the 1080 wide screen. A centred element 300 wide spans
    /// x 390 to 690, so it covers Middle and leaves Left and Right free.
    /// </summary>
    static readonly Vector2 Left = new(200, 960), Middle = new(540, 960), Right = new(880, 960);

    [Fact]
    public void Taps_on_empty_screen_reach_the_world_and_taps_on_a_panel_do_not()
    {
        Make<Image>("panel", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        Host.Tap(Left);
        Assert.Equal(1, _world.clicks);
        // The panel has no click handler, yet it stops the tap: the ground's count stays at 1.
        Host.Tap(Middle);
        Assert.Equal(1, _world.clicks);
        Assert.True(EventSystem.current.IsPointerOverInterface(Middle));
        Assert.False(EventSystem.current.IsPointerOverInterface(Left));
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_covers_the_world_but_raises_no_click()
    {
        var button = Make<Button>("buy", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        // The image gives the button a graphic that the pointer can hit.
        button.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Host.Tap(Middle);
        Assert.Equal(1, clicks);
        button.interactable = false;
        Host.Tap(Middle);
        Assert.Equal(1, clicks);
        // Counting presses as well as clicks shows that not even the start of either tap reached
        // the ground.
        Assert.Equal(0, _world.downs);
    }

    [Fact]
    public void Canvas_groups_can_stop_elements_from_taking_the_pointer_or_from_being_interactable()
    {
        var panel = Make<Image>("panel", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = Make<Button>("ok", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        button.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The button inherits this and raises no click, but panel and button still block the
        // pointer, so the ground gets nothing either.
        group.interactable = false;
        Host.Tap(Middle);
        Assert.Equal((0, 0), (clicks, _world.clicks));

        group.interactable = true;
        // interactable is back on by now, so a missing click can come from the raycast setting
        // alone. It applies to the panel and the button, and the tap falls through both.
        group.blocksRaycasts = false;
        Host.Tap(Middle);
        Assert.Equal((0, 1), (clicks, _world.clicks));

        // A group below that ignores its parents takes the pointer again.
        var inner = button.gameObject.AddComponent<CanvasGroup>();
        // The inner group uses its own settings, which block raycasts by default. The button is
        // hit again although the panel around it still lets the pointer through.
        inner.ignoreParentGroups = true;
        Host.Tap(Middle);
        Assert.Equal((1, 1), (clicks, _world.clicks));
    }

    [Fact]
    public void Elements_that_are_not_raycast_targets_or_are_switched_off_let_the_pointer_through()
    {
        // One element lies over each tap point, and each is passed through for a different reason:
        // the label covers Middle, hidden spans x 0 to 400 around Left, and disabled spans 680 to
        // 1080 around Right.
        var label = Make<Text>("label", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        label.raycastTarget = false;
        var hidden = Make<Image>("hidden", _canvas.transform, new Vector2(0, 0.5f), new Vector2(400, 300));
        hidden.gameObject.SetActive(false);
        var disabled = Make<Image>("disabled", _canvas.transform, new Vector2(1, 0.5f), new Vector2(400, 300));
        // This switches off the component alone; its object stays active, unlike the hidden one.
        disabled.enabled = false;
        Host.Tap(Middle);
        Host.Tap(Left);
        Host.Tap(Right);
        Assert.Equal(3, _world.clicks);
    }

    [Fact]
    public void The_topmost_element_wins_by_sibling_order_and_by_canvas_sorting_order()
    {
        // Both images have the same rect, so sibling order alone decides and the later sibling is
        // on top.
        var back = Make<Image>("back", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var front = Make<Image>("front", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        Assert.Same(front.gameObject, EventSystem.current.RaycastInterface(Middle));
        front.transform.SetAsFirstSibling();
        Assert.Same(back.gameObject, EventSystem.current.RaycastInterface(Middle));

        // A canvas made earlier but sorted higher is on top of this one.
        var popup = MakeCanvas("Popup", sortingOrder: 10);
        var cover = Make<Image>("cover", popup.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        Assert.Same(cover.gameObject, EventSystem.current.RaycastInterface(Middle));
        // Below the default order the popup loses to the first canvas, although it was created
        // after it. Sorting order decides, not creation order.
        popup.sortingOrder = -1;
        Assert.Same(back.gameObject, EventSystem.current.RaycastInterface(Middle));
    }

    [Fact]
    public void A_mask_clips_what_can_be_hit_below_it()
    {
        var viewport = Make<Image>("viewport", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        // The viewport cannot be hit itself, so a hit in the middle must be the wide child, and a
        // point outside the mask finds nothing.
        viewport.raycastTarget = false;
        viewport.gameObject.AddComponent<RectMask2D>();
        var wide = Make<Image>("wide", viewport.transform, new Vector2(0.5f, 0.5f), new Vector2(1000, 100));
        Assert.Same(wide.gameObject, EventSystem.current.RaycastInterface(Middle));
        // x is 840 here. The wide image spans 40 to 1040 and would be hit, but the viewport cuts
        // it to 440 to 640.
        Assert.Null(EventSystem.current.RaycastInterface(Middle + new Vector2(300, 0)));
        Assert.Equal(Rect.MinMaxRect(440, 860, 640, 1060), wide.ClipRect);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_does_not_click_it()
    {
        var button = Make<Button>("buy", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        button.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The pointer goes down on the button and up at x 940, past its right edge at 690. The
        // ground lies under that point but gets no click, since the press did not begin on it.
        Host.Drag(new[] { Middle, Middle + new Vector2(400, 0) });
        Assert.Equal(0, clicks);
        Assert.Equal(0, _world.clicks);
    }

    [Fact]
    public void A_disabled_graphic_raycaster_lets_its_canvas_be_passed_through()
    {
        Make<Image>("panel", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        // The panel stays active and a raycast target, so the tap can reach the ground only if the
        // whole canvas is skipped.
        _canvas.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
        Host.Tap(Middle);
        Assert.Equal(1, _world.clicks);
    }
}
