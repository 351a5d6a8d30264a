/*
 * Builds the claim and gift panels node by node in code. Both public builders start from Card,
 * which makes the shade, the card, the title band and the icon, then add their own amount row and
 * buttons to that card. They put a view component on the root, fill its fields with the labels and
 * buttons just made, and leave the root inactive, so a panel stays unseen until something
 * activates it. Paying is left to whoever listens to the buttons; the one listener added here is
 * on the close button, and it only hides the panel.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The claim and gift panels of the bonuses: a shade over the game, a card, a title, the amount, buttons.</summary>
public static class RewardPanels
{
    /// <summary>
    /// The buttons are null when the panel was built without them, so a caller may rely only on
    /// those it asked for: the offline reward passes a claim text and can use Claim, but its Close
    /// stays null.
    /// </summary>
    public sealed class ClaimParts
    {
        public HasRewardView View = null!;
        public Button? Claim;
        public Button? Claim2x;
        public Button? Close;
    }

    /// <summary>Panels of the bonuses draw over the game's sheets and maps, under the ads.</summary>
    public const int SortingOrder = 30;

    public static Canvas CreateCanvas(string name) => LevelUpScreens.CreateCanvas(name, SortingOrder);

    /// <summary>
    /// Returns the card, to which callers attach their content, and hands out the root as the node
    /// to show or hide. Hiding the card alone would leave the shade over the game, still taking
    /// taps.
    /// </summary>
    static RectTransform Card(string name, Canvas canvas, string title, string glyph, Color glyphColor, out RectTransform root)
    {
        root = Fill(name, canvas.transform);
        // the shade takes every tap meant for the game underneath
        Image(root, new Color(0.1f, 0.08f, 0.2f, 0.55f));
        var card = Box("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 860));
        Image(card, UIColors.Panel, 48);
        var band = Node("TitleBand", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), Vector2.Zero);
        Image(band, UIColors.Accent, 48, raycast: false);
        Label(Fill("Title", band), title, 64, Color.white, bold: true, outline: UIColors.Ink);
        var icon = Box("Icon", card, new Vector2(0.5f, 1), new Vector2(0, -175), new Vector2(230, 230));
        Image(icon, UIColors.PanelShade, 115, raycast: false);
        Label(Fill("Glyph", icon), glyph, 130, glyphColor, bold: true, outline: UIColors.Ink);
        return card;
    }

    /// <summary>
    /// Returns the number's label for the caller to store in its view; y is measured from the
    /// card's top edge, so negative values move the row down.
    /// </summary>
    static Text Amount(RectTransform card, float y)
    {
        var row = Box("Amount", card, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(700, 130));
        Label(Box("Coin", row, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(110, 110)), Icons.Coins, 86, UIColors.Coin, bold: true, outline: UIColors.Ink);
        // The left inset of 170 keeps the number clear of the coin, and left alignment lets it
        // grow to the right as digits are added.
        return Label(Node("Value", row, Vector2.Zero, Vector2.One, new Vector2(170, 0), Vector2.Zero), "0", 100, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
    }

    static Button LabelledButton(string name, RectTransform card, Vector2 anchor, Vector2 at, Vector2 size, Color face, string text)
    {
        var rt = Box(name, card, anchor, at, size);
        var b = UIBuilder.Button(rt, face, 44);
        Label(Fill("Label", rt), text, 56, Color.white, bold: true, outline: UIColors.Ink);
        return b;
    }

    /// <summary>A claim panel: the amount, and any of a claim button, an ad button and a close button.</summary>
    public static ClaimParts BuildClaimPanel(Canvas canvas, string name, string title, string note, string glyph, Color glyphColor,
        string? claimText, string? adText, bool closable)
    {
        var card = Card(name, canvas, title, glyph, glyphColor, out var root);
        Label(Box("Note", card, new Vector2(0.5f, 1), new Vector2(0, -425), new Vector2(780, 70)), note, 40, UIColors.InkSoft, bold: true);
        var parts = new ClaimParts();
        var view = root.gameObject.AddComponent<HasRewardView>();
        view._rewardAmountText = Amount(card, -500);
        // Two buttons share the bottom edge at 360 wide, centred 190 to either side: they span
        // -370 to -10 and 10 to 370, a gap of 20. A single button is centred and 520 wide, so
        // widths and offsets must change together.
        bool both = claimText != null && adText != null;
        if (adText != null)
        {
            parts.Claim2x = LabelledButton(name + "Ad", card, new Vector2(0.5f, 0), new Vector2(both ? 190 : 0, 50), new Vector2(both ? 360 : 520, 150), UIColors.Accent, Icons.Video + "  " + adText);
            view._claim2xBtn = parts.Claim2x;
        }
        if (claimText != null)
        {
            parts.Claim = LabelledButton(name + "Claim", card, new Vector2(0.5f, 0), new Vector2(both ? -190 : 0, 50), new Vector2(both ? 360 : 520, 150), UIColors.Green, claimText);
            view._claimBtn = parts.Claim;
        }
        if (closable)
        {
            var close = Box(name + "Close", card, new Vector2(1, 1), new Vector2(30, 30), new Vector2(110, 110));
            parts.Close = UIBuilder.Button(close, UIColors.Badge, 55);
            Label(Fill("Glyph", close), Icons.Times, 60, Color.white, bold: true);
            var go = root.gameObject;
            // Closing deactivates the root without destroying it, so the same panel can be shown
            // again.
            parts.Close.onClick.AddListener(() => go.SetActive(false));
        }
        parts.View = view;
        root.gameObject.SetActive(false);
        return parts;
    }

    /// <summary>A gift panel: "+amount" and one button that pays (the payer listens to it).</summary>
    public static GetGiftPanel BuildGiftPanel(Canvas canvas, string name, string title, string glyph, string buttonText)
    {
        var card = Card(name, canvas, title, glyph, UIColors.Coin, out var root);
        var panel = root.gameObject.AddComponent<GetGiftPanel>();
        var row = Box("Amount", card, new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(760, 160));
        panel._amountTxt = Label(Fill("Value", row), "+0", 120, UIColors.Coin, bold: true, outline: UIColors.Ink);
        panel._wordsTxt = Label(Box("Words", card, new Vector2(0.5f, 1), new Vector2(0, -585), new Vector2(780, 70)), "", 48, UIColors.Ink, bold: true);
        // No listener is attached here, so a press pays nothing until the payer adds its own.
        panel._button = LabelledButton(name + "Collect", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 150), UIColors.Green, buttonText);
        root.gameObject.SetActive(false);
        return panel;
    }
}
