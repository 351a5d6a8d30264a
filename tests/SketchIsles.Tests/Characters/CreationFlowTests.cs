/*
 * Tests the path from an open canvas to a character on the island: drawing, the confirmation view,
 * confirming or retrying, placement on the grid, and restoring stored characters. Preview brings
 * the flow to the confirmation step, where MakingHuman holds the unconfirmed figure; a test then
 * taps a panel button or calls the flow directly. The fixture shares one scene among panel,
 * camera, grid and flow, so the order of calls matters: handlers are attached before the tap that
 * raises their events, and time is advanced explicitly through the host.
 */
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.UI;

namespace SketchIsles.Tests.Characters;

public sealed class CreationFlowTests : IDisposable
{
    readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    HumanCreateFlowManager Flow => _f.Flow;

    /// <summary>
    /// Goes through the real buttons, so it depends on DrawFigure leaving at least one finished
    /// stroke; without one the flow makes no figure and the null-forgiving return would hand back
    /// null.
    /// </summary>
    Human Preview()
    {
        _f.OpenCanvas();
        _f.DrawFigure(_f.Panel);
        _f.Tap(_f.Panel.MoveToConfirmBtn);
        return Flow.MakingHuman!;
    }

    [Fact]
    public void Next_builds_the_figure_on_the_island_and_follows_it_with_the_confirmation_camera()
    {
        var human = Preview();
        Assert.NotNull(human);
        Assert.False(_f.Panel.DrawPanelGroup.activeSelf);
        Assert.True(_f.Panel.ConfirmPanelGroup.activeSelf);
        Assert.True(_f.Grid.WalkableFields.ContainsKey(human.CurrentPosition));
        // the body is a copy of each canvas stroke, eight times as large
        var strokes = human.Body!.GetComponentsInChildren<LineRenderer>();
        // GetLines counts the empty line that waits for the next stroke as well, so the body
        // carries a copy of that one too.
        Assert.Equal(_f.Panel.DrawUI.GetLines().Count, strokes.Length);
        Assert.All(strokes, s => Assert.Equal(new Vector3(8), s.transform.localScale));
        Assert.All(strokes, s => Assert.Equal(CharacterLayers.Human, s.gameObject.layer));

        Assert.False(_f.Main.enabled);
        Assert.True(_f.Parts.ConfirmCamera.enabled);
        // Three seconds let the camera settle and may let the figure start to wander, which is why
        // the check below compares distance with a tolerance of 3 units and not exact positions.
        _f.Host.Advance(3f);
        var cam = _f.Parts.ConfirmCamera.transform;
        // it trails a wandering figure a little
        Assert.True(Vector3.Distance(cam.position, human.GetPosition() + FlowCamera.Offset) < 3f);
    }

    [Fact]
    public void Confirming_hands_over_the_figure_with_its_strokes_and_skin()
    {
        (Human human, List<List<Vector3>> lines)? confirmed = null;
        // Stays null until OnInputConfirmed runs, so the comparison below also proves that the
        // event was raised.
        LevelUpEnableType? source = null;
        Human? created = null;
        Flow.OnInputConfirmed += (p, s) => { confirmed = p; source = s; };
        Flow.OnCreated += (h, _) => created = h;

        var human = Preview();
        // Taken before the tap, because confirming empties the canvas and nothing would be left to
        // compare with.
        var drawn = _f.Panel.DrawUI.GetCurrentDrawedData();
        _f.Tap(_f.Panel.ConfirmBtn);

        Assert.Same(human, confirmed!.Value.human);
        // Compares the number of points per stroke, in order, including the 0 of the empty last
        // stroke.
        Assert.Equal(drawn.Select(l => l.Count), confirmed.Value.lines.Select(l => l.Count));
        Assert.Equal(LevelUpEnableType.Cannot, source);
        Assert.Same(human, created);
        // The flow lets go of the figure here without destroying it; the last check of this test
        // shows that it lives on after the camera has switched back.
        Assert.Null(Flow.MakingHuman);
        Assert.Empty(_f.Panel.DrawUI.GetLines());
        Assert.False(_f.Panel.ConfirmPanelGroup.activeSelf);
        Assert.True(_f.Parts.OpenButtons.activeSelf);

        // the camera glides back for a second, then the main camera takes over again
        _f.Host.Advance(0.5f);
        // At 0.5 s the glide is half done, so the main camera must still be off; the next advance
        // brings the total to 1.2 s, just past the one second it takes.
        Assert.False(_f.Main.enabled);
        _f.Host.Advance(0.7f);
        Assert.True(_f.Main.enabled);
        Assert.False(_f.Parts.ConfirmCamera.enabled);
        // The engine object converts to true only while it has not been destroyed.
        Assert.True(human);
    }

