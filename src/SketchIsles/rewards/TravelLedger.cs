using SketchIsles.Engine;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Rewards;

/// <summary>
/// The record of the boat's trip, without a scene: which trip runs, when it ends, what it pays, and the order its keys
/// are written in, so that a kill at any point neither loses the coins nor pays them twice. Every moment comes in
/// from the caller, so a test moves time by passing another one. The boat's view shows what this holds.
/// </summary>
public sealed partial class TravelLedger
{
    readonly Func<int, TravelPatternData> _patternOf;

    /// <param name="patternOf">The trip of each button index (the remote store's, in the game).</param>
    public TravelLedger(Func<int, TravelPatternData> patternOf) => _patternOf = patternOf;

    public TravelState State { get; private set; } = TravelState.Idle;

    /// <summary>Pattern of the running trip, −1 when none runs.</summary>
    public int TravelingPatternIndex { get; private set; } = -1;

    /// <summary>Pattern of the trip waiting to be collected, −1 when none waits.</summary>
    public int CompletedIndex { get; private set; } = -1;

    public DateTime EndTime { get; private set; }

    /// <summary>The moment of the last countdown refresh.</summary>
    public DateTime LastRefresh { get; private set; }

    public bool IsRunning => TravelingPatternIndex >= 0;

    /// <summary>Length of the running trip in seconds, 0 when none runs.</summary>
    public int RunningTripSeconds => IsRunning ? _patternOf(TravelingPatternIndex).TotalSeconds : 0;

    /// <summary>Takes up the stored trip, if there is one; a clock set back since is cut to one trip's length.</summary>
    public bool Load(DateTime now)
    {
        int i = FindStoredTrip(out var end);
        if (i < 0)
        {
            State = TravelState.Idle;
            return false;
        }
        TravelingPatternIndex = i;
        EndTime = end;
        State = TravelState.Traveling;
        CapRemaining(now);
        return true;
    }

    /// <summary>
    /// Starts trip <paramref name="i"/> paying <paramref name="reward"/>. The reward and then the end time are
    /// stored first: the end time is the one write that makes the trip exist. True when this is the very first trip
    /// and its skip is free.
    /// </summary>
    public bool Start(int i, DateTime now, int reward)
    {
        var pattern = _patternOf(i);
        if (i is < 0 or >= PATTERN_COUNT) i = 0;
        var end = now + TimeSpan.FromSeconds(pattern.TotalSeconds);
        bool free = GetIsFirstTravel() && GetIsFirstSkip();
        SetTravelReward(reward);
        SetTravelEndDateTime(i, end);
        EndFirstTravel();
        State = TravelState.Traveling;
        TravelingPatternIndex = i;
        EndTime = end;
        return free;
    }

    /// <summary>True once a second has passed since the last refresh (either way: the clock may have gone back).</summary>
    public bool RefreshDue(DateTime now) => IsRunning && (now - LastRefresh).Duration() >= TimeSpan.FromSeconds(1);

    /// <summary>Whole seconds left at <paramref name="now"/>; at 0 or less the trip is complete and waits to be collected.</summary>
    public long Refresh(DateTime now)
    {
        LastRefresh = now;
        CapRemaining(now);
        long r = WholeSecondsLeft(LastRefresh, EndTime);
        if (r <= 0)
        {
            CompletedIndex = TravelingPatternIndex;
            TravelingPatternIndex = -1;
            State = TravelState.Completed;
        }
        return r;
    }

    /// <summary>A clock set back never leaves more of a trip than its whole length from now.</summary>
    public void CapRemaining(DateTime now)
    {
        if (!IsRunning) return;
        var length = TimeSpan.FromSeconds(Math.Max(0, _patternOf(TravelingPatternIndex).TotalSeconds));
        if (EndTime - now <= length) return;
        EndTime = now + length;
        SetTravelEndDateTime(TravelingPatternIndex, EndTime);
        Log.Info("TravelBoatManager: the clock went back; the trip ends one trip's length from now");
    }

    /// <summary>Takes <paramref name="length"/> off the running trip, kept so a restart does not give it back.</summary>
    public void Skip(TimeSpan length)
    {
        if (!IsRunning) return;
        EndTime -= length;
        SetTravelEndDateTime(TravelingPatternIndex, EndTime);
        // the next refresh is due at once
        LastRefresh = DateTime.MinValue;
    }

    /// <summary>The stored reward, but never more than <paramref name="most"/> (a damaged or edited value is cut down).</summary>
    public static int StoredRewardWithinBounds(int most)
    {
        int stored = GetTravelReward();
        if (stored <= most) return stored;
        Log.Warning($"TravelBoatManager: the stored trip reward {stored} is more than any trip pays; {most} is paid");
        return most;
    }

    /// <summary>
    /// Collects the finished trip: <paramref name="pay"/> gets the coins (at most <paramref name="most"/>), and the
    /// end of the trip's keys is written in the same step of the store, so a kill anywhere pays exactly once.
    /// Returns the coins paid, or −1 when no trip waits.
    /// </summary>
    public int Collect(int most, Action<int> pay)
    {
        if (State != TravelState.Completed) return -1;
        int index = CompletedIndex;
        int coins = StoredRewardWithinBounds(most);
        Prefs.Batch(() =>
        {
            pay(coins);
            SetTravelReward(0);
            ClearTravelEndDateTime(index);
            ClearTravelingCharaId();
            EndFirstTravelComp();
        });
        CompletedIndex = -1;
        State = TravelState.Idle;
        return coins;
    }

    /// <summary>
    /// The end of the trip still under way at a pause, if any; before the stored keys were taken up it is read from them.
    /// A trip already back has none, whatever the clock says.
    /// </summary>
    public DateTime? RunningEnd(DateTime now, bool loaded)
    {
        if (!loaded) return FindStoredTrip(out var stored) >= 0 ? stored : null;
        if (State != TravelState.Traveling || !IsRunning) return null;
        CapRemaining(now);
        return EndTime;
    }
}
