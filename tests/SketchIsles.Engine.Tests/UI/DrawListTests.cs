/*
 * Checks the list of draw items that a UI hierarchy produces: their order, colours, clip rects,
 * shape settings and screen geometry. The tests build elements under canvases from MakeCanvas,
 * call Draw and compare the fields of the returned items. At the default screen size one canvas
 * unit is one pixel and the middle of the screen is (540, 960); the fill test halves the screen to
 * show which values are scaled. Draw().Single() also proves that nothing besides the expected item
 * was emitted.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class DrawListTests : UIFixture
{
    [Fact]
    public void Items_come_in_hierarchy_order_and_canvases_by_sorting_order()
    {
        // Top is created before Main, so an order that followed creation would put onTop first and
        // fail.
        var top = MakeCanvas("Top", sortingOrder: 5);
        var main = MakeCanvas("Main");
        Make<Image>("onTop", top.transform, Vector2.Zero, new Vector2(10, 10));
        var a = Make<Image>("a", main.transform, Vector2.Zero, new Vector2(10, 10));
        Make<Image>("a.child", a.transform, Vector2.Zero, new Vector2(10, 10));
        Make<Text>("b", main.transform, Vector2.Zero, new Vector2(10, 10));
        // A nested canvas with its own sorting is drawn as its own layer.
        var nested = Make<Canvas>("nested", main.transform, Vector2.Zero, new Vector2(10, 10));
        nested.overrideSorting = true;
        nested.sortingOrder = 1;
        Make<Image>("inNested", nested.transform, Vector2.Zero, new Vector2(10, 10));

        // A parent comes before its children and siblings follow their order, so later items cover
        // earlier ones. The canvases have no graphic and add no item.
        Assert.Equal(new[] { "a", "a.child", "b", "inNested", "onTop" }, Draw().Select(i => i.graphic.name));
        // The move takes a.child along. The nested canvas now precedes a among the siblings, yet
        // inNested stays behind both in the list because its own sorting order places it.
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a", "a.child", "inNested", "onTop" }, Draw().Select(i => i.graphic.name));
        // Without the override the nested canvas is drawn at its sibling place, between b and a,
        // and its sortingOrder of 1 no longer counts.
        nested.overrideSorting = false;
        Assert.Equal(new[] { "b", "inNested", "a", "a.child", "onTop" }, Draw().Select(i => i.graphic.name));
    }

    [Fact]
    public void Colours_carry_group_alpha_and_button_tints_and_clip_rects()
    {
        var canvas = MakeCanvas();
        var panel = Make<Image>("panel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        panel.color = new Color(1, 0, 0, 0.8f);
        // The group sits on the panel's own object, so it fades the panel (0.8 * 0.5 = 0.4) as
        // well as the button below it.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The mask clips what lies below the panel and leaves the panel's own item without a clip.
        panel.gameObject.AddComponent<RectMask2D>();
        var button = Make<Button>("button", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(800, 100));
        var image = button.gameObject.AddComponent<Image>();
        button.targetGraphic = image;
        button.interactable = false;
        // Half a second gives a fading tint time to reach the disabled colour before the colours
        // are read.
        Host.Advance(0.5f);

        var items = Draw();
        var p = items.Single(i => i.graphic == panel);
        Assert.Equal(new Color(1, 0, 0, 0.4f), p.color);
        Assert.False(p.hasClip);
        var b = items.Single(i => i.graphic == image);
        var disabled = ColorBlock.defaultColorBlock.disabledColor;
        Assert.Equal(disabled.r, b.color.r, 3);
        Assert.Equal(disabled.a * 0.5f, b.color.a, 3);
        Assert.True(b.hasClip);
        // The clip is the panel's rect, 200 to each side of (540, 960). The button itself would
        // reach from x 140 to 940.
        Assert.Equal(Rect.MinMaxRect(340, 760, 740, 1160), b.clipRect);
        Assert.Equal(b.color, image.EffectiveColor);
    }

    [Fact]
    public void Image_fill_and_shape_settings_are_reported_as_set()
    {
        var canvas = MakeCanvas();
        Host.ScreenSize = new Vector2(540, 960);
        var tex = new Texture2D(64, 32);
        var img = Make<Image>("bar", canvas.transform, Vector2.Zero, new Vector2(200, 40));
        // The sprite takes the left half of the 64 by 32 texture and has a border of 4 on each
        // side.
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), null, new Vector4(4, 4, 4, 4));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        // A value above 1 is clamped when it is set, so it reads back as 1.
        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = 0.25f;
        img.fillClockwise = false;
        img.cornerRadius = 12;
        var item = Draw().Single();
        Assert.Equal(UIDrawKind.Image, item.kind);
        Assert.Same(tex, item.texture);
        Assert.Equal(new Rect(0, 0, 32, 32), item.sourceRect);
        Assert.Equal((Image.Type.Filled, Image.FillMethod.Horizontal, 1, 0.25f, false), (item.imageType, item.fillMethod, item.fillOrigin, item.fillAmount, item.fillClockwise));
        Assert.Equal(6f, item.cornerRadius, 3); // 12 canvas units at half scale
        // The rect is halved with the screen but keeps its full width: the fill of 0.25 is left
        // for the drawing code to apply.
        AssertRect(new Rect(0, 0, 100, 20), item.rect);

        img.type = Image.Type.Sliced;
        item = Draw().Single();
        // The image still holds 0.25, but a fill has a meaning for the Filled type alone, so a
        // sliced item reports a full one. Its border of 4 shrinks to 2 at half scale.
        Assert.Equal(1f, item.fillAmount);
        Assert.Equal(new Vector4(2, 2, 2, 2), item.border);
    }

    [Fact]
    public void Rotated_and_scaled_elements_report_their_turn_about_the_pivot()
    {
        var canvas = MakeCanvas();
        var img = Make<Image>("img", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        // With no anchored offset the pivot lies on the anchor point, so this puts the lower-left
        // corner at (540, 960) and the turn goes around that corner.
        img.rectTransform.pivot = new Vector2(0, 0);
        img.transform.localRotation = Quat.Euler(0, 0, 30);
        img.transform.localScale = new Vector3(2, 2, 1);
        var item = Draw().Single();
        Assert.Equal(30f, item.rotation, 2);
        AssertNear(new Vector2(540, 960), item.pivot);
        // The rect includes the scale (100 by 50 becomes 200 by 100) but not the turn, which is
        // reported apart in rotation.
        AssertRect(new Rect(540, 960, 200, 100), item.rect, 0.05f);
        // Corner 3 is the lower right one, 200 pixels along the turned bottom edge: about (713.2,
        // 1060).
        AssertNear(new Vector2(540 + 200 * MathF.Cos(MathF.PI / 6), 960 + 200 * MathF.Sin(MathF.PI / 6)), item.corners[3], 0.05f);
    }

    [Fact]
    public void Raw_images_report_their_texture_and_uv_rect()
    {
        var canvas = MakeCanvas();
        var raw = Make<RawImage>("view", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var rtex = new RenderTexture(256, 256);
        raw.texture = rtex;
        raw.uvRect = new Rect(0.25f, 0, 0.5f, 1);
        var item = Draw().Single();
        Assert.Equal(UIDrawKind.RawImage, item.kind);
        Assert.Same(rtex, item.texture);
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), item.uvRect);
    }

    [Fact]
    public void Masks_can_hide_their_own_graphic()
    {
        var canvas = MakeCanvas();
        var view = Make<Image>("view", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        // Hiding the mask graphic removes the view's item but not its clipping: the 300 wide child
        // is still cut to the view's 100 by 100.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Make<Image>("inside", view.transform, Vector2.Zero, new Vector2(300, 300));
        var item = Draw().Single();
        Assert.Equal("inside", item.graphic.name);
        Assert.Equal(new Rect(0, 0, 100, 100), item.clipRect);
    }
}
