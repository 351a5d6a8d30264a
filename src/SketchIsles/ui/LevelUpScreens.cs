/*
 * Constructs the build and upgrade interface as object trees in code, then returns small parts
 * objects holding the controls that other code connects. CreateCanvas comes first, since the HUD,
 * sheet and compact builders each take a canvas. The sheet is made from inactive tab and list
 * templates that TabsControl receives as its prefabs, with a field item template nested inside the
 * list. BuildItemView lays out the item card for both the list and the compact view, and its
 * caller adds the caption on the buy button. The striped texture of the progress bars is created
 * on first use and shared after that.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>The heads-up display's parts that the managers talk to.</summary>
public sealed class HudParts
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: BuildHud fills the fields one by one, so
    /// they can be relied on once it has returned.
    /// </summary>
    public Canvas Canvas = null!;
    public Text CoinText = null!;
    public Button LevelUpOpenButton = null!;
    public GameObject Badge = null!;
    public Text BadgeText = null!;
    /// <summary>Room for the buttons of later features, down the right edge.</summary>
    public RectTransform SideButtons = null!;
    public RectTransform LeftButtons = null!;
}

/// <summary>The level-up list sheet's parts.</summary>
public sealed class LevelUpSheetParts
{
    /// <summary>
    /// Parent of both the backdrop and the sheet, so switching this one object opens or closes
    /// everything, including the tap catcher.
    /// </summary>
    public GameObject Root = null!;
    public TabsControl Tabs = null!;
    public Button CloseButton = null!;
    /// <summary>Covers the rest of the screen while the sheet is open; a tap on it closes the sheet.</summary>
    public Button Backdrop = null!;
}

/// <summary>The compact single-item view shown over the world.</summary>
public sealed class CompactViewParts
{
    public GameObject Group = null!;
    public LevelUpItemView View = null!;
    public Button CloseButton = null!;
}

/// <summary>
/// Builds the heads-up display, the level-up list and the compact view out of the interface kit, in the units of the
/// 1080 × 1920 portrait reference screen.
/// </summary>
public static class LevelUpScreens
{
    /// <summary>
    /// Used for the list rows and for the compact card, whose size is worked out from it, so a
    /// change here resizes both.
    /// </summary>
    public const float ItemHeight = 230f;
    /// <summary>
    /// Serves as the sheet's height and as the height given to SheetFit. At 1240 it stays 60 units
    /// under the 1300 height of WideCanvas.
    /// </summary>
    public const float SheetHeight = 1240f;
    /// <summary>
    /// The smallest canvases the layout fits: a narrow one with the side columns above the corner buttons (a tall
    /// portrait window has 1080 × 1920), and a short one just wide enough for the columns to stand beside them,
    /// clear of the bars at the bottom (see <see cref="HudColumns"/>, <see cref="SheetFit"/>).
    /// </summary>
    public static readonly Vector2 TallCanvas = new(1080, 1780), WideCanvas = new(1960, 1300);

    /// <summary>
    /// A higher sortingOrder draws in front: the HUD passes 0 and the panels pass 10, so an open
    /// sheet covers the HUD's buttons.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // As large as the window allows while the whole layout fits: a portrait window scales by its width as before;
        // a landscape one by its height, so the buttons keep a readable size there, and shows more world at the
        // sides. Panels laid out taller than the canvas shrink to fit (FitInside).
        scaler.referenceResolution = TallCanvas;
        // Works together with the reference resolution above; a layout that outgrows either size
        // no longer fits the windows that size stands for.
        scaler.alternateResolution = WideCanvas;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child of the canvas kept inside the screen's safe area.</summary>
    public static RectTransform SafeRoot(Canvas canvas)
    {
        var rt = Fill("SafeArea", canvas.transform);
        rt.gameObject.AddComponent<SafeArea>();
        return rt;
    }

    // ---- heads-up display ----

    public static HudParts BuildHud(Canvas canvas)
    {
        // All HUD elements hang under this root, so they are placed from the edges of the safe
        // area rather than those of the canvas.
        var root = SafeRoot(canvas);
        var parts = new HudParts { Canvas = canvas };

        // Hangs from the top centre: 36 units down and 120 tall, it ends 156 below the top of the
        // safe area. The corner radius of 60 is half the height, which rounds the ends fully, so
        // change the two together.
        var bar = Node("CoinBar", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        bar.sizeDelta = new Vector2(520, 120);
        bar.anchoredPosition = new Vector2(0, -36);
        Image(bar, UIColors.Shade, 60, raycast: false);
        var coinIcon = Box("CoinIcon", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(90, 90));
        Label(coinIcon, Icons.Coins, 64, UIColors.Coin, bold: true, outline: UIColors.Ink);
        // Starts at 130 to clear the icon, which covers 30 to 120, and stops 30 short of the right
        // end. In a bar of 520 that leaves 360 units for the number.
        var amount = Node("Amount", bar, Vector2.Zero, Vector2.One, new Vector2(130, 0), new Vector2(-30, 0));
        parts.CoinText = Label(amount, "0", 64, Color.white, TextAnchor.MiddleLeft, bold: true, outline: UIColors.Ink);
        bar.gameObject.AddComponent<TotalCoinText>()._amountText = parts.CoinText;

        // The two columns mirror each other: 170 wide, 24 from their edge and 80 above the middle.
        // Both start empty here and are filled through HudParts.
        parts.SideButtons = Node("SideButtons", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(1, 0.5f));
        parts.SideButtons.sizeDelta = new Vector2(170, 900);
        parts.SideButtons.anchoredPosition = new Vector2(-24, 80);
        var side = parts.SideButtons.gameObject.AddComponent<VerticalLayoutGroup>();
        side.spacing = 24;
        side.childAlignment = TextAnchor.UpperCenter;
        // Without this the buttons would be spread over the full 900 units; now they stack from
        // the top, 24 apart, however few there are.
        side.childForceExpandHeight = false;
        parts.LeftButtons = Node("LeftButtons", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        parts.LeftButtons.sizeDelta = new Vector2(170, 900);
        parts.LeftButtons.anchoredPosition = new Vector2(24, 80);
        var left = parts.LeftButtons.gameObject.AddComponent<VerticalLayoutGroup>();
        left.spacing = 24;
        left.childAlignment = TextAnchor.UpperCenter;
        left.childForceExpandHeight = false;
        // HudColumns needs both columns to arrange them, so it is added once they exist.
        var columns = root.gameObject.AddComponent<HudColumns>();
        columns.Left = parts.LeftButtons;
        columns.Right = parts.SideButtons;

        // Stands 70 above the bottom and is 170 tall, so its top is at 240. The compact view
        // starts at 280, which leaves a gap of 40; moving or enlarging this button eats into it.
        var open = Box("LevelUpButton", root, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(340, 170));
        parts.LevelUpOpenButton = Button(open, UIColors.Accent, 56);
        var openIcon = Node("Icon", open, new Vector2(0, 0), new Vector2(0.4f, 1), Vector2.Zero, Vector2.Zero);
        Label(openIcon, Icons.Hammer, 72, Color.white, bold: true, outline: UIColors.AccentDark);
        var openText = Node("Label", open, new Vector2(0.35f, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(-20, 0));
        Label(openText, "Build", 58, Color.white, TextAnchor.MiddleCenter, bold: true, outline: UIColors.AccentDark);

        // Sticks out 20 units past the button's top right corner. It takes no raycasts, so a tap
        // on the badge is not swallowed by it.
        var badge = Box("Badge", open, new Vector2(1, 1), new Vector2(20, 20), new Vector2(88, 88));
        Image(badge, UIColors.Badge, 44, raycast: false);
        var badgeText = Fill("Count", badge);
        parts.BadgeText = Label(badgeText, "", 44, Color.white, bold: true);
        parts.Badge = badge.gameObject;
        // Starts hidden with an empty count. LevelUpPanelsScenePart passes the badge and its text
        // to the level-up logic, which is given nothing else of the HUD.
        badge.gameObject.SetActive(false);
        return parts;
    }

    // ---- level-up list ----

    public static LevelUpSheetParts BuildLevelUpSheet(Canvas canvas)
    {
        var parts = new LevelUpSheetParts();
        var root = Fill("LevelUpList", canvas.transform);
        parts.Root = root.gameObject;

        // Created before the sheet, so it lies behind it: taps on the sheet reach the sheet, and
        // taps beside it land here.
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.15f));
        parts.Backdrop = backdrop.gameObject.AddComponent<Button>();
        // No press tint, since the button spans the screen and the whole view would flash with
        // each tap.
        parts.Backdrop.transition = Selectable.Transition.None;

        var sheet = Node("Sheet", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        // The anchors already span the full width, so the 0 means "no extra width"; only the
        // height of 1240 is a real size.
        sheet.sizeDelta = new Vector2(0, SheetHeight);
        sheet.anchoredPosition = Vector2.Zero;
        SheetFit.Add(sheet, SheetHeight);
        Image(sheet, UIColors.Panel, 56);
        var safe = Fill("SafeArea", sheet);
        safe.gameObject.AddComponent<SafeArea>().PadTop = 0;

        // The rows are measured down from the sheet's top: title from 20 to 120, tabs from 140 to
        // 250, lists from 270. Moving one row means shifting the offsets of those below it. The
        // right offset of 200 keeps the title clear of the close button.
        var title = Node("Title", safe, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -120), new Vector2(-200, -20));
        Label(title, $"{Icons.Hammer}  Build & upgrade", 58, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var close = Box("Close", safe, new Vector2(1, 1), new Vector2(-36, -26), new Vector2(110, 110));
        parts.CloseButton = Button(close, UIColors.Badge, 55);
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        // Tab strip: a horizontal scroll area whose content is the toggle group.
        var strip = Node("TabScroll", safe, new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -250), new Vector2(-30, -140));
        var stripScroll = ScrollArea(strip, horizontal: true, out var stripView);
        // Fixed to the left edge and free to grow rightwards: the fitter below sets its width from
        // the tabs. Three tabs of 230 with two gaps of 18 make 726 units, and anything wider than
        // the strip scrolls.
        var stripContent = Node("Tabs", stripView, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var tabLayout = stripContent.gameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.spacing = 18;
        tabLayout.childControlWidth = true;
        tabLayout.childControlHeight = true;
        tabLayout.childForceExpandWidth = false;
        tabLayout.childForceExpandHeight = true;
        stripContent.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var group = stripContent.gameObject.AddComponent<ToggleGroup>();
        stripScroll.content = stripContent;

        // The template lives inside the strip but is inactive, so it takes no room in the layout.
        var tabPref = BuildTabTemplate(stripContent);

        // Fills the sheet below the tab strip. With no safe area inset its height is 1240 - 270 -
        // 20 = 950 units.
        var contents = Node("Contents", safe, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -270));
        var contentPref = BuildListTemplate(contents);

        // A plain object without a picture, kept under the sheet's root so that it is switched on
        // and off with it.
        var tabsGo = new GameObject("TabsControl");
        tabsGo.transform.SetParent(root, false);
        var tabs = tabsGo.AddComponent<TabsControl>();
        tabs._toggleGroup = group;
        tabs._tabScroll = stripScroll;
        tabs._tabLayoutGroup = tabLayout;
        tabs._contentsParent = contents;
        tabs._tabPref = tabPref;
        tabs._contentPref = contentPref;
        parts.Tabs = tabs;
        return parts;
    }

    /// <summary>
    /// Makes <paramref name="rt"/> a vertical scroll list of full-width items, top to bottom, and returns the content
    /// that holds them.
    /// </summary>
    public static RectTransform ItemList(RectTransform rt)
    {
        // Callers add their items to the returned content, not to rt, which has become the scroll
        // area around it.
        var scroll = ScrollArea(rt, horizontal: false, out var view);
        // Pinned to the top with its pivot there, so the list grows downwards as items are added
        // and the first one keeps its place.
        var content = Node("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        layout.padding = new RectOffset(10, 10, 10, 30);
        layout.childControlWidth = true;
        // The layout takes each item's height from its LayoutElement, so an item needs one. Three
        // rows of 230 give 10 + 690 + 40 + 30 = 770 units, counting the padding and two gaps.
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    static ListViewTab BuildTabTemplate(Transform parent)
    {
        var rt = Node("TabTemplate", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(230, 100));
        // The strip's layout controls the widths, so the tab's width comes from this value and not
        // from the size given to its node.
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = 230;
        var back = Image(rt, UIColors.PanelShade, 40);
        var on = Fill("On", rt);
        // Lies over the whole tab and is shown by the toggle while it is on. It ignores raycasts,
        // so clicks go to the back image, which is the toggle's target graphic.
        var onImage = Image(on, UIColors.Accent, 40, raycast: false);
        var label = Fill("Label", rt);
        var text = Label(label, "", 40, UIColors.Ink, bold: true);
        var lockMark = Box("Lock", rt, new Vector2(1, 1), new Vector2(-6, -4), new Vector2(44, 44));
        Label(lockMark, Icons.Lock, 30, UIColors.InkSoft, bold: true);
        lockMark.gameObject.SetActive(false);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = onImage;
        toggle.isOn = false;
        var tab = rt.gameObject.AddComponent<ListViewTab>();
        tab._toggle = toggle;
        tab._label = text;
        tab._lockMark = lockMark.gameObject;
        // Stays inactive as a pattern, so a copy made from it has to be switched on by whoever
        // makes it.
        rt.gameObject.SetActive(false);
        return tab;
    }

    static LevelUpItemListView BuildListTemplate(Transform parent)
    {
        var rt = Fill("ListTemplate", parent);
        var content = ItemList(rt);

        var list = rt.gameObject.AddComponent<LevelUpItemListView>();
        // The item template sits inside the list template, so a copy of the list brings its own
        // item along. Only the list object is switched off; the item's own flag stays on.
        list._itemViewPref = BuildFieldItemTemplate(content);
        rt.gameObject.SetActive(false);
        return list;
    }

    /// <summary>The template item of a field list: the item view, the view change button and the two captions.</summary>
    public static FieldListItemView BuildFieldItemTemplate(Transform parent)
    {
        var rt = Node("FieldItem", parent, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, ItemHeight));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = ItemHeight;
        // Minimum and preferred height are equal, so a crowded layout cannot squeeze the row.
        le.minHeight = ItemHeight;
        var view = BuildItemView(rt, out var buyButton);

        // Uses the upper half of the buy button, because BuildItemView puts the price row in the
        // lower half. Both captions fill the same space, so only one may be active at a time;
        // "Build" is the one to start with.
        var captions = Node("Captions", buyButton.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8));
        var build = Label(Fill("Build", captions), "Build", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        var upgrade = Label(Fill("Upgrade", captions), "Upgrade", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        upgrade.gameObject.SetActive(false);

        var change = Box("ChangeView", rt, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(300, 130));
        var changeButton = Button(change, UIColors.Blue, 40);
        Label(Node("Text", change, new Vector2(0, 0.45f), Vector2.One, Vector2.Zero, new Vector2(0, -6)), $"{Icons.Magic} New look", 36, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Ad", change, Vector2.Zero, new Vector2(1, 0.45f), new Vector2(0, 8), Vector2.Zero), $"{Icons.Video} Watch", 30, Color.white);
        // Hidden at first, since it shares the right side of the row with the buy button and the
        // progress bar.
        change.gameObject.SetActive(false);

        var item = rt.gameObject.AddComponent<FieldListItemView>();
        item._levelUpItem = view;
        item._changeViewBtn = changeButton;
        item._BuildUpBtn = build;
        item._UpgradeBtn = upgrade;
        rt.gameObject.AddComponent<FieldListItemLabelSetter>()._target = item;
        return item;
    }

    /// <summary>Lays the parts of one item view onto <paramref name="rt"/>: icon, texts, requirements, buy button, progress.</summary>
    public static LevelUpItemView BuildItemView(RectTransform rt, out Button buyButton)
    {
        Image(rt, Color.white, 36);

        // Covers 22 to 202 from the left, and the texts start at 222 or just after it. On the
        // other side the right column takes 322 units, which is why the details row stops 340
        // before the edge.
        var iconBack = Box("IconBack", rt, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(180, 180));
        Image(iconBack, UIColors.PanelShade, 40, raycast: false);
        var icon = Image(Fill("Icon", iconBack, 14), Color.white, 0, raycast: false);
        icon.preserveAspect = true;
        // Covers the icon completely. SetView shows this frame for a state with a texture and the
        // icon for one without, so it starts hidden.
        var frame = Fill("PictureFrame", iconBack, 6);
        Image(frame, UIColors.Ink, 34, raycast: false);
        var raw = Fill("Picture", frame, 6).gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        frame.gameObject.SetActive(false);

        var name = Node("Name", rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(222, -78), new Vector2(640, -16));
        var nameText = Label(name, "", 46, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var progress = Node("Progress", rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(224, -132), new Vector2(460, -82));
        var progressText = Label(progress, "", 36, UIColors.InkSoft, TextAnchor.MiddleLeft);

        // The effect pill is as wide as its text, and the requirements follow it, up to the buy button.
        var details = Node("Details", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(222, 18), new Vector2(-340, 86));
        var detailsLayout = details.gameObject.AddComponent<HorizontalLayoutGroup>();
        detailsLayout.spacing = 18;
        detailsLayout.childAlignment = TextAnchor.MiddleLeft;
        // Widths come from the children's own layouts while heights stay as set. When the effect
        // pill is hidden, the requirements slide left into its place.
        detailsLayout.childControlWidth = true;
        detailsLayout.childControlHeight = false;
        detailsLayout.childForceExpandWidth = false;
        detailsLayout.childForceExpandHeight = false;

        var effect = Node("Effect", details, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(198, 60));
        Image(effect, Color.FromHex("#E6F6DF"), 30, raycast: false);
        var effectLayout = effect.gameObject.AddComponent<HorizontalLayoutGroup>();
        effectLayout.padding = new RectOffset(18, 18, 0, 0);
        effectLayout.childAlignment = TextAnchor.MiddleCenter;
        effectLayout.childForceExpandWidth = false;
        var effectText = Label(Fill("Text", effect), "", 34, Color.FromHex("#3E8E41"), bold: true);

        var require = Node("Require", details, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(280, 68));
        var reqLayout = require.gameObject.AddComponent<HorizontalLayoutGroup>();
        reqLayout.spacing = 8;
        reqLayout.childAlignment = TextAnchor.MiddleLeft;
        reqLayout.childControlWidth = false;
        reqLayout.childControlHeight = false;
        reqLayout.childForceExpandWidth = false;
        var required = new List<LevelUpRequiredItemView>();
        // SetView fills as many requirements as there are slots, so showing a third one needs
        // another slot here. Inside a slot the lock ends at 44, the icon covers 48 to 108 and the
        // count starts at 114.
        for (var i = 0; i < 2; i++)
        {
            var r = Node("Required" + i, require, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(170, 64));
            Label(Box("Lock", r, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 60)), Icons.Lock, 38, UIColors.InkSoft);
            var rIcon = Image(Box("Icon", r, new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(60, 60)), Color.white, 0, raycast: false);
            rIcon.preserveAspect = true;
            var rText = Label(Node("Count", r, new Vector2(0, 0), Vector2.One, new Vector2(114, 0), Vector2.Zero), "", 36, UIColors.Badge, TextAnchor.MiddleLeft, bold: true);
            var view = r.gameObject.AddComponent<LevelUpRequiredItemView>();
            view._icon = rIcon;
            view._countText = rText;
            required.Add(view);
        }

        // Right column: the buy button while nothing runs, the progress bar while the step's task runs.
        var notProgressing = Box("NotProgressing", rt, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(300, 170));
        var buy = Fill("Buy", notProgressing, 6);
        // Also returned through the out parameter, so that the caller can put its own caption on
        // the button's upper half.
        buyButton = Button(buy, UIColors.Accent, 40);
        var priceRow = Node("Price", buy, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(10, 10), new Vector2(-10, 0));
        var coin = Node("Coin", priceRow, Vector2.Zero, new Vector2(0.3f, 1), Vector2.Zero, Vector2.Zero);
        Label(coin, Icons.Coins, 40, UIColors.Coin, bold: true, outline: UIColors.AccentDark);
        var ad = Node("Ad", priceRow, Vector2.Zero, new Vector2(0.3f, 1), Vector2.Zero, Vector2.Zero);
        Label(ad, Icons.Video, 40, Color.white, bold: true, outline: UIColors.AccentDark);
        // Shares the left 30% of the price row with the coin. SetView shows one or the other, and
        // the coin is the starting choice.
        ad.gameObject.SetActive(false);
        var price = Node("Amount", priceRow, new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, Vector2.Zero);
        var priceText = Label(price, "", 42, Color.white, TextAnchor.MiddleLeft, bold: true, outline: UIColors.AccentDark);

        // Same anchor, offset and size as the buy column, so swapping the two when work starts or
        // ends moves nothing else.
        var progressing = Box("Progressing", rt, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(300, 170));
        Label(Node("Working", progressing, new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero), $"{Icons.Hammer} Building", 36, UIColors.Ink, bold: true);
        var barBack = Node("Bar", progressing, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(10, 20), new Vector2(-10, -8));
        Image(barBack, UIColors.PanelShade, 24, raycast: false);
        var fill = Node("Fill", barBack, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4), new Vector2(0, 0.5f));
        var bar = fill.gameObject.AddComponent<RawImage>();
        bar.texture = UITextures.Stripes;
        // A width of 4 repeats the stripe texture four times along the bar, which relies on the
        // texture's Repeat wrap mode.
        bar.uvRect = new SketchIsles.Engine.Rect(0, 0, 4, 1);
        bar.raycastTarget = false;
        var animated = fill.gameObject.AddComponent<AnimatedProgressbar>();
        animated.m_barUI = bar;
        animated.m_speed = 0.02f;
        var rate = Label(Fill("Rate", barBack), "", 30, UIColors.Ink, bold: true, outline: Color.white);
        progressing.gameObject.SetActive(false);

        var done = Box("Completed", rt, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(120, 120));
        Image(done, UIColors.Green, 60, raycast: false);
        Label(Fill("Check", done), Icons.Check, 60, Color.white, bold: true);
        done.gameObject.SetActive(false);

        // Added after the parts are built and filled in field by field. The component may wake
        // before _buyButton is set, and LevelUpItemView then connects the click in Start.
        var view2 = rt.gameObject.AddComponent<LevelUpItemView>();
        // Sits on the button's own object to receive the clicks made there, and needs the view to
        // find out why a purchase is refused.
        buyButton.gameObject.AddComponent<BuyButtonHint>()._view = view2;
        view2._icon = icon;
        view2._rawImageFrame = frame.gameObject;
        view2._rawImage = raw;
        view2._nameText = nameText;
        view2._descriptionText = effectText;
        view2._completeState = progressText;
        view2._buyButton = buyButton;
        view2._coinDecoration = coin.gameObject;
        view2._adDecoration = ad.gameObject;
        view2._priceText = priceText;
        view2._completedMark = done.gameObject;
        view2._requireGroup = require.gameObject;
        view2._requiredItems = required;
        view2._progressBar = animated;
        view2._rateText = rate;
        view2._progressingGroup = progressing.gameObject;
        view2._notProgressingGroup = notProgressing.gameObject;
        view2._effectGroup = effect.gameObject;
        return view2;
    }

    // ---- compact view ----

    public static CompactViewParts BuildCompactView(Canvas canvas)
    {
        // Inside the safe area, so a banner lifts the card together with the build button it sits above.
        var group = Node("CompactView", SafeRoot(canvas), new Vector2(0, 0), new Vector2(1, 0), new Vector2(30, 280), new Vector2(-30, 280 + ItemHeight + 40), new Vector2(0.5f, 0));
        Image(group, UIColors.Panel, 44);
        SheetFit.Add(group);
        // The card is ItemHeight + 40 = 270 tall, and an inset of 20 on each side leaves the item
        // the same 230 units as a list row.
        var itemRt = Fill("Item", group, 20);
        var view = BuildItemView(itemRt, out var buy);
        // Takes the place that the "Build" and "Upgrade" captions have in the list; here a single
        // fixed caption is enough.
        Label(Node("Caption", buy.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8)), $"{Icons.Hammer} Buy", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        var close = Box("Close", group, new Vector2(1, 1), new Vector2(16, 16), new Vector2(90, 90));
        var closeButton = Button(close, UIColors.Badge, 45);
        Label(Fill("X", close), Icons.Times, 48, Color.white, bold: true);
        // The group is returned still active, so hiding it is up to the code that receives it.
        return new CompactViewParts { Group = group.gameObject, View = view, CloseButton = closeButton };
    }
}

/// <summary>Small pictures made in code for the interface.</summary>
public static class UITextures
{
    /// <summary>
    /// Kept for reuse, so the bars share one texture and must not change or destroy it for their
    /// own purposes.
    /// </summary>
    static Texture2D? _stripes;

    /// <summary>Diagonal stripes that tile horizontally, for the moving progress bar.</summary>
    public static Texture2D Stripes => _stripes ??= MakeStripes();

    static Texture2D MakeStripes()
    {
        // Both sides are multiples of 16, the length of one colour pair, so the stripes meet
        // without a seam where the texture repeats. Another size should keep to that.
        const int w = 32, h = 32;
        var tex = new Texture2D(w, h) { name = "stripes", wrapMode = TextureWrapMode.Repeat };
        var a = new Color32(255, 170, 61, 255);
        var b = new Color32(255, 208, 120, 255);
        // The colour changes every 8 steps of x + y, which makes the stripes diagonal: sums 0 to 7
        // take the first colour, 8 to 15 the second, 16 to 23 the first again.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                tex.SetPixel32(x, y, ((x + y) / 8) % 2 == 0 ? a : b);
        return tex;
    }
}
