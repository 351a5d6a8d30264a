/*
 * Checks how the stage's task manager queues tasks and hands them to characters. A test starts a
 * small island, adds hand-driven characters and reserves tasks, then lets one-second beats pass or
 * calls the hand-out routine itself. A hand-out needs three things at once: a waiting task, a free
 * character and an unspent attempt, counted in assingCount. Finishing a character's task reports
 * back to the manager, which frees the queue to move on. The last two tests follow a purchase
 * through to its field and a character's return from the boat.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;
using static SketchIsles.Tests.Stage.StageFixture;
using static SketchIsles.Tests.Stage.Tasks.TaskTestHelpers;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class StageTaskManagerQueueTests : IDisposable
{
    readonly StageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The series order matters to the purchase test: States[1] there is the second entry, the Tree
    /// series with id 2.
    /// </summary>
    static WorldModel Island() => World(new List<ILevelUpSeries>
    {
        PlaneSeries(1, new[] { (0, 0), (1, 0), (2, 0) }, new[] { (3, 0) }, price: 10),
        FieldSeries(2, FieldType.Tree, (1, 0), new[] { 20, 30 }),
        FieldSeries(3, FieldType.Grass, (2, 0), new[] { 20 }),
    });

    StageTaskManager Tasks => _f.Tasks;

    /// <summary>
    /// The class name in front of the inner Build is needed, because this method hides the
    /// statically imported one of the same name. Type and cell stay the same for every id, as these
    /// tests tell tasks apart by reference.
    /// </summary>
    static BuildTask Build(int id) => new() { Command = StageFixture.Build(id, FieldType.Tree, 0, 0), TaskDuration = 1 };

    static GrassFieldTask Revenue() => new() { TaskDuration = 1 };

    /// <summary>Runs the hand-out routine for that many of its one-second beats.</summary>
    void Beats(int n) => _f.Host.Advance(n * 1.0f + 0.01f);

    /// <summary>
    /// Sets the saved flag that lets tasks other than builds be handed out, so a test can start
    /// past the tutorial stage.
    /// </summary>
    static void FirstBuildDone() => PrefsExtensions.SetBool(TutorialManager.FIRST_BUILD_END_KEY, true);

    [Fact]
    public void Builds_bought_while_the_only_character_is_busy_wait_in_order_and_the_oldest_goes_next()
    {
        _f.Start(Island(), coins: 1000);
        FirstBuildDone();
        var human = Executer();
        Tasks.AddNewExecuter(human);
        var first = Build(11);
        Tasks.ReserveTask(first);
        Beats(2);
        Assert.Same(first, human.CurrentTask);

        var a = Build(12); var b = Build(13); var c = Build(14);
        Tasks.ReserveTask(a); Tasks.ReserveTask(b); Tasks.ReserveTask(c);
        Beats(4);
        // Four more beats bring four chances to hand out, yet a busy character keeps its task and
        // the three new ones stay in the order they were reserved.
        Assert.Same(first, human.CurrentTask);
        Assert.Equal(new ITask[] { a, b, c }, Tasks.Tasks);

        human.Finish();
        Beats(1);
        Assert.Same(a, human.CurrentTask);
        Assert.Equal(new ITask[] { b, c }, Tasks.Tasks);
    }

    [Fact]
    public void Before_the_first_build_only_builds_are_handed_out_and_finishing_one_opens_the_rest()
    {
        _f.Start(Island(), coins: 1000);
        var human = Executer();
        Tasks.AddNewExecuter(human);
        var revenue = Revenue();
        var build = Build(21);
        Tasks.ReserveTask(revenue);
        Beats(3);
        // The empty Offered list shows that the manager held the revenue task back. Had the
        // character refused it, the task would have been recorded there.
        Assert.Null(human.CurrentTask);
        Assert.Empty(human.Offered);

        Tasks.ReserveTask(build);
        // The build is taken although the revenue task was reserved earlier, so the hand-out
        // passes over tasks that are not allowed yet.
        Beats(1);
        Assert.Same(build, human.CurrentTask);
        Assert.False(TutorialManager.GetFirstBuildEnd());

        human.Finish();
        // The flag is up without another beat, because Finish calls the completion callback
        // directly.
        Assert.True(TutorialManager.GetFirstBuildEnd());
        Beats(1);
        Assert.Same(revenue, human.CurrentTask);
    }

    [Fact]
    public void A_declined_task_moves_behind_the_others_and_is_offered_again_later()
    {
        _f.Start(Island(), coins: 1000);
        FirstBuildDone();
        var human = Executer();
        human.Accepts = false;
        var a = Build(31); var b = Build(32);
        Tasks.ReserveTask(a);
        Tasks.ReserveTask(b);
        Tasks.AddNewExecuter(human);
        // Calling the routine directly gives exactly one offer, with no clock involved: a is
        // offered, declined and put at the back, turning a, b into b, a.
        Tasks.AssignTaskToExecuter();
        Assert.Equal(new ITask[] { b, a }, Tasks.Tasks);
        Assert.False(human.HasTask);

        human.Accepts = true;
        Tasks.AssignTaskToExecuter();
        Assert.Same(b, human.CurrentTask);
        Assert.Equal(new ITask[] { a }, Tasks.Tasks);
        // Offered also records refusals, so it holds a from the first round and b from the second.
        Assert.Equal(new ITask[] { a, b }, human.Offered);
    }

    [Fact]
    public void Two_free_characters_take_turns_one_task_per_second()
    {
        _f.Start(Island(), coins: 1000);
        FirstBuildDone();
        var a = Executer("A"); var b = Executer("B");
        Tasks.AddNewExecuter(a);
        Tasks.AddNewExecuter(b);
        Beats(4); // spends the attempts the two arrivals and the area rebuild added
        // With the counter at zero, the beats that follow can spend only the attempts that the two
        // reservations add.
        Assert.Equal(0, Tasks.assingCount);
        var t1 = Build(41); var t2 = Build(42);
        Tasks.ReserveTask(t1);
        Tasks.ReserveTask(t2);
        Beats(1);
        Assert.Same(t1, a.CurrentTask);
        Assert.Null(b.CurrentTask);
        // Having received a task, a has moved behind b, which puts b first in line for the next
        // beat.
        Assert.Same(b, Tasks.Executers[0]);
        Beats(1);
        Assert.Same(t2, b.CurrentTask);
    }

    [Fact]
    public void An_attempt_is_used_up_even_when_nothing_can_be_handed_out()
    {
        _f.Start(Island(), coins: 1000);
        FirstBuildDone();
        // Drains the attempts left over from starting the stage, so the zero checked below speaks
        // for the reservation's own attempt.
        Beats(3);
        var human = Executer();
        // the task arrives first and its attempt is spent with nobody to take it
        Tasks.ReserveTask(Build(51));
        Beats(1);
        Assert.Equal(0, Tasks.assingCount);
        Tasks.AddNewExecuter(human);
        // The counter stood at zero, so the attempt used here comes from the character's arrival,
        // and the task that had been waiting is handed out.
        Beats(1);
        Assert.True(human.HasTask);
    }

    [Fact]
    public void A_bought_build_goes_to_a_character_and_its_completion_builds_the_field()
    {
        _f.Start(Island(), coins: 1000);
        var human = Executer();
        Tasks.AddNewExecuter(human);
        var done = new List<ITask>();
        Tasks.OnCompleteTask += done.Add;
        _f.LevelUp.Buy(_f.LevelUp.States[1], compact: false);
        var build = Assert.IsType<BuildTask>(Assert.Single(Tasks.Tasks));
        // The purchase is filed under 2001, the same key its field data gets once the work is
        // finished.
        Assert.Same(build, _f.LevelUp.PendingTasks[2001]);
        Beats(3);
        Assert.Same(build, human.CurrentTask);
        human.Finish();
        Assert.Same(build, Assert.Single(done));
        Assert.Empty(_f.LevelUp.PendingTasks);
        Assert.True(_f.Stage.FieldDatas.ContainsKey(2001));
        Assert.True(TutorialManager.GetFirstBuildEnd());
    }

    [Fact]
    public void A_character_made_while_away_on_the_boat_is_parked_until_it_gets_off()
    {
        _f.Start(Island(), coins: 1000);
        Tests.Rewards.StoredTrip.Store(charaId: 7);
        Tasks._travelingCharacter = new GameObject("boat").AddComponent<SketchIsles.Rewards.TravelBoatManager>();
        var away = Executer("away");
        var home = Executer("home");
        Tasks.OnCreatedCharacter(away, 7);
        Tasks.OnCreatedCharacter(home, 8);
        Assert.Equal(new TaskExecuter[] { home }, Tasks.Executers);
        // No parked character has id 99, so the one with id 7 stays parked.
        Tasks.OnGetOff(99);
        Assert.Single(Tasks.idlingHumans);
        Tasks.OnGetOff(7);
        Assert.Empty(Tasks.idlingHumans);
        // A character that gets off joins at the end of the list, behind those already at work.
        Assert.Equal(new TaskExecuter[] { home, away }, Tasks.Executers);
    }
}
