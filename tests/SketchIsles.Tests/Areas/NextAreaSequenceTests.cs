/*
 * Checks the way from a finished area to the reloaded next one, first as plain arithmetic, then in
 * a loaded game scene. The arithmetic tests call static helpers of UnlockNextStageSequencer and
 * need no scene. The scene tests write finished areas and characters first and call Load
 * afterwards, so the scene starts on that progress. They then let game time run until a phase or
 * an object's state shows up, which makes the order of the waits part of what is tested.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Areas;

public sealed class NextAreaSequenceArithmeticTests
{
    [Fact]
    public void Fields_over_columns_0_to_4_and_rows_0_to_minus_3_put_the_point_at_column_2_row_minus_4()
    {
        var cells = new List<FieldPositionData>();
        for (int c = 0; c <= 4; c++)
            for (int r = 0; r >= -3; r--)
                cells.Add(new FieldPositionData(c, r));
        // Five columns 0 to 4 centre on 2, and the lowest row -3 less one gives -4, so the point
        // lies one row beyond the area. Columns 1 and 0 centre on 0.5, which is why the result is
        // a float vector and not a cell. An empty list must not fail: it gives the same point as a
        // lone cell at column 0, row 0.
        Assert.Equal(new Vector2(2, -4), UnlockNextStageSequencer.FocusCell(cells));
        Assert.Equal(new Vector2(0.5f, -1), UnlockNextStageSequencer.FocusCell([new FieldPositionData(1, 0), new FieldPositionData(0, 0)]));
        Assert.Equal(new Vector2(0, -1), UnlockNextStageSequencer.FocusCell([]));
    }

    [Fact]
    public void The_camera_the_whale_and_the_rider_are_placed_from_that_point()
    {
        // A cell is 10 units wide, so column 2 and row -4 become x 20 and z -40. From there the
        // camera goes 63 up and 60 back along z, to -100, and the whale 3 up.
        var p = StageManager.GetVectorPosition(2f, -4f);
        Assert.Equal(new Vector3(20, 0, -40), p);
        Assert.Equal(new Vector3(20, 63, -100), UnlockNextStageSequencer.CameraOutPosition(p));
        Assert.Equal(new Vector3(20, 3, -40), UnlockNextStageSequencer.WhaleSpot(p));
        // Compared as an angle with a small tolerance, because the parts of a quaternion carry
        // rounding errors.
        Assert.True(Quat.Angle(Quat.Euler(30, 0, 0), UnlockNextStageSequencer.CameraOutRotation) < 0.01f);

        // turned −90° about y the whale faces −x, so the rider sits 15 units toward +x, where it swims
        var forward = Vector3.Transform(Vector3.UnitZ, UnlockNextStageSequencer.WhaleTurn);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), forward) < 1e-4f);
        // The rider is 15 units against the forward axis and 7 up from the whale: x 20 + 15 = 35,
        // y 3 + 7 = 10. The camera target then adds 5, 15 and -15 to the rider's position, which
        // gives (40, 25, -55).
        var rider = UnlockNextStageSequencer.RiderPosition(new Vector3(20, 3, -40), forward);
        Assert.True(Vector3.Distance(new Vector3(35, 10, -40), rider) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(40, 25, -55), UnlockNextStageSequencer.RiderCameraTarget(rider)) < 1e-3f);
    }

    [Theory]
    [InlineData(null, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(9, new[] { 1, 2, 3 })]
    public void The_picker_leaves_out_the_character_away_on_the_travel_boat(int? away, int[] shown)
    {
        // With nobody away, or with an id such as 9 that is not in the list, everyone stays. The
        // comparison is by sequence, so the order must be kept too: the picker's choice is an
        // index into this list.
        var list = UnlockNextStageSequencer.PickerList([(1, null), (2, null), (3, null)], away);
        Assert.Equal(shown, list.Select(c => c.Id));
    }
}

/// <summary>The whole sequence in the game scene, from a finished area to the reloaded next one.</summary>
public sealed class NextAreaSequenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own fixture and
    /// Dispose ends it.
    /// </summary>
    readonly AreasSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_finished_area_plays_out_camera_whale_picker_rider_and_reloads_into_the_next_area_with_the_rider_alone()
    {
        // The progress and the three characters have to be stored before Load, because the scene
        // decides at its start whether the sequence runs.
        _f.FinishArea(0);
        _f.Characters(0, 11, 12, 13);
        _f.Load();
        var seq = _f.Sequencer;
        Assert.True(_f.RunUntil(() => seq.State == UnlockNextStageSequencer.Phase.Sequence, 3f), "the sequence did not start");
        float started = Time.time;

        Assert.True(seq._clearPanel!.activeInHierarchy);
        Assert.All(seq._deactiveGOList, go => Assert.False(go.activeSelf));
        Assert.NotEmpty(seq._deactiveGOList);
        var stage = _f.Host.Find<StageManager>()!;
        // Rows count downwards, so the minimum is the far edge of the area. Times 10 it is a z
        // coordinate, and the focus point lies one more cell beyond it.
        float lowest = stage.FieldDatas.Values.Min(d => d.PositionData.RowIndex) * 10f;
        Assert.Equal(lowest - 10f, seq.FocusPoint.Z, 3);

        // camera out over two seconds, view widened
        _f.RunUntil(() => false, 2.2f);
        // The condition given to RunUntil is never true, so the call above only lets 2.2 seconds
        // pass, just over the two the camera needs.
        var cam = Camera.main!;
        Assert.True(Vector3.Distance(UnlockNextStageSequencer.CameraOutPosition(seq.FocusPoint), cam.transform.position) < 0.5f);
        Assert.Equal(seq.fieldOfView, cam.fieldOfView, 2);
        Assert.True(Quat.Angle(UnlockNextStageSequencer.CameraOutRotation, cam.transform.rotation) < 0.5f);

        // the whale has surfaced beside the area
        _f.RunUntil(() => false, 0.5f);
        // About 2.7 seconds have passed by now: the whale must have ended its approach, while the
        // picker, due at three, must still be hidden.
        var whale = seq._whale!;
        Assert.True(whale._body!.activeInHierarchy);
        Assert.True(Vector3.Distance(UnlockNextStageSequencer.WhaleSpot(seq.FocusPoint), whale.Tr.position) < 0.01f);

        // the picker at three seconds, one picture per character of the area
        Assert.False(seq._charaChooser!.gameObject.activeInHierarchy);
        Assert.True(_f.RunUntil(() => seq._charaChooser!.gameObject.activeInHierarchy, 1f));
        var chooser = seq._charaChooser!;
        Assert.Equal([11, 12, 13], seq.icons.Select(i => i.Id));
        Assert.Equal(3, chooser.Toggles.Count);
        _f.Host.RunFrames(2);

        // the player taps the second picture and rides
        _f.Host.Tap(AreasSceneFixture.Centre(chooser.Toggles[1]));
        _f.Host.Tap(AreasSceneFixture.Centre(chooser._okBtn!));
        Assert.Equal(UnlockNextStageSequencer.Phase.Riding, seq.State);
        Assert.False(chooser.gameObject.activeInHierarchy);
        Assert.False(seq._clearPanel.activeInHierarchy);
        // The choice is stored at once, not at the reload: area 1 is current and holds only 12,
        // the second picture. Area 0 keeps all three ids, so riding away does not take the
        // character out of its old list.
        Assert.Equal(1, StagesDataModel.GetAreaIndex());
        Assert.Equal([12], StagesDataModel.GetStageHumanIds(1));
        Assert.Equal([11, 12, 13], StagesDataModel.GetStageHumanIds(0));
        var rider = seq.Rider!;
        Assert.NotNull(rider);
        Assert.Equal(12, rider.Id);
        Assert.Same(whale.transform, rider.transform.parent);
        Assert.True(Vector3.Distance(UnlockNextStageSequencer.RiderPosition(whale.Tr.position, whale.Tr.forward), rider.transform.position) < 0.01f);
        // The island may hold no figure for 12, and then there is nothing to check. If it does,
        // that figure must be hidden, or the character would be seen both there and on the whale.
        var onIsland = seq._charaManager!.Humans.GetValueOrDefault(12);
        if (onIsland != null) Assert.False(onIsland.gameObject.activeSelf);

        // the whale sets off after three seconds; the scene reloads after six
        float chosen = Time.time;
        var whaleAt = whale.Tr.position;
        _f.RunUntil(() => whale.isGoing, 3.5f);
        Assert.True(whale.isGoing);
        // The lower bound is 2.95 and not 3 to leave room for the length of a frame.
        Assert.True(Time.time - chosen >= 2.95f);
        _f.RunUntil(() => false, 1f);
        Assert.True(whale.Tr.position.X > whaleAt.X + 10);
        // the rider camera follows the rider
        var toRider = Vector3.Normalize(rider.transform.position - Camera.main!.transform.position);
        Assert.True(Vector3.Dot(toRider, Camera.main.transform.forward) > 0.99f);
        // Some four seconds have gone since the choice, so three more reach past the reload at
        // six. A reload shows as a different sequencer in the scene; the old one is still held in
        // seq, and its counter is read below.
        Assert.True(_f.RunUntil(() => _f.Sequencer != seq && _f.Sequencer != null, 3f), "the scene was not reloaded");
        Assert.Equal(1, seq.ReloadCount);

        _f.Host.RunFrames(3);
        var store = _f.Store;
        Assert.Equal(new StageIndexData(1, 0), store.CurrentStageIndex);
        Assert.Equal(new StageIndexData(1, 0), store.ReachedStageIndex);
        Assert.Equal([12], store.CurrentHumanIds);
        // The environment follows the area index modulo 3, so area 1 shows number 1.
        Assert.Equal(1 % 3, _f.Host.Find<AreaEnvSetter>()!.ActiveIndex);
        Assert.Equal(UnlockNextStageSequencer.Phase.Idle, _f.Sequencer.State);
    }

    [Fact]
    public void Asked_again_while_it_runs_the_sequence_does_nothing_more_and_a_negative_choice_does_nothing()
    {
        _f.FinishArea(0);
        _f.Characters(0, 11, 12);
        _f.Load();
        var seq = _f.Sequencer;
        Assert.True(_f.RunUntil(() => seq.State == UnlockNextStageSequencer.Phase.Sequence, 3f));
        int routinesWhale = 0;
        // The sequence is already running, so neither call may start it again or disturb the
        // picker awaited below.
        seq.StartSequence();
        seq.OnTapStage(0);
        _ = routinesWhale;
        _f.RunUntil(() => seq._charaChooser!.gameObject.activeInHierarchy, 4f);
        // A negative index must leave both the phase and the picker as they were, so that a valid
        // choice can still follow.
        seq.OnOkClicked(-1);
        Assert.Equal(UnlockNextStageSequencer.Phase.Sequence, seq.State);
        Assert.True(seq._charaChooser!.gameObject.activeInHierarchy);
        // The first call takes index 0, character 11, and leaves the Sequence phase. Had the
        // second call still counted, 12 would be stored for area 1 as well or instead.
        seq.OnOkClicked(0);
        seq.OnOkClicked(1);
        Assert.Equal([11], StagesDataModel.GetStageHumanIds(1));
        // Two requests in a row must make one reload.
        seq.NextScene();
        seq.NextScene();
        Assert.Equal(1, seq.ReloadCount);
    }

    [Fact]
    public void Past_the_last_area_nothing_is_unlocked_and_the_game_stays_on_the_clear_view_without_reloading()
    {
        int last = _f.AreaCount - 1;
        // The earlier areas are finished with reached set to false; only the last one, finished
        // after the loop, leaves it at its default. The current area must still be that last one
        // at the end.
        for (int a = 0; a < last; a++) _f.FinishArea(a, reached: false);
        _f.FinishArea(last);
        _f.Characters(last, 21, 22);
        _f.Load();
        var seq = _f.Sequencer;
        // a whole finished game opens on the clear view, not on the sequence
        _f.RunUntil(() => seq._clearView!.activeInHierarchy, 3f);
        Assert.True(seq._clearView!.activeInHierarchy);
        Assert.Equal(UnlockNextStageSequencer.Phase.Idle, seq.State);

        // should the sequence run anyway, the choice finds no next area and ends on the clear view
        seq._clearView.SetActive(false);
        seq.StartSequence();
        _f.RunUntil(() => seq._charaChooser!.gameObject.activeInHierarchy, 4f);
        seq.OnOkClicked(0);
        // Waits one second longer than a reload would take. The same sequencer and a count of 0
        // then show that none happened, not merely that it was still pending.
        _f.RunUntil(() => false, UnlockNextStageSequencer.ReloadDelay + 1f);
        Assert.Same(seq, _f.Sequencer);
        Assert.Equal(0, seq.ReloadCount);
        Assert.Equal(UnlockNextStageSequencer.Phase.Cleared, seq.State);
        Assert.True(seq._clearView.activeInHierarchy);
        Assert.Equal(last, StagesDataModel.GetAreaIndex());
        Assert.Single(_f.Logged, l => l.Contains($"area {last + 1} does not exist"));
    }
}
