/*
 * Gives UI tests their own headless host and short builders for canvases and elements. A test
 * class derives from the fixture, builds its tree with MakeCanvas, Make or Stretch, drives it
 * through Host, and reads the result from the components or from Draw. The host lives as long as
 * the test instance, and Dispose ends it and resets the text measurer.
 */
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

/// <summary>A headless run with helpers to build small interfaces.</summary>
public class UIFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    /// <summary>
    /// Tests write pointer positions as plain numbers for this default size, such as 540, 960 for
    /// the middle, so changing it moves their targets.
    /// </summary>
    protected UIFixture(float width = 1080, float height = 1920)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenSize = new Vector2(width, height) });
    }

    public void Dispose()
    {
        Host.Dispose();
        // The measurer is static and outlives the host; without this reset a later test would
        // measure with whatever the last one installed.
        TextMeasure.Current = new ApproximateTextMeasurer();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with fixed size, anchored and pivoted at one point of the parent.</summary>
    protected static T Make<T>(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        // With both anchors on one point, sizeDelta is the element's size itself. Anchor (0.5,
        // 0.5) and size 400 x 400 on a 1080 x 1920 parent cover X 340..740 and Y 760..1160.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        // Added last, so the component joins an object that already has its parent and its rect.
        return go.AddComponent<T>();
    }

    protected static RectTransform Stretch(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Anchors on opposite corners make sizeDelta a difference from the parent's size, so zero
        // fills the parent.
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Collects into a new list on each call, so call it again after changing the interface.
    /// </summary>
    protected List<UIDrawItem> Draw()
    {
        var items = new List<UIDrawItem>();
        UISystem.current.CollectDrawItems(items);
        return items;
    }

    /// <summary>
    /// The tolerance applies to each of the four values separately, while AssertNear limits the
    /// straight distance between two points.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Counts the clicks a world object (or an element) receives.</summary>
public sealed class ClickCounter : Behaviour, IPointerClickHandler, IPointerDownHandler
{
    public int clicks;
    /// <summary>
    /// Counted apart from clicks, so a test can tell a press from a completed click.
    /// </summary>
    public int downs;
    public void OnPointerClick(PointerEventData e) => clicks++;
    public void OnPointerDown(PointerEventData e) => downs++;
}
