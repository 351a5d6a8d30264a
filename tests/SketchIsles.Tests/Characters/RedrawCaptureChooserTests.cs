using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Tests.Characters;

public sealed class RedrawCaptureChooserTests : IDisposable
{
    readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A single stroke of two points. The count of one differs from the figure drawn in the redraw
    /// tests, so child counts tell old body from new.
    /// </summary>
    static readonly List<List<Vector3>> OldLines = new() { new() { Vector3.Zero, new Vector3(0, 1, 0) } };

    /// <summary>A stored character 7 in skin 1, announced as the creation flow announces every character.</summary>
    Human StoredCharacter()
    {
        // The skin index is stored before the restore, so it is already there when the character
        // is brought back.
        HumanSkin.SetHumanSkinIndex(7, 1);
        _f.Flow.RestoreStoredHumans(new Dictionary<int, List<List<Vector3>>> { [7] = OldLines });
        return _f.Parts.RedrawFlow.Humans[7].human;
    }

    /// <summary>
    /// Reads one stroke for the whole body, and fails if the body has none.
    /// </summary>
    static Color FirstStrokeColour(Human h) => h.Body!.GetComponentInChildren<LineRenderer>()!.startColor;

    [Fact]
    public void Retrying_a_redraw_puts_the_old_body_back_in_its_old_skin()
    {
        var human = StoredCharacter();
        var redraw = _f.Parts.RedrawFlow;
        var panel = _f.Parts.RedrawPanel;
        redraw.OpenFor(7);
        Assert.True(panel.DrawPanelGroup.activeSelf);
        _f.Tap(panel.Palette._skinToggles[4]);
        _f.DrawFigure(panel);
        _f.Tap(panel.MoveToConfirmBtn);

        // The new strokes are shown on the stored character itself, not on a copy, which is why a
        // retry has to put the old body back.
        Assert.Same(human, redraw.MakingHuman);
        Assert.Equal(CharacterArt.Skins[4].Color, FirstStrokeColour(human));
        Assert.Equal(panel.DrawUI.GetLines().Count, human.Body!.childCount);

        _f.Tap(panel.RetryBtn);
        Assert.Null(redraw.MakingHuman);
        Assert.Equal(OldLines.Count, human.Body.childCount);
        Assert.Equal(CharacterArt.Skins[1].Color, FirstStrokeColour(human));
        Assert.True(panel.DrawPanelGroup.activeSelf);
        // Retry undoes the figure but keeps the strokes on the canvas, so the player can go on
        // from the drawing.
        Assert.NotEmpty(panel.DrawUI.GetLines());
    }

    [Fact]
    public void Confirming_a_redraw_keeps_the_new_body_and_reports_it()
    {
        var human = StoredCharacter();
        var redraw = _f.Parts.RedrawFlow;
        var panel = _f.Parts.RedrawPanel;
        (Human h, List<List<Vector3>> lines)? reported = null;
        // Stays null until the flow reports, so reading its value below also proves that the event
        // was raised.
        redraw.OnInputConfirmed += (h, l) => reported = (h, l);
        var cell = human.CurrentPosition;

        redraw.OpenFor(7);
        _f.Tap(panel.Palette._skinToggles[5]);
        _f.DrawFigure(panel);
        _f.Tap(panel.MoveToConfirmBtn);
        _f.Tap(panel.ConfirmBtn);

        Assert.Same(human, reported!.Value.h);
        // DrawFigure leaves five strokes, and the body gets one child per stroke.
        Assert.Equal(5, reported.Value.lines.Count);
        Assert.Equal(5, human.Body!.childCount);
        Assert.Equal(CharacterArt.Skins[5].Color, FirstStrokeColour(human));
        Assert.Equal(5, HumanSkin.GetHumanSkinIndex(7));
        // The palette goes back to its first skin for the next drawing, while the chosen index 5
        // stays stored under the character's id.
        Assert.Equal(0, panel.Palette.Selected);
        // An engine object converts to false once destroyed, so this checks that the character
        // outlived the swap of its body.
        Assert.True(human);
        Assert.Equal(7, human.Id);
        Assert.True(_f.Grid.WalkableFields.ContainsKey(cell));
    }

    [Fact]
    public void Redraw_without_an_ad_to_pay_for_it_leaves_the_list_as_it_was()
    {
        StoredCharacter();
        // RequestRedraw is the way in that has to be paid for with an ad; the other tests call
        // OpenFor, which opens the panel directly.
        _f.Parts.RedrawFlow.RequestRedraw(new SketchIsles.UI.ViewState { Id = 7 });
        Assert.False(_f.Parts.RedrawPanel.DrawPanelGroup.activeSelf);
    }

