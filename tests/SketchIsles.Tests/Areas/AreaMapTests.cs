/*
 * Operates the area map the way a player does, by tapping screen positions in a headless host. The
 * constructor builds a panel with three areas, records every OnTapStage index in _taps and runs
 * one frame before any position is read. Tests set the reached and selected area on the view, open
 * the panel with its button, then tap or measure.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Tests.Areas;

public sealed class AreaMapTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly AreaMapPanel _panel;
    readonly StageMapView _view;
    readonly List<int> _taps = new();

    public AreaMapTests()
    {
        var canvas = LevelUpScreens.CreateCanvas("AreaScreens", 20);
        _panel = AreaMapScreen.Build(canvas.transform, ["Meadow", "Highlands", "Coast"]);
        _view = _panel._mapView!;
        _view.OnTapStage += _taps.Add;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Taps aim at the element's place on screen, so they go through hit testing and the button's
    /// own state rather than straight to a handler.
    /// </summary>
    static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    void Open()
    {
        _host.Tap(Centre(_panel._openBtn!));
        // Checked here so that a map that failed to open is not mistaken for buttons that ignore
        // taps.
        Assert.True(_panel.IsOpen);
    }

    [Fact]
    public void The_map_opens_from_its_button_and_closes_from_its_close_button()
    {
        Assert.False(_panel.IsOpen);
        Open();
        _host.Tap(Centre(_panel._closeBtn!));
        Assert.False(_panel.IsOpen);
    }

    [Fact]
    public void Reached_areas_can_be_pressed_and_the_selected_one_raises_nothing()
    {
        // The argument is the highest reached index: 1 opens areas 0 and 1 and leaves 2 locked, so
        // the lock flags are the reverse of the interactable flags.
        _view.SetActive(1);
        _view.Select(1);
        Open();
        Assert.Equal([true, true, false], _view._stages.Select(b => b.interactable));
        Assert.Equal([false, false, true], _panel._locks.Select(l => l.activeSelf));

        _host.Tap(Centre(_view._stages[2])); // not reached
        _host.Tap(Centre(_view._stages[1])); // selected
        // Checked before the last tap, so that the single entry that follows can only come from
        // area 0.
        Assert.Empty(_taps);
        _host.Tap(Centre(_view._stages[0]));
        Assert.Equal([0], _taps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_marker_sits_one_button_height_above_the_selected_button(int area)
    {
        _view.Select(area);
        Open();
        var button = (RectTransform)_view._stages[area].transform;
        var marker = (RectTransform)_view._marker!.transform;
        // Button 0 supplies the height for every area, so the expected offset relies on the
        // buttons being equally high.
        float height = ((RectTransform)_view._stages[0].transform).rect.height;
        Assert.Equal(area, _view.SelectedIndex);
        Assert.Equal(button.localPosition.X, marker.localPosition.X, 2);
        Assert.Equal(button.localPosition.Y + height, marker.localPosition.Y, 2);
        // and on screen it stands above the button, not over another one
        Assert.True(marker.GetScreenRect().center.Y > button.GetScreenRect().yMax - 1);
    }
}
