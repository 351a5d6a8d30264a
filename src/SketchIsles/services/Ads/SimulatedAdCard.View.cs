/*
 * Builds and refreshes the widgets of the two simulated ad views, the full-screen card and the
 * banner strip. A view's Create method sets its data first and then calls BuildView, which lays
 * the widgets out in code and keeps the changing ones in fields. RefreshView then runs from the
 * card's Update and the banner's LateUpdate and copies the current state into those widgets. The
 * card's buttons lead back to Close and Click, which report to the network. The banner also
 * changes the run's shared safe-area insets, and has to give its share back when it hides or is
 * destroyed.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Services;

public sealed partial class SimulatedAdCard
{
    /// <summary>Above every screen of the game, the ad break included.</summary>
    public const int SortingOrder = 30000;

    [DontCopy] public Text? titleText;
    [DontCopy] public Image? advertiserImage;
    [DontCopy] public Text? countdownText;
    [DontCopy] public Image? countdownBar;
    /// <summary>
    /// RefreshView takes null here to mean the view is not built yet; countdownText and closeLabel
    /// are then used unchecked, so BuildView has to fill all three.
    /// </summary>
    [DontCopy] public Button? closeButton;
    [DontCopy] public Text? closeLabel;
    [DontCopy] public Button? learnMoreButton;

    static readonly Color Backdrop = Color.FromHex("#14142B");
    static readonly Color Ink = Color.FromHex("#3B3355");

    /// <summary>
    /// Needs Ad to be set already, which Create does before calling this.
    /// </summary>
    partial void BuildView()
    {
        var creative = Ad!.Creative;
        AdUi.RootCanvas(gameObject, SortingOrder);
        var root = (RectTransform)transform;

        // The backdrop takes every pointer, so nothing reaches the game below.
        AdUi.Panel(AdUi.Stretch("Backdrop", root), Backdrop);

        titleText = AdUi.Label(AdUi.Rect("Title", root, new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -110)),
            "Advertisement", 60, Color.white, bold: true);

        var close = AdUi.Rect("Close", root, new Vector2(1f, 1f), new Vector2(300, 96), new Vector2(-190, -230));
        closeButton = AdUi.Button(close, "Close", 38, Color.white, Ink, out closeLabel);
        // Close returns a bool, which the lambda drops. A press while CanClose is false changes
        // nothing.
        closeButton.onClick.AddListener(() => Close());

        countdownText = AdUi.Label(AdUi.Rect("Countdown", root, new Vector2(0f, 1f), new Vector2(520, 96), new Vector2(300, -230)),
            "", 40, Color.white, TextAnchor.MiddleLeft);

        var card = AdUi.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(900, 1240), new Vector2(0, -60));
        AdUi.Panel(card, creative.Background, 48);
        var picture = AdUi.Rect("Advertiser", card, new Vector2(0.5f, 1f), new Vector2(780, 780), new Vector2(0, -450));
        advertiserImage = picture.gameObject.AddComponent<Image>();
        advertiserImage.sprite = AdvertiserPictures.For(creative);
        advertiserImage.preserveAspect = true;
        var pictureButton = picture.gameObject.AddComponent<Button>();
        pictureButton.targetGraphic = advertiserImage;
        pictureButton.onClick.AddListener(Click);

        AdUi.Label(AdUi.Rect("Advertiser name", card, new Vector2(0.5f, 0f), new Vector2(820, 90), new Vector2(0, 350)),
            creative.Advertiser, 64, creative.Ink, bold: true);
        AdUi.Label(AdUi.Rect("Tagline", card, new Vector2(0.5f, 0f), new Vector2(820, 70), new Vector2(0, 270)),
            creative.Tagline, 40, creative.Ink);
        var learn = AdUi.Rect("Learn more", card, new Vector2(0.5f, 0f), new Vector2(520, 110), new Vector2(0, 130));
        learnMoreButton = AdUi.Button(learn, "Learn more", 42, creative.Accent, creative.Ink, out _);
        learnMoreButton.onClick.AddListener(Click);

        var track = AdUi.Rect("Countdown track", root, new Vector2(0.5f, 0f), new Vector2(900, 24), new Vector2(0, 90));
        AdUi.Panel(track, Color.white.WithAlpha(0.2f), 12, blocks: false);
        countdownBar = AdUi.Panel(AdUi.Stretch("Countdown bar", track), creative.Accent, 12, blocks: false);
        // As a horizontally filled image, the bar needs just a fillAmount from 0 to 1 per frame
        // instead of a new size.
        countdownBar.type = Image.Type.Filled;
        countdownBar.fillMethod = Image.FillMethod.Horizontal;
        countdownBar.fillAmount = 0f;
    }

    partial void RefreshView()
    {
        if (closeButton is null || Ad is null) return;
        var remaining = RemainingSeconds;
        // Rounded up, so 0.3 s left still reads 1 and the text reaches 0 when the time is really
        // out.
        var seconds = (int)MathF.Ceiling(remaining);
        // With 2 s left of 5 the bar is 0.6 full. A zero duration counts as full, which avoids
        // dividing zero by zero.
        if (countdownBar is not null) countdownBar.fillAmount = Duration <= 0f ? 1f : Mathf.Clamp01(1f - remaining / Duration);
        if (IsRewarded)
        {
            // The text follows the network's RewardPaid flag, not the clock, so it changes when
            // CountDownToReward has reported to the network.
            countdownText!.text = RewardEarned ? "Reward earned!" : $"Reward in {seconds} s";
            closeLabel!.text = RewardEarned ? "Close" : "Skip";
            closeButton.gameObject.SetActive(true);
        }
        else
        {
            countdownText!.text = CanClose ? "" : $"Close in {seconds} s";
            // An interstitial's button stays hidden until the countdown ends. Escape goes through
            // Close, which makes the same check.
            closeButton.gameObject.SetActive(CanClose);
        }
    }
}

public sealed partial class SimulatedBannerView
{
    /// <summary>
    /// Lower than the card's 30000, so a full-screen ad covers the banner.
    /// </summary>
    public const int SortingOrder = 29000;
    /// <summary>
    /// In canvas units; ReserveStrip multiplies it by the canvas scale, so a scale of 0.5 reserves
    /// 75.
    /// </summary>
    public const float Height = 150f;

    [DontCopy] public Image? background;
    [DontCopy] public Text? adText;
    [DontCopy] RectTransform? _strip;
    /// <summary>
    /// What this view has added to the safe-area inset so far, already scaled. It is the exact
    /// amount to take back.
    /// </summary>
    [DontCopy] float _reserved;

    /// <summary>
    /// A shown banner takes its strip out of the screen's safe area, so the game's panels (which keep to the safe
    /// area) stay clear of it on the desktop, where nothing else reserves room for it.
    /// </summary>
    void ReserveStrip(bool visible)
    {
        var canvas = GetComponent<Canvas>();
        var want = visible && canvas != null ? Height * canvas.scaleFactor : 0f;
        // RefreshView calls this each frame; differences under half a unit are ignored so that the
        // insets are not rewritten for rounding noise.
        if (MathF.Abs(want - _reserved) < 0.5f) return;
        var rt = Runtime.Current;
        var i = rt.SafeAreaInsets;
        var atTop = State!.Position == BannerPosition.TopCenter;
        // Just the difference is added, so what others put into the insets survives. Going from 75
        // to 90 adds 15, and hiding then takes off 90.
        if (atTop) i.W += want - _reserved; else i.Y += want - _reserved;
        rt.SafeAreaInsets = i;
        _reserved = want;
    }

    /// <summary>
    /// The insets belong to the run and outlive this view, so a banner destroyed while shown must
    /// return its strip here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_reserved != 0f && State != null)
        {
            var i = Runtime.Current.SafeAreaInsets;
            if (State.Position == BannerPosition.TopCenter) i.W -= _reserved; else i.Y -= _reserved;
            Runtime.Current.SafeAreaInsets = i;
            _reserved = 0f;
        }
    }

    partial void BuildView()
    {
        AdUi.RootCanvas(gameObject, SortingOrder);
        var root = (RectTransform)transform;
        var atTop = State!.Position == BannerPosition.TopCenter;
        var go = new GameObject("Strip", typeof(RectTransform));
        go.transform.SetParent(root, false);
        _strip = (RectTransform)go.transform;
        // Both anchors lie on one screen edge and span its width, so a sizeDelta of 0 means full
        // width. The pivot on that same edge keeps the strip inside the screen.
        _strip.anchorMin = new Vector2(0f, atTop ? 1f : 0f);
        _strip.anchorMax = new Vector2(1f, atTop ? 1f : 0f);
        _strip.pivot = new Vector2(0.5f, atTop ? 1f : 0f);
        _strip.sizeDelta = new Vector2(0, Height);
        _strip.anchoredPosition = Vector2.Zero;
        background = AdUi.Panel(_strip, State.BackgroundColor);
        var tag = AdUi.Rect("Ad tag", _strip, new Vector2(0f, 0.5f), new Vector2(80, 56), new Vector2(70, 0));
        AdUi.Panel(tag, Color.FromHex("#FFD23F"), 10, blocks: false);
        AdUi.Label(AdUi.Stretch("Ad", tag), "Ad", 32, Color.black, bold: true);
        adText = AdUi.Label(AdUi.Rect("Text", _strip, new Vector2(0.5f, 0.5f), new Vector2(860, Height - 20), new Vector2(50, 0)), "", 40, Color.white);
    }

    partial void RefreshView()
    {
        if (_strip is null || State is null) return;
        var visible = State.Visible;
        // The child strip is switched, not this object, so LateUpdate goes on running and can show
        // the strip again.
        if (_strip.gameObject.activeSelf != visible) _strip.gameObject.SetActive(visible);
        // Has to come before the return below, or a hidden banner would keep its room reserved.
        ReserveStrip(visible);
        if (!visible) return;
        background!.color = State.BackgroundColor;
        adText!.text = State.Text;
        // Light writing on a dark strip, dark on a light one.
        var light = State.BackgroundColor.r * 0.3f + State.BackgroundColor.g * 0.59f + State.BackgroundColor.b * 0.11f > 0.6f;
        // The weights add up to 1. Full yellow gives 0.89 and gets black text, while full green
        // gives 0.59 and gets white.
        adText.color = light ? Color.black : Color.white;
    }
}
