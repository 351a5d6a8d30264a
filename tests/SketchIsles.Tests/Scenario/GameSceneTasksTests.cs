/*
 * Loads the registered game scene by name in the headless host and checks that, after two seconds
 * of play, the task-related managers can be found and the first-open flag is set.
 */
using SketchIsles.Engine;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Scenario;

public sealed class GameSceneTasksTests : IDisposable
{
    readonly GameSceneFixture _f = new();
    HeadlessHost _host => _f.Host;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_game_scene_holds_the_task_parts_and_runs()
    {
        // Registered first, because LoadScene looks the scene up by name.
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
