/*
 * Builds the sea map's whole object tree in code and returns the AreaMapPanel that runs it. Build
 * makes the open button, then the dimmed panel with its card, then the map with route dots, area
 * buttons and marker, and last hands the references to the panel and to the StageMapView on the
 * map. Nothing here opens, closes or selects: AreaMapPanel hooks the buttons when it starts, and
 * StageMapView handles taps, the marker and which areas can be pressed. Both rely on list
 * positions, so button, padlock and name of an area must share one index.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;

namespace SketchIsles.UI;

/// <summary>Builds the sea map: its heads-up button, the panel, one island button per area and the marker.</summary>
public static class AreaMapScreen
{
    public static readonly Color Sea = Color.FromHex("#5EB7E8");
    public static readonly Color Card = UIColors.Panel;
    /// <summary>
    /// Also the outline colour of every outlined Label built here.
    /// </summary>
    public static readonly Color Ink = UIColors.Ink;
    public static readonly Color Sand = Color.FromHex("#F2DFA7");
    public static readonly Color Grass = Color.FromHex("#8CCB5E");
    public static readonly Color Accent = UIColors.Accent;

    /// <summary>
    /// Diameter of an area button. The spacing in ButtonPosition derives from it, and
    /// StageMapView.Select lifts the marker by the height of the first button, so a larger value
    /// needs more free space at the top of the map.
    /// </summary>
    public const float ButtonSize = 200f;

    /// <summary>Where the button of area <paramref name="i"/> of <paramref name="count"/> sits on the map (map-local, centre origin).</summary>
    public static Vector2 ButtonPosition(int i, int count, Vector2 mapSize)
    {
        // The 2.2 button sizes kept back leave room for half a button at each end, the name below
        // the lowest button and the marker above the highest. With a 1200 high map, 760 remain for
        // the button centres.
        float usable = mapSize.Y - ButtonSize * 2.2f;
        // A single area has no gap to divide by, so its step is 0 and it takes the lowest place.
        float step = count > 1 ? usable / (count - 1) : 0;
        // Area 0 is lowest and later areas climb. With three areas on a 1200 high map the step is
        // 380 and the centres lie at -440, -60 and 320; the shift of -60 leaves the marker more
        // room at the top.
        float y = -usable / 2 + i * step - ButtonSize * 0.3f;
        // Even indexes go left and odd ones right, by a fifth of the width: 168 either way on an
        // 840 wide map. This makes the route zigzag.
        float x = (i % 2 == 0 ? -1 : 1) * mapSize.X * 0.2f;
        return new Vector2(x, y);
    }

    /// <summary>
    /// The map under <paramref name="canvas"/>. <paramref name="areaNames"/> gives one label per area. The open button
    /// goes into <paramref name="buttonSlot"/> (a column of heads-up buttons) or, without one, on the left edge.
    /// </summary>
    public static AreaMapPanel Build(Transform canvas, IReadOnlyList<string> areaNames, RectTransform? buttonSlot = null)
    {
        var root = Stretch("AreaMap", canvas);
        // The component sits on the root, which stays active, and not on the panel that it
        // switches on and off.
        var panelHolder = root.gameObject.AddComponent<AreaMapPanel>();

        // heads-up button
        var openRt = buttonSlot != null
            ? UIBuilder.Box("MapButton", buttonSlot, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150))
            : UIBuilder.Box("MapButton", root, new Vector2(0, 1), new Vector2(24, -330), new Vector2(150, 150));
        // In a slot the place comes from the column's layout, which reads the preferred size from
        // this element; without a slot the anchored position above is final.
        if (buttonSlot != null)
        {
            var le = openRt.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = 150;
            le.preferredHeight = 150;
        }
        var open = UIBuilder.Button(openRt, UIColors.Blue, 75);
        Label(openRt, Icons.Map, 64, Color.white, new Vector2(0, 16), outline: true);
        Label(openRt, "Map", 32, Color.white, new Vector2(0, -42), bold: true, outline: true);

        // the panel: a dimmed backdrop and a card
        var panel = Stretch("MapPanel", root);
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.45f);
        var backdrop = panel.gameObject.AddComponent<Button>();
        backdrop.targetGraphic = dim;
        // The backdrop is a button only to catch taps, so it shows no tint when hovered or
        // pressed.
        backdrop.transition = Selectable.Transition.None;

        var card = Element<Image>("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(940, 1420));
        card.color = Card;
        card.cornerRadius = 48;
        card.gameObject.AddComponent<FitInside>();
        // the card swallows taps so that only the backdrop closes the panel
        card.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
        var title = Label(card.transform, "Sea map", 64, Ink, new Vector2(0, 630), bold: true);
        // Label would make this box 384 wide (6 times the font size), so it is widened for the
        // title.
        title.rectTransform.sizeDelta = new Vector2(700, 90);

        var closeImg = Element<Image>("Close", card.transform, new Vector2(1, 1), new Vector2(110, 110), new Vector2(-24, -24));
        closeImg.color = Color.FromHex("#E8604A");
        closeImg.cornerRadius = 55;
        var close = closeImg.gameObject.AddComponent<Button>();
        close.targetGraphic = closeImg;
        Label(closeImg.transform, Icons.Times, 56, Color.white, Vector2.Zero);

        // In the 940 by 1420 card, shifted down by 60, this leaves 50 at the sides and the bottom
        // and 170 at the top for the title and the close button.
        var mapSize = new Vector2(840, 1200);
        var map = Element<Image>("Sea", card.transform, new Vector2(0.5f, 0.5f), mapSize, new Vector2(0, -60));
        map.color = Sea;
        map.cornerRadius = 36;

        var view = map.gameObject.AddComponent<StageMapView>();
        var locks = new List<GameObject>();
        int count = areaNames.Count;
        // the sea route between the islands
        for (int i = 0; i + 1 < count; i++)
        {
            // The same positions are computed again for the buttons below, so the dots always run
            // from centre to centre.
            var a = ButtonPosition(i, count, mapSize);
            var b = ButtonPosition(i + 1, count, mapSize);
            // Five dots at sixths of the way; 0 and 1 are left out because the buttons sit there.
            // The dots are made before the buttons, so the buttons draw over those that reach
            // under their edge.
            for (int d = 1; d < 6; d++)
            {
                var p = Vector2.Lerp(a, b, d / 6f);
                var dot = Element<Image>($"Route {i}.{d}", map.transform, new Vector2(0.5f, 0.5f), new Vector2(22, 22), p);
                dot.color = Color.white.WithAlpha(0.8f);
                dot.cornerRadius = 11;
                dot.raycastTarget = false;
            }
        }
        for (int i = 0; i < count; i++)
        {
            var img = Element<Image>($"Area {i}", map.transform, new Vector2(0.5f, 0.5f), new Vector2(ButtonSize, ButtonSize), ButtonPosition(i, count, mapSize));
            img.color = Sand;
            img.cornerRadius = ButtonSize / 2;
            var btn = img.gameObject.AddComponent<Button>();
            btn.targetGraphic = img;
            // A copy made per pass: the lambda below runs later, when the loop variable i would
            // already equal count. For the second button area is 2 and the text reads "Finish area
            // 1 first"; the first area has none before it and gives null.
            int area = i + 1;
            img.gameObject.AddComponent<DisabledHint>().Message = () => area > 1 ? $"Finish area {area - 1} first" : null;
            // A 156 wide disc on the 200 wide sand, raised by 8, so the beach is 14 wide at the
            // top and 30 at the bottom.
            var top = Element<Image>("Grass", img.transform, new Vector2(0.5f, 0.5f), new Vector2(ButtonSize * 0.78f, ButtonSize * 0.78f), new Vector2(0, 8));
            top.color = Grass;
            top.cornerRadius = ButtonSize * 0.39f;
            top.raycastTarget = false;
            Label(img.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 84, Color.white, new Vector2(0, 8), bold: true, outline: true);
            var name = Label(img.transform, areaNames[i], 36, Ink, new Vector2(0, -ButtonSize * 0.5f - 30), bold: true);
            // Area names need more than the 216 that Label gives at this font size. The box ends
            // 155 below the button's centre, which for the lowest button is -595, just inside the
            // map's edge at -600.
            name.rectTransform.sizeDelta = new Vector2(360, 50);
            var lockImg = Element<Image>("Lock", img.transform, new Vector2(0.5f, 0.5f), new Vector2(ButtonSize, ButtonSize));
            lockImg.color = new Color(0.15f, 0.18f, 0.28f, 0.55f);
            lockImg.cornerRadius = ButtonSize / 2;
            // The padlock covers the whole button but lets taps through to it.
            // AreaMapPanel.RefreshLocks shows or hides it to match whether the button is
            // interactable.
            lockImg.raycastTarget = false;
            Label(lockImg.transform, Icons.Lock, 80, Color.white, Vector2.Zero);
            // Padlock and button are added in the same pass because RefreshLocks pairs the two
            // lists by index.
            locks.Add(lockImg.gameObject);
            view._stages.Add(btn);
        }

        var marker = Element<Image>("Marker", map.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // Only the pin glyph below is visible; this clear image is what Select moves. It must
        // share parent and centre anchor with the buttons, since Select copies a button's local
        // position to it.
        marker.color = Color.clear;
        marker.raycastTarget = false;
        Label(marker.transform, Icons.MapMarker, 96, Accent, Vector2.Zero, outline: true);
        marker.transform.SetAsLastSibling();
        view._marker = marker;

        // AreaMapPanel.Start reads these fields once to hook the buttons and hide the panel, so
        // they must be set before it runs.
        panelHolder._panel = panel.gameObject;
        panelHolder._openBtn = open;
        panelHolder._closeBtn = close;
        panelHolder._backdrop = backdrop;
        panelHolder._mapView = view;
        panelHolder._locks = locks;
        return panelHolder;
    }

    // ---- small builders ----

    public static RectTransform Stretch(string name, Transform parent) => UIBuilder.Fill(name, parent);

    /// <summary>An element of fixed size anchored and pivoted at one point of its parent.</summary>
    public static T Element<T>(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Component, new() =>
        UIBuilder.Box(name, parent, anchor, position, size).gameObject.AddComponent<T>();

    /// <summary>
    /// A centred text whose box follows from the font size, 6 times as wide and 1.4 times as high:
    /// size 84 gives 504 by 117.6. Callers with longer texts set sizeDelta afterwards. Labels
    /// ignore raycasts, so a tap on one lands on the button behind it.
    /// </summary>
    public static Text Label(Transform parent, string text, int size, Color color, Vector2 position, bool bold = false, bool outline = false)
    {
        var t = Element<Text>("Label", parent, new Vector2(0.5f, 0.5f), new Vector2(size * 6f, size * 1.4f), position);
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyle.Bold;
        if (outline)
        {
            var o = t.gameObject.AddComponent<Outline>();
            o.effectColor = Ink;
            o.effectDistance = new Vector2(3, 3);
        }
        return t;
    }
}
