/*
 * Drives the drawing canvas with simulated pointer input and checks the strokes DrawUI collects,
 * the panel's buttons and hint, and the skin palette. CharacterFixture supplies the host and the
 * panels, new for each test. Most tests open the canvas first, then tap or drag at fractions of
 * its size and read the result from GetCurrentDrawedData or GetLines. Finishing a stroke adds an
 * empty one for the next, so after n finished strokes the lists hold n + 1 entries.
 */
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;

namespace SketchIsles.Tests.Characters;

public sealed class DrawingTests : IDisposable
{
    readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    DrawUI Draw => _f.Panel.DrawUI;

    [Fact]
    public void A_tap_makes_a_two_point_stroke_and_allows_going_on()
    {
        _f.OpenCanvas();
        Assert.False(_f.Panel.MoveToConfirmBtn.interactable);
        _f.Host.Tap(_f.OnCanvas(_f.Panel, 0.5f, 0.5f));

        // Press and release each add a point, hence two points for a tap; the second, empty entry
        // is the stroke waiting to be drawn.
        var data = Draw.GetCurrentDrawedData();
        Assert.Equal(2, data.Count);
        Assert.Equal(2, data[0].Count);
        Assert.Empty(data[1]);
        Assert.True(_f.Panel.MoveToConfirmBtn.interactable);

        _f.Tap(_f.Panel.ClearBtn);
        Assert.False(_f.Panel.MoveToConfirmBtn.interactable);
        // Clearing removes the waiting empty line as well, not just the drawn ones.
        Assert.Empty(Draw.GetLines());
    }

    [Fact]
    public void Points_lie_on_the_drawing_plane_relative_to_its_bottom_centre()
    {
        _f.OpenCanvas();
        _f.Stroke(_f.Panel, (0.5f, 0.005f), (0.5f, 0.5f), (0.98f, 0.98f));
        var pts = Draw.GetCurrentDrawedData()[0];
        var size = _f.Panel.Surface.Size;
        // The origin is the bottom centre, so x is (u - 0.5) times the width and y is v times the
        // height: u 0.98 gives 0.48 of the width, u 0.5 gives 0.
        Assert.Equal(new Vector3(0, 0.005f * size.Y, 0), pts[0], new Near(0.005f));
        Assert.Equal(new Vector3(0.48f * size.X, 0.98f * size.Y, 0), pts[^1], new Near(0.005f));
        // A figure filling the canvas stands about eight units tall once on the island.
        Assert.InRange(size.Y * HumanCreator.BODY_SCALE, 7f, 9f);
    }

    [Fact]
    public void A_press_and_a_move_in_one_frame_keep_the_press_as_the_first_point()
    {
        _f.OpenCanvas();
        var h = _f.Host;
        var start = _f.OnCanvas(_f.Panel, 0.2f, 0.3f);
        var onward = _f.OnCanvas(_f.Panel, 0.5f, 0.6f);
        // a slow frame or a quick hand: the window reports the press and the first move before the frame reads them
        h.Runtime.Input.PointerDown(InputState.MouseId, start, isMouse: true);
        // No frame runs between these two calls. If only the latest pointer position were read,
        // the stroke would begin at the second point and lose its start.
        h.Runtime.Input.PointerMove(InputState.MouseId, onward);
        h.RunFrames(2); // the press shows in the first frame, the move in the next
        h.Move(_f.OnCanvas(_f.Panel, 0.7f, 0.6f));
        h.Release(_f.OnCanvas(_f.Panel, 0.7f, 0.6f));

        var pts = Draw.GetCurrentDrawedData()[0];
        var size = _f.Panel.Surface.Size;
        // u 0.2 lies 0.3 of the width left of the centre, which gives the negative x.
        Assert.Equal(new Vector3(-0.3f * size.X, 0.3f * size.Y, 0), pts[0], new Near(0.005f));
        // The move that arrived with the press must survive too: u 0.5 is x 0, at 0.6 of the
        // height.
        Assert.Contains(pts, p => Vector3.Distance(p, new Vector3(0, 0.6f * size.Y, 0)) < 0.005f);
        // the line shown while drawing is the one the figure is made of
        var line = Draw.GetLines()[0];
        Assert.Equal(pts.Count, line.positionCount);
    }

