using SketchIsles.Engine;
using SketchIsles.Gallery;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// The time away, a clock set back and a full disk, over the real SQLite store; a kill is the copy of the store's
/// files the moment it happens, and the next start runs on that copy.
/// </summary>
public sealed class ClockAndDiskTests : IDisposable
{
    static readonly DateTime Start = new(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc);
    readonly string _root = Path.Combine(Path.GetTempPath(), "sketchisles-clock-" + Guid.NewGuid().ToString("N"));
    readonly ManualClock _clock = new(Start);
    readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    string DataDir => Path.Combine(_root, "data");

    /// <summary>A run of the game on the store in <paramref name="dir"/>, the clock following the frames.</summary>
    (GameSceneFixture Game, CrashImagePrefs Store) Run(string dir, Action<IPrefs>? prepare = null)
    {
        var sqlite = new SqlitePrefs(dir);
        _open.Add(sqlite);
        var store = new CrashImagePrefs(sqlite, dir, Path.Combine(_root, "images-" + _open.Count));
        var game = new GameSceneFixture(store, frameStep: 1f / 30f, clock: _clock);
        _open.Add(game);
        prepare?.Invoke(store);
        game.Load(10);
        return (game, store);
    }

    OfflineRewardScenePart Offline(GameSceneFixture g) => g.Part<OfflineRewardScenePart>();

    [Fact]
    public void A_kill_after_the_claim_does_not_pay_the_play_time_again()
    {
        var (game, store) = Run(DataDir, p =>
        {
            GallerySaves.Island(p, 4, 2500);
            BonusSceneFixture.StoreEndTime(p, Start - TimeSpan.FromHours(2));
        });
        Assert.True(Offline(game).Manager.IsPanelOpen);
        game.Tap(Offline(game).Panel.View._claimBtn!);
        Assert.False(Offline(game).Manager.IsPanelOpen);
        int paid = game.Coins;
        // two minutes of play, then the process dies without a pause
        game.Host.Advance(120f);
        string killed = store.TakeImage();

        var (next, _) = Run(killed);
        Assert.False(Offline(next).Manager.IsPanelOpen, "the play before the kill was paid as time away");
        Assert.Equal(paid, next.Coins);
        var stored = OfflineRewardManager.ReadEndTime();
        Assert.NotNull(stored);
        Assert.InRange(_clock.UtcNow - stored!.Value, TimeSpan.Zero, TimeSpan.FromSeconds(OfflineRewardManager.KeepCurrentSeconds + 1));
    }

    [Fact]
    public void A_moment_stored_ahead_of_the_clock_pays_nothing_and_the_time_away_counts_from_now()
    {
        var (game, store) = Run(DataDir, p =>
        {
            GallerySaves.Island(p, 4, 2500);
            BonusSceneFixture.StoreEndTime(p, Start + TimeSpan.FromDays(400));
        });
        Assert.False(Offline(game).Manager.IsPanelOpen);
        game.Host.Advance(10f);
        // killed, and started again three hours later: the three hours pay, not a day later than that
        string killed = store.TakeImage();
        _clock.Advance(TimeSpan.FromHours(3));

        var (next, _) = Run(killed);
        Assert.True(Offline(next).Manager.IsPanelOpen, "the time away after a clock set back pays nothing");
        int leaving = (int)(_clock.UtcNow - OfflineRewardManager.ReadEndTime()!.Value).TotalSeconds;
        Assert.InRange(leaving, 3 * 3600, 3 * 3600 + 20);
    }

    [Fact]
    public void A_full_disk_shows_the_band_once_keeps_the_values_and_saves_them_once_there_is_room()
    {
        var (game, store) = Run(DataDir, p => GallerySaves.Island(p, 4, 2500));
        var banner = game.Part<HudScenePart>().SaveProblem;
        var sqlite = (SqlitePrefs)_open[0];
        Assert.Equal("", banner.Message);

        sqlite.LimitPages(sqlite.PageCount);
        // a drawing is large: it does not fit in the pages left
        string big = new('x', 64 * 1024);
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetString("big_" + i, big);
            game.Host.RunFrames(2);
        }
        TotalCoinObserver.Singleton!.Earn(700, CoinSource.Missions);
        game.Host.RunFrames(2);
        Assert.Equal(PrefsWriteProblem.DiskFull, Prefs.WriteProblem);
        Assert.Equal(SaveProblemBanner.DiskFullText, banner.Message);
        Assert.Equal(1, banner.TimesShown);
        Assert.Equal(big, Prefs.GetString("big_2"));
        int coins = game.Coins;

        // room again: the next write takes everything kept in memory along
        sqlite.LimitPages(1_000_000);
        game.Host.Pause();
        game.Host.Resume();
        game.Host.RunFrames(2);
        Assert.Equal(PrefsWriteProblem.None, Prefs.WriteProblem);
        Assert.Equal("", banner.Message);
        Assert.Equal(1, banner.TimesShown);

        var (next, _) = Run(store.TakeImage());
        Assert.Equal(coins, next.Coins);
        Assert.Equal(big, Prefs.GetString("big_2"));
    }

    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1234, 1234)]
    public void A_stored_balance_below_zero_reads_as_none_with_a_log_line(int stored, int read)
    {
        var (game, _) = Run(DataDir, p =>
        {
            GallerySaves.Island(p, 4, 2500);
            p.SetInt(TotalCoin.KEY, stored);
        });
        Assert.Equal(read, game.Coins);
        Assert.Equal(stored < 0, game.Logged.Any(l => l.Contains("below zero")));
    }
}
