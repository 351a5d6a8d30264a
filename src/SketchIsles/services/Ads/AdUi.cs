using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Services;

/// <summary>Small helpers that build the ad screens from the interface kit.</summary>
internal static class AdUi
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A root canvas of its own, scaled from the portrait reference, drawn above lower sorting orders.</summary>
    public static Canvas RootCanvas(GameObject root, int sortingOrder)
    {
        if (root.transform is not RectTransform) root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Reference;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child element anchored at <paramref name="anchor"/> of its parent, with a size and an offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = UIBuilder.Node(name, parent, anchor, anchor, Vector2.Zero, Vector2.Zero);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A child element covering its parent, less the given insets.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f) => UIBuilder.Fill(name, parent, inset);

    public static Image Panel(RectTransform rt, Color color, float cornerRadius = 0f, bool blocks = true) =>
        UIBuilder.Image(rt, color, cornerRadius, blocks);

    // The ad screens' texts wrap within their boxes.
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false) =>
        UIBuilder.Label(rt, text, size, color, alignment, bold, wrap: true);

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(RectTransform rt, string caption, int size, Color face, Color ink, out Text label)
    {
        var image = Panel(rt, face, rt.sizeDelta.Y / 2f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        label = Label(Stretch("Caption", rt), caption, size, ink, TextAnchor.MiddleCenter, bold: true);
        return button;
    }
}
