using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Rewards;

public sealed class TravelBoatTextTests
{
    [Theory]
    [InlineData(845, "14m05s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h00m00s")]
    [InlineData(5400, "1h30m00s")]
    [InlineData(36005, "10h00m05s")]
    [InlineData(0, "00m00s")]
    public void The_countdown_shows_minutes_and_seconds_and_the_hours_once_there_are_any(long seconds, string text) =>
        Assert.Equal(text, CountdownText(seconds));

    [Theory]
    [InlineData(95, 0, 2)] // 1 min + 35 s: the 35 s round up
    [InlineData(62, 0, 1)] // 2 s left over do not
    [InlineData(65, 0, 2)]
    [InlineData(3600, 1, 0)]
    [InlineData(5430, 1, 31)]
    public void The_return_is_announced_after_the_time_left_rounded_up_past_four_seconds(long seconds, int hours, int minutes) =>
        Assert.Equal((hours, minutes), ReturnNotificationDelay(seconds));

    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    public void Nothing_is_announced_once_the_trip_is_over(long seconds) => Assert.Null(ReturnNotificationDelay(seconds));

    [Theory]
    [InlineData(0, 15, 0, "15m ")]
    [InlineData(1, 0, 0, "1h ")]
    [InlineData(1, 30, 0, "1h 30m ")]
    [InlineData(0, 0, 45, "45s ")]
    public void A_trip_button_names_each_part_of_its_length(int h, int m, int s, string text) =>
        Assert.Equal(text, TravelBtn.TimeText(h, m, s));

    [Theory]
    [InlineData(0, 0, 1500)]
    [InlineData(1, 0, 4500)]
    [InlineData(2, 0, 10800)]
    [InlineData(0, 2, 4500)]
    public void The_reward_is_the_base_times_the_island_rank_times_the_minutes(int trip, int island, int coins) =>
        Assert.Equal(coins, TripReward(GetTravelPattern(trip), island));

    [Fact]
    public void Seconds_of_a_trip_earn_nothing_and_a_huge_reward_stays_a_full_purse()
    {
        Assert.Equal(100, TripReward(new TravelPatternData(0, 1, 59, 100), 0));
        Assert.Equal(int.MaxValue, TripReward(new TravelPatternData(1000, 0, 0, int.MaxValue), 50));
    }
}

public sealed class TravelBoatTests : IDisposable
{
    readonly TravelFixture _f = new(null, -1, 4);

    public void Dispose() => _f.Dispose();

    TravelBoatManager Boat => _f.Boat;

    [Fact]
    public void A_first_trip_goes_from_the_offer_to_the_collection_with_the_free_skip()
    {
        _f.Load();
        Assert.Equal(TravelState.Idle, Boat.State);
        Assert.True(Boat._boat!.gameObject.activeInHierarchy);
        Assert.True(Boat._travelBtnFingerNav!.activeInHierarchy, "the first trip is pointed at");

        _f.Tap(Boat._travelPopUpBtn);
        // before any trip has been collected only the first trip is offered
        Assert.Equal(new[] { true, false, false }, _f.Part.Panel.Trips.Select(t => t.gameObject.activeSelf));
        Assert.Equal("15m ", _f.Part.Panel.Trips[0]._time!.text);
        Assert.Equal(AmountFormatter.LargeAmountString(1500), _f.Part.Panel.Trips[0]._rewardAmount!.text);
        _f.Tap(_f.Part.Panel.Trips[0]._button);
        Assert.False(_f.Part.Panel.Root.activeSelf);
        Assert.True(Boat.IsDeparting);
        Assert.False(_f.Part.Chooser.gameObject.activeSelf);
        Assert.True(_f.Until(() => _f.Part.Chooser.gameObject.activeInHierarchy, 1.2f));
        Assert.Equal(2, _f.Part.Chooser.Toggles.Count);
        _f.Run(0.2f);
        _f.Scene.Tap(_f.Part.Chooser.Toggles[1].Toggle!);
        _f.Tap(_f.Part.Chooser._okBtn);
        Assert.False(_f.Series.Humans[4].gameObject.activeSelf);
        Assert.Equal(4, Boat.Traveller!.Id);
        // nothing is a trip yet: a kill now leaves the character at home
        Assert.Equal(NO_CHARA_ID, GetTravelingCharaId());

        _f.WaitForDeparture();
        Assert.Equal(TravelState.Traveling, Boat.State);
        Assert.Equal(0, Boat.TravelingPatternIndex);
        Assert.Equal(4, GetTravelingCharaId());
        Assert.Equal(1500, GetTravelReward());
        Assert.False(GetIsFirstTravel());
        _f.AssertEveryoneAccountedFor(-1, 4);
        Assert.Contains(_f.Tasks.idlingHumans, p => p.Id == 4);
        Assert.False(_f.Boat._travelPopUpBtn!.gameObject.activeInHierarchy);
        Assert.True(Boat._freeSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(Boat._adSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(GetIsFirstSkip());
        Assert.Equal("14m59s", Boat._timeText!.text);
        Assert.Equal(1000f * Boat._boat!.forward, Boat._boat.position);

        int coins = _f.Coins;
        _f.Tap(Boat._freeSkipPopUpBtn);
        _f.Run(0.1f);
        Assert.Equal(TravelState.Completed, Boat.State);
        Assert.True(Boat._completePopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(Boat._freeSkipPopUpBtn.gameObject.activeInHierarchy);
        Assert.Equal("00m00s", Boat._timeText.text);
        Assert.Equal(Boat.TargetPosition, Boat._boat.position);

        var mission = new GameObject("Missions").AddComponent<MissionManager>();
        var earned = new List<(int, string)>();
        TotalCoinObserver.Singleton!.OnEarned += (a, source) => earned.Add((a, source));
        var traveller = Boat.Traveller!;
        _f.Tap(Boat._completePopUpBtn);
        Assert.Equal(TravelState.Idle, Boat.State);
        Assert.Equal(coins + 1500, _f.Coins);
        Assert.Equal([(1500, CoinSource.Travel)], earned);
        Assert.Equal(1, mission.MissionTargetCount(MissionType.Travel, FieldType.Plane));
        Assert.Equal(-1, FindStoredTrip(out _));
        Assert.Equal(0, GetTravelReward());
        Assert.Equal(NO_CHARA_ID, GetTravelingCharaId());
        Assert.False(GetIsFirstTravelComp());
        Assert.Null(traveller.transform.parent);
        Assert.Contains(traveller, _f.Tasks.Executers);
        Assert.DoesNotContain(_f.Tasks.idlingHumans, p => p.Id == 4);
        Assert.Contains(traveller, _f.Flow.AlreadySetPositionHumans);
        Assert.True(_f.Scene.Part<WorldScenePart>().Stage.WalkableFields.ContainsKey(traveller.CurrentPosition));
        Assert.True(Boat._travelPopUpBtn.gameObject.activeInHierarchy);
        Assert.Equal("", Boat._timeText.text);

        // every trip is offered once one has been collected
        _f.Tap(Boat._travelPopUpBtn);
        Assert.All(_f.Part.Panel.Trips, t => Assert.True(t.gameObject.activeSelf));
    }
}