    [Fact]
    public void Retry_removes_the_figure_and_keeps_the_strokes_for_the_next_try()
    {
        var first = Preview();
        var strokes = _f.Panel.DrawUI.GetLines().Count;
        _f.Tap(_f.Panel.RetryBtn);
        // The reference is still held here, but the object behind it is destroyed, so it converts
        // to false.
        Assert.False(first);
        Assert.True(_f.Panel.DrawPanelGroup.activeSelf);
        Assert.Equal(strokes, _f.Panel.DrawUI.GetLines().Count);

        // This stroke fills the empty line left from the first try and a new empty one opens after
        // it, so the count grows by one. With two finished strokes, 2 + 1 lines become 3 + 1.
        _f.Stroke(_f.Panel, (0.1f, 0.1f), (0.2f, 0.2f));
        List<List<Vector3>>? confirmed = null;
        Flow.OnInputConfirmed += (p, _) => confirmed = p.lines;
        _f.Tap(_f.Panel.MoveToConfirmBtn);
        _f.Tap(_f.Panel.ConfirmBtn);
        Assert.Equal(strokes + 1, confirmed!.Count);
    }

    [Fact]
    public void The_chosen_skin_is_stored_for_the_step_and_the_palette_resets()
    {
        _f.OpenCanvas();
        // Picked before drawing, so the strokes take the colour as they are made and the body
        // copies it.
        _f.Tap(_f.Panel.Palette._skinToggles[3]);
        _f.DrawFigure(_f.Panel);
        _f.Tap(_f.Panel.MoveToConfirmBtn);
        var human = Flow.MakingHuman!;
        Assert.All(human.Body!.GetComponentsInChildren<LineRenderer>(), l => Assert.Equal(CharacterArt.Skins[3].Color, l.startColor));
        _f.Tap(_f.Panel.ConfirmBtn);
        // CurrentId still names the confirmed step after the tap, and the skin is stored under
        // that id. The palette has already gone back to 0, so the index must be saved before the
        // reset.
        Assert.Equal(3, HumanSkin.GetHumanSkinIndex(Flow.CurrentId));
        Assert.Equal(0, _f.Panel.Palette.Selected);
    }

    [Fact]
    public void Nothing_happens_on_next_without_a_finished_stroke()
    {
        _f.OpenCanvas();
        // Called directly because the button is not interactable until a stroke is finished; the
        // flow has to refuse by itself as well.
        Flow.MoveToConfirm();
        Assert.Null(Flow.MakingHuman);
        Assert.True(_f.Panel.DrawPanelGroup.activeSelf);
    }

    [Fact]
    public void Placement_prefers_free_cells_and_still_places_when_all_are_taken()
    {
        var creator = _f.Parts.Creator;
        // One short vertical stroke is enough here, since only the placement matters.
        var lines = new List<List<Vector3>> { new() { Vector3.Zero, Vector3.UnitY } };
        var placed = new List<Human>();
        for (int i = 0; i < 16; i++)
        {
            var h = creator.CreateNewHumanFromPositionData(lines, 0);
            Flow.SetPositionAtRandom(h);
            placed.Add(h);
        }
        // Distinct cells for 16 figures also require the fixture's grid to offer at least 16
        // walkable ones.
        Assert.Equal(16, placed.Select(h => h.CurrentPosition).Distinct().Count());
        var extra = creator.CreateNewHumanFromPositionData(lines, 0);
        Flow.SetPositionAtRandom(extra);
        // The extra figure only has to stand on a walkable cell, so sharing one with an earlier
        // figure is accepted.
        Assert.True(_f.Grid.WalkableFields.ContainsKey(extra.CurrentPosition));
        Assert.Equal(Quat.Euler(0, 180, 0), extra.transform.rotation);
    }

