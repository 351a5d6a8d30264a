/*
 * Lays out the ad-break popup in code: a root object carrying the canvas, a full-size dimming body
 * on it, and a centred panel with the texts, picture and close button. PopUpAdBreak is added to
 * the body last and handed the pieces through its fields. Waking the root then runs its Awake,
 * which relies on those fields being set.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Services;

public static partial class AdsSceneSetup
{
    /// <summary>Above the game's screens, below the ad card.</summary>
    public const int AdBreakSortingOrder = 20000;

    static readonly Color Ink = Color.FromHex("#3B3355");

    public static partial PopUpAdBreak BuildAdBreak()
    {
        // Built switched off and woken at the end, so the popup wakes with its parts in place and closes itself.
        var root = new GameObject("AdBreak", typeof(RectTransform));
        root.SetActive(false);
        // Awake of a duplicate popup looks for this marker on the root: with it the whole root is
        // destroyed, without it only the body.
        root.AddComponent<AdBreakManager>();
        AdUi.RootCanvas(root, AdBreakSortingOrder);

        var body = AdUi.Stretch("PopUpAdBreak", root.transform);
        AdUi.Panel(body, Color.black.WithAlpha(0.55f)); // dims the game and keeps the pointer from it

        var panel = AdUi.Rect("Panel", body, new Vector2(0.5f, 0.5f), new Vector2(900, 1060));
        AdUi.Panel(panel, Color.FromHex("#FFF8EC"), 48);
        var title = AdUi.Label(AdUi.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(800, 110), new Vector2(0, -90)),
            "Ad Break", 72, Ink, bold: true);
        var picture = AdUi.Rect("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(AdBreakPictures.Width, AdBreakPictures.Height), new Vector2(0, 110));
        var messageImage = picture.gameObject.AddComponent<Image>();
        messageImage.preserveAspect = true;
        // The picture is display only and must not take pointer input.
        messageImage.raycastTarget = false;
        var bodyText = AdUi.Label(AdUi.Rect("Body", panel, new Vector2(0.5f, 0.5f), new Vector2(760, 120), new Vector2(0, -200)),
            "A short advertisement helps keep the islands growing.", 36, Ink);
        bodyText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var next = AdUi.Label(AdUi.Rect("Next", panel, new Vector2(0.5f, 0f), new Vector2(800, 60), new Vector2(0, 230)),
            "Next: a short advertisement", 34, Ink.WithAlpha(0.7f));
        var close = AdUi.Rect("Close", panel, new Vector2(0.5f, 0f), new Vector2(480, 120), new Vector2(0, 120));
        var closeButton = AdUi.Button(close, "Continue", 48, Color.FromHex("#FF8A3D"), Color.white, out _);

        // Sits on the body rather than the root, so activating the body runs OnEnable, which picks
        // the next picture.
        var popUp = body.gameObject.AddComponent<PopUpAdBreak>();
        popUp.bodyObj = body.gameObject;
        popUp.titleText = title;
        popUp.bodyText = bodyText;
        popUp.messageImage = messageImage;
        popUp.nextTextObj = next.gameObject;
        popUp.closeButton = closeButton;
        // Hands over the method, not its result; PickPicture calls it only while messageSprites is
        // empty.
        popUp.paintMessages = AdBreakPictures.Create;
        // Awake adds Close to closeButton once, so a button assigned after this point would not
        // close the popup.
        root.SetActive(true);
        return popUp;
    }
}
