using SketchIsles.Engine;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Tests.Scenario;

public sealed class GameSceneTasksTests : IDisposable
{
    readonly HeadlessHost _host;

    public GameSceneTasksTests()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost(new HeadlessHostOptions { Prefs = new MemoryPrefs(), ScreenSize = new(720, 1280) });
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void The_game_scene_holds_the_task_parts_and_runs()
    {
        GameScene.Register();
        _host.LoadScene(GameScene.Name);
        _host.Advance(2f);
        Assert.NotNull(_host.Find<StageTaskManager>());
        Assert.NotNull(_host.Find<CharacterSeriesManager>());
        Assert.NotNull(_host.Find<ObjectIconPopViewManager>());
        Assert.NotNull(_host.Find<TutorialManager>());
        Assert.True(TutorialManager.GetFirstOpenEnd());
    }
}
