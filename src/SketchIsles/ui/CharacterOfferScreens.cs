/*
 * Builds two pieces of character UI: a small card offering the next drawing, and a bottom sheet
 * listing the characters. Both take their item view from LevelUpScreens.BuildItemView, add their
 * own captions over its buy button, and return a parts object through which the caller reaches
 * what was built. They differ in state: the offer comes back active with an unhooked close button,
 * while the list comes back hidden and already closes itself.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>The compact offer to draw the next character and the character list sheet.</summary>
public static class CharacterOfferScreens
{
    /// <summary>
    /// What the caller needs to run the offer: the group to show or hide, the item view to fill and
    /// the close button, which has no listener yet.
    /// </summary>
    public sealed class OfferParts
    {
        public GameObject Group = null!;
        public LevelUpItemView View = null!;
        public Button CloseButton = null!;
    }

    /// <summary>The compact offer to draw the next character, just above the compact level-up view.</summary>
    public static OfferParts BuildCharacterOffer(Canvas canvas)
    {
        // Spans the width less 30 at each side, with its lower edge 560 above the bottom. The
        // extra 40 in height makes up for the inset of 20 around the item, which so keeps its full
        // ItemHeight.
        var group = Node("CharacterOffer", LevelUpScreens.SafeRoot(canvas), new Vector2(0, 0), new Vector2(1, 0), new Vector2(30, 560),
            new Vector2(-30, 560 + LevelUpScreens.ItemHeight + 40), new Vector2(0.5f, 0));
        Image(group, UIColors.Panel, 44);
        SheetFit.Add(group);
        var view = LevelUpScreens.BuildItemView(Fill("Item", group, 20), out var buy);
        // The caption takes only the upper half of the buy button.
        Label(Node("Caption", buy.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8)),
            Icons.Pencil + " Draw", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        var close = Box("Close", group, new Vector2(1, 1), new Vector2(16, 16), new Vector2(90, 90));
        var closeButton = Button(close, UIColors.Badge, 45);
        Label(Fill("X", close), Icons.Times, 48, Color.white, bold: true);
        return new OfferParts { Group = group.gameObject, View = view, CloseButton = closeButton };
    }

    /// <summary>
    /// Root is the object to activate to open the list. CloseButton already hides it, so a listener
    /// added by the caller is only for further effects.
    /// </summary>
    public sealed class CharacterListParts
    {
        public GameObject Root = null!;
        public CharaListView View = null!;
        public Button CloseButton = null!;
    }

    /// <summary>The character list: a sheet of rows, each with the character's own picture, its redraw button or the step for sale.</summary>
    public static CharacterListParts BuildCharacterList(Canvas canvas)
    {
        var root = Fill("CharacterList", canvas.transform);
        // Backdrop and sheet are siblings and the sheet comes later, so it draws on top, and a tap
        // on it does not pass up to the backdrop's button.
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.15f));
        var backdropButton = backdrop.gameObject.AddComponent<Button>();
        backdropButton.transition = Selectable.Transition.None;
        backdropButton.onClick.AddListener(() => root.gameObject.SetActive(false));

        var sheet = Node("Sheet", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        // The anchors span the parent's width, so 0 means exactly as wide as the parent, while the
        // height is fixed. With the pivot at the bottom the sheet grows upwards from the lower
        // edge.
        sheet.sizeDelta = new Vector2(0, LevelUpScreens.SheetHeight);
        SheetFit.Add(sheet, LevelUpScreens.SheetHeight);
        Image(sheet, UIColors.Panel, 56);
        var safe = Fill("SafeArea", sheet);
        safe.gameObject.AddComponent<SafeArea>().PadTop = 0;
        Label(Node("Title", safe, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -120), new Vector2(-200, -20)),
            Icons.Users + "  Friends", 58, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var close = Box("Close", safe, new Vector2(1, 1), new Vector2(-36, -26), new Vector2(110, 110));
        var closeButton = Button(close, UIColors.Badge, 55);
        closeButton.onClick.AddListener(() => root.gameObject.SetActive(false));
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        // The top inset of 140 keeps the rows below the title, which ends at 120, and the close
        // button, which ends at 136.
        var scrollRt = Node("Scroll", safe, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -140));
        var content = LevelUpScreens.ItemList(scrollRt);

        // The only row built here; it is handed to the view as its item template and therefore
        // lies inside the list's content.
        var rowRt = Node("CharacterRow", content, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, LevelUpScreens.ItemHeight));
        var le = rowRt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = LevelUpScreens.ItemHeight;
        // With the minimum equal to the preferred height, the layout cannot squeeze rows when
        // there are many.
        le.minHeight = LevelUpScreens.ItemHeight;
        var itemView = LevelUpScreens.BuildItemView(rowRt, out var buy);
        var captions = Node("Captions", buy.transform, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -8));
        var make = Label(Fill("Make", captions), "Make", 40, Color.white, bold: true, outline: UIColors.AccentDark);
        // Laid over the right end of the row. CharaListRowLook switches it each frame, so it is
        // left active here.
        var redrawRt = Box("Redraw", rowRt, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 120));
        var redraw = Button(redrawRt, UIColors.Blue, 40);
        // the caption keeps clear of the ad mark on the left
        var remake = Label(Node("Text", redrawRt, Vector2.Zero, Vector2.One, new Vector2(84, 0), new Vector2(-12, 0)), Icons.Paintbrush + " Remake", 36, Color.white, bold: true, outline: UIColors.Ink);
        // a redraw is paid by watching an ad, so its button wears the ad's play mark
        var adMark = Box("AdMark", redrawRt, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(64, 64));
        // The mark covers 14 to 78 from the button's left edge, which is why the caption starts at
        // 84. It takes no raycasts, so the button's own image receives the tap.
        Image(adMark, UIColors.Accent, 32, raycast: false);
        Label(Fill("Play", adMark), Icons.Video, 34, Color.white, bold: true);
        var row = rowRt.gameObject.AddComponent<CharaListItemView>();
        row._levelUpItem = itemView;
        row._redrawBtn = redraw;
        // Despite their names, these two fields hold caption texts, not buttons: the one on the
        // buy button and the one on the redraw button.
        row._BuildUpBtn = make;
        row._UpgradeBtn = remake;
        // Shows the redraw button only while the state of the row's _levelUpItem is completed;
        // without an item or a state the button stays hidden.
        rowRt.gameObject.AddComponent<CharaListRowLook>()._row = row;

        var view = root.gameObject.AddComponent<CharaListView>();
        view._itemViewPref = row;
        root.gameObject.SetActive(false);
        return new CharacterListParts { Root = root.gameObject, View = view, CloseButton = closeButton };
    }
}
