/*
 * Plays the first-character story through the full game scene with pointer input only: draw two
 * strokes, confirm, then restart and look for the same character. It passes through the creation
 * panel, the character series, the task manager and storage, so it fails when the wiring between
 * them breaks even if their own tests pass. The advances between taps give cameras, icons and
 * loading time to finish.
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
        // Turns canvas fractions into screen positions, so the drags do not depend on resolution
        // or layout.
        Vector2 At(float u, float v) => new(r.x + u * r.width, r.y + v * r.height);
        _host.Drag(new[] { At(0.5f, 0.9f), At(0.5f, 0.5f), At(0.5f, 0.1f) });
        _host.Drag(new[] { At(0.3f, 0.6f), At(0.5f, 0.65f), At(0.7f, 0.6f) });
        _host.Tap(Center(panel.MoveToConfirmBtn));
        Assert.True(panel.ConfirmPanelGroup.activeSelf);
        var human = parts.CreateFlow.MakingHuman!;
        _host.Advance(1f);
        _host.Tap(Center(panel.ConfirmBtn));

        // The free first character has the id -1, and it is looked up under this id both now and
        // after the restart.
        Assert.Equal(-1, human.Id);
        var series = _host.Find<CharacterSeriesManager>()!;
        Assert.Same(human, series.Humans[-1]);
        Assert.Contains(human, _host.Find<StageTaskManager>()!.Executers);
        _host.Advance(2f);
        Assert.True(series._iconRTs.ContainsKey(-1));
        Assert.False(parts.OpenWide.gameObject.activeSelf);
        Assert.True(Camera.main!.tag == Camera.MainCameraTag);

        _f.Restart(0);
        _host.Advance(1f);
        var back = _host.Find<CharacterSeriesManager>()!.Humans;
        Assert.True(back.TryGetValue(-1, out var again));
        // The two drags leave two finished strokes and one empty last line; the empty one is
        // stored and rebuilt as well, so the body has 2 + 1 = 3 children.
        Assert.Equal(3, again!.Body!.childCount);
    }
}
