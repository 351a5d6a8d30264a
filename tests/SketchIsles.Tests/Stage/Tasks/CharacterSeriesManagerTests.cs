/*
 * Drives a CharacterSeriesManager through confirmed drawings and checks the id it returns, the
 * coins it takes, the level it reaches and the states, badge and compact view it shows. Start
 * saves the reached island, then builds the manager and its UI objects inside the fixture's start
 * callback, so a test calls Start before it touches _csm or Current. Tests then confirm drawings,
 * write to the store or change the balance, and compare the manager's answer with what the store
 * and the tutorial flags hold. An id of -1 stands for the free first character, and null for a
 * refused confirmation.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;
using static SketchIsles.Tests.Stage.StageFixture;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class CharacterSeriesManagerTests : IDisposable
{
    readonly StageFixture _f = new();
    CharacterSeriesManager _csm = null!;
    GameObject _badge = null!;
    Text _badgeText = null!;
    GameObject _compact = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One stroke of two points, enough for a drawing to be stored.
    /// </summary>
    static readonly List<List<Vector3>> Lines = new() { new() { Vector3.Zero, Vector3.One } };

    /// <summary>One area of <paramref name="islands"/> islands with a tree each and <paramref name="charaSteps"/> character steps per island.</summary>
    static WorldModel Area(int islands, int charaSteps)
    {
        // Area(3, 1), for example, passes one area whose three islands each hold the single entry
        // 1.
        var model = Tests.Model.ModelFixture.World(new[] { Enumerable.Repeat(new[] { 1 }, islands).ToArray() }, charaSteps);
        return model;
    }

    /// <summary>
    /// The reached index is zero-based and is saved before the fixture starts: 2 opens three
    /// islands, 9 opens ten.
    /// </summary>
    void Start(WorldModel model, int coins, int reachedIsland = 0)
    {
        Prefs.SetInt(StagesDataModel.GetIslandIndexKey(0), reachedIsland);
        _f.Start(model, coins, f =>
        {
            _csm = new GameObject("Charas").AddComponent<CharacterSeriesManager>();
            _csm._levelUpManager = f.LevelUp;
            _csm._stagesDMContainer = f.Container;
            _badge = new GameObject("badge");
            _badgeText = new GameObject("badge text", typeof(RectTransform)).AddComponent<Text>();
            _csm._badge = _badge;
            _csm._badgeNumText = _badgeText;
            _compact = new GameObject("compact");
            _csm._comactViewGroup = _compact;
        });
    }

    CharacterSeries Current => _f.Store.CurrentIslandCharaList;

    [Fact]
    public void The_first_drawing_is_a_free_character_minus_one_and_the_second_buys_the_first_step()
    {
        Start(Area(1, 2), coins: 500);
        int price = Current.CharacterDatas[0].NeedCoin;
        // Collects the argument of each OnLevelUp call. The free character raises the event too,
        // but with null, as no step was bought.
        var levels = new List<ILevelUpCommand?>();
        _csm.OnLevelUp += levels.Add;

        Assert.Equal(-1, _csm.OnInputConfirmed(Lines, LevelUpEnableType.WithBuy));
        Assert.Equal(500, _f.Coins);
        Assert.Equal(0, Current.CurrentLevel);
        Assert.True(TutorialManager.GetFirstCharacterMakeEnd());
        Assert.False(TutorialManager.GetSecondCharacterMake());
        Assert.Equal(new[] { -1 }, _f.Store.CurrentHumanIds);
        Assert.Null(Assert.Single(levels));

        // The id is read before confirming, because the purchase moves the series on to its next
        // step.
        int id = Current.CharacterDatas[0].Command.Id;
        Assert.Equal(id, _csm.OnInputConfirmed(Lines, LevelUpEnableType.WithBuy));
        Assert.Equal(500 - price, _f.Coins);
        Assert.Equal(1, Current.CurrentLevel);
        Assert.True(TutorialManager.GetSecondCharacterMake());
        Assert.Equal(new[] { -1, id }, _f.Store.CurrentHumanIds);
        Assert.Equal(id, levels[^1]!.Id);
    }

    [Fact]
    public void A_stored_first_character_without_its_flag_is_not_made_twice()
    {
        // Adding to the store directly leaves the tutorial flag unset. The next confirmation must
        // therefore notice the stored -1 and go on to the first step for sale.
        Start(Area(1, 2), coins: 500);
        // the store kept the first character but the run ended before the flag was written
        _f.Store.AddNewCharacter(-1, Lines, false);
        Assert.False(TutorialManager.GetFirstCharacterMakeEnd());
        Assert.Equal(Current.CharacterDatas[0].Command.Id, _csm.OnInputConfirmed(Lines, LevelUpEnableType.WithBuy));
        Assert.Single(_f.Store.AllHumanDatas, h => h.Id == -1);
    }

    [Fact]
    public void A_character_by_advertisement_takes_no_coins_and_still_raises_the_level()
    {
        Start(Area(1, 2), coins: 0);
        // With the flag set, the confirmation skips the free character and reaches the first step
        // of the series.
        TutorialManager.MarkFirstCharacterMake();
        Assert.NotNull(_csm.OnInputConfirmed(Lines, LevelUpEnableType.WithAd));
        Assert.Equal(0, _f.Coins);
        Assert.Equal(1, Current.CurrentLevel);
    }

    [Theory]
    [InlineData(LevelUpEnableType.WithBuy, 10)]  // coins no longer enough
    [InlineData(LevelUpEnableType.Cannot, 1000)] // never offered
    public void A_step_that_cannot_be_had_stores_and_takes_nothing(LevelUpEnableType source, int coins)
    {
        // Both cases must be refused before anything is written: the balance, the level and the
        // stored characters stay as they were.
        Start(Area(1, 2), coins);
        TutorialManager.MarkFirstCharacterMake();
        Assert.Null(_csm.OnInputConfirmed(Lines, source));
        Assert.Equal(coins, _f.Coins);
        Assert.Equal(0, Current.CurrentLevel);
        Assert.Empty(_f.Store.AllHumanDatas);
    }

    [Fact]
    public void A_confirmation_after_every_step_is_bought_is_ignored()
    {
        // The island has a single step, so the first confirmation uses it up and the second finds
        // nothing to sell.
        Start(Area(1, 1), coins: 1000);
        TutorialManager.MarkFirstCharacterMake();
        Assert.NotNull(_csm.OnInputConfirmed(Lines, LevelUpEnableType.WithBuy));
        int coins = _f.Coins;
        Assert.Null(_csm.OnInputConfirmed(Lines, LevelUpEnableType.WithBuy));
        Assert.Equal(coins, _f.Coins);
        Assert.Single(_f.Store.AllHumanDatas);
    }

    [Fact]
    public void Two_living_characters_and_three_unbought_steps_give_five_states_and_only_the_third_is_offered()
    {
        // Five steps with two bought leave three, and the two living characters bring the states
        // to 2 + 3 = 5. The balance covers any step, so the later ones are Cannot because of their
        // order and not their price.
        Start(Area(1, 5), coins: 100000);
        _f.Store.AddNewCharacter(-1, Lines, false);
        _f.Store.AddNewCharacter(Current.CharacterDatas[0].Command.Id, Lines, true);
        _f.Store.AddNewCharacter(Current.CharacterDatas[1].Command.Id, Lines, true);
        // Takes out the free character, at index 0, behind the store's back, which is why
        // UpdateView is called by hand next.
        _f.Store.CurrentHumanIds.RemoveAt(0); // two living in the area
        _csm.UpdateView();
        var states = _csm.States;
        Assert.Equal(new[] { "No.1", "No.2", "No.3", "No.4", "No.5" }, states.Select(s => s.Name));
        Assert.Equal(new[] { LevelUpEnableType.Cannot, LevelUpEnableType.Cannot, LevelUpEnableType.WithBuy, LevelUpEnableType.Cannot, LevelUpEnableType.Cannot },
            states.Select(s => s.LevelUpEnable));
        Assert.True(states[0].IsCompleted && states[1].IsCompleted && !states[2].IsCompleted);
        Assert.Equal(Current.CharacterDatas[2].Command.Id, states[2].Id);
        Assert.True(_badge.activeSelf);
        // One step is on offer, although three are unbought and affordable.
        Assert.Equal("1", _badgeText.text);
    }

    [Fact]
    public void The_badge_counts_coin_steps_only_and_the_compact_offer_waits_for_the_first_build()
    {
        Start(Area(3, 1), coins: 0, reachedIsland: 2);
        var open = _f.Store.ActivatedCharaList;
        Assert.Equal(3, open.Count);
        // Prices are set around a balance of 100: 50 can be bought, while 500 and 600 fall back to
        // the rewarded ad that is reported ready.
        open[0].CharacterDatas[0].NeedCoin = 50;
        open[1].CharacterDatas[0].NeedCoin = 500;
        open[2].CharacterDatas[0].NeedCoin = 600;
        _f.LevelUp.IsRewardedAdReady = () => true;
        _f.Coins = 100;
        var states = _csm.States;
        Assert.Equal(new[] { LevelUpEnableType.WithBuy, LevelUpEnableType.WithAd, LevelUpEnableType.WithAd }, states.Select(s => s.LevelUpEnable));
        // Steps open through an ad are left out of the count, so three offers give a badge of 1.
        Assert.Equal(1, _csm.LevelUpEnabledCount);
        Assert.Equal("1", _badgeText.text);
        Assert.False(_compact.activeSelf);

        TutorialManager.MarkFirstBuild();
        // Still above 50, so the offers are unchanged; the changed balance refreshes the view
        // after the flag was set.
        _f.Coins = 99;
        Assert.True(_compact.activeSelf);
        // Below the cheapest price of 50. The ads are still ready, yet they keep neither the badge
        // nor the compact view visible.
        _f.Coins = 10;
        Assert.False(_badge.activeSelf);
        Assert.False(_compact.activeSelf);
    }

    [Fact]
    public void Ten_buyable_steps_show_nine_plus()
    {
        // Ten open islands with one affordable step each; the count stays exact at 10 and just the
        // text is capped.
        Start(Area(10, 1), coins: 100000, reachedIsland: 9);
        Assert.Equal(10, _csm.LevelUpEnabledCount);
        Assert.Equal("9+", _badgeText.text);
    }

    [Fact]
    public void Stored_characters_are_announced_with_their_lines_and_icons_are_asked_for()
    {
        var prefs = new MemoryPrefs();
        var asked = new List<int>();
        Dictionary<int, List<List<Vector3>>>? announced = null;
        Start(Area(1, 2), coins: 0);
        _f.Store.AddNewCharacter(-1, Lines, false);
        _f.Store.AddNewCharacter(1, Lines, true);
        // A second manager is made after the characters are stored, so it meets them as saved
        // data. Its callbacks are set before the frame runs, since that frame makes the
        // announcement.
        var again = new GameObject("Charas2").AddComponent<CharacterSeriesManager>();
        again._stagesDMContainer = _f.Container;
        again.RequestIcon = (id, _) => asked.Add(id);
        again.OnInitHumanLineDatas += m => announced = m;
        _f.Host.RunFrames(1);
        Assert.Equal(new[] { -1, 1 }, asked);
        Assert.Equal(new[] { -1, 1 }, announced!.Keys);
        var picture = new Texture2D(2, 2);
        again.SetIcon(1, picture);
        Assert.Same(picture, again.States.Single(s => s.Id == 1).ItemRawImage);
        Assert.Equal(new (int, Texture?)[] { (-1, null), (1, picture) }, again.Icons);
    }
}
