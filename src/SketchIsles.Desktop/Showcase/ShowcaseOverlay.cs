/*
 * Paints a demonstration interface: a top bar, and a panel holding buttons, toggles, progress
 * fills, a moving list and a camera picture. Draw derives its rectangles from the window size or
 * from rectangles placed earlier, and calls the painter back to front, so later shapes cover
 * earlier ones. It keeps no animation state: the toggles, fills and scroll position are worked out
 * anew from Time.time on each call. Button is the shared helper for the three buttons, and nothing
 * here reacts to input.
 */
using System.Numerics;
using SketchIsles.Desktop.Backend;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Showcase;

/// <summary>
/// The showcase's interface drawn with the painter's primitives: a panel with buttons (one disabled), a toggle
/// group, a clipped scrolling list, horizontal and radial fills, outlined text, an icon row and the close-up picture.
/// </summary>
internal sealed class ShowcaseOverlay : Behaviour, IDesktopOverlay
{
    /// <summary>
    /// Draw hands this to the painter as it is, null included.
    /// </summary>
    public RenderTexture? picture;

    private static readonly Color Panel = Color.FromHex("#FFF8EC");
    private static readonly Color Ink = Color.FromHex("#3B3355");
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color Blue = Color.FromHex("#4A90E2");

    public void Draw(UiPainter ui)
    {
        float w = Screen.width, h = Screen.height;
        // Pixels per design unit of a 720 by 1280 layout. The smaller ratio wins so that the
        // layout fits both ways: 1080 by 1920 gives 1.5, while 1280 by 720 gives 0.5625, from the
        // height.
        float s = MathF.Min(w / 720f, h / 1280f);
        float t = Time.time;

        // Top bar: coins and an icon row.
        var bar = new Rect(16 * s, h - 84 * s, w - 32 * s, 68 * s);
        ui.RoundedRect(bar, 20 * s, Color.black.WithAlpha(0.25f));
        ui.TextBlock($"{Icons.Coins} 12,480", new Rect(bar.x + 18 * s, bar.y, 300 * s, bar.height), 34 * s, Color.FromHex("#FFD23F"),
            HorizontalAlign.Left, VerticalAlign.Middle, bold: true, outline: Ink, outlineWidth: 2.5f * s);
        ui.TextBlock($"{Icons.Gift}  {Icons.Star}  {Icons.Ship}  {Icons.Cog}", new Rect(bar.x, bar.y, bar.width - 18 * s, bar.height), 30 * s,
            Color.white, HorizontalAlign.Right, VerticalAlign.Middle);

        // Panel.
        var panel = new Rect(24 * s, 24 * s, w - 48 * s, 470 * s);
        ui.RoundedRect(new Rect(panel.x, panel.y - 6 * s, panel.width, panel.height), 28 * s, Color.black.WithAlpha(0.18f));
        ui.RoundedRect(panel, 28 * s, Panel);
        ui.TextBlock("Sketch Isles — showcase", new Rect(panel.x, panel.yMax - 64 * s, panel.width, 52 * s), 34 * s, Color.white,
            HorizontalAlign.Center, VerticalAlign.Middle, bold: true, outline: Ink, outlineWidth: 3 * s);

        // Buttons: normal, pressed-looking, disabled.
        float bw = (panel.width - 4 * 20 * s) / 3f, by = panel.yMax - 140 * s;
        Button(ui, new Rect(panel.x + 20 * s, by, bw, 60 * s), $"{Icons.Hammer} Build", Accent, true, s);
        Button(ui, new Rect(panel.x + 40 * s + bw, by, bw, 60 * s), $"{Icons.Video} Double", Blue, true, s);
        Button(ui, new Rect(panel.x + 60 * s + 2 * bw, by, bw, 60 * s), $"{Icons.Lock} Locked", Color.gray, false, s);

        // Toggle group: one of three on.
        int on = (int)(t / 1.5f) % 3;
        string[] labels = { "Sound", "Music", "Haptics" };
        for (int i = 0; i < 3; i++)
        {
            var r = new Rect(panel.x + 20 * s + i * (bw + 20 * s), by - 64 * s, bw, 44 * s);
            ui.RoundedRect(r, 22 * s, i == on ? Color.FromHex("#5CC46B") : Color.FromHex("#E2DCCF"));
            ui.Circle(new Vector2(i == on ? r.xMax - 22 * s : r.x + 22 * s, r.center.Y), 16 * s, Color.white);
            ui.TextBlock(labels[i], r, 20 * s, i == on ? Color.white : Ink, HorizontalAlign.Center, VerticalAlign.Middle);
        }

        // Fills: a horizontal bar and a radial timer.
        float amount = (t * 0.25f) % 1f;
        var barRect = new Rect(panel.x + 20 * s, by - 110 * s, panel.width - 150 * s, 28 * s);
        ui.RoundedRect(barRect, 14 * s, Color.FromHex("#E2DCCF"));
        // The floor of 0.06 keeps the fill wider than its two rounded ends: at s = 1 and w = 720
        // it is 522 * 0.06, about 31, against 28. The label still shows the real amount.
        ui.RoundedRect(UiPainter.HorizontalPart(barRect, Math.Max(amount, 0.06f), false), 14 * s, Accent);
        ui.TextBlock($"{(int)(amount * 100)}%", barRect, 18 * s, Color.white, HorizontalAlign.Center, VerticalAlign.Middle, bold: true,
            outline: Ink, outlineWidth: 1.5f * s);
        var dial = new Rect(barRect.xMax + 24 * s, barRect.y - 24 * s, 76 * s, 76 * s);
        ui.RoundedRect(dial, 16 * s, Color.FromHex("#E2DCCF"));
        ui.RadialFill(dial, amount, 0, true, Blue);
        // Hides the middle of the radial fill so that a band remains around it; it must come after
        // the fill and before the icon.
        ui.Circle(dial.center, 26 * s, Panel);
        ui.TextBlock(Icons.Stopwatch, dial, 24 * s, Ink, HorizontalAlign.Center, VerticalAlign.Middle);

        // Scrolling list of 50 rows, clipped to its viewport.
        var view = new Rect(panel.x + 20 * s, panel.y + 20 * s, panel.width * 0.55f, by - 150 * s - panel.y - 20 * s);
        ui.RoundedRect(view, 14 * s, Color.FromHex("#F1E9D8"));
        ui.PushClip(view);
        // The range is the list's height less the viewport's, 2200 - 160 = 2040 at s = 1, so the
        // last row reaches the bottom edge just before the list jumps back to its start.
        float rowH = 44 * s, scroll = (t * 40 * s) % (50 * rowH - view.height);
        for (int i = 0; i < 50; i++)
        {
            var row = new Rect(view.x + 8 * s, view.yMax - (i + 1) * rowH + scroll, view.width - 16 * s, rowH - 6 * s);
            // Rows wholly outside the viewport cost no painter calls; those across an edge are
            // drawn and cut by the clip.
            if (row.yMax < view.y || row.y > view.yMax) continue;
            ui.RoundedRect(row, 10 * s, i % 2 == 0 ? Color.white : Color.FromHex("#FBF6EC"));
            ui.TextBlock($"{Icons.Seedling} Field {i + 1}  •  Lv {1 + i % 7}", new Rect(row.x + 10 * s, row.y, row.width, row.height), 18 * s, Ink,
                HorizontalAlign.Left, VerticalAlign.Middle);
        }
        ui.PopClip();

        // The close-up camera's picture.
        var pic = new Rect(view.xMax + 16 * s, view.y, panel.xMax - 20 * s - view.xMax - 16 * s, view.height);
        // The largest square that fits, centred across and aligned to the top, so the square
        // close-up is not stretched.
        float side = MathF.Min(pic.width, pic.height);
        pic = new Rect(pic.x + (pic.width - side) / 2, pic.yMax - side, side, side);
        ui.RoundedRect(new Rect(pic.x - 4 * s, pic.y - 4 * s, pic.width + 8 * s, pic.height + 8 * s), 12 * s, Ink);
        ui.Picture(picture, pic, new Rect(0, 0, 1, 1), Color.white);
        ui.TextBlock("close-up camera", new Rect(pic.x, pic.y - 30 * s, pic.width, 24 * s), 16 * s, Ink, HorizontalAlign.Center);
    }

    /// <summary>
    /// Draws a darker copy 5 units lower, then the face over it, which leaves a lip showing below.
    /// The interactable flag affects looks alone: a disabled face is blended 45% towards white and
    /// its label loses the outline.
    /// </summary>
    private static void Button(UiPainter ui, Rect r, string label, Color colour, bool interactable, float s)
    {
        var face = interactable ? colour : Color.Lerp(colour, Color.white, 0.45f);
        ui.RoundedRect(new Rect(r.x, r.y - 5 * s, r.width, r.height), 18 * s, Color.Lerp(face, Color.black, 0.25f));
        ui.RoundedRect(r, 18 * s, face);
        ui.TextBlock(label, r, 24 * s, interactable ? Color.white : Color.white.WithAlpha(0.8f), HorizontalAlign.Center, VerticalAlign.Middle,
            bold: true, outline: interactable ? Color.Lerp(face, Color.black, 0.45f) : default, outlineWidth: interactable ? 2 * s : 0);
    }
}
