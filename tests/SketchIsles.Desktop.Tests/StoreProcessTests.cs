using System.Globalization;
using System.Text.Json.Nodes;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Tests;

/// <summary>The store across real runs of the executable: what one run leaves, the next one reads.</summary>
public sealed class StoreProcessTests : IDisposable
{
    const string EndTimeKey = "END_TIME_v2";
    readonly string _root = Directory.CreateTempSubdirectory("si-store-").FullName;
    readonly IClock _previousClock = GameClock.Current;

    public StoreProcessTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        GameClock.Current = _previousClock;
        Log.ConsoleEnabled = true;
        Directory.Delete(_root, true);
    }

    string DataDir => Path.Combine(_root, "data");

    static DateTime ReadEndTime(SqlitePrefs prefs) =>
        DateTime.FromBinary(long.Parse(prefs.GetString(EndTimeKey, "0"), CultureInfo.InvariantCulture)).ToUniversalTime();

    [ExeFact]
    public void A_clock_once_far_ahead_holds_no_later_run_back()
    {
        // what a run with the system clock in 2099 (or a damaged file) leaves behind
        var ahead = new DateTime(2099, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        GameClock.Current = new ManualClock(ahead);
        using (var prefs = new SqlitePrefs(DataDir))
        {
            prefs.SetString(EndTimeKey, ahead.ToBinary().ToString(CultureInfo.InvariantCulture));
            prefs.RecordMoment(ahead);
        }
        GameClock.Current = _previousClock;

        var (code, _, stderr) = DesktopExe.Run(["--headless", "--seconds", "3", "--data-dir", DataDir], withDisplay: false);
        Assert.True(code == 0, stderr);

        // the run went by the real clock: the moment away counts from is now, and so is the store's
        var now = DateTime.UtcNow;
        using var after = new SqlitePrefs(DataDir);
        Assert.InRange(ReadEndTime(after), now - TimeSpan.FromMinutes(5), now + TimeSpan.FromMinutes(1));
        Assert.InRange(after.StoredMoment!.Value, now - TimeSpan.FromMinutes(5), now + TimeSpan.FromMinutes(1));
    }

    [ExeFact]
    public void Chained_headless_automatic_runs_pay_no_time_away_between_them()
    {
        JsonObject RunOnce(string report)
        {
            var (code, _, stderr) = DesktopExe.Run(
                ["--headless", "--autoplay", "--seed", "1", "--seconds", "200", "--autoplay-away", "0", "--report", report, "--data-dir", DataDir],
                withDisplay: false);
            Assert.True(code == 0, stderr);
            return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        }

        RunOnce(Path.Combine(_root, "first.json"));
        using (var prefs = new SqlitePrefs(DataDir))
        {
            // the run ended with the pause a quit gives: the moment away counts from is the run's last
            Assert.Equal(prefs.StoredMoment, ReadEndTime(prefs));
        }
        var second = RunOnce(Path.Combine(_root, "second.json"));
        var coins = second["coinsBySource"]!.AsObject();
        Assert.False(coins.ContainsKey("offline"), $"the second run was paid {coins["offline"]} coins for no time away");
    }
}
