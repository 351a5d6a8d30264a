using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.UI;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Stage;

/// <summary>The game scene in the headless host: the islands stand, the list opens from the HUD and sells steps.</summary>
public sealed class GameSceneScenarioTests : IDisposable
{
    // a returning player: the first-run steps are behind them, so the list button shows
    readonly GameSceneFixture _f = new GameSceneFixture().ReturningPlayer(coins: 500).Load();
    HeadlessHost _host => _f.Host;

    public void Dispose() => _f.Dispose();

    static Vector2 Center(Component c) => GameSceneFixture.Center(c);

    /// <summary>
    /// Single makes the test fail when no button, or more than one, carries this name, so renaming
    /// the scene object breaks the tests that open the list.
    /// </summary>
    Button HudButton() => _host.FindAll<Button>().Single(b => b.name == "LevelUpButton");

    [Fact]
    public void While_a_figure_waits_for_confirmation_the_panels_and_field_icons_step_aside_and_then_return()
    {
        var hiders = _host.FindAll<HideWhileShown>(true);
        Assert.Equal(2, hiders.Length);
        var confirm = hiders[0].gameObject;
        var targets = hiders[0]._targets;
        Assert.Equal(new[] { "Panels", "TravelWidget", "WorldOverlay" }, targets.Select(t => t.name).OrderBy(n => n));

        var shown = targets.ToDictionary(t => t, t => t.activeSelf);
        confirm.SetActive(true);
        _host.RunFrames(1);
        foreach (var t in targets)
        {
            var g = t.GetComponent<CanvasGroup>()!;
            Assert.Equal(0f, g.alpha);
            Assert.False(g.blocksRaycasts);
            Assert.Equal(shown[t], t.activeSelf);
        }

        confirm.SetActive(false);
        _host.RunFrames(1);
        Assert.All(targets, t => Assert.True(t.GetComponent<CanvasGroup>()!.alpha == 1f && t.GetComponent<CanvasGroup>()!.blocksRaycasts));
    }

