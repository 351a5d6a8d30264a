using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>
/// Calls the player back after they leave: eight regular notifications from 12 hours to a week, and
/// <see cref="DoNotification"/> for the offline reward and the travel boat.
/// </summary>
public class NotificationManager : Behaviour
{
    /// <summary>The title and body of one notification.</summary>
    public class NotificationContent
    {
        public string Title { get; set; } = "";
        public string Body { get; set; } = "";
    }

    public static NotificationManager? Singleton { get => SingletonSlot.Get<NotificationManager>(); set => SingletonSlot.Set(value); }

    /// <summary>Test mode: every hour of a delay becomes a minute and every minute a second.</summary>
    public bool forDebug;

    public string _channelId = "regularly";

    public NotificationContent _push1 = new() { Title = "【💰 You can get much reward🍃】", Body = "😭✨The characters miss you💔" };
    public NotificationContent _push2 = new() { Title = "【💰 You can get much reward🍃】", Body = "🎨Let's make the world bigger🌎" };
    public NotificationContent _push3 = new() { Title = "【💰 You can get much reward🍃】", Body = "😫Your characters need your help❗️" };
    public NotificationContent _push4 = new() { Title = "【💰 You can get much reward🍃】", Body = "😢💦Your characters are wating for you💔" };
    public NotificationContent _push5 = new() { Title = "【💰 You can get much reward🍃】", Body = "🏠Something is missing😫" };
    public NotificationContent _push6 = new() { Title = "【💰 You can get much reward🍃】", Body = "💰 You can get much reward🍃" };
    public NotificationContent _push7 = new() { Title = "【💰 You can get much reward🍃】", Body = "💰 You're getting RICH💰" };
    public NotificationContent _push8 = new() { Title = "【💰 You can get much reward🍃】", Body = "💸While you were gone..." };
    public NotificationContent _pushOffline = new();

    readonly List<NotificationContent> _contents = new();
    readonly List<int> _timeList = [12, 24, 48, 72, 96, 120, 144, 168];
    public const int _decrease = 6;

    public List<int> TimeList => _timeList;
    public List<NotificationContent> Contents => _contents;

    public const string SmallIcon = "icon_s";
    public const string LargeIcon = "icon_l";

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (Singleton != this) return;
        AppendRegularContents();
        // A start is a coming back: what was scheduled while the game was closed is done with.
        CancelAllNotification();
        LocalNotifications.Scheduler.RegisterChannel(new NotificationChannel(_channelId, "regularly push", "Notification is pushed regularly", 4));
        DontDestroyOnLoad(gameObject);
    }

    // Frames keep running while the window is minimised, so a notification that falls due then is shown on time.
    protected override void Update() => LocalNotifications.Scheduler.DeliverDue(GameClock.UtcNow);

    protected override void OnApplicationPause(bool paused)
    {
        CancelAllNotification();
        if (!paused || RemoteConfigDataStore.Instance?.IsAllOfflinePush.Value == true) return;
        if (_contents.Count < _timeList.Count) AppendRegularContents();
        for (var i = 0; i < _timeList.Count; i++)
            DoNotification(_timeList[i] - 1, 60 - _decrease, _contents[i].Title, _contents[i].Body);
    }

    void AppendRegularContents() => _contents.AddRange([_push1, _push2, _push3, _push4, _push5, _push6, _push7, _push8]);

    /// <summary>Schedules one notification afterHour hours and afterMinute minutes from now.</summary>
    public void DoNotification(int afterHour, int afterMinute, string title, string body)
    {
        PauseCancel.CancelOnceBeforeScheduling();
        var delay = forDebug
            ? TimeSpan.FromSeconds(afterHour * 60 + afterMinute)
            : TimeSpan.FromHours(afterHour) + TimeSpan.FromMinutes(afterMinute);
        LocalNotifications.Scheduler.Schedule(new LocalNotification
        {
            ChannelId = _channelId,
            Title = title,
            Text = body,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            BadgeNumber = 1,
            FireTimeLocal = GameClock.Now + delay,
            FireTimeUtc = GameClock.UtcNow + delay,
        });
    }

    /// <summary>
    /// Removes shown notifications and cancels scheduled ones. Within one pause only the first call cancels: the
    /// handlers of a pause each cancel before they schedule, and the later ones must not wipe what the earlier ones
    /// scheduled for this pause.
    /// </summary>
    public static void CancelAllNotification() => PauseCancel.Cancel();

    public bool SendEventOnOpenFromNotificationIfNeed() => false;

    sealed class PauseCancel
    {
        int _cancelledInPause = -1;

        static PauseCancel State => RunLocal<PauseCancel>.Value;

        public static void Cancel()
        {
            var rt = Runtime.Current;
            if (rt.IsPaused)
            {
                if (State._cancelledInPause == rt.PauseCount) return;
                State._cancelledInPause = rt.PauseCount;
            }
            LocalNotifications.Scheduler.CancelAll();
        }

        public static void CancelOnceBeforeScheduling()
        {
            var rt = Runtime.Current;
            if (rt.IsPaused && State._cancelledInPause != rt.PauseCount) Cancel();
        }
    }
}

/// <summary>How many times the game was opened from a notification (kept, not read by the game).</summary>
public static class CountFromNotification
{
    public const string KEY = "CountFromNotification";
    public const int defaultValue = 0;

    public static int Value
    {
        get => Prefs.GetInt(KEY, defaultValue);
        set => Prefs.SetInt(KEY, value);
    }
}
