using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Tests.Characters;

/// <summary>
/// The character part of the game scene on its own: both drawing flows, the skins, the capture, a main camera and a
/// small test grid, driven by pointer events on the real panels.
/// </summary>
public sealed class CharacterFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TestGrid Grid;
    public readonly CharacterSceneParts Parts;
    public readonly Camera Main;

    public CharacterFixture(TestGrid? grid = null, bool start = true, MemoryPrefs? prefs = null)
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs ?? new MemoryPrefs() });
        Grid = grid ?? TestGrid.Rect(4, 4);
        CharacterGrid.Current = Grid;
        Human.RandomSource = () => new Random(3);
        HumanCreateFlowManager.RandomSource = () => new Random(5);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Main = cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(15, 100, -80);
        Parts = CharacterSceneBuilder.Build();
        Parts.CreateFlow._mainCamera = Main;
        Parts.RedrawFlow._mainCamera = Main;
        if (start) Host.RunFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.ConsoleEnabled = true;
    }

    public HumanCreateFlowManager Flow => Parts.CreateFlow;
    public DrawPanelParts Panel => Parts.CreatePanel;

    public static Vector2 Center(Component c)
    {
        var r = ((RectTransform)c.transform).GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>A screen point at a fraction (0..1 from the bottom left) of the panel's canvas.</summary>
    public Vector2 OnCanvas(DrawPanelParts panel, float u, float v)
    {
        var r = panel.Canvas.rectTransform.GetScreenRect();
        return new Vector2(r.x + u * r.width, r.y + v * r.height);
    }

    public void Tap(Component c) => Host.Tap(Center(c));

    /// <summary>Draws a stroke through the canvas points (fractions), one frame per point.</summary>
    public void Stroke(DrawPanelParts panel, params (float u, float v)[] points) =>
        Host.Drag(points.Select(p => OnCanvas(panel, p.u, p.v)).ToList());

    /// <summary>A stick figure: head, body, arms, legs.</summary>
    public void DrawFigure(DrawPanelParts panel)
    {
        Stroke(panel, (0.45f, 0.85f), (0.55f, 0.85f), (0.55f, 0.75f), (0.45f, 0.75f), (0.45f, 0.85f));
        Stroke(panel, (0.5f, 0.75f), (0.5f, 0.4f));
        Stroke(panel, (0.3f, 0.6f), (0.7f, 0.6f));
        Stroke(panel, (0.35f, 0.02f), (0.5f, 0.4f), (0.65f, 0.02f));
    }

    /// <summary>Opens the creation canvas with the wide button.</summary>
    public void OpenCanvas()
    {
        Tap(Parts.OpenWide);
        Assert.True(Panel.DrawPanelGroup.activeSelf);
    }
}
