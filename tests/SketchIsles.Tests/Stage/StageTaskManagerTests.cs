/*
 * Runs StageTaskManager inside a StageFixture to check how a purchase turns into work: buying
 * through LevelUp or Store queues a BuildTask or UpgradeTask, a build site stands in the world
 * meanwhile, and completing the task changes the stage's field data. Tests finish tasks by calling
 * Complete by hand, or let DevAutoBuilder work through them as host time advances. Start has to
 * run before a purchase, since it sets up the world and wallet; the template test alone does
 * without it.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using static SketchIsles.Tests.Stage.StageFixture;

namespace SketchIsles.Tests.Stage;

public sealed class StageTaskManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets a fresh fixture and
    /// disposes it at the end.
    /// </summary>
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Two ground tiles exist from the start and a third costs 10; the tree on tile (1, 0) costs 20
    /// to build and 30 to upgrade. Ids are the series times 1000 plus a running number: 2001 is the
    /// tree, 1003 the third tile.
    /// </summary>
    static WorldModel Island() => World(new List<ILevelUpSeries>
    {
        PlaneSeries(1, new[] { (0, 0), (1, 0) }, new[] { (2, 0) }, price: 10),
        FieldSeries(2, FieldType.Tree, (1, 0), new[] { 20, 30 }),
    });

    /// <summary>
    /// A site that is inactive, or sits under an inactive parent, is left out of the count.
    /// </summary>
    int Sites() => _f.Host.FindAll<Transform>().Count(t => t.name.StartsWith("build site") && t.gameObject.activeInHierarchy);

    [Fact]
    public void A_copy_of_a_task_manager_template_keeps_build_sites_of_its_own()
    {
        var template = Templates.Create("task manager", typeof(StageTaskManager));
        var tasks = template.GetComponent<StageTaskManager>()!;
        // Each site is a child of the template, so Instantiate clones it with the manager and
        // points the copy's reference at its own clone. An object outside that hierarchy, like the
        // plane below, stays shared.
        ViewChanger Site(string name)
        {
            var site = new GameObject(name).AddComponent<ViewChanger>();
            site.transform.SetParent(template.transform, false);
            return site;
        }
        tasks._buildTargetGrass = Site("grass site");
        tasks._buildTargetStatue = Site("statue site");
        var plane = new GameObject("plane site");
        tasks._buildTargetPlane = plane;

        var copy = Object.Instantiate(tasks);
        Assert.Equal(2, copy._buildTargets.Count);
        Assert.NotSame(tasks._buildTargetGrass, copy._buildTargetGrass);
        Assert.Same(copy.transform, copy._buildTargetGrass!.transform.parent);
        Assert.Same(copy._buildTargetStatue!.gameObject, copy.GetBuildTarget(FieldType.Statue, 0));
        // a kind without a site of its own falls back to the plane's, which lies outside and stays shared
        Assert.Same(plane, copy.GetBuildTarget(FieldType.Tree, 0));
        // Clearing the copy's field changes the answer at once, so the lookup reads the current
        // field, and the template's own reference is untouched.
        copy._buildTargetGrass = null;
        Assert.Same(plane, copy.GetBuildTarget(FieldType.Grass, 0));
        Assert.Same(tasks._buildTargetGrass!.gameObject, tasks.GetBuildTarget(FieldType.Grass, 0));
    }

    [Fact]
    public void A_bought_build_becomes_a_pending_queued_task_with_a_build_site_until_it_completes()
    {
        _f.Start(Island(), coins: 100);
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        Assert.Equal(80, _f.Coins);
        var task = Assert.IsType<BuildTask>(Assert.Single(_f.Tasks.Tasks));
        Assert.Same(task, _f.LevelUp.PendingTasks[2001]);
        Assert.Equal(StageTaskManager.BuildTime, task.TaskDuration);
        Assert.Equal(1, Sites());
        // The field is not there until the work is done.
        Assert.False(_f.Stage.FieldDatas.ContainsKey(2001));

        var completed = new List<ITask>();
        _f.Tasks.OnCompleteTask += completed.Add;
        task.Complete();
        _f.Host.RunFrames(1);
        Assert.Empty(_f.LevelUp.PendingTasks);
        Assert.Same(task, Assert.Single(completed));
        Assert.True(_f.Stage.FieldDatas.ContainsKey(2001));
        Assert.Equal(0, Sites());
    }

    [Fact]
    public void An_upgrade_bought_while_its_build_is_queued_gets_a_task_of_its_own()
    {
        _f.Start(Island(), coins: 100);
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        var build = (BuildTask)_f.Tasks.Tasks[0];
        // The upgrade shares the build's id, so it cannot be bought from the list while the build runs...
        Assert.Equal(SketchIsles.UI.LevelUpEnableType.Cannot, _f.LevelUp.States[1].LevelUpEnable);
        // ...but a queued build is enough for the task manager to make the upgrade's task.
        _f.Store.LevelUp(2);
        Assert.IsType<UpgradeTask>(_f.Tasks.Tasks[1]);
        Assert.Equal(2, Sites());

        // The build has to finish first, since it creates the record for 2001 that the upgrade
        // then raises to a revenue of 20.
        build.Complete();
        _f.Tasks.Tasks[1].Complete();
        _f.Host.RunFrames(1);
        Assert.Equal(20, ((TreeFieldData)_f.Stage.FieldDatas[2001]).Revenue);
    }

    [Fact]
    public void An_upgrade_of_a_built_field_hides_the_field_until_the_task_completes()
    {
        // The tree stands from the start without a purchase, so its single price of 5 is for the
        // upgrade.
        var model = World(new List<ILevelUpSeries>
        {
            PlaneSeries(1, new[] { (0, 0) }, Array.Empty<(int, int)>()),
            FieldSeries(2, FieldType.Tree, (0, 0), new[] { 5 }, presentFromStart: true),
        });
        _f.Start(model, coins: 10);
        var view = (Component)_f.Stage.FieldInstances[2001];
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        Assert.False(view.gameObject.activeSelf);
        var site = _f.Host.FindAll<Transform>().Single(t => t.name.StartsWith("build site") && t.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(1.02f, 1.02f, 1.02f), site.localScale);
        _f.Tasks.Tasks[0].Complete();
        _f.Host.RunFrames(1);
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(20, ((TreeFieldData)_f.Stage.FieldDatas[2001]).Revenue);
    }

    [Fact]
    public void An_upgrade_for_a_field_neither_built_nor_queued_makes_no_task()
    {
        _f.Start(Island(), coins: 100);
        _f.Series(2).CurrentLevel = 1; // the build was bought somewhere else
        // Setting the level directly skipped the build's purchase, so the store moves on to the
        // upgrade while 2001 is neither on the stage nor pending.
        _f.Store.LevelUp(2);
        Assert.Empty(_f.Tasks.Tasks);
        Assert.Empty(_f.LevelUp.PendingTasks);
    }

    [Fact]
    public void The_developer_auto_build_works_queued_tasks_one_after_another()
    {
        DevSettings.AutoBuild = true;
        _f.Start(Island(), coins: 100, f => new GameObject("auto").AddComponent<DevAutoBuilder>()._taskManager = f.Tasks);
        _f.LevelUp.Buy(_f.LevelUp.States[0], compact: false);
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        Assert.Equal(2, _f.LevelUp.PendingTasks.Count);
        // Half a second short of BuildTime both tasks are still pending. One more second takes the
        // clock to BuildTime + 0.5, enough for the ground tile only; a further BuildTime finishes
        // the tree.
        _f.Host.Advance(StageTaskManager.BuildTime - 0.5f);
        Assert.Equal(2, _f.LevelUp.PendingTasks.Count);
        Assert.True(_f.LevelUp.PendingTasks[1003].IsExecuting);
        _f.Host.Advance(1f);
        Assert.Single(_f.LevelUp.PendingTasks);
        Assert.True(_f.Stage.FieldDatas.ContainsKey(1003));
        _f.Host.Advance(StageTaskManager.BuildTime);
        Assert.Empty(_f.LevelUp.PendingTasks);
        Assert.True(_f.Stage.FieldDatas.ContainsKey(2001));
    }

    [Fact]
    public void Without_the_developer_switch_tasks_wait_for_a_character()
    {
        // The builder is in the scene here too, so the switch makes the difference: twice the
        // build time passes and the task has not even started.
        _f.Start(Island(), coins: 100, f => new GameObject("auto").AddComponent<DevAutoBuilder>()._taskManager = f.Tasks);
        _f.LevelUp.Buy(_f.LevelUp.States[0], compact: false);
        _f.Host.Advance(StageTaskManager.BuildTime * 2);
        Assert.Single(_f.Tasks.Tasks);
        Assert.False(_f.Tasks.Tasks[0].IsExecuting);
    }
}
