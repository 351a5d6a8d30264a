using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Areas;

/// <summary>The game scene in the headless host over a prepared save: areas finished, characters drawn.</summary>
public sealed class AreasSceneFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryPrefs Prefs = new();
    public readonly List<string> Logged = new();
    public readonly WorldVariant Variant;

    public AreasSceneFixture()
    {
        Log.ConsoleEnabled = false;
        Log.MessageLogged += Capture;
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenSize = new Vector2(720, 1280), Prefs = Prefs, FrameStep = 1f / 30f });
        GameScene.Register();
        Variant = GameScene.Content().Variants[0];
        Prefs.SetInt(TotalCoin.KEY, 1000);
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY, TutorialManager.SECOND_MAKE_END_KEY })
            PrefsExtensions.SetBool(key, true);
    }

    void Capture(LogLevel level, string line)
    {
        lock (Logged) Logged.Add(line);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= Capture;
        Log.ConsoleEnabled = true;
    }

    public int AreaCount => Variant.Areas.Count;

    /// <summary>Every series and character step of <paramref name="area"/> bought, its last island reached.</summary>
    public void FinishArea(int area, bool reached = true)
    {
        var model = Variant.CreateModel();
        foreach (var island in model.Stages[area].Islands)
            foreach (var series in island.Values)
            {
                Prefs.SetInt(StagesDataModel.GetSeriesLevelKey(series, area), series.Count);
                Prefs.SetInt(StagesDataModel.GetSeriesFieldViewChangeStateKey(series, area), 1);
            }
        foreach (var chara in model.CharacterSeriesLists[area].Values)
            Prefs.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, area), chara.Count);
        StagesDataModel.SetIslandIndex(area, model.Stages[area].Islands.Count - 1);
        if (reached) StagesDataModel.SetAreaIndex(area);
    }

    /// <summary>Characters with the given ids, each a short stroke, living in <paramref name="area"/>.</summary>
    public void Characters(int area, params int[] ids)
    {
        var all = StagesDataModel.GetHumansData();
        foreach (var id in ids)
            all.Add(new HumanData(id, [[new Vector3(0, 0, 0), new Vector3(0.1f * id, 0.5f, 0), new Vector3(0.2f, 1f, 0)]]));
        StagesDataModel.SetHumansData(all);
        StagesDataModel.SetStageHumanIds(ids.ToList(), area);
    }

    public void Load(int frames = 3)
    {
        Host.LoadScene(GameScene.Name);
        Host.RunFrames(frames);
    }

    public UnlockNextStageSequencer Sequencer => Host.Find<UnlockNextStageSequencer>()!;
    public StagesDataModel Store => Host.Find<StagesDataModelContainer>()!.Model;

    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            if (done()) return true;
            Host.RunFrames(1);
        }
        return done();
    }
}
