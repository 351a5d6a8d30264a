/*
 * Runs the drawing flow against the real stage managers and checks what a drawn character leaves
 * behind: its id, its cost, its place on the ground and its role as a worker. Each test calls
 * Start first, which builds a small world and connects the character parts to it. DrawAndConfirm
 * then takes a drawing from the list to the confirmation, and the tests read the result from the
 * series manager, the task manager and the store.
 */
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Tests.Model;
using SketchIsles.Tests.Stage;
using SketchIsles.UI;

namespace SketchIsles.Tests.Characters;

/// <summary>The drawing flows with the real stage managers: series manager, task manager, progress store.</summary>
public sealed class CharacterStageTests : IDisposable
{
    /// <summary>
    /// Made with the test instance, so its host is there before Start; one test relies on this to
    /// store characters first. The two fields below stay null until Start has run.
    /// </summary>
    readonly StageFixture _f = new();
    CharacterSeriesManager _series = null!;
    CharacterSceneParts _parts = null!;

    public void Dispose()
    {
        _f.Dispose();
    }

    void Start(int coins, int charaSteps = 2)
    {
        HumanCreateFlowManager.RandomSource = () => new Random(2);
        var world = ModelFixture.World(new[] { new[] { new[] { 1 } } }, charaSteps);
        // a 3 × 3 ground so characters have somewhere to stand
        var island = (LevelUpSeries)world.Stages[0].Islands[0].Values[0];
        // Nine cells get the ids 900 + c * 3 + r, from 900 to 908 without a repeat: column 2, row
        // 1 is 907. They go in front of the commands already there.
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
                island.DefaultCommands.Insert(0, StageFixture.Plane(900 + c * 3 + r, c, r));
        _f.Start(world, coins, f =>
        {
            // Built inside the callback because the managers it is connected to belong to the
            // fixture and are handed over there.
            _series = new GameObject("Charas").AddComponent<CharacterSeriesManager>();
            _series._levelUpManager = f.LevelUp;
            _series._stagesDMContainer = f.Container;
            _parts = CharacterSceneBuilder.Build();
            CharacterSceneBuilder.ConnectStage(_parts, f.Stage, _series, f.Tasks);
        });
    }

    /// <summary>
    /// Goes round the pointer events and puts one upright stroke straight on the canvas. AddNewLine
    /// closes the stroke, MoveToConfirm makes the figure, and only Confirm decides whether it is
    /// paid for and kept.
    /// </summary>
    void DrawAndConfirm(LevelUpEnableType source, int id)
    {
        var flow = _parts.CreateFlow;
        flow.OpenFromList(new ViewState { Id = id, LevelUpEnable = source });
        var draw = _parts.CreatePanel.DrawUI;
        var s = _parts.CreatePanel.Surface;
        draw.AddNewPointToLastLine(s.PointAt(new Vector2(0.5f, 0.1f)));
        draw.AddNewPointToLastLine(s.PointAt(new Vector2(0.5f, 0.9f)));
        draw.AddNewLine();
        flow.MoveToConfirm();
        Assert.NotNull(flow.MakingHuman);
        flow.Confirm();
    }

    [Fact]
    public void The_free_first_character_is_stored_as_minus_one_works_and_keeps_its_skin()
    {
        Start(coins: 0);
        Assert.True(_f.Stage.WalkableFields.Count >= 9);
        // Chosen before drawing, so that the colour can be stored under the new character's id.
        _parts.CreatePanel.Palette.Select(2);
        DrawAndConfirm(LevelUpEnableType.Cannot, 0);

        var human = Assert.Single(_series.Humans.Values);
        // The id 0 passed in is not used for the free character: it gets -1, and the level stays 0
        // because no step of the series is taken.
        Assert.Equal(-1, human.Id);
        Assert.Equal(new[] { -1 }, _f.Store.CurrentHumanIds);
        Assert.Equal(0, _f.Store.CurrentIslandCharaList.CurrentLevel);
        Assert.Equal(2, HumanSkin.GetHumanSkinIndex(-1));
        Assert.Contains(human, _f.Tasks.Executers);
        Assert.True(_f.Stage.WalkableFields.ContainsKey(human.CurrentPosition));
        Assert.Equal(0, _f.Coins);

        // its icon is made and handed to the series manager
        _f.Host.RunFrames(3);
        Assert.True(_series._iconRTs.ContainsKey(-1));
    }

