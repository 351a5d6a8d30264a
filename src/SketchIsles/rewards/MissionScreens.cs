/*
 * Builds the mission interface as object trees and hands back references to the parts that other
 * code drives. BuildSheet lays out a backdrop, a bottom sheet with title, close button and list,
 * and an inactive row template that MissionView clones for its rows. BuildOpenButton makes the
 * display's button with a hidden badge, which MissionView fills and shows. No press is handled
 * here: MissionsScenePart attaches the open and close listeners, adds the coin effect and hides
 * the sheet after building.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The mission list sheet's parts.</summary>
public sealed class MissionSheetParts
{
    public GameObject Root = null!;
    public RectTransform Content = null!;
    public MissionListItemView RowTemplate = null!;
    public Button CloseButton = null!;
    public Button Backdrop = null!;
    /// <summary>
    /// Still null when BuildSheet returns. MissionsScenePart assigns it afterwards, since the coin
    /// burst goes on the same canvas and has to lie over the finished sheet.
    /// </summary>
    public DiamondAnimator RewardEffect = null!;
}

/// <summary>The mission list as a bottom sheet in the look of the level-up list, and its button on the display.</summary>
public static class MissionScreens
{
    public const float RowHeight = 210f;
    public const float SheetHeight = 1240f;

    public static MissionSheetParts BuildSheet(Canvas canvas)
    {
        var parts = new MissionSheetParts();
        var root = Fill("MissionList", canvas.transform);
        parts.Root = root.gameObject;

        // Added to the root before the sheet, so it lies behind it: a press beside the sheet
        // reaches this button, which the scene part wires to close the list.
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.15f));
        parts.Backdrop = backdrop.gameObject.AddComponent<Button>();
        parts.Backdrop.transition = Selectable.Transition.None;

        // Anchored to the full width of the bottom edge with the pivot on that edge, so the height
        // set next grows upward and the zero width delta keeps the sheet as wide as its parent.
        var sheet = Node("Sheet", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        sheet.sizeDelta = new Vector2(0, SheetHeight);
        SheetFit.Add(sheet, SheetHeight);
        Image(sheet, UIColors.Panel, 56);
        var safe = Fill("SafeArea", sheet);
        safe.gameObject.AddComponent<SafeArea>().PadTop = 0;

        // Ends 200 short of the right edge to leave room for the close button, and 120 below the
        // top; the list starts at 140, which leaves a gap of 20.
        var title = Node("Title", safe, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -120), new Vector2(-200, -20));
        Label(title, $"{Icons.Tasks}  Missions", 58, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var close = Box("Close", safe, new Vector2(1, 1), new Vector2(-36, -26), new Vector2(110, 110));
        parts.CloseButton = UIBuilder.Button(close, UIColors.Badge, 55);
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        var list = Node("List", safe, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -140));
        parts.Content = LevelUpScreens.ItemList(list);
        parts.RowTemplate = BuildRowTemplate(parts.Content);
        return parts;
    }

    /// <summary>
    /// The row keeps its icon on the left, the text and the bar from 196 on, and the last 300 units
    /// for reward and claim button. A change to either limit has to be made in the description and
    /// the bar alike, or they no longer line up.
    /// </summary>
    static MissionListItemView BuildRowTemplate(Transform parent)
    {
        var rt = Node("MissionRow", parent, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, RowHeight));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = RowHeight;
        le.minHeight = RowHeight;
        Image(rt, Color.white, 36);

        var iconBack = Box("IconBack", rt, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(150, 150));
        var iconBackImage = Image(iconBack, UIColors.Accent, 75, raycast: false);
        var icon = Label(Fill("Glyph", iconBack), Icons.Star, 72, Color.white, bold: true, outline: UIColors.Ink);

        var description = Label(Node("Description", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(196, -96), new Vector2(-300, -18)),
            "", 44, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);

        var barBack = Node("Bar", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(196, 30), new Vector2(-300, 92));
        Image(barBack, UIColors.PanelShade, 30, raycast: false);
        // Inset by 5 on each side so the trough shows as a rim. The pivot sits on the left edge,
        // which keeps that edge in place when the width changes.
        var fill = Node("Fill", barBack, Vector2.Zero, Vector2.One, new Vector2(5, 5), new Vector2(-5, -5), new Vector2(0, 0.5f));
        var bar = fill.gameObject.AddComponent<RawImage>();
        bar.texture = UITextures.Stripes;
        bar.uvRect = new SketchIsles.Engine.Rect(0, 0, 6, 1);
        bar.raycastTarget = false;
        var animated = fill.gameObject.AddComponent<AnimatedProgressbar>();
        animated.m_barUI = bar;
        animated.m_speed = 0.01f;
        var progressText = Label(Fill("Count", barBack), "", 36, UIColors.Ink, bold: true, outline: Color.white);

        // right column: the reward over the claim button
        var reward = Node("Reward", rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-280, -80), new Vector2(-22, -14));
        Label(Node("Coin", reward, Vector2.Zero, new Vector2(0.3f, 1), Vector2.Zero, Vector2.Zero), Icons.Coins, 44, UIColors.Coin, bold: true, outline: UIColors.AccentDark);
        var rewardText = Label(Node("Amount", reward, new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, Vector2.Zero), "", 44, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);

        var claim = Node("Claim", rt, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-270, 28), new Vector2(-30, 118));
        var claimButton = UIBuilder.Button(claim, UIColors.Green, 36);
        // Relies on UIBuilder.Button having made a child named "Face", so it must run after that
        // call; without such a child this line throws.
        var face = claim.Find("Face")!.GetComponent<Image>();
        Label(Fill("Label", claim), "Claim", 42, Color.white, bold: true, outline: UIColors.Ink);

        // The references are set after the component is added. Wire returns early while
        // _completeBtn is null, so an Awake that runs at once attaches nothing, and each clone
        // wires its own button.
        var view = rt.gameObject.AddComponent<MissionListItemView>();
        view._description = description;
        view._progressBar = animated;
        view._progressText = progressText;
        view._completeBtn = claimButton;
        view._completeBtnFace = face;
        view._rewardAmt = rewardText;
        view._icon = icon;
        view._iconBack = iconBackImage;
        // The template stays in the list's content but must not appear as a row; MissionView.Init
        // switches on each clone it makes.
        rt.gameObject.SetActive(false);
        return view;
    }

    /// <summary>The missions button for the left column of the display, with its badge.</summary>
    public static (Button button, GameObject badge, Text badgeText) BuildOpenButton(RectTransform column)
    {
        var open = Box("MissionsButton", column, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        open.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
        var button = UIBuilder.Button(open, Color.FromHex("#8E6BD8"), 75);
        Label(Node("Icon", open, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Tasks, 60, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Label", open, Vector2.Zero, new Vector2(1, 0.34f), Vector2.Zero, Vector2.Zero), "Missions", 28, Color.white, bold: true, outline: UIColors.Ink);
        var badge = Box("Badge", open, new Vector2(1, 1), new Vector2(10, 10), new Vector2(70, 70));
        Image(badge, UIColors.Badge, 35, raycast: false);
        var text = Label(Fill("Count", badge), "", 36, Color.white, bold: true);
        // Hidden until MissionView.UpdateBadgeNum finds at least one mission to claim.
        badge.gameObject.SetActive(false);
        return (button, badge.gameObject, text);
    }
}
