using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>The game's interface colours.</summary>
public static class UIColors
{
    public static readonly Color Panel = Color.FromHex("#FFF8EC");
    public static readonly Color PanelShade = Color.FromHex("#F1E6D2");
    public static readonly Color Ink = Color.FromHex("#3B3355");
    public static readonly Color InkSoft = Color.FromHex("#7A7290");
    public static readonly Color Accent = Color.FromHex("#FF8A3D");
    public static readonly Color AccentDark = Color.FromHex("#D9652A");
    public static readonly Color Blue = Color.FromHex("#4A90E2");
    public static readonly Color Green = Color.FromHex("#5CC46B");
    public static readonly Color Coin = Color.FromHex("#FFD23F");
    public static readonly Color Badge = Color.FromHex("#E8413C");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.28f);
    public static readonly Color Disabled = Color.FromHex("#C9C2B4");
}

/// <summary>Small helpers to lay out interface objects in code, in canvas units of the 1080 × 1920 reference screen.</summary>
public static class UIBuilder
{
    public static RectTransform Rect(GameObject go) => go.transform as RectTransform ?? (RectTransform)go.AddComponent(typeof(RectTransform));

    /// <summary>A new interface object under <paramref name="parent"/> placed by anchors and offsets.</summary>
    public static RectTransform Node(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0) =>
        Node(name, parent, Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>A fixed-size box anchored at one point of the parent (0..1 each axis), its pivot at the same point.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, anchor, anchor, Vector2.Zero, Vector2.Zero, anchor);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float corner = 0, bool raycast = true)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = false, Color? outline = null, bool wrap = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        if (outline is { } o)
        {
            var ol = rt.gameObject.AddComponent<Outline>();
            ol.effectColor = o;
            ol.effectDistance = new Vector2(3, -3);
        }
        return t;
    }

    /// <summary>
    /// A rounded button with a darker lip under its face. The lip and the face are the first two children (children draw
    /// over their parent), so anything added to the button later draws on the face.
    /// </summary>
    public static Button Button(RectTransform rt, Color face, float corner = 28)
    {
        Image(rt, Color.clear, corner);
        var lip = Node("Lip", rt, Vector2.Zero, Vector2.One, new Vector2(0, -8), new Vector2(0, -8));
        Image(lip, Color.Lerp(face, Color.black, 0.25f), corner, raycast: false);
        var faceRt = Fill("Face", rt);
        var img = Image(faceRt, face, corner, raycast: false);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var colors = b.colors;
        colors.disabledColor = new Color(0.78f, 0.76f, 0.72f, 1f);
        colors.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        b.colors = colors;
        return b;
    }

    /// <summary>
    /// Makes <paramref name="rt"/> a clamped scroll area that moves one way only, clipped by a viewport filling it;
    /// the caller puts the content under the viewport.
    /// </summary>
    public static ScrollRect ScrollArea(RectTransform rt, bool horizontal, out RectTransform viewport)
    {
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        if (horizontal) scroll.vertical = false;
        else scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        viewport = Fill("Viewport", rt);
        Image(viewport, Color.clear);
        viewport.gameObject.AddComponent<RectMask2D>();
        scroll.viewport = viewport;
        return scroll;
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
