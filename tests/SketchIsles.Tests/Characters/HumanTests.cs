/*
 * Checks how a single character takes a task, walks to it, works and reports completion, and how
 * it wanders when it has none. Each test places a hand-built Human on a small TestGrid, gives it a
 * task through ExecuteTask and moves the headless host's clock, then reads position, animation
 * state and events. Times follow from two figures: cells lie 10 units apart, and walking takes 0.8
 * s per cell of distance. Characters find their cells through the static CharacterGrid.Current, so
 * the grid has to be in place before a character is.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Tests.Characters;

public sealed class HumanTests : IDisposable
{
    readonly GridRun _run;
    readonly HeadlessHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this grid exists when GridRun takes
    /// it. Columns and rows run from 0 to 4.
    /// </summary>
    TestGrid _grid = TestGrid.Rect(5, 5);

    public HumanTests()
    {
        _run = new GridRun(_grid);
        _host = _run.Host;
    }

    public void Dispose() => _run.Dispose();

    static FieldPositionData C(int c, int r) => new(c, r);

    /// <summary>
    /// Both references must change together: the tests read _grid while characters read
    /// CharacterGrid.Current. Call it before Placed, or the character starts out on the old grid.
    /// </summary>
    void UseGrid(TestGrid g)
    {
        _grid = g;
        CharacterGrid.Current = g;
    }

    /// <summary>
    /// Builds the least a Human needs: root, pose and body nested in that order, with the animator
    /// and the body parent wired by hand because no template does it here.
    /// </summary>
    static Human MakeHuman()
    {
        var go = new GameObject("human");
        var pose = new GameObject("pose");
        pose.transform.SetParent(go.transform, false);
        var body = new GameObject("body");
        body.transform.SetParent(pose.transform, false);
        var anim = go.AddComponent<HumanAnimator>();
        anim._pose = pose.transform;
        var h = go.AddComponent<Human>();
        h._animator = anim;
        h._bodyParent = body.transform;
        return h;
    }

    /// <summary>
    /// SetPosition also starts the wandering, which waits at least 1 s, so a task given straight
    /// away finds the character still on its cell.
    /// </summary>
    Human Placed(FieldPositionData at, int island = 0)
    {
        var h = MakeHuman();
        h.SetPosition(at, island);
        return h;
    }

    /// <summary>
    /// The default of 5 s outlasts the short walks, so a test about arrival is not disturbed by the
    /// task completing.
    /// </summary>
    static BuildTask Build(FieldPositionData at, int island = 0, float duration = 5f) =>
        new(new FieldBuildCommand { Position = at, StageIndex = island }, duration);

    [Fact]
    public void Placing_puts_the_character_on_the_cell_at_once()
    {
        var h = Placed(C(2, 3), 0);
        Assert.Equal(new Vector3(20, 0, 30), h.GetPosition());
        Assert.Equal(C(2, 3), h.CurrentPosition);
        Assert.False(h.HasTask);
    }

    [Fact]
    public void A_target_two_columns_away_is_reached_beside_it_after_one_cell_of_walking()
    {
        var h = Placed(C(0, 2));
        var task = Build(C(2, 2));
        Assert.True(h.ExecuteTask(task));
        Assert.True(h.HasTask);
        Assert.False(h.IsReachedToTaskPos);

        // One cell takes 0.8 s: at 0.7 s the character is still walking, at 0.85 s it has arrived.
        // It stops at C(1, 2), the neighbour of the target, not on the target itself.
        _host.Advance(0.7f);
        Assert.False(h.IsReachedToTaskPos);
        Assert.Equal(HumanAnimator.Walk, h._animator!.CurrentState);
        _host.Advance(0.15f);
        Assert.True(h.IsReachedToTaskPos);
        Assert.Equal(C(1, 2), h.CurrentPosition);
        Assert.Equal(new Vector3(10, 0, 20), h.GetPosition());
        // StartTime holds the moment of arrival, about 0.8 s, with some room for the frame on
        // which the walk ends.
        Assert.InRange(task.StartTime, 0.79f, 0.85f);
        Assert.Equal(HumanAnimator.Build, h._animator.CurrentState);
        // facing the target
        Assert.True(Vector3.Distance(h.transform.forward, Vector3.UnitX) < 1e-3f);
    }

    /// <summary>
    /// The walk ends one cell short of the target. From (0, 0) to (3, 3) it stops at (2, 2), so the
    /// length is 2 × √2 = 2.828 cells, and 2.828 × 0.8 = 2.2627 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 0, 1.6f)]          // two orthogonal steps
    [InlineData(0, 0, 3, 3, 2.2627f)]       // two diagonal steps
    public void Walking_takes_point_eight_seconds_per_cell_of_distance(int c0, int r0, int c1, int r1, float seconds)
    {
        var h = Placed(C(c0, r0));
        Assert.True(h.ExecuteTask(Build(C(c1, r1))));
        Assert.Equal(seconds, h.CurrentSequence!.Duration(), 3);
    }

    [Fact]
    public void A_task_on_the_own_cell_starts_work_at_once()
    {
        var h = Placed(C(1, 1));
        // Moves the clock off zero, so the StartTime check below proves that the current time was
        // written and not a default of 0.
        _host.Advance(0.5f);
        var task = Build(C(1, 1));
        Assert.True(h.ExecuteTask(task));
        Assert.True(h.IsReachedToTaskPos);
        Assert.Null(h.CurrentSequence);
        Assert.Equal(Time.time, task.StartTime);
        Assert.Equal(HumanAnimator.Build, h._animator!.CurrentState);
    }

    /// <summary>
    /// A diagonal neighbour already counts as beside the target, so no ground is covered. A
    /// sequence is still created, though, and arrival is only seen once a frame has run it; a task
    /// on the own cell has no sequence at all.
    /// </summary>
    [Fact]
    public void A_diagonal_neighbour_target_is_worked_after_a_zero_length_move()
    {
        var h = Placed(C(1, 1));
        var task = Build(C(2, 2));
        Assert.True(h.ExecuteTask(task));
        Assert.Equal(0f, h.CurrentSequence!.Duration());
        _host.RunFrames(1);
        Assert.True(h.IsReachedToTaskPos);
        Assert.Equal(C(1, 1), h.CurrentPosition);
    }

    [Fact]
    public void A_task_given_mid_wander_first_jumps_back_to_the_last_cell()
    {
        var h = Placed(C(2, 2));
        // Let the wander start moving (its delay is at most 5 s), then hand over a task.
        _host.Advance(5.5f);
        Assert.NotEqual(new Vector3(20, 0, 20), h.GetPosition());
        // CurrentPosition names the last cell reached, not the point between cells where the
        // figure stands. Giving a task on that very cell leaves no walk, so the snap back is the
        // only thing that can change the position.
        var at = h.CurrentPosition;
        Assert.True(h.ExecuteTask(Build(at)));
        Assert.Equal(CharacterGrid.CellPosition(at), h.GetPosition());
    }

    [Fact]
    public void Work_completes_on_the_physics_step_after_its_duration()
    {
        var h = Placed(C(1, 1));
        ITask? done = null;
        int raised = 0;
        h.OnCompleteTask += t => { done = t; raised++; };
        var task = Build(C(1, 1), duration: 2f);
        h.ExecuteTask(task);

        // The total is 1.9 s, then 2.1 s, on either side of the 2 s duration. The margin leaves
        // room for the physics step that notices the end.
        _host.Advance(1.9f);
        Assert.Equal(0, raised);
        Assert.True(h.HasTask);
        _host.Advance(0.2f);
        Assert.Equal(1, raised);
        Assert.Same(task, done);
        Assert.False(h.HasTask);
        Assert.False(h.IsReachedToTaskPos);
        Assert.Equal(HumanAnimator.Idle, h._animator!.CurrentState);
        // The extra second shows that the event is raised once and not again on later steps.
        _host.Advance(1f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_zero_duration_task_completes_at_the_first_later_physics_step()
    {
        var h = Placed(C(1, 1));
        int raised = 0;
        h.OnCompleteTask += _ => raised++;
        h.ExecuteTask(Build(C(1, 1), duration: 0f));
        _host.RunFrames(2);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_work_timer_starts_at_arrival_not_at_hand_over()
    {
        var h = Placed(C(0, 0));
        int raised = 0;
        h.OnCompleteTask += _ => raised++;
        h.ExecuteTask(Build(C(4, 0), duration: 1f)); // 3 cells: 2.4 s of walking
        // Arrival is at 2.4 s, so 3.0 s is only 0.6 s into the work and 3.5 s is 1.1 s into it.
        // Counted from the hand-over, the 1 s task would already have ended at the first check.
        _host.Advance(3.0f);
        Assert.Equal(0, raised);
        _host.Advance(0.5f);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// One case per reason for refusal: no route between islands, an id that no field carries, a
    /// task class without a known work place, and a cell outside the three rows of the grid.
    /// </summary>
    public static TheoryData<string, Func<TestGrid, ITask>> RefusedTasks => new()
    {
        { "other island, no bridge", g => Build(C(8, 0), island: 1) },
        { "upgrade of a field not built", g => new UpgradeTask(new FieldUpgradeCommand { _Id = 42 }, 5f) },
        { "unknown kind", g => new OddTask() },
        { "walled-off cell", g => Build(C(4, 4)) },
    };

    sealed class OddTask : TaskBase
    {
        public override ITask Clone() => new OddTask();
    }

    [Theory]
    [MemberData(nameof(RefusedTasks))]
    public void A_task_it_cannot_take_is_refused_and_dropped(string why, Func<TestGrid, ITask> make)
    {
        var g = TestGrid.FromRows("00...", "00..1", "00.11");
        // Adds a lone cell of island 1 that no bridge leads to, the target of the first case.
        g.WalkableFields[C(8, 0)] = 1;
        UseGrid(g);
        var h = Placed(C(0, 0));
        int raised = 0;
        h.OnCompleteTask += _ => raised++;
        var task = make(g);
        Assert.False(h.ExecuteTask(task), why);
        Assert.False(h.HasTask);
        Assert.Null(h.CurrentTask);
        // A refused task must not keep a handler from the character, or completing it elsewhere
        // would call back into someone who never took it.
        Assert.Null(task.OnComplete);
        _host.Advance(3f);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void An_upgrade_goes_to_the_field_that_carries_its_id()
    {
        // The command has no position set; the cell comes from looking up id 7 in the grid's
        // fields. The walk from (0, 0) to (2, 0) takes 1.6 s, so after 2 s the 1 s task is still
        // being worked.
        _grid.Fields[7] = new PlaneFieldData(7, C(3, 0), 0);
        var h = Placed(C(0, 0));
        var task = new UpgradeTask(new FieldUpgradeCommand { _Id = 7, StageIndex = 0 }, 1f);
        Assert.True(h.ExecuteTask(task));
        _host.Advance(2f);
        Assert.True(h.IsReachedToTaskPos);
        Assert.Equal(C(2, 0), h.CurrentPosition);
    }

    [Fact]
    public void A_field_task_walks_to_its_field()
    {
        var h = Placed(C(0, 0));
        var task = new GrassFieldTask { FieldData = new GrassFieldData(3, C(0, 3), 10, 0, 0), TaskDuration = 1f };
        Assert.True(h.ExecuteTask(task));
        _host.Advance(2f);
        Assert.Equal(C(0, 2), h.CurrentPosition);
        Assert.True(h.IsReachedToTaskPos);
    }

    [Fact]
    public void Crossing_a_bridge_records_the_island_reached()
    {
        UseGrid(TestGrid.FromRows("00..11"));
        // The bridge joins two cells three columns apart and is walked as a single stretch of that
        // length, (1 + 3 + 0) × 0.8 = 3.2 s in all.
        _grid.AddBridge(C(1, 0), C(4, 0));
        var h = Placed(C(0, 0), 0);
        Assert.True(h.ExecuteTask(Build(C(5, 0), island: 1, duration: 1f)));
        // 1 cell, the bridge (3 cells), and a zero move: 3.2 s
        Assert.Equal(3.2f, h.CurrentSequence!.Duration(), 3);
        _host.Advance(3.4f);
        Assert.True(h.IsReachedToTaskPos);
        Assert.Equal(C(4, 0), h.CurrentPosition);
        Assert.Equal(1, h.CurrentPositionStageIndex);
    }

    [Fact]
    public void A_finished_build_shows_a_heart_above_the_character()
    {
        var hearts = new GameObject("emo").AddComponent<HumanEmoManager>();
        hearts._heartEmoPref = Templates.Create("heart");
        var h = Placed(C(1, 1));
        h._emotes = hearts;
        var task = Build(C(1, 1), duration: 0f);
        h.ExecuteTask(task);
        // Completing the task directly runs the handler that ExecuteTask attached, so no time has
        // to pass for the heart to appear.
        task.Complete();
        var heart = h.transform.Find("heart(Clone)") ?? h.transform.GetChild(h.transform.childCount - 1);
        Assert.Equal(h.GetPosition() + Vector3.UnitY, heart.position);
        Assert.Same(h.transform, heart.parent);
    }

    [Fact]
    public void With_no_walkable_neighbour_the_character_stands_idle()
    {
        UseGrid(TestGrid.FromRows("0.0", "...", "0.0"));
        var h = Placed(C(0, 0));
        Assert.Null(h.CurrentSequence);
        // The longest wander delay is 5 s, so 8 s is enough for a move to have started if there
        // were one to make.
        _host.Advance(8f);
        Assert.Equal(Vector3.Zero, h.GetPosition());
        Assert.Equal(HumanAnimator.Idle, h._animator!.CurrentState);
    }

    [Fact]
    public void Wandering_stays_on_walkable_cells_and_keeps_the_island()
    {
        UseGrid(TestGrid.FromRows("000", "0.0", "000"));
        // The island number 3 is not the 0 the cells carry, so the check below shows that
        // wandering keeps the given number and does not read it from the grid.
        var h = Placed(C(0, 0), 3);
        // Replaces the fixed seed for a varied path over 200 × 0.5 = 100 s. The source is static;
        // the constructor of GridRun sets it back for the next test.
        Human.RandomSource = () => Random.Shared;
        var seen = new HashSet<FieldPositionData>();
        for (int i = 0; i < 200; i++)
        {
            _host.Advance(0.5f);
            seen.Add(h.CurrentPosition);
            Assert.True(_grid.WalkableFields.ContainsKey(h.CurrentPosition));
            Assert.Equal(3, h.CurrentPositionStageIndex);
        }
        Assert.True(seen.Count > 2);
    }

    [Fact]
    public void Clearing_a_task_drops_it_without_completion()
    {
        var h = Placed(C(0, 0));
        int raised = 0;
        h.OnCompleteTask += _ => raised++;
        h.ExecuteTask(Build(C(0, 0), duration: 1f));
        h.ClearTask();
        Assert.False(h.HasTask);
        Assert.False(h.IsReachedToTaskPos);
        // Twice the task's duration, so a timer still running after ClearTask would show up as a
        // raised event.
        _host.Advance(2f);
        Assert.Equal(0, raised);
    }
}
