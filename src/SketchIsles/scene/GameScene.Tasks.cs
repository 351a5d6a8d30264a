/*
 * Builds the layer of island work over an existing world. BuildTasks creates the overlay, markers,
 * hints, task queue, character steps and tutorial flags, and wires them to managers taken from the
 * scene context or searched for in the scene. The helper methods below it build the widgets and
 * templates that it stores in manager fields. The HUD, the compact view and the character parts
 * may be missing, and the fields that depend on them then stay unset. Subscribing comes last, once
 * the fields are filled. Small behaviours at the end animate hints and markers and keep list rows
 * in step with their state.
 */
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Art.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>
    /// The work on the islands: the task queue with its build sites, the character steps, the first-run flags, and
    /// what floats over the world (markers, the pointing hint, revenue icons, progress bars, the coin burst, the
    /// unlock button). Built after the world and the panels, whose managers it connects; the task manager and the
    /// markers subscribe here, before the level-up manager announces the area at its first frame.
    /// </summary>
    static partial void BuildTasks(SceneContext ctx)
    {
        var root = new GameObject("Tasks");
        var container = ctx.Get<StagesDataModelContainer>("model") ?? Object.FindObjectOfType<StagesDataModelContainer>(true);
        var stage = ctx.Get<StageManager>("stageManager") ?? Object.FindObjectOfType<StageManager>(true);
        var levelUp = ctx.Get<LevelUpManager>("levelUpManager") ?? Object.FindObjectOfType<LevelUpManager>(true);
        var hud = ctx.Get<HudParts>("hud");
        var camera = ctx.Get<Camera>("camera") ?? Camera.main;
        // GetAreaIndex answers when there is no current stage index. The result only picks the
        // look of the fallback build sites further down, where a negative value is raised to 0.
        int area = StagesDataModel.CurrentStageSource.CurrentStageIndex?.StageIndex ?? StagesDataModel.GetAreaIndex();

        // A getter that already exists, such as the one BuildFieldParts creates, is kept; one is
        // made and filled here only when the search finds none.
        if (Object.FindObjectOfType<TaskIconGetter>(true) == null)
        {
            var icons = new GameObject("TaskIconGetter").AddComponent<TaskIconGetter>();
            icons.transform.SetParent(root.transform, false);
            FieldIcons.FillTaskIcons(icons);
        }

        // ---- screen overlay under the heads-up display ----
        var overlay = LevelUpScreens.CreateCanvas("WorldOverlay", sortingOrder: -5);
        // In camera mode the canvas is drawn through the world camera, which the icon, progress
        // and marker managers below also receive along with this canvas. Its order of -5 lies
        // below the HUD at 0 and the panels at 10.
        overlay.renderMode = RenderMode.ScreenSpaceCamera;
        overlay.worldCamera = camera;
        ctx.Set("worldOverlay", overlay);

        // The layers are created back to front: siblings are drawn in order, so the progress bars
        // lie under the revenue icons, and both lie under the unlock button.
        var progress = Fill("ProgressBars", overlay.transform).gameObject.AddComponent<StageProgressViewManager>();
        progress._parentCanvas = overlay;
        progress._mainCamera = camera;
        progress._progressViewPref = ProgressBarTemplate();

        var iconPop = Fill("RevenueIcons", overlay.transform).gameObject.AddComponent<ObjectIconPopViewManager>();
        iconPop._parentCanvas = overlay;
        iconPop._mainCamera = camera;
        iconPop._icon = RevenueIconTemplate();
        ctx.Set("iconPop", iconPop);

        var coins = BuildCoinBurst(overlay, camera);
        ctx.Set("coinAnimator", coins);

        var unlock = Box("UnlockNextIsland", LevelUpScreens.SafeRoot(overlay), new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 160));
        var unlockButton = Button(unlock, UIColors.Green, 56);
        Label(Node("Label", unlock, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-20, 0)),
            Icons.LockOpen + "  Next island", 56, Color.white, bold: true, outline: UIColors.Ink);
        // Starts hidden; the task manager receives the button below as _unlockNextStageBtn.
        unlock.gameObject.SetActive(false);

        var clear = Fill("AllClear", overlay.transform);
        // The shade ignores raycasts, so it darkens the world without catching taps. This plain
        // view is built in any case and destroyed below when the context already holds a final
        // clear view.
        Image(clear, UIColors.Shade, raycast: false);
        Label(Box("Text", clear, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 300)),
            Icons.Trophy + "\nEvery island is complete!", 72, Color.white, bold: true, outline: UIColors.Ink);
        clear.gameObject.SetActive(false);

        // ---- markers in the world and the hint that points at one ----
        var markersRoot = new GameObject("UpgradeMarkers");
        markersRoot.transform.SetParent(root.transform, false);
        var markers = markersRoot.AddComponent<NextUpgradeFieldMarkerManager>();
        markers._stageManager = stage;
        markers._levelUpManager = levelUp;
        markers._stageDMContainer = container;
        markers._markerPref = MarkerTemplate();

        var nav = new GameObject("MarkerNavigation").AddComponent<MarkerNavigationViewManager>();
        nav.transform.SetParent(root.transform, false);
        nav._parentCanvas = overlay;
        nav._mainCamera = camera;
        nav._markerManager = markers;
        nav._markerNav = PointingHand(Box("MarkerHint", overlay.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)), down: true);
        nav._markerNav.SetActive(false);
        // The hand is a child of the level-up button, so it follows the button wherever the layout
        // puts it, offset 90 units up from the top edge. Without a HUD the navigation has no
        // button hint.
        if (hud != null)
        {
            var onButton = Box("ButtonHint", hud.LevelUpOpenButton.transform, new Vector2(0.5f, 1), new Vector2(0, 90), new Vector2(120, 120));
            nav._upgradeBtnNavGroup = PointingHand(onButton, down: true);
            nav._upgradeBtnNavGroup.SetActive(false);
        }
        nav._compactView = ctx.Get<CompactViewParts>("compactView")?.Group;
        markers._markerNavViewMng = nav;

        // ---- the task queue ----
        var tasks = ctx.Get<StageTaskManager>("taskManager") ?? Object.FindObjectOfType<StageTaskManager>(true);
        // A task manager that exists is reused. It keeps build sites it already has, but the other
        // references below are written again.
        if (tasks == null)
        {
            tasks = new GameObject("StageTaskManager").AddComponent<StageTaskManager>();
            tasks.transform.SetParent(root.transform, false);
        }
        tasks._levelUpManager = levelUp;
        tasks._stageManager = stage;
        tasks._stageDMContainer = container;
        tasks._coinAnimator = coins;
        tasks._iconPopManager = iconPop;
        // the travel boat tells everybody through the same hook which character is away
        tasks.GetTravelingCharaId = Characters.CharacterHooks.GetTravelingCharaId;
        tasks._unlockNextStageBtn = unlockButton;
        // the areas part has the final clear view; this plain one stands in where it does not
        if (ctx.Get<GameObject>("clearView") is { } finalClear)
        {
            tasks._clearView = finalClear;
            Object.Destroy(clear.gameObject);
        }
        else tasks._clearView = clear.gameObject;
        // The plane stands for the whole set: if it is assigned, no site is touched. Otherwise the
        // templates come from the field parts in the context, or from a fresh set for the current
        // area.
        if (tasks._buildTargetPlane == null)
        {
            if (ctx.Get<FieldSceneParts>("fields") is { } fieldParts) fieldParts.AssignTo(tasks);
            else SetBuildSites(tasks, FieldTemplates.BuildSites(Math.Max(0, area)));
        }
        // Filled only when empty, so a task manager the stage already holds stays in place.
        if (stage != null && stage._taskManager == null) stage._taskManager = tasks;
        ctx.Set("taskManager", tasks);

        // ---- character steps ----
        var charas = new GameObject("CharacterSeriesManager").AddComponent<CharacterSeriesManager>();
        charas.transform.SetParent(root.transform, false);
        charas._levelUpManager = levelUp;
        charas._stagesDMContainer = container;
        charas._characterListView = Object.FindObjectOfType<CharaListView>(true);
        tasks._charaSeriesManager = charas;
        ctx.Set("charaSeriesManager", charas);

        var panels = ctx.Get<Canvas>("panelsCanvas") ?? overlay;
        var offer = BuildCharacterOffer(panels);
        // Under the panels' sheets: an open list covers the offer rather than the other way round.
        offer.Group.transform.parent!.SetAsFirstSibling();
        charas._compactCharacterDrawableView = offer.View;
        charas._comactViewGroup = offer.Group;
        charas._compactViewGroupCloseBtn = offer.CloseButton;
        offer.Group.SetActive(false);
        nav._compactCharaView = offer.Group;

        // When the search above found a list view, list stays null, and the code below then adds
        // no open handler and passes no list panel to the drawing flows.
        var list = charas._characterListView == null ? BuildCharacterList(panels) : null;
        if (list != null) charas._characterListView = list.View;
        Button? listOpen = null;
        if (hud != null)
        {
            var open = Box("CharacterListButton", hud.SideButtons, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
            open.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
            listOpen = Button(open, UIColors.Blue, 75);
            // The icon takes the upper 70 percent of the button and the label the lower 34. On 150
            // units that is 105 and 51, so the two rects overlap by 6.
            Label(Node("Icon", open, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Users, 64, Color.white, bold: true, outline: UIColors.Ink);
            Label(Node("Label", open, Vector2.Zero, new Vector2(1, 0.34f), Vector2.Zero, Vector2.Zero), "Friends", 30, Color.white, bold: true, outline: UIColors.Ink);
            var badge = Box("Badge", open, new Vector2(1, 1), new Vector2(10, 10), new Vector2(70, 70));
            Image(badge, UIColors.Badge, 35, raycast: false);
            charas._badgeNumText = Label(Fill("Count", badge), "", 36, Color.white, bold: true);
            charas._badge = badge.gameObject;
            badge.gameObject.SetActive(false);
            if (list != null)
            {
                // Each tap shows the panel first and then has the series manager update its view,
                // so the list is refreshed on every opening.
                var panel = list.Root;
                listOpen.onClick.AddListener(() =>
                {
                    panel.SetActive(true);
                    charas.UpdateView();
                });
            }
        }

        // the drawing flows: opening buttons, progress bars over every character that comes into being
        var chars = ctx.Get<CharacterSceneParts>("characters");
        if (chars != null)
        {
            // The ??= leaves alone what a flow already has. Both flows share the one opening
            // button, which is null without a HUD.
            chars.CreateFlow._charaListOpenBtn ??= listOpen;
            chars.RedrawFlow._charaListOpenBtn ??= listOpen;
            if (list != null)
            {
                chars.CreateFlow._charaListPanel ??= list.Root;
                chars.RedrawFlow._charaListPanel ??= list.Root;
            }
            // Runs for each figure the create flow reports, so a new character is handed to the
            // progress bars without the flow knowing about them.
            chars.CreateFlow.OnCreated += (human, _) => progress.InitHuman(human);
        }

        // ---- first-run flags ----
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.transform.SetParent(root.transform, false);
        tutorial._upgradeMarkers = markersRoot;
        tutorial._levelUpListOpenBtn = hud?.LevelUpOpenButton.gameObject;
        tutorial._charaListOpenBtn = listOpen?.gameObject;
        var compactParts = ctx.Get<CompactViewParts>("compactView");
        tutorial._compactCloseBtn = compactParts?.CloseButton.gameObject;
        if (compactParts != null)
        {
            // The tutorial gets the whole compact view as its build button, while the guide hangs
            // from the buy button inside it.
            tutorial._buildBtn = compactParts.View.gameObject;
            // below the button, so the price stays readable
            var guide = Box("BuildGuide", compactParts.View._buyButton!.transform, new Vector2(0.5f, 0), new Vector2(60, -70), new Vector2(120, 120));
            // With down false the hand stays upright, so it points up at the buy button from under
            // its lower edge.
            tutorial._buildGuide = PointingHand(guide, down: false);
        }
        if (chars != null)
        {
            tutorial._drawPanel = chars.CreatePanel.DrawPanelGroup;
            tutorial._cancelDrawBtn = chars.CreatePanel.CloseBtn.gameObject;
            tutorial._skinPalette = chars.CreatePanel.Palette.gameObject;
        }
        // The singleton is resolved when the tutorial calls this, not here, so an ad manager that
        // appears later is used, and the call does nothing while there is none.
        tutorial._showBanner = () => Services.InterfaceAdapter.Singleton?.AdManager?.ShowBanner();
        ctx.Set("tutorial", tutorial);

        // subscribe before anything announces itself at the first frame
        markers.Subscribe();
        tasks.Subscribe();
    }

    sealed class OfferParts
    {
        public GameObject Group = null!;
        public LevelUpItemView View = null!;
        public Button CloseButton = null!;
    }

    /// <summary>The compact offer to draw the next character, just above the compact level-up view.</summary>
    static OfferParts BuildCharacterOffer(Canvas canvas)
    {
        // The strip spans its parent's width less 30 units on each side and starts 560 above the
        // bottom. The extra 40 in its height equals the item's 20-unit inset above and below,
        // which leaves the item exactly ItemHeight tall.
        var group = Node("CharacterOffer", LevelUpScreens.SafeRoot(canvas), new Vector2(0, 0), new Vector2(1, 0), new Vector2(30, 560),
            new Vector2(-30, 560 + LevelUpScreens.ItemHeight + 40), new Vector2(0.5f, 0));
        Image(group, UIColors.Panel, 44);
        var view = LevelUpScreens.BuildItemView(Fill("Item", group, 20), out var buy);
        // The caption is anchored to the upper half of the buy button, so the lower half stays
        // uncovered.
        Label(Node("Caption", buy.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8)),
            Icons.Pencil + " Draw", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        var close = Box("Close", group, new Vector2(1, 1), new Vector2(16, 16), new Vector2(90, 90));
        var closeButton = Button(close, UIColors.Badge, 45);
        Label(Fill("X", close), Icons.Times, 48, Color.white, bold: true);
        return new OfferParts { Group = group.gameObject, View = view, CloseButton = closeButton };
    }

    sealed class CharacterListParts
    {
        public GameObject Root = null!;
        public CharaListView View = null!;
    }

    /// <summary>The character list: a sheet of rows, each with the character's own picture, its redraw button or the step for sale.</summary>
    static CharacterListParts BuildCharacterList(Canvas canvas)
    {
        var root = Fill("CharacterList", canvas.transform);
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.15f));
        var backdropButton = backdrop.gameObject.AddComponent<Button>();
        // The backdrop is the first child, so the sheet made after it lies on top and only taps
        // outside the sheet reach it. Without a transition it shows no pressed tint.
        backdropButton.transition = Selectable.Transition.None;
        backdropButton.onClick.AddListener(() => root.gameObject.SetActive(false));

        var sheet = Node("Sheet", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        // Both anchors sit on the bottom edge and the offsets are zero, so the node has no height
        // yet. A width delta of 0 keeps it as wide as the root, and the bottom pivot makes
        // SheetHeight grow upwards.
        sheet.sizeDelta = new Vector2(0, LevelUpScreens.SheetHeight);
        Image(sheet, UIColors.Panel, 56);
        var safe = Fill("SafeArea", sheet);
        safe.gameObject.AddComponent<SafeArea>().PadTop = 0;
        Label(Node("Title", safe, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -120), new Vector2(-200, -20)),
            Icons.Users + "  Friends", 58, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var close = Box("Close", safe, new Vector2(1, 1), new Vector2(-36, -26), new Vector2(110, 110));
        Button(close, UIColors.Badge, 55).onClick.AddListener(() => root.gameObject.SetActive(false));
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        // The top inset of 140 starts the list 20 units below the title, whose rect ends 120 below
        // the top.
        var scrollRt = Node("Scroll", safe, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -140));
        var content = LevelUpScreens.ItemList(scrollRt);

        var rowRt = Node("CharacterRow", content, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, LevelUpScreens.ItemHeight));
        var le = rowRt.gameObject.AddComponent<LayoutElement>();
        // Minimum and preferred height are the same, so a layout group cannot squeeze the rows
        // when the list grows long.
        le.preferredHeight = LevelUpScreens.ItemHeight;
        le.minHeight = LevelUpScreens.ItemHeight;
        var itemView = LevelUpScreens.BuildItemView(rowRt, out var buy);
        var captions = Node("Captions", buy.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8));
        var make = Label(Fill("Make", captions), "Make", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        // The redraw button belongs to the row and not to the buy button, so CharaListRowLook can
        // show or hide it on its own.
        var redrawRt = Box("Redraw", rowRt, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(220, 120));
        var redraw = Button(redrawRt, UIColors.Blue, 40);
        var remake = Label(Fill("Text", redrawRt), Icons.Paintbrush + " Remake", 36, Color.white, bold: true, outline: UIColors.Ink);
        var row = rowRt.gameObject.AddComponent<CharaListItemView>();
        row._levelUpItem = itemView;
        row._redrawBtn = redraw;
        row._BuildUpBtn = make;
        row._UpgradeBtn = remake;
        rowRt.gameObject.AddComponent<CharaListRowLook>()._row = row;

        var view = root.gameObject.AddComponent<CharaListView>();
        view._itemViewPref = row;
        // Hidden once everything is wired, so the list starts closed; the Friends button opens it,
        // and the cross or the backdrop closes it.
        root.gameObject.SetActive(false);
        return new CharacterListParts { Root = root.gameObject, View = view };
    }

    /// <summary>
    /// Fills the same task manager fields as FieldSceneParts.AssignTo, for a context that holds no
    /// field parts. A new field kind has to be added to both, or its site would be assigned on one
    /// path only.
    /// </summary>
    static void SetBuildSites(StageTaskManager t, BuildSiteTemplates sites)
    {
        // ByKind is indexed by the enum's number, so it must be long enough for each kind asked
        // for here. An empty slot passes through as null.
        ViewChanger? Kind(FieldType type) => sites.ByKind[(int)type];
        t._buildTargetPlane = sites.Plane;
        t._buildTargetGrass = Kind(FieldType.Grass);
        t._buildTargetTree = Kind(FieldType.Tree);
        t._buildTargetVegetable = Kind(FieldType.Vegetable);
        t._buildTargetFire = Kind(FieldType.Fire);
        t._buildTargetHouse = Kind(FieldType.House);
        t._buildTargetHouse2 = Kind(FieldType.House2);
        t._buildTargetWell = Kind(FieldType.Well);
        t._buildTargetChair = Kind(FieldType.Chair);
        t._buildTargetMountain = Kind(FieldType.Mountain);
        t._buildTargetGramophone = Kind(FieldType.GramoPhone);
        t._buildTargetTank = Kind(FieldType.Tank);
        t._buildTargetMarket = Kind(FieldType.Market);
        t._buildTargetPlant = Kind(FieldType.Plant);
        t._buildTargetSwing = Kind(FieldType.Swing);
        t._buildTargetTent = Kind(FieldType.Tent);
        t._buildTargetLaundry = Kind(FieldType.Laundry);
        t._buildTargetLamp = Kind(FieldType.Lamp);
        t._buildTargetAntenna = Kind(FieldType.Antenna);
        t._buildTargetDriedFish = Kind(FieldType.DriedFish);
        t._buildTargetStatue = Kind(FieldType.Statue);
    }

    /// <summary>A bar with the task's icon at its left end; big enough to read over a character at any zoom.</summary>
    static ProgressWithIconView ProgressBarTemplate()
    {
        var go = Templates.Create("ProgressWithIcon", typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(200, 56);
        var view = go.AddComponent<ProgressWithIconView>();
        view._selfRect = rt;
        // Each radius is half the height, which gives round ends: the back is 56 - 16 = 40 high
        // with radius 20, and the fill is 40 - 12 = 28 high with radius 14.
        var back = Node("Back", rt, Vector2.Zero, Vector2.One, new Vector2(36, 8), new Vector2(0, -8));
        Image(back, UIColors.Ink, 20, raycast: false);
        var fillArea = Node("Fill", back, Vector2.Zero, Vector2.One, new Vector2(6, 6), new Vector2(-6, -6));
        var fill = Image(fillArea, UIColors.Green, 14, raycast: false);
        // A filled image is cut off at fillAmount while its rect keeps its size. The fill rect is
        // 200 - 36 - 12 = 152 units wide, so 0.5 shows 76 of them, and 0 starts the bar empty.
        fill.type = Engine.UI.Image.Type.Filled;
        fill.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        view._progress = fill;
        var badge = Box("IconBack", rt, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(72, 72));
        Image(badge, Color.white, 36, raycast: false);
        var icon = Node("Icon", badge, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8));
        view._icon = Image(icon, Color.white, raycast: false);
        view._icon.preserveAspect = true;
        return view;
    }

    /// <summary>A round coin button that pops over a field whose harvest is ready, with an optional pointing finger.</summary>
    static IconPop RevenueIconTemplate()
    {
        var go = Templates.Create("RevenueIcon", typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(130, 130);
        var pop = go.AddComponent<IconPop>();
        // Radius 65 on a 130-unit square gives a disc; the ring inside is 130 - 16 = 114 wide, so
        // its radius is 57. The ring ignores raycasts, which leaves taps to the outer disc.
        pop.Icon = Image(rt, Color.white, 65);
        var ring = Node("Ring", rt, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8));
        Image(ring, UIColors.Coin, 57, raycast: false);
        Label(Node("Glyph", ring, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Coins, 60, UIColors.AccentDark, bold: true);
        pop.Tappable = go.AddComponent<TappableObject>();
        var finger = PointingHand(Box("FingerNav", rt, new Vector2(0.5f, 0), new Vector2(40, -90), new Vector2(110, 110)), down: false);
        finger.SetActive(false);
        pop.FingerNav = finger;
        var anim = go.AddComponent<UIAnimator>();
        // The scale follows a sine wave: 1.06 at t = 0.25, 0.94 at t = 0.75 and 1 at both 0 and 1,
        // so the loop repeats without a jump.
        anim.AddState("Idle", 1.2f, t => rt.localScale = Vector3.One * (1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        go.AddComponent<AutoPlay>().State = "Idle";
        return pop;
    }

    /// <summary>A hand glyph bobbing towards what it points at.</summary>
    static GameObject PointingHand(RectTransform rt, bool down)
    {
        var glyph = Node("Hand", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = Label(glyph, Icons.HandPointer, 96, Color.white, bold: true, outline: UIColors.Ink);
        // The glyph points up by itself, so half a turn makes it point down.
        glyph.localEulerAngles = new Vector3(0, 0, down ? 180f : 0f);
        var anim = rt.gameObject.AddComponent<UIAnimator>();
        // Only the glyph moves, so the rect the caller placed keeps its position. A downward hand
        // is 18 units above its rest at t = 0.25 and 18 below at t = 0.75. For an upward hand the
        // signs swap, so both first draw back and then push towards the target.
        anim.AddState("Bob", 0.9f, t => glyph.anchoredPosition = new Vector2(0, (down ? 1 : -1) * 18f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        rt.gameObject.AddComponent<AutoPlay>().State = "Bob";
        return rt.gameObject;
    }

    /// <summary>A floating down arrow over the spot, tappable in the world.</summary>
    static TappableObject MarkerTemplate()
    {
        var go = Templates.Create("UpgradeMarker");
        // The cone is turned 180 degrees about X so that its tip faces the ground; the shaft and
        // the ball stack above it at heights 5 and 9.
        var model = new ProceduralModel("marker",
            Primitive.Cone(new Vector3(0, 0, 0), new Vector3(5, 6, 5), UIColors.Accent, Quat.Euler(180, 0, 0)),
            Primitive.Cylinder(new Vector3(0, 5, 0), new Vector3(2.4f, 5, 2.4f), UIColors.Accent),
            Primitive.Sphere(new Vector3(0, 9, 0), new Vector3(3.2f, 3.2f, 3.2f), UIColors.Coin));
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<MeshRenderer>().model = model;
        body.AddComponent<MarkerBob>();
        // The collider sits on the root, so the tap area stays still while the body bobs. It
        // reaches from 4 - 7 = -3 up to 4 + 7 = 11 and is 10 wide, twice the cone's size, which
        // makes the marker easier to hit.
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0, 4, 0);
        collider.size = new Vector3(10, 14, 10);
        return go.AddComponent<TappableObject>();
    }

    /// <summary>
    /// Builds the coin animator with its start and end points, the coin pattern and the floating
    /// gain label. Target repeats the position of the HUD's coin icon as fixed numbers, so moving
    /// that icon means changing them here too.
    /// </summary>
    static DiamondAnimator BuildCoinBurst(Canvas overlay, Camera? camera)
    {
        var go = new GameObject("CoinBurst");
        go.transform.SetParent(overlay.transform, false);
        var animator = go.AddComponent<DiamondAnimator>();
        animator._parentCanvas = overlay;
        animator._mainCamera = camera;
        animator.From = Box("From", overlay.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // where the coin icon of the heads-up display sits
        animator.Target = Box("Target", overlay.transform, new Vector2(0.5f, 1), new Vector2(-185, -96), new Vector2(10, 10));

        var iconGo = Templates.Create("CoinIcon", typeof(RectTransform));
        var iconRt = Rect(iconGo);
        iconRt.sizeDelta = new Vector2(56, 56);
        var icon = Image(iconRt, UIColors.Coin, 28, raycast: false);
        Label(Node("Glyph", iconRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Coins, 34, UIColors.AccentDark, bold: true);
        animator._iconPref = icon;

        var labelRt = Box("GetLabel", overlay.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 100));
        var label = labelRt.gameObject.AddComponent<GetGrassEff>();
        var labelText = Label(Node("Text", labelRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "", 64, UIColors.Coin, bold: true, outline: UIColors.Ink);
        label.Text = labelText;
        var group = labelRt.gameObject.AddComponent<CanvasGroup>();
        // Alpha 0 keeps the label unseen until its state plays, and the group lets taps pass
        // whatever the alpha is.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var anim = labelRt.gameObject.AddComponent<UIAnimator>();
        // Runs on scaled time, so the label slows down or stops with the game clock.
        anim.unscaledTime = false;
        var textRt = (RectTransform)labelText.transform;
        anim.AddState(GetGrassEff.STATE, 1.0f, t =>
        {
            // Growth ends at t = 0.15: at 0.075 pop is 0.5 and the scale is 0.6 + 0.2 = 0.8. The
            // climb goes on for the whole run, from 40 to 130 units.
            float pop = t < 0.15f ? t / 0.15f : 1f;
            textRt.localScale = Vector3.One * (0.6f + 0.4f * pop);
            textRt.anchoredPosition = new Vector2(0, 40f + 90f * t);
            // Opaque until 0.7, then a straight fade: t = 0.85 gives 1 - 0.15 / 0.3 = 0.5 and t =
            // 1 gives 0, so the label ends as invisible as it began.
            group.alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        });
        label.Animator = anim;
        animator._grassText = label;
        return animator;
    }
}

/// <summary>A character row offers the redraw button only for a character that exists.</summary>
public sealed class CharaListRowLook : Behaviour
{
    public CharaListItemView? _row;

    /// <summary>
    /// Runs after the frame's Update calls, so a step completed there changes the button in the
    /// same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        // Falls back to the component on the same object when no row was assigned.
        var row = _row ?? GetComponent<CharaListItemView>();
        if (row == null || row._redrawBtn == null) return;
        var state = row._levelUpItem?.State;
        // A row with no item or no state counts as a character that does not exist, so its redraw
        // button is hidden.
        bool exists = state != null && state.IsCompleted;
        // The check runs each frame, but SetActive is called only when the visibility has to
        // change.
        if (row._redrawBtn.gameObject.activeSelf != exists) row._redrawBtn.gameObject.SetActive(exists);
    }
}

/// <summary>Plays one named state of its animator from the first frame it is shown.</summary>
public sealed class AutoPlay : Behaviour
{
    /// <summary>
    /// Read each time the object is enabled; it must name a state that was added to the animator on
    /// the same object.
    /// </summary>
    public string State = "";

    /// <summary>
    /// Comes again whenever the object is switched back on, so a hint that was hidden plays its
    /// state anew. A missing or disabled animator is passed over.
    /// </summary>
    protected override void OnEnable()
    {
        var anim = GetComponent<UIAnimator>();
        if (anim != null && anim.isActiveAndEnabled) anim.Play(State);
    }
}

/// <summary>Floats a marker's model gently up and down; the marker's own position stays the managers' to set.</summary>
public sealed class MarkerBob : Behaviour
{
    /// <summary>
    /// Distance to either side of the rest position, so the full travel is 3 units.
    /// </summary>
    public float Height = 1.5f;
    /// <summary>
    /// Seconds for one full bob. It is a divisor, so it must not be 0. With 1.4 the highest point
    /// comes at 0.35 seconds and the lowest at 1.05.
    /// </summary>
    public float Period = 1.4f;

    /// <summary>
    /// Overwrites the whole local position, x and z with 0, so this belongs on a child such as
    /// Body; on the marker itself it would undo the placement. The phase comes from the shared
    /// Time.time, so markers with the same Period bob in step.
    /// </summary>
    protected override void Update() =>
        transform.localPosition = new Vector3(0, Height * MathF.Sin(Time.time * MathF.PI * 2f / Period), 0);
}
