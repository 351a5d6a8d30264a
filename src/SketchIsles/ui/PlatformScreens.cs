/*
 * Builds the settings, privacy, consent, rating and offline screens, and the settings button, from
 * code with the UIBuilder helpers. The card screens start from Modal, which hands back the card to
 * fill and the hidden root to show; Title, Body, WideButton, CloseButton, Switch and Row then
 * place content on the card by fixed offsets, so moving one item can mean moving its neighbours.
 * Some clicks are wired here, such as the stars and the follow link; other buttons and controls go
 * back to the caller without a listener. No ModalPanel.Register call is made here, so joining the
 * Esc and turn rules is up to whoever owns the root.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Services;
using Color = SketchIsles.Engine.Color;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>The settings panel's extra desktop controls.</summary>
public sealed class DesktopSettingsParts
{
    /// <summary>
    /// The fields start as null and are filled while BuildSettingsPanel runs, so they can be used
    /// once that method has returned. No starting value or listener is set there; whoever receives
    /// the object connects the controls to the stored settings.
    /// </summary>
    public Slider Volume = null!;
    public ToggleMobileUI Fullscreen = null!;
    public ToggleMobileUI Notifications = null!;
    /// <summary>
    /// The row below Vibration, which the player sees as "Shown as a view shake".
    /// </summary>
    public ToggleMobileUI HapticNudge = null!;
}

/// <summary>The screens of the platform services, drawn with the interface kit.</summary>
public static class PlatformScreens
{
    /// <summary>A dimmed full-screen layer with a centred card; the layer starts hidden.</summary>
    public static RectTransform Modal(Canvas canvas, string name, Vector2 size, out GameObject root, float dim = 0.45f)
    {
        var layer = Fill(name, canvas.transform);
        Image(layer, new Color(0, 0, 0, dim));
        root = layer.gameObject;
        // The card is a child of the dimmed layer, so switching the layer on or off takes the
        // whole screen with it.
        var card = Box("Card", layer, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(card, UIColors.Panel, 48);
        card.gameObject.AddComponent<FitInside>();
        // Switched off before the caller fills the card, so the rest of the build happens on an
        // inactive object and no half-built screen shows. The owner shows it later by activating
        // root, not the card.
        root.SetActive(false);
        return card;
    }

    /// <summary>
    /// Spans the card's width less 40 units on each side, in a band 100 high that starts top units
    /// below the card's upper edge. With the default top of 40 it covers 40 to 140, so content
    /// below should start lower than that.
    /// </summary>
    public static Text Title(RectTransform card, string text, float top = 40, int size = 64) =>
        Label(Node("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -top - 100), new Vector2(-40, -top)), text, size, UIColors.Ink, bold: true);

    /// <summary>
    /// Here top is measured downwards from the card's upper edge, and height must hold the wrapped
    /// text. For example, top 170 and height 480 cover 170 to 650 below the edge.
    /// </summary>
    public static Text Body(RectTransform card, string text, float top, float height, int size = 40) =>
        Label(Node("Body", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -top - height), new Vector2(-60, -top)), text, size, UIColors.InkSoft, wrap: true);

    /// <summary>
    /// Rounds the face by half its height, so the ends stay semicircular at any size: a height of
    /// 120 gives 60. The label's outline is the face colour taken 30% towards black, so a new face
    /// colour needs no outline of its own. The click is left to the caller.
    /// </summary>
    public static Button WideButton(RectTransform parent, string name, string text, Color face, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 46)
    {
        var rt = Box(name, parent, anchor, position, size);
        var b = Button(rt, face, size.Y / 2);
        Label(Fill("Label", rt), text, fontSize, Color.white, bold: true, outline: Color.Lerp(face, Color.black, 0.3f));
        return b;
    }

    /// <summary>
    /// Half of the 100-unit side is 50, which makes the button round. It gets no listener here: the
    /// caller must connect it to whatever closes the panel.
    /// </summary>
    public static Button CloseButton(RectTransform card)
    {
        var close = Box("Close", card, new Vector2(1, 1), new Vector2(-26, -26), new Vector2(100, 100));
        var b = Button(close, UIColors.Badge, 50);
        Label(Fill("X", close), Icons.Times, 54, Color.white, bold: true);
        return b;
    }

    /// <summary>A switch with a sliding knob; tapping anywhere on it flips it.</summary>
    public static ToggleMobileUI Switch(RectTransform parent, string name, Vector2 anchor, Vector2 position)
    {
        var rt = Box(name, parent, anchor, position, new Vector2(160, 84));
        var bg = Image(rt, ToggleMobileUI.OFF_BG_COLOR, 42);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // The toggle is given this same background image, so the button's own state tint is turned
        // off to keep it from colouring the image as well.
        button.transition = Selectable.Transition.None;
        // The knob is 70 wide and centred 38 right of the middle, so its edge is at 73 of the 80
        // units to the track's end. That leaves 7 units, the same as above and below it: (84 - 70)
        // / 2. Changing either size means working out the 38 again.
        var knob = Box("Knob", rt, new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(70, 70));
        // The knob takes no raycasts, so a tap on it reaches the switch beneath.
        Image(knob, Color.white, 35, raycast: false);
        var toggle = rt.gameObject.AddComponent<ToggleMobileUI>();
        toggle.backgroundImage = bg;
        toggle.handle = knob;
        button.onClick.AddListener(toggle.SwitchToggle);
        return toggle;
    }

    /// <summary>
    /// A row is 110 high and callers step top by 110 (160, 270, 380 and so on), so rows stack
    /// without gaps; a new row in between pushes down everything below it. The icon takes the first
    /// 90 units, and the text runs from 110 to 200 short of the right end, leaving room for a
    /// switch, which is 160 wide.
    /// </summary>
    static RectTransform Row(RectTransform card, string name, string icon, string text, float top)
    {
        var row = Node(name, card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -top - 110), new Vector2(-60, -top));
        Label(Node("Icon", row, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(90, 0)), icon, 52, UIColors.Blue, bold: true);
        Label(Node("Label", row, Vector2.Zero, Vector2.One, new Vector2(110, 0), new Vector2(-200, 0)), text, 46, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        return row;
    }

    // ---- settings ----

    public static SettingsPanel BuildSettingsPanel(Canvas canvas, out DesktopSettingsParts desktop, out OurGamesVideoClip clip, out Button close)
    {
        var card = Modal(canvas, "SettingsPanel", new Vector2(940, 1640), out var root);
        var panel = root.AddComponent<SettingsPanel>();
        Title(card, $"{Icons.Cog}  Settings");
        close = CloseButton(card);

        panel._soundToggle = Switch(Row(card, "Sound", Icons.VolumeUp, "Sound", 160), "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0));
        // The row's text is empty because the slider is laid over the place where it would stand.
        var volumeRow = Row(card, "Volume", Icons.Music, "", 270);
        desktop = new DesktopSettingsParts { Volume = BuildSlider(volumeRow) };
        panel._vibrationToggle = Switch(Row(card, "Vibration", Icons.Bolt, "Vibration on taps", 380), "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0));
        desktop.HapticNudge = Switch(Row(card, "Nudge", Icons.Hand, "Shown as a view shake", 490), "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0));
        desktop.Notifications = Switch(Row(card, "Notifications", Icons.Bell, "Notifications", 600), "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0));
        desktop.Fullscreen = Switch(Row(card, "Fullscreen", Icons.Expand, "Fullscreen", 710), "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0));

        var follow = WideButton(card, "FollowLink", $"{Icons.Heart}  Follow us", UIColors.Accent, new Vector2(0.5f, 1), new Vector2(0, -860), new Vector2(560, 120));
        var link = follow.gameObject.AddComponent<UrlLink>();
        follow.onClick.AddListener(link.OnClick);
        panel._instagramLink = link;
        // A child of the follow button, pushed 40 right and 30 up from its top right corner so the
        // badge sticks out. It takes no raycasts, so it doesn't block taps on the button. The
        // amount is written into the text once, when the panel is built.
        var reward = Box("FirstTapReward", follow.rectTransform(), new Vector2(1, 1), new Vector2(40, 30), new Vector2(190, 80));
        Image(reward, UIColors.Coin, 40, raycast: false);
        Label(Fill("Amount", reward), $"{Icons.Coins} +{SettingsManager.INSTA_RWD}", 40, UIColors.Ink, bold: true);
        panel._firstInstagramLinkTapReward = reward.gameObject;

        // More games: a clip filmed into a texture, its name, and a button to its page.
        var more = Node("OurGames", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 40), new Vector2(-60, 620));
        Image(more, UIColors.PanelShade, 36, raycast: false);
        Label(Node("Heading", more, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -80), new Vector2(-20, -10)), "More games from us", 40, UIColors.InkSoft, bold: true);
        var screen = Box("Video", more, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(640, 360));
        var raw = screen.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var appName = Label(Node("AppName", more, new Vector2(0, 0), new Vector2(0.6f, 0), new Vector2(30, 20), new Vector2(0, 130)), "", 44, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var play = WideButton(more, "Play", $"{Icons.Play}  Play", UIColors.Green, new Vector2(1, 0), new Vector2(-24, 30), new Vector2(260, 100), 42);
        var player = screen.gameObject.AddComponent<VideoPlayer>();
        // The same 640 by 360 as the box that shows the picture, so a frame fits it without
        // stretching; change both together.
        player.width = 640;
        player.height = 360;
        clip = more.gameObject.AddComponent<OurGamesVideoClip>();
        clip._videoPlayer = player;
        clip._rawImageForVideo = raw;
        clip._appName = appName;
        // A lambda can't capture an out parameter in C#, so the click handler holds this local
        // copy of the reference.
        var c = clip;
        play.onClick.AddListener(() => c.OpenURL());
        return panel;
    }

    /// <summary>
    /// The cast throws if the button's transform isn't a RectTransform, so use it on buttons built
    /// as interface elements.
    /// </summary>
    static RectTransform rectTransform(this Button b) => (RectTransform)b.transform;

    /// <summary>
    /// The track runs from 110, where a row's text would start, to 20 short of the right end, and
    /// is 44 high. The handle reaches 18 units past it above and below, making it easier to grab.
    /// Values run from 0 to 1; the starting value and the listener are left to the caller.
    /// </summary>
    static Slider BuildSlider(RectTransform row)
    {
        var rt = Node("Slider", row, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(110, -22), new Vector2(-20, 22));
        Image(rt, UIColors.PanelShade, 22);
        var fillArea = Fill("FillArea", rt);
        var fill = Fill("Fill", fillArea);
        Image(fill, UIColors.Blue, 22, raycast: false);
        var handleArea = Fill("HandleArea", rt, 0);
        var handle = Node("Handle", handleArea, Vector2.Zero, new Vector2(0, 1), new Vector2(-36, -18), new Vector2(36, 18));
        Image(handle, Color.white, 36, raycast: false);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0;
        slider.maxValue = 1;
        return slider;
    }

    // ---- privacy notice, consent form, rating, offline cover ----

    public static (GameObject root, Button accept, Button terms, Button privacy) BuildPrivacyNotice(Canvas canvas)
    {
        // Dimmed more strongly than the default, 0.65 against 0.45. The card has no close button,
        // so the player answers it through Accept, whose click the caller connects, as it does for
        // the two links.
        var card = Modal(canvas, "PrivacyNotice", new Vector2(920, 1100), out var root, 0.65f);
        Title(card, $"{Icons.Shield}  Your privacy");
        Body(card, "Sketch Isles keeps your progress on this computer and records how the game is played, so we can make it better. " +
                   "Please read our Terms of Use and Privacy Policy. By tapping Accept you agree to them.", 170, 480, 42);
        // The two link buttons sit 210 either side of the middle and are 390 wide, which leaves a
        // gap of 30 between them.
        var terms = WideButton(card, "TermsOfUse", "Terms of Use", UIColors.Blue, new Vector2(0.5f, 0), new Vector2(-210, 250), new Vector2(390, 110), 40);
        var privacy = WideButton(card, "PrivacyPolicy", "Privacy Policy", UIColors.Blue, new Vector2(0.5f, 0), new Vector2(210, 250), new Vector2(390, 110), 40);
        var accept = WideButton(card, "Accept", "Accept", UIColors.Green, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(600, 130), 54);
        return (root, accept, terms, privacy);
    }

    /// <summary>
    /// Like the privacy notice it has no close button, and both answers go back to the caller
    /// unwired. The two buttons share one size and stand 160 apart at a height of 120, so 40 units
    /// separate them.
    /// </summary>
    public static (GameObject root, Button consent, Button refuse) BuildConsentForm(Canvas canvas)
    {
        var card = Modal(canvas, "ConsentForm", new Vector2(940, 1240), out var root, 0.65f);
        Title(card, "Sketch Isles asks for your consent", 40, 54);
        Body(card, "We and our ad partners would like to use your data for:\n\n" +
                   "•  personalised advertising and content\n" +
                   "•  advertising and content measurement\n" +
                   "•  audience research and improving the game\n\n" +
                   "You can change your choice at any time in the game's data folder.", 170, 640, 40);
        var consent = WideButton(card, "Consent", "Consent", UIColors.Blue, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(640, 120), 50);
        var refuse = WideButton(card, "DoNotConsent", "Do not consent", UIColors.Disabled, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(640, 120), 46);
        return (root, consent, refuse);
    }

    /// <summary>
    /// The panel component sits on the hidden root and is returned in place of it; its gameObject
    /// is what the owner shows.
    /// </summary>
    public static StarsReviewPanel BuildRatingPanel(Canvas canvas)
    {
        var card = Modal(canvas, "RatingPanel", new Vector2(900, 820), out var root);
        var panel = root.AddComponent<StarsReviewPanel>();
        Title(card, "Enjoying Sketch Isles?");
        Body(card, "Tap a star to rate it.", 160, 80, 42);
        var stars = Node("Stars", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-400, -420), new Vector2(400, -260));
        // The array must exist before the loop fills it. Index i holds the glyph of star i + 1, so
        // index 0 is the first star.
        panel.Stars = new Text[StarsReviewPanel.StarCount];
        for (int i = 0; i < StarsReviewPanel.StarCount; i++)
        {
            // Stars are 150 wide in steps of 160, leaving 10 between them. The strip is 800 wide,
            // room for five steps, so a larger StarCount needs a wider strip or smaller stars.
            var star = Box("Star" + (i + 1), stars, new Vector2(0, 0.5f), new Vector2(i * 160 + 5, 0), new Vector2(150, 150));
            Image(star, UIColors.PanelShade, 75);
            var b = star.gameObject.AddComponent<Button>();
            b.transition = Selectable.Transition.None;
            panel.Stars[i] = Label(Fill("Glyph", star), Icons.Star, 110, UIColors.Disabled, bold: true, outline: UIColors.InkSoft);
            // A fresh variable for each pass. The handlers would otherwise share the loop's i and,
            // once it ended, would all pass the same final value; with n the third star calls
            // Choose(3).
            int n = i + 1;
            b.onClick.AddListener(() => panel.Choose(n));
        }
        panel.NotNow = WideButton(card, "NotNow", "Not now", UIColors.Disabled, new Vector2(0.5f, 0), new Vector2(-210, 70), new Vector2(380, 120), 44);
        panel.Submit = WideButton(card, "Submit", "Submit", UIColors.Green, new Vector2(0.5f, 0), new Vector2(210, 70), new Vector2(380, 120), 44);
        // Stars count from 1, so 0 can't be mistaken for a rating.
        panel.NotNow.onClick.AddListener(() => panel.Close(0));
        // Chosen is read when the button is clicked, not when the panel is built, so the latest
        // star tapped is the one passed on.
        panel.Submit.onClick.AddListener(() => panel.Close(panel.Chosen));
        panel.Submit.gameObject.AddComponent<DisabledHint>().Message = () => "Tap a star first";
        return panel;
    }

    /// <summary>
    /// Built without Modal, since it has no card: the whole layer is a nearly opaque sheet. It
    /// carries no button, so it stays up until the caller deactivates the returned object.
    /// </summary>
    public static GameObject BuildOfflineCover(Canvas canvas)
    {
        var layer = Fill("NotConnected", canvas.transform);
        Image(layer, new Color(0.1f, 0.12f, 0.18f, 0.92f));
        var icon = Box("Icon", layer, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(300, 300));
        Label(icon, Icons.Cloud, 220, Color.white, bold: true);
        // The cross is a child of the cloud icon, so it moves along when the icon is moved.
        Label(Box("Cross", icon, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(120, 120)), Icons.Times, 90, UIColors.Badge, bold: true);
        Label(Box("Title", layer, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(960, 120)), "No connection", 80, Color.white, bold: true);
        Label(Box("Body", layer, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(860, 200)),
            "Sketch Isles needs the internet. The islands wait here until you are back online.", 44, new Color(0.85f, 0.87f, 0.92f, 1f), wrap: true);
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    /// <summary>The settings button at the top of the left column of the heads-up display.</summary>
    public static Button BuildSettingsButton(RectTransform column)
    {
        var rt = Box("SettingsButton", column, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        // Moves the button ahead of whatever the column already holds, so it comes first even when
        // built after the others.
        rt.SetAsFirstSibling();
        // Gives a layout group on the column the same 150 by 150 as the box, which keeps the
        // button round with its corner value of 75. Change the three together.
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 150;
        le.preferredWidth = 150;
        var b = Button(rt, UIColors.Blue, 75);
        Label(Fill("Icon", rt), Icons.Cog, 80, Color.white, bold: true, outline: Color.Lerp(UIColors.Blue, Color.black, 0.3f));
        return b;
    }
}
