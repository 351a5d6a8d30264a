/*
 * Builds the panel on which the player chooses a character to ride on with. BuildPicker stacks a
 * title, a row and a ride button, makes a single toggle cell as a template, and passes the group,
 * the template and the button to a CharacterChooser on the root. No listener is added here and no
 * character is loaded; the caller gets the chooser with its panel still hidden.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

public static partial class ClearViewScreen
{
    /// <summary>
    /// Side of a square cell. The row is 200 high, so a cell keeps 15 free above and below; four
    /// cells with their gaps take 752 of the row's 940 width.
    /// </summary>
    public const float PickerIconSize = 170f;

    /// <summary>
    /// The picker shown over a finished area: a row of character pictures (one can be on) and the ride button.
    /// Starts hidden; the toggle template sits in the row and hides itself.
    /// </summary>
    public static CharacterChooser BuildPicker(Transform canvas)
    {
        var root = UIBuilder.Box("CharacterPicker", canvas, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 560));
        UIBuilder.Image(root, UIColors.Panel, 48);
        var title = UIBuilder.Node("Title", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -110), new Vector2(-30, -20));
        UIBuilder.Label(title, "Who rides the whale to the next sea?", 46, UIColors.Ink, bold: true);

        var row = UIBuilder.Node("Row", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(30, -90), new Vector2(-30, 110));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion spare width is not shared out between the cells, so a few
        // pictures stay together in the middle.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var group = row.gameObject.AddComponent<ToggleGroup>();

        // toggle template: a framed picture; the frame lights up when chosen
        var cell = UIBuilder.Box("Choice", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PickerIconSize, PickerIconSize));
        // Gives the layout group the cell's size.
        var le = cell.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = PickerIconSize;
        le.preferredHeight = PickerIconSize;
        var frame = UIBuilder.Image(cell, UIColors.PanelShade, 28);
        // Made before the picture, so it draws behind it. The picture is inset by 12, and only
        // that rim lights up.
        var on = UIBuilder.Fill("On", cell);
        var onImage = UIBuilder.Image(on, UIColors.Accent, 28, raycast: false);
        var pictureRt = UIBuilder.Fill("Picture", cell, 12);
        var picture = pictureRt.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var toggle = cell.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        // A toggle shows this graphic only while it is on; the frame below it is always visible
        // and takes the taps.
        toggle.graphic = onImage;
        toggle.isOn = false;
        var choice = cell.gameObject.AddComponent<CharacterChooserToggle>();
        choice._toggle = toggle;
        choice._main = picture;

        var okRt = UIBuilder.Box("Ride", root, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 130));
        var ok = UIBuilder.Button(okRt, UIColors.Green, 50);
        var okLabel = UIBuilder.Fill("Label", okRt);
        UIBuilder.Label(okLabel, $"{Icons.Water}  Ride!", 56, Color.white, bold: true, outline: UIColors.Ink);

        var chooser = root.gameObject.AddComponent<CharacterChooser>();
        chooser._toggleGroup = group;
        chooser._togglePref = choice;
        chooser._okBtn = ok;
        // Hidden last, once the chooser has its references; showing it is left to the caller.
        root.gameObject.SetActive(false);
        return chooser;
    }
}