    [Fact]
    public void Every_pointer_event_over_the_canvas_adds_one_point()
    {
        _f.OpenCanvas();
        // Forty points from u 0.1 to 0.88 at one height, all inside the canvas, so none is lost at
        // the edges.
        var pts = Enumerable.Range(0, 40).Select(i => (0.1f + i * 0.02f, 0.3f)).ToArray();
        _f.Stroke(_f.Panel, pts);
        // down, the moves past the drag threshold, up: nothing is thinned out
        var n = Draw.GetCurrentDrawedData()[0].Count;
        // The range leaves room for a few moves swallowed by the drag threshold, yet fails if
        // points are merged or skipped.
        Assert.InRange(n, 38, 41);
    }

    [Fact]
    public void A_stroke_pauses_outside_the_canvas_and_lifting_outside_keeps_it_open()
    {
        _f.OpenCanvas();
        var h = _f.Host;
        h.Press(_f.OnCanvas(_f.Panel, 0.2f, 0.5f));
        h.Move(_f.OnCanvas(_f.Panel, 0.4f, 0.5f));
        var inside = Draw.GetLines()[^1].positionCount;
        // A v above 1 is over the top edge, so these two moves must add nothing.
        h.Move(_f.OnCanvas(_f.Panel, 0.5f, 1.3f));
        h.Move(_f.OnCanvas(_f.Panel, 0.6f, 1.4f));
        Assert.Equal(inside, Draw.GetLines()[^1].positionCount);
        h.Release(_f.OnCanvas(_f.Panel, 0.6f, 1.4f));
        // no finished stroke: the next touch continues the same polyline
        Assert.Single(Draw.GetLines());
        // Lifting outside does not finish the stroke, so there is still one line and nothing to
        // make a figure from.
        Assert.False(Draw.CanCreate);
        h.Tap(_f.OnCanvas(_f.Panel, 0.5f, 0.5f));
        Assert.Equal(2, Draw.GetLines().Count);
        // The tap adds its press and release to the paused stroke, and its release inside finishes
        // it, which is why a second, empty line now exists.
        Assert.Equal(inside + 2, Draw.GetCurrentDrawedData()[0].Count);
    }

    [Fact]
    public void The_hint_goes_at_the_first_drag_and_comes_back_on_close()
    {
        _f.OpenCanvas();
        Assert.True(_f.Panel.NavGroup.activeSelf);
        _f.Stroke(_f.Panel, (0.2f, 0.2f), (0.4f, 0.4f), (0.6f, 0.6f));
        Assert.False(_f.Panel.NavGroup.activeSelf);
        _f.Tap(_f.Panel.CloseBtn);
        Assert.True(_f.Panel.NavGroup.activeSelf);
        Assert.False(_f.Panel.DrawPanelGroup.activeSelf);
        Assert.True(_f.Parts.OpenButtons.activeSelf);
        // Closing also throws the strokes away, so the next opening starts with a blank canvas.
        Assert.Empty(Draw.GetLines());
    }

    [Fact]
    public void Changing_the_skin_recolours_every_stroke_including_the_empty_last_one()
    {
        _f.OpenCanvas();
        _f.Stroke(_f.Panel, (0.2f, 0.2f), (0.6f, 0.6f));
        var red = CharacterArt.Skins[1].Color;
        _f.Tap(_f.Panel.Palette._skinToggles[1]);
        Assert.Equal(1, _f.Panel.Palette.Selected);
        // Two lines exist here, the drawn one and the empty one. Were the empty one skipped, the
        // next stroke would come out in the old colour.
        Assert.All(Draw.GetLines(), l => Assert.Equal(red, l.startColor));
        Assert.All(Draw.GetLines(), l => Assert.Same(_f.Parts.Skins.ColorTypetMaterial, l.material));
        // a new stroke takes the chosen skin too
        _f.Stroke(_f.Panel, (0.3f, 0.2f), (0.3f, 0.6f));
        // The last line is the empty one added when this stroke ended, so this checks that lines
        // made after the choice start with its colour.
        Assert.Equal(red, Draw.GetLines()[^1].endColor);
    }

