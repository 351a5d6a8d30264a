/*
 * Builds the interface for picking one character: a card with a title, a sideways-scrolling row
 * and an OK button, wired to a CharacterChooser on the card. Build makes the containers, then
 * Entry makes one template tile inside the row, which the chooser holds as its toggle prefab. The
 * card comes back inactive, so the caller has to activate it and supply the icons.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Art.Characters;

/// <summary>The character chooser's look: a card with a row of character icons to pick from and an OK button.</summary>
public static class ChooserArt
{
    public const float ICON_SIZE = 180f;

    /// <summary>A hidden chooser card under <paramref name="parent"/>; show it and call <c>Init</c> with the icons.</summary>
    public static CharacterChooser Build(Transform parent, string title)
    {
        var card = Box("CharacterChooser", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 620));
        Image(card, UIColors.Panel, 52);
        Label(Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 100)), title, 54, UIColors.Ink, bold: true);

        var view = Node("Icons", card, new Vector2(0, 0), new Vector2(1, 1), new Vector2(40, 200), new Vector2(-40, -150));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        view.gameObject.AddComponent<RectMask2D>();
        // Starts with zero width at the view's left edge; the fitter below widens it to suit its
        // tiles, which is what gives the scroll view something to move.
        var content = Node("Content", view, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;

        var chooser = card.gameObject.AddComponent<CharacterChooser>();
        chooser._toggleGroup = content.gameObject.AddComponent<ToggleGroup>();
        chooser._togglePref = Entry(content);

        var ok = Box("OK", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 130));
        chooser._okBtn = Button(ok, UIColors.Green, 44);
        Label(Fill("Text", ok), Icons.Check + "  OK", 56, Color.white, bold: true, outline: new Color(0, 0, 0, 0.25f));
        card.gameObject.SetActive(false);
        return chooser;
    }

    static CharacterChooserToggle Entry(Transform parent)
    {
        var rt = Node("Character", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.sizeDelta = new Vector2(ICON_SIZE, ICON_SIZE);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        // Row and fitter work from these sizes: four tiles need 4 * 180 + 3 * 24 = 792 units and
        // fit the 900-unit view, while five need 996 and scroll.
        le.preferredWidth = ICON_SIZE;
        le.preferredHeight = ICON_SIZE;
        // A negative inset grows the ring 8 units past each side of the tile.
        var ring = Fill("Ring", rt, -8);
        var ringImg = Image(ring, UIColors.Accent, 40, raycast: false);
        var back = Image(rt, Color.FromHex("#FFF3DC"), 32);
        var icon = Fill("Icon", rt, 8).gameObject.AddComponent<RawImage>();
        // Lets taps pass through the picture to the backing, the toggle's target graphic.
        icon.raycastTarget = false;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = ringImg;
        // Keeps the ring below the icon in sibling order, so it does not cover the picture.
        ring.SetAsFirstSibling();
        var entry = rt.gameObject.AddComponent<CharacterChooserToggle>();
        entry._toggle = toggle;
        entry._main = icon;
        return entry;
    }
}