    [Fact]
    public void Characters_made_before_the_grid_exists_are_placed_when_it_does()
    {
        // A copy is needed because the next line clears the very dictionary the flow reads, and
        // its cells are put back from here later.
        var walkable = new Dictionary<FieldPositionData, int>(_f.Grid.WalkableFields);
        _f.Grid.WalkableFields.Clear();
        var h = _f.Parts.Creator.CreateNewHumanFromPositionData(new List<List<Vector3>>(), 0);
        Flow.SetPositionAtRandom(h);
        // With no walkable cell the figure is queued and not dropped, so it can be placed later.
        Assert.Contains(h, Flow.NotSetPositionHumans);

        // The cells must be back before RaiseInitField, since that event makes the flow place the
        // queued figures and they need somewhere to go.
        foreach (var (c, i) in walkable) _f.Grid.WalkableFields[c] = i;
        _f.Grid.RaiseInitField();
        Assert.Empty(Flow.NotSetPositionHumans);
        Assert.Contains(h, Flow.AlreadySetPositionHumans);
        Assert.True(_f.Grid.WalkableFields.ContainsKey(h.CurrentPosition));
    }

    [Fact]
    public void Stored_characters_come_back_with_their_skins_and_the_travelling_one_stays_away()
    {
        // The skin and the trip are stored before the restore, because RestoreStoredHumans reads
        // both while it builds the figures.
        HumanSkin.SetHumanSkinIndex(4, 2);
        var created = new List<Human>();
        Flow.OnCreated += (h, _) => created.Add(h);
        Tests.Rewards.StoredTrip.Store(charaId: 9);
        var map = new Dictionary<int, List<List<Vector3>>>
        {
            [4] = new() { new() { Vector3.Zero, new Vector3(0, 1, 0) } },
            [9] = new() { new() { Vector3.Zero, new Vector3(1, 1, 0) } },
            [-1] = new(), // no strokes at all: still a character, shown as a marker
        };
        Flow.RestoreStoredHumans(map);

        // OnCreated is raised for the travelling character 9 too; only its placement is left out,
        // as the checks below show.
        Assert.Equal(new[] { 4, 9, -1 }, created.Select(h => h.Id));
        Assert.Equal(CharacterArt.Skins[2].Color, created[0].Body!.GetComponentInChildren<LineRenderer>()!.startColor);
        Assert.Contains(created[0], Flow.AlreadySetPositionHumans);
        Assert.DoesNotContain(created[1], Flow.AlreadySetPositionHumans);
        Assert.Contains(created[2], Flow.AlreadySetPositionHumans);
        Assert.False(HumanCreator.HasVisibleStroke(created[2]));
        Assert.NotNull(created[2].Body!.GetComponentInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_stroke_of_one_point_or_none_is_built_and_marked(int points)
    {
        // Gives a list of one point or an empty list, the two shapes that make no visible line.
        var stroke = Enumerable.Repeat(new Vector3(0.1f, 0.2f, 0), points).ToList();
        var h = _f.Parts.Creator.CreateNewHumanFromPositionData(new List<List<Vector3>> { stroke }, 0);
        Flow.SetPositionAtRandom(h);
        // Two frames take the degenerate line through the engine's update, where a failure would
        // surface.
        _f.Host.RunFrames(2);
        // The line keeps its 1 or 0 points unchanged; the marker mesh is added beside it and does
        // not replace it.
        Assert.Equal(points, h.Body!.GetComponentInChildren<LineRenderer>()!.positionCount);
        Assert.NotNull(h.Body.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void An_ad_paid_step_from_the_list_opens_only_after_the_ad()
    {
        // no rewarded ads in this scene: nothing opens, nothing changes
        Flow.OpenFromList(new ViewState { Id = 12, LevelUpEnable = LevelUpEnableType.WithAd });
        Assert.False(_f.Panel.DrawPanelGroup.activeSelf);
        Assert.True(_f.Parts.OpenButtons.activeSelf);

        // WithBuy opens at once. Using the same flow again also shows that the refused ad step
        // left nothing behind that blocks the next opening.
        Flow.OpenFromList(new ViewState { Id = 13, LevelUpEnable = LevelUpEnableType.WithBuy });
        Assert.True(_f.Panel.DrawPanelGroup.activeSelf);
        Assert.Equal(13, Flow.CurrentId);
        Assert.Equal(LevelUpEnableType.WithBuy, Flow.CreateSourceType);
    }

    [Fact]
    public void Opening_again_while_confirming_changes_nothing()
    {
        var human = Preview();
        // Tries both ways in, the list and the wide button. Accepting either would replace
        // CurrentId while a figure is waiting, and that figure would then be confirmed under the
        // wrong id.
        Flow.OpenFromList(new ViewState { Id = 40, LevelUpEnable = LevelUpEnableType.WithBuy });
        _f.Tap(_f.Parts.OpenWide);
        Assert.Same(human, Flow.MakingHuman);
        Assert.NotEqual(40, Flow.CurrentId);
        Assert.True(_f.Panel.ConfirmPanelGroup.activeSelf);
    }
}
