/*
 * Exercises the notification scheduler that keeps its pending entries in a schedule file, with a
 * recording fake in place of the desktop. Schedulers opened in one test read the same file and
 * talk to the same fake, so a later one plays the next start of the game. Entries are scheduled,
 * delivered once due, handed to timers at exit and cancelled by the following start through the
 * timer names kept in the file. Damaged or hand-edited files are covered as well, with the log
 * captured as evidence.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Notifications;

public sealed class PersistentNotificationSchedulerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("sketchisles-notify-").FullName;
    readonly HeadlessHost _host = new();
    readonly FakeDesktop _desktop = new();
    readonly List<string> _logged = new();

    public PersistentNotificationSchedulerTests() => Log.MessageLogged += OnLog;

    public void Dispose()
    {
        // MessageLogged is a static event, so a handler left attached would keep collecting lines
        // from later tests.
        Log.MessageLogged -= OnLog;
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    void OnLog(LogLevel level, string line)
    {
        lock (_logged) _logged.Add(line);
    }

    string FilePath => Path.Combine(_dir, NotificationScheduleFile.FileName);

    /// <summary>
    /// Each call builds a new scheduler over the same path, so nothing but the file carries state
    /// from one to the next.
    /// </summary>
    PersistentNotificationScheduler Open(bool withDesktop = true) =>
        new(new NotificationScheduleFile(FilePath), () => withDesktop ? _desktop : null);

    /// <summary>
    /// Offsets count from 09:00 on 1 January 2026, so At(12) fires at 21:00 that day. The UTC and
    /// local times share a clock reading, not necessarily an instant.
    /// </summary>
    static LocalNotification At(int hours, string title) => new()
    {
        Title = title, Text = "body", ChannelId = "regularly",
        FireTimeUtc = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc).AddHours(hours),
        FireTimeLocal = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local).AddHours(hours),
    };

    sealed class FakeDesktop : INotificationDesktopServices
    {
        public readonly List<string> Shown = new(), Timers = new(), Cancelled = new();
        public int Closed;
        public void Show(LocalNotification n) => Shown.Add(n.Title);
        public void CloseShown() => Closed++;
        public string? HandToTimer(ScheduledEntry e)
        {
            Timers.Add(e.Title);
            // The name follows from the entry's id, so id 2 gives "sketch-isles-notify-2.timer".
            return ScheduledEntry.TimerUnitBase(e.Id) + ".timer";
        }
        public void CancelTimer(string unit) => Cancelled.Add(unit);
    }

    [Fact]
    public void The_pending_schedule_is_kept_handed_to_timers_at_exit_and_cancelled_by_the_next_start()
    {
        var first = Open();
        first.Schedule(At(12, "twelve"));
        first.Schedule(At(24, "day"));
        Assert.Equal(["twelve", "day"], first.Kept.Select(e => e.Title));

        // one falls due while the window is minimised
        first.DeliverDue(new DateTime(2026, 1, 1, 22, 0, 0, DateTimeKind.Utc));
        // At 22:00 the 21:00 entry is past due, while the other waits until 09:00 the next day.
        Assert.Equal(["twelve"], _desktop.Shown);
        Assert.Equal(["day"], first.Kept.Select(e => e.Title));

        first.HandOverAtExit();
        Assert.Equal(["day"], _desktop.Timers);
        var kept = Assert.Single(first.Kept);
        // The second entry keeps id 2 after the first is gone: delivery doesn't renumber what
        // remains.
        Assert.Equal(("day", "sketch-isles-notify-2.timer"), (kept.Title, kept.TimerUnit));
        Assert.Equal(At(24, "day").FireTimeUtc, kept.FireTimeUtc);

        var next = Open();
        next.CancelAll();
        Assert.Equal(["sketch-isles-notify-2.timer"], _desktop.Cancelled);
        Assert.Empty(next.Kept);
    }

    [Fact]
    public void Without_desktop_services_only_the_file_is_kept()
    {
        var s = Open(withDesktop: false);
        s.Schedule(At(1, "one"));
        s.Schedule(At(30, "later"));
        // The clock reads 11:00 here, so "one" (10:00) leaves the file although there is no
        // desktop to show it.
        s.DeliverDue(At(2, "").FireTimeUtc);
        s.HandOverAtExit();
        Assert.Empty(_desktop.Shown);
        Assert.Empty(_desktop.Timers);
        var kept = Assert.Single(Open(withDesktop: false).Kept);
        Assert.Equal(("later", ""), (kept.Title, kept.TimerUnit));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"pending\": [null]}")]
    [InlineData("{\"pending\": 5}")]
    public void A_schedule_file_that_cannot_be_read_is_replaced_and_logged(string text)
    {
        File.WriteAllText(FilePath, text);
        var s = Open();
        Assert.Empty(s.Kept);
        Assert.Contains(_logged, l => l.Contains("could not be read"));
        s.Schedule(At(3, "fresh"));
        Assert.Equal(["fresh"], Open().Kept.Select(e => e.Title));
        // The unreadable file is set aside under a new name, so its content survives the fresh
        // schedule.
        Assert.Single(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_hand_edited_schedule_cancels_only_the_games_own_timers()
    {
        // Each name misses the expected pattern in its own way: another unit altogether, no
        // number, the wrong suffix, a letter after the digit, a prefix, a trailing path, or a
        // number beyond the int range.
        string[] foreign =
        [
            "pipewire.service", "dbus.service", "default.target", "sketch-isles-notify-.timer",
            "sketch-isles-notify-3.service", "sketch-isles-notify-1x.timer", "x-sketch-isles-notify-4.timer",
            "sketch-isles-notify-5.timer/../dbus.service", "sketch-isles-notify-99999999999.timer",
        ];
        string[] own = ["sketch-isles-notify-7.timer", "sketch-isles-notify-12.timer"];
        new NotificationScheduleFile(FilePath).Write(
            foreign.Concat(own).Select((unit, i) => new ScheduledEntry { Id = i + 1, Title = unit, TimerUnit = unit }).ToList());

        Open().CancelAll();

        Assert.Equal(own, _desktop.Cancelled);
        foreach (var unit in foreign)
            Assert.Contains(_logged, l => l.Contains($"\"{unit}\"") && l.Contains("not one of this game's timers"));
    }
}
