/*
 * Follows a jump between areas from the tap on the map to the reloaded scene. Each test writes its
 * save first, loads the scene, and then asks for an area through the map or directly through the
 * sequencer's OnTapStage. A few frames must run after a request before the new scene is read, and
 * scene objects have to be looked up again because the reload replaces them. The tests also keep
 * the area on show apart from the furthest one reached.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Tests.Areas;

/// <summary>Jumping between reached areas from the sea map, in the game scene.</summary>
public sealed class MapJumpTests : IDisposable
{
    readonly AreasSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves area 0 finished with characters 11 and 12, and area 1 just begun on island 0 with 12
    /// only. The differing ids show later which area was loaded. Call it before Load.
    /// </summary>
    void ReachSecondArea()
    {
        _f.FinishArea(0, reached: false);
        _f.Characters(0, 11, 12);
        StagesDataModel.SetAreaIndex(1);
        StagesDataModel.SetIslandIndex(1, 0);
        _f.Characters(1, 12);
    }

    void TapArea(int area)
    {
        // Looked up on each call, since the panel from before a reload is no longer the one on
        // screen.
        var panel = _f.Host.Find<AreaMapPanel>()!;
        _f.Host.Tap(AreasSceneFixture.Centre(panel._openBtn!));
        Assert.True(panel.IsOpen);
        _f.Host.Tap(AreasSceneFixture.Centre(panel._mapView!._stages[area]));
    }

    [Fact]
    public void Tapping_an_earlier_area_reloads_it_as_it_was_left_and_keeps_the_reached_island()
    {
        ReachSecondArea();
        _f.Load();
        var map = _f.Host.Find<AreaMapPanel>()!._mapView!;
        Assert.Equal(1, map.SelectedIndex);
        Assert.Equal([true, true, false], map._stages.Select(b => b.interactable));
        // Held across the reload: a different sequencer afterwards proves that the scene was
        // rebuilt, and the old one still tells how many reloads it asked for.
        var before = _f.Sequencer;

        TapArea(0);
        _f.Host.RunFrames(3);
        Assert.NotSame(before, _f.Sequencer);
        Assert.Equal(1, before.ReloadCount);

        int lastIsland = _f.Variant.Areas[0].Islands.Count - 1;
        var store = _f.Store;
        // The jump opens the last island because FinishArea saved that index for area 0.
        Assert.Equal(new StageIndexData(0, lastIsland), store.CurrentStageIndex);
        // Going back changes only the current stage; the reached one and the saved area index stay
        // at area 1, which keeps the way forward open.
        Assert.Equal(new StageIndexData(1, 0), store.ReachedStageIndex);
        Assert.Equal(1, StagesDataModel.GetAreaIndex());
        Assert.Equal([11, 12], store.CurrentHumanIds);
        Assert.Equal(0, _f.Host.Find<AreaEnvSetter>()!.ActiveIndex);
        var stage = _f.Host.Find<StageManager>()!;
        // Counts the series on all activated islands; each finished one should have a field, and
        // further fields are allowed.
        int built = store.ActivatedIslands.SelectMany(i => i.Values).Count();
        Assert.True(stage.FieldDatas.Count >= built, $"{stage.FieldDatas.Count} fields for {built} finished series");
        // the finished area does not start the next-area sequence again: it is not the latest
        _f.Host.Advance(1f);
        Assert.Equal(UnlockNextStageSequencer.Phase.Idle, _f.Sequencer.State);
        map = _f.Host.Find<AreaMapPanel>()!._mapView!;
        Assert.Equal(0, map.SelectedIndex);

        TapArea(1);
        _f.Host.RunFrames(3);
        Assert.Equal(new StageIndexData(1, 0), _f.Store.CurrentStageIndex);
        Assert.Equal([12], _f.Store.CurrentHumanIds);
    }

    [Fact]
    public void A_map_area_beyond_the_content_or_the_reached_areas_falls_back_with_one_log_line_and_a_second_request_does_nothing()
    {
        ReachSecondArea();
        // Replaces the last island saved by FinishArea with island 1, the value the reload must
        // come back to.
        StagesDataModel.SetIslandIndex(0, 1);
        _f.Load();
        var seq = _f.Sequencer;
        seq.OnTapStage(0);
        seq.OnTapStage(0); // a reload is already asked for
        Assert.Equal(1, seq.ReloadCount);
        _f.Host.RunFrames(3);
        Assert.Equal(new StageIndexData(0, 1), _f.Store.CurrentStageIndex);

        // Remembers how much was logged so far, so only lines caused by the request for area 99
        // are counted.
        var lines = _f.Logged.Count;
        _f.Sequencer.OnTapStage(99);
        _f.Host.RunFrames(3);
        // The fallback is the reached area 1 on its saved island, not area 0, which was on show
        // when the request came.
        Assert.Equal(new StageIndexData(1, 0), _f.Store.CurrentStageIndex);
        Assert.Single(_f.Logged.Skip(lines), l => l.Contains("area 99"));
    }

    [Fact]
    public void A_stored_area_beyond_the_content_opens_the_last_area_with_its_look()
    {
        StagesDataModel.SetAreaIndex(99);
        _f.Load();
        int last = _f.AreaCount - 1;
        Assert.Equal(last, _f.Store.CurrentStageIndex?.StageIndex);
        // The look follows from the corrected area, not from 99, so scenery, store and map
        // selection all agree on the last area.
        Assert.Equal(AreaEnvSetter.EnvIndexFor(last, _f.Host.Find<AreaEnvSetter>()!.areaEnvs.Count), _f.Host.Find<AreaEnvSetter>()!.ActiveIndex);
        Assert.Equal(last, _f.Host.Find<AreaMapPanel>()!._mapView!.SelectedIndex);
        Assert.Single(_f.Logged, l => l.Contains("99"));
    }
}
