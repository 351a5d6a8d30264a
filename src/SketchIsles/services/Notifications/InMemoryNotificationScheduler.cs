namespace SketchIsles.Services;

/// <summary>Notifications kept in memory: what headless runs and tests use, and the base of the desktop's.</summary>
public class InMemoryNotificationScheduler : ILocalNotificationScheduler
{
    protected readonly List<LocalNotification> _pending = new();
    readonly List<LocalNotification> _shown = new();
    readonly Dictionary<string, NotificationChannel> _channels = new();

    public IReadOnlyList<LocalNotification> Pending => _pending;

    /// <summary>Delivered and still on display.</summary>
    public IReadOnlyList<LocalNotification> Shown => _shown;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    public int CancelCount { get; private set; }

    public virtual void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public virtual void Schedule(LocalNotification notification) => _pending.Add(notification);

    public virtual void CancelAll()
    {
        CancelCount++;
        _pending.Clear();
        _shown.Clear();
    }

    public void DeliverDue(DateTime utcNow)
    {
        var due = _pending.Where(n => n.FireTimeUtc <= utcNow).ToList();
        if (due.Count == 0) return;
        foreach (var n in due)
        {
            _pending.Remove(n);
            _shown.Add(n);
            Show(n);
        }
        OnPendingChanged();
    }

    /// <summary>Puts a notification that fell due on display.</summary>
    protected virtual void Show(LocalNotification notification) { }

    protected virtual void OnPendingChanged() { }
}
