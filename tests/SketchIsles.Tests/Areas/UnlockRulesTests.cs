/*
 * Stores progress for one of five cases, loads the scene on it and checks which of three outcomes
 * shows: the unlock button, the sequence or the clear view. The cases are written before Load
 * because the scene judges the progress when it starts. At most one outcome is expected per case,
 * and the other two are checked to be absent, so a rule that fires too early fails the test as
 * well.
 */
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Areas;

/// <summary>What a finished island, area or game leads to when the scene starts on it; the first matching rule wins.</summary>
public sealed class UnlockRulesTests : IDisposable
{
    readonly AreasSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Progress { IslandDone, AreaDone, GameDone, EarlierAreaShown, NothingDone }

    /// <summary>
    /// An island is finished when each of its series, and the one character series at the same
    /// index, has a stored level equal to its count. The model made here only supplies the keys and
    /// counts; the levels themselves go into the preferences that the scene reads.
    /// </summary>
    void FinishIsland(int area, int island)
    {
        var model = _f.Variant.CreateModel();
        foreach (var series in model.Stages[area].Islands[island].Values)
            _f.Prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, area), series.Count);
        var chara = model.CharacterSeriesLists[area].Values[island];
        _f.Prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, area), chara.Count);
        StagesDataModel.SetIslandIndex(area, island);
    }

    [Theory]
    [InlineData(Progress.NothingDone, false, false, false)]
    [InlineData(Progress.IslandDone, true, false, false)]
    [InlineData(Progress.AreaDone, false, true, false)]
    [InlineData(Progress.GameDone, false, false, true)]
    [InlineData(Progress.EarlierAreaShown, false, false, false)]
    public void The_scene_offers_the_unlock_button_the_sequence_or_the_clear_view(Progress progress, bool button, bool sequence, bool clear)
    {
        int last = _f.AreaCount - 1;
        // NothingDone has no case: the untouched preferences are the case.
        switch (progress)
        {
            case Progress.IslandDone:
                FinishIsland(0, 0);
                break;
            case Progress.AreaDone:
                _f.FinishArea(0);
                break;
            case Progress.GameDone:
                for (int a = 0; a <= last; a++) _f.FinishArea(a);
                break;
            case Progress.EarlierAreaShown:
                // Area 0 is finished, but area 1 was reached long ago and the player only looks
                // back at area 0, island 4. Finished progress alone must not start the sequence
                // again.
                _f.FinishArea(0, reached: false);
                StagesDataModel.SetAreaIndex(1);
                StagesDataModel.SetIslandIndex(1, 0);
                StagesDataModel.CurrentStageSource.CurrentStageIndex = new StageIndexData(0, 4);
                break;
        }
        _f.Characters(0, 11);
        _f.Load();
        // Gives the scene time to act; without it the expected absences would pass simply because
        // nothing had run yet.
        _f.Host.Advance(1.5f);

        var tasks = _f.Host.Find<StageTaskManager>()!;
        var seq = _f.Sequencer;
        Assert.Equal(button, tasks._unlockNextStageBtn!.gameObject.activeSelf);
        Assert.Equal(sequence, seq.State != UnlockNextStageSequencer.Phase.Idle);
        Assert.Equal(clear, seq._clearView!.activeInHierarchy);
        Assert.Same(seq._clearView, tasks._clearView);
    }
}
