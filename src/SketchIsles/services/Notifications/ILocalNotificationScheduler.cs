namespace SketchIsles.Services;

/// <summary>A notification channel as the platform's notification service registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One scheduled local notification.</summary>
public sealed record LocalNotification
{
    public string ChannelId { get; init; } = "";
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public int BadgeNumber { get; init; }
    /// <summary>When it fires, in the device's local time.</summary>
    public DateTime FireTimeLocal { get; init; }
    /// <summary>The same moment in UTC, which timers use so a clock change of the zone does not move it.</summary>
    public DateTime FireTimeUtc { get; init; }
}

/// <summary>
/// The platform's local notification service: schedules, shows when due, cancels. The game reaches it through
/// <see cref="LocalNotifications.Scheduler"/>; the desktop puts its own in place, everything else uses the in-memory one.
/// </summary>
public interface ILocalNotificationScheduler
{
    void RegisterChannel(NotificationChannel channel);

    void Schedule(LocalNotification notification);

    /// <summary>Removes the shown notifications and cancels every scheduled one.</summary>
    void CancelAll();

    /// <summary>Scheduled and not yet shown, in scheduling order.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }

    /// <summary>Shows every pending notification whose time has come (called while the game runs, also in the background).</summary>
    void DeliverDue(DateTime utcNow);
}

/// <summary>The run's notification service.</summary>
public static class LocalNotifications
{
    sealed class Slot
    {
        public ILocalNotificationScheduler Scheduler = new InMemoryNotificationScheduler();
    }

    public static ILocalNotificationScheduler Scheduler
    {
        get => Engine.RunLocal<Slot>.Value.Scheduler;
        set => Engine.RunLocal<Slot>.Value.Scheduler = value ?? new InMemoryNotificationScheduler();
    }
}
