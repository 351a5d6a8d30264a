/*
 * Drives a TravelLedger through starting, refreshing, skipping and collecting a trip, with the
 * time handed in at each call. The ledgers keep their record in the static Prefs.Store, so the
 * constructor swaps in a MemoryPrefs and Dispose puts the earlier store back. A second ledger made
 * over the same store plays a restart of the game and knows the trip only through Load. The last
 * test swaps in stores of its own to cut a collection short at each write in turn.
 */
using SketchIsles.Engine;
using SketchIsles.Rewards;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Rewards;

/// <summary>The trip's record on its own: no scene, no clock but the moments passed in, a store in memory.</summary>
public sealed class TravelLedgerTests : IDisposable
{
    static readonly DateTime T0 = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Pattern 0 lasts 15 minutes and pattern 1 lasts 30; the end times expected below are built on
    /// these lengths.
    /// </summary>
    static readonly TravelPatternData[] Trips = [new(0, 15, 0, 100), new(0, 30, 0, 150), new(1, 0, 0, 180)];
    /// <summary>
    /// The cap handed to Collect. It lies above the 1500 and 4500 used as ordinary rewards, so only
    /// the oversized cases meet it.
    /// </summary>
    const int Most = 10_800;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was current
    /// before the swap.
    /// </summary>
    readonly IPrefs _before = Prefs.Store;
    readonly MemoryPrefs _store = new();

    public TravelLedgerTests() => Prefs.Store = _store;

    public void Dispose() => Prefs.Store = _before;

    /// <summary>
    /// The clamp gives an index outside the table its nearest pattern instead of throwing.
    /// </summary>
    static TravelLedger NewLedger() => new(i => Trips[Math.Clamp(i, 0, Trips.Length - 1)]);

    [Fact]
    public void A_trip_runs_comes_back_and_is_collected_once()
    {
        var ledger = NewLedger();
        Assert.False(ledger.Load(T0));
        Assert.Equal(TravelState.Idle, ledger.State);

        // the very first trip: its skip is free, and only once
        Assert.True(ledger.Start(1, T0, reward: 4500));
        Assert.Equal((TravelState.Traveling, 1, T0.AddMinutes(30)), (ledger.State, ledger.TravelingPatternIndex, ledger.EndTime));
        Assert.Equal(1, FindStoredTrip(out var stored));
        Assert.Equal(T0.AddMinutes(30), stored);
        Assert.Equal(4500, GetTravelReward());

        // Only the store links this ledger to the one that started the trip, so the 29 minutes
        // left must come from the saved end time.
        ledger = NewLedger();
        Assert.True(ledger.Load(T0.AddMinutes(1)));
        Assert.True(ledger.RefreshDue(T0.AddMinutes(1)));
        Assert.Equal(29 * 60, ledger.Refresh(T0.AddMinutes(1)));
        Assert.False(ledger.RefreshDue(T0.AddMinutes(1).AddMilliseconds(900)));
        // Each skip takes off 15 minutes: 29 left become 14, then one minute less than nothing,
        // hence the -60 seconds that complete the trip. A skip also makes a refresh due at once,
        // though the last one was at the same moment.
        ledger.Skip(SkipLength);
        Assert.True(ledger.RefreshDue(T0.AddMinutes(1)));
        Assert.Equal(14 * 60, ledger.Refresh(T0.AddMinutes(1)));
        ledger.Skip(SkipLength);
        Assert.Equal(-60, ledger.Refresh(T0.AddMinutes(1)));
        Assert.Equal((TravelState.Completed, -1, 1), (ledger.State, ledger.TravelingPatternIndex, ledger.CompletedIndex));
        Assert.False(ledger.RefreshDue(T0.AddMinutes(2)));
        Assert.Null(ledger.RunningEnd(T0, loaded: true));

        // The payments are summed, so a second payout would show as 9000; the second Collect
        // answers -1 instead.
        int paid = 0;
        Assert.Equal(4500, ledger.Collect(Most, c => paid += c));
        Assert.Equal(-1, ledger.Collect(Most, c => paid += c));
        Assert.Equal((4500, TravelState.Idle), (paid, ledger.State));
        Assert.False(NewLedger().Load(T0));
        Assert.False(GetIsFirstTravelComp());
        // a later trip's skip is not free
        Assert.False(NewLedger().Start(0, T0, reward: 1500));
    }