    [Fact]
    public void A_drawing_whose_step_can_no_longer_be_paid_costs_nothing_and_leaves_no_character()
    {
        Start(coins: 500);
        DrawAndConfirm(LevelUpEnableType.Cannot, 0); // the free one
        int id = _f.Store.CurrentIslandCharaList.NextCommand!.Command.Id;
        // The coins are lowered after the step was looked up but before the confirmation, so the
        // price has to be checked again at Confirm. The 10 must remain whole, with no part
        // payment.
        _f.Coins = 10;
        DrawAndConfirm(LevelUpEnableType.WithBuy, id);

        Assert.Equal(10, _f.Coins);
        Assert.Single(_series.Humans);
        Assert.Single(_f.Tasks.Executers);
        Assert.Equal(new[] { -1 }, _f.Store.CurrentHumanIds);
        // One frame lets the rejected figure go before the scene is searched. The search leaves
        // out the figure named CaptureHuman, which is not a character on the island.
        _f.Host.RunFrames(1);
        Assert.Single(_f.Host.FindAll<Human>(), h => h.name != "CaptureHuman");
        // the strokes wait on the canvas for another try
        Assert.True(_parts.CreatePanel.DrawPanelGroup.activeSelf);
        Assert.NotEmpty(_parts.CreatePanel.DrawUI.GetLines());
    }

    [Fact]
    public void A_bought_character_takes_the_step_id_and_its_coins()
    {
        Start(coins: 500);
        DrawAndConfirm(LevelUpEnableType.Cannot, 0);
        var step = _f.Store.CurrentIslandCharaList.NextCommand!;
        DrawAndConfirm(LevelUpEnableType.WithBuy, step.Command.Id);
        // Only the step's price is missing from the 500, which also shows that the first character
        // was free.
        Assert.Equal(500 - step.NeedCoin, _f.Coins);
        Assert.True(_series.Humans.ContainsKey(step.Command.Id));
        Assert.Equal(2, _f.Tasks.Executers.Count);
    }

    [Fact]
    public void Stored_characters_are_rebuilt_at_start_and_become_workers()
    {
        // a previous run drew two characters
        var list = new HumanDataList();
        // Written before Start, since stored characters are read when the scene starts. One has
        // the free character's id and one an ordinary id, and both must come back.
        list.HumanDatas.Add(new HumanData(-1, new[] { new[] { Vector3.Zero, Vector3.UnitY } }));
        list.HumanDatas.Add(new HumanData(1, new[] { new[] { Vector3.Zero, Vector3.UnitX } }));
        Prefs.SetString("human_datas", list.ToJson());
        Start(coins: 0);
        Assert.Equal(new[] { -1, 1 }, _series.Humans.Keys.OrderBy(k => k));
        Assert.Equal(2, _f.Tasks.Executers.Count);
        Assert.All(_series.Humans.Values, h => Assert.True(_f.Stage.WalkableFields.ContainsKey(h.CurrentPosition)));
    }

    [Fact]
    public void A_task_the_character_cannot_reach_goes_back_to_the_queue_and_a_reachable_one_is_done()
    {
        Start(coins: 0);
        DrawAndConfirm(LevelUpEnableType.Cannot, 0);
        var human = _series.Humans[-1];
        // island 5 has no cell and no bridge: no route
        var far = new SketchIsles.Fields.BuildTask(new FieldBuildCommand { _Id = 77, Position = new FieldPositionData(40, 40), StageIndex = 5 }, 1f);
        var near = new SketchIsles.Fields.BuildTask(new FieldBuildCommand { _Id = 78, Position = new FieldPositionData(1, 1), StageIndex = 0 }, 1f);
        int completed = 0;
        near.OnComplete += () => completed++;
        // The unreachable task is reserved first, so the character meets it before the other one.
        _f.Tasks.ReserveTask(far);
        _f.Tasks.ReserveTask(near);

        _f.Host.Advance(1.5f);
        Assert.False(human.HasTask);
        // The order has turned round: the far task was taken, given up and put behind the near
        // one. Left at the front, it would block the queue for good.
        Assert.Equal(new SketchIsles.Fields.ITask[] { near, far }, _f.Tasks.Tasks);

        _f.Host.Advance(6f);
        // Counted rather than flagged, so that a task completed twice would fail. The far task
        // stays in the queue and is not dropped.
        Assert.Equal(1, completed);
        Assert.DoesNotContain(near, _f.Tasks.Tasks);
        Assert.Contains(far, _f.Tasks.Tasks);
    }
}
