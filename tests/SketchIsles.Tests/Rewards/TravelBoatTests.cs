/*
 * Checks the travel boat from its pure text and reward rules up to whole trips played in the game
 * scene. Scene tests build a fixture, may write a trip or flags into its store before Load, then
 * tap buttons and compare the manager's state, the stored keys, the purse and the characters. Time
 * moves in two ways: Clock.Advance jumps the clock, while Run plays frames, so a jump is followed
 * by a run or a load that lets the boat see the new time. Departure and Restart replace the scene,
 * and the store and clock carry over.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// Covers the static calculations, which need no scene, store or clock, so no fixture is built
/// here.
/// </summary>
public sealed class TravelBoatTextTests
{
    /// <summary>
    /// Hours appear from 3600 seconds on and are not padded, while minutes and seconds keep two
    /// digits: 36005 is 10 hours, 0 minutes and 5 seconds, hence "10h00m05s".
    /// </summary>
    [Theory]
    [InlineData(845, "14m05s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h00m00s")]
    [InlineData(5400, "1h30m00s")]
    [InlineData(36005, "10h00m05s")]
    [InlineData(0, "00m00s")]
    public void The_countdown_shows_minutes_and_seconds_and_the_hours_once_there_are_any(long seconds, string text) =>
        Assert.Equal(text, CountdownText(seconds));

    /// <summary>
    /// Seconds beyond the last full minute add one minute once there are five of them: 65 leaves 5
    /// and gives 2 minutes, 62 leaves 2 and gives 1. In 5430 the hour is taken out first, and the
    /// remaining 30 min 30 s become 31 minutes.
    /// </summary>
    [Theory]
    [InlineData(95, 0, 2)] // 1 min + 35 s: the 35 s round up
    [InlineData(62, 0, 1)] // 2 s left over do not
    [InlineData(65, 0, 2)]
    [InlineData(3600, 1, 0)]
    [InlineData(5430, 1, 31)]
    public void The_return_is_announced_after_the_time_left_rounded_up_past_four_seconds(long seconds, int hours, int minutes) =>
        Assert.Equal((hours, minutes), ReturnNotificationDelay(seconds));

    /// <summary>
    /// The result is null, not a delay of zero, so a caller can tell "no announcement" from
    /// "announce now".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    public void Nothing_is_announced_once_the_trip_is_over(long seconds) => Assert.Null(ReturnNotificationDelay(seconds));

    /// <summary>
    /// Parts that are zero are left out, and each part that is named brings its own trailing space.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 0, "15m ")]
    [InlineData(1, 0, 0, "1h ")]
    [InlineData(1, 30, 0, "1h 30m ")]
    [InlineData(0, 0, 45, "45s ")]
    public void A_trip_button_names_each_part_of_its_length(int h, int m, int s, string text) =>
        Assert.Equal(text, TravelBtn.TimeText(h, m, s));

    /// <summary>
    /// The island index counts from zero and its rank from one. Trip 0 earns 100 a minute for 15
    /// minutes, so 1500 on island 0 and three times that, 4500, on island 2.
    /// </summary>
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
        // One full minute at 100 pays 100, and the 59 seconds add nothing. The second case
        // multiplies 60000 minutes by int.MaxValue and by rank 51, far past the int range, and
        // must stop at int.MaxValue instead of wrapping to a negative sum.
        Assert.Equal(100, TripReward(new TravelPatternData(0, 1, 59, 100), 0));
        Assert.Equal(int.MaxValue, TripReward(new TravelPatternData(1000, 0, 0, int.MaxValue), 50));
    }
}

public sealed class TravelBoatTests : IDisposable
{
    /// <summary>
    /// Characters -1 and 4 live on the first island, so one can travel while the other stays. xUnit
    /// builds the class anew for each test case, so no case sees another's store or clock.
    /// </summary>
    readonly TravelFixture _f = new(null, -1, 4);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use because a departure or restart puts a new manager in place; a
    /// reference kept in a local would still point at the one from before the reload.
    /// </summary>
    TravelBoatManager Boat => _f.Boat;

    [Fact]
    public void A_first_trip_goes_from_the_offer_to_the_collection_with_the_free_skip()
    {
        _f.Load();
        Assert.Equal(TravelState.Idle, Boat.State);
        Assert.True(Boat._boat!.gameObject.activeInHierarchy);
        Assert.True(Boat._travelBtnFingerNav!.activeInHierarchy, "the first trip is pointed at");
        // and while it is, no other hand is drawn
        Assert.Same(Boat._travelBtnFingerNav.GetComponent<HandHint>(), HandHint.Current());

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
        // Position 1 in the chooser is the second character, id 4, as the traveller check below
        // confirms.
        _f.Scene.Tap(_f.Part.Chooser.Toggles[1].Toggle!);
        _f.Tap(_f.Part.Chooser._okBtn);
        Assert.False(_f.Series.Humans[4].gameObject.activeSelf);
        Assert.Equal(4, Boat.Traveller!.Id);
        // nothing is a trip yet: a kill now leaves the character at home
        Assert.Equal(NO_CHARA_ID, GetTravelingCharaId());

        // The trip is written to the store around the scene reload, so the stored id and reward
        // are only checked after this wait.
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
        // Showing the free skip already uses it up, before it is tapped.
        Assert.False(GetIsFirstSkip());
        // The countdown drops fractions: a little under 15 minutes is 899 whole seconds, shown as
        // 14m59s.
        Assert.Equal("14m59s", Boat._timeText!.text);
        Assert.Equal(1000f * Boat._boat!.forward, Boat._boat.position);

        // Read before the skip, so the exact sum checked after collecting also proves that the
        // skip itself costs and pays nothing.
        int coins = _f.Coins;
        _f.Tap(Boat._freeSkipPopUpBtn);
        _f.Run(0.1f);
        Assert.Equal(TravelState.Completed, Boat.State);
        Assert.True(Boat._completePopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(Boat._freeSkipPopUpBtn.gameObject.activeInHierarchy);
        Assert.Equal("00m00s", Boat._timeText.text);
        Assert.Equal(Boat.TargetPosition, Boat._boat.position);

        var mission = MissionManager.Singleton!;
        var earned = new List<(int, string)>();
        // Subscribed before the tap that collects, so that the list catches the payment and would
        // show a second one.
        TotalCoinObserver.Singleton!.OnEarned += (a, source) => earned.Add((a, source));
        var traveller = Boat.Traveller!;
        _f.Tap(Boat._completePopUpBtn);
        Assert.Equal(TravelState.Idle, Boat.State);
        Assert.Equal(coins + 1500, _f.Coins);
        Assert.Equal([(1500, CoinSource.Travel)], earned);
        Assert.Equal(1, mission.MissionTargetCount(MissionType.Travel, FieldType.Plane));
        // Collecting must clear the end time, the reward and the traveller alike; a leftover could
        // bring the trip back at the next start.
        Assert.Equal(-1, FindStoredTrip(out _));
        Assert.Equal(0, GetTravelReward());
        Assert.Equal(NO_CHARA_ID, GetTravelingCharaId());
        Assert.False(GetIsFirstTravelComp());
        // The traveller leaves the boat's deck, and is then placed on a walkable field and working
        // again.
        Assert.Null(traveller.transform.parent);
        Assert.Contains(traveller, _f.Tasks.Executers);
        Assert.DoesNotContain(_f.Tasks.idlingHumans, p => p.Id == 4);
        Assert.Contains(traveller, _f.Flow.AlreadySetPositionHumans);
        Assert.True(_f.Scene.Part<WorldScenePart>().Stage.WalkableFields.ContainsKey(traveller.CurrentPosition));
        Assert.True(Boat._travelPopUpBtn!.gameObject.activeInHierarchy);
        Assert.Equal("", Boat._timeText.text);

        // every trip is offered once one has been collected
        _f.Tap(Boat._travelPopUpBtn);
        Assert.All(_f.Part.Panel.Trips, t => Assert.True(t.gameObject.activeSelf));
    }

    [Fact]
    public void A_later_trip_is_cut_short_only_when_the_rewarded_ad_pays_and_a_restart_keeps_the_cut()
    {
        // Marks the first trip, first collection and first skip as used up before the scene reads
        // them. Otherwise trip 1 would not be offered and the skip would be the free one.
        EndFirstTravel();
        EndFirstTravelComp();
        EndFirstSkip();
        _f.Load();
        _f.Run(2f); // the rewarded ad loads
        _f.SendAway(trip: 1);
        _f.WaitForDeparture();
        Assert.False(Boat._freeSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.True(Boat._adSkipPopUpBtn!.gameObject.activeInHierarchy);
        // Trip 1 pays 150 a minute for 30 minutes, 4500 in all.
        Assert.Equal(150 * 30, GetTravelReward());

        // Kept as the reference for both ads: the first must leave it untouched, the second must
        // move it by exactly one SkipLength.
        var end = Boat.EndTime;
        // closed before its end the ad pays nothing and skips nothing
        _f.Tap(Boat._adSkipPopUpBtn);
        _f.Run(1f);
        _f.Scene.CloseAds();
        _f.Run(3f);
        Assert.Equal(end, Boat.EndTime);
        _f.Tap(Boat._adSkipPopUpBtn);
        // watched to the end of its countdown, then closed
        _f.Run(AdNetworkSettings.RewardedCountdownSeconds + 1f);
        _f.Scene.CloseAds();
        Assert.True(_f.Until(() => Boat.EndTime != end, 3f), "the ad never paid");
        Assert.Equal(SkipLength, end - Boat.EndTime);
        // The shortened end is in the store under this trip's index as well as in memory, which is
        // what lets the restart below keep the cut.
        Assert.Equal(Boat.EndTime, GetTravelEndDateTime(1));
        Assert.Equal(TravelState.Traveling, Boat.State);

        _f.Restart();
        Assert.Equal(TravelState.Traveling, Boat.State);
        Assert.Equal(end - SkipLength, Boat.EndTime);
        Assert.True(Boat._adSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(Boat._freeSkipPopUpBtn!.gameObject.activeInHierarchy);
        _f.AssertEveryoneAccountedFor(-1, 4);
    }

    [Fact]
    public void Under_timing_scheme_two_a_due_interstitial_comes_first_and_the_coins_when_it_closes()
    {
        // The end lies a minute in the past, so the boat is ready to collect as soon as the scene
        // loads.
        StoredTrip.Store(charaId: 4, left: TimeSpan.FromMinutes(-1));
        AdNetworkSettings.Mode = AdNetworkMode.Instant;
        _f.Load();
        Assert.True(_f.Until(() => InterfaceAdapter.Singleton!.AdManager!.IsShowInterstitial(), 10f));
        // the remote values are applied from another thread; set the scheme after they were
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The log is shared with the thread that applies the values, hence the lock while it is
        // read.
        bool Applied() { lock (_f.Logged) return _f.Logged.Any(l => l.Contains("RC ApplyValue")); }
        while (!Applied() && waited.Elapsed < TimeSpan.FromSeconds(30)) _f.Host.RunFrames(1);
        RemoteConfigDataStore.Instance!.InstTimingPattern.Value = 2;
        InterstitialGiftManager.Singleton!.ResetTimer();
        // Played after the timer reset, so that an interstitial is due when the coins are
        // collected.
        _f.Run(61f);
        Assert.Equal(TravelState.Completed, Boat.State);

        int coins = _f.Coins;
        _f.Tap(Boat._completePopUpBtn);
        var adBreak = PopUpAdBreak.Instance!;
        Assert.True(adBreak.IsOpen);
        // While the ad break is open nothing has been paid and the trip still counts as completed;
        // closing it sets off the payment.
        Assert.Equal(coins, _f.Coins);
        Assert.Equal(TravelState.Completed, Boat.State);
        _f.Scene.Tap(adBreak.closeButton!);
        Assert.True(_f.Until(() => Boat.State == TravelState.Idle, 5f), "the coins never came");
        _f.Run(1f);
        Assert.Equal(coins + 1500, _f.Coins);
        _f.AssertEveryoneAccountedFor(-1, 4);
    }

    [Fact]
    public void A_restart_during_the_very_first_trip_offers_the_ad_skip_instead_of_the_free_one()
    {
        // The stored trip leaves the first-skip flag alone, so the first load offers the free skip
        // and uses it up by showing it. The restart then finds the flag spent and offers the ad.
        StoredTrip.Store(charaId: 4);
        _f.Load();
        Assert.True(Boat._freeSkipPopUpBtn!.gameObject.activeInHierarchy);
        _f.Restart();
        Assert.False(Boat._freeSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.True(Boat._adSkipPopUpBtn!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_trip_that_ended_while_the_game_was_closed_is_complete_at_the_first_frame()
    {
        StoredTrip.Store(charaId: 4, pattern: 2, left: TimeSpan.FromHours(1), reward: 10800);
        // Moves past the stored end before the scene exists: one hour was left, so the trip ended
        // four hours ago. A single frame then has to be enough.
        _f.Clock.Advance(TimeSpan.FromHours(5));
        _f.Load(frames: 1);
        Assert.Equal(TravelState.Completed, Boat.State);
        Assert.True(Boat._completePopUpBtn!.gameObject.activeInHierarchy);
        Assert.False(Boat._adSkipPopUpBtn!.gameObject.activeInHierarchy);
        Assert.Equal(Boat.TargetPosition, Boat._boat!.position);
        // back at the island, still aboard: not placed, not working
        var traveller = Boat.Traveller!;
        Assert.Equal(4, traveller.Id);
        Assert.Same(Boat._boatView!.Deck, traveller.transform.parent);
        _f.AssertEveryoneAccountedFor(-1, 4);

        int coins = _f.Coins;
        _f.Tap(Boat._completePopUpBtn);
        Assert.Equal(coins + 10800, _f.Coins);
        _f.AssertEveryoneAccountedFor(-1, 4);
    }

    [Fact]
    public void The_countdown_moves_the_boat_icon_and_the_boat_sails_back_in_the_last_ten_seconds()
    {
        StoredTrip.Store(charaId: 4, pattern: 0, left: TimeSpan.FromSeconds(600));
        _f.Load();
        var icon = (RectTransform)Boat._boatIcon!;
        var start = ((RectTransform)Boat._boatStart!).anchoredPosition;
        var endAt = ((RectTransform)Boat._boatEnd!).anchoredPosition;
        Assert.Equal("09m59s", Boat._timeText!.text);
        // About 599 of trip 0's 900 seconds remain, so the bar is filled to 0.666 and the icon has
        // covered the other 0.334 of its track.
        Assert.Equal(599f / 900f, Boat._progress!.FillAmount, 3);
        Assert.Equal(start.X + (endAt.X - start.X) * (1 - 599f / 900f), icon.anchoredPosition.X, 1);

        // Leaves just under 14 seconds, still outside the last ten, so the boat stays at its far
        // point. Four more seconds bring it to about 9.8, and it sails.
        _f.Clock.Advance(TimeSpan.FromSeconds(600 - 14));
        _f.Run(0.1f);
        Assert.False(Boat.IsReturning);
        Assert.Equal(1000f * Boat._boat!.forward, Boat._boat.position);
        _f.Run(4f);
        Assert.True(Boat.IsReturning);
        var at = Boat._boat.position;
        // The boat comes in along X at a steady speed, so with under ten seconds left it is less
        // than ten seconds of sailing away from its mooring.
        Assert.True(at.X > Boat.TargetPosition.X && at.X < Boat.TargetPosition.X + Boat._boatSpeed * 10, $"boat at {at}");
        Assert.Equal(Boat.TargetPosition.Z, at.Z, 3);
        Assert.True(_f.Until(() => Boat.State == TravelState.Completed, 12f));
        Assert.Equal(Boat.TargetPosition, Boat._boat.position);
        Assert.Equal(0f, Boat._progress.FillAmount);
        Assert.Equal(endAt.X, icon.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_clock_set_back_leaves_at_most_one_trip_length_and_never_pays_twice()
    {
        StoredTrip.Store(charaId: 4, pattern: 0, left: TimeSpan.FromMinutes(10));
        _f.Load();
        // Ten minutes were left, and three hours back would make that 3 h 10 min. The boat cuts
        // the wait to the trip's own 15 minutes, 900 seconds.
        _f.Clock.Advance(TimeSpan.FromHours(-3));
        _f.Run(1.2f);
        Assert.InRange(WholeSecondsLeft(_f.Clock.UtcNow, Boat.EndTime), 890, 900);
        // The corrected end is stored too, or the restart below would bring the long wait back.
        Assert.Equal(Boat.EndTime, GetTravelEndDateTime(0));
        _f.Restart();
        Assert.InRange(WholeSecondsLeft(_f.Clock.UtcNow, Boat.EndTime), 880, 900);

        _f.Clock.Advance(TimeSpan.FromMinutes(20));
        _f.Run(1.2f);
        Assert.Equal(TravelState.Completed, Boat.State);
        int coins = _f.Coins;
        _f.Tap(Boat._completePopUpBtn);
        Assert.Equal(coins + 1500, _f.Coins);
        // The trip has been paid and removed from the store, so turning the clock back before its
        // end finds nothing to revive.
        _f.Clock.Advance(TimeSpan.FromHours(-2));
        _f.Run(1.2f);
        _f.Restart();
        Assert.Equal(TravelState.Idle, Boat.State);
        Assert.False(Boat._completePopUpBtn!.gameObject.activeInHierarchy);
        Assert.Equal(coins + 1500, _f.Coins);
        _f.AssertEveryoneAccountedFor(-1, 4);
    }

    /// <summary>
    /// Each entry is a delegate, not a ready-made store, because the damage must be done inside the
    /// test, after the fixture has set up its store and a sound trip has been written. The key
    /// ending in "0" belongs to trip 0, which StoredTrip uses by default.
    /// </summary>
    public static TheoryData<string, Action> DamagedTrips => new()
    {
        { "an end time that is not a number", () => Prefs.SetString(TRAVEL_END_TIME_KEY + "0", "tomorrow") },
        { "an end time stored as a number", () => Prefs.SetInt(TRAVEL_END_TIME_KEY + "0", 5) },
        { "an end time out of the calendar", () => Prefs.SetString(TRAVEL_END_TIME_KEY + "0", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
        { "a reward stored as text", () => Prefs.SetString(TRAVEL_REWARD_KEY, "lots") },
        { "a negative reward", () => Prefs.SetInt(TRAVEL_REWARD_KEY, -1500) },
        { "no reward", () => Prefs.DeleteKey(TRAVEL_REWARD_KEY) },
    };

    [Theory]
    [MemberData(nameof(DamagedTrips))]
    public void A_damaged_trip_reads_as_no_trip_and_the_traveller_comes_home(string what, Action damage)
    {
        StoredTrip.Store(charaId: 4);
        damage();
        _f.Load();
        // The case name is passed as the message so that a failure tells which damage was not
        // handled.
        Assert.True(TravelState.Idle == Boat.State, what);
        Assert.Equal(-1, FindStoredTrip(out _));
        // The traveller's key must go as well, or the character would still count as away with no
        // boat to return on.
        Assert.False(Prefs.HasKey(TRAVEL_CHARA_ID_KEY));
        Assert.Contains(_f.Logged, l => l.Contains("TravelBoatManager"));
        _f.AssertEveryoneAccountedFor(-1, 4);
        Assert.True(Boat._travelPopUpBtn!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_traveller_stored_without_a_trip_stays_home_and_a_null_end_time_counts_as_none()
    {
        // An id and a reward alone make no trip: without a readable end time the stored id 4 is
        // reported as NO_CHARA_ID, so the character is placed at home.
        SetTravelingCharaId(4);
        SetTravelReward(1500);
        Prefs.SetString(TRAVEL_END_TIME_KEY + "1", "NULL");
        Assert.Equal(NO_CHARA_ID, GetTravelingCharaId());
        _f.Load();
        Assert.Equal(TravelState.Idle, Boat.State);
        _f.AssertEveryoneAccountedFor(-1, 4);
    }

    [Fact]
    public void A_trip_index_out_of_range_stands_for_the_first_trip_with_a_log_line()
    {
        _f.Load();
        // Fifteen minutes is the length of trip 0, which stands in for the unknown index.
        Assert.Equal(15, GetTravelPattern(7).Minute);
        Assert.Contains(_f.Logged, l => l.Contains("there is no trip 7"));
    }

    [Theory]
    [InlineData(95, 2)]
    [InlineData(62, 1)]
    public void Leaving_during_a_trip_schedules_the_return_notification(int secondsLeft, int minutes)
    {
        // The extra half second outlasts the single frame of the load, so that exactly 95 or 62
        // whole seconds are left at the pause.
        StoredTrip.Store(charaId: 4, left: TimeSpan.FromSeconds(secondsLeft) + TimeSpan.FromMilliseconds(500));
        _f.Load(frames: 1);
        var scheduler = Assert.IsAssignableFrom<InMemoryNotificationScheduler>(LocalNotifications.Scheduler);
        _f.Host.Pause();
        var travel = Assert.Single(scheduler.Pending, n => n.Title == NOTIFICATION_TITLE);
        Assert.Equal(NOTIFICATION_BODY, travel.Text);
        // The delay is in whole minutes counted from the pause, so with 62 seconds left the notice
        // fires 2 seconds before the trip's end.
        Assert.Equal(_f.Clock.UtcNow + TimeSpan.FromMinutes(minutes), travel.FireTimeUtc);
        // the regular call-backs of the same pause survive the boat's cancelling
        Assert.True(scheduler.Pending.Count > 1);
        _f.Host.Resume();
        // Coming back to the game withdraws the boat's notice along with the others.
        Assert.Empty(scheduler.Pending);
    }

    [Fact]
    public void Leaving_after_the_trip_ended_schedules_no_return_notification_even_with_the_clock_set_back()
    {
        StoredTrip.Store(charaId: 4, left: TimeSpan.FromSeconds(30));
        _f.Load();
        // Thirty seconds were left, so this jump ends the trip; the frames after it let the boat
        // notice.
        _f.Clock.Advance(TimeSpan.FromMinutes(1));
        _f.Run(1.2f);
        Assert.Equal(TravelState.Completed, Boat.State);
        var scheduler = (InMemoryNotificationScheduler)LocalNotifications.Scheduler;
        _f.Host.Pause();
        Assert.DoesNotContain(scheduler.Pending, n => n.Title == NOTIFICATION_TITLE);
        _f.Host.Resume();

        // Collect shows; the clock now reads an hour earlier, half an hour before the stored end
        _f.Clock.Advance(TimeSpan.FromHours(-1));
        _f.Run(1.2f);
        _f.Host.Pause();
        // The stored end lies in the future again, so the completed state has to decide here, not
        // the time left.
        Assert.DoesNotContain(scheduler.Pending, n => n.Title == NOTIFICATION_TITLE);
        Assert.Equal(TravelState.Completed, Boat.State);
    }

    [Theory]
    [InlineData(int.MaxValue, false)]
    [InlineData(1500, true)]
    public void A_stored_reward_is_paid_up_to_what_a_trip_can_pay(int stored, bool paidAsStored)
    {
        // The trip is already over at load, so the stored reward is the only thing that differs
        // between the cases.
        StoredTrip.Store(charaId: 4, left: TimeSpan.FromMinutes(-1), reward: stored);
        _f.Load();
        Assert.Equal(TravelState.Completed, Boat.State);
        int before = _f.Coins, most = Boat.MostATripPays();
        // Bounds the cap itself: at least what trip 0 pays on the first island, and far below
        // int.MaxValue, so that the first case really exceeds it.
        Assert.InRange(most, 1500, 1_000_000);
        _f.Tap(Boat._completePopUpBtn);
        // A reward within the cap is paid unchanged and without a log line; a larger one is paid
        // as the cap, with one.
        Assert.Equal(before + (paidAsStored ? stored : most), _f.Coins);
        Assert.Equal(!paidAsStored, _f.Logged.Any(l => l.Contains("more than any trip pays")));
    }
}

public sealed class TravelBoatOfferTests : IDisposable
{
    /// <summary>
    /// Only character -1 lives here, so nobody would stay on the island if it travelled.
    /// </summary>
    readonly TravelFixture _f = new(null, -1);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void With_a_single_character_the_boat_and_its_widget_stay_hidden()
    {
        _f.Load();
        Assert.False(_f.Boat._boat!.gameObject.activeInHierarchy);
        Assert.False(_f.Boat._progressGroup!.activeInHierarchy);
    }
}
