using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// A store over the real SQLite one that dies at a chosen write, as the process would: that write and every later one
/// never reach the file, and the game's code stops at the write that failed.
/// </summary>
sealed class KillSwitchPrefs(IPrefs inner) : IPrefs
{
    /// <summary>Writes still allowed once armed; the next one kills.</summary>
    public int? WritesLeft;
    public bool Killed { get; private set; }
    public readonly List<string> Written = new();

    void Write(string key, Action write)
    {
        if (Killed) return;
        if (WritesLeft is { } left)
        {
            if (left == 0)
            {
                Killed = true;
                throw new KilledException(key);
            }
            WritesLeft = left - 1;
            Written.Add(key);
        }
        write();
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Write(key, () => inner.SetInt(key, value));
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Write(key, () => inner.SetFloat(key, value));
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => Write(key, () => inner.SetString(key, value));
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => Write(key, () => inner.DeleteKey(key));
    public void DeleteAll() => Write("*", inner.DeleteAll);
    public void Save() { }

    // A process killed inside a batch never commits it.
    public void Batch(Action writes) => inner.Batch(() =>
    {
        writes();
        if (Killed) throw new KilledException("the end of the batch");
    });
}

sealed class KilledException(string key) : Exception($"killed at the write of {key}");

/// <summary>
/// A kill at each write of a departure and of a collection, then a new run over the same data directory: no character
/// is lost and the trip pays exactly once.
/// </summary>
[RunsLong]
public sealed class TravelKillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sketchisles-travel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static bool IsKill(Exception e) => e is KilledException || e.InnerException is KilledException
        || (e is AggregateException a && a.InnerExceptions.Any(IsKill));

    /// <summary>Runs <paramref name="act"/>; true when the store was killed on the way.</summary>
    static bool Survive(KillSwitchPrefs store, Action act)
    {
        try
        {
            act();
        }
        catch (Exception e) when (IsKill(e))
        {
        }
        return store.Killed;
    }

    /// <summary>
    /// Plays <paramref name="prepare"/> and <paramref name="act"/> on a fresh directory, killing at write
    /// <paramref name="n"/> of <paramref name="act"/>, and checks the next run with <paramref name="check"/>.
    /// False once <paramref name="act"/> ran through without reaching write <paramref name="n"/>.
    /// </summary>
    bool KillAt(int n, Action prepare, Action<TravelFixture> act, Action<TravelFixture, List<string>> check)
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        Directory.CreateDirectory(_dir);
        var sqlite = new SqlitePrefs(_dir);
        var store = new KillSwitchPrefs(sqlite);
        var f = new TravelFixture(store, -1, 4);
        prepare();
        ManualClock clock = f.Clock;
        bool killed;
        try
        {
            f.Load();
            f.Run(1f);
            killed = Survive(store, () =>
            {
                store.WritesLeft = n;
                act(f);
            });
        }
        finally
        {
            // the kill: the host goes without a pause
            try { f.Dispose(); }
            catch (Exception e) when (IsKill(e)) { }
            sqlite.Dispose();
        }
        if (!killed) return false;

        using var again = new SqlitePrefs(_dir);
        var next = new TravelFixture(again, clock);
        try
        {
            next.Load();
            check(next, store.Written);
        }
        finally
        {
            next.Dispose();
        }
        return true;
    }

    [Fact]
    public void A_kill_at_any_write_of_a_departure_loses_no_character_and_pays_nothing()
    {
        int coins = 0, kills = 0;
        for (int n = 0; KillAt(n,
                 prepare: () => coins = Prefs.GetInt(TotalCoin.KEY),
                 act: f =>
                 {
                     f.SendAway(position: 1);
                     f.WaitForDeparture();
                 },
                 check: (f, written) =>
                 {
                     f.AssertEveryoneAccountedFor(-1, 4);
                     Assert.True(f.Coins >= coins, $"coins went from {coins} to {f.Coins} after {string.Join(", ", written)}");
                     // either no trip at all, or the whole trip with its traveller
                     if (FindStoredTrip(out _) >= 0)
                     {
                         Assert.Equal(TravelState.Traveling, f.Boat.State);
                         Assert.Equal(4, GetTravelingCharaId());
                         Assert.Equal(1500, GetTravelReward());
                     }
                     else Assert.Equal(TravelState.Idle, f.Boat.State);
                 }); n++)
            kills++;
        output.WriteLine($"{kills} kill points in a departure");
        Assert.True(kills >= 3, $"only {kills} writes in a departure");
    }

    [Fact]
    public void A_kill_at_any_write_of_a_collection_loses_no_character_and_pays_exactly_once()
    {
        int coins = 0, kills = 0;
        for (int n = 0; KillAt(n,
                 prepare: () =>
                 {
                     StoredTrip.Store(charaId: 4, left: TimeSpan.FromMinutes(-1));
                     coins = Prefs.GetInt(TotalCoin.KEY);
                 },
                 act: f => f.Tap(f.Boat._completePopUpBtn),
                 check: (f, written) =>
                 {
                     // a trip still stored is collected now
                     if (f.Boat.State == TravelState.Completed) f.Tap(f.Boat._completePopUpBtn);
                     Assert.True(coins + 1500 == f.Coins, $"coins went from {coins} to {f.Coins} after {string.Join(", ", written)}");
                     Assert.Equal(TravelState.Idle, f.Boat.State);
                     Assert.Equal(-1, FindStoredTrip(out _));
                     f.AssertEveryoneAccountedFor(-1, 4);
                 }); n++)
            kills++;
        output.WriteLine($"{kills} kill points in a collection");
        Assert.True(kills >= 5, $"only {kills} writes in a collection");
    }
}
