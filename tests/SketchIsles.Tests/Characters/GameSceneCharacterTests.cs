/*
 * Runs the full game scene headless to check that a figure drawn by touch gets from the canvas
 * through confirmation into the save and back after a restart, and that the camera previewing a
 * new figure leaves the build markers out. Both test classes own a GameSceneFixture, which loads
 * the scene, supplies the host that moves time and input, and is disposed after each test. Taps
 * and drags use screen positions read from the live layout, so panels must be open before their
 * buttons are aimed at.
 */
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Characters;

/// <summary>The whole game scene, headless: drawing the free first character and seeing it come back.</summary>
public sealed class GameSceneCharacterTests : IDisposable
{
    readonly GameSceneFixture _f = new();
    HeadlessHost _host => _f.Host;

    public void Dispose() => _f.Dispose();

    static Vector2 Center(Component c) => GameSceneFixture.Center(c);

    [Fact]
    public void The_first_character_is_drawn_confirmed_stored_and_back_after_a_restart()
    {
        _f.Load(0);
        _host.Advance(1f);
        var parts = SceneParts.Current!.Get<CharactersScenePart>().Parts;
        var panel = parts.CreatePanel;
        // a new game opens the canvas by itself (the first-run guide); otherwise the wide button does
        if (!panel.DrawPanelGroup.activeSelf) _host.Tap(Center(parts.OpenWide));
        Assert.True(panel.DrawPanelGroup.activeSelf);
        Assert.False(parts.OpenButtons.activeSelf);
        var r = panel.Canvas.rectTransform.GetScreenRect();
        // Turns canvas fractions into screen positions, so the strokes fit whatever rectangle the
        // layout gives: u = 0.5, v = 0.9 is half the width and nine tenths of the height.
        Vector2 At(float u, float v) => new(r.x + u * r.width, r.y + v * r.height);
        _host.Drag(new[] { At(0.5f, 0.9f), At(0.5f, 0.5f), At(0.5f, 0.1f) });
        _host.Drag(new[] { At(0.3f, 0.6f), At(0.5f, 0.65f), At(0.7f, 0.6f) });
        _host.Tap(Center(panel.MoveToConfirmBtn));
        Assert.True(panel.ConfirmPanelGroup.activeSelf);
        var human = parts.CreateFlow.MakingHuman!;
        _host.Advance(1f);
        _host.Tap(Center(panel.ConfirmBtn));

        Assert.Equal(-1, human.Id);
        var series = _host.Find<CharacterSeriesManager>()!;
        Assert.Same(human, series.Humans[-1]);
        Assert.Contains(human, _host.Find<StageTaskManager>()!.Executers);
        // Icon pictures are made on later frames, so time has to pass before the lookup.
        _host.Advance(2f);
        Assert.True(series._iconRTs.ContainsKey(-1));
        Assert.False(parts.OpenWide.gameObject.activeSelf);
        Assert.True(Camera.main!.tag == Camera.MainCameraTag);

        _f.Restart(0);
        _host.Advance(1f);
        // The manager is looked up again because the earlier one belongs to the scene before the
        // restart.
        var back = _host.Find<CharacterSeriesManager>()!.Humans;
        Assert.True(back.TryGetValue(-1, out var again));
        Assert.Equal(3, again!.Body!.childCount);
    }
}

public sealed class NewFriendPreviewTests : IDisposable
{
    readonly GameSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_camera_showing_a_new_figure_leaves_the_build_markers_out()
    {
        _f.ReturningPlayer(coins: 100_000).Load();
        _f.Host.Advance(1f);
        var markers = _f.Host.Find<SketchIsles.Stage.Markers.NextUpgradeFieldMarkerManager>()!.Markers;
        Assert.NotEmpty(markers);
        var parts = _f.Part<CharactersScenePart>().Parts;
        foreach (var (marker, _) in markers)
            foreach (var r in marker.GetComponentsInChildren<MeshRenderer>(true))
            {
                // A culling mask holds one bit per layer: layer 3 gives 1 << 3 = 8, and a zero AND
                // means the camera skips that layer.
                int bit = 1 << r.gameObject.layer;
                Assert.NotEqual(0, Camera.main!.cullingMask & bit);
                Assert.Equal(0, parts.ConfirmCamera.cullingMask & bit);
            }
        // the figure itself is seen
        Assert.NotEqual(0, parts.ConfirmCamera.cullingMask & (1 << CharacterLayers.Human));
    }
}
