/*
 * Builds the showcase's sample interface and keeps parts of it moving without a player.
 * ShowcaseInterface.Build creates the canvas and adds the top bar, then the panel and its
 * contents, in drawing order, with RibbonSprite painting the picture behind the title. Build also
 * attaches FillMotion and AutoScroll and hands them the parts they drive. From then on their
 * Update methods set fills, percentage and list position from the game clock, so they hold no
 * progress of their own.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using Image = SketchIsles.Engine.UI.Image;

namespace SketchIsles.Desktop.Showcase;

/// <summary>
/// The showcase's interface, built with the interface kit: a top bar with outlined text and an icon row, and a panel
/// with buttons (one disabled), a toggle group, horizontal and radial fills, a scrolling list of fifty rows and the
/// close-up camera's picture in a raw image.
/// </summary>
internal static class ShowcaseInterface
{
    /// <summary>
    /// The caller supplies the texture that the close-up camera draws into; it is only shown here,
    /// in the raw image at the lower right.
    /// </summary>
    public static Canvas Build(RenderTexture picture)
    {
        var canvasGo = new GameObject("Showcase Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        // Unlike the bench's canvas, this one has buttons, toggles and a list that must receive
        // the pointer, so it carries a raycaster.
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)canvasGo.transform;

        // Top bar.
        var bar = UIBuilder.Box("Top bar", root, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1020, 120));
        UIBuilder.Image(bar, UIColors.Shade, 36);
        // Coins and icons each take half of the bar, split at anchor 0.5 and set in 36 units from
        // the outer edge.
        UIBuilder.Label(UIBuilder.Node("Coins", bar, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(36, 0), Vector2.Zero),
            $"{Icons.Coins} 12,480", 60, UIColors.Coin, TextAnchor.MiddleLeft, bold: true, outline: UIColors.Ink);
        UIBuilder.Label(UIBuilder.Node("Icons", bar, new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, new Vector2(-36, 0)),
            $"{Icons.Gift}  {Icons.Star}  {Icons.Ship}  {Icons.Trophy}  {Icons.Cog}", 52, Color.white, TextAnchor.MiddleRight);

        // Panel.
        // Children draw over their parent, so the shadow is a sibling placed before the panel.
        var shade = UIBuilder.Box("Panel shade", root, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1020, 800));
        // Shade and panel have the same size, but the shade sits at 30 and the panel at 40, so a
        // strip 10 units high shows below the panel.
        UIBuilder.Image(shade, UIColors.Shade, 48, raycast: false);
        var panel = UIBuilder.Box("Panel", root, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1020, 800));
        UIBuilder.Image(panel, UIColors.Panel, 48);
        // The title sits on a ribbon drawn in code and stretched as a nine-slice sprite.
        var ribbon = UIBuilder.Box("Ribbon", panel, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(760, 88));
        var ribbonImage = ribbon.gameObject.AddComponent<Image>();
        ribbonImage.sprite = RibbonSprite();
        ribbonImage.type = Image.Type.Sliced;
        ribbonImage.raycastTarget = false;
        UIBuilder.Label(UIBuilder.Fill("Title", ribbon), "Sketch Isles — showcase", 56, Color.white, bold: true, outline: UIColors.Ink);

        // Buttons: two that work, one locked.
        string[] labels = { $"{Icons.Hammer} Build", $"{Icons.Video} Double", $"{Icons.Lock} Locked" };
        // Matched to the labels by index; the loop below runs to a fixed 3, so both arrays need an
        // entry for each button.
        Color[] faces = { UIColors.Accent, UIColors.Blue, UIColors.Disabled };
        // Made before the buttons because their click handlers capture this label and write to it.
        var clicks = UIBuilder.Label(UIBuilder.Box("Clicks", panel, new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(960, 40)),
            "Tap a button", 30, UIColors.InkSoft);
        for (int i = 0; i < 3; i++)
        {
            // Buttons start at 30, 360 and 690 and are 300 wide, so the last ends at 990 and
            // leaves the same margin of 30 in the 1020-wide panel.
            var holder = UIBuilder.Box(labels[i], panel, new Vector2(0, 1), new Vector2(30 + i * 330, -120), new Vector2(300, 100));
            // A darker copy of the face moved 8 units down. It is added before the face, which
            // covers all but its lower edge, so the button looks raised.
            UIBuilder.Image(UIBuilder.Node("Lip", holder, Vector2.Zero, Vector2.One, new Vector2(0, -8), new Vector2(0, -8)),
                Color.Lerp(faces[i], Color.black, 0.25f), 28, raycast: false);
            var rt = UIBuilder.Fill("Face", holder);
            var face = UIBuilder.Image(rt, faces[i], 28);
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = face;
            UIBuilder.Label(UIBuilder.Fill("Label", rt), labels[i], 42, Color.white, bold: true, outline: Color.Lerp(faces[i], Color.black, 0.45f));
            // Each handler needs its own copy of the index. A handler that captured i would see
            // its value after the loop, 3, and labels[3] is out of range.
            int n = i;
            b.onClick.AddListener(() =>
            {
                clicks.text = $"{labels[n]} pressed";
                Engine.Audio.Play(SoundId.Tap);
            });
            // The locked button gets the same handler as the others; only this switch sets it
            // apart.
            if (i == 2) b.interactable = false;
        }

        // A toggle group: one of three on.
        var group = UIBuilder.Node("Toggles", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -370), new Vector2(-30, -290)).gameObject.AddComponent<ToggleGroup>();
        string[] names = { "Sound", "Music", "Haptics" };
        for (int i = 0; i < 3; i++)
        {
            // Steps of 330 with a width of 300 put the last right edge at 960, exactly the width
            // the group has between its margins of 30.
            var rt = UIBuilder.Box(names[i], group.transform, new Vector2(0, 0.5f), new Vector2(i * 330, 0), new Vector2(300, 72));
            // With the pivot on the left edge, the x given above is where the toggle begins, not
            // its middle.
            rt.pivot = new Vector2(0, 0.5f);
            var bg = UIBuilder.Image(rt, UIColors.PanelShade, 36);
            var on = UIBuilder.Node("On", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // This green layer becomes the toggle's graphic, while the plain background below it
            // is the target graphic and takes the pointer. The knob and label are added later, so
            // they stay visible over the green.
            var onImg = UIBuilder.Image(on, UIColors.Green, 36, raycast: false);
            var knob = UIBuilder.Box("Knob", rt, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(56, 56));
            UIBuilder.Image(knob, Color.white, 28, raycast: false);
            UIBuilder.Label(UIBuilder.Node("Label", rt, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-70, 0)),
                names[i], 34, UIColors.Ink, TextAnchor.MiddleLeft);
            var t = rt.gameObject.AddComponent<Toggle>();
            t.targetGraphic = bg;
            t.graphic = onImg;
            // Music alone starts on, and the state is set before the toggle joins the group, so
            // the group starts with a single choice.
            t.isOn = i == 1;
            t.group = group;
        }

        // Fills: a bar across and a dial, both moving.
        var track = UIBuilder.Box("Bar", panel, new Vector2(0, 1), new Vector2(30, -410), new Vector2(800, 48));
        UIBuilder.Image(track, UIColors.PanelShade, 24);
        // The fill goes in before the percentage label so that the text is drawn over it.
        var fill = UIBuilder.Image(UIBuilder.Fill("Fill", track), UIColors.Accent, 24, raycast: false);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var percent = UIBuilder.Label(UIBuilder.Fill("Percent", track), "0%", 30, Color.white, bold: true, outline: UIColors.Ink);
        var dialBack = UIBuilder.Box("Dial", panel, new Vector2(1, 1), new Vector2(-30, -386), new Vector2(120, 120));
        UIBuilder.Image(dialBack, UIColors.PanelShade, 24);
        var dial = UIBuilder.Image(UIBuilder.Fill("Sweep", dialBack), UIColors.Blue, 0, raycast: false);
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillOrigin = (int)Image.Origin360.Top;
        // Set in by 24 on each side of the 120-unit dial, this leaves a square of 72 whose corner
        // radius of 36 makes it a circle. In the panel's colour it looks like a hole and turns the
        // sweep into a ring.
        UIBuilder.Image(UIBuilder.Fill("Hole", dialBack, 24), UIColors.Panel, 36, raycast: false);
        UIBuilder.Label(UIBuilder.Fill("Clock", dialBack), Icons.Stopwatch, 40, UIColors.Ink);
        canvasGo.AddComponent<FillMotion>().Set(fill, dial, percent);

        // A list of fifty rows in a clipped, scrolling viewport.
        var scrollRt = UIBuilder.Node("List", panel, Vector2.Zero, new Vector2(0.6f, 1), new Vector2(30, 30), new Vector2(-10, -540));
        UIBuilder.Image(scrollRt, UIColors.PanelShade, 24);
        var viewport = UIBuilder.Fill("Viewport", scrollRt, 8);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top, so the content grows downward from the viewport's upper
        // edge as the fitter sets its height.
        var content = UIBuilder.Node("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        // Rows keep their preferred height of 70 instead of being stretched. With 49 gaps of 8 the
        // content comes to 3892 units.
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 50; i++)
        {
            var row = UIBuilder.Node($"Row {i + 1}", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // The layout and the fitter take the row's height from here; the zero offsets above
            // give it none of its own.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            UIBuilder.Image(row, i % 2 == 0 ? Color.white : Color.FromHex("#FBF6EC"), 16);
            UIBuilder.Label(UIBuilder.Fill("Label", row, 16), $"{Icons.Seedling}  Field {i + 1}  •  Lv {1 + i % 7}", 32, UIColors.Ink, TextAnchor.MiddleLeft);
        }
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scrollRt.gameObject.AddComponent<AutoScroll>().scroll = scroll;

        // The close-up camera's picture.
        var frame = UIBuilder.Node("Picture frame", panel, new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(10, 70), new Vector2(-30, -540));
        UIBuilder.Image(frame, UIColors.Ink, 20);
        var raw = UIBuilder.Fill("Picture", frame, 8).gameObject.AddComponent<RawImage>();
        raw.texture = picture;
        UIBuilder.Label(UIBuilder.Node("Caption", panel, new Vector2(0.6f, 0), new Vector2(1, 0), new Vector2(10, 20), new Vector2(-30, 64)),
            $"{Icons.Video} close-up camera", 28, UIColors.InkSoft);
        return canvas;
    }

    /// <summary>A 48 x 48 ribbon with rounded ends and a darker rim; its 20-pixel borders keep their shape when stretched.</summary>
    private static Sprite RibbonSprite()
    {
        // The border has to be at least the corner radius of 18, or stretching would bend the
        // corners. Borders of 20 leave 8 pixels in the middle to stretch.
        const int n = 48, border = 20;
        var tex = new Texture2D(n, n) { name = "ribbon" };
        var top = Color.FromHex("#FFB15C");
        var bottom = Color.FromHex("#FF7A3D");
        var rim = Color.FromHex("#B5482A");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance outside a rounded square of radius 18 centred in the picture.
                float dx = MathF.Max(0, MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - 18)), dy = MathF.Max(0, MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - 18));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = d > 18 ? Color.clear : d > 14 ? rim : Color.Lerp(bottom, top, y / (float)(n - 1));
                // Fades the outermost pixel so the edge looks smooth: at d = 17.5 the rim is half
                // transparent.
                if (d > 17 && d <= 18) c = c.WithAlpha(18 - d);
                var (r, g, b, a) = c.ToBytes();
                tex.SetPixel32(x, y, new Color32(r, g, b, a));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, n, n), null, new Vector4(border, border, border, border));
    }
}

/// <summary>Moves the showcase's fills round so both kinds are seen changing.</summary>
internal sealed class FillMotion : Behaviour
{
    /// <summary>
    /// Empty until Set is called after the component has been added; Update therefore checks each
    /// one on its own.
    /// </summary>
    private Image? _bar, _dial;
    private Text? _percent;

    public void Set(Image bar, Image dial, Text percent)
    {
        _bar = bar;
        _dial = dial;
        _percent = percent;
    }

    protected internal override void Update()
    {
        // Climbs from 0 to 1 in five seconds and starts over, beginning at 0.3. Four seconds in,
        // 0.8 + 0.3 wraps to 0.1.
        float t = (Time.time * 0.2f + 0.3f) % 1f;
        // The floor keeps the bar at least 64 of its 800 units wide, more than its two rounded
        // ends of 24 need. The text below shows t itself, so at t = 0.02 it reads 2% beside a bar
        // filled to 8%.
        if (_bar != null) _bar.fillAmount = MathF.Max(0.08f, t);
        // A faster pace than the bar's, one turn in about 2.9 seconds, and no floor, so the dial
        // does empty.
        if (_dial != null) _dial.fillAmount = (Time.time * 0.35f + 0.6f) % 1f;
        if (_percent != null) _percent.text = $"{(int)(t * 100)}%";
    }
}

/// <summary>Scrolls the list slowly up and down when nobody is dragging it.</summary>
internal sealed class AutoScroll : Behaviour
{
    public ScrollRect? scroll;

    protected internal override void Update()
    {
        if (scroll == null || scroll.isDragging) return;
        // The cosine is scaled to 0..1, starts at 1 and takes about 25 seconds there and back. The
        // position comes from the clock, not from where the list stands, so after a drag the list
        // goes straight to the place the clock gives.
        scroll.verticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(Time.time * 0.25f);
    }
}
