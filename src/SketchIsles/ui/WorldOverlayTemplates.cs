/*
 * Builds the objects that float over the world, from interface boxes for bars, icons and hands and
 * from simple solids for the marker. The progress bar, revenue icon, marker and burst coin are
 * made through Templates.Create, while BuildCoinBurst puts its animator, end points and label
 * straight under the overlay canvas. PointingHand differs from both: it dresses a box the caller
 * already made, as RevenueIconTemplate does for its finger. The builders fill in the fields of a
 * view component before returning it, and movement comes from small functions given to a
 * UIAnimator.
 */
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>What floats over the world: progress bars, revenue icons, pointing hands, markers, the coin burst.</summary>
public static class WorldOverlayTemplates
{
    /// <summary>How far above its cell a marker stands (the markers' offset in the world).</summary>
    public const float MarkerHeight = 3f;

    /// <summary>A bar with the task's icon at its left end; big enough to read over a character at any zoom.</summary>
    public static ProgressWithIconView ProgressBarTemplate()
    {
        var go = Templates.Create("ProgressWithIcon", typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(200, 56);
        var view = go.AddComponent<ProgressWithIconView>();
        view._selfRect = rt;
        // Starts 36 units in, half the badge's 72, so the bar's left end is tucked behind the
        // badge, which is added later and draws on top. No image of this template takes raycasts,
        // so the bar does not catch taps.
        var back = Node("Back", rt, Vector2.Zero, Vector2.One, new Vector2(36, 8), new Vector2(0, -8));
        Image(back, UIColors.Ink, 20, raycast: false);
        var fillArea = Node("Fill", back, Vector2.Zero, Vector2.One, new Vector2(6, 6), new Vector2(-6, -6));
        var fill = Image(fillArea, UIColors.Green, 14, raycast: false);
        fill.type = Engine.UI.Image.Type.Filled;
        fill.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        // The bar is empty until the view sets an amount; 1 would fill the whole width.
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
    public static IconPop RevenueIconTemplate()
    {
        var go = Templates.Create("RevenueIcon", typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(130, 130);
        var pop = go.AddComponent<IconPop>();
        // The root disc is the one image here that takes raycasts, so the full 130-unit circle is
        // the tap area. The ring inside is inset by 8, which leaves a white rim.
        pop.Icon = Image(rt, Color.white, 65);
        var ring = Node("Ring", rt, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8));
        Image(ring, UIColors.Coin, 57, raycast: false);
        Label(Node("Glyph", ring, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Coins, 60, UIColors.AccentDark, bold: true);
        pop.Tappable = go.AddComponent<TappableObject>();
        // As a child of the root, the finger grows and shrinks with the idle pulse. It is switched
        // off until someone wants the hint.
        var finger = PointingHand(Box("FingerNav", rt, new Vector2(0.5f, 0), new Vector2(40, -90), new Vector2(110, 110)), down: false, HintOrder.Collect);
        finger.SetActive(false);
        pop.FingerNav = finger;
        var anim = go.AddComponent<UIAnimator>();
        anim.AddState("Idle", 1.2f, t => rt.localScale = Vector3.One * (1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        go.AddComponent<AutoPlay>().State = "Idle";
        return pop;
    }

    /// <summary>A hand glyph bobbing towards what it points at.</summary>
    /// <summary>A bobbing hand; only one hand is drawn at a time, the first in <paramref name="order"/>.</summary>
    public static GameObject PointingHand(RectTransform rt, bool down, HintOrder order = HintOrder.Feature)
    {
        // The glyph gets a child of its own because the animation rewrites its position. The box
        // handed in keeps the place its caller gave it, and switching that box off hides the hand.
        var glyph = Node("Hand", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = Label(glyph, Icons.HandPointer, 96, Color.white, bold: true, outline: UIColors.Ink);
        glyph.localEulerAngles = new Vector3(0, 0, down ? 180f : 0f);
        var anim = rt.gameObject.AddComponent<UIAnimator>();
        // The sign flips with the direction: at t = 0.25 an upward hand is 18 units below its rest
        // place and a downward one 18 above. Both are back at zero at the ends of the cycle, so
        // the loop has no jump.
        anim.AddState("Bob", 0.9f, t => glyph.anchoredPosition = new Vector2(0, (down ? 1 : -1) * 18f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        rt.gameObject.AddComponent<AutoPlay>().State = "Bob";
        rt.gameObject.AddComponent<HandHint>().Order = order;
        return rt.gameObject;
    }

    /// <summary>A floating down arrow over the spot, tappable in the world.</summary>
    public static TappableObject MarkerTemplate()
    {
        var go = Templates.Create("UpgradeMarker");
        // A ring on the cell and a small arrow just above it: it marks the cell without standing taller than a field.
        // The marker stands MarkerHeight above the ground.
        var ring = new ProceduralModel("marker-ring",
            Primitive.Cylinder(new Vector3(0, 0.3f - MarkerHeight, 0), new Vector3(7f, 0.25f, 7f), UIColors.Accent),
            Primitive.Cylinder(new Vector3(0, 0.35f - MarkerHeight, 0), new Vector3(5.2f, 0.25f, 5.2f), UIColors.Panel));
        // Ring and body are separate objects so that MarkerBob, added to the body alone, leaves
        // the ring out. The ring's smaller disc sits 0.05 higher than the larger one; at equal
        // height the two tops would coincide and the middle would not show cleanly.
        var ringGo = new GameObject("Ring");
        ringGo.transform.SetParent(go.transform, false);
        ringGo.AddComponent<MeshRenderer>().model = ring;
        var model = new ProceduralModel("marker",
            Primitive.Cone(new Vector3(0, 1.6f, 0), new Vector3(3.4f, 3.2f, 3.4f), UIColors.Accent, Quat.Euler(180, 0, 0)),
            Primitive.Sphere(new Vector3(0, 4.4f, 0), new Vector3(2.2f, 2.2f, 2.2f), UIColors.Coin));
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<MeshRenderer>().model = model;
        body.AddComponent<MarkerBob>();
        var collider = go.AddComponent<BoxCollider>();
        // The box reaches from 4 - 7 = -3 to 4 + 7 = 11. With the marker standing 3 above the
        // ground, taps count from the ground up to 14.
        collider.center = new Vector3(0, 4, 0);
        collider.size = new Vector3(10, 14, 10);
        // Root, ring and body are three objects, and the layer is set on each of them.
        go.layer = ringGo.layer = body.layer = Characters.CharacterLayers.WorldHints;
        return go.AddComponent<TappableObject>();
    }

    public static DiamondAnimator BuildCoinBurst(Canvas overlay, Camera? camera)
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
        // Invisible from the start: the label shows once its state plays and raises the alpha.
        // Turning off blocksRaycasts keeps the clear box from catching taps.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var anim = labelRt.gameObject.AddComponent<UIAnimator>();
        // The label follows scaled game time, so it slows or stops with the time scale.
        anim.unscaledTime = false;
        var textRt = (RectTransform)labelText.transform;
        anim.AddState(GetGrassEff.STATE, 1.0f, t =>
        {
            // The text grows from 0.6 to full size in the first 0.15 (0.8 at t = 0.075) and rises
            // from 40 to 130 units over the whole run. It stays opaque until 0.7, then fades: t =
            // 0.85 gives an alpha of 0.5. Ending at 0 hides the label without switching it off.
            float pop = t < 0.15f ? t / 0.15f : 1f;
            textRt.localScale = Vector3.One * (0.6f + 0.4f * pop);
            textRt.anchoredPosition = new Vector2(0, 40f + 90f * t);
            group.alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        });
        label.Animator = anim;
        animator._grassText = label;
        return animator;
    }
}
