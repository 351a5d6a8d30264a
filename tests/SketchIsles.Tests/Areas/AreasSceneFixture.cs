/*
 * Prepares a saved game in memory and runs the game scene over it for the area tests. The save has
 * to be written first, with FinishArea, Characters or the static setters of StagesDataModel; Load
 * then starts the scene from it. After that, tests find live objects through Host, Sequencer and
 * Store.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Areas;

/// <summary>The game scene in the headless host over a prepared save: areas finished, characters drawn.</summary>
public sealed class AreasSceneFixture : IDisposable
{
    readonly GameSceneFixture _scene = new GameSceneFixture(new MemoryPrefs(), frameStep: 1f / 30f).ReturningPlayer(coins: 1000);
    public readonly WorldVariant Variant = GameScene.Content().Variants[0];

    public HeadlessHost Host => _scene.Host;
    public IPrefs Prefs => _scene.Prefs;
    public List<string> Logged => _scene.Logged;

    public void Dispose() => _scene.Dispose();

    public int AreaCount => Variant.Areas.Count;

    /// <summary>Every series and character step of <paramref name="area"/> bought, its last island reached.</summary>
    public void FinishArea(int area, bool reached = true)
    {
        // Created only to read which islands, series and characters the area has; the progress
        // itself goes to Prefs.
        var model = Variant.CreateModel();
        foreach (var island in model.Stages[area].Islands)
            foreach (var series in island.Values)
            {
                // A level equal to the number of steps means all are bought: a series with 4 steps
                // is stored as 4.
                Prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, area), series.Count);
                Prefs.SetInt(StagesDataModel.GetSeriesFieldViewChangeStateKey(series, area), 1);
            }
        foreach (var chara in model.CharacterSeriesLists[area].Values)
            Prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, area), chara.Count);
        StagesDataModel.SetIslandIndex(area, model.Stages[area].Islands.Count - 1);
        // With reached set to false the saved area index stays as it was, for a caller that sets a
        // later area itself.
        if (reached) StagesDataModel.SetAreaIndex(area);
    }

    /// <summary>Characters with the given ids, each a short stroke, living in <paramref name="area"/>.</summary>
    public void Characters(int area, params int[] ids)
    {
        // New drawings are added to those already saved, whereas the id list below is written for
        // this area alone. The middle point depends on the id, so strokes differ: X is 1.1 for 11
        // and 1.2 for 12.
        var all = StagesDataModel.GetHumansData();
        foreach (var id in ids)
            all.Add(new HumanData(id, [[new Vector3(0, 0, 0), new Vector3(0.1f * id, 0.5f, 0), new Vector3(0.2f, 1f, 0)]]));
        StagesDataModel.SetHumansData(all);
        StagesDataModel.SetStageHumanIds(ids.ToList(), area);
    }

    public void Load(int frames = 3) => _scene.Load(frames);

    /// <summary>
    /// Searched again on each access because a reload replaces the object; keep the result in a
    /// local to compare before and after. It needs a loaded scene.
    /// </summary>
    public UnlockNextStageSequencer Sequencer => Host.Find<UnlockNextStageSequencer>()!;
    public StagesDataModel Store => Host.Find<StagesDataModelContainer>()!.Model;

    public static Vector2 Centre(Component c) => GameSceneFixture.Center(c);

    public bool RunUntil(Func<bool> done, float seconds) => _scene.Until(done, seconds);
}