    [Fact]
    public void Icons_asked_for_in_one_frame_come_one_per_frame_in_order()
    {
        var capture = _f.Parts.Capture;
        var got = new List<(int id, RenderTexture picture)>();
        capture.OnCreateTexture += (id, t) => got.Add((id, t));
        HumanSkin.SetHumanSkinIndex(5, 2);

        capture.CreateCharaIconTexture(5, OldLines);
        capture.CreateCharaIconTexture(-1, OldLines);
        capture.CreateCharaIconTexture(12, OldLines);
        // The camera is switched on with the request, before any frame has run.
        Assert.True(_f.Parts.Capture._captureCamera!.enabled);

        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            _f.Host.RunFrames(1);
            counts.Add(got.Count);
        }
        // The first frame delivers nothing; each of the next three delivers one picture, and the
        // fifth finds the queue empty.
        Assert.Equal(new[] { 0, 1, 2, 3, 3 }, counts);
        Assert.Equal(new[] { 5, -1, 12 }, got.Select(g => g.id));
        Assert.Equal(new[] { "id:5", "id:-1", "id:12" }, got.Select(g => g.picture.name));
        Assert.All(got, g => Assert.Equal((100, 100, 24), (g.picture.width, g.picture.height, g.picture.depth)));
        Assert.False(capture.IsRunning);
        // Once the queue is empty the camera is off and has let go of its target, so it does not
        // go on drawing into the last icon.
        Assert.False(capture._captureCamera!.enabled);
        Assert.Null(capture._captureCamera.targetTexture);
        // the stand-in wears the last character's strokes on the photo layer
        Assert.All(capture._human!.Body!.GetComponentsInChildren<LineRenderer>(), l => Assert.Equal(CharacterLayers.Capture, l.gameObject.layer));
    }

    [Fact]
    public void A_skin_stored_in_the_same_frame_as_the_request_is_the_one_photographed()
    {
        var capture = _f.Parts.Capture;
        capture.CreateCharaIconTexture(-1, OldLines);
        // The request comes first and the skin second on purpose: the skin has to be read when the
        // figure is dressed for the photo, not when the request is queued.
        HumanSkin.SetHumanSkinIndex(-1, 3);
        _f.Host.RunFrames(2);
        Assert.Equal(CharacterArt.Skins[3].Color, FirstStrokeColour(capture._human!));
    }

    // A figure drawn over the whole canvas stands about two cells tall; one drawn small in a corner is a speck.
    public static TheoryData<float, float, float> Figures => new()
    {
        { 0f, 0f, 2f },      // full height, from the feet up
        { 0f, 0f, 0.2f },    // small
        { 0.6f, 1.2f, 0.6f }, // off to one side, high up
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void An_icon_frames_the_whole_figure_whatever_its_size(float x, float y, float height)
    {
        // An upright and a crossbar at 0.7 of the height, half as wide as the figure is tall. For
        // height 2 at the origin the bar runs from x = -0.5 to 0.5 at y = 1.4.
        var lines = new List<List<Vector3>>
        {
            new() { new Vector3(x, y, 0), new Vector3(x, y + height, 0) },
            new() { new Vector3(x - height / 4, y + height * 0.7f, 0), new Vector3(x + height / 4, y + height * 0.7f, 0) },
        };
        var capture = _f.Parts.Capture;
        capture.CreateCharaIconTexture(3, lines);
        _f.Host.RunFrames(1);
        var cam = capture._captureCamera!;
        // Stroke points are local to their renderer and must be turned into world positions before
        // the camera can project them.
        var points = capture._human!.Body!.GetComponentsInChildren<LineRenderer>()
            .SelectMany(l => l.Positions.Select(p => l.transform.TransformPoint(p))).ToList();
        Assert.All(points, p =>
        {
            // Viewport coordinates run from 0 to 1 across the picture, so the limits below keep a
            // margin of 2% on each side.
            var v = cam.WorldToViewportPoint(p);
            Assert.InRange(v.X, 0.02f, 0.98f);
            Assert.InRange(v.Y, 0.02f, 0.98f);
        });
        // and fills a good part of the picture, so a small figure is not lost in it
        float span = points.Max(p => cam.WorldToViewportPoint(p).Y) - points.Min(p => cam.WorldToViewportPoint(p).Y);
        // The upper limit is what the two margins leave, 0.98 - 0.02 = 0.96.
        Assert.InRange(span, 0.5f, 0.96f);
    }

    CharacterChooser Chooser()
    {
        var canvas = SketchIsles.UI.LevelUpScreens.CreateCanvas("chooser canvas", 50);
        var chooser = ChooserArt.Build(canvas.transform, "Who goes?");
        chooser.gameObject.SetActive(true);
        return chooser;
    }

    [Fact]
    public void Chooser_lists_icons_in_order_with_the_first_on_and_reports_the_choice()
    {
        var chooser = Chooser();
        _f.Host.RunFrames(1);
        // The toggle the entries are made from stays hidden, so it does not show up as a choice.
        Assert.False(chooser._togglePref!.gameObject.activeSelf);
        var icons = new Texture[] { new RenderTexture(4, 4) { name = "a" }, new RenderTexture(4, 4) { name = "b" }, new RenderTexture(4, 4) { name = "c" } };
        int? chosen = null;
        chooser.OnOkClicked += i => chosen = i;

        chooser.Init(icons);
        Assert.Equal(new[] { "a", "b", "c" }, chooser.Toggles.Select(t => t._main!.texture!.name));
        Assert.Equal(new[] { 0, 1, 2 }, chooser.Toggles.Select(t => t.transform.GetSiblingIndex()));
        _f.Host.RunFrames(3);
        Assert.True(chooser.Toggles[0].Toggle!.isOn);
        Assert.False(chooser.Toggles[1].Toggle!.isOn);

        // Turning the third toggle on makes its group turn the first one off, so OK reports index
        // 2.
        chooser.Toggles[2].Toggle!.isOn = true;
        chooser._okBtn!.onClick.Invoke();
        Assert.Equal(2, chosen);

        // a second list replaces the first
        chooser.Init(icons.Take(2).ToList());
        _f.Host.RunFrames(2);
        Assert.Equal(2, chooser.Toggles.Count);
        Assert.True(chooser.Toggles[0].Toggle!.isOn);

        _f.Host.RunFrames(1);
        // A toggle group normally keeps one toggle on. Allowing it to be empty is the only way to
        // reach the case without a choice, which is reported as -1.
        chooser._toggleGroup!.allowSwitchOff = true;
        foreach (var t in chooser.Toggles) t.Toggle!.isOn = false;
        chooser._okBtn.onClick.Invoke();
        Assert.Equal(-1, chosen);
    }
}
