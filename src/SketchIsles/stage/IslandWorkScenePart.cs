using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Scene;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Stage;

/// <summary>
/// The work on the islands: the task queue's screen parts, the character steps, the first-run flags, and what floats
/// over the world (markers, the pointing hint, revenue icons, progress bars, the coin burst, the unlock button). The
/// task manager and the markers subscribe here, before the level-up manager announces the area at its first frame.
/// </summary>
public sealed class IslandWorkScenePart : ScenePart
{
    /// <summary>The screen overlay under the heads-up display, for what is pinned over the world.</summary>
    public Canvas Overlay = null!;
    /// <summary>
    /// Build fills this field and the ones below. They are null until it has run, so other parts
    /// may read them only afterwards, as AreasScenePart does in Connect.
    /// </summary>
    public StageProgressViewManager Progress = null!;
    public ObjectIconPopViewManager IconPop = null!;
    public DiamondAnimator CoinAnimator = null!;
    public NextUpgradeFieldMarkerManager Markers = null!;
    public MarkerNavigationViewManager MarkerNavigation = null!;
    public CharacterSeriesManager Series = null!;
    public CharacterOfferScreens.OfferParts Offer = null!;
    public CharacterOfferScreens.CharacterListParts CharacterList = null!;
    public Button CharacterListOpenButton = null!;
    public TutorialManager Tutorial = null!;
    public IslandCompleteBanner IslandComplete = null!;
    public Button UnlockButton = null!;

