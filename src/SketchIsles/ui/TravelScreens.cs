/*
 * Builds two object trees for boat trips with the UIBuilder helpers and hands back the pieces that
 * change during play. BuildWidget returns a WidgetParts and BuildPanel a PanelParts; nothing is
 * kept in static fields, so a second call makes a second, separate tree. The buttons come back
 * without listeners, and the one tap handled here is the backdrop's, which hides the panel. The
 * panel, the collect and skip buttons and the hand hints start switched off, so whoever holds the
 * parts decides what shows.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Rewards;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>The travel boat's screens: the widget under the coin bar and the trip panel.</summary>
public static class TravelScreens
{
    /// <summary>
    /// The fields are declared with null! and filled by BuildWidget before it returns, so take an
    /// instance from there; one made with new alone holds nulls.
    /// </summary>
    public sealed class WidgetParts
    {
        public GameObject Group = null!;
        public AnimatedProgressbar Bar = null!;
        public Text Time = null!;
        /// <summary>
        /// BoatStart and BoatEnd draw nothing: they are empty boxes marking the two ends of the
        /// icon's path.
        /// </summary>
        public RectTransform BoatStart = null!, BoatEnd = null!, BoatIcon = null!;
        public Button Travel = null!, Complete = null!;
        public GameObject TravelHint = null!, CompleteHint = null!;
        public Button FreeSkip = null!, AdSkip = null!;
        public GameObject SkipHint = null!;
    }

    /// <summary>
    /// The travel widget under the coin bar: the round boat button (set sail, or collect once the boat is back), the
    /// bar of time left with the boat icon sailing from its left end toward the island at its right end and the time
    /// over it, and the skip buttons beside it.
    /// </summary>
    public static WidgetParts BuildWidget(Canvas hud)
    {
        var p = new WidgetParts();
        var root = Box("TravelWidget", LevelUpScreens.SafeRoot(hud), new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(780, 140));
        p.Group = root.gameObject;
        Image(Node("Back", root, Vector2.Zero, Vector2.One, new Vector2(60, 10), new Vector2(-220, -10)), UIColors.Shade, 60, raycast: false);

        // On the 780-wide root the bar runs from x 175 to 480 and from y 26 to 70. The island's
        // box starts at x 488 and the boat's path lies at y 72, so moving the bar means moving
        // those as well.
        var bar = Node("Bar", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(175, 26), new Vector2(-300, 70));
        Image(bar, UIColors.Ink, 22, raycast: false);
        // the fill keeps to the island's side: what is left of the way
        var fillRt = Node("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(5, 5), new Vector2(-5, -5), new Vector2(1, 0.5f));
        var fill = fillRt.gameObject.AddComponent<RawImage>();
        fill.texture = UITextures.Stripes;
        fill.uvRect = new Rect(0, 0, 6, 1);
        fill.raycastTarget = false;
        p.Bar = fillRt.gameObject.AddComponent<AnimatedProgressbar>();
        p.Bar.m_barUI = fill;
        p.Bar.m_speed = 0.01f;
        p.Time = Label(Fill("Time", bar), "", 32, Color.white, bold: true, outline: UIColors.Ink);

        var island = Box("Island", root, new Vector2(1, 0), new Vector2(-232, 28), new Vector2(60, 60));
        Label(island, Icons.Home, 44, UIColors.Green, bold: true, outline: UIColors.Ink);

        // the boat icon's path: just above the bar, from its left end to the island
        p.BoatStart = Box("BoatStart", root, new Vector2(0, 0), new Vector2(190, 72), new Vector2(10, 10));
        p.BoatEnd = Box("BoatEnd", root, new Vector2(0, 0), new Vector2(460, 72), new Vector2(10, 10));
        p.BoatIcon = Box("BoatIcon", root, new Vector2(0, 0), new Vector2(190, 72), new Vector2(70, 56));
        // Box put the pivot in the lower left corner. Moved here, the icon's position stands for
        // the middle of its lower edge.
        p.BoatIcon.pivot = new Vector2(0.5f, 0f);
        Label(p.BoatIcon, Icons.Ship, 44, Color.white, bold: true, outline: UIColors.Ink);

        p.Travel = RoundButton(root, "TravelPopUp", UIColors.Blue, Icons.Ship, "Trip");
        p.TravelHint = Hint(p.Travel.transform);
        // Lands on the same spot as the Travel button, because RoundButton gives both one anchor
        // and one size. One of the two has to be off at any time.
        p.Complete = RoundButton(root, "CompletePopUp", UIColors.Green, Icons.Gift, "Collect");
        p.CompleteHint = Hint(p.Complete.transform);
        p.Complete.gameObject.SetActive(false);

        p.FreeSkip = SkipButton(root, "FreeSkip", UIColors.Green, "FREE");
        // The skip buttons share a spot too; with both on, this later one would draw over the free
        // one.
        p.AdSkip = SkipButton(root, "AdSkip", UIColors.Accent, Icons.Video + " AD");
        // The hint is a child of the free button, so it cannot show while that button is off.
        p.SkipHint = Hint(p.FreeSkip.transform);
        p.FreeSkip.gameObject.SetActive(false);
        p.AdSkip.gameObject.SetActive(false);
        return p;
    }

    static GameObject Hint(Transform button)
    {
        // The hand's box starts 100 units below the button's lower edge and is 110 high, so its
        // top reaches 10 units into the button.
        var hint = WorldOverlayTemplates.PointingHand(Box("Hint", button, new Vector2(0.5f, 0), new Vector2(40, -100), new Vector2(110, 110)), down: false, HintOrder.Boat);
        hint.SetActive(false);
        return hint;
    }

    static Button RoundButton(RectTransform root, string name, Color face, string icon, string caption)
    {
        var rt = Box(name, root, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(150, 150));
        // A corner of 75 on a box of 150 makes a full circle.
        var b = Button(rt, face, 75);
        Label(Node("Icon", rt, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), icon, 64, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Label", rt, Vector2.Zero, new Vector2(1, 0.36f), Vector2.Zero, Vector2.Zero), caption, 30, Color.white, bold: true, outline: UIColors.Ink);
        var anim = rt.gameObject.AddComponent<UIAnimator>();
        // The sine makes one whole turn while t goes from 0 to 1: the scale is 1 at the start,
        // 1.05 at 0.25, 0.95 at 0.75 and 1 again at the end, so the loop repeats without a jump.
        anim.AddState("Idle", 1.4f, t => rt.localScale = Vector3.One * (1f + 0.05f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        rt.gameObject.AddComponent<AutoPlay>().State = "Idle";
        return b;
    }

    static Button SkipButton(RectTransform root, string name, Color face, string caption)
    {
        var rt = Box(name, root, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(200, 120));
        var b = Button(rt, face, 40);
        Label(Node("Top", rt, new Vector2(0, 0.45f), Vector2.One, Vector2.Zero, new Vector2(0, -6)), caption, 34, Color.white, bold: true, outline: UIColors.Ink);
        // The minutes are fixed text, not read from a setting, so a change of the skip length has
        // to be repeated in this caption.
        Label(Node("Bottom", rt, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 8), Vector2.Zero), Icons.Stopwatch + " -15m", 30, Color.white, bold: true, outline: UIColors.Ink);
        return b;
    }

    public sealed class PanelParts
    {
        public GameObject Root = null!;
        /// <summary>
        /// Filled in index order from 0, so entry i belongs to trip pattern i.
        /// </summary>
        public List<TravelBtn> Trips = new();
        public Button Close = null!;
    }

    /// <summary>The trip panel: three trips, each with its length and the coins it brings back.</summary>
    public static PanelParts BuildPanel(Transform safe)
    {
        var p = new PanelParts();
        var root = Fill("TravelPanel", safe);
        p.Root = root.gameObject;
        // Added before the card, so it draws beneath it. The card's own image takes raycasts as
        // well, which keeps a tap on the card from reaching the backdrop and closing the panel.
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.25f));
        var backdropButton = backdrop.gameObject.AddComponent<Button>();
        backdropButton.transition = Selectable.Transition.None;
        backdropButton.onClick.AddListener(() => root.gameObject.SetActive(false));

        var card = Box("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(960, 1060));
        card.gameObject.AddComponent<FitInside>();
        Image(card, UIColors.Panel, 52);
        // The right inset of 140 leaves room for the close button: 110 units wide plus its margin
        // of 30.
        Label(Node("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -140), new Vector2(-140, -30)),
            Icons.Ship + "  Send a friend sailing", 54, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        Label(Node("Subtitle", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -210), new Vector2(-40, -140)),
            "They come back with coins, even while the game is closed.", 32, UIColors.InkSoft, TextAnchor.MiddleLeft, wrap: true);
        var close = Box("Close", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
        p.Close = Button(close, UIColors.Badge, 55);
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        // The insets leave 780 of the card's 1060 units. Three rows of 230 with two gaps of 30
        // take 750; a fourth row would need 1010.
        var list = Node("Trips", card, Vector2.Zero, Vector2.One, new Vector2(40, 40), new Vector2(-40, -240));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 30;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < TravelBoatManager.PATTERN_COUNT; i++) p.Trips.Add(TripRow(list, i));
        root.gameObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// The index goes into the object's name alone, counted from 1. The time and amount texts stay
    /// blank here, and TravelBtn receives them together with the button.
    /// </summary>
    static TravelBtn TripRow(RectTransform list, int i)
    {
        var rt = Node("Trip" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), list, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 230));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        // Preferred and minimum height are equal so that the layout group cannot squeeze a row
        // when space runs short.
        le.preferredHeight = 230;
        le.minHeight = 230;
        Image(rt, UIColors.PanelShade, 40, raycast: false);
        var clock = Node("Clock", rt, new Vector2(0, 0), new Vector2(0.4f, 1), new Vector2(30, 0), Vector2.Zero);
        Label(Node("Icon", clock, new Vector2(0, 0), new Vector2(0.35f, 1), Vector2.Zero, Vector2.Zero), Icons.Clock, 64, UIColors.Blue, bold: true);
        var time = Label(Node("Time", clock, new Vector2(0.35f, 0), Vector2.One, Vector2.Zero, Vector2.Zero), "", 54, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var go = Box("Go", rt, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(430, 170));
        var button = Button(go, UIColors.Accent, 44);
        Label(Node("Coin", go, new Vector2(0, 0), new Vector2(0.3f, 1), Vector2.Zero, Vector2.Zero), Icons.Coins, 60, UIColors.Coin, bold: true, outline: UIColors.AccentDark);
        var amount = Label(Node("Amount", go, new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, new Vector2(-20, 0)), "", 56, Color.white, TextAnchor.MiddleLeft, bold: true, outline: UIColors.AccentDark);
        var btn = rt.gameObject.AddComponent<TravelBtn>();
        btn._button = button;
        btn._time = time;
        btn._rewardAmount = amount;
        return btn;
    }
}
