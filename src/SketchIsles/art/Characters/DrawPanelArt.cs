/*
 * Builds in code the interface for drawing a character: a panel with canvas, skin palette and
 * buttons, and a separate confirmation bar, both handed back switched off in a DrawPanelParts. The
 * strokes sit in the world under a DrawSurface; its camera renders them to a texture that the
 * panel shows through a RawImage, and a DragHandler on the same rectangle is tied to that surface.
 * CharacterSceneBuilder calls Build once for creating and once for redrawing, then passes the
 * groups and buttons to the matching flow manager.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Art.Characters;

/// <summary>The parts of one drawing panel and its confirmation bar.</summary>
public sealed class DrawPanelParts
{
    /// <summary>
    /// The null! values only quiet the compiler. DrawPanelArt.Build fills every field before it
    /// returns and the scene builder copies them unchecked, so a new field needs its assignment
    /// there too.
    /// </summary>
    public GameObject DrawPanelGroup = null!;
    public GameObject ConfirmPanelGroup = null!;
    public DrawUI DrawUI = null!;
    public DragHandler DragHandler = null!;
    public HumanSkinPalette Palette = null!;
    /// <summary>
    /// Belongs to the world, not to the panel's hierarchy, so hiding the panel does not switch it
    /// off; DrawSurfaceView handles its camera for that reason.
    /// </summary>
    public DrawSurface Surface = null!;
    public RawImage Canvas = null!;
    /// <summary>
    /// The same object goes to DrawUI and to the flow manager, so either can switch the hint.
    /// </summary>
    public GameObject NavGroup = null!;
    public Button CloseBtn = null!;
    public Button ClearBtn = null!;
    public Button MoveToConfirmBtn = null!;
    public Button ConfirmBtn = null!;
    public Button RetryBtn = null!;
}

/// <summary>
/// The drawing panel: a large canvas on a soft card with a hint, the skin palette, Clear, Close and Next; and the bar
/// with Confirm and Retry shown while the camera follows the new figure.
/// </summary>
public static class DrawPanelArt
{
    public const float CANVAS_HEIGHT = 1000f;
    public static float CanvasWidth => CANVAS_HEIGHT * CharacterArt.SURFACE_ASPECT;

    static readonly Color CanvasColor = Color.FromHex("#FFFDF6");
    static readonly Color CanvasEdge = Color.FromHex("#E9DCC3");

    /// <summary>
    /// The surface must already have its camera and target texture, because the texture is read
    /// once here. The caller sets the palette's _saveKey after this returns, a different key for
    /// each panel.
    /// </summary>
    public static DrawPanelParts Build(Transform parent, DrawSurface surface, LineRenderer linePref, string title, string confirmQuestion)
    {
        var parts = new DrawPanelParts { Surface = surface };

        // ---- drawing panel ----
        var panel = Fill("DrawPanel", parent);
        parts.DrawPanelGroup = panel.gameObject;
        Image(panel, new Color(0.12f, 0.1f, 0.2f, 0.55f));

        var card = Box("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1010, 1620));
        card.gameObject.AddComponent<FitInside>();
        Image(card, UIColors.Panel, 56);

        var titleRt = Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 110));
        Label(titleRt, title, 62, UIColors.Ink, bold: true);

        var close = Box("Close", card, new Vector2(1, 1), new Vector2(-28, -28), new Vector2(116, 116));
        parts.CloseBtn = Button(close, UIColors.Badge, 58);
        Label(Fill("Icon", close), Icons.Times, 60, Color.white, bold: true);

        // The frame is 24 larger than the canvas and the paper is inset by 12 on each side, which
        // leaves the paper exactly CanvasWidth by 1000. That keeps the surface's aspect, so the
        // picture is not stretched.
        var frame = Box("CanvasFrame", card, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(CanvasWidth + 24, CANVAS_HEIGHT + 24));
        Image(frame, CanvasEdge, 40, raycast: false);
        var paper = Fill("Paper", frame, 12);
        Image(paper, CanvasColor, 30, raycast: false);
        // Faint ruled guides so the empty canvas reads as paper.
        for (int i = 1; i < 6; i++)
        {
            // Five lines at 1/6 to 5/6 of the height; the offsets of -1 and 1 make each 2 units
            // thick whatever the paper's size.
            var rule = Node("Rule", paper, new Vector2(0.04f, i / 6f), new Vector2(0.96f, i / 6f), new Vector2(0, -1), new Vector2(0, 1));
            Image(rule, new Color(0.85f, 0.8f, 0.72f, 0.35f), 0, raycast: false);
        }
        var ground = Node("Ground", paper, new Vector2(0.2f, 0.02f), new Vector2(0.8f, 0.02f), new Vector2(0, 0), new Vector2(0, 8));
        Image(ground, new Color(0.55f, 0.75f, 0.45f, 0.45f), 4, raycast: false);

        // Added after the guides, so it lies over them: they show only where the camera's picture
        // is transparent, and they are never part of the drawing itself.
        var canvasRt = Fill("Canvas", paper);
        var raw = canvasRt.gameObject.AddComponent<RawImage>();
        // Takes the texture as it is now. If the camera were given another target later, this
        // image would keep showing the old one.
        raw.texture = surface._camera?.targetTexture;
        parts.Canvas = raw;
        canvasRt.gameObject.AddComponent<DrawSurfaceView>()._surface = surface;
        var drag = canvasRt.gameObject.AddComponent<DragHandler>();
        drag._surface = surface;
        parts.DragHandler = drag;

        var nav = Fill("DrawHint", paper);
        parts.NavGroup = nav.gameObject;
        var hand = Box("Hand", nav, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(220, 220));
        Label(hand, Icons.HandPointer, 170, new Color(0.45f, 0.4f, 0.6f, 0.45f), bold: true);
        hand.gameObject.AddComponent<HintWiggle>();
        var hint = Box("Text", nav, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(760, 90));
        Label(hint, "Draw someone with your finger", 46, new Color(0.45f, 0.4f, 0.6f, 0.7f));

        // ---- palette ----
        var paletteRt = Box("Palette", card, new Vector2(0.5f, 0), new Vector2(0, 215), new Vector2(940, 104));
        var row = paletteRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var group = paletteRt.gameObject.AddComponent<ToggleGroup>();
        var palette = paletteRt.gameObject.AddComponent<HumanSkinPalette>();
        parts.Palette = palette;
        // List order follows CharacterArt.Skins, so a toggle's place equals its SkinIndex.
        // Swatches are 86 wide with gaps of 8: ten need 932 of the 940 available, eleven would
        // need 1026.
        for (int i = 0; i < CharacterArt.Skins.Length; i++)
            palette._skinToggles.Add(Swatch(paletteRt, i, CharacterArt.Skins[i], group));

        // ---- buttons ----
        var clear = Box("Clear", card, new Vector2(0, 0), new Vector2(50, 50), new Vector2(400, 130));
        parts.ClearBtn = Button(clear, UIColors.Blue, 40);
        ButtonLabel(clear, Icons.Eraser, "Clear");
        var next = Box("Next", card, new Vector2(1, 0), new Vector2(-50, 50), new Vector2(460, 130));
        parts.MoveToConfirmBtn = Button(next, UIColors.Accent, 40);
        parts.MoveToConfirmBtn.gameObject.AddComponent<DisabledHint>().Message = () => "Draw someone first";
        ButtonLabel(next, Icons.ArrowRight, "Next", iconFirst: false);

        var drawUI = panel.gameObject.AddComponent<DrawUI>();
        drawUI._dragHandler = drag;
        // New strokes must go under the surface, in view of its camera, and not under the panel,
        // where the RawImage would not show them.
        drawUI._linesParent = surface.transform;
        drawUI._linePref = linePref;
        drawUI._navGroup = nav.gameObject;
        drawUI._skinPalette = palette;
        parts.DrawUI = drawUI;

        // ---- confirmation bar ----
        var confirm = Fill("ConfirmPanel", parent);
        parts.ConfirmPanelGroup = confirm.gameObject;
        var question = Box("Question", confirm, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(860, 120));
        Image(question, UIColors.Shade, 60, raycast: false);
        Label(Fill("Text", question), confirmQuestion, 54, Color.white, bold: true, outline: UIColors.Ink);
        // A card behind the two buttons: it covers the build button under them and keeps taps off it.
        var backing = Box("ButtonsBack", confirm, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1040, 290));
        Image(backing, UIColors.Panel, 56);
        var bar = Box("Buttons", confirm, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(980, 150));
        // Retry (430) and Confirm (500) sit at opposite ends of the 980 wide bar, leaving a gap of
        // 50.
        var retry = Box("Retry", bar, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(430, 150));
        parts.RetryBtn = Button(retry, UIColors.Blue, 44);
        ButtonLabel(retry, Icons.Undo, "Retry");
        var ok = Box("Confirm", bar, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(500, 150));
        parts.ConfirmBtn = Button(ok, UIColors.Green, 44);
        ButtonLabel(ok, Icons.Check, "Confirm");

        // Switched off only after everything is built; this also turns off the drawing camera
        // through DrawSurfaceView.
        panel.gameObject.SetActive(false);
        confirm.gameObject.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Places icon and text by fractions of the button, so it fits any width. With the icon last on
    /// the 460 wide Next button, the icon spans about 331 to 442.
    /// </summary>
    static void ButtonLabel(RectTransform button, string icon, string text, bool iconFirst = true)
    {
        var iconRt = Node("Icon", button, new Vector2(iconFirst ? 0.04f : 0.72f, 0), new Vector2(iconFirst ? 0.3f : 0.96f, 1), Vector2.Zero, Vector2.Zero);
        Label(iconRt, icon, 56, Color.white, bold: true, outline: new Color(0, 0, 0, 0.25f));
        var textRt = Node("Text", button, new Vector2(iconFirst ? 0.28f : 0.05f, 0), new Vector2(iconFirst ? 0.96f : 0.74f, 1), Vector2.Zero, Vector2.Zero);
        Label(textRt, text, 56, Color.white, bold: true, outline: new Color(0, 0, 0, 0.25f));
    }

    /// <summary>One palette entry: the swatch, a ring while chosen, and (when locked) an ad badge that unlocks it.</summary>
    static SkinPaletteToggle Swatch(Transform parent, int index, CharacterArt.SkinLook look, ToggleGroup group)
    {
        var rt = Node("Skin " + look.Name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.sizeDelta = new Vector2(86, 86);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 86;
        le.preferredHeight = 86;

        // A negative inset pushes the ring 7 beyond the swatch on each side: 86 becomes 100, and a
        // radius of 50 makes it a circle, as 43 does for the face.
        var ring = Fill("Ring", rt, -7);
        var ringImg = Image(ring, UIColors.Ink, 50, raycast: false);
        var face = Fill("Face", rt);
        var faceImg = Image(face, look.Type == SkinType.Color ? look.Color : Color.white, 43);
        // The face was tinted white above for this case, so the texture keeps its own colours.
        if (look.Type == SkinType.Material) faceImg.sprite = Sprite.Create(CharacterArt.SwatchTexture(look.Name));

        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = faceImg;
        toggle.graphic = ringImg;
        // Just the first swatch starts on, so the group begins with a single choice.
        toggle.isOn = index == 0;
        toggle.group = group;

        var entry = rt.gameObject.AddComponent<SkinPaletteToggle>();
        entry.SkinIndex = index;
        entry._IsUnlocked = !look.Locked;
        entry.Toggle = toggle;

        // Lies over the face, so while it is shown a tap reaches the unlock button and not the
        // toggle beneath.
        var unlock = Fill("Unlock", rt);
        var unlockImg = Image(unlock, new Color(0.15f, 0.12f, 0.25f, 0.55f), 43);
        var unlockBtn = unlock.gameObject.AddComponent<Button>();
        unlockBtn.targetGraphic = unlockImg;
        Label(Fill("Lock", unlock), Icons.Lock, 40, Color.white, bold: true);
        entry.UnlockButton = unlockBtn;

        var ad = Box("Ad", rt, new Vector2(1, 1), new Vector2(12, 12), new Vector2(50, 36));
        entry.AdIcon = Image(ad, UIColors.Accent, 12, raycast: false);
        Label(Fill("Text", ad), "AD", 24, Color.white, bold: true);
        // Comes last, when the toggle, unlock button and ad badge are all assigned.
        entry.Init();
        return entry;
    }
}

/// <summary>Keeps the drawing camera on only while its picture is on screen.</summary>
public class DrawSurfaceView : Behaviour
{
    public DrawSurface? _surface;

    protected override void OnEnable()
    {
        // An OnEnable that runs inside AddComponent would come before Build assigns _surface; the
        // null check lets that pass.
        if (_surface?._camera != null) _surface._camera.enabled = true;
    }

    protected override void OnDisable()
    {
        if (_surface?._camera != null) _surface._camera.enabled = false;
    }
}

/// <summary>A gentle nudge of the drawing hint's hand.</summary>
public class HintWiggle : Behaviour
{
    /// <summary>
    /// The resting position, taken at the first Update and not copied with the object, so a copy
    /// finds its own.
    /// </summary>
    [DontCopy] Vector2 _home;
    [DontCopy] bool _homeSet;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        if (!_homeSet)
        {
            _home = rt.anchoredPosition;
            _homeSet = true;
        }
        // Unscaled time keeps the hand moving even when game time is paused.
        var t = Time.unscaledTime;
        // Offsets are added to the fixed home, so they never build up. The vertical swing runs at
        // twice the horizontal rate, which traces a flat figure of eight, 40 to each side and 14
        // up and down, about every 2.9 seconds.
        rt.anchoredPosition = _home + new Vector2(MathF.Sin(t * 2.2f) * 40f, MathF.Sin(t * 4.4f) * 14f);
    }
}
