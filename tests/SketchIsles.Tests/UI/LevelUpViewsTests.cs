/*
 * Checks the level-up screens from a single item up to the tabbed sheet and the character list.
 * The tests hand view states to the views and then read labels, buttons and active flags, or tap a
 * button at its place on the screen. The test runner makes a new class instance for each test, so
 * every test gets its own headless host and freshly built widgets. The host has to exist before
 * any widget is created, which is why it is a field initializer. Frames are run where layout or
 * the removal of old items has to settle before a check.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

public sealed class LevelUpItemViewTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(1080, 1920) });
    /// <summary>
    /// Tests pass states to this outer item and read the results from _view, the level-up view
    /// inside it.
    /// </summary>
    readonly FieldListItemView _item;
    readonly LevelUpItemView _view;

    public LevelUpItemViewTests()
    {
        // The console switch is static and outlives the test, so Dispose turns it back on.
        Log.ConsoleEnabled = false;
        var canvas = LevelUpScreens.CreateCanvas("Test", 0);
        var holder = UIBuilder.Node("Holder", canvas.transform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(20, 0), new Vector2(-20, LevelUpScreens.ItemHeight));
        _item = LevelUpScreens.BuildFieldItemTemplate(holder);
        _view = _item.LevelUpItem!;
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Builds a state for a step still to be bought, by default step 2 of 5 at a price of 120. No
    /// required list means nothing is missing, and no progress means no running task; the latter is
    /// filled in below because a default argument must be a constant.
    /// </summary>
    static ViewState NotComplete(int comp = 2, int max = 5, int price = 120, LevelUpEnableType enable = LevelUpEnableType.WithBuy,
        List<RequireMaterial>? required = null, ProgressingState? progress = null) => new()
    {
        Id = 7,
        Name = "Carrot bed",
        Max = max,
        CompleteState = new CompleteState.NotComplete(price, comp, required),
        LevelUpEnable = enable,
        ProgressingState = progress ?? ProgressingState.NotProgressing.Instance,
        EffectDescription = new EffectState.HasEffect("+12"),
    };

    [Fact]
    public void A_step_shows_its_progress_price_and_effect_and_leaves_an_unchanged_progress_label_alone()
    {
        _item.UpdateView(NotComplete(), visible: false);
        Assert.Equal("( 2/5 )", _view._completeState!.text);
        Assert.Equal("120", _view._priceText!.text);
        Assert.Equal("+12", _view._descriptionText!.text);
        Assert.Equal("Carrot bed", _view._nameText!.text);
        Assert.True(_view._buyButton!.gameObject.activeSelf);
        Assert.False(_view._completedMark!.activeSelf);

        // A marker text reveals whether the view writes the label again. Changing the price from
        // 120 to 150 leaves 2/5 as it was, so the marker survives; going to 3/5 overwrites it.
        _view._completeState.text = "kept";
        _item.UpdateView(NotComplete(price: 150), visible: false);
        Assert.Equal("kept", _view._completeState.text);
        Assert.Equal("150", _view._priceText.text);
        _item.UpdateView(NotComplete(comp: 3, price: 150), visible: false);
        Assert.Equal("( 3/5 )", _view._completeState.text);
    }

    /// <summary>
    /// A step that cannot be bought keeps its coin decoration and merely loses the click, while an
    /// ad step swaps the coin for the ad sign.
    /// </summary>
    [Theory]
    [InlineData(LevelUpEnableType.WithBuy, true, true, false)]
    [InlineData(LevelUpEnableType.WithAd, true, false, true)]
    [InlineData(LevelUpEnableType.Cannot, false, true, false)]
    public void The_enable_type_sets_the_button_and_its_decorations(LevelUpEnableType enable, bool interactable, bool coin, bool ad)
    {
        _item.UpdateView(NotComplete(enable: enable), visible: false);
        Assert.Equal(interactable, _view._buyButton!.interactable);
        Assert.Equal(coin, _view._coinDecoration!.activeSelf);
        Assert.Equal(ad, _view._adDecoration!.activeSelf);
    }

    [Fact]
    public void Missing_requirements_show_one_view_each_and_hide_the_buy_button()
    {
        // The second argument is the amount needed, which is the number each requirement view
        // shows.
        var required = new List<RequireMaterial> { new(null, 2), new(null, 1) };
        _item.UpdateView(NotComplete(required: required), visible: false);
        Assert.False(_view._buyButton!.gameObject.activeSelf);
        Assert.All(_view._requiredItems, r => Assert.True(r.gameObject.activeSelf));
        Assert.Equal("2", _view._requiredItems[0]._countText!.text);
        Assert.Equal("1", _view._requiredItems[1]._countText!.text);

        // Going from two requirements to one hides the spare view, and the remaining one still
        // keeps the buy button away.
        _item.UpdateView(NotComplete(required: new List<RequireMaterial> { new(null, 4) }), visible: false);
        Assert.True(_view._requiredItems[0].gameObject.activeSelf);
        Assert.False(_view._requiredItems[1].gameObject.activeSelf);
        Assert.False(_view._buyButton.gameObject.activeSelf);
        // With nothing missing the buy button returns, so hiding it is not permanent.
        _item.UpdateView(NotComplete(), visible: false);
        Assert.True(_view._buyButton.gameObject.activeSelf);
    }

    [Fact]
    public void A_running_task_shows_the_bar_and_its_truncated_percentage()
    {
        // The rate 0.456 is 45.6 percent and the label cuts it to 45%, where rounding would give
        // 46%. The bar itself gets the uncut rate, compared to three decimals.
        _item.UpdateView(NotComplete(progress: new ProgressingState.Progressing(0.456f), enable: LevelUpEnableType.Cannot), visible: false);
        Assert.True(_view._progressingGroup!.activeSelf);
        Assert.False(_view._notProgressingGroup!.activeSelf);
        Assert.Equal("45%", _view._rateText!.text);
        Assert.Equal(0.456f, _view._progressBar!.FillAmount, 3);
        _item.UpdateView(NotComplete(), visible: false);
        Assert.False(_view._progressingGroup.activeSelf);
        Assert.True(_view._notProgressingGroup.activeSelf);
    }

    [Fact]
    public void A_complete_state_shows_the_mark_and_the_view_change_button_when_offered()
    {
        // No CompleteState is given, and the view treats such a state as complete.
        var done = new ViewState { Id = 3, Name = "Well", Max = 2, EffectDescription = EffectState.NoEffect.Instance };
        _item.UpdateView(done, visible: true);
        Assert.True(_view._completedMark!.activeSelf);
        Assert.False(_view._buyButton!.gameObject.activeSelf);
        Assert.False(_view._completeState!.gameObject.activeSelf);
        Assert.False(_view._effectGroup!.activeSelf);
        Assert.True(_item._changeViewBtn!.gameObject.activeSelf);
        // The visible argument alone decides about the view-change button here, as the state is
        // the same one as before.
        _item.UpdateView(done, visible: false);
        Assert.False(_item._changeViewBtn.gameObject.activeSelf);
    }

    [Fact]
    public void The_count_stays_in_view_while_a_step_builds_the_last_one_included()
    {
        _item.UpdateView(NotComplete(comp: 3, progress: new ProgressingState.Progressing(0.4f), enable: LevelUpEnableType.Cannot), visible: false);
        Assert.True(_view._completeState!.gameObject.activeSelf);
        Assert.Equal("( 3/5 )", _view._completeState.text);
        // The last step has been bought, so the state counts as complete, but its work is still
        // running. The label then shows the maximum, 5/5, and the tick waits for the work to end.
        var lastBuilding = new ViewState { Id = 7, Name = "Carrot bed", Max = 5, EffectDescription = EffectState.NoEffect.Instance,
            ProgressingState = new ProgressingState.Progressing(0.7f) };
        _item.UpdateView(lastBuilding, visible: false);
        Assert.True(_view._completeState.gameObject.activeSelf);
        Assert.Equal("( 5/5 )", _view._completeState.text);
        Assert.True(_view._progressingGroup!.activeSelf);
        Assert.False(_view._completedMark!.activeSelf);
    }

    /// <summary>
    /// Crossing two counts with both flag values shows that the caption follows IsBuildStep and not
    /// the count: a count of 0 without the flag still reads as an upgrade.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void The_caption_says_build_for_a_build_step_and_upgrade_otherwise(int comp, bool isBuild, bool buildShown)
    {
        var s = NotComplete(comp: comp);
        s.IsBuildStep = isBuild;
        _item.UpdateView(s, visible: false);
        Assert.Equal(buildShown, _item._BuildUpBtn!.gameObject.activeSelf);
        Assert.Equal(!buildShown, _item._UpgradeBtn!.gameObject.activeSelf);
        Assert.Equal("Build", _item._BuildUpBtn.text);
        Assert.Equal("Upgrade", _item._UpgradeBtn.text);
    }

    [Fact]
    public void Tapping_buy_hands_out_a_copy_of_the_state_shown()
    {
        ViewState? got = null;
        _item.OnUpgradeBtnTapped += s => got = s;
        _item.UpdateView(NotComplete(), visible: false);
        // The frame lets layout settle, since the tap below goes to the button's position on the
        // screen.
        _host.RunFrames(1);
        _host.Tap(((RectTransform)_view._buyButton!.transform).GetScreenRect().center);
        Assert.NotNull(got);
        Assert.Equal(7, got!.Id);
        // Changing the received state must not reach the view. If the event handed out the view's
        // own object, the name checked below would read "changed".
        got.Name = "changed";
        Assert.Equal("Carrot bed", _view.State!.Name);
    }

    [Fact]
    public void Tapping_a_button_that_cannot_buy_does_nothing()
    {
        var taps = 0;
        _item.OnUpgradeBtnTapped += _ => taps++;
        // The button is still shown in this state but is not interactable, so the tap lands on it
        // and raises no event.
        _item.UpdateView(NotComplete(enable: LevelUpEnableType.Cannot), visible: false);
        _host.RunFrames(1);
        _host.Tap(((RectTransform)_view._buyButton!.transform).GetScreenRect().center);
        Assert.Equal(0, taps);
    }
}

/// <summary>
/// The tabs and their lists are tested together on a full sheet, because one UpdateView call on the
/// tabs fills the list of the given tab.
/// </summary>
public sealed class LevelUpListAndTabsTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(1080, 1920) });
    readonly LevelUpSheetParts _sheet;

    public LevelUpListAndTabsTests()
    {
        Log.ConsoleEnabled = false;
        _sheet = LevelUpScreens.BuildLevelUpSheet(LevelUpScreens.CreateCanvas("Panels", 10));
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// A series with no steps bought yet; a max of 0 makes one without any steps, which the lists
    /// leave out.
    /// </summary>
    static ViewState S(int id, int max) => new() { Id = id, Name = "S" + id, Max = max, CompleteState = new CompleteState.NotComplete(10, 0) };

    [Fact]
    public void Init_makes_one_tab_and_one_list_per_label_and_again_from_scratch()
    {
        var tabs = _sheet.Tabs;
        tabs.Init(new[] { "island1", "island2", "island3" });
        Assert.Equal(3, tabs.Count);
        Assert.Equal(3, tabs.Contents.Count);
        Assert.Equal("island2", tabs.Tabs[1].Label);
        tabs.Init(new[] { "island1", "island2" });
        // Gives the tabs and lists of the first Init a frame to disappear before the scene is
        // searched for leftovers.
        _host.RunFrames(1);
        Assert.Equal(2, tabs.Count);
        // The search includes inactive objects, so leftovers cannot hide by being switched off.
        // The template is in the scene as well and has to be left out of the count.
        Assert.Equal(2, _host.FindAll<ListViewTab>(true).Count(t => t != tabs._tabPref));
        Assert.Equal(2, _host.FindAll<LevelUpItemListView>(true).Count(l => l != tabs._contentPref));
    }

    [Fact]
    public void Selecting_a_tab_shows_its_list_only_and_an_index_past_the_end_changes_nothing()
    {
        var tabs = _sheet.Tabs;
        tabs.Init(new[] { "island1", "island2", "island3" });
        tabs.SetToggle(1);
        Assert.Equal(1, tabs.SelectedIndex);
        Assert.Equal(new[] { false, true, false }, tabs.Contents.Select(c => c.gameObject.activeSelf));
        // Three tabs have the indexes 0 to 2, so 3 is the first one past the end and -1 lies
        // before the start. Both calls leave tab 1 selected.
        tabs.SetToggle(3);
        tabs.SetToggle(-1);
        Assert.Equal(1, tabs.SelectedIndex);
        Assert.True(tabs.Tabs[1].isOn);
        tabs.SetToggle(2);
        Assert.Equal(new[] { false, false, true }, tabs.Contents.Select(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void Tabs_of_islands_not_yet_open_are_locked_and_a_tap_on_one_keeps_the_list_shown()
    {
        var tabs = _sheet.Tabs;
        tabs.Init(new[] { "island1", "island2", "island3" });
        tabs.SetToggle(0);
        // An open count of 1 opens index 0 and locks every tab from index 1 on.
        tabs.SetOpenCount(1);
        _host.RunFrames(1);
        Assert.Equal(new[] { false, true, true }, tabs.Tabs.Select(t => t.IsLocked));
        Assert.True(tabs.Tabs[2]._lockMark!.activeSelf);
        Assert.False(tabs.Tabs[0]._lockMark!.activeSelf);

        var rt = (RectTransform)tabs.Tabs[1].transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the tab.
        _host.Tap(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Assert.Equal(new[] { true, false, false }, tabs.Contents.Select(c => c.gameObject.activeSelf));

        // The next island opens: its tab can be chosen.
        tabs.SetOpenCount(2);
        Assert.False(tabs.Tabs[1].IsLocked);
        Assert.False(tabs.Tabs[1]._lockMark!.activeSelf);
    }

    /// <summary>
    /// Each tab counts as its width plus the spacing, 110 here, so five take 550 and overflow the
    /// 300 wide view by 250. For index 3 the right edge is at 440, which needs a scroll of 140, and
    /// 140 / 250 = 0.56. Index 0 ends at 110, already in view, so it gives 0; index 4 ends at 550
    /// and gives 250 / 250 = 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0.56f)]
    [InlineData(0, 0f)]
    [InlineData(4, 1f)]
    public void Scrolling_brings_the_right_edge_of_the_selected_tab_into_view(int index, float expected)
    {
        var widths = new float[] { 100, 100, 100, 100, 100 };
        Assert.Equal(expected, TabsControl.ScrollPosition(widths, 10, 300, index), 4);
    }

    [Fact]
    public void Tabs_that_all_fit_do_not_scroll()
    {
        // Two tabs take 220 of the 300 available, so there is no overflow to scroll through and
        // the position stays 0.
        Assert.Equal(0f, TabsControl.ScrollPosition(new float[] { 100, 100 }, 10, 300, 1));
    }

    [Fact]
    public void A_list_grows_and_shrinks_with_the_series_and_skips_series_without_steps()
    {
        var tabs = _sheet.Tabs;
        tabs.Init(new[] { "island1" });
        var states = new ViewState[200];
        var visibles = new bool[200];
        states[4] = S(1, 3);
        states[5] = S(2, 0);
        states[6] = S(3, 1);
        states[7] = S(4, 2);
        // The last two arguments are the start index and the number of entries, so this reads
        // entries 4 to 7 of the larger array. Series 2 has no steps and is skipped, leaving 1, 3
        // and 4.
        tabs.UpdateView(0, states, visibles, 4, 4);
        var list = tabs.Contents[0];
        Assert.Equal(new[] { 1, 3, 4 }, list.ItemViews.Select(i => i.State!.Id));

        var before = list.ItemViews.ToList();
        // Two entries now cover series 1 and 2, and as series 2 has no steps, one item is left.
        tabs.UpdateView(0, states, visibles, 4, 2);
        _host.RunFrames(1);
        Assert.Equal(new[] { 1 }, list.ItemViews.Select(i => i.State!.Id));
        // The engine's objects convert to false once destroyed, so these checks show that the
        // first item was kept and the other two were removed.
        Assert.True(before[0]);
        Assert.False(before[1]);
        Assert.False(before[2]);
    }

    [Fact]
    public void An_item_forwards_its_buy_and_view_change_taps_through_the_list()
    {
        var tabs = _sheet.Tabs;
        tabs.Init(new[] { "island1" });
        // The sheet must be active, or the button could not receive the tap.
        _sheet.Root.SetActive(true);
        var states = new ViewState[2];
        states[0] = S(5, 2);
        // The buy button reacts only if the state allows buying, so the state is set up as
        // purchasable.
        states[0].LevelUpEnable = LevelUpEnableType.WithBuy;
        var bought = new List<int>();
        // The handler is attached to the list before any item exists, so a tap is heard only if
        // the list passes on the events of items it makes later.
        tabs.Contents[0].OnUpgradeBtnTapped += s => bought.Add(s.Id);
        // The count of 1 keeps the update to entry 0; entry 1 of the array was never filled.
        tabs.UpdateView(0, states, new bool[2], 0, 1);
        tabs.SetToggle(0);
        _host.RunFrames(2);
        var button = tabs.Contents[0].ItemViews[0].LevelUpItem!._buyButton!;
        _host.Tap(((RectTransform)button.transform).GetScreenRect().center);
        Assert.Equal(new[] { 5 }, bought);
    }
}

/// <summary>
/// The character list is put together by hand here, with an item view wrapped in a list item that
/// serves as the template.
/// </summary>
public sealed class CharaListViewTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_character_list_keeps_one_item_per_state_with_steps()
    {
        var canvas = LevelUpScreens.CreateCanvas("c", 0);
        var content = UIBuilder.Fill("content", canvas.transform);
        var itemRt = UIBuilder.Node("item", content, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 200));
        var view = LevelUpScreens.BuildItemView(itemRt, out _);
        var item = itemRt.gameObject.AddComponent<CharaListItemView>();
        item._levelUpItem = view;
        var list = new GameObject("list").AddComponent<CharaListView>();
        list._itemViewPref = item;
        _host.RunFrames(1);

        ViewState S(int id, int max = 1) => new() { Id = id, Max = max };
        // Series 3 has a max of 0 and gets no item, so five states give four items.
        list.UpdateView(new[] { S(1), S(2), S(3, 0), S(4), S(5) });
        Assert.Equal(new[] { 1, 2, 4, 5 }, list.ItemViews.Select(i => i.State!.Id));
        // Shrinking from four items to two must leave no old ones showing, and those that remain
        // must carry the new ids.
        list.UpdateView(new[] { S(8), S(9) });
        _host.RunFrames(1);
        Assert.Equal(new[] { 8, 9 }, list.ItemViews.Select(i => i.State!.Id));
        // Counts active items across the whole scene, so a leftover outside the list would show up
        // as well. The template stays inactive and does not add to the count.
        Assert.Equal(2, _host.FindAll<CharaListItemView>(true).Count(i => i.gameObject.activeSelf));
        Assert.False(item.gameObject.activeSelf);
    }
}

/// <summary>
/// These tests use the bare item view without a list item around it, so they cover what the view
/// does by itself.
/// </summary>
public sealed class ItemViewLookTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Relies on _host already running, which the field initializer ensures before a test body
    /// calls this.
    /// </summary>
    static LevelUpItemView View()
    {
        var canvas = LevelUpScreens.CreateCanvas("c", 0);
        var rt = UIBuilder.Node("item", canvas.transform, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 200));
        return LevelUpScreens.BuildItemView(rt, out _);
    }

    [Fact]
    public void A_bought_last_step_shows_its_building_bar_until_the_work_is_done_and_only_then_the_tick()
    {
        var view = View();
        // Bought and finished are separate: the state is Complete, yet a rate of 0.4 is still
        // running, so the bar shows 40% and the tick stays hidden.
        var state = new ViewState { Id = 1, Max = 2, CompleteState = CompleteState.Complete.Instance, ProgressingState = new ProgressingState.Progressing(0.4f) };
        view.UpdateView(state);
        Assert.False(view._completedMark!.activeSelf);
        Assert.True(view._progressingGroup!.activeSelf);
        Assert.Equal("40%", view._rateText!.text);

        // The same completed step without progress counts as finished, which brings the tick and
        // takes the bar away.
        view.UpdateView(new ViewState { Id = 1, Max = 2, CompleteState = CompleteState.Complete.Instance });
        Assert.True(view._completedMark.activeSelf);
        Assert.False(view._progressingGroup.activeSelf);
    }

    [Theory]
    [InlineData(LevelUpEnableType.WithBuy, "1200")]
    [InlineData(LevelUpEnableType.WithAd, LevelUpItemView.FREE_LABEL)]
    public void An_ad_paid_step_reads_free_and_a_coin_step_its_price(LevelUpEnableType enable, string label)
    {
        var view = View();
        // The price is 1200 in both cases, so the ad case shows that the free label replaces a
        // real price.
        view.UpdateView(new ViewState { Id = 1, Max = 2, LevelUpEnable = enable, CompleteState = new CompleteState.NotComplete(1200, 0) });
        Assert.Equal(label, view._priceText!.text);
        Assert.Equal(enable == LevelUpEnableType.WithAd, view._adDecoration!.activeSelf);
        Assert.Equal(enable != LevelUpEnableType.WithAd, view._coinDecoration!.activeSelf);
    }
}