    [Fact]
    public void A_material_skin_shows_its_picture_in_white_light()
    {
        int rainbow = Array.FindIndex(CharacterArt.Skins, s => s.Name == "Rainbow");
        var line = Object.Instantiate(_f.Parts.Creator._linePref!);
        _f.Parts.Skins.SetSkin(line, rainbow);
        // The line colour tints the texture; white leaves the picture's own colours unchanged.
        Assert.Equal(Color.white, line.startColor);
        Assert.Equal(Color.white, line.endColor);
        Assert.NotNull(line.material?.mainTexture);
        // an index outside the list leaves the stroke as it was
        _f.Parts.Skins.SetSkin(line, 99);
        Assert.NotNull(line.material?.mainTexture);
    }

    [Fact]
    public void Palette_has_colours_and_materials_some_locked()
    {
        var palette = _f.Panel.Palette;
        Assert.True(CharacterArt.Skins.Count(s => s.Type == SkinType.Color) >= 8);
        Assert.True(CharacterArt.Skins.Count(s => s.Type == SkinType.Material) >= 2);
        var locked = palette._skinToggles.Where(t => !t.IsUnlocked).ToList();
        Assert.NotEmpty(locked);
        // A locked skin cannot be chosen through its toggle and offers the unlock button with the
        // ad icon instead.
        Assert.All(locked, t =>
        {
            Assert.False(t.Toggle!.interactable);
            Assert.True(t.UnlockButton!.gameObject.activeSelf);
            Assert.True(t.AdIcon!.gameObject.activeSelf);
        });
        Assert.True(palette._skinToggles[0].Toggle!.isOn);
        // a character without a stored skin wears the first one
        Assert.Equal(0, HumanSkin.GetHumanSkinIndex(321));
        HumanSkin.SetHumanSkinIndex(321, 9);
        // The literal key pins the stored format, "skin_" followed by the character's id; changing
        // it would orphan skins already saved.
        Assert.Equal(9, Prefs.GetInt("skin_321"));
    }

    [Fact]
    public void A_locked_skin_without_ads_stays_locked_and_reset_locks_an_unlocked_one_again()
    {
        _f.OpenCanvas();
        var palette = _f.Panel.Palette;
        var locked = palette._skinToggles.First(t => !t.IsUnlocked);
        _f.Tap(locked.UnlockButton!);
        // With no ad to watch, tapping unlock changes neither the lock nor the selection.
        Assert.False(locked.IsUnlocked);
        Assert.Equal(0, palette.Selected);

        // as an earned reward does
        locked.IsUnlocked = true;
        // Switching the toggle on is what selects the skin; the palette follows it without a tap.
        locked.Toggle!.isOn = true;
        Assert.Equal(locked.SkinIndex, palette.Selected);
        // Reset undoes both parts: the unlock is taken back and the selection returns to the first
        // skin.
        palette.Reset();
        Assert.False(locked.IsUnlocked);
        Assert.True(palette._skinToggles[0].Toggle!.isOn);
        Assert.Equal(0, palette.Selected);
    }

    [Fact]
    public void A_long_stroke_is_kept_whole()
    {
        _f.OpenCanvas();
        // Points go straight to DrawUI, without pointer events or frames. x sweeps 0 to 0.99 every
        // hundred points while y creeps upward, so i = 250 gives (0.5, 0.0025) and no two points
        // coincide.
        for (int i = 0; i < 100_000; i++) Draw.AddNewPointToLastLine(_f.Panel.Surface.PointAt(new Vector2(i % 100 / 100f, i / 100_000f)));
        var line = Assert.Single(Draw.GetLines());
        Assert.Equal(100_000, line.positionCount);
        // A frame must also run with a stroke of this length in the scene.
        _f.Host.RunFrames(1);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers all three axes together rather
    /// than each one.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within tolerance count as equal but cannot be given matching hashes in general;
        /// one constant keeps the comparer's contract and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
