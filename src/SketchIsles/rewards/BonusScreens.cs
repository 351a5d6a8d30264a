/*
 * Builds the bonus interface: boost buttons, the grass button, the roulette, the gift cards and
 * the login bonus. Each public builder lays out its nodes, adds the components that run them,
 * fills in their references and returns the component or a parts object; the caller adds what
 * depends on the scene, such as save keys and managers. Small private helpers give cards, titles,
 * wide buttons and idle motions a common look. Panels and cards are returned hidden. The two
 * circle textures are the only state shared between calls, and sibling order decides what draws on
 * top.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The bonus buttons and panels built from the interface kit, in units of the 1080 × 1920 reference screen.</summary>
public static class BonusScreens
{
    /// <summary>
    /// Side of the round buttons. Half of it, 75, is passed as the corner radius, which turns the
    /// square into a circle.
    /// </summary>
    public const float ButtonSize = 150f;
    /// <summary>The modal bonus panels: above the level-up panels, below the drawing screens and the ads.</summary>
    public const int PanelSortingOrder = 15;
    /// <summary>The gift cards that wait over the world: under every panel, so an open panel is never covered.</summary>
    public const int CardSortingOrder = 5;

    /// <summary>
    /// Made at the first read and then shared by every image that uses them, so changing their
    /// pixels would change all of those images.
    /// </summary>
    static Texture2D? _disc, _ring;

    /// <summary>A white disc with a soft edge, for round sectors and hubs.</summary>
    public static Texture2D Disc => _disc ??= MakeCircle("disc", 0f);

    /// <summary>A white ring, for the draining timer.</summary>
    public static Texture2D Ring => _ring ??= MakeCircle("ring", 0.72f);

    /// <summary>
    /// Paints a white circle whose alpha says how much of each pixel is covered; white lets the
    /// image's colour tint it. The inner value is the hole's radius as a fraction of the outer one,
    /// and 0 means no hole. With a size of 128 the centre is at 63.5 and the radius is 63, so 0.72
    /// puts the ring's inner edge at 45.36.
    /// </summary>
    static Texture2D MakeCircle(string name, float inner)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = name };
        float c = (size - 1) / 2f, r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Softens the edge over one pixel: a distance of 62.5 gives 1, 63 gives 0.5 and
                // 63.5 gives 0.
                float outerA = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // The same ramp turned round for the hole: alpha rises from 0 to 1 as the distance
                // passes the inner edge.
                float innerA = inner > 0 ? Math.Clamp(d - r * inner + 0.5f, 0f, 1f) : 1f;
                // The smaller value wins, because a pixel must lie inside the outer edge and
                // outside the hole. The cast drops the fraction, so half coverage becomes 127.
                byte a = (byte)(255 * Math.Min(outerA, innerA));
                tex.SetPixel32(x, y, new Color32(255, 255, 255, a));
            }
        // The pixels set above take effect on the texture only with this call.
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Asks for a sprite at every read; only the texture beneath it is cached.
    /// </summary>
    static Sprite DiscSprite => Sprite.Create(Disc);

    /// <summary>A round image of the disc picture.</summary>
    public static Image Round(RectTransform rt, Color color, bool raycast = false)
    {
        // The corner radius is 0 because the disc gives the shape. The sprite is assigned after
        // the helper has set the image up, so that the disc is the one that stays.
        var img = Image(rt, color, 0, raycast);
        img.sprite = DiscSprite;
        return img;
    }

    /// <summary>A shade over the whole screen that takes every tap, under a panel.</summary>
    public static RectTransform Backdrop(Transform parent, string name)
    {
        var rt = Fill(name, parent);
        // There is no Button on the shade, so a tap on it stops here without closing the panel.
        Image(rt, new Color(0f, 0f, 0f, 0.55f));
        return rt;
    }

    /// <summary>
    /// The Image added here is also what the gift cards fetch with GetComponent as their button's
    /// target graphic, so it has to stay on the card's own object.
    /// </summary>
    static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = Box(name, parent, anchor, position, size);
        Image(card, UIColors.Panel, 48);
        return card;
    }

    /// <summary>
    /// A strip 90 high that starts fromTop below the card's edge. The default of 30 ends it at 120,
    /// just where the login bonus puts its subtitle.
    /// </summary>
    static Text Title(RectTransform card, string text, float fromTop = 30, int size = 64) =>
        Label(Node("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -fromTop - 90), new Vector2(-20, -fromTop)),
            text, size, UIColors.Ink, bold: true);

    /// <summary>
    /// Returns the button without a click handler. The label keeps 16 free at both sides.
    /// </summary>
    static Button WideButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string text, int fontSize = 52)
    {
        var rt = Box(name, parent, anchor, position, size);
        var b = Button(rt, face, 40);
        Label(Node("Label", rt, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0)), text, fontSize, Color.white, bold: true, outline: UIColors.Ink);
        return b;
    }

    /// <summary>
    /// Adds a looping wobble to the object's animator, reusing one that is already there so that
    /// all states live on a single component. The state is only registered here, not started.
    /// </summary>
    static UIAnimator Shake(GameObject go, RectTransform target)
    {
        var anim = go.GetComponent<UIAnimator>() ?? go.AddComponent<UIAnimator>();
        // Three swings of at most 0.12 radians, about 7 degrees, shrinking with 1 - t. The angle
        // is 0 at both ends, so the loop restarts without a jump.
        anim.AddState("Shake", 0.6f, t => target.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin(t * MathF.PI * 6f) * (1f - t)), loop: true);
        return anim;
    }

    // ---- boosts ----

    public sealed class BoostButtonParts
    {
        public RectTransform Root = null!;
        public Button Button = null!;
        /// <summary>
        /// Stays null when the button is built without a countdown, since BoostButton returns
        /// before it creates the manager.
        /// </summary>
        public PowerUpRewardManager Manager = null!;
        /// <summary>
        /// Present on every boost button; without a time ring it is there but transparent.
        /// </summary>
        public Image TimeLimit = null!;
        public GameObject AdIcon = null!;
        public UIAnimator Animator = null!;
    }

    /// <summary>Moves every child of <paramref name="root"/> into a new node that fills it, and returns that node.</summary>
    public static RectTransform WrapChildren(RectTransform root, string name)
    {
        // The list is taken before the new node is added. Reading the children lazily would count
        // that node among them and skip others as they move out.
        var children = Enumerable.Range(0, root.childCount).Select(root.GetChild).ToList();
        var inner = Fill(name, root);
        // Keeping the local values leaves everything where it was, as the new node fills the root
        // exactly. The order is kept as well, but components on the root itself stay there.
        foreach (var child in children) child.SetParent(inner, false);
        return inner;
    }

    /// <summary>A round boost button with its icon, caption, ad marker, active glow, countdown and bar.</summary>
    public static BoostButtonParts BoostButton(Transform parent, string name, Vector2 anchor, Vector2 position, Color face, string icon, string caption, bool timeRing, bool countdown = true)
    {
        // Both anchors are one point and the pivot is the centre, so position means the button's
        // middle: 105 from the left edge leaves 30 free beside a button 150 wide.
        var rt = Node(name, parent, anchor, anchor, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(ButtonSize, ButtonSize);
        rt.anchoredPosition = position;
        var parts = new BoostButtonParts { Root = rt };

        // Has to remain the first child, because BuildRoulette finds it by index. It sticks out 16
        // on each side and shows as a halo around the face.
        var active = Node("ActiveGlow", rt, Vector2.Zero, Vector2.One, new Vector2(-16, -16), new Vector2(16, 16));
        Round(active, new Color(1f, 0.93f, 0.4f, 0.85f));
        var ring = Node("TimeLimit", rt, Vector2.Zero, Vector2.One, new Vector2(-10, -10), new Vector2(10, 10));
        // A button without a time ring gets a clear image instead of none, so the components that
        // are handed TimeLimit always have a real one.
        var ringImg = Image(ring, timeRing ? Color.white : Color.clear, 0, raycast: false);
        ringImg.sprite = Sprite.Create(Ring);
        // Shows only the share given by fillAmount, measured counter-clockwise from the top. At
        // 0.25 the quarter between twelve and nine o'clock is left, so a falling amount opens the
        // gap clockwise.
        ringImg.type = Engine.UI.Image.Type.Filled;
        ringImg.fillMethod = Engine.UI.Image.FillMethod.Radial360;
        ringImg.fillOrigin = (int)Engine.UI.Image.Origin360.Top;
        ringImg.fillClockwise = false;
        parts.TimeLimit = ringImg;

        var button = Button(rt, face, ButtonSize / 2);
        parts.Button = button;
        Label(Node("Icon", rt, new Vector2(0, 0.3f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), icon, 60, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Caption", rt, new Vector2(0, 0.02f), new Vector2(1, 0.38f), Vector2.Zero, Vector2.Zero), caption, 30, Color.white, bold: true, outline: UIColors.Ink);

        var ad = Box("AdIcon", rt, new Vector2(1, 1), new Vector2(6, 6), new Vector2(62, 62));
        Round(ad, UIColors.Badge);
        Label(Fill("Glyph", ad), Icons.Video, 28, Color.white, bold: true);
        parts.AdIcon = ad.gameObject;

        // The animator sits on the root but turns the button's transform. It is returned so that a
        // caller can add states, as the auto-tap boost does with its pulse.
        parts.Animator = Shake(rt.gameObject, (RectTransform)button.transform);
        // Leaving here skips the countdown, the manager and the line that hides the glow, so a
        // caller that passes false has to hide the glow itself.
        if (!countdown) return parts;

        // countdown and bar just under the button, over the world
        // over the caption while the boost runs
        var count = Box("Countdown", rt, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(190, 64));
        Image(count, new Color(0.23f, 0.2f, 0.33f, 0.92f), 24, raycast: false);
        var countText = Label(Node("Text", count, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), "", 34, Color.white, bold: true, outline: UIColors.Ink);
        // Takes the lower 30 percent of the box under the text. The pivot on the left edge keeps
        // that end in place if the bar is resized.
        var barRt = Node("Bar", count, new Vector2(0, 0), new Vector2(1, 0.3f), new Vector2(10, 4), new Vector2(-10, 0), new Vector2(0, 0.5f));
        var raw = barRt.gameObject.AddComponent<RawImage>();
        raw.texture = UITextures.Stripes;
        // A width of 4 spans four copies of the stripe picture along the bar.
        raw.uvRect = new Rect(0, 0, 4, 1);
        raw.raycastTarget = false;
        var bar = count.gameObject.AddComponent<AnimatedProgressbar>();
        bar.m_barUI = raw;
        bar.m_speed = 0.01f;
        // Called only once the bar has its image and speed.
        bar.Init();

        var manager = rt.gameObject.AddComponent<PowerUpRewardManager>();
        manager._triggerBtn = button;
        manager._activeBg = active.gameObject;
        manager._progressBar = bar;
        manager._countText = countText;
        // the countdown is part of the active look: it comes and goes with the glow
        active.gameObject.SetActive(false);
        // The caller still has to give the manager a save key, a different one for each boost.
        parts.Manager = manager;
        return parts;
    }

    /// <summary>The always-there grass button: a tap pays a few coins.</summary>
    public static TapAndGetGrassBtn TapAndGetButton(Transform parent, Vector2 anchor, Vector2 position, Canvas canvas, DiamondAnimator coins)
    {
        var rt = Node("TapAndGetGrass", parent, anchor, anchor, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(ButtonSize, ButtonSize);
        rt.anchoredPosition = position;
        var button = Button(rt, UIColors.Green, ButtonSize / 2);
        Label(Node("Icon", rt, new Vector2(0, 0.3f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), Icons.Leaf, 62, Color.white, bold: true, outline: UIColors.Ink);
        // The anchors go past the button by a fifth on each side, giving the text 210 units on a
        // button 150 wide, so longer amounts still fit.
        var amount = Label(Node("Amount", rt, new Vector2(-0.2f, 0.02f), new Vector2(1.2f, 0.38f), Vector2.Zero, Vector2.Zero), "", 28, Color.white, bold: true, outline: UIColors.Ink);
        var tgg = rt.gameObject.AddComponent<TapAndGetGrassBtn>();
        tgg.m_canvas = canvas;
        tgg._grassAnimator = coins;
        tgg._button = button;
        tgg._amountText = amount;
        var face = (RectTransform)button.transform;
        var anim = rt.gameObject.AddComponent<UIAnimator>();
        // One dip from full size to 0.88 at the halfway point and back to 1. It does not loop, so
        // each press plays it once.
        anim.AddState("Pressed", 0.18f, t => face.localScale = Vector3.One * (1f - 0.12f * MathF.Sin(t * MathF.PI)));
        tgg._buttonAnimator = anim;
        // The label was created empty; this comes after the fields are set so that the button
        // starts with an amount.
        tgg.SetAmount(1);
        return tgg;
    }

    // ---- roulette ----

    public sealed class RouletteParts
    {
        public GameObject Panel = null!;
        public Roulette Wheel = null!;
        /// <summary>
        /// Spin and Spin2nd lie at the same spot on the card, so only one of them should be active
        /// at a time.
        /// </summary>
        public Button Spin = null!, Spin2nd = null!, NoThanks = null!;
        public Text Result = null!;
        public RouletteRewardBtn SlidingButton = null!;
    }

    /// <summary>
    /// Puts the wheel panel on its own canvas and the sliding button under buttonParent, so the
    /// button can be seen while the panel is hidden.
    /// </summary>
    public static RouletteParts BuildRoulette(Canvas panelCanvas, Transform buttonParent)
    {
        var parts = new RouletteParts();
        var root = LevelUpScreens.SafeRoot(panelCanvas);
        var panel = Fill("RoulettePanel", root);
        Backdrop(panel, "Backdrop");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(940, 1380));
        card.gameObject.AddComponent<FitInside>();
        Title(card, Icons.Dice + "  Roulette");

        // Hangs by its top edge 150 below the card's top, leaving room for the title, and ends at
        // 950 of the card's 1380.
        var wheelArea = Box("WheelArea", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 800));
        wheelArea.pivot = new Vector2(0.5f, 1);
        var rim = Fill("Rim", wheelArea);
        Round(rim, UIColors.Ink);
        // Inset by 18, so the dark disc behind it shows as a rim of that width. Only this node is
        // meant to turn: the hub and the pointer are its siblings and stand still, drawn over the
        // sectors because they come later.
        var turning = Fill("Turning", wheelArea, 18);
        var template = PieceTemplate();
        var wheel = card.gameObject.AddComponent<Roulette>();
        wheel.pieceParentTransform = turning;
        wheel.roulettePiecePref = template;
        var hub = Box("Hub", wheelArea, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        Round(hub, UIColors.Panel);
        Label(Fill("Glyph", hub), Icons.Coins, 64, UIColors.AccentDark, bold: true);
        // Starts 40 above the wheel and reaches 90 into it, so that its tip lies over the winning
        // sector.
        var pointer = Box("Pointer", wheelArea, new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(130, 130));
        Label(pointer, Icons.ArrowDown, 110, UIColors.Badge, bold: true, outline: UIColors.Ink);
        parts.Wheel = wheel;
        parts.Result = Label(Box("Result", card, new Vector2(0.5f, 0), new Vector2(0, 372), new Vector2(860, 96)), "", 62, UIColors.AccentDark, bold: true);

        parts.Spin = WideButton(card, "Spin", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 150), UIColors.Green, "Spin!", 64);
        parts.Spin2nd = WideButton(card, "Spin2nd", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(640, 150), UIColors.Blue, Icons.Video + "  Spin again", 56);
        parts.NoThanks = WideButton(card, "NoThanks", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 110), UIColors.InkSoft, "No thanks", 44);
        // The opening state offers only the first spin; the second spin and the refusal stay
        // hidden.
        parts.Spin2nd.gameObject.SetActive(false);
        parts.NoThanks.gameObject.SetActive(false);
        parts.Panel = panel.gameObject;
        panel.gameObject.SetActive(false);

        // the roulette has no countdown of its own: only its draining ring
        var btn = BoostButton(buttonParent, "RouletteButton", new Vector2(0, 0), new Vector2(105, 515), UIColors.Accent, Icons.Dice, "Spin", timeRing: true, countdown: false);
        // Child 0 is the active glow. Without a countdown BoostButton leaves it switched on, and
        // with no manager to control it the glow would stay lit.
        btn.Root.GetChild(0).gameObject.SetActive(false);
        var sliding = btn.Root.gameObject.AddComponent<RouletteRewardBtn>();
        sliding._triggerBtn = btn.Button;
        sliding._rectTransform = btn.Root;
        // Measured at the button's centre: at -160 its right edge is at -85, beyond the left side.
        // It rests at 105.
        sliding._hideX = -160;
        sliding._animator = btn.Animator;
        sliding._showLimitImage = btn.TimeLimit;
        parts.SlidingButton = sliding;
        return parts;
    }

    /// <summary>
    /// Makes one sector of the wheel as a template. Its anchors stretch over the parent, so a piece
    /// placed in the turning node takes the wheel's full size and its centre falls on the wheel's
    /// centre.
    /// </summary>
    static RoulettePiece PieceTemplate()
    {
        var go = Templates.Create("RoulettePiece", typeof(RectTransform));
        var rt = Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        var piece = go.AddComponent<RoulettePiece>();
        var sector = Fill("Sector", rt);
        // Every sector is a whole disc of which only a slice is drawn, clockwise from the top.
        // With eight equal pieces, for example, a fill of 0.125 would show 45 degrees.
        var img = Round(sector, Color.white);
        img.type = Engine.UI.Image.Type.Filled;
        img.fillMethod = Engine.UI.Image.FillMethod.Radial360;
        img.fillOrigin = (int)Engine.UI.Image.Origin360.Top;
        img.fillClockwise = true;
        piece.RouletteBgImage = img;
        // Centred on the wheel, so turning this one node carries icon and amount round together.
        // To sit mid-slice in a 45 degree sector it has to turn 22.5 degrees clockwise.
        var arm = Fill("LabelArm", sector);
        piece.LabelArm = arm;
        // Distances are from the wheel's centre: the icon covers 245 to 315 and the amount below
        // it 160 to 230. Both stay between the hub's 75 and the wheel's radius of 382.
        var icon = Box("Icon", arm, new Vector2(0.5f, 0.5f), new Vector2(0, 280), new Vector2(70, 70));
        piece.RewardIcon = Round(icon, UIColors.Coin);
        Label(Fill("Glyph", icon), Icons.Coins, 40, UIColors.AccentDark, bold: true);
        var text = Box("Amount", arm, new Vector2(0.5f, 0.5f), new Vector2(0, 195), new Vector2(220, 70));
        piece.RewardAmountText = Label(text, "", 48, Color.white, bold: true, outline: UIColors.Ink);
        return piece;
    }

    // ---- gift panels ----

    /// <summary>A gift card mid-screen, as after an ad: "+amount", tapped to collect.</summary>
    public static GetGiftPanel GiftCard(Transform parent, string name, string title)
    {
        var card = Card(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(620, 330));
        var button = card.gameObject.AddComponent<Button>();
        // The whole card is the button, using the background image that Card put on it.
        button.targetGraphic = card.GetComponent<Image>();
        Label(Node("Title", card, new Vector2(0, 0.66f), new Vector2(1, 1), new Vector2(20, 0), new Vector2(-20, -12)), title, 48, UIColors.Ink, bold: true);
        // Spans 40 to 180 from the left edge; the amount and the hint start at 30 percent of 620,
        // which is 186, and so just clear it.
        var icon = Box("Icon", card, new Vector2(0, 0.4f), new Vector2(40, 0), new Vector2(140, 140));
        icon.pivot = new Vector2(0, 0.5f);
        Round(icon, UIColors.Accent);
        Label(Fill("Glyph", icon), Icons.Gift, 76, Color.white, bold: true, outline: UIColors.AccentDark);
        var amount = Label(Node("Amount", card, new Vector2(0.3f, 0.22f), new Vector2(1, 0.66f), Vector2.Zero, new Vector2(-20, 0)),
            "", 80, UIColors.Coin, bold: true, outline: UIColors.Ink);
        var words = Label(Node("Hint", card, new Vector2(0.3f, 0), new Vector2(1, 0.28f), Vector2.Zero, new Vector2(-20, 0)), "Tap to collect", 34, UIColors.InkSoft, bold: true);
        var panel = GiftPanel(card, button, amount, 0.03f);
        // Only this larger card has a line of words; CornerGiftCard leaves both fields unset.
        panel._wordsTxt = words;
        panel._wordsAfter = "\nTap to collect";
        return panel;
    }

    /// <summary>A small gift card in the top left corner, beside the coin counter, clear of the islands.</summary>
    public static GetGiftPanel CornerGiftCard(Transform parent, string name, string title)
    {
        var card = Card(parent, name, new Vector2(0, 1), new Vector2(24, -40), new Vector2(220, 300));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card.GetComponent<Image>();
        Label(Node("Title", card, new Vector2(0, 0.8f), new Vector2(1, 1), new Vector2(8, 0), new Vector2(-8, -10)), title, 36, UIColors.Ink, bold: true);
        var icon = Box("Icon", card, new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(120, 120));
        Round(icon, UIColors.Accent);
        Label(Fill("Glyph", icon), Icons.Gift, 66, Color.white, bold: true, outline: UIColors.AccentDark);
        var amount = Label(Node("Amount", card, new Vector2(0, 0.04f), new Vector2(1, 0.28f), Vector2.Zero, Vector2.Zero),
            "", 52, UIColors.Coin, bold: true, outline: UIColors.Ink);
        // The smaller card gets the stronger pulse to be noticed: 5 percent of 220 is 11 units of
        // width, while 3 percent of 620 is already about 19.
        return GiftPanel(card, button, amount, 0.05f);
    }

    /// <summary>
    /// The common last step of both gift cards: adds the panel component and the idle pulse, then
    /// hides the card. It adds components without checking for earlier ones, so it must run once
    /// per card.
    /// </summary>
    static GetGiftPanel GiftPanel(RectTransform card, Button button, Text amount, float pulse)
    {
        var panel = card.gameObject.AddComponent<GetGiftPanel>();
        panel._button = button;
        panel._amountTxt = amount;
        var anim = card.gameObject.AddComponent<UIAnimator>();
        // A full sine turn, so the scale is 1 at both ends and the loop has no seam.
        anim.AddState("Idle", 1.4f, t => card.localScale = Vector3.One * (1f + pulse * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        card.gameObject.AddComponent<AutoPlay>().State = "Idle";
        card.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the card without its picture source: the caller has to set _capture, and the raw
    /// image has no texture until one is supplied.
    /// </summary>
    public static GiftWithCharacterPanel CharacterGiftCard(Transform parent)
    {
        // in the top corner beside the coin counter, clear of the button columns
        var card = Card(parent, "GiftWithCharacter", new Vector2(1, 1), new Vector2(-24, -40), new Vector2(220, 300));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card.GetComponent<Image>();
        var frame = Box("Frame", card, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(170, 170));
        frame.pivot = new Vector2(0.5f, 1);
        Image(frame, UIColors.PanelShade, 30, raycast: false);
        var pic = Fill("Picture", frame, 6).gameObject.AddComponent<RawImage>();
        pic.raycastTarget = false;
        var badge = Box("Gift", card, new Vector2(1, 1), new Vector2(14, 14), new Vector2(86, 86));
        Round(badge, UIColors.Accent);
        Label(Fill("Glyph", badge), Icons.Gift, 46, Color.white, bold: true, outline: UIColors.AccentDark);
        Label(Node("Label", card, new Vector2(0, 0), new Vector2(1, 0.36f), new Vector2(10, 10), new Vector2(-10, 0)), "A gift!", 40, UIColors.Ink, bold: true);
        var panel = card.gameObject.AddComponent<GiftWithCharacterPanel>();
        panel._button = button;
        panel._picture = pic;
        var anim = card.gameObject.AddComponent<UIAnimator>();
        // Tilts by up to 0.05 radians, about 3 degrees, to either side instead of pulsing like the
        // other gift cards.
        anim.AddState("Idle", 1.0f, t => card.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        card.gameObject.AddComponent<AutoPlay>().State = "Idle";
        card.gameObject.SetActive(false);
        return panel;
    }

    // ---- login bonus ----

    public static LoginBonusUI BuildLoginBonus(Canvas canvas, int days)
    {
        var root = LevelUpScreens.SafeRoot(canvas);
        var panel = Fill("LoginBonusPanel", root);
        Backdrop(panel, "Backdrop");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(980, 1180));
        card.gameObject.AddComponent<FitInside>();
        Title(card, Icons.CalendarCheck + "  Login bonus");
        Label(Node("Sub", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -190), new Vector2(-20, -120)), "Come back every day!", 40, UIColors.InkSoft, bold: true);
        // Sits on the panel, which is hidden at the end, so the component's object is inactive
        // until the panel is shown.
        var ui = panel.gameObject.AddComponent<LoginBonusUI>();
        var grid = Node("Days", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -900), new Vector2(-40, -210));
        // Four entries and three gaps make 900, exactly the card's 980 less its margins of 40. Two
        // rows take 620 of the 690 available.
        const float w = 210, h = 300, gap = 20;
        for (int i = 0; i < days; i++)
        {
            // The first four days go in the upper row and the rest in the lower: seven days give
            // four and three. There are only two rows, so the width holds up to eight days.
            int row = i < 4 ? 0 : 1;
            int inRow = row == 0 ? Math.Min(4, days) : days - 4;
            int col = row == 0 ? i : i - 4;
            float rowWidth = inRow * w + (inRow - 1) * gap;
            // Centres each row by itself. The upper row starts at -450 + 105 = -345; a lower row
            // of three is 670 wide and puts its entries at -230, 0 and 230.
            var x = -rowWidth / 2 + w / 2 + col * (w + gap);
            var y = -row * (h + gap); // the entry's top edge: boxes hang from the anchor
            // Added in day order, so the list index is the day's number less one. The final day is
            // marked as last for its special look.
            ui._days.Add(DayEntry(grid, i, new Vector2(x, y), new Vector2(w, h), i == days - 1));
        }
        // Centred 230 to each side and 400 wide, the two buttons leave a gap of 60 between them.
        ui._claimBtn = WideButton(card, "Claim", new Vector2(0.5f, 0), new Vector2(-230, 70), new Vector2(400, 150), UIColors.Green, "Claim", 60);
        ui._rewardBtn = WideButton(card, "Claim2x", new Vector2(0.5f, 0), new Vector2(230, 70), new Vector2(400, 150), UIColors.Blue, Icons.Video + "  2x", 60);
        panel.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds one day with all its marks stacked: glow, face, label, coin, amount, shade and check.
    /// The later ones cover the earlier, and the glow, shade and check start hidden for
    /// LoginBonusDayUI to control.
    /// </summary>
    static LoginBonusDayUI DayEntry(RectTransform grid, int index, Vector2 position, Vector2 size, bool last)
    {
        var rt = Box("Day" + (index + 1), grid, new Vector2(0.5f, 1), position, size);
        var day = rt.gameObject.AddComponent<LoginBonusDayUI>();
        // Lies behind the face and sticks out 14 on each side, so it appears only as a bright
        // frame.
        var bright = Node("Bright", rt, Vector2.Zero, Vector2.One, new Vector2(-14, -14), new Vector2(14, 14));
        day._bright = Image(bright, UIColors.Coin, 40, raycast: false);
        Image(Fill("Face", rt), last ? Color.FromHex("#FFE9B8") : UIColors.PanelShade, 32, raycast: false);
        Label(Node("Label", rt, new Vector2(0, 0.78f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "Day " + (index + 1), 38, UIColors.Ink, bold: true);
        var coin = Box("Coin", rt, new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(96, 96));
        Round(coin, UIColors.Coin);
        Label(Fill("Glyph", coin), last ? Icons.Crown : Icons.Coins, 52, UIColors.AccentDark, bold: true);
        var amount = Label(Node("Amount", rt, new Vector2(0, 0.04f), new Vector2(1, 0.3f), Vector2.Zero, Vector2.Zero), "", 44, Color.white, bold: true, outline: Color.black);
        day._amount = amount;
        // Found only because the label was created with an outline colour; drop that argument and
        // there may be no Outline to fetch.
        day._outline = amount.GetComponent<Outline>();
        // Created after the coin and amount to dim them, but before the check mark, which has to
        // stay bright on top.
        var comp = Fill("Done", rt);
        Image(comp, new Color(0.23f, 0.2f, 0.33f, 0.45f), 32, raycast: false);
        day._comp = comp.gameObject;
        var check = Box("Check", rt, new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(130, 130));
        day._checkMark = Round(check, UIColors.Green);
        Label(Fill("Glyph", check), Icons.Check, 76, Color.white, bold: true, outline: UIColors.Ink);
        var anim = rt.gameObject.AddComponent<UIAnimator>();
        // The mark lands like a stamp: scale 1.7 at the start, 1.35 halfway, 1 at the end. It
        // plays once and rests at normal size.
        anim.AddState("Check", 0.35f, t => check.localScale = Vector3.One * (1.7f - 0.7f * t));
        day._checkAnimator = anim;
        comp.gameObject.SetActive(false);
        check.gameObject.SetActive(false);
        bright.gameObject.SetActive(false);
        return day;
    }
}
