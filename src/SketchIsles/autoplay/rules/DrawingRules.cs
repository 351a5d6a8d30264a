using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>Drawing a character: one stroke, next, confirm.</summary>
public sealed class DrawCharacterRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (DrawPanels() is not { } panels) return false;
        foreach (var p in panels)
            if (SceneReader.Shown(p.ConfirmPanelGroup) && c.Button(p.ConfirmBtn) is { } confirm)
            {
                c.Tap(confirm.Centre, "confirm the drawing");
                return true;
            }
        if (ShownDrawPanel() is not { } panel) return false;
        if (c.Button(panel.MoveToConfirmBtn) is { } next)
        {
            c.Tap(next.Centre, "finish the drawing");
            return true;
        }
        if (SceneReader.Shown(panel.Canvas.gameObject))
        {
            c.Drag(StrokeIn(panel.Canvas.rectTransform.GetScreenRect(), c.Random), "draw a stroke");
            return true;
        }
        return false;
    }

    /// <summary>The two drawing panels: the new character's and the redrawing one.</summary>
    static DrawPanelParts[]? DrawPanels() =>
        SceneReader.Part<CharactersScenePart>()?.Parts is { } chars ? new[] { chars.CreatePanel, chars.RedrawPanel }.Where(p => p != null).ToArray() : null;

    /// <summary>The drawing panel on screen, if any.</summary>
    public static DrawPanelParts? ShownDrawPanel() => DrawPanels()?.FirstOrDefault(p => SceneReader.Shown(p.DrawPanelGroup));

    /// <summary>One stroke of a little figure inside the drawing area, shaped by the seed.</summary>
    static List<Vector2> StrokeIn(Rect area, Random rng)
    {
        var pts = new List<Vector2>();
        float cx = area.x + area.width * (0.4f + 0.2f * (float)rng.NextDouble());
        float cy = area.y + area.height * (0.45f + 0.1f * (float)rng.NextDouble());
        // The figure reaches 1.6 r above and below cy. At most r is 0.26 of the shorter side, so
        // that is 0.416 of it, which still fits with cy at 0.45 or 0.55 of the height.
        float r = Math.Min(area.width, area.height) * (0.18f + 0.08f * (float)rng.NextDouble());
        // a loop for the head and a line down for the body, in one stroke
        for (int i = 0; i <= 16; i++)
        {
            // The quarter turn starts and ends the loop at its top, so the stroke then runs down
            // through the head to the body.
            float a = i / 16f * MathF.Tau + MathF.PI / 2;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r * 0.6f, cy + r + MathF.Sin(a) * r * 0.6f));
        }
        for (int i = 1; i <= 8; i++) pts.Add(new Vector2(cx + (float)(rng.NextDouble() - 0.5) * r * 0.2f, cy + r * 0.4f - i * r * 0.25f));
        return pts;
    }
}
