/*
 * Checks the task objects that characters carry out: their start and completion state, cloning,
 * revenue, work place and icon. Make builds one task of each kind from a name, and theories run
 * the same rules over all of them. Tasks hold references to commands, field records or a drifting
 * bundle and do not own that data, so several checks are about sharing. Most tests need no engine;
 * the two icon tests start a HeadlessHost because they create game objects.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Tests.Fields;

public sealed class TaskTests
{
    static readonly FieldPositionData Cell = new(1, -1);

    /// <summary>
    /// Names are listed instead of tasks so that every case builds a fresh one through Make and no
    /// start time or handler leaks between cases. A new kind of task needs an entry here and in
    /// Make.
    /// </summary>
    public static TheoryData<string> TaskNames => new()
    {
        "build", "upgrade", "grass", "tree", "vegetable", "mountain", "plant", "market", "driedfish", "fishing",
    };

    static ITask Make(string name) => name switch
    {
        "build" => new BuildTask(new FieldBuildCommand { _Id = 1001 }, 10f),
        "upgrade" => new UpgradeTask(new FieldUpgradeCommand { _Id = 1001 }, 10f),
        "grass" => new GrassFieldTask { FieldData = new GrassFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "tree" => new TreeFieldTask { FieldData = new TreeFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "vegetable" => new VegetableFieldTask { FieldData = new VegetableFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "mountain" => new MountainFieldTask { FieldData = new MountainFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "plant" => new PlantFieldTask { FieldData = new PlantFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "market" => new MarketFieldTask { FieldData = new MarketFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "driedfish" => new DriedFishFieldTask { FieldData = new DriedFishFieldData(1, Cell, 5, 0, 0), TaskDuration = 10f },
        "fishing" => new GrassFishingTask { TaskDuration = 10f, Revenue = 50 },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A start time of -1 means waiting. Zero has to count as started because the game clock itself
    /// can stand at 0 when work begins; a test for greater than zero would leave such a task
    /// waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(TaskNames))]
    public void New_task_is_waiting_and_zero_counts_as_started(string name)
    {
        var task = Make(name);
        Assert.Equal(-1f, task.StartTime);
        Assert.False(task.IsExecuting);
        task.StartTime = 0f;
        Assert.True(task.IsExecuting);
    }

    [Theory]
    [MemberData(nameof(TaskNames))]
    public void Clone_copies_content_but_not_the_completion_chain(string name)
    {
        var task = Make(name);
        task.StartTime = 3.5f;
        int ran = 0;
        // The handler is attached before cloning, so a clone that copied the delegate would raise
        // the counter when it is completed below.
        task.OnComplete += () => ran++;

        var copy = task.Clone();

        Assert.NotSame(task, copy);
        Assert.IsType(task.GetType(), copy);
        Assert.Equal(task.TaskDuration, copy.TaskDuration);
        Assert.Equal(3.5f, copy.StartTime);
        Assert.Null(copy.OnComplete);
        copy.Complete();
        Assert.Equal(0, ran);

        // The copy is shallow: command, field record and bundle must be the same objects, so a
        // later change to a record reaches both tasks. The interface cases match through
        // covariance, e.g. a BuildTask as ILevelUpCommandTask<ILevelUpCommand>.
        switch (task)
        {
            case ILevelUpCommandTask<ILevelUpCommand> levelUp:
                Assert.Same(levelUp.Command, ((ILevelUpCommandTask<ILevelUpCommand>)copy).Command);
                break;
            case IFieldTask<IFieldData> field:
                Assert.Same(field.FieldData, ((IFieldTask<IFieldData>)copy).FieldData);
                break;
            case GrassFishingTask fishing:
                Assert.Equal(fishing.Revenue, ((GrassFishingTask)copy).Revenue);
                Assert.Same(fishing.ObjectData, ((GrassFishingTask)copy).ObjectData);
                break;
        }
    }

    [Fact]
    public void Complete_runs_the_chain_in_attach_order_and_leaves_start_time()
    {
        var task = Make("build");
        Assert.Null(Record.Exception(task.Complete)); // empty chain: nothing happens

        var order = new List<int>();
        task.OnComplete += () => order.Add(1);
        task.OnComplete += () => order.Add(2);
        task.OnComplete += () => order.Add(3);
        task.Complete();

        Assert.Equal([1, 2, 3], order);
        // Completing does not touch the start time; this task never started, so it is still at -1.
        Assert.Equal(-1f, task.StartTime);
    }

    [Fact]
    public void Field_task_revenue_reads_the_shared_record_when_asked()
    {
        var record = new TreeFieldData(7, Cell, 20, 0, 0);
        IRevenueTask task = new TreeFieldTask { FieldData = record };
        // The record is upgraded in place after the task was made. A revenue copied at creation
        // would still be 20 here; reading through the reference gives 35.
        FieldDataFactory.Upgrade(record, new FieldUpgradeCommand { _Id = 7, Effect = new LESolo(35) }, 1);
        Assert.Equal(35, task.Revenue);
    }

    [Fact]
    public void Fishing_task_keeps_its_own_revenue_and_bundle()
    {
        // The bundle's transform can be null because only the position along the path is worked
        // out here.
        var data = new GrassStreamManager.TransitionObjectData(null!, new(0, 0, 0), new(10, 0, 20), 40f, 10f);
        var task = new GrassFishingTask { Revenue = 75, ObjectData = data };
        Assert.Equal(75, ((IRevenueTask)task).Revenue);
        // With 10 of 40 elapsed the bundle is a quarter of the way from the origin to (10, 0, 20),
        // which is (2.5, 0, 5).
        Assert.Equal(new System.Numerics.Vector3(2.5f, 0, 5), data.CurrentPos);
    }

    [Fact]
    public void Tasks_read_through_their_covariant_interfaces()
    {
        ITask build = Make("build");
        Assert.IsAssignableFrom<ILevelUpCommandTask<ILevelUpCommand>>(build);
        Assert.IsAssignableFrom<ILevelUpCommandTask<ILevelUpCommand>>(Make("upgrade"));
        foreach (var name in new[] { "grass", "tree", "vegetable", "mountain", "plant", "market", "driedfish" })
        {
            // This only holds while the interface's type parameter stays covariant: each task is
            // closed over its own record type but is read as IFieldTask<IFieldData>.
            Assert.IsAssignableFrom<IFieldTask<IFieldData>>(Make(name));
            Assert.IsAssignableFrom<IRevenueTask>(Make(name));
        }
    }

    /// <summary>
    /// Overrides nothing but Clone, so it stands for a task kind the rest of the code has no
    /// special case for.
    /// </summary>
    sealed class OtherTask : TaskBase
    {
        public override ITask Clone() => new OtherTask();
    }

    [Fact]
    public void Each_task_names_the_cell_it_is_worked_at_and_whether_a_heart_follows()
    {
        // Only id 1001 is built. The two lookups below play a world with this field and a world
        // with no fields at all.
        var upgraded = new GrassFieldData(1001, new FieldPositionData(4, 2), 5, 1, 0);
        IFieldData? Built(int id) => id == upgraded.Id ? upgraded : null;
        IFieldData? Nothing(int id) => null;

        // A build carries its own cell, so it succeeds even when the lookup finds nothing. The
        // final true asks for a heart on completion.
        Assert.True(new BuildTask(new FieldBuildCommand { _Id = 7, Position = Cell, StageIndex = 2 }, 1f).TryGetWorkPlace(Nothing, out var build));
        Assert.Equal(new TaskWorkPlace(Cell, 2, true), build);
        // An upgrade knows only an id, so its cell (4, 2) comes from the record that the lookup
        // returns.
        Assert.True(new UpgradeTask(new FieldUpgradeCommand { _Id = 1001, StageIndex = 1 }, 1f).TryGetWorkPlace(Built, out var upgrade));
        Assert.Equal(new TaskWorkPlace(new FieldPositionData(4, 2), 1, true), upgrade);
        // an upgrade of a field that is not built has nowhere to go
        Assert.False(Make("upgrade").TryGetWorkPlace(Nothing, out _));
        foreach (var name in new[] { "grass", "tree", "vegetable", "mountain", "plant", "market", "driedfish" })
        {
            // Harvest tasks hold their record directly and ignore the lookup; they get no heart.
            Assert.True(Make(name).TryGetWorkPlace(Nothing, out var harvest), name);
            Assert.Equal(new TaskWorkPlace(Cell, 0, false), harvest);
        }
        // Three ways to have no work place: a field task without its record, a fishing task, which
        // has no cell of its own, and an unknown kind.
        Assert.False(new GrassFieldTask().TryGetWorkPlace(Built, out _));
        Assert.False(Make("fishing").TryGetWorkPlace(Built, out _));
        Assert.False(((ITask)new OtherTask()).TryGetWorkPlace(Built, out _));
    }

    [Fact]
    public void Icon_per_task_class()
    {
        using var host = new HeadlessHost();
        var getter = new GameObject("icons").AddComponent<TaskIconGetter>();
        var sprites = new Dictionary<string, Sprite>();
        // Makes a sprite, remembers it under its name and returns it, so each assignment below
        // also fills the table used for comparing.
        Sprite S(string n) => sprites[n] = Sprite.Create(new Texture2D(1, 1) { name = n });
        getter._buildIcon = S("build");
        getter._grassIcon = S("grass");
        getter._treeIcon = S("tree");
        getter._vegetableIcon = S("vegetable");
        getter._mountainIcon = S("mountain");
        getter._plantIcon = S("plant");
        getter._marketIcon = S("market");
        getter._driedFishIcon = S("driedfish");
        getter._fishingIcon = S("fishing");

        Assert.Same(getter, TaskIconGetter.Singleton);
        // Upgrades have no sprite of their own and share the build icon.
        Assert.Same(sprites["build"], getter.GetIconAtTask(Make("upgrade")));
        foreach (var name in new[] { "build", "upgrade", "grass", "tree", "vegetable", "mountain", "plant", "market", "driedfish", "fishing" })
            Assert.Same(name == "upgrade" ? sprites["build"] : sprites[name], getter.GetIconAtTask(Make(name)));
        // No task and an unknown kind both give null instead of an exception, so callers have to
        // cope with a missing icon.
        Assert.Null(getter.GetIconAtTask(null));
        Assert.Null(getter.GetIconAtTask(new OtherTask()));
    }

    [Fact]
    public void Second_icon_getter_removes_its_own_object()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("icons").AddComponent<TaskIconGetter>();
        var second = new GameObject("icons 2").AddComponent<TaskIconGetter>();
        // Destruction takes effect at the end of a frame, so one has to run before the second
        // object tests as false.
        host.RunFrames(1);
        Assert.Same(first, TaskIconGetter.Singleton);
        Assert.False(second.gameObject);
        Assert.True(first.gameObject);
    }
}