    public override void Build(SceneParts parts)
    {
        var root = new GameObject("Tasks");
        var container = parts.Get<ModelScenePart>().Container;
        var world = parts.Get<WorldScenePart>();
        var stage = world.Stage;
        var levelUp = world.LevelUp;
        var tasks = world.Tasks;
        var camera = world.Camera;
        var hud = parts.Get<HudScenePart>().Hud;
        var compactParts = parts.Get<LevelUpPanelsScenePart>().Compact;
        var chars = parts.Get<CharactersScenePart>().Parts;

        // ---- screen overlay under the heads-up display ----
        Overlay = LevelUpScreens.CreateCanvas("WorldOverlay", sortingOrder: -5);
        Overlay.renderMode = RenderMode.ScreenSpaceCamera;
        Overlay.worldCamera = camera;

        Progress = Fill("ProgressBars", Overlay.transform).gameObject.AddComponent<StageProgressViewManager>();
        Progress._parentCanvas = Overlay;
        Progress._mainCamera = camera;
        Progress._progressViewPref = WorldOverlayTemplates.ProgressBarTemplate();
        // a drawn friend stands about a cell tall
        Progress._headHeight = 11f;
        Progress._positionOffset = new Vector2(0, 30);

        IconPop = Fill("RevenueIcons", Overlay.transform).gameObject.AddComponent<ObjectIconPopViewManager>();
        IconPop._parentCanvas = Overlay;
        IconPop._mainCamera = camera;
        IconPop._icon = WorldOverlayTemplates.RevenueIconTemplate();
        IconPop.gameObject.AddComponent<SwipeCollector>()._icons = IconPop;

        CoinAnimator = WorldOverlayTemplates.BuildCoinBurst(Overlay, camera);

        var unlock = Box("UnlockNextIsland", LevelUpScreens.SafeRoot(Overlay), new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 160));
        var unlockButton = UIBuilder.Button(unlock, UIColors.Green, 56);
        Label(Node("Label", unlock, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-20, 0)),
            Icons.LockOpen + "  Next island", 56, Color.white, bold: true, outline: UIColors.Ink);
        unlock.gameObject.SetActive(false);
        UnlockButton = unlockButton;
        // the banner pops as the next island opens, in step with its effect
        IslandComplete = IslandCompleteBanner.Build(LevelUpScreens.SafeRoot(Overlay));
        var banner = IslandComplete;
        levelUp.OnUnlockNextStage += _ => banner.Show();

        // ---- markers in the world and the hint that points at one ----
        var markersRoot = new GameObject("UpgradeMarkers");
        markersRoot.transform.SetParent(root.transform, false);
        Markers = markersRoot.AddComponent<NextUpgradeFieldMarkerManager>();
        Markers._stageManager = stage;
        Markers._levelUpManager = levelUp;
        Markers._stageDMContainer = container;
        Markers._markerPref = WorldOverlayTemplates.MarkerTemplate();
        Markers._offsetY = WorldOverlayTemplates.MarkerHeight;

        var nav = MarkerNavigation = new GameObject("MarkerNavigation").AddComponent<MarkerNavigationViewManager>();
        nav.transform.SetParent(root.transform, false);
        nav._parentCanvas = Overlay;
        nav._mainCamera = camera;
        nav._markerManager = Markers;
        nav._markerNav = WorldOverlayTemplates.PointingHand(Box("MarkerHint", Overlay.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)), down: true, HintOrder.Marker);
        nav._markerNav.SetActive(false);
        var onButton = Box("ButtonHint", hud.LevelUpOpenButton.transform, new Vector2(0.5f, 1), new Vector2(0, 90), new Vector2(120, 120));
        nav._upgradeBtnNavGroup = WorldOverlayTemplates.PointingHand(onButton, down: true, HintOrder.Buy);
        nav._upgradeBtnNavGroup.SetActive(false);
        nav._compactView = compactParts.Group;
        Markers._markerNavViewMng = nav;

        // ---- the task queue ----
        tasks._coinAnimator = CoinAnimator;
        tasks._iconPopManager = IconPop;
        tasks._unlockNextStageBtn = unlockButton;

        // ---- character steps ----
        Series = new GameObject("CharacterSeriesManager").AddComponent<CharacterSeriesManager>();
        Series.transform.SetParent(root.transform, false);
        Series._levelUpManager = levelUp;
        Series._stagesDMContainer = container;
        tasks._charaSeriesManager = Series;

        var panels = parts.Get<LevelUpPanelsScenePart>().Canvas;
        Offer = CharacterOfferScreens.BuildCharacterOffer(panels);
        // Under the panels' sheets: an open list covers the offer rather than the other way round.
        Offer.Group.transform.parent!.SetAsFirstSibling();
        Series._compactCharacterDrawableView = Offer.View;
        Series._comactViewGroup = Offer.Group;
        Series._compactViewGroupCloseBtn = Offer.CloseButton;
        Offer.Group.SetActive(false);
        // it comes up by itself whenever a friend is affordable: a start-up panel, after the others
        ModalPanel.Register(Offer.Group, Offer.CloseButton, PanelKind.Card, PanelTurn.CharacterOffer);
        nav._compactCharaView = Offer.Group;

        CharacterList = CharacterOfferScreens.BuildCharacterList(panels);
        Series._characterListView = CharacterList.View;
        var open = Box("CharacterListButton", hud.SideButtons, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        open.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
        var listOpen = CharacterListOpenButton = UIBuilder.Button(open, UIColors.Blue, 75);
        Label(Node("Icon", open, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Users, 64, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Label", open, Vector2.Zero, new Vector2(1, 0.34f), Vector2.Zero, Vector2.Zero), "Friends", 30, Color.white, bold: true, outline: UIColors.Ink);
        var badge = Box("Badge", open, new Vector2(1, 1), new Vector2(10, 10), new Vector2(70, 70));
        Image(badge, UIColors.Badge, 35, raycast: false);
        Series._badgeNumText = Label(Fill("Count", badge), "", 36, Color.white, bold: true);
        Series._badge = badge.gameObject;
        badge.gameObject.SetActive(false);
        var listPanel = CharacterList.Root;
        ModalPanel.Register(listPanel, close: null);
        var series = Series;
        listOpen.onClick.AddListener(() =>
        {
            listPanel.SetActive(true);
            series.UpdateView();
        });

        // the drawing flows: opening buttons, progress bars over every character that comes into being
        chars.CreateFlow._charaListOpenBtn ??= listOpen;
        chars.RedrawFlow._charaListOpenBtn ??= listOpen;
        chars.CreateFlow._charaListPanel ??= listPanel;
        chars.RedrawFlow._charaListPanel ??= listPanel;
        var progress = Progress;
        chars.CreateFlow.OnCreated += (human, _) => progress.InitHuman(human);

        // ---- first-run flags ----
        Tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        Tutorial.transform.SetParent(root.transform, false);
        Tutorial._upgradeMarkers = markersRoot;
        Tutorial._levelUpListOpenBtn = hud.LevelUpOpenButton.gameObject;
        Tutorial._charaListOpenBtn = listOpen.gameObject;
        Tutorial._compactCloseBtn = compactParts.CloseButton.gameObject;
        Tutorial._buildBtn = compactParts.View.gameObject;
        // below the button, so the price stays readable
        var guide = Box("BuildGuide", compactParts.View._buyButton!.transform, new Vector2(0.5f, 0), new Vector2(60, -70), new Vector2(120, 120));
        Tutorial._buildGuide = WorldOverlayTemplates.PointingHand(guide, down: false, HintOrder.Buy);
        Tutorial._drawPanel = chars.CreatePanel.DrawPanelGroup;
        Tutorial._cancelDrawBtn = chars.CreatePanel.CloseBtn.gameObject;
        Tutorial._skinPalette = chars.CreatePanel.Palette.gameObject;
        Tutorial._showBanner = () => Services.InterfaceAdapter.Singleton?.AdManager?.ShowBanner();

        // subscribe before anything announces itself at the first frame
        Markers.Subscribe();
        tasks.Subscribe();
    }
}
