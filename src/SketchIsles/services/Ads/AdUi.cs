using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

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
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child element anchored at <paramref name="anchor"/> of its parent, with a size and an offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A child element covering its parent, less the given insets.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, float cornerRadius = 0f, bool blocks = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = blocks;
        return image;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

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
