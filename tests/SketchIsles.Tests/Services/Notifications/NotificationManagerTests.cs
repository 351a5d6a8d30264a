/*
 * Checks how NotificationManager fills and clears the local notification schedule when the app is
 * paused and resumed. The constructor installs an in-memory scheduler, and each test then calls
 * Build, which creates the config store and the manager, optionally with another pause handler on
 * either side, and runs one frame. Time moves only when a test advances the manual clock, so fire
 * times can be compared exactly.
 */
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Notifications;

public sealed class NotificationManagerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ClockFollowsFrames = false });
    readonly InMemoryNotificationScheduler _scheduler = new();
    /// <summary>
    /// Both components stay null until Build has run.
    /// </summary>
    NotificationManager _manager = null!;
    RemoteConfigDataStore _config = null!;

    public NotificationManagerTests() => LocalNotifications.Scheduler = _scheduler;

    /// <summary>The manager and the remote values, with pause handlers made before and after the manager.</summary>
    void Build(bool handlerBefore = false, bool handlerAfter = false)
    {
        _config = new GameObject("Config").AddComponent<RemoteConfigDataStore>();
        if (handlerBefore) new GameObject("Before").AddComponent<SchedulesOnPause>();
        _manager = new GameObject("Notifications").AddComponent<NotificationManager>();
        if (handlerAfter) new GameObject("After").AddComponent<SchedulesOnPause>();
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    DateTime Now => _host.ManualClock!.Now;

    [Fact]
    public void Leaving_schedules_the_eight_regular_notifications_six_minutes_before_each_full_hour()
    {
        Build();
        var left = Now;
        _host.Pause();

        Assert.Equal(8, _scheduler.Pending.Count);
        // Offsets count from the moment of leaving: the first is 11:54 and the last 167:54, six
        // minutes short of seven full days.
        Assert.Equal(new[] { 11, 23, 47, 71, 95, 119, 143, 167 }.Select(h => TimeSpan.FromHours(h) + TimeSpan.FromMinutes(54)),
            _scheduler.Pending.Select(n => n.FireTimeLocal - left));
        Assert.All(_scheduler.Pending, n =>
        {
            Assert.Equal("【💰 You can get much reward🍃】", n.Title);
            Assert.Equal(("regularly", "icon_s", "icon_l", 1), (n.ChannelId, n.SmallIcon, n.LargeIcon, n.BadgeNumber));
        });
        Assert.Equal("😭✨The characters miss you💔", _scheduler.Pending[0].Text);
        Assert.Equal("😫Your characters need your help\u2757\uFE0F", _scheduler.Pending[2].Text);
        Assert.Equal("💸While you were gone...", _scheduler.Pending[7].Text);
        Assert.Equal(new NotificationChannel("regularly", "regularly push", "Notification is pushed regularly", 4), _scheduler.Channels["regularly"]);
    }

    [Fact]
    public void Coming_back_removes_every_scheduled_and_shown_notification_and_schedules_nothing()
    {
        Build();
        _host.Pause();
        // Twelve hours pass only the entry at 11:54; the next is due at 23:54, so one is shown and
        // seven stay pending.
        _host.ManualClock!.Advance(TimeSpan.FromHours(12));
        _host.RunFrames(1);
        Assert.Single(_scheduler.Shown);
        Assert.Equal(7, _scheduler.Pending.Count);

        _host.Resume();

        Assert.Empty(_scheduler.Pending);
        Assert.Empty(_scheduler.Shown);
    }

    [Fact]
    public void With_all_offline_push_the_manager_only_cancels()
    {
        Build();
        // Without an entry made beforehand, an empty schedule after the pause would not prove that
        // anything was cancelled.
        _manager.DoNotification(1, 0, "earlier", "one");
        _config.IsAllOfflinePush.Value = true;
        // Cancels made before the pause are counted too, so only the difference matters.
        var cancels = _scheduler.CancelCount;

        _host.Pause();

        Assert.Empty(_scheduler.Pending);
        Assert.Equal(cancels + 1, _scheduler.CancelCount);
    }

    [Fact]
    public void Handlers_of_one_pause_that_cancel_before_scheduling_keep_each_others_notifications()
    {
        // A handler made before the manager schedules first and a later one cancels first: both survive.
        Build(handlerBefore: true, handlerAfter: true);
        // This entry predates the pause, so the first cancel of that pause has to remove it.
        _manager.DoNotification(2, 0, "stale", "from before");

        _host.Pause();

        Assert.DoesNotContain(_scheduler.Pending, n => n.Title == "stale");
        // One boat comes from each extra handler. Losing one would mean that a later cancel in the
        // same pause wiped what an earlier handler had just scheduled.
        Assert.Equal(2, _scheduler.Pending.Count(n => n.Title == "boat"));
        Assert.Equal(8, _scheduler.Pending.Count(n => n.Title.StartsWith("【")));

        // The next pause cancels again.
        _host.Resume();
        _host.Pause();
        // Two boats and eight regular entries again; a sum of 20 would mean the earlier ones had
        // piled up.
        Assert.Equal(10, _scheduler.Pending.Count);
    }

    [Theory]
    [InlineData(11, 54, 714)]
    [InlineData(0, 2, 2)]
    [InlineData(167, 54, 10074)]
    public void Test_mode_turns_hours_into_minutes_and_minutes_into_seconds(int hours, int minutes, int seconds)
    {
        Build();
        _manager.forDebug = true;
        var at = Now;
        // For example, 11 hours 54 minutes become 11 minutes 54 seconds, which is 11 * 60 + 54 =
        // 714 seconds.
        _manager.DoNotification(hours, minutes, "t", "b");
        Assert.Equal(TimeSpan.FromSeconds(seconds), _scheduler.Pending.Single().FireTimeLocal - at);
    }

    [Fact]
    public void Count_from_notification_is_a_stored_int_defaulting_to_zero()
    {
        Build();
        Assert.Equal(0, CountFromNotification.Value);
        CountFromNotification.Value = 3;
        Assert.Equal(3, _host.Prefs.GetInt("CountFromNotification"));
        Assert.False(_manager.SendEventOnOpenFromNotificationIfNeed());
    }

    /// <summary>
    /// Acts as a second user of the pause event that cancels everything before scheduling its own
    /// entry. It reaches the manager through Singleton only when the pause arrives, so it may be
    /// created before the manager.
    /// </summary>
    sealed class SchedulesOnPause : Behaviour
    {
        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) return;
            NotificationManager.CancelAllNotification();
            NotificationManager.Singleton!.DoNotification(0, 30, "boat", "back");
        }
    }
}