    [Fact]
    public void The_first_island_stands_framed_by_the_camera()
    {
        var stage = _host.Find<StageManager>()!;
        Assert.NotEmpty(stage.FieldInstances);
        Assert.Equal(stage.FieldDatas.Count, stage.FieldInstances.Count);
        Assert.NotEmpty(stage.WalkableFields);
        _host.Advance(0.5f);
        var cam = Camera.main!;
        // Only the pivot of each field is projected, so an edge may lie outside the window without
        // failing here.
        foreach (var view in stage.FieldInstances.Values)
        {
            var p = cam.WorldToViewportPoint(((Component)view).transform.position);
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
    }

    [Fact]
    public void Tapping_the_hud_button_opens_the_list_and_a_bought_step_takes_coins_and_waits_as_a_task()
    {
        var levelUp = _host.Find<LevelUpManager>()!;
        var tasks = _host.Find<StageTaskManager>()!;
        Assert.True(levelUp._badge!.activeSelf);
        Assert.Equal(LevelUpManager.BadgeText(levelUp.LevelUpEnabledCount), levelUp._badgeNumText!.text);

        _host.Tap(Center(HudButton()));
        var tabs = levelUp._tabsControl!;
        Assert.True(tabs.gameObject.activeInHierarchy);
        Assert.Equal(0, tabs.SelectedIndex);
        var list = tabs.Contents[0];
        Assert.True(list.gameObject.activeInHierarchy);
        _host.RunFrames(2);

        // An item that can be paid in coins has a step left, which is what makes the cast to
        // NotComplete below hold. Price and balance are read before the tap because the purchase
        // changes both.
        var item = list.ItemViews.First(i => i.State!.LevelUpEnable == LevelUpEnableType.WithBuy);
        var price = ((CompleteState.NotComplete)item.State!.CompleteState).NextCoin;
        var coins = TotalCoinObserver.Singleton!.Coin.Value;
        _host.Tap(Center(item.LevelUpItem!._buyButton!));

        // The price must leave the live balance and the saved one together.
        Assert.Equal(coins - price, TotalCoinObserver.Singleton.Coin.Value);
        Assert.Equal(coins - price, Prefs.GetInt(TotalCoin.KEY));
        // The same purchase shows up in two places, as a running task in StageTaskManager and as a
        // pending entry in LevelUpManager, plus a building site at the root of the scene.
        var task = Assert.Single(tasks.Tasks);
        Assert.IsAssignableFrom<ILevelUpCommandTask<ILevelUpCommand>>(task);
        Assert.Single(levelUp.PendingTasks);
        Assert.Contains(_host.FindAll<Transform>(), t => t.name.Contains("site") && t.gameObject.activeInHierarchy && t.parent == null);
    }

    [Fact]
    public void With_the_developer_auto_build_a_bought_field_appears_after_its_build_time()
    {
        DevSettings.AutoBuild = true;
        var levelUp = _host.Find<LevelUpManager>()!;
        var stage = _host.Find<StageManager>()!;
        _host.Tap(Center(HudButton()));
        _host.RunFrames(2);
        var item = levelUp._tabsControl!.Contents[0].ItemViews.First(i => i.State!.LevelUpEnable == LevelUpEnableType.WithBuy);
        var before = stage.FieldDatas.Count;
        var created = 0;
        // The handler is attached before the purchase, so created counts just the field that this
        // tap brings.
        stage.OnCreatedNewFieldObject += _ => created++;
        _host.Tap(Center(item.LevelUpItem!._buyButton!));
        // The extra half second carries the clock past the end of the build, so the check does not
        // depend on the exact last frame.
        _host.Advance(StageTaskManager.BuildTime + 0.5f);
        Assert.Equal(before + 1, stage.FieldDatas.Count);
        Assert.Equal(1, created);
        Assert.Empty(levelUp.PendingTasks);
    }

    [Fact]
    public void Two_taps_on_one_buy_button_in_one_frame_buy_once()
    {
        var levelUp = _host.Find<LevelUpManager>()!;
        _host.Tap(Center(HudButton()));
        _host.RunFrames(2);
        var item = levelUp._tabsControl!.Contents[0].ItemViews.First(i => i.State!.LevelUpEnable == LevelUpEnableType.WithBuy);
        var coins = TotalCoinObserver.Singleton!.Coin.Value;
        var price = ((CompleteState.NotComplete)item.State!.CompleteState).NextCoin;
        var at = Center(item.LevelUpItem!._buyButton!);
        // Two pointer ids press and release the same point in the same frames, so both clicks
        // arrive together. At a price of 10, for example, 500 coins must end at 490 and not 480.
        _host.Input.PointerDown(1, at);
        _host.Input.PointerDown(2, at);
        _host.RunFrames(1);
        _host.Input.PointerUp(1, at);
        _host.Input.PointerUp(2, at);
        _host.RunFrames(1);
        Assert.Equal(coins - price, TotalCoinObserver.Singleton.Coin.Value);
    }

    [Fact]
    public void The_close_button_hides_the_list_and_a_drag_on_the_world_pans_the_camera()
    {
        _host.Tap(Center(HudButton()));
        var sheet = _host.Find<LevelUpManager>()!._tabsControl!;
        // The button is picked by its own name and its parent's name together, and Single demands
        // exactly one match.
        var close = _host.FindAll<Button>().Single(b => b.name == "Close" && b.transform.parent!.name == "SafeArea");
        _host.Tap(Center(close));
        Assert.False(sheet.gameObject.activeInHierarchy);

        _host.Advance(0.5f);
        var camera = _host.Find<StageCameraManager>()!;
        var before = camera._cameraOffset;
        _host.Drag(new[] { new Vector2(360, 700), new Vector2(300, 650), new Vector2(200, 600) });
        Assert.NotEqual(before.X, camera._cameraOffset.X);

        // A drag that starts on the interface leaves the camera alone.
        var still = camera._cameraOffset;
        var hud = Center(HudButton());
        // This drag leaves the button's centre by 160 units across, yet the camera must stay put:
        // where the drag starts decides, not where it goes.
        _host.Drag(new[] { hud, hud + new Vector2(-60, 40), hud + new Vector2(-160, 80) });
        Assert.Equal(still, camera._cameraOffset);
    }

    [Fact]
    public void Loading_the_scene_again_rebuilds_the_islands_around_the_kept_stage_state()
    {
        // The reference is taken before the reload so that Assert.Same can prove the very same
        // object survived, and Single below that the new scene added no second one.
        var state = StageMoveState.Singleton!;
        var fields = _host.Find<StageManager>()!.FieldDatas.Count;
        _host.LoadScene(GameScene.Name);
        _host.RunFrames(3);
        Assert.Same(state, StageMoveState.Singleton);
        Assert.Single(_host.FindAll<StageMoveState>());
        Assert.Single(_host.FindAll<LevelUpManager>());
        Assert.Equal(fields, _host.Find<StageManager>()!.FieldDatas.Count);
        Assert.True(_host.Find<LevelUpManager>()!.IsInited);
    }
}