    [Fact]
    public void A_clock_set_back_leaves_at_most_one_trip_length_and_a_trip_back_stays_back()
    {
        NewLedger().Start(0, T0, reward: 1500);
        var ledger = NewLedger();
        var earlier = T0.AddHours(-3);
        Assert.True(ledger.Load(earlier));
        // The saved end is 09:15 and the clock now reads 06:00, which would leave 3 hours 15
        // minutes. Load cuts that to the pattern's 15 minutes and writes 06:15 back to the store.
        Assert.Equal(earlier.AddMinutes(15), ledger.EndTime);
        Assert.Equal(earlier.AddMinutes(15), GetTravelEndDateTime(0));
        Assert.Equal(earlier.AddMinutes(15), ledger.RunningEnd(earlier, loaded: true));
        // back in the present the clock runs on from there
        Assert.Equal(15 * 60, ledger.Refresh(earlier));

        ledger.Refresh(earlier.AddMinutes(16));
        Assert.Equal(TravelState.Completed, ledger.State);
        Assert.False(ledger.RefreshDue(earlier));
        Assert.Equal(TravelState.Completed, ledger.State);
    }

    /// <summary>
    /// The cases lie far above the cap, one above it, below it and at zero. A zero reward still
    /// collects and returns 0, unlike the -1 for having no trip.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, Most)]
    [InlineData(Most + 1, Most)]
    [InlineData(1500, 1500)]
    [InlineData(0, 0)]
    public void A_stored_reward_is_paid_up_to_what_a_trip_can_pay(int stored, int paid)
    {
        var ledger = NewLedger();
        ledger.Start(0, T0, stored);
        ledger.Refresh(T0.AddHours(1));
        int got = 0;
        Assert.Equal(paid, ledger.Collect(Most, c => got = c));
        Assert.Equal(paid, got);
        Assert.Equal(0, GetTravelReward());
    }

    [Theory]
    [MemberData(nameof(TravelBoatTests.DamagedTrips), MemberType = typeof(TravelBoatTests))]
    public void A_damaged_trip_is_no_trip(string what, Action damage)
    {
        NewLedger().Start(0, T0, reward: 1500);
        // The damage comes after Start, so it hits a complete record, and a new ledger has to
        // reject it on Load.
        damage();
        Assert.False(NewLedger().Load(T0), what);
    }

    [Fact]
    public void A_kill_at_any_write_of_a_collection_pays_exactly_once()
    {
        for (int n = 0; ; n++)
        {
            // the store as it reaches the disk, and the game's way to it that dies at write n
            var disk = new MemoryPrefs();
            var store = new KillSwitchPrefs(disk);
            Prefs.Store = store;
            var ledger = NewLedger();
            ledger.Start(0, T0, reward: 1500);
            ledger.Refresh(T0.AddHours(1));
            // Pay goes through Prefs, so in the first run its write counts among the kill points,
            // and in the second it lands on the disk store.
            void Pay(int coins) => Prefs.SetInt("coins", Prefs.GetInt("coins") + coins);

            // Armed only now, so the writes of Start do not count and n numbers the writes of the
            // collection alone.
            store.WritesLeft = n;
            bool killed = false;
            try
            {
                ledger.Collect(Most, Pay);
            }
            catch (KilledException)
            {
                killed = true;
            }
            // the next run over what reached the disk
            Prefs.Store = disk;
            // Load finds a trip only if the kill left it on disk, and then this run must pay it.
            // If the trip is gone, the first run must have paid: 0 coins would mean a lost reward,
            // 3000 a double one.
            var again = NewLedger();
            if (again.Load(T0.AddHours(1)))
            {
                again.Refresh(T0.AddHours(1));
                again.Collect(Most, Pay);
            }
            Assert.True(1500 == Prefs.GetInt("coins"), $"kill at write {n}");
            // A collection that ran through has no write number n, so every kill point has been
            // tried; this pass has checked the undisturbed case.
            if (!killed) break;
        }
    }
}
